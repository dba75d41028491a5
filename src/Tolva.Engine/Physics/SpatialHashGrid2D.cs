using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// Broad phase: each collider is filed once, in the square cell holding the centre of its box, cells found by
/// hashing their coordinates; queries widen their reach by the largest half-extent filed. Colliders more than
/// two cells across from their centre (floors, walls) go to an oversize list every query looks at. Entries name the scene's proxy slots and live in parallel arrays
/// with a free list: no allocation once warmed up.
/// </summary>
internal sealed class SpatialHashGrid2D
{
    const float kMaxHalfExtentCells = 2f;

    /// <summary>Largest half-extent of a filed collider: queries widen their reach by it.</summary>
    public float maxHalfExtent;

    readonly CellTable m_heads = new();
    int[] m_entryProxy = new int[256];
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

    public int EntryProxy(int e) => m_entryProxy[e];
    public int EntryNext(int e) => m_entryNext[e];

    public void Insert(Collider2D c)
    {
        var half = (c.m_max - c.m_min) * 0.5f;
        float extent = MathF.Max(half.X, half.Y);
        c.m_inGrid = true;
        if (extent > kMaxHalfExtentCells * cellSize)
        {
            c.m_oversize = true;
            m_oversize.Add(c);
            return;
        }
        c.m_oversize = false;
        if (extent > maxHalfExtent) maxHalfExtent = extent;
        var centre = (c.m_min + c.m_max) * 0.5f;
        int x = CellOf(centre.X), y = CellOf(centre.Y);
        c.m_cellX0 = x; c.m_cellY0 = y;
        ref int head = ref m_heads.GetOrAdd(Key(x, y));
        int e = NewEntry();
        m_entryProxy[e] = c.m_proxy;
        m_entryNext[e] = head;
        head = e;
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
        // Empty cells keep their key: boards refill the same cells level after level.
        ref int head = ref m_heads.GetOrAdd(Key(c.m_cellX0, c.m_cellY0));
        int prev = -1;
        for (int e = head; e >= 0; prev = e, e = m_entryNext[e])
        {
            if (m_entryProxy[e] != c.m_proxy) continue;
            if (prev < 0) head = m_entryNext[e]; else m_entryNext[prev] = m_entryNext[e];
            FreeEntry(e);
            break;
        }
    }

    /// <summary>Re-files a collider whose box changed; a no-op when its centre stays in its cell and it still fits.</summary>
    public void Update(Collider2D c)
    {
        if (c.m_inGrid && !c.m_oversize)
        {
            var half = (c.m_max - c.m_min) * 0.5f;
            float extent = MathF.Max(half.X, half.Y);
            var centre = (c.m_min + c.m_max) * 0.5f;
            if (extent <= maxHalfExtent && CellOf(centre.X) == c.m_cellX0 && CellOf(centre.Y) == c.m_cellY0) return;
        }
        Remove(c);
        Insert(c);
    }

    public void Clear()
    {
        m_heads.Clear();
        m_entryCount = 0;
        m_freeHead = -1;
        m_oversize.Clear();
        maxHalfExtent = 0;
    }

    int NewEntry()
    {
        if (m_freeHead >= 0)
        {
            int f = m_freeHead;
            m_freeHead = m_entryNext[f];
            return f;
        }
        if (m_entryCount == m_entryProxy.Length)
        {
            Array.Resize(ref m_entryProxy, m_entryCount * 2);
            Array.Resize(ref m_entryNext, m_entryCount * 2);
        }
        return m_entryCount++;
    }

    void FreeEntry(int e)
    {
        m_entryProxy[e] = -1;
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
