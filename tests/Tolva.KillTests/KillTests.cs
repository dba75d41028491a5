using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Tolva.KillTests;

/// <summary>
/// The game wins level after level in a child process and is killed (SIGKILL) at random moments. After every
/// restart each save parses, nothing is kept aside as unreadable, and no won level, star or coin is lost or doubled:
/// every win the child reported as granted is on disk, each won level once, and the coins are the new player's coins
/// plus the first-win coins of exactly the levels recorded as won and the prizes of the wheel's pass spins saved
/// (every tenth first win; the child's wheel pays the same coins on every sector), whose count agrees with the wins.
/// </summary>
// Each kill test runs its children flat out: one at a time, so neither starves the other.
[Collection("Kill")]
public class KillTests
{
    const int kRounds = 50;
    const int kLanes = 2;
    // Past this many won levels a new data folder is started, so that the bot keeps winning instead of retrying the first level it cannot win.
    const int kLevelsPerFolder = 80;
    readonly ITestOutputHelper m_out;

    public KillTests(ITestOutputHelper output) => m_out = output;

    /// <summary>What the saves hold, read as plain JSON without the game's own readers (which would mend what they find).</summary>
    sealed class Saved
    {
        public int coins;
        /// <summary>Spins of the wheel (the key/value save's count) and first wins toward the next pass spin.</summary>
        public int spins, passCount;
        public Dictionary<int, (int rate, int wins)> won = new Dictionary<int, (int, int)>();
    }

