/*
 * Puts vectors on the Z = 0 plane, returning new values.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

public static class VectorExtension
{
    public static Vector3 ClearZ(this Vector3 v) => new(v.X, v.Y, 0);
    public static Vector3 ToVector3(this Vector2 v) => new(v.X, v.Y, 0);
}
