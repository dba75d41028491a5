using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Physics;

public class CastGeometryTests
{
    const float kEps = 1e-4f;

    static Collider2D Target(PhysicsFixture f, string shape, float x, float y) => shape switch
    {
        "circle" => f.Circle("target", new Vector2(x, y), 0.5f),
        "box" => f.Box("target", new Vector2(x, y), new Vector2(2, 2)),
        "box45" => f.Box("target", new Vector2(x, y), new Vector2(2, 2), rotation: 45f),
        // A slate: base from (-1,-1) to (1,-1), apex at (0,1) around its centre.
        "slate" => f.Polygon("target", new Vector2(x, y), 1f, 0, new(0, 1), new(-1, -1), new(1, -1)),
        // The same slate drawn half size and scaled back up by its transform, given clockwise.
        "slateScaled" => f.Polygon("target", new Vector2(x, y), 2f, 0, new(0.5f, -0.5f), new(-0.5f, -0.5f), new(0, 0.5f)),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    // circle of radius 0.5 at (x, 5); cast circle of radius r from the origin
    [InlineData("circle", 0f, 5f, 0f, 0f, 0.5f, 0f, 1f, 4f, 0f, -1f, 0f, 4.5f)]          // head-on
    [InlineData("circle", 0.6f, 5f, 0f, 0f, 0.5f, 0f, 1f, 4.2f, -0.6f, -0.8f, 0.3f, 4.6f)] // off-centre
    [InlineData("circle", 1f, 5f, 0f, 0f, 0.5f, 0f, 1f, 5f, -1f, 0f, 0.5f, 5f)]            // grazing: touches side on
    [InlineData("circle", -1f, 5f, 0f, 0f, 0.5f, 0f, 1f, 5f, 1f, 0f, -0.5f, 5f)]           // grazing on the other side
    [InlineData("circle", 0f, 5f, 0f, 0f, 0f, 0f, 1f, 4.5f, 0f, -1f, 0f, 4.5f)]            // a ray
    [InlineData("circle", 5f, 0f, 0f, 0f, 0.5f, 1f, 0f, 4f, -1f, 0f, 4.5f, 0f)]            // sideways
    // box 2x2 at (x, 5)
    [InlineData("box", 0f, 5f, 0f, 0f, 0.5f, 0f, 1f, 3.5f, 0f, -1f, 0f, 4f)]              // face
    [InlineData("box", 0f, 5f, 1.3f, 0f, 0.5f, 0f, 1f, 3.6f, 0.6f, -0.8f, 1f, 4f)]        // rounded corner
    [InlineData("box", 0f, 5f, 1.5f, 0f, 0.5f, 0f, 1f, 4f, 1f, 0f, 1f, 4f)]               // grazing the corner
    [InlineData("box", 0f, 5f, 0.7f, 0f, 0f, 0f, 1f, 4f, 0f, -1f, 0.7f, 4f)]              // a ray on the face
    [InlineData("box", 0f, 5f, 0f, 10f, 0.5f, 0f, -1f, 3.5f, 0f, 1f, 0f, 6f)]             // top face from above
    // the same box turned 45°: its lower-right face has normal (0.7071, -0.7071), centre (0.7071, 4.2929)
    [InlineData("box45", 0f, 5f, 4.242641f, 0.757359f, 0.5f, -0.70710677f, 0.70710677f, 4.5f, 0.70710677f, -0.70710677f, 0.70710677f, 4.2928934f)]
    // slate: base at y = 4 from x = -1 to 1, apex (0, 6)
    [InlineData("slate", 0f, 5f, 0f, 0f, 0.5f, 0f, 1f, 3.5f, 0f, -1f, 0f, 4f)]            // base edge
    [InlineData("slate", 0f, 5f, 0f, 10f, 0.5f, 0f, -1f, 3.5f, 0f, 1f, 0f, 6f)]           // apex vertex
    [InlineData("slate", 0f, 5f, -1.5f, 0f, 0.5f, 0f, 1f, 4f, -1f, 0f, -1f, 4f)]          // grazing the base corner
    [InlineData("slateScaled", 0f, 5f, 0f, 0f, 0.5f, 0f, 1f, 3.5f, 0f, -1f, 0f, 4f)]      // scaled, clockwise input
    [InlineData("slateScaled", 0f, 5f, 0f, 10f, 0.5f, 0f, -1f, 3.5f, 0f, 1f, 0f, 6f)]
    public void Cast_hits_at_the_exact_contact(string shape, float tx, float ty, float ox, float oy, float r,
                                               float dx, float dy, float distance, float nx, float ny, float px, float py)
    {
        var f = new PhysicsFixture();
        var target = Target(f, shape, tx, ty);
        var o = new Vector2(ox, oy);
        var d = new Vector2(dx, dy);
        var hit = f.scene.CircleCast(o, r, d, 100f, Physics2D.AllLayers);

        Assert.True(hit, "expected a hit");
        Assert.Same(target, hit.collider);
        Assert.Equal(distance, hit.distance, kEps);
        Assert.Equal(nx, hit.normal.X, kEps);
        Assert.Equal(ny, hit.normal.Y, kEps);
        Assert.Equal(px, hit.point.X, kEps);
        Assert.Equal(py, hit.point.Y, kEps);
        var centroid = o + Vector2.Normalize(d) * distance;
        Assert.Equal(centroid.X, hit.centroid.X, kEps);
        Assert.Equal(centroid.Y, hit.centroid.Y, kEps);
        Assert.Equal(distance / 100f, hit.fraction, kEps);
        Assert.Equal(1f, hit.normal.Length(), kEps);
    }

    [Theory]
    [InlineData("circle", 1.01f, 5f, 0f, 0f, 0.5f, 0f, 1f, 100f)]  // passes just beside
    [InlineData("circle", 0f, -5f, 0f, 0f, 0.5f, 0f, 1f, 100f)]    // behind the cast
    [InlineData("circle", 0f, 5f, 0f, 0f, 0.5f, 0f, 1f, 3.99f)]    // too short
    [InlineData("box", 0f, 5f, 1.51f, 0f, 0.5f, 0f, 1f, 100f)]
    [InlineData("box45", 0f, 5f, 1.92f, 0f, 0.5f, 0f, 1f, 100f)]   // turned corner reaches x = 1.414 + 0.5
    [InlineData("slate", 0f, 5f, 1.51f, 10f, 0.5f, 0f, -1f, 100f)] // beside the base corner, from above
    [InlineData("circle", 0f, 5f, 0f, 0f, 0.5f, 0f, 0f, 100f)]     // no direction
    public void Cast_misses(string shape, float tx, float ty, float ox, float oy, float r, float dx, float dy, float distance)
    {
        var f = new PhysicsFixture();
        Target(f, shape, tx, ty);
        Assert.False(f.scene.CircleCast(new Vector2(ox, oy), r, new Vector2(dx, dy), distance, Physics2D.AllLayers));
        Assert.Empty(f.CastAll(new Vector2(ox, oy), r, new Vector2(dx, dy), distance));
    }

    [Theory]
    [InlineData("circle", 0f, 0.8f, 0f, 0.3f)]   // overlapping, centre outside: nearest surface point
    [InlineData("circle", 0f, 0.2f, 0f, 0f)]     // centre inside the target: the origin
    [InlineData("box", 0f, 1.4f, 0f, 0.4f)]      // box face within the radius
    [InlineData("slate", 0f, 1.2f, 0f, 0.2f)]
    public void A_cast_starting_in_overlap_reports_distance_zero(string shape, float tx, float ty, float px, float py)
    {
        var f = new PhysicsFixture();
        var target = Target(f, shape, tx, ty);
        var dir = Vector2.Normalize(new Vector2(1, 2));
        var hit = f.scene.CircleCast(Vector2.Zero, 0.5f, dir, 10f, Physics2D.AllLayers);
        Assert.Same(target, hit.collider);
        Assert.Equal(0f, hit.distance);
        Assert.Equal(0f, hit.fraction);
        Assert.Equal(Vector2.Zero, hit.centroid);
        Assert.Equal(-dir.X, hit.normal.X, kEps);
        Assert.Equal(-dir.Y, hit.normal.Y, kEps);
        Assert.Equal(px, hit.point.X, kEps);
        Assert.Equal(py, hit.point.Y, kEps);
    }

    [Fact]
    public void A_grazing_cast_along_a_face_is_found_at_the_first_corner()
    {
        var f = new PhysicsFixture();
        var box = f.Box("wall", new Vector2(5, 0), new Vector2(4, 2));
        // The circle's bottom slides exactly along the box's top face (y = 1).
        var hit = f.scene.CircleCast(new Vector2(0, 1.5f), 0.5f, Vector2.UnitX, 20f, Physics2D.AllLayers);
        Assert.Same(box, hit.collider);
        Assert.Equal(3f, hit.distance, kEps);
        Assert.Equal(new Vector2(3, 1), hit.point);
    }

    [Fact]
    public void Grazing_far_from_the_origin_is_still_found()
    {
        // Rounding grows with distance; a tangent pass 300 units away must still count.
        var f = new PhysicsFixture();
        // One unit to the side of the point 300 units along (0.6, 0.8): exactly tangent for radii 0.5 + 0.5.
        var c = f.Circle("far", new Vector2(180f - 0.8f, 240f + 0.6f), 0.5f);
        var hit = f.scene.CircleCast(Vector2.Zero, 0.5f, new Vector2(3, 4), 1000f, Physics2D.AllLayers);
        Assert.Same(c, hit.collider);
        Assert.Equal(300f, hit.distance, 1e-3f);
    }

    [Fact]
    public void A_degenerate_polygon_is_logged_and_hit_by_nothing()
    {
        var f = new PhysicsFixture();
        var logged = new List<string>();
        void OnLog(LogLevel level, string msg) { if (level == LogLevel.Error) logged.Add(msg); }
        Debug.LogReceived += OnLog;
        try
        {
            var p = f.Polygon("line", new Vector2(0, 5), 1f, 0, new(-1, 0), new(0, 0), new(1, 0));
            Assert.Equal(0, p.hullPointCount);
        }
        finally { Debug.LogReceived -= OnLog; }
        Assert.Single(logged);
        Assert.Empty(f.CastAll(Vector2.Zero, 0.5f, Vector2.UnitY));
        Assert.Empty(f.Overlap(new Vector2(0, 5), 2f));
    }
}
