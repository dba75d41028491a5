using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>A bubble on the editor's board, drawn with sprites only.</summary>
public abstract class EditorBubbleView : Behaviour
{
    public Transform m_transform;
    public BubbleDef m_def;
    public Bubble m_onBoardBubble;
    public SpriteRenderer m_wingRenderer, m_timboRenderer, m_blockerRenderer;
    public SpriteRenderer m_spiderWebRenderer, m_cloudRenderer;

    public abstract BubblePrefab.Type Kind { get; }

    protected static EditorResource Res => EditorResource.Instance;

    /// <summary>Builds the look from the definition (or the current one when none is given).</summary>
    public void Construct(BubbleDef def = null)
    {
        var before = m_def;
        if (def != null) m_def = def;
        m_def ??= new BubbleDef();
        m_def.prefabType = Kind;
        if (!ReferenceEquals(m_def, before)) BubbleDefBuilder.Build(m_def);
        OnConstruct();
        Show(m_wingRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Wing));
        Show(m_timboRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Timbo));
        if (m_blockerRenderer != null)
        {
            bool blocked = m_def.HasAnyTag(BubbleTagDef.Tag.Blocker);
            Show(m_blockerRenderer, blocked);
            if (blocked) m_blockerRenderer.sprite = Res.GetBlockerSprite(m_def.blockerCloseState);
        }
        OnConstructCompleted();
    }

    protected virtual void OnConstruct() { }
    protected virtual void OnConstructCompleted() { }

    public void OnAttachToOnBoard(Bubble bubble) => m_onBoardBubble = bubble;
    public void OnDetachFromBoard() => m_onBoardBubble = null;

    protected static void Show(SpriteRenderer r, bool on)
    {
        if (r != null && r.gameObject.activeSelf != on) r.gameObject.SetActive(on);
    }

    protected void Web() => Show(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
    protected void Cloud() => Show(m_cloudRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Clouded));
}
