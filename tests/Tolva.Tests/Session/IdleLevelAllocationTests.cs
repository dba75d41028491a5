using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Session;

/// <summary>A level waiting for the player's next shot, with its HUD, booster bar and buttons drawn each frame, allocates nothing.</summary>
public class IdleLevelAllocationTests
{
    [Fact]
    public void An_idle_level_allocates_nothing_per_frame()
    {
        using var data = new TestData();
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_aimInput.m_inputEnable && !BubbleGame.Instance.IsBusy(), 60 * 30));
        // Settle: the intro's tweens, the first counters and the pools warm up.
        host.RunFrames(600);
        // The least of three windows: a per-frame allocation shows in each, one-off work (the map built behind a new
        // player's first level, a runtime's tier-up) in one at most.
        long least = long.MaxValue;
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(300);
            // What the window host asks before each frame while the screen is at rest.
            for (int f = 0; f < 300; f++) Runtime.Current.SecondsUntilDue();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.True(least == 0, $"{least} B in 300 idle frames");
    }
}
