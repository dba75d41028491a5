/*
 * Builds the revive dialog: the coin balance, a masked frame with the goal and loss views, the
 * reward strip, and the rows for reviving with coins or a video. The reward strip holds one
 * prebuilt row per level, each stored with the booster list it depicts. All texts that depend on
 * the game start as placeholders. A RevivePanel added at the end receives the parts and decides
 * what is shown and when, so most of the objects here are only wired, not switched.
 */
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
        var chip = UIBuild.Image(body, "CoinChip", anchor: kTop, size: new Vector2(300, 92), position: new Vector2(-250, -50), color: new Color(0.55f, 0.36f, 0.2f), sprite: UISprites.RoundedPanel);
        chip.raycastTarget = false;
        Picture(chip.transform, "Coin", UISprites.Coin, size: new Vector2(84, 84), pos: new Vector2(40, 0), anchor: new Vector2(0f, 0.5f));
        var balance = Outlined(UIBuild.Label(chip.transform, "Balance", "0", fontSize: 50, anchor: kCentre, size: new Vector2(150, 80), position: new Vector2(-2, 0), color: Color.white), 2f);
        var addImg = UIBuild.Image(chip.transform, "AddCoinButton", anchor: new Vector2(1f, 0.5f), size: new Vector2(78, 78), position: new Vector2(-42, 0), color: kGreen, sprite: UISprites.Disc);
        // The cross sprite turned by 45 degrees serves as the plus sign.
        Picture(addImg.transform, "Plus", UISprites.Cross, size: new Vector2(46, 46), pos: Vector2.Zero).rectTransform.localRotationZ = 45f;
        var addCoin = addImg.gameObject.AddComponent<Button>();
        addCoin.targetGraphic = addImg;

        // The goal and the loss views share one masked frame; the loss view slides in over the goal.
        var frame = UIBuild.Image(body, "ViewFrame", anchor: kTop, size: new Vector2(800, 400), position: new Vector2(0, -330), color: new Color(0.89f, 0.8f, 0.66f), sprite: UISprites.Inset);
        frame.raycastTarget = false;
        var viewport = UIBuild.Fill(frame.transform, "Viewport");
        // Clips the two views to the frame, so a view moved sideways vanishes at its edge instead
        // of crossing the dialog.
        viewport.gameObject.AddComponent<RectMask2D>();

        var goal = UIBuild.Rect(viewport, "Goal", anchor: kCentre, size: new Vector2(800, 400), position: Vector2.Zero);
        Caption(goal, "Caption", "Revive_Goal", size: 54, anchor: kTop, box: new Vector2(720, 80), pos: new Vector2(0, -60), color: kBrown);
        // Bubble and gem lie on the same spot with one count beside them. The panel gets both
        // objects so that it can show the one that fits the level's goal.
        var bubbleGo = Picture(goal, "TargetBubble", BubbleArt.Get("color_1"), size: new Vector2(190, 190), pos: new Vector2(-130, -40)).gameObject;
        var gemGo = Picture(goal, "TargetGem", BubbleArt.Get("gem_3"), size: new Vector2(190, 190), pos: new Vector2(-130, -40)).gameObject;
        var targetCount = Outlined(UIBuild.Label(goal, "TargetCount", "0", fontSize: 120, anchor: kCentre, size: new Vector2(300, 170), position: new Vector2(120, -40), color: new Color(1f, 0.86f, 0.3f), align: TextAlign.MiddleLeft), 5f);
        targetCount.outlineColor = new Color(0.45f, 0.2f, 0.05f, 0.9f);

        // Same size and position as the goal view, so the resting place of the slide is zero for
        // both. The panel moves them through m_goalTransform and m_loseTransform.
        var lose = UIBuild.Rect(viewport, "Lose", anchor: kCentre, size: new Vector2(800, 400), position: Vector2.Zero);
        Caption(lose, "Caption", "Revive_LoseItems", size: 50, anchor: kTop, box: new Vector2(720, 120), pos: new Vector2(0, -80), color: new Color(0.7f, 0.16f, 0.12f));
        var lossIcon = Picture(lose, "Icon", EndPanelArt.Star, size: new Vector2(170, 170), pos: new Vector2(-110, -60));
        var lossCount = Outlined(UIBuild.Label(lose, "Count", "0", fontSize: 110, anchor: kCentre, size: new Vector2(280, 160), position: new Vector2(130, -60), color: Color.white, align: TextAlign.MiddleLeft), 5f);
        lossCount.outlineColor = new Color(0.5f, 0.1f, 0.05f, 0.9f);

        // What a coin revive gives at each reward level: five bubbles, and from level 2 booster bubbles.
        var strip = UIBuild.Image(body, "Rewards", anchor: kCentre, size: new Vector2(800, 230), position: new Vector2(0, -70), color: new Color(1f, 1f, 1f, 0.55f), sprite: UISprites.RoundedPanel);
        strip.raycastTarget = false;
        Caption(strip.transform, "Caption", "Revive_PlayOnWith", size: 42, anchor: kTop, box: new Vector2(700, 60), pos: new Vector2(0, -36), color: kBrown);
        var data = RewardBoosters();
        var levels = new List<RevivePanel.RewardLevelInfo>();
        // The index is the reward level less one: level 1 has no booster, level 2 the bomb, level
        // 3 the bomb and the fireball.
        var boostersPerLevel = new[] { new BubbleDef[0], new[] { data.bomb }, new[] { data.bomb, data.fireball } };
        for (int l = 0; l < 3; l++)
        {
            var row = UIBuild.Rect(strip.transform, "Level" + (l + 1), anchor: kCentre, size: new Vector2(760, 150), position: new Vector2(0, -26));
            var defs = new List<BubbleDef>();
            // A booster definition that is missing is left out, so its row closes up instead of
            // holding a gap. If the bomb were null, level 3 would show the bubbles and the
            // fireball only.
            foreach (var d in boostersPerLevel[l]) if (d != null) defs.Add(d);
            int n = 1 + defs.Count;
            // Centres the row around zero with 170 between pictures. One picture sits at 0; two
            // sit at -85 and 85; three sit at -170, 0 and 170.
            float step = 170f, x0 = -(n - 1) * step * 0.5f;
            // The number comes from the panel's constant, so the strip follows a change of the
            // revive amount; the video badge does the same with its own constant.
            BubbleBadge(row, "Bubbles", RevivePanel.kCoinReviveBubbles, new Vector2(x0, 0), 136);
            for (int i = 0; i < defs.Count; i++)
            {
                // The plus goes halfway between its neighbours: with three pictures the signs are
                // at -85 and 85.
                var plus = UIBuild.Label(row, "And" + i, "+", fontSize: 60, anchor: kCentre, size: new Vector2(40, 80), position: new Vector2(x0 + step * (i + 0.5f), 0), color: kBrown);
                plus.raycastTarget = false;
                Picture(row, "Booster" + i, BoosterSprite(defs[i]), size: new Vector2(130, 130), pos: new Vector2(x0 + step * (i + 1), 0));
            }
            // The list and the row that depicts it are stored together, so what is shown and what
            // is listed cannot drift apart. All rows occupy the same place, and display is the
            // handle for showing just one. Level l + 1 is entry l.
            levels.Add(new RevivePanel.RewardLevelInfo { boosterDefList = defs, display = row.gameObject });
        }

        // Play on for coins: the label on the left, the price with a coin on the right.
        var coinRow = UIBuild.Rect(body, "CoinRow", anchor: kCentre, size: new Vector2(600, 180), position: new Vector2(0, -300));
        var coinButton = UIBuild.GlossyButton(coinRow, "PlayOnWithCoinButton", LanguageManager.GetTr("Revive_PlayOn"), anchor: kCentre, size: new Vector2(600, 170), position: Vector2.Zero, color: kGreen, text: out var playLabel, fontSize: 64);
        // Label, coin and price share the button without touching: measured from its centre, the
        // label covers -265 to 5, the coin 16 to 94 and the price 100 to 280. The label is
        // right-aligned to stay close to the coin.
        playLabel.rectTransform.Place(kCentre, new Vector2(270, 120), new Vector2(-130, 4));
        playLabel.alignment = TextAlign.MiddleRight;
        Picture(coinButton.transform, "Coin", UISprites.Coin, size: new Vector2(78, 78), pos: new Vector2(55, 4));
        var price = Outlined(UIBuild.Label(coinButton.transform, "Price", "0", fontSize: 64, anchor: kCentre, size: new Vector2(180, 120), position: new Vector2(190, 4), color: Color.white, align: TextAlign.MiddleLeft));
        price.outlineColor = new Color(0, 0, 0, 0.35f);

        // The video row: three bubbles for a rewarded video, only at the first revive.
        var videoRow = UIBuild.Rect(body, "VideoRow", anchor: kCentre, size: new Vector2(600, 150), position: new Vector2(0, -490));
        var videoButton = UIBuild.GlossyButton(videoRow, "PlayOnWithVideoButton", LanguageManager.GetTr("Revive_Free"), anchor: kCentre, size: new Vector2(600, 140), position: Vector2.Zero, color: kPink, text: out var videoLabel, fontSize: 58);
        // The same kind of split: the video picture covers -270 to -170, the label -150 to 110 and
        // the bubble badge 167 to 263. A longer translation has to fit into the label's 260.
        videoLabel.rectTransform.Place(kCentre, new Vector2(260, 110), new Vector2(-20, 4));
        Picture(videoButton.transform, "Video", EndPanelArt.Video, size: new Vector2(100, 100), pos: new Vector2(80, 4), anchor: new Vector2(0f, 0.5f));
        BubbleBadge(videoButton.transform, "Bubbles", RevivePanel.kVideoReviveBubbles, new Vector2(215, 4), 96);

        // Has to come before the PanelSkinManager lookup below, which would otherwise find nothing
        // that this call adds.
        AddRibbonSkin(go, ribbon);
        var p = go.AddComponent<RevivePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_panelSkin = go.GetComponent<PanelSkinManager>();
        p.m_addCoinButton = addCoin;
        p.m_coinBalanceLabel = balance;
        // The balance label has two holders: the panel's field and this UICoinView on the label's
        // own object. Check both before changing how the text is written.
        balance.gameObject.AddComponent<UICoinView>().m_label = balance;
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
        // The order is by reward level, lowest first, as the loop above added them.
        p.m_rewardLevels = levels;
        return go;
    }
}
