using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.UI;

/// <summary>A label shown from pieces reads and lays out as the joined text, and leaves that mode when given a text.</summary>
public class TextPartsTests : UIFixture
{
    public TextPartsTests() : base(540, 960, render: true) { }

    Text Label(float boxWidth, bool bestFit)
    {
        var t = UIBuild.Label(MakeCanvas().transform, "Label", "", 40, new Vector2(0.5f, 0.5f), new Vector2(boxWidth, 100), Vector2.Zero, Color.white);
        t.bestFit = bestFit;
        return t;
    }

    [Theory]
    [InlineData(400f, false)]
    [InlineData(60f, true)]
    public void Pieces_read_and_measure_as_the_joined_text(float boxWidth, bool bestFit)
    {
        var joined = Label(boxWidth, bestFit);
        joined.text = "08: 59: 07";
        var parts = Label(boxWidth, bestFit);
        parts.SetParts("08", ": ", "59", ": ", "07");
        host.RunFrames(2);
        Assert.Equal("08: 59: 07", parts.text);
        // Shrunk to the box in one step where the joined text shrinks in several: both fit.
        if (bestFit) Assert.True(parts.drawnSize.X <= boxWidth + 0.5f && joined.drawnSize.X <= boxWidth + 0.5f);
        else Assert.Equal(joined.drawnSize.X, parts.drawnSize.X, 0.5f);

        parts.text = "Free";
        host.RunFrames(1);
        Assert.Equal("Free", parts.text);
        parts.SetParts(null);
        host.RunFrames(1);
        Assert.Equal("", parts.text);
        Assert.Equal(Vector2.Zero, parts.drawnSize);
    }
}
