using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.UI;

public class VelocityTrackerTests
{
    double m_now;

    VelocityTracker Tracker() => new(() => m_now);

    [Fact]
    public void Speed_is_the_duration_weighted_mean_of_the_moves()
    {
        var t = Tracker();
        t.Restart(V(0, 0));
        m_now = 0.1; t.Update(V(10, 0));   // 100/s for 0.1 s
        m_now = 0.4; t.Update(V(70, 30));  // (200, 100)/s for 0.3 s
        Assert.Equal(175f, t.Velocity.X, 3);
        Assert.Equal(75f, t.Velocity.Y, 3);
        Assert.Equal(new Vector2(175, 75).Length(), t.Speed, 3);
        t.Reset();
        Assert.Equal(Vector2.Zero, t.Velocity);
        // After a reset the first point only starts the measure.
        m_now = 1.0; t.Update(V(500, 0));
        Assert.Equal(Vector2.Zero, t.Velocity);
        m_now = 1.5; t.Update(V(550, 0));
        Assert.Equal(100f, t.Velocity.X, 3);
    }

    [Fact]
    public void Points_in_the_same_clock_tick_add_no_sample_and_their_move_counts_with_the_next_point()
    {
        var t = Tracker();
        t.Restart(V(0, 0));
        t.Update(V(30, 0));
        t.Update(V(60, 0));
        Assert.Equal(0, t.SampleCount);
        Assert.Equal(Vector2.Zero, t.Velocity);
        m_now = 0.5;
        t.Update(V(100, 0));
        Assert.Equal(200f, t.Velocity.X, 3);
        Assert.True(float.IsFinite(t.Speed));
    }

    [Fact]
    public void Only_the_last_eight_moves_count()
    {
        var t = Tracker();
        t.Restart(V(0, 0));
        float x = 0;
        // Ten slow moves, then eight fast ones: the slow ones are forgotten.
        for (int i = 0; i < 10; i++) { m_now += 0.1; x += 1; t.Update(V(x, 0)); }
        for (int i = 0; i < VelocityTracker.MaxHistory; i++) { m_now += 0.1; x += 50; t.Update(V(x, 0)); }
        Assert.Equal(VelocityTracker.MaxHistory, t.SampleCount);
        Assert.Equal(500f, t.Velocity.X, 2);
    }

    static Vector2 V(float x, float y) => new(x, y);
}

/// <summary>A 400x600 pager of three pages on an overlay canvas (screen points are canvas units).</summary>
public abstract class PagerFixture : UIFixture
{
    protected readonly Canvas m_canvas;
    protected readonly ScrollRect m_pager;
    protected readonly RectTransform m_pages;
    protected readonly List<int> m_started = new(), m_reached = new();

    protected PagerFixture(bool render) : base(1080, 1920, render)
    {
        var canvasGo = GameObject.CreateUI("Overlay", null);
        m_canvas = canvasGo.AddComponent<Canvas>();
        m_canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        m_canvas.UpdateRootLayout();
        var go = GameObject.CreateUI("Pager", canvasGo.transform);
        go.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 600), Vector2.Zero);
        go.AddComponent<RectMask2D>();
        m_pages = GameObject.CreateUI("Pages", go.transform).rectTransform;
        for (int i = 0; i < 3; i++) GameObject.CreateUI("Page" + i, m_pages);
        m_pager = go.AddComponent<ScrollRect>();
        m_pager.content = m_pages;
        m_pager.vertical = false;
        m_pager.snapToPages = true;
        m_pager.LayoutPages();
        m_pager.onPageChangeStarted.AddListener(m_started.Add);
        m_pager.onPageReached.AddListener(m_reached.Add);
        host.RunFrames(1);
    }

    protected static Vector2 Screen(Vector2 fromCentre) => new Vector2(540, 960) + fromCentre;

    /// <summary>Drags by calling the handlers, one step a frame; holds still for some frames before letting go.</summary>
    protected void Drag(ScrollRect s, Vector2 from, Vector2 to, int steps, int holdFrames = 0)
    {
        var e = new PointerEventData { position = Screen(from), pressPosition = Screen(from) };
        s.OnInitializePotentialDrag(e);
        s.OnBeginDrag(e);
        for (int i = 1; i <= steps; i++)
        {
            host.RunFrames(1);
            e.position = Screen(from + (to - from) * i / steps);
            s.OnDrag(e);
        }
        host.RunFrames(1 + holdFrames);
        s.OnEndDrag(e);
    }
}

