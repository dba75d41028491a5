/*
 * Checks that the list gives views only to the chapters in sight and recycles them through its
 * pools. AssertViewsMatchTheView compares the chapter data, the views and the pools in one go, and
 * the scrolling test calls it after each move. The other tests watch when the visibility pass
 * runs, and what the list holds before a focus or without a level group.
 */
using Tolva.Engine;
using Tolva.LevelMapNS.LevelViewNS;

namespace Tolva.Tests.Map;

public class LevelPageVisibilityTests : LevelPageFixture
{
    // Every chapter in view has a view of its look and no other has one; every view is attached or idle, never
    // both and never lost; idle views wait far below the content.
    void AssertViewsMatchTheView()
    {
        var listed = m_list.m_visibleChapters.ToList();
        // The visible chapters must be kept in chapter order, whichever end they were added at.
        Assert.Equal(listed.OrderBy(c => c.chapterIndex).ToList(), listed);
        foreach (var c in m_list.m_chapterInfo)
        {
            bool inView = Overlaps(c);
            Assert.True(inView == c.hasUI, $"chapter {c.chapterIndex}: in view {inView}, has a view {c.hasUI}");
            Assert.Equal(inView, c.isVisible);
            if (c.hasUI)
            {
                Assert.Same(c, c.chapterView.m_attachedChapterInfo);
                Assert.Equal(!c.isCollapsed, c.chapterView.isExpandedLook);
            }
        }
        var updater = m_list.m_objectUpdater;
        var idle = updater.m_expandedChapterViewPool.Concat(updater.m_collapsedChapterViewPool).ToList();
        var attached = m_list.m_chapterInfo.Where(c => c.hasUI).Select(c => c.chapterView).ToList();
        Assert.Empty(idle.Intersect(attached));
        // Idle and attached views share no member, as checked above, so equal totals mean that no
        // view under the content was lost from both.
        Assert.Equal(AllViews().Count(), idle.Count + attached.Count);
        Assert.All(idle, v => Assert.Equal(LevelViewObjectUpdate.m_inPoolAnchorPosition, v.m_transform.anchoredPosition));
        Assert.All(idle, v => Assert.Null(v.m_attachedChapterInfo));
    }

    [Fact]
    public void Only_chapters_in_view_have_views_and_scrolling_far_and_back_reuses_them()
    {
        Build(200, 56);
        Show(56);
        AssertViewsMatchTheView();
        // At most nine of the ten chapters may be in sight; with all ten visible, the sweep would
        // never need to recycle a view.
        Assert.InRange(m_list.m_visibleChapters.Count, 2, 9);

        // Starts and ends at the top, so the second sweep sets out from where the first one
        // stopped.
        float[] sweep = [1f, 0.8f, 0.55f, 0.3f, 0f, 0.4f, 1f];
        foreach (var p in sweep)
        {
            m_list.verticalNormalizedPosition = p;
            host.RunFrames(1);
            AssertViewsMatchTheView();
        }
        // Counted after the first sweep, which may still create views; the second visits the same
        // positions and must manage with those already there.
        int created = m_list.m_objectUpdater.m_createdViewCount;
        int views = AllViews().Count();
        foreach (var p in sweep)
        {
            m_list.verticalNormalizedPosition = p;
            host.RunFrames(1);
            AssertViewsMatchTheView();
        }
        Assert.Equal(created, m_list.m_objectUpdater.m_createdViewCount);
        Assert.Equal(views, AllViews().Count());
        // No more views than chapters fit in the view at once, plus the spare of each look.
        Assert.True(views <= 12, $"{views} views for 10 chapters");
    }

    [Fact]
    public void The_pass_is_skipped_while_the_content_rests()
    {
        Build(200, 56);
        Show(56);
        int version = m_list.m_objectUpdater.m_visibilityCheckVersion;
        host.RunFrames(10);
        Assert.Equal(version, m_list.m_objectUpdater.m_visibilityCheckVersion);
        m_list.verticalNormalizedPosition = 0.5f;
        host.RunFrames(1);
        // One move of the content costs exactly one pass.
        Assert.Equal(version + 1, m_list.m_objectUpdater.m_visibilityCheckVersion);
    }

    [Fact]
    public void Nothing_is_shown_before_the_first_focus_and_a_missing_group_gives_an_empty_list()
    {
        Build(200, 56);
        // Frames alone must not create views; that waits for the first focus.
        host.RunFrames(3);
        Assert.Empty(m_list.m_visibleChapters);
        Assert.All(m_list.m_chapterInfo, c => Assert.False(c.hasUI));

        LevelManager.Instance.m_levelInfos[0] = null;
        // Laying out again reads the group anew; a missing one leaves an empty array and a logged
        // error, and the focus that follows must cope with no chapters.
        m_page.Layout();
        Assert.Empty(m_list.m_chapterInfo);
        Assert.Contains(errors, e => e.Contains("no level group Main"));
        m_page.FocusLevel(new LevelName(0, 0));
        host.RunFrames(2);
        Assert.Empty(m_list.m_visibleChapters);
    }
}
