/*
 * Turns linear progress into eased progress for tweens. Tween.EaseAt calls Ease.Evaluate, which
 * passes to Compute; that settles both ends first, then picks a formula by curve, with OutBounce
 * and Pow as helpers. Nothing here keeps state, so calls may come in any order. The in-out curves,
 * sine apart, switch formula at t = 0.5, where both halves must give 0.5 or the motion would jump.
 */
namespace Tolva.Engine;

/// <summary>The easing curves a tween can follow. <see cref="Custom"/> means an <see cref="AnimationCurve"/> set on the tween.</summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InElastic, OutElastic, InOutElastic,
    InBack, OutBack, InOutBack,
    InBounce, OutBounce, InOutBounce,
    Custom,
}

/// <summary>Eased progress for a linear progress t in 0..1 (back and elastic curves overshoot).</summary>
public static class EaseFunctions
{
    /// <summary>
    /// Sets how far the back curves overshoot: with this value InBack dips to about -0.1 near t =
    /// 0.42 before rising to 1.
    /// </summary>
    const float kBack = 1.70158f;
    const float kBackInOut = kBack * 1.525f;
    /// <summary>
    /// One full swing per 3 units of 10t, so a swing lasts 0.3 of the tween; the in-out version
    /// below uses 20t and 4.5, which gives 0.225.
    /// </summary>
    const float kElastic = 2f * MathF.PI / 3f;
    const float kElasticInOut = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// Extends the enum type itself, so callers can write Ease.Evaluate(ease, t) although an enum
    /// cannot declare methods.
    /// </summary>
    extension(Ease)
    {
        /// <summary>The eased value of t (clamped to 0..1) on the given curve; Custom reads as linear here.</summary>
        public static float Evaluate(Ease ease, float t) => Compute(ease, t);
    }

    static float Compute(Ease ease, float t)
    {
        // The ends are returned exactly because some formulas miss them: InExpo at 0 would give
        // 2^-10, about 0.001. The range also keeps the square roots of the circ curves from going
        // negative.
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) * 0.5f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            // Two mirrored halves: t = 0.25 gives 0.125 and t = 0.75 gives 0.875.
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - Pow(-2f * t + 2f, 2) * 0.5f;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1f - Pow(1f - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - Pow(-2f * t + 2f, 3) * 0.5f;
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return 1f - Pow(1f - t, 4);
            case Ease.InOutQuart: return t < 0.5f ? 8f * Pow(t, 4) : 1f - Pow(-2f * t + 2f, 4) * 0.5f;
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return 1f - Pow(1f - t, 5);
            case Ease.InOutQuint: return t < 0.5f ? 16f * Pow(t, 5) : 1f - Pow(-2f * t + 2f, 5) * 0.5f;
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) * 0.5f : (2f - MathF.Pow(2f, -20f * t + 10f)) * 0.5f;
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? (1f - MathF.Sqrt(1f - 4f * t * t)) * 0.5f
                    : (MathF.Sqrt(1f - Pow(-2f * t + 2f, 2)) + 1f) * 0.5f;
            // The 10.75 offset puts the sine at -1 when t = 1, so the curve arrives at 1 without a
            // jump.
            case Ease.InElastic: return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * kElastic);
            case Ease.OutElastic: return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * kElastic) + 1f;
            case Ease.InOutElastic:
                return t < 0.5f
                    ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * kElasticInOut)) * 0.5f
                    : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * kElasticInOut) * 0.5f + 1f;
            case Ease.InBack: return (kBack + 1f) * t * t * t - kBack * t * t;
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + (kBack + 1f) * u * u * u + kBack * u * u;
            }
            case Ease.InOutBack:
                return t < 0.5f
                    ? Pow(2f * t, 2) * ((kBackInOut + 1f) * 2f * t - kBackInOut) * 0.5f
                    : (Pow(2f * t - 2f, 2) * ((kBackInOut + 1f) * (t * 2f - 2f) + kBackInOut) + 2f) * 0.5f;
            // The out curve turned round in both time and value, so the small bounces come first.
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? (1f - OutBounce(1f - 2f * t)) * 0.5f : (1f + OutBounce(2f * t - 1f)) * 0.5f;
            // Linear has no case of its own and lands here, as would a new member added without
            // one.
            default: return t;
        }
    }

    /// <summary>
    /// Four parabolas with low points 0, 0.75, 0.9375 and 0.984375. Since n is d squared,
    /// neighbouring arcs meet at 1: at t = 1 / d the first gives 1, and the second gives 0.25 +
    /// 0.75.
    /// </summary>
    static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Repeated multiplication for whole powers; n must be at least 1, since the result starts as
    /// x.
    /// </summary>
    static float Pow(float x, int n)
    {
        float r = x;
        for (int i = 1; i < n; i++) r *= x;
        return r;
    }
}
