using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// A dialog opened by a routine and the answer it gives: <c>yield return</c> it to wait until the dialog sets its
/// completion code or is destroyed from outside (the answer is then the closing code). <see cref="Close"/> logs the
/// answer ("[dialog] WinPanel Next") and closes the dialog; the routine closes it once it has read what it needs.
/// <code>
/// var win = DialogAwait.Open(manager, (WinPanel p) => p.m_completionCode, WinPanel.CompletionCode.Close);
/// win.Panel?.Show(game);
/// yield return win;
/// win.Close();
/// switch (win.Result) { ... }
/// </code>
/// </summary>
public static class DialogAwait
{
    /// <summary>
    /// A fresh dialog of the kind from the scene's manager (logged when the scene has none: <see cref="DialogAwait{TPanel,TCode}.Panel"/>
    /// is then null and the answer is the closing code). code reads the dialog's completion code; None is the default value.
    /// </summary>
    public static DialogAwait<TPanel, TCode> Open<TPanel, TCode>(ScenePanelManager manager, Func<TPanel, TCode> code, TCode closing)
        where TPanel : UIPanel where TCode : struct, Enum
    {
        var panel = manager != null ? manager.GetOrCreatePanel<TPanel>(-1) : null;
        // The last dialog of this kind may still be playing its close with its old answer set; reopening it would
        // read that answer at once. Each opening gets a fresh dialog.
        if (panel != null && panel.m_state == UIPanel.State.Closing) panel = manager.CreatePanel<TPanel>();
        if (panel == null) Debug.LogError("The game scene has no " + typeof(TPanel).Name + " dialog");
        return new DialogAwait<TPanel, TCode>(panel, code, closing);
    }

    /// <summary><see cref="Open"/>, then show runs on the dialog when there is one.</summary>
    public static DialogAwait<TPanel, TCode> Show<TPanel, TCode>(ScenePanelManager manager, Func<TPanel, TCode> code, TCode closing, Action<TPanel> show)
        where TPanel : UIPanel where TCode : struct, Enum
    {
        var dialog = Open(manager, code, closing);
        if (dialog.Panel != null) show(dialog.Panel);
        return dialog;
    }
}

/// <summary>One opened dialog; see <see cref="DialogAwait"/>.</summary>
public sealed class DialogAwait<TPanel, TCode> : IEnumerator where TPanel : UIPanel where TCode : struct, Enum
{
    readonly Func<TPanel, TCode> m_code;
    readonly TCode m_closing;

    /// <summary>The dialog; null when the scene has none.</summary>
    public TPanel Panel { get; }

    /// <summary>The answer: the dialog's code once set, the closing code when the dialog was gone before it answered.</summary>
    public TCode Result { get; private set; }

    /// <summary>True while the dialog still exists (its fields can be read before <see cref="Close"/>).</summary>
    public bool IsAlive => Panel;

    internal DialogAwait(TPanel panel, Func<TPanel, TCode> code, TCode closing)
    {
        Panel = panel;
        m_code = code;
        m_closing = closing;
        Result = closing;
    }

    bool IsNone(TCode code) => EqualityComparer<TCode>.Default.Equals(code, default);

    bool IEnumerator.MoveNext()
    {
        if (Panel && IsNone(m_code(Panel))) return true;
        Result = Panel ? m_code(Panel) : m_closing;
        return false;
    }

    object IEnumerator.Current => null;

    void IEnumerator.Reset() { }

    /// <summary>Logs the answer and closes the dialog (nothing when it is already gone).</summary>
    public void Close()
    {
        if (!Panel) return;
        Debug.Log("[dialog] " + Panel.GetType().Name + " " + Result);
        Panel.ClosePanel(false);
    }

    /// <summary>Closes the dialog without logging an answer (a dialog that was refused before it was asked).</summary>
    public void Discard()
    {
        if (Panel) Panel.ClosePanel(false);
    }
}
