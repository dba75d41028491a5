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
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(300);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 300;
        Assert.True(perFrame == 0, $"{perFrame} B per idle frame");
    }
}
