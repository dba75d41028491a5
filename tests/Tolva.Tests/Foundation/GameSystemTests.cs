/*
 * Checks how GameSystemManager drives its systems: ticks, the slower long tick, saves and the
 * level-loaded notice. Adding a system component to an object is enough for the manager to reach
 * it. The tests then call the manager directly and read the counters, and run host frames only
 * where the save limit depends on them.
 */
using Tolva.Engine;

namespace Tolva.Tests.Foundation;

public class GameSystemTests
{
    sealed class Counting : GameSystem<Counting>
    {
        public readonly List<float> longTicks = new();
        public int ticks, saves;
        public override void OnTick(float dt) => ticks++;
        public override void OnLongTick(float dt) => longTicks.Add(dt);
        public override void OnSave() => saves++;
    }

    sealed class Failing : GameSystem<Failing>
    {
        public override void OnTick(float dt) => throw new InvalidOperationException("tick");
        public override void OnSave() => throw new InvalidOperationException("save");
    }

    [Theory]
    [InlineData(1f / 60f, 6, 0.1f)]
    [InlineData(0.03f, 4, 0.12f)]
    [InlineData(0.2f, 1, 0.2f)]
    public void The_long_tick_comes_once_a_tenth_of_a_second_has_gathered(float dt, int every, float gathered)
    {
        // At 0.03 three ticks gather 0.09, which is too little, and the fourth makes 0.12. The
        // long tick receives that gathered time and not a fixed 0.1. Three equal rounds show that
        // the excess is not carried over: a kept 0.02 would make the second round shorter.
        using var _ = new TestData();
        var s = new GameObject("s").AddComponent<Counting>();
        var m = GameSystemManager.Instance;
        for (int i = 0; i < every * 3; i++) m.OnTick(dt);
        Assert.Equal(every * 3, s.ticks);
        Assert.Equal(3, s.longTicks.Count);
        Assert.All(s.longTicks, t => Assert.Equal(gathered, t, 3));
    }

    [Fact]
    public void A_failing_system_does_not_starve_the_ones_after_it()
    {
        using var _ = new TestData();
        var go = new GameObject("s");
        // Added before the counting system, so its exceptions come first in both the tick and the
        // save.
        go.AddComponent<Failing>();
        var ok = go.AddComponent<Counting>();
        var m = GameSystemManager.Instance;
        for (int i = 0; i < 6; i++) m.OnTick(1f / 60f);
        Assert.Equal(6, ok.ticks);
        Assert.Single(ok.longTicks);
        m.CollectAndSaveData(true);
        Assert.Equal(1, ok.saves);
    }

    [Fact]
    public void Unforced_saves_run_once_per_frame_and_a_forced_one_runs_again()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        var s = new GameObject("s").AddComponent<Counting>();
        host.Frame();
        var m = GameSystemManager.Instance;
        m.CollectAndSaveData(false);
        m.CollectAndSaveData(false);
        Assert.Equal(1, s.saves);
        m.CollectAndSaveData(true);
        Assert.Equal(2, s.saves);
        // A new frame lifts the limit, so an unforced save runs again.
        host.Frame();
        m.CollectAndSaveData(false);
        Assert.Equal(3, s.saves);
        Assert.True(File.Exists(data.File("DataSave.dat")));
        Assert.True(File.Exists(data.File("prefs.json")));
        Assert.True(PlayerPrefs.HasKey("GameStorage"));
    }

    [Fact]
    public void Only_enabled_systems_are_told_the_levels_are_loaded()
    {
        using var _ = new TestData();
        var a = new GameObject("a").AddComponent<Counting>();
        var b = new GameObject("b").AddComponent<Counting>();
        b.enabled = false;
        GameSystemManager.Instance.OnLevelLoaded();
        Assert.True(a.m_isLevelLoaded);
        Assert.False(b.m_isLevelLoaded);
    }
}
