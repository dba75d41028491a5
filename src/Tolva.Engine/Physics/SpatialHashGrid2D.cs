using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// Broad phase: colliders are filed in every square cell their box touches, cells found by hashing their
/// coordinates. Colliders wider than <see cref="kMaxCellsPerCollider"/> cells (floors, walls of a huge board) go
/// to an oversize list every query looks at. Entries live in parallel arrays with a free list: no allocation
/// once warmed up.
/// </summary>
internal sealed class SpatialHashGrid2D
{
    const int kMaxCellsPerCollider = 64;

    readonly CellTable m_heads = new();
    Collider2D[] m_entryCollider = new Collider2D[256];
    int[] m_entryNext = new int[256];
    int m_entryCount;
    int m_freeHead = -1;
    internal readonly List<Collider2D> m_oversize = new();

    public float cellSize { get; private set; }
    float m_inv;

    public SpatialHashGrid2D(float cellSize) => SetCellSize(cellSize);

    public void SetCellSize(float size)
    {
        cellSize = size > 1e-4f ? size : 1f;
        m_inv = 1f / cellSize;
    }

    public int CellOf(float v)
    {
        float c = MathF.Floor(v * m_inv);
        if (c > 1e9f) return 1_000_000_000;
        if (c < -1e9f) return -1_000_000_000;
        return (int)c;
    }

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    public bool TryGetHead(int cx, int cy, out int head)
    {
        head = m_heads.Get(Key(cx, cy));
        return head >= 0;
    }

    public Collider2D EntryCollider(int e) => m_entryCollider[e];
    public int EntryNext(int e) => m_entryNext[e];

    public void Insert(Collider2D c)
    {
        int x0 = CellOf(c.m_min.X), y0 = CellOf(c.m_min.Y), x1 = CellOf(c.m_max.X), y1 = CellOf(c.m_max.Y);
        c.m_cellX0 = x0; c.m_cellY0 = y0; c.m_cellX1 = x1; c.m_cellY1 = y1;
        c.m_inGrid = true;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > kMaxCellsPerCollider)
        {
            c.m_oversize = true;
            m_oversize.Add(c);
            return;
        }
        c.m_oversize = false;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                ref int head = ref m_heads.GetOrAdd(Key(x, y));
                int e = NewEntry();
                m_entryCollider[e] = c;
                m_entryNext[e] = head;
                head = e;
            }
    }

    public void Remove(Collider2D c)
    {
        if (!c.m_inGrid) return;
        c.m_inGrid = false;
        if (c.m_oversize)
        {
            m_oversize.Remove(c);
            c.m_oversize = false;
            return;
        }
        for (int y = c.m_cellY0; y <= c.m_cellY1; y++)
            for (int x = c.m_cellX0; x <= c.m_cellX1; x++)
            {
                ref int head = ref m_heads.GetOrAdd(Key(x, y));
                int prev = -1;
                for (int e = head; e >= 0; prev = e, e = m_entryNext[e])
                {
                    if (m_entryCollider[e] != c) continue;
                    if (prev < 0) head = m_entryNext[e]; else m_entryNext[prev] = m_entryNext[e];
                    FreeEntry(e);
                    break;
                }
                // Empty cells keep their key: boards refill the same cells level after level.
            }
    }

    /// <summary>Re-files a collider whose box changed; a no-op when it still spans the same cells.</summary>
    public void Update(Collider2D c)
    {
        if (c.m_inGrid && !c.m_oversize
            && CellOf(c.m_min.X) == c.m_cellX0 && CellOf(c.m_min.Y) == c.m_cellY0
            && CellOf(c.m_max.X) == c.m_cellX1 && CellOf(c.m_max.Y) == c.m_cellY1) return;
        Remove(c);
        Insert(c);
    }

    public void Clear()
    {
        m_heads.Clear();
        Array.Clear(m_entryCollider, 0, m_entryCount);
        m_entryCount = 0;
        m_freeHead = -1;
        m_oversize.Clear();
    }

    int NewEntry()
    {
        if (m_freeHead >= 0)
        {
            int f = m_freeHead;
            m_freeHead = m_entryNext[f];
            return f;
        }
        if (m_entryCount == m_entryCollider.Length)
        {
            Array.Resize(ref m_entryCollider, m_entryCount * 2);
            Array.Resize(ref m_entryNext, m_entryCount * 2);
        }
        return m_entryCount++;
    }

    void FreeEntry(int e)
    {
        m_entryCollider[e] = null;
        m_entryNext[e] = m_freeHead;
        m_freeHead = e;
    }

    public int cellKeyCount => m_heads.count;

    /// <summary>
    /// Open-addressing map from cell key to the cell's first entry (-1 when empty). Keys are mixed before probing:
    /// the packed coordinates' own hash (x xor y) would pile a board's cells onto a few diagonals.
    /// </summary>
    sealed class CellTable
    {
        const long kEmpty = long.MinValue;
        long[] m_keys;
        int[] m_values;
        int m_mask;
        public int count;

        public CellTable() => Allocate(1024);

        void Allocate(int capacity)
        {
            m_keys = new long[capacity];
            m_values = new int[capacity];
            Array.Fill(m_keys, kEmpty);
            m_mask = capacity - 1;
            count = 0;
        }

        static int Slot(long key, int mask) => (int)((ulong)(key * -7046029254386353131L) >> 40) & mask;

        public int Get(long key)
        {
            var keys = m_keys;
            int i = Slot(key, m_mask);
            while (true)
            {
                long k = keys[i];
                if (k == key) return m_values[i];
                if (k == kEmpty) return -1;
                i = (i + 1) & m_mask;
            }
        }

        public ref int GetOrAdd(long key)
        {
            int i = Slot(key, m_mask);
            while (true)
            {
                long k = m_keys[i];
                if (k == key) return ref m_values[i];
                if (k == kEmpty) break;
                i = (i + 1) & m_mask;
            }
            if ((count + 1) * 2 > m_keys.Length)
            {
                Grow();
                return ref GetOrAdd(key);
            }
            m_keys[i] = key;
            m_values[i] = -1;
            count++;
            return ref m_values[i];
        }

        void Grow()
        {
            var oldKeys = m_keys; var oldValues = m_values;
            Allocate(oldKeys.Length * 2);
            for (int i = 0; i < oldKeys.Length; i++)
                if (oldKeys[i] != kEmpty) GetOrAdd(oldKeys[i]) = oldValues[i];
        }

        public void Clear()
        {
            Array.Fill(m_keys, kEmpty);
            count = 0;
        }
    }
}
