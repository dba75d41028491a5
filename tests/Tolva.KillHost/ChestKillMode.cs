using Tolva;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Name = Tolva.GameItemName.Name;

/// <summary>
/// The chests' lane of the kill host: over a data folder, round after round, it fills the star chest (20 stars,
/// saved), opens it in the chest view with the home page's bookkeeping and claims it (every other round doubled by a
/// video), then opens the reached level chest the same way. Before each step it prints "pending STEP" with the
/// rewards decided for it, after it "committed STEP" with the counts; at start "ready" with the counts as loaded,
/// so the killer can tell that each grant is on disk whole or not at all.
///
///   Tolva.KillHost --chests --data-dir DIR
/// </summary>
static class ChestKillMode
{
    const int kLevels = 1000;

    static string Counts()
    {
        var inv = Player.GetInventory();
        var d = GameStorage.GetData();
        var level = d.levelChest;
        return $"coins={inv.GetValue(Name.Coin)} bombs={inv.GetValue(Name.Bomb)} rainbows={inv.GetValue(Name.Rainbow)} fireballs={inv.GetValue(Name.Fireball)} "
            + $"lightnings={inv.GetValue(Name.Lightning)} addbubbles={inv.GetValue(Name.AddBubble)} supershooters={inv.GetValue(Name.SuperShooter)} "
            + $"fireelves={inv.GetValue(Name.FireElf)} stars={d.starsInChest} staropened={d.openStarChestCount} "
            + $"levelopened={level?.openLevelTreasureCount ?? 0} leveltarget={level?.targetLevelIndex ?? -1}";
    }

    static string Describe(List<GameItemValue> rewards) => string.Join(" ", rewards.Select(r => r.item.itemName + "=" + r.value));

    public static int Run(string[] args)
    {
        if (ModeStart.Open(args, out var Say) == null) return 2;

        var host = new HeadlessHost(render: false);
        PlayerPrefs.BeforeLoad = GameGrant.RecoverPending;
        GameGrant.RecoverPending();
        PlayerPrefs.Reload();
        GameBoot.DefineSortingLayers();
        RewardVideoConfig.Override(new RewardVideoConfig { available = true, instant = true, seconds = 1f });
        ChestPanelTemplates.RegisterTemplates();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = 9.6f;
        var systems = new GameObject("GameSystems");
        systems.AddComponent<Player>();
        var lm = systems.AddComponent<LevelManager>();
        var info = new LevelManager.LevelInfo { levelGroup = 0, name = LevelManager.kMainGroupName, save = new LevelStatusSave() };
        for (int i = 0; i < kLevels; i++) info.levels.Add(new LevelItemData { levelName = new LevelName(0, i), levelDef = new BubbleLevelDef(), status = new LevelStatus() });
        lm.m_levelInfos[0] = info;
        var star = systems.AddComponent<StarChestSystem>();
        var level = systems.AddComponent<LevelChestSystem>();
        new GameObject("Video").AddComponent<RewardVideoController>();
        host.RunFrames(1);
        // The player stands on the level chest's target (not saved by this lane): each round's chest is reached.
        int last = GameStorage.GetData().levelChest?.lastCollectedLevelIndex ?? -1;
        info.save.m_lastUnlockLevel = Math.Max(last, 0);
        level.OnLevelLoaded();
        star.SetUnlock();
        // A grant made at start-up (the day's reset) is written whole before the parent reads the files.
        GameGrant.Flush();
        Say("ready " + Counts());
        if (Console.In.ReadLine() != "go") return 0;

        bool Open(string step, Action bookkeeping, bool doubled)
        {
            var rewards = star.GetReward();
            var chest = TreasureChest.Create(null);
            if (chest == null) return false;
            chest.m_onOpenEvent += bookkeeping;
            chest.Show(camera, 100, rewards, true);
            if (!host.RunUntil(() => chest.m_openButton.gameObject.activeInHierarchy, 60 * 10)) return false;
            Say("pending " + step + " " + Describe(rewards));
            chest.OnOpenClick();
            if (!host.RunUntil(() => chest.m_granted, 60 * 5)) return false;
            Say("committed " + step + " " + Counts());
            if (!host.RunUntil(() => chest.m_claimButton.gameObject.activeInHierarchy, 60 * 20)) return false;
            if (doubled)
            {
                Say("pending double " + Describe(rewards));
                chest.OnDoubleClaimClick();
                if (!host.RunUntil(() => chest.m_doubled, 60 * 20)) return false;
                Say("committed double " + Counts());
            }
            else chest.OnClaimClick();
            return host.RunUntil(() => !chest, 60 * 30);
        }

        for (int round = 0; ; round++)
        {
            Say("pending fill");
            star.AddStar(StarChestSystem.kStarFullNumber);
            GameStorage.Save();
            PlayerPrefs.Save();
            Say("committed fill " + Counts());
            if (!Open("star", () => { star.ConsumeStars(); GameStorage.Save(); }, round % 2 == 1)) { Say("error star chest"); return 1; }
            // As the home page: a level chest opens only while one waits (none past the last level).
            if (level.GetTargetLevelIndex() >= 0)
            {
                info.save.m_lastUnlockLevel = Math.Max(level.GetTargetLevelIndex(), info.save.m_lastUnlockLevel);
                if (!Open("level", () => { level.Collect(); GameStorage.Save(); }, round % 3 == 2)) { Say("error level chest"); return 1; }
            }
            host.RunFrames(1);
        }
    }
}
