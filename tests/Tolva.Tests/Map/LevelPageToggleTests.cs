/*
 * Checks folding and unfolding of chapters, during the animation as well as after it. A toggle
 * gives the chapters their final anchorPosition at once, while their views travel there over
 * several frames with m_isAnimating set; the tests compare the two to tell a fold under way from a
 * finished one. Toggles start from a pointer tap on the title or from a direct call to
 * OnChapterTitleClick, which needs the chapter to have a view.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.LevelViewNS;

namespace Tolva.Tests.Map;

public class LevelPageToggleTests : LevelPageFixture
{
    /// <summary>
    /// Finds the part of a chapter that takes a title tap, which differs by look: the TitleBar
    /// child when expanded, the whole background when collapsed. The chapter must have a view.
    /// </summary>
    RectTransform TitleOf(ChapterInfo c) => c.chapterView is ExpandedLevelChapterView e
        ? (RectTransform)e.m_transform.Find("TitleBar")
        : ((CollapsedLevelChapterView)c.chapterView).m_backgroundImage.rectTransform;

    [Fact]
    public void Folding_an_open_chapter_slides_the_chapters_below_up_by_the_height_it_gave_back()
    {
        Build(200, 56);
        Show(56);
        var below = Chapter(3);
        // Read before the tap, because the fold changes the anchor as soon as it starts.
        float before = below.anchorPosition.Y;
        var belowView = below.chapterView.m_transform;

        Assert.False(Chapter(9).hasUI);
        Tap(ScreenOf(TitleOf(Chapter(2))));
        // Tap has run frames of its own since the release; these few more leave the fold well
        // under way but not finished.
        host.RunFrames(5);
        Assert.True(m_list.m_isAnimating);
        // The chapters the fold brings into view are there at once, rising into place from below.
        Assert.True(Chapter(9).hasUI);
        Assert.True(Chapter(9).chapterView.m_transform.anchoredPosition.Y < Chapter(9).anchorPosition.Y - 1);
        // Sliding as one column: no bar runs into the one above it.
        for (int k = 4; k <= 9; k++)
        {
            float upper = Chapter(k - 1).chapterView.m_transform.anchoredPosition.Y, lower = Chapter(k).chapterView.m_transform.anchoredPosition.Y;
            // The upper bar is one title height tall, so the lower one must start at least that
            // far down; half a unit is left for rounding.
            Assert.True(lower <= upper - LevelPageBuilder.kTitleHeight + 0.5f, $"chapter {k + 1} at {lower} runs into chapter {k} at {upper}");
        }
        // The list now fits the view and stays at its top all along.
        Assert.Equal(0f, m_list.content.anchoredPosition.Y, 1);
        float shift = LevelPageBuilder.kExpandedHeight - LevelPageBuilder.kTitleHeight;
        // Y grows upwards, so moving up by the height given back adds the shift to the anchor.
        Assert.Equal(before + shift, below.anchorPosition.Y, 2);
        // On its way: neither where it was nor yet where it goes.
        Assert.InRange(belowView.anchoredPosition.Y, before + 1, before + shift - 1);

        Run(1f);
        Assert.False(m_list.m_isAnimating);
        Assert.True(Chapter(2).isCollapsed);
        Assert.IsType<CollapsedLevelChapterView>(Chapter(2).chapterView);
        Assert.All(m_list.m_chapterInfo.Where(c => c.hasUI), c =>
        {
            Assert.Equal(c.anchorPosition, c.chapterView.m_transform.anchoredPosition);
            Assert.False(c.isAnimating);
        });
        // Chapter 2 was the only one expanded, so after its fold none is left open.
        Assert.All(m_list.m_chapterInfo, c => Assert.True(c.isCollapsed));
        Assert.Empty(errors);
    }

    [Fact]
    public void Unfolding_a_closed_chapter_scrolls_to_it_and_gives_it_the_grid()
    {
        Build(200, 199);
        Show(199);
        Assert.Equal(0f, m_list.verticalNormalizedPosition, 3);
        // Jumps from the bottom to the top, so that chapter 1 comes into view and gets the view
        // the click is made with.
        m_list.verticalNormalizedPosition = 1f;
        host.RunFrames(2);
        m_list.OnChapterTitleClick(Chapter(1).chapterView);
        Run(1f);
        Assert.False(m_list.m_isAnimating);
        Assert.False(Chapter(1).isCollapsed);
        // Unfolding one chapter leaves another that is open as it was.
        Assert.False(Chapter(9).isCollapsed);
        var view = ExpandedView(1);
        Assert.Equal("21", view.m_levelItems[0].m_levelNameLabel.text);
        Assert.Equal(m_list.GetChapterFocusPosition(1), m_list.verticalNormalizedPosition, 3);
        // The chapters that came into view on the way have views at their places.
        Assert.All(m_list.m_chapterInfo.Where(c => c.hasUI), c => Assert.Equal(c.anchorPosition, c.chapterView.m_transform.anchoredPosition));
        // Together with the check above: no view is misplaced, and no chapter in sight lacks one.
        Assert.All(m_list.m_chapterInfo.Where(c => Overlaps(c)), c => Assert.True(c.hasUI));
    }

    [Fact]
    public void A_locked_chapter_does_not_unfold_and_a_second_tap_during_a_fold_is_ignored()
    {
        Build(200, 56);
        Show(56);
        var locked = Chapter(3);
        Tap(ScreenOf(TitleOf(locked)));
        // The direct call goes past the raycast that keeps a tap off a locked bar, so the click
        // handler itself has to refuse as well.
        m_list.OnChapterTitleClick(locked.chapterView);
        host.RunFrames(2);
        Assert.False(m_list.m_isAnimating);
        Assert.True(locked.isCollapsed);

        m_list.OnChapterTitleClick(Chapter(2).chapterView);
        host.RunFrames(2);
        // Neither click may be queued: otherwise chapter 0 would end up open, or chapter 2 would
        // open again after its fold.
        m_list.OnChapterTitleClick(Chapter(0).chapterView);
        m_list.OnChapterTitleClick(Chapter(2).chapterView);
        Run(1f);
        Assert.True(Chapter(2).isCollapsed);
        Assert.True(Chapter(0).isCollapsed);
        Assert.False(m_list.m_isAnimating);
    }

    [Fact]
    public void A_fold_cut_short_by_hiding_the_page_leaves_the_list_usable()
    {
        Build(200, 56);
        Show(56);
        m_list.OnChapterTitleClick(Chapter(2).chapterView);
        host.RunFrames(4);
        Assert.True(m_list.m_isAnimating);
        // The map hides its pages when a level starts: the fold's routine stops with them.
        m_page.gameObject.SetActive(false);
        host.RunFrames(2);
        m_page.gameObject.SetActive(true);
        host.RunFrames(2);
        Assert.False(m_list.m_isAnimating);
        Assert.All(m_list.m_chapterInfo, c => Assert.False(c.isAnimating));
        // With the routine gone, the views must still be brought to the anchors the fold had
        // already set.
        Assert.All(m_list.m_chapterInfo.Where(c => c.hasUI), c => Assert.Equal(c.anchorPosition, c.chapterView.m_transform.anchoredPosition));

        // A flag left set would make the list ignore this click, so a chapter that opens proves
        // that it can be used again.
        m_list.OnChapterTitleClick(Chapter(0).chapterView);
        Run(1f);
        Assert.False(Chapter(0).isCollapsed);
        Assert.DoesNotContain("Focus level while animating", errors);
    }
}
