/*
 * Checks the baked sound file against a fresh synthesis, and GameSounds.Load against good, missing
 * and damaged files. AssertSame does the comparing where rounding is allowed for, while the round
 * trip asks for equal samples. The tests that load a file of their own use a unique temporary name
 * and delete it in finally.
 */
using Tolva.Engine;
using Xunit;

namespace Tolva.Tests.Presentation;

/// <summary>
/// The sounds the game reads from content/Sounds are what its synthesis makes, and a bad or missing file falls back
/// to synthesising. When the first test fails after a sound changed, bake again:
/// dotnet run -c Release --project tools/ArtBake
/// </summary>
public class BakedSoundTests
{
    // Another CPU's maths library may round a sine or an exponential a little differently.
    const int kTolerance = 2;

    /// <summary>
    /// Compares the entry lists first, since the loops index both by the counts of the expected
    /// one, then each clip's name, frequency and length before its samples. A difference of 2
    /// passes and 3 fails.
    /// </summary>
    static void AssertSame(List<SoundEntry> expected, List<SoundEntry> actual, string hint)
    {
        Assert.True(expected.Select(e => (e.name, e.playlist, e.clips.Length)).SequenceEqual(actual.Select(e => (e.name, e.playlist, e.clips.Length))),
            "the sounds differ" + hint);
        for (int i = 0; i < expected.Count; i++)
            for (int k = 0; k < expected[i].clips.Length; k++)
            {
                AudioClip a = expected[i].clips[k], b = actual[i].clips[k];
                Assert.True((a.name, a.frequency, a.samples.Length) == (b.name, b.frequency, b.samples.Length), $"clip {a.name} differs" + hint);
                int worst = 0, at = 0;
                for (int s = 0; s < a.samples.Length; s++)
                {
                    int d = Math.Abs(a.samples[s] - b.samples[s]);
                    if (d > worst) { worst = d; at = s; }
                }
                Assert.True(worst <= kTolerance, $"clip {a.name} differs by {worst} at sample {at}" + hint);
            }
    }

    [Fact]
    public void Baked_sounds_match_a_fresh_synthesis()
    {
        var path = SoundFile.DefaultPath;
        const string kRebake = " (a sound changed: run dotnet run -c Release --project tools/ArtBake)";
        Assert.True(File.Exists(path), $"{path} is missing" + kRebake);
        var fresh = GameSounds.Synthesise();
        AssertSame(fresh, SoundFile.Read(path), kRebake);
        // The noise starts from its seed each time, so every synthesis makes the same samples.
        AssertSame(fresh, GameSounds.Synthesise(), "");
        // Both sides are sorted, so the order of the entries is free, but a missing, extra or
        // repeated name fails.
        Assert.True(GameSounds.kSoundNames.Concat(GameSounds.kPlaylists).Order().SequenceEqual(fresh.Select(e => e.name).Order()));
    }

    /// <summary>
    /// Each function spoils the bytes of a good file; null leaves the file unwritten. In the last
    /// case the XOR changes each byte from 12 to 59.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> BadFiles() => new()
    {
        { "missing", null },
        { "another kind of file", _ => "RIFF....WAVEfmt "u8.ToArray() },
        { "a later version", b => { var c = (byte[])b.Clone(); c[8] = 7; return c; } },
        { "cut short", b => b[..(b.Length / 3)] },
        { "packed data broken", b => { var c = (byte[])b.Clone(); for (int i = 12; i < 60; i++) c[i] ^= 0x33; return c; } },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_missing_or_bad_file_is_logged_and_the_sounds_synthesised(string what, Func<byte[], byte[]> spoil)
    {
        var path = Path.Combine(Path.GetTempPath(), "tolva-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            if (spoil != null) File.WriteAllBytes(path, spoil(SoundFile.ToBytes(GameSounds.Synthesise())));
            var warnings = new List<string>();
            void On(LogLevel level, string text) { if (level >= LogLevel.Warning) warnings.Add(text); }
            Debug.WriteToConsole = false;
            Debug.LogReceived += On;
            List<SoundEntry> made;
            // The handler comes off before the assertions, even if Load throws, because the event
            // is static and would go on filling this list.
            try { made = GameSounds.Load(path); }
            finally { Debug.LogReceived -= On; }

            var line = Assert.Single(warnings);
            Assert.Contains(path, line);
            Assert.Contains("synthesising them", line);
            AssertSame(GameSounds.Synthesise(), made, " (" + what + ")");
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void A_baked_file_is_read_as_written()
    {
        var path = Path.Combine(Path.GetTempPath(), "tolva-sounds-" + Guid.NewGuid().ToString("N"));
        try
        {
            var made = GameSounds.Synthesise();
            File.WriteAllBytes(path, SoundFile.ToBytes(made));
            var read = GameSounds.Load(path);
            // A fallback would synthesise the same samples and pass the loop below, so the source
            // is checked first. The samples must be equal with no tolerance, because the file was
            // written from this very list.
            Assert.Equal("read", GameSounds.s_source);
            for (int i = 0; i < made.Count; i++)
                for (int k = 0; k < made[i].clips.Length; k++)
                    Assert.Equal(made[i].clips[k].samples, read[i].clips[k].samples);
        }
        finally { File.Delete(path); }
    }
}
