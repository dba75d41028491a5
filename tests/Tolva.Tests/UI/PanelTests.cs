/*
 * Drives a UIPanel through its states None, Opening, Opened, Closing and Closed, with an animator,
 * with legacy clips and with no animation. MakePanel builds a dialog, the tests call OpenPanel and
 * ClosePanel and let host time pass, and then compare the state, the hook log and the static list
 * of active panels. The log matters because it shows the order in which hooks ran, also where one
 * call interrupts another. Destroying is checked separately, since it takes effect after the close
 * that asks for it.
 */
using Tolva.Engine;

namespace Tolva.Tests.UI;

/// <summary>A panel that writes down its hooks.</summary>
public class LogPanel : UIPanel
{
    /// <summary>
    /// The overrides only write to this list and do not call the base hooks, so a logged back key
    /// or close click does nothing further here.
    /// </summary>
    public readonly List<string> log = new();
    public override void OnPreOpenPanel() => log.Add("pre");
    public override void OnOpenPanelStart() => log.Add("start");
    public override void OnOpenPanelCompleted() => log.Add("opened");
    public override void OnClosePanel() => log.Add("close");
    public override void OnClosePanelCompleted() => log.Add("closed");
    public override void OnBackKeyClick() => log.Add("back");
    public override void OnInstantiateFromPrefab() => log.Add("fromTemplate");
    public override void OnCloseClick() => log.Add("closeClick");
}

/// <summary>
/// A second class for lookups by type. It inherits LogPanel, so it logs the same hooks and is
/// itself a LogPanel.
/// </summary>
public sealed class OtherPanel : LogPanel { }

public enum PanelAnim { None, Animator, Legacy }

public class PanelTests : UIFixture
{
    /// <summary>
    /// Clip length in seconds. Waits meant to outlast a clip add a margin to it.
    /// </summary>
    const float kClip = 0.5f;

    /// <summary>
    /// Gives every named state a clip of its own that lasts kClip, next to a zero-length "Idle"
    /// that a state can move on to.
    /// </summary>
    static AnimatorController Controller(params string[] states)
    {
        var c = new AnimatorController("panel");
        c.AddState("Idle", new AnimationClip("Idle", 0f));
        foreach (var s in states) c.AddState(s, new AnimationClip(s, kClip));
        return c;
    }

    /// <summary>A dialog object under a canvas, created inactive the way the manager makes them.</summary>
    LogPanel MakePanel(PanelAnim anim = PanelAnim.None, bool active = false, AnimatorController controller = null)
    {
        var canvas = MakeCanvas();
        var go = GameObject.CreateUI("Dialog", canvas.transform);
        go.rectTransform.SetFill();
        // Deactivated before the components are added, so the panel is not enabled until it is
        // opened.
        if (!active) go.SetActive(false);
        go.AddComponent<Canvas>();
        if (anim == PanelAnim.Animator) go.AddComponent<Animator>().runtimeAnimatorController = controller ?? Controller("Show", "Hide");
        if (anim == PanelAnim.Legacy)
        {
            var a = go.AddComponent<Tolva.Engine.Animation>();
            // The clip may start only when the panel plays it. The animation is not assigned to
            // the panel here, so the panel has to find it by itself.
            a.playAutomatically = false;
            a.AddClip(new AnimationClip("Show", kClip));
            a.AddClip(new AnimationClip("Hide", kClip));
        }
        return go.AddComponent<LogPanel>();
    }

    /// <summary>
    /// With a 0.5 s clip the panel is still Opening after 0.25 s and Opened after a further 0.6 s.
    /// Without a clip the midway check is skipped, and the 0.1 s run is enough. "pre" is logged
    /// inside OpenPanel, while "start" and "opened" come later.
    /// </summary>
    [Theory]
    [InlineData(PanelAnim.None, 0f)]
    [InlineData(PanelAnim.Animator, kClip)]
    [InlineData(PanelAnim.Legacy, kClip)]
    public void Open_and_close_walk_the_states_in_order(PanelAnim anim, float clip)
    {
        var p = MakePanel(anim);
        UIPanel closedWith = null;
        p.m_onCloseCompleteEvent += x => closedWith = x;

        p.OpenPanel();
        Assert.Equal(UIPanel.State.Opening, p.m_state);
        Assert.True(p.gameObject.activeSelf);
        Assert.Same(p, UIPanel.s_activePanelList.Last.Value);
        Assert.Equal(new[] { "pre" }, p.log);
        if (clip > 0)
        {
            Run(clip * 0.5f);
            Assert.Equal(UIPanel.State.Opening, p.m_state);
        }
        Run(clip + 0.1f);
        Assert.Equal(UIPanel.State.Opened, p.m_state);
        Assert.True(p.IsShowCompleted() && p.IsOpenOrOpening());

        p.ClosePanel();
        // A close that is not instant leaves the panel in Closing when the call returns, even
        // without an animation.
        Assert.Equal(UIPanel.State.Closing, p.m_state);
        Assert.True(p.IsClosedOrClosing());
        Run(clip + 0.1f);
        Assert.Equal(UIPanel.State.Closed, p.m_state);
        Assert.False(p.gameObject.activeSelf);
        Assert.Empty(UIPanel.s_activePanelList);
        Assert.Same(p, closedWith);
        Assert.Equal(new[] { "pre", "start", "opened", "close", "closed" }, p.log);
        Assert.Empty(errors);
    }

