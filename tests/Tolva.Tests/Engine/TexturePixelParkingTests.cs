/*
 * Checks how a Texture2D gives up the memory of its pixels and gets them back. Park packs the
 * bytes and reading pixels unpacks them, while ReleasePixels drops them, after which only
 * RestorePixels or PutBackPixels can bring them back. Most tests give the texture a clone of a
 * generated atlas and compare the result with the untouched original. Reading pixels changes the
 * parked state, so checks of IsParked have to come before it.
 */
using Tolva.Engine;

namespace Tolva.Tests.Engine;

/// <summary>Art not shown yet keeps its pixels packed, and gives back exactly the same pixels when drawn.</summary>
public class TexturePixelParkingTests
{
    /// <summary>An atlas as drawn art leaves it: a few opaque cells with soft edges on a clear field.</summary>
    static byte[] Atlas(int w, int h, int seed)
    {
        var px = new byte[w * h * 4];
        // A fixed seed gives the same bytes on each run, so a failure can be repeated.
        var rng = new System.Random(seed);
        for (int cell = 0; cell < 12; cell++)
        {
            // The start is at most w - 41, so a 40 pixel cell stays inside the image. Both sides
            // must be at least 40, or Next gets a negative limit and throws. Cells may overlap,
            // and the later one wins.
            int cx = rng.Next(w - 40), cy = rng.Next(h - 40);
            for (int y = 0; y < 40; y++)
                for (int x = 0; x < 40; x++)
                {
                    int i = ((cy + y) * w + cx + x) * 4;
                    byte a = (byte)(x is 0 or 39 || y is 0 or 39 ? 128 : 255);
                    // No colour byte exceeds its alpha, as in premultiplied art. The random
                    // colours pack badly on purpose of nothing but the clear field, which is where
                    // the saving comes from.
                    px[i] = (byte)rng.Next(a + 1); px[i + 1] = (byte)rng.Next(a + 1); px[i + 2] = (byte)rng.Next(a + 1); px[i + 3] = a;
                }
        }
        return px;
    }

    /// <summary>Which textures are packed: only art that may drop its pixels, still holding them, and big enough to pay.</summary>
    [Theory]
    [InlineData("drawn art, not shown yet", true, false, 512, 512, true)]
    [InlineData("art that must keep its pixels (read back)", false, false, 512, 512, false)]
    [InlineData("art already uploaded and released", true, true, 512, 512, false)]
    [InlineData("a small texture: not worth packing", true, false, 64, 64, false)]
    public void Packs_only_releasable_art_still_holding_its_pixels(string what, bool releasable, bool released, int w, int h, bool packed)
    {
        var original = Atlas(w, h, 7);
        var t = new Texture2D(w, h, (byte[])original.Clone()) { releasePixelsAfterUpload = releasable };
        if (released) t.ReleasePixels();
        long saved = t.Park();
        Assert.True(packed == t.IsParked, what);
        // The comparison with zero binds first, so this reads packed == (saved > 0): a texture
        // that is not packed must report no saving.
        Assert.True(packed == saved > 0, what);
        if (released) Assert.Null(t.pixels);
        else Assert.Equal(original, t.pixels);
        Assert.False(t.IsParked);
    }

    [Fact]
    public void A_parked_texture_reads_back_unchanged_and_parks_again()
    {
        var original = Atlas(1024, 300, 3);
        var t = new Texture2D(1024, 300, (byte[])original.Clone()) { releasePixelsAfterUpload = true };
        int version = t.version;
        long saved = t.Park();
        // At most 12 cells of 40 x 40 x 4 bytes, 76,800 of 1,228,800, are not clear, so more than
        // half is saved even if the cells do not shrink at all.
        Assert.True(saved > original.Length / 2, $"packed away only {saved} of {original.Length} bytes");
        Assert.Equal(0, t.Park()); // already packed
        Assert.Equal(original, t.pixels);
        Assert.Equal(version, t.version); // unpacking is not a change: no upload of its own
        Assert.True(t.Park() > 0);
        t.ReleasePixels(); // the back end released it: nothing left to unpack
        Assert.Null(t.pixels);
    }

    [Fact]
    public void Parking_all_live_textures_skips_those_in_use_and_collected_ones()
    {
        var kept = new Texture2D(1024, 300, Atlas(1024, 300, 1)) { releasePixelsAfterUpload = true };
        var shown = new Texture2D(1024, 300, Atlas(1024, 300, 2)) { releasePixelsAfterUpload = true };
        shown.ReleasePixels();
        MakeGarbageTexture();
        GC.Collect();
        Texture2D.ParkUnused();
        // ParkUnused goes over live textures of the whole process, so only the two made here are
        // checked and not a total.
        Assert.True(kept.IsParked);
        Assert.False(shown.IsParked);
        GC.KeepAlive(kept);
        GC.KeepAlive(shown);
    }

