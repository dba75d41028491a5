/*
 * Keeps the state behind one booster button: the item that gives its stock, the charge collected
 * so far and the unlock for the current level. Setup ties the button to its item and its click,
 * while enabling and disabling the object attach and detach the item's change event. Changes to
 * the charge or the unlock reach the view through UpdateView, but ResetState leaves the lock and
 * count for a later call to refresh. The view may be missing, and then only the state here
 * changes; unlimited mode is stored in the view alone.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One button of the booster bar: its inventory item, its charge and its lock for the current level.</summary>
public class InventoryBooster : Behaviour
{
    public GameItem m_boosterItem;
    public BoosterButtonView m_boosterView;
    public BubbleGame m_bubbleGame;
    [NonSerialized] public BoosterInfo m_boosterInfo;
    public int m_currentEnergyLevel;
    public bool m_currentLevelIsUnlocked;
    /// <summary>The booster this button stands for; its inventory item is looked up by this name.</summary>
    public GameItemName.Name m_boosterName;
    /// <summary>
    /// True while OnItemChanged is attached to m_boosterItem, so that it is never attached twice.
    /// </summary>
    bool m_listening;

    /// <summary>Takes the session, the booster's description and its item, and wires the click; safe to call again.</summary>
    public void Setup(BubbleGame bubbleGame)
    {
        if (bubbleGame != null) m_bubbleGame = bubbleGame;
        m_boosterInfo ??= BoosterBar.GetBoosterInfo(m_boosterName);
        // The player's inventory can be loaded after the scene was built, so the item is looked up again each time.
        var inventory = Player.GetInventory();
        var item = inventory != null ? inventory.GetItem(m_boosterName) : null;
        if (item == null && m_boosterItem == null)
        {
            Debug.LogError("Booster bar: no inventory item for " + m_boosterName + "; the button shows an empty stock");
            item = new GameItem { itemName = m_boosterName };
        }
        if (item != null && item != m_boosterItem)
        {
            // Has to come before the field changes, because Listen works on whatever m_boosterItem
            // holds; the old item would otherwise keep calling this button. A disabled button
            // waits for OnEnable to listen again.
            Listen(false);
            m_boosterItem = item;
            if (isActiveAndEnabled) Listen(true);
        }
        if (m_boosterView != null && m_boosterView.m_button != null)
        {
            // Removing first leaves a single listener when Setup runs again; with two, one tap
            // would call OnClick twice.
            m_boosterView.m_button.onClick.RemoveListener(OnClick);
            m_boosterView.m_button.onClick.AddListener(OnClick);
        }
    }

    protected override void Start() => Setup(m_bubbleGame != null ? m_bubbleGame : BubbleGame.Instance);
    protected override void OnEnable() => Listen(true);
    protected override void OnDisable() => Listen(false);

    void Listen(bool on)
    {
        // Without an item the flag stays false, so an OnEnable that comes before Setup is made up
        // for by Setup itself.
        if (m_boosterItem == null || on == m_listening) return;
        m_listening = on;
        if (on) m_boosterItem.m_onItemChangedEvent += OnItemChanged;
        else m_boosterItem.m_onItemChangedEvent -= OnItemChanged;
    }

    void OnItemChanged(GameItem item)
    {
        // A change skipped on a locked button is not lost, since UpdateView reads the stock afresh
        // once the button is unlocked.
        if (m_boosterView == null || IsLocked()) return;
        m_boosterView.SetCount(item.value);
        m_boosterView.UpdateView();
    }

    void OnClick()
    {
        if (m_bubbleGame != null) m_bubbleGame.OnBoosterClick(this);
    }

    /// <summary>
    /// Zero means the booster cannot be charged: IsEnergyFull is then false and the methods that
    /// raise the charge return at once.
    /// </summary>
    public int EnergyFullLevel => m_boosterInfo != null ? m_boosterInfo.energyFullLevel : 0;
    public int Stock => m_boosterItem != null ? m_boosterItem.value : 0;

    public bool IsEnergyFull() => EnergyFullLevel > 0 && m_currentEnergyLevel == EnergyFullLevel;

    /// <summary>
    /// The cast avoids integer division: 5 of 20 gives 0.25 and not 0.
    /// </summary>
    float EnergyFraction() => EnergyFullLevel > 0 ? Mathf.Clamp01(m_currentEnergyLevel / (float)EnergyFullLevel) : 0f;

    public void IncreaseEnergyLevel()
    {
        // Stopping at the full level matters because IsEnergyFull tests for equality, and a charge
        // beyond it would no longer count as full.
        if (EnergyFullLevel <= 0 || m_currentEnergyLevel >= EnergyFullLevel) return;
        m_currentEnergyLevel++;
        if (m_boosterView != null) m_boosterView.SetEnergyLevel(EnergyFraction(), true);
        UpdateView();
    }

    public void SetEnergyLevelFull()
    {
        if (EnergyFullLevel <= 0 || m_currentEnergyLevel >= EnergyFullLevel) return;
        m_currentEnergyLevel = EnergyFullLevel;
        if (m_boosterView != null) m_boosterView.SetEnergyLevel(1f, true);
        UpdateView();
    }

    public void ConsumeEnergy()
    {
        m_currentEnergyLevel = 0;
        if (m_boosterView != null) m_boosterView.SetEnergyLevel(0f, true);
        UpdateView();
    }

    public void ResetState()
    {
        m_currentEnergyLevel = 0;
        m_currentLevelIsUnlocked = false;
        if (m_boosterView == null) return;
        m_boosterView.SetEnergyLevel(0f, false);
        m_boosterView.SetUnlimitedMode(false);
        m_boosterView.ShowEnergyFullEffect(false);
    }

    public void SetUnlimitedMode()
    {
        if (m_boosterView != null) m_boosterView.SetUnlimitedMode(true);
        UpdateView();
    }

    public bool IsUnlimitedMode() => m_boosterView != null && m_boosterView.m_unlimitedMode;

    public bool IsLocked() => m_boosterView != null && m_boosterView.IsLocked();

    /// <summary>Locked on a main-group level whose number is at most the unlock level, unless unlocked for this level.</summary>
    public bool IsLockedForLevel(LevelName levelName)
    {
        if (m_currentLevelIsUnlocked || m_boosterInfo == null) return false;
        // The index counts from zero. With an unlockLevel of 5, index 4 is level 5 and still
        // locked, while index 5 is level 6 and open.
        return levelName.IsValid && levelName.IsMainGroup && levelName.index + 1 <= m_boosterInfo.unlockLevel;
    }

    public void UpdateView()
    {
        if (m_boosterView == null) return;
        var levelName = m_bubbleGame != null ? m_bubbleGame.m_gameContext.levelName : LevelName.InvalidLevelName;
        // Without a session the invalid level name is used, which never locks the button.
        bool unlocked = !IsLockedForLevel(levelName);
        m_boosterView.SetLockState(unlocked);
        m_boosterView.ShowEnergyFullEffect(unlocked && IsEnergyFull());
        if (unlocked) m_boosterView.SetCount(Stock);
        m_boosterView.UpdateView();
    }

    public void UnLockCurrentLevel()
    {
        m_currentLevelIsUnlocked = true;
        UpdateView();
    }

    public Vector3 GetCollectTargetPoint()
    {
        if (m_boosterView != null && m_boosterView.m_dropTargetTransform != null) return m_boosterView.m_dropTargetTransform.position;
        return transform.position;
    }
}
