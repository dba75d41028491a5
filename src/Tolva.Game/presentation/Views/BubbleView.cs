using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The view of one bubble. It stamps its own kind into the record it shows, normalises a record that is new to it,
/// and redraws from the record's colour, state bytes and tags.
/// </summary>
public class BubbleView : Behaviour
{
    public static float kScale = 1f;
    public static float kDefaultScale = 1f;
    public static float kRelativeScale = 1f;

    public BubbleDef m_def;
    public OnBoardBubble m_onBoardBubble;
    public Transform m_transform;
    public int m_blockerViewOrder;
    public int m_cuttleFishInkViewOrder = 11;

    static BubbleView() => ResetRegistry.Register(typeof(BubbleView), () => { kScale = kDefaultScale = kRelativeScale = 1f; });

    public virtual BubblePrefab.Type m_prefabType => BubblePrefab.Type.None;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = transform;
    }

    /// <summary>Shows <paramref name="def"/>, or with none the current record (a fresh one when there is none).</summary>
    public void Construct(BubbleDef def = null)
    {
        if (m_transform == null) m_transform = transform;
        var before = m_def;
        if (def != null) m_def = def;
        else if (m_def == null) m_def = new BubbleDef();
        m_def.prefabType = m_prefabType;
        if (!ReferenceEquals(before, m_def))
        {
            try { BubbleDefBuilder.Build(m_def); }
            catch (Exception e) { Debug.LogError("Bubble view " + m_prefabType + " could not normalise its record: " + e.Message); }
        }
        OnConstruct();
        OnConstructCompleted();
    }

    protected virtual void OnConstruct() { }
    protected virtual void OnConstructCompleted() { }

    public void AttachToOnBoardBubble(OnBoardBubble bubble) => m_onBoardBubble = bubble;

    /// <summary>Detaches from the board; subclasses also undo what their controllers changed.</summary>
    public virtual void ResetState()
    {
        if (m_onBoardBubble != null)
        {
            if (m_onBoardBubble.bubbleView == this) m_onBoardBubble.bubbleView = null;
            m_onBoardBubble = null;
        }
    }

    /// <summary>The blocker layer's order; 0 or less stands for 16.</summary>
    public int GetBlockerViewOrder() => m_blockerViewOrder > 0 ? m_blockerViewOrder : 16;

    protected static void ShowWhen(SpriteRenderer r, bool show)
    {
        if (r != null && r.gameObject.activeSelf != show) r.gameObject.SetActive(show);
    }

    protected static void ShowWhen(GameObject go, bool show)
    {
        if (go != null && go.activeSelf != show) go.SetActive(show);
    }

    protected void ShowWeb(SpriteRenderer web) => ShowWhen(web, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
    protected void ShowCloud(SpriteRenderer cloud) => ShowWhen(cloud, m_def.HasAnyTag(BubbleTagDef.Tag.Clouded));
}
