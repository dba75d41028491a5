using System.Numerics;

namespace Tolva.BubbleGameNS;

/// <summary>A 2x2 matrix given by its two columns.</summary>
public struct Matrix2x2
{
    public Vector2 column0;
    public Vector2 column1;

    public Matrix2x2(Vector2 column0, Vector2 column1) { this.column0 = column0; this.column1 = column1; }

    public Vector2 Multiply(Vector2 v) => column0 * v.X + column1 * v.Y;
}
