/*
 * Drives the shortcut methods on transforms, sprites and UI components, and checks where each one
 * lands and, for paths, punches, jumps and custom curves, the shape of the motion on the way.
 * Tests create their targets under the fixture's fresh runtime, start the tweens and step frames
 * until just past the end or to a chosen instant. Shape is judged from positions gathered in
 * OnUpdate callbacks or from values worked out for that instant.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Tweening;

public class ShortcutTests : TweenFixture
{
    [Fact]
    public void Each_shortcut_drives_its_own_property_to_the_end_value()
    {
        var parent = new GameObject("parent");
        // The moved and turned parent makes world and local values differ, so MoveTo and RotateTo
        // pass only if they aim at world position and world rotation.
        parent.transform.localPosition = new Vector3(10, 0, 0);
        parent.transform.localRotationZ = 30f;
        var go = new GameObject("view", parent.transform);
        var grown = new GameObject("grown");
        var sr = go.AddComponent<SpriteRenderer>();
        var ui = GameObject.CreateUI("ui", null);
        var image = ui.AddComponent<Image>();
        var group = ui.AddComponent<CanvasGroup>();
        var label = GameObject.CreateUI("label", ui.transform).AddComponent<Text>();
        image.fillAmount = 0f;

        go.transform.MoveTo(new Vector3(12, 3, 0), 0.5f);
        grown.transform.ScaleTo(new Vector3(2, 3, 1), 0.5f);
        go.transform.RotateTo(45f, 0.5f);
        sr.FadeTo(0.25f, 0.5f);
        ui.rectTransform.AnchorMoveTo(new Vector2(0, 300), 0.5f);
        image.FillTo(0.75f, 0.5f);
        image.ColorTo(new Color(1, 0, 0, 1), 0.5f);
        group.FadeTo(0f, 0.5f);
        label.FadeTo(0.5f, 0.5f);
        Run(0.6f);

        // Compared by distance, since the world position is computed back through the parent's 30
        // degree turn and picks up rounding.
        Assert.True(Vector3.Distance(new Vector3(12, 3, 0), go.transform.position) < 1e-4f);
        Assert.Equal(new Vector3(2, 3, 1), grown.transform.localScale);
        Assert.Equal(45f, go.transform.rotationZ, 3);
        Assert.Equal(0.25f, sr.color.a);
        // Fading must touch alpha alone, so red keeps its value of 1.
        Assert.Equal(1f, sr.color.r);
        Assert.Equal(new Vector2(0, 300), ui.rectTransform.anchoredPosition);
        Assert.Equal(0.75f, image.fillAmount);
        Assert.Equal(new Color(1, 0, 0, 1), image.color);
        Assert.Equal(0f, group.alpha);
        Assert.Equal(0.5f, label.color.a);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_path_passes_through_every_waypoint_at_even_speed_and_ends_on_the_last()
    {
        var go = new GameObject("star");
        var points = new[] { new Vector3(0, 0, 0), new Vector3(2, 2, 0), new Vector3(4, 0, 0) };
        var seen = new List<Vector3>();
        go.transform.LocalPathTo(points, 1f, 10).SetEase(Ease.Linear).OnUpdate(() => seen.Add(go.transform.localPosition));
        Run(1.1f);

        Assert.Equal(new Vector3(4, 0, 0), go.transform.localPosition);
        // The path is at least 5.66 long and takes 60 frames, about 0.1 a frame, so some sample
        // falls within 0.1 of the middle point.
        Assert.Contains(seen, p => Vector3.Distance(p, new Vector3(2, 2, 0)) < 0.1f);
        float max = 0, min = float.MaxValue;
        for (int i = 1; i < seen.Count - 1; i++) // the last frame ends part-way
        {
            float step = Vector3.Distance(seen[i - 1], seen[i]);
            // A frame without movement would make the minimum 0 and the ratio below meaningless.
            if (step == 0) continue;
            max = MathF.Max(max, step);
            min = MathF.Min(min, step);
        }
        Assert.True(max / min < 1.25f, $"uneven path speed: steps from {min} to {max}");
        Assert.True(seen.Max(p => p.Y) <= 2.3f); // Catmull-Rom stays close through the middle point
    }

    [Fact]
    public void A_speed_based_path_lasts_its_curve_length_over_the_speed()
    {
        var go = new GameObject("gem");
        // The 9 is a speed here, not a time. From the origin the straight legs are 5 and 5, and
        // the curve through them is a little longer than 10, so the tween lasts a bit over 1.1 s.
        var t = go.transform.PathTo(new[] { new Vector3(3, 4, 0), new Vector3(6, 0, 0) }, 9f).SetSpeedBased();
        // The length and the duration are worked out when the tween starts, so a frame has to run
        // before they are read.
        host.RunFrames(1);
        Assert.True(t.pathLength > 10f && t.pathLength < 12f, $"length {t.pathLength}");
        Assert.Equal(t.pathLength / 9f, t.Duration(), 4);
    }

    [Fact]
    public void A_punch_swings_around_the_start_and_settles_back_on_it()
    {
        var go = new GameObject("label");
        // Seeded at the opposite extremes so that the first sample replaces both.
        float low = float.MaxValue, high = float.MinValue;
        go.transform.PunchScale(new Vector3(0.2f, 0.2f, 0.2f), 0.25f, 10, 1f).OnUpdate(() =>
        {
            low = MathF.Min(low, go.transform.localScale.X);
            high = MathF.Max(high, go.transform.localScale.X);
        });
        Run(0.4f);
        Assert.Equal(Vector3.One, go.transform.localScale);
        // A punch of 0.2 around a scale of 1 may reach 1.2 and 0.8 at the most; the inner bounds
        // prove that it really swings to both sides.
        Assert.True(high > 1.1f && high <= 1.2f, $"peak {high}");
        Assert.True(low < 0.95f && low >= 0.8f, $"trough {low}");
    }

    [Fact]
    public void A_jump_hops_above_the_straight_line_and_lands_on_the_target()
    {
        var bar = GameObject.CreateUI("locker", null).rectTransform;
        // Half-way down the line is -300, and the top of the single 150 hop lifts that to -150.
        bar.AnchorJumpTo(new Vector2(0, -600), 150f, 1, 0.4f);
        var ball = new GameObject("ball").transform;
        ball.JumpTo(new Vector3(4, 0, 0), 2f, 2, 1f);

        Run(0.2f);
        Assert.Equal(-150f, bar.anchoredPosition.Y, 1); // half-way down the line, at the top of the hop
        Run(0.05f);
        // Two hops in 1 s last 0.5 s each, so 0.25 s is the top of the first: x is a quarter of 4
        // and y the full height of 2.
        Assert.True(Vector3.Distance(new Vector3(1, 2, 0), ball.position) < 1e-3f, $"ball at {ball.position}");
        Run(1f);
        Assert.Equal(new Vector2(0, -600), bar.anchoredPosition);
        Assert.Equal(new Vector3(4, 0, 0), ball.position);
    }

    [Fact]
    public void A_custom_curve_ease_shapes_the_progress()
    {
        var box = new Box();
        var curve = AnimationCurve.Linear(0, 0, 0.5f, 1f); // reaches the end at half time, then holds
        Tweens.To(() => box.value, v => box.value = v, 8f, 1f).SetEase(curve);
        // Progress 0.25 reads 0.5 from the curve, so half of 8. The later check at 0.75 s is on
        // the held part, where the value is already 8.
        Run(0.25f);
        Assert.Equal(4f, box.value, 1);
        Run(0.5f);
        Assert.Equal(8f, box.value, 3);
    }
}
