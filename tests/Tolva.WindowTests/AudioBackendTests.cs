/*
 * Plays generated tones through MonoGameAudioBackend on a live sound device and checks what
 * happens when sources run out and when a clip drops its samples. Each test opens the device
 * through OpenBackend, builds a clip with Tone and reads the result from the returned voices and
 * from the backend's Skipped and Failed. Stopped voices count as free only after NextFrame has
 * run.
 */
using Tolva.Engine;
using Tolva.Engine.MonoGame;

namespace Tolva.WindowTests;

/// <summary>The sound back end on a real OpenAL device (the null output the window tests run with).</summary>
public sealed class AudioBackendTests
{
    static AudioClip Tone(string name, float seconds)
    {
        // At 22050 samples a second, one second gives 22050 samples and half a second 11025; a
        // step of 0.06 radians makes a tone of about 210 Hz.
        var pcm = new short[(int)(seconds * 22050)];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(MathF.Sin(i * 0.06f) * 8000);
        return new AudioClip(name, pcm, 22050);
    }

    static MonoGameAudioBackend OpenBackend()
    {
        Assert.True(AudioStartup.TryInitialize(), "no sound device: run the window tests with ALSOFT_DRIVERS=null");
        return new MonoGameAudioBackend();
    }

    // The window's frame hands the sources of stopped sounds back to the device's pool.
    static void NextFrame() => Microsoft.Xna.Framework.FrameworkDispatcher.Update();

    [Fact]
    public void More_sounds_than_the_device_has_sources_skip_the_surplus_quietly_and_sound_goes_on()
    {
        var backend = OpenBackend();
        var clip = Tone("held", 1f);
        var logged = new List<string>();
        // The lock keeps the list intact should a message arrive on another thread.
        void Listen(LogLevel level, string message) { if (level != LogLevel.Info) lock (logged) logged.Add(message); }
        Debug.LogReceived += Listen;
        var voices = new List<IAudioVoice>();
        try
        {
            // Looped, so none ends and frees its source while the burst is still being played.
            for (int i = 0; i < 400; i++) voices.Add(backend.Play(clip, 0.5f, true));
            int playing = voices.Count(v => v.IsPlaying);
            // The upper bound of 399 proves the device did run out; with all 400 playing, the
            // checks below would show nothing.
            Assert.InRange(playing, 16, 399);
            Assert.Equal(400 - playing, backend.Skipped);
            Assert.False(backend.Failed, "a full device turned sound off for the rest of the run");
            Assert.Empty(logged);

            foreach (var v in voices) v.Stop();
            NextFrame();
            var after = backend.Play(clip, 0.5f, false);
            Assert.True(after.IsPlaying, $"no sound plays once the sources are free again (skipped {backend.Skipped}, playing {playing}, failed {backend.Failed})");
        }
        finally
        {
            Debug.LogReceived -= Listen;
            // Repeated here so that a failed assertion leaves no looped voice holding a source.
            foreach (var v in voices) v.Stop();
            NextFrame();
        }
    }

    [Fact]
    public void A_clip_gives_up_its_samples_once_uploaded_and_keeps_playing_from_the_device_copy()
    {
        var backend = OpenBackend();
        var clip = Tone("pop", 0.5f);
        int count = clip.sampleCount;
        float length = clip.length;

        var first = backend.Play(clip, 1f, false);
        Assert.True(first.IsPlaying);
        Assert.Empty(clip.samples);
        // Count and length were read before the upload, so they must survive the emptied sample
        // array.
        Assert.Equal((count, length), (clip.sampleCount, clip.length));

        first.Stop();
        var again = backend.Play(clip, 1f, false);
        Assert.True(again.IsPlaying, "a released clip does not play again");
        Assert.True(again.Replay(0.8f), "a released clip's voice cannot replay");
        again.Stop();
    }
}