    /// <summary>
    /// OpenPanel is repeated once while Opening and once while Opened, and ClosePanel once while
    /// Closed. None of these may add a hook to the log.
    /// </summary>
    [Fact]
    public void Repeated_open_or_close_changes_nothing()
    {
        var p = MakePanel();
        p.OpenPanel();
        p.OpenPanel();
        Run(0.1f);
        p.OpenPanel();
        Assert.Equal(new[] { "pre", "start", "opened" }, p.log);
        p.ClosePanel(instant: true);
        p.ClosePanel();
        Assert.Equal(new[] { "pre", "start", "opened", "close", "closed" }, p.log);
    }

    [Fact]
    public void Instant_open_poses_the_end_and_instant_close_completes_within_the_call()
    {
        var p = MakePanel(PanelAnim.Animator);
        p.OpenPanel(instant: true);
        // Even an instant open is given frames before it is expected to be Opened, whereas the
        // instant close below is checked with no frame in between.
        host.RunFrames(2);
        Assert.Equal(UIPanel.State.Opened, p.m_state);

        int closeEvents = 0;
        p.m_onCloseCompleteEvent += _ => closeEvents++;
        p.ClosePanel(instant: true);
        Assert.Equal(UIPanel.State.Closed, p.m_state);
        Assert.Equal(1, closeEvents);
        // Skips the three hooks of the open: "pre", "start" and "opened".
        Assert.Equal(new[] { "close", "closed" }, p.log.Skip(3));
        Assert.False(p.gameObject.activeSelf);
    }

    /// <summary>
    /// The close comes 0.1 s into a 0.5 s show clip. "opened" must still be logged before "close",
    /// so that code relying on paired hooks sees a complete open. The hide clip then plays as
    /// usual.
    /// </summary>
    [Fact]
    public void Closing_while_opening_completes_the_open_first()
    {
        var p = MakePanel(PanelAnim.Animator);
        p.OpenPanel();
        Run(0.1f);
        p.ClosePanel();
        Assert.Equal(new[] { "pre", "start", "opened", "close" }, p.log);
        Assert.Equal(UIPanel.State.Closing, p.m_state);
        Run(kClip + 0.1f);
        Assert.Equal(UIPanel.State.Closed, p.m_state);
    }

    [Fact]
    public void A_panel_enabled_without_an_open_hides_itself_before_its_first_frame()
    {
        var p = MakePanel(active: true);
        Assert.Equal(UIPanel.State.None, p.m_state);
        host.RunFrames(1);
        Assert.Equal(UIPanel.State.Closed, p.m_state);
        Assert.False(p.gameObject.activeSelf);
        Assert.Empty(UIPanel.s_activePanelList);
    }

    /// <summary>
    /// The controller has no "Show" state, so the open can complete cleanly only if the panel plays
    /// and watches the name it was given. The limit on the wait makes a stalled open fail instead
    /// of hanging.
    /// </summary>
    [Fact]
    public void A_renamed_show_state_is_the_one_played_and_waited_for()
    {
        var p = MakePanel(PanelAnim.Animator, controller: Controller("Appear", "Hide"));
        p.SetAnimationOpenName("Appear");
        p.OpenPanel();
        Assert.True(p.IsAnimationShow());
        Assert.True(host.RunUntil(() => p.IsShowCompleted(), 60), "the open never completed");
        Assert.Empty(errors);
    }

    /// <summary>
    /// The animator leaves "Show" for "Idle" on its own, so completion must not depend on finding
    /// it still in "Show".
    /// </summary>
    [Fact]
    public void A_show_state_that_moves_on_by_itself_still_completes_the_open()
    {
        var c = Controller("Show", "Hide");
        c.AddExitTransition("Show", "Idle");
        var p = MakePanel(PanelAnim.Animator, controller: c);
        p.OpenPanel();
        Assert.True(host.RunUntil(() => p.IsShowCompleted(), 60), "the open waited for a state it had left");
    }

