using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Keeps a label in the current language: it shows its term's translation when enabled and again in the same frame
/// as every language change while it is enabled; a hidden label catches up when it is shown.
/// </summary>
public sealed class UITermLabel : Behaviour
{
    public Text m_text;
    public string m_term;
    /// <summary>Optional format with {0} for the translation ("{0}:").</summary>
    public string m_format;

    public static UITermLabel Attach(Text text, string term, string format = null)
    {
        var l = text.gameObject.GetComponent<UITermLabel>() ?? text.gameObject.AddComponent<UITermLabel>();
        l.m_text = text;
        l.m_term = term;
        l.m_format = format;
        l.Refresh();
        return l;
    }

    protected override void OnEnable()
    {
        LanguageManager.s_onCurrentLanguageChangedEvent += Refresh;
        Refresh();
    }

    protected override void OnDisable() => LanguageManager.s_onCurrentLanguageChangedEvent -= Refresh;

    protected override void OnDestroy() => LanguageManager.s_onCurrentLanguageChangedEvent -= Refresh;

    public void SetTerm(string term)
    {
        m_term = term;
        Refresh();
    }

    public void Refresh()
    {
        if (m_text == null || string.IsNullOrEmpty(m_term)) return;
        var tr = LanguageManager.GetTr(m_term);
        var s = string.IsNullOrEmpty(m_format) ? tr : string.Format(m_format, tr);
        if (m_text.text != s) m_text.text = s;
    }
}