    static JsonElement ParseObject(string path, List<string> problems)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) problems.Add(Path.GetFileName(path) + " is not a JSON object");
            return doc.RootElement.Clone();
        }
        catch (Exception e)
        {
            problems.Add(Path.GetFileName(path) + " does not parse: " + e.Message);
            return default;
        }
    }

    static Saved ReadSaves(string dir, List<string> problems)
    {
        var saved = new Saved();
        foreach (var f in Directory.GetFiles(dir))
        {
            var name = Path.GetFileName(f);
            if (name.EndsWith(".bad", StringComparison.Ordinal)) problems.Add("unreadable file kept aside: " + name);
            if (name == "grant.journal") problems.Add("the grant journal was not finished at start");
        }
        if (KillHost.GrantLogHoldsARecord(dir)) problems.Add("the grant log was not finished at start");
        var dataSave = Path.Combine(dir, "DataSave.dat");
        if (File.Exists(dataSave))
        {
            var root = ParseObject(dataSave, problems);
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("m_data", out var entries))
                foreach (var e in entries.EnumerateArray())
                    if (e.GetProperty("key").GetString() == "SpinWheelCount") saved.spins = e.GetProperty("i").GetInt32();
        }
        var prefs = Path.Combine(dir, "prefs.json");
        if (File.Exists(prefs))
        {
            var root = ParseObject(prefs, problems);
            // The meta-game record is Base64 of its JSON, kept as {"t": type, "v": value}.
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("GameStorage", out var record)
                && record.TryGetProperty("v", out var v) && v.GetString() is string encoded)
            {
                try
                {
                    using var doc = JsonDocument.Parse(Encoding.UTF8.GetString(Convert.FromBase64String(encoded)));
                    if (doc.RootElement.TryGetProperty("spinWheelPassLevelCount", out var pass)) saved.passCount = pass.GetInt32();
                }
                catch (Exception e) when (e is FormatException or JsonException) { problems.Add("the meta-game record does not parse: " + e.Message); }
            }
        }
        var inventory = Path.Combine(dir, "inventory.bin");
        if (!File.Exists(inventory)) problems.Add("no inventory.bin after start-up");
        else
        {
            var root = ParseObject(inventory, problems);
            if (root.ValueKind == JsonValueKind.Object) saved.coins = root.GetProperty("dataList")[1].GetInt32();
        }
        var progress = Path.Combine(dir, "LD_Main");
        if (File.Exists(progress))
        {
            var root = ParseObject(progress, problems);
            if (root.ValueKind == JsonValueKind.Object)
                foreach (var s in root.GetProperty("m_levelStatus").EnumerateArray())
                {
                    int wins = s.GetProperty("winCount").GetInt32();
                    if (wins > 0) saved.won[s.GetProperty("levelIndex").GetInt32()] = (s.GetProperty("rate").GetInt32(), wins);
                }
        }
        return saved;
    }

    [Fact]
    public async Task Killed_at_random_moments_while_winning_levels_the_saves_lose_and_double_nothing()
    {
        int seed = Environment.TickCount;
        m_out.WriteLine("seed " + seed);
        // Lanes of their own data folders side by side: more kills in the same time.
        var lanes = await Task.WhenAll(Enumerable.Range(0, kLanes).Select(lane => Task.Run(() => RunLane(seed + lane * 7919))));
        int kills = 0, granted = 0, won = 0;
        foreach (var r in lanes)
        {
            m_out.WriteLine(r.summary ?? "failed: " + r.failure);
            kills += r.kills;
            granted += r.granted;
            won += r.won;
        }
        m_out.WriteLine($"all lanes: {kills} kills, {granted} wins reported granted, {won} levels won on disk");
        foreach (var r in lanes) Assert.True(r.failure == null, r.failure ?? "");
        Assert.True(won >= 20, "too few levels were won to test anything: " + won);
    }

    struct LaneResult
    {
        public int kills, granted, won;
        public string summary, failure;
    }

    static LaneResult RunLane(int seed)
    {
        var rng = new System.Random(seed);
        var clock = new KillHost.KillClock(rng, 70);
        var root = Path.Combine(Path.GetTempPath(), "tolva-kill-" + Guid.NewGuid().ToString("N")[..12]);
        string dir = null;
        var committed = new Dictionary<int, int>();
        Saved last = null;
        int[][] winCoins = null;
        int startCoins = 0, passSpinCoins = 0, grantsSeen = 0, folders = 0, wonInAll = 0;
        try
        {
            for (int round = 0; round <= kRounds; round++)
            {
                if (dir == null || last.won.Count >= kLevelsPerFolder)
                {
                    if (last != null) wonInAll += last.won.Count;
                    dir = Path.Combine(root, (folders++).ToString());
                    Directory.CreateDirectory(dir);
                    committed.Clear();
                    last = null;
                }
                using var child = new KillHost.Child("--data-dir", dir, "--seed", (round + 1).ToString(), "--levels", "200");
                var ready = child.WaitFor("ready", 60_000);
                if (ready == null) return Fail($"round {round} (seed {seed}): the game did not start\n" + string.Join("\n", child.Lines));
                if (winCoins == null)
                {
                    winCoins = child.WaitFor("wincoins", 1000).Split(' ').Skip(1).Select(t => t.Split(',').Select(int.Parse).ToArray()).ToArray();
                    startCoins = int.Parse(child.WaitFor("startcoins", 1000).Split(' ')[1]);
                    passSpinCoins = int.Parse(child.WaitFor("passspin", 1000).Split(' ')[1]);
                }

                // The child has loaded everything and waits: the files are at rest.
                var problems = new List<string>();
                var saved = ReadSaves(dir, problems);
                foreach (var (level, rate) in committed)
                {
                    if (!saved.won.TryGetValue(level, out var s)) problems.Add($"level {level + 1} was granted but is not won on disk");
                    else if (s.rate < rate) problems.Add($"level {level + 1} lost stars: {s.rate} < {rate}");
                }
                if (last != null)
                    foreach (var (level, s) in last.won)
                        if (!saved.won.ContainsKey(level)) problems.Add($"level {level + 1} was won on disk and is gone");
                int expected = startCoins;
                foreach (var (level, s) in saved.won)
                {
                    if (s.wins != 1) problems.Add($"level {level + 1} counts {s.wins} wins");
                    expected += winCoins[level][Math.Clamp(s.rate, 0, 3)];
                }
                // Each pass spin pays its coins and spends ten first wins in the same grant.
                expected += passSpinCoins * saved.spins;
                if (saved.coins != expected) problems.Add($"coins {saved.coins}, expected {expected} for {saved.won.Count} won levels and {saved.spins} pass spins");
                // A spin takes ten first wins at least: a kill before the wheel opened leaves it for a later win, whose
                // spin then sets the count to 0 with more than ten behind it.
                if (10 * saved.spins + saved.passCount > saved.won.Count)
                    problems.Add($"{saved.won.Count} first wins cannot give {saved.spins} pass spins and {saved.passCount} wins toward the next");
                int loadedCoins = int.Parse(ready.Split(' ')[2]);
                if (loadedCoins != saved.coins) problems.Add($"the game loaded {loadedCoins} coins, the file holds {saved.coins}");
                if (problems.Count > 0)
                    return Fail($"round {round} (seed {seed}):\n" + string.Join("\n", problems) + "\nlast output:\n" + Tail(child.Lines));
                last = saved;
                if (round == kRounds) break;

                child.Send("go");
                // Most kills land while levels are won one after another (about 15 a second), some right at start-up.
                clock.Wait(child);
                child.Kill();
                var lines = child.Lines;
                var error = Array.Find(lines, l => l.StartsWith("error", StringComparison.Ordinal));
                if (error != null) return Fail($"round {round} (seed {seed}): {error}\n" + Tail(lines));
                foreach (var l in lines)
                {
                    if (!l.StartsWith("committed ", StringComparison.Ordinal)) continue;
                    var parts = l.Split(' ');
                    committed[int.Parse(parts[1])] = int.Parse(parts[3]);
                    grantsSeen++;
                }
            }
            wonInAll += last.won.Count;
            return new LaneResult
            {
                kills = kRounds, granted = grantsSeen, won = wonInAll,
                summary = $"seed {seed}: {kRounds} kills in {folders} data folders, {grantsSeen} wins reported granted, {wonInAll} levels won on disk",
            };
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static LaneResult Fail(string why) => new LaneResult { failure = why };

    static string Tail(string[] lines) => string.Join("\n", lines.Where(l => !l.StartsWith("wincoins", StringComparison.Ordinal)).TakeLast(10));
}
