/*
 * Builds the aim preview for a game scene and passes the aim input on to it. The scene hook
 * creates a controller, one path drawer chosen by kind and a range mark component, then joins them
 * through the controller's Setup. After that, each aim event hands the controller a start position
 * and then a direction. The builders are static and take the game as an argument, so they depend
 * on no scene being under construction.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>The path drawers the preview can use.</summary>
    public enum AimDrawerKind { Dots = 0, Lines = 1, FadingLines = 2 }

    /// <summary>The drawer a newly built game scene uses: the fading line with bounce sparkles.</summary>
    public static AimDrawerKind s_aimDrawerKind = AimDrawerKind.FadingLines;
    /// <summary>
    /// The drawer choice is static and outlives a single game, so the registered action puts it
    /// back to the fading line on reset; otherwise a changed choice would carry over.
    /// </summary>
    static BubbleGame() => ResetRegistry.Register(typeof(BubbleGame), () => s_aimDrawerKind = AimDrawerKind.FadingLines);

    /// <summary>The aim preview: path, landing ghost and effect range.</summary>
    public PhysicsIndicatorController m_physicsIndicatorController;

    partial void BuildAimPreview(GameObject view, Canvas canvas)
    {
        // The field is assigned before the reset handler is added. The handler reads the field
        // when it fires, so it hides the controller held at that moment.
        m_physicsIndicatorController = BuildAimPreview(view.transform, this, s_aimDrawerKind);
        // A retry or the next level starts with nothing previewed.
        m_onGameResetEvent += () => m_physicsIndicatorController.Hide();
    }

    /// <summary>The preview's objects under <paramref name="parent"/>: controller, the chosen drawer and the range marks.</summary>
    public static PhysicsIndicatorController BuildAimPreview(Transform parent, BubbleGame game, AimDrawerKind kind)
    {
        var root = new GameObject("AimPreview", parent);
        var controller = root.AddComponent<PhysicsIndicatorController>();
        var marks = new GameObject("EffectRange", root.transform).AddComponent<BubbleEffectRangeIndicatorController>();
        marks.m_bubbleGame = game;
        marks.m_indicatorTransformTemplate = BubbleEffectRangeIndicatorController.CreateMarkTemplate();
        // Values other than Dots and Lines, even an undefined number such as 7, fall to the last
        // arm, so a drawer is built whatever the kind.
        ShooterIndicatorDrawer drawer = kind switch
        {
            AimDrawerKind.Dots => BuildDotDrawer(root.transform, game),
            AimDrawerKind.Lines => BuildLineDrawer(root.transform, game),
            _ => BuildFadingLineDrawer(root.transform, game),
        };
        // Setup comes last, when the drawer and the marks already have their game, templates and
        // renderers assigned.
        controller.Setup(game, drawer, marks);
        return controller;
    }

    public static DotShooterIndicatorDrawer BuildDotDrawer(Transform parent, BubbleGame game)
    {
        var go = new GameObject("DotDrawer", parent);
        var d = go.AddComponent<DotShooterIndicatorDrawer>();
        d.m_bubbleGame = game;
        d.dotRootTr = new GameObject("Dots", go.transform).transform;
        // The root starts hidden to match the drawer's m_isDrawing, which is false until StartDraw
        // shows it.
        d.dotRootTr.gameObject.SetActive(false);
        d.m_shooterDotTemplate = DotShooterIndicatorDrawer.CreateDotTemplate();
        // Keeps the first dot clear of the loaded bubble.
        d.firstDotOffset = 0.45f;
        d.m_gridHintBubbleRenderer = CreateLandingGhost(go.transform);
        d.m_gridHintBubbleTransform = d.m_gridHintBubbleRenderer.transform;
        return d;
    }

    public static LineShooterIndicatorDrawer BuildLineDrawer(Transform parent, BubbleGame game)
    {
        var go = new GameObject("LineDrawer", parent);
        var d = go.AddComponent<LineShooterIndicatorDrawer>();
        d.m_bubbleGame = game;
        d.m_endLineRenderer = LineShooterIndicatorDrawer.CreateLine(go.transform, "EndLine", 0.12f);
        // This first segment line is also the pattern: when a path bounces more often, the drawer
        // copies its width, sprite and sorting order.
        d.m_intermediaLineRenderers.Add(LineShooterIndicatorDrawer.CreateLine(go.transform, "SegmentLine", 0.12f));
        d.m_gridHintBubbleRenderer = CreateLandingGhost(go.transform);
        d.m_gridHintBubbleTransform = d.m_gridHintBubbleRenderer.transform;
        return d;
    }

    public static LineShooterIndicatorDrawerNew BuildFadingLineDrawer(Transform parent, BubbleGame game)
    {
        var go = new GameObject("FadingLineDrawer", parent);
        var d = go.AddComponent<LineShooterIndicatorDrawerNew>();
        d.m_bubbleGame = game;
        d.m_lineRenderer = LineShooterIndicatorDrawer.CreateLine(go.transform, "FadingLine", 0.26f);
        d.m_lineRenderer.endWidth = 0.26f;
        d.m_cornerEffectTemplate = LineShooterIndicatorDrawerNew.CreateCornerEffectTemplate();
        d.m_boosterModeGradient = LineShooterIndicatorDrawerNew.CreateBoosterGradient();
        d.m_gridHintBubbleRenderer = CreateLandingGhost(go.transform);
        d.m_gridHintBubbleTransform = d.m_gridHintBubbleRenderer.transform;
        return d;
    }

    static SpriteRenderer CreateLandingGhost(Transform parent) => ShooterIndicatorDrawer.CreateLandingGhost(parent);

    partial void OnAimPreview(InputData inputData, bool show, BubbleDef bubbleToShoot)
    {
        // Aim input that comes before the preview is built is ignored.
        if (m_physicsIndicatorController == null) return;
        // Paths start where the aim input measures from: the front slot at level start.
        m_physicsIndicatorController.SetStartPosition(inputData.shootStartPos);
        // The direction follows the start position, so the controller already holds this input's
        // start when OnInput runs.
        m_physicsIndicatorController.OnInput(inputData.dir, show, bubbleToShoot);
    }
}
