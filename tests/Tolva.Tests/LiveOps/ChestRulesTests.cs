/*
 * Checks the rules of the star chest and the level chest: when they fill, what opening one costs,
 * which level comes next, how damaged records are mended and what a reward holds. Each test builds
 * its own ChestFixture, apart from the one that calls the static NextTarget directly, and sets the
 * stored record or player level before calling a system. Tests of stored data must save the record
 * and restart the fixture, so that the systems read it back from disk. The change events are
 * static, so handlers are removed in a finally block.
 */
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;

namespace Tolva.Tests.LiveOps;

public class ChestRulesTests
{
    /// <summary>
    /// Waiting stars move all together or not at all. Fullness is judged before adding, so 19 + 3
    /// gives 22, past the limit of twenty, while a chest already at 20 takes none.
    /// </summary>
    public static TheoryData<int, int, bool, int, int> StarMoves => new()
    {
        // stars in the chest, stars waiting, level valid, stars moved, stars after
        { 19, 3, true, 3, 22 },
        { 0, 2, true, 2, 2 },
        { 17, 2, true, 2, 19 },
        // A full chest takes none; those stars are not kept for later.
        { 20, 3, true, 0, 20 },
        { 25, 1, true, 0, 25 },
        { 5, 0, true, 0, 5 },
        { 5, 2, false, 0, 5 },
    };

    [Theory]
    [MemberData(nameof(StarMoves))]
    public void Won_stars_move_into_a_chest_that_is_not_full(int inChest, int waiting, bool validLevel, int moved, int after)
    {
        using var f = new ChestFixture();
        ChestFixture.Data.starsInChest = inChest;
        int raised = 0;
        Action count = () => raised++;
        StarChestSystem.s_onStarValueChangedEvent += count;
        try
        {
            // CollectStar moves what this call has set aside, so the order matters; an invalid
            // level name leaves nothing to move.
            f.stars.SetStarWillBeCollected(validLevel ? new LevelName(0, 4) : LevelName.InvalidLevelName, waiting);
            Assert.Equal(moved, f.stars.CollectStar());
            Assert.Equal(after, f.stars.GetStars());
            // The event is raised once per transfer, not once per star, and stays silent when
            // nothing moved.
            Assert.Equal(moved > 0 ? 1 : 0, raised);
        }
        finally
        {
            StarChestSystem.s_onStarValueChangedEvent -= count;
        }
    }

    /// <summary>
    /// One opening takes a single set of twenty even when more are there: 45 leaves 25, which is
    /// enough for another chest, and the opening count still rises by just one.
    /// </summary>
    [Theory]
    [InlineData(22, 2)]
    [InlineData(20, 0)]
    [InlineData(45, 25)]
    public void Opening_takes_twenty_stars_and_keeps_the_rest(int before, int after)
    {
        using var f = new ChestFixture();
        ChestFixture.Data.starsInChest = before;
        Assert.True(f.stars.IsChestFull());
        f.stars.ConsumeStars();
        Assert.Equal(after, f.stars.GetStars());
        Assert.Equal(1, ChestFixture.Data.openStarChestCount);
    }

    [Theory]
    [InlineData(19, false)]
    [InlineData(20, true)]
    [InlineData(21, true)]
    public void The_chest_is_full_from_exactly_twenty(int stars, bool full)
    {
        using var f = new ChestFixture();
        ChestFixture.Data.starsInChest = stars;
        Assert.Equal(full, f.stars.IsChestFull());
    }

