/*
 * Checks the monthly gold pass season by moving a test clock and reading the season data
 * afterwards. The nested Season class pairs a DailyFixture, which holds the clock and the item
 * counts, with an activity whose ladder and player level the test picks. A test sets f.now first
 * and calls UpdateActivityState after it, and the state then goes through None, Prepare, Started
 * and End. Several tests write Season.Data by hand to stand at a chosen level without playing up
 * to it. Restart builds a new activity over the stored data, which shows what was really saved.
 * The last tests call the reward panel's static helpers directly and need no season.
 */
using System.Globalization;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;
using Track = Tolva.GoldPassRewardActivityPanel.RewardType;

namespace Tolva.Tests.LiveOps;

/// <summary>The gold pass season: its calendar, its ladder, its claims and the manager's queries.</summary>
public class GoldPassSeasonTests
{
    /// <summary>
    /// Gives ten in the morning, local time, on a yyyy-MM-dd day. Being well inside the day, a
    /// clock moved by whole days stays clear of midnight, where the calendar date would change.
    /// </summary>
    static DateTime Day(string s) => DateTime.SpecifyKind(DateTime.ParseExact(s, "yyyy-MM-dd", CultureInfo.InvariantCulture), DateTimeKind.Local).AddHours(10);

    /// <summary>A player on a stepped clock with a season over the given ladder.</summary>
    sealed class Season : IDisposable
    {
        public readonly DailyFixture f;
        public GoldPassCollectionActivity activity;
        /// <summary>
        /// Read through the delegate given to the activity, so a new value counts from the next
        /// UpdateActivityState without building the activity again. An object initializer sets it
        /// after the constructor has run, so Init still sees 40.
        /// </summary>
        public int playerLevel = 40;

        public Season(string day, params int[] ladder)
        {
            // The fixture comes first because the clock must stand on the launch day before Init
            // runs.
            f = new DailyFixture(Day(day));
            activity = Make(ladder);
        }

        GoldPassCollectionActivity Make(int[] ladder)
        {
            var a = new GoldPassCollectionActivity { m_playerLevel = () => playerLevel };
            a.Init();
            // An empty ladder argument leaves the configured ladder in place. The test's own
            // ladder is set after Init, so whatever Init works out from a ladder uses the
            // configured one.
            if (ladder.Length > 0) a.m_progressData = ladder;
            return a;
        }

        public GoldPassActivityData Data => activity.GetData();

        /// <summary>Launches the game once a day, up to and including the given day.</summary>
        public void WalkTo(string day)
        {
            var end = Day(day);
            // Compares calendar dates, so a target equal to the current day makes no step and no
            // update. Stepping a day at a time lets the activity see each day on the way, as End
            // lasts for one day and a jump could pass over it.
            while (f.now.Date < end.Date)
            {
                f.now = f.now.AddDays(1);
                activity.UpdateActivityState();
            }
        }

        /// <summary>
        /// The ladder belongs to the activity object and not to the stored season, so it is carried
        /// over by hand. The clock and playerLevel keep their values.
        /// </summary>
        public void Restart()
        {
            var ladder = activity.m_progressData;
            f.Restart();
            activity = Make(ladder);
        }

        public void Dispose() => f.Dispose();
    }

