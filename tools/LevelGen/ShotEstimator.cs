using Tolva.BubbleGameNS;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;
using Tag = Tolva.BubbleGameNS.BubbleTagDef.Tag;

namespace Tolva.LevelGen;

/// <summary>
/// A quick stand-in for a good player, used to size a level's shot count: on the level's cells (no physics, every
/// open cell with a clear way from below is reachable) it shoots the better of two loaded colours where it clears the
/// most, and counts the shots until no colour bubble is left (no gem, in a gem level). Special bubbles are modelled
/// roughly: fragile ones break when hit, bombs and lightning clear around them, webs and clouds peel, iron and slate
/// only fall. Deterministic for a given seed; the mean over a few colour streams is the estimate.
/// </summary>
public sealed class ShotEstimator
{
    const int kHalf = 5;
    const int kMaxShots = 150;

    sealed class Sim
    {
        public Kind kind;
        public byte color;
        public Tag tags;
        public int hits;
        public bool wild;
    }

    readonly Dictionary<(int x, int y), Sim> m_cells = new Dictionary<(int, int), Sim>();
    readonly HashSet<(int, int)> m_reach = new HashSet<(int, int)>();
    readonly HashSet<Sim> m_group = new HashSet<Sim>();
    readonly HashSet<Sim> m_held = new HashSet<Sim>();
    readonly Queue<(int, int)> m_queue = new Queue<(int, int)>();
    readonly HashSet<(int, int)> m_seen = new HashSet<(int, int)>();
    int m_roof, m_bottom;

    static int MaxX(int y) => (y & 1) == 0 ? kHalf : kHalf - 1;
    static bool Valid(int x, int y) => x >= -kHalf && x <= MaxX(y);

    static IEnumerable<(int, int)> Around(int x, int y)
    {
        foreach (var o in HexGrid.s_oneCell_offsetNeighbors[y & 1]) yield return (x + o.x, y + o.y);
    }

    /// <summary>Mean shots over <paramref name="streams"/> colour streams to clear <paramref name="bubbles"/>.</summary>
    public double Estimate(IReadOnlyList<BubbleDef> bubbles, byte[] colors, bool gemTarget, GenRandom rng, int streams = 6)
    {
        double sum = 0;
        for (int s = 0; s < streams; s++) sum += Play(bubbles, colors, gemTarget, rng.Fork((ulong)s + 1));
        return sum / streams;
    }

    int Play(IReadOnlyList<BubbleDef> bubbles, byte[] colors, bool gemTarget, GenRandom rng)
    {
        Load(bubbles, colors, rng);
        byte front = Draw(colors, rng), back = Draw(colors, rng);
        for (int shot = 1; shot <= kMaxShots; shot++)
        {
            var a = Best(front, out int ca);
            var b = Best(back, out int cb);
            if (cb > ca) { (front, back) = (back, front); a = b; }
            if (a.HasValue) Place(a.Value, front);
            if (Done(gemTarget)) return shot;
            front = back;
            back = Draw(colors, rng);
        }
        return kMaxShots;
    }

    void Load(IReadOnlyList<BubbleDef> bubbles, byte[] colors, GenRandom rng)
    {
        m_cells.Clear();
        m_roof = int.MinValue;
        foreach (var d in bubbles)
        {
            byte color = d.color == BubbleDef.kRandomColorIndex ? colors[rng.Range(0, colors.Length)] : d.color;
            var sim = new Sim { kind = d.prefabType, color = color, tags = d.tags };
            switch (d.prefabType)
            {
                case Kind.Wood: case Kind.Empty: case Kind.Smoke: case Kind.Wheel: case Kind.RandomBooster: sim.hits = 1; break;
                case Kind.Ice: sim.hits = 2; break;
                case Kind.Chameleon: sim.hits = 1; sim.color = d.fragileColor == 9 ? colors[0] : d.fragileColor; break;
                case Kind.ColorClone: case Kind.Switch: sim.wild = true; break;
            }
            foreach (var o in BubblePattern.GetOffsetPoints(d.pos, d.patternType == BubblePattern.Type.One && d.prefabType == Kind.Slate ? BubblePattern.Type.Flat3 : d.patternType, d.rotation))
            {
                var c = d.pos + o;
                m_cells[(c.x, c.y)] = sim;
            }
            m_roof = Math.Max(m_roof, d.pos.y);
        }
        m_bottom = m_cells.Count == 0 ? 0 : m_cells.Keys.Min(k => k.y);
    }

