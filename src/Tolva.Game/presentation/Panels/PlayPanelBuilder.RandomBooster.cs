using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The random booster offer.</summary>
public static partial class PlayPanelBuilder
{
    public static GameObject BuildRandomBoosterPanel(Transform parent)
    {
        var go = Frame(parent, "RandomBoosterPanel", "FreeBooster", new Vector2(860, 1120), out var parts, out _);
        // No close button here: the offer is answered by watching or skipping.
        parts.closeButton.transform.parent.Find("CloseShadow")?.gameObject.SetActive(false);
        parts.closeButton.gameObject.SetActive(false);
        var body = parts.body;
        var iconGroup = UIBuild.Rect(body, "Icon", new Vector2(0.5f, 1f), new Vector2(420, 420), new Vector2(0, -200));
        Rays(iconGroup, new Vector2(460, 460), Vector2.Zero, new Color(1f, 0.86f, 0.4f, 0.8f));
        Picture(iconGroup, "Booster", BubbleArt.Get("random_booster"), new Vector2(250, 250), Vector2.Zero);
        var anim = iconGroup.gameObject.AddComponent<Animation>();
        anim.playAutomatically = false;
        anim.useUnscaledTime = true;
        anim.AddClip(new AnimationClip(RandomBoosterPanel.kEntryClip, 0.45f)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 0.2f }, new Keyframe { time = 0.3f, value = 1.15f }, new Keyframe { time = 0.45f, value = 1f }))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 0.2f }, new Keyframe { time = 0.3f, value = 1.15f }, new Keyframe { time = 0.45f, value = 1f }))
            .SetCurve("", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe { time = 0, value = -30f }, new Keyframe { time = 0.3f, value = 6f }, new Keyframe { time = 0.45f, value = 0f })));
        Body(body, "Text", LanguageManager.GetTr("RandomBoosterBody"), 50, new Vector2(0.5f, 0.5f), new Vector2(720, 170), new Vector2(0, -40));

        var container = UIBuild.Rect(body, "Buttons", new Vector2(0.5f, 0f), new Vector2(760, 340), new Vector2(0, 170));
        var group = container.gameObject.AddComponent<CanvasGroup>();
        var watch = UIBuild.GlossyButton(container, "WatchButton", LanguageManager.GetTr("Watch"), kCentre, new Vector2(560, 170), new Vector2(0, 60), kGreen, out var watchText, 72f);
        watchText.rectTransform.anchoredPosition = new Vector2(50, 2);
        watchText.rectTransform.sizeDelta = new Vector2(400, 130);
        Picture(watch.transform, "Play", PanelArt.Get("play"), new Vector2(120, 120), new Vector2(-200, 4));
        var skipImg = UIBuild.Image(container, "SkipButton", kCentre, new Vector2(400, 100), new Vector2(0, -110), new Color(1, 1, 1, 0));
        var skip = skipImg.gameObject.AddComponent<Button>();
        skip.targetGraphic = skipImg;
        var skipText = UIBuild.Label(skipImg.transform, "Label", LanguageManager.GetTr("NoThanks"), 52, kCentre, new Vector2(400, 100), Vector2.Zero, new Color(0.55f, 0.4f, 0.28f));
        skipText.raycastTarget = false;
        skipImg.gameObject.AddComponent<CanvasGroup>();

        var p = go.AddComponent<RandomBoosterPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_watchButton = watch;
        p.m_skipWatchButton = skip;
        p.m_buttonContainer = group;
        p.m_animation = anim;
        return go;
    }
}
