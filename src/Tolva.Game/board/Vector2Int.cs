/*
 * Two integer structs for grid cells and triples, compared by value. In each, the typed Equals,
 * the object Equals and the hash read the same fields, so a field added to one must be added to
 * all three, or equal values could land in different hash buckets.
 */
namespace Tolva.BubbleGameNS;

/// <summary>An integer cell or cube point; saved as {"x", "y"}.</summary>
[Serializable]
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y) { this.x = x; this.y = y; }

    public static readonly Vector2Int zero = new Vector2Int(0, 0);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new Vector2Int(a.x + b.x, a.y + b.y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new Vector2Int(a.x - b.x, a.y - b.y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2Int a, Vector2Int b) => a.x != b.x || a.y != b.y;

    public bool Equals(Vector2Int other) => x == other.x && y == other.y;
    public override bool Equals(object obj) => obj is Vector2Int o && Equals(o);
    /// <summary>
    /// The multiplications wrap instead of throwing, so large or negative coordinates are fine.
    /// Multiplication binds tighter than ^, so the two products are mixed last: (1, 0) gives
    /// 73856093 and zero gives 0.
    /// </summary>
    public override int GetHashCode() => unchecked(x * 73856093 ^ y * 19349663);
    public override string ToString() => "(" + x + ", " + y + ")";
}

/// <summary>An integer triple; saved as {"x", "y", "z"}.</summary>
[Serializable]
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int x;
    public int y;
    public int z;

    public Vector3Int(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }

    public bool Equals(Vector3Int other) => x == other.x && y == other.y && z == other.z;
    public override bool Equals(object obj) => obj is Vector3Int o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(x, y, z);
    public override string ToString() => "(" + x + ", " + y + ", " + z + ")";
}
