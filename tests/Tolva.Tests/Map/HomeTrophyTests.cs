using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva.Tests.Map;

/// <summary>The home page's trophy step after a level: the newly won stars into the star chest, with their flight.</summary>
public class HomeTrophyTests
{
    [Theory]
    // stars in the chest, newly won stars, a win, its group, then the chest's stars after and whether a flight plays
    [InlineData(18, 3, true, 0, 21, true)]
    [InlineData(0, 2, true, 0, 2, true)]
    [InlineData(20, 3, true, 0, 20, false)]
    [InlineData(5, 3, false, 0, 5, false)]
    [InlineData(5, 3, true, 1, 5, false)]
    [InlineData(5, 0, true, 0, 5, false)]
    public void A_won_main_group_level_moves_its_new_stars_into_the_chest_with_a_flight(int inChest, int stars, bool win, int group, int after, bool flight)
    {
        using var f = new HomePageFixture();
        f.Show(10);
        GameStorage.GetData().starsInChest = inChest;
        f.context.levelResult = new BubbleGameLevelResult { levelName = new LevelName(group, 8), isWin = win, isLose = !win, collectedStars = stars };
        bool flew = false;
        Assert.True(f.RunRoutine(f.page.CollectTrophiesCo(f.context), () =>
        {
            flew |= f.context.trophiesCollectCount > 0 && f.context.sceneRootTransform.GetComponentsInChildren<CollectStarForStarChestEffect>().Length > 0;
        }), "the trophies never ended");
        Assert.Equal((after, flight), (f.star.GetStars(), flew));
        // The pending stars are cleared whatever happened, so a result is collected once.
        Assert.Equal(0, f.star.m_starToCollect);
        Assert.Equal(0, f.context.trophiesCollectCount);
        Assert.Empty(f.context.lockedGameObject);
    }
    [Fact]
    public void A_won_level_s_bubbles_fill_the_gold_pass_on_the_home_page()
    {
        using var f = new HomePageFixture();
        f.now = new DateTime(2027, 3, 20, 10, 0, 0, DateTimeKind.Local);
        var pass = new GoldPassCollectionActivity { m_requiredLevel = 0 };
        pass.Init();
        pass.UpdateActivityState();
        Assert.Equal(CollectionActivityState.Started, pass.GetState());
        f.context.goldPassActivity = pass;
        f.Show(10);
        Assert.True(f.page.IsGoldPassEntryVisible());
        pass.AddToCollection(5);
        f.context.levelResult = new BubbleGameLevelResult { levelName = new LevelName(0, 8), isWin = true, collectedStars = 0 };
        Assert.True(f.RunRoutine(f.page.CollectTrophiesCo(f.context), () => { }), "the trophies never ended");
        // The page's collector knows its icon, so the bubbles went into the ladder rather than waiting for a later show.
        Assert.Equal((0, 5), (pass.GetData().collectedCount, pass.GetData().accumulatedCount));
        Assert.Equal(0, f.context.trophiesCollectCount);
        Assert.Empty(f.context.lockedGameObject);
    }
}