public class PagerTests : PagerFixture
{
    public PagerTests() : base(render: false) { }

    [Fact]
    public void Pages_are_laid_side_by_side_at_the_view_size()
    {
        Assert.Equal(3, m_pager.pageCount);
        Assert.Equal(new Vector2(1200, 600), m_pages.rect.size);
        for (int i = 0; i < 3; i++)
        {
            var page = (RectTransform)m_pages.GetChild(i);
            Assert.Equal(new Vector2(400, 600), page.rect.size);
            Assert.Equal(400f * i, page.anchoredPosition.X, 3);
        }
        Assert.Equal(-800f, m_pager.PagePosition(2).X, 3);
    }

    [Theory]
    // start page, drag (x, y), frames of the drag, frames held still before the release, page it settles on
    [InlineData(0, -150f, 0f, 60, 0, 0)]     // slow and short: back to the nearest
    [InlineData(0, -250f, 0f, 60, 0, 1)]     // slow past half a page: the nearest is the next
    [InlineData(0, -100f, 0f, 4, 0, 1)]      // a flick turns the page
    [InlineData(0, -100f, 0f, 4, 30, 0)]     // held before the release: no flick
    [InlineData(0, -80f, -300f, 4, 0, 0)]    // fast but upright: not a flick
    [InlineData(0, -700f, 0f, 6, 0, 1)]      // a long flick still turns one page from where it began
    [InlineData(1, 120f, 0f, 4, 0, 0)]       // a rightward flick goes back
    [InlineData(2, -100f, 0f, 4, 0, 2)]      // a flick past the last page stays there
    [InlineData(0, 150f, 0f, 4, 0, 0)]       // pulled past the first page: springs back and stays
    public void A_release_settles_on_a_page(int start, float dx, float dy, int steps, int hold, int expected)
    {
        m_pager.SetPage(start);
        Assert.Empty(m_started);
        Drag(m_pager, Vector2.Zero, new Vector2(dx, dy), steps, hold);
        Run(1.5f);
        Assert.False(m_pager.isSnapping);
        Assert.Equal(expected, m_pager.currentPage);
        Assert.Equal(m_pager.PagePosition(expected).X, m_pages.anchoredPosition.X, 1);
        Assert.Equal(0f, m_pages.anchoredPosition.Y);
        Assert.Equal(Vector2.Zero, m_pager.velocity);
        // Every move that ran was announced once at its start and once at its end.
        Assert.Equal(m_started, m_reached);
        Assert.True(m_started.Count <= 1);
        if (m_started.Count == 1) Assert.Equal(expected, m_started[0]);
    }

    [Fact]
    public void A_move_to_a_page_eases_out_and_lasts_longer_for_more_pages()
    {
        m_pager.ScrollToPage(1);
        Assert.Equal([1], m_started);
        host.RunFrames(6); // 0.1 s of a 0.55 s move
        float early = -m_pages.anchoredPosition.X;
        Assert.True(early > 200f && early < 400f, $"eased move at {early}");
        Run(0.4f);
        Assert.Empty(m_reached);
        Run(0.1f);
        Assert.Equal([1], m_reached);
        Assert.Equal(1, m_pager.currentPage);

        // Two pages take 0.1 + 0.5 s.
        m_pager.SetPage(2);
        m_pager.ScrollToPage(-5);
        Assert.Equal([1, 0], m_started);
        Run(0.55f);
        Assert.True(m_pager.isSnapping);
        Run(0.1f);
        Assert.False(m_pager.isSnapping);
        Assert.Equal(0f, m_pages.anchoredPosition.X, 2);

        // Already there: nothing moves and nothing is announced.
        m_pager.ScrollToPage(0);
        Assert.Equal(2, m_started.Count);
        Assert.False(m_pager.isSnapping);
    }

