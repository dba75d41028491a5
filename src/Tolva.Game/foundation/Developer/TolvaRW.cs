using System.Collections;
using System.Text;
using Tolva.Backend;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The touch area that arms the hidden developer mode: five quick taps, then the access code typed into the field
/// beside it. A two-finger hold of 8 s lets a later rating click ask for the code as well; the mode is never armed
/// without the code, except by five taps in a debug version. Neither flag is stored.
/// </summary>
public sealed class TolvaRW : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public const int kClicksToAsk = 5;
    public const float kClickWindow = 1f;
    public const float kHoldSeconds = 8f;
    public const float kFieldDelay = 0.5f;

    public bool m_isDown;
    public static bool s_shouldGive;
    public static bool s_isGiven;
    /// <summary>A rating click after the hold asked for the code; the next area shown offers its field.</summary>
    public static bool s_codeRequested;
    public float m_pressedTime;
    public InputField m_inputField;
    public int m_clickCount;
    public float m_resetClickTime;

    bool m_fieldOpen;

    static TolvaRW() => ResetRegistry.Register(typeof(TolvaRW), () => { s_shouldGive = false; s_isGiven = false; s_codeRequested = false; });

    /// <summary>The rating dialog's rate click with 4 stars or more, after the hold: asks for the code.</summary>
    public static void Give()
    {
        if (s_isGiven || !s_shouldGive) return;
        s_codeRequested = true;
        Debug.Log("TolvaRW, code asked");
    }

    /// <summary>SHA-256 of the text's UTF-8 bytes, two lowercase hexadecimal digits a byte.</summary>
    public static string EncodeStr(string text)
    {
        var bytes = Sha256.HashUtf8(text);
        var sb = new StringBuilder(64);
        foreach (var b in bytes) sb.Append(b.ToString("x2"));
        return sb.ToString();
    }

    protected override void Awake()
    {
        if (m_inputField != null) m_inputField.gameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        m_isDown = false;
        m_pressedTime = 0f;
    }

    protected override void Start() => StartCoroutine(StartCo());

    public void OnPointerClick(PointerEventData e)
    {
        if (s_shouldGive || s_isGiven) return;
        m_clickCount++;
        m_resetClickTime = kClickWindow;
    }

    public void OnPointerDown(PointerEventData e) => m_isDown = true;
    public void OnPointerUp(PointerEventData e) => m_isDown = false;

    protected override void LateUpdate()
    {
        if (s_isGiven) return;
        if (s_codeRequested && !m_fieldOpen) OpenField();
        if (s_shouldGive) return;
        if (m_resetClickTime > 0f)
        {
            m_resetClickTime -= Time.deltaTime;
            if (m_resetClickTime <= 0f) m_clickCount = 0;
        }
        if (m_isDown && Input.touchCount > 1)
        {
            m_pressedTime += Time.unscaledDeltaTime;
            if (m_pressedTime >= kHoldSeconds)
            {
                s_shouldGive = true;
                Debug.Log("TolvaRW, should give");
            }
        }
        else m_pressedTime = 0f;
    }

    IEnumerator StartCo()
    {
        while (m_clickCount < kClicksToAsk && !s_codeRequested) yield return null;
        if (s_isGiven) yield break;
        if (!s_codeRequested && App.IsDebugVersion())
        {
            s_shouldGive = s_isGiven = true;
            Debug.Log("TolvaRW, given in a debug version");
            yield break;
        }
        if (!s_codeRequested) yield return new WaitForSeconds(kFieldDelay);
        if (!m_fieldOpen) OpenField();
    }

    void OpenField()
    {
        m_fieldOpen = true;
        if (m_inputField == null) return;
        m_inputField.SetTextWithoutNotify("");
        m_inputField.gameObject.SetActive(true);
        StartCoroutine(FocusCo());
    }

    IEnumerator FocusCo()
    {
        yield return null;
        if (m_inputField == null || !m_inputField.gameObject.activeInHierarchy) yield break;
        m_inputField.onEndEdit.AddListener(OnSubmit);
        m_inputField.Focus();
    }

    /// <summary>A typed code: the right one arms the mode; any other hides the field with no second try.</summary>
    public void OnSubmit(string code)
    {
        if (m_inputField != null)
        {
            m_inputField.onEndEdit.RemoveListener(OnSubmit);
            m_inputField.gameObject.SetActive(false);
        }
        s_codeRequested = false;
        // Only a new request opens the field again; the taps' routine has ended.
        m_fieldOpen = false;
        if (DeveloperAccess.Matches(code))
        {
            s_shouldGive = s_isGiven = true;
            Debug.Log("Ok");
        }
        else Debug.Log("TolvaRW, code refused");
    }
}
