/*
 * Checks the event page's star-chest and level-chest rows and the count on the Event button's
 * badge. Page builds the view on a canvas with just enough of a map and bottom bar to hold that
 * badge. A test sets the chest data first and then calls Show, which makes the page visible and
 * runs one long tick. Rows can follow a chest at once, but a badge is checked only after a long
 * tick.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.BottomBarNS;

namespace Tolva.Tests.LiveOps;

public class EventPageTests
{
    sealed class Page : IDisposable
    {
        /// <summary>
        /// Made by a field initialiser, so the fixture exists before the constructor starts to
        /// create objects.
        /// </summary>
        public readonly ChestFixture f = new();
        public readonly EventPageView page;
        public readonly Text badgeLabel;
        public readonly GameObject badge;
        public readonly GameObject eventButton;

        public Page()
        {
            var canvas = UIBuild.Canvas(null, "Map", Camera.main);
            // The bottom bar's Event button with its badge (a disc holding the count), on an unstarted map.
            var mapObject = new GameObject("Map");
            mapObject.SetActive(false);
            var map = mapObject.AddComponent<LevelMap>();
            var barObject = new GameObject("Bar");
            barObject.SetActive(false);
            var bar = barObject.AddComponent<BottomBarManager>();
            var button = GameObject.CreateUI("Tab_Event", canvas.transform).AddComponent<PageViewButton>();
            button.m_name = PageName.Event;
            eventButton = button.gameObject;
            badge = UIBuild.Image(button.transform, "Badge", new Vector2(0.5f, 0.5f), new Vector2(60, 60), Vector2.Zero, Color.white).gameObject;
            badgeLabel = UIBuild.Label(badge.transform, "Count", "", 30, new Vector2(0.5f, 0.5f), new Vector2(60, 60), Vector2.Zero, Color.white);
            button.m_notifyLabel = badgeLabel;
            bar.m_pageViewButtons = new[] { button };
            map.m_bottomBarManager = bar;
            // Switched on only after the button, its label and the map link are set, so the bar
            // never runs without them. The map object itself stays inactive.
            barObject.SetActive(true);
            page = (EventPageView)EventPageView.Build(canvas.transform);
            page.OnSceneShowInit(new LevelMapContext { camera = Camera.main, panelManager = f.manager, levelMap = map });
        }

        /// <summary>
        /// The rows are found by position, star chest first and level chest second. Another order
        /// in the view would make these casts throw.
        /// </summary>
        public EventView_StarChest StarRow => (EventView_StarChest)page.m_eventView.m_items[0];
        public EventView_LevelChest LevelRow => (EventView_LevelChest)page.m_eventView.m_items[1];

        /// <summary>
        /// Call after the chest data is set. The frame comes first, then the page becomes visible,
        /// then the long tick brings the badge up to date.
        /// </summary>
        public void Show()
        {
            f.host.Frame();
            page.OnSceneWillBeVisible();
            page.TickOnRun_Long();
        }

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// The fill is stars / 20, but it stays empty below three stars: 2 gives 0 and not 0.1, while 3
    /// gives 0.15. Above 20 both fill and label are capped, so 27 reads 20/20.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "0/20")]
    [InlineData(1, 0f, "1/20")]
    [InlineData(2, 0f, "2/20")]
    [InlineData(3, 0.15f, "3/20")]
    [InlineData(19, 0.95f, "19/20")]
    [InlineData(20, 1f, "20/20")]
    [InlineData(27, 1f, "20/20")]
    public void The_star_row_fills_from_three_stars_and_reads_its_count_out_of_twenty(int stars, float fill, string label)
    {
        using var p = new Page();
        p.f.stars.SetUnlock();
        ChestFixture.Data.starsInChest = stars;
        p.Show();
        var row = p.StarRow;
        Assert.Equal(stars >= 20 ? EventView_Item.State.Collectable : EventView_Item.State.Normal, row.m_state);
        Assert.Equal(fill, row.m_res.m_progressFill.anchorMax.X, 3);
        Assert.Equal(label, row.m_res.m_progressLabel.text);
        Assert.Equal(stars >= 20, row.m_res.m_buttonCollectLabel.gameObject.activeSelf);
        Assert.Equal(stars < 20, row.m_res.m_buttonGoLabel.gameObject.activeSelf);
    }

    /// <summary>
    /// The star chest needs to be unlocked and to hold 20 stars, and the level chest needs player
    /// level 10. So 25 stars count for nothing while locked, and level 9 is one short.
    /// </summary>
    public static TheoryData<bool, int, int, int, int> Badges => new()
    {
        // star chest unlocked, stars, player level, levels in the catalogue, chests ready
        { false, 25, 1, 100, 0 },
        { true, 25, 1, 100, 1 },
        { true, 25, 10, 100, 2 },
        { true, 4, 10, 100, 1 },
        { true, 4, 9, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(Badges))]
    public void The_badge_counts_the_chests_ready_to_open_and_hides_at_none(bool unlocked, int stars, int playerLevel, int levels, int ready)
    {
        using var p = new Page();
        if (unlocked) p.f.stars.SetUnlock();
        ChestFixture.Data.starsInChest = stars;
        // The level chest takes its target while the player is at level 1, which puts it at level
        // 10. Setting the final level before OnLevelLoaded would give the chest a different
        // starting point.
        p.f.SetPlayerLevel(1);
        p.f.levels.OnLevelLoaded();
        p.f.SetPlayerLevel(playerLevel);
        p.Show();
        Assert.Equal(ready, p.page.m_eventView.GetCollectableCount());
        Assert.Equal(ready > 0, p.badge.activeSelf);
        Assert.True(p.eventButton.activeSelf, "hiding the badge hid the Event button");
        if (ready > 0) Assert.Equal(ready.ToString(), p.badgeLabel.text);
        // Locked is tested before the stars, as a locked chest stays locked even with 25 of them.
        var star = !unlocked ? EventView_Item.State.Locked : stars >= 20 ? EventView_Item.State.Collectable : EventView_Item.State.Normal;
        Assert.Equal(star, p.StarRow.m_state);
        Assert.Equal(!unlocked, p.StarRow.m_res.m_lockedStateObject.activeSelf);
    }

    [Fact]
    public void The_rows_follow_the_chests_while_shown_and_the_level_row_hides_without_a_chest()
    {
        using var p = new Page();
        p.f.stars.SetUnlock();
        ChestFixture.Data.starsInChest = 18;
        p.f.SetPlayerLevel(1);
        p.f.levels.OnLevelLoaded();
        p.Show();
        Assert.Equal(0, p.page.m_eventView.GetCollectableCount());
        Assert.Contains("10", p.LevelRow.m_res.m_descLabel.text);

        // 18 stars plus these 3 make 21, which passes the 20 needed. The row turns collectable
        // without a tick, while the badge waits for the next one.
        p.f.stars.SetStarWillBeCollected(new LevelName(0, 3), 3);
        p.f.stars.CollectStar();
        Assert.Equal(EventView_Item.State.Collectable, p.StarRow.m_state);
        p.page.TickOnRun_Long();
        Assert.True(p.badge.activeSelf);
        Assert.Equal("1", p.badgeLabel.text);

        p.f.SetPlayerLevel(10);
        p.f.levels.OnLevelUp(9);
        Assert.Equal(EventView_Item.State.Collectable, p.LevelRow.m_state);
        p.page.TickOnRun_Long();
        Assert.Equal("2", p.badgeLabel.text);

        // A target of -1 means there is no level chest. The data is changed directly, so the page
        // has to be refreshed by hand; the star chest alone is then counted.
        ChestFixture.Data.levelChest.targetLevelIndex = -1;
        p.page.RefreshView();
        Assert.False(p.LevelRow.gameObject.activeSelf);
        Assert.Equal(1, p.page.m_eventView.GetCollectableCount());
    }

    /// <summary>
    /// Each press overwrites m_lastRequest, so the star row's request is checked before the level
    /// row is pressed.
    /// </summary>
    [Theory]
    [InlineData(20, 1, "star chest")]
    [InlineData(5, 1, "play")]
    [InlineData(5, 10, "play")]
    public void A_row_opens_its_chest_when_ready_and_otherwise_plays_the_next_level(int stars, int playerLevel, string starRequest)
    {
        using var p = new Page();
        p.f.stars.SetUnlock();
        ChestFixture.Data.starsInChest = stars;
        p.f.SetPlayerLevel(1);
        p.f.levels.OnLevelLoaded();
        p.f.SetPlayerLevel(playerLevel);
        p.Show();
        p.StarRow.m_res.m_button.onClick.Invoke();
        Assert.Equal(starRequest, p.page.m_eventView.m_lastRequest);
        p.LevelRow.m_res.m_button.onClick.Invoke();
        Assert.Equal(playerLevel >= 10 ? "level chest" : "play", p.page.m_eventView.m_lastRequest);
    }
}
