/*
 * Tests DialogAwait, which takes a panel from a ScenePanelManager and lets a coroutine yield until
 * the panel's completion code leaves its default. The constructor registers a template and a
 * manager that can open it; Start then runs Asker.Ask as a coroutine, and host.RunFrames drives
 * it. A test plays the user by writing m_completionCode or destroying the panel between frames,
 * then reads the answer the coroutine stored.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.Tests.UI;

public sealed class AnswerPanel : UIPanel
{
    /// <summary>
    /// None is the zero value a new panel starts with, so it means "not answered yet" and keeps the
    /// wait going.
    /// </summary>
    public enum CompletionCode { None = 0, Yes = 1, Close = 2 }
    public CompletionCode m_completionCode;
}

public class DialogAwaitTests : UIFixture
{
    sealed class Asker : Behaviour
    {
        /// <summary>
        /// Null until the coroutine gets past its yield, which lets a test tell waiting from any
        /// real code.
        /// </summary>
        public AnswerPanel.CompletionCode? answer;
        public DialogAwait<AnswerPanel, AnswerPanel.CompletionCode> dialog;

        public IEnumerator Ask(ScenePanelManager manager)
        {
            dialog = DialogAwait.Show(manager, (AnswerPanel p) => p.m_completionCode, AnswerPanel.CompletionCode.Close, p => p.OpenPanel(true));
            yield return dialog;
            dialog.Close();
            // Read after Close, so the result has to outlive the closing of the panel.
            answer = dialog.Result;
        }
    }

    readonly ScenePanelManager m_manager;
    readonly List<string> m_log = new();

    public DialogAwaitTests()
    {
        Resources.RegisterTemplate("Tests/AnswerPanel", parent =>
        {
            var go = GameObject.CreateUI("AnswerPanel", parent);
            go.AddComponent<Canvas>();
            go.AddComponent<AnswerPanel>();
            return go;
        });
        m_manager = ScenePanelManager.Create(MakeCanvas("Scene").transform, camera);
        Assert.True(m_manager.AddPanelTemplate<AnswerPanel>("Tests/AnswerPanel"));
        Debug.LogReceived += OnLog;
    }

    void OnLog(LogLevel level, string text) => m_log.Add(text);

    public override void Dispose()
    {
        // The event is static: a handler left on it would keep this fixture alive and go on
        // collecting messages from later tests.
        Debug.LogReceived -= OnLog;
        base.Dispose();
    }

    Asker Start(ScenePanelManager manager)
    {
        var asker = new GameObject("Asker").AddComponent<Asker>();
        asker.StartCoroutine(asker.Ask(manager));
        return asker;
    }

    [Theory]
    [InlineData(true, "Yes", "[dialog] AnswerPanel Yes")]
    [InlineData(false, "Close", null)]
    public void Waits_for_the_answer_or_takes_the_closing_code_when_the_dialog_is_destroyed(bool answers, string expected, string logged)
    {
        var asker = Start(m_manager);
        host.RunFrames(3);
        Assert.Null(asker.answer);
        var panel = asker.dialog.Panel;
        Assert.NotNull(panel);
        if (answers) panel.m_completionCode = AnswerPanel.CompletionCode.Yes;
        else EngineObject.Destroy(panel.gameObject);
        host.RunFrames(2);
        Assert.Equal(expected, asker.answer.ToString());
        if (logged != null) Assert.Contains(logged, m_log);
        else Assert.DoesNotContain(m_log, l => l.StartsWith("[dialog]", StringComparison.Ordinal));
        host.RunFrames(60);
        // Sixty frames leave time for closing; the first operand handles the case where the object
        // is already destroyed.
        Assert.False(panel.gameObject && panel.gameObject.activeInHierarchy, "the answered dialog is closed");
    }

    [Fact]
    public void Each_opening_gets_a_fresh_dialog_not_one_still_closing_with_its_old_answer()
    {
        var first = DialogAwait.Open(m_manager, (AnswerPanel p) => p.m_completionCode, AnswerPanel.CompletionCode.Close);
        first.Panel.OpenPanel(true);
        host.RunFrames(2);
        first.Panel.m_completionCode = AnswerPanel.CompletionCode.Yes;
        // Puts the first panel in mid-close with Yes still stored. Were it reused, the second wait
        // would end at once with that old answer and MoveNext would return false.
        first.Panel.m_state = UIPanel.State.Closing;
        var second = DialogAwait.Open(m_manager, (AnswerPanel p) => p.m_completionCode, AnswerPanel.CompletionCode.Close);
        Assert.NotSame(first.Panel, second.Panel);
        Assert.True(((IEnumerator)second).MoveNext(), "a fresh dialog has not answered yet");
    }

    [Fact]
    public void A_scene_without_the_dialog_says_so_and_answers_with_the_closing_code()
    {
        // With no manager there is no panel to wait for, so one frame must be enough to finish
        // with the closing code.
        var asker = Start(null);
        host.RunFrames(1);
        Assert.Null(asker.dialog.Panel);
        Assert.Equal(AnswerPanel.CompletionCode.Close, asker.answer);
        Assert.Contains(errors, e => e.Contains("no AnswerPanel dialog"));
    }
}
