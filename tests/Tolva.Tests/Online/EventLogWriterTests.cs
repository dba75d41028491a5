/*
 * Feeds events to an EventLogWriter and reads the JSON lines back from disk. Most checks rest on
 * numbered events, whose numbers reveal loss, order and duplicates. Write only hands an event over
 * to a background writer, so a test must get true from Flush before it reads the files. Where a
 * full queue matters, the writer is made stopped, filled, and then started. A writer is disposed
 * before the TestData that owns its folder, because using declarations unwind in reverse.
 */
using System.Text.Json;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Online;

/// <summary>The background-written event log: line format and order, rotation, a full queue, an unwritable folder.</summary>
public class EventLogWriterTests
{
    static AnalyticsEvent Numbered(int i) => AnalyticsEvent.Rent(AnalyticsChannel.Analytics, "e").Add("i", i);

    /// <summary>
    /// A line that is not one whole JSON value makes Parse throw and fails the test. Clone frees
    /// the element from its document, so the list can be kept.
    /// </summary>
    static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Each_event_is_one_line_with_its_parameters_in_order_and_the_user_properties()
    {
        using var data = new TestData();
        var path = data.File("Logs/events.jsonl");
        using (var writer = new EventLogWriter(path))
        {
            // The values cover a number, a bool, a string with quotes to escape and a number too
            // large for 32 bits.
            var e = AnalyticsEvent.Rent(AnalyticsChannel.Analytics, "level_end")
                .Add("level_name", 5).Add("success", true).Add("LevelGroup", "main \"quoted\"").Add("Score", 1234567890123L);
            e.userProperties = new[] { new KeyValuePair<string, string>("UserLevel", "5") };
            writer.Write(e);
            writer.Write(AnalyticsEvent.Rent(AnalyticsChannel.Engine, "LevelComplete"));
            Assert.True(writer.Flush());
        }
        var lines = Lines(path);
        Assert.Equal(2, lines.Count);
        Assert.Equal("analytics", lines[0].GetProperty("channel").GetString());
        Assert.Equal("level_end", lines[0].GetProperty("name").GetString());
        Assert.True(lines[0].TryGetProperty("time", out _));
        var p = lines[0].GetProperty("params").EnumerateObject().ToList();
        Assert.Equal(new[] { "level_name", "success", "LevelGroup", "Score" }, p.Select(x => x.Name));
        // A bool is written as the number 1; GetInt64 would throw on a JSON true.
        Assert.Equal(1, p[1].Value.GetInt64());
        Assert.Equal("main \"quoted\"", p[2].Value.GetString());
        Assert.Equal(1234567890123L, p[3].Value.GetInt64());
        Assert.Equal("5", lines[0].GetProperty("user").GetProperty("UserLevel").GetString());
        Assert.Equal("engine", lines[1].GetProperty("channel").GetString());
        // An event without user properties leaves the key out altogether, not as an empty object.
        Assert.False(lines[1].TryGetProperty("user", out _));
    }

