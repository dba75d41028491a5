using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// A dialog on its own canvas: opens and closes through a small state machine, with an animator's show and hide
/// states or legacy clips when it has them. Enabled panels of every scene are kept in enabling order, so the last
/// one is the topmost dialog. Results are completion codes on the subclasses, polled by whoever opened them.
/// </summary>
public class UIPanel : Behaviour
{
    public enum State { None = 0, Opened = 1, Opening = 2, Closed = 3, Closing = 4 }

    public LinkedListNode<UIPanel> m_activePanelNode;
    public static readonly LinkedList<UIPanel> s_activePanelList = new();
    public CanvasGroup m_backgroundCanvasGroup;
    public static float s_lastTimeClose;
    public State m_state = State.None;
    public Canvas m_canvas;
    public Animator m_panelAnimator;
    public Animation m_panelAnimation;
    public static string s_defaultShowName = "Show";
    public static string s_defaultHideName = "Hide";
    public int m_showNameHash = Animator.StringToHash(s_defaultShowName);
    public int m_hideNameHash = Animator.StringToHash(s_defaultHideName);
    public event Action<UIPanel> m_onCloseCompleteEvent;
    public ScenePanelManager m_scenePanelManager;
    public bool m_isAutoDestroy;
    public Button m_closeButton;

    // Legacy clips are played by name, so a renamed state keeps its name as well as its hash.
    string m_showName = s_defaultShowName, m_hideName = s_defaultHideName;
    Coroutine m_openRoutine, m_closeRoutine;
    bool m_created, m_destroyScheduled;

    static UIPanel() => ResetRegistry.Register(typeof(UIPanel), () => { s_activePanelList.Clear(); s_lastTimeClose = 0f; });

    /// <summary>True once the panel's object has been handed to the deferred destroy.</summary>
    public bool IsDestroyScheduled => m_destroyScheduled || !this;

    protected override void Awake()
    {
        EnsureCreated();
        m_state = State.None;
    }

    void EnsureCreated()
    {
        if (m_created) return;
        m_created = true;
        m_activePanelNode = new LinkedListNode<UIPanel>(this);
        if (m_canvas == null) m_canvas = GetComponent<Canvas>();
        if (m_panelAnimator == null) m_panelAnimator = GetComponent<Animator>();
        if (m_panelAnimator != null) m_panelAnimator.keepAnimatorStateOnDisable = true;
        if (m_panelAnimation == null) m_panelAnimation = GetComponent<Animation>();
    }

    protected override void Start()
    {
        if (m_state == State.None)
        {
            // Enabled without being opened: it starts hidden.
            m_state = State.Closed;
            gameObject.SetActive(false);
        }
        if (m_closeButton != null) m_closeButton.onClick.AddListener(OnCloseClick);
        UIButtonSound.EnsureOnAll(transform, m_closeButton);
    }

    protected override void OnEnable()
    {
        EnsureCreated();
        if (m_activePanelNode.List == null) s_activePanelList.AddLast(m_activePanelNode);
    }

    protected override void OnDisable()
    {
        if (m_activePanelNode != null && m_activePanelNode.List == s_activePanelList) s_activePanelList.Remove(m_activePanelNode);
    }

    protected override void OnDestroy()
    {
        if (m_activePanelNode != null && m_activePanelNode.List == s_activePanelList) s_activePanelList.Remove(m_activePanelNode);
    }

    protected override void Update()
    {
        // Legacy clips run on game time; a paused game still animates its dialogs.
        if (Time.timeScale != 0f || m_panelAnimation == null) return;
        if (m_panelAnimation.IsPlaying(m_showName) || m_panelAnimation.IsPlaying(m_hideName))
            m_panelAnimation.Advance(Time.unscaledDeltaTime);
    }

    public virtual void OnPreOpenPanel() { }
    public virtual void OnOpenPanelStart() { }
    public virtual void OnOpenPanelCompleted() { }
    public virtual void OnClosePanel() { }
    public virtual void OnClosePanelCompleted() { }
    public virtual void OnBackKeyClick() { }
    public virtual void OnCloseClick() { }
    public virtual void OnInstantiateFromPrefab() { }

    public bool IsShowCompleted() => m_state == State.Opened;
    public bool IsOpenOrOpening() => m_state == State.Opened || m_state == State.Opening;
    public bool IsClosedOrClosing() => m_state == State.Closed || m_state == State.Closing;

    public Vector2 GetCanvasSize()
    {
        var c = m_canvas != null ? m_canvas : GetComponent<Canvas>();
        return c != null && c.transform is RectTransform rt ? rt.rect.size : Vector2.Zero;
    }

    public void SetAnimationOpenName(string stateName)
    {
        m_showName = stateName;
        m_showNameHash = Animator.StringToHash(stateName);
    }

    public void SetAnimationCloseName(string stateName)
    {
        m_hideName = stateName;
        m_hideNameHash = Animator.StringToHash(stateName);
    }

    public void SetAutoDestroy(bool autoDestroy) => m_isAutoDestroy = autoDestroy;

    public void OnAttachToManager(ScenePanelManager manager) => m_scenePanelManager = manager;

    public virtual void SetupLayerOrder() { }

    public bool IsAnimationShow() =>
        m_panelAnimator != null && m_panelAnimator.GetCurrentAnimatorStateInfo(0).shortNameHash == m_showNameHash;

