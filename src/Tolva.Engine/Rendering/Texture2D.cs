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
    public byte[] pixels { get; private set; }

    /// <summary>Bumped by Apply; the back end re-uploads when it changed.</summary>
    public int version { get; private set; }

    /// <summary>
    /// Lets a back end that keeps its own copy (the GPU) drop <see cref="pixels"/> once uploaded, for images nothing
    /// reads or changes after they are made (drawn atlases). The headless back end keeps them.
    /// </summary>
    public bool releasePixelsAfterUpload;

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
    public void ReleasePixels() => pixels = null;

    /// <summary>Reads an encoded image; false when no decoder is set or the bytes are not an image.</summary>
    public bool LoadImage(byte[] data)
    {
        if (Decoder == null || data == null) return false;
        try
        {
            var (w, h, rgba) = Decoder(data);
            Premultiply(rgba);
            width = w; height = h; pixels = rgba;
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