    /// <summary>
    /// Seasons are numbered by calendar month: December 2025 is 60, so March 2027, fifteen months
    /// on, is 75. Collecting starts on the 17th and lasts 16 days: 17 March to 1 April, with 2
    /// April as the one End day. Player level 29 waits in Prepare but still reaches End on the same
    /// date.
    /// </summary>
    [Theory]
    // From a launch before the season, walked a day at a time.
    [InlineData("2027-03-10", "2027-03-16", 40, CollectionActivityState.None, 0)]
    [InlineData("2027-03-10", "2027-03-17", 40, CollectionActivityState.Started, 75)]
    [InlineData("2027-03-10", "2027-03-17", 29, CollectionActivityState.Prepare, 75)]
    [InlineData("2027-03-10", "2027-04-01", 40, CollectionActivityState.Started, 75)]
    [InlineData("2027-03-10", "2027-04-02", 40, CollectionActivityState.End, 75)]
    [InlineData("2027-03-10", "2027-04-02", 29, CollectionActivityState.End, 75)]
    [InlineData("2027-03-10", "2027-04-03", 40, CollectionActivityState.None, 75)]
    [InlineData("2027-03-10", "2027-04-16", 40, CollectionActivityState.None, 75)]
    [InlineData("2027-03-10", "2027-04-17", 40, CollectionActivityState.Started, 76)]
    // Over the year end: the season of December 2025 is number 60 and lasts to 1 January.
    [InlineData("2025-12-16", "2025-12-17", 40, CollectionActivityState.Started, 60)]
    [InlineData("2025-12-16", "2026-01-01", 40, CollectionActivityState.Started, 60)]
    [InlineData("2025-12-16", "2026-01-02", 40, CollectionActivityState.End, 60)]
    [InlineData("2025-12-16", "2026-01-03", 40, CollectionActivityState.None, 60)]
    // February: 16 days end on 3 March in a leap year, on 4 March in a common one.
    [InlineData("2028-02-16", "2028-03-03", 40, CollectionActivityState.Started, 86)]
    [InlineData("2028-02-16", "2028-03-04", 40, CollectionActivityState.End, 86)]
    [InlineData("2027-02-16", "2027-03-04", 40, CollectionActivityState.Started, 74)]
    [InlineData("2027-02-16", "2027-03-05", 40, CollectionActivityState.End, 74)]
    // A first launch late in a season that began last month still joins it.
    [InlineData("2027-04-01", "2027-04-01", 40, CollectionActivityState.Started, 75)]
    [InlineData("2026-01-01", "2026-01-01", 40, CollectionActivityState.Started, 60)]
    public void The_season_follows_the_calendar(string launch, string day, int playerLevel, CollectionActivityState state, int season)
    {
        using var s = new Season(launch, 10, 20, 30) { playerLevel = playerLevel };
        // Needed for the rows whose launch day is also the checked day, where WalkTo takes no
        // step: 2027-04-01 must join season 75 with this single update.
        s.activity.UpdateActivityState();
        s.WalkTo(day);
        Assert.Equal(state, s.Data.state);
        // The number outlives the season: on 3 April the state is None but the season still reads
        // 75. It is 0 when no season has begun yet, as on 16 March.
        Assert.Equal(season, s.Data.season);
        if (state != CollectionActivityState.None) Assert.Equal(1, s.Data.level);
    }

    [Theory]
    [InlineData(2025, 12)]
    [InlineData(2028, 2)]
    [InlineData(2027, 2)]
    [InlineData(2027, 1)]
    [InlineData(2027, 4)]
    public void A_season_collects_on_exactly_sixteen_days_and_shows_as_ended_on_one_more(int year, int month)
    {
        // The launch is on the 10th and 25 steps follow, which reaches the 35th day counted from
        // the 1st of the month. The End day is the 33rd, so two days after it are covered too and
        // would show a season that lingers or starts again.
        using var s = new Season($"{year:D4}-{month:D2}-10", 10, 20, 30);
        var started = new List<DateTime>();
        var ended = new List<DateTime>();
        s.activity.UpdateActivityState();
        for (int i = 0; i < 25; i++)
        {
            s.f.now = s.f.now.AddDays(1);
            s.activity.UpdateActivityState();
            if (s.Data.state == CollectionActivityState.Started) started.Add(s.f.now.Date);
            if (s.Data.state == CollectionActivityState.End) ended.Add(s.f.now.Date);
        }
        var first = new DateTime(year, month, 17);
        // The whole lists are compared, so a gap, an extra day or a wrong order fails. For
        // February 2028 the 16 days run from the 17th to 3 March and the End day is 4 March.
        Assert.Equal(Enumerable.Range(0, 16).Select(d => first.AddDays(d)).ToList(), started);
        Assert.Equal(new[] { first.AddDays(16) }, ended);
    }

