using Tolva.Engine;

namespace Tolva;

/// <summary>Plays one clip on the manager's source pool, never again before 70 % of it was heard.</summary>
public sealed class AudioClipPlayer : Behaviour
{
    public AudioClip m_clip;
    public float m_lastTimePlay;
    public float m_audioPlayInterval;
    public float m_playIntervalPercentage = 0.7f;

    protected override void OnEnable()
    {
        m_lastTimePlay = 0f;
        m_audioPlayInterval = m_clip != null ? m_clip.length * m_playIntervalPercentage : 0f;
    }

    /// <summary>True when the clip was started.</summary>
    public bool Play()
    {
        if (m_clip == null) return false;
        float now = Time.unscaledTime;
        // The first play is never held back, whenever it comes.
        if (m_lastTimePlay > 0f && now - m_lastTimePlay <= m_audioPlayInterval) return false;
        m_lastTimePlay = now > 0f ? now : float.Epsilon;
        var player = AudioManager.instanceExists ? AudioManager.Instance.m_audioSourcePlayer : null;
        if (player != null) player.PlayClip(m_clip);
        return true;
    }
}

/// <summary>Makes the button on its object play the manager's button click.</summary>
public sealed class ButtonClickSound : Behaviour
{
    public Button m_button;

    protected override void Start()
    {
        m_button ??= GetComponent<Button>();
        if (m_button != null) m_button.onClick.AddListener(OnClick);
    }

    static void OnClick()
    {
        if (AudioManager.instanceExists) AudioManager.Instance.PlayButton();
    }
}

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
