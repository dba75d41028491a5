/*
 * Pins the easing curves by value: the listed curves are sampled at progress 0, 0.5 and 1, then
 * the whole enum is sampled beyond both ends. The last test goes one layer up, to the call that
 * turns a start, an end and a progress into an eased value, by a named ease or an AnimationCurve.
 * No runtime or host is set up, so the tests need no order.
 */
using Tolva.Engine;

namespace Tolva.Tests.Tweening;

public class EaseTests
{
    // Expected values worked out by hand from the textbook curve definitions.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.8660254f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Curves_start_at_zero_end_at_one_and_pass_their_midpoint(Ease ease, float half)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0f), 5);
        Assert.Equal(half, Ease.Evaluate(ease, 0.5f), 4);
        Assert.Equal(1f, Ease.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Every_ease_is_clamped_outside_zero_to_one_and_runs_early_slow_or_fast_as_named()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            // Compared without a tolerance, so the clamp must give exactly 0 and 1, also for back
            // and elastic curves that overshoot inside the range.
            Assert.Equal(0f, Ease.Evaluate(e, -0.5f));
            Assert.Equal(1f, Ease.Evaluate(e, 1.5f));
        }
        // At 0.3 the in curve gives 0.3 squared, 0.09, and the out curve gives 1 minus 0.7
        // squared, 0.51.
        Assert.True(Ease.Evaluate(Ease.InQuad, 0.3f) < 0.3f);
        Assert.True(Ease.Evaluate(Ease.OutQuad, 0.3f) > 0.3f);
    }

    [Fact]
    public void Eased_value_maps_progress_between_two_values()
    {
        Assert.Equal(7.5f, Tweens.EasedValue(0f, 10f, 0.5f, Ease.OutQuad), 4);
        // Progress -1 is clamped to 0, so the result is the start value 10 and not something below
        // it.
        Assert.Equal(10f, Tweens.EasedValue(10f, 20f, -1f, Ease.OutExpo), 4);
        Assert.Equal(3f, Tweens.EasedValue(2f, 4f, 0.5f, AnimationCurve.Linear(0, 0, 1, 1)), 4);
    }
}
