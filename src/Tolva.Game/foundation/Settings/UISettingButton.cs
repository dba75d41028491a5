/*
 * Flips one setting per click and shows its state as one of two sprites. OnClick reads the current
 * state from GameSettings, writes the opposite and redraws; the button keeps no copy of the state.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>A toggle button for one setting; its image shows the on or off sprite.</summary>
public class UISettingButton : Behaviour
{
    public enum SettingType { Sfx = 0, Vibration = 1, Music = 2 }

    public Button m_button;
    public Sprite m_onSprite, m_offSprite;
    public Image m_image;
    public SettingType m_type;

    protected override void Start()
    {
        m_button ??= GetComponent<Button>();
        m_button?.onClick.AddListener(OnClick);
    }

    /// <summary>
    /// Picks up a setting that changed while this object was disabled.
    /// </summary>
    protected override void OnEnable() => Redraw();

    public void OnClick()
    {
        switch (m_type)
        {
            // The current on state is passed as the mute flag, so a sound that is on gets muted.
            case SettingType.Sfx: GameSettings.MuteSfx(GameSettings.IsSfxCfgOn()); break;
            case SettingType.Music: GameSettings.MuteMusic(GameSettings.IsMusicCfgOn()); break;
            default:
                bool wasOn = GameSettings.IsVibrationCfgOn();
                GameSettings.SetVibrationState(!wasOn);
                // Haptic refuses while vibration is off, so it follows the state change, and runs
                // just when switching on.
                if (!wasOn) VibrationDevice.Haptic();
                break;
        }
        Redraw();
    }

    bool IsOn() => m_type == SettingType.Sfx ? GameSettings.IsSfxCfgOn() : m_type == SettingType.Music ? GameSettings.IsMusicCfgOn() : GameSettings.IsVibrationCfgOn();

    public void Redraw()
    {
        var img = m_image ?? (m_button != null ? m_button.targetGraphic as Image : null);
        if (img != null) img.sprite = IsOn() ? m_onSprite : m_offSprite;
    }
}
