using System.Numerics;

namespace Tolva.Engine;

public enum SpriteDrawMode { Simple, Sliced, Tiled }

/// <summary>Draws a sprite at its transform: simple, nine-sliced or tiled to a size.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite sprite;
    public Color color = Color.white;
    public bool flipX, flipY;
    public SpriteDrawMode drawMode;
    /// <summary>Size in local units for sliced and tiled modes.</summary>
    public Vector2 size = Vector2.One;

    public override Bounds bounds
    {
        get
        {
            if (sprite == null) return new Bounds(transform.position, Vector3.Zero);
            LocalRect(out float x0, out float y0, out float x1, out float y1);
            var m = transform.localToWorldMatrix;
            var b = new Bounds(Vector3.Transform(new Vector3(x0, y0, 0), m), Vector3.Zero);
            b.Encapsulate(Vector3.Transform(new Vector3(x1, y0, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(x0, y1, 0), m));
            b.Encapsulate(Vector3.Transform(new Vector3(x1, y1, 0), m));
            return b;
        }
    }

    void LocalRect(out float x0, out float y0, out float x1, out float y1)
    {
        var s = drawMode == SpriteDrawMode.Simple ? sprite.size : size;
        x0 = -sprite.pivot.X * s.X;
        y0 = -sprite.pivot.Y * s.Y;
        x1 = x0 + s.X;
        y1 = y0 + s.Y;
    }

    public override void Render(RenderContext ctx)
    {
        if (sprite == null || color.a <= 0f) return;
        var local = To2D(transform.localToWorldMatrix) * ctx.worldToScreen;
        if (flipX || flipY) local = Matrix3x2.CreateScale(flipX ? -1 : 1, flipY ? -1 : 1) * local;
        LocalRect(out float x0, out float y0, out float x1, out float y1);
        switch (drawMode)
        {
            case SpriteDrawMode.Sliced:
                NineSlice.Draw(ctx.backend, sprite, x0, y0, x1, y1, 1f / sprite.pixelsPerUnit, local, color);
                break;
            case SpriteDrawMode.Tiled:
                NineSlice.DrawTiled(ctx.backend, sprite, x0, y0, x1, y1, local, color);
                break;
            default:
                ctx.backend.DrawQuad(sprite.texture, sprite.rect, QuadTransform(x0, y0, x1, y1, local), color);
                break;
        }
    }
}

/// <summary>Nine-slice and tiled drawing shared by sprites and UI images.</summary>
public static class NineSlice
{
    /// <summary>Draws a sprite stretched over a local rectangle keeping its borders; unitsPerPixel scales borders.</summary>
    public static void Draw(IGraphicsBackend be, Sprite s, float x0, float y0, float x1, float y1, float unitsPerPixel, in Matrix3x2 local, Color c)
    {
        var b = s.border; // l, b, r, t in pixels
        float l = b.X * unitsPerPixel, bo = b.Y * unitsPerPixel, r = b.Z * unitsPerPixel, t = b.W * unitsPerPixel;
        float w = x1 - x0, h = y1 - y0;
        // Shrink borders proportionally when the rectangle is smaller than they are.
        if (l + r > w && l + r > 0) { float k = w / (l + r); l *= k; r *= k; }
        if (bo + t > h && bo + t > 0) { float k = h / (bo + t); bo *= k; t *= k; }
        // On the stack: a sliced sprite draws every frame and must not allocate.
        Span<float> xs = stackalloc float[4] { x0, x0 + l, x1 - r, x1 };
        Span<float> ys = stackalloc float[4] { y0, y0 + bo, y1 - t, y1 };
        var sr = s.rect;
        // Source columns left to right, rows bottom to top (texture y grows down).
        Span<float> us = stackalloc float[4] { sr.x, sr.x + b.X, sr.xMax - b.Z, sr.xMax };
        Span<float> vs = stackalloc float[4] { sr.yMax, sr.yMax - b.Y, sr.y + b.W, sr.y };
        for (int iy = 0; iy < 3; iy++)
            for (int ix = 0; ix < 3; ix++)
            {
                if (xs[ix + 1] - xs[ix] <= 0 || ys[iy + 1] - ys[iy] <= 0) continue;
                var src = new Rect(us[ix], vs[iy + 1], us[ix + 1] - us[ix], vs[iy] - vs[iy + 1]);
                if (src.width <= 0 || src.height <= 0) continue;
                be.DrawQuad(s.texture, src, Renderer.QuadTransform(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], local), c);
            }
    }

    public static void DrawTiled(IGraphicsBackend be, Sprite s, float x0, float y0, float x1, float y1, in Matrix3x2 local, Color c)
    {
        var ts = s.size;
        if (ts.X <= 0 || ts.Y <= 0) return;
        for (float y = y0; y < y1 - 1e-4f; y += ts.Y)
            for (float x = x0; x < x1 - 1e-4f; x += ts.X)
            {
                float w = MathF.Min(ts.X, x1 - x), h = MathF.Min(ts.Y, y1 - y);
                var src = new Rect(s.rect.x, s.rect.yMax - h / ts.Y * s.rect.height, w / ts.X * s.rect.width, h / ts.Y * s.rect.height);
                be.DrawQuad(s.texture, src, Renderer.QuadTransform(x, y, x + w, y + h, local), c);
            }
    }
}
