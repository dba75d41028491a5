using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The revive dialog: more bubbles for coins or a video, the goal left, and the loss view behind it.</summary>
public static partial class EndPanelTemplates
{
    static GameObject BuildRevive(Transform parent)
    {
        RegisterTextSprites();
        var window = new Vector2(940, 1400);
        var ribbon = new Color(0.98f, 0.5f, 0.24f);
        var go = UIBuild.Dialog(parent, "RevivePanel", LanguageManager.GetTr("Revive_Title"), window, ribbon, out var parts);
        var body = parts.body;

        // The player's coins, with the add-coin button beside them.
        var chip = UIBuild.Image(body, "CoinChip", kTop, new Vector2(300, 92), new Vector2(-250, -50), new Color(0.55f, 0.36f, 0.2f), UISprites.RoundedPanel);
        chip.raycastTarget = false;
        Picture(chip.transform, "Coin", UISprites.Coin, new Vector2(84, 84), new Vector2(40, 0), anchor: new Vector2(0f, 0.5f));
        var balance = Outlined(UIBuild.Label(chip.transform, "Balance", "0", 50, kCentre, new Vector2(150, 80), new Vector2(-2, 0), Color.white), 2f);
        var addImg = UIBuild.Image(chip.transform, "AddCoinButton", new Vector2(1f, 0.5f), new Vector2(78, 78), new Vector2(-42, 0), kGreen, UISprites.Disc);
        Picture(addImg.transform, "Plus", UISprites.Cross, new Vector2(46, 46), Vector2.Zero).rectTransform.localRotationZ = 45f;
        var addCoin = addImg.gameObject.AddComponent<Button>();
        addCoin.targetGraphic = addImg;

        // The goal and the loss views share one masked frame; the loss view slides in over the goal.
        var frame = UIBuild.Image(body, "ViewFrame", kTop, new Vector2(800, 400), new Vector2(0, -330), new Color(0.89f, 0.8f, 0.66f), UISprites.Inset);
        frame.raycastTarget = false;
        var viewport = UIBuild.Fill(frame.transform, "Viewport");
        viewport.gameObject.AddComponent<RectMask2D>();

        var goal = UIBuild.Rect(viewport, "Goal", kCentre, new Vector2(800, 400), Vector2.Zero);
        Caption(goal, "Caption", "Revive_Goal", 54, kTop, new Vector2(720, 80), new Vector2(0, -60), kBrown);
        var bubbleGo = Picture(goal, "TargetBubble", BubbleArt.Get("color_1"), new Vector2(190, 190), new Vector2(-130, -40)).gameObject;
        var gemGo = Picture(goal, "TargetGem", BubbleArt.Get("gem_3"), new Vector2(190, 190), new Vector2(-130, -40)).gameObject;
        var targetCount = Outlined(UIBuild.Label(goal, "TargetCount", "0", 120, kCentre, new Vector2(300, 170), new Vector2(120, -40), new Color(1f, 0.86f, 0.3f), TextAlign.MiddleLeft), 5f);
        targetCount.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.9f);

        var lose = UIBuild.Rect(viewport, "Lose", kCentre, new Vector2(800, 400), Vector2.Zero);
        Caption(lose, "Caption", "Revive_LoseItems", 50, kTop, new Vector2(720, 120), new Vector2(0, -80), new Color(0.7f, 0.16f, 0.12f));
        var lossIcon = Picture(lose, "Icon", EndPanelArt.Star, new Vector2(170, 170), new Vector2(-110, -60));
        var lossCount = Outlined(UIBuild.Label(lose, "Count", "0", 110, kCentre, new Vector2(280, 160), new Vector2(130, -60), Color.white, TextAlign.MiddleLeft), 5f);
        lossCount.outlineColor = new Color(0.5f, 0.1f, 0.05f, 0.9f);

