using Tolva.Engine;

namespace Tolva;

/// <summary>Makes the button on its object sound: "UIOpen" for a button that opens, "UIClose" for one that closes, else "UIClick".</summary>
public sealed class UIButtonSound : Behaviour
{
    public enum ButtonType { Open = 0, Close = 1, Click = 2 }

    public ButtonType m_buttonType = ButtonType.Click;
    bool m_bound;

    protected override void Start() => Bind();

    /// <summary>Adds the click listener once (also callable before the object first starts).</summary>
    public void Bind()
    {
        if (m_bound) return;
        var button = GetComponent<Button>();
        if (button == null) return;
        m_bound = true;
        button.onClick.AddListener(OnClick);
    }

    void OnClick()
    {
        switch (m_buttonType)
        {
            case ButtonType.Open: AudioManager.PlayOpenSound(); break;
            case ButtonType.Close: AudioManager.PlayCloseSound(); break;
            default: AudioManager.PlayClickSound(); break;
        }
    }

    /// <summary>
    /// Gives every button under a root that has no sound of its own one: "UIClose" for the given close button (or a
    /// button named as one), "UIClick" for the rest. Dialogs and screens built in code call it once they are built.
    /// </summary>
    public static void EnsureOnAll(Transform root, Button closeButton = null)
    {
        if (root == null) return;
        var buttons = root.GetComponentsInChildren<Button>(true);
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b.GetComponent<UIButtonSound>() != null || b.GetComponent<ButtonClickSound>() != null) continue;
            bool close = b == closeButton || b.gameObject.name.Contains("Close", StringComparison.Ordinal);
            AddTo(b, close ? ButtonType.Close : ButtonType.Click).Bind();
        }
    }

    /// <summary>Gives a button its sound (kept when it already has one).</summary>
    public static UIButtonSound AddTo(Button button, ButtonType type = ButtonType.Click)
    {
        if (button == null) return null;
        var s = button.GetComponent<UIButtonSound>() ?? button.gameObject.AddComponent<UIButtonSound>();
        s.m_buttonType = type;
        return s;
    }
}
