/*
 * Arranges the active RectTransform children of an object in a row, a column or a grid by
 * rewriting their anchors, size and position. A group with no outer group drives the work from
 * LateUpdate: it compares a fingerprint with the last one and, on a difference, calls Rebuild,
 * which lets a ContentSizeFitter resize the group, runs SetLayout, then descends into nested
 * groups. That order matters because each step reads the rectangle set by the one before. Sizes
 * flow the other way: GetPreferredSize asks the children through GetChildSizes, which recurses
 * into nested groups. Both passes refill the shared m_children list.
 */
using System.Numerics;

namespace Tolva.Engine;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public struct RectOffset
{
    public float left, right, top, bottom;
    public RectOffset(float left, float right, float top, float bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }
    public float horizontal => left + right;
    public float vertical => top + bottom;
}

/// <summary>Sizes a layout group uses for this child instead of its current rectangle; negative means not set.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>
    /// While this component is enabled, the child is left out by CollectChildren and keeps its own
    /// placement; a layout group on the same object then lays itself out.
    /// </summary>
    public bool ignoreLayout;
    /// <summary>
    /// Zero counts as a set value for the minimum and preferred sizes. For the flexible sizes, zero
    /// and negative both mean no share of the spare space.
    /// </summary>
    public float minWidth = -1, minHeight = -1;
    public float preferredWidth = -1, preferredHeight = -1;
    public float flexibleWidth = -1, flexibleHeight = -1;
}

