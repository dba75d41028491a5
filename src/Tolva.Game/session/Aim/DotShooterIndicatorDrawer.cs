/*
 * Shows the aim path as a row of dots moving from its start to its end. OnDraw converts the
 * context's points into a line in the dot root's local space and refreshes the shared colour;
 * Tick, run by Update while drawing, advances the dots and places them on that line. A dot stores
 * only its distance, so a changed path moves it at the next Tick. The dot list stays sorted from
 * nearest to farthest, which the filling at both ends relies on.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Dots a fixed gap apart marching from the turret along the path; when the path changes they keep their distances
/// and flow along the new one. Dots are pooled and hidden, never destroyed.
/// </summary>
public class DotShooterIndicatorDrawer : ShooterIndicatorDrawer
{
    public ShooterDotMaterial m_pointDotMaterial;
    /// <summary>
    /// Visible dots in ascending distance: index 0 is nearest the start. Insert new dots only at
    /// the matching end.
    /// </summary>
    public readonly List<ShooterDot> m_dotList = new List<ShooterDot>(64);
    /// <summary>
    /// Units per second, multiplied by m_distanceSpeed. At 0.8 and 1, a dot crosses a 0.2 gap in a
    /// quarter of a second.
    /// </summary>
    public float dotMoveSpeed = 0.8f;
    public float firstDotOffset;
    public float dotGap = 0.2f;
    public Transform dotRootTr;
    public float m_distanceSpeed = 1f;
    public readonly Queue<ShooterDot> m_dotPool = new Queue<ShooterDot>(64);
    public Transform m_gridHintBubbleTransform;
    public SpriteRenderer m_gridHintBubbleRenderer;
    public readonly Line m_line = new Line();
    public bool m_isDrawing;
    public Template m_shooterDotTemplate;
    public IndicatorContext m_indicatorContext;
    public BubbleGame m_bubbleGame;
    public readonly List<Vector2> m_points = new List<Vector2>(8);
    /// <summary>Dots made from the template so far (pool growth).</summary>
    public int m_createdDotCount;

    /// <summary>The dot template: a small sprite tinted by the shared colour.</summary>
    public static Template CreateDotTemplate() => new Template("ShooterDot", parent =>
    {
        var r = BubbleTemplates.SpriteChild(parent, "Dot", AimArt.Dot, 10, true, "Board");
        var dot = r.gameObject.AddComponent<ShooterDot>();
        dot.m_renderer = r;
        return r.gameObject;
    });

    /// <summary>
    /// Slack for distance comparisons, so rounding neither adds nor loses a dot at the ends.
    /// </summary>
    const float kEpsilon = 1e-4f;

    public void SetDistanceSpeed(float speed) => m_distanceSpeed = speed;

    public override void SetContext(IndicatorContext context) => m_indicatorContext = context;

    protected override void Start() => EnsureMaterial();

    /// <summary>
    /// Created on demand because OnDraw or Spawn may need the colour before Start has run.
    /// </summary>
    void EnsureMaterial() => m_pointDotMaterial ??= new ShooterDotMaterial();

    public override bool IsDrawing() => m_isDrawing;

    public override void StartDraw()
    {
        // A repeated call returns here, so the running march is not restarted.
        if (m_isDrawing) return;
        m_isDrawing = true;
        if (dotRootTr != null) dotRootTr.gameObject.SetActive(true);
        // StopDraw only hides the root, so dots from the previous drawing are returned to the pool
        // here. The next Tick then fills the path from an empty list.
        for (int i = 0; i < m_dotList.Count; i++) Recycle(m_dotList[i]);
        m_dotList.Clear();
    }

    public override void StopDraw()
    {
        if (!m_isDrawing) return;
        m_isDrawing = false;
        if (dotRootTr != null) dotRootTr.gameObject.SetActive(false);
        if (m_gridHintBubbleTransform != null) m_gridHintBubbleTransform.gameObject.SetActive(false);
    }

    public override void OnDraw()
    {
        var ctx = m_indicatorContext;
        // With fewer than two points there is no segment, and the previous line and colour are
        // kept.
        if (ctx == null || ctx.collisionPoints.Count < 2) return;
        EnsureMaterial();
        m_points.Clear();
        for (int i = 0; i < ctx.collisionPoints.Count; i++)
        {
            var p = ctx.collisionPoints[i];
            // Place writes local positions, so the path must be in the root's space too. Without a
            // root the points are used as they are.
            if (dotRootTr != null)
            {
                var l = dotRootTr.InverseTransformPoint(new Vector3(p, 0f));
                p = new Vector2(l.X, l.Y);
            }
            m_points.Add(p);
        }
        m_line.UpdateWithPoints(m_points, m_points.Count);
        var c = PathColor(ctx.bubbleToShoot, false);
        // Visible dots are repainted only when the colour changes; pooled ones get the current
        // colour in Spawn.
        if (c != m_pointDotMaterial.color)
        {
            m_pointDotMaterial.color = c;
            for (int i = 0; i < m_dotList.Count; i++) m_dotList[i].m_renderer.color = c;
        }
    }

    protected override void Update()
    {
        if (m_isDrawing) Tick(Time.deltaTime);
    }

    /// <summary>One frame of the march: moves every dot on, drops those past the end, fills the gaps at both ends.</summary>
    public void Tick(float deltaTime)
    {
        float length = m_line.m_totalDistance;
        float step = deltaTime * dotMoveSpeed * m_distanceSpeed;
        // Runs backwards so that RemoveAt does not shift dots still to be visited. A shortened
        // path drops its surplus dots here.
        for (int i = m_dotList.Count - 1; i >= 0; i--)
        {
            var dot = m_dotList[i];
            dot.distance += step;
            if (dot.distance <= length) Place(dot);
            else
            {
                m_dotList.RemoveAt(i);
                Recycle(dot);
            }
        }
        // A gap of zero would keep the loops below from advancing, so it adds no dots, and neither
        // does a line without segments.
        if (m_line.m_segmentCount > 0 && dotGap > 0f)
        {
            // Both ends are read before anything is inserted. An empty list starts both at the
            // path's end, so only the first loop fills it: with length 1, gap 0.2 and offset 0.45
            // it adds dots at 0.8 and 0.6, then stops at 0.4.
            float front = m_dotList.Count > 0 ? m_dotList[0].distance : length;
            float back = m_dotList.Count > 0 ? m_dotList[m_dotList.Count - 1].distance : length;
            // Counted from the end dots rather than stepped, so the spacing does not drift with rounding.
            for (int k = 1; front - (k - 1) * dotGap > kEpsilon; k++)
            {
                float d = front - k * dotGap;
                if (d < firstDotOffset - kEpsilon) break;
                m_dotList.Insert(0, Spawn(MathF.Max(d, 0f)));
            }
            // Fills the tail at once when the path grows. With the last dot at 0.7, length 1 and
            // gap 0.2, it adds 0.9 and stops at 1.1.
            for (int k = 1; back + (k - 1) * dotGap < length - kEpsilon; k++)
            {
                float d = back + k * dotGap;
                if (d > length + kEpsilon) break;
                m_dotList.Add(Spawn(MathF.Min(d, length)));
            }
        }
        UpdateLandingGhost(m_gridHintBubbleTransform, m_gridHintBubbleRenderer, m_indicatorContext, m_bubbleGame);
    }

    void Place(ShooterDot dot)
    {
        var p = Vector2.Zero;
        m_line.DistanceToPosition(ref p, dot.distance, true);
        dot.transform.localPosition = new Vector3(p, 0f);
    }

    /// <summary>
    /// Takes a pooled dot first and instantiates one only when the pool is empty. The caller must
    /// insert the result where the list stays sorted.
    /// </summary>
    ShooterDot Spawn(float distance)
    {
        ShooterDot dot;
        if (m_dotPool.Count > 0)
        {
            dot = m_dotPool.Dequeue();
            dot.gameObject.SetActive(true);
        }
        else
        {
            var template = m_shooterDotTemplate ?? (m_shooterDotTemplate = CreateDotTemplate());
            var go = template.Instantiate(dotRootTr != null ? dotRootTr : transform);
            dot = go.GetComponent<ShooterDot>();
            m_createdDotCount++;
        }
        EnsureMaterial();
        dot.m_renderer.color = m_pointDotMaterial.color;
        dot.distance = distance;
        Place(dot);
        return dot;
    }

    /// <summary>
    /// The caller must also take the dot out of m_dotList; a dot in both places could be spawned
    /// again while still marching.
    /// </summary>
    void Recycle(ShooterDot dot)
    {
        dot.gameObject.SetActive(false);
        m_dotPool.Enqueue(dot);
    }
}
