using Tolva.Engine;

namespace Tolva.Tests.Engine;

/// <summary>
/// The window's skip of unchanged frames, run the way the desktop host's game loop runs it: each tick runs one or
/// more updates (more when it catches up after a slow frame), each drawing its picture into the target or asking
/// to skip, and then presents the target unless an update of the tick suppressed the present.
/// </summary>
public class FramePresentGateTests
{
    /// <summary>Plays ticks of pictures ("A", "AB": two updates in one tick) and returns what the screen shows after each.</summary>
    static string[] Play(params string[] ticks)
    {
        var gate = new FramePresentGate();
        char target = ' ', screen = ' ';
        bool firstPresented = false;
        var shown = new string[ticks.Length];
        for (int t = 0; t < ticks.Length; t++)
        {
            bool suppress = false;
            foreach (char picture in ticks[t])
            {
                bool draw = gate.Decide(picture, true, out bool present);
                if (!draw && firstPresented)
                {
                    if (!present) suppress = true;
                    continue;
                }
                target = picture;
            }
            if (!suppress)
            {
                screen = target;
                firstPresented = true;
                gate.Presented();
            }
            shown[t] = screen.ToString();
        }
        return shown;
    }

    [Theory]
    // One update per tick: a new picture shows at once, an unchanged one is not drawn again.
    [InlineData(new[] { "A", "A", "B", "B" }, "A,A,B,B")]
    // A tick that catches up draws the map in its first update; the second, unchanged, must still let it show.
    [InlineData(new[] { "A", "BB", "B", "B" }, "A,B,B,B")]
    // An unchanged first update suppresses the tick's present; the new picture of its second update shows next tick.
    [InlineData(new[] { "A", "AB", "B", "B" }, "A,A,B,B")]
    // Three updates in a tick, the picture changing in the middle: shown one tick later, then kept.
    [InlineData(new[] { "A", "ABB", "B", "B" }, "A,A,B,B")]
    public void A_new_picture_reaches_the_screen_however_the_updates_of_a_tick_fall(string[] ticks, string expected)
    {
        Assert.Equal(expected, string.Join(",", Play(ticks)));
    }

    [Fact]
    public void Unchanged_frames_once_shown_are_skipped_and_counted()
    {
        var gate = new FramePresentGate();
        Assert.True(gate.Decide(1, true, out bool present));
        Assert.True(present);
        gate.Presented();
        for (int i = 0; i < 5; i++)
        {
            Assert.False(gate.Decide(1, true, out present));
            Assert.False(present);
        }
        Assert.Equal(5, gate.SkippedFrames);
        // A new target (the window was resized) is drawn whatever the picture.
        Assert.True(gate.Decide(1, false, out present));
        Assert.True(present);
    }
}
