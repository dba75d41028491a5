using System.Numerics;

namespace Tolva.Engine;

/// <summary>A list of listeners, like the UI toolkit's events.</summary>
public class UIEvent
{
    readonly List<Action> m_listeners = new();
    public void AddListener(Action a) => m_listeners.Add(a);
    public void RemoveListener(Action a) => m_listeners.Remove(a);
    public void RemoveAllListeners() => m_listeners.Clear();
    public void Invoke()
    {
        foreach (var a in m_listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>
/// Listeners called in the order they were added. The list is copied when it changes, not when it is raised, so
/// raising it every frame (a scroll position) allocates nothing and a listener may add or remove listeners.
/// </summary>
public class UIEvent<T>
{
    Action<T>[] m_listeners = [];
    public void AddListener(Action<T> a) => m_listeners = [.. m_listeners, a];
    public void RemoveListener(Action<T> a)
    {
        int i = Array.IndexOf(m_listeners, a);
        if (i < 0) return;
        var next = new Action<T>[m_listeners.Length - 1];
        Array.Copy(m_listeners, 0, next, 0, i);
        Array.Copy(m_listeners, i + 1, next, i, next.Length - i);
        m_listeners = next;
    }
    public void RemoveAllListeners() => m_listeners = [];
    public void Invoke(T v)
    {
        var listeners = m_listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            try { listeners[i](v); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}

/// <summary>Base of interactive controls: an interactable flag, press tint and press scale.</summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    bool m_interactable = true;
    public Graphic targetGraphic;
    public Color normalColor = Color.white;
    public Color pressedColor = new(0.82f, 0.82f, 0.82f, 1f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.7f);
    /// <summary>Scale while pressed (1 for none).</summary>
    public float pressedScale = 0.95f;
    protected bool m_pressed;
    Vector3 m_baseScale = Vector3.One;

    public bool interactable
    {
        get => m_interactable;
        set { m_interactable = value; ApplyTint(); }
    }

    public bool IsInteractable()
    {
        if (!m_interactable) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g != null && g.enabled)
            {
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) break;
            }
        }
        return true;
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        if (m_pressed) transform.localScale = m_baseScale;
        m_pressed = false;
        ApplyTint();
    }

    void ApplyTint()
    {
        if (targetGraphic == null) return;
        var c = !IsInteractable() ? disabledColor : m_pressed ? pressedColor : normalColor;
        targetGraphic.m_stateTint = c;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        m_pressed = true;
        m_baseScale = transform.localScale;
        if (pressedScale != 1f) transform.localScale = m_baseScale * pressedScale;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (m_pressed) transform.localScale = m_baseScale;
        m_pressed = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData e) { }
    public virtual void OnPointerExit(PointerEventData e) { }
}

/// <summary>A button: raises onClick when pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        Press();
    }

    /// <summary>Clicks the button in code (tests and tutorials).</summary>
    public void Press() => onClick.Invoke();
}

/// <summary>A two-state switch that raises onValueChanged.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool m_isOn;
    public Graphic graphic;
    public readonly UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => m_isOn;
        set { if (m_isOn == value) return; m_isOn = value; if (graphic != null) graphic.enabled = value; onValueChanged.Invoke(value); }
    }

    public void SetIsOnWithoutNotify(bool v) { m_isOn = v; if (graphic != null) graphic.enabled = v; }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
