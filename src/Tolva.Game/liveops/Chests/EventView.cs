using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// The event page's list: one row per chest with its progress and a button that opens the chest once it is ready
/// and otherwise plays the level the home page offers. While shown it follows the chests' change events.
/// </summary>
public sealed class EventView : Behaviour
{
    public List<EventView_Item> m_items = new();
    public LevelMapContext m_context;
    public bool m_viewIsRefresh;
    /// <summary>What the last button tap asked for (tests and the log read it).</summary>
    public string m_lastRequest = "";

    public void SetContext(LevelMapContext context) => m_context = context;

    protected override void OnEnable()
    {
        StarChestSystem.s_onStarValueChangedEvent += OnStarValueChanged;
        LevelChestSystem.s_onChestStateChangedEvent += OnChestStateChanged;
    }

    protected override void OnDisable()
    {
        StarChestSystem.s_onStarValueChangedEvent -= OnStarValueChanged;
        LevelChestSystem.s_onChestStateChangedEvent -= OnChestStateChanged;
    }

    protected override void OnDestroy() => OnDisable();

    void OnStarValueChanged() => First<EventView_StarChest>()?.UpdateState();

    void OnChestStateChanged() => First<EventView_LevelChest>()?.UpdateState();

    T First<T>() where T : EventView_Item
    {
        foreach (var item in m_items)
            if (item is T t) return t;
        return null;
    }

    public void RefreshView()
    {
        foreach (var item in m_items)
        {
            item.m_view = this;
            item.UpdateState();
        }
        m_viewIsRefresh = true;
    }

    /// <summary>The rows shown and ready to open; 0 before the first refresh.</summary>
    public int GetCollectableCount()
    {
        if (!m_viewIsRefresh) return 0;
        int n = 0;
        foreach (var item in m_items)
            if (item.gameObject.activeSelf && item.m_state == EventView_Item.State.Collectable) n++;
        return n;
    }

    /// <summary>A row ready to open asks the map to open its chest (the home page's own tap handler).</summary>
    public void Collect(EventView_Item item)
    {
        var map = m_context?.levelMap;
        if (item is EventView_StarChest)
        {
            m_lastRequest = "star chest";
            map?.OpenStarChest();
        }
        else if (item is EventView_LevelChest)
        {
            m_lastRequest = "level chest";
            map?.OpenLevelChest();
        }
        Debug.Log("[event] open " + m_lastRequest);
    }

    /// <summary>A row not yet ready plays the level the home page offers.</summary>
    public void OnGoClick()
    {
        m_lastRequest = "play";
        Debug.Log("[event] play the next level");
        m_context?.levelMap?.PlayLastLevel();
    }
}

/// <summary>The art of one row, set by the page's builder.</summary>
public sealed class EventView_ItemResource
{
    public Sprite m_normalIconSprite;
    public Sprite m_collectableIconSprite;
    public Image m_iconImage;
    public Sprite m_normalBackgroundSprite;
    public Sprite m_collectableBackgroundSprite;
    public Color m_normalBackgroundColor = Color.white;
    public Color m_collectableBackgroundColor = Color.white;
    public Image m_backgroundImage;
    public Text m_descLabel;
    public RectTransform m_progressFill;
    public Text m_progressLabel;
    public Color m_buttonNormalColor = Color.white;
    public Color m_buttonCollectableColor = Color.white;
    public Sprite m_buttonNormalSprite;
    public Sprite m_buttonCollectableSprite;
    public Button m_button;
    public Text m_buttonCollectLabel;
    public Text m_buttonGoLabel;
    public GameObject m_runningStateObject;
    public GameObject m_lockedStateObject;
}

/// <summary>One row of the event page: its state (Normal, Collectable or Locked) picks its look and its button's face.</summary>
public class EventView_Item : Behaviour
{
    public enum State { Normal = 0, Collectable = 1, Locked = 2 }

    public EventView_ItemResource m_res = new();
    public State m_state;
    public EventView m_view;
    bool m_stateShown;
    bool m_bound;

    protected override void Awake() => Bind();

    /// <summary>Binds the row's button to <see cref="OnButtonClick"/>, once.</summary>
    public void Bind()
    {
        if (m_bound || m_res.m_button == null) return;
        m_bound = true;
        m_res.m_button.onClick.AddListener(OnButtonClick);
    }

    public virtual bool IsTimeout() => false;
    public virtual void OnUpdateView() { }
    public virtual void UpdateState() { }
    public virtual void OnButtonClick() { }

