/*
 * Turns the chosen brush and its settings into edits of one board cell at a time.
 * BubbleBrushManager collects the brushes below it, gives each the editor and one shared
 * BubbleBrushContext, and forwards Paint to the current brush; its setters change that context, so
 * a new choice reaches the brushes at once. The paint, delete, copy and rotation brushes pass the
 * cell on to BubbleEditorScene, while the two colour brushes write the bubble's def themselves and
 * rebuild its view. BubblePropertySystem holds the rules for flipping a property on a bubble.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

public enum BrushName
{
    None = 0,
    Select = 1,
    Paint = 2,
    Delete = 3,
    Copy = 4,
    Rotation = 5,
    PrimaryColor = 6,
    SecondColor = 7,
}

/// <summary>What the brushes share: the definition or property the Paint brush applies and the colour brushes' colour.</summary>
public sealed class BubbleBrushContext
{
    /// <summary>
    /// The manager's setters clear attribModify when they set def and the other way round, so the
    /// last choice decides what the Paint brush does.
    /// </summary>
    public BubbleDef def;
    public BubblePropertyModify attribModify;
    /// <summary>
    /// The colour brushes act on 1 to 9 only; with any other value they leave the cell alone.
    /// </summary>
    public int colorIndex;
}

/// <summary>A property toggle offered by the property bar.</summary>
[Serializable]
public class BubblePropertyModify
{
    public enum PropertyType { None = 0, Wing = 1, FireElf = 2, Timbo = 3, SpiderWeb = 4, Blocker = 5, Clouded = 6, Cuttlefish = 7 }

    public PropertyType propertyType;
}

/// <summary>Applies a brush to one board cell.</summary>
public abstract class BubbleBrush : Behaviour
{
    public BubbleEditorScene m_editor;
    public BubbleBrushContext m_context;
    public BubbleBrushManager m_brushManager;

    public abstract BrushName m_brushName { get; }
    public virtual void OnSelected() { }
    public virtual void OnDeselected() { }
    public virtual void Paint(Vector2Int cell) { }

    /// <summary>
    /// Hands over the same three references that the manager's Setup gives to the brushes it finds;
    /// Paint uses them unchecked, so one of the two must have run first.
    /// </summary>
    public void Init(BubbleEditorScene editor, BubbleBrushManager brushManager)
    {
        m_editor = editor;
        m_brushManager = brushManager;
        m_context = brushManager.m_context;
    }
}

public sealed class BubbleBrushPaint : BubbleBrush
{
    public override BrushName m_brushName => BrushName.Paint;
    public override void Paint(Vector2Int cell)
    {
        if (m_context.def != null) m_editor.CreateBubble(cell, m_context.def);
        else if (m_context.attribModify != null) m_editor.ToggleBubbleProperty(cell, m_context.attribModify);
    }
}

public sealed class BubbleBrushDelete : BubbleBrush
{
    public override BrushName m_brushName => BrushName.Delete;
    public override void Paint(Vector2Int cell) => m_editor.RemoveBubble(cell);
}

public sealed class BubbleBrushCopy : BubbleBrush
{
    public override BrushName m_brushName => BrushName.Copy;
    public override void Paint(Vector2Int cell) => m_editor.PickAtBoard(cell);
}

public sealed class BubbleBrushRotation : BubbleBrush
{
    public override BrushName m_brushName => BrushName.Rotation;
    public override void Paint(Vector2Int cell) => m_editor.RotationBubble(cell);
}

public sealed class BubbleBrushPrimaryColor : BubbleBrush
{
    public override BrushName m_brushName => BrushName.PrimaryColor;
    public override void Paint(Vector2Int cell)
    {
        int c = m_context.colorIndex;
        if (c < 1 || c > 9) return;
        var b = m_editor.m_board.GetBubble(cell);
        if (b == null) return;
        // The colour lands in a different field by kind: a Chameleon takes it as fragileColor.
        // Other kinds return here, unchanged and without a view rebuild.
        switch (b.def.prefabType)
        {
            case BubblePrefab.Type.Color:
            case BubblePrefab.Type.GemCollect: b.def.color = (byte)c; break;
            case BubblePrefab.Type.Chameleon: b.def.fragileColor = (byte)c; break;
            default: return;
        }
        b.view?.Construct();
    }
}

public sealed class BubbleBrushSecondColor : BubbleBrush
{
    public override BrushName m_brushName => BrushName.SecondColor;
    public override void Paint(Vector2Int cell)
    {
        int c = m_context.colorIndex;
        if (c < 1 || c > 9) return;
        var b = m_editor.m_board.GetBubble(cell);
        if (b == null || b.def.prefabType != BubblePrefab.Type.Color) return;
        // Painting the same colour twice takes it off again: with colour 3, a pigment of 0 or 5
        // becomes 3, and a pigment of 3 becomes 0.
        b.def.extraPigment = b.def.extraPigment == c ? (byte)0 : (byte)c;
        b.view?.Construct();
    }
}

/// <summary>Owns the brushes and the shared context, and applies the current brush.</summary>
public sealed class BubbleBrushManager : Behaviour
{
    public readonly List<BubbleBrush> m_bubbleBrushList = new();
    /// <summary>
    /// The brushes hold a reference to this object, so change its fields; if it is replaced, Setup
    /// must run again to hand out the new one.
    /// </summary>
    public BubbleBrushContext m_context = new();
    public BubbleBrush m_currentBrush;
    public BubbleEditorScene m_editor;
    /// <summary>Per-cell log lines ("Paint to …") cost a string each; off unless a developer asks for them.</summary>
    public static bool s_logEachPaint = Environment.GetEnvironmentVariable("TOLVA_EDITOR_LOG") == "1";

    protected override void Start() => Setup();

    public void Setup()
    {
        m_editor ??= GetComponentInParent<BubbleEditorScene>();
        // Both Start and GetBrush can lead here, so the list is emptied and gathered afresh.
        m_bubbleBrushList.Clear();
        GetComponentsInChildren(true, m_bubbleBrushList);
        foreach (var b in m_bubbleBrushList)
        {
            b.m_brushManager = this;
            b.m_editor = m_editor;
            b.m_context = m_context;
        }
    }

    public BrushName GetCurrentBrushName() => m_currentBrush != null ? m_currentBrush.m_brushName : BrushName.None;

    public BubbleBrush GetBrush(BrushName name)
    {
        // A brush may be asked for before Start has run; the empty list then triggers Setup. The
        // first brush with the name wins, and null comes back when none has it.
        if (m_bubbleBrushList.Count == 0) Setup();
        foreach (var b in m_bubbleBrushList) if (b.m_brushName == name) return b;
        return null;
    }

    /// <summary>
    /// The old brush is deselected before the new one is selected, and choosing the current brush
    /// again calls neither. A name without a brush leaves no current brush, after which Paint does
    /// nothing.
    /// </summary>
    public void SetBrush(BrushName name)
    {
        var brush = GetBrush(name);
        if (brush == m_currentBrush) return;
        m_currentBrush?.OnDeselected();
        m_currentBrush = brush;
        brush?.OnSelected();
    }

    /// <summary>
    /// Needs a non-null def, which is built before the Paint brush can place it.
    /// </summary>
    public void SetBubbleDef(BubbleDef def)
    {
        BubbleDefBuilder.Build(def);
        m_context.def = def;
        m_context.attribModify = null;
        Debug.Log("SetContext to bubble: " + def.prefabType);
    }

    public void SetPropertyModify(BubblePropertyModify modify)
    {
        m_context.attribModify = modify;
        m_context.def = null;
    }

    public void SetColor(int colorIndex) => m_context.colorIndex = colorIndex;

    public void Paint(Vector2Int cell)
    {
        if (m_currentBrush == null) return;
        if (s_logEachPaint) Debug.Log($"Paint to {cell} with {m_currentBrush.m_brushName}");
        m_currentBrush.Paint(cell);
    }

    /// <summary>Applies a named brush once, whatever the current one (middle and right clicks).</summary>
    public void PaintWith(BrushName name, Vector2Int cell) => GetBrush(name)?.Paint(cell);
}

/// <summary>Toggles the bubble properties the property bar offers.</summary>
public sealed class BubblePropertySystem : Behaviour
{
    /// <summary>
    /// Anything without a tag of its own maps to Tag.None, which ToggleBubbleProperty takes as
    /// nothing to flip.
    /// </summary>
    public static BubbleTagDef.Tag TagOf(BubblePropertyModify.PropertyType p) => p switch
    {
        BubblePropertyModify.PropertyType.Wing => BubbleTagDef.Tag.Wing,
        BubblePropertyModify.PropertyType.FireElf => BubbleTagDef.Tag.AttachedFireElf,
        BubblePropertyModify.PropertyType.Timbo => BubbleTagDef.Tag.Timbo,
        BubblePropertyModify.PropertyType.SpiderWeb => BubbleTagDef.Tag.SpiderWeb,
        BubblePropertyModify.PropertyType.Blocker => BubbleTagDef.Tag.Blocker,
        BubblePropertyModify.PropertyType.Clouded => BubbleTagDef.Tag.Clouded,
        BubblePropertyModify.PropertyType.Cuttlefish => BubbleTagDef.Tag.Cuttlefish,
        _ => BubbleTagDef.Tag.None,
    };

    /// <summary>Flips the property on the bubble; the blocker cycles none, closed, open. Tags the kind does not allow drop out.</summary>
    public void ToggleBubbleProperty(Bubble bubble, BubblePropertyModify modify)
    {
        if (bubble == null || modify == null) return;
        var def = bubble.def;
        var tag = TagOf(modify.propertyType);
        // The blocker has three states held in a tag and a flag. Without the tag, the first toggle
        // sets both: closed. The second clears only the flag: open. The third finds the tag
        // without the flag and removes the tag: none.
        if (modify.propertyType == BubblePropertyModify.PropertyType.Blocker)
        {
            bool has = def.HasAnyTag(tag);
            if (has && def.blockerCloseState) def.blockerCloseState = false;
            else
            {
                def.blockerCloseState = !has;
                def.tags ^= tag;
            }
        }
        else if (tag != BubbleTagDef.Tag.None) def.tags ^= tag;
        // Build comes after the flip and before the view is constructed, so the view is drawn from
        // the finished def.
        BubbleDefBuilder.Build(def);
        bubble.view?.Construct();
    }
}