/// <summary>
/// Base of the layout groups: places the active children of its object. A group lays itself out in the late
/// update when something it reads has changed (children, their sizes, its own size); a group inside another
/// group is laid out by the outer one, after the outer one has sized it.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding;
    public TextAlign childAlignment = TextAlign.UpperLeft;

    /// <summary>
    /// Fingerprint taken after the last rebuild. NaN marks the layout as stale, because no ordinary
    /// number equals it.
    /// </summary>
    float m_signature = float.NaN;
    /// <summary>
    /// Refilled by CollectChildren when measuring and when placing. Rebuild walks it after
    /// SetLayout to reach nested groups, so SetLayout must leave in it the children it placed.
    /// </summary>
    protected readonly List<RectTransform> m_children = new();

    public RectTransform rectTransform => transform as RectTransform;

    /// <summary>Forces a layout at the next late update.</summary>
    public void SetDirty() => m_signature = float.NaN;

    protected override void OnEnable() => SetDirty();

    protected override void LateUpdate()
    {
        // The outer group's Rebuild calls a nested group once it has a size; running here as well
        // would lay it out twice.
        if (ParentGroup() != null) return;
        float sig = Signature();
        if (sig.Equals(m_signature)) return;
        Rebuild();
        // Taken again because Rebuild changes the group's size and the children's sizeDelta, which
        // the fingerprint reads. Storing sig instead would trigger another rebuild next frame.
        m_signature = Signature();
    }

    /// <summary>
    /// Looks only at the direct parent. If the group there is disabled, or this object is ignored
    /// by layouts, the result is null and this group runs on its own.
    /// </summary>
    LayoutGroup ParentGroup()
    {
        var p = transform.parent;
        if (p == null) return null;
        var g = p.gameObject.GetComponent<LayoutGroup>();
        return g != null && g.isActiveAndEnabled && !Ignored(transform as RectTransform) ? g : null;
    }

    /// <summary>Lays out this group and every group inside it now.</summary>
    public void Rebuild()
    {
        var fitter = GetComponent<ContentSizeFitter>();
        // In a nested group this runs after the outer group has sized it, so on the fitted axes
        // the fitter's size is the one that stays.
        if (fitter != null && fitter.enabled) fitter.Fit(this);
        SetLayout();
        for (int i = 0; i < m_children.Count; i++)
        {
            var g = m_children[i].gameObject.GetComponent<LayoutGroup>();
            if (g != null && g.isActiveAndEnabled) g.Rebuild();
        }
    }

    // A cheap fingerprint of what the layout reads; no allocation.
    float Signature()
    {
        // Padding, spacing, alignment and LayoutElement values are not part of the sum, so code
        // that changes only those has to call SetDirty on the outermost group.
        var rt = rectTransform;
        if (rt == null) return 0;
        var s = rt.rect.size;
        // Unequal weights tell the sides apart: 100 by 50 gives 131 + 358.5 = 489.5, while 50 by
        // 100 gives 65.5 + 717 = 782.5.
        float h = s.X * 1.31f + s.Y * 7.17f;
        for (int i = 0; i < transform.childCount; i++)
        {
            var c = transform.GetChild(i);
            // Weights that grow with the index make the sum depend on which children are active:
            // the first adds 3.7, the second 7.4.
            h = h * 1.0001f + (c.gameObject.activeSelf ? 3.7f * (i + 1) : 0f);
            if (c is RectTransform cr && c.gameObject.activeSelf)
            {
                h += cr.sizeDelta.X * 0.013f * (i + 2) + cr.sizeDelta.Y * 0.029f * (i + 3);
                // A nested group adds its own fingerprint, so a change deep inside reaches the
                // outermost group, which does the comparing.
                var g = c.gameObject.GetComponent<LayoutGroup>();
                if (g != null) h += g.Signature() * 0.5f;
            }
        }
        return h;
    }

    /// <summary>
    /// Keeps sibling order, which is also the order of placement.
    /// </summary>
    protected void CollectChildren()
    {
        m_children.Clear();
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i) is RectTransform c && c.gameObject.activeSelf && !Ignored(c)) m_children.Add(c);
    }

    /// <summary>
    /// Null counts as ignored, which ParentGroup relies on when its cast to RectTransform fails. A
    /// disabled LayoutElement has no effect.
    /// </summary>
    static bool Ignored(RectTransform c)
    {
        if (c == null) return true;
        var le = c.gameObject.GetComponent<LayoutElement>();
        return le != null && le.enabled && le.ignoreLayout;
    }

    /// <summary>Places the children inside the group's current rectangle.</summary>
    public abstract void SetLayout();

    /// <summary>The size the group wants for its children (padding included), per axis.</summary>
    public abstract Vector2 GetPreferredSize();

    /// <summary>
    /// Without an override, FitMode.MinSize fits to the same size as FitMode.PreferredSize.
    /// </summary>
    public virtual Vector2 GetMinSize() => GetPreferredSize();

    /// <summary>A child's min, preferred and flexible size along an axis (0 = x, 1 = y).</summary>
    public static void GetChildSizes(RectTransform c, int axis, bool controlSize, out float min, out float pref, out float flex)
    {
        // Used only when controlSize is off: min and pref are then both the present size, and of
        // the LayoutElement only the flexible value still counts.
        float current = axis == 0 ? c.rect.width : c.rect.height;
        var g = c.gameObject.GetComponent<LayoutGroup>();
        var le = c.gameObject.GetComponent<LayoutElement>();
        if (le != null && !le.enabled) le = null;
        if (controlSize)
        {
            // What a child wants: its layout element, else its own group's size, else an image's sprite size. Never
            // its current size, which the layout itself set last time.
            float natural = 0f;
            if (g != null && g.isActiveAndEnabled) natural = axis == 0 ? g.GetPreferredSize().X : g.GetPreferredSize().Y;
            else if (c.gameObject.GetComponent<Image>() is { sprite: not null } img && img.type == ImageType.Simple)
                natural = axis == 0 ? img.sprite.rect.width : img.sprite.rect.height;
            float lmin = le == null ? -1 : axis == 0 ? le.minWidth : le.minHeight;
            float lpref = le == null ? -1 : axis == 0 ? le.preferredWidth : le.preferredHeight;
            // An unset minimum is 0 for an ordinary child, but the natural size for one with a
            // layout group, so its content is not squeezed. The minimum beats a smaller preferred
            // size: minWidth 50 with preferredWidth 30 gives 50 for both.
            min = lmin >= 0 ? lmin : (g != null ? natural : 0f);
            pref = MathF.Max(min, lpref >= 0 ? lpref : natural);
        }
        else min = pref = current;
        float lflex = le == null ? -1 : axis == 0 ? le.flexibleWidth : le.flexibleHeight;
        flex = lflex > 0 ? lflex : 0f;
    }

    /// <summary>Sets a child's rectangle from the parent's top-left corner: x right, y down.</summary>
    protected static void PlaceChild(RectTransform c, float x, float y, float w, float h)
    {
        var topLeft = new Vector2(0, 1);
        // Each setter repositions the child and the rectangles below it, so values that have not
        // changed are not written. With both anchors on one point, sizeDelta is the full size.
        if (c.anchorMin != topLeft) c.anchorMin = topLeft;
        if (c.anchorMax != topLeft) c.anchorMax = topLeft;
        var size = new Vector2(w, h);
        if (c.sizeDelta != size) c.sizeDelta = size;
        // The anchored position is that of the pivot, with y pointing up, hence the negation: x
        // 10, y 20, size 100 by 40 and a centred pivot give (60, -40).
        var pos = new Vector2(x + c.pivot.X * w, -y - (1 - c.pivot.Y) * h);
        if (c.anchoredPosition != pos) c.anchoredPosition = pos;
    }

    /// <summary>Where the alignment puts content along an axis: 0 start (left/top), 0.5 middle, 1 end.</summary>
    protected float AlignmentOnAxis(int axis)
    {
        // Reads the enum as row * 3 + column: value 5 is row 1, column 2, which gives 1 along x
        // and 0.5 along y.
        int row = (int)childAlignment / 3, col = (int)childAlignment % 3;
        return (axis == 0 ? col : row) * 0.5f;
    }
}

