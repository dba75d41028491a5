using System.Numerics;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Pointy-top hex geometry. Cells are offset points (column, row; rows grow upwards, even rows long, odd rows shifted
/// half a cell right); rules use axial cube points (q, r).
/// </summary>
public class HexGrid
{
    public static readonly Vector2Int East = new(1, 0);
    public static readonly Vector2Int NorthEast = new(0, 1);
    public static readonly Vector2Int NorthWest = new(-1, 1);
    public static readonly Vector2Int West = new(-1, 0);
    public static readonly Vector2Int SouthWest = new(0, -1);
    public static readonly Vector2Int SouthEast = new(1, -1);

    /// <summary>Clockwise from east.</summary>
    public static readonly Vector2Int[] MainDirections = { East, SouthEast, SouthWest, West, NorthWest, NorthEast };

    const float kSqrt3 = 1.7320508f;
    const float kHalfSqrt3 = 0.8660254f;

    public float m_cellSize;
    public Matrix2x2 m_cubeToPixelMatrix;
    public Matrix2x2 m_pixelToCubeMatrix;

    public static readonly Vector2Int[][] s_oneCell_offsetNeighbors =
    {
        new Vector2Int[] { new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(-1, -1), new(-1, 1) },
        new Vector2Int[] { new(-1, 0), new(1, 0), new(0, -1), new(0, 1), new(1, -1), new(1, 1) },
    };

    public static readonly Vector2Int[][] s_radius2_offsetPoints = BuildRadius2();

    public static readonly Vector2Int[][][] s_horizontal3_offsetNeighbors = BuildHorizontal3Neighbours();

    public HexGrid(float cellSize)
    {
        m_cellSize = cellSize;
        m_cubeToPixelMatrix = new Matrix2x2(new Vector2(kSqrt3, 0f), new Vector2(kHalfSqrt3, 1.5f));
        m_pixelToCubeMatrix = new Matrix2x2(new Vector2(0.57735026f, 0f), new Vector2(-0.33333334f, 0.6666667f));
    }

    public static float CellWidthToCellHeight(float cellWidth) => cellWidth / kHalfSqrt3;

    public static float GetRowHeight(float cellHeight) => cellHeight * 3f * 0.25f;

    public Vector3 CubeToPixel(Vector2Int cubePoint)
    {
        return new Vector3(m_cellSize * (kSqrt3 * cubePoint.x + kHalfSqrt3 * cubePoint.y), m_cellSize * 1.5f * cubePoint.y, 0f);
    }

    public Vector2Int PixelToCube(Vector2 pos)
    {
        float q = (0.57735026f * pos.X - 0.33333334f * pos.Y) / m_cellSize;
        float r = 0.6666667f * pos.Y / m_cellSize;
        return CubeRound(new Vector2(q, r));
    }

    public Vector2Int CubeRound(Vector2 cube)
    {
        float x = cube.X, y = cube.Y, z = -x - y;
        float rx = MathF.Round(x), ry = MathF.Round(y), rz = MathF.Round(z);
        float dx = MathF.Abs(rx - x), dy = MathF.Abs(ry - y), dz = MathF.Abs(rz - z);
        if (dx > dy && dx > dz) rx = -ry - rz;
        else if (dy > dz) ry = -rx - rz;
        return new Vector2Int((int)rx, (int)ry);
    }

    public static Vector2Int CubePointToOffsetPoint(Vector2Int hexPoint)
    {
        int r = hexPoint.y;
        return new Vector2Int(hexPoint.x + (r - (r & 1)) / 2, r);
    }

    public static Vector2Int OffsetPointToCubePoint(Vector2Int offsetPoint)
    {
        return new Vector2Int(offsetPoint.x - (offsetPoint.y >> 1), offsetPoint.y);
    }

    public static void OffsetPointToCubePoint(int offsetX, int offsetY, out int hexX, out int hexY)
    {
        hexX = offsetX - (offsetY >> 1);
        hexY = offsetY;
    }

    /// <summary>Appends every cube point within <paramref name="range"/> of the start; the caller clears the list.</summary>
    public static void GetRange(Vector2Int cubePointStart, int range, List<Vector2Int> result)
    {
        for (int i = -range; i <= range; i++)
        {
            int jFrom = Math.Max(-range, -range - i);
            int jTo = Math.Min(range, range - i);
            for (int j = jFrom; j <= jTo; j++) result.Add(new Vector2Int(cubePointStart.x + i, cubePointStart.y + j));
        }
    }

    /// <summary>Neighbour offsets of a shape; none for Triangle and Seven.</summary>
    public static Vector2Int[] GetNeighbourOffsetPoints(Vector2Int pos, BubblePattern.Type patternType, int rotation)
    {
        switch (patternType)
        {
            case BubblePattern.Type.Flat3: return s_horizontal3_offsetNeighbors[pos.y & 1][rotation];
            case BubblePattern.Type.One: return s_oneCell_offsetNeighbors[pos.y & 1];
            default: return null;
        }
    }

    public static Vector2Int[] GetRange2_OffsetPoints(int y) => s_radius2_offsetPoints[y & 1];

    static Vector2Int[][] BuildRadius2()
    {
        var result = new Vector2Int[2][];
        var list = new List<Vector2Int>(19);
        for (int parity = 0; parity < 2; parity++)
        {
            list.Clear();
            var centreCube = new Vector2Int(0, parity);
            var centreOffset = CubePointToOffsetPoint(centreCube);
            GetRange(centreCube, 2, list);
            var entry = new Vector2Int[list.Count];
            for (int i = 0; i < list.Count; i++) entry[i] = CubePointToOffsetPoint(list[i]) - centreOffset;
            result[parity] = entry;
        }
        return result;
    }

    static Vector2Int[][][] BuildHorizontal3Neighbours()
    {
        var result = new Vector2Int[2][][];
        for (int parity = 0; parity < 2; parity++)
        {
            result[parity] = new Vector2Int[3][];
            var anchor = new Vector2Int(0, parity);
            for (int rotation = 0; rotation < 3; rotation++)
            {
                var shape = BubblePattern.s_horizontal3_offsetPoints[parity][rotation];
                var ordered = new List<Vector2Int>();
                foreach (var cell in shape)
                {
                    var a = cell + anchor;
                    foreach (var n in s_oneCell_offsetNeighbors[a.y & 1])
                    {
                        var p = a + n - anchor;
                        if (!ordered.Contains(p)) ordered.Add(p);
                    }
                }
                foreach (var cell in shape) ordered.Remove(cell);
                result[parity][rotation] = ordered.ToArray();
            }
        }
        return result;
    }
}
