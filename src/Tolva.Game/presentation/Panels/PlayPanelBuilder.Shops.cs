using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The coin and lives shop stand-ins.</summary>
public static partial class PlayPanelBuilder
{
    public static GameObject BuildShopPanel(Transform parent)
    {
        var go = Frame(parent, "ShopPanel", "Shop", new Vector2(820, 880), out var parts, out _);
        var body = parts.body;
        Rays(body, new Vector2(380, 380), new Vector2(0, 150), new Color(1f, 0.85f, 0.4f, 0.7f));
        Picture(body, "Coin1", UISprites.Coin, new Vector2(150, 150), new Vector2(-60, 120));
        Picture(body, "Coin2", UISprites.Coin, new Vector2(150, 150), new Vector2(60, 120));
        Picture(body, "Coin3", UISprites.Coin, new Vector2(170, 170), new Vector2(0, 190));
        Body(body, "Text", LanguageManager.GetTr("ShopNotOpen"), 52, kCentre, new Vector2(700, 170), new Vector2(0, -60));
        var ok = UIBuild.GlossyButton(body, "OkButton", LanguageManager.GetTr("OK"), new Vector2(0.5f, 0f), new Vector2(400, 150), new Vector2(0, 100), kGreen, out _, 72f);
        var p = go.AddComponent<ShopPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_okButton = ok;
        return go;
    }

    public static GameObject BuildLivesShopPanel(Transform parent)
    {
        var go = Frame(parent, "LivesShopPanel", "Lives", new Vector2(820, 980), out var parts, out _);
        var body = parts.body;
        Rays(body, new Vector2(420, 420), new Vector2(0, 170), new Color(1f, 0.75f, 0.75f, 0.6f));
        Picture(body, "Heart", PanelArt.Get("heart"), new Vector2(260, 260), new Vector2(0, 170));
        var count = UIBuild.Label(body, "Count", "5", 110, kCentre, new Vector2(200, 150), new Vector2(0, 175), Color.white);
        count.outline = 6f;
        count.outlineColor = new Color(0.6f, 0.05f, 0.15f, 0.9f);
        var time = Body(body, "Time", "", 54, kCentre, new Vector2(700, 80), new Vector2(0, 10));
        time.color = new Color(0.75f, 0.2f, 0.25f);
        Body(body, "Text", LanguageManager.GetTr("LivesShopNotOpen"), 48, kCentre, new Vector2(700, 150), new Vector2(0, -120));
        var ok = UIBuild.GlossyButton(body, "OkButton", LanguageManager.GetTr("OK"), new Vector2(0.5f, 0f), new Vector2(400, 150), new Vector2(0, 90), kGreen, out _, 72f);
        var p = go.AddComponent<LivesShopPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_okButton = ok;
        p.m_livesCountLabel = count;
        p.m_livesTimeLabel = time;
        return go;
    }
}
