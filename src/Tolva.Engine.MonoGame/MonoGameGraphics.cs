using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XTexture = Microsoft.Xna.Framework.Graphics.Texture2D;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Tolva.Engine.MonoGame;

/// <summary>
/// The engine's drawing calls on one SpriteBatch (deferred, premultiplied alpha, linear clamp). Engine textures are
/// uploaded on first use and again when their version changes; clips are scissor rectangles, which end the batch.
/// </summary>
public sealed class MonoGameGraphics : IGraphicsBackend, IDisposable
{
    /// <summary>What an engine texture keeps in its native handle.</summary>
    sealed class GpuTexture
    {
        public XTexture texture;
        public int version = int.MinValue;
        public int failedVersion = int.MinValue;
        public int restoreFailedVersion = int.MinValue;
        /// <summary>When a frame last drew it or showed it (milliseconds of Environment.TickCount64).</summary>
        public long lastDrawnMs;
        /// <summary>The box of every source region drawn from this version (texture pixels, end exclusive).</summary>
        public int ux0 = int.MaxValue, uy0 = int.MaxValue, ux1 = int.MinValue, uy1 = int.MinValue;
        /// <summary>The GPU holds only the part of the texture from (ox, oy), of the GPU texture's size.</summary>
        public bool cropped;
        public int ox, oy;
        /// <summary>The version an eviction or crop failed for (not tried again each look).</summary>
        public int keepVersion = int.MinValue;
        /// <summary>
        /// Set while the GPU copy is put away at rest: what it held, packed (null when the texture keeps its whole
        /// pixels or makes them again), and its size. The crop and its offset stay as they were, so the copy made
        /// again is the same.
        /// </summary>
        public byte[][] rested;
        public int restedWidth, restedHeight;
        public bool IsRested => restedWidth > 0;

        public void Use(int x0, int y0, int x1, int y1)
        {
            ux0 = Math.Min(ux0, x0); uy0 = Math.Min(uy0, y0);
            ux1 = Math.Max(ux1, x1); uy1 = Math.Max(uy1, y1);
        }

        public void ForgetUse()
        {
            ux0 = uy0 = int.MaxValue;
            ux1 = uy1 = int.MinValue;
        }

        /// <summary>
        /// Whether the part held draws the region as the whole texture would: filtering reads up to a texel beyond the
        /// region, so inside the texture it must keep a margin of texels (at the texture's own edges both clamp alike).
        /// </summary>
        public bool Covers(int x0, int y0, int x1, int y1, int fullWidth, int fullHeight)
        {
            int cx1 = ox + texture.Width, cy1 = oy + texture.Height;
            return (ox == 0 ? x0 >= 0 : x0 - kCropMargin >= ox) && (oy == 0 ? y0 >= 0 : y0 - kCropMargin >= oy)
                && (cx1 == fullWidth ? x1 <= cx1 : x1 + kCropMargin <= cx1) && (cy1 == fullHeight ? y1 <= cy1 : y1 + kCropMargin <= cy1);
        }
    }

    /// <summary>Texels kept around the drawn box of a cropped texture, more than filtering reaches.</summary>
    const int kCropMargin = 2;

    // Fonts are rasterised at whole pixel sizes and scaled, so tweened sizes do not fill the glyph atlas.
    const int kMaxFontPixels = 256;

    readonly GraphicsDevice m_device;
    readonly SpriteBatch m_batch;
    readonly FontSystem m_fonts;
    readonly Dictionary<int, DynamicSpriteFont> m_fontBySize = new();
    readonly List<Rect> m_clips = new();
    readonly RasterizerState m_scissorState = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    bool m_batchOpen;
    XRectangle? m_region;

    public int Width { get; set; }
    public int Height { get; set; }

    /// <summary>Quads and text runs in the last frame.</summary>
    public int DrawCalls { get; private set; }

    public bool HasFonts => m_fonts != null;

    public MonoGameGraphics(GraphicsDevice device, FontSystem fonts)
    {
        m_device = device;
        m_batch = new SpriteBatch(device);
        m_fonts = fonts;
    }

    public void BeginFrame(Color clear)
    {
        DrawCalls = 0;
        m_frameMs = Environment.TickCount64;
        m_frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        m_region = null;
        m_clips.Clear();
        // The driver keeps the last frame's scissor box: a frame that clips nothing would otherwise still be cut
        // to the last mask drawn (a list's rectangle) once the window draws straight to the back buffer.
        m_device.RasterizerState = RasterizerState.CullNone;
        m_device.ScissorRectangle = new XRectangle(0, 0, Width, Height);
        m_device.Clear(Premultiplied(clear));
        OpenBatch();
    }

    public void EndFrame() => CloseBatch();

    /// <summary>
    /// Starts drawing a part of the frame: the rectangle (back-buffer pixels) is cleared and every call until
    /// <see cref="EndFrame"/> is clipped to it, so it comes out as a whole frame's drawing would leave it.
    /// </summary>
    public void BeginRegion(Color clear, XRectangle region, bool firstOfFrame)
    {
        if (firstOfFrame)
        {
            DrawCalls = 0;
            m_frameMs = Environment.TickCount64;
            m_frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        m_region = region;
        m_clips.Clear();
        ClearRect(region, Premultiplied(clear));
        OpenBatch();
    }

    /// <summary>
    /// Sets a rectangle of the current target to one colour: a quad drawn without blending, clipped to the
    /// rectangle (the device's clear would cover the whole target).
    /// </summary>
    public void ClearRect(XRectangle rect, XColor color)
    {
        CloseBatch();
        m_white ??= MakeWhite(m_device);
        m_device.ScissorRectangle = rect;
        m_batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, m_scissorState);
        m_batch.Draw(m_white, rect, color);
        m_batch.End();
    }

    XTexture m_white;

