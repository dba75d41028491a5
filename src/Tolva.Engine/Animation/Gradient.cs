/*
 * Evaluates a colour at a time by looking up colour and alpha separately and joining the results.
 * Both lookups scan their whole key array for the nearest key on each side of the time, then hold
 * or blend between the two according to the mode. Nothing is cached, so changes to the keys show
 * in the next evaluation.
 */
namespace Tolva.Engine;

public enum GradientMode
{
    Blend,
    /// <summary>Each key's value holds up to and including its time.</summary>
    Fixed,
}

public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time) { this.color = color; this.time = time; }
}

public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time) { this.alpha = alpha; this.time = time; }
}

/// <summary>
/// Colour over 0..1 from separate colour and alpha keys. No keys reads as opaque white; keys need not be sorted,
/// so gradients read from data files work as they are.
/// </summary>
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    public GradientAlphaKey[] alphaKeys = { new(1f, 0f), new(1f, 1f) };
    public GradientMode mode;

    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        // The arrays are kept, not copied, so later edits by the caller change the gradient.
        colorKeys = colors ?? Array.Empty<GradientColorKey>();
        alphaKeys = alphas ?? Array.Empty<GradientAlphaKey>();
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        // Replaces the alpha that came with the colour keys, which therefore has no effect.
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (keys == null || keys.Length == 0) return Color.white;
        int below = -1, above = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            float kt = keys[i].time;
            // On equal times the last key listed wins below and the first wins above. Two keys at
            // 0.5 thus make a hard step: the first ends the blend before it, the second starts the
            // one after.
            if (kt <= t && (below < 0 || kt >= keys[below].time)) below = i;
            if (kt >= t && (above < 0 || kt < keys[above].time)) above = i;
        }
        if (below < 0) return keys[above].color;
        if (above < 0) return keys[below].color;
        if (mode == GradientMode.Fixed) return keys[above].color;
        float span = keys[above].time - keys[below].time;
        // Zero when the time falls exactly on a key; returning here avoids dividing by zero.
        if (span <= 0f) return keys[above].color;
        return Color.LerpUnclamped(keys[below].color, keys[above].color, (t - keys[below].time) / span);
    }

    float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (keys == null || keys.Length == 0) return 1f;
        int below = -1, above = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            float kt = keys[i].time;
            if (kt <= t && (below < 0 || kt >= keys[below].time)) below = i;
            if (kt >= t && (above < 0 || kt < keys[above].time)) above = i;
        }
        if (below < 0) return keys[above].alpha;
        if (above < 0) return keys[below].alpha;
        // With keys at 0.25 and 0.75, a time of 0.5 gives the alpha of the key at 0.75.
        if (mode == GradientMode.Fixed) return keys[above].alpha;
        float span = keys[above].time - keys[below].time;
        if (span <= 0f) return keys[above].alpha;
        // The fraction already lies in 0..1, so no clamp is needed: alpha 1 at 0.2 and 0 at 0.6
        // give 0.75 at 0.3.
        return Mathf.LerpUnclamped(keys[below].alpha, keys[above].alpha, (t - keys[below].time) / span);
    }
}