    /// <summary>
    /// The panel goes from None straight to Closed without playing "Hide", and still raises the
    /// event once and honours auto-destroy.
    /// </summary>
    [Fact]
    public void Closing_a_panel_never_opened_completes_at_once()
    {
        var p = MakePanel(PanelAnim.Animator);
        p.SetAutoDestroy(true);
        int events = 0;
        p.m_onCloseCompleteEvent += _ => events++;
        p.ClosePanel();
        Assert.Equal(UIPanel.State.Closed, p.m_state);
        Assert.Equal(1, events);
        host.RunFrames(1);
        Assert.False(p.gameObject, "an auto-destroying panel is gone once closed");
    }

    /// <summary>
    /// The reopen comes 0.1 s into the 0.5 s hide clip. The interrupted close is finished first,
    /// which is why "closed" is in the log, but its destroy must not happen. The next 0.7 s covers
    /// both the rest of the hide and the whole show clip.
    /// </summary>
    [Fact]
    public void Reopening_an_auto_destroying_panel_while_it_closes_keeps_it_alive()
    {
        var p = MakePanel(PanelAnim.Animator);
        p.SetAutoDestroy(true);
        p.OpenPanel();
        Run(kClip + 0.1f);
        p.ClosePanel();
        Run(0.1f);
        p.OpenPanel();
        Assert.Equal(UIPanel.State.Opening, p.m_state);
        Run(kClip + 0.2f);
        Assert.True(p.gameObject, "the reopened panel was destroyed");
        Assert.True(p.gameObject.activeSelf);
        Assert.Equal(UIPanel.State.Opened, p.m_state);
        Assert.Contains("closed", p.log);

        // It still destroys itself at its next close.
        p.ClosePanel(instant: true);
        host.RunFrames(1);
        Assert.False(p.gameObject);
    }

    /// <summary>
    /// After an instant close the object still exists until its destroy is carried out. Opening it
    /// in that gap must leave it Closed and report one error.
    /// </summary>
    [Fact]
    public void Opening_a_panel_whose_destroy_is_pending_is_refused()
    {
        var p = MakePanel();
        p.SetAutoDestroy(true);
        p.OpenPanel();
        Run(0.1f);
        p.ClosePanel(instant: true);
        Assert.True(p.IsDestroyScheduled);
        p.OpenPanel();
        Assert.Equal(UIPanel.State.Closed, p.m_state);
        Assert.Single(errors);
    }

    /// <summary>
    /// With a time scale of 0, scaled time stands still, so the panel has to advance its clips and
    /// its waits by other means.
    /// </summary>
    [Theory]
    [InlineData(PanelAnim.Legacy)]
    [InlineData(PanelAnim.None)]
    public void A_paused_game_still_animates_its_dialogs(PanelAnim anim)
    {
        var p = MakePanel(anim);
        Time.timeScale = 0f;
        p.OpenPanel();
        Assert.True(host.RunUntil(() => p.IsShowCompleted(), 60), "the show clip stood still");
        p.ClosePanel();
        Assert.True(host.RunUntil(() => p.m_state == UIPanel.State.Closed, 60), "the hide clip stood still");
    }

    /// <summary>
    /// The panel opened last is found first, and closing it uncovers the one below. A class with no
    /// open panel gives null.
    /// </summary>
    [Fact]
    public void The_topmost_panel_of_a_class_is_found_from_the_top_of_the_list()
    {
        var a = MakePanel();
        var b = MakePanel();
        a.OpenPanel();
        b.OpenPanel();
        Assert.Same(b, UIPanel.GetActivePanel<LogPanel>());
        Assert.Null(UIPanel.GetActivePanel<OtherPanel>());
        b.ClosePanel(true);
        Assert.Same(a, UIPanel.GetActivePanel<LogPanel>());
    }

    [Fact]
    public void The_close_button_reaches_the_panel()
    {
        var p = MakePanel();
        var btnGo = GameObject.CreateUI("Close", p.transform);
        btnGo.AddComponent<Image>();
        // Set before OpenPanel so that the panel can hook up the button. Exactly one log entry
        // also rules out a handler that was added twice.
        p.m_closeButton = btnGo.AddComponent<Button>();
        p.OpenPanel();
        host.RunFrames(2);
        p.m_closeButton.Press();
        Assert.Single(p.log, x => x == "closeClick");
    }
}
