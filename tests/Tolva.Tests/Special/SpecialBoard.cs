using Tolva.BubbleGameNS;
using Tolva.Tests.Turn;
using Tag = Tolva.BubbleGameNS.BubbleTagDef.Tag;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;

namespace Tolva.Tests.Special;

/// <summary>
/// A roof of colour 5 across row 0 with the bubbles under test below it; <see cref="QuietShot"/> lands far to the
/// left, touching only the roof, so a turn runs without popping anything.
/// </summary>
static class SpecialBoard
{
    public static TurnFixture Make(params BubbleDef[] below)
    {
        var f = new TurnFixture();
        var defs = new List<BubbleDef>();
        for (int x = -5; x <= 5; x++) defs.Add(TurnFixture.Def(x, 0, 5));
        defs.AddRange(below);
        f.Load(defs.ToArray());
        return f;
    }

    public static BubbleDef Special(int x, int y, Kind kind, Tag tags = 0, byte color = 0) => TurnFixture.Def(x, y, color, kind, tags);

    /// <summary>A shot of colour 7 at (-5, -1): it touches the roof only and matches nothing.</summary>
    public static void QuietShot(this TurnFixture f) => f.Shoot(-5, -1, 7);
}
