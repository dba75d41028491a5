/*
 * Checks how an Animator moves through the states of an AnimatorController and what it writes to
 * its object on the way. Most tests call Make, which puts the machine from Panel on a new UI
 * object, then drive it with Play, parameters and frames run by the fixture's host. They read the
 * result back from the state info, the local position, the group's alpha or the event counters. A
 * few tests build a smaller controller of their own, where a missing clip or an event at time zero
 * matters.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Tests.Animation;

public class AnimatorTests : AnimationFixture
{
    /// <summary>
    /// Raised by the event callbacks that Panel puts in its clips. xUnit makes a new instance of
    /// the class for each test, so both start at zero.
    /// </summary>
    int m_showEvents, m_idleEvents;

    // A panel-like machine: Show slides x 0 -> 1 in 0.5 s then idles; Close hides the group; Again replays Show.
    AnimatorController Panel()
    {
        // The event sits halfway through the clip, which leaves room to stop short of it or to
        // jump past it.
        var show = new AnimationClip("Show")
            .SetCurve("", AnimatedProperty.LocalPositionX, AnimationCurve.Linear(0, 0, 0.5f, 1))
            .AddEvent(0.25f, () => m_showEvents++);
        // Idle turns the object but has no curve for x, so the position that Show left behind can
        // still be read while Idle runs.
        var idle = new AnimationClip("Idle") { wrapMode = WrapMode.Loop }
            .SetCurve("", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0, 0, 1, 90))
            .AddEvent(0.5f, () => m_idleEvents++);
        var hide = new AnimationClip("Hide")
            .SetCurve("", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 1, 0.5f, 0));
        var c = new AnimatorController("panel");
        // The state added first is the one the machine starts in; adding another before it would
        // break the tests that expect Show without calling Play.
        c.AddState("Show", show);
        c.AddState("Idle", idle);
        c.AddState("Hide", hide);
        c.AddExitTransition("Show", "Idle");
        c.AddTriggerTransition("Idle", "Hide", "Close");
        // This is the only way out of Hide, so with Again false the state is held after its clip
        // has ended.
        c.AddBoolTransition("Hide", "Show", "Again", true);
        return c;
    }

    (GameObject go, Animator animator, CanvasGroup group) Make()
    {
        var go = GameObject.CreateUI("panel", null);
        var group = go.AddComponent<CanvasGroup>();
        var animator = go.AddComponent<Animator>();
        // Assigning the controller already enters the default state: the first test reads Show
        // before a frame has run.
        animator.runtimeAnimatorController = Panel();
        return (go, animator, group);
    }

    [Fact]
    public void The_default_state_plays_to_its_end_and_the_exit_transition_follows()
    {
        var (go, animator, _) = Make();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Show"));

        // 15 frames are half of the 0.5 s clip, so normalised time and x are both 0.5.
        Run(0.25f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Show"));
        // A state answers to its plain name and to the name with the layer in front.
        Assert.True(info.IsName("Base Layer.Show"));
        Assert.Equal(0.5f, info.normalizedTime, 2);
        Assert.Equal(0.5f, info.length);
        Assert.Equal(0.5f, go.transform.localPosition.X, 2);

        // Brings the total to 0.6 s, six frames past the end of Show, so rounding at the boundary
        // cannot decide the result.
        Run(0.35f);
        info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Idle"));
        Assert.False(info.IsName("Show"));
        Assert.Equal(1f, go.transform.localPosition.X); // posed at the end before moving on
        Assert.False(animator.IsInTransition(0));
    }

    [Fact]
    public void A_one_shot_state_without_exit_keeps_counting_past_one_and_holds_its_last_pose()
    {
        var (_, animator, group) = Make();
        animator.Play("Hide", 0, 0f);
        // One second is twice the length of Hide, hence a normalised time of 2 while alpha stays
        // at its last key, 0.
        Run(1f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Hide"));
        Assert.Equal(2f, info.normalizedTime, 1);
        Assert.Equal(0f, group.alpha);
    }

    [Fact]
    public void A_trigger_moves_the_state_on_once_and_a_bool_transition_follows_its_value()
    {
        var (_, animator, group) = Make();
        animator.Play("Idle");
        // The trigger is set while Idle is current, the state whose transition listens for it, and
        // one frame is enough to take it.
        animator.SetTrigger("Close");
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hide"));

        // Back in Idle, a trigger that was still set would lead to Hide again within these 30
        // frames.
        animator.Play("Idle");
        Run(0.5f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle")); // the trigger was used up

        animator.SetTrigger("Close");
        animator.SetBool("Again", false);
        // 0.6 s outlasts the 0.5 s clip, so Hide has ended and only the false bool keeps the
        // machine there.
        Run(0.6f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hide"));
        Assert.Equal(0f, group.alpha);

        animator.SetBool("Again", true);
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Show"));
    }

    [Fact]
    public void Play_at_normalised_time_one_poses_the_end_at_once()
    {
        var (go, animator, _) = Make();
        // No frame runs in this test, so both the time and the pose must come from Play itself.
        animator.Play("Show", 0, 1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);
        Assert.Equal(1f, go.transform.localPosition.X);
        Assert.True(animator.HasState(0, Animator.StringToHash("Show")));
        Assert.False(animator.HasState(0, Animator.StringToHash("Missing")));
    }

    [Fact]
    public void Playing_a_missing_state_warns_and_keeps_the_current_one()
    {
        var (_, animator, _) = Make();
        animator.Play("Idle");
        animator.Play("Nope");
        Assert.Single(warnings);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        // An Animator without a controller has no states at all; Play and the frames after it must
        // pass without logging an error.
        var bare = new GameObject("bare").AddComponent<Animator>();
        bare.Play("Show");
        host.RunFrames(2);
        Assert.False(bare.GetCurrentAnimatorStateInfo(0).IsName("Show"));
        Assert.Empty(errors);
    }

    [Fact]
    public void Events_fire_once_per_pass_and_not_again_while_a_one_shot_is_held()
    {
        var (_, animator, _) = Make();
        Run(2.75f); // Show (0.5 s), then Idle from 0.5 s: its 0.5 s event at 1.0, 2.0, 3.0 ...
        Assert.Equal(1, m_showEvents);
        Assert.Equal(2, m_idleEvents);

        // After 0.1 s Show is still short of its event at 0.25 s. The jump lands at 0.375 s, so a
        // count that stays at 1 shows the skipped stretch raised nothing.
        animator.Play("Show");
        Run(0.1f);
        animator.Play("Show", 0, 0.75f); // a jump past the event does not fire it
        Run(0.5f);
        Assert.Equal(1, m_showEvents);
    }

    [Fact]
    public void An_event_at_the_start_fires_when_the_state_is_played()
    {
        int fired = 0;
        // The clip has no curves to take a length from, so 1 s is given directly. The callback
        // also checks that it receives the object the animator sits on.
        var clip = new AnimationClip("Pop", 1f).AddEvent(0f, go => { Assert.Equal("chest", go.name); fired++; });
        var c = new AnimatorController();
        // Added first, Idle becomes the default, so Pop is entered only through the Play call
        // below.
        c.AddState("Idle", null);
        c.AddState("Pop", clip);
        var animator = new GameObject("chest").AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        animator.Play("Pop", 0, 0f);
        Run(0.5f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Unscaled_animators_run_while_time_is_stopped()
    {
        var (go, animator, _) = Make();
        // The second panel keeps the default update mode and serves as the control: with the time
        // scale at 0 its x must not leave 0.
        var (other, _, _) = Make();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        Time.timeScale = 0f;
        Run(0.25f);
        Assert.Equal(0.5f, go.transform.localPosition.X, 2);
        Assert.Equal(0f, other.transform.localPosition.X);
    }

    [Theory]
    [InlineData(false, "Show")]
    [InlineData(true, "Hide")]
    public void Re_enabling_resets_to_the_default_state_unless_told_to_keep_it(bool keep, string expected)
    {
        var (go, animator, _) = Make();
        animator.keepAnimatorStateOnDisable = keep;
        // Hide is not the default state, so the name read after switching off and on tells a kept
        // state from a reset one.
        animator.Play("Hide");
        go.SetActive(false);
        go.SetActive(true);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(expected));
    }

    [Fact]
    public void A_state_with_no_clip_counts_as_played_through()
    {
        var c = new AnimatorController();
        c.AddState("Show", null);
        var animator = new GameObject("p").AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        // Without a clip the state counts as finished at once, before any frame, and the next
        // frame must still raise the time above 1.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime >= 1f);
        host.RunFrames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);
    }
}