    /// <summary>
    /// The level gate opens at 30: 29 waits and 30 starts the season on the same day, with the
    /// clock unmoved.
    /// </summary>
    [Fact]
    public void A_season_waits_in_prepare_for_the_player_level_and_survives_a_restart()
    {
        using var s = new Season("2027-03-17", 10, 20, 30) { playerLevel = 29 };
        s.activity.UpdateActivityState();
        Assert.Equal(CollectionActivityState.Prepare, s.Data.state);
        Assert.False(s.activity.CanCollectItem());
        s.playerLevel = 30;
        s.activity.UpdateActivityState();
        Assert.Equal(CollectionActivityState.Started, s.Data.state);
        // Saved by hand because a change of state is not expected to reach storage by itself here.
        // The claim test restarts without this step, since a claim has to save itself.
        GameStorage.Save();
        PlayerPrefs.Save();
        s.Restart();
        Assert.Equal(CollectionActivityState.Started, s.Data.state);
        Assert.Equal(75, s.Data.season);
        // The stored end is the End day, 17 March plus 16, and so the first day that no longer
        // collects.
        Assert.Equal(Day("2027-04-02").Date, DateTimeBinary.FromBinary(s.Data.endDate).Date);
    }

    [Theory]
    [InlineData(-3, CollectionActivityState.None)]
    [InlineData(-2, CollectionActivityState.Started)]
    public void A_clock_set_back_before_the_season_clears_it(int daysBeforeStart, CollectionActivityState state)
    {
        // A first launch on 20 March joins the season under way, whose start still counts from the
        // 17th.
        using var s = new Season("2027-03-20", 10, 20, 30);
        s.activity.UpdateActivityState();
        // A marker to tell a cleared season from a kept one: after the clock moves back it reads 0
        // or is still 12.
        s.Data.collectedCount = 12;
        // Setting the clock back to 15 March, two days before the start, is tolerated and the
        // season goes on collecting. On 14 March, three days before, it is dropped.
        s.f.now = Day("2027-03-17").AddDays(daysBeforeStart);
        s.activity.UpdateActivityState();
        Assert.Equal(state, s.Data.state);
        Assert.Equal(state == CollectionActivityState.None ? 0 : 12, s.Data.collectedCount);
    }

    [Fact]
    public void Ladder_requirements_clamp_to_the_ends_and_an_empty_ladder_needs_and_collects_nothing()
    {
        // Levels count from 1, so level 1 reads the first entry, 5, and level 2 reads 10. Levels 0
        // and -4 fall back to the first entry, and level 8 to the last, 16.
        using var s = new Season("2027-03-17", 5, 10, 16);
        Assert.Equal(5, s.activity.GetLevelProgressData(0));
        Assert.Equal(5, s.activity.GetLevelProgressData(-4));
        Assert.Equal(10, s.activity.GetLevelProgressData(2));
        Assert.Equal(16, s.activity.GetLevelProgressData(3 + 5));
        Assert.Equal(3, s.activity.GetMaxLevel());

        s.activity.m_progressData = Array.Empty<int>();
        // Run with the empty ladder in place: the update has to cope with having no levels, and a
        // season on that day must still refuse to collect.
        s.activity.UpdateActivityState();
        Assert.Equal(0, s.activity.GetLevelProgressData(1));
        Assert.False(s.activity.CanCollectItem());
        // Bubbles that cannot move stay where they are: the move returns no steps and the 9 are
        // kept.
        s.Data.collectedCount = 9;
        Assert.Empty(s.activity.MoveCollectedIntoLadder());
        Assert.Equal(9, s.Data.collectedCount);
    }