    byte Draw(byte[] colors, GenRandom rng)
    {
        // The game draws from the colours still on the board.
        Span<bool> present = stackalloc bool[10];
        int n = 0;
        foreach (var s in m_cells.Values)
            if (s.color != 0 && s.color < 10 && !s.wild && !present[s.color]) { present[s.color] = true; n++; }
        if (n == 0) return colors[rng.Range(0, colors.Length)];
        int pick = rng.Range(0, n);
        for (int c = 1; c < 10; c++) if (present[c] && pick-- == 0) return (byte)c;
        return colors[0];
    }

    bool Done(bool gemTarget)
    {
        foreach (var s in m_cells.Values)
            if (gemTarget ? s.kind == Kind.GemCollect : s.kind == Kind.Color) return false;
        return true;
    }

    /// <summary>The reachable open cell where <paramref name="color"/> clears most; <paramref name="cleared"/> its count.</summary>
    (int, int)? Best(byte color, out int cleared)
    {
        Reach();
        (int, int)? best = null;
        cleared = -1;
        int bestGroup = -1, bestWork = -1;
        foreach (var p in m_reach)
        {
            bool touches = p.Item2 == m_roof;
            int work = 0;
            foreach (var n in Around(p.Item1, p.Item2))
            {
                if (!m_cells.TryGetValue(n, out var s)) continue;
                touches = true;
                // Peeling, cracking or setting off a neighbour is progress even when nothing pops.
                if ((s.tags & (Tag.SpiderWeb | Tag.Clouded)) != 0 || s.hits > 0 || IsEffect(s.kind)) work++;
            }
            if (!touches) continue;
            int group = Group(p, color);
            int c = group >= 3 ? group + Fallen(p) : 0;
            bool better = c != cleared ? c > cleared
                : work != bestWork ? work > bestWork
                : group != bestGroup ? group > bestGroup
                : best.HasValue && p.Item2 > best.Value.Item2;
            if (!best.HasValue || better)
            {
                best = p;
                cleared = c;
                bestGroup = group;
                bestWork = work;
            }
        }
        return best;
    }

    static bool IsEffect(Kind k) => k is Kind.Bomb or Kind.TintBomb or Kind.Rainbow or Kind.BigBomb or Kind.Lightning
        or Kind.DirectionalLaser or Kind.LittleSpirit or Kind.Spirit or Kind.Volcano;

    /// <summary>Open cells joined to the space under the board.</summary>
    void Reach()
    {
        m_reach.Clear();
        m_queue.Clear();
        int low = Math.Min(m_bottom, m_roof) - 1;
        for (int x = -kHalf; x <= MaxX(low); x++) { m_reach.Add((x, low)); m_queue.Enqueue((x, low)); }
        while (m_queue.Count > 0)
        {
            var (x, y) = m_queue.Dequeue();
            foreach (var n in Around(x, y))
            {
                if (n.Item2 > m_roof || n.Item2 < low || !Valid(n.Item1, n.Item2) || m_cells.ContainsKey(n) || !m_reach.Add(n)) continue;
                m_queue.Enqueue(n);
            }
        }
    }

    static bool Matches(Sim s, byte color) =>
        (s.wild || (s.color != 0 && s.color == color)) && (s.tags & (Tag.SpiderWeb | Tag.Clouded | Tag.Blocker)) == 0 && s.hits == 0;

    /// <summary>The size of the group a shot of <paramref name="color"/> at <paramref name="at"/> joins, itself included; fills <see cref="m_group"/>.</summary>
    int Group((int, int) at, byte color)
    {
        m_group.Clear();
        m_queue.Clear();
        var seen = new HashSet<(int, int)> { at };
        m_queue.Enqueue(at);
        while (m_queue.Count > 0)
        {
            var (x, y) = m_queue.Dequeue();
            foreach (var n in Around(x, y))
            {
                if (!seen.Add(n) || !m_cells.TryGetValue(n, out var s) || !Matches(s, color)) continue;
                m_group.Add(s);
                m_queue.Enqueue(n);
            }
        }
        return m_group.Count + 1;
    }

