using System.Globalization;
using System.Text;
using Tolva.BubbleGameNS;
using Tolva.LevelGen;
using Xunit.Abstractions;

namespace Tolva.Tests.Bot;

/// <summary>A test that runs only when TOLVA_SLOW=1 is set: long bot runs that report figures rather than guard a rule.</summary>
public sealed class SlowFactAttribute : FactAttribute
{
    public SlowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("TOLVA_SLOW") != "1") Skip = "slow run: set TOLVA_SLOW=1";
    }
}

/// <summary>
/// The difficulty curve of the shipped levels: both bots play every level with shots to spare, so each run gives the
/// shots the bot needed; a run counts as won when that is within the level's own shot count. Prints a table per band
/// of levels and fails when the strong bot loses a level or any run stalls or logs an error.
/// Options (environment): TOLVA_CURVE_LEVELS "first-last" over the catalogue (main levels 1-200, then the reference
/// group as 201-224), TOLVA_CURVE_STRONG and TOLVA_CURVE_HUMAN seeds per level (3 and 6), TOLVA_CURVE_SEED_BASE
/// added to every seed (a calibration and a check run use different seeds), TOLVA_CURVE_OUT a file that receives one
/// tab-separated row per run, and TOLVA_CURVE_BUDGETS a file that receives the shot counts these runs suggest, in
/// the generator's table format (tools/LevelGen/shot-budgets.json).
/// </summary>
public class DifficultyCurveRun
{
    const int kSpareShots = 300;
    readonly ITestOutputHelper m_out;

    public DifficultyCurveRun(ITestOutputHelper output) => m_out = output;

    public sealed class Run
    {
        public int number;
        public string bot;
        public int seed;
        public int needed;
        public bool finished;
        public int given;
        public bool hard;
        public string error;
        public bool Won => finished && needed <= given;
    }

