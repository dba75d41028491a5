/*
 * Checks fonts read through MappedFont against FontStashSharp's StbTrueTypeSharp loader, which is
 * given the same file's bytes. The glyph test sends one font down both paths and compares ids,
 * metrics, kerning and pixels, so the stock loader's answers are the expected values. The other
 * tests check that damaged files raise InvalidDataException and that the font system from
 * FontLibrary.Create measures the probe texts wide enough. Font files come from the machine, so a
 * font that is not installed fails the test.
 */
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using Tolva.Engine.MonoGame;

namespace Tolva.WindowTests;

/// <summary>Fonts opened in place from a mapped file draw exactly what FontStashSharp's own loader draws.</summary>
public sealed class MappedFontTests
{
    /// <summary>
    /// The face number is an index into FontLibrary.Faces, so reordering that list changes which
    /// font the InlineData rows test.
    /// </summary>
    static string FontFile(int face)
    {
        var path = FontLibrary.Locate(FontLibrary.Faces[face]);
        Assert.True(path != null, $"font '{FontLibrary.Faces[face].family}' is not installed (scripts/setup.sh installs it)");
        return path;
    }

    /// <summary>Metrics, kerning and glyph bitmaps for each face, at the sizes the game draws and a large one.</summary>
    [Theory]
    [InlineData(0, "AVTo Жя0!", 14f)]
    [InlineData(0, "AVTo Жя0!", 37f)]
    [InlineData(1, "主关卡参考あア", 24f)]
    [InlineData(2, "한국어", 30f)]
    [InlineData(0, "Wave", 120f)]
    public void Glyphs_match_the_stock_loader(int face, string text, float size)
    {
        var path = FontFile(face);
        using IFontSource stock = new StbTrueTypeSharpLoader(new StbTrueTypeSharpSettings()).Load(File.ReadAllBytes(path));
        // The opened font reaches the loader through next; the array passed to Load is empty and
        // carries no font data.
        var loader = new MappedFont.Loader(0, 0) { next = MappedFont.Open(path) };
        using IFontSource mapped = loader.Load([]);

        stock.GetMetricsForSize(size, out int a0, out int d0, out int l0);
        mapped.GetMetricsForSize(size, out int a1, out int d1, out int l1);
        Assert.Equal((a0, d0, l0), (a1, d1, l1));
        int? previous = null;
        foreach (var ch in text)
        {
            var id = stock.GetGlyphId(ch);
            Assert.Equal(id, mapped.GetGlyphId(ch));
            if (id is not int g) continue;
            stock.GetGlyphMetrics(g, size, out int adv0, out int x00, out int y00, out int x10, out int y10);
            mapped.GetGlyphMetrics(g, size, out int adv1, out int x01, out int y01, out int x11, out int y11);
            Assert.Equal((adv0, x00, y00, x10, y10), (adv1, x01, y01, x11, y11));
            if (previous is int p) Assert.Equal(stock.GetGlyphKernAdvance(p, g, size), mapped.GetGlyphKernAdvance(p, g, size));
            int w = x10 - x00, h = y10 - y00;
            if (w <= 0 || h <= 0) continue;
            // The 7 spare bytes come first: a 10 by 12 glyph gets 127 bytes with its pixels at 7
            // to 126, so the comparison also catches a wrong start offset.
            var b0 = new byte[w * h + 7];
            var b1 = new byte[w * h + 7];
            stock.RasterizeGlyphBitmap(g, size, b0, 7, w, h, w);
            mapped.RasterizeGlyphBitmap(g, size, b1, 7, w, h, w);
            Assert.True(b0.AsSpan().SequenceEqual(b1), $"glyph of '{ch}' at {size} px differs");
            // Two untouched buffers would also be equal, so some pixel must be set.
            Assert.Contains(b1, v => v != 0);
            // Reached only by glyphs with a bitmap: in "AVTo Жя0!" the space is skipped and
            // kerning is compared for "o" with "Ж".
            previous = g;
        }
    }

    [Fact]
    public void A_file_that_is_not_a_whole_font_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("tolva-font-");
        try
        {
            var junk = Path.Combine(dir.FullName, "junk.ttf");
            // The bytes run 0, 31, 62, 93, wrapping at 256, which is no TrueType header.
            File.WriteAllBytes(junk, Enumerable.Range(0, 4096).Select(i => (byte)(i * 31)).ToArray());
            var empty = Path.Combine(dir.FullName, "empty.ttf");
            File.WriteAllBytes(empty, []);
            var cut = Path.Combine(dir.FullName, "cut.ttf");
            // This one starts as a real font and ends early, so a check of the header alone would
            // accept it. The source font must be longer than 65536 bytes.
            File.WriteAllBytes(cut, File.ReadAllBytes(FontFile(0))[..65536]);
            foreach (var bad in new[] { junk, empty, cut })
                Assert.Throws<InvalidDataException>(() => MappedFont.Open(bad));
            // Refused files are let go of: they can be deleted at once.
            File.Delete(junk);
            Assert.False(File.Exists(junk));
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void The_chained_fonts_cover_every_face_the_game_needs()
    {
        var fs = FontLibrary.Create();
        Assert.NotNull(fs);
        // At 20 px the loop wants over 5 px per char, so a four-char probe must measure more than
        // 20 px.
        var font = fs.GetFont(20);
        foreach (var face in FontLibrary.Faces)
            Assert.True(font.MeasureString(face.probe).X > face.probe.Length * 5, $"'{face.probe}' measures too narrow: missing glyphs");
        fs.Dispose();
    }
}
