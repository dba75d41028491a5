/*
 * Starts the kill host's chest lane over one data folder again and again, kills it after "go", and
 * compares what the next start loads with what the killed one last reported. Two things pass from
 * round to round: the last known counts and the pending line of a step begun after them. Add turns
 * the two into the one other state allowed, and Show makes states comparable as text. Each round
 * must read "ready" before sending "go", and take the last reports only after the kill.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Tolva.KillTests;

/// <summary>
/// The chests opened in a child process killed (SIGKILL) at random moments: after every restart the counts on disk
/// are the last reported ones, or those with the step under way added whole. An opened chest's rewards are never
/// lost once its stars are consumed (or its level moved on) and never paid without that bookkeeping; a doubled claim
/// is paid once; nothing is half on disk.
/// </summary>
[Collection("Kill")]
public class ChestKillTests
{
    const int kRounds = 40;
    static readonly string[] kSteps = { "fill", "star", "double", "level" };
    static readonly Dictionary<string, string> kItemCounts = new()
    {
        ["Coin"] = "coins", ["Bomb"] = "bombs", ["Rainbow"] = "rainbows", ["Fireball"] = "fireballs", ["Lightning"] = "lightnings",
        ["AddBubble"] = "addbubbles", ["SuperShooter"] = "supershooters", ["FireElf"] = "fireelves",
    };
    readonly ITestOutputHelper m_out;

    public ChestKillTests(ITestOutputHelper output) => m_out = output;

    /// <summary>The counts one step adds: "star Coin=10 Bomb=1" (its rewards as the pending line names them).</summary>
    static Dictionary<string, long> Add(Dictionary<string, long> c, string pending)
    {
        // Works on a copy, because the caller still compares the loaded counts with the untouched
        // ones.
        var r = new Dictionary<string, long>(c);
        var parts = pending.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        foreach (var reward in parts.Skip(1))
        {
            // For "Coin=10" the name is Coin and the amount 10, so "coins" grows by 10; a reward
            // name missing from kItemCounts throws and fails the test.
            int eq = reward.IndexOf('=');
            r[kItemCounts[reward[..eq]]] += long.Parse(reward[(eq + 1)..]);
        }
        // A "double" step has no case because it changes only the items added above. A "star" step
        // takes 25 stars to 5, and 15 stars to 0.
        switch (parts[0])
        {
            case "fill": r["stars"] += 20; break;
            case "star": r["stars"] = Math.Max(r["stars"] - 20, 0); r["staropened"]++; break;
            case "level": r["levelopened"]++; r["leveltarget"] += 10; break;
        }
        return r;
    }

    /// <summary>
    /// Sorting by key makes equal counts give equal text, whatever order the entries were added in.
    /// </summary>
    static string Show(Dictionary<string, long> c) => string.Join(" ", c.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));

    [Fact]
    public void Killed_while_chests_open_no_reward_is_lost_doubled_or_split_from_its_bookkeeping()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolva-chest-kill-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        var rng = new System.Random(20261227);
        var clock = new KillHost.KillClock(rng, 150);
        Dictionary<string, long> expected = null;
        string pending = null;
        var seen = new HashSet<string>();
        int underWay = 0, finishedAfterKill = 0;
        try
        {
            // A kill is judged at the start of the next round, so 40 rounds check 39 kills.
            for (int round = 0; round < kRounds; round++)
            {
                using var child = new KillHost.Child("--chests", "--data-dir", dir);
                var ready = child.WaitFor("ready ", 60000);
                Assert.True(ready != null, "the host did not start:\n" + string.Join("\n", child.Lines));
                Assert.False(KillHost.GrantLogHoldsARecord(dir), "the grant log was not finished at start");
                var loaded = KillHost.Parse(ready);
                if (expected != null)
                {
                    var whole = pending != null ? Add(expected, pending) : null;
                    bool ok = Show(loaded) == Show(expected) || (whole != null && Show(loaded) == Show(whole));
                    if (pending != null) underWay++;
                    if (whole != null && Show(loaded) == Show(whole)) finishedAfterKill++;
                    Assert.True(ok, $"round {round}: loaded {Show(loaded)}; last reported {Show(expected)}" + (whole != null ? $"; with the {pending} under way {Show(whole)}" : ""));
                }
                child.Send("go");
                clock.Wait(child);
                child.Kill();
                var lines = child.Lines;
                Assert.DoesNotContain(lines, l => l.StartsWith("error", StringComparison.Ordinal));
                (var committed, pending) = KillHost.LastReports(lines, seen);
                // With nothing committed since "go", the counts loaded this round are the baseline
                // for the next.
                expected = committed != null ? KillHost.Parse(committed) : loaded;
            }
            m_out.WriteLine($"steps done between kills: {string.Join(", ", seen.OrderBy(s => s))}; kills during a step {underWay}, of which "
                + $"{finishedAfterKill} were on disk whole at the restart; last counts {Show(expected)}");
            // Subset takes the superset first: all four steps must have been reported at some
            // point in the run, or the test fails.
            Assert.Subset(seen, kSteps.ToHashSet());
            Assert.True(expected["staropened"] > 0 && expected["levelopened"] > 0, "no chest was opened between the kills");
            Assert.False(File.Exists(Path.Combine(dir, "grant.journal.bad")), "a grant journal was kept aside as unreadable");
        }
        finally
        {
            // A failed delete is swallowed, since an exception thrown here would replace the
            // test's own failure.
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
