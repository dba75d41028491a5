/*
 * Checks the parts of the MonoGame back end that can be called directly, with no window or game
 * process. Quad placement is compared with the plain matrix result, key mapping with a table of
 * pairs, and the image codec by writing a PNG to memory and decoding it again. ImageCodec.Install
 * must run before a texture loads an image, so the tests that go through Texture2D call it first.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Tolva.Engine;
using Tolva.Engine.MonoGame;

namespace Tolva.WindowTests;

/// <summary>
/// QuadPlacement.From turns a matrix and a source size into a placement, and Map then gives the
/// screen point of a source pixel. Comparing Map with the matrix itself checks rotation, scale and
/// mirroring together, without fixing how the placement splits them.
/// </summary>
public sealed class QuadPlacementTests
{
    // Each case is a unit-square-to-screen transform; SpriteBatch's placement must land all four corners of a
    // 32x16 source region on the same screen points.
    public static readonly TheoryData<string, Matrix3x2> Transforms = new()
    {
        { "scaled and moved", Matrix3x2.CreateScale(64, 32) * Matrix3x2.CreateTranslation(10, 20) },
        { "non-uniform under rotation", Matrix3x2.CreateScale(80, 20) * Matrix3x2.CreateRotation(0.7f) * Matrix3x2.CreateTranslation(100, 50) },
        { "upside down (world y up)", Matrix3x2.CreateScale(50, -40) * Matrix3x2.CreateTranslation(30, 300) },
        { "mirrored and rotated", Matrix3x2.CreateScale(50, -40) * Matrix3x2.CreateRotation(-2.1f) * Matrix3x2.CreateTranslation(200, 200) },
        { "mirrored in x", Matrix3x2.CreateScale(-50, 40) * Matrix3x2.CreateTranslation(200, 10) },
        { "half turn", Matrix3x2.CreateScale(30, 30) * Matrix3x2.CreateRotation(MathF.PI) * Matrix3x2.CreateTranslation(60, 60) },
    };

    [Theory]
    [MemberData(nameof(Transforms))]
    public void Places_every_corner_where_the_transform_puts_it(string what, Matrix3x2 m)
    {
        const float w = 32, h = 16;
        var p = QuadPlacement.From(m, w, h);
        Assert.True(p.IsVisible, what);
        foreach (var (u, v) in new[] { (0f, 0f), (1f, 0f), (0f, 1f), (1f, 1f) })
        {
            var expected = Vector2.Transform(new Vector2(u, v), m);
            // The matrix takes unit coordinates while Map takes source pixels, hence the factors.
            // For "scaled and moved", corner (1,1) becomes source pixel (32,16), and both sides
            // must give (64 + 10, 32 + 20) = (74, 52).
            var actual = p.Map(u * w, v * h, h);
            Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"{what}: corner ({u},{v}) at {actual}, expected {expected}");
        }
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, 0f)]
    public void Collapsed_quads_are_not_drawn(float sx, float sy)
    {
        // A zero scale on either axis leaves a quad without area, which must be reported as
        // invisible.
        Assert.False(QuadPlacement.From(Matrix3x2.CreateScale(sx, sy), 8, 8).IsVisible);
    }
}

public sealed class KeyMapTests
{
    /// <summary>
    /// The mapping is not one to one: a keypad digit gives the same code as the digit row, and a
    /// key without an engine code gives None.
    /// </summary>
    [Theory]
    [InlineData(Keys.Escape, KeyCode.Escape)]
    [InlineData(Keys.Enter, KeyCode.Return)]
    [InlineData(Keys.Back, KeyCode.Backspace)]
    [InlineData(Keys.A, KeyCode.A)]
    [InlineData(Keys.Z, KeyCode.Z)]
    [InlineData(Keys.D0, KeyCode.Alpha0)]
    [InlineData(Keys.D9, KeyCode.Alpha9)]
    [InlineData(Keys.NumPad7, KeyCode.Alpha7)]
    [InlineData(Keys.F1, KeyCode.F1)]
    [InlineData(Keys.F12, KeyCode.F12)]
    [InlineData(Keys.Left, KeyCode.LeftArrow)]
    [InlineData(Keys.OemPlus, KeyCode.Plus)]
    [InlineData(Keys.Subtract, KeyCode.Minus)]
    [InlineData(Keys.CapsLock, KeyCode.None)]
    public void Maps_keys_to_engine_codes(Keys key, KeyCode expected) => Assert.Equal(expected, KeyMap.ToKeyCode(key));
}

public sealed class ImageCodecTests
{
    [Fact]
    public void Written_png_decodes_to_the_same_pixels()
    {
        const int w = 5, h = 3;
        var px = new byte[w * h * 4];
        // Each colour channel follows its own formula, so swapped channels or shifted rows would
        // show. The cast wraps above 255: the last pixel starts at i = 56, and its red is 392 -
        // 256 = 136.
        for (int i = 0; i < px.Length; i += 4) { px[i] = (byte)(i * 7); px[i + 1] = (byte)(255 - i); px[i + 2] = (byte)(i * 3); px[i + 3] = 255; }
        var ms = new MemoryStream();
        ImageCodec.WritePng(ms, w, h, px);
        var (dw, dh, rgba) = ImageCodec.Decode(ms.ToArray());
        Assert.Equal((w, h), (dw, dh));
        Assert.Equal(px, rgba);
    }

    [Fact]
    public void Engine_textures_load_images_through_the_installed_decoder()
    {
        ImageCodec.Install();
        var ms = new MemoryStream();
        ImageCodec.WritePng(ms, 2, 1, new byte[] { 10, 20, 30, 255, 200, 100, 50, 255 });
        var t = new Engine.Texture2D(1, 1);
        // Read before loading, because only a change from this value shows that the load marked
        // the texture as new.
        int version = t.version;
        Assert.True(t.LoadImage(ms.ToArray()));
        Assert.Equal((2, 1), (t.width, t.height));
        Assert.Equal(new byte[] { 10, 20, 30, 255, 200, 100, 50, 255 }, t.pixels);
        Assert.NotEqual(version, t.version); // the back end re-uploads on a version change
    }

    [Fact]
    public void Bytes_that_are_not_an_image_are_refused_with_a_log_line()
    {
        ImageCodec.Install();
        var errors = new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        // The console switch and the log event are static, so both are put back in the finally
        // block for the tests that follow.
        bool wasConsole = Debug.WriteToConsole;
        Debug.WriteToConsole = false;
        Debug.LogReceived += Listen;
        try
        {
            var t = new Engine.Texture2D(1, 1);
            Assert.False(t.LoadImage(new byte[] { 1, 2, 3, 4, 5 }));
            // A refused load must leave the texture at its old size.
            Assert.Equal((1, 1), (t.width, t.height));
            Assert.Single(errors);
        }
        finally
        {
            Debug.LogReceived -= Listen;
            Debug.WriteToConsole = wasConsole;
        }
    }

    [Fact]
    public void Refuses_a_buffer_smaller_than_the_image()
    {
        // A 4x4 image needs 4 * 4 * 4 = 64 bytes, and 10 are given.
        Assert.Throws<ArgumentException>(() => ImageCodec.WritePng(new MemoryStream(), 4, 4, new byte[10]));
    }
}
