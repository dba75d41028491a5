/*
 * Checks how a level group is cut into chapters, how those are stacked, and what their buttons and
 * bars show. The cutting is done by the layout within Build, so the first test needs no focus; the
 * others call Show, because views exist only after a focus. Expected positions are added up from
 * the builder's constants and the list's own padding, then compared with the chapter data and with
 * the views.
 */
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.LevelViewNS;

namespace Tolva.Tests.Map;

public class LevelPageLayoutTests : LevelPageFixture
{
    [Theory]
    // levels, last unlocked index, levels per chapter, which chapters are open
    [InlineData(45, 22, "20,20,5", "open,open,locked")]
    [InlineData(41, 40, "20,20,1", "open,open,open")]
    [InlineData(20, 0, "20", "open")]
    [InlineData(1, 0, "1", "open")]
    [InlineData(60, 19, "20,20,20", "open,locked,locked")]
    public void The_group_is_cut_into_chapters_of_twenty_open_once_their_first_level_is_reached(int levels, int lastUnlocked, string sizes, string open)
    {
        // A chapter is open when its first level is not past the last unlocked one. With 45 levels
        // and 22 unlocked the chapters start at 0, 20 and 40: the first two are open, the third is
        // locked.
        Build(levels, lastUnlocked);
        var expectedSizes = sizes.Split(',').Select(int.Parse).ToArray();
        var expectedOpen = open.Split(',').Select(s => s == "open").ToArray();
        Assert.Equal(expectedSizes.Length, m_list.m_chapterInfo.Length);
        for (int k = 0; k < expectedSizes.Length; k++)
        {
            var c = Chapter(k);
            Assert.Equal(k * 20, c.levelStart);
            // levelEnd is exclusive, so the last of 45 levels gives 45 - 40 = 5.
            Assert.Equal(expectedSizes[k], c.levelEnd - c.levelStart);
            Assert.Equal(expectedOpen[k], c.isUnlock);
            // The neighbours form a chain that ends in null on both sides.
            Assert.Same(k > 0 ? Chapter(k - 1) : null, c.preChapter);
            Assert.Same(k < expectedSizes.Length - 1 ? Chapter(k + 1) : null, c.nextChapter);
        }
    }

    [Fact]
    public void Chapters_stack_downwards_with_their_gaps_and_the_content_holds_them_with_its_padding()
    {
        Build(45, 22);
        Show(22);
        float collapsed = LevelPageBuilder.kTitleHeight, expanded = LevelPageBuilder.kExpandedHeight;
        // Five levels need three button rows fewer than twenty do, and the expanded height shrinks
        // by as many row pitches.
        float shortExpanded = expanded - 3 * LevelPageBuilder.kRowPitch;
        float gap = m_list.m_chapterPadding, top = m_list.m_padding.top, bottom = m_list.m_padding.bottom;
        Assert.Equal(collapsed, m_list.m_collapsedChapterHeight, 2);
        Assert.Equal(expanded, m_list.m_expandedChapterHeight, 2);

        Assert.True(Chapter(0).isCollapsed);
        Assert.False(Chapter(1).isCollapsed);
        Assert.True(Chapter(2).isCollapsed);
        Assert.Equal(-top, Chapter(0).anchorPosition.Y, 2);
        // Each anchor is the one above it less that chapter's current height and one gap. Only
        // chapter 1 is expanded, so chapter 2 alone is pushed down by the expanded height.
        Assert.Equal(-top - collapsed - gap, Chapter(1).anchorPosition.Y, 2);
        Assert.Equal(-top - collapsed - gap - expanded - gap, Chapter(2).anchorPosition.Y, 2);
        Assert.Equal(top + collapsed + gap + expanded + gap + collapsed + bottom, m_list.content.rect.height, 2);
        // Chapter 2 is collapsed here; its expanded height has to be known before it ever opens.
        Assert.Equal(shortExpanded, Chapter(2).expandedHeight, 2);

        // Each view stands at its chapter's anchor with its chapter's height.
        foreach (var c in m_list.m_chapterInfo.Where(c => c.hasUI))
        {
            Assert.Equal(c.anchorPosition, c.chapterView.m_transform.anchoredPosition);
            Assert.Equal(c.height, c.chapterView.m_transform.rect.height, 2);
            Assert.Equal(!c.isCollapsed, c.chapterView.isExpandedLook);
        }
    }

    [Fact]
    public void A_short_last_chapter_shows_only_its_own_levels()
    {
        Build(45, 44);
        Show(41);
        var view = ExpandedView(2);
        // A view may hold more buttons than its chapter has levels; the surplus is switched off,
        // so the active ones are what the player sees.
        var shown = view.m_levelItems.Where(i => i.gameObject.activeSelf).ToList();
        Assert.Equal(5, shown.Count);
        Assert.Equal(new[] { "41", "42", "43", "44", "45" }, shown.Select(i => i.m_levelNameLabel.text));
    }

    [Fact]
    public void Level_buttons_show_their_stars_wins_and_locks()
    {
        Build(200, 56);
        Show(56);
        var view = ExpandedView(2);
        for (int j = 0; j < 20; j++)
        {
            var item = view.m_levelItems[j];
            var status = m_levels.levels[40 + j].status;
            // Labels count from one while indices count from zero: item 0 of chapter 2 is index 40
            // and reads 41.
            Assert.Equal((40 + j + 1).ToString(), item.m_levelNameLabel.text);
            Assert.Equal(status.isUnlock, item.m_unlockedGameObject.activeSelf);
            Assert.Equal(!status.isUnlock, item.m_lockedGameObject.activeSelf);
            // The star and background checks apply to unlocked levels only.
            if (!status.isUnlock) continue;
            Assert.Same(LevelPageArt.Stars(status.rate), item.m_starImage.sprite);
            Assert.Same(status.winCount > 0 ? LevelPageArt.PassButton : LevelPageArt.CurrentButton, item.m_normalBackgroundImage.sprite);
        }
        // Level 57 is the one to play: open, not won.
        Assert.Same(LevelPageArt.CurrentButton, view.m_levelItems[16].m_normalBackgroundImage.sprite);
        // Index 57 lies just past the last unlocked one, 56.
        Assert.True(view.m_levelItems[17].m_lockedGameObject.activeSelf);

        // Chapter 3 starts at level 60, beyond 56, so its bar has the locked art and, not being a
        // raycast target, lets no tap hit it.
        var bar = Assert.IsType<CollapsedLevelChapterView>(Chapter(3).chapterView);
        Assert.Same(LevelPageArt.LockedChapterBar, bar.m_backgroundImage.sprite);
        Assert.False(bar.m_backgroundImage.raycastTarget);
        Assert.True(bar.m_lockIcon.activeSelf);
        Assert.Equal("Chapter 4", bar.m_chapterTitleLabel.text);
        Assert.Empty(errors);
    }
}
