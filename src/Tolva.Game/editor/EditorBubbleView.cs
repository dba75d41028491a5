using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>A bubble on the editor's board, drawn with sprites only.</summary>
public abstract class EditorBubbleView : Behaviour
{
    public Transform m_transform;
    public BubbleDef m_def;
    public Bubble m_onBoardBubble;
    /// <summary>The overlays a view of its kind can show.</summary>
    [Flags] public enum Covers { None = 0, Web = 1, Cloud = 2, Wing = 4, Timbo = 8, Blocker = 16 }

    /// <summary>
    /// Which covers this kind has. Each is made the first time it shows: most bubbles show none, and every child a
    /// view carries is walked each time it is placed, moved or put away (a full board has two thousand views).
    /// </summary>
    public Covers m_covers;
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
        ShowCover(ref m_wingRenderer, Covers.Wing, m_def.HasAnyTag(BubbleTagDef.Tag.Wing));
        ShowCover(ref m_timboRenderer, Covers.Timbo, m_def.HasAnyTag(BubbleTagDef.Tag.Timbo));
        if (ShowCover(ref m_blockerRenderer, Covers.Blocker, m_def.HasAnyTag(BubbleTagDef.Tag.Blocker)))
            m_blockerRenderer.sprite = Res.GetBlockerSprite(m_def.blockerCloseState);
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

    /// <summary>Shows or hides one of the kind's covers, making it when it first shows; true when it shows.</summary>
    bool ShowCover(ref SpriteRenderer r, Covers which, bool on)
    {
        if (r == null)
        {
            if (!on || (m_covers & which) == 0) return false;
            r = EditorBubbleTemplates.MakeCover(m_transform, which);
        }
        Show(r, on);
        return on;
    }

    /// <summary>Shows or hides a part of the view, made by make when it first shows; true when it shows.</summary>
    protected bool ShowPart(ref SpriteRenderer r, Func<Transform, SpriteRenderer> make, bool on)
    {
        if (r == null)
        {
            if (!on) return false;
            r = make(m_transform);
        }
        Show(r, on);
        return on;
    }

    protected void Web() => ShowCover(ref m_spiderWebRenderer, Covers.Web, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
    protected void Cloud() => ShowCover(ref m_cloudRenderer, Covers.Cloud, m_def.HasAnyTag(BubbleTagDef.Tag.Clouded));
}
