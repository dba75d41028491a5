using System.IO.Compression;

namespace Tolva.Engine;

/// <summary>
/// An RGBA8 image (premultiplied alpha, rows from the top). The back end uploads it on first draw and again after
/// <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D
{
    static int s_nextId;

    public readonly int id = Interlocked.Increment(ref s_nextId);
    public string name = "";
    public int width { get; private set; }
    public int height { get; private set; }
    /// <summary>The premultiplied RGBA rows; null once released. Pixels parked while unused are unpacked on first read.</summary>
    public byte[] pixels
    {
        get
        {
            if (m_parked != null) Unpark();
            return m_pixels;
        }
        private set => m_pixels = value;
    }

    byte[] m_pixels;
    /// <summary>The pixels packed (deflated) while nothing has drawn the texture yet.</summary>
    byte[] m_parked;

    /// <summary>Bumped by Apply; the back end re-uploads when it changed.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Lets a back end that keeps its own copy (the GPU) drop <see cref="pixels"/> once uploaded, for images nothing
    /// reads or changes after they are made (drawn atlases). The headless back end keeps them.
    /// </summary>
    public bool releasePixelsAfterUpload
    {
        get => m_releasable;
        set
        {
            if (value) Register();
            m_releasable = value;
        }
    }

    bool m_releasable, m_registered;
    static readonly List<WeakReference<Texture2D>> s_releasable = new();

    /// <summary>Listed once for <see cref="ParkUnused"/>.</summary>
    void Register()
    {
        lock (s_releasable)
        {
            if (m_registered) return;
            m_registered = true;
            s_releasable.Add(new WeakReference<Texture2D>(this));
        }
    }

    /// <summary>
    /// Makes the pixels again (premultiplied RGBA rows of this size), for images that can be read again (baked
    /// files). Set, a back end that keeps its own copy keeps none on the CPU once uploaded (as
    /// <see cref="releasePixelsAfterUpload"/>, without even a packed copy), and may drop its own copy of a texture not
    /// drawn for a while: drawn again, the pixels are made again and uploaded. Called on the drawing thread.
    /// </summary>
    public Func<byte[]> reloadPixels
    {
        get => m_reload;
        set
        {
            if (value != null) Register();
            m_reload = value;
        }
    }

    Func<byte[]> m_reload;

    /// <summary>Whether a back end may drop the CPU pixels once uploaded (they are never read again, or can be remade).</summary>
    public bool DropsPixelsAfterUpload => m_releasable || m_reload != null;

    /// <summary>
    /// Makes released pixels again through <see cref="reloadPixels"/>. False when there is nothing to make them with
    /// or it failed (logged; a result of the wrong size counts as failed). True at once when the pixels are here.
    /// </summary>
    public bool RestorePixels()
    {
        if (pixels != null) return true;
        var reload = m_reload;
        if (reload == null) return false;
        byte[] made;
        try { made = reload(); }
        catch (Exception e)
        {
            Debug.LogError($"Texture '{name}' cannot make its pixels again: {e.Message}");
            return false;
        }
        if (made == null || made.Length != width * height * 4)
        {
            Debug.LogError($"Texture '{name}' made {(made == null ? "no pixels" : $"{made.Length} bytes")} again, not the {width * height * 4} of {width}x{height}.");
            return false;
        }
        lock (m_parkLock)
        {
            m_pixels ??= made;
            m_parked = null;
        }
        return true;
    }

    /// <summary>Back-end handle (a GPU texture); owned by the back end.</summary>
    public object nativeHandle;

    /// <summary>Decodes PNG or JPEG bytes into straight RGBA rows; set by whoever provides image decoding.</summary>
    public static Func<byte[], (int w, int h, byte[] rgba)> Decoder;

    public Texture2D(int width, int height, byte[] premultipliedRgba = null)
    {
        this.width = width;
        this.height = height;
        pixels = premultipliedRgba ?? new byte[width * height * 4];
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.");
    }

    public void Apply() => version++;

    /// <summary>Drops the CPU copy of the pixels (a back end calls it after an upload the texture allows it for).</summary>
    public void ReleasePixels()
    {
        lock (m_parkLock)
        {
            m_pixels = null;
            m_parked = null;
        }
    }

    readonly object m_parkLock = new();

    /// <summary>
    /// Takes back pixels read from a back end's own copy before it drops that copy, so that <see cref="Park"/> can pack
    /// them and the next upload has them. Only into a released texture that may drop them, at its size; it is no
    /// change (no new version).
    /// </summary>
    public bool PutBackPixels(byte[] rgba)
    {
        if (!m_releasable || rgba == null || rgba.Length != width * height * 4) return false;
        lock (m_parkLock)
        {
            if (m_pixels != null || m_parked != null) return false;
            m_pixels = rgba;
            return true;
        }
    }

    /// <summary>Whether the pixels are parked (packed) now.</summary>
    public bool IsParked => m_parked != null;

    /// <summary>
    /// Packs the pixels of a texture that may drop them once uploaded but has not been uploaded yet: art made ahead
    /// for a screen not shown so far (a cached scene) keeps a fraction of its size, mostly empty atlas space.
    /// Reading <see cref="pixels"/> unpacks them. Pixels that <see cref="reloadPixels"/> can make again are dropped
    /// instead. Returns the bytes given back (0 when not worth it).
    /// </summary>
    public long Park()
    {
        byte[] raw;
        lock (m_parkLock)
        {
            if (m_reload != null && m_pixels != null && m_pixels.Length >= kMinParkBytes)
            {
                // Pixels that can be made again need no packed copy.
                long dropped = m_pixels.Length;
                m_pixels = null;
                m_parked = null;
                return dropped;
            }
            if (!m_releasable || m_reload != null || m_parked != null || m_pixels == null || m_pixels.Length < kMinParkBytes) return 0;
            raw = m_pixels;
        }
        // Packed outside the lock: nothing changes these pixels (see releasePixelsAfterUpload); a reader meanwhile
        // still finds them unpacked.
        var packed = new MemoryStream(raw.Length / 8);
        using (var z = new ZLibStream(packed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        if (packed.Length > raw.Length / 2) return 0;
        lock (m_parkLock)
        {
            if (m_pixels != raw) return 0; // uploaded and released, or replaced, meanwhile
            m_parked = packed.ToArray();
            m_pixels = null;
            return raw.Length - m_parked.Length;
        }
    }

    const int kMinParkBytes = 256 * 1024;

    void Unpark()
    {
        lock (m_parkLock)
        {
            if (m_parked == null) return;
            var raw = new byte[width * height * 4];
            using (var z = new ZLibStream(new MemoryStream(m_parked), CompressionMode.Decompress)) z.ReadExactly(raw);
            m_pixels = raw;
            m_parked = null;
        }
    }

    /// <summary>
    /// Parks the pixels of every live texture that allows it (see <see cref="Park"/>). Returns the bytes given back;
    /// they are free once the garbage collector has run.
    /// </summary>
    public static long ParkUnused()
    {
        Texture2D[] live;
        lock (s_releasable)
        {
            s_releasable.RemoveAll(w => !w.TryGetTarget(out _));
            live = new Texture2D[s_releasable.Count];
            int n = 0;
            foreach (var w in s_releasable) if (w.TryGetTarget(out var t)) live[n++] = t;
            Array.Resize(ref live, n);
        }
        long saved = 0;
        foreach (var t in live) saved += t.Park();
        return saved;
    }

    /// <summary>Reads an encoded image; false when no decoder is set or the bytes are not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        if (Decoder == null || data == null) return false;
        try
        {
            var (w, h, rgba) = Decoder(data);
            Premultiply(rgba);
            lock (m_parkLock)
            {
                width = w; height = h; m_pixels = rgba; m_parked = null;
            }
            Apply();
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"Cannot decode image: {e.Message}");
            return false;
        }
    }

    static void Premultiply(byte[] p)
    {
        for (int i = 0; i < p.Length; i += 4)
        {
            int a = p[i + 3];
            if (a == 255) continue;
            p[i] = (byte)(p[i] * a / 255);
            p[i + 1] = (byte)(p[i + 1] * a / 255);
            p[i + 2] = (byte)(p[i + 2] * a / 255);
        }
    }

    static Texture2D s_white;

    /// <summary>A 1x1 white texture for flat colour quads.</summary>
    public static Texture2D whiteTexture => s_white ??= new Texture2D(1, 1, new byte[] { 255, 255, 255, 255 }) { name = "white" };
}
