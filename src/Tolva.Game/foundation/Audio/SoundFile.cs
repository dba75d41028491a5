using System.IO.Compression;
using System.Text;
using Tolva.Engine;

namespace Tolva;

/// <summary>One named sound or playlist as made by <see cref="GameSounds"/>: its clips, and whether it is a playlist.</summary>
public readonly record struct SoundEntry(string name, AudioClip[] clips, bool playlist);

/// <summary>
/// The synthesised sounds as the baking tool (tools/ArtBake) stores them in content/Sounds, so the game reads them
/// instead of synthesising at start-up. A short header ("TOLVASND", a version), then one Brotli stream: the entries,
/// each its name, whether it is a playlist and its clips (name, rate, 16-bit samples stored as each sample's
/// difference from the one before, which packs the tones far better). Little-endian; strings UTF-8, 7-bit length.
/// </summary>
public static class SoundFile
{
    public const string kPath = "Sounds/game.sounds";
    static ReadOnlySpan<byte> kMagic => "TOLVASND"u8;
    const ushort kVersion = 1;
    const int kMaxSamples = 60 * 48000;

    /// <summary>Where the game's baked sounds live.</summary>
    public static string DefaultPath => Path.Combine(AppPaths.ContentRoot, kPath);

    public static byte[] ToBytes(IReadOnlyList<SoundEntry> entries)
    {
        var ms = new MemoryStream();
        BakedHeader.Write(ms, kMagic, kVersion);
        // Brotli, unlike the art (zlib): a third smaller, and read once, on a worker.
        using (var z = new BrotliStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
        using (var w = new BinaryWriter(z, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(entries.Count);
            foreach (var e in entries)
            {
                w.Write(e.name);
                w.Write(e.playlist);
                w.Write(e.clips.Length);
                foreach (var c in e.clips)
                {
                    w.Write(c.name);
                    w.Write(c.frequency);
                    w.Write(c.samples.Length);
                    short last = 0;
                    foreach (var s in c.samples)
                    {
                        w.Write((short)(s - last));
                        last = s;
                    }
                }
            }
        }
        return ms.ToArray();
    }

    /// <summary>Reads a baked file; <see cref="InvalidDataException"/> when it is not one or is cut short.</summary>
    public static List<SoundEntry> Read(string path)
    {
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        BakedHeader.Check(f, kMagic, kVersion, "sound");
        try
        {
            using var z = new BrotliStream(f, CompressionMode.Decompress);
            using var r = new BinaryReader(z, Encoding.UTF8);
            int count = r.ReadInt32();
            if (count is < 0 or > 10_000) throw new InvalidDataException($"{count} sounds");
            var entries = new List<SoundEntry>(count);
            for (int i = 0; i < count; i++)
            {
                string name = r.ReadString();
                bool playlist = r.ReadBoolean();
                int clips = r.ReadInt32();
                if (clips is < 1 or > 100) throw new InvalidDataException($"sound {name} has {clips} clips");
                var made = new AudioClip[clips];
                for (int k = 0; k < clips; k++)
                {
                    string clip = r.ReadString();
                    int rate = r.ReadInt32(), n = r.ReadInt32();
                    if (rate is < 8000 or > 192000 || n is < 1 or > kMaxSamples)
                        throw new InvalidDataException($"clip {clip}: {n} samples at {rate} Hz");
                    var pcm = new short[n];
                    var raw = r.ReadBytes(n * 2);
                    if (raw.Length != n * 2) throw new EndOfStreamException();
                    short last = 0;
                    for (int s = 0; s < n; s++)
                    {
                        last = (short)(last + (short)(raw[2 * s] | raw[2 * s + 1] << 8));
                        pcm[s] = last;
                    }
                    made[k] = new AudioClip(clip, pcm, rate);
                }
                entries.Add(new SoundEntry(name, made, playlist));
            }
            return entries;
        }
        catch (EndOfStreamException) { throw new InvalidDataException("the file is cut short"); }
    }
}
