using Tolva.Engine;

namespace Tolva.Tests.Foundation;

/// <summary>A test moves a running game's clock by writing offsets into a file.</summary>
public class ClockFileTests
{
    [Fact]
    public void Each_offset_written_after_the_start_moves_the_clock_once_and_nothing_else_does()
    {
        using var data = new TestData();
        var host = new HeadlessHost();
        var file = Path.Combine(data.Root, "clock-offset.txt");
        var stamp = DateTime.UtcNow;
        void Write(string text)
        {
            File.WriteAllText(file, text);
            stamp = stamp.AddSeconds(10);
            File.SetLastWriteTimeUtc(file, stamp);
        }
        // Left by an earlier run: not applied again.
        Write("+5d");
        var t0 = new DateTime(2027, 1, 5, 9, 0, 0, DateTimeKind.Local);
        GameClock.Set(t0);
        GameClock.WatchOffsetFile(file);
        host.RunSeconds(1.5f);
        Assert.Equal(t0, GameClock.Now);

        Write("+1d");
        host.RunSeconds(3f);
        Assert.Equal(t0.AddDays(1), GameClock.Now);
        Write("-90m");
        host.RunSeconds(1.5f);
        Assert.Equal(t0.AddDays(1).AddMinutes(-90), GameClock.Now);
        // A date, or words, are not offsets: the clock stays.
        Write("2027-02-01");
        host.RunSeconds(1.5f);
        Write("tomorrow");
        host.RunSeconds(1.5f);
        Assert.Equal(t0.AddDays(1).AddMinutes(-90), GameClock.Now);
    }
}
