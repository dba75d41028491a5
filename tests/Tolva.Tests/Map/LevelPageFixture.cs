/*
 * Builds a level page over a generated catalogue and gives the test classes derived from it the
 * means to drive and measure it. A test calls Build first, which fills the shared fields, then
 * Show to focus a level; the chapter helpers read the list those calls set up. Tap and Swipe
 * inject a pointer and run frames, so input reaches the page through the engine, and the level
 * names the page reports collect in m_taps.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.LevelViewNS;
using Tolva.Tests.UI;

namespace Tolva.Tests.Map;

/// <summary>
/// The level page built as the map builds it, on a 540x960 screen, over a made-up catalogue; optionally as the
/// middle of three pages of a sideways pager.
/// </summary>
public abstract class LevelPageFixture : UIFixture
{
    protected LevelPageView m_page;
    protected LevelView m_list;
    protected Canvas m_canvas;
    /// <summary>
    /// Stays null unless Build is called with inPager.
    /// </summary>
    protected ScrollRect m_pager;
    protected LevelManager.LevelInfo m_levels;
    protected readonly List<LevelName> m_taps = new();

    protected LevelPageFixture() : base(540, 960, render: true) { }

    protected void Build(int levelCount, int lastUnlocked, bool inPager = false)
    {
        m_levels = LevelPageChecks.MakeCatalogue(levelCount, lastUnlocked);
        m_canvas = MakeCanvas();
        Transform parent = m_canvas.transform;
        RectTransform pages = null;
        if (inPager)
        {
            var pagerGo = UIBuild.Fill(m_canvas.transform, "Pager").gameObject;
            pagerGo.AddComponent<RectMask2D>();
            pages = GameObject.CreateUI("Pages", pagerGo.transform).rectTransform;
            // Sibling order decides the page order: Page0 before the level page and Page2 after it
            // make the level page index 1, the one SetPage(1) selects below.
            GameObject.CreateUI("Page0", pages);
            parent = pages;
        }
        m_page = LevelPageBuilder.Build(parent);
        if (inPager)
        {
            GameObject.CreateUI("Page2", pages);
            m_pager = pages.parent.gameObject.AddComponent<ScrollRect>();
            m_pager.content = pages;
            m_pager.vertical = false;
            m_pager.snapToPages = true;
        }
        m_list = m_page.m_levelView;
        m_page.m_onLevelItemClickEvent += m_taps.Add;
        host.RunFrames(1);
        m_canvas.UpdateRootLayout();
        if (inPager)
        {
            m_pager.LayoutPages();
            m_pager.SetPage(1);
        }
        m_page.Layout();
    }

    /// <summary>Focuses as the first show does and lets the list settle.</summary>
    protected void Show(int levelIndex)
    {
        m_page.FocusLevel(new LevelName(0, levelIndex));
        host.RunFrames(2);
    }

    protected ChapterInfo Chapter(int k) => m_list.m_chapterInfo[k];

    protected float ViewHeight => m_list.viewRect.rect.height;

    /// <summary>Whether the chapter's extent meets the viewport's, in the content's space.</summary>
    protected bool Overlaps(ChapterInfo c)
    {
        m_list.GetVisibleSpan(out float yMin, out float yMax);
        // A chapter's anchor is its top edge and Y falls downwards, so it spans from Y - height to
        // Y. Both comparisons are strict: a chapter from -150 to -100 does not overlap a view
        // whose yMax is -150.
        return c.anchorPosition.Y - c.height < yMax && c.anchorPosition.Y > yMin;
    }

    protected Vector2 ScreenOf(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the rectangle's centre
        // wherever its pivot is.
        var s = camera.WorldToScreenPoint((corners[0] + corners[2]) / 2);
        return new Vector2(s.X, s.Y);
    }

    protected void Tap(Vector2 screen)
    {
        Input.InjectPointer(screen, true);
        host.RunFrames(2);
        Input.InjectPointer(screen, false);
        host.RunFrames(2);
        Input.ReleasePointer();
    }

    /// <summary>Presses, moves frame by frame through the event system, and lets go.</summary>
    protected void Swipe(Vector2 from, Vector2 to, int steps = 8)
    {
        Input.InjectPointer(from, true);
        host.RunFrames(2);
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division fractional; with integers every step but the last would
            // stay at the start point.
            Input.InjectPointer(Vector2.Lerp(from, to, i / (float)steps), true);
            host.RunFrames(1);
        }
        Input.InjectPointer(to, false);
        host.RunFrames(1);
        Input.ReleasePointer();
    }

    protected ExpandedLevelChapterView ExpandedView(int chapter) =>
        Assert.IsType<ExpandedLevelChapterView>(Chapter(chapter).chapterView);

    /// <summary>
    /// Passing true includes inactive views, so hidden ones are counted too.
    /// </summary>
    protected IEnumerable<LevelChapterView> AllViews() =>
        m_list.content.gameObject.GetComponentsInChildren<LevelChapterView>(true);

    public override void Dispose()
    {
        // Lets go of the pointer even when a test failed halfway through a press.
        Input.ReleasePointer();
        base.Dispose();
    }
}
