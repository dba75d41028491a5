using System.Numerics;
using SkiaSharp;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// A texture atlas drawn with Skia: fixed-height shelves of cells, each drawn by a callback into its own
/// clipped, translated canvas; the result becomes one engine texture with a sprite per cell.
/// </summary>
public sealed class ArtCanvas : IDisposable
{
    readonly SKBitmap m_bitmap;
    readonly SKCanvas m_canvas;
    readonly List<(string name, Rect rect, Vector2 pivot, float ppu, Vector4 border)> m_cells = new();
    int m_x, m_y, m_shelfHeight;
    const int kPad = 2;

    public readonly int width, height;

    public ArtCanvas(int width, int height)
    {
        this.width = width;
        this.height = height;
        m_bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        m_canvas = new SKCanvas(m_bitmap);
        m_canvas.Clear(SKColors.Transparent);
    }

    /// <summary>Draws one cell of w by h pixels; the callback's canvas has its origin at the cell's top-left.</summary>
    public void Add(string name, int w, int h, Action<SKCanvas> draw, float pixelsPerUnit, Vector2? pivot = null, Vector4 border = default)
    {
        if (m_x + w + kPad > width) { m_x = 0; m_y += m_shelfHeight + kPad; m_shelfHeight = 0; }
        if (m_y + h > height)
        {
            Debug.LogError("Art atlas full; sprite " + name + " left out");
            return;
        }
        m_canvas.Save();
        m_canvas.ClipRect(new SKRect(m_x, m_y, m_x + w, m_y + h));
        m_canvas.Translate(m_x, m_y);
        try { draw(m_canvas); }
        catch (Exception e) { Debug.LogError("Art for " + name + " failed: " + e.Message); }
        m_canvas.Restore();
        m_cells.Add((name, new Rect(m_x, m_y, w, h), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border));
        m_x += w + kPad;
        if (h > m_shelfHeight) m_shelfHeight = h;
    }

    /// <summary>Rows of the atlas that hold drawn cells, with the clear gap below them that filtering reads.</summary>
    public int UsedHeight => Math.Clamp(m_y + m_shelfHeight + kPad, 1, height);

    /// <summary>Copies the drawn rows into a texture and makes the sprites.</summary>
    public Texture2D Build(string textureName, Dictionary<string, Sprite> sprites)
    {
        m_canvas.Flush();
        // Premultiplied RGBA rows from the top; the empty rows below the last shelf are left out, so the texture
        // (and its copy on the GPU) is sized to what was drawn. Cell rectangles count from the top and stay valid.
        int rows = UsedHeight;
        var bytes = m_bitmap.GetPixelSpan()[..(width * rows * 4)].ToArray();
        var tex = new Texture2D(width, rows, bytes) { name = textureName, releasePixelsAfterUpload = true };
        foreach (var c in m_cells)
            sprites[c.name] = new Sprite(tex, c.rect, c.pivot, c.ppu, c.border) { name = c.name };
        return tex;
    }

    public void Dispose()
    {
        m_canvas.Dispose();
        m_bitmap.Dispose();
    }
}

/// <summary>The anti-aliased fill and round-capped stroke every drawn sprite is painted with.</summary>
public static class ArtPaints
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w) =>
        new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
}

/// <summary>
/// A set of sprites drawn by code the first time one is asked for. When the drawing fails (no Skia) every sprite is
/// a plain square and the game still runs; a name the drawing did not make is logged once and also a plain square.
/// </summary>
public sealed class ArtAtlas
{
    readonly string m_what;
    readonly Action<Dictionary<string, Sprite>> m_draw;
    readonly object m_lock = new();
    volatile Dictionary<string, Sprite> m_sprites;
    Task m_prebuild;

    /// <param name="what">What the atlas holds, for the log ("dialog art").</param>
    /// <param name="draw">Draws every sprite into the dictionary.</param>
    /// <param name="redrawAfterRuntimeReset">Draw again in a new runtime (tests) instead of keeping the sprites.</param>
    public ArtAtlas(string what, Action<Dictionary<string, Sprite>> draw, bool redrawAfterRuntimeReset = false)
    {
        m_what = what;
        m_draw = draw;
        lock (s_madeLock) s_made.Add(this);
        if (redrawAfterRuntimeReset) ResetRegistry.Register(this, () =>
        {
            lock (m_lock)
            {
                m_prebuild?.Wait();
                m_prebuild = null;
                m_sprites = null;
            }
        });
    }