    [Fact]
    public void Collected_bubbles_fill_level_after_level_and_what_is_left_at_the_top_stays()
    {
        // A step at level n needs the ladder entry of level n + 1, so leaving level 1 costs 20,
        // level 2 costs 30 and level 3 costs 40. The first entry, 5, takes no part because a
        // season begins at level 1.
        using var s = new Season("2027-03-17", 5, 20, 30, 40);
        s.activity.UpdateActivityState();
        s.Data.currentCount = 10;
        // Of the 37, level 1 takes 10 to go from 10 to 20, and the other 27 go into level 2, short
        // of its 30. The accumulated total counts what was added, 37, and leaves out the 10 that
        // were set by hand.
        s.activity.AddToCollection(37);
        var steps = s.activity.MoveCollectedIntoLadder();
        Assert.Equal(new[] { (1, 20, 10, 20, true), (2, 30, 0, 27, false) }, steps.Select(x => (x.level, x.need, x.from, x.to, x.levelUp)));
        Assert.Equal((0, 37, 2, 27), (s.Data.collectedCount, s.Data.accumulatedCount, s.Data.level, s.Data.currentCount));
        Assert.Equal(1, s.Data.collectionTimes);

        // Level 2 takes 3 to reach 30 and level 3 takes 40, which leads to level 4, the top. The
        // remaining 57 stay in collectedCount, and currentCount keeps the full 40 so that the bar
        // reads 40 of 40.
        s.activity.AddToCollection(100);
        s.activity.MoveCollectedIntoLadder();
        Assert.Equal(4, s.Data.level);
        Assert.True(s.Data.isCompleted);
        Assert.Equal(40, s.Data.currentCount);
        Assert.Equal(100 - 3 - 40, s.Data.collectedCount);
        Assert.False(s.activity.CanCollectItem());
        Assert.Empty(s.activity.MoveCollectedIntoLadder());
        Assert.Equal((40, 40, 4), s.activity.GetProgress());
    }

    /// <summary>
    /// A track has something unclaimed when its last claimed level is below the reached one. With
    /// free at 3 of 3 and gold at 2 the answer is true with the pass; without it the gold track is
    /// left out, even at 0. Level 1 can be claimed from the start of a season.
    /// </summary>
    [Theory]
    [InlineData(3, 3, false, 0, false)]
    [InlineData(3, 2, false, 0, true)]
    [InlineData(3, 3, true, 3, false)]
    [InlineData(3, 3, true, 2, true)]
    [InlineData(1, 0, false, 0, true)]
    public void Unclaimed_levels_count_the_gold_track_only_with_the_pass(int level, int free, bool pass, int gold, bool unclaimed)
    {
        using var s = new Season("2027-03-17", 5, 10, 16);
        s.activity.UpdateActivityState();
        s.Data.level = level;
        s.Data.freeCollectedLevel = free;
        s.Data.hasGoldPass = pass;
        s.Data.goldCollectedLevel = gold;
        Assert.Equal(unclaimed, s.activity.HasUnclaimLevel());
    }

    static List<GameItemValue> Coins(int n) => GoldPassRewardTable.ToItemValues(new[] { new GoldPassRewardTable.Reward(Name.Coin, n) });

    /// <summary>
    /// Columns: reason, track, claimed level, reached level, pass, last claimed free level. Two
    /// values are markers: reached 0 clears the season, and a last column of -1 hands in an empty
    /// reward while nothing has been claimed yet.
    /// </summary>
    public static TheoryData<string, Track, int, int, bool, int> RefusedClaims => new()
    {
        { "beyond the reached level", Track.Free, 4, 3, false, 0 },
        { "far beyond the ladder", Track.Free, 9, 3, false, 0 },
        { "level 0", Track.Free, 0, 3, false, 0 },
        { "a negative level", Track.Free, -2, 3, false, 0 },
        { "gold without the pass", Track.Gold, 1, 3, false, 0 },
        { "claimed already", Track.Free, 2, 3, false, 2 },
        { "an empty reward", Track.Free, 2, 3, false, -1 },
        { "no season", Track.Free, 1, 0, false, 0 },
    };