    /// <summary>
    /// A target is an index whose level number is a multiple of ten, beyond both the last opened
    /// chest and the player's own level. At level 25 that is index 29 (level 30). After index 89
    /// the next would be 99, which a group of 95 levels lacks, so the result is -1.
    /// </summary>
    public static TheoryData<int, int, int, int> Targets => new()
    {
        // last opened chest's index, player level, levels in the main group, next target's index
        { -1, 1, 100, 9 },
        { 9, 10, 100, 19 },
        { -1, 25, 100, 29 },
        { 29, 41, 100, 49 },
        // A player standing on a tenth level gets the next one.
        { -1, 10, 100, 19 },
        { 89, 90, 95, -1 },
        { 79, 80, 95, 89 },
        { -1, 1, 5, -1 },
        { -1, 1, 10, 9 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_level_chest_waits_at_the_next_tenth_level_and_never_past_the_last(int last, int playerLevel, int levelCount, int target) =>
        Assert.Equal(target, LevelChestSystem.NextTarget(last, playerLevel, levelCount));

    [Fact]
    public void A_level_chest_opened_counts_moves_on_and_with_no_level_left_has_no_target()
    {
        using var f = new ChestFixture(levelCount: 95);
        f.SetPlayerLevel(1);
        f.levels.OnLevelLoaded();
        Assert.Equal(9, f.levels.GetTargetLevelIndex());
        Assert.False(f.levels.IsReached());

        // Level 10 means the last unlocked index is 9, which equals the target, so the chest
        // counts as reached.
        f.SetPlayerLevel(10);
        Assert.True(f.levels.IsReached());
        f.levels.Collect();
        Assert.Equal(19, f.levels.GetTargetLevelIndex());
        Assert.Equal(9, ChestFixture.Data.levelChest.lastCollectedLevelIndex);
        Assert.Equal(1, ChestFixture.Data.levelChest.openLevelTreasureCount);

        // Sets the last possible chest of a 95-level group directly. Collecting it would lead to
        // index 99, so no target is left.
        ChestFixture.Data.levelChest.targetLevelIndex = 89;
        f.SetPlayerLevel(91);
        f.levels.Collect();
        Assert.Equal(-1, f.levels.GetTargetLevelIndex());
        Assert.False(f.levels.ShouldOpen(94));
        // A start with no target left picks none either.
        f.levels.OnLevelLoaded();
        Assert.Equal(-1, f.levels.GetTargetLevelIndex());
    }

    /// <summary>
    /// Each bad field is mended by itself. A target of -7 is picked afresh as 9, a count of -4
    /// becomes 0, and a valid target of 19 is kept. In the last row 149 lies outside 100 levels and
    /// nothing follows 139, so the target is -1 while the count of 14 survives.
    /// </summary>
    public static TheoryData<int, int, int, int, int> StoredSections => new()
    {
        // stored target, stored last opened, stored count, target after the start, count after
        { -7, -1, 0, 9, 0 },
        { -1, -30, 2, 9, 2 },
        { 19, 9, -4, 19, 0 },
        // A catalogue shorter than the record remembers: the chest past its end is dropped.
        { 149, 139, 14, -1, 14 },
    };

    [Theory]
    [MemberData(nameof(StoredSections))]
    public void A_stored_level_chest_section_that_names_no_level_is_mended(int target, int last, int count, int targetAfter, int countAfter)
    {
        using var f = new ChestFixture(levelCount: 100);
        ChestFixture.Data.levelChest = new LevelChestData { targetLevelIndex = target, lastCollectedLevelIndex = last, openLevelTreasureCount = count };
        ChestFixture.SaveRecord();
        f.Restart();
        // Must come after Restart, which builds a new LevelManager and so discards any level set
        // earlier.
        f.SetPlayerLevel(1);
        f.levels.OnLevelLoaded();
        Assert.Equal(targetAfter, f.levels.GetTargetLevelIndex());
        Assert.Equal(countAfter, ChestFixture.Data.levelChest.openLevelTreasureCount);
        Assert.True(ChestFixture.Data.levelChest.lastCollectedLevelIndex >= -1);
    }

    [Fact]
    public void A_fresh_record_gets_its_level_chest_section_and_negative_star_counts_start_at_zero()
    {
        using var f = new ChestFixture();
        Assert.NotNull(ChestFixture.Data.levelChest);
        Assert.Equal(-1, ChestFixture.Data.levelChest.lastCollectedLevelIndex);
        ChestFixture.Data.starsInChest = -5;
        ChestFixture.Data.openStarChestCount = -2;
        ChestFixture.SaveRecord();
        f.Restart();
        Assert.Equal(0, f.stars.GetStars());
        Assert.Equal(0, ChestFixture.Data.openStarChestCount);
        // The repair also has to leave an error in the log, not just correct the numbers silently.
        Assert.Contains(f.data.Errors, e => e.Contains("Star chest"));
    }

    [Fact]
    public void The_map_telling_of_a_reached_chest_raises_the_change_only_then()
    {
        using var f = new ChestFixture();
        f.SetPlayerLevel(1);
        f.levels.OnLevelLoaded();
        int raised = 0;
        Action count = () => raised++;
        LevelChestSystem.s_onChestStateChangedEvent += count;
        try
        {
            // With the target at index 9, reaching index 8 raises nothing and reaching 9 raises
            // the event once.
            f.levels.OnLevelUp(8);
            Assert.Equal(0, raised);
            f.levels.OnLevelUp(9);
            Assert.Equal(1, raised);
        }
        finally
        {
            LevelChestSystem.s_onChestStateChangedEvent -= count;
        }
    }

    [Fact]
    public void A_chest_holds_coins_of_five_ten_or_fifteen_then_one_booster_and_coins_only_without_boosters()
    {
        using var f = new ChestFixture();
        var coins = new HashSet<int>();
        var boosters = new HashSet<Name>();
        // The set comparisons below need each coin amount and each booster to be drawn at least
        // once. Fewer draws would raise the chance of a random failure.
        for (int i = 0; i < 200; i++)
        {
            var r = f.stars.GetReward();
            Assert.Equal(2, r.Count);
            Assert.Equal(Name.Coin, r[0].item.itemName);
            coins.Add(r[0].value);
            Assert.True(GameItemName.IsBooster(r[1].item.itemName));
            Assert.Equal(1, r[1].value);
            boosters.Add(r[1].item.itemName);
        }
        Assert.Equal(new HashSet<int> { 5, 10, 15 }, coins);
        Assert.Equal(GameResources.Instance.m_boosterGameItems.Select(b => b.itemName).ToHashSet(), boosters);

        // With an empty booster pool the draw still gives the coins, as a single item, and logs an
        // error.
        var none = StarChestSystem.DrawReward(Array.Empty<GameItem>());
        Assert.Single(none);
        Assert.Equal(Name.Coin, none[0].item.itemName);
        Assert.Contains(f.data.Errors, e => e.Contains("no boosters"));
    }
}
