using System.Numerics;

namespace Tolva.Engine;

/// <summary>A region of a texture with a pivot, a pixels-per-unit scale and nine-slice borders.</summary>
public sealed class Sprite
{
    public string name = "";
    public readonly Texture2D texture;
    /// <summary>Region in texture pixels, y from the top of the texture.</summary>
    public readonly Rect rect;
    /// <summary>Pivot in 0..1 of the region, y up.</summary>
    public readonly Vector2 pivot;
    public readonly float pixelsPerUnit;
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public readonly Vector4 border;

    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
    }

    public static Sprite Create(Texture2D t, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(t, rect, pivot, pixelsPerUnit, border);

    /// <summary>Size in world units.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public Bounds bounds
    {
        get
        {
            var s = size;
            return new Bounds(new Vector3((0.5f - pivot.X) * s.X, (0.5f - pivot.Y) * s.Y, 0), new Vector3(s.X, s.Y, 0));
        }
    }

    public override string ToString() => $"Sprite({name})";
}
