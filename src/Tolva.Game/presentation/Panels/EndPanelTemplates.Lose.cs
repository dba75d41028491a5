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

        var sad = UIBuild.Rect(body, "OutOfBubbles", kTop, new Vector2(800, 200), new Vector2(0, -100));
        Picture(sad, "Bubble", BubbleArt.Get("color_3"), new Vector2(150, 150), new Vector2(-250, 0));
        Caption(sad, "Text", "Lose_Sub", 60, kCentre, new Vector2(520, 150), new Vector2(90, 0), kBrown);

        var pill = UIBuild.Image(body, "SelectBoostersPill", kCentre, new Vector2(600, 90), new Vector2(-40, 250), new Color(0.55f, 0.36f, 0.2f), UISprites.RoundedPanel);
        pill.raycastTarget = false;
        var select = Outlined(UIBuild.Label(pill.transform, "SelectBoosters", "", 46, kCentre, new Vector2(520, 80), Vector2.Zero, Color.white), 2f);
        select.bestFit = true;
        var introImg = UIBuild.Image(body, "BoosterIntroButton", kCentre, new Vector2(96, 96), new Vector2(320, 250), new Color(0.35f, 0.6f, 0.98f), UISprites.Disc);
        Outlined(UIBuild.Label(introImg.transform, "Mark", "?", 64, kCentre, new Vector2(96, 96), new Vector2(0, 2), Color.white), 3f);
        var introButton = introImg.gameObject.AddComponent<Button>();
        introButton.targetGraphic = introImg;

        var items = new List<PreWarBoosterItemView>();
        var bar = BuildBoosterBar(body, new Vector2(0, 40), items);

        var playRow = UIBuild.Rect(body, "PlayRow", kCentre, new Vector2(600, 260), new Vector2(0, -250));
        var cost = UIBuild.Label(playRow, "Cost", "", 50, kCentre, new Vector2(600, 70), new Vector2(0, 80), kBrown);
        var play = UIBuild.GlossyButton(playRow, "PlayButton", LanguageManager.GetTr("Retry"), kCentre, new Vector2(560, 170), new Vector2(0, -40), kGreen, out _, 72);

        var videoRoot = UIBuild.Rect(body, "RetryWithVideo", kCentre, new Vector2(560, 150), new Vector2(0, -480));
        var video = UIBuild.GlossyButton(videoRoot, "RetryWithVideoButton", LanguageManager.GetTr("Lose_FreeRetry"), kCentre, new Vector2(560, 140), Vector2.Zero, kPink, out var videoLabel, 56);
        videoLabel.rectTransform.Place(kCentre, new Vector2(340, 110), new Vector2(50, 4));
        Picture(video.transform, "Video", EndPanelArt.Video, new Vector2(100, 100), new Vector2(80, 4), anchor: new Vector2(0f, 0.5f));

        var intro = BuildBoosterIntro(go.transform);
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
