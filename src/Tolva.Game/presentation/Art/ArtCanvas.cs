using System.Numerics;
using SkiaSharp;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// A texture atlas drawn with Skia: cells are gathered, then packed tightly (tallest first, each where it rises
/// least, in the width up to the one given that takes the fewest pixels) and each drawn by its callback on a bitmap
/// of its own, copied into place; the result becomes one engine texture with a sprite per cell.
/// </summary>
public sealed class ArtCanvas : IDisposable
{
    readonly List<Cell> m_cells = new();
    const int kPad = 2;

    /// <summary>The most the atlas may take; it is packed into less where the cells allow.</summary>
    public readonly int width, height;

    readonly record struct Cell(string name, int w, int h, Action<SKCanvas> draw, float ppu, Vector2 pivot, Vector4 border);

    public ArtCanvas(int width, int height)
    {
        this.width = width;
        this.height = height;
    }

    /// <summary>Adds one cell of w by h pixels; the callback's canvas has its origin at the cell's top-left.</summary>
    public void Add(string name, int w, int h, Action<SKCanvas> draw, float pixelsPerUnit, Vector2? pivot = null, Vector4 border = default)
    {
        if (w < 1 || h < 1 || w > width || h > height)
        {
            Debug.LogError($"Art cell {name} ({w}x{h}) does not fit its {width}x{height} atlas; left out");
            return;
        }
        m_cells.Add(new Cell(name, w, h, draw, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f), border));
    }

    /// <summary>
    /// Places the cells in the width (up to <see cref="width"/>; the widest of equals) that needs the fewest pixels. Each cell
    /// keeps a clear gap of two pixels to its right and below it, that filtering reads; the rows below the last
    /// cell are left out. Returns the size and each cell's top-left, in the order they were added (null: left out).
    /// </summary>
    internal static (int w, int h, (int x, int y)?[] at) Pack(IReadOnlyList<(int w, int h)> cells, int maxWidth, int maxHeight)
    {
        // Tallest first, then widest; ties keep the order they were added in.
        var order = Enumerable.Range(0, cells.Count).OrderByDescending(i => cells[i].h).ThenByDescending(i => cells[i].w).ToArray();
        int widest = cells.Count == 0 ? 1 : cells.Max(c => c.w);
        (int w, int h, (int x, int y)?[] at) best = default;
        long bestArea = long.MaxValue;
        int bestLeft = int.MaxValue;
        for (int w = maxWidth; w >= widest; w--)
        {
            var (h, at, left) = Skyline(cells, order, w, maxHeight);
            long area = (long)w * h;
            // Fewest cells left out first, then the fewest pixels; the widest of equals (tried first) stays.
            if (left < bestLeft || left == bestLeft && area < bestArea) { best = (w, h, at); bestArea = area; bestLeft = left; }
        }
        return best;
    }

    // Bottom-left skyline packing: each cell goes where its top would be lowest (then leftmost).
    static (int h, (int x, int y)?[] at, int left) Skyline(IReadOnlyList<(int w, int h)> cells, int[] order, int width, int maxHeight)
    {
        var at = new (int x, int y)?[cells.Count];
        // The skyline: segments (x, y, width) from left to right, covering [0, width + pad).
        var sky = new List<(int x, int y, int w)> { (0, 0, width + kPad) };
        int used = 0, left = 0;
        foreach (int i in order)
        {
            int cw = cells[i].w + kPad, ch = cells[i].h + kPad;
            int bestY = int.MaxValue, bestX = 0, bestSeg = -1;
            for (int s = 0; s < sky.Count; s++)
            {
                int x = sky[s].x;
                if (x + cw > width + kPad) break;
                // The cell rests on the highest segment under it.
                int y = 0, reach = 0;
                for (int k = s; k < sky.Count && reach < cw; k++)
                {
                    y = Math.Max(y, sky[k].y);
                    reach = sky[k].x + sky[k].w - x;
                }
                if (y + cells[i].h > maxHeight) continue;
                if (y < bestY) { bestY = y; bestX = x; bestSeg = s; }
            }
            if (bestSeg < 0) { left++; continue; }
            at[i] = (bestX, bestY);
            used = Math.Max(used, bestY + ch);
            // Raise the skyline under the cell.
            var next = new List<(int x, int y, int w)>(sky.Count + 2);
            int end = bestX + cw;
            foreach (var seg in sky)
            {
                int segEnd = seg.x + seg.w;
                if (segEnd <= bestX || seg.x >= end) { next.Add(seg); continue; }
                if (seg.x < bestX) next.Add((seg.x, seg.y, bestX - seg.x));
                if (seg.x <= bestX) next.Add((bestX, bestY + ch, cw));
                if (segEnd > end) next.Add((end, seg.y, segEnd - end));
            }
            // Neighbours at the same height become one.
            sky.Clear();
            foreach (var seg in next)
            {
                if (sky.Count > 0 && sky[^1].y == seg.y) sky[^1] = (sky[^1].x, seg.y, sky[^1].w + seg.w);
                else sky.Add(seg);
            }
        }
        return (Math.Clamp(used, 1, maxHeight), at, left);
    }

    /// <summary>Packs and draws the cells into a texture and makes the sprites.</summary>
    public Texture2D Build(string textureName, Dictionary<string, Sprite> sprites)
    {
        var (w, h, at) = Pack(m_cells.Select(c => (c.w, c.h)).ToList(), width, height);
        // Premultiplied RGBA rows from the top, sized to what was drawn (and its copy on the GPU with it). Each cell
        // is drawn on its own and copied in: Skia's anti-aliasing differs a little with where a shape falls on the
        // canvas, and a cell's pixels then do not depend on where the packing put it.
        var pixels = new byte[w * h * 4];
        for (int i = 0; i < m_cells.Count; i++)
        {
            var c = m_cells[i];
            if (at[i] is not var (x, y))
            {
                Debug.LogError("Art atlas full; sprite " + c.name + " left out");
                continue;
            }
            using var bitmap = new SKBitmap(new SKImageInfo(c.w, c.h, SKColorType.Rgba8888, SKAlphaType.Premul));
            using (var canvas = new SKCanvas(bitmap))
            {
                canvas.Clear(SKColors.Transparent);
                try { c.draw(canvas); }
                catch (Exception e) { Debug.LogError("Art for " + c.name + " failed: " + e.Message); }
                canvas.Flush();
            }
            var src = bitmap.GetPixelSpan();
            int row = c.w * 4;
            for (int r = 0; r < c.h; r++)
                src.Slice(r * bitmap.RowBytes, row).CopyTo(pixels.AsSpan(((y + r) * w + x) * 4, row));
        }
        var tex = new Texture2D(w, h, pixels) { name = textureName, releasePixelsAfterUpload = true };
        for (int i = 0; i < m_cells.Count; i++)
        {
            if (at[i] is not var (x, y)) continue;
            var c = m_cells[i];
            sprites[c.name] = new Sprite(tex, new Rect(x, y, c.w, c.h), c.pivot, c.ppu, c.border) { name = c.name };
        }
        return tex;
    }

    public void Dispose() { }
}

