using System.Diagnostics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Bot;

/// <summary>A fresh boot with a shipped main level in the first slot, played to the end by the bot.</summary>
public static class BotSession
{
    public struct Outcome
    {
        public bool? won;
        public int shots;
        public double playSeconds;
        public int errors;
        public string firstError;
    }

    public static Outcome Play(int levelIndex, int? seed, float step, List<string> trace = null)
    {
        using var data = new TestData();
        var host = new HeadlessHost(render: false);
        GameBoot.Boot();
        host.RunFrames(2);
        if (!host.RunUntilRealTime(() => App.Instance.m_isInitCompleted)) return new Outcome { firstError = "boot did not complete" };
        var levels = LevelManager.Instance;
        var item = levels.GetMainLevel(levelIndex);
        if (item == null || item.levelDef == null) return new Outcome { firstError = "no level " + levelIndex };
        levels.GetMainLevel(0).levelDef = item.levelDef;
        // The boot waits on the wall clock, so a seed picks the colour stream but does not make a run repeat exactly.
        if (seed.HasValue) Tolva.Engine.Random.InitState(seed.Value);
        host.step = step;
        if (!host.RunUntil(() => BubbleGame.Instance && PlayerBot.IsReady(BubbleGame.Instance), (int)(30 / step)))
            return new Outcome { firstError = "level did not become ready" };
        var game = BubbleGame.Instance;
        var bot = new PlayerBot { m_trace = trace };
        var watch = Stopwatch.StartNew();
        var won = bot.PlayLevel(host, game);
        watch.Stop();
        return new Outcome
        {
            won = won,
            shots = bot.m_shotCount,
            playSeconds = watch.Elapsed.TotalSeconds,
            errors = data.Errors.Count,
            firstError = data.Errors.Count > 0 ? data.Errors[0] : null,
        };
    }
}
