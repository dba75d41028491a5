/*
 * Drives the plain line, fading line and dot drawers headlessly and checks what they leave on
 * screen: which pooled objects are active, where they sit and what colour they take. Helpers build
 * a context holding a path of points, the start first and the end last. A test hands it over with
 * SetContext, turns drawing on once with StartDraw, and calls OnDraw again after each change to
 * the path or the bubble. Dots are also moved by explicit Tick calls, so their distances can be
 * computed exactly. Every test resets the runtime and creates a host before it builds any drawer.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Aim;

/// <summary>The three path drawers on their own, fed a context by hand.</summary>
public class AimDrawerTests
{
    /// <summary>
    /// Takes x, y pairs in path order. The shot is a colour bubble of colour 3, which the colour
    /// test relies on when it looks up the expected tint.
    /// </summary>
    static IndicatorContext Context(params float[] xy)
    {
        var ctx = new IndicatorContext { bubbleToShoot = AimFixture.Shot(BubblePrefab.Type.Color, 3) };
        // Stops before an unpaired last number, so an odd count drops it instead of reading past
        // the array.
        for (int i = 0; i + 1 < xy.Length; i += 2) ctx.collisionPoints.Add(new Vector2(xy[i], xy[i + 1]));
        return ctx;
    }

    // Start, then one point per bounce, then the end.
    static IndicatorContext Path(int bounces)
    {
        // Gives bounces + 2 points and so bounces + 1 segments. Path(2) is (0,0), (-5,4), (5,8),
        // (0,12): walls alternate starting on the left, and each point is 4 higher than the one
        // before.
        var ctx = Context(0, 0);
        for (int b = 0; b < bounces; b++) ctx.collisionPoints.Add(new Vector2(b % 2 == 0 ? -5 : 5, 4 + 4 * b));
        ctx.collisionPoints.Add(new Vector2(0, 4 + 4 * bounces));
        return ctx;
    }

    /// <summary>
    /// Reads each object's own flag, not its parents', so pooled items that were switched off are
    /// not counted even though they stay in the list.
    /// </summary>
    static int Active<T>(IEnumerable<T> items) where T : Component => items.Count(i => i.gameObject.activeSelf);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_segment_gets_a_line_and_every_bounce_a_sparkle(int bounces)
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var root = new GameObject("Root").transform;
        var ctx = Path(bounces);
        int segments = bounces + 1;

        var plain = BubbleGame.BuildLineDrawer(root, null);
        plain.SetContext(ctx);
        plain.StartDraw();
        plain.OnDraw();
        // The plain drawer keeps a separate renderer for the last segment, so its list covers one
        // segment fewer than the path has.
        Assert.Equal(segments - 1, Active(plain.m_intermediaLineRenderers));
        Assert.True(plain.m_endLineRenderer.gameObject.activeSelf);
        // The plain drawer's lines run backwards: position 0 is the far end of a segment and
        // position 1 the near end. The fading drawer's lines below run forwards.
        Assert.Equal(new Vector3(ctx.collisionPoints[^1], 0), plain.m_endLineRenderer.GetPosition(0));
        Assert.Equal(new Vector3(ctx.collisionPoints[^2], 0), plain.m_endLineRenderer.GetPosition(1));
        for (int k = 0; k < segments - 1; k++)
        {
            Assert.Equal(new Vector3(ctx.collisionPoints[k], 0), plain.m_intermediaLineRenderers[k].GetPosition(1));
            Assert.Equal(new Vector3(ctx.collisionPoints[k + 1], 0), plain.m_intermediaLineRenderers[k].GetPosition(0));
        }

        var fading = BubbleGame.BuildFadingLineDrawer(root, null);
        host.Frame();
        fading.SetContext(ctx);
        fading.StartDraw();
        fading.OnDraw();
        Assert.Equal(segments, fading.m_activateLineRendererCount);
        Assert.Equal(segments, Active(fading.m_lineRenderers));
        Assert.Equal(bounces, fading.m_conerEffectTrList.Count(s => s.transform.gameObject.activeSelf));
        for (int k = 0; k < segments; k++)
        {
            var line = fading.m_lineRenderers[k];
            Assert.Equal(new Vector3(ctx.collisionPoints[k], 0), line.GetPosition(0));
            // Takes the last position by count because a fading line need not have just two; only
            // its two ends are pinned to the path.
            Assert.Equal(new Vector3(ctx.collisionPoints[k + 1], 0), line.GetPosition(line.positionCount - 1));
        }
        for (int k = 1; k <= bounces; k++)
            Assert.Equal(new Vector3(ctx.collisionPoints[k], 0), fading.m_conerEffectTrList[k - 1].transform.position);
        // The fade runs over the whole path: opaque at the turret, almost clear at the end, never brighter further on.
        Assert.Equal(1f, fading.m_lineRenderers[0].startColor.a, 3);
        Assert.Equal(LineShooterIndicatorDrawerNew.kEndAlpha, fading.m_lineRenderers[segments - 1].endColor.a, 3);
        for (int k = 0; k < segments; k++)
        {
            var line = fading.m_lineRenderers[k];
            Assert.True(line.endColor.a <= line.startColor.a);
            // Neighbouring segments must meet at the same alpha, or the fade would show a step at
            // the bounce.
            if (k > 0) Assert.Equal(fading.m_lineRenderers[k - 1].endColor.a, line.startColor.a, 3);
        }
    }

    [Fact]
    public void A_shorter_path_hides_the_extra_lines_and_sparkles_and_reuses_them_when_it_grows_again()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var root = new GameObject("Root").transform;
        var plain = BubbleGame.BuildLineDrawer(root, null);
        var fading = BubbleGame.BuildFadingLineDrawer(root, null);
        host.Frame();
        // Drawing is started once, before any context is set; after that, SetContext and OnDraw
        // alone must resize the picture.
        foreach (ShooterIndicatorDrawer d in new ShooterIndicatorDrawer[] { plain, fading }) d.StartDraw();
        foreach (int bounces in new[] { 2, 0, 2 })
        {
            var ctx = Path(bounces);
            plain.SetContext(ctx);
            plain.OnDraw();
            fading.SetContext(ctx);
            fading.OnDraw();
            Assert.Equal(bounces, Active(plain.m_intermediaLineRenderers));
            Assert.Equal(bounces + 1, Active(fading.m_lineRenderers));
            Assert.Equal(bounces, fading.m_conerEffectTrList.Count(s => s.transform.gameObject.activeSelf));
        }
        // The lists stay at the size of the longest path: two bounces need 2 intermediate lines, 3
        // fading lines and 2 sparkles. Larger counts would mean the third pass created new objects
        // instead of waking the hidden ones.
        Assert.Equal(2, plain.m_intermediaLineRenderers.Count);
        Assert.Equal(3, fading.m_lineRenderers.Count);
        Assert.Equal(2, fading.m_conerEffectTrList.Count);
    }

    // A search that finds nothing beyond the start leaves a one-point path; no drawer may index before it.
    [Fact]
    public void A_one_point_path_draws_no_line_and_breaks_no_drawer()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var root = new GameObject("Root").transform;
        var plain = BubbleGame.BuildLineDrawer(root, null);
        var fading = BubbleGame.BuildFadingLineDrawer(root, null);
        var dots = BubbleGame.BuildDotDrawer(root, null);
        host.Frame();
        // The longer path is drawn first so that lines and sparkles are already showing when the
        // one-point path arrives and has to hide them.
        var twoBounces = Path(2);
        var onePoint = Context(0, 0);
        foreach (ShooterIndicatorDrawer d in new ShooterIndicatorDrawer[] { plain, fading, dots })
        {
            d.SetContext(twoBounces);
            d.StartDraw();
            d.OnDraw();
            d.SetContext(onePoint);
            d.OnDraw();
        }
        host.RunFrames(2);
        Assert.False(plain.m_endLineRenderer.gameObject.activeSelf);
        Assert.Equal(0, Active(plain.m_intermediaLineRenderers));
        Assert.Equal(0, Active(fading.m_lineRenderers));
        Assert.Equal(0, fading.m_conerEffectTrList.Count(s => s.transform.gameObject.activeSelf));
        // The dot drawer keeps the last good path.
        Assert.True(dots.m_line.m_totalDistance > 0f);

        // A path of no length (the end on the start) fades without dividing by zero.
        fading.SetContext(Context(1, 1, 1, 1));
        fading.OnDraw();
        Assert.Equal(1, fading.m_activateLineRendererCount);
        Assert.True(float.IsFinite(fading.m_lineRenderers[0].startColor.a) && float.IsFinite(fading.m_lineRenderers[0].endColor.a));
    }

    /// <summary>
    /// The path is 2 long and dots stand 0.2 apart, counted back from the end: 1.8, 1.6 and so on,
    /// down to the first dot offset. Offset 0 gives ten dots; offset 0.3 gives eight, since the
    /// next one at 0.2 would fall short of it.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1.0f, 1.2f, 1.4f, 1.6f, 1.8f })]
    [InlineData(0.3f, new[] { 0.4f, 0.6f, 0.8f, 1.0f, 1.2f, 1.4f, 1.6f, 1.8f })]
    public void Fresh_dots_fill_back_from_the_end_a_gap_apart_and_march_along(float firstDotOffset, float[] expected)
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var dots = BubbleGame.BuildDotDrawer(new GameObject("Root").transform, null);
        dots.firstDotOffset = firstDotOffset;
        dots.dotGap = 0.2f;
        dots.dotMoveSpeed = 0.8f;
        dots.SetContext(Context(0, 0, 0, 2));
        dots.StartDraw();
        dots.OnDraw();
        // A tick of zero time places the dots without moving them.
        dots.Tick(0f);
        Assert.Equal(expected, dots.m_dotList.Select(d => MathF.Round(d.distance, 4)).ToArray());
        // The path goes straight up from the origin, so a dot's height equals its distance along
        // it.
        for (int i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], dots.m_dotList[i].transform.localPosition.Y, 4);
        int made = dots.m_createdDotCount;

        // 0.3 s at 0.8 units a second: the last dot runs off the end and comes back at the start.
        dots.Tick(0.3f);
        float moved = 0.3f * 0.8f;
        Assert.Equal(expected.Length, dots.m_dotList.Count);
        Assert.Equal(made, dots.m_createdDotCount);
        var distances = dots.m_dotList.Select(d => d.distance).ToArray();
        // Each dot moves 0.24, taking the last from 1.8 to 2.04, past the end. It re-enters one
        // gap behind the dot that was first: with offset 0 that is 0 + 0.24 - 0.2 = 0.04.
        Assert.Equal(expected[0] + moved - 0.2f, distances[0], 4);
        // The recycled dot now heads the list, so every other dot has shifted up one index. The
        // unchanged created count above shows it was reused.
        for (int i = 1; i < distances.Length; i++) Assert.Equal(expected[i - 1] + moved, distances[i], 4);
        Assert.All(dots.m_dotList, d => Assert.True(d.gameObject.activeSelf));
        Assert.Equal(0, dots.m_dotList.Count(d => d.distance > 2f));
    }

    [Fact]
    public void Dots_take_the_bubbles_colour_and_turn_white_for_a_booster_and_the_fading_line_pulses_for_it()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var root = new GameObject("Root").transform;
        var dots = BubbleGame.BuildDotDrawer(root, null);
        var fading = BubbleGame.BuildFadingLineDrawer(root, null);
        host.Frame();
        var ctx = Context(0, 0, 0, 3);
        var blue = BubbleResource.Instance.GetColorDesc(3);
        dots.SetContext(ctx);
        dots.StartDraw();
        dots.OnDraw();
        dots.Tick(0f);
        Assert.All(dots.m_dotList, d => Assert.Equal(blue.color, d.m_renderer.color));
        fading.SetContext(ctx);
        fading.StartDraw();
        fading.OnDraw();
        Assert.Equal(blue.indicatorColor.WithAlpha(1f), fading.m_lineRenderers[0].startColor);

        // Changes the context the drawers were already given, with no new SetContext, so OnDraw
        // itself has to notice the booster.
        ctx.bubbleToShoot = AimFixture.Shot(BubblePrefab.Type.Rainbow);
        dots.OnDraw();
        Assert.All(dots.m_dotList, d => Assert.Equal(Color.white, d.m_renderer.color));
        var seen = new List<Color>();
        for (int i = 0; i < 3; i++)
        {
            host.RunFrames(40);
            fading.OnDraw();
            // Maps the sine from -1..1 to the gradient's 0..1, so a sine of 0 samples the middle.
            var expected = fading.m_boosterModeGradient.Evaluate((MathF.Sin(Time.time) + 1f) * 0.5f);
            Assert.Equal(expected.WithAlpha(1f), fading.m_lineRenderers[0].startColor);
            seen.Add(fading.m_lineRenderers[0].startColor);
        }
        // Matching the formula would also succeed if time stood still; at least two different
        // colours prove that the pulse moves.
        Assert.True(seen.Distinct().Count() > 1);
    }

    [Fact]
    public void Stopping_hides_every_line_dot_sparkle_and_the_ghost()
    {
        Runtime.Reset();
        var host = new HeadlessHost();
        var root = new GameObject("Root").transform;
        var plain = BubbleGame.BuildLineDrawer(root, null);
        var fading = BubbleGame.BuildFadingLineDrawer(root, null);
        var dots = BubbleGame.BuildDotDrawer(root, null);
        host.Frame();
        var ctx = Path(2);
        foreach (ShooterIndicatorDrawer d in new ShooterIndicatorDrawer[] { plain, fading, dots })
        {
            d.SetContext(ctx);
            d.StartDraw();
            d.OnDraw();
        }
        host.Frame();
        foreach (ShooterIndicatorDrawer d in new ShooterIndicatorDrawer[] { plain, fading, dots })
        {
            Assert.True(d.IsDrawing());
            d.StopDraw();
            Assert.False(d.IsDrawing());
        }
        Assert.False(plain.m_endLineRenderer.gameObject.activeSelf);
        Assert.Equal(0, Active(plain.m_intermediaLineRenderers));
        Assert.Equal(0, Active(fading.m_lineRenderers));
        Assert.Equal(0, fading.m_conerEffectTrList.Count(s => s.transform.gameObject.activeSelf));
        // Dots are hidden through their shared root, so this checks the hierarchy and not each
        // dot's own flag.
        Assert.False(dots.dotRootTr.gameObject.activeInHierarchy);
        foreach (var ghost in new[] { plain.m_gridHintBubbleTransform, fading.m_gridHintBubbleTransform, dots.m_gridHintBubbleTransform })
            Assert.False(ghost.gameObject.activeSelf);
    }
}
