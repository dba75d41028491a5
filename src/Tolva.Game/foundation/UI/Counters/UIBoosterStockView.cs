using Tolva.Engine;

namespace Tolva;

/// <summary>The player's booster counts, one label per booster, and their sum.</summary>
public sealed class UIBoosterStockView : Behaviour
{
    public Text[] m_labels = new Text[0];
    public GameItem[] m_boosterItems = new GameItem[0];
    public RectTransform m_dropTargetTransform;
    public bool m_autoUpdate = true;
    public Text m_sumLabel;
    public int[] m_lastValues;
    /// <summary>Which booster each label shows, for looking the items up once the inventory exists.</summary>
    public GameItemName.Name[] m_boosterNames = new GameItemName.Name[0];
    /// <summary>Each booster's own icon, where that booster's rewards land; optional.</summary>
    public RectTransform[] m_boosterTargets = new RectTransform[0];

    /// <summary>Where a booster's rewards land: its own icon when it has one, else the whole view's target.</summary>
    public RectTransform GetDropTarget(GameItemName.Name name)
    {
        for (int i = 0; i < m_boosterNames.Length && i < m_boosterTargets.Length; i++)
            if (m_boosterNames[i] == name && m_boosterTargets[i] != null) return m_boosterTargets[i];
        return m_dropTargetTransform;
    }

    protected override void Start()
    {
        m_lastValues = new int[m_labels.Length];
        for (int i = 0; i < m_lastValues.Length; i++) m_lastValues[i] = -1;
        UpdateView();
    }

    protected override void Update()
    {
        if (m_autoUpdate) UpdateView();
    }

    public void UpdateView()
    {
        if (m_lastValues == null || m_lastValues.Length != m_labels.Length) Start();
        if (m_boosterItems.Length < m_labels.Length) Array.Resize(ref m_boosterItems, m_labels.Length);
        bool changed = false;
        int sum = 0;
        for (int i = 0; i < m_labels.Length; i++)
        {
            var item = m_boosterItems[i] ??= CounterItems.Find(i < m_boosterNames.Length ? m_boosterNames[i] : GameItemName.Name.None);
            int v = item != null ? item.value : 0;
            sum += v;
            if (v == m_lastValues[i]) continue;
            m_lastValues[i] = v;
            if (m_labels[i] != null) m_labels[i].text = IntToStringStatic.GetString(v);
            changed = true;
        }
        if (changed && m_sumLabel != null) m_sumLabel.text = IntToStringStatic.GetString(sum);
    }
}
