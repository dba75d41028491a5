/*
 * Checks that pointer input on a level page inside a sideways pager reaches the right receiver:
 * level button, list or pager. The constructor runs before each test, so each starts on the middle
 * page with chapter 2 expanded and m_taps empty.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Map;

public class LevelPageInputTests : LevelPageFixture
{
    public LevelPageInputTests()
    {
        Build(200, 56, inPager: true);
        Show(56);
    }

    [Fact]
    public void A_tap_on_an_open_level_goes_up_with_its_name_and_one_on_a_locked_level_does_nothing()
    {
        var view = ExpandedView(2);
        // Items count from level 40: item 3 is level 43, item 16 is 56, the last unlocked, and
        // item 18 is 58, which is locked and must add nothing.
        Tap(ScreenOf(view.m_levelItems[3].m_transform));
        Tap(ScreenOf(view.m_levelItems[16].m_transform));
        Tap(ScreenOf(view.m_levelItems[18].m_transform));
        Assert.Equal([new LevelName(0, 43), new LevelName(0, 56)], m_taps);
    }

    [Fact]
    public void A_sideways_swipe_on_the_list_turns_the_page_and_an_upright_one_scrolls_the_list()
    {
        Assert.Same(m_pager, m_list._ParentScrollRect);
        var centre = new Vector2(270, 480);
        var listPosition = m_list.content.anchoredPosition;
        // Moves 220 sideways and 10 upwards, so the drag belongs to the pager and the list must
        // stay put.
        Swipe(centre + new Vector2(100, 0), centre + new Vector2(-120, 10));
        Run(1f);
        Assert.Equal(2, m_pager.currentPage);
        Assert.Equal(listPosition, m_list.content.anchoredPosition);
        Assert.Empty(m_taps);

        m_pager.SetPage(1);
        host.RunFrames(2);
        // Moves 8 sideways and 300 upwards. The first swipe left the list in place, so
        // listPosition still serves as the starting point.
        Swipe(centre + new Vector2(0, -150), centre + new Vector2(8, 150));
        Run(1f);
        Assert.Equal(1, m_pager.currentPage);
        Assert.True(m_list.content.anchoredPosition.Y > listPosition.Y + 100, $"the list moved from {listPosition.Y} to {m_list.content.anchoredPosition.Y}");
        Assert.Empty(m_taps);
    }
}
