/*
 * Checks the component that plays clips by name and exposes a state for each, with a time that
 * callers may read and set. Make builds a player with two one-shot clips and one looping clip. The
 * tests then advance it with frames from the fixture's host, or by changing a state's time and
 * calling Sample. Results are read from the object's scale or rotation, the state's time and the
 * event counter.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Animation;

using LegacyAnimation = Tolva.Engine.Animation;

public class LegacyAnimationTests : AnimationFixture
{
    /// <summary>
    /// Raised by the event at 0.5 s in Show; it starts at zero because each test gets its own
    /// instance.
    /// </summary>
    int m_events;

    (GameObject go, LegacyAnimation anim) Make()
    {
        var go = new GameObject("dialog");
        var anim = go.AddComponent<LegacyAnimation>();
        // Show lasts 1 s and Hide 0.5 s, both on scale x, while Pulse drives scale y.
        anim.AddClip(new AnimationClip("Show")
            .SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 0, 1, 1))
            .AddEvent(0.5f, () => m_events++));
        anim.AddClip(new AnimationClip("Hide")
            .SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 0.5f, 0)));
        anim.AddClip(new AnimationClip("Pulse") { wrapMode = WrapMode.Loop }
            .SetCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0, 1, 1, 2)));
        return (go, anim);
    }

    [Fact]
    public void A_played_clip_advances_then_stops_at_its_end_pose_and_rewinds()
    {
        var (go, anim) = Make();
        Assert.False(anim.isPlaying);
        Assert.True(anim.Play("Show"));
        Assert.True(anim.isPlaying);
        Assert.True(anim.IsPlaying("Show"));

        Run(0.5f);
        Assert.Equal(0.5f, anim["Show"].time, 2);
        Assert.Equal(0.5f, anim["Show"].normalizedTime, 2);
        Assert.Equal(0.5f, go.transform.localScale.X, 2);

        // 1.1 s in total is past the end of Show. The state's time goes back to 0, but the object
        // keeps the end scale of 1.
        Run(0.6f);
        Assert.False(anim.isPlaying);
        Assert.Equal(1f, go.transform.localScale.X);
        Assert.Equal(0f, anim["Show"].time);
        Assert.Equal(1, m_events);
    }

    [Fact]
    public void Playing_another_clip_stops_the_first_and_replaying_a_running_one_does_not_rewind_it()
    {
        var (_, anim) = Make();
        anim.Play("Show");
        Run(0.25f);
        anim.Play("Show");
        Assert.Equal(0.25f, anim["Show"].time, 2);

        // No frame runs between this call and the checks, so Play itself must stop and rewind
        // Show.
        anim.Play("Hide");
        Assert.False(anim.IsPlaying("Show"));
        Assert.Equal(0f, anim["Show"].time);
        Assert.True(anim.IsPlaying("Hide"));
    }

    [Fact]
    public void Sample_poses_the_playing_clips_at_their_set_time_without_advancing()
    {
        var (go, anim) = Make();
        anim.Play("Show");
        // 0.75 lies beyond the event at 0.5 s, so the counter would show it if setting the time
        // raised events.
        anim["Show"].normalizedTime = 0.75f;
        anim.Sample();
        Assert.Equal(0.75f, go.transform.localScale.X, 4);
        Assert.Equal(0, m_events); // a jump is not playback

        anim.Stop();
        // If Sample posed a stopped clip, the scale would drop to 0.1.
        anim["Show"].time = 0.1f;
        anim.Sample(); // nothing is playing: no pose change
        Assert.Equal(0.75f, go.transform.localScale.X, 4);
    }

    [Fact]
    public void While_paused_a_clip_advanced_by_hand_on_real_time_still_ends()
    {
        var (go, anim) = Make();
        anim.Play("Hide");
        Time.timeScale = 0f;
        // Hide needs about 30 steps of 1/60 s to end; the cap of 40 makes a clip that never stops
        // fail the test instead of hanging it.
        for (int i = 0; i < 40 && anim.isPlaying; i++)
        {
            var s = anim["Hide"];
            s.time += 1f / 60f;
            anim.Sample();
            // With the time scale at 0 this frame adds no clip time, so the clip moves only by the
            // step added above.
            host.RunFrames(1);
        }
        Assert.False(anim.isPlaying);
        Assert.Equal(0f, go.transform.localScale.X);
    }

    [Fact]
    public void Clip_players_follow_scaled_time_unless_set_to_real_time()
    {
        var (a, scaled) = Make();
        var (b, real) = Make();
        // Only this player is switched; the other keeps the default and must stay at scale 0 while
        // time is stopped.
        real.useUnscaledTime = true;
        scaled.Play("Show");
        real.Play("Show");
        Time.timeScale = 0f;
        Run(0.5f);
        Assert.Equal(0f, a.transform.localScale.X, 4);
        Assert.Equal(0.5f, b.transform.localScale.X, 2);
        Assert.Equal(0f, scaled["Show"].time);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_keeps_growing()
    {
        var (go, anim) = Make();
        anim.Play("Pulse");
        // The state's time is not wrapped, so it reads 2.5, while the pose uses the wrapped 0.5
        // and gives scale y 1.5.
        Run(2.5f);
        Assert.True(anim.IsPlaying("Pulse"));
        Assert.Equal(2.5f, anim["Pulse"].normalizedTime, 1);
        Assert.Equal(1.5f, go.transform.localScale.Y, 1);
    }

    [Fact]
    public void Missing_clips_warn_and_the_default_clip_plays_on_its_own()
    {
        var (_, anim) = Make();
        Assert.False(anim.Play("Nope"));
        Assert.Single(warnings);
        Assert.Null(anim["Nope"]);
        // The failed Play and the failed lookup leave the three clips from Make as they were.
        Assert.Equal(3, anim.GetClipCount());

        var go = new GameObject("auto");
        // The object is off while the component and its clip are set up, so switching it on is
        // what starts the clip; Play is not called.
        go.SetActive(false);
        var auto = go.AddComponent<LegacyAnimation>();
        auto.clip = new AnimationClip("Spin", 1f) { wrapMode = WrapMode.Loop }
            .SetCurve("", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0, 0, 1, 360));
        go.SetActive(true);
        Run(0.25f);
        Assert.True(auto.isPlaying);
        // A quarter of the 360 degree turn, compared to the whole degree.
        Assert.Equal(90f, go.transform.localRotationZ, 0);
    }

    [Fact]
    public void The_states_can_be_walked_to_advance_the_playing_ones()
    {
        var (_, anim) = Make();
        anim.Play("Pulse");
        int playing = 0;
        // Walking the player yields its states, and only a playing one is enabled: one of three
        // here. No frame runs, so the time is exactly the 0.5 added.
        foreach (AnimationState s in anim)
            if (s.enabled) { s.time += 0.5f; playing++; }
        Assert.Equal(1, playing);
        Assert.Equal(0.5f, anim["Pulse"].time);
    }
}