/// <summary>Children in a row (horizontal) or a column (vertical).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    /// <summary>
    /// When off, the child keeps its current width and is only positioned.
    /// </summary>
    public bool childControlWidth = true;
    public bool childControlHeight = true;
    /// <summary>
    /// Along the main axis this gives each child a flexible share of at least 1. Across it, a child
    /// whose size is controlled fills the group.
    /// </summary>
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    /// <summary>
    /// 0 for x or 1 for y; the cross axis is computed as 1 - MainAxis, so no other value works.
    /// </summary>
    protected abstract int MainAxis { get; }

    bool Control(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    bool Expand(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;
    float Pad(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    /// <summary>
    /// Adds the preferred sizes along the main axis and takes the largest across it. A row of
    /// children 40 and 60 wide, with spacing 10 and padding 5 on each side, wants 40 + 60 + 10 + 10
    /// = 120. Without children only the padding remains.
    /// </summary>
    public override Vector2 GetPreferredSize()
    {
        CollectChildren();
        var r = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            float total = 0;
            for (int i = 0; i < m_children.Count; i++)
            {
                GetChildSizes(m_children[i], axis, Control(axis), out _, out float pref, out _);
                total = axis == MainAxis ? total + pref : MathF.Max(total, pref);
            }
            if (axis == MainAxis && m_children.Count > 1) total += spacing * (m_children.Count - 1);
            total += Pad(axis);
            if (axis == 0) r.X = total; else r.Y = total;
        }
        return r;
    }

    public override void SetLayout()
    {
        CollectChildren();
        var rt = rectTransform;
        if (rt == null) return;
        int n = m_children.Count;
        if (n == 0) return;
        var size = rt.rect.size;
        int main = MainAxis, cross = 1 - main;
        float avail = (main == 0 ? size.X : size.Y) - Pad(main);
        float crossAvail = (cross == 0 ? size.X : size.Y) - Pad(cross);

        float totalMin = 0, totalPref = 0, totalFlex = 0;
        // Up to 64 children the work arrays live on the stack; larger groups use the heap, which
        // keeps stack use bounded.
        Span<float> mins = n <= 64 ? stackalloc float[n] : new float[n];
        Span<float> prefs = n <= 64 ? stackalloc float[n] : new float[n];
        Span<float> flexes = n <= 64 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            GetChildSizes(m_children[i], main, Control(main), out mins[i], out prefs[i], out float flex);
            if (Expand(main)) flex = MathF.Max(flex, 1f);
            flexes[i] = flex;
            totalMin += mins[i]; totalPref += prefs[i]; totalFlex += flex;
        }
        float spaceTotal = spacing * (n - 1);
        float free = avail - spaceTotal;
        float t = 1f, extra = 0f;
        // Too little room shrinks the children from preferred towards minimum size by one common
        // factor. With minimums 20 and 20, preferred 60 and 100 and 100 free, t is (100 - 40) /
        // (160 - 40) = 0.5 and the slots are 40 and 60. Below the total minimum t stays 0 and the
        // children overflow.
        if (free < totalPref) t = totalPref > totalMin ? Mathf.Clamp01((free - totalMin) / (totalPref - totalMin)) : 1f;
        else if (totalFlex > 0) extra = free - totalPref;
        float used = 0;
        Span<float> slots = n <= 64 ? stackalloc float[n] : new float[n];
        for (int i = 0; i < n; i++)
        {
            // Spare room is shared by flexible weight: preferred 50 and 50, weights 1 and 3 and
            // 200 free leave an extra of 100, so the slots are 75 and 125.
            slots[i] = Mathf.Lerp(mins[i], prefs[i], t) + (totalFlex > 0 ? extra * flexes[i] / totalFlex : 0f);
            used += slots[i];
        }
        used += spaceTotal;
        // Room is left over only when no child is flexible. The lower bound of 0 makes an
        // overflowing row start at the padding instead of before it.
        float pos = (main == 0 ? padding.left : padding.top) + MathF.Max(0, avail - used) * AlignmentOnAxis(main);
        float crossStart = cross == 0 ? padding.left : padding.top;
        for (int k = 0; k < n; k++)
        {
            // Only the order of positions is reversed; each child keeps the slot computed for its
            // own index.
            int i = reverseArrangement ? n - 1 - k : k;
            var c = m_children[i];
            float slot = slots[i];
            float mainSize = Control(main) ? slot : (main == 0 ? c.rect.width : c.rect.height);
            // A child that keeps its own size is aligned inside its slot. A controlled child fills
            // the slot, so its offset is 0.
            float mainPos = pos + (slot - mainSize) * AlignmentOnAxis(main);
            GetChildSizes(c, cross, Control(cross), out float cmin, out float cpref, out float cflex);
            // Without expansion the preferred size is held between the minimum and the available
            // room: with 80 available, a preferred 120 becomes 80, but a minimum of 100 makes it
            // 100. Using the larger of the two as upper bound keeps the clamp range valid.
            float crossSize = Control(cross)
                ? (Expand(cross) || cflex > 0 ? MathF.Max(cmin, crossAvail) : Mathf.Clamp(cpref, cmin, MathF.Max(cmin, crossAvail)))
                : (cross == 0 ? c.rect.width : c.rect.height);
            // Not clamped: a size of 100 in 80 of room, aligned to the middle, starts 10 before
            // the padded area and ends 10 after it.
            float crossPos = crossStart + (crossAvail - crossSize) * AlignmentOnAxis(cross);
            if (main == 0) PlaceChild(c, mainPos, crossPos, mainSize, crossSize);
            else PlaceChild(c, crossPos, mainPos, crossSize, mainSize);
            pos += slot + spacing;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>Children in cells of one size, filled row by row (or column by column) from a corner.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public enum Corner { UpperLeft = 0, UpperRight = 1, LowerLeft = 2, LowerRight = 3 }
    public enum Axis { Horizontal = 0, Vertical = 1 }
    public enum Constraint { Flexible = 0, FixedColumnCount = 1, FixedRowCount = 2 }

    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Corner startCorner;
    public Axis startAxis;
    public Constraint constraint;
    /// <summary>
    /// Used only with a fixed constraint; values below 1 count as 1.
    /// </summary>
    public int constraintCount = 2;

    /// <summary>Columns and rows for n children in the current width (flexible) or by the constraint.</summary>
    public void GetGrid(int n, out int columns, out int rows)
    {
        int cc = Math.Max(1, constraintCount);
        // Has to come before the clamps below, because Math.Clamp throws when its upper bound,
        // here n, is less than 1.
        if (n == 0) { columns = rows = 0; return; }
        switch (constraint)
        {
            case Constraint.FixedColumnCount:
                // Rounds up: 7 children in 3 columns need (7 + 2) / 3 = 3 rows. With only 2
                // children the grid shrinks to 2 columns.
                columns = Math.Min(cc, n); rows = (n + cc - 1) / cc; return;
            case Constraint.FixedRowCount:
                rows = Math.Min(cc, n); columns = (n + cc - 1) / cc; return;
        }
        var rt = rectTransform;
        if (startAxis == Axis.Horizontal)
        {
            float w = (rt != null ? rt.rect.width : 0) - padding.horizontal;
            // A row of k cells has k - 1 gaps, so one spacing is added before dividing: width 320,
            // cells of 100 and spacing 10 give 330 / 110 = 3. The small constant keeps rounding
            // from turning an exact fit into 2, and the lower bound on the divisor prevents
            // division by zero.
            columns = Math.Clamp((int)MathF.Floor((w + spacing.X + 1e-3f) / MathF.Max(1e-3f, cellSize.X + spacing.X)), 1, n);
            rows = (n + columns - 1) / columns;
        }
        else
        {
            float h = (rt != null ? rt.rect.height : 0) - padding.vertical;
            rows = Math.Clamp((int)MathF.Floor((h + spacing.Y + 1e-3f) / MathF.Max(1e-3f, cellSize.Y + spacing.Y)), 1, n);
            columns = (n + rows - 1) / rows;
        }
    }

    /// <summary>
    /// With the flexible constraint the result depends on the group's current width or height,
    /// through GetGrid.
    /// </summary>
    public override Vector2 GetPreferredSize()
    {
        CollectChildren();
        GetGrid(m_children.Count, out int cols, out int rows);
        return new Vector2(
            padding.horizontal + cols * cellSize.X + Math.Max(0, cols - 1) * spacing.X,
            padding.vertical + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
    }

    public override void SetLayout()
    {
        CollectChildren();
        var rt = rectTransform;
        int n = m_children.Count;
        if (rt == null || n == 0) return;
        GetGrid(n, out int cols, out int rows);
        var size = rt.rect.size;
        float blockW = cols * cellSize.X + (cols - 1) * spacing.X;
        float blockH = rows * cellSize.Y + (rows - 1) * spacing.Y;
        // Aligns the block of cells as a whole; a last row that is not full gets no alignment of
        // its own.
        float x0 = padding.left + (size.X - padding.horizontal - blockW) * AlignmentOnAxis(0);
        float y0 = padding.top + (size.Y - padding.vertical - blockH) * AlignmentOnAxis(1);
        bool fromRight = startCorner == Corner.UpperRight || startCorner == Corner.LowerRight;
        bool fromBottom = startCorner == Corner.LowerLeft || startCorner == Corner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            int col, row;
            // With 3 columns, child 4 lands in column 1 of row 1. Filled vertically with 2 rows,
            // it lands in row 0 of column 2.
            if (startAxis == Axis.Horizontal) { col = i % cols; row = i / cols; }
            else { row = i % rows; col = i / rows; }
            // Mirrors the index once the fill order is known: with 3 columns, column 0 becomes 2,
            // so a partly filled row begins at the right.
            if (fromRight) col = cols - 1 - col;
            if (fromBottom) row = rows - 1 - row;
            // The children's own sizes and LayoutElement sizes are not read; the cell size
            // replaces them.
            PlaceChild(m_children[i], x0 + col * (cellSize.X + spacing.X), y0 + row * (cellSize.Y + spacing.Y), cellSize.X, cellSize.Y);
        }
    }
}

/// <summary>Sizes its rectangle to the preferred size of the layout group on the same object (a scroll list's content).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    public FitMode horizontalFit;
    public FitMode verticalFit = FitMode.PreferredSize;

    internal void Fit(LayoutGroup g)
    {
        var rt = g.rectTransform;
        if (rt == null) return;
        // Width goes first because the height of a flexible grid depends on how many columns fit;
        // the size is measured again below for that reason.
        if (horizontalFit != FitMode.Unconstrained)
        {
            var s = horizontalFit == FitMode.MinSize ? g.GetMinSize() : g.GetPreferredSize();
            // Ignoring differences up to 0.001 avoids re-applying the rectangle and those below it
            // for mere rounding.
            if (MathF.Abs(rt.rect.width - s.X) > 1e-3f) rt.SetSizeWithCurrentAnchors(0, s.X);
        }
        if (verticalFit != FitMode.Unconstrained)
        {
            var s = verticalFit == FitMode.MinSize ? g.GetMinSize() : g.GetPreferredSize();
            if (MathF.Abs(rt.rect.height - s.Y) > 1e-3f) rt.SetSizeWithCurrentAnchors(1, s.Y);
        }
    }
}