/// <summary>The anti-aliased fill and round-capped stroke every drawn sprite is painted with.</summary>
public static class ArtPaints
{
    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float w) =>
        new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = w, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
}

/// <summary>
/// A set of sprites drawn by code, made the first time one is asked for. The baking tool (tools/ArtBake) stores
/// the drawing in content/Art, and the game reads that file instead of drawing, so SkiaSharp never loads; a
/// missing or unreadable file is logged and the art drawn as before. When the drawing fails too (no Skia) every
/// sprite is a plain square and the game still runs; a name the drawing did not make is logged once and also a
/// plain square.
/// </summary>
public sealed class ArtAtlas
{
    readonly string m_what;
    readonly string m_file;
    readonly Action<Dictionary<string, Sprite>> m_draw;
    readonly object m_lock = new();
    volatile Dictionary<string, Sprite> m_sprites;
    Task m_prebuild;

    /// <param name="what">What the atlas holds, for the log ("dialog art").</param>
    /// <param name="file">Its baked file's name in content/Art, without the extension.</param>
    /// <param name="draw">Draws every sprite into the dictionary.</param>
    /// <param name="redrawAfterRuntimeReset">Make it again in a new runtime (tests) instead of keeping the sprites.</param>
    public ArtAtlas(string what, string file, Action<Dictionary<string, Sprite>> draw, bool redrawAfterRuntimeReset = false)
    {
        m_what = what;
        m_file = file;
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

    /// <summary>What the atlas holds, for the log.</summary>
    public string What => m_what;

    /// <summary>Its baked file's name in content/Art.</summary>
    public string File => m_file;

    /// <summary>Where the sprites in use came from.</summary>
    public ArtSource Source { get; private set; }

    /// <summary>Milliseconds the last making of the sprites took (reading the file or drawing).</summary>
    public double BuildMs { get; private set; }

    /// <summary>
    /// Starts making the sprites on a worker thread (once), so the main thread does not wait for them later; the
    /// first use waits only for what is left of it.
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

    /// <summary>Makes, on the calling thread, every atlas made so far that is not made (waiting for one in the making).</summary>
    public static void EnsureAllBuilt()
    {
        ArtAtlas[] made;
        lock (s_madeLock) made = s_made.ToArray();
        foreach (var a in made) a.EnsureBuilt();
    }

    /// <summary>
    /// Every atlas the game's code holds in a static field (its owner's class constructor run), by file name:
    /// what the baking tool bakes and its test compares.
    /// </summary>
    public static List<ArtAtlas> Everything()
    {
        var found = new List<ArtAtlas>();
        const System.Reflection.BindingFlags kStatics = System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public
            | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var t in typeof(ArtAtlas).Assembly.GetTypes())
        {
            if (t.IsGenericTypeDefinition) continue;
            foreach (var f in t.GetFields(kStatics))
            {
                if (f.FieldType != typeof(ArtAtlas)) continue;
                System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                if (f.GetValue(null) is ArtAtlas a && !found.Contains(a)) found.Add(a);
            }
        }
        found.Sort((a, b) => string.CompareOrdinal(a.m_file, b.m_file));
        return found;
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
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var sprites = new Dictionary<string, Sprite>();
        if (TryRead(sprites)) Source = ArtSource.Baked;
        else
        {
            try
            {
                m_draw(sprites);
                Source = ArtSource.Drawn;
            }
            catch (Exception e)
            {
                Debug.LogError(char.ToUpperInvariant(m_what[0]) + m_what[1..] + " could not be drawn, using plain squares: " + e.Message);
                sprites.Clear();
                Source = ArtSource.Squares;
            }
        }
        BuildMs = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        m_sprites = sprites;
    }

    bool TryRead(Dictionary<string, Sprite> sprites)
    {
        var path = ArtFile.PathOf(m_file);
        List<ArtPage> pages;
        try
        {
            pages = ArtFile.Read(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Debug.LogWarning($"No baked {m_what} at {path}; drawing it (run tools/ArtBake)");
            return false;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Baked {m_what} at {path} is unreadable ({e.Message}); drawing it (run tools/ArtBake)");
            return false;
        }
        // A texture that dropped its pixels (uploaded, or parked while unused) reads them again from the file.
        ArtFile.ToSprites(pages, sprites, (tex, page) => tex.reloadPixels = () => ArtFile.ReadPage(path, page).pixels);
        return true;
    }

    /// <summary>Draws the atlas again from code into pages (for the baking tool and its test); the sprites in use stay.</summary>
    public List<ArtPage> Draw()
    {
        var sprites = new Dictionary<string, Sprite>();
        m_draw(sprites);
        return ArtFile.FromSprites(sprites);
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

/// <summary>Where an atlas's sprites came from: its baked file, drawn at run time, or plain squares.</summary>
public enum ArtSource { None, Baked, Drawn, Squares }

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
