using System.Numerics;

namespace Tolva.Engine.MonoGame;

/// <summary>
/// A unit-square-to-screen transform expressed as SpriteBatch arguments: top-left position, rotation, per-axis
/// scale of the source region and a vertical flip for mirrored transforms. Skew is dropped (SpriteBatch cannot
/// draw it); the y axis keeps its length perpendicular to the x axis.
/// </summary>
public readonly struct QuadPlacement
{
    public readonly Vector2 position;
    public readonly float rotation;
    public readonly Vector2 scale;
    public readonly bool flipY;

    public QuadPlacement(Vector2 position, float rotation, Vector2 scale, bool flipY)
    {
        this.position = position;
        this.rotation = rotation;
        this.scale = scale;
        this.flipY = flipY;
    }

    /// <summary>False for a transform that collapses the quad to a line or a point.</summary>
    public bool IsVisible => scale.X > 1e-6f && scale.Y > 1e-6f;

    public static QuadPlacement From(in Matrix3x2 unitToScreen, float sourceWidth, float sourceHeight)
    {
        float ax = unitToScreen.M11, ay = unitToScreen.M12;
        float bx = unitToScreen.M21, by = unitToScreen.M22;
        var origin = new Vector2(unitToScreen.M31, unitToScreen.M32);
        float lenA = MathF.Sqrt(ax * ax + ay * ay);
        if (lenA < 1e-6f || sourceWidth <= 0 || sourceHeight <= 0) return new QuadPlacement(origin, 0, Vector2.Zero, false);
        float c = ax / lenA, s = ay / lenA;
        float rotation = MathF.Atan2(ay, ax);
        // Signed length of the y axis along the x axis turned a quarter (screen y down, so clockwise).
        float yLen = -bx * s + by * c;
        var scale = new Vector2(lenA / sourceWidth, MathF.Abs(yLen) / sourceHeight);
        if (yLen >= 0) return new QuadPlacement(origin, rotation, scale, false);
        // Mirrored: draw flipped and move the rectangle so that texture row 0 still lands on the origin.
        var shifted = origin + yLen * new Vector2(-s, c);
        return new QuadPlacement(shifted, rotation, scale, true);
    }

    /// <summary>Where SpriteBatch puts a source point (u, v in pixels from the region's top-left).</summary>
    public Vector2 Map(float u, float v, float sourceHeight)
    {
        float ly = flipY ? sourceHeight - v : v;
        var local = new Vector2(u * scale.X, ly * scale.Y);
        float c = MathF.Cos(rotation), s = MathF.Sin(rotation);
        return position + new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }
}
