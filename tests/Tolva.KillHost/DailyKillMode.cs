using Tolva;
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;

/// <summary>
/// The daily lane of the kill host: over a data folder and a clock a day further each round, it checks in (a bomb),
/// harvests (coins), takes the free reward (a rainbow), spins the wheel for coins (a lightning) and for its banked
/// video spin (a fireball), through the features' own grants. Before each grant it prints "pending FEATURE", after
/// it "committed FEATURE" with the counts; at start "ready" with the counts as loaded, so the killer can tell that
/// a grant is on disk whole or not at all.
///
///   Tolva.KillHost --daily --data-dir DIR --day N
/// </summary>
static class DailyKillMode
{
    static readonly DateTime kStart = new(2027, 1, 5, 9, 0, 0, DateTimeKind.Local);
    static readonly DailyReward[] kCheckIn = { new(Name.Bomb, 1) };
    static readonly DailyReward[] kFree = { new(Name.Rainbow, 1) };
    static readonly SpinWheelSector[] kCoinSectors = { new(1f, new DailyReward(Name.Lightning, 1)) };
    static readonly SpinWheelSector[] kVideoSectors = { new(1f, new DailyReward(Name.Fireball, 1)) };
    public const int kSpinPrice = 100;

    static string Counts()
    {
        var inv = Player.GetInventory();
        var data = GameStorage.GetData();
        var save = GameResourceHelper.GetPlayerDataSave();
        return $"coins={inv.GetValue(Name.Coin)} bombs={inv.GetValue(Name.Bomb)} rainbows={inv.GetValue(Name.Rainbow)} "
            + $"lightnings={inv.GetValue(Name.Lightning)} fireballs={inv.GetValue(Name.Fireball)} "
            + $"checkins={data.checkInData?.checkInCount ?? 0} harvests={data.coinSystemData?.harvestCount ?? 0} "
            + $"spins={save.GetValue(SpinWheelSystem.kSpinCountKey, 0)}";
    }

    public static int Run(string[] args)
    {
        if (ModeStart.Open(args, out var Say) == null) return 2;
        int day = 0;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--day") day = int.Parse(args[++i]);

        var now = kStart.AddDays(day);
        GameClock.Use(() => now);
        var host = new HeadlessHost(render: false);
        PlayerPrefs.BeforeLoad = GameGrant.RecoverPending;
        GameGrant.RecoverPending();
        PlayerPrefs.Reload();
        var systems = new GameObject("GameSystems");
        systems.AddComponent<Player>();
        var coins = systems.AddComponent<CoinSystem>();
        var free = systems.AddComponent<FreeRewardSystem>();
        var spin = systems.AddComponent<SpinWheelSystem>();
        host.RunFrames(1);
        coins.OnLevelLoaded();
        var level = new LevelName(0, 0);
        Say($"harvest {coins.GetCoinForHarvest(level)} price {kSpinPrice}");
        // A grant made at start-up (the day's reset) is written whole before the parent reads the files.
        GameGrant.Flush();
        Say("ready " + Counts());
        if (Console.In.ReadLine() != "go") return 0;

        for (int round = 0; ; round++)
        {
            now = kStart.AddDays(day + round).AddMinutes(round % 50);
            for (int i = 0; i < 3; i++) GameSystemManager.Instance.OnTick(0.1f);
            if (CheckInReward.Instance.HasCheckIn())
            {
                Say("pending checkin");
                CheckInReward.Instance.CheckIn(kCheckIn);
                Say("committed checkin " + Counts());
            }
            if (coins.CanHarvest())
            {
                Say("pending harvest");
                coins.HarvestCoins(level);
                Say("committed harvest " + Counts());
            }
            if (free.GetCount(0) > 0)
            {
                Say("pending free");
                free.Collect(0, kFree);
                Say("committed free " + Counts());
            }
            if (Player.GetCoins() >= kSpinPrice)
            {
                Say("pending coinspin");
                spin.Spin(kCoinSectors, SpinWheelSystem.SpinCost.Coins, kSpinPrice, 0.5f);
                Say("committed coinspin " + Counts());
            }
            if (spin.HasFreeVideo())
            {
                Say("pending videospin");
                spin.Spin(kVideoSectors, SpinWheelSystem.SpinCost.Video, 0, 0.5f);
                Say("committed videospin " + Counts());
            }
            host.RunFrames(1);
        }
    }
}