    static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) ? v : fallback;

    [SlowFact]
    public void Both_bots_over_every_shipped_level()
    {
        int mainCount = 200;
        int first = 1, last = 224;
        var range = Environment.GetEnvironmentVariable("TOLVA_CURVE_LEVELS");
        if (!string.IsNullOrEmpty(range))
        {
            var parts = range.Split('-');
            first = int.Parse(parts[0], CultureInfo.InvariantCulture);
            last = int.Parse(parts[^1], CultureInfo.InvariantCulture);
        }
        int strongSeeds = Env("TOLVA_CURVE_STRONG", 3), humanSeeds = Env("TOLVA_CURVE_HUMAN", 6), seedBase = Env("TOLVA_CURVE_SEED_BASE", 0);
        var info = LevelBundle.Read(Path.Combine(AppContext.BaseDirectory, "content", "StreamingAssets", "Platform", "levels_assets_all.bundle"));
        var runs = new List<Run>();
        var outPath = Environment.GetEnvironmentVariable("TOLVA_CURVE_OUT");
        using var tsv = string.IsNullOrEmpty(outPath) ? null : new StreamWriter(outPath, false, new UTF8Encoding(false));
        for (int n = first; n <= last; n++)
        {
            var name = n <= mainCount ? new LevelName(0, n - 1) : new LevelName(1, n - mainCount - 1);
            for (int s = 0; s < strongSeeds + humanSeeds; s++)
            {
                bool strong = s < strongSeeds;
                int seed = 1000 * n + s + 1 + seedBase;
                var bot = strong ? new PlayerBot() : PlayerBot.Human(seed);
                var o = BotSession.Play(name, seed, 1f / 15f, bot, kSpareShots);
                var r = new Run
                {
                    number = n, bot = strong ? "strong" : "human", seed = seed, needed = o.shots,
                    finished = o.won == true, given = o.given, hard = Def(info, name).isHard, error = o.won.HasValue ? (o.errors > 0 ? o.firstError : null) : (o.firstError ?? "stalled"),
                };
                runs.Add(r);
                tsv?.WriteLine(string.Join('\t', r.number, r.bot, r.seed, r.needed, r.finished ? 1 : 0, r.given, r.error ?? ""));
                tsv?.Flush();
            }
        }
        foreach (var line in Table(runs, mainCount)) m_out.WriteLine(line);
        var budgetPath = Environment.GetEnvironmentVariable("TOLVA_CURVE_BUDGETS");
        if (!string.IsNullOrEmpty(budgetPath))
        {
            var entries = new List<ShotBudgets.Entry>();
            foreach (var level in runs.GroupBy(r => r.number))
            {
                int n = level.Key;
                var name = n <= mainCount ? new LevelName(0, n - 1) : new LevelName(1, n - mainCount - 1);
                var def = Def(info, name);
                entries.Add(new ShotBudgets.Entry
                {
                    group = name.group, level = name.index + 1, layout = LevelGenerator.LayoutHash(def),
                    shots = SuggestedShots(n, def.isHard, name.group != 0, level.ToList()),
                });
            }
            // Entries of levels not played here, and the layouts rejected before, stay in the table.
            if (File.Exists(budgetPath))
            {
                var played = entries.Select(e => (e.group, e.level)).ToHashSet();
                var old = System.Text.Json.JsonSerializer.Deserialize<ShotBudgets.File>(File.ReadAllText(budgetPath));
                foreach (var e in old?.levels ?? new List<ShotBudgets.Entry>())
                    if (!played.Contains((e.group, e.level)) || (e.shots == ShotBudgets.kRejected && !entries.Any(x => x.group == e.group && x.level == e.level && x.layout == e.layout)))
                        entries.Add(e);
            }
            File.WriteAllText(budgetPath, ShotBudgets.ToJson(entries));
        }
        var lost = runs.Where(r => r.bot == "strong" && !r.Won).Select(r => r.number + (r.finished ? " (" + r.needed + "/" + r.given + ")" : " (unfinished)")).Distinct().ToList();
        var broken = runs.Where(r => r.error != null).Select(r => r.number + ": " + r.error).Distinct().ToList();
        Assert.True(broken.Count == 0, "runs with errors: " + string.Join("; ", broken));
        Assert.True(lost.Count == 0, "the strong bot lost levels " + string.Join(", ", lost));
    }

    static BubbleLevelDef Def(GameLevelBundleInfo info, LevelName name) => (BubbleLevelDef)info.levels[name.group].m_levels[name.index].GetLevelDef();

    /// <summary>
    /// The human-like bot's aimed win rate: the lessons (levels 1-3) every run it made, 95% in levels 4-10, then 90%
    /// falling to 55% by level 60 and to 50% by level 200; hard levels 20 points lower; the reference group as the
    /// middle of the main group.
    /// </summary>
    public static double TargetWinRate(int number, bool hard, bool reference)
    {
        double t;
        if (reference) t = 0.55;
        else if (number <= 3) return 1.0;
        else if (number <= 10) t = 0.95;
        else if (number <= 60) t = 0.9 - 0.35 * (number - 10) / 50.0;
        else t = 0.55 - 0.05 * (number - 60) / 140.0;
        return hard ? t - 0.2 : t;
    }

    /// <summary>
    /// Shots for one level from its runs: enough for the human-like bot's target share of runs, never fewer than the
    /// strong bot's most plus 30% and three, never fewer than 8, and not above 3.5 times the strong bot's mean; a
    /// layout the strong bot did not clear is rejected.
    /// </summary>
    public static int SuggestedShots(int number, bool hard, bool reference, List<Run> runs)
    {
        if (runs.Any(r => r.bot == "strong" && !r.finished)) return ShotBudgets.kRejected;
        var human = runs.Where(r => r.bot == "human").Select(r => r.finished ? r.needed : int.MaxValue).OrderBy(x => x).ToList();
        var strong = runs.Where(r => r.bot == "strong").Select(r => r.finished ? r.needed : kSpareShots).ToList();
        int floor = strong.Count == 0 ? 8 : (int)Math.Ceiling(strong.Max() * 1.3) + 3;
        int forHuman = 8;
        if (human.Count > 0)
        {
            int k = Math.Clamp((int)Math.Ceiling(TargetWinRate(number, hard, reference) * human.Count), 1, human.Count);
            forHuman = human[k - 1] == int.MaxValue ? kSpareShots : human[k - 1];
            // A lesson gives two shots more than the casual player's longest run.
            if (number <= 3 && !reference) forHuman += 2;
        }
        // A layout the casual player finds far harder than the strong one stays a hard level rather than one of
        // hundreds of shots: at most three and a half times the strong bot's mean (the lessons excepted).
        if (strong.Count > 0 && !(number <= 3 && !reference)) forHuman = Math.Min(forHuman, (int)Math.Ceiling(3.5 * strong.Average()));
        return Math.Max(8, Math.Max(floor, forHuman));
    }

    /// <summary>Bands of levels with both bots' win rates and their mean shots against the shots given.</summary>
    public static List<string> Table(List<Run> runs, int mainCount)
    {
        var bands = new List<(string name, Func<Run, bool> pick)>
        {
            ("1-3", r => r.number <= 3),
            ("4-10", r => r.number >= 4 && r.number <= 10),
            ("11-30", r => r.number >= 11 && r.number <= 30),
            ("31-50", r => r.number >= 31 && r.number <= 50),
            ("51-100", r => r.number >= 51 && r.number <= 100),
            ("101-140", r => r.number >= 101 && r.number <= 140),
            ("141-200", r => r.number >= 141 && r.number <= mainCount),
            ("hard 20-200", r => r.hard && r.number <= mainCount),
            ("11-200", r => r.number >= 11 && r.number <= mainCount),
            ("reference", r => r.number > mainCount),
        };
        var lines = new List<string> { "levels      | strong won | human won | strong shots | human shots | given" };
        foreach (var (name, pick) in bands)
        {
            var set = runs.Where(pick).ToList();
            if (set.Count == 0) continue;
            lines.Add(Row(name, set));
        }
        return lines;
    }

    static string Row(string name, List<Run> set)
    {
        var strong = set.Where(r => r.bot == "strong").ToList();
        var human = set.Where(r => r.bot == "human").ToList();
        static string Rate(List<Run> l) => l.Count == 0 ? "-" : (100.0 * l.Count(r => r.Won) / l.Count).ToString("F0", CultureInfo.InvariantCulture) + "%";
        static string Mean(List<Run> l) => l.Count == 0 ? "-" : l.Average(r => r.needed).ToString("F1", CultureInfo.InvariantCulture);
        return $"{name,-11} | {Rate(strong),10} | {Rate(human),9} | {Mean(strong),12} | {Mean(human),11} | {set.Average(r => r.given).ToString("F1", CultureInfo.InvariantCulture)}";
    }
}