    [Fact]
    public void A_drag_stops_a_running_move_where_it_is()
    {
        m_pager.ScrollToPage(2);
        host.RunFrames(6);
        var e = new PointerEventData { position = Screen(Vector2.Zero), pressPosition = Screen(Vector2.Zero) };
        m_pager.OnInitializePotentialDrag(e);
        m_pager.OnBeginDrag(e);
        float held = m_pages.anchoredPosition.X;
        host.RunFrames(10);
        Assert.Equal(held, m_pages.anchoredPosition.X, 3);
        Assert.False(m_pager.isSnapping);
        Assert.Empty(m_reached);
    }

    [Fact]
    public void The_wheel_leaves_the_pager_on_its_page()
    {
        m_pager.OnScroll(new PointerEventData { scrollDelta = new Vector2(0, 120) });
        Run(1f);
        Assert.Equal(0f, m_pages.anchoredPosition.X);
    }

    [Theory]
    // content x, page: a half rounds to the even page, and the ends hold
    [InlineData(0f, 0)]
    [InlineData(-199f, 0)]
    [InlineData(-200f, 0)]
    [InlineData(-600f, 2)]
    [InlineData(-201f, 1)]
    [InlineData(150f, 0)]
    [InlineData(-2000f, 2)]
    public void Positions_map_to_the_nearest_page(float x, int page) =>
        Assert.Equal(page, m_pager.PositionToPage(new Vector2(x, 0)));
}

public class NestedScrollTests : PagerFixture
{
    readonly ScrollRect m_list;
    readonly RectTransform m_listContent;

