/*
 * Checks how panels are created from templates and stacked, who receives a press of the back key,
 * and which answer a confirm dialog keeps. The manager tests register templates by path, bind them
 * to panel classes, then read back sorting orders, hook logs and errors. The back key and confirm
 * tests assemble their dialogs by hand instead. State changes and destroys may take effect only as
 * the host runs frames, so the number of frames run between two steps is part of what is tested.
 */
using Tolva.Engine;

namespace Tolva.Tests.UI;

public class PanelManagerTests : UIFixture
{
    readonly ScenePanelManager m_manager;

    public PanelManagerTests()
    {
        // Templates are registered before the manager is given their paths, because
        // AddPanelTemplate returns false for a path without one and the asserts below would fail.
        // "Tests/Broken" is bound to no class: its object carries no panel, and one test loads it
        // directly.
        Resources.RegisterTemplate("Tests/LogPanel", parent => Dialog<LogPanel>(parent));
        Resources.RegisterTemplate("Tests/OtherPanel", parent => Dialog<OtherPanel>(parent));
        Resources.RegisterTemplate("Tests/Broken", parent => GameObject.CreateUI("NoPanel", parent));
        var canvas = MakeCanvas("Scene");
        m_manager = ScenePanelManager.Create(canvas.transform, camera);
        Assert.True(m_manager.AddPanelTemplate<LogPanel>("Tests/LogPanel"));
        Assert.True(m_manager.AddPanelTemplate<OtherPanel>("Tests/OtherPanel"));
    }

    /// <summary>
    /// Gives each template object its own Canvas, whose sortingOrder the tests read through Order,
    /// and names the object after the panel class.
    /// </summary>
    static GameObject Dialog<T>(Transform parent) where T : UIPanel, new()
    {
        var go = GameObject.CreateUI(typeof(T).Name, parent);
        go.rectTransform.SetFill();
        go.AddComponent<Canvas>();
        go.AddComponent<T>();
        return go;
    }

    static int Order(UIPanel p) => p.m_canvas.sortingOrder;

    [Fact]
    public void Created_panels_start_inactive_auto_destroying_and_told_where_they_came_from()
    {
        // The manager holds no panel yet, so this call creates one. The log holding nothing but
        // "fromTemplate" proves that creating a panel does not open it.
        var p = m_manager.GetOrCreatePanel<LogPanel>();
        Assert.False(p.gameObject.activeSelf);
        Assert.True(p.m_isAutoDestroy);
        Assert.Same(m_manager, p.m_scenePanelManager);
        Assert.Equal(new[] { "fromTemplate" }, p.log);
        Assert.Equal("UI", p.m_canvas.sortingLayerName);
        Assert.True(p.m_canvas.overrideSorting, "a dialog under the scene canvas must sort on its own");
        Assert.Same(camera, p.m_canvas.worldCamera);
    }

    /// <summary>
    /// A new panel gets the highest open order plus 50. With nothing open the first gets 50, and
    /// with that one open the second gets 100. Once the second has closed, the topmost open dialog
    /// is the first at 50 again, so the third also gets 100.
    /// </summary>
    [Fact]
    public void Stacked_dialogs_sort_50_above_the_topmost_open_one()
    {
        var first = m_manager.CreatePanel<LogPanel>();
        Assert.Equal(50, Order(first));
        first.OpenPanel();
        var second = m_manager.CreatePanel<LogPanel>();
        Assert.Equal(100, Order(second));
        second.OpenPanel();
        host.RunFrames(2);
        second.ClosePanel(instant: true);
        var third = m_manager.CreatePanel<OtherPanel>();
        Assert.Equal(100, Order(third));
        // The newest panel must also be the last child of the root, whatever else is still there.
        Assert.Same(third.transform, m_manager.m_panelRootTransform.GetChild(m_manager.m_panelRootTransform.childCount - 1));
        // An existing panel comes back with the order it was given.
        Assert.Same(third, m_manager.GetOrCreatePanel<OtherPanel>(7));
        Assert.Equal(100, Order(third));
    }

    [Fact]
    public void Get_or_create_returns_the_same_panel_until_an_auto_destroying_close()
    {
        var a = m_manager.GetOrCreatePanel<LogPanel>();
        a.OpenPanel();
        Assert.Same(a, m_manager.GetOrCreatePanel<LogPanel>());
        host.RunFrames(2);
        a.ClosePanel(instant: true);
        // Same frame: the closed panel is still a child until the end of the frame, but it must not come back.
        var b = m_manager.GetOrCreatePanel<LogPanel>();
        Assert.NotSame(a, b);
        host.RunFrames(1);
        // The object itself is passed as the condition: its conversion to bool turns false once it
        // is destroyed, even though the reference is still held.
        Assert.False(a.gameObject);
        Assert.Same(b, m_manager.GetOrCreatePanel<LogPanel>());
    }

    /// <summary>
    /// A class without a template yields null silently, while a template that lacks the panel
    /// yields null and exactly one error.
    /// </summary>
    [Fact]
    public void Missing_or_wrong_templates_give_nothing_and_say_why()
    {
        var m = ScenePanelManager.Create(MakeCanvas("Empty").transform);
        Assert.Null(m.GetOrCreatePanel<LogPanel>());
        Assert.Null(m.CreatePanel<OtherPanel>());
        Assert.Empty(errors);

        Assert.Null(m.CreatePanel<LogPanel>(Resources.LoadTemplate("Tests/Broken"), true));
        Assert.Single(errors);
        Assert.False(m.AddPanelTemplate<LogPanel>("Tests/NoSuchTemplate"));
    }