    [Theory]
    [MemberData(nameof(RefusedClaims))]
    public void A_refused_claim_grants_nothing_and_changes_nothing(string why, Track track, int level, int reached, bool pass, int claimed)
    {
        // The ladder has four levels so that claiming level 4 with 3 reached is refused for not
        // being reached, and not for lying beyond the ladder.
        using var s = new Season("2027-03-17", 5, 10, 16, 22);
        s.activity.UpdateActivityState();
        if (reached == 0) s.Data.Reset();
        else s.Data.level = reached;
        s.Data.hasGoldPass = pass;
        s.Data.freeCollectedLevel = Math.Max(0, claimed);
        // Read just before the claim and compared after it, so a refusal that still paid out would
        // show in the balance.
        int coins = s.f.Value(Name.Coin);
        Assert.False(s.activity.Claim(track, level, claimed < 0 ? new List<GameItemValue>() : Coins(100)), why);
        Assert.Equal(coins, s.f.Value(Name.Coin));
        Assert.Equal(Math.Max(0, claimed), s.Data.freeCollectedLevel);
        Assert.Equal(0, s.Data.goldCollectedLevel);
    }

    [Fact]
    public void A_claim_grants_its_items_with_the_claimed_level_and_both_survive_a_restart()
    {
        using var s = new Season("2027-03-17", 5, 10, 16);
        s.activity.UpdateActivityState();
        s.Data.level = 3;
        int coins = s.f.Value(Name.Coin);
        // Level 2 is claimed while level 1 is still open. The track stores a single highest
        // claimed level, so the later claim of level 1 is refused as well as the repeat of level
        // 2.
        Assert.True(s.activity.Claim(Track.Free, 2, Coins(70)));
        Assert.False(s.activity.Claim(Track.Free, 2, Coins(70)));
        Assert.False(s.activity.Claim(Track.Free, 1, Coins(70)));
        // No save is called before this restart. Coins and claimed level must both have been
        // stored by Claim; if one were missing, a player could lose the reward or take it twice.
        s.Restart();
        Assert.Equal(coins + 70, s.f.Value(Name.Coin));
        Assert.Equal(2, s.Data.freeCollectedLevel);
        Assert.Empty(s.f.Errors);
    }

    [Fact]
    public void The_gold_pass_is_taken_as_an_offer_once_and_opens_the_gold_track()
    {
        using var s = new Season("2027-03-17", 5, 10, 16);
        s.activity.UpdateActivityState();
        s.Data.level = 2;
        var offer = OfferCatalogue.Instance.GetOffer(GoldPassCollectionActivity.kOfferId);
        Assert.NotNull(offer);
        int coins = s.f.Value(Name.Coin);
        // A missing offer gives null and leaves the pass off. The same null answers the second
        // taking below, when the pass is already held.
        Assert.Null(s.activity.TakeGoldPass(null));
        Assert.False(s.Data.hasGoldPass);
        Assert.NotNull(s.activity.TakeGoldPass(offer));
        Assert.Null(s.activity.TakeGoldPass(offer));
        Assert.True(s.activity.Claim(Track.Gold, 1, Coins(300)));
        s.Restart();
        Assert.True(s.Data.hasGoldPass);
        Assert.Equal(1, s.Data.goldCollectedLevel);
        // Adds up the values of the offer's items as coins, so this line relies on the offer
        // holding nothing but coins. The 300 come from the gold claim.
        Assert.Equal(coins + offer.gameItems.Sum(i => i.value) + 300, s.f.Value(Name.Coin));
        Assert.Equal(new[] { GoldPassCollectionActivity.kOfferId }, GameStorage.GetData().takenOfferIds);
        // A new season takes the pass away again.
        s.f.now = Day("2027-04-17");
        // The clock has jumped a month, over the old season's End day, so two updates give room to
        // close season 75 and to open 76. The check looks at the result after both.
        s.activity.UpdateActivityState();
        s.activity.UpdateActivityState();
        Assert.Equal((76, false, 0), (s.Data.season, s.Data.hasGoldPass, s.Data.goldCollectedLevel));
    }

