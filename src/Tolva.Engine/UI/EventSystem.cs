/*
 * Turns the polled mouse state into UI events once per early update. Drawing collects raycast
 * targets in a build list, CommitDrawOrder publishes them, and RaycastTop searches the published
 * list from the end. OnEarlyUpdate finds one hit for the frame, then compares it and the button
 * with the state kept from the frame before to derive hover, press, drag, click and scroll.
 * FindHandler picks the receiving object and Send calls the handlers on it, all with the same
 * event data instance.
 */
using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// The event system reuses one instance for all its events, so a handler that needs values later
/// must copy them out.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Screen pixels, y up from the bottom-left.</summary>
    public Vector2 position;
    public Vector2 pressPosition;
    public Vector2 delta;
    public int pointerId;
    public Camera pressEventCamera;
    public GameObject pointerPress;
    public GameObject pointerDrag;
    public GameObject pointerCurrentRaycast;
    public bool dragging;
    /// <summary>
    /// Set by a left press and cleared once a drag begins, so the release that ends a drag makes no
    /// click.
    /// </summary>
    public bool eligibleForClick;
    public Vector2 scrollDelta;
    /// <summary>The button of a click: 0 left, 1 right, 2 middle. Presses and drags are left-button only.</summary>
    public int button;
    public bool used;
    public void Use() => used = true;
}

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventSystemHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// Routes the pointer to UI graphics: the topmost raycast target under the pointer (in last frame's draw order)
/// gets down, up, click, drag and scroll events, each delivered to the first handler on it or above it.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    public static EventSystem current => Runtime.Current.GetSystem<EventSystem>();

    public int Order => -100;
    /// <summary>
    /// Measured in back-buffer pixels: with a pixel scale of 2, a move of 5 screen pixels reaches
    /// the default of 10.
    /// </summary>
    public float dragThreshold = 10f;

    readonly PointerEventData m_data = new();
    readonly List<List<Component>> m_sendLists = new();
    int m_sendDepth;
    bool m_wasDown;
    GameObject m_hover;
    /// <summary>
    /// Indexed by button number, so slot 0 stays empty: the left button keeps its press in m_data.
    /// </summary>
    readonly GameObject[] m_otherPress = new GameObject[3];

    /// <summary>Set by the pipeline: raycast targets in the order they were drawn.</summary>
    internal readonly List<Graphic> m_drawnTargets = new();
    /// <summary>
    /// Filled while drawing, so that m_drawnTargets stays whole for raycasts until CommitDrawOrder.
    /// </summary>
    internal readonly List<Graphic> m_drawnTargetsBuild = new();
    internal int m_backBufferHeight = 1;
    /// <summary>
    /// Back-buffer pixels per screen pixel.
    /// </summary>
    internal float m_pixelScale = 1f;

    /// <summary>True while the pointer is over a UI raycast target.</summary>
    public bool IsPointerOverGameObject() => RaycastTop(Input.mousePosition) != null;

    /// <summary>Turns the pointer into events; off while false (tests).</summary>
    public bool enabled = true;

    public void OnEarlyUpdate()
    {
        if (!enabled) return;
        var pos = Input.mousePosition;
        bool down = Input.GetMouseButton(0);
        var d = m_data;
        // Must come before position is overwritten, as it still needs last frame's value.
        d.delta = pos - d.position;
        d.position = pos;
        d.used = false;

        var hit = RaycastTop(pos);
        d.pointerCurrentRaycast = hit;
        // Exit and enter go to the hit object itself, with no search through its parents, so
        // moving from a graphic onto a child that is a raycast target ends the hover of the
        // parent.
        if (hit != m_hover)
        {
            if (m_hover) Send<IPointerExitHandler>(m_hover, static (h, e) => h.OnPointerExit(e));
            m_hover = hit;
            if (hit) Send<IPointerEnterHandler>(hit, static (h, e) => h.OnPointerEnter(e));
        }

        if (down && !m_wasDown)
        {
            d.pressPosition = pos;
            d.eligibleForClick = true;
            d.dragging = false;
            d.pressEventCamera = Camera.main;
            // A down handler anywhere up the chain is preferred to a click handler, even a nearer
            // one. The fallback lets an element that only handles clicks count as pressed; the
            // down event sent next then finds no receiver on it.
            d.pointerPress = hit ? FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit) : null;
            if (d.pointerPress) Send<IPointerDownHandler>(d.pointerPress, static (h, e) => h.OnPointerDown(e));
            // Looked up apart from the press, so a button inside a draggable list can take the
            // press while the list takes the drag.
            d.pointerDrag = hit ? FindHandler<IDragHandler>(hit) : null;
            if (d.pointerDrag) Send<IInitializePotentialDragHandler>(d.pointerDrag, static (h, e) => h.OnInitializePotentialDrag(e));
        }
        else if (down && m_wasDown)
        {
            // Small movements stay a click. Once the threshold is reached the drag lasts until
            // release, even if the pointer comes back to where it was pressed.
            if (d.pointerDrag && !d.dragging && Vector2.Distance(pos, d.pressPosition) * m_pixelScale >= dragThreshold)
            {
                d.dragging = true;
                d.eligibleForClick = false;
                Send<IBeginDragHandler>(d.pointerDrag, static (h, e) => h.OnBeginDrag(e));
            }
            // Not an else branch: the frame that begins a drag also sends its first drag event if
            // the pointer moved in it.
            if (d.dragging && d.pointerDrag && d.delta != Vector2.Zero) Send<IDragHandler>(d.pointerDrag, static (h, e) => h.OnDrag(e));
        }
        else if (!down && m_wasDown)
        {
            var press = d.pointerPress;
            // Goes to the object that was pressed, wherever the pointer is now, so a pressed look
            // can be undone after a drag too.
            if (press) Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            if (press && d.eligibleForClick && hit)
            {
                var clickTarget = FindHandler<IPointerClickHandler>(hit);
                // Press and click may belong to different objects. If an icon with a down handler
                // sits in a button with a click handler, press is the icon, but both lead up to
                // the button, so the button is clicked.
                if (clickTarget == press || (clickTarget && FindHandler<IPointerClickHandler>(press) == clickTarget))
                    Send<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
            }
            if (d.dragging && d.pointerDrag) Send<IEndDragHandler>(d.pointerDrag, static (h, e) => h.OnEndDrag(e));
            d.pointerPress = null;
            d.pointerDrag = null;
            d.dragging = false;
        }
        // Right and middle buttons only click: pressed and released over the same click handler.
        for (int b = 1; b <= 2; b++)
        {
            if (Input.GetMouseButtonDown(b)) m_otherPress[b] = hit ? FindHandler<IPointerClickHandler>(hit) : null;
            else if (Input.GetMouseButtonUp(b))
            {
                var press = m_otherPress[b];
                m_otherPress[b] = null;
                if (press && hit && FindHandler<IPointerClickHandler>(hit) == press)
                {
                    // The data is shared, so the button number is set only for this call and put
                    // back to 0 for the left-button events.
                    d.button = b;
                    d.pressPosition = pos;
                    d.pressEventCamera = Camera.main;
                    Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
                    d.button = 0;
                }
            }
        }
        var scroll = Input.mouseScrollDelta;
        if (scroll != Vector2.Zero && hit)
        {
            d.scrollDelta = scroll;
            var target = FindHandler<IScrollHandler>(hit);
            if (target) Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
        }
        m_wasDown = down;
    }

    /// <summary>The topmost raycast target under a screen point, or none.</summary>
    public GameObject RaycastTop(Vector2 screenPos)
    {
        // Converts to back-buffer pixels with y down, the space HitTest is given: at scale 2 and
        // height 2000, (100, 250) becomes (200, 1500).
        var bb = new Vector2(screenPos.X * m_pixelScale, m_backBufferHeight - screenPos.Y * m_pixelScale);
        // What was drawn last lies on top, so the walk runs backwards and the first hit wins.
        for (int i = m_drawnTargets.Count - 1; i >= 0; i--)
        {
            var g = m_drawnTargets[i];
            // The list dates from an earlier draw, so a graphic in it may have been destroyed or
            // switched off since.
            if (!g || !g.isActiveAndEnabled || !g.raycastTarget) continue;
            if (!BlocksRaycasts(g)) continue;
            if (g.HitTest(bb)) return g.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Goes from the graphic up to the root, nearest group first. A group that blocks and ignores
    /// its parents ends the walk with true, even below a parent whose blocksRaycasts is false.
    /// </summary>
    static bool BlocksRaycasts(Graphic g)
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var cg = t.gameObject.GetComponent<CanvasGroup>();
            if (cg != null && cg.enabled)
            {
                if (!cg.blocksRaycasts) return false;
                if (cg.ignoreParentGroups) break;
            }
        }
        return true;
    }

    /// <summary>
    /// Returns the object rather than the component, because Send delivers to the matching handlers
    /// on it. The search starts at go itself, which must not be null.
    /// </summary>
    static GameObject FindHandler<T>(GameObject go) where T : class
    {
        for (var t = go.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c is Behaviour b && b.isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    // Every pointer event of a drag goes through here each frame: no closures and no copies, so a drag allocates
    // nothing. A handler may send events of its own, hence one component list per nesting depth.
    void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        // Lists are added only when a new depth is reached and then reused. A nested send takes
        // the next list, so it can't clear the one the outer loop is still walking.
        if (m_sendDepth == m_sendLists.Count) m_sendLists.Add(new List<Component>());
        var list = m_sendLists[m_sendDepth++];
        try
        {
            list.Clear();
            go.GetComponents(list);
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // Checked right before each call, since an earlier handler may have disabled this
                // one.
                if (c is T h && c is Behaviour b && b.isActiveAndEnabled)
                {
                    // Caught per handler, so one that throws stops neither the others nor the rest
                    // of the pointer update.
                    try { call(h, m_data); }
                    catch (Exception e) { Debug.LogException(e); }
                }
            }
        }
        finally
        {
            // Clearing drops the component references, and the depth is restored even if
            // collecting the components throws.
            list.Clear();
            m_sendDepth--;
        }
    }

    /// <summary>
    /// Call once after the build list is complete: the list is emptied here, so a second call
    /// without new drawing would leave no targets. Both lists keep their capacity from frame to
    /// frame.
    /// </summary>
    internal void CommitDrawOrder()
    {
        m_drawnTargets.Clear();
        m_drawnTargets.AddRange(m_drawnTargetsBuild);
        m_drawnTargetsBuild.Clear();
    }
}
