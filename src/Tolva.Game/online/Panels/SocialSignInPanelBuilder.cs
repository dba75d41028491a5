/*
 * Builds the sign-in dialog from top to bottom, with avatar, hint, name field and button, and
 * hands the live controls to a SocialSignInPanel. The panel checks the typed name and from that
 * decides whether the avatar shows and the button can be pressed.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The sign-in dialog's template: the avatar drawn from the name, the name field and the sign-in button.</summary>
public static class SocialSignInPanelBuilder
{
    public static GameObject Build(Transform parent)
    {
        var go = Frame(parent, "SocialSignInPanel", "SignInTitle", new Vector2(860, 1000), out var parts, out _);
        var body = parts.body;
        // At 236 across behind a 210 face, the disc shows as a rim 13 wide.
        UIBuild.Image(body, "AvatarRim", anchor: kTop, size: new Vector2(236, 236), position: new Vector2(0, -130), color: Color.white, sprite: UISprites.Disc).raycastTarget = false;
        var face = UIBuild.Image(body, "Face", anchor: kTop, size: new Vector2(210, 210), position: new Vector2(0, -130), color: Color.white, sprite: LeaderboardArt.Get("face"));
        face.raycastTarget = false;
        // Lies exactly over the face. The panel enables it only for an accepted name, so the plain
        // face shows until then.
        var avatar = UIBuild.Image(body, "Avatar", anchor: kTop, size: new Vector2(210, 210), position: new Vector2(0, -130), color: Color.white);
        avatar.raycastTarget = false;
        avatar.preserveAspect = true;
        Body(body, "Hint", LanguageManager.GetTr("SignInHint"), size: 40, anchor: kTop, box: new Vector2(700, 110), pos: new Vector2(0, -310));

        var fieldBg = UIBuild.Image(body, "NameField", anchor: kTop, size: new Vector2(660, 120), position: new Vector2(0, -440), color: Color.white, sprite: UISprites.Inset);
        var field = fieldBg.gameObject.AddComponent<InputField>();
        field.targetGraphic = fieldBg;
        // Only caps the typing; whether a name is accepted is decided by InputRules in the panel.
        field.characterLimit = 64;
        field.textComponent = UIBuild.Label(fieldBg.transform, "Text", "", 52, kCentre, new Vector2(620, 100), Vector2.Zero, kBrown);
        // Typed markup has to appear as plain characters and not style the field.
        field.textComponent.richText = false;
        // Shrinks a long name to fit the 620 wide box.
        field.textComponent.bestFit = true;
        // The same box as the text, in a fainter colour, so the prompt sits where the name will
        // appear.
        field.placeholder = UIBuild.Label(fieldBg.transform, "Placeholder", LanguageManager.GetTr("SignInName"), 48, kCentre, new Vector2(620, 100), Vector2.Zero, new Color(0.36f, 0.22f, 0.12f, 0.45f));

        var signIn = UIBuild.GlossyButton(body, "SignInButton", LanguageManager.GetTr("SignIn"), anchor: new Vector2(0.5f, 0f), size: new Vector2(420, 150), position: new Vector2(0, 90), color: kBlue, text: out _, fontSize: 60f);

        var p = go.AddComponent<SocialSignInPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        p.m_nameField = field;
        p.m_signInButton = signIn;
        p.m_avatarImage = avatar;
        return go;
    }
}
