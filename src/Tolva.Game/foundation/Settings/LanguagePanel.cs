using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The language list: one button per language of its template, the current one marked. A choice takes effect after
/// 0.1 s and the panel stays open; the close button ends it. In a debug build it also closes once the developer
/// mode is armed while it is open.
/// </summary>
public class LanguagePanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/LanguagePanel";
    public const float kChoiceDelay = 0.1f;

    /// <summary>The languages offered, each with its name written in itself.</summary>
    public static readonly (string code, string name)[] kLanguages =
    {
        ("en", "English"), ("zh-CN", "简体中文"), ("ja", "日本語"), ("ko", "한국어"), ("ru", "Русский"),
    };

    public CompletionCode m_completionCode;
    public List<LanguageSetButton> m_langSetButtons = new();
    public bool m_isBusy;

    /// <summary>A language's own name; the code itself for one not offered.</summary>
    public static string NameOf(string code)
    {
        foreach (var (c, n) in kLanguages) if (c == code) return n;
        return code ?? "";
    }

    // Hidden until the selection marks are right.
    public override void OnInstantiateFromPrefab()
    {
        m_canvas ??= GetComponent<Canvas>();
        if (m_canvas != null) m_canvas.enabled = false;
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(StartCo());
    }

    IEnumerator StartCo()
    {
        yield return null;
        MarkButtons();
        if (m_canvas != null) m_canvas.enabled = true;
        if (!App.IsDebugVersion()) yield break;
        while (!TolvaRW.s_isGiven) yield return null;
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (!m_isBusy && m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }

    public void OnItemClick(LanguageSetButton button)
    {
        if (m_isBusy || button == null) return;
        StartCoroutine(ChooseCo(button.m_languageCode));
    }

    IEnumerator ChooseCo(string code)
    {
        m_isBusy = true;
        yield return new WaitForSecondsRealtime(kChoiceDelay);
        LanguageManager.SetCurrentLanguageCode(code);
        Debug.Log("Language chosen: " + code);
        MarkButtons();
        m_isBusy = false;
    }

    public void MarkButtons()
    {
        var current = LanguageManager.GetCurrentLanguageCode();
        foreach (var b in m_langSetButtons)
            if (b != null) b.SetSelected(b.m_languageCode == current);
    }
}
