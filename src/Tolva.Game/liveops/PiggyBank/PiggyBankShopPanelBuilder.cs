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
        var pig = Picture(body, "Piggy", PanelArt.Get("piggy"), new Vector2(330, 270), new Vector2(0, 250));
        var levelBadge = UIBuild.Image(body, "Level", kCentre, new Vector2(120, 120), new Vector2(190, 350), kBlue, UISprites.Disc);
        levelBadge.raycastTarget = false;
        var level = UIBuild.Label(levelBadge.transform, "Value", "1", 60, kCentre, new Vector2(100, 90), Vector2.Zero, Color.white);
        level.outline = 3f;
        var coinRow = UIBuild.Image(body, "Coins", kCentre, new Vector2(360, 110), new Vector2(0, 40), new Color(1f, 0.95f, 0.8f), UISprites.RoundedPanel);
        coinRow.raycastTarget = false;
        Picture(coinRow.transform, "Coin", UISprites.Coin, new Vector2(80, 80), new Vector2(-110, 0));
        var coins = UIBuild.Label(coinRow.transform, "Value", "0", 64, kCentre, new Vector2(220, 90), new Vector2(40, 0), kBrown);
        coins.bestFit = true;

        var bar = UIBuild.Image(body, "Bar", kCentre, new Vector2(720, 70), new Vector2(0, -90), new Color(0.55f, 0.4f, 0.3f), UISprites.RoundedPanel);
        bar.raycastTarget = false;
        var fill = UIBuild.Fill(bar.transform, "Fill");
        fill.SetFill(new Vector2(6, 6), new Vector2(-6, -6));
        fill.anchorMax = new Vector2(0, 1);
        var fillImg = fill.gameObject.AddComponent<Image>();
        fillImg.sprite = UISprites.RoundedPanel;
        fillImg.color = new Color(1f, 0.78f, 0.2f);
        fillImg.raycastTarget = false;
        var sep = UIBuild.Rect(bar.transform, "Separator", kCentre, new Vector2(8, 0), Vector2.Zero);
        sep.sizeDelta = new Vector2(8, 0);
        var sepImg = sep.gameObject.AddComponent<Image>();
        sepImg.color = Color.white;
        var l1 = UIBuild.Label(body, "TakeTarget", "500", 42, kCentre, new Vector2(200, 60), new Vector2(-80, -150), kBrown);
        var l2 = UIBuild.Label(body, "FullTarget", "800", 42, kCentre, new Vector2(200, 60), new Vector2(300, -150), kBrown);
        Caption(body, "Hint", "PiggyBank_Hint", 36, kCentre, new Vector2(760, 80), new Vector2(0, -225), kBrown);
        var buy = UIBuild.GlossyButton(body, "BuyButton", LanguageManager.GetTr("Continue"), new Vector2(0.5f, 0f), new Vector2(440, 150), new Vector2(0, 90), kGreen, out var buyLabel, 64f);

        var p = go.AddComponent<PiggyBankShopPanel>();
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
}
