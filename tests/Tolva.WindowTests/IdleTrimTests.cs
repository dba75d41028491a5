/*
 * Feeds made-up frames to IdleTrim to pin down when a trim is due. Each frame passes Due whether
 * it drew and the bytes allocated so far; on true the caller reports back through Trimmed, which
 * the next decision depends on. Request is the second way to a trim, without a burst. The last
 * test calls the real Run and checks the heap afterwards.
 */
using Tolva.Engine.MonoGame;

namespace Tolva.WindowTests;

/// <summary>When the window gives memory back: after a burst of allocation, once the screen has stood still.</summary>
public sealed class IdleTrimTests
{
    const long MB = 1 << 20;

    /// <summary>
    /// Frames as (drew, megabytes allocated so far); the frames at which a trim is due. A due trim is taken, so the
    /// next one needs a new burst.
    /// </summary>
    public static TheoryData<string, (bool drew, long mb)[], int[]> Cases()
    {
        // The first still frame counts as one, so stillness starting at frame 0 is due at
        // kIdleFrames - 1. Growth is measured from zero, then from the last trim: 0 to 10 MB is a
        // burst, 10 to 11 MB is not.
        var d = new TheoryData<string, (bool, long)[], int[]>();
        var still = Frames(IdleTrim.kIdleFrames, false, 10);
        d.Add("a burst then stillness: due once the stillness is long enough", still, [IdleTrim.kIdleFrames - 1]);
        d.Add("stillness without allocation: never", Frames(3 * IdleTrim.kIdleFrames, false, 1), []);
        d.Add("allocation while drawing: not before the screen stands still",
            [.. Frames(200, true, 50), .. Frames(IdleTrim.kIdleFrames, false, 50)], [200 + IdleTrim.kIdleFrames - 1]);
        d.Add("one drawn frame restarts the count",
            [.. Frames(IdleTrim.kIdleFrames - 1, false, 10), (true, 10), .. Frames(IdleTrim.kIdleFrames, false, 10)],
            [2 * IdleTrim.kIdleFrames - 1]);
        d.Add("once per burst: stillness after a trim does not trim again",
            [.. Frames(IdleTrim.kIdleFrames, false, 10), .. Frames(3 * IdleTrim.kIdleFrames, false, 10)], [IdleTrim.kIdleFrames - 1]);
        // The drawn frame has index kIdleFrames and the still ones run from kIdleFrames + 1 to 2 *
        // kIdleFrames, so the second trim falls on the last frame.
        d.Add("a second burst trims again",
            [.. Frames(IdleTrim.kIdleFrames, false, 10), (true, 20), .. Frames(IdleTrim.kIdleFrames, false, 20)],
            [IdleTrim.kIdleFrames - 1, 2 * IdleTrim.kIdleFrames]);
        d.Add("a small burst is not worth a pause",
            [.. Frames(IdleTrim.kIdleFrames, false, 10), (true, 11), .. Frames(2 * IdleTrim.kIdleFrames, false, 11)],
            [IdleTrim.kIdleFrames - 1]);
        return d;
    }

    /// <summary>
    /// The total is the same in all n frames, so a burst arrives whole with the first frame of a
    /// run.
    /// </summary>
    static (bool, long)[] Frames(int n, bool drew, long mb) => Enumerable.Repeat((drew, mb), n).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Trims_after_a_burst_once_the_screen_stands_still(string what, (bool drew, long mb)[] frames, int[] expected)
    {
        var trim = new IdleTrim();
        var due = new List<int>();
        for (int i = 0; i < frames.Length; i++)
        {
            if (!trim.Due(frames[i].drew, frames[i].mb * MB)) continue;
            due.Add(i);
            // Passes the total that made the trim due, so later growth is measured from there.
            trim.Trimmed(frames[i].mb * MB);
        }
        Assert.True(expected.SequenceEqual(due), $"{what}: due at [{string.Join(", ", due)}], expected [{string.Join(", ", expected)}]");
    }

    [Fact]
    public void A_request_trims_once_the_screen_stands_still_however_little_was_allocated()
    {
        var trim = new IdleTrim();
        trim.Request();
        for (int i = 0; i < 10; i++) Assert.False(trim.Due(true, 0), "due while drawing");
        // Starting at 1 gives kIdleFrames - 1 still frames; the call after the loop is the one
        // that completes the count.
        for (int i = 1; i < IdleTrim.kIdleFrames; i++) Assert.False(trim.Due(false, 0), "due before the stillness is long enough");
        Assert.True(trim.Due(false, 0));
        trim.Trimmed(0);
        for (int i = 0; i < 3 * IdleTrim.kIdleFrames; i++) Assert.False(trim.Due(false, 0), "due again after the requested trim");
    }

    [Fact]
    public void A_trim_runs_and_leaves_the_heap_usable()
    {
        var keep = new byte[8 * MB];
        keep[^1] = 7;
        IdleTrim.Run();
        Assert.Equal(7, keep[^1]);
        // The runtime sets this mode back to Default after a blocking full collection has
        // compacted, so Default means no compaction request is left pending.
        Assert.Equal(System.Runtime.GCLargeObjectHeapCompactionMode.Default, System.Runtime.GCSettings.LargeObjectHeapCompactionMode);
    }
}
