/*
 * Checks the size a label reports after drawing, best fit shrinking it into its box, and that
 * redrawing allocates nothing. The size is a result of drawing, so each test runs frames after a
 * change and before it reads drawnSize. The allocation tests first draw what they will measure,
 * then compare the thread's allocated byte count before and after more frames.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.UI;

/// <summary>What a text draws in its box: the size it reports and best fit shrinking it into the box.</summary>
public class TextFitTests : UIFixture
{
    public TextFitTests() : base(540, 960, render: true) { }

    Text Label(string s, Vector2 box, float size, bool bestFit, bool wrap = true)
    {
        var canvas = MakeCanvas();
        var t = UIBuild.Label(canvas.transform, "Label", s, size, new Vector2(0.5f, 0.5f), box, Vector2.Zero, Color.white);
        // Set before any frame runs, so the first layout already uses both flags.
        t.bestFit = bestFit;
        t.wrap = wrap;
        return t;
    }

    /// <summary>
    /// At size 40 a line is 48 high, so the box of 100 holds two lines. The long sentences overflow
    /// in height when wrapped, and the unwrapped word overflows in width. With best fit on, the
    /// same strings must come out inside the box, with half a unit of slack for rounding.
    /// </summary>
    [Theory]
    [InlineData("short", false, false, true)]
    [InlineData("a sentence far too long for this narrow box to hold on one or two lines", false, true, false)]
    [InlineData("a sentence far too long for this narrow box to hold on one or two lines", true, true, true)]
    [InlineData("a <b>rich</b> sentence far too long for this narrow box, <size=60>with a big word</size>", false, true, false)]
    [InlineData("a <b>rich</b> sentence far too long for this narrow box, <size=60>with a big word</size>", true, true, true)]
    [InlineData("averyveryverylongwordwithoutanyspacesatallthatcannotwrap", false, false, false)]
    [InlineData("averyveryverylongwordwithoutanyspacesatallthatcannotwrap", true, false, true)]
    public void Drawn_size_shows_whether_the_text_fits(string s, bool bestFit, bool wrap, bool fits)
    {
        var box = new Vector2(400, 100);
        var t = Label(s, box, 40, bestFit, wrap);
        host.RunFrames(2);
        var drawn = t.drawnSize;
        Assert.True(drawn.X > 0 && drawn.Y > 0, "nothing measured");
        Assert.Equal(fits, drawn.X <= box.X + 0.5f && drawn.Y <= box.Y + 0.5f);
    }

    /// <summary>
    /// Emptying the text must reset the reported size to zero instead of leaving the last measured
    /// one.
    /// </summary>
    [Fact]
    public void Nothing_drawn_reports_nothing()
    {
        var t = Label("shown", new Vector2(400, 100), 40, false);
        host.RunFrames(2);
        Assert.NotEqual(Vector2.Zero, t.drawnSize);
        t.text = "";
        host.RunFrames(1);
        Assert.Equal(Vector2.Zero, t.drawnSize);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Relabelling_a_one_line_text_lays_it_out_without_garbage(bool wrap)
    {
        // A pooled list row takes another row's number each time it comes back into view.
        var t = Label("12", new Vector2(200, 100), 40, bestFit: false, wrap: wrap);
        string[] numbers = ["12", "13", "14", "15"];
        host.RunFrames(2);
        // Draws each string once before counting, so that the first-time cost of a new string
        // stays out of the measurement.
        for (int i = 0; i < numbers.Length; i++) { t.text = numbers[i]; host.RunFrames(1); }
        // The counter covers this thread only. Twelve relabels follow, three rounds of four, each
        // with a frame, and together they must allocate zero bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 3; round++)
            for (int i = 0; i < numbers.Length; i++) { t.text = numbers[i]; host.RunFrames(1); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(t.drawnSize.X > 0);
    }

    [Theory]
    [InlineData("a sentence far too long for this narrow box to hold on one or two lines")]
    [InlineData("a <b>rich</b> sentence far too long for this narrow box, <size=60>with a big word</size>")]
    public void A_shrunk_best_fit_text_redraws_without_garbage_and_fits_again_when_it_changes(string s)
    {
        var box = new Vector2(400, 100);
        var t = Label(s, box, 40, bestFit: true, wrap: true);
        host.RunFrames(2);
        var fitted = t.drawnSize;
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The text is unchanged over these ten frames, so the fitted size has to be reused without
        // allocating and without drifting.
        host.RunFrames(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(fitted, t.drawnSize);
        // A short text in the same box is drawn at its full size again.
        t.text = "short";
        host.RunFrames(1);
        // One full-size line is 40 * 1.2 = 48 high, so anything under 47.5 would mean that the
        // shrunken size had stuck. Restoring the long text must then give exactly the earlier
        // fitted size.
        Assert.True(t.drawnSize.Y >= 40 * 1.2f - 0.5f, t.drawnSize.ToString());
        t.text = s;
        host.RunFrames(1);
        Assert.Equal(fitted, t.drawnSize);
    }
}
