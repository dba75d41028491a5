using System.Diagnostics;
using Xunit.Abstractions;

namespace Tolva.KillTests;

/// <summary>
/// The daily features' grants in a child process killed (SIGKILL) at random moments: after every restart the counts
/// on disk are the last reported grant's, or, when a grant was under way, the counts with that grant added whole. A
/// check-in, harvest, free reward or spin is never lost once reported, never doubled, and never half on disk (the
/// items in the inventory without their bookkeeping in the meta-game record or the key/value save, or the reverse).
/// </summary>
[Collection("Kill")]
public class DailyKillTests
{
    const int kRounds = 40;
    static readonly string[] kFeatures = { "checkin", "harvest", "free", "coinspin", "videospin" };
    readonly ITestOutputHelper m_out;

    public DailyKillTests(ITestOutputHelper output) => m_out = output;

    /// <summary>The counts one grant of a feature adds.</summary>
    static Dictionary<string, long> Add(Dictionary<string, long> c, string feature, long harvest, long price)
    {
        var r = new Dictionary<string, long>(c);
        switch (feature)
        {
            case "checkin": r["bombs"]++; r["checkins"]++; break;
            case "harvest": r["coins"] += harvest; r["harvests"]++; break;
            case "free": r["rainbows"]++; break;
            case "coinspin": r["coins"] -= price; r["lightnings"]++; r["spins"]++; break;
            case "videospin": r["fireballs"]++; r["spins"]++; break;
        }
        return r;
    }

    static string Show(Dictionary<string, long> c) => string.Join(" ", c.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));

    [Fact]
    public void Killed_during_check_ins_harvests_free_rewards_and_spins_no_grant_is_lost_doubled_or_split()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolva-daily-kill-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        var rng = new System.Random(20261227);
        var clock = new KillHost.KillClock(rng, 80);
        Dictionary<string, long> expected = null;
        string pending = null;
        long harvest = 0, price = 0;
        var seen = new HashSet<string>();
        int underWay = 0, finishedAfterKill = 0;
        try
        {
            for (int round = 0; round < kRounds; round++)
            {
                using var child = new KillHost.Child("--daily", "--data-dir", dir, "--day", (round * 100).ToString());
                var head = child.WaitFor("harvest ", 60000);
                var ready = child.WaitFor("ready ", 60000);
                Assert.True(ready != null && head != null, "the host did not start:\n" + string.Join("\n", child.Lines));
                Assert.False(KillHost.GrantLogHoldsARecord(dir), "the grant log was not finished at start");
                var parts = head.Split(' ');
                harvest = long.Parse(parts[1]);
                price = long.Parse(parts[3]);
                var loaded = KillHost.Parse(ready);
                if (expected != null)
                {
                    var whole = pending != null ? Add(expected, pending, harvest, price) : null;
                    // A kill can also swallow the "pending" line of a grant that reached the disk: one whole grant of
                    // any feature past the last report is then allowed, never two and never part of one.
                    bool ok = Show(loaded) == Show(expected) || (whole != null && Show(loaded) == Show(whole))
                        || (pending == null && kFeatures.Any(f => Show(loaded) == Show(Add(expected, f, harvest, price))));
                    if (pending != null) underWay++;
                    if (whole != null && Show(loaded) == Show(whole)) finishedAfterKill++;
                    Assert.True(ok, $"round {round}: loaded {Show(loaded)}; last reported {Show(expected)}" + (whole != null ? $"; with the {pending} under way {Show(whole)}" : ""));
                }
                child.Send("go");
                clock.Wait(child);
                child.Kill();
                // What the child reported before it died: the last committed counts, and a grant begun after them.
                var lines = child.Lines;
                (var committed, pending) = KillHost.LastReports(lines, seen);
                expected = committed != null ? KillHost.Parse(committed) : loaded;
            }
            m_out.WriteLine($"features granted between kills: {string.Join(", ", seen.OrderBy(s => s))}; kills during a grant {underWay}, of which "
                + $"{finishedAfterKill} were on disk whole at the restart; last counts {Show(expected)}");
            Assert.Subset(seen, kFeatures.ToHashSet());
            Assert.False(File.Exists(Path.Combine(dir, "grant.journal.bad")), "a grant journal was kept aside as unreadable");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
