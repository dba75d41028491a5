using System.IO.MemoryMappedFiles;
using FontStashSharp.Interfaces;
using StbTrueTypeSharp;

namespace Tolva.Engine.MonoGame;

/// <summary>
/// A font file mapped read-only into memory and opened in place. FontStashSharp's own loader copies each file it is
/// given into a block of native memory for the life of the process (the fallback faces the game chains are 9 MB);
/// mapped, only the pages glyphs are read from are resident, and they are the system's file cache, shared and
/// droppable.
/// </summary>
public sealed unsafe class MappedFont : IDisposable
{
    readonly MemoryMappedFile m_file;
    readonly MemoryMappedViewAccessor m_view;
    byte* m_data;

    public readonly StbTrueType.stbtt_fontinfo info;
    public readonly string path;

    MappedFont(string path, MemoryMappedFile file, MemoryMappedViewAccessor view, byte* data, StbTrueType.stbtt_fontinfo info)
    {
        this.path = path;
        m_file = file;
        m_view = view;
        m_data = data;
        this.info = info;
    }

    /// <summary>Maps and opens the file; throws <see cref="InvalidDataException"/> for a file that is not a font.</summary>
    public static MappedFont Open(string path)
    {
        long length = new FileInfo(path).Length;
        if (length < 12) throw new InvalidDataException("not a TrueType/OpenType font");
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor view = null;
        try
        {
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.Read);
            byte* data = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref data);
            data += view.PointerOffset;
            if (!TablesInside(data, length))
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
                throw new InvalidDataException("not a TrueType/OpenType font, or cut short");
            }
            var info = new StbTrueType.stbtt_fontinfo(); // not a copy: disposing it leaves the mapping alone
            if (StbTrueType.stbtt_InitFont(info, data, 0) == 0)
            {
                view.SafeMemoryMappedViewHandle.ReleasePointer();
                throw new InvalidDataException("not a TrueType/OpenType font");
            }
            return new MappedFont(path, file, view, data, info);
        }
        catch
        {
            view?.Dispose();
            file.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The file starts as a single font does and every table it lists lies inside it. The rasteriser trusts the
    /// offsets it reads, so a truncated or foreign file is refused before it gets to them.
    /// </summary>
    static bool TablesInside(byte* data, long length)
    {
        static uint U32(byte* p) => (uint)(p[0] << 24 | p[1] << 16 | p[2] << 8 | p[3]);
        uint tag = U32(data);
        if (tag != 0x00010000 && tag != 0x4F54544F /* OTTO */ && tag != 0x74727565 /* true */) return false;
        int tables = data[4] << 8 | data[5];
        if (tables == 0 || 12L + 16L * tables > length) return false;
        for (int i = 0; i < tables; i++)
        {
            byte* record = data + 12 + 16 * i;
            long offset = U32(record + 8), size = U32(record + 12);
            if (offset + size > length) return false;
        }
        return true;
    }

    public bool HasGlyph(int codepoint) => m_data != null && StbTrueType.stbtt_FindGlyphIndex(info, codepoint) != 0;

    public void Dispose()
    {
        if (m_data == null) return;
        m_data = null;
        m_view.SafeMemoryMappedViewHandle.ReleasePointer();
        m_view.Dispose();
        m_file.Dispose();
    }

    /// <summary>
    /// Hands mapped fonts to a FontSystem: <c>AddFont</c> takes bytes, so the font to add is set first and the bytes
    /// passed (none) are not read.
    /// </summary>
    public sealed class Loader : IFontLoader
    {
        readonly int m_kernelWidth, m_kernelHeight;

        public MappedFont next;

        public Loader(int kernelWidth, int kernelHeight)
        {
            m_kernelWidth = kernelWidth;
            m_kernelHeight = kernelHeight;
        }

        public IFontSource Load(byte[] data)
        {
            var font = next ?? throw new InvalidOperationException("no mapped font was set before AddFont");
            next = null;
            return new Source(font, m_kernelWidth, m_kernelHeight);
        }
    }

    /// <summary>The glyphs of a mapped font, measured and rasterised as FontStashSharp's own source does.</summary>
    sealed class Source : IFontSource
    {
        readonly MappedFont m_font;
        readonly StbTrueType.stbtt_fontinfo m_info;
        readonly int m_kernelWidth, m_kernelHeight;
        readonly int m_ascent, m_descent, m_lineHeight;
        readonly Dictionary<int, int> m_kernings = new();

        public Source(MappedFont font, int kernelWidth, int kernelHeight)
        {
            m_font = font;
            m_info = font.info;
            m_kernelWidth = kernelWidth;
            m_kernelHeight = kernelHeight;
            int ascent, descent, lineGap;
            StbTrueType.stbtt_GetFontVMetrics(m_info, &ascent, &descent, &lineGap);
            m_ascent = ascent;
            m_descent = descent;
            m_lineHeight = ascent - descent + lineGap;
        }

        float Scale(float size) => StbTrueType.stbtt_ScaleForPixelHeight(m_info, size);

        public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight)
        {
            float s = Scale(fontSize);
            ascent = (int)(m_ascent * s + 0.5f);
            descent = (int)(m_descent * s - 0.5f);
            lineHeight = (int)(m_lineHeight * s + 0.5f);
        }

        public int? GetGlyphId(int codepoint)
        {
            int id = StbTrueType.stbtt_FindGlyphIndex(m_info, codepoint);
            return id == 0 ? null : id;
        }

        public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1)
        {
            float s = Scale(fontSize);
            int adv, bearing;
            StbTrueType.stbtt_GetGlyphHMetrics(m_info, glyphId, &adv, &bearing);
            advance = (int)(adv * s + 0.5f);
            int bx0, by0, bx1, by1;
            StbTrueType.stbtt_GetGlyphBitmapBox(m_info, glyphId, s, s, &bx0, &by0, &bx1, &by1);
            x0 = bx0;
            y0 = by0;
            x1 = bx1 + m_kernelWidth;
            y1 = by1 + m_kernelHeight;
        }

        public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride)
        {
            float s = Scale(fontSize);
            fixed (byte* p = &buffer[startIndex])
            {
                StbTrueType.stbtt_MakeGlyphBitmap(m_info, p, outWidth, outHeight, outStride, s, s, glyphId);
                if (m_kernelWidth > 0) StbTrueType.stbtt__v_prefilter(p, outWidth, outHeight, outStride, (uint)m_kernelWidth);
                if (m_kernelHeight > 0) StbTrueType.stbtt__h_prefilter(p, outWidth, outHeight, outStride, (uint)m_kernelHeight);
            }
        }

        public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize)
        {
            int key = ((previousGlyphId << 16) | (previousGlyphId >> 16)) ^ glyphId;
            if (!m_kernings.TryGetValue(key, out int kern))
            {
                kern = StbTrueType.stbtt_GetGlyphKernAdvance(m_info, previousGlyphId, glyphId);
                m_kernings[key] = kern;
            }
            return (int)(kern * Scale(fontSize));
        }

        public void Dispose() => m_font.Dispose();
    }
}