    /// <summary>
    /// A readLevel of -1 stands for the configured ladder's length. Level -4 is raised to 1, the
    /// lowest a season can have, and gold 9 is cut to the reached level 3, while gold -7 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-4, 2, 1, 1, 1)]
    [InlineData(3, 9, 9, 3, 3)]
    [InlineData(99, 2, 5, -1, 5)]
    [InlineData(2, -1, -7, 2, 0)]
    public void A_damaged_stored_season_is_read_within_its_bounds(int level, int free, int gold, int readLevel, int readGold)
    {
        using var s = new Season("2027-03-17", 5, 10, 16);
        // Put into the live storage after the first activity was built, so that the bad values are
        // read by the one made in Restart.
        GameStorage.GetData().goldPassActivity = new GoldPassActivityData
        {
            state = CollectionActivityState.Started, level = level, freeCollectedLevel = free, goldCollectedLevel = gold,
            currentCount = -5, collectedCount = -1, lastUnlockLevel = -3, startDate = DateTimeBinary.DateToBinary(Day("2027-03-17")),
            endDate = DateTimeBinary.DateToBinary(Day("2027-04-02")), season = 75,
        };
        GameStorage.Save();
        PlayerPrefs.Save();
        // The limits are applied while Init reads the data, before Make puts the test's three
        // levels back. That is why level 99 ends at the configured top and not at 3.
        s.Restart();
        var d = s.Data;
        // -1: the top of the configured ladder.
        Assert.Equal(readLevel < 0 ? GameDataConfig.DefaultInstance.GetConfig().goldPass.levelProgress.Length : readLevel, d.level);
        Assert.Equal(readGold, d.goldCollectedLevel);
        Assert.InRange(d.freeCollectedLevel, 0, d.level);
        Assert.Equal((0, 0), (d.currentCount, d.collectedCount));
        Assert.InRange(d.lastUnlockLevel, 0, d.level);
        // With the claimed levels back in bounds, level 0 or below must still not count as a
        // claimable row.
        Assert.False(s.activity.Claim(Track.Free, 0, Coins(10)));
        Assert.False(s.activity.Claim(Track.Free, -1, Coins(10)));
    }

    [Fact]
    public void Only_a_collecting_season_takes_bubbles_from_a_won_level()
    {
        using var s = new Season("2027-03-10", 5, 10, 16);
        var manager = s.f.System<CollectionActivityManager>();
        // The manager asks its activity for the current state, so the queries below follow the
        // season once it is handed over here.
        manager.InitActivity(s.activity);
        var stat = new InGameCollectionStatistic();
        stat.RestartStatistic();
        for (int i = 0; i < 9; i++) stat.CollectOnBoardBubble(new BubbleDef { prefabType = BubblePrefab.Type.Color, color = 1 });
        // The odd one out: a season collects coloured bubbles, so 9 of these 10 may be counted.
        stat.CollectOnBoardBubble(new BubbleDef { prefabType = BubblePrefab.Type.Wood });

        // No season yet: no active activity, nothing registered or counted.
        Assert.Null(manager.GetActiveGoldPassAcitivty());
        Assert.Null(manager.GetActiveCollectBubbleActivity());
        Assert.Null(manager.GetActiveAttachableGameActivity());
        Assert.Equal(BubblePrefab.Type.None, RevivePanel.s_activeCollectBubbleKind());
        manager.OnCollectFromGameResult(0, stat);

        var counted = new List<(CollectionActivityState, int)>();
        // Updates the season, hands in the same statistic again and notes how many bubbles were
        // added. Recording the difference keeps the steps independent of what earlier ones
        // collected.
        void Try(CollectionActivityState expected)
        {
            s.activity.UpdateActivityState();
            Assert.Equal(expected, s.Data.state);
            int before = s.Data.collectedCount;
            manager.OnCollectFromGameResult(3, stat);
            counted.Add((s.Data.state, s.Data.collectedCount - before));
        }
        // Below the needed 30, so the season opens in Prepare.
        s.playerLevel = 10;
        s.f.now = Day("2027-03-17");
        Try(CollectionActivityState.Prepare);
        Assert.Same(s.activity, manager.GetActiveCollectBubbleActivity());
        // Waiting for the player's level the season counts nothing, so the revive dialog warns of no loss.
        Assert.Equal(BubblePrefab.Type.None, RevivePanel.s_activeCollectBubbleKind());
        s.playerLevel = 40;
        Try(CollectionActivityState.Started);
        Assert.Equal(BubblePrefab.Type.Color, RevivePanel.s_activeCollectBubbleKind());
        // A completed season keeps the state Started, so the state alone does not decide whether
        // bubbles count; CanCollectItem refuses them here.
        s.Data.isCompleted = true;
        Try(CollectionActivityState.Started);
        s.Data.isCompleted = false;
        s.f.now = Day("2027-04-02");
        Try(CollectionActivityState.End);
        Assert.Equal(new[] { (CollectionActivityState.Prepare, 0), (CollectionActivityState.Started, 9), (CollectionActivityState.Started, 0), (CollectionActivityState.End, 0) }, counted);
        // Four results were handed in and one of them counted, so a refused result must not raise
        // the number of collections either.
        Assert.Equal(1, s.Data.collectionTimes);
        Assert.Null(manager.GetActiveAttachableGameActivity());

        var target = new InGameCollectionStatistic();
        target.RestartStatistic();
        // The season stands at End here and its targets are registered all the same. The state is
        // checked when a result is counted, not when targets are set up.
        manager.RegisterCollectTargets(target);
        Assert.True(target.m_collectAnyOnBoardColorBubble);
        Assert.Equal(new[] { BubblePrefab.Type.Color }, target.m_onboardBubbleShouldCollectList);
    }

