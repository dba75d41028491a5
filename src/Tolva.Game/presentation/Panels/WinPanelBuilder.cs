/*
 * Builds the win dialog's object tree in code and hands its parts to the WinPanel component. Build
 * makes the frame and adds the level name, stars, score and coins, then calls SpinRow, PiggyStrip
 * and RewardBar for the strips. Creation order matters, since later siblings are drawn over
 * earlier ones. No clicks are wired here: WinPanel.Setup and the reward bar's Awake add the
 * listeners to the buttons assigned in these methods.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The win dialog's template.</summary>
public static class WinPanelBuilder
{
    static readonly Vector2 kCentre = new(0.5f, 0.5f);
    static readonly Color kGold = new(1f, 0.82f, 0.25f);

    public static GameObject Build(Transform parent)
    {
        // The offsets below are laid out for this size. Half the height is 680, so the lowest row,
        // centred at -530 with a button 175 tall, ends at -617.5.
        var size = new Vector2(900, 1360);
        var go = DialogLook.Frame(parent, "WinPanel", "Win", size, out var parts, out var skin);
        var window = parts.window;
        // Raised a little so the reward bar fits beneath it.
        window.anchoredPosition = new Vector2(0, 50);
        var p = go.AddComponent<WinPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_panelSkin = skin;
        p.m_canvas = parts.canvas;

        // The title ribbon says the level is complete; the level's name sits under it.
        var levelName = UIBuild.Label(window, "LevelName", "Level", fontSize: 54, anchor: kCentre, size: new Vector2(600, 70), position: new Vector2(0, 538), color: new Color(0.55f, 0.38f, 0.2f));
        // SetupUI replaces the text with the level's number; the plain word stays when there is no
        // valid level.
        p.m_levelNameValueLabel = levelName;

        // Three star slots in an arc, the middle one larger, light rays behind them.
        DialogLook.Rays(window, new Vector2(720, 720), new Vector2(0, 380), new Color(1f, 0.88f, 0.45f, 0.55f));
        // The three arrays share an index running left, middle, right, the same order as
        // WinPanel's star offsets. Before the tilt the left slot spans -365 to -145 and the middle
        // one -135 to 135, which leaves a gap of 10.
        var slotPos = new[] { new Vector2(-255, 345), new Vector2(0, 390), new Vector2(255, 345) };
        var slotRot = new[] { 14f, 0f, -14f };
        var slotSize = new[] { 220f, 270f, 220f };
        for (int i = 0; i < 3; i++)
        {
            var slot = DialogLook.Picture(window, "StarSlot" + i, PanelArt.Get("star_slot"), new Vector2(slotSize[i], slotSize[i]), slotPos[i]);
            slot.transform.localRotationZ = slotRot[i];
            // The entry has to exist before the next loop, which adds the star and its burst to
            // it.
            p.m_stars[i] = new WinPanel.StarInfo { targetTransform = slot.transform };
        }
        // A second loop, so that the stars come after all the slots and a star in flight passes in
        // front of a neighbour's slot.
        for (int i = 0; i < 3; i++)
        {
            // 14 larger than its slot, so a landed star covers the slot's rim by 7 on each side.
            var star = DialogLook.Picture(window, "Star" + i, PanelArt.Get("star"), new Vector2(slotSize[i] + 14, slotSize[i] + 14), slotPos[i]);
            star.transform.localRotationZ = slotRot[i];
            p.m_stars[i].transform = star.transform;
            // Made after its star and at the same point, so the sparkles fly out in front of it.
            p.m_stars[i].particle = Burst(window, "StarBurst" + i, slotPos[i]);
        }

        // Score: a well with the count-up and the best-score rosette leaning on its corner.
        var scoreWell = UIBuild.Image(window, "ScoreWell", anchor: kCentre, size: new Vector2(700, 230), position: new Vector2(0, 130), color: new Color(0.89f, 0.8f, 0.66f), sprite: UISprites.Inset);
        scoreWell.raycastTarget = false;
        var caption = UIBuild.Label(scoreWell.transform, "Caption", LanguageManager.GetTr("Score"), fontSize: 48, anchor: new Vector2(0.5f, 1f), size: new Vector2(500, 70), position: new Vector2(0, -48), color: new Color(0.55f, 0.38f, 0.2f));
        caption.raycastTarget = false;
        var score = UIBuild.Label(scoreWell.transform, "Score", "0", fontSize: 118, anchor: kCentre, size: new Vector2(640, 140), position: new Vector2(0, -28), color: Color.white);
        score.outline = 6f;
        score.outlineColor = new Color(0.5f, 0.28f, 0.08f, 0.95f);
        // The component sits on the label's own object, so WinPanel can use its transform as the
        // score's place when it positions the prize burst.
        p.m_scoreAnimation = score.gameObject.AddComponent<UINumberAnimation>();
        p.m_scoreAnimation.m_label = score;
        // The best-score stamp waits for this count to end, so a longer time here also delays the
        // stamp.
        p.m_scoreAnimation.m_changeDuration = 1.1f;

        // The well spans 700 by 230 around (0, 130), which puts its top right corner at (350,
        // 245); the stamp's centre lies just inside that. It is a child of the window, so it is
        // drawn over the well.
        var stamp = UIBuild.Rect(window, "BestScoreStamp", anchor: kCentre, size: new Vector2(210, 210), position: new Vector2(300, 230));
        stamp.localRotationZ = -14f;
        // ShowBestScoreStamp fades through this group, picture and text together. Without it the
        // stamp would appear at full strength at once.
        stamp.gameObject.AddComponent<CanvasGroup>();
        DialogLook.Picture(stamp, "Rosette", PanelArt.Get("rosette"), new Vector2(210, 210), Vector2.Zero);
        var best = UIBuild.Label(stamp, "Text", LanguageManager.GetTr("NewBest"), fontSize: 44, anchor: kCentre, size: new Vector2(130, 110), position: new Vector2(0, 12), color: Color.white);
        best.outline = 3f;
        best.outlineColor = new Color(0.5f, 0.05f, 0.1f, 0.9f);
        best.bestFit = true;
        p.m_bestScoreStampTr = stamp;

        // Coins won.
        var coins = UIBuild.Rect(window, "CoinsWon", anchor: kCentre, size: new Vector2(600, 110), position: new Vector2(0, -45));
        // The count starts a little right of the coin's edge, so its first digit never covers the coin.
        DialogLook.Picture(coins, "Coin", UISprites.Coin, new Vector2(96, 96), new Vector2(-125, 0));
        // The label's box is 300 wide around 85, so it starts at -65. The coin ends at -125 + 48 =
        // -77, which leaves 12 between them.
        var coinLabel = UIBuild.Label(coins, "Count", "0", fontSize: 84, anchor: kCentre, size: new Vector2(300, 110), position: new Vector2(85, 0), color: kGold, align: TextAlign.MiddleLeft);
        coinLabel.outline = 5f;
        coinLabel.outlineColor = new Color(0.5f, 0.28f, 0.05f, 0.95f);
        p.m_coinAnimation = coinLabel.gameObject.AddComponent<UINumberAnimation>();
        p.m_coinAnimation.m_label = coinLabel;
        // A win of 1250 coins reads "+1,250".
        p.m_coinAnimation.m_format = "+{0:N0}";
        p.m_coinAnimation.m_changeDuration = 0.6f;
        // The whole row is handed over, so SetupUI can hide coin and count together when the coin
        // system is off.
        p.m_coinsWonRow = coins.gameObject;

        SpinRow(window, p);
        p.m_piggyBank = PiggyStrip(window);

        // Retry and rating share a place; next is the big one.
        var retry = UIBuild.GlossyButton(window, "RetryButton", LanguageManager.GetTr("Retry"), anchor: kCentre, size: new Vector2(330, 160), position: new Vector2(-195, -530), color: DialogLook.kOrange, text: out _, fontSize: 64f);
        // Has the same rectangle as retry, and WinPanel shows one of the two. Move or resize both
        // together.
        var rate = UIBuild.GlossyButton(window, "RateButton", LanguageManager.GetTr("Rate"), anchor: kCentre, size: new Vector2(330, 160), position: new Vector2(-195, -530), color: DialogLook.kBlue, text: out _, fontSize: 64f);
        // The left pair ends at -195 + 165 = -30 and this button starts at 190 - 180 = 10, so 40
        // lies between them.
        var next = UIBuild.GlossyButton(window, "NextButton", LanguageManager.GetTr("Next"), anchor: kCentre, size: new Vector2(360, 175), position: new Vector2(190, -530), color: DialogLook.kGreen, text: out _, fontSize: 76f);
        p.m_retryButton = retry;
        p.m_rateButton = rate;
        p.m_nextButton = next;

        // A child of the root and not of the window, so it hangs from the root's bottom edge and
        // does not follow the window's offset. Being made last, it is drawn over the rest.
        p.m_rewardBottomBar = RewardBar(go.transform);
        return go;
    }

    /// <summary>
    /// The holder is only a point to fly from. The sparkles wait at its centre, switched off, until
    /// UIBurst.Play turns them on.
    /// </summary>
    static UIBurst Burst(Transform parent, string name, Vector2 pos)
    {
        var rt = UIBuild.Rect(parent, name, anchor: kCentre, size: new Vector2(10, 10), position: pos);
        var burst = rt.gameObject.AddComponent<UIBurst>();
        burst.m_sparkles = new Image[10];
        for (int i = 0; i < burst.m_sparkles.Length; i++)
        {
            // Picture and tint follow different cycles, so the mix repeats only after six: 0 is a
            // white sparkle, 1 a gold star, 2 a gold sparkle, 3 a white star.
            var s = DialogLook.Picture(rt, "Sparkle" + i, PanelArt.Get(i % 2 == 0 ? "sparkle" : "star"), new Vector2(56, 56), Vector2.Zero);
            s.color = i % 3 == 0 ? Color.white : new Color(1f, 0.86f, 0.3f);
            s.gameObject.SetActive(false);
            burst.m_sparkles[i] = s;
        }
        return burst;
    }

    // The wheel's progress: its icon (the button that opens the wheel), the bar that ten first wins fill, and the
    // burst that plays at the score when the wheel is earned.
    static void SpinRow(Transform window, WinPanel p)
    {
        var row = UIBuild.Rect(window, "SpinWheelProgress", anchor: kCentre, size: new Vector2(760, 110), position: new Vector2(0, -180));
        var well = UIBuild.Image(row, "Bar", anchor: kCentre, size: new Vector2(560, 52), position: new Vector2(60, 0), color: new Color(0.62f, 0.5f, 0.38f), sprite: UISprites.Inset);
        well.raycastTarget = false;
        // The track is 540 by 36 inside a well of 560 by 52, which leaves a rim of 10 at the ends
        // and 8 above and below.
        var fillArea = UIBuild.Rect(well.transform, "FillArea", anchor: kCentre, size: new Vector2(540, 36), position: Vector2.Zero);
        var fill = UIBuild.Image(fillArea, "Fill", anchor: kCentre, size: Vector2.Zero, position: Vector2.Zero, color: new Color(1f, 0.72f, 0.2f), sprite: UISprites.RoundedPanel);
        fill.raycastTarget = false;
        var fr = fill.rectTransform;
        // The fill is sized by its anchors alone: full height, left edge fixed, right edge at
        // anchorMax.X. With zero offsets a progress of 0.3 is 0.3 * 540 = 162 wide, and the
        // starting 0 has no width. Non-zero offsets would make the bar show a wrong fraction.
        fr.anchorMin = new Vector2(0f, 0f);
        fr.anchorMax = new Vector2(0f, 1f);
        fr.offsetMin = Vector2.Zero;
        fr.offsetMax = Vector2.Zero;
        p.m_progressBarFillTransform = fr;

        var icon = DialogLook.Picture(row, "SpinButton", DailyArt.Get("wheel_icon"), new Vector2(130, 130), new Vector2(-300, 0));
        // The button sits on this picture, so the picture itself has to take the pointer.
        icon.raycastTarget = true;
        var spin = icon.gameObject.AddComponent<Button>();
        spin.targetGraphic = icon;
        p.m_spinButton = spin;

        var burst = Burst(window, "PrizeBurst", new Vector2(0, 130));
        // The sorting override makes the order that WinPanel sets on this canvas count; without it
        // the burst would be sorted with the dialog.
        burst.gameObject.AddComponent<Canvas>().overrideSorting = true;
        p.m_winForPrizeParticleSystem = burst;
    }

    /// <summary>
    /// Builds two looks of the same size on top of each other, a locked and an unlocked one.
    /// Neither is hidden here, so which one shows is left to PiggyBank.
    /// </summary>
    static PiggyBank PiggyStrip(Transform window)
    {
        var strip = UIBuild.Image(window, "PiggyBank", anchor: kCentre, size: new Vector2(760, 170), position: new Vector2(0, -335), color: new Color(0.97f, 0.86f, 0.9f), sprite: UISprites.Inset);
        strip.raycastTarget = false;
        var piggy = strip.gameObject.AddComponent<PiggyBank>();
        var locked = UIBuild.Rect(strip.transform, "Locked", anchor: kCentre, size: new Vector2(760, 170), position: Vector2.Zero);
        var pig = DialogLook.Picture(locked, "Piggy", PanelArt.Get("piggy"), new Vector2(170, 140), new Vector2(-270, 4));
        // A dull tint sets the locked pig apart; the unlocked look uses the same picture untinted.
        pig.color = new Color(0.85f, 0.78f, 0.82f);
        // Centred right of and below the pig's centre, so the lock covers the pig's lower right
        // corner, and made after the pig so that it is in front.
        var lockIcon = DialogLook.Picture(locked, "Lock", PanelArt.Get("lock"), new Vector2(84, 84), new Vector2(-215, -30));
        var text = UIBuild.Label(locked, "Text", LanguageManager.GetTr("PiggyBankLocked"), fontSize: 44, anchor: kCentre, size: new Vector2(480, 140), position: new Vector2(95, 0), color: new Color(0.55f, 0.3f, 0.4f));
        // The text is translated and its length varies, so it is fitted to the box.
        text.bestFit = true;
        piggy.m_lockedLook = locked.gameObject;
        piggy.m_lockTransform = lockIcon.transform;

        var unlocked = UIBuild.Rect(strip.transform, "Unlocked", anchor: kCentre, size: new Vector2(760, 170), position: Vector2.Zero);
        DialogLook.Picture(unlocked, "Piggy", PanelArt.Get("piggy"), new Vector2(170, 140), new Vector2(-270, 4));
        var caption = UIBuild.Label(unlocked, "Text", LanguageManager.GetTr("PiggyBank_Strip"), fontSize: 44, anchor: kCentre, size: new Vector2(300, 120), position: new Vector2(-20, 0), color: new Color(0.55f, 0.3f, 0.4f));
        caption.bestFit = true;
        var info = UIBuild.Image(unlocked, "CoinInfo", anchor: kCentre, size: new Vector2(230, 100), position: new Vector2(240, 0), color: new Color(1f, 0.95f, 0.8f), sprite: UISprites.RoundedPanel);
        info.raycastTarget = false;
        var coin = DialogLook.Picture(info.transform, "Coin", UISprites.Coin, new Vector2(70, 70), new Vector2(-70, 0));
        var coins = UIBuild.Label(info.transform, "Coins", "0", fontSize: 52, anchor: kCentre, size: new Vector2(140, 80), position: new Vector2(35, 0), color: DialogLook.kBrown);
        coins.bestFit = true;
        var flyCoin = DialogLook.Picture(unlocked, "FlyCoin", UISprites.Coin, new Vector2(60, 60), Vector2.Zero);
        // Switched off so that no loose coin shows in the middle of the strip at rest.
        flyCoin.gameObject.SetActive(false);
        piggy.m_unlockedLook = unlocked.gameObject;
        piggy.m_coinInfoRectTr = info.rectTransform;
        piggy.m_coinLabel = coins;
        piggy.m_collectCoinTrPrefab = flyCoin.gameObject;
        // The coin beside the count, and not the info box, is given as the drop point.
        piggy.m_collectCoinDropTr = coin.transform;
        return piggy;
    }

    static UIPanelRewardBottomBar RewardBar(Transform root)
    {
        // Anchored to the bottom edge with its resting place at y 190. WinPanel starts the slide
        // 400 lower, at -210, which puts the whole bar below the edge.
        var barRt = UIBuild.Rect(root, "RewardBar", anchor: new Vector2(0.5f, 0f), size: new Vector2(940, 210), position: new Vector2(0, 190));
        var skin = barRt.gameObject.AddComponent<PanelSkinManager>();
        UIBuild.Image(barRt, "Shadow", anchor: kCentre, size: new Vector2(990, 260), position: new Vector2(0, -14), color: new Color(0, 0, 0, 0.4f), sprite: UISprites.SoftShadow).raycastTarget = false;
        var back = UIBuild.Image(barRt, "Back", anchor: kCentre, size: new Vector2(940, 210), position: Vector2.Zero, color: new Color(0.38f, 0.27f, 0.78f), sprite: UISprites.GlossyButton);
        // The back takes the pointer, so a tap between the two buttons stops at the bar and does
        // not reach what lies behind it.
        back.raycastTarget = true;
        // The first colour must match the back's own colour above, because WinPanel switches this
        // skin only in hard mode, to index 1, and otherwise leaves the bar as built.
        DialogLook.AddSkin(skin, back.gameObject.AddComponent<PanelSkinImageColor>(), s => { s.m_image = back; s.m_colors = new[] { new Color(0.38f, 0.27f, 0.78f), new Color(0.72f, 0.2f, 0.3f) }; });

        // Fully transparent: it is there as the button's click area. The gift picture is hidden
        // until the slide has ended, so it could not carry the button from the start.
        var frame = UIBuild.Image(barRt, "GiftFrame", anchor: kCentre, size: new Vector2(200, 200), position: new Vector2(-350, 12), color: new Color(1, 1, 1, 0));
        var giftButton = frame.gameObject.AddComponent<Button>();
        giftButton.targetGraphic = frame;
        // Made before the gift so that it shines from behind it. The bar's SetupCo adds the spin.
        var light = DialogLook.Picture(frame.transform, "Light", PanelArt.Get("rays"), new Vector2(260, 260), Vector2.Zero);
        light.color = new Color(1f, 0.9f, 0.5f, 0.7f);
        var gift = DialogLook.Picture(frame.transform, "Gift", PanelArt.Get("gift"), new Vector2(170, 170), new Vector2(0, 6));

        var text = UIBuild.Label(barRt, "Text", LanguageManager.GetTr("WinVideoOffer"), fontSize: 46, anchor: kCentre, size: new Vector2(390, 160), position: new Vector2(-40, 4), color: Color.white);
        text.outline = 3f;
        text.outlineColor = new Color(0.15f, 0.05f, 0.3f, 0.6f);
        text.bestFit = true;
        var play = UIBuild.GlossyButton(barRt, "PlayButton", "", anchor: kCentre, size: new Vector2(250, 150), position: new Vector2(315, 6), color: DialogLook.kGreen, text: out var playText, fontSize: 56f);
        playText.text = "<sprite name=\"coin\">";
        // The label's sprite tag looks the coin up by this name, and SetCoinAmount writes the same
        // tag in front of the amount, so the name must stay the same in all three places.
        TextSprites.Register("coin", UISprites.Coin);
        // Label moved to the right to make room for the play picture on the left half of the
        // button.
        playText.rectTransform.anchoredPosition = new Vector2(40, 2);
        playText.rectTransform.sizeDelta = new Vector2(150, 110);
        DialogLook.Picture(play.transform, "Play", PanelArt.Get("play"), new Vector2(96, 96), new Vector2(-70, 4));

        var bar = barRt.gameObject.AddComponent<UIPanelRewardBottomBar>();
        bar.m_transform = barRt;
        bar.m_playButton = play;
        bar.m_amountLabel = playText;
        bar.m_giftFrameButton = giftButton;
        // Only the gift picture is hidden and popped in later; the frame and its light stay on.
        bar.m_giftBox = gift.gameObject;
        bar.m_lightTransform = light.transform;
        bar.m_panelSkin = skin;
        // Off in the template; LogicCo turns it on only when a video is ready.
        barRt.gameObject.SetActive(false);
        return bar;
    }
}
