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
    }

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
        var p = QuadPlacement.From(unitToScreen, x1 - x0, y1 - y0);
        if (!p.IsVisible) return;
        m_batch.Draw(gpu.texture, new XVector2(p.position.X, p.position.Y), new XRectangle(x0, y0, x1 - x0, y1 - y0),
            Premultiplied(tint), p.rotation, XVector2.Zero, new XVector2(p.scale.X, p.scale.Y),
            p.flipY ? SpriteEffects.FlipVertically : SpriteEffects.None, 0f);
        DrawCalls++;
    }

    public void DrawText(string text, float pixelSize, NVector2 topLeft, float rotationRadians, Color color)
    {
        if (string.IsNullOrEmpty(text) || color.a <= 0f) return;
        var font = FontFor(pixelSize, out float scale);
        if (font == null) return;
        font.DrawText(m_batch, text, new XVector2(topLeft.X, topLeft.Y), Premultiplied(color), rotationRadians,
            XVector2.Zero, new XVector2(scale, scale));
        DrawCalls++;
    }

    public NVector2 MeasureText(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text)) return new NVector2(0, pixelSize * 1.2f);
        var font = FontFor(pixelSize, out float scale);
        if (font == null) return HeadlessGraphics.Estimate(text, pixelSize);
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

    GpuTexture Upload(Texture2D t)
    {
        var gpu = t.nativeHandle as GpuTexture;
        if (gpu != null) gpu.lastDrawnMs = m_frameMs;
        if (gpu != null && gpu.version == t.version && gpu.texture != null && !gpu.texture.IsDisposed
            && gpu.texture.Width == t.width && gpu.texture.Height == t.height) return gpu;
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
        try
        {
            if (gpu.texture == null || gpu.texture.IsDisposed || gpu.texture.Width != t.width || gpu.texture.Height != t.height)
            {
                gpu.texture?.Dispose();
                gpu.texture = null;
                gpu.texture = new XTexture(m_device, t.width, t.height, false, SurfaceFormat.Color);
            }
            gpu.texture.SetData(t.pixels);
            gpu.version = t.version;
            if (t.DropsPixelsAfterUpload) t.ReleasePixels();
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

    /// <summary>Still frames between two looks for textures to evict (the first after <see cref="IdleTrim.kIdleFrames"/>).</summary>
    const int kEvictCheckFrames = 60;

    int m_stillFrames;

    /// <summary>Bytes of GPU copies dropped so far, and how many were dropped.</summary>
    public long EvictedBytes { get; private set; }
    public int Evictions { get; private set; }

    /// <summary>
    /// Called once a frame with whether it drew and the recording of the picture on screen. Once the screen has stood
    /// still a while, drops the GPU copies of textures that nothing has drawn or shown for <see cref="kEvictAfterMs"/>
    /// (art of a screen left, a dialog closed) and whose pixels can be had again: made again by
    /// <see cref="Texture2D.reloadPixels"/>, or read back first and handed to the texture, which the trim then packs
    /// (so it is asked for). Drawn again, such a texture is uploaded again on that frame.
    /// </summary>
    public void EvictUnshown(bool drew, FrameRecording shown, IdleTrim trim)
    {
        if (drew)
        {
            m_stillFrames = 0;
            return;
        }
        if (++m_stillFrames < IdleTrim.kIdleFrames || (m_stillFrames - IdleTrim.kIdleFrames) % kEvictCheckFrames != 0) return;
        long readBack = EvictUnshown(shown, Environment.TickCount64);
        if (readBack > 0) trim?.Request();
    }

    /// <summary>One look for textures to evict at the given time; returns the bytes read back (for the trim to pack).</summary>
    public long EvictUnshown(FrameRecording shown, long nowMs)
    {
        if (shown != null)
            for (int i = 0; i < shown.Count; i++)
                if (shown.TextureAt(i)?.nativeHandle is GpuTexture g) g.lastDrawnMs = nowMs;
        long readBack = 0;
        bool evicted = false;
        for (int i = 0; i < m_uploaded.Count; i++)
        {
            if (!m_uploaded[i].TryGetTarget(out var t) || t.nativeHandle is not GpuTexture gpu) continue;
            if (gpu.texture == null || gpu.texture.IsDisposed || gpu.version != t.version || !t.DropsPixelsAfterUpload) continue;
            long bytes = (long)t.width * t.height * 4;
            if (bytes < kMinEvictBytes || nowMs - gpu.lastDrawnMs < kEvictAfterMs) continue;
            if (t.reloadPixels == null && !t.IsParked)
            {
                // Released after upload: the only copy is the GPU's. Read back (exact for RGBA8) for the trim to pack.
                var rgba = new byte[bytes];
                try { gpu.texture.GetData(rgba); }
                catch (Exception e)
                {
                    Debug.LogWarning($"Texture '{t.name}' cannot be read back and keeps its GPU copy: {e.Message}");
                    continue;
                }
                if (!t.PutBackPixels(rgba)) continue;
                readBack += bytes;
            }
            gpu.texture.Dispose();
            gpu.texture = null;
            EvictedBytes += bytes;
            Evictions++;
            evicted = true;
        }
        if (evicted) FreeDisposedNow();
        return readBack;
    }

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

    /// <summary>The engine textures on the GPU now: how many, their size, and the CPU copies they keep.</summary>
    public string DescribeTextures()
    {
        int n = 0, kept = 0;
        long gpuBytes = 0, cpuBytes = 0;
        var largest = new List<(long bytes, string what)>();
        m_uploaded.RemoveAll(w => !w.TryGetTarget(out _));
        foreach (var w in m_uploaded)
        {
            if (!w.TryGetTarget(out var t) || t.nativeHandle is not GpuTexture g || g.texture == null || g.texture.IsDisposed) continue;
            n++;
            long b = (long)t.width * t.height * 4;
            gpuBytes += b;
            bool heldPixels = !t.IsParked && t.pixels != null;
            if (heldPixels) { kept++; cpuBytes += t.pixels.Length; }
            largest.Add((b, $"{t.name} {t.width}x{t.height}{(heldPixels ? " (pixels kept)" : "")}"));
        }
        largest.Sort((a, b) => b.bytes.CompareTo(a.bytes));
        return $"{n} textures, {gpuBytes / 1048576.0:F1} MB; {kept} keep their pixels, {cpuBytes / 1048576.0:F1} MB; "
            + $"{Evictions} GPU copies dropped so far ({EvictedBytes / 1048576.0:F1} MB); largest: "
            + string.Join(", ", largest.Take(8).Select(l => l.what));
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
    }
}
