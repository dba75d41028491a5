/*
 * Builds the piggy bank dialog in code. Build lays out the picture, coin row, bar, labels and
 * buttons under a frame, then adds a PiggyBankShopPanel and hands it the parts it drives. The
 * numbers written here are starting values, which the panel's ShowTargets replaces from
 * PiggyBankSystem. BuildIntro makes the hidden explanation with its rows and two scale clips, and
 * the panel's OnDescClick opens it. No click listener is added here: the panel adds its own for
 * the take and explanation buttons.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The piggy bank's dialog: the pig, its level, the fill bar with its two targets, the coins and the button.</summary>
public static class PiggyBankShopPanelBuilder
{
    public static GameObject Build(Transform parent)
    {
        var go = Frame(parent, "PiggyBankShopPanel", "PiggyBank_Title", new Vector2(900, 1100), out var parts, out _);
        var body = parts.body;
        Rays(body, new Vector2(420, 420), new Vector2(0, 250), new Color(1f, 0.8f, 0.85f, 0.6f));
        // Kept in a variable because the panel's BuyCo copies this image as the icon of the
        // collect effect.
        var pig = Picture(body, "Piggy", PanelArt.Get("piggy"), new Vector2(330, 270), new Vector2(0, 250));
        var levelBadge = UIBuild.Image(body, "Level", kCentre, new Vector2(120, 120), new Vector2(190, 350), kBlue, UISprites.Disc);
        levelBadge.raycastTarget = false;
        // "1" matches an untouched bank: ShowTargets writes GetLevel() + 1, so level 0 reads 1.
        var level = UIBuild.Label(levelBadge.transform, "Value", "1", 60, kCentre, new Vector2(100, 90), Vector2.Zero, Color.white);
        level.outline = 3f;
        var coinRow = UIBuild.Image(body, "Coins", kCentre, new Vector2(360, 110), new Vector2(0, 40), new Color(1f, 0.95f, 0.8f), UISprites.RoundedPanel);
        coinRow.raycastTarget = false;
        Picture(coinRow.transform, "Coin", UISprites.Coin, new Vector2(80, 80), new Vector2(-110, 0));
        var coins = UIBuild.Label(coinRow.transform, "Value", "0", 64, kCentre, new Vector2(220, 90), new Vector2(40, 0), kBrown);
        // The number can pass the full target, since AddStar does not cap it: 795 coins plus three
        // new stars (10 + 15 + 20) give 840.
        coins.bestFit = true;

        var bar = UIBuild.Image(body, "Bar", kCentre, new Vector2(720, 70), new Vector2(0, -90), new Color(0.55f, 0.4f, 0.3f), UISprites.RoundedPanel);
        bar.raycastTarget = false;
        var fill = UIBuild.Fill(bar.transform, "Fill");
        fill.SetFill(new Vector2(6, 6), new Vector2(-6, -6));
        // A right anchor of 0 means an empty bar. The panel fills it by moving only this x to
        // coins / full target, so 400 of 800 coins gives 0.5; the 6-unit inset on each side stays.
        fill.anchorMax = new Vector2(0, 1);
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.sprite = UISprites.RoundedPanel;
        fillImg.color = new Color(1f, 0.78f, 0.2f);
        fillImg.raycastTarget = false;
        var sep = UIBuild.Rect(bar.transform, "Separator", kCentre, new Vector2(8, 0), Vector2.Zero);
        // The panel later stretches the anchors from the bar's bottom to its top at x = take /
        // full (500 / 800 = 0.625 at level 0), so a height delta of 0 makes the line as high as
        // the bar and 8 wide.
        sep.sizeDelta = new Vector2(8, 0);
        var sepImg = sep.gameObject.AddComponent<Image>();
        sepImg.color = Color.white;
        var l1 = UIBuild.Label(body, "TakeTarget", "500", 42, kCentre, new Vector2(200, 60), new Vector2(-80, -150), kBrown);
        // Agrees with kFullTarget at level 0; ShowTargets raises it by 200 for each level, and
        // leaves this text alone if there is no PiggyBankSystem.
        var l2 = UIBuild.Label(body, "FullTarget", "800", 42, kCentre, new Vector2(200, 60), new Vector2(300, -150), kBrown);
        Caption(body, "Hint", "PiggyBank_Hint", 36, kCentre, new Vector2(760, 80), new Vector2(0, -225), kBrown);
        // The label is handed to the panel too, which switches it between "PiggyBank_Take" and
        // "Continue" as the bank can or cannot be taken.
        var buy = UIBuild.GlossyButton(body, "BuyButton", LanguageManager.GetTr("Continue"), new Vector2(0.5f, 0f), new Vector2(440, 150), new Vector2(0, 90), kGreen, out var buyLabel, 64f);

        // The explanation button beside the pig, and the explanation itself over the whole dialog.
        var descImg = UIBuild.Image(body, "DescButton", kCentre, new Vector2(96, 96), new Vector2(-200, 350), kBlue, UISprites.Disc);
        Outlined(UIBuild.Label(descImg.transform, "Mark", "?", 64, kCentre, new Vector2(96, 96), new Vector2(0, 2), Color.white), 3f);
        var desc = descImg.gameObject.AddComponent<Button>();
        desc.targetGraphic = descImg;
        var intro = BuildIntro(go.transform);

        // The panel skips most parts that are null, so an assignment forgotten below shows up as a
        // label that keeps its starting text or a button that does nothing, not as an error.
        var p = go.AddComponent<PiggyBankShopPanel>();
        p.m_descButton = desc;
        p.m_intro = intro;
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        p.m_iconImage = pig;
        p.m_fillRectTransform = fill;
        p.m_seperatorTransform = sep;
        p.m_l1Label = l1;
        p.m_l2Label = l2;
        p.m_coinLabel = coins;
        p.m_levelLabel = level;
        p.m_buttonLabel = buyLabel;
        p.m_buyButton = buy;
        return go;
    }

    /// <summary>
    /// One entry makes one row, in this order. The icon is a PanelArt name except for "coin", which
    /// BuildIntro takes from UISprites; the term is a translation key.
    /// </summary>
    static readonly (string icon, string term)[] kIntroRows =
    {
        ("star", "PiggyBank_Intro_Stars"), ("coin", "PiggyBank_Intro_Open"), ("piggy", "PiggyBank_Intro_Full"),
    };

    /// <summary>The explanation: three rows (stars fill the bank, break it from 500, a full bank takes no more), hidden.</summary>
    static PiggyBankShopNS.Intro BuildIntro(Transform parent)
    {
        var go = GameObject.CreateUI("PiggyBankIntro", parent);
        // Fills the dialog's root rather than its body, so the dark background covers the whole
        // dialog.
        go.rectTransform.SetFill();
        var bg = UIBuild.Fill(go.transform, "Background").gameObject.AddComponent<Image>();
        bg.color = new Color(0.04f, 0.03f, 0.12f, 0.62f);
        var size = new Vector2(880, 1000);
        // The name "Window" is what the clips below animate; renaming it here alone would leave
        // them without a target.
        var window = UIBuild.Rect(go.transform, "Window", kCentre, size, Vector2.Zero);
        UIBuild.Image(window, "Shadow", kCentre, size + new Vector2(60, 60), new Vector2(0, -20), new Color(0, 0, 0, 0.45f), UISprites.SoftShadow).raycastTarget = false;
        UIBuild.Image(window, "Rim", kCentre, size, Vector2.Zero, kPink, UISprites.RoundedPanel);
        // 28 smaller than the rim beneath it, which leaves a pink border 14 wide on each side.
        UIBuild.Image(window, "Face", kCentre, size - new Vector2(28, 28), Vector2.Zero, new Color(1f, 0.97f, 0.95f), UISprites.RoundedPanel);
        Outlined(Caption(window, "Title", "PiggyBank_Intro_Title", 62, kTop, new Vector2(780, 110), new Vector2(0, -85), Color.white), 4f).outlineColor = new Color(0.55f, 0.1f, 0.3f, 0.8f);
        for (int i = 0; i < kIntroRows.Length; i++)
        {
            // Rows sit at y -240, -455 and -670 from the top: 190 high with 25 between them. A
            // fourth would land at -885, where the OK button is, so adding one needs a taller
            // window.
            var row = UIBuild.Image(window, "Row" + i, kTop, new Vector2(780, 190), new Vector2(0, -240 - i * 215), Color.white, UISprites.RoundedPanel);
            row.raycastTarget = false;
            var sprite = kIntroRows[i].icon == "coin" ? UISprites.Coin : PanelArt.Get(kIntroRows[i].icon);
            // Both offsets count from the row's left edge: centred there, the icon spans 25 to 165
            // and the text 195 to 765 of the row's 780.
            Picture(row.transform, "Icon", sprite, new Vector2(140, 140), new Vector2(95, 0), new Vector2(0f, 0.5f));
            var text = UIBuild.Label(row.transform, "Text", LanguageManager.GetTr(kIntroRows[i].term), 40, new Vector2(0f, 0.5f), new Vector2(570, 170), new Vector2(480, 0), kBrown, TextAlign.MiddleLeft);
            text.bestFit = true;
            text.raycastTarget = false;
        }
        var ok = UIBuild.GlossyButton(window, "IntroOkButton", LanguageManager.GetTr("OK"), new Vector2(0.5f, 0f), new Vector2(400, 140), new Vector2(0, 100), kGreen, out _, 60f);
        var anim = go.AddComponent<Animation>();
        // Runs on unscaled time, like the panel's bar animation, so a changed time scale does not
        // slow the window down.
        anim.useUnscaledTime = true;
        anim.playAutomatically = false;
        // Opens from 0.6 of full size, overshoots to 1.06 at 0.18 s and settles at 1. X and Y need
        // the same keys, or the window would distort on the way.
        anim.AddClip(new AnimationClip(PiggyBankShopNS.Intro.kShowClip, 0.3f)
            .SetCurve("Window", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 0.6f }, new Keyframe { time = 0.18f, value = 1.06f }, new Keyframe { time = 0.3f, value = 1f }))
            .SetCurve("Window", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 0.6f }, new Keyframe { time = 0.18f, value = 1.06f }, new Keyframe { time = 0.3f, value = 1f })));
        // Starts at 1, where the show clip ends, so closing does not jump.
        anim.AddClip(new AnimationClip(PiggyBankShopNS.Intro.kCloseClip, 0.15f)
            .SetCurve("Window", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 0.15f, 0.6f))
            .SetCurve("Window", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0, 1, 0.15f, 0.6f)));
        var intro = go.AddComponent<PiggyBankShopNS.Intro>();
        intro.m_closeButton = ok;
        intro.m_animation = anim;
        intro.m_backgroundImage = bg;
        // Deactivated only after its fields are set; the panel's DescCo calls Show and then waits
        // on m_isShowing.
        go.SetActive(false);
        return intro;
    }
}