    /// <summary>
    /// Days are rounded up: 2 days and 1 hour read as 3, exactly 86400 seconds as 1. Under a day
    /// the seconds are dropped, so 5 h 7 min 30 s gives 05H 07M and 59 seconds give 00H 00M.
    /// </summary>
    [Theory]
    [InlineData(-60, "Finished")]
    [InlineData(2 * 86400 + 3600, "3Days")]
    [InlineData(86400, "1Days")]
    [InlineData(5 * 3600 + 7 * 60 + 30, "05H 07M")]
    [InlineData(59, "00H 00M")]
    public void The_season_timer_reads_days_rounded_up_then_hours_and_minutes(int seconds, string text)
    {
        // The expected texts are the English ones, so the language is fixed first.
        LanguageManager.SetCurrentLanguageCode("en");
        Assert.Equal(text, GoldPassRewardActivityPanel.FormatRemaining(TimeSpan.FromSeconds(seconds), out _));
    }

    [Theory]
    [InlineData(1, 0, false, 0, 1, 0)]
    [InlineData(5, 0, true, 0, 1, 1)]
    [InlineData(5, 3, false, 0, 5, 0)]
    [InlineData(3, 3, true, 3, 0, 0)]
    [InlineData(4, 3, false, 0, 0, 0)]
    public void One_claim_per_track_shows_at_the_lowest_reached_unclaimed_row_with_a_reward(int level, int free, bool pass, int gold, int freeRow, int goldRow)
    {
        // Row 4 has no free reward.
        var rows = Enumerable.Range(1, 6).Select(j => new GoldPassRewardActivityPanel.RowRewardItems
        {
            freeItems = j == 4 ? new List<GameItemValue>() : Coins(10 * j),
            goldItems = Coins(20 * j),
        }).ToList();
        var d = new GoldPassActivityData { state = CollectionActivityState.Started, level = level, freeCollectedLevel = free, hasGoldPass = pass, goldCollectedLevel = gold };
        // Zero means that a track has no claim to show. At level 5 with free 3 claimed, row 4 is
        // skipped for its empty reward and row 5 is offered; at level 4 nothing is left, so the
        // result is 0. Gold stays at 0 without the pass.
        Assert.Equal((freeRow, goldRow), GoldPassRewardActivityPanel.FindClaimable(d, rows));
    }
}
