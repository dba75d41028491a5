/*
 * Builds the pause dialog's object tree in code and returns its root, which the template registry
 * stores as a builder under BubblePausePanel's path. Frame supplies the root, the body, the title,
 * the close button and the skin; this code fills the body with a goal card and three buttons. The
 * BubblePausePanel component is added last and receives the widgets through its fields.
 * TargetWidget makes the two goal counters.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The pause dialog: the level's goals and the quit and go-on buttons.</summary>
public static partial class PlayPanelBuilder
{
    public static GameObject BuildPausePanel(Transform parent)
    {
        var go = Frame(parent, "BubblePausePanel", "Paused", new Vector2(860, 1040), out var parts, out var skin);
        var body = parts.body;
        var card = UIBuild.Image(body, "Goal", anchor: new Vector2(0.5f, 1f), size: new Vector2(700, 300), position: new Vector2(0, -170), color: new Color(0.89f, 0.8f, 0.66f), sprite: UISprites.Inset);
        card.raycastTarget = false;
        var caption = Body(card.transform, "Caption", LanguageManager.GetTr("Goal"), size: 52, anchor: new Vector2(0.5f, 1f), box: new Vector2(600, 80), pos: new Vector2(0, -56));
        caption.color = new Color(0.55f, 0.38f, 0.2f);
        // Both counters occupy the same place on the card, so only one may be active at a time.
        // The bubble one starts visible and the gem one hidden; the texts are starting values.
        var bubbleTarget = TargetWidget(card.transform, "BubbleTarget", BubbleArt.Get("color_3"), "0");
        var gemTarget = TargetWidget(card.transform, "GemTarget", BubbleArt.Get("gem_fly"), "0/0");
        gemTarget.SetActive(false);

        var resume = UIBuild.GlossyButton(body, "ContinueButton", LanguageManager.GetTr("Continue"), anchor: new Vector2(0.5f, 0f), size: new Vector2(600, 160), position: new Vector2(0, 330), color: kGreen, text: out _, fontSize: 72f);
        // Restart and Home are 330 wide with centres 360 apart, which leaves a gap of 30 between
        // them.
        var restart = UIBuild.GlossyButton(body, "RestartButton", LanguageManager.GetTr("Restart"), anchor: new Vector2(0.5f, 0f), size: new Vector2(330, 150), position: new Vector2(-180, 120), color: kOrange, text: out _, fontSize: 64f);
        var home = UIBuild.GlossyButton(body, "HomeButton", LanguageManager.GetTr("Home"), anchor: new Vector2(0.5f, 0f), size: new Vector2(330, 150), position: new Vector2(180, 120), color: kBlue, text: out _, fontSize: 64f);

        var p = go.AddComponent<BubblePausePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_restartButton = restart;
        p.m_homeButton = home;
        // The frame's own title doubles as the level name label, so text written there replaces
        // the heading given to Frame.
        p.m_levelNameLabel = parts.title;
        p.m_collectBubbleTarget = bubbleTarget;
        p.m_collectGemTarget = gemTarget;
        p.m_panelSkin = skin;
        // A second way to resume, as big as the choice deserves.
        resume.onClick.AddListener(p.OnCloseClick);
        return go;
    }

    static GameObject TargetWidget(Transform parent, string name, Sprite sprite, string text)
    {
        // The fixed position makes successive widgets under one parent overlap, which suits
        // alternatives but not counters shown together.
        var w = UIBuild.Rect(parent, name, anchor: new Vector2(0.5f, 0.5f), size: new Vector2(600, 170), position: new Vector2(0, -30));
        Picture(w, "Icon", sprite, size: new Vector2(150, 150), pos: new Vector2(-150, 0));
        var label = UIBuild.Label(w, "Count", text, fontSize: 110, anchor: new Vector2(0.5f, 0.5f), size: new Vector2(330, 150), position: new Vector2(100, 0), color: Color.white, align: TextAlign.MiddleLeft);
        label.outline = 5f;
        label.outlineColor = new Color(0.45f, 0.25f, 0.1f, 0.9f);
        return w.gameObject;
    }
}
