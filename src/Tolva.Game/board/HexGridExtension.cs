using System.Numerics;

namespace Tolva.BubbleGameNS;

public static class HexGridExtension
{
    public static Vector2Int OffsetPointToCubePoint(this Vector2Int offsetPoint) => HexGrid.OffsetPointToCubePoint(offsetPoint);

    public static Vector2Int CubePointToOffsetPoint(this Vector2Int cubePoint) => HexGrid.CubePointToOffsetPoint(cubePoint);

    public static int CubePointDistance(this Vector2Int cubePoint, Vector2Int otherCubePoint)
    {
        int dq = cubePoint.x - otherCubePoint.x;
        int dr = cubePoint.y - otherCubePoint.y;
        return Math.Max(Math.Abs(dq), Math.Max(Math.Abs(dr), Math.Abs(dq + dr)));
    }

    public static bool IsLongRow(int row) => (row & 1) == 0;

    /// <summary>60 degrees anticlockwise: East becomes NorthEast.</summary>
    public static Vector2Int HexPointRotate60(Vector2Int p) => new Vector2Int(-p.y, p.x + p.y);

    /// <summary>120 degrees anticlockwise: East becomes NorthWest.</summary>
    public static Vector2Int HexPointRotate120(Vector2Int p) => new Vector2Int(-p.x - p.y, p.x);

    /// <summary>60 degrees clockwise: East becomes SouthEast.</summary>
    public static Vector2Int HexPointRotate300(Vector2Int p) => new Vector2Int(p.x + p.y, -p.x);
}
