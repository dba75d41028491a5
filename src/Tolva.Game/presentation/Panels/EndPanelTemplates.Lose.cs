/*
 * Builds the lose dialog from top to bottom: the out-of-bubbles message, the booster heading with
 * its question mark button, the booster bar, the play row and the video retry. The bar and the
 * introduction overlay come from BuildBoosterBar and BuildBoosterIntro. At the end a LosePanel is
 * added and given references to the parts it drives; no click handler is attached here.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The lose dialog: try again, with the pre-game boosters to pick.</summary>
public static partial class EndPanelTemplates
{
    static GameObject BuildLose(Transform parent)
    {
        RegisterTextSprites();
        var window = new Vector2(940, 1400);
        var ribbon = new Color(0.4f, 0.5f, 0.95f);
        var go = UIBuild.Dialog(parent, "LosePanel", "", window, ribbon, out var parts);
        var body = parts.body;

        var sad = UIBuild.Rect(body, "OutOfBubbles", anchor: kTop, size: new Vector2(800, 200), position: new Vector2(0, -100));
        Picture(sad, "Bubble", BubbleArt.Get("color_3"), size: new Vector2(150, 150), pos: new Vector2(-250, 0));
        Caption(sad, "Text", "Lose_Sub", size: 60, anchor: kCentre, box: new Vector2(520, 150), pos: new Vector2(90, 0), color: kBrown);

        var pill = UIBuild.Image(body, "SelectBoostersPill", anchor: kCentre, size: new Vector2(600, 90), position: new Vector2(-40, 250), color: new Color(0.55f, 0.36f, 0.2f), sprite: UISprites.RoundedPanel);
        pill.raycastTarget = false;
        // Starts without text, as does the cost label below; both are handed to the panel to be
        // filled.
        var select = Outlined(UIBuild.Label(pill.transform, "SelectBoosters", "", fontSize: 46, anchor: kCentre, size: new Vector2(520, 80), position: Vector2.Zero, color: Color.white), 2f);
        select.bestFit = true;
        // A plain disc made into a button by hand. Its left edge is at 272 and the pill's right
        // edge at 260, so they stay 12 apart.
        var introImg = UIBuild.Image(body, "BoosterIntroButton", anchor: kCentre, size: new Vector2(96, 96), position: new Vector2(320, 250), color: new Color(0.35f, 0.6f, 0.98f), sprite: UISprites.Disc);
        Outlined(UIBuild.Label(introImg.transform, "Mark", "?", fontSize: 64, anchor: kCentre, size: new Vector2(96, 96), position: new Vector2(0, 2), color: Color.white), 3f);
        var introButton = introImg.gameObject.AddComponent<Button>();
        introButton.targetGraphic = introImg;

        // BuildBoosterBar fills this list, one view per booster in bar order, and the panel keeps
        // the same list.
        var items = new List<PreWarBoosterItemView>();
        var bar = BuildBoosterBar(body, new Vector2(0, 40), items);

        // The cost and the play button share a parent so that the panel can move or hide the row
        // as one; the video button gets its own parent for the same reason.
        var playRow = UIBuild.Rect(body, "PlayRow", anchor: kCentre, size: new Vector2(600, 260), position: new Vector2(0, -250));
        var cost = UIBuild.Label(playRow, "Cost", "", fontSize: 50, anchor: kCentre, size: new Vector2(600, 70), position: new Vector2(0, 80), color: kBrown);
        var play = UIBuild.GlossyButton(playRow, "PlayButton", LanguageManager.GetTr("Retry"), anchor: kCentre, size: new Vector2(560, 170), position: new Vector2(0, -40), color: kGreen, text: out _, fontSize: 72);

        var videoRoot = UIBuild.Rect(body, "RetryWithVideo", anchor: kCentre, size: new Vector2(560, 150), position: new Vector2(0, -480));
        var video = UIBuild.GlossyButton(videoRoot, "RetryWithVideoButton", LanguageManager.GetTr("Lose_FreeRetry"), anchor: kCentre, size: new Vector2(560, 140), position: Vector2.Zero, color: kPink, text: out var videoLabel, fontSize: 56);
        // The label is narrowed and shifted right to clear the picture. From the button's left
        // edge the picture covers 30 to 130 and the label 160 to 500.
        videoLabel.rectTransform.Place(kCentre, new Vector2(340, 110), new Vector2(50, 4));
        Picture(video.transform, "Video", EndPanelArt.Video, size: new Vector2(100, 100), pos: new Vector2(80, 4), anchor: new Vector2(0f, 0.5f));

        // Parented to the dialog's root instead of the body, because the overlay fills its parent
        // and has to cover the whole dialog, not just the window's contents.
        var intro = BuildBoosterIntro(go.transform);
        // Keep this ahead of the GetComponent call for PanelSkinManager below, which can only find
        // a component that is already on the object. It takes the same colour as the dialog's
        // ribbon.
        AddRibbonSkin(go, ribbon);
        var p = go.AddComponent<LosePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_panelSkin = go.GetComponent<PanelSkinManager>();
        p.m_titleLabel = parts.title;
        p.m_playButton = play;
        p.m_boosterIntroButton = introButton;
        p.m_retryWithVideoButton = video;
        p.m_retryWithVideoTransform = videoRoot;
        p.m_playRowTransform = playRow;
        p.m_coinPlayLabel = cost;
        p.m_preWarBoosterBarTransform = bar;
        p.m_boosterItems = items;
        p.m_selectBoostersLabel = select;
        p.m_preWarBoosterIntro = intro;
        return go;
    }
}