    // The middle page holds a vertical list of 40 rows of 60, each row a pointer target.
    public NestedScrollTests() : base(render: true)
    {
        var page = (RectTransform)m_pages.GetChild(1);
        var go = GameObject.CreateUI("List", page);
        go.rectTransform.SetFill();
        go.AddComponent<RectMask2D>();
        m_listContent = GameObject.CreateUI("Rows", go.transform).rectTransform;
        m_listContent.Place(new Vector2(0.5f, 1), new Vector2(400, 2400), Vector2.Zero);
        for (int i = 0; i < 40; i++)
        {
            var row = GameObject.CreateUI("Row" + i, m_listContent);
            row.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(400, 60), new Vector2(0, -60 * i));
            row.AddComponent<Image>();
        }
        m_list = go.AddComponent<ScrollRect>();
        m_list.content = m_listContent;
        m_list.horizontal = false;
        m_pager.SetPage(1);
        host.RunFrames(2);
    }

    // Presses, moves by a pointer injected frame by frame through the event system, and lets go.
    void Swipe(params Vector2[] path)
    {
        Input.InjectPointer(Screen(path[0]), true);
        host.RunFrames(2);
        for (int i = 1; i < path.Length; i++)
        {
            for (int k = 1; k <= 4; k++)
            {
                Input.InjectPointer(Screen(Vector2.Lerp(path[i - 1], path[i], k / 4f)), true);
                host.RunFrames(1);
            }
        }
        Input.InjectPointer(Screen(path[^1]), false);
        host.RunFrames(1);
        Input.ReleasePointer();
    }

    [Fact]
    public void A_sideways_swipe_on_the_list_turns_the_page_and_an_upright_one_scrolls_the_list()
    {
        Swipe(new Vector2(50, 0), new Vector2(-70, 10));
        Run(1f);
        Assert.Equal(2, m_pager.currentPage);
        Assert.Equal([2], m_reached);
        Assert.Equal(0f, m_listContent.anchoredPosition.Y, 1);

        m_pager.SetPage(1);
        host.RunFrames(2);
        Swipe(new Vector2(0, -100), new Vector2(10, 100));
        Assert.Equal(1, m_pager.currentPage);
        Assert.True(m_listContent.anchoredPosition.Y >= 190f, $"the list moved only {m_listContent.anchoredPosition.Y}");
        Run(1f);
        Assert.Equal(-400f, m_pages.anchoredPosition.X, 1);
    }

    [Fact]
    public void The_first_movement_decides_for_the_whole_drag()
    {
        // Starts upright, then swings far sideways: the list keeps it and the page never moves.
        Swipe(new Vector2(0, -100), new Vector2(0, 0), new Vector2(-300, 20));
        Assert.Equal(-400f, m_pages.anchoredPosition.X, 1);
        Assert.True(m_listContent.anchoredPosition.Y > 50f);
        Assert.False(m_list.isRoutedToParent);
        // Starts sideways, then goes upright: the pager keeps it.
        float listY = m_listContent.anchoredPosition.Y;
        m_list.StopMovement();
        Swipe(new Vector2(60, 0), new Vector2(-150, 0), new Vector2(-160, 250));
        Assert.Equal(listY, m_listContent.anchoredPosition.Y, 1);
        Run(1f);
        Assert.Equal(2, m_pager.currentPage);
    }

    [Fact]
    public void A_list_switched_off_during_a_handed_on_drag_lets_the_pager_settle()
    {
        Input.InjectPointer(Screen(new Vector2(50, 0)), true);
        host.RunFrames(2);
        for (int k = 1; k <= 8; k++)
        {
            Input.InjectPointer(Screen(new Vector2(50 - 30 * k, 0)), true);
            host.RunFrames(1);
        }
        Assert.True(m_pager.isDragging);
        m_list.enabled = false;
        Assert.False(m_pager.isDragging);
        Run(1f);
        Input.InjectPointer(Screen(new Vector2(-190, 0)), false);
        host.RunFrames(1);
        Input.ReleasePointer();
        Assert.Equal(2, m_pager.currentPage);
        Assert.Equal(-800f, m_pages.anchoredPosition.X, 1);
    }

    [Fact]
    public void Rows_hidden_by_the_list_mask_are_not_drawn_and_cannot_be_pressed()
    {
        int rowsVisible = 600 / 60;
        // The page's own graphics are nothing but the rows; at most one partly shown row each end beyond the view.
        Assert.InRange(host.pipeline.LastItemCount, rowsVisible, rowsVisible + 1);
        var es = EventSystem.current;
        Assert.Equal("Row0", es.RaycastTop(Screen(new Vector2(0, 280)))?.name);
        Assert.Null(es.RaycastTop(Screen(new Vector2(0, -320))));
        m_list.verticalNormalizedPosition = 0f;
        host.RunFrames(1);
        Assert.InRange(host.pipeline.LastItemCount, rowsVisible, rowsVisible + 1);
        Assert.Equal("Row39", es.RaycastTop(Screen(new Vector2(0, -280)))?.name);
        // The pager moved one page on: the list is wholly outside the pager's mask, so nothing of it draws.
        m_pager.SetPage(0);
        host.RunFrames(1);
        Assert.Equal(0, host.pipeline.LastItemCount);
    }

    [Theory]
    // row, normalised position that centres it (1 = top): the ends clamp
    [InlineData(0, 1f)]
    [InlineData(4, 1f)]
    [InlineData(20, 870f / 1800f)]
    [InlineData(39, 0f)]
    public void Focusing_a_row_centres_it_within_the_ends(int row, float expected)
    {
        var rt = (RectTransform)m_listContent.GetChild(row);
        m_list.FocusOn(rt);
        Assert.Equal(expected, m_list.verticalNormalizedPosition, 3);
        if (expected > 0f && expected < 1f)
        {
            // Its centre sits at the view's centre.
            var corners = new Vector3[4];
            rt.GetWorldCorners(corners);
            var view = (RectTransform)m_list.transform;
            float centre = (view.InverseTransformPoint(corners[0]).Y + view.InverseTransformPoint(corners[1]).Y) / 2;
            Assert.Equal(0f, centre, 1);
        }
    }

    [Fact]
    public void Focusing_in_content_that_fits_the_view_rests_at_the_top()
    {
        m_listContent.sizeDelta = new Vector2(400, 500);
        Assert.Equal(1f, m_list.NormalizedPositionToCenter(-450, -400, 1));
        Assert.Equal(0f, m_list.NormalizedPositionToCenter(0, 10, 0));
        m_listContent.sizeDelta = new Vector2(400, 600);
        m_list.FocusOn((RectTransform)m_listContent.GetChild(9));
        Assert.Equal(0f, m_listContent.anchoredPosition.Y, 3);
        Assert.True(float.IsFinite(m_list.verticalNormalizedPosition));
    }
}
