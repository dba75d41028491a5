using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva.Tests.Map;

/// <summary>
/// The map's pager and bottom bar driven by the pointer (540x960 window: one pixel is 0.02 world units, so a
/// flick starts at 150 pixels a second).
/// </summary>
public class MapPagerTests
{
    static PageName PageAt(LevelMap map) => map.m_pageViewManager.GetAllPageView()[map.m_pageViewManager.m_pageScroll.m_currentPage].m_pageName;

    static Vector2 PagerCentre(LevelMap map) => MapDriver.ScreenOf(map.m_pageViewManager.m_pageScroll.gameObject.rectTransform);

    static void Settle(MapFixture f) =>
        Assert.True(f.host.RunUntil(() => !f.map.m_pageViewManager.m_pageScroll.IsSnapping() && !f.map.m_pageViewManager.IsScrolling() && !f.map.m_bottomBarManager.m_isFocusing, 60 * 3));

    [Theory]
    // drag in pixels (negative: leftward), frames it takes, frames held before the release, page it settles on
    [InlineData(-200f, 4, 0, PageName.Level)]        // a flick turns one page
    [InlineData(200f, 4, 0, PageName.Event)]         // a rightward flick goes back one
    [InlineData(-500f, 5, 0, PageName.Level)]        // a long flick still turns only one page from where it began
    [InlineData(-60f, 30, 0, PageName.Main)]         // 2.4 world units a second: no flick, back to the nearest
    [InlineData(-60f, 18, 0, PageName.Level)]        // 4 world units a second: a flick
    [InlineData(-100f, 4, 90, PageName.Main)]        // held still long before the release: no flick
    [InlineData(-320f, 160, 0, PageName.Level)]      // slow past half a page: the nearest is the next
    public void A_swipe_settles_on_a_page_and_the_bottom_bar_follows(float dx, int frames, int hold, PageName expected)
    {
        using var f = new MapFixture();
        Assert.Equal(PageName.Main, PageAt(f.map));
        var from = PagerCentre(f.map);
        MapDriver.Swipe(f.host, from, from + new Vector2(dx, 0), frames, hold);
        Settle(f);
        Assert.Equal(expected, PageAt(f.map));
        Assert.Equal(expected, f.map.m_bottomBarManager.m_focusedItem.m_name);
        Assert.Equal(expected, f.map.m_pageViewManager.m_focusedPageView.m_pageName);
        var scroll = f.map.m_pageViewManager.m_pageScroll;
        Assert.Equal(scroll.GetTargetPosForPage(scroll.m_currentPage).X, scroll.contentPosition.X, 1);
        // Only the page in view draws; its neighbours are a page width away.
        foreach (var page in f.map.m_pageViewManager.GetAllPageView())
            Assert.Equal(page.m_pageName == expected, page.IsPageVisible);
    }

    [Theory]
    // the bar's button, the seconds the move lasts (0.05 a page, up to 0.25, plus half a second a page within 0.35-0.5)
    [InlineData(PageName.Level, 0.55f)]
    [InlineData(PageName.Event, 0.55f)]
    [InlineData(PageName.Shop, 0.6f)]
    [InlineData(PageName.Leaderboard, 0.6f)]
    public void A_bar_tap_moves_the_pager_for_as_long_as_its_distance_takes(PageName tab, float seconds)
    {
        using var f = new MapFixture();
        var scroll = f.map.m_pageViewManager.m_pageScroll;
        MapDriver.Tap(f.host, f.map.m_bottomBarManager.GetButton(tab).m_button);
        Assert.True(scroll.IsSnapping(), "no move started");
        int frames = 0;
        while (scroll.IsSnapping() && frames < 120) { f.host.Frame(); frames++; }
        // The tap's own frames (press, release) ran part of the move already.
        Assert.InRange(frames / 60f, seconds - 0.08f, seconds + 0.02f);
        Settle(f);
        Assert.Equal(tab, PageAt(f.map));
        Assert.Equal(tab, f.map.m_bottomBarManager.m_focusedItem.m_name);
    }

    [Fact]
    public void Bar_taps_in_a_row_stop_the_running_focus_and_a_tap_on_the_focusing_button_is_ignored()
    {
        using var f = new MapFixture();
        var bar = f.map.m_bottomBarManager;
        var clicks = new List<PageName>();
        bar.m_onItemClickEvent += clicks.Add;
        MapDriver.Tap(f.host, bar.GetButton(PageName.Level).m_button);
        Assert.True(bar.m_isFocusing);
        Assert.Equal(PageName.Level, bar.m_focusingItem.m_name);
        // The same button again while it animates: dropped.
        MapDriver.Tap(f.host, bar.GetButton(PageName.Level).m_button);
        Assert.Equal([PageName.Level], clicks);
        MapDriver.Tap(f.host, bar.GetButton(PageName.Shop).m_button);
        Assert.Equal([PageName.Level, PageName.Shop], clicks);
        Assert.Equal(PageName.Shop, bar.m_focusingItem.m_name);
        Settle(f);
        Assert.Equal(PageName.Shop, PageAt(f.map));
        Assert.Equal(PageName.Shop, bar.m_focusedItem.m_name);
        foreach (var b in bar.m_pageViewButtons) Assert.Equal(b.m_name == PageName.Shop, b.m_isFocused);
        // The focused button is wide, the others share the rest.
        var shop = bar.GetButton(PageName.Shop);
        Assert.Equal(bar.m_focusItemWidth, shop.m_targetWidth);
        Assert.Equal(MathF.Floor((bar.m_designBarWidth - bar.m_focusItemWidth) / 4f), bar.GetButton(PageName.Main).m_targetWidth);
        // A drag past the bar's left end does not pull the highlight off the end button.
        var before = bar.m_highLightTransform.anchoredPosition;
        bar.SetHightLightOffset(new Vector2(-30, 0));
        Assert.Equal(before, bar.m_highLightTransform.anchoredPosition);
    }

    [Fact]
    public void A_level_tap_while_the_pager_settles_is_dropped()
    {
        using var f = new MapFixture();
        var taps = new List<LevelName>();
        f.map.m_pageViewManager.m_onLevelItemClickEvent += taps.Add;
        f.map.m_pageViewManager.MoveToPage(PageName.Level);
        f.host.Frame();
        f.map.m_pageViewManager.OnLevelItemClick(new LevelName(0, 1));
        Settle(f);
        f.map.m_pageViewManager.OnLevelItemClick(new LevelName(0, 1));
        Assert.Equal([new LevelName(0, 1)], taps);
    }

    [Fact]
    public void The_flick_speed_is_measured_in_world_units_and_points_in_one_clock_tick_add_no_sample()
    {
        double now = 0;
        var t = new GestureVelocityTracker(() => now) { m_worldPerUnit = 0.01f };
        t.Restart(float.MinValue, float.MinValue);
        t.Update(0, 0);
        now = 0.1; t.Update(0.5f, 0);
        Assert.Equal(5f, t.VelocityX, 3);
        // A second point in the same tick: no division by a zero time, no sample.
        t.Update(2f, 0);
        Assert.True(float.IsFinite(t.Speed));
        Assert.Equal(5f, t.VelocityX, 3);
    }
}
