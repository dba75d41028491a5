/*
 * Checks the backend's own SHA-256 and byte helpers against answers from elsewhere: the .NET
 * runtime's SHA256, published digests and, for random bytes, simple statistics. The hash is tried
 * through its entry points for byte arrays, for text and for a caller's buffer, with lengths
 * picked around the 64-byte block. An error in padding or in text encoding would therefore show up
 * as a different digest.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tolva.Backend.Tests;

public sealed class Sha256Tests
{
    // Lengths around the padding's edges (55 fits the length in one block, 56 needs a second), whole blocks, and longer.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(55)]
    [InlineData(56)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(119)]
    [InlineData(120)]
    [InlineData(128)]
    [InlineData(1000)]
    [InlineData(4096 + 7)]
    [InlineData(70_000)]
    public void Digests_equal_the_runtime_SHA256(int length)
    {
        // The seed is the length, so a failing case produces the same bytes on the next run.
        var random = new Random(length);
        for (int round = 0; round < 4; round++)
        {
            var data = new byte[length];
            random.NextBytes(data);
            Assert.Equal(SHA256.HashData(data), Sha256.HashData(data));
        }
    }

    /// <summary>
    /// The 56-byte and 112-byte messages both need a second block: padding adds at least 9 bytes,
    /// which makes 65 and 121.
    /// </summary>
    [Theory]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("abcdefghbcdefghicdefghijdefghijkefghijklfghijklmghijklmnhijklmnoijklmnopjklmnopqklmnopqrlmnopqrsmnopqrstnopqrstu",
        "cf5b16a778af8380036ce59e7b0492370b249b11e8f07a51afac45037afee9d1")]
    public void Published_test_vectors(string message, string digest) =>
        Assert.Equal(digest, Convert.ToHexStringLower(Sha256.HashUtf8(message)));

    [Fact]
    public void A_million_a()
    {
        // A million bytes are exactly 15,625 blocks of 64, so the padding fills a block of its
        // own.
        var data = new byte[1_000_000];
        Array.Fill(data, (byte)'a');
        Assert.Equal("cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0", Convert.ToHexStringLower(Sha256.HashData(data)));
    }

    // Text beyond the short stack buffer, non-Latin letters and a lone surrogate (encoded as the replacement character).
    [Theory]
    [InlineData("device\n0123456789abcdef")]
    [InlineData("雪见 Zoë 🐧")]
    [InlineData("\ud800 lone")]
    [InlineData(null)]
    public void Text_digests_are_those_of_its_UTF8_bytes(string text)
    {
        // Null is hashed like empty text.
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(text ?? "")), Sha256.HashUtf8(text));
        // Null becomes "x" here, because 400 copies of an empty text would still be empty.
        string longText = string.Concat(Enumerable.Repeat(text ?? "x", 400));
        Assert.Equal(SHA256.HashData(Encoding.UTF8.GetBytes(longText)), Sha256.HashUtf8(longText));
    }

    [Fact]
    public void The_digest_goes_into_a_slice_of_a_larger_buffer_and_a_short_one_is_refused()
    {
        var buffer = new byte[100];
        Encoding.ASCII.GetBytes("header and payload").CopyTo(buffer, 0);
        // The text is 18 bytes long, so the digest lands directly behind its own input, in bytes
        // 18 to 49 of the same array.
        Sha256.HashData(buffer.AsSpan(0, 18), buffer.AsSpan(18, 32));
        Assert.Equal(SHA256.HashData(buffer.AsSpan(0, 18)), buffer[18..50]);
        // Bytes still at zero show that nothing was written past the 32 bytes of the digest.
        Assert.All(buffer[50..], b => Assert.Equal(0, b));
        Assert.Throws<ArgumentException>(() => Sha256.HashData(buffer.AsSpan(0, 4), new byte[31]));
    }

    /// <summary>
    /// The differing pairs differ in the first byte, in the last byte or in length. Different
    /// lengths give false rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("", "", true)]
    [InlineData("00ff10", "00ff10", true)]
    [InlineData("00ff10", "01ff10", false)]
    [InlineData("00ff10", "00ff11", false)]
    [InlineData("00ff10", "00ff", false)]
    [InlineData("", "00", false)]
    public void Fixed_time_comparison(string left, string right, bool equal) =>
        Assert.Equal(equal, SecureBytes.FixedTimeEquals(Convert.FromHexString(left), Convert.FromHexString(right)));

    // Every byte is filled, draws differ, and the values spread over the whole byte range.
    [Fact]
    public void Random_bytes_fill_the_whole_span()
    {
        var a = new byte[4096];
        var b = new byte[4096];
        SecureBytes.Fill(a);
        SecureBytes.Fill(b);
        Assert.NotEqual(a, b);
        // 4096 draws give each of the 256 values about 16 times on average, so 200 distinct ones
        // is a low bar for good randomness.
        Assert.True(a.Distinct().Count() > 200);
        // Catches a fill that stops short of the end. Sixteen random bytes are all zero once in
        // 2^128 tries.
        Assert.Contains(a[^16..], x => x != 0);
        Assert.Equal(12, SecureBytes.Random(12).Length);
    }
}