        // What a coin revive gives at each reward level: five bubbles, and from level 2 booster bubbles.
        var strip = UIBuild.Image(body, "Rewards", kCentre, new Vector2(800, 230), new Vector2(0, -70), new Color(1f, 1f, 1f, 0.55f), UISprites.RoundedPanel);
        strip.raycastTarget = false;
        Caption(strip.transform, "Caption", "Revive_PlayOnWith", 42, kTop, new Vector2(700, 60), new Vector2(0, -36), kBrown);
        var data = RewardBoosters();
        var levels = new List<RevivePanel.RewardLevelInfo>();
        var boostersPerLevel = new[] { new BubbleDef[0], new[] { data.bomb }, new[] { data.bomb, data.fireball } };
        for (int l = 0; l < 3; l++)
        {
            var row = UIBuild.Rect(strip.transform, "Level" + (l + 1), kCentre, new Vector2(760, 150), new Vector2(0, -26));
            var defs = new List<BubbleDef>();
            foreach (var d in boostersPerLevel[l]) if (d != null) defs.Add(d);
            int n = 1 + defs.Count;
            float step = 170f, x0 = -(n - 1) * step * 0.5f;
            BubbleBadge(row, "Bubbles", RevivePanel.kCoinReviveBubbles, new Vector2(x0, 0), 136);
            for (int i = 0; i < defs.Count; i++)
            {
                var plus = UIBuild.Label(row, "And" + i, "+", 60, kCentre, new Vector2(40, 80), new Vector2(x0 + step * (i + 0.5f), 0), kBrown);
                plus.raycastTarget = false;
                Picture(row, "Booster" + i, BoosterSprite(defs[i]), new Vector2(130, 130), new Vector2(x0 + step * (i + 1), 0));
            }
            levels.Add(new RevivePanel.RewardLevelInfo { boosterDefList = defs, display = row.gameObject });
        }

        // Play on for coins: the label on the left, the price with a coin on the right.
        var coinRow = UIBuild.Rect(body, "CoinRow", kCentre, new Vector2(600, 180), new Vector2(0, -300));
        var coinButton = UIBuild.GlossyButton(coinRow, "PlayOnWithCoinButton", LanguageManager.GetTr("Revive_PlayOn"), kCentre, new Vector2(600, 170), Vector2.Zero, kGreen, out var playLabel, 64);
        playLabel.rectTransform.Place(kCentre, new Vector2(270, 120), new Vector2(-130, 4));
        playLabel.alignment = TextAlign.MiddleRight;
        Picture(coinButton.transform, "Coin", UISprites.Coin, new Vector2(78, 78), new Vector2(55, 4));
        var price = Outlined(UIBuild.Label(coinButton.transform, "Price", "0", 64, kCentre, new Vector2(180, 120), new Vector2(190, 4), Color.white, TextAlign.MiddleLeft));
        price.outlineColor = new Color(0, 0, 0, 0.35f);

        // The video row: three bubbles for a rewarded video, only at the first revive.
        var videoRow = UIBuild.Rect(body, "VideoRow", kCentre, new Vector2(600, 150), new Vector2(0, -490));
        var videoButton = UIBuild.GlossyButton(videoRow, "PlayOnWithVideoButton", LanguageManager.GetTr("Revive_Free"), kCentre, new Vector2(600, 140), Vector2.Zero, kPink, out var videoLabel, 58);
        videoLabel.rectTransform.Place(kCentre, new Vector2(260, 110), new Vector2(-20, 4));
        Picture(videoButton.transform, "Video", EndPanelArt.Video, new Vector2(100, 100), new Vector2(80, 4), anchor: new Vector2(0f, 0.5f));
        BubbleBadge(videoButton.transform, "Bubbles", RevivePanel.kVideoReviveBubbles, new Vector2(215, 4), 96);

        AddRibbonSkin(go, ribbon);
        var p = go.AddComponent<RevivePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_panelSkin = go.GetComponent<PanelSkinManager>();
        p.m_addCoinButton = addCoin;
        p.m_coinBalanceLabel = balance;
        p.m_playOnWithCoinButton = coinButton;
        p.m_coinRowTransform = coinRow;
        p.m_playOnWithVideoAdButton = videoButton;
        p.m_coinLabel = price;
        p.m_videoAdTransform = videoRow;
        p.m_targetCollectBubbleGo = bubbleGo;
        p.m_targetCollectGemGo = gemGo;
        p.m_targetCountLabel = targetCount;
        p.m_collectionCountLabel = lossCount;
        p.m_collectionIconImage = lossIcon;
        p.m_goalTransform = goal;
        p.m_loseTransform = lose;
        p.m_rewardLevels = levels;
        return go;
    }
}
