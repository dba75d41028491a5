namespace Tolva.Engine;

/// <summary>The shared random generator. Integer ranges exclude the top, float ranges include it.</summary>
public static class Random
{
    static System.Random s_rng = new();

    public static void InitState(int seed) => s_rng = new System.Random(seed);

    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max) => max <= min ? min : s_rng.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        // NextDouble never returns 1; scale so the top is reachable.
        double u = s_rng.Next(0, 1 << 24) / (double)((1 << 24) - 1);
        return (float)(min + (max - min) * u);
    }

    /// <summary>Uniform float in [0, 1].</summary>
    public static float value => Range(0f, 1f);

    public static System.Numerics.Vector2 insideUnitCircle
    {
        get
        {
            float ang = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(value);
            return new System.Numerics.Vector2(MathF.Cos(ang) * r, MathF.Sin(ang) * r);
        }
    }
}
