/*
 * Checks the values that animation curves and colour gradients return, as plain calculations that
 * need neither the host nor the fixture. The curve tests cover interpolation, wrap modes and
 * unusual key lists, and the gradient tests cover blending, fixed steps and missing keys. The last
 * test sends both kinds through JSON and evaluates the copies. Gradient results go through
 * AssertColor, which allows for rounding.
 */
using Tolva.Engine;

namespace Tolva.Tests.Animation;

public class CurveAndGradientTests
{
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 2.5f)]
    [InlineData(1f, 5f)]
    [InlineData(2f, 10f)]
    [InlineData(3f, 10f)]
    public void A_linear_curve_is_a_straight_line_held_at_its_ends(float time, float expected)
    {
        // The slope is 10 / 2 = 5, so 0.5 gives 2.5; before 0 and after 2 the end values hold.
        Assert.Equal(expected, AnimationCurve.Linear(0, 0, 2, 10).Evaluate(time), 4);
    }

    [Fact]
    public void Constant_ease_in_out_and_tangent_curves_follow_their_hermite_shape()
    {
        Assert.Equal(3f, AnimationCurve.Constant(0, 1, 3f).Evaluate(0.7f));

        // Both ends are flat, which makes the curve 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 =
        // 0.15625.
        var s = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, s.Evaluate(0.5f), 4);
        Assert.Equal(0.15625f, s.Evaluate(0.25f), 4); // flat start: slower than the straight line

        // The first key leaves with slope 2 and the last arrives flat. At the midpoint the values
        // give 0.5 and the start tangent adds 0.125 * 2 = 0.25.
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(1, 1, 0, 0));
        Assert.Equal(0.75f, steep.Evaluate(0.5f), 4);

        // An infinite out tangent turns the segment into a step: the first value holds right up to
        // the next key.
        var step = new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 1));
        Assert.Equal(0f, step.Evaluate(0.99f));
        Assert.Equal(1f, step.Evaluate(1f));
    }

    [Theory]
    [InlineData(WrapMode.Clamp, 1.25f, 1f)]
    [InlineData(WrapMode.Loop, 1.25f, 0.25f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.Clamp, -0.25f, 0f)]
    public void Wrap_modes_decide_values_outside_the_keys(WrapMode mode, float time, float expected)
    {
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        // Both sides are set because the negative times use the mode before the first key. Loop
        // takes -0.25 to 0.75, and PingPong reflects 1.25 back to 0.75.
        c.preWrapMode = c.postWrapMode = mode;
        Assert.Equal(expected, c.Evaluate(time), 4);
    }

    [Fact]
    public void Curves_with_few_or_unsorted_keys_still_evaluate()
    {
        // No keys give 0, and a single key gives its value even at a time before it.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(4f, new AnimationCurve(new Keyframe(2, 4)).Evaluate(-3f));

        // The keys are given in reverse and read back sorted by time. Their tangents equal the
        // slope of 10, so the segment is straight and 0.5 gives 5.
        var c = new AnimationCurve { keys = new[] { new Keyframe(1, 10, 10, 10), new Keyframe(0, 0, 10, 10) } };
        Assert.Equal(5f, c.Evaluate(0.5f), 4);
        Assert.Equal(0f, c.keys[0].time);

        // AddKey returns the index of the new key. A second key at the same time is refused with
        // -1, and the value 2 stays.
        Assert.Equal(1, c.AddKey(0.5f, 2f));
        Assert.Equal(-1, c.AddKey(0.5f, 7f));
        Assert.Equal(3, c.length);
        Assert.Equal(2f, c.Evaluate(0.5f));
        Assert.Equal(10f, c.keys[1].outTangent, 4); // smooth: the slope between its neighbours
    }

    [Fact]
    public void A_gradient_blends_colour_and_alpha_keys_separately()
    {
        var g = new Gradient();
        g.SetKeys(
            new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f) });

        // Alpha has its own key times and reaches 0 at 0.5. At 0.25 it is therefore half gone
        // while the colour is only a quarter of the way to blue.
        AssertColor(new Color(0.5f, 0, 0.5f, 0f), g.Evaluate(0.5f));
        AssertColor(new Color(0.75f, 0, 0.25f, 0.5f), g.Evaluate(0.25f));
        AssertColor(new Color(0, 0, 1, 0), g.Evaluate(2f));
        AssertColor(new Color(1, 0, 0, 1), g.Evaluate(-1f));

        // Fixed mode takes the next key at or after the time without blending: 0.3 picks blue from
        // the key at 1 and alpha 0 from the key at 0.5.
        g.mode = GradientMode.Fixed;
        AssertColor(new Color(0, 0, 1, 0), g.Evaluate(0.3f));
        AssertColor(new Color(1, 0, 0, 1), g.Evaluate(0f));
    }

    [Fact]
    public void A_gradient_with_missing_or_unsorted_keys_falls_back_sensibly()
    {
        // Null and empty key lists both fall back, colour to white and alpha to 1.
        var g = new Gradient { colorKeys = null, alphaKeys = new GradientAlphaKey[0] };
        AssertColor(Color.white, g.Evaluate(0.5f));

        g.colorKeys = new[] { new GradientColorKey(Color.blue, 1f), new GradientColorKey(Color.red, 0f) };
        AssertColor(new Color(0.5f, 0, 0.5f, 1), g.Evaluate(0.5f));

        var fresh = new Gradient();
        AssertColor(Color.white, fresh.Evaluate(0.3f));
    }

    [Fact]
    public void Gradients_and_curves_survive_a_data_file_round_trip()
    {
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        AssertColor(new Color(0.5f, 0, 0.5f, 0.5f), JsonUtility.FromJson<Gradient>(JsonUtility.ToJson(g)).Evaluate(0.5f));

        var c = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // Evaluated at 1.25, outside the keys, the copy matches only if the wrap mode was saved
        // too: PingPong reads the curve at 0.75, where clamping would give 1.
        c.postWrapMode = WrapMode.PingPong;
        var back = JsonUtility.FromJson<AnimationCurve>(JsonUtility.ToJson(c));
        Assert.Equal(c.Evaluate(1.25f), back.Evaluate(1.25f), 5);

        AssertColor(Color.white, JsonUtility.FromJson<Gradient>("{\"colorKeys\":null}").Evaluate(0.5f));
    }

    static void AssertColor(Color expected, Color actual)
    {
        Assert.True(MathF.Abs(expected.r - actual.r) < 1e-4f && MathF.Abs(expected.g - actual.g) < 1e-4f
            && MathF.Abs(expected.b - actual.b) < 1e-4f && MathF.Abs(expected.a - actual.a) < 1e-4f,
            $"expected {expected}, got {actual}");
    }
}