    /// <summary>
    /// A separate method, so that no local of the test keeps this texture reachable when the
    /// collection runs.
    /// </summary>
    static void MakeGarbageTexture() => _ = new Texture2D(1024, 300, Atlas(1024, 300, 9)) { releasePixelsAfterUpload = true };

    [Fact]
    public void Reading_while_another_thread_parks_always_sees_the_pixels()
    {
        var original = Atlas(1024, 256, 5);
        var t = new Texture2D(1024, 256, (byte[])original.Clone()) { releasePixelsAfterUpload = true };
        using var stop = new CancellationTokenSource();
        // Parks without pause, so the reads below meet the texture packed, unpacked and in
        // between.
        var parker = Task.Run(() => { while (!stop.IsCancellationRequested) t.Park(); });
        for (int i = 0; i < 200; i++)
        {
            // Read once into a local: each read of the property may unpack again, and both checks
            // must look at the same array.
            var px = t.pixels;
            Assert.NotNull(px);
            Assert.Equal(original[^4..], px[^4..]);
        }
        stop.Cancel();
        // Wait also rethrows an exception from the parking thread, so a failure there fails the
        // test.
        parker.Wait();
        Assert.Equal(original, t.pixels);
    }

    /// <summary>How released pixels come back: only through a way to make them that gives the right size.</summary>
    [Theory]
    [InlineData("made again at the right size", "good", true)]
    [InlineData("no way to make them", "none", false)]
    [InlineData("made at the wrong size", "short", false)]
    [InlineData("nothing made", "null", false)]
    [InlineData("the maker fails", "throws", false)]
    public void Released_pixels_come_back_only_when_made_again_whole(string what, string maker, bool restored)
    {
        var original = Atlas(512, 512, 11);
        var t = new Texture2D(512, 512, (byte[])original.Clone());
        // "none" falls to the last arm and leaves no delegate, while "null" sets a delegate that
        // returns null. "short" is one pixel too small.
        t.reloadPixels = maker switch
        {
            "good" => () => (byte[])original.Clone(),
            "short" => () => new byte[original.Length - 4],
            "null" => () => null,
            "throws" => () => throw new IOException("file gone"),
            _ => null,
        };
        t.ReleasePixels();
        // In the "throws" row the maker's exception must end as a false result and not reach the
        // caller.
        Assert.True(restored == t.RestorePixels(), what);
        if (restored) Assert.Equal(original, t.pixels);
        else Assert.Null(t.pixels);
    }

    [Fact]
    public void Pixels_that_can_be_made_again_are_dropped_not_packed()
    {
        var original = Atlas(1024, 300, 4);
        int made = 0;
        var t = new Texture2D(1024, 300, (byte[])original.Clone()) { reloadPixels = () => { made++; return (byte[])original.Clone(); } };
        // Setting reloadPixels is enough; releasePixelsAfterUpload is not set here.
        Assert.True(t.DropsPixelsAfterUpload);
        // The total covers other live textures too, so it can be larger than this one's size.
        Assert.True(Texture2D.ParkUnused() >= original.Length);
        Assert.False(t.IsParked);
        // Unlike parked pixels, dropped ones do not return on a read; RestorePixels has to be
        // called.
        Assert.Null(t.pixels);
        Assert.Equal(0, made); // dropping asks for nothing
        Assert.True(t.RestorePixels());
        Assert.True(t.RestorePixels()); // already here: not made twice
        Assert.Equal(1, made);
        Assert.Equal(original, t.pixels);
    }

    /// <summary>Pixels read back from the GPU go only into released art, at its size, and are then packed like any.</summary>
    [Theory]
    [InlineData("released art", true, true, 0, true)]
    [InlineData("art still holding its pixels", true, false, 0, false)]
    [InlineData("a texture that keeps its pixels", false, true, 0, false)]
    [InlineData("pixels of another size", true, true, -4, false)]
    public void Pixels_read_back_go_only_into_released_art_of_their_size(string what, bool releasable, bool released, int sizeError, bool taken)
    {
        var original = Atlas(1024, 300, 8);
        var t = new Texture2D(1024, 300, (byte[])original.Clone()) { releasePixelsAfterUpload = releasable };
        if (released) t.ReleasePixels();
        var readBack = new byte[original.Length + sizeError];
        // Copies the shorter length, so the row that is 4 bytes short does not overrun its array.
        Array.Copy(original, readBack, Math.Min(original.Length, readBack.Length));
        int version = t.version;
        Assert.True(taken == t.PutBackPixels(readBack), what);
        // Holds whether the pixels were taken or refused: putting back what was there is not a
        // change.
        Assert.Equal(version, t.version);
        if (!taken) return;
        Assert.True(t.Park() > 0, what);
        Assert.Equal(original, t.pixels);
    }
}
