/*
 * Compares the game's baked art files with fresh drawings, and checks that an atlas is built from
 * its file when that is good and drawn when it is not. The tests of that choice use Probe, a small
 * two-page atlas that counts its drawings, over a TempFile path, while CaptureWarnings collects
 * what is logged. Another test loads the game's assemblies a second time in FreshGame to show that
 * building from baked files does not ask for SkiaSharp. The last one checks ArtCanvas.Pack
 * directly.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Xunit;

namespace Tolva.Tests.Presentation;

/// <summary>
/// The art the game reads from content/Art is what its drawing code makes, and a bad or missing file falls back to
/// drawing. When the first test fails after a drawing changed, bake again:
/// dotnet run -c Release --project tools/ArtBake
/// </summary>
public class BakedArtTests
{
    // Another CPU may round Skia's blending differently by a step or two.
    const int kTolerance = 3;

    public static TheoryData<string> Atlases()
    {
        var d = new TheoryData<string>();
        foreach (var a in ArtAtlas.Everything()) d.Add(a.File);
        return d;
    }

    [Theory]
    [MemberData(nameof(Atlases))]
    public void Baked_file_matches_a_fresh_drawing(string file)
    {
        var atlas = ArtAtlas.Everything().Single(a => a.File == file);
        var path = ArtFile.PathOf(file);
        Assert.True(File.Exists(path), $"{path} is missing: run dotnet run -c Release --project tools/ArtBake");
        var baked = ArtFile.Read(path);
        var drawn = atlas.Draw();
        const string kRebake = " (a drawing changed: run dotnet run -c Release --project tools/ArtBake)";

        // Names, sizes and order of the pages come first, because the loop below indexes both
        // lists together and uses the drawn width to turn a byte offset into a position.
        Assert.True(drawn.Select(p => (p.name, p.width, p.height)).SequenceEqual(baked.Select(p => (p.name, p.width, p.height))),
            "pages differ" + kRebake);
        for (int i = 0; i < drawn.Count; i++)
        {
            Assert.True(drawn[i].cells.SequenceEqual(baked[i].cells), $"cells of {drawn[i].name} differ" + kRebake);
            var (worst, at) = WorstChannel(drawn[i].pixels, baked[i].pixels);
            // A pixel has four bytes, so offset 1030 on a page 64 wide is pixel 257, reported as
            // (1, 4).
            Assert.True(worst <= kTolerance,
                $"{drawn[i].name}: a channel differs by {worst} at ({at / 4 % drawn[i].width}, {at / 4 / drawn[i].width})" + kRebake);
        }
    }

    /// <summary>A page read on its own (as a texture makes its pixels again) is that page of the whole file, to the byte.</summary>
    [Fact]
    public void A_page_read_alone_is_the_page_read_with_the_file()
    {
        // Picks an atlas with several pages, so that a page after the first is read alone too;
        // First throws if there is none.
        var path = ArtFile.PathOf(ArtAtlas.Everything().First(a => ArtFile.Read(ArtFile.PathOf(a.File)).Count > 1).File);
        var whole = ArtFile.Read(path);
        for (int i = 0; i < whole.Count; i++)
        {
            var alone = ArtFile.ReadPage(path, i);
            Assert.Equal((whole[i].name, whole[i].width, whole[i].height), (alone.name, alone.width, alone.height));
            Assert.True(whole[i].pixels.AsSpan().SequenceEqual(alone.pixels), $"page {i} ({alone.name}) read alone differs");
        }
        Assert.Throws<InvalidDataException>(() => ArtFile.ReadPage(path, whole.Count));
    }

    /// <summary>
    /// Finds the largest difference between two arrays of equal length and the first offset where
    /// it occurs; equal arrays give (0, 0). Bytes are subtracted as int, so 3 and 250 differ by 247
    /// and nothing wraps.
    /// </summary>
    static (int worst, int at) WorstChannel(byte[] a, byte[] b)
    {
        int worst = 0, at = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Math.Abs(a[i] - b[i]);
            if (d > worst) { worst = d; at = i; }
        }
        return (worst, at);
    }

    // A two-page atlas of flat and soft cells, counting its drawings.
    sealed class Probe
    {
        public int draws;
        public readonly ArtAtlas atlas;

        public Probe(string path) => atlas = new ArtAtlas("probe art", path, Draw);

        /// <summary>
        /// Makes two pages, so that tests cover cells sharing a page (disc and bar) as well as a
        /// cell on a second one (dot). The cells differ in pivot, border and pixels per unit, so a
        /// value lost in the file shows up.
        /// </summary>
        void Draw(Dictionary<string, Sprite> sprites)
        {
            draws++;
            using (var a = new ArtCanvas(64, 64))
            {
                a.Add("disc", 30, 30, c => { using var p = ArtPaints.Fill(new SkiaSharp.SKColor(200, 40, 40, 180)); c.DrawCircle(15, 15, 13, p); }, 10f);
                a.Add("bar", 20, 8, c => c.Clear(SkiaSharp.SKColors.White), 8f, new System.Numerics.Vector2(0, 1), new System.Numerics.Vector4(2, 1, 2, 1));
                a.Build("probe_a", sprites);
            }
            using (var b = new ArtCanvas(16, 16))
            {
                b.Add("dot", 5, 5, c => c.Clear(new SkiaSharp.SKColor(10, 20, 30, 40)), 5f);
                b.Build("probe_b", sprites);
            }
        }
    }

    /// <summary>
    /// Picks a unique path but creates nothing, which the missing-file case relies on; File.Delete
    /// accepts a path that was not written.
    /// </summary>
    sealed class TempFile : IDisposable
    {
        public readonly string path = Path.Combine(Path.GetTempPath(), "tolva-art-" + Guid.NewGuid().ToString("N") + ArtFile.kExtension);
        public void Dispose() { try { File.Delete(path); } catch (IOException) { } }
    }

    /// <summary>
    /// Runs the action and returns each log line of Warning level or above raised meanwhile. The
    /// handler comes off in finally; otherwise a throwing action would leave it attached to the
    /// static event.
    /// </summary>
    static List<string> CaptureWarnings(Action run)
    {
        var lines = new List<string>();
        void On(LogLevel level, string text) { if (level >= LogLevel.Warning) lines.Add(text); }
        Debug.WriteToConsole = false;
        Debug.LogReceived += On;
        try { run(); }
        finally { Debug.LogReceived -= On; }
        return lines;
    }

    [Fact]
    public void A_baked_atlas_is_read_without_drawing_and_makes_the_drawn_sprites()
    {
        using var tmp = new TempFile();
        // A separate Probe makes the file, so its drawing does not count in the draws of the one
        // under test.
        var expected = new Probe(tmp.path).atlas.Draw();
        File.WriteAllBytes(tmp.path, ArtFile.ToBytes(expected));

        var probe = new Probe(tmp.path);
        var warnings = CaptureWarnings(() => probe.atlas.EnsureBuilt());

        Assert.Empty(warnings);
        Assert.Equal(0, probe.draws);
        Assert.Equal(ArtSource.Baked, probe.atlas.Source);
        foreach (var page in expected)
            foreach (var cell in page.cells)
            {
                Assert.True(probe.atlas.TryGet(cell.name, out var s));
                Assert.Equal((page.name, page.width, page.height), (s.texture.name, s.texture.width, s.texture.height));
                Assert.Equal(cell, new ArtCell(s.name, s.rect, s.pivot, s.pixelsPerUnit, s.border));
                Assert.Equal(page.pixels, s.texture.pixels);
                Assert.True(s.texture.releasePixelsAfterUpload);
            }
        Assert.Same(probe.atlas.Get("disc").texture, probe.atlas.Get("bar").texture);

        // Dropped once uploaded, each page's pixels are read again from the file.
        foreach (var page in expected)
        {
            var tex = probe.atlas.Get(page.cells[0].name).texture;
            tex.ReleasePixels();
            Assert.Null(tex.pixels);
            Assert.True(tex.RestorePixels(), page.name);
            Assert.Equal(page.pixels, tex.pixels);
        }
        // Still 0, so the restored pixels came from the file and not from a new drawing.
        Assert.Equal(0, probe.draws);
    }

    /// <summary>
    /// Each case turns the bytes of a good file into a bad one; null means that no file is written.
    /// XOR with a non-zero value changes each byte from 14 to 39 and leaves the start of the file
    /// as it was.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFiles() => new()
    {
        { "missing", null },
        { "empty", _ => Array.Empty<byte>() },
        { "another kind of file", _ => "\x89PNG\r\n\x1a\n and more"u8.ToArray() },
        { "a later version", b => { var c = (byte[])b.Clone(); c[8] = 9; return c; } },
        { "cut short", b => b[..(b.Length / 2)] },
        { "deflated data broken", b => { var c = (byte[])b.Clone(); for (int i = 14; i < 40; i++) c[i] ^= 0x5A; return c; } },
        { "a cell outside its page", b => ArtFile.ToBytes(WithCellMovedOut(b)) },
    };

    /// <summary>
    /// Writes the file again in good form with one wrong rect: x 14 plus width 5 ends at 19, beyond
    /// the 16 of the second canvas. The packed data is intact, so the reader has to notice the
    /// cell's bounds.
    /// </summary>
    static List<ArtPage> WithCellMovedOut(byte[] bytes)
    {
        var pages = ArtFile.Read(new MemoryStream(bytes));
        var c = pages[1].cells[0];
        pages[1].cells[0] = c with { rect = new Rect(14, 0, 5, 5) };
        return pages;
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_bad_file_is_logged_and_the_art_drawn(string what, Func<byte[], byte[]> spoil)
    {
        using var tmp = new TempFile();
        if (spoil != null) File.WriteAllBytes(tmp.path, spoil(ArtFile.ToBytes(new Probe(tmp.path).atlas.Draw())));

        var probe = new Probe(tmp.path);
        var warnings = CaptureWarnings(() => probe.atlas.EnsureBuilt());

        var line = Assert.Single(warnings);
        Assert.Contains(tmp.path, line);
        Assert.Contains("drawing it", line);
        Assert.Equal(1, probe.draws);
        Assert.Equal(ArtSource.Drawn, probe.atlas.Source);
        Assert.True(probe.atlas.TryGet("dot", out var dot), what);
        Assert.Equal(new Rect(0, 0, 5, 5), dot.rect);
    }

    // Loads the game's assemblies afresh, noting every assembly they ask for, as a process that plays does.
    sealed class FreshGame : AssemblyLoadContext
    {
        public readonly List<string> asked = new();

        /// <summary>
        /// Unload, called at the end of the test, works only on a collectible context.
        /// </summary>
        public FreshGame() : base("fresh game", isCollectible: true) { }

        /// <summary>
        /// Notes the name before looking for the dll, so a request for SkiaSharp counts even if it
        /// cannot be met. Returning null passes the request on to the default context.
        /// </summary>
        protected override Assembly Load(AssemblyName name)
        {
            lock (asked) asked.Add(name.Name);
            var path = Path.Combine(AppContext.BaseDirectory, name.Name + ".dll");
            return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
        }
    }

    [Fact]
    public void Making_every_atlas_from_its_baked_file_never_loads_Skia()
    {
        // The owners of the atlases, found here (finding them there would load every type of the game).
        var owners = typeof(ArtAtlas).Assembly.GetTypes()
            .Where(t => t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .Any(f => f.FieldType == typeof(ArtAtlas)))
            .Select(t => t.FullName).ToList();
        // With no owners the loop would make nothing, and the check that each atlas was baked
        // would pass on an empty list.
        Assert.NotEmpty(owners);

        var fresh = new FreshGame();
        try
        {
            var game = fresh.LoadFromAssemblyName(typeof(ArtAtlas).Assembly.GetName());
            // The start-up's worker runs the owners it knows of in its class constructor.
            RuntimeHelpers.RunClassConstructor(game.GetType(typeof(ArtPrebuild).FullName, true).TypeHandle);
            var made = new List<string>();
            foreach (var name in owners)
            {
                var owner = game.GetType(name, true);
                RuntimeHelpers.RunClassConstructor(owner.TypeHandle);
                foreach (var f in owner.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    // Types of the fresh context are not the test's own types even though the
                    // names match, so fields are matched by FullName and the atlases driven by
                    // reflection; comparing the types directly would skip them.
                    if (f.FieldType.FullName != typeof(ArtAtlas).FullName) continue;
                    var atlas = f.GetValue(null);
                    atlas.GetType().GetMethod(nameof(ArtAtlas.EnsureBuilt)).Invoke(atlas, null);
                    made.Add($"{name}: {atlas.GetType().GetProperty(nameof(ArtAtlas.Source)).GetValue(atlas)}");
                }
            }
            Assert.All(made, m => Assert.EndsWith(nameof(ArtSource.Baked), m));
            Assert.DoesNotContain("SkiaSharp", fresh.asked);
        }
        finally { fresh.Unload(); }
    }

    /// <summary>
    /// The last number is how many cells must be placed. With 100 by 100 cells and a gap of 2, two
    /// take 202 of 256 and a third would end at 304, so 2 by 2 gives 4 of the 12. The 256-wide
    /// cells show that no gap is needed at the side edges.
    /// </summary>
    public static TheoryData<string, (int w, int h)[], int, int, int> PackingCases() => new()
    {
        { "one cell", new[] { (40, 30) }, 256, 256, 1 },
        { "a row of equals", Enumerable.Repeat((128, 128), 40).ToArray(), 2048, 2048, 40 },
        { "mixed, tall and flat", new[] { (360, 640), (560, 240), (32, 128), (128, 48), (64, 64), (64, 64), (300, 60) }, 1024, 1024, 7 },
        { "as wide as the atlas", new[] { (256, 20), (256, 20), (10, 10) }, 256, 256, 3 },
        { "more than fit", Enumerable.Repeat((100, 100), 12).ToArray(), 256, 256, 4 },
    };

    // Every placed cell lies inside the atlas and keeps a clear gap of two pixels from every other (filtering reads
    // across it); cells are left out only when no room is left; the rows below the lowest cell's gap are left out.
    [Theory]
    [MemberData(nameof(PackingCases))]
    public void Packed_cells_keep_apart_inside_the_atlas(string what, (int w, int h)[] cells, int maxW, int maxH, int fit)
    {
        var (w, h, at) = ArtCanvas.Pack(cells, maxW, maxH);
        Assert.True(w <= maxW && h <= maxH, what);
        var placed = Enumerable.Range(0, cells.Length).Where(i => at[i] != null).ToList();
        Assert.Equal(fit, placed.Count);
        foreach (int i in placed)
        {
            var (x, y) = at[i].Value;
            Assert.True(x >= 0 && y >= 0 && x + cells[i].w <= w && y + cells[i].h <= h, $"{what}: cell {i} at ({x},{y}) outside {w}x{h}");
            foreach (int k in placed.Where(k => k > i))
            {
                var (kx, ky) = at[k].Value;
                // A gap of 2 on one side is enough: beside a cell 100 wide at x 0, another may
                // start at 102, but at 101 only if the two are clear of each other vertically.
                bool apart = x + cells[i].w + 2 <= kx || kx + cells[k].w + 2 <= x || y + cells[i].h + 2 <= ky || ky + cells[k].h + 2 <= y;
                Assert.True(apart, $"{what}: cells {i} and {k} touch");
            }
        }
        // The height is the lowest bottom edge plus the gap, capped at the limit: a cell 30 high
        // at y 0 gives 32.
        Assert.Equal(Math.Min(maxH, placed.Max(i => at[i].Value.y + cells[i].h) + 2), h);
    }
}
