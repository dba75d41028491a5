using Tolva.Engine;

namespace Tolva;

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
