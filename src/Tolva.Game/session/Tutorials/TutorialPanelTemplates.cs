/*
 * Builds the object trees of the lesson panels in code and registers one builder for each lesson,
 * keyed by its class name. RegisterTemplates sends the four hands-on lessons through the generic
 * Register, so they share BuildHandsOn and differ only in panel type, caption term and highlight;
 * the bubble explanation is a framed dialog with a builder of its own. Both builders make the
 * visible parts first, then add the panel component and fill its public fields. The lesson classes
 * reach their parts through these fields, so a part that a lesson uses must be assigned there.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The lessons' templates, "BubbleTutorials/" + the lesson's class name, built in code.</summary>
public static class TutorialPanelTemplates
{
    public static void RegisterTemplates()
    {
        // The two swipe lessons end on a touch anywhere and need no highlight; the swap and
        // booster lessons test the press against one, so they pass true.
        Register<Tutorial_Swipe>("Tutorial_Swipe_Text", hole: false);
        Register<Tutorial_Reflection>("Tutorial_Reflection_Text", hole: false);
        Register<Tutorial_SwapBubble>("Tutorial_SwapBubble_Text", hole: true);
        Register<Tutorial_BoosterExplain>("Tutorial_ExplainBooster", hole: true);
        var path = TutorialManager.kTemplateFolder + nameof(Tutorial_BubbleExplain);
        // A path that already has a template keeps it, so calling RegisterTemplates again replaces
        // nothing.
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, BuildBubbleExplain);
    }

    static void Register<T>(string term, bool hole) where T : TutorialPanel, new()
    {
        // The path comes from the type's name, so renaming a lesson class also changes the path
        // its template is found under.
        var path = TutorialManager.kTemplateFolder + typeof(T).Name;
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, parent => BuildHandsOn<T>(parent, term, hole));
    }

    /// <summary>A full-screen lesson: a clear touch-blocking background, the mask, the guide with its words, the finger.</summary>
    static GameObject BuildHandsOn<T>(Transform parent, string term, bool hole) where T : TutorialPanel, new()
    {
        var go = GameObject.CreateUI(typeof(T).Name, parent);
        go.rectTransform.SetFill();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = ScenePanelManager.kUISortingLayer;
        var bg = UIBuild.Fill(go.transform, "Background");
        var bgImage = bg.gameObject.AddComponent<Image>();
        bgImage.color = new Color(0, 0, 0, 0.25f);
        var group = bg.gameObject.AddComponent<CanvasGroup>();

        var maskGo = UIBuild.Fill(go.transform, "Mask");
        var mask = maskGo.gameObject.AddComponent<Canvas>();
        // The mask gets a sorting order of its own so that things outside this canvas, such as the
        // turret and the aim drawer, can be lifted above it by the lessons.
        mask.overrideSorting = true;
        mask.sortingLayerName = ScenePanelManager.kUISortingLayer;
        mask.sortingOrder = 1;
        var dim = maskGo.gameObject.AddComponent<Image>();
        dim.color = new Color(0f, 0f, 0.04f, 0.72f);
        // The dimming takes no pointer hits, which leaves them to the background behind it.
        dim.raycastTarget = false;

        // Stays null for lessons without a highlight; PressedInHole counts a press anywhere as a
        // hit in that case.
        RectTransform holeRect = null;
        if (hole)
        {
            var h = UIBuild.Image(go.transform, "Highlight", anchor: kCentre, size: new Vector2(260, 260), position: Vector2.Zero, color: Color.white, sprite: TutorialArt.Get("highlight"));
            h.raycastTarget = false;
            holeRect = h.rectTransform;
        }

        var girl = UIBuild.Rect(go.transform, "Guide", anchor: new Vector2(0.5f, 0.62f), size: new Vector2(900, 300), position: Vector2.Zero);
        var face = Picture(girl, "Face", TutorialArt.Get("guide"), size: new Vector2(260, 260), pos: new Vector2(-300, 0));
        var bubble = UIBuild.Image(girl, "Words", anchor: kCentre, size: new Vector2(580, 220), position: new Vector2(130, 0), color: new Color(1f, 0.97f, 0.9f), sprite: UISprites.RoundedPanel);
        bubble.raycastTarget = false;
        var words = Caption(bubble.transform, "Text", term, 52, anchor: kCentre, box: new Vector2(530, 190), pos: Vector2.Zero, color: kBrown);
        UITermLabel.Attach(words, term);
        // The face is decoration only: no panel field takes it.
        _ = face;

        var finger = UIBuild.Image(go.transform, "Finger", anchor: kCentre, size: new Vector2(170, 204), position: Vector2.Zero, color: Color.white, sprite: TutorialArt.Get("finger"));
        finger.raycastTarget = false;
        finger.preserveAspect = true;
        // The position a lesson sets lands on this point of the picture, not on its centre: 51
        // units from the left and about 188 from the bottom of 170 by 204.
        finger.rectTransform.pivot = new Vector2(0.3f, 0.92f);

        var p = go.AddComponent<T>();
        p.m_canvas = canvas;
        p.m_backgroundCanvasGroup = group;
        p.m_maskSortingGroup = mask;
        p.m_girlTransform = girl;
        p.m_fingerTransform = finger.transform;
        // Tutorial_BoosterExplain derives from Tutorial_SwapBubble, so a booster lesson passes
        // both tests and gets highlight and label, while the swap lesson gets only the highlight.
        if (p is Tutorial_SwapBubble swap) swap.m_maskTransform = holeRect;
        if (p is Tutorial_BoosterExplain booster) booster.m_descLabel = words;
        return go;
    }

    static GameObject BuildBubbleExplain(Transform parent)
    {
        var go = Frame(parent, nameof(Tutorial_BubbleExplain), "Tutorial_NewBubble", new Vector2(820, 1000), out var parts, out _);
        UITermLabel.Attach(parts.title, "Tutorial_NewBubble");
        // This picture is what the player sees if the bubble's own image cannot be loaded.
        var icon = Picture(parts.body, "Icon", TutorialArt.Get("guide"), size: new Vector2(300, 300), pos: new Vector2(0, 190));
        // The general text stays in place when the bubble's name has no description of its own.
        var desc = Caption(parts.body, "Desc", "Tutorial_Explain", 52, anchor: kCentre, box: new Vector2(680, 220), pos: new Vector2(0, -90), color: kBrown);
        var play = UIBuild.GlossyButton(parts.body, "PlayButton", LanguageManager.GetTr("Play"), anchor: new Vector2(0.5f, 0f), size: new Vector2(460, 150), position: new Vector2(0, 90), color: kGreen, text: out var playText, fontSize: 70f);
        UITermLabel.Attach(playText, "Play");
        var p = go.AddComponent<Tutorial_BubbleExplain>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_iconImage = icon;
        p.m_descLabel = desc;
        p.m_playButton = play;
        return go;
    }
}
