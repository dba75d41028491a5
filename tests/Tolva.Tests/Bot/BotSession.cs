using System.Diagnostics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Bot;

/// <summary>A fresh boot with a shipped main level in the first slot, played to the end by the bot.</summary>
public static class BotSession
{
    const string kPickerFallback = "No Random Data to Pick";

    public struct Outcome
    {
        public bool? won;
        public int shots;
        /// <summary>The shipped level's own shot count.</summary>
        public int given;
        public double playSeconds;
        public int errors;
        public string firstError;
    }

    public static Outcome Play(int levelIndex, int? seed, float step, List<string> trace = null) =>
        Play(levelIndex, seed, step, new PlayerBot { m_trace = trace });

    /// <summary>
    /// Plays main level <paramref name="levelIndex"/> with <paramref name="bot"/>; <paramref name="shots"/>, when set,
    /// replaces the level's shot count (a large count measures how many shots the bot needs).
    /// </summary>
    public static Outcome Play(int levelIndex, int? seed, float step, PlayerBot bot, int? shots = null) =>
        Play(new LevelName(0, levelIndex), seed, step, bot, shots);

    /// <summary>As above for a level of any group; it is played in the first main slot.</summary>
    public static Outcome Play(LevelName level, int? seed, float step, PlayerBot bot, int? shots = null)
    {
        using var data = new TestData();
        var host = new HeadlessHost(render: false);
        GameBoot.Boot();
        host.RunFrames(2);
        if (!host.RunUntilRealTime(() => App.Instance.m_isInitCompleted)) return new Outcome { firstError = "boot did not complete" };
        var levels = LevelManager.Instance;
        var item = levels.GetLevel(level);
        if (item == null || item.levelDef == null) return new Outcome { firstError = "no level " + level };
        var def = (BubbleLevelDef)item.levelDef;
        int given = def.ballCount;
        if (shots.HasValue)
        {
            def = JsonUtility.FromJson<BubbleLevelDef>(JsonUtility.ToJson(def));
            def.ballCount = shots.Value;
        }
        levels.GetMainLevel(0).levelDef = def;
        // The boot waits on the wall clock, so a seed picks the colour stream but does not make a run repeat exactly.
        if (seed.HasValue) Tolva.Engine.Random.InitState(seed.Value);
        host.step = step;
        if (!host.RunUntil(() => BubbleGame.Instance && PlayerBot.IsReady(BubbleGame.Instance), (int)(30 / step)))
            return new Outcome { firstError = "level did not become ready" };
        var game = BubbleGame.Instance;
        var watch = Stopwatch.StartNew();
        var won = bot.PlayLevel(host, game);
        watch.Stop();
        // A colour change on a board of one colour finds no other colour and falls back, logging it as it should.
        var errors = data.Errors.Where(e => !e.Contains(kPickerFallback)).ToList();
        return new Outcome
        {
            won = won,
            shots = bot.m_shotCount,
            given = given,
            playSeconds = watch.Elapsed.TotalSeconds,
            errors = errors.Count,
            firstError = errors.Count > 0 ? errors[0] : null,
        };
    }
}
