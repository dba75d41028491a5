/*
 * Builds the quit warning with two interchangeable bodies inside one frame: one shows a broken
 * heart with a minus badge, the other a heart with an infinity sign. Both are built up front, and
 * only the first starts active. The QuitGamePanel component, added to the root at the end,
 * receives both bodies and the buttons, so switching between the cases needs no rebuilding.
 */
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.BubbleGameNS;

/// <summary>The quit warning: a broken heart, or the unlimited-lives heart.</summary>
public static partial class PlayPanelBuilder
{
    public static GameObject BuildQuitPanel(Transform parent)
    {
        var go = Frame(parent, "QuitGamePanel", "LeaveLevel", new Vector2(860, 980), out var parts, out _);
        var body = parts.body;
        // This box has the same anchor, size and position as UnlimitedBody below, so swapping the
        // two leaves the rest of the layout still. Change their geometry together.
        var normal = UIBuild.Rect(body, "NormalBody", anchor: new Vector2(0.5f, 1f), size: new Vector2(760, 440), position: new Vector2(0, -220));
        Rays(normal, new Vector2(380, 380), new Vector2(0, 80), new Color(1f, 0.75f, 0.75f, 0.6f));
        Picture(normal, "Heart", PanelArt.Get("heart_broken"), size: new Vector2(230, 230), pos: new Vector2(0, 80));
        // The white disc is 124 across and the red one, drawn after it, 108, so (124 - 108) / 2 =
        // 8 units of white remain as a rim. Reversing the order would cover the badge.
        UIBuild.Image(normal, "MinusRim", anchor: kCentre, size: new Vector2(124, 124), position: new Vector2(120, 10), color: Color.white, sprite: UISprites.Disc).raycastTarget = false;
        var badge = UIBuild.Image(normal, "MinusBadge", anchor: kCentre, size: new Vector2(108, 108), position: new Vector2(120, 10), color: new Color(0.86f, 0.16f, 0.26f), sprite: UISprites.Disc);
        badge.raycastTarget = false;
        var minus = UIBuild.Label(badge.transform, "Minus", "-1", fontSize: 64, anchor: kCentre, size: new Vector2(110, 100), position: new Vector2(-2, 2), color: Color.white);
        minus.outline = 3f;
        minus.outlineColor = new Color(0.45f, 0.02f, 0.1f, 0.8f);
        Body(normal, "Text", LanguageManager.GetTr("QuitBody"), size: 50, anchor: new Vector2(0.5f, 0f), box: new Vector2(720, 150), pos: new Vector2(0, 75));

        var unlimited = UIBuild.Rect(body, "UnlimitedBody", anchor: new Vector2(0.5f, 1f), size: new Vector2(760, 440), position: new Vector2(0, -220));
        Rays(unlimited, new Vector2(380, 380), new Vector2(0, 80), new Color(1f, 0.85f, 0.6f, 0.6f));
        Picture(unlimited, "Heart", PanelArt.Get("heart"), size: new Vector2(230, 230), pos: new Vector2(0, 80));
        var inf = Picture(unlimited, "Infinity", PanelArt.Get("infinity"), size: new Vector2(110, 66), pos: new Vector2(0, 80));
        inf.color = Color.white;
        Body(unlimited, "Text", LanguageManager.GetTr("QuitBodyUnlimited"), size: 50, anchor: new Vector2(0.5f, 0f), box: new Vector2(720, 150), pos: new Vector2(0, 75));
        // The inactive start keeps the two texts from being drawn over each other before the panel
        // has chosen a body.
        unlimited.gameObject.SetActive(false);

        var keep = UIBuild.GlossyButton(body, "KeepPlayingButton", LanguageManager.GetTr("KeepPlaying"), anchor: new Vector2(0.5f, 0f), size: new Vector2(330, 150), position: new Vector2(180, 100), color: kGreen, text: out _, fontSize: 60f);
        var ok = UIBuild.GlossyButton(body, "OkButton", LanguageManager.GetTr("Leave"), anchor: new Vector2(0.5f, 0f), size: new Vector2(330, 150), position: new Vector2(-180, 100), color: kRed, text: out _, fontSize: 64f);
        var p = go.AddComponent<QuitGamePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_okButton = ok;
        p.m_keepPlayingButton = keep;
        // Each body is handed over as a whole object, so toggling it takes its rays, picture and
        // text along.
        p.m_normalBody = normal.gameObject;
        p.m_unlimitedLivesBody = unlimited.gameObject;
        return go;
    }
}