    public void SetState(State state)
    {
        if (state != m_state || !m_stateShown)
        {
            m_state = state;
            m_stateShown = true;
            bool locked = state == State.Locked;
            if (!locked)
            {
                bool c = state == State.Collectable;
                var r = m_res;
                if (r.m_backgroundImage != null)
                {
                    r.m_backgroundImage.sprite = c ? r.m_collectableBackgroundSprite : r.m_normalBackgroundSprite;
                    r.m_backgroundImage.color = c ? r.m_collectableBackgroundColor : r.m_normalBackgroundColor;
                }
                if (r.m_iconImage != null) r.m_iconImage.sprite = c ? r.m_collectableIconSprite : r.m_normalIconSprite;
            }
            m_res.m_runningStateObject?.SetActive(!locked);
            m_res.m_lockedStateObject?.SetActive(locked);
        }
        OnUpdateView();
    }

    /// <summary>The button reads Open on a chest ready to open, else Go.</summary>
    protected void SetButtonFace()
    {
        var r = m_res;
        bool c = m_state == State.Collectable;
        if (r.m_button != null && r.m_button.targetGraphic is Image face)
        {
            face.sprite = c ? r.m_buttonCollectableSprite : r.m_buttonNormalSprite;
            face.color = c ? r.m_buttonCollectableColor : r.m_buttonNormalColor;
        }
        r.m_buttonCollectLabel?.gameObject.SetActive(c);
        r.m_buttonGoLabel?.gameObject.SetActive(!c);
    }
}

/// <summary>The star chest's row: its stars out of 20, Open when full, locked until the home page unlocks the chest.</summary>
public sealed class EventView_StarChest : EventView_Item
{
    int m_shownCount = -1;

    public override void UpdateState()
    {
        var sys = StarChestSystem.Instance;
        if (sys == null || !sys.IsUnlock()) SetState(State.Locked);
        else SetState(sys.IsChestFull() ? State.Collectable : State.Normal);
    }

    /// <summary>The fill's right edge for a count: empty up to 2 of 20 (a sliver would not read), else count / 20.</summary>
    public static float FillFor(int count)
    {
        float f = count / (float)StarChestSystem.kStarFullNumber;
        return f <= 0.1f ? 0f : Math.Min(f, 1f);
    }

    public override void OnUpdateView()
    {
        if (m_state == State.Locked) return;
        var sys = StarChestSystem.Instance;
        int full = StarChestSystem.kStarFullNumber;
        int count = sys == null ? 0 : sys.IsChestFull() ? full : sys.GetStars();
        if (m_res.m_progressFill != null)
        {
            var max = m_res.m_progressFill.anchorMax;
            max.X = FillFor(count);
            m_res.m_progressFill.anchorMax = max;
        }
        if (m_res.m_progressLabel != null && count != m_shownCount)
        {
            m_shownCount = count;
            m_res.m_progressLabel.text = count + "/" + full;
        }
        SetButtonFace();
    }

    public override void OnButtonClick()
    {
        if (m_state == State.Locked || m_view == null) return;
        if (StarChestSystem.Instance != null && StarChestSystem.Instance.IsChestFull()) m_view.Collect(this);
        else m_view.OnGoClick();
    }
}

/// <summary>The level chest's row: the level that opens it, Open once reached; hidden while there is no chest.</summary>
public sealed class EventView_LevelChest : EventView_Item
{
    int m_shownTarget = int.MinValue;

    static bool Reached(int target) => target >= 0 && Player.GetPlayerLevel() - 1 >= target;

    public override void UpdateState()
    {
        int target = LevelChestSystem.Instance ? LevelChestSystem.Instance.GetTargetLevelIndex() : -1;
        if (target < 0)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        SetState(Reached(target) ? State.Collectable : State.Normal);
    }

    public override void OnUpdateView()
    {
        if (m_state == State.Locked) return;
        int target = LevelChestSystem.Instance ? LevelChestSystem.Instance.GetTargetLevelIndex() : -1;
        if (m_res.m_descLabel != null && target != m_shownTarget)
        {
            m_shownTarget = target;
            var format = LanguageManager.GetTr("LevelChest_Hint");
            m_res.m_descLabel.text = format.Contains("{0}") ? string.Format(format, target + 1) : format + " " + (target + 1);
        }
        SetButtonFace();
    }

    /// <summary>The language changed: the description is written again.</summary>
    public void Retranslate() => m_shownTarget = int.MinValue;

    public override void OnButtonClick()
    {
        if (m_view == null) return;
        int target = LevelChestSystem.Instance ? LevelChestSystem.Instance.GetTargetLevelIndex() : -1;
        if (Reached(target)) m_view.Collect(this);
        else m_view.OnGoClick();
    }
}
