using Tolva.Engine;

namespace Tolva;

/// <summary>A dialog: opened and closed; the full state machine and animations arrive with the dialog work.</summary>
public abstract class UIPanel : Behaviour
{
    public enum State { None = 0, Opened = 1, Opening = 2, Closed = 3, Closing = 4 }

    public State m_state = State.None;

    public virtual void OpenPanel()
    {
        gameObject.SetActive(true);
        m_state = State.Opened;
    }

    public virtual void ClosePanel()
    {
        m_state = State.Closed;
        gameObject.SetActive(false);
    }
}

/// <summary>A scene's dialog factory.</summary>
public sealed class ScenePanelManager : Behaviour
{
    public static ScenePanelManager Create(Transform root)
    {
        var go = GameObject.CreateUI("Panels", root);
        go.rectTransform.SetFill();
        return go.AddComponent<ScenePanelManager>();
    }

    /// <summary>The existing dialog of that class under this root, or none when it has no template yet.</summary>
    public T GetOrCreatePanel<T>() where T : UIPanel => GetComponentInChildren<T>(true);
}

/// <summary>The rating dialog.</summary>
public sealed class RateRequestPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public TolvaAnalytics.EventSource m_eventSource;
    public CompletionCode m_completionCode;
}

/// <summary>The loading overlay.</summary>
public static class UILoading
{
    public static bool s_isShown;

    public static void Hide(bool immediately) => s_isShown = false;
    public static void Show() => s_isShown = true;
}

/// <summary>Routes the back key (Escape) to the scene's fallback handler when no dialog takes it.</summary>
public sealed class BackKeyBehaviour : Singleton<BackKeyBehaviour>
{
    public static event Action s_onBackKeyClickEvent2;

    static BackKeyBehaviour() => Runtime.OnReset += () => s_onBackKeyClickEvent2 = null;

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (RewardVideoHelper.IsPlayingVideo()) return;
        s_onBackKeyClickEvent2?.Invoke();
    }
}
