/*
 * Builds the goal dialog shown at level start, without Frame: a dimmed background, a goal card and
 * a video button are siblings under a root with its own canvas. Movement is split between
 * animators: the card's own brings it in, the root's fades the dim and takes the card out, and the
 * two goal pictures have pop animators. The root's clips address children by name, so renaming
 * Background, Card or VideoButton breaks them. Both controllers are made on first use, kept in
 * static fields and assigned to each panel built.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The goal dialog shown as a level starts.</summary>
public static partial class PlayPanelBuilder
{
    static AnimatorController s_cardInController;

    /// <summary>The goal card sweeps in from the left with a small overshoot.</summary>
    static AnimatorController CardInController => s_cardInController ??= MakeCardIn();

    static AnimatorController MakeCardIn()
    {
        var c = new AnimatorController("CardIn");
        // The card comes from x -1300, passes its place by 50 at 0.32 s and settles at 0, while
        // its tilt goes 8, -2, 0. The end values equal the pose the card is built in, and y is
        // left alone, so it stays at 120.
        var clip = new AnimationClip("In", 0.5f)
            .SetCurve("", AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe { time = 0, value = -1300f }, new Keyframe { time = 0.32f, value = 50f }, new Keyframe { time = 0.5f, value = 0f }))
            .SetCurve("", AnimatedProperty.LocalRotationZ, new AnimationCurve(new Keyframe { time = 0, value = 8f }, new Keyframe { time = 0.32f, value = -2f }, new Keyframe { time = 0.5f, value = 0f }));
        c.AddState("In", clip);
        return c;
    }

    public static GameObject BuildTargetPanel(Transform parent)
    {
        var go = GameObject.CreateUI("TargetInfoPanel", parent);
        go.rectTransform.SetFill();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";
        var dim = UIBuild.Fill(go.transform, "Background");
        var dimImg = dim.gameObject.AddComponent<Image>();
        dimImg.color = new Color(0.04f, 0.03f, 0.12f, 0.45f);
        // The group sits on the dim object alone. Card and video button are its siblings, so
        // changing this alpha does not fade them.
        var bg = dim.gameObject.AddComponent<CanvasGroup>();
        var skin = go.AddComponent<PanelSkinManager>();

        var card = UIBuild.Rect(go.transform, "Card", anchor: kCentre, size: new Vector2(960, 560), position: new Vector2(0, 120));
        // Later siblings draw on top, so the order shadow, rim, face matters. The face is 28
        // smaller than the rim in both directions, which shows 14 units of rim on each side.
        UIBuild.Image(card, "Shadow", anchor: kCentre, size: new Vector2(1030, 630), position: new Vector2(0, -22), color: new Color(0, 0, 0, 0.45f), sprite: UISprites.SoftShadow).raycastTarget = false;
        UIBuild.Image(card, "Rim", anchor: kCentre, size: new Vector2(960, 560), position: Vector2.Zero, color: new Color(0.93f, 0.68f, 0.38f), sprite: UISprites.RoundedPanel).raycastTarget = false;
        UIBuild.Image(card, "Face", anchor: kCentre, size: new Vector2(932, 532), position: Vector2.Zero, color: new Color(1f, 0.96f, 0.87f), sprite: UISprites.RoundedPanel).raycastTarget = false;
        var ribbon = UIBuild.Image(card, "Ribbon", anchor: kCentre, size: new Vector2(700, 150), position: new Vector2(0, 270), color: kRibbon, sprite: UISprites.GlossyButton);
        ribbon.raycastTarget = false;
        // The array order is the skin index: 0 is the normal ribbon and 1 the hard one, the same
        // numbering PreWarBoosterIntro passes to ChangeSkin.
        AddSkin(skin, ribbon.gameObject.AddComponent<PanelSkinImageColor>(), s => { s.m_image = ribbon; s.m_colors = new[] { kRibbon, kHardRibbon }; });
        var title = UIBuild.Label(ribbon.transform, "Title", LanguageManager.GetTr("Goal"), fontSize: 80, anchor: kCentre, size: new Vector2(600, 120), position: new Vector2(0, 8), color: Color.white);
        title.outline = 4f;
        title.outlineColor = new Color(0.15f, 0.05f, 0.3f, 0.55f);

        Rays(card, new Vector2(360, 360), new Vector2(-250, -10), new Color(1f, 0.85f, 0.45f, 0.55f));
        // Bubble and gem share one spot in front of the rays, and the panel reaches each through
        // its own pop animator.
        var bubble = Picture(card, "BubblePicture", BubbleArt.Get("color_3"), size: new Vector2(220, 220), pos: new Vector2(-250, -10));
        var gem = Picture(card, "GemPicture", BubbleArt.Get("gem_fly"), size: new Vector2(220, 220), pos: new Vector2(-250, -10));
        var desc = UIBuild.Label(card, "Desc", LanguageManager.GetTr("Pop All Bubbles"), fontSize: 84, anchor: kCentre, size: new Vector2(500, 260), position: new Vector2(170, 0), color: kBrown);
        desc.bestFit = true;
        var hint = UIBuild.Label(card, "Hint", LanguageManager.GetTr("TapToStart"), fontSize: 44, anchor: kCentre, size: new Vector2(700, 70), position: new Vector2(0, -220), color: new Color(0.55f, 0.4f, 0.28f));
        hint.gameObject.AddComponent<UIPulse>();

        // The button belongs to the root, not the card, so it stays put while the card sweeps in,
        // and the Hide clip has to switch it off separately.
        var video = UIBuild.GlossyButton(go.transform, "VideoButton", "", anchor: kCentre, size: new Vector2(560, 170), position: new Vector2(0, -300), color: kOrange, text: out var videoText, fontSize: 64f);
        videoText.text = LanguageManager.GetTr("PlusFiveBubbles");
        videoText.rectTransform.anchoredPosition = new Vector2(50, 2);
        videoText.rectTransform.sizeDelta = new Vector2(400, 130);
        Picture(video.transform, "Play", PanelArt.Get("play"), size: new Vector2(120, 120), pos: new Vector2(-200, 4));

        // This animator drives only the entrance; the exit comes from the root's animator, which
        // moves the same card by path. Both use unscaled time and so keep running at time scale
        // zero.
        var inAnimator = card.gameObject.AddComponent<Animator>();
        inAnimator.updateMode = AnimatorUpdateMode.UnscaledTime;
        inAnimator.runtimeAnimatorController = CardInController;

        var animator = go.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = FadeController;

        var p = go.AddComponent<TargetInfoPanel>();
        p.m_backgroundCanvasGroup = bg;
        p.m_descLabel = desc;
        p.m_panelSkin = skin;
        p.m_videoButton = video;
        p.m_inAnimator = inAnimator;
        p.m_bubbleAnimator = AddPop(bubble.gameObject);
        p.m_gemAnimator = AddPop(gem.gameObject);
        return go;
    }

    static AnimatorController s_fadeController;

    /// <summary>Show fades the dim in; Hide sweeps the card out to the right and fades everything.</summary>
    static AnimatorController FadeController => s_fadeController ??= MakeFade();

    static AnimatorController MakeFade()
    {
        var c = new AnimatorController("TargetFade");
        // Idle has no curves and no length, so it leaves the dialog as it is until Show or Hide is
        // played.
        c.AddState("Idle", new AnimationClip("Idle", 0f));
        // The dim's alpha rises evenly from 0 to 1, for example 0.5 after 0.125 s. The card is not
        // touched, as its entrance has its own controller.
        c.AddState("Show", new AnimationClip("Show", 0.25f).SetCurve("Background", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 0, 0.25f, 1)));
        // Over 0.3 s the dim fades out while the card moves from 0 to 1300. The Active curves are
        // 0 at both ends, so the video button and its shadow vanish when the clip starts rather
        // than when it ends. The shadow has its own curve because its path lies beside the button,
        // not below it.
        c.AddState("Hide", new AnimationClip("Hide", 0.3f)
            .SetCurve("Background", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 1, 0.3f, 0))
            .SetCurve("Card", AnimatedProperty.LocalPositionX, new AnimationCurve(new Keyframe { time = 0, value = 0f }, new Keyframe { time = 0.3f, value = 1300f }))
            .SetCurve("VideoButton", AnimatedProperty.Active, AnimationCurve.Linear(0, 0, 0.3f, 0))
            .SetCurve("VideoButtonShadow", AnimatedProperty.Active, AnimationCurve.Linear(0, 0, 0.3f, 0)));
        return c;
    }
}
