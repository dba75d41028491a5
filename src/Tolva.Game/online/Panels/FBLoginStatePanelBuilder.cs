/*
 * Builds the login dialog as one object tree holding all three states at once and hands the pieces
 * to an FBLoginStatePanel, whose SetUI then decides which are visible. The final SetUI call puts
 * the finished template into its loading state.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The login progress dialog's template: a spinner while the login runs, then a framed result.</summary>
public static class FBLoginStatePanelBuilder
{
    public static GameObject Build(Transform parent)
    {
        var go = Frame(parent, "FBLoginStatePanel", "SignInTitle", new Vector2(820, 760), out var parts, out _);
        var body = parts.body;

        // Hangs from the root and not from the body, because SetUI switches the window off while
        // loading and the spinner has to stay visible.
        var loading = UIBuild.Rect(go.transform, "Loading", kCentre, new Vector2(300, 300), Vector2.Zero);
        var ring = UIBuild.Image(loading, "Spinner", kCentre, new Vector2(180, 180), Vector2.Zero, Color.white, UISprites.Ring);
        ring.raycastTarget = false;
        ring.gameObject.AddComponent<LoadingSpinner>();

        // Success and Fail fill the same body area and would overlap; SetUI keeps at most one of
        // them active.
        var success = UIBuild.Rect(body, "Success", kCentre, body.rect.size, Vector2.Zero);
        Picture(success, "Star", PanelArt.Get("star"), size: new Vector2(190, 190), pos: new Vector2(0, 120));
        Body(success, "Text", LanguageManager.GetTr("LoginSuccessBody"), size: 50, anchor: kCentre, box: new Vector2(700, 110), pos: new Vector2(0, -20));
        var cont = UIBuild.GlossyButton(success, "ContinueButton", LanguageManager.GetTr("Continue"), anchor: new Vector2(0.5f, 0f), size: new Vector2(400, 150), position: new Vector2(0, 90), color: kGreen, text: out _, fontSize: 60f);

        var fail = UIBuild.Rect(body, "Fail", kCentre, body.rect.size, Vector2.Zero);
        Picture(fail, "Heart", PanelArt.Get("heart_broken"), size: new Vector2(170, 170), pos: new Vector2(0, 120));
        Body(fail, "Text", LanguageManager.GetTr("LoginFailBody"), size: 48, anchor: kCentre, box: new Vector2(700, 130), pos: new Vector2(0, -20));
        var reconnect = UIBuild.GlossyButton(fail, "ReconnectButton", LanguageManager.GetTr("Reconnect"), anchor: new Vector2(0.5f, 0f), size: new Vector2(400, 150), position: new Vector2(0, 90), color: kBlue, text: out _, fontSize: 60f);

        var p = go.AddComponent<FBLoginStatePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_loadingObject = loading.gameObject;
        p.m_successObject = success.gameObject;
        p.m_failObject = fail.gameObject;
        // The whole window is the frame object, so one switch hides the title and both results
        // during loading.
        p.m_frameObject = parts.window.gameObject;
        p.m_continueButton = cont;
        p.m_connectToFBButton = reconnect;
        p.m_titleLabel = parts.title;
        // Has to follow the assignments above: SetUI skips null fields, so an earlier call would
        // leave both results showing.
        p.SetUI(FBLoginStatePanel.UIName.Loading);
        return go;
    }
}
