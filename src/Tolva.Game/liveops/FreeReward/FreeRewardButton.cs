/*
 * Turns one slot state into the button's look: SetState decides whether it can be clicked and
 * which of its child objects show. FreeRewardItem calls it when a slot's state changes and writes
 * the label texts itself.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>A free-reward slot's button: clickable only while the slot is free; shows the count, the tick or the countdown.</summary>
public sealed class FreeRewardButton : Behaviour
{
    public Button m_button;
    public GameObject m_collectedMark;
    public GameObject m_cdObject;
    public Text m_cdLabel;
    public Text m_freeCountLabel;
    public GameObject m_normalLook;
    public GameObject m_disabledLook;

    public void SetState(FreeRewardItem.State state)
    {
        if (m_button != null) m_button.interactable = state == FreeRewardItem.State.Free;
        // Only Disable swaps the normal look away; the tick and the countdown appear on top of it,
        // with the label hidden.
        Shown(m_disabledLook, state == FreeRewardItem.State.Disable);
        Shown(m_normalLook, state != FreeRewardItem.State.Disable);
        if (m_freeCountLabel != null) m_freeCountLabel.gameObject.SetActive(state is FreeRewardItem.State.Disable or FreeRewardItem.State.Free);
        Shown(m_collectedMark, state == FreeRewardItem.State.Collected);
        Shown(m_cdObject, state == FreeRewardItem.State.Cd);
    }

    static void Shown(GameObject go, bool shown)
    {
        // A part left unset is skipped, and one already in the wanted state is not touched.
        if (go != null && go.activeSelf != shown) go.SetActive(shown);
    }
}