    static XTexture MakeWhite(GraphicsDevice device)
    {
        var t = new XTexture(device, 1, 1, false, SurfaceFormat.Color);
        t.SetData(new[] { XColor.White });
        return t;
    }

    public void DrawQuad(Texture2D texture, Rect source, in System.Numerics.Matrix3x2 unitToScreen, Color tint)
    {
        if (tint.a <= 0f) return;
        texture ??= Texture2D.whiteTexture;
        var gpu = Upload(texture);
        if (gpu == null) return;
        // SpriteBatch takes whole-pixel regions: a fractional one (a partly filled bar) is widened to whole
        // pixels and the scale worked out from that size, so the quad still covers exactly the requested area.
        if (!(source.width > 0f) || !(source.height > 0f)) return;
        int x0 = (int)MathF.Floor(source.x + 1e-3f), y0 = (int)MathF.Floor(source.y + 1e-3f);
        int x1 = Math.Max(x0 + 1, (int)MathF.Ceiling(source.xMax - 1e-3f));
        int y1 = Math.Max(y0 + 1, (int)MathF.Ceiling(source.yMax - 1e-3f));
        if (gpu.cropped && !gpu.Covers(x0, y0, x1, y1, texture.width, texture.height))
        {
            // A part of the texture not drawn before: the whole is uploaded again.
            gpu = Upload(texture, whole: true);
            if (gpu == null || gpu.cropped) return;
        }
        gpu.Use(x0, y0, x1, y1);
        var p = QuadPlacement.From(unitToScreen, x1 - x0, y1 - y0);
        if (!p.IsVisible) return;
        m_batch.Draw(gpu.texture, new XVector2(p.position.X, p.position.Y), new XRectangle(x0 - gpu.ox, y0 - gpu.oy, x1 - x0, y1 - y0),
            Premultiplied(tint), p.rotation, XVector2.Zero, new XVector2(p.scale.X, p.scale.Y),
            p.flipY ? SpriteEffects.FlipVertically : SpriteEffects.None, 0f);
        DrawCalls++;
    }

    public void DrawText(string text, float pixelSize, NVector2 topLeft, float rotationRadians, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        var font = FontFor(pixelSize, out float scale);
        if (font == null) return;
        if (m_restedPages.Count > 0) WakeGlyphPages();
        font.DrawText(m_batch, text, new XVector2(topLeft.X, topLeft.Y), Premultiplied(color), rotationRadians,
            XVector2.Zero, new XVector2(scale, scale));
        DrawCalls++;
    }

