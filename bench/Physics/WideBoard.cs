/*
 * Builds the fixed scene that the physics queries run against: rows of touching circles, a wall on
 * each side and a roof. The constructor does all the work and ends with a transform sync; callers
 * then query the scene with the two layer masks and place their shots by width and height.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Bench.Physics;

/// <summary>A full hex board 51 cells wide (3,000 circles of radius 0.5), side walls and a roof.</summary>
public sealed class WideBoard
{
    public const int kColumns = 51;
    public const int kCircles = 3000;
    public const float kRadius = 0.5f;
    /// <summary>
    /// About 0.866. With odd rows shifted by 0.5, neighbours in adjacent rows are sqrt(0.25 + 0.75)
    /// = 1 apart, so they just touch.
    /// </summary>
    public static readonly float kRowHeight = MathF.Sqrt(3f) * kRadius;

    public readonly PhysicsScene2D scene;
    public readonly int bubbleMask, wallMask;
    public readonly List<Transform> bubbles = new();
    public readonly Transform root;
    public float width => kColumns * 2 * kRadius;
    public float height;

    public WideBoard(bool autoSync)
    {
        Runtime.Reset();
        scene = PhysicsScene2D.Create("BoardPhysics");
        scene.autoSyncTransforms = autoSync;
        scene.gridCellSize = 2 * kRadius;
        int bubbleLayer = LayerMask.NameToLayer("OnBoardBubble");
        int wallLayer = LayerMask.NameToLayer("Wall");
        bubbleMask = 1 << bubbleLayer;
        wallMask = 1 << wallLayer;
        root = new GameObject("Board").transform;
        for (int i = 0; i < kCircles; i++)
        {
            int row = i / kColumns, col = i % kColumns;
            // Centres the even rows on x = 0: column 0 sits at 0.5 - 25.5 = -25 and column 50 at
            // 25. Odd rows lie 0.5 further right.
            float x = kRadius + col * 2 * kRadius + (row % 2 == 1 ? kRadius : 0f) - width / 2;
            float y = row * kRowHeight;
            var go = new GameObject("Bubble", root) { layer = bubbleLayer };
            go.transform.localPosition = new Vector3(x, y, 0);
            var c = go.AddComponent<CircleCollider2D>();
            c.radius = kRadius;
            c.physicsScene = scene;
            bubbles.Add(go.transform);
        }
        // 3000 / 51 is 58 in whole numbers, plus one for the part row of 42 circles: 59 rows,
        // about 51.1 high.
        height = (kCircles / kColumns + 1) * kRowHeight;
        Wall("Left", new Vector2(-width / 2 - 0.5f, height / 2), new Vector2(1, height + 40), wallLayer);
        // Half a unit further out than the left wall: the last circle of an odd row reaches x =
        // 26, which is this wall's inner face.
        Wall("Right", new Vector2(width / 2 + 1f, height / 2), new Vector2(1, height + 40), wallLayer);
        Wall("Top", new Vector2(0, height + 0.5f), new Vector2(width + 4, 1), wallLayer);
        scene.SyncTransforms();
    }

    void Wall(string name, Vector2 at, Vector2 size, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(at, 0);
        var b = go.AddComponent<BoxCollider2D>();
        b.size = size;
        b.physicsScene = scene;
    }
}
