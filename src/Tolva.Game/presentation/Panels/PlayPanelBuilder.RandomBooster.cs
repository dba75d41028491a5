/*
 * Builds the free booster offer: a picture with an entry animation, a text, and a button group
 * with a watch and a skip choice. The frame's close button is switched off and not passed on, so
 * the RandomBoosterPanel component gets only the two answer buttons. It also gets the group around
 * them and the animation, which it has to start itself.
 */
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
        // The shadow is a sibling of the button, not a child, so it has to be hidden separately;
        // the lookup tolerates a frame without one.
        parts.closeButton.gameObject.SetActive(false);
        var body = parts.body;
        var iconGroup = UIBuild.Rect(body, "Icon", anchor: new Vector2(0.5f, 1f), size: new Vector2(420, 420), position: new Vector2(0, -200));
        Rays(iconGroup, new Vector2(460, 460), Vector2.Zero, new Color(1f, 0.86f, 0.4f, 0.8f));
        Picture(iconGroup, "Booster", BubbleArt.Get("random_booster"), size: new Vector2(250, 250), pos: Vector2.Zero);
        var anim = iconGroup.gameObject.AddComponent<Animation>();
        // Nothing plays until the entry clip is asked for by name, and unscaled time keeps it
        // moving while the game's time scale is zero.
        anim.playAutomatically = false;
        anim.useUnscaledTime = true;
        // The empty path binds the curves to the icon group itself, so rays and picture move as
        // one. Scale goes from 0.2 through 1.15 at 0.3 s to 1 at 0.45 s, while the tilt goes from
        // -30 through 6 to 0. The last keys fall on the clip's end and match the resting pose.
        anim.AddClip(new AnimationClip(RandomBoosterPanel.kEntryClip, 0.45f)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 0.2f }, new Keyframe { time = 0.3f, value = 1.15f }, new Keyframe { time = 0.45f, value = 1f }))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 0.2f }, new Keyframe { time = 0.3f, value = 1.15f }, new Keyframe { time = 0.45f, value = 1f }))
            .SetCurve("", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe { time = 0, value = -30f }, new Keyframe { time = 0.3f, value = 6f }, new Keyframe { time = 0.45f, value = 0f })));
        Body(body, "Text", LanguageManager.GetTr("RandomBoosterBody"), size: 50, anchor: new Vector2(0.5f, 0.5f), box: new Vector2(720, 170), pos: new Vector2(0, -40));

        var container = UIBuild.Rect(body, "Buttons", anchor: new Vector2(0.5f, 0f), size: new Vector2(760, 340), position: new Vector2(0, 170));
        var group = container.gameObject.AddComponent<CanvasGroup>();
        var watch = UIBuild.GlossyButton(container, "WatchButton", LanguageManager.GetTr("Watch"), anchor: kCentre, size: new Vector2(560, 170), position: new Vector2(0, 60), color: kGreen, text: out var watchText, fontSize: 72f);
        // The label is moved right and narrowed to 400 to make room for the play picture on the
        // left.
        watchText.rectTransform.anchoredPosition = new Vector2(50, 2);
        watchText.rectTransform.sizeDelta = new Vector2(400, 130);
        Picture(watch.transform, "Play", PanelArt.Get("play"), size: new Vector2(120, 120), pos: new Vector2(-200, 4));
        // The image has zero alpha and serves as the tap area of a button that shows only text;
        // the label ignores raycasts so that the image receives them.
        var skipImg = UIBuild.Image(container, "SkipButton", anchor: kCentre, size: new Vector2(400, 100), position: new Vector2(0, -110), color: new Color(1, 1, 1, 0));
        var skip = skipImg.gameObject.AddComponent<Button>();
        skip.targetGraphic = skipImg;
        var skipText = UIBuild.Label(skipImg.transform, "Label", LanguageManager.GetTr("NoThanks"), fontSize: 52, anchor: kCentre, size: new Vector2(400, 100), position: Vector2.Zero, color: new Color(0.55f, 0.4f, 0.28f));
        skipText.raycastTarget = false;
        // Its own group allows the skip button to be faded separately from the container that
        // holds both buttons.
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
