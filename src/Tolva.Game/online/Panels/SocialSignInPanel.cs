using Tolva.Backend;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The social service's login page on the desktop: the player types a name and sees the avatar the service
/// will draw from it. Sign-in is offered only for a name the service accepts.
/// </summary>
public sealed class SocialSignInPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, SignIn = 2 }

    public const string kTemplatePath = "Panels/SocialSignInPanel";

    public CompletionCode m_completionCode;
    public InputField m_nameField;
    public Button m_signInButton;
    public Image m_avatarImage;

    Texture2D m_avatarTexture;

    protected override void Awake()
    {
        base.Awake();
        m_signInButton?.onClick.AddListener(OnSignInClick);
        m_nameField?.onValueChanged.AddListener(_ => UpdateState());
    }

    public void Show()
    {
        m_completionCode = CompletionCode.None;
        OpenPanel(false);
        UpdateState();
        m_nameField?.Focus();
    }

    /// <summary>The typed name as the service will keep it.</summary>
    public string GetName() => m_nameField != null ? InputRules.NormaliseName(m_nameField.text ?? "") : "";

    public bool CanSignIn() => InputRules.IsSocialName(m_nameField?.text ?? "");

    void UpdateState()
    {
        bool ok = CanSignIn();
        if (m_signInButton != null && m_signInButton.interactable != ok)
        {
            m_signInButton.interactable = ok;
            // Outside drivers learn where the button is once it can be pressed.
            if (ok && IsOpenOrOpening()) UIAutomationLog.LogButtons(this);
        }
        if (m_avatarImage == null) return;
        m_avatarImage.enabled = ok;
        if (!ok) return;
        var pixels = AvatarPainter.Draw(GetName());
        PictureDecoder.Premultiply(pixels);
        m_avatarTexture = new Texture2D(AvatarPainter.Size, AvatarPainter.Size, pixels);
        m_avatarImage.sprite = PictureDecoder.CreateSprite(m_avatarTexture);
    }

    void OnSignInClick()
    {
        if (m_completionCode != CompletionCode.None || !CanSignIn()) return;
        m_nameField?.EndEdit();
        m_completionCode = CompletionCode.SignIn;
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }
}