    [Fact]
    public void A_full_log_rotates_keeping_the_newest_files_and_losing_no_event_of_the_kept_ones()
    {
        using var data = new TestData();
        var path = data.File("Logs/events.jsonl");
        // Declared outside the using block because RotatedPath is still asked for after the writer
        // has closed.
        EventLogWriter writer;
        using (writer = new EventLogWriter(path, maxFileBytes: 4096, keptFiles: 3))
        {
            for (int i = 0; i < 2000; i++)
            {
                writer.Write(Numbered(i));
                // Regular flushes keep the queue short, so a gap in the numbers would point to the
                // rotation and not to events dropped from a full queue.
                if (i % 50 == 0) writer.Flush();
            }
            Assert.True(writer.Flush());
        }
        // The live file counts as one of the three kept: RotatedPath(2) is the oldest,
        // RotatedPath(1) the next, and path the newest.
        var files = new[] { writer.RotatedPath(2), writer.RotatedPath(1), path };
        Assert.All(files, f => Assert.True(File.Exists(f), f));
        Assert.False(File.Exists(writer.RotatedPath(3)));
        // The 256 spare bytes allow for a line that carries a file past its limit.
        Assert.All(files, f => Assert.True(new FileInfo(f).Length <= 4096 + 256, f));
        // Oldest file first: the numbers run on without a gap up to the last event.
        var numbers = files.SelectMany(Lines).Select(l => l.GetProperty("params").GetProperty("i").GetInt32()).ToList();
        Assert.Equal(1999, numbers[^1]);
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Count), numbers);
    }

    [Fact]
    public void A_full_queue_drops_the_oldest_events_and_says_how_many()
    {
        using var data = new TestData();
        var path = data.File("Logs/events.jsonl");
        // Nothing empties the queue while 20 events go into 8 places, so the loss does not depend
        // on thread timing.
        using var writer = new EventLogWriter(path, capacity: 8, start: false);
        for (int i = 0; i < 20; i++) writer.Write(Numbered(i));
        writer.Start();
        Assert.True(writer.Flush());
        var lines = Lines(path);
        var dropped = lines.Where(l => l.GetProperty("name").GetString() == "events_dropped").Sum(l => l.GetProperty("params").GetProperty("count").GetInt64());
        var kept = lines.Where(l => l.GetProperty("name").GetString() == "e").Select(l => l.GetProperty("params").GetProperty("i").GetInt32()).ToList();
        // How many survive is left open, but kept and reported drops must add up to 20. With 8
        // kept, the last check would expect the numbers 12 to 19.
        Assert.Equal(20, dropped + kept.Count);
        Assert.Equal(writer.Dropped, dropped);
        Assert.Equal(19, kept[^1]);
        Assert.Equal(Enumerable.Range(20 - kept.Count, kept.Count), kept);
    }

    [Theory]
    [InlineData(600, 1500, false)]
    [InlineData(1000, 700, false)]
    [InlineData(8192, 5000, true)]
    public void The_queue_grows_up_to_its_capacity_before_it_drops_an_event_and_keeps_their_order(int capacity, int written, bool running)
    {
        using var data = new TestData();
        var path = data.File("Logs/events.jsonl");
        // Running, the writer takes events while the queue grows, so it grows around a moved head.
        using var writer = new EventLogWriter(path, capacity: capacity, maxFileBytes: 64L << 20, start: running);
        for (int i = 0; i < written; i++) writer.Write(Numbered(i));
        // In the running case the writer has already started, so this second Start must change
        // nothing.
        writer.Start();
        Assert.True(writer.Flush());
        var kept = Lines(path).Where(l => l.GetProperty("name").GetString() == "e").Select(l => l.GetProperty("params").GetProperty("i").GetInt32()).ToList();
        // For capacity 600 and 1500 written, 900 are dropped and the numbers 900 to 1499 remain;
        // for 1000 and 700 nothing is dropped and 0 to 699 remain.
        int expected = Math.Min(capacity, written);
        Assert.Equal(written - expected, writer.Dropped);
        Assert.Equal(Enumerable.Range(written - expected, expected), kept);
    }

    [Fact]
    public void An_unwritable_log_is_reported_once_and_the_game_goes_on()
    {
        using var data = new TestData();
        // "Logs" is a file, so the folder cannot be made.
        File.WriteAllText(data.File("Logs"), "not a folder");
        using var writer = new EventLogWriter(data.File("Logs/events.jsonl"));
        // Flushing after each event makes five separate failures, which must still give a single
        // error.
        for (int i = 0; i < 5; i++)
        {
            writer.Write(Numbered(i));
            writer.Flush();
        }
        // True here means the queue has been dealt with, not that anything reached the disk.
        Assert.True(writer.Flush());
        Assert.Single(data.Errors, e => e.Contains("cannot be written"));
        // Dropped also counts events lost to a failed write, not just those pushed out of a full
        // queue.
        Assert.Equal(5, writer.Dropped);
        Assert.Equal(0, writer.Written);
    }
}
