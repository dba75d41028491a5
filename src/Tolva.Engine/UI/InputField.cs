using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// A one-line text field: a click focuses it, typed characters go in as its content type allows, Backspace removes
/// the last one, Return or a click elsewhere ends the edit. One field has the focus at a time.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    public enum ContentType { Standard = 0, IntegerNumber = 1, Alphanumeric = 2 }

    static InputField s_focused;

    public Text textComponent;
    /// <summary>Shown while the field is empty and not being edited.</summary>
    public Text placeholder;
    public ContentType contentType;
    public int characterLimit = 32;
    public Color caretColor = new(0.2f, 0.2f, 0.3f, 1f);
    public readonly UIEvent<string> onValueChanged = new();
    public readonly UIEvent<string> onEndEdit = new();

    string m_text = "";
    int m_focusFrame = -1;

    static InputField() => ResetRegistry.Register(typeof(InputField), () => s_focused = null);

    public static InputField focused => s_focused != null && s_focused ? s_focused : null;

    public bool isFocused => ReferenceEquals(s_focused, this);

    public string text
    {
        get => m_text;
        set
        {
            var v = Filter(value ?? "");
            if (v == m_text) { Refresh(); return; }
            m_text = v;
            Refresh();
            onValueChanged.Invoke(m_text);
        }
    }

    /// <summary>Sets the content without raising onValueChanged.</summary>
    public void SetTextWithoutNotify(string value)
    {
        m_text = Filter(value ?? "");
        Refresh();
    }

    /// <summary>The content as a decimal integer; false when it is not one.</summary>
    public bool TryGetInt(out int value) =>
        int.TryParse(m_text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out value);

    string Filter(string s)
    {
        var sb = new System.Text.StringBuilder(s.Length);
        foreach (var c in s)
            if (sb.Length < characterLimit && Accepts(c, sb.Length)) sb.Append(c);
        return sb.ToString();
    }

    bool Accepts(char c, int at) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-',
        _ => !char.IsControl(c),
    };

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        Focus();
    }

    public void Focus()
    {
        if (isFocused) return;
        focused?.EndEdit();
        s_focused = this;
        m_focusFrame = Time.frameCount;
        Refresh();
    }

    public void EndEdit()
    {
        if (!isFocused) return;
        s_focused = null;
        Refresh();
        onEndEdit.Invoke(m_text);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (isFocused) EndEdit();
    }

    protected override void Update()
    {
        if (!isFocused) return;
        // A press anywhere but on the field ends the edit; the press that focused it does not.
        if (Input.GetMouseButtonDown(0) && Time.frameCount != m_focusFrame)
        {
            var es = EventSystem.current;
            var hit = es?.RaycastTop(Input.mousePosition);
            if (hit == null || (hit != gameObject && !hit.transform.IsChildOf(transform))) { EndEdit(); return; }
        }
        var typed = Input.inputString;
        if (!string.IsNullOrEmpty(typed)) Type(typed);
        if (Input.GetKeyDown(KeyCode.Return)) EndEdit();
        else if ((Time.frameCount & 31) == 0) Refresh();
    }

    /// <summary>Types characters as a keyboard would: '\b' removes the last one, '\n' ends the edit.</summary>
    public void Type(string chars)
    {
        var sb = new System.Text.StringBuilder(m_text);
        bool end = false;
        foreach (var c in chars)
        {
            if (c == '\b') { if (sb.Length > 0) sb.Length--; }
            else if (c == '\n' || c == '\r') { end = true; break; }
            else if (sb.Length < characterLimit && Accepts(c, sb.Length)) sb.Append(c);
        }
        var v = sb.ToString();
        if (v != m_text)
        {
            m_text = v;
            onValueChanged.Invoke(m_text);
        }
        Refresh();
        if (end) EndEdit();
    }

    void Refresh()
    {
        if (textComponent != null)
        {
            bool caret = isFocused && ((Time.frameCount >> 5) & 1) == 0;
            textComponent.text = caret ? m_text + "|" : m_text;
        }
        if (placeholder != null) placeholder.enabled = m_text.Length == 0 && !isFocused;
    }
}

/// <summary>
/// A drop-down list: a click opens the option list under (or above) the caption, a click on an option selects it
/// and closes the list; a click elsewhere closes it unchanged.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public Text captionText;
    /// <summary>Built by the owner: a rectangle whose children are made one per option by <see cref="itemFactory"/>.</summary>
    public RectTransform template;
    /// <summary>Makes one option row under the list; returns the row's button and label.</summary>
    public Func<Transform, int, (Button button, Text label)> itemFactory;
    public readonly List<string> options = new();
    public readonly UIEvent<int> onValueChanged = new();

    int m_value;
    int m_openFrame = -1;
    readonly List<GameObject> m_rows = new();

    public int value
    {
        get => m_value;
        set
        {
            int v = options.Count == 0 ? 0 : Math.Clamp(value, 0, options.Count - 1);
            if (v == m_value) { RefreshShownValue(); return; }
            m_value = v;
            RefreshShownValue();
            onValueChanged.Invoke(m_value);
        }
    }

    public bool IsExpanded => template != null && template.gameObject.activeSelf;

    public void SetValueWithoutNotify(int v)
    {
        m_value = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        m_value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> names)
    {
        options.AddRange(names);
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (captionText != null) captionText.text = m_value < options.Count ? options[m_value] : "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (template == null || itemFactory == null || options.Count == 0) return;
        foreach (var r in m_rows) if (r) GameObject.Destroy(r);
        m_rows.Clear();
        for (int i = 0; i < options.Count; i++)
        {
            int index = i;
            var (button, label) = itemFactory(template, i);
            if (label != null) label.text = options[i];
            button.onClick.AddListener(() => { value = index; Hide(); });
            m_rows.Add(button.gameObject);
        }
        template.gameObject.SetActive(true);
        m_openFrame = Time.frameCount;
    }

    public void Hide()
    {
        if (template != null) template.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!IsExpanded || Time.frameCount == m_openFrame || !Input.GetMouseButtonUp(0)) return;
        // A release outside the caption and the list closes it; the option's own click runs first.
        var hit = EventSystem.current?.RaycastTop(Input.mousePosition);
        if (hit == null || (!hit.transform.IsChildOf(transform) && !hit.transform.IsChildOf(template))) Hide();
    }
}