    /// <summary>
    /// The dialog opened through the other manager has order 50, so this manager reports 50 as its
    /// top and gives its next panel 100.
    /// </summary>
    [Fact]
    public void The_top_order_counts_open_dialogs_of_every_scene()
    {
        var other = ScenePanelManager.Create(MakeCanvas("OtherScene").transform);
        other.AddPanelTemplate<LogPanel>("Tests/LogPanel");
        var p = other.CreatePanel<LogPanel>();
        p.OpenPanel();
        Assert.Equal(50, m_manager.GetTopOrder());
        Assert.Equal(100, Order(m_manager.CreatePanel<OtherPanel>()));
    }
}

public class BackKeyTests : UIFixture
{
    /// <summary>
    /// Collects the answers of the event handlers. The top panel's "back" entries are added at the
    /// end, so one list shows every receiver checked here and a second receiver would fail the
    /// comparison.
    /// </summary>
    readonly List<string> m_calls = new();

    public BackKeyTests()
    {
        new GameObject("Managers").AddComponent<BackKeyBehaviour>();
    }

    /// <summary>
    /// The object is deactivated before the panel is added, since a panel that is enabled without
    /// being opened hides itself.
    /// </summary>
    LogPanel Panel()
    {
        var go = GameObject.CreateUI("Dialog", MakeCanvas().transform);
        go.SetActive(false);
        go.AddComponent<Canvas>();
        return go.AddComponent<LogPanel>();
    }

    void Press()
    {
        Input.InjectKeyPress(KeyCode.Escape);
        host.RunFrames(1);
    }

    public enum Setup { NoDialog, OpenedDialog, OpeningDialog, ClosingDialog, Override, LoadingShown }

    /// <summary>
    /// An empty expected string means that nobody may answer. The fallback is subscribed in every
    /// case, so those rows prove that the key is swallowed rather than passed on.
    /// </summary>
    [Theory]
    [InlineData(Setup.NoDialog, "fallback")]
    [InlineData(Setup.OpenedDialog, "back")]
    [InlineData(Setup.OpeningDialog, "")]
    [InlineData(Setup.ClosingDialog, "")]
    [InlineData(Setup.Override, "override")]
    [InlineData(Setup.LoadingShown, "")]
    public void The_back_key_goes_to_one_place(Setup setup, string expected)
    {
        Action fallback = () => m_calls.Add("fallback");
        Action over = () => m_calls.Add("override");
        BackKeyBehaviour.s_onBackKeyClickEvent2 += fallback;
        LogPanel lower = null, top = null;
        // Two dialogs are opened so that a press the top one ignores, because it is still
        // animating, can be seen not to fall through to the lower one.
        if (setup is Setup.OpenedDialog or Setup.OpeningDialog or Setup.ClosingDialog or Setup.Override)
        {
            lower = Panel();
            lower.OpenPanel();
            top = Panel();
            // The top one animates, so it can be caught mid-way.
            var anim = top.gameObject.AddComponent<Tolva.Engine.Animation>();
            anim.playAutomatically = false;
            anim.AddClip(new AnimationClip("Show", 0.5f));
            anim.AddClip(new AnimationClip("Hide", 0.5f));
            // Assigned by hand because the animation was added after the panel.
            top.m_panelAnimation = anim;
            top.OpenPanel();
            // 0.7 s outlasts the 0.5 s show clip, so the dialog is fully open. Without this wait
            // the key arrives during "Show". For the closing case "Hide" starts right after it,
            // and the frames run before the check must fit inside that clip.
            if (setup != Setup.OpeningDialog) Run(0.7f);
            if (setup == Setup.ClosingDialog) top.ClosePanel();
        }
        // The dialog is open and could answer, yet only this handler may be called.
        if (setup == Setup.Override) BackKeyBehaviour.s_onBackKeyClickEvent1 += over;
        if (setup == Setup.LoadingShown)
        {
            UILoading.Create(null);
            UILoading.Show();
            Assert.True(UILoading.IsShow());
        }
        host.RunFrames(1);
        Press();
        if (top != null) m_calls.AddRange(top.log.Where(x => x == "back"));
        if (lower != null) Assert.DoesNotContain("back", lower.log);
        Assert.Equal(expected == "" ? Array.Empty<string>() : new[] { expected }, m_calls);
    }
}

public class ConfirmPanelTests : UIFixture
{
    /// <summary>
    /// "No" is pressed first and "Yes" second, and the code must stay No. The buttons and the text
    /// are assigned before OpenPanel, so the panel has them when it opens.
    /// </summary>
    [Fact]
    public void The_first_answer_wins()
    {
        var go = GameObject.CreateUI("Confirm", MakeCanvas().transform);
        go.AddComponent<Canvas>();
        var yes = GameObject.CreateUI("Yes", go.transform).AddComponent<Button>();
        var no = GameObject.CreateUI("No", go.transform).AddComponent<Button>();
        var text = GameObject.CreateUI("Text", go.transform).AddComponent<Text>();
        var p = go.AddComponent<ConfirmPanel>();
        p.m_buttonYes = yes; p.m_buttonNo = no; p.m_contentText = text;
        p.OpenPanel();
        host.RunFrames(2);
        p.SetContent("Leave?");
        Assert.Equal("Leave?", text.text);
        Assert.Equal(ConfirmPanel.CompletionCode.None, p.m_completionCode);
        no.Press();
        yes.Press();
        Assert.Equal(ConfirmPanel.CompletionCode.No, p.m_completionCode);
    }
}
