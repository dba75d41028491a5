using System.Diagnostics;
using Xunit.Abstractions;

namespace Tolva.KillTests;

/// <summary>
/// The kill host in its grant mode takes shop offers, breaks the piggy bank, refills lives and takes the in-level
/// offers in a loop and is killed (SIGKILL) at random moments. After every restart every item the player holds is
/// explained by the bookkeeping saved with it (taken offers, the piggy bank's level, the lives bought), nothing the
/// child reported granted is missing, and nothing was granted twice.
/// </summary>
// Each kill test runs its children flat out: one at a time, so neither starves the other.
[Collection("Kill")]
public class GrantKillTests
{
    const int kRounds = 40;
    readonly ITestOutputHelper m_out;

    public GrantKillTests(ITestOutputHelper output) => m_out = output;

    /// <summary>The child's "state" line: item values, the piggy bank and the taken offers' counts.</summary>
    sealed class State
    {
        public readonly Dictionary<string, int> items = new Dictionary<string, int>();
        public readonly Dictionary<string, int> taken = new Dictionary<string, int>();
        public int piggyLevel, piggyCoin;

        public int Taken(string id) => taken.TryGetValue(id, out var n) ? n : 0;

        public static State Parse(string line)
        {
            var s = new State();
            var t = line.Split(' ');
            for (int i = 1; i < t.Length; i++)
            {
                if (t[i] == "piggy") { s.piggyLevel = int.Parse(t[++i]); s.piggyCoin = int.Parse(t[++i]); }
                else if (t[i] == "taken")
                {
                    if (i + 1 < t.Length)
                        foreach (var kv in t[++i].Split(',', StringSplitOptions.RemoveEmptyEntries))
                            s.taken[kv.Split(':')[0]] = int.Parse(kv.Split(':')[1]);
                }
                else s.items[t[i]] = int.Parse(t[++i]);
            }
            return s;
        }
    }

    // Each offer's grant as the shipped catalogue sets it: coins, bombs, rainbows, fireballs, lightnings, extra bubbles.
    static readonly Dictionary<string, int[]> kOfferItems = new()
    {
        ["coins_1"] = new[] { 500, 0, 0, 0, 0, 0 },
        ["dont_give_up"] = new[] { 900, 1, 0, 1, 0, 0 },
        ["special_level"] = new[] { 600, 0, 1, 0, 1, 1 },
    };
    static readonly string[] kItems = { "coins", "bomb", "rainbow", "fireball", "lightning", "addbubble" };

    static int Count(State start, State s, string op) => op == "lives_refill" ? s.items["lives"] - start.items["lives"] : s.Taken(op);

    /// <param name="last">the state at the start of the round that was just killed</param>
    /// <param name="committed">the grants the child reported in that round, by operation</param>
    static List<string> Check(State start, State last, State now, Dictionary<string, int> committed)
    {
        var problems = new List<string>();
        int refills = now.items["lives"] - start.items["lives"];
        if (refills < 0) problems.Add("lives fell from " + start.items["lives"] + " to " + now.items["lives"]);
        if (now.Taken("piggy_bank") != now.piggyLevel) problems.Add($"piggy bank taken {now.Taken("piggy_bank")} times but at level {now.piggyLevel}");
        if (now.piggyCoin != 0 && now.piggyCoin != 600) problems.Add("piggy bank holds " + now.piggyCoin);
        for (int k = 0; k < kItems.Length; k++)
        {
            int expected = start.items[kItems[k]];
            foreach (var (id, grant) in kOfferItems) expected += grant[k] * now.Taken(id);
            if (k == 0) expected += 600 * now.Taken("piggy_bank") - 100 * refills;
            if (now.items[kItems[k]] != expected) problems.Add($"{kItems[k]} {now.items[kItems[k]]}, expected {expected} from the bookkeeping");
        }
        if (last == null) return problems;
        // In one round each reported grant is on disk, and at most one more: the grant the kill cut before its report.
        foreach (var (op, n) in committed)
        {
            if (op == "piggy_fill") continue;
            int saved = Count(start, now, op) - Count(start, last, op);
            if (saved < n) problems.Add($"{op}: {n} reported granted this round, {saved} saved");
            if (saved > n + 1) problems.Add($"{op}: {n} reported granted this round, {saved} saved (granted twice)");
        }
        return problems;
    }

    [Fact]
    public void Killed_at_random_moments_while_taking_offers_no_grant_is_lost_or_doubled_or_without_its_bookkeeping()
    {
        int seed = Environment.TickCount;
        m_out.WriteLine("seed " + seed);
        var rng = new System.Random(seed);
        var clock = new KillHost.KillClock(rng, 60, earlyOneIn: 8, earlyMs: 40);
        var dir = Path.Combine(Path.GetTempPath(), "tolva-grantkill-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        var committed = new Dictionary<string, int>();
        State start = null, last = null;
        int reports = 0;
        var total = new Dictionary<string, int>();
        try
        {
            for (int round = 0; round <= kRounds; round++)
            {
                using var child = new KillHost.Child("--data-dir", dir, "--mode", "grants");
                var ready = child.WaitFor("ready", 60_000);
                Assert.True(ready != null, $"round {round}: the game did not start\n" + string.Join("\n", child.Lines));
                var state = State.Parse(child.WaitFor("state", 1000));
                foreach (var f in Directory.GetFiles(dir))
                {
                    Assert.False(f.EndsWith(".bad", StringComparison.Ordinal), "unreadable file kept aside: " + f);
                    Assert.False(Path.GetFileName(f) == "grant.journal", "the grant journal was not finished at start");
                }
                Assert.False(KillHost.GrantLogHoldsARecord(dir), "the grant log was not finished at start");
                start ??= state;
                var problems = Check(start, last, state, committed);
                Assert.True(problems.Count == 0, $"round {round} (seed {seed}):\n" + string.Join("\n", problems) + "\n" + string.Join("\n", child.Lines.TakeLast(8)));
                if (round == kRounds) break;
                last = state;
                committed.Clear();

                child.Send("go");
                clock.Wait(child);
                child.Kill();
                var lines = child.Lines;
                var error = Array.Find(lines, l => l.StartsWith("error", StringComparison.Ordinal));
                Assert.True(error == null, $"round {round}: {error}");
                foreach (var l in lines.Where(l => l.StartsWith("committed ", StringComparison.Ordinal)))
                {
                    var op = l.Split(' ')[1];
                    committed[op] = (committed.TryGetValue(op, out var n) ? n : 0) + 1;
                    total[op] = (total.TryGetValue(op, out var t) ? t : 0) + 1;
                    reports++;
                }
            }
            m_out.WriteLine($"{kRounds} kills, {reports} grants reported, by operation: " + string.Join(", ", total.Select(kv => kv.Key + " " + kv.Value)));
            Assert.True(reports >= 50, "too few grants ran to test anything: " + reports);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
