/*
 * Turns a world point into forces on the springs of nearby bubbles. The public Add methods start a
 * coroutine that waits one frame, converts the point to board space and queries the board's
 * physics scene for colliders. Each collider is traced back to its bubble, and the force goes to
 * that bubble's spring, which wakes on it. Pushes go through ApplyForce, while the pull towards a
 * point has its own loop and falloff.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Pushes or pulls the springs of the bubbles around a point: a shot landing, a burst, a black hole.</summary>
public class BubbleSpringPointForce : Behaviour
{
    public ContactFilter2D m_contactFilter = ContactFilter2D.NoFilter;
    public Board m_board;
    public BoardPhysicsScene m_boardPhysicsScene;

    protected override void Start()
    {
    }

    /// <summary>
    /// Prefers the assigned scene and falls back to the shared instance; when neither exists the
    /// callers apply no force.
    /// </summary>
    PhysicsScene2D physics
    {
        get
        {
            var scene = m_boardPhysicsScene != null ? m_boardPhysicsScene : BoardPhysicsScene.Instance;
            return scene != null ? scene.physicsScene : null;
        }
    }

    public void AddDirectionalForce(Vector3 worldPosition, Vector2 dir) => AddForceCo(worldPosition, 250f, 5f, dir, false);

    public void AddCircleForce(Vector3 worldPosition, float baseForce = 250f) => AddForceCo(worldPosition, baseForce, 6f, Vector2.Zero, true);

    public void AddAbsortForce(Vector3 worldPosition) => StartCoroutine(AbsortCo(worldPosition, 200f, 6f));

    public Coroutine AddForceCo(Vector3 worldPosition, float baseForce, float radius, Vector2 dir, bool circleForce) =>
        StartCoroutine(ForceCo(worldPosition, baseForce, radius, dir, circleForce));

    /// <summary>
    /// Without a board transform the world position is used as it is, which is right only if the
    /// two frames coincide.
    /// </summary>
    Vector2 ToBoard(Vector3 worldPosition)
    {
        var t = m_board != null ? m_board.m_boardTransform : null;
        var p = t != null ? t.InverseTransformPoint(worldPosition) : worldPosition;
        return new Vector2(p.X, p.Y);
    }

    IEnumerator ForceCo(Vector3 worldPosition, float baseForce, float radius, Vector2 dir, bool circleForce)
    {
        yield return null;
        ApplyForce(ToBoard(worldPosition), baseForce, radius, dir, circleForce);
    }

    /// <summary>
    /// One push from a board-local point; bubbles behind a directional push get nothing. The board's physics scene
    /// holds the colliders at their board positions, so the query runs in the board's frame.
    /// </summary>
    public void ApplyForce(Vector2 p, float baseForce, float radius, Vector2 dir, bool circleForce)
    {
        var scene = physics;
        if (scene == null) return;
        var colliders = ListPool<Collider2D>.Get();
        try
        {
            scene.OverlapCircle(p, radius, m_contactFilter, colliders);
            // Normalising a zero vector would give NaN, so a zero direction stays zero; circle
            // pushes pass one.
            if (dir.LengthSquared() > 0f) dir = Vector2.Normalize(dir);
            // A bubble may be found through several colliders. The fresh stamp marks those already
            // handled, so each gets one push per call.
            int stamp = OnBoardBubble.NextVersion();
            for (int i = 0; i < colliders.Count; i++)
            {
                var bubble = BubbleCollider.BubbleOf(colliders[i]);
                if (bubble == null || bubble.searchVersion == stamp) continue;
                bubble.searchVersion = stamp;
                var to = new Vector2(bubble.boardPosition.X, bubble.boardPosition.Y) - p;
                float d = to.Length();
                // A bubble exactly at the point has no direction to be pushed in, and dividing by
                // d would give NaN.
                if (d == 0f) continue;
                var n = to / d;
                // For a directional push this is the cosine of the angle to dir, clamped at zero:
                // 1 straight ahead, 0.5 at 60 degrees, 0 from 90 degrees on.
                float k = circleForce ? 1f : Mathf.Clamp01(Vector2.Dot(n, dir));
                d = MathF.Max(d, 1f);
                // Fades linearly to zero at the radius. With baseForce 250 and radius 6, a circle
                // push gives 125 at distance 3. Distances under 1 count as 1, which caps it at
                // about 208. The clamp matters because a collider can overlap the circle while its
                // bubble's centre lies outside.
                var f = n * k * (1f - Mathf.Clamp01(d / radius)) * baseForce;
                // Forces of length 1 or less are dropped so they do not wake a sleeping spring.
                if (f.LengthSquared() > 1f) bubble.bubbleSpring?.AddForce(f);
            }
        }
        finally
        {
            ListPool<Collider2D>.Release(colliders);
        }
    }

    IEnumerator AbsortCo(Vector3 worldPosition, float baseForce, float radius)
    {
        yield return null;
        var scene = physics;
        if (scene == null) yield break;
        var p = ToBoard(worldPosition);
        var colliders = ListPool<Collider2D>.Get();
        try
        {
            scene.OverlapCircle(p, radius, m_contactFilter, colliders);
            for (int i = 0; i < colliders.Count; i++)
            {
                var bubble = BubbleCollider.BubbleOf(colliders[i]);
                if (bubble == null) continue;
                // Points from the bubble to the centre, the reverse of a push.
                var to = p - new Vector2(bubble.boardPosition.X, bubble.boardPosition.Y);
                float d = to.Length();
                if (d <= 0.1f) continue;
                // Falls off with distance and does not reach zero at the radius: with baseForce
                // 200 it is 200 up to distance 1, 50 at 4 and about 33 at 6.
                var f = to / d * baseForce / MathF.Max(d, 1f);
                if (f.LengthSquared() > 1f) bubble.bubbleSpring?.AddForce(f);
            }
        }
        finally
        {
            ListPool<Collider2D>.Release(colliders);
        }
    }
}