    public NVector2 MeasureText(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text)) return new NVector2(0, pixelSize * 1.2f);
        var font = FontFor(pixelSize, out float scale);
        if (font == null) return HeadlessGraphics.Estimate(text, pixelSize);
        if (m_restedPages.Count == 0) return Measure(font, text, scale);
        // Measuring makes no glyph images; should it ever add one to a page put away, the page is made again and
        // the text library starts its pages afresh, the glyph that missed them with them.
        int pages = m_fonts.Atlases.Count, nodes = GlyphNodes();
        var measured = Measure(font, text, scale);
        if (m_fonts.Atlases.Count != pages || GlyphNodes() != nodes)
        {
            Debug.LogWarning("A glyph was added to a glyph page put away at rest: the glyph pages start afresh");
            WakeGlyphPages();
            m_fonts.Reset();
            m_fontBySize.Clear();
        }
        return measured;
    }

    int GlyphNodes()
    {
        int n = 0;
        foreach (var atlas in m_fonts.Atlases) n += atlas.NodesNumber;
        return n;
    }

    static NVector2 Measure(DynamicSpriteFont font, string text, float scale)
    {
        var size = font.MeasureString(text);
        return new NVector2(size.X * scale, font.LineHeight * scale);
    }

    public void PushClip(Rect screenRect)
    {
        var r = screenRect;
        if (m_clips.Count > 0) r = Intersect(m_clips[m_clips.Count - 1], r);
        m_clips.Add(r);
        ApplyClip();
    }

    public void PopClip()
    {
        if (m_clips.Count == 0) return;
        m_clips.RemoveAt(m_clips.Count - 1);
        ApplyClip();
    }

    void ApplyClip()
    {
        CloseBatch();
        OpenBatch();
    }

    void OpenBatch()
    {
        bool scissor = m_clips.Count > 0 || m_region.HasValue;
        if (scissor)
        {
            int x0 = 0, y0 = 0, x1 = Width, y1 = Height;
            if (m_clips.Count > 0)
            {
                var r = m_clips[m_clips.Count - 1];
                x0 = Math.Clamp((int)MathF.Floor(r.x), 0, Width); y0 = Math.Clamp((int)MathF.Floor(r.y), 0, Height);
                x1 = Math.Clamp((int)MathF.Ceiling(r.xMax), x0, Width); y1 = Math.Clamp((int)MathF.Ceiling(r.yMax), y0, Height);
            }
            if (m_region is XRectangle g)
            {
                x0 = Math.Max(x0, g.Left); y0 = Math.Max(y0, g.Top);
                x1 = Math.Max(x0, Math.Min(x1, g.Right)); y1 = Math.Max(y0, Math.Min(y1, g.Bottom));
            }
            m_device.ScissorRectangle = new XRectangle(x0, y0, x1 - x0, y1 - y0);
        }
        m_batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            scissor ? m_scissorState : RasterizerState.CullNone);
        m_batchOpen = true;
    }

    void CloseBatch()
    {
        if (!m_batchOpen) return;
        m_batch.End();
        m_batchOpen = false;
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>The texture's GPU copy, uploaded when missing or out of date; a cropped one is uploaded whole when asked.</summary>
    GpuTexture Upload(Texture2D t, bool whole = false)
    {
        var gpu = t.nativeHandle as GpuTexture;
        if (gpu != null)
        {
            gpu.lastDrawnMs = m_frameMs;
            if (gpu.IsRested) Wake(t, gpu);
        }
        if (gpu != null && gpu.version == t.version && gpu.texture != null && !gpu.texture.IsDisposed
            && (gpu.cropped ? !whole : gpu.texture.Width == t.width && gpu.texture.Height == t.height)) return gpu;
        if (gpu != null && gpu.failedVersion == t.version) return null;
        if (t.width <= 0 || t.height <= 0) return null;
        if (gpu == null)
        {
            m_uploaded.Add(new WeakReference<Texture2D>(t));
            gpu = new GpuTexture { lastDrawnMs = m_frameMs };
            t.nativeHandle = gpu;
        }
        // Released pixels: made again where the texture can (its GPU copy was dropped, or it changed; tried once per
        // version), else what was uploaded last stays the image.
        if (t.pixels == null && (gpu.restoreFailedVersion == t.version || !t.RestorePixels()))
        {
            gpu.restoreFailedVersion = t.version;
            return gpu.texture != null && !gpu.texture.IsDisposed ? gpu : null;
        }
        bool again = gpu.version == t.version && (gpu.texture == null || gpu.cropped);
        long start = again ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
        try
        {
            if (gpu.texture == null || gpu.texture.IsDisposed || gpu.texture.Width != t.width || gpu.texture.Height != t.height)
            {
                gpu.texture?.Dispose();
                gpu.texture = null;
                gpu.texture = new XTexture(m_device, t.width, t.height, false, SurfaceFormat.Color);
            }
            gpu.cropped = false;
            gpu.ox = gpu.oy = 0;
            gpu.texture.SetData(t.pixels);
            if (gpu.version != t.version) gpu.ForgetUse();
            gpu.version = t.version;
            if (t.DropsPixelsAfterUpload) t.ReleasePixels();
            if (again) Debug.Log($"[textures] '{t.name}' ({t.width}x{t.height}) uploaded again whole in "
                + $"{System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms");
            return gpu;
        }
        catch (Exception e)
        {
            // Logged once per version: a texture the GPU refuses (too large, say) is skipped, not retried each frame.
            gpu.failedVersion = t.version;
            gpu.version = int.MinValue;
            Debug.LogError($"Texture '{t.name}' ({t.width}x{t.height}) cannot be uploaded and is not drawn: {e.Message}");
            return null;
        }
    }

    readonly List<WeakReference<Texture2D>> m_uploaded = new();
    long m_frameMs;

    /// <summary>A texture neither drawn nor on screen for this long gives up its GPU copy, where its pixels can be had again.</summary>
    public const long kEvictAfterMs = 5000;

    /// <summary>Smaller textures are not worth the upload when they are drawn again.</summary>
    public const int kMinEvictBytes = 256 * 1024;

    /// <summary>Stillness before the first look for textures to evict, and between two looks (frames at rest come slower).</summary>
    public const long kStillMs = 500, kLookEveryMs = 1000;

    long m_stillSinceMs = -1, m_lastLookMs;

    /// <summary>Bytes of GPU copies dropped so far, and how many were dropped.</summary>
    public long EvictedBytes { get; private set; }
    public int Evictions { get; private set; }

    /// <summary>
    /// Called once a frame with whether it drew and the recording of the picture on screen. Once the screen has stood
    /// still a while, drops the GPU copies of textures that nothing has drawn or shown for <see cref="kEvictAfterMs"/>
    /// (art of a screen left, a dialog closed) and whose pixels can be had again: made again by
    /// <see cref="Texture2D.reloadPixels"/>, or read back first and handed to the texture, which the trim then packs
    /// (so it is asked for). Drawn again, such a texture is uploaded again on that frame. At rest
    /// (<see cref="kRestStillMs"/>), atlases drawn only in a small part keep just that part, put away with the rest.
    /// </summary>
    public void EvictUnshown(bool drew, bool input, FrameRecording shown, IdleTrim trim)
    {
        long now = Environment.TickCount64;
        if (drew || input || m_stillSinceMs < 0)
        {
            m_stillSinceMs = now;
            // A pointer that moves over the still screen comes before the press that draws: what was put away at rest
            // is made again now, so that frame draws at its usual pace.
            if (input && !drew && (m_restedCount > 0 || m_restedPages.Count > 0)) WakeSomeRested();
            return;
        }
        if (now - m_stillSinceMs < kStillMs || now - m_lastLookMs < kLookEveryMs) return;
        m_lastLookMs = now;
        int changes = Evictions + Crops + Rests;
        bool rest = now - m_stillSinceMs >= kRestStillMs;
        int pages = m_restedPages.Count;
        long readBack = EvictUnshown(shown, now, rest);
        if (rest)
        {
            PutGlyphPagesAway(ref readBack);
            if (m_restedPages.Count != pages) Unbind();
            m_wakeScratch = null;
        }
        if (readBack > 0) trim?.Request();
        if (s_logTextures && (Evictions + Crops + Rests != changes || m_restedPages.Count != pages)) Debug.Log("[textures] " + DescribeTextures(each: true));
    }

    /// <summary>
    /// Stillness after which every GPU copy worth it is put away, shown or not: the back buffer keeps the picture and
    /// nothing is drawn until something changes. The frame that draws one again makes it again first.
    /// </summary>
    public const long kRestStillMs = 8000;

    /// <summary>GPU copies smaller than this stay at rest: making them again costs more than they hold.</summary>
    public const int kMinRestBytes = 64 * 1024;

    /// <summary>
    /// Puts the GPU copy of a texture away at rest: texture pixels kept whole on the CPU are uploaded again from there,
    /// and a texture that makes its pixels again (<see cref="Texture2D.reloadPixels"/>) makes them when drawn again;
    /// else what the GPU holds (the whole, or the corner a crop kept) is read back and packed, and unpacked into a copy
    /// of the same size and place when drawn again, so the texels are the very ones drawn before. False when kept.
    /// </summary>
    bool PutAway(Texture2D t, GpuTexture gpu, ref long readBack)
    {
        if (gpu.IsRested) return false;
        int w = gpu.texture.Width, h = gpu.texture.Height;
        long bytes = (long)w * h * 4;
        if (bytes < kMinRestBytes) return false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        byte[][] packed = null;
        bool held = !gpu.cropped && !t.IsParked && t.pixels != null;
        // Made again from its source (a baked file) when drawn again: nothing to read back or keep.
        bool remade = !held && t.reloadPixels != null;
        if (!held && !remade)
        {
            var raw = Scratch((int)bytes);
            try { gpu.texture.GetData(raw, 0, (int)bytes); }
            catch (Exception e)
            {
                Debug.LogWarning($"Texture '{t.name}' cannot be read back and keeps its GPU copy at rest: {e.Message}");
                gpu.keepVersion = t.version;
                return false;
            }
            packed = Pack(raw, (int)bytes, w * 4);
            readBack += bytes;
        }
        Rest(gpu, packed, w, h);
        if (s_logTextures)
            Debug.Log($"[textures] '{t.name}' ({w}x{h}{(gpu.cropped ? $" of {t.width}x{t.height}" : "")}) puts its GPU copy away at rest, "
                + (held ? "its pixels kept" : remade ? "made again from its source" : $"packed to {PackedBytes(packed) / 1024} KB")
                + $" ({System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms)");
        return true;
    }

    /// <summary>Drops the GPU copy, keeping what it held (packed, or null where the texture has or makes its pixels) and its size.</summary>
    void Rest(GpuTexture gpu, byte[][] packed, int w, int h)
    {
        gpu.texture.Dispose();
        gpu.texture = null;
        gpu.rested = packed;
        gpu.restedWidth = w;
        gpu.restedHeight = h;
        RestedBytes += (long)w * h * 4;
        Rests++;
        m_restedCount++;
    }

    /// <summary>The rows of the corner at (x0, y0), of the given size, out of whole pixels of the given width.</summary>
    byte[] Corner(byte[] whole, int width, int x0, int y0, int w, int h)
    {
        var part = Scratch(w * h * 4);
        for (int y = 0; y < h; y++)
            Buffer.BlockCopy(whole, ((y0 + y) * width + x0) * 4, part, y * w * 4, w * 4);
        return part;
    }

    /// <summary>Rows are packed in bands of about this many bytes, each on its own.</summary>
    const int kBandBytes = 128 * 1024;

    /// <summary>Lets the packed copy of a texture put away at rest go; it is uploaded whole when drawn again. Returns its bytes.</summary>
    long ForgetRested(Texture2D t, GpuTexture gpu, long nowMs)
    {
        long bytes = gpu.rested == null ? 0 : PackedBytes(gpu.rested);
        gpu.rested = null;
        gpu.restedWidth = gpu.restedHeight = 0;
        gpu.cropped = false;
        gpu.ox = gpu.oy = 0;
        m_restedCount--;
        Evictions++;
        Debug.Log($"[textures] '{t.name}' ({t.width}x{t.height}), put away at rest, {(bytes > 0 ? "lets its packed copy go" : "is let go")}, not drawn for "
            + $"{(nowMs - gpu.lastDrawnMs) / 1000.0:F0} s");
        return bytes;
    }

    /// <summary>
    /// Packs the rows (of <paramref name="rowBytes"/> each) band by band, on the calling thread: spread over the pool the
    /// bands took as long (the read-back and the upload dominate) and woke a dozen workers for every rest.
    /// </summary>
    static byte[][] Pack(byte[] raw, int length, int rowBytes)
    {
        int rows = length / rowBytes, bandRows = Math.Max(1, kBandBytes / rowBytes);
        var bands = new byte[(rows + bandRows - 1) / bandRows][];
        for (int b = 0; b < bands.Length; b++)
        {
            int from = b * bandRows * rowBytes, count = Math.Min(bandRows * rowBytes, length - from);
            var packed = new MemoryStream(count / 4);
            using (var z = new System.IO.Compression.ZLibStream(packed, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
                z.Write(raw, from, count);
            bands[b] = packed.ToArray();
        }
        return bands;
    }

    /// <summary>Unpacks what <see cref="Pack"/> made into rows of <paramref name="rowBytes"/>.</summary>
    static void Unpack(byte[][] bands, byte[] raw, int length, int rowBytes)
    {
        int bandBytes = Math.Max(1, kBandBytes / rowBytes) * rowBytes;
        for (int b = 0; b < bands.Length; b++)
        {
            int from = b * bandBytes, count = Math.Min(bandBytes, length - from);
            using var z = new System.IO.Compression.ZLibStream(new MemoryStream(bands[b]), System.IO.Compression.CompressionMode.Decompress);
            z.ReadExactly(raw, from, count);
        }
    }

    static long PackedBytes(byte[][] bands)
    {
        long n = 0;
        foreach (var b in bands) n += b.Length;
        return n;
    }

    int m_restedCount;

    /// <summary>Time an update without drawing spends making copies put away at rest again, so input waits little.</summary>
    const double kWakeBudgetMs = 4;

    /// <summary>Makes copies put away at rest again, the largest first, until the time set for it is spent.</summary>
    void WakeSomeRested()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < kWakeBudgetMs)
        {
            Texture2D largest = null;
            GpuTexture largestGpu = null;
            foreach (var w in m_uploaded)
                if (w.TryGetTarget(out var t) && t.nativeHandle is GpuTexture { IsRested: true } g
                    && (largestGpu == null || g.restedWidth * g.restedHeight > largestGpu.restedWidth * largestGpu.restedHeight))
                {
                    largest = t;
                    largestGpu = g;
                }
            if (largest != null) Wake(largest, largestGpu);
            else if (m_restedPages.Count > 0) WakeGlyphPages();
            else break;
        }
        if (s_logTextures)
            Debug.Log($"[textures] {m_wokenThisFrame} GPU copies put away at rest made again on input, before a frame drew "
                + $"({m_wokenBytesThisFrame / 1048576.0:F1} MB in {System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms)");
        m_wokenThisFrame = 0;
        m_wokenBytesThisFrame = 0;
        m_wakeTicks = 0;
    }

    /// <summary>
    /// Makes a GPU copy put away at rest again, of the same size and place; a texture changed meanwhile, or a copy
    /// that cannot be made, goes on to the ordinary upload from the texture's pixels.
    /// </summary>
    void Wake(Texture2D t, GpuTexture gpu)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int w = gpu.restedWidth, h = gpu.restedHeight;
        var packed = gpu.rested;
        gpu.rested = null;
        gpu.restedWidth = gpu.restedHeight = 0;
        m_restedCount--;
        XTexture texture = null;
        bool madeAgain = false;
        try
        {
            if (gpu.version != t.version) throw new InvalidOperationException("changed meanwhile");
            byte[] rgba;
            if (packed != null)
            {
                rgba = Scratch(w * h * 4);
                Unpack(packed, rgba, w * h * 4, w * 4);
            }
            else
            {
                // Kept whole, or made again from the texture's source (and let go again once uploaded).
                madeAgain = t.IsParked || t.pixels == null;
                if (madeAgain && !t.RestorePixels()) throw new InvalidOperationException("its pixels cannot be made again");
                var whole = t.pixels;
                if (whole == null || whole.Length != (long)t.width * t.height * 4) throw new InvalidOperationException("its pixels are gone");
                if (gpu.cropped) rgba = Corner(whole, t.width, gpu.ox, gpu.oy, w, h);
                else if (w == t.width && h == t.height) rgba = whole;
                else throw new InvalidOperationException("its size changed");
            }
            texture = new XTexture(m_device, w, h, false, SurfaceFormat.Color);
            texture.SetData(rgba, 0, w * h * 4);
            gpu.texture = texture;
            if (madeAgain && t.DropsPixelsAfterUpload) t.ReleasePixels();
            m_wokenThisFrame++;
            m_wokenBytesThisFrame += (long)w * h * 4;
        }
        catch (Exception e)
        {
            texture?.Dispose();
            if (gpu.version == t.version)
                Debug.LogWarning($"Texture '{t.name}' put away at rest cannot be made again as it was ({e.Message}); uploaded from its pixels");
            gpu.cropped = false;
            gpu.ox = gpu.oy = 0;
        }
        m_wakeTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>
    /// What GPU copies are read back into when put away and unpacked into when made again: one buffer, grown to the
    /// largest copy put away, let go once a rest has put them away. A new buffer for each would soon start a full
    /// collection in the middle of a frame.
    /// </summary>
    byte[] m_wakeScratch;

    byte[] Scratch(int bytes)
    {
        if (m_wakeScratch == null || m_wakeScratch.Length < bytes)
        {
            int largest = bytes;
            foreach (var w in m_uploaded)
                if (w.TryGetTarget(out var t) && t.nativeHandle is GpuTexture { IsRested: true } g)
                    largest = Math.Max(largest, g.restedWidth * g.restedHeight * 4);
            m_wakeScratch = GC.AllocateUninitializedArray<byte>(largest);
        }
        return m_wakeScratch;
    }

    /// <summary>The text library's glyph pages put away at rest, with what they held, packed.</summary>
    readonly List<(XTexture page, byte[][] packed)> m_restedPages = new();
    static readonly System.Reflection.FieldInfo s_glName = typeof(Microsoft.Xna.Framework.Graphics.Texture).GetField("glTexture",
        System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
    bool m_pagesStayFailed;

    /// <summary>
    /// Puts the glyph pages away at rest. The text library keeps each page's texture (its glyphs point at it), so the
    /// texture stays and only its image goes: read back and packed, then the GL texture is given a one-texel image,
    /// which frees the driver's copy. Drawn text makes them whole again first. Without GL's own calls they stay.
    /// </summary>
    void PutGlyphPagesAway(ref long readBack)
    {
        if (m_fonts == null || m_restedPages.Count > 0 || m_pagesStayFailed) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytes = 0;
        try
        {
            if (s_glName == null) throw new MissingMemberException("Texture.glTexture");
            foreach (var atlas in m_fonts.Atlases)
            {
                var page = atlas.Texture;
                if (page == null || page.IsDisposed) continue;
                int n = page.Width * page.Height * 4;
                var raw = Scratch(n);
                page.GetData(raw, 0, n);
                var packed = Pack(raw, n, page.Width * 4);
                SetImage(page, 1, 1, s_oneTexel);
                m_restedPages.Add((page, packed));
                bytes += n;
            }
        }
        catch (Exception e)
        {
            m_pagesStayFailed = true;
            Debug.LogWarning("Glyph pages stay on the GPU at rest: " + e.Message);
            WakeGlyphPages();
            return;
        }
        readBack += bytes;
        if (s_logTextures && m_restedPages.Count > 0)
            Debug.Log($"[textures] {m_restedPages.Count} glyph pages put away at rest, packed to "
                + $"{m_restedPages.Sum(p => PackedBytes(p.packed)) / 1024} KB ({System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms)");
    }

    static readonly byte[] s_oneTexel = new byte[4];

    void WakeGlyphPages()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var (page, packed) in m_restedPages)
        {
            int n = page.Width * page.Height * 4;
            try
            {
                var rgba = Scratch(n);
                Unpack(packed, rgba, n, page.Width * 4);
                SetImage(page, page.Width, page.Height, rgba);
                m_wokenThisFrame++;
                m_wokenBytesThisFrame += n;
            }
            catch (Exception e)
            {
                // Its glyphs would draw from an empty image: the text library draws them all again.
                Debug.LogError("A glyph page put away at rest cannot be made again; the glyph pages start afresh: " + e.Message);
                m_restedPages.Clear();
                m_pagesStayFailed = true;
                m_fonts.Reset();
                m_fontBySize.Clear();
                break;
            }
        }
        m_restedPages.Clear();
        m_wakeTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Gives the texture a new image of that size in its own format, leaving GL's bound texture as it was.</summary>
    static void SetImage(XTexture texture, int width, int height, byte[] rgba)
    {
        uint name = (uint)(int)s_glName.GetValue(texture);
        glGetError(); // an error left by an earlier call is not this one's
        glGetIntegerv(kGlTextureBinding2D, out int bound);
        glBindTexture(kGlTexture2D, name);
        glTexImage2D(kGlTexture2D, 0, (int)kGlRgba, width, height, 0, kGlRgba, kGlUnsignedByte, rgba);
        glBindTexture(kGlTexture2D, (uint)bound);
        uint error = glGetError();
        if (error != 0) throw new InvalidOperationException($"GL error 0x{error:X} setting a {width}x{height} image");
    }

    const uint kGlTexture2D = 0x0DE1, kGlTextureBinding2D = 0x8069, kGlRgba = 0x1908, kGlUnsignedByte = 0x1401;

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    static extern void glBindTexture(uint target, uint texture);

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    static extern void glGetIntegerv(uint name, out int value);

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    static extern void glTexImage2D(uint target, int level, int internalFormat, int width, int height, int border, uint format, uint type, byte[] pixels);

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    static extern uint glGetError();

    static readonly bool s_logTextures = Environment.GetEnvironmentVariable("TOLVA_LOG_TEXTURES") == "1";

    /// <summary>Bytes of GPU copies put away at rest so far, and how many.</summary>
    public long RestedBytes { get; private set; }
    public int Rests { get; private set; }

    int m_wokenThisFrame;
    long m_wokenBytesThisFrame, m_wakeTicks, m_frameStart;
    /// <summary>Draw-to-present times of the last frames that made nothing again (milliseconds), to set a wake against.</summary>
    readonly double[] m_frameTimes = new double[32];
    int m_frameTimeCount;

    /// <summary>
    /// Called once the frame is presented. A frame that made GPU copies put away at rest again logs how long it took,
    /// from its first drawing call to the end of the present, against the frames before it.
    /// </summary>
    public void Presented()
    {
        if (m_frameStart == 0) return;
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(m_frameStart).TotalMilliseconds;
        m_frameStart = 0;
        if (m_wokenThisFrame == 0)
        {
            m_frameTimes[m_frameTimeCount++ % m_frameTimes.Length] = ms;
            return;
        }
        int n = Math.Min(m_frameTimeCount, m_frameTimes.Length);
        var recent = m_frameTimes.AsSpan(0, n).ToArray();
        Array.Sort(recent);
        Debug.Log($"[textures] {m_wokenThisFrame} GPU copies put away at rest made again ({m_wokenBytesThisFrame / 1048576.0:F1} MB) in "
            + $"{m_wakeTicks * 1000.0 / System.Diagnostics.Stopwatch.Frequency:F1} ms; the frame drew and presented in {ms:F1} ms "
            + (n > 0 ? $"(the median of the {n} frames before {recent[n / 2]:F1} ms)" : "(no frame before to set it against)"));
        m_wokenThisFrame = 0;
        m_wokenBytesThisFrame = 0;
        m_wakeTicks = 0;
    }

    /// <summary>An atlas is cropped when the part drawn, with its margin, is at most this share of it.</summary>
    public const float kCropShare = 0.6f;

    /// <summary>
    /// One look for textures to evict at the given time, and at rest to crop and put away; returns the bytes read back
    /// (for the trim to pack and collect).
    /// </summary>
    public long EvictUnshown(FrameRecording shown, long nowMs, bool rest)
    {
        if (shown != null)
            for (int i = 0; i < shown.Count; i++)
                if (shown.TextureAt(i)?.nativeHandle is GpuTexture g) g.lastDrawnMs = nowMs;
        long readBack = 0;
        bool disposed = false;
        for (int i = 0; i < m_uploaded.Count; i++)
        {
            if (!m_uploaded[i].TryGetTarget(out var t) || t.nativeHandle is not GpuTexture gpu) continue;
            if (gpu.IsRested)
            {
                // Put away while shown, then left unshown: where the texture has its whole pixels again (made again,
                // or handed back when it was cropped), the packed copy goes, as an evicted texture keeps none.
                if (nowMs - gpu.lastDrawnMs >= kEvictAfterMs && (gpu.rested != null || t.reloadPixels != null) && t.DropsPixelsAfterUpload
                    && (gpu.cropped || t.reloadPixels != null || t.IsParked))
                {
                    readBack += ForgetRested(t, gpu, nowMs);
                }
                continue;
            }
            if (gpu.texture == null || gpu.texture.IsDisposed || gpu.version != t.version) continue;
            long bytes = (long)t.width * t.height * 4;
            if (!t.DropsPixelsAfterUpload || gpu.keepVersion == t.version || bytes < kMinEvictBytes)
            {
                if (rest && PutAway(t, gpu, ref readBack)) disposed = true;
                continue;
            }
            if (nowMs - gpu.lastDrawnMs >= kEvictAfterMs)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                // A cropped texture handed its whole pixels back when it was cropped.
                if (t.reloadPixels == null && !t.IsParked && !gpu.cropped)
                {
                    // Released after upload: the only copy is the GPU's. Read back (exact for RGBA8) for the trim to pack.
                    var rgba = ReadBack(t, gpu);
                    if (rgba == null || !t.PutBackPixels(rgba))
                    {
                        gpu.keepVersion = t.version;
                        continue;
                    }
                    readBack += bytes;
                }
                EvictedBytes += (long)gpu.texture.Width * gpu.texture.Height * 4;
                Evictions++;
                gpu.texture.Dispose();
                gpu.texture = null;
                gpu.cropped = false;
                gpu.ox = gpu.oy = 0;
                disposed = true;
                Debug.Log($"[textures] '{t.name}' ({t.width}x{t.height}) gives up its GPU copy, not drawn for "
                    + $"{(nowMs - gpu.lastDrawnMs) / 1000.0:F0} s ({System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms)");
            }
            else
            {
                if (rest && !gpu.cropped)
                {
                    var cropped = CropAndPutAway(t, gpu);
                    if (cropped == false) gpu.keepVersion = t.version;
                    else if (cropped == true)
                    {
                        readBack += bytes;
                        disposed = true;
                        continue;
                    }
                }
                if (rest && PutAway(t, gpu, ref readBack)) disposed = true;
            }
        }
        if (disposed)
        {
            FreeDisposedNow();
            Unbind();
        }
        return readBack;
    }

    RenderTarget2D m_unbindTarget;

    /// <summary>Disposes a GPU resource and frees it at once, not at the presents to come (a still screen has none).</summary>
    public void FreeNow(GraphicsResource resource)
    {
        resource.Dispose();
        FreeDisposedNow();
        Unbind();
    }

    /// <summary>
    /// The driver holds on to the textures of the last draw until the next one, deleted or not: a one-pixel draw of
    /// white, off screen, lets them go without touching the picture.
    /// </summary>
    void Unbind()
    {
        try
        {
            m_white ??= MakeWhite(m_device);
            m_unbindTarget ??= new RenderTarget2D(m_device, 1, 1, false, SurfaceFormat.Color, DepthFormat.None);
            m_device.SetRenderTarget(m_unbindTarget);
            m_batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            m_batch.Draw(m_white, new XRectangle(0, 0, 1, 1), XColor.White);
            m_batch.End();
        }
        catch (Exception e) { Debug.LogWarning("Cannot let go of the textures of the last draw: " + e.Message); }
        finally { m_device.SetRenderTarget(null); }
    }

    byte[] ReadBack(Texture2D t, GpuTexture gpu)
    {
        var rgba = new byte[(long)t.width * t.height * 4];
        try
        {
            gpu.texture.GetData(rgba);
            return rgba;
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Texture '{t.name}' cannot be read back and keeps its GPU copy: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Keeps only a corner of the texture that holds what was drawn of it (with a margin), when that is a small part
    /// of it, and puts that corner away at rest at once: packed, it is made again on the GPU when drawn again. The
    /// whole pixels go back to the texture (or it makes them again), for the day a part outside is drawn.
    /// </summary>
    /// <returns>True when cropped, null when not worth it (now), false when it failed (not tried again for this version).</returns>
    bool? CropAndPutAway(Texture2D t, GpuTexture gpu)
    {
        if (gpu.ux1 <= gpu.ux0 || gpu.uy1 <= gpu.uy0) return null;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int x0 = 0, y0 = 0;
        int w = CroppedSide(t.width, gpu.ux1 + kCropMargin), h = CroppedSide(t.height, gpu.uy1 + kCropMargin);
        if ((long)w * h > kCropShare * t.width * t.height) return null;
        int bytes = w * h * 4;
        byte[][] packed = null;
        // A texture that makes its pixels again makes the corner from them when drawn again: nothing is read back.
        if (t.reloadPixels == null)
        {
            var whole = ReadBack(t, gpu);
            if (whole == null) return false;
            if (!t.IsParked && !t.PutBackPixels(whole)) return false;
            // Packed straight from the read-back: no cropped copy is uploaded only to be read back again.
            packed = Pack(Corner(whole, t.width, x0, y0, w, h), bytes, w * 4);
        }
        EvictedBytes += (long)t.width * t.height * 4 - bytes;
        gpu.cropped = true;
        gpu.ox = x0;
        gpu.oy = y0;
        Rest(gpu, packed, w, h);
        Crops++;
        Debug.Log($"[textures] '{t.name}' keeps {w}x{h} of its {t.width}x{t.height}, the part drawn so far "
            + $"({System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds:F1} ms)");
        if (s_logTextures)
            Debug.Log($"[textures] '{t.name}' ({w}x{h} of {t.width}x{t.height}) puts its GPU copy away at rest, "
                + (packed == null ? "made again from its source" : $"packed to {PackedBytes(packed) / 1024} KB"));
        return true;
    }

    /// <summary>
    /// The side of a crop that holds <paramref name="needed"/> texels from the texture's start: the side halved while it
    /// stays whole and large enough. Texel coordinates are the region over the texture's size; halving that size
    /// doubles them exactly, and a crop from the texture's corner leaves them otherwise as they were, so the filtering
    /// reads the very texels and weights the whole texture gives. Any other size or start would round them anew.
    /// </summary>
    static int CroppedSide(int side, int needed)
    {
        while (side % 2 == 0 && side / 2 >= needed) side /= 2;
        return side;
    }

    /// <summary>Atlases cropped to the part drawn so far.</summary>
    public int Crops { get; private set; }

    static readonly System.Reflection.FieldInfo s_disposeThisFrame = DisposeList("_disposeThisFrame"),
        s_disposeNextFrame = DisposeList("_disposeNextFrame"),
        s_disposeLock = typeof(GraphicsDevice).GetField("_disposeActionsLock", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
    static readonly System.Reflection.MethodInfo s_free =
        typeof(GraphicsDevice).GetNestedType("ResourceHandle", System.Reflection.BindingFlags.NonPublic)?.GetMethod("Free",
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance);
    bool m_freeFailed;

    static System.Reflection.FieldInfo DisposeList(string name) =>
        typeof(GraphicsDevice).GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);

    /// <summary>
    /// MonoGame deletes the GL objects of disposed resources only at the second present after; an idle screen
    /// presents nothing, so an evicted texture's memory would stay until something moves. Its own lists are freed
    /// here, on the drawing thread, as its present would. A MonoGame without them leaves them to the next presents.
    /// </summary>
    void FreeDisposedNow()
    {
        if (m_freeFailed) return;
        try
        {
            if (s_disposeThisFrame == null || s_disposeNextFrame == null || s_disposeLock == null || s_free == null)
                throw new MissingMemberException("GraphicsDevice's lists of resources to free");
            lock (s_disposeLock.GetValue(m_device))
                foreach (var field in new[] { s_disposeThisFrame, s_disposeNextFrame })
                {
                    var list = (System.Collections.IList)field.GetValue(m_device);
                    foreach (var handle in list) s_free.Invoke(handle, null);
                    list.Clear();
                }
        }
        catch (Exception e)
        {
            m_freeFailed = true;
            Debug.LogWarning("Dropped GPU copies are freed at the next frames drawn, not at once: " + e.Message);
        }
    }

    /// <summary>
    /// The engine textures on the GPU now: how many, their size, and the CPU copies they keep; with
    /// <paramref name="each"/>, every GPU texture (the glyph pages too) with its size and why it is kept.
    /// </summary>
    public string DescribeTextures(bool each = false)
    {
        int n = 0, kept = 0, rested = 0;
        long gpuBytes = 0, cpuBytes = 0, restedBytes = 0;
        var largest = new List<(long bytes, string what)>();
        long now = Environment.TickCount64;
        m_uploaded.RemoveAll(w => !w.TryGetTarget(out _));
        foreach (var w in m_uploaded)
        {
            if (!w.TryGetTarget(out var t) || t.nativeHandle is not GpuTexture g) continue;
            if (g.IsRested)
            {
                rested++;
                restedBytes += g.rested == null ? 0 : PackedBytes(g.rested);
                continue;
            }
            if (g.texture == null || g.texture.IsDisposed) continue;
            n++;
            long b = (long)g.texture.Width * g.texture.Height * 4;
            gpuBytes += b;
            bool heldPixels = !t.IsParked && t.pixels != null;
            if (heldPixels) { kept++; cpuBytes += t.pixels.Length; }
            string what = $"{t.name} {g.texture.Width}x{g.texture.Height}{(g.cropped ? $" (of {t.width}x{t.height})" : "")}{(heldPixels ? " (pixels kept)" : "")}";
            if (each) what += $" {b / 1024} KB: {WhyKept(t, g, b, now)}";
            largest.Add((b, what));
        }
        largest.Sort((a, b) => b.bytes.CompareTo(a.bytes));
        string text = $"{n} textures, {gpuBytes / 1048576.0:F1} MB; {kept} keep their pixels, {cpuBytes / 1048576.0:F1} MB; "
            + $"{Evictions} GPU copies dropped and {Crops} cropped so far ({EvictedBytes / 1048576.0:F1} MB); "
            + $"{rested} put away at rest ({restedBytes / 1048576.0:F1} MB packed); "
            + $"{m_fonts?.Atlases.Count ?? 0} glyph pages; ";
        if (!each) return text + "largest: " + string.Join(", ", largest.Take(8).Select(l => l.what));
        var others = new List<string>();
        if (m_fonts != null)
            foreach (var atlas in m_fonts.Atlases)
                if (atlas.Texture is { IsDisposed: false } x)
                    others.Add($"glyph page {x.Width}x{x.Height} {(long)x.Width * x.Height * 4 / 1024} KB: "
                        + (m_restedPages.Count > 0 ? "put away at rest" : "the text library's own"));
        if (m_white is { IsDisposed: false }) others.Add("white 1x1: flat quads and clears");
        if (m_unbindTarget is { IsDisposed: false }) others.Add("unbind target 1x1: lets the last draw's textures go");
        return text + "each: " + string.Join("; ", largest.Select(l => l.what).Concat(others));
    }

    string WhyKept(Texture2D t, GpuTexture g, long bytes, long now)
    {
        if (bytes < kMinRestBytes) return "small";
        if (!t.DropsPixelsAfterUpload) return "pixels kept on the CPU too, not dropped before rest";
        if (g.keepVersion == t.version) return "reading back or cropping failed";
        if (now - g.lastDrawnMs < kEvictAfterMs) return g.cropped ? "shown, cropped to the part drawn" : "shown";
        return (long)t.width * t.height * 4 < kMinEvictBytes ? "not shown, under the eviction size" : "not shown, not looked at yet";
    }

    DynamicSpriteFont FontFor(float pixelSize, out float scale)
    {
        scale = 1f;
        if (m_fonts == null || !(pixelSize > 0.5f)) return null;
        int key = Math.Clamp((int)MathF.Round(pixelSize), 1, kMaxFontPixels);
        scale = pixelSize / key;
        if (!m_fontBySize.TryGetValue(key, out var font))
        {
            font = m_fonts.GetFont(key);
            m_fontBySize[key] = font;
        }
        return font;
    }

    static XColor Premultiplied(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        return new XColor(Math.Clamp(c.r, 0f, 1f) * a, Math.Clamp(c.g, 0f, 1f) * a, Math.Clamp(c.b, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        m_batch.Dispose();
        m_scissorState.Dispose();
        m_white?.Dispose();
        m_unbindTarget?.Dispose();
    }
}
