/*
 * Draws the aim path as lines whose opacity falls with the distance travelled, and places a
 * sparkle at each inner point. OnDraw positions one reusable line per segment and sums their
 * lengths, then Colorize spreads a single fade over that total so the segments read as one line.
 * m_lineRenderer is both the first line in the list and the pattern for clones. The active count
 * from one draw tells the next draw, or StopDraw, which lines to hide. EnsureStarted has to fill
 * the list before it is used, so StartDraw, StopDraw and OnDraw each call it.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Coloured lines that fade out along the path, with a sparkle at every bounce point; a colourless booster's line
/// pulses through the booster gradient.
/// </summary>
public class LineShooterIndicatorDrawerNew : ShooterIndicatorDrawer
{
    /// <summary>One bounce sparkle.</summary>
    public class ParticleState
    {
        public ParticleSystem particleSystem;
        public Vector3 targetPos;
        public Transform transform;
        /// <summary>The soft light under the sparks, tinted with the line.</summary>
        public SpriteRenderer glow;
    }

    /// <summary>Positions per segment line: the renderer blends colour per piece, so the fade needs a few.</summary>
    public const int kPiecesPerLine = 8;
    /// <summary>
    /// Opacity at the far end of the whole path, not of each segment.
    /// </summary>
    public const float kEndAlpha = 0.01f;

    public bool m_isDrawing;
    public IndicatorContext m_context;
    public LineRenderer m_lineRenderer;
    public Transform m_gridHintBubbleTransform;
    public SpriteRenderer m_gridHintBubbleRenderer;
    public BubbleGame m_bubbleGame;
    /// <summary>
    /// Entry k - 1 belongs to path point k, because the start point has no sparkle.
    /// </summary>
    public readonly List<ParticleState> m_conerEffectTrList = new List<ParticleState>(4);
    public Template m_cornerEffectTemplate;
    public Gradient m_boosterModeGradient;
    public float m_defaultLineEndWidth;
    public readonly List<LineRenderer> m_lineRenderers = new List<LineRenderer>(4);
    public int m_activateLineRendererCount;
    /// <summary>
    /// Summed afresh in each OnDraw; Colorize divides by it to place each segment within the fade.
    /// </summary>
    public float m_lineLength;
    bool m_started;
    /// <summary>The colour of the last draw (tests and the sparkles read it).</summary>
    public Color m_currentColor = Color.white;

    public override void SetContext(IndicatorContext context) => m_context = context;
    public override bool IsDrawing() => m_isDrawing;

    /// <summary>Gold, pink and sky blue: the pulse of a booster's line.</summary>
    public static Gradient CreateBoosterGradient()
    {
        // Only the hue matters here: both alpha keys are 1, and Colorize sets the line's alpha
        // itself.
        var g = new Gradient();
        g.SetKeys(new[]
            {
                new GradientColorKey(new Color(1f, 0.86f, 0.3f), 0f),
                new GradientColorKey(new Color(1f, 0.45f, 0.85f), 0.5f),
                new GradientColorKey(new Color(0.45f, 0.85f, 1f), 1f),
            },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        return g;
    }

    /// <summary>A small looping twinkle of star sparks, played where the path bounces.</summary>
    public static Template CreateCornerEffectTemplate() => new Template("BounceSparkle", parent =>
    {
        var ps = EffectTemplates.Emitter(parent, "BounceSparkle", EffectTemplates.kLayer, 5);
        ps.loop = true;
        ps.duration = 1f;
        ps.rateOverTime = 18f;
        ps.shape = ParticleSystemShapeType.Circle;
        ps.shapeRadius = 0.12f;
        ps.startLifetime = new MinMax(0.35f, 0.6f);
        ps.startSpeed = new MinMax(0.3f, 0.9f);
        ps.startSize = new MinMax(0.22f, 0.45f);
        ps.startRotation = new MinMax(0f, 90f);
        ps.angularVelocity = new MinMax(-120f, 120f);
        ps.sizeOverLifetime = AnimationCurve.EaseInOut(0f, 1f, 1f, 0f);
        // White keys leave only the alpha changing: full for the first half of a spark's life,
        // then down to zero.
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(Color.white, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f) });
        ps.colorOverLifetime = fade;
        ps.sprites = new[] { BubbleArt.Get("p_spark") };
        // At 18 sparks a second living at most 0.6 seconds, about 11 are alive at once, well under
        // this cap.
        ps.maxParticles = 24;
        var glow = BubbleTemplates.SpriteChild(ps.transform, "Glow", AimArt.Glow, 4, true, EffectTemplates.kLayer);
        glow.transform.localScale = new Vector3(0.55f, 0.55f, 1f);
        // Starting inactive makes the first SetSparkleShown call see a change and play the
        // emitter.
        ps.gameObject.SetActive(false);
        return ps.gameObject;
    });

    protected override void Start() => EnsureStarted();

    /// <summary>
    /// Does its work once. While the line is still unassigned it returns without setting the flag,
    /// so a later call can finish the job. The flag also stops a Start that runs after StartDraw
    /// from hiding the line again.
    /// </summary>
    void EnsureStarted()
    {
        if (m_started || m_lineRenderer == null) return;
        m_started = true;
        m_defaultLineEndWidth = m_lineRenderer.startWidth;
        m_lineRenderers.Clear();
        m_lineRenderers.Add(m_lineRenderer);
        m_lineRenderer.gameObject.SetActive(false);
        m_activateLineRendererCount = 0;
    }

    public override void StartDraw()
    {
        EnsureStarted();
        m_isDrawing = true;
        // Shows only the first line; OnDraw activates the others as segments need them.
        if (m_lineRenderer != null) m_lineRenderer.gameObject.SetActive(true);
    }

    /// <summary>
    /// Hides the lines the last draw used, along with the sparkles and ghost, and zeroes the count
    /// so the next draw has no leftovers to clear.
    /// </summary>
    public override void StopDraw()
    {
        EnsureStarted();
        m_isDrawing = false;
        if (m_lineRenderer != null) m_lineRenderer.gameObject.SetActive(false);
        if (m_gridHintBubbleTransform != null) m_gridHintBubbleTransform.gameObject.SetActive(false);
        for (int i = 0; i < m_conerEffectTrList.Count; i++) SetSparkleShown(m_conerEffectTrList[i], false);
        for (int i = 0; i < m_activateLineRendererCount && i < m_lineRenderers.Count; i++) m_lineRenderers[i].gameObject.SetActive(false);
        m_activateLineRendererCount = 0;
    }

    public override void OnDraw()
    {
        EnsureStarted();
        var ctx = m_context;
        var points = ctx.collisionPoints;
        int n = points.Count;
        // A single point gives no segments, and Max keeps an empty path from giving -1.
        int segments = Math.Max(0, n - 1);

        m_lineLength = 0f;
        for (int k = 0; k < segments; k++)
        {
            // Segment 0 uses m_lineRenderer itself, so cloning starts with the second segment.
            if (k >= m_lineRenderers.Count) m_lineRenderers.Add(CloneLine());
            var line = m_lineRenderers[k];
            if (!line.gameObject.activeSelf) line.gameObject.SetActive(true);
            SetLine(line, points[k], points[k + 1]);
            m_lineLength += Vector2.Distance(points[k], points[k + 1]);
        }
        // Hides lines the previous draw used and this one does not: going from three segments to
        // one hides entries 1 and 2. It must run before the count is overwritten.
        for (int k = segments; k < m_activateLineRendererCount && k < m_lineRenderers.Count; k++) m_lineRenderers[k].gameObject.SetActive(false);
        // The template stays hidden on a path with nothing to draw.
        if (segments == 0 && m_lineRenderer != null && m_lineRenderer.gameObject.activeSelf) m_lineRenderer.gameObject.SetActive(false);
        m_activateLineRendererCount = segments;

        if (m_cornerEffectTemplate != null)
        {
            // The first and last points are the start and the end, not bounces. Four points put
            // sparkles at points 1 and 2, using entries 0 and 1.
            for (int k = 1; k <= n - 2; k++)
            {
                if (k - 1 >= m_conerEffectTrList.Count) m_conerEffectTrList.Add(CreateSparkle());
                var sparkle = m_conerEffectTrList[k - 1];
                sparkle.transform.position = new Vector3(points[k], 0f);
                SetSparkleShown(sparkle, true);
            }
            for (int k = Math.Max(0, n - 2); k < m_conerEffectTrList.Count; k++) SetSparkleShown(m_conerEffectTrList[k], false);
        }

        UpdateLandingGhost(m_gridHintBubbleTransform, m_gridHintBubbleRenderer, ctx, m_bubbleGame);

        // Runs after the total length is known and new sparkles exist, so both get the right
        // colour in the same draw. The booster pulse moves on only when OnDraw is called.
        if (m_activateLineRendererCount > 0) Colorize();
    }

    void Colorize()
    {
        var def = m_context.bubbleToShoot;
        Color c;
        // A missing bubble is treated like a colourless one and takes the gradient.
        if (def != null && def.color != BubbleDef.kNoColorIndex) c = PathColor(def, true);
        else
        {
            var g = m_boosterModeGradient ??= CreateBoosterGradient();
            // Maps the sine from -1..1 to the gradient's 0..1. A full pulse takes about 6.28
            // seconds, passing the middle key at time zero.
            c = g.Evaluate((MathF.Sin(Time.time) + 1f) * 0.5f);
        }
        m_currentColor = c;
        // Avoids dividing by zero when the points coincide.
        float total = m_lineLength > 1e-6f ? m_lineLength : 1f;
        float s = 0f;
        var points = m_context.collisionPoints;
        for (int k = 0; k < m_activateLineRendererCount; k++)
        {
            float l = Vector2.Distance(points[k], points[k + 1]);
            var line = m_lineRenderers[k];
            // Each line starts at the alpha where the one before ended. With segments of 3 and 1,
            // the first runs from 1 to about 0.26 and the second from there to 0.01.
            line.startColor = c.WithAlpha(Mathf.Lerp(1f, kEndAlpha, s / total));
            line.endColor = c.WithAlpha(Mathf.Lerp(1f, kEndAlpha, (s + l) / total));
            s += l;
        }
        // Hidden sparkles are tinted as well, so the whole list shares the line's colour.
        for (int i = 0; i < m_conerEffectTrList.Count; i++)
        {
            var sparkle = m_conerEffectTrList[i];
            sparkle.particleSystem.startColor = c.WithAlpha(1f);
            if (sparkle.glow != null) sparkle.glow.color = c.WithAlpha(0.85f);
        }
    }

    /// <summary>
    /// Spaces nine positions evenly to make eight pieces. Position 0 is the end nearer the start of
    /// the path, so startColor must hold the stronger alpha.
    /// </summary>
    static void SetLine(LineRenderer line, Vector2 from, Vector2 to)
    {
        if (line.positionCount != kPiecesPerLine + 1) line.positionCount = kPiecesPerLine + 1;
        for (int i = 0; i <= kPiecesPerLine; i++)
            line.SetPosition(i, new Vector3(Vector2.Lerp(from, to, i / (float)kPiecesPerLine), 0f));
    }

    /// <summary>
    /// Copies both widths, the sprite and the sorting from the first line, so later segments match
    /// it. Without one, a 0.14 wide line is made under this transform.
    /// </summary>
    LineRenderer CloneLine()
    {
        var t = m_lineRenderer;
        var line = LineShooterIndicatorDrawer.CreateLine(t != null ? t.transform.parent : transform, "FadingLine", t != null ? t.startWidth : 0.14f);
        if (t != null)
        {
            line.endWidth = t.endWidth;
            line.sprite = t.sprite;
            line.sortingLayerName = t.sortingLayerName;
            line.sortingOrder = t.sortingOrder;
        }
        return line;
    }

    /// <summary>
    /// The glow search includes inactive objects because the template is built switched off. OnDraw
    /// sets the position afterwards.
    /// </summary>
    ParticleState CreateSparkle()
    {
        var go = m_cornerEffectTemplate.Instantiate(transform);
        var ps = go.GetComponent<ParticleSystem>();
        return new ParticleState { particleSystem = ps, transform = go.transform, glow = go.GetComponentInChildren<SpriteRenderer>(true) };
    }

    static void SetSparkleShown(ParticleState sparkle, bool shown)
    {
        var go = sparkle.transform.gameObject;
        // Acts only on a change, so a sparkle that stays visible keeps playing instead of being
        // started again by each draw.
        if (go.activeSelf == shown) return;
        go.SetActive(shown);
        if (shown && sparkle.particleSystem != null) sparkle.particleSystem.Play();
    }
}
