/*
 * Checks the text that holds all digit pairs for a counter, and the hidden label that draws it
 * once. The first test examines the generated string alone; the second builds a canvas with a
 * counter in a rendering host, warms it, and follows the label over a few frames until it is gone.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.UI;

public class CounterGlyphWarmerTests
{
    [Theory]
    [InlineData(CounterGlyphWarmer.kDigits)]
    [InlineData("0123456789: ")]
    [InlineData("ab")]
    public void The_warm_text_holds_every_ordered_pair_once(string alphabet)
    {
        var text = CounterGlyphWarmer.PairsOf(alphabet);
        // A text of n characters holds n - 1 neighbouring pairs, so "ab" with its 4 pairs needs 5
        // characters, as in "aabba".
        Assert.Equal(alphabet.Length * alphabet.Length + 1, text.Length);
        var pairs = new HashSet<string>();
        // Add returns false for a pair already seen, which fails the test.
        for (int i = 0; i + 1 < text.Length; i++) Assert.True(pairs.Add(text.Substring(i, 2)), "pair twice: " + text.Substring(i, 2));
        foreach (var a in alphabet)
            foreach (var b in alphabet)
                Assert.Contains(new string(new[] { a, b }), pairs);
    }

    [Fact]
    public void The_warm_label_is_drawn_out_of_sight_at_the_counters_size_and_then_removed()
    {
        Runtime.Reset();
        var host = new HeadlessHost(render: true);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var canvas = UIBuild.Canvas(null, "Canvas", camera);
        var counter = UIBuild.Label(canvas.transform, "Coins", "120", 64, new Vector2(0.5f, 0.5f), new Vector2(300, 100), Vector2.Zero, Color.white);
        CounterGlyphWarmer.Warm(counter);
        var warm = counter.transform.Find("GlyphWarm");
        Assert.NotNull(warm);
        var text = warm.GetComponent<Text>();
        Assert.Equal((CounterGlyphWarmer.kDigitPairs, 64f), (text.text, text.fontSize));
        host.Frame();
        var corner = warm.position;
        Assert.True(MathF.Abs(corner.X) > 1000f, "the warm text is on screen at " + corner);
        host.RunFrames(4);
        Assert.Null(counter.transform.Find("GlyphWarm"));
    }
}
