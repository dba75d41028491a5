/*
 * Turns short synthesis recipes into named 16-bit clips and hands them to the sound manager.
 * StartSynthesis queues Load on a worker; Load prefers the baked file and falls back to
 * Synthesise, and EnsureRegistered blocks on that task before registering the entries. Inside
 * Synthesise, Register mixes Tone and Hiss layers into a Buf, Clip converts the buffer to samples,
 * and Sound or Playlist appends the result to s_made. That list and the noise state are static, so
 * the recipes must run under s_makeLock.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The game's sounds and music: every named sound of the game and a short loop per playlist, synthesised in code.
/// The baking tool (tools/ArtBake) stores them in content/Sounds and the game reads that file on a worker thread
/// (started while the window opens), synthesising only when it is missing or unreadable (logged); they are
/// registered by name with the sound manager on the main thread.
/// </summary>
public static class GameSounds
{
    /// <summary>
    /// Samples per second for the buffers, the oscillators and the finished clips alike; they must
    /// share it, or pitches and lengths would shift.
    /// </summary>
    public const int kRate = 22050;
    /// <summary>
    /// Set before the work begins, so a later call returns at once even if the first one ended in
    /// the logged error.
    /// </summary>
    static bool s_registered;
    public static double s_lastBuildMs;
    /// <summary>How the sounds in use were made: "read" (the baked file) or "synthesised".</summary>
    public static string s_source;

    /// <summary>
    /// Names and order match the Sound calls in Register. Nothing here compares the two, so a sound
    /// added to one has to be added to the other by hand.
    /// </summary>
    public static readonly string[] kSoundNames =
    {
        "bubble_shoot", "bubble_collide", "win", "lose", "UIOpen", "UIClose", "UIClick", "CollectItem", "BuyItem", "Absort",
        "burst_color", "burst_wood", "burst_ice", "burst_soap", "burst_bomb", "burst_clone", "burst_chameleon", "burst_cloud",
        "burst_web", "burst_ink", "burst_timbo", "burst_laser", "burst_lightning", "booster_full",
    };

    public static readonly string[] kPlaylists = { "Level", "BubbleGame" };

    /// <summary>
    /// Keeps the finished result, or the exception, for whoever asks later; s_lock guards its
    /// creation.
    /// </summary>
    static Task<List<SoundEntry>> s_synthesis;
    static readonly object s_lock = new();
    /// <summary>
    /// Separate from s_lock, which is held just long enough to create the task; this one is held
    /// for a whole synthesis because s_made and s_noise are shared.
    /// </summary>
    static readonly object s_makeLock = new();
    static List<SoundEntry> s_made;

    /// <summary>Starts making the sounds on a worker thread (once); <see cref="EnsureRegistered"/> collects them.</summary>
    public static void StartSynthesis()
    {
        // The lock makes the null test and the assignment one step, so two callers cannot both
        // start a load.
        lock (s_lock) s_synthesis ??= Task.Run(() => Load(SoundFile.DefaultPath));
    }

    /// <summary>Registers the sounds with the sound manager, waiting for the synthesis only if it is still running.</summary>
    public static void EnsureRegistered()
    {
        if (s_registered) return;
        s_registered = true;
        StartSynthesis();
        var wait = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            // GetResult rethrows the worker's own exception rather than an AggregateException, so
            // the message logged below names the real cause. Completion of the task also makes
            // s_source and s_lastBuildMs, written on the worker, visible here.
            foreach (var (name, clips, playlist) in s_synthesis.GetAwaiter().GetResult())
            {
                if (playlist) SoundManager.RegisterPlaylist(name, clips);
                else SoundManager.RegisterSound(name, clips);
            }
            Debug.Log($"Sounds {s_source} in {s_lastBuildMs:0} ms on a worker thread (waited {wait.Elapsed.TotalMilliseconds:0} ms for them)");
        }
        catch (Exception e) { Debug.LogError("Sounds could not be made, the game stays silent: " + e.Message); }
    }

    /// <summary>The sounds from their baked file; synthesised when it is missing or unreadable (logged).</summary>
    internal static List<SoundEntry> Load(string path)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        List<SoundEntry> made;
        try
        {
            // Read throws on a bad header, an out-of-range count or a truncated stream, so a
            // partly read list never gets past this line.
            made = SoundFile.Read(path);
            s_source = "read";
        }
        catch (Exception e)
        {
            Debug.LogWarning(e is FileNotFoundException or DirectoryNotFoundException
                ? $"No baked sounds at {path}; synthesising them (run tools/ArtBake)"
                : $"Baked sounds at {path} are unreadable ({e.Message}); synthesising them (run tools/ArtBake)");
            made = Synthesise();
            s_source = "synthesised";
        }
        // After a fallback this covers the failed read as well as the synthesis.
        s_lastBuildMs = sw.Elapsed.TotalMilliseconds;
        return made;
    }

    /// <summary>Synthesises every sound afresh (the same samples each time): what the baking tool stores.</summary>
    public static List<SoundEntry> Synthesise()
    {
        lock (s_makeLock)
        {
            s_made = new List<SoundEntry>();
            // Reseeding is what makes repeated runs identical. The generator then runs on through
            // all the sounds, so adding or lengthening a Hiss changes the noise in those made
            // after it.
            s_noise = kNoiseSeed;
            Register();
            var made = s_made;
            s_made = null;
            return made;
        }
    }

    /// <summary>
    /// Needs the list that Synthesise creates; the order of calls becomes the order of entries in
    /// the baked file.
    /// </summary>
    static void Sound(string name, params AudioClip[] clips) => s_made.Add(new SoundEntry(name, clips, false));
    static void Playlist(string name, params AudioClip[] clips) => s_made.Add(new SoundEntry(name, clips, true));

    // ---------------------------------------------------------------- building blocks

    sealed class Buf
    {
        public readonly float[] s;
        /// <summary>
        /// The length is truncated to whole samples, 0.5 s giving 11025, and is at least one so
        /// that a clip is never empty.
        /// </summary>
        public Buf(float seconds) { s = new float[Math.Max(1, (int)(seconds * kRate))]; }
        public int Len => s.Length;
    }

    const uint kNoiseSeed = 0x1234567u;
    static uint s_noise = kNoiseSeed;
    static float Noise()
    {
        // A 32-bit xorshift step: a non-zero state never reaches zero, whereas a zero state would
        // stay there, so the seed must not be zero.
        s_noise ^= s_noise << 13; s_noise ^= s_noise >> 17; s_noise ^= s_noise << 5;
        // Takes the low 24 bits, 0 to 16777215, and scales them to about -1 to 1.
        return (s_noise & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    /// <summary>
    /// Rises linearly from 0 to 1 during the attack, then falls exponentially; decay is the time in
    /// seconds to drop to about 37 %, not the total length.
    /// </summary>
    static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>A tone gliding from f0 to f1 with a percussive envelope; shape 0 sine, 1 triangle, 2 square-ish.</summary>
    static void Tone(Buf b, float start, float dur, float f0, float f1, float amp, float attack, float decay, int shape = 0)
    {
        int i0 = (int)(start * kRate), n = (int)(dur * kRate);
        double phase = 0;
        // The second test cuts off whatever runs past the buffer, so a note may be longer than the
        // room left for it.
        for (int i = 0; i < n && i0 + i < b.Len; i++)
        {
            float t = (float)i / kRate;
            float f = f0 + (f1 - f0) * (t / dur);
            // Adding up the phase sample by sample keeps the wave continuous while the pitch
            // glides; computing it from f times t would bend the pitch wrongly.
            phase += f / kRate;
            float p = (float)(phase - Math.Floor(phase));
            // With p in 0 to 1, the triangle runs from -1 at 0 to 1 at 0.5 and back; the third
            // shape flattens a sine with tanh and peaks near 0.7.
            float w = shape == 0 ? MathF.Sin(p * MathF.Tau)
                : shape == 1 ? 1f - 4f * MathF.Abs(p - 0.5f)
                : MathF.Tanh(MathF.Sin(p * MathF.Tau) * 3f) * 0.7f;
            // Adds rather than assigns, so layers in one buffer mix.
            b.s[i0 + i] += w * amp * Env(t, attack, decay);
        }
    }

    /// <summary>Noise through a one-pole low-pass (cutoff 0..1) with an envelope.</summary>
    static void Hiss(Buf b, float start, float dur, float amp, float cutoff, float attack, float decay)
    {
        int i0 = (int)(start * kRate), n = (int)(dur * kRate);
        float y = 0;
        for (int i = 0; i < n && i0 + i < b.Len; i++)
        {
            float t = (float)i / kRate;
            // Each sample moves y by the cutoff fraction towards new noise: 1 would pass the noise
            // unchanged, while small values such as the bomb's 0.08 leave a dull and also quieter
            // rumble.
            y += (Noise() - y) * cutoff;
            b.s[i0 + i] += y * amp * Env(t, attack, decay);
        }
    }

    static AudioClip Clip(string name, Buf b, float gain = 1f)
    {
        var pcm = new short[b.Len];
        // At most 110 samples, about 5 ms. A buffer under four samples gets a fade of 0, and the
        // test below then never holds, so nothing is divided by zero.
        int fade = Math.Min(b.Len / 4, kRate / 200);
        for (int i = 0; i < b.Len; i++)
        {
            float v = b.s[i] * gain;
            if (i >= b.Len - fade) v *= (float)(b.Len - i) / fade; // no click at the end
            // Mixed layers can exceed 1; tanh bends them smoothly and keeps the result within 0.9,
            // so the cast to short cannot overflow. An input of 1 comes out at about 0.75.
            v = MathF.Tanh(v * 1.2f) * 0.9f;
            pcm[i] = (short)(v * 32767f);
        }
        return new AudioClip(name, pcm, kRate);
    }

    /// <summary>
    /// Equal temperament: 0 is 440 Hz, 12 is 880 Hz and 3 is C5, about 523 Hz.
    /// </summary>
    static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    // ---------------------------------------------------------------- the sounds

    static void Register()
    {
        // Load prefers the baked file, so a changed recipe is not heard while an older readable
        // file is in place; bake again after editing.
        var b = new Buf(0.18f); Hiss(b, 0, 0.18f, 0.35f, 0.25f, 0.01f, 0.05f); Tone(b, 0, 0.16f, 320, 880, 0.5f, 0.005f, 0.06f);
        Sound("bubble_shoot", Clip("bubble_shoot", b));
        b = new Buf(0.12f); Tone(b, 0, 0.12f, 620, 480, 0.7f, 0.002f, 0.03f); Hiss(b, 0, 0.03f, 0.3f, 0.6f, 0.001f, 0.008f);
        Sound("bubble_collide", Clip("bubble_collide", b));

        b = new Buf(1.1f);
        // C5, E5, G5 and C6, started 0.13 s apart and left to overlap; the last ends at 1.09 s,
        // just inside the buffer.
        int[] up = { 3, 7, 10, 15 };
        for (int k = 0; k < up.Length; k++) Tone(b, k * 0.13f, 0.7f, Note(up[k]), Note(up[k]), 0.35f, 0.01f, 0.25f, 1);
        Tone(b, 0.52f, 0.55f, Note(22), Note(22), 0.2f, 0.01f, 0.3f);
        Sound("win", Clip("win", b));
        b = new Buf(1.1f);
        int[] down = { 3, 2, -1, -6 };
        for (int k = 0; k < down.Length; k++) Tone(b, k * 0.2f, 0.45f, Note(down[k]), Note(down[k]) * 0.98f, 0.35f, 0.01f, 0.2f, 1);
        Sound("lose", Clip("lose", b));

        b = new Buf(0.16f); Tone(b, 0, 0.16f, 500, 1000, 0.45f, 0.005f, 0.06f);
        Sound("UIOpen", Clip("UIOpen", b));
        b = new Buf(0.16f); Tone(b, 0, 0.16f, 900, 450, 0.45f, 0.005f, 0.06f);
        Sound("UIClose", Clip("UIClose", b));
        b = new Buf(0.07f); Tone(b, 0, 0.07f, 1300, 1100, 0.45f, 0.001f, 0.018f); Hiss(b, 0, 0.01f, 0.2f, 0.9f, 0.001f, 0.003f);
        Sound("UIClick", Clip("UIClick", b));
        b = new Buf(0.45f); Tone(b, 0, 0.45f, Note(27), Note(27), 0.35f, 0.002f, 0.12f); Tone(b, 0, 0.45f, Note(34), Note(34), 0.2f, 0.002f, 0.09f);
        Sound("CollectItem", Clip("CollectItem", b));
        b = new Buf(0.5f); Tone(b, 0, 0.25f, Note(24), Note(24), 0.3f, 0.002f, 0.07f); Tone(b, 0.09f, 0.4f, Note(31), Note(31), 0.35f, 0.002f, 0.12f);
        Hiss(b, 0.09f, 0.2f, 0.15f, 0.8f, 0.001f, 0.04f);
        Sound("BuyItem", Clip("BuyItem", b));
        b = new Buf(0.5f); Tone(b, 0, 0.5f, 900, 120, 0.45f, 0.02f, 0.2f, 1); Hiss(b, 0, 0.5f, 0.15f, 0.1f, 0.05f, 0.15f);
        Sound("Absort", Clip("Absort", b));

        // Pops come in three pitches so a combo does not sound like one repeated click.
        var pops = new AudioClip[3];
        // Start and end pitch rise together: 700 to 380 Hz, 820 to 440 Hz, then 940 to 500 Hz.
        for (int k = 0; k < 3; k++)
        {
            b = new Buf(0.14f);
            Hiss(b, 0, 0.04f, 0.5f, 0.7f, 0.001f, 0.01f);
            Tone(b, 0, 0.12f, 700 + k * 120, 380 + k * 60, 0.6f, 0.001f, 0.035f);
            pops[k] = Clip("burst_color_" + k, b);
        }
        Sound("burst_color", pops);
        b = new Buf(0.2f); Tone(b, 0, 0.2f, 190, 140, 0.7f, 0.001f, 0.05f); Hiss(b, 0, 0.08f, 0.4f, 0.35f, 0.001f, 0.02f);
        Sound("burst_wood", Clip("burst_wood", b));
        b = new Buf(0.35f); Hiss(b, 0, 0.35f, 0.45f, 0.95f, 0.001f, 0.07f);
        for (int k = 0; k < 4; k++) Tone(b, k * 0.03f, 0.25f, 2400 + k * 530, 2300 + k * 500, 0.12f, 0.001f, 0.05f);
        Sound("burst_ice", Clip("burst_ice", b));
        b = new Buf(0.1f); Tone(b, 0, 0.1f, 1500, 900, 0.35f, 0.001f, 0.025f); Hiss(b, 0, 0.02f, 0.2f, 0.9f, 0.001f, 0.005f);
        Sound("burst_soap", Clip("burst_soap", b));
        b = new Buf(0.7f); Hiss(b, 0, 0.7f, 0.9f, 0.08f, 0.002f, 0.18f); Tone(b, 0, 0.5f, 90, 40, 0.8f, 0.002f, 0.15f);
        Sound("burst_bomb", Clip("burst_bomb", b));
        b = new Buf(0.4f);
        for (int k = 0; k < 5; k++) Tone(b, k * 0.05f, 0.2f, Note(24 + k * 3), Note(24 + k * 3), 0.2f, 0.002f, 0.05f);
        Sound("burst_clone", Clip("burst_clone", b));
        // Two slightly detuned triangles beat against each other, 5 times a second at first and 10
        // at the end.
        b = new Buf(0.3f); Tone(b, 0, 0.3f, 500, 900, 0.4f, 0.01f, 0.1f, 1); Tone(b, 0, 0.3f, 505, 910, 0.3f, 0.01f, 0.1f, 1);
        Sound("burst_chameleon", Clip("burst_chameleon", b));
        b = new Buf(0.3f); Hiss(b, 0, 0.3f, 0.6f, 0.15f, 0.02f, 0.08f);
        Sound("burst_cloud", Clip("burst_cloud", b));
        b = new Buf(0.12f); Hiss(b, 0, 0.06f, 0.5f, 0.9f, 0.001f, 0.01f); Tone(b, 0, 0.1f, 1800, 600, 0.3f, 0.001f, 0.02f);
        Sound("burst_web", Clip("burst_web", b));
        b = new Buf(0.25f); Tone(b, 0, 0.25f, 260, 120, 0.5f, 0.005f, 0.07f, 2); Hiss(b, 0, 0.15f, 0.3f, 0.2f, 0.005f, 0.04f);
        Sound("burst_ink", Clip("burst_ink", b));
        b = new Buf(0.3f); Tone(b, 0, 0.3f, 2100, 2100, 0.3f, 0.001f, 0.08f); Tone(b, 0, 0.3f, 3350, 3350, 0.2f, 0.001f, 0.05f);
        Sound("burst_timbo", Clip("burst_timbo", b));
        b = new Buf(0.35f); Tone(b, 0, 0.35f, 1800, 200, 0.45f, 0.002f, 0.12f, 2);
        Sound("burst_laser", Clip("burst_laser", b));
        b = new Buf(0.5f);
        // The odd bursts come 0.02 s late, giving starts at 0, 0.08, 0.12, 0.20, 0.24 and 0.32 s,
        // an uneven crackle.
        for (int k = 0; k < 6; k++) Hiss(b, k * 0.06f + (k & 1) * 0.02f, 0.08f, 0.7f, 0.9f, 0.001f, 0.015f);
        Tone(b, 0, 0.4f, 120, 60, 0.4f, 0.002f, 0.12f);
        Sound("burst_lightning", Clip("burst_lightning", b));
        b = new Buf(0.6f);
        // The remainder repeats three rising notes twice; the sixth starts at 0.3 s and ends with
        // the buffer.
        for (int k = 0; k < 6; k++) Tone(b, k * 0.06f, 0.3f, Note(27 + (k % 3) * 4), Note(27 + (k % 3) * 4), 0.15f, 0.005f, 0.08f);
        Sound("booster_full", Clip("booster_full", b));

        Playlist("Level", Loop("Level", new[] { 0, 4, 7, 4, 5, 9, 12, 9, 7, 4, 2, 4, 0, 2, 4, 7 }, new[] { -24, -19, -15, -17 }, 0.3f, 1));
        Playlist("BubbleGame", Loop("BubbleGame", new[] { 7, 9, 12, 9, 14, 12, 9, 7, 4, 7, 9, 4, 2, 4, 7, 9 }, new[] { -17, -12, -15, -10 }, 0.22f, 1));
    }

    /// <summary>A looping tune: a melody of sixteen steps over a bass line of four, in C.</summary>
    static AudioClip Loop(string name, int[] melody, int[] bass, float step, int shape)
    {
        // Two passes over the melody: sixteen steps of 0.3 s make 9.6 s.
        float total = melody.Length * step * 2;
        var b = new Buf(total);
        for (int rep = 0; rep < 2; rep++)
        {
            float t0 = rep * melody.Length * step;
            for (int k = 0; k < melody.Length; k++)
            {
                // On the second pass steps 3, 7, 11 and 15 go up an octave, so the two halves
                // differ.
                int n = melody[k] - 9 + (rep == 1 && k % 4 == 3 ? 12 : 0); // relative to C5
                // Notes last 1.6 steps and ring into the next one; the final note is cut at the
                // buffer's end and does not wrap round to the start.
                Tone(b, t0 + k * step, step * 1.6f, Note(n + 3), Note(n + 3), 0.18f, 0.01f, step * 0.9f, shape);
            }
            // Spreads the bass evenly over one pass: 16 steps of 0.3 s over four notes give 1.2 s
            // each.
            float barLen = melody.Length * step / bass.Length;
            for (int k = 0; k < bass.Length; k++)
            {
                Tone(b, t0 + k * barLen, barLen, Note(bass[k]), Note(bass[k]), 0.22f, 0.02f, barLen * 0.7f, 0);
                // A quieter triangle seven semitones, a fifth, above the bass note.
                Tone(b, t0 + k * barLen, barLen, Note(bass[k] + 7), Note(bass[k] + 7), 0.08f, 0.05f, barLen * 0.5f, 1);
            }
            for (int k = 0; k < melody.Length; k++) Hiss(b, t0 + k * step, 0.04f, k % 2 == 0 ? 0.1f : 0.05f, 0.9f, 0.001f, 0.01f);
        }
        return Clip(name, b, 0.8f);
    }
}
