namespace Tolva;

/// <summary>The opening of a file the baking tool writes: its kind (a magic word) and its format's version, little-endian.</summary>
public static class BakedHeader
{
    public static void Write(Stream to, ReadOnlySpan<byte> magic, ushort version)
    {
        to.Write(magic);
        Span<byte> v = stackalloc byte[2];
        v[0] = (byte)version;
        v[1] = (byte)(version >> 8);
        to.Write(v);
    }

    /// <summary>Reads the header; <see cref="InvalidDataException"/> when the file is not of that kind or of another version.</summary>
    public static void Check(Stream from, ReadOnlySpan<byte> magic, ushort version, string kind)
    {
        Span<byte> head = stackalloc byte[magic.Length + 2];
        if (from.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) != head.Length || !head[..magic.Length].SequenceEqual(magic))
            throw new InvalidDataException($"not a baked {kind} file");
        int found = head[magic.Length] | head[magic.Length + 1] << 8;
        if (found != version) throw new InvalidDataException($"baked {kind} version {found}, this game reads {version}");
    }
}
