using Tolva;
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;
using Track = Tolva.GoldPassRewardActivityPanel.RewardType;

/// <summary>
/// The gold pass lane of the kill host: in a running season it hands in a won level's bubbles and moves them into
/// the ladder (the collector's grant), claims each reached free reward, takes the gold pass at pass level 3 and
/// claims the gold rewards, through the season's own grants. Before each grant it prints "pending STEP" with the
/// counts the grant must leave, after it "committed STEP" with the counts; at start "ready" with the counts as
/// loaded, so the killer can tell that a grant is on disk whole or not at all.
///
///   Tolva.KillHost --goldpass --data-dir DIR
/// </summary>
static class GoldPassKillMode
{
    static readonly DateTime kNow = new(2027, 3, 20, 10, 0, 0, DateTimeKind.Local);
    public const int kBubblesPerWin = 7;

    static string Counts(GoldPassActivityData d, Inventory inv, int coinsDelta = 0, Name extra = Name.None, int extraValue = 0)
    {
        int V(Name n) => inv.GetValue(n) + (n == Name.Coin ? coinsDelta : 0) + (n == extra ? extraValue : 0);
        return $"coins={V(Name.Coin)} bombs={V(Name.Bomb)} rainbows={V(Name.Rainbow)} fireballs={V(Name.Fireball)} lightnings={V(Name.Lightning)} "
            + $"level={d.level} current={d.currentCount} waiting={d.collectedCount} accumulated={d.accumulatedCount} "
            + $"free={d.freeCollectedLevel} gold={d.goldCollectedLevel} pass={(d.hasGoldPass ? 1 : 0)}";
    }

    static GoldPassActivityData Clone(GoldPassActivityData d) => JsonUtility.FromJson<GoldPassActivityData>(JsonUtility.ToJson(d));

    // The counts after a claim: the rewards added to the items, the track's level moved.
    static string AfterClaim(GoldPassActivityData d, Inventory inv, Track track, int level, IReadOnlyList<GoldPassRewardTable.Reward> rewards)
    {
        var c = Clone(d);
        if (track == Track.Gold) c.goldCollectedLevel = level;
        else c.freeCollectedLevel = level;
        var line = Counts(c, inv);
        foreach (var r in rewards)
            if (r.name is Name.Coin or Name.Bomb or Name.Rainbow or Name.Fireball or Name.Lightning)
                line = Bump(line, r.name, r.value);
        return line;
    }

    static string Bump(string line, Name name, int by)
    {
        string key = name switch { Name.Coin => "coins", Name.Bomb => "bombs", Name.Rainbow => "rainbows", Name.Fireball => "fireballs", _ => "lightnings" };
        var parts = line.Split(' ');
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].StartsWith(key + "=", StringComparison.Ordinal)) parts[i] = key + "=" + (long.Parse(parts[i][(key.Length + 1)..]) + by);
        return string.Join(" ", parts);
    }

    // About a frame of the map between steps, so the kills fall across the whole season rather than after its end.
    static void Pace(HeadlessHost host)
    {
        host.RunFrames(1);
        Thread.Sleep(15);
    }

    public static int Run(string[] args)
    {
        if (ModeStart.Open(args, out var Say) == null) return 2;

        GameClock.Set(kNow);
        var host = new HeadlessHost(render: false);
        PlayerPrefs.BeforeLoad = GameGrant.RecoverPending;
        GameGrant.RecoverPending();
        PlayerPrefs.Reload();
        var systems = new GameObject("GameSystems");
        systems.AddComponent<Player>();
        var manager = systems.AddComponent<CollectionActivityManager>();
        manager.m_goldPassActivity = new GoldPassCollectionActivity { m_requiredLevel = 0 };
        host.RunFrames(1);
        manager.InitActivity();
        var activity = manager.m_goldPassActivity;
        var d = activity.GetData();
        var inv = Player.GetInventory();
        var offer = OfferCatalogue.Instance.GetOffer(GoldPassCollectionActivity.kOfferId);
        if (offer == null || activity.GetState() != CollectionActivityState.Started) { Say("error no season or no gold pass offer"); return 1; }
        int offerCoins = offer.gameItems.Where(i => i.name == Name.Coin).Sum(i => i.value);
        // A grant made at start-up (the day's reset) is written whole before the parent reads the files.
        GameGrant.Flush();
        Say("ready " + Counts(d, inv));
        if (Console.In.ReadLine() != "go") return 0;

        // The next reached level with a free reward above the claimed one (levels without one are skipped), or 0.
        int NextFree()
        {
            for (int level = d.freeCollectedLevel + 1; level <= Math.Min(d.level, activity.GetMaxLevel()); level++)
                if (GoldPassRewardTable.Free(level).Length > 0) return level;
            return 0;
        }

        while (true)
        {
            int n = activity.GetMaxLevel();
            int free = NextFree();
            if (d.hasGoldPass && d.goldCollectedLevel < d.level && d.goldCollectedLevel < n)
            {
                int level = d.goldCollectedLevel + 1;
                var rewards = GoldPassRewardTable.Gold(level);
                Say("pending claimgold " + AfterClaim(d, inv, Track.Gold, level, rewards));
                if (!activity.Claim(Track.Gold, level, GoldPassRewardTable.ToItemValues(rewards))) { Say("error gold claim of " + level + " refused"); return 1; }
                Say("committed claimgold " + Counts(d, inv));
            }
            else if (free > 0)
            {
                var rewards = GoldPassRewardTable.Free(free);
                Say("pending claimfree " + AfterClaim(d, inv, Track.Free, free, rewards));
                if (!activity.Claim(Track.Free, free, GoldPassRewardTable.ToItemValues(rewards))) { Say("error free claim of " + free + " refused"); return 1; }
                Say("committed claimfree " + Counts(d, inv));
            }
            else if (!d.hasGoldPass && d.level >= 3)
            {
                var c = Clone(d);
                c.hasGoldPass = true;
                Say("pending goldpass " + Counts(c, inv, offerCoins));
                if (activity.TakeGoldPass(offer) == null) { Say("error the gold pass was not taken"); return 1; }
                Say("committed goldpass " + Counts(d, inv));
            }
            else if (activity.CanCollectItem())
            {
                // A won level's bubbles, then the collector's grant that moves them into the ladder.
                var c = new GoldPassCollectionActivity { m_data = Clone(d), m_progressData = activity.m_progressData };
                c.AddToCollection(kBubblesPerWin);
                c.MoveCollectedIntoLadder();
                Say("pending collect " + Counts(c.GetData(), inv));
                activity.AddToCollection(kBubblesPerWin);
                new GameGrant("gold pass ladder").Touch(GameStorage.CreateGrantStore(), () => activity.MoveCollectedIntoLadder()).Commit();
                Say("committed collect " + Counts(d, inv));
            }
            else { Say("done " + Counts(d, inv)); break; }
            Pace(host);
        }
        host.runtime.SendQuit();
        return 0;
    }
}
