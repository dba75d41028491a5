/*
 * Checks the game's command line at two levels. LaunchOptionsTests calls LaunchOptions.Parse
 * directly, which returns either options with a null error or null with an error text.
 * CommandLineProcessTests starts the real executable and reads its exit code, stderr and log; it
 * belongs to the "Window" collection, so xUnit does not run it in parallel with that collection's
 * other tests.
 */
using Tolva;
using Tolva.Desktop;

namespace Tolva.WindowTests;

public sealed class LaunchOptionsTests
{
    [Fact]
    public void Reads_every_option()
    {
        var o = LaunchOptions.Parse(new[]
        {
            "--data-dir", "/tmp/x", "--frames", "240", "--screenshot", "a.png", "--screenshot-frame", "100", "--size", "540x960", "--backend-demo",
        }, out var error);
        Assert.Null(error);
        Assert.Equal("/tmp/x", o.dataDir);
        Assert.Equal(240, o.frames);
        Assert.Equal("a.png", o.screenshot);
        Assert.Equal(100, o.screenshotFrame);
        Assert.Equal((540, 960), (o.width, o.height));
        Assert.True(o.backendDemo);
        // Not given on this command line, so it must stay off.
        Assert.False(o.headless);
    }

    [Theory]
    [InlineData("2027-01-05T09:00")]
    [InlineData("-90m")]
    public void Reads_the_clock_as_a_time_or_an_offset(string value)
    {
        // "-90m" begins with a single dash and must still be taken as a value, whereas a following
        // "--" option is refused as one. The text is kept as typed in o.clock.
        var o = LaunchOptions.Parse(new[] { "--clock", value, "--frames", "3" }, out var error);
        Assert.Null(error);
        Assert.Equal(value, o.clock);
        Assert.Equal(3, o.frames);
        Assert.Contains("--clock", LaunchOptions.Usage);
    }

    [Fact]
    public void Help_lists_every_check_scene()
    {
        var usage = LaunchOptions.Usage;
        Assert.NotEmpty(CheckScenes.Names);
        // A name must stand alone in the list, with white space before it and a comma, line end or
        // text end after it, so one that is only part of a longer name does not count.
        foreach (var name in CheckScenes.Names) Assert.Matches(@"(\s|, )" + System.Text.RegularExpressions.Regex.Escape(name) + @"(,|\n|$)", usage);
    }

    [Theory]
    [InlineData("unknown option", "--fast")]
    [InlineData("missing value at the end", "--frames")]
    [InlineData("option taken as a value", "--data-dir", "--frames", "3")]
    [InlineData("frames not a number", "--frames", "abc")]
    [InlineData("frames zero", "--frames", "0")]
    [InlineData("frames negative", "--frames", "-5")]
    [InlineData("size without x", "--size", "540")]
    [InlineData("size with junk", "--size", "540x96o")]
    [InlineData("size too small", "--size", "10x10")]
    [InlineData("size too large", "--size", "100000x960")]
    [InlineData("screenshot frame without a file", "--screenshot-frame", "5")]
    [InlineData("screenshot frame after the last frame", "--frames", "10", "--screenshot", "a.png", "--screenshot-frame", "11")]
    [InlineData("headless without frames", "--headless")]
    [InlineData("headless screenshot", "--headless", "--frames", "5", "--screenshot", "a.png")]
    [InlineData("clock without a value", "--clock")]
    [InlineData("clock not a time", "--clock", "tomorrow")]
    public void Refuses_bad_command_lines(string why, params string[] args)
    {
        // Some rows break a rule between options, not a single value: with 10 frames, screenshot
        // frame 11 would never come, and a headless run needs a frame count.
        var o = LaunchOptions.Parse(args, out var error);
        Assert.True(o == null, why);
        Assert.False(string.IsNullOrEmpty(error), why);
    }
}

/// <summary>The executable without a window: these need no display.</summary>
[Collection("Window")]
public sealed class CommandLineProcessTests
{
    [Fact]
    public void Bad_option_exits_with_usage_and_code_2()
    {
        // The same bad value as in the parser test above, here to show that the refusal reaches
        // the exit code and stderr.
        var r = GameProcess.Run(new[] { "--frames", "abc" }, timeoutSeconds: 60);
        Assert.Equal(2, r.exitCode);
        Assert.Contains("--frames", r.stderr);
        Assert.Contains("Usage:", r.stderr);
    }

    [Fact]
    public void Headless_run_boots_the_game_and_quits()
    {
        var r = GameProcess.Run(new[] { "--headless", "--frames", "60" }, timeoutSeconds: 60);
        Assert.True(r.exitCode == 0, r.Describe());
        Assert.Empty(r.LogLines("[exception]"));
        // The closing line must appear exactly once and name the 60 frames asked for.
        Assert.Single(r.LogLines("Headless run ended after 60 frames"));
    }
}
