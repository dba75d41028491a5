namespace Tolva.BubbleGameNS;

/// <summary>
/// A fixed grid of cells whose rows wrap, so any row number can be stored without moving data. Rows that differ by
/// a multiple of the height share storage; readers compare a cell's own position to tell them apart.
/// </summary>
public class BoardRingBuffer<T> where T : class
{
    public int m_minX;
    public int m_maxX;
    public int m_height;
    public int m_width;
    public T[] m_cells;
    public LinkedList<T>[] m_rowCells;

    public void InitWith(int minX, int maxX, int height)
    {
        m_minX = minX;
        m_maxX = maxX;
        m_height = height;
        m_width = maxX - minX + 1;
        int size = m_width * m_height;
        if (m_cells != null && m_cells.Length >= size) Array.Clear(m_cells);
        else m_cells = new T[size];
        if (m_rowCells != null && m_rowCells.Length >= height)
        {
            for (int i = 0; i < m_rowCells.Length; i++) m_rowCells[i].Clear();
        }
        else
        {
            m_rowCells = new LinkedList<T>[height];
            for (int i = 0; i < height; i++) m_rowCells[i] = new LinkedList<T>();
        }
    }

    public int WrapY(int y) => ((y % m_height) + m_height) % m_height;

    public bool IsColumnInside(int x) => x >= m_minX && x <= m_maxX;

    /// <summary>The buffer index of a cell; -1 for a column outside the buffer.</summary>
    public int GridPositionToBufferIndex(Vector2Int gridPos)
    {
        if (gridPos.x < m_minX || gridPos.x > m_maxX) return -1;
        return (gridPos.x - m_minX) + WrapY(gridPos.y) * m_width;
    }

    public T GetCell(int index) => index < 0 ? null : m_cells[index];

    public void SetCell(int index, T cell)
    {
        if (index >= 0) m_cells[index] = cell;
    }

    public LinkedList<T> GetRow(int y) => m_rowCells[WrapY(y)];
}
