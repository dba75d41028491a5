using System.Numerics;
using Tolva.Engine;

namespace Tolva;

public static class Mathfx
{
    /// <summary>Cross product of a scalar (along the depth axis) with a 2D vector.</summary>
    public static Vector2 Cross(float s, Vector2 a) => new(-s * a.Y, s * a.X);
}
