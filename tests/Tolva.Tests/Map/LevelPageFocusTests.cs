/*
 * Checks where the list comes to rest when a level is focused, and when a focus request is turned
 * down. Each test builds a catalogue, focuses a level through Show and compares chapter positions
 * with the visible span or the scroll position. The first focus expands and places a chapter,
 * while later ones through the page only refresh what is shown. Chapters hold twenty levels, so a
 * level's chapter is its index divided by twenty.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.LevelViewNS;

namespace Tolva.Tests.Map;

public class LevelPageFocusTests : LevelPageFixture
{
    [Theory]
    // focused level, where its chapter ends up: centred when the content allows, else against the nearer end
    [InlineData(80, "centre")]
    [InlineData(100, "centre")]
    [InlineData(120, "centre")]
    [InlineData(22, "top")]
    [InlineData(170, "bottom")]
    public void The_first_show_expands_only_the_focused_chapter_and_centres_it_within_the_ends(int levelIndex, string where)
    {
        // Index 160 is the first level of chapter 8 (160 / 20), so the chapter of level 170 is
        // open as well and can expand.
        Build(200, 160);
        Show(levelIndex);
        int focused = levelIndex / 20;
        for (int k = 0; k < 10; k++) Assert.Equal(k != focused, Chapter(k).isCollapsed);
        Assert.Equal(levelIndex, m_list.GetFocusLevelIndex());
        var chapter = Chapter(focused);
        Assert.True(chapter.hasUI);
        // Measured in the view, not from the formula.
        m_list.GetVisibleSpan(out float yMin, out float yMax);
        // The anchor is the chapter's top edge and Y falls downwards, so the middle lies half a
        // height below it.
        float centre = chapter.anchorPosition.Y - chapter.height / 2;
        switch (where)
        {
            case "centre": Assert.Equal((yMin + yMax) / 2, centre, 1); break;
            case "top": Assert.Equal(0f, yMax, 1); break;
            default: Assert.Equal(-m_list.content.rect.height, yMin, 1); break;
        }
        Assert.Empty(errors);
    }

    [Theory]
    // focused level, normalised position: the first chapter rests at the top, the last at the bottom
    [InlineData(5, 1f)]
    [InlineData(199, 0f)]
    public void The_end_chapters_rest_against_their_ends(int levelIndex, float expected)
    {
        Build(200, 199);
        Show(levelIndex);
        Assert.Equal(expected, m_list.verticalNormalizedPosition, 3);
        // Checking again after some time shows that the list rests there and does not drift or
        // spring away.
        Run(0.5f);
        Assert.Equal(expected, m_list.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void Content_that_fits_the_view_stays_at_the_top_whichever_chapter_is_focused()
    {
        // Thirty levels make two chapters, of twenty and ten; level 25 lies in the second, which
        // would be scrolled towards if there were room to scroll.
        Build(30, 25);
        Show(25);
        Assert.True(m_list.content.rect.height < ViewHeight);
        Assert.Equal(1f, m_list.GetChapterFocusPosition(1));
        Assert.Equal(0f, m_list.content.anchoredPosition.Y, 2);
        Run(0.5f);
        // Nothing to spring back from: the content never left its resting place.
        Assert.Equal(0f, m_list.content.anchoredPosition.Y, 2);
        Assert.False(Chapter(1).isCollapsed);
    }

    [Fact]
    public void Later_shows_only_refresh_and_a_chapter_won_through_opens_where_the_player_left_the_list()
    {
        Build(200, 59);
        Show(59);
        // Moves the list away from where the focus put it, so that a second focus which scrolled
        // would be noticed.
        m_list.verticalNormalizedPosition = 0.7f;
        host.RunFrames(2);
        var position = m_list.content.anchoredPosition;
        Assert.False(Chapter(3).isUnlock);
        // The bar must already have a view, because the refresh below has to change the look of a
        // chapter on screen.
        Assert.True(Chapter(3).hasUI);

        // Level 60, the last of chapter 3, is won with two stars and level 61 opens.
        var won = m_levels.levels[59].status;
        won.winCount = 1;
        won.rate = 2;
        m_levels.levels[60].status.unlock = 1;
        m_levels.save.m_lastUnlockLevel = 60;
        m_page.FocusLevel(new LevelName(0, 60));
        host.RunFrames(2);

        // The second focus asked for level 60, yet the list keeps 59 as its focus, its scroll
        // position and its expanded chapter; only the looks are brought up to date.
        Assert.Equal(59, m_list.GetFocusLevelIndex());
        Assert.Equal(position, m_list.content.anchoredPosition);
        Assert.False(Chapter(2).isCollapsed);
        Assert.True(Chapter(3).isUnlock);
        var bar = Assert.IsType<CollapsedLevelChapterView>(Chapter(3).chapterView);
        Assert.Same(LevelPageArt.ChapterBar, bar.m_backgroundImage.sprite);
        Assert.True(bar.m_backgroundImage.raycastTarget);
        // Item 19 of chapter 2 is level index 2 * 20 + 19 = 59, the one just won.
        var item = ExpandedView(2).m_levelItems[19];
        Assert.Same(LevelPageArt.Stars(2), item.m_starImage.sprite);
        Assert.Same(LevelPageArt.PassButton, item.m_normalBackgroundImage.sprite);
    }

    [Fact]
    public void Focus_is_refused_while_a_chapter_folds_and_past_the_last_chapter()
    {
        Build(200, 56);
        Show(56);
        m_list.OnChapterTitleClick(Chapter(2).chapterView);
        // One frame starts the fold without finishing it, which is the state in which a focus has
        // to be refused.
        host.RunFrames(1);
        Assert.True(m_list.m_isAnimating);
        m_list.FocuesLevel(100);
        Assert.Contains("Focus level while animating", errors);
        Assert.Equal(56, m_list.GetFocusLevelIndex());
        Run(1f);
        Assert.False(m_list.m_isAnimating);

        // Drops the refusal logged above, so the count below covers just the two indices outside
        // the 200 levels.
        errors.Clear();
        var position = m_list.content.anchoredPosition;
        m_list.FocuesLevel(1000);
        m_list.FocuesLevel(-1);
        Assert.Equal(2, errors.Count(e => e.Contains("FocusLevel")));
        Assert.Contains(errors, e => e.Contains("1000 FocusLevel"));
        Assert.Equal(56, m_list.GetFocusLevelIndex());
        Assert.Equal(position, m_list.content.anchoredPosition);
    }
}
