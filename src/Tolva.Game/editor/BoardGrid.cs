/*
 * Converts between cube points, offset cells, board positions and world positions. Cube points are
 * the middle step: offset cells are turned into them before a position is worked out, and
 * positions are resolved to them before an offset cell is returned. World conversions add
 * m_transform on top, so they follow wherever the board stands.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>The board's hex layout: cells one unit wide, odd rows shifted half a cell right, rows going up.</summary>
public sealed class BoardGrid
{
    /// <summary>
    /// Half the height of a cell that is one unit wide.
    /// </summary>
    public static readonly float kCellSize = HexGrid.CellWidthToCellHeight(1f) * 0.5f;
    public readonly HexGrid m_grid = new(kCellSize);
    public Transform m_transform;

    public BoardGrid(Transform transform) => m_transform = transform;

    public Vector3 CubePointToBoardPosition(Vector2Int cube) => m_grid.CubeToPixel(cube);
    public Vector3 OffsetPointToBoardPosition(Vector2Int cell) => CubePointToBoardPosition(HexGrid.OffsetPointToCubePoint(cell));
    public Vector3 OffsetPointToWorldPosition(Vector2Int cell) => m_transform.TransformPoint(OffsetPointToBoardPosition(cell));
    public Vector3 CubePointToWorldPosition(Vector2Int cube) => m_transform.TransformPoint(CubePointToBoardPosition(cube));
    /// <summary>
    /// Z is dropped; x and y alone pick the cell.
    /// </summary>
    public Vector2Int BoardPositionToCubePoint(Vector3 p) => m_grid.PixelToCube(new Vector2(p.X, p.Y));
    public Vector2Int WorldPositionToCubePoint(Vector3 world) => BoardPositionToCubePoint(m_transform.InverseTransformPoint(world));
    public Vector2Int BoardPositionToOffsetPoint(Vector3 p) => HexGrid.CubePointToOffsetPoint(BoardPositionToCubePoint(p));
    public Vector2Int WorldPositionToOffsetPoint(Vector3 world) => HexGrid.CubePointToOffsetPoint(WorldPositionToCubePoint(world));
}
