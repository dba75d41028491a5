using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The two offers' stand-ins.</summary>
public static partial class EndPanelTemplates
{
    // The offers' own content (what they sell) is not built; the stand-in only says so and closes.
    static GameObject BuildOfferStandIn<T>(Transform parent, string name) where T : UIPanel, new()
    {
        var go = UIBuild.Dialog(parent, name, LanguageManager.GetTr("Offer_Title"), new Vector2(860, 700), new Color(0.85f, 0.35f, 0.75f), out var parts);
        Picture(parts.body, "Star", EndPanelArt.Star, size: new Vector2(160, 160), pos: new Vector2(0, -90), anchor: kTop);
        var text = UIBuild.Label(parts.body, "Message", LanguageManager.GetTr("Offer_NotAvailable"), fontSize: 50, anchor: kCentre, size: new Vector2(700, 160), position: new Vector2(0, -40), color: kBrown);
        text.bestFit = true;
        var ok = UIBuild.GlossyButton(parts.body, "OkButton", LanguageManager.GetTr("OK"), anchor: new Vector2(0.5f, 0f), size: new Vector2(380, 140), position: new Vector2(0, 90), color: kGreen, text: out _, fontSize: 64);
        var p = go.AddComponent<T>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_canvas = parts.canvas;
        ok.onClick.AddListener(p.OnCloseClick);
        return go;
    }
}