    /// <summary>The topmost enabled panel that is a T, or none.</summary>
    public static T GetActivePanel<T>() where T : UIPanel
    {
        for (var n = s_activePanelList.Last; n != null; n = n.Previous)
            if (n.Value is T t) return t;
        return null;
    }

    public void OpenPanel(bool instant = false)
    {
        if (IsDestroyScheduled)
        {
            Debug.LogError($"Panel '{name}' cannot open: it is being destroyed.");
            return;
        }
        gameObject.SetActive(true);
        if (m_state == State.Opened || m_state == State.Opening) return;
        if (m_state == State.Closing)
        {
            StopRoutine(ref m_closeRoutine);
            // Reopened while closing: the close completes, but an auto-destroying panel stays alive to open again.
            CompleteClose(allowDestroy: false);
        }
        else if (m_state == State.None) m_state = State.Closed;
        gameObject.SetActive(true);
        m_state = State.Opening;
        StopRoutine(ref m_openRoutine);
        if (!gameObject.activeInHierarchy)
        {
            // Under an inactive parent no routine runs; finish the open now rather than wait for ever.
            OnPreOpenPanel();
            OnOpenPanelStart();
            CompleteOpen();
            return;
        }
        m_openRoutine = StartCoroutine(OpenRoutine(instant));
    }

    IEnumerator OpenRoutine(bool instant)
    {
        bool useAnimator = m_panelAnimator != null && m_panelAnimator.HasState(0, m_showNameHash);
        if (useAnimator) m_panelAnimator.Play(m_showNameHash, 0, instant ? 1f : 0f);
        else if (m_panelAnimation != null) PlayLegacy(LegacyName(m_showName, s_defaultShowName), instant);
        OnPreOpenPanel();
        yield return null;
        OnOpenPanelStart();
        if (useAnimator)
        {
            while (isActiveAndEnabled && IsOpenOrOpening() && IsInState(m_showNameHash)) yield return null;
        }
        else if (m_panelAnimation != null)
        {
            while (m_panelAnimation.isPlaying) yield return null;
        }
        m_openRoutine = null;
        CompleteOpen();
    }

    void CompleteOpen()
    {
        m_state = State.Opened;
        OnOpenPanelCompleted();
        UIAutomationLog.LogButtons(this);
    }

    public void ClosePanel(bool instant = false)
    {
        if (m_state == State.Closed || m_state == State.Closing) return;
        bool neverShown = m_state == State.None;
        if (m_state != State.Opened)
        {
            StopRoutine(ref m_openRoutine);
            CompleteOpen();
        }
        s_lastTimeClose = Time.unscaledTime;
        m_state = State.Closing;
        // A panel never shown, or one whose object is inactive, has no routine to run its close: finish it now.
        if (instant || neverShown || !gameObject.activeInHierarchy)
        {
            OnClosePanel();
            CompleteClose(allowDestroy: true);
            return;
        }
        StopRoutine(ref m_closeRoutine);
        m_closeRoutine = StartCoroutine(CloseRoutine());
    }

    IEnumerator CloseRoutine()
    {
        bool useAnimator = m_panelAnimator != null && m_panelAnimator.HasState(0, m_hideNameHash);
        if (useAnimator) m_panelAnimator.Play(m_hideNameHash, 0, 0f);
        else if (m_panelAnimation != null) PlayLegacy(LegacyName(m_hideName, s_defaultHideName), false);
        OnClosePanel();
        yield return null;
        if (useAnimator)
        {
            while (isActiveAndEnabled && IsClosedOrClosing() && IsInState(m_hideNameHash)) yield return null;
        }
        else if (m_panelAnimation != null)
        {
            while (m_panelAnimation.isPlaying) yield return null;
        }
        m_closeRoutine = null;
        if (m_state == State.Closing) CompleteClose(allowDestroy: true);
    }

    void CompleteClose(bool allowDestroy)
    {
        m_state = State.Closed;
        OnClosePanelCompleted();
        try { m_onCloseCompleteEvent?.Invoke(this); }
        catch (Exception e) { Debug.LogException(e); }
        if (m_state != State.Closed) return; // a listener opened it again
        if (allowDestroy && m_isAutoDestroy)
        {
            m_destroyScheduled = true;
            gameObject.SetActive(false);
            Destroy(gameObject);
        }
        else gameObject.SetActive(false);
    }

    // Waiting stops once the state has played through or the animator has moved on to another state
    // (an exit transition would otherwise keep a dialog opening for ever).
    bool IsInState(int hash)
    {
        var info = m_panelAnimator.GetCurrentAnimatorStateInfo(0);
        return info.shortNameHash == hash && info.normalizedTime < 1f;
    }

    string LegacyName(string name, string fallback) => m_panelAnimation[name] != null ? name : fallback;

    void PlayLegacy(string clip, bool instant)
    {
        if (m_panelAnimation[clip] == null) return;
        if (instant)
        {
            // Posed at its end (1 s in, as the clips are authored) without playing.
            var s = m_panelAnimation[clip];
            m_panelAnimation.Stop();
            s.enabled = true;
            s.time = MathF.Min(1f, s.length);
            m_panelAnimation.Sample();
            s.enabled = false;
            s.time = 0f;
            return;
        }
        m_panelAnimation.Play(clip);
    }

    void StopRoutine(ref Coroutine co)
    {
        if (co != null) StopCoroutine(co);
        co = null;
    }
}
