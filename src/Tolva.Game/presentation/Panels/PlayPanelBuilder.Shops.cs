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
        Picture(body, "Coin1", UISprites.Coin, size: new Vector2(150, 150), pos: new Vector2(-60, 120));
        Picture(body, "Coin2", UISprites.Coin, size: new Vector2(150, 150), pos: new Vector2(60, 120));
        Picture(body, "Coin3", UISprites.Coin, size: new Vector2(170, 170), pos: new Vector2(0, 190));
        Body(body, "Text", LanguageManager.GetTr("ShopNotOpen"), size: 52, anchor: kCentre, box: new Vector2(700, 170), pos: new Vector2(0, -60));
        var ok = UIBuild.GlossyButton(body, "OkButton", LanguageManager.GetTr("OK"), anchor: new Vector2(0.5f, 0f), size: new Vector2(400, 150), position: new Vector2(0, 100), color: kGreen, text: out _, fontSize: 72f);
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
        Picture(body, "Heart", PanelArt.Get("heart"), size: new Vector2(260, 260), pos: new Vector2(0, 170));
        var count = UIBuild.Label(body, "Count", "5", fontSize: 110, anchor: kCentre, size: new Vector2(200, 150), position: new Vector2(0, 175), color: Color.white);
        count.outline = 6f;
        count.outlineColor = new Color(0.6f, 0.05f, 0.15f, 0.9f);
        var time = Body(body, "Time", "", size: 54, anchor: kCentre, box: new Vector2(700, 80), pos: new Vector2(0, 10));
        time.color = new Color(0.75f, 0.2f, 0.25f);
        Body(body, "Text", LanguageManager.GetTr("LivesShopNotOpen"), size: 48, anchor: kCentre, box: new Vector2(700, 150), pos: new Vector2(0, -120));
        var ok = UIBuild.GlossyButton(body, "OkButton", LanguageManager.GetTr("OK"), anchor: new Vector2(0.5f, 0f), size: new Vector2(400, 150), position: new Vector2(0, 90), color: kGreen, text: out _, fontSize: 72f);
        var p = go.AddComponent<LivesShopPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_okButton = ok;
        p.m_livesCountLabel = count;
        p.m_livesTimeLabel = time;
        return go;
    }
}