    /// <summary>
    /// Starts drawing on a worker thread (once), so the main thread does not wait for it later; the first use
    /// waits only for what is left of it.
    /// </summary>
    public void StartBuilding()
    {
        lock (m_lock)
        {
            if (m_sprites != null || m_prebuild != null) return;
            m_prebuild = Task.Run(Build);
        }
    }

    public bool IsBuilt => m_sprites != null;

    static readonly List<ArtAtlas> s_made = new();
    static readonly object s_madeLock = new();

    /// <summary>Draws, on the calling thread, every atlas made so far that is not drawn (waiting for one drawing).</summary>
    public static void EnsureAllBuilt()
    {
        ArtAtlas[] made;
        lock (s_madeLock) made = s_made.ToArray();
        foreach (var a in made) a.EnsureBuilt();
    }

    public int Count => m_sprites != null ? m_sprites.Count : 0;

    public void EnsureBuilt()
    {
        if (m_sprites != null) return;
        Task pending;
        lock (m_lock) pending = m_prebuild;
        if (pending != null) pending.Wait();
        else
        {
            lock (m_lock)
            {
                if (m_sprites == null) Build();
            }
        }
    }

    void Build()
    {
        var sprites = new Dictionary<string, Sprite>();
        try
        {
            m_draw(sprites);
        }
        catch (Exception e)
        {
            Debug.LogError(char.ToUpperInvariant(m_what[0]) + m_what[1..] + " could not be drawn, using plain squares: " + e.Message);
            sprites.Clear();
        }
        m_sprites = sprites;
    }

    /// <summary>The sprite of that name, or false (and no log) when the drawing made none.</summary>
    public bool TryGet(string name, out Sprite sprite)
    {
        EnsureBuilt();
        return m_sprites.TryGetValue(name, out sprite);
    }

    /// <summary>The sprite of that name; a plain square (logged once) when the drawing made none.</summary>
    public Sprite Get(string name)
    {
        if (TryGet(name, out var s)) return s;
        if (Count > 0) Debug.LogError("No " + m_what + " named " + name + ", drawing a plain square");
        s = new Sprite(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), 1f) { name = name };
        m_sprites[name] = s;
        return s;
    }
}

/// <summary>
/// A path drawn by code: built point by point (Skia's path builder), then used as the finished path wherever a path
/// is taken. Building after the path was first used is a mistake and throws.
/// </summary>
public sealed class ArtPath : IDisposable
{
    readonly SKPathBuilder m_builder = new();
    SKPath m_path;

    SKPathBuilder Builder => m_path == null ? m_builder : throw new InvalidOperationException("the path was already used");

    public void MoveTo(float x, float y) => Builder.MoveTo(x, y);
    public void MoveTo(SKPoint p) => Builder.MoveTo(p);
    public void LineTo(float x, float y) => Builder.LineTo(x, y);
    public void LineTo(SKPoint p) => Builder.LineTo(p);
    public void QuadTo(float x0, float y0, float x1, float y1) => Builder.QuadTo(x0, y0, x1, y1);
    public void CubicTo(float x0, float y0, float x1, float y1, float x2, float y2) => Builder.CubicTo(x0, y0, x1, y1, x2, y2);
    public void AddArc(SKRect oval, float startAngle, float sweepAngle) => Builder.AddArc(oval, startAngle, sweepAngle);
    public void AddCircle(float x, float y, float radius) => Builder.AddCircle(x, y, radius);
    public void AddRect(SKRect rect) => Builder.AddRect(rect);
    public void ArcTo(SKRect oval, float startAngle, float sweepAngle, bool forceMoveTo) => Builder.ArcTo(oval, startAngle, sweepAngle, forceMoveTo);
    public void AddRoundRect(SKRoundRect rect) => Builder.AddRoundRect(rect);
    public void Close() => Builder.Close();

    /// <summary>The finished path, owned by this object.</summary>
    public SKPath Path => m_path ??= m_builder.Detach();

    public static implicit operator SKPath(ArtPath p) => p.Path;

    /// <summary>Hands the finished path to the caller, who disposes it.</summary>
    public SKPath Detach()
    {
        var p = Path;
        m_path = null;
        m_builder.Dispose();
        return p;
    }

    public void Dispose()
    {
        m_path?.Dispose();
        m_builder.Dispose();
    }
}
