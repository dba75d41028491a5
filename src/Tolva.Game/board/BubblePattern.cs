/*
 * Maps a bubble shape, its anchor cell and its rotation to the list of cells it fills. Rows are
 * staggered, so a shape that spans rows needs one table for even rows and one for odd rows, picked
 * by the lowest bit of the anchor's y. The tables are built once, and GetOffsetPoints hands out
 * the stored arrays themselves, so callers must not write to them.
 */
namespace Tolva.BubbleGameNS;

/// <summary>The cells a bubble covers relative to its anchor; the anchor is always first.</summary>
public static class BubblePattern
{
    public enum Type : byte
    {
        One = 0,
        Triangle = 1,
        Seven = 2,
        Flat3 = 3,
    }

    public static readonly Vector2Int[] s_one_offsetPoints = { new(0, 0) };

    public static readonly Vector2Int[][] s_triangle_offsetPoints =
    {
        new Vector2Int[] { new(0, 0), new(-1, -1), new(0, -1) },
        new Vector2Int[] { new(0, 0), new(0, -1), new(1, -1) },
    };

    public static readonly Vector2Int[][] s_block7_offsetPoints =
    {
        new Vector2Int[] { new(0, 0), new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-1, -1), new(-1, 1) },
        new Vector2Int[] { new(0, 0), new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(1, -1), new(1, 1) },
    };

    /// <summary>
    /// Indexed by row parity, then by rotation 0 to 2.
    /// </summary>
    public static readonly Vector2Int[][][] s_horizontal3_offsetPoints = BuildHorizontal3();

    static Vector2Int[][][] BuildHorizontal3()
    {
        var result = new Vector2Int[2][][];
        var flat = new Vector2Int[] { new(0, 0), new(-1, 0), new(1, 0) };
        for (int parity = 0; parity < 2; parity++)
        {
            result[parity] = new Vector2Int[3][];
            result[parity][0] = (Vector2Int[])flat.Clone();
            // Offsets do not rotate evenly on staggered rows, so each cell is turned in cube
            // space, moved to an anchor on a row of this parity, converted back, and made relative
            // to that anchor again.
            var c = HexGrid.OffsetPointToCubePoint(new Vector2Int(0, parity));
            var anchor = new Vector2Int(0, parity);
            for (int rotation = 1; rotation <= 2; rotation++)
            {
                var cells = new Vector2Int[3];
                cells[0] = new Vector2Int(0, 0);
                for (int i = 1; i < 3; i++)
                {
                    var cube = HexGrid.OffsetPointToCubePoint(flat[i]);
                    cube = rotation == 1 ? HexGridExtension.HexPointRotate60(cube) : HexGridExtension.HexPointRotate120(cube);
                    cells[i] = HexGrid.CubePointToOffsetPoint(cube + c) - anchor;
                }
                result[parity][rotation] = cells;
            }
        }
        return result;
    }

    /// <summary>
    /// Rotation matters only for Flat3, where a value outside 0 to 2 throws; an unknown type gives
    /// null. A Triangle anchored at (4, 3) is on an odd row, so it covers (4, 3), (4, 2) and (5,
    /// 2).
    /// </summary>
    public static Vector2Int[] GetOffsetPoints(Vector2Int pos, Type patternType, int rotation)
    {
        switch (patternType)
        {
            case Type.One: return s_one_offsetPoints;
            case Type.Triangle: return s_triangle_offsetPoints[pos.y & 1];
            case Type.Seven: return s_block7_offsetPoints[pos.y & 1];
            case Type.Flat3: return s_horizontal3_offsetPoints[pos.y & 1][rotation];
            default: return null;
        }
    }
}