    /// <summary>Bubbles that fall once <see cref="m_group"/> is gone (the shot at <paramref name="at"/> goes with it).</summary>
    int Fallen((int, int) at)
    {
        Hold();
        int fallen = 0;
        var counted = new HashSet<Sim>();
        foreach (var s in m_cells.Values)
            if (!m_group.Contains(s) && !m_held.Contains(s) && counted.Add(s)) fallen++;
        return fallen;
    }

    /// <summary>Fills <see cref="m_held"/> with what the roof and the nails hold without <see cref="m_group"/>.</summary>
    void Hold()
    {
        m_held.Clear();
        m_queue.Clear();
        m_seen.Clear();
        foreach (var kv in m_cells)
        {
            if (m_group.Contains(kv.Value)) continue;
            if (kv.Key.y == m_roof || (kv.Value.tags & Tag.Timbo) != 0) { m_held.Add(kv.Value); m_seen.Add(kv.Key); m_queue.Enqueue(kv.Key); }
        }
        while (m_queue.Count > 0)
        {
            var (x, y) = m_queue.Dequeue();
            foreach (var n in Around(x, y))
            {
                if (!m_cells.TryGetValue(n, out var s) || m_group.Contains(s) || !m_seen.Add(n)) continue;
                m_held.Add(s);
                m_queue.Enqueue(n);
            }
        }
    }

    void Place((int, int) at, byte color)
    {
        int group = Group(at, color);
        var shot = new Sim { kind = Kind.Color, color = color };
        m_cells[at] = shot;
        if (group >= 3)
        {
            m_group.Add(shot);
            RemoveWhere(s => m_group.Contains(s));
        }
        // The shot's neighbours take its hit.
        var hit = new List<((int, int) p, Sim s)>();
        foreach (var n in Around(at.Item1, at.Item2))
            if (m_cells.TryGetValue(n, out var s) && s != shot) hit.Add((n, s));
        foreach (var (p, s) in hit) Hit(p, s);
        m_group.Clear();
        Hold();
        RemoveWhere(s => !m_held.Contains(s));
        if (m_cells.Count > 0) m_bottom = m_cells.Keys.Min(k => k.y);
    }

    void Hit((int x, int y) p, Sim s)
    {
        if (!m_cells.TryGetValue(p, out var now) || now != s) return;
        if ((s.tags & (Tag.SpiderWeb | Tag.Clouded)) != 0) { s.tags &= ~(Tag.SpiderWeb | Tag.Clouded); return; }
        if (s.hits > 0)
        {
            if (--s.hits == 0 && s.kind != Kind.Chameleon) RemoveWhere(c => c == s);
            return;
        }
        switch (s.kind)
        {
            case Kind.Bomb: case Kind.TintBomb: case Kind.Rainbow: Clear(p, 1); break;
            case Kind.BigBomb: Clear(p, 2); break;
            case Kind.Lightning: case Kind.DirectionalLaser: RemoveWhere(c => false, row: p.y); break;
            case Kind.LittleSpirit: case Kind.Spirit: case Kind.Volcano: case Kind.Modified: case Kind.BlackHole:
                RemoveWhere(c => c == s);
                break;
        }
    }

    void Clear((int x, int y) p, int radius)
    {
        var hex = HexGrid.OffsetPointToCubePoint(new Vector2Int(p.x, p.y));
        var kill = new List<(int, int)>();
        foreach (var k in m_cells.Keys)
        {
            var c = HexGrid.OffsetPointToCubePoint(new Vector2Int(k.x, k.y));
            if (HexGridExtension.CubePointDistance(hex, c) <= radius && !IsSolid(m_cells[k])) kill.Add(k);
        }
        foreach (var k in kill) m_cells.Remove(k);
    }

    static bool IsSolid(Sim s) => s.kind == Kind.Iron || s.kind == Kind.Iron2 || s.kind == Kind.Iron3 || s.kind == Kind.Slate;

    void RemoveWhere(Func<Sim, bool> pick, int? row = null)
    {
        var kill = new List<(int, int)>();
        foreach (var kv in m_cells)
            if (pick(kv.Value) || (row.HasValue && kv.Key.y == row.Value && !IsSolid(kv.Value))) kill.Add(kv.Key);
        foreach (var k in kill) m_cells.Remove(k);
    }
}
