/*
 * Gives query tests a fresh runtime with one separate PhysicsScene2D, plus short helpers to fill
 * and query it. The shape helpers go through Add, which places the object and moves its collider
 * into that scene, and then set the shape. Creating a fixture resets the global runtime, so
 * objects from an earlier one must not be used after it.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Physics;

/// <summary>A fresh runtime and a scene of its own, with helpers to place colliders.</summary>
internal sealed class PhysicsFixture
{
    public readonly PhysicsScene2D scene;

    /// <summary>
    /// Automatic transform sync is off by default, so a test that moves a collider later must call
    /// SyncTransforms or turn the option on.
    /// </summary>
    public PhysicsFixture(string name = "Test", float cellSize = 1f, bool autoSync = false)
    {
        Runtime.Reset();
        scene = PhysicsScene2D.Create(name);
        scene.gridCellSize = cellSize;
        scene.autoSyncTransforms = autoSync;
    }

    public static int Layer(string name) => LayerMask.NameToLayer(name);

    public T Add<T>(string name, Vector2 at, float rotation = 0f, float scale = 1f, int layer = 0) where T : Collider2D, new()
    {
        var go = new GameObject(name) { layer = layer };
        // The transform is complete before the collider is added, so the collider starts from its
        // final pose and needs no sync.
        go.transform.position = new Vector3(at, 0);
        go.transform.localRotationZ = rotation;
        go.transform.localScale = new Vector3(scale, scale, 1);
        var c = go.AddComponent<T>();
        // Needed because a new collider joins the physics scene of its engine scene, not this
        // separate one.
        c.physicsScene = scene;
        return c;
    }

    public CircleCollider2D Circle(string name, Vector2 at, float radius, int layer = 0)
    {
        var c = Add<CircleCollider2D>(name, at, layer: layer);
        c.radius = radius;
        return c;
    }

    public BoxCollider2D Box(string name, Vector2 at, Vector2 size, float rotation = 0f, int layer = 0)
    {
        var c = Add<BoxCollider2D>(name, at, rotation, layer: layer);
        c.size = size;
        return c;
    }

    /// <summary>
    /// Points are in local space and the scale comes from the transform, so a point at 0.5 with
    /// scale 2 ends up 1 unit from the centre.
    /// </summary>
    public PolygonCollider2D Polygon(string name, Vector2 at, float scale, int layer, params Vector2[] points)
    {
        var c = Add<PolygonCollider2D>(name, at, scale: scale, layer: layer);
        c.SetPoints(points);
        return c;
    }

    public List<RaycastHit2D> CastAll(Vector2 origin, float radius, Vector2 dir, float distance = 1000f, int mask = Physics2D.AllLayers)
    {
        var hits = new List<RaycastHit2D>();
        scene.CircleCast(origin, radius, dir, distance, mask, hits);
        return hits;
    }

    public List<Collider2D> Overlap(Vector2 p, float r, int mask = Physics2D.AllLayers)
    {
        var found = new List<Collider2D>();
        scene.OverlapCircle(p, r, mask, found);
        return found;
    }
}
