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
        var card = UIBuild.Image(body, "Goal", new Vector2(0.5f, 1f), new Vector2(700, 300), new Vector2(0, -170), new Color(0.89f, 0.8f, 0.66f), UISprites.Inset);
        card.raycastTarget = false;
        var caption = Body(card.transform, "Caption", LanguageManager.GetTr("Goal"), 52, new Vector2(0.5f, 1f), new Vector2(600, 80), new Vector2(0, -56));
        caption.color = new Color(0.55f, 0.38f, 0.2f);
        var bubbleTarget = TargetWidget(card.transform, "BubbleTarget", BubbleArt.Get("color_3"), "0");
        var gemTarget = TargetWidget(card.transform, "GemTarget", BubbleArt.Get("gem_fly"), "0/0");
        gemTarget.SetActive(false);

        var resume = UIBuild.GlossyButton(body, "ContinueButton", LanguageManager.GetTr("Continue"), new Vector2(0.5f, 0f), new Vector2(600, 160), new Vector2(0, 330), kGreen, out _, 72f);
        var restart = UIBuild.GlossyButton(body, "RestartButton", LanguageManager.GetTr("Restart"), new Vector2(0.5f, 0f), new Vector2(330, 150), new Vector2(-180, 120), kOrange, out _, 64f);
        var home = UIBuild.GlossyButton(body, "HomeButton", LanguageManager.GetTr("Home"), new Vector2(0.5f, 0f), new Vector2(330, 150), new Vector2(180, 120), kBlue, out _, 64f);

        var p = go.AddComponent<BubblePausePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_restartButton = restart;
        p.m_homeButton = home;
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
        var w = UIBuild.Rect(parent, name, new Vector2(0.5f, 0.5f), new Vector2(600, 170), new Vector2(0, -30));
        Picture(w, "Icon", sprite, new Vector2(150, 150), new Vector2(-150, 0));
        var label = UIBuild.Label(w, "Count", text, 110, new Vector2(0.5f, 0.5f), new Vector2(330, 150), new Vector2(100, 0), Color.white, TextAlign.MiddleLeft);
        label.outline = 5f;
        label.outlineColor = new Color(0.45f, 0.25f, 0.1f, 0.9f);
        return w.gameObject;
    }
}
