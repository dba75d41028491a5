using System.Diagnostics;
using Xunit.Abstractions;

namespace Tolva.KillTests;

/// <summary>
/// The gold pass's grants in a child process killed (SIGKILL) at random moments while it collects, claims free and
/// gold rewards and takes the gold pass: after every restart the counts on disk are the last reported grant's, or
/// that grant's successor whole. No pass level or reward is lost once reported, none is doubled, and no grant is half
/// on disk (the items without the claimed level, the level without the items, the ladder half moved).
/// </summary>
[Collection("Kill")]
public class GoldPassKillTests
{
    const int kRounds = 40;
    static readonly string[] kSteps = { "collect", "claimfree", "goldpass", "claimgold" };
    readonly ITestOutputHelper m_out;

    public GoldPassKillTests(ITestOutputHelper output) => m_out = output;

    /// <summary>The counts of a line: "key=value" pairs in a fixed order after the step's name.</summary>
    static string CountsOf(string line) => string.Join(" ", line.Split(' ').Where(w => w.Contains('=')));

    [Fact]
    public void Killed_while_collecting_and_claiming_no_level_or_reward_is_lost_doubled_or_split()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tolva-goldpass-kill-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(dir);
        var rng = new System.Random(20261227);
        var clock = new KillHost.KillClock(rng, 100);
        string expected = null, pending = null, pendingStep = null;
        var seen = new HashSet<string>();
        int underWay = 0, finishedAfterKill = 0;
        try
        {
            for (int round = 0; round < kRounds; round++)
            {
                using var child = new KillHost.Child("--goldpass", "--data-dir", dir);
                var ready = child.WaitFor("ready ", 60000);
                Assert.True(ready != null, "the host did not start:\n" + string.Join("\n", child.Lines));
                Assert.False(KillHost.GrantLogHoldsARecord(dir), "the grant log was not finished at start");
                var loaded = CountsOf(ready);
                if (expected != null)
                {
                    if (pending != null) underWay++;
                    if (pending != null && loaded == pending) finishedAfterKill++;
                    Assert.True(loaded == expected || (pending != null && loaded == pending),
                        $"round {round}: loaded {loaded}; last reported {expected}" + (pending != null ? $"; with the {pendingStep} under way {pending}" : ""));
                }
                child.Send("go");
                clock.Wait(child);
                child.Kill();
                var seenLines = child.Lines;
                Assert.DoesNotContain(seenLines, l => l.StartsWith("error", StringComparison.Ordinal) || l.StartsWith("stderr: Unhandled", StringComparison.Ordinal));
                // What the child reported before it died: the last committed counts, and a grant begun after them.
                (var committed, var under) = KillHost.LastReports(seenLines, seen);
                expected = committed != null ? CountsOf(committed) : loaded;
                pending = under != null ? CountsOf(under) : null;
                pendingStep = under?.Split(' ')[0];
            }
            m_out.WriteLine($"steps granted between kills: {string.Join(", ", seen.OrderBy(s => s))}; kills during a grant {underWay}, of which "
                + $"{finishedAfterKill} were on disk whole at the restart; last counts {expected}");
            Assert.Subset(seen, kSteps.ToHashSet());
            Assert.False(File.Exists(Path.Combine(dir, "grant.journal.bad")), "a grant journal was kept aside as unreadable");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
