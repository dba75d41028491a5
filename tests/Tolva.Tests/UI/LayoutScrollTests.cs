/*
 * Tests the layout groups and ScrollRect by comparing positions worked out by hand. The layout
 * tests build a group of known size, add children, call Rebuild (or run frames where the automatic
 * update is meant) and measure from the group's top-left corner. The scroll tests share one
 * vertical scroll view made in the constructor, call its pointer handlers directly in the order an
 * event system would, and run frames between the moves so that speed, coasting and spring-back
 * have time to act.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.UI;

public class LayoutGroupTests : UIFixture
{
    RectTransform Root(Vector2 size)
    {
        var go = GameObject.CreateUI("Group", MakeCanvas().transform);
        go.rectTransform.Place(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        return go.rectTransform;
    }

    /// <summary>
    /// A negative weight adds no LayoutElement, so the child has only its own size to offer the
    /// group.
    /// </summary>
    static RectTransform Child(RectTransform parent, Vector2 size, float flexible = -1)
    {
        var go = GameObject.CreateUI("Child", parent);
        go.rectTransform.sizeDelta = size;
        if (flexible >= 0) go.AddComponent<LayoutElement>().flexibleWidth = flexible;
        return go.rectTransform;
    }

    // x of the left edge and y of the top edge, from the group's top-left corner (y down).
    static Vector2 TopLeft(RectTransform c)
    {
        // Local positions run from the parent's pivot with y up, so both edges are shifted by the
        // parent's rect. With centred pivots, a 100x50 child at (-140, 55) in a 400x200 group
        // gives x = -140 - 50 + 200 = 10 and y = 100 - (55 + 25) = 20.
        var pr = ((RectTransform)c.parent).rect;
        var r = c.rect;
        var lp = c.localPosition;
        return new Vector2(lp.X + r.xMin - pr.xMin, pr.yMax - (lp.Y + r.yMax));
    }

    /// <summary>
    /// Padding leaves 380 of the 400, and two children with their gap take 210, so 170 is spare.
    /// Centring starts at 10 + 85 = 95 and right alignment at 10 + 170 = 180. Expansion makes two
    /// slots of (380 - 10) / 2 = 185, the second starting at 10 + 185 + 10 = 205.
    /// </summary>
    [Theory]
    // alignment, control width, force expand, then expected x and width of each of two 100-wide children in 400
    [InlineData(TextAlign.UpperLeft, false, false, 10, 100, 120, 100)]
    [InlineData(TextAlign.UpperCenter, false, false, 95, 100, 205, 100)]
    [InlineData(TextAlign.UpperRight, false, false, 180, 100, 290, 100)]
    [InlineData(TextAlign.UpperLeft, true, true, 10, 185, 205, 185)]
    // Expanded slots, children kept at their size and aligned at the slot's start.
    [InlineData(TextAlign.UpperLeft, false, true, 10, 100, 205, 100)]
    public void A_row_places_children_by_alignment_control_and_expansion(TextAlign align, bool control, bool expand, float x0, float w0, float x1, float w1)
    {
        var root = Root(new Vector2(400, 200));
        var g = root.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.padding = new RectOffset(10, 10, 20, 20);
        g.spacing = 10;
        g.childAlignment = align;
        g.childControlWidth = control;
        g.childControlHeight = false;
        g.childForceExpandWidth = expand;
        g.childForceExpandHeight = false;
        var a = Child(root, new Vector2(100, 50));
        var b = Child(root, new Vector2(100, 50));
        g.Rebuild();
        Assert.Equal(new Vector2(x0, 20), TopLeft(a));
        Assert.Equal(new Vector2(x1, 20), TopLeft(b));
        Assert.Equal(w0, a.rect.width, 3);
        Assert.Equal(w1, b.rect.width, 3);
    }

    /// <summary>
    /// Of the 500 height, two preferred heights of 100 and one gap of 20 leave 280, which all goes
    /// to b as the only child with a weight: 100 + 280 = 380, starting at 120. The hidden and the
    /// ignored child take neither height nor a gap.
    /// </summary>
    [Fact]
    public void A_column_shares_spare_room_by_flexible_weight_and_skips_inactive_and_ignored_children()
    {
        var root = Root(new Vector2(200, 500));
        var g = root.gameObject.AddComponent<VerticalLayoutGroup>();
        g.spacing = 20;
        g.childForceExpandHeight = false;
        var a = Child(root, new Vector2(50, 100));
        a.gameObject.AddComponent<LayoutElement>().preferredHeight = 100;
        var hidden = Child(root, new Vector2(50, 100));
        hidden.gameObject.SetActive(false);
        var ignored = Child(root, new Vector2(50, 100));
        ignored.gameObject.AddComponent<LayoutElement>().ignoreLayout = true;
        var b = Child(root, new Vector2(50, 100));
        var le = b.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = 100;
        le.flexibleHeight = 1;
        for (int pass = 0; pass < 2; pass++)
        {
            // A second pass gives the same result: sizes set by the layout are not read back as wishes.
            g.Rebuild();
            Assert.Equal(new Vector2(0, 0), TopLeft(a));
            Assert.Equal(100, a.rect.height, 3);
            Assert.Equal(new Vector2(0, 120), TopLeft(b));
            Assert.Equal(380, b.rect.height, 3);
            Assert.Equal(200, b.rect.width, 3);
        }
        Assert.Equal(new Vector2(50, 100), ignored.rect.size);
        // The height is 100 + 20 + 100. The width is 0 because no child states a preferred width,
        // and the 50 in sizeDelta does not count as one here.
        Assert.Equal(new Vector2(0, 220), g.GetPreferredSize());
    }

    /// <summary>
    /// The preferred widths need 400 and the minimums 200, so a room of 300 lies halfway between
    /// them and each child gets 100 + 0.5 * 100 = 150.
    /// </summary>
    [Fact]
    public void Rows_squeeze_between_minimum_and_preferred_when_short_of_room()
    {
        var root = Root(new Vector2(300, 100));
        var g = root.gameObject.AddComponent<HorizontalLayoutGroup>();
        g.childForceExpandWidth = false;
        var a = Child(root, new Vector2(10, 10));
        var le = a.gameObject.AddComponent<LayoutElement>();
        le.minWidth = 100; le.preferredWidth = 200;
        var b = Child(root, new Vector2(10, 10));
        var le2 = b.gameObject.AddComponent<LayoutElement>();
        le2.minWidth = 100; le2.preferredWidth = 200;
        g.Rebuild();
        Assert.Equal(150, a.rect.width, 3);
        Assert.Equal(150, b.rect.width, 3);
    }

    /// <summary>
    /// A flexible grid fits three columns in 350, as 3 * 100 + 2 * 10 = 320 while a fourth would
    /// need 430. Five cells then need two rows; with two fixed columns they need three rows, and
    /// with three fixed rows two columns.
    /// </summary>
    [Theory]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 3, 2)]
    [InlineData(GridLayoutGroup.Constraint.FixedColumnCount, 2, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, 2, 3)]
    [InlineData(GridLayoutGroup.Constraint.FixedRowCount, 3, GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, 2, 3)]
    [InlineData(GridLayoutGroup.Constraint.Flexible, 0, GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Horizontal, 3, 2)]
    public void A_grid_fills_cells_from_its_corner(GridLayoutGroup.Constraint constraint, int count, GridLayoutGroup.Corner corner, GridLayoutGroup.Axis axis, int cols, int rows)
    {
        var root = Root(new Vector2(350, 400));
        var g = root.gameObject.AddComponent<GridLayoutGroup>();
        g.cellSize = new Vector2(100, 80);
        g.spacing = new Vector2(10, 5);
        g.constraint = constraint;
        g.constraintCount = count;
        g.startCorner = corner;
        g.startAxis = axis;
        var cells = Enumerable.Range(0, 5).Select(_ => Child(root, new Vector2(1, 1))).ToList();
        g.Rebuild();
        g.GetGrid(5, out int c, out int r);
        Assert.Equal((cols, rows), (c, r));
        Assert.All(cells, x => Assert.Equal(new Vector2(100, 80), x.rect.size));
        var first = TopLeft(cells[0]);
        // Starting at the lower right puts the first cell at the far end of the block of cells,
        // (220, 85) for 3 by 2. The block itself still sits at the group's top-left, not against
        // its far corner.
        var expectFirst = corner == GridLayoutGroup.Corner.LowerRight
            ? new Vector2((cols - 1) * 110, (rows - 1) * 85)
            : Vector2.Zero;
        Assert.Equal(expectFirst, first);
        var second = TopLeft(cells[1]);
        // One step is a cell plus its spacing, along the start axis; a lower-right start walks it
        // backwards.
        var step = axis == GridLayoutGroup.Axis.Horizontal ? new Vector2(110, 0) : new Vector2(0, 85);
        if (corner == GridLayoutGroup.Corner.LowerRight) step = -step;
        Assert.Equal(first + step, second);
        Assert.Equal(new Vector2(cols * 100 + (cols - 1) * 10, rows * 80 + (rows - 1) * 5), g.GetPreferredSize());
    }

    [Fact]
    public void Content_size_fitter_and_late_update_follow_changes_of_the_children()
    {
        var root = Root(new Vector2(300, 10));
        var g = root.gameObject.AddComponent<VerticalLayoutGroup>();
        g.childForceExpandHeight = false;
        // With height control off, the children's own heights count towards the group's, so the
        // fitter gets 3 * 100 = 300 and later 350.
        g.childControlHeight = false;
        root.gameObject.AddComponent<ContentSizeFitter>();
        for (int i = 0; i < 3; i++) Child(root, new Vector2(100, 100));
        // Rebuild is not called in this test: the frames alone must notice children being added or
        // switched off.
        host.RunFrames(2);
        Assert.Equal(300, root.rect.height, 3);
        var extra = Child(root, new Vector2(100, 50));
        host.RunFrames(1);
        Assert.Equal(350, root.rect.height, 3);
        extra.gameObject.SetActive(false);
        host.RunFrames(1);
        Assert.Equal(300, root.rect.height, 3);
    }
}

public class ScrollRectTests : UIFixture
{
    readonly ScrollRect m_scroll;
    readonly RectTransform m_content;

    // A 400x600 viewport with 400x1800 content pinned at its top, on an overlay canvas so screen = canvas units.
    public ScrollRectTests() : base(1080, 1920)
    {
        var canvasGo = GameObject.CreateUI("Overlay", null);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        // The canvas needs its screen size before the scroll view is centred in it.
        canvas.UpdateRootLayout();
        host.RunFrames(1);
        (m_scroll, m_content) = MakeScroll(canvasGo.transform, new Vector2(400, 600), new Vector2(400, 1800), horizontal: false, vertical: true);
    }

    static (ScrollRect, RectTransform) MakeScroll(Transform parent, Vector2 view, Vector2 contentSize, bool horizontal, bool vertical)
    {
        var go = GameObject.CreateUI("Scroll", parent);
        go.rectTransform.Place(new Vector2(0.5f, 0.5f), view, Vector2.Zero);
        var content = GameObject.CreateUI("Content", go.transform).rectTransform;
        // Anchor and pivot at the top-left make zero the start of both axes. Y grows as the
        // content scrolls down, to 1200 at the bottom, and X goes negative as a row scrolls to its
        // right end.
        content.Place(new Vector2(0, 1), contentSize, Vector2.Zero, new Vector2(0, 1));
        var s = go.AddComponent<ScrollRect>();
        s.content = content;
        s.horizontal = horizontal;
        s.vertical = vertical;
        return (s, content);
    }

    // Screen point of a point of the viewport, from its centre.
    static Vector2 Screen(Vector2 fromCentre) => new Vector2(540, 960) + fromCentre;

    static PointerEventData Press(Vector2 at) => new() { position = at, pressPosition = at };

    /// <summary>
    /// Plays a whole drag in equal steps, one per frame. The release follows the last step without
    /// a pause, so the speed of the drag is still there for coasting.
    /// </summary>
    void Drag(ScrollRect s, Vector2 from, Vector2 to, int steps = 4)
    {
        var e = Press(Screen(from));
        s.OnInitializePotentialDrag(e);
        // The first step is taken before OnBeginDrag, so that the handler sees a position away
        // from the press point and can tell an upright drag from a sideways one.
        e.position = Screen(from + (to - from) / steps);
        s.OnBeginDrag(e);
        for (int i = 1; i <= steps; i++)
        {
            e.position = Screen(from + (to - from) * i / steps);
            s.OnDrag(e);
            host.RunFrames(1);
        }
        s.OnEndDrag(e);
    }

    /// <summary>
    /// The stretch keeps the sign of the pull but falls ever further behind it: 300 shows as about
    /// 129 and 600 as only 213. A view of zero size must give 0 and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 600f, 0f)]
    [InlineData(300f, 600f, 129.4118f)]
    [InlineData(-600f, 600f, -212.9032f)]
    [InlineData(100f, 0f, 0f)]
    public void Rubber_delta_grows_ever_more_slowly(float over, float view, float expected) =>
        Assert.Equal(expected, ScrollRect.RubberDelta(over, view), 3);

    /// <summary>
    /// The hidden part is 1800 - 600 = 1200, and 1 means the top. Setting 0.25 therefore moves the
    /// content up by 0.75 * 1200 = 900.
    /// </summary>
    [Fact]
    public void Normalised_position_reads_and_sets_the_hidden_part()
    {
        Assert.Equal(1f, m_scroll.verticalNormalizedPosition, 3);
        m_scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(1200f, m_content.anchoredPosition.Y, 2);
        m_scroll.verticalNormalizedPosition = 0.25f;
        Assert.Equal(900f, m_content.anchoredPosition.Y, 2);
        Assert.Equal(0.25f, m_scroll.verticalNormalizedPosition, 3);
        Assert.Equal(0f, m_content.anchoredPosition.X);
    }

    [Fact]
    public void A_drag_inside_the_ends_follows_the_pointer_and_coasts_to_a_stop()
    {
        Drag(m_scroll, new Vector2(0, -200), new Vector2(0, 100));
        Assert.Equal(300f, m_content.anchoredPosition.Y, 2);
        Assert.True(m_scroll.velocity.Y > 100f, $"no speed after a quick drag: {m_scroll.velocity}");
        Run(0.5f);
        float coasted = m_content.anchoredPosition.Y;
        Assert.True(coasted > 300f);
        Run(5f);
        Assert.Equal(Vector2.Zero, m_scroll.velocity);
        // 1200 is the bottom end; the half unit is tolerance for a spring still settling.
        Assert.True(m_content.anchoredPosition.Y <= 1200.5f, "coasting went past the end");
    }

    [Fact]
    public void Dragging_past_an_end_stretches_less_than_the_pointer_and_springs_back()
    {
        Drag(m_scroll, new Vector2(0, 100), new Vector2(0, -200));
        // Read before any further frame runs, since the spring starts pulling the content back
        // after the release.
        float y = m_content.anchoredPosition.Y;
        Assert.True(y < 0 && y > -300, $"over-drag of 300 showed as {y}");
        Assert.Equal(ScrollRect.RubberDelta(-300, 600), y, 1);
        Run(1f);
        Assert.Equal(0f, m_content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_ends()
    {
        m_scroll.movementType = ScrollMovementType.Clamped;
        Drag(m_scroll, new Vector2(0, 100), new Vector2(0, -200));
        Assert.Equal(0f, m_content.anchoredPosition.Y, 2);
    }

    /// <summary>
    /// Content of 200 in a view of 600 has no hidden part, so its only resting place is 0 and the
    /// offset of 150 has to be undone.
    /// </summary>
    [Fact]
    public void Content_shorter_than_the_view_rests_at_its_pivot_side()
    {
        m_content.sizeDelta = new Vector2(400, 200);
        m_content.anchoredPosition = new Vector2(0, 150);
        Run(1f);
        Assert.Equal(0f, m_content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_drag_across_a_sideways_list_moves_the_page_around_it()
    {
        var (inner, innerContent) = MakeScroll(m_content, new Vector2(400, 200), new Vector2(1200, 200), horizontal: true, vertical: false);
        // The content's origin is its top-left corner, so this puts the row in the middle of the
        // 400x600 view, under the points dragged below.
        inner.transform.localPosition = new Vector3(200, -300, 0);
        host.RunFrames(1);
        // Mostly up: the page moves, the row does not.
        Drag(inner, new Vector2(0, -100), new Vector2(20, 100));
        // The page takes the full upright distance of 200; the 20 sideways are dropped and do not
        // reach the row.
        Assert.Equal(200f, m_content.anchoredPosition.Y, 1);
        Assert.Equal(0f, innerContent.anchoredPosition.X, 1);
        // Mostly sideways: the row moves.
        m_scroll.StopMovement(); inner.StopMovement();
        // Taken after both were stopped: the next drag runs frames, in which speed left from the
        // first one would shift the page and spoil the comparison.
        float pageY = m_content.anchoredPosition.Y;
        Drag(inner, new Vector2(100, 0), new Vector2(-100, 10));
        Assert.Equal(-200f, innerContent.anchoredPosition.X, 1);
        Assert.Equal(pageY, m_content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_press_on_an_inner_list_stops_the_page_coasting_around_it()
    {
        var (inner, _) = MakeScroll(m_content, new Vector2(400, 200), new Vector2(1200, 200), horizontal: true, vertical: false);
        m_scroll.velocity = new Vector2(0, 800);
        // Only the press is sent and no drag begins, so the inner list must pass even this first
        // event on to the page around it.
        inner.OnInitializePotentialDrag(Press(Screen(Vector2.Zero)));
        Assert.Equal(Vector2.Zero, m_scroll.velocity);
    }

    [Fact]
    public void A_listener_may_remove_itself_while_the_event_runs()
    {
        var seen = new List<string>();
        // Declared before it is assigned because the lambda refers to itself in order to be
        // removed.
        Action<Vector2> once = null;
        once = _ => { seen.Add("once"); m_scroll.onValueChanged.RemoveListener(once); };
        m_scroll.onValueChanged.AddListener(once);
        m_scroll.onValueChanged.AddListener(_ => seen.Add("always"));
        m_scroll.onValueChanged.Invoke(Vector2.Zero);
        m_scroll.onValueChanged.Invoke(Vector2.Zero);
        // The second listener must still run in the first round, although the one before it has
        // just left the list; walking the live list by index would skip it.
        Assert.Equal(["once", "always", "always"], seen);
    }

    [Fact]
    public void Value_changes_are_reported()
    {
        var seen = new List<Vector2>();
        m_scroll.onValueChanged.AddListener(seen.Add);
        host.RunFrames(1);
        m_scroll.verticalNormalizedPosition = 0.5f;
        host.RunFrames(1);
        // Counts the reports of both frames: the idle one must add none, and the change exactly
        // one.
        Assert.Single(seen);
        Assert.Equal(0.5f, seen[0].Y, 3);
    }
}
