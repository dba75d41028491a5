using System.Numerics;

namespace Tolva.Engine;

public enum ScrollMovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: drags its content inside a viewport, springs back past the ends (elastic), coasts on after a
/// release (inertia) and reports a normalised position (0 at the left and bottom, 1 at the right and top). A drag
/// that starts mostly across the axes it scrolls goes to the scroll view above it for the whole drag, so a vertical
/// list sits in a sideways pager. With <see cref="snapToPages"/> it is a pager: no coasting; a release settles on a
/// page, the neighbour of the drag's first page after a flick, else the nearest one, in an eased move of its own.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform content;
    /// <summary>The visible window; this object's own rectangle when not set.</summary>
    public RectTransform viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovementType movementType = ScrollMovementType.Elastic;
    /// <summary>Seconds the content takes, roughly, to spring back into place.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second of coasting.</summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public readonly UIEvent<Vector2> onValueChanged = new();

    /// <summary>Settle on whole pages of the view's size along the scrolled axis (horizontal when both scroll).</summary>
    public bool snapToPages;
    /// <summary>Pointer speed (view units per second) along the paging axis that turns a release into a flick.</summary>
    public float flickSpeed = 300f;
    /// <summary>A move to a page began (a settle, a flick or <see cref="ScrollToPage"/>); once per move.</summary>
    public readonly UIEvent<int> onPageChangeStarted = new();
    /// <summary>A move to a page ended there.</summary>
    public readonly UIEvent<int> onPageReached = new();
    /// <summary>Each drag step, with the content's position (the position at the drag's start is <see cref="dragStartContentPosition"/>).</summary>
    public readonly UIEvent<Vector2> onDrag = new();

    /// <summary>The pointer's speed during a drag, in view units per second.</summary>
    public readonly VelocityTracker pointerVelocity = new();

    Vector2 m_velocity;
    bool m_dragging;
    bool m_routeToParent;
    PointerEventData m_routedDrag;
    ScrollRect m_parentScroll;
    Vector2 m_pointerStartLocal;
    Vector2 m_contentStartPosition;
    Vector2 m_prevPosition;
    Vector2 m_lastReported = new(float.NaN, float.NaN);
    readonly Vector3[] m_corners = new Vector3[4];

    bool m_snapPending, m_snapping;
    int m_currentPage, m_snapPage;
    Vector2 m_snapStart, m_snapEnd;
    float m_snapDuration, m_snapElapsed;

    public RectTransform viewRect => viewport != null ? viewport : transform as RectTransform;
    public Vector2 velocity { get => m_velocity; set => m_velocity = value; }
    public bool isDragging => m_dragging;
    /// <summary>True while the current drag went to the scroll view above.</summary>
    public bool isRoutedToParent => m_routeToParent;
    /// <summary>Dragged, coasting, springing back or settling on a page.</summary>
    public bool isMoving => m_dragging || m_snapping || m_velocity != Vector2.Zero;
    public Vector2 dragStartContentPosition => m_contentStartPosition;

    protected override void OnDisable()
    {
        // The rest of a handed-on drag would come here and be dropped: end it above now, or the view above stays
        // dragged and never settles.
        if (m_routeToParent && m_parentScroll != null && m_routedDrag != null) m_parentScroll.OnEndDrag(m_routedDrag);
        m_routedDrag = null;
        m_dragging = false;
        m_routeToParent = false;
        m_velocity = Vector2.Zero;
        m_snapPending = m_snapping = false;
    }

    // ---- geometry ----

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    public Rect ContentBoundsInView()
    {
        if (content == null || viewRect == null) return default;
        content.GetWorldCorners(m_corners);
        var vr = viewRect;
        var a = vr.InverseTransformPoint(m_corners[0]);
        var b = vr.InverseTransformPoint(m_corners[2]);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    // Content smaller than the view counts as view-sized, grown about its pivot, so it rests against its pivot's side.
    Rect PaddedContentBounds()
    {
        var cb = ContentBoundsInView();
        var view = viewRect.rect;
        var min = cb.min;
        var max = cb.max;
        var pivot = content.pivot;
        if (cb.width < view.width) { float d = view.width - cb.width; min.X -= d * pivot.X; max.X += d * (1 - pivot.X); }
        if (cb.height < view.height) { float d = view.height - cb.height; min.Y -= d * pivot.Y; max.Y += d * (1 - pivot.Y); }
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>How far the content must move, after moving it by delta, to come back inside the ends.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (content == null || movementType == ScrollMovementType.Unrestricted) return Vector2.Zero;
        var cb = PaddedContentBounds();
        var view = viewRect.rect;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            float min = cb.xMin + delta.X, max = cb.xMax + delta.X;
            if (min > view.xMin + 1e-3f) offset.X = view.xMin - min;
            else if (max < view.xMax - 1e-3f) offset.X = view.xMax - max;
        }
        if (vertical)
        {
            float min = cb.yMin + delta.Y, max = cb.yMax + delta.Y;
            if (max < view.yMax - 1e-3f) offset.Y = view.yMax - max;
            else if (min > view.yMin + 1e-3f) offset.Y = view.yMin - min;
        }
        return offset;
    }

    /// <summary>How far a drag past an end shows: it grows ever more slowly with the overshoot.</summary>
    public static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
    }

    public Vector2 normalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    float GetNormalized(int axis)
    {
        if (content == null) return 0;
        var cb = ContentBoundsInView();
        var view = viewRect.rect;
        float cMin = axis == 0 ? cb.xMin : cb.yMin, cSize = axis == 0 ? cb.width : cb.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, vSize = axis == 0 ? view.width : view.height;
        if (cSize <= vSize + 1e-4f) return (vMin > cMin + 1e-4f) ? 1f : 0f;
        return (vMin - cMin) / (cSize - vSize);
    }

    void SetNormalized(float value, int axis)
    {
        if (content == null || float.IsNaN(value)) return;
        var cb = ContentBoundsInView();
        var view = viewRect.rect;
        float cMin = axis == 0 ? cb.xMin : cb.yMin, cSize = axis == 0 ? cb.width : cb.height;
        float vMin = axis == 0 ? view.xMin : view.yMin, vSize = axis == 0 ? view.width : view.height;
        float hidden = cSize - vSize;
        float targetMin = vMin - value * hidden;
        float d = targetMin - cMin;
        if (MathF.Abs(d) < 1e-5f) return;
        var p = content.anchoredPosition;
        // Viewport units equal content parent units when the content sits directly in the viewport, as it should.
        if (axis == 0) p.X += d; else p.Y += d;
        SetContentPosition(p);
    }

    void SetContentPosition(Vector2 p)
    {
        if (!horizontal) p.X = content.anchoredPosition.X;
        if (!vertical) p.Y = content.anchoredPosition.Y;
        if (p != content.anchoredPosition) content.anchoredPosition = p;
    }

    // ---- drag ----

    bool ScreenToViewLocal(Vector2 screen, out Vector2 local) => UIGeometry.ScreenToLocal(viewRect, screen, out local);

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        m_velocity = Vector2.Zero;
        // A press may turn into a drag of the view above (across this one's axis): it stops coasting too.
        m_parentScroll = FindParentScroll();
        m_parentScroll?.OnInitializePotentialDrag(e);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || !isActiveAndEnabled) return;
        var d = e.position - e.pressPosition;
        m_parentScroll = FindParentScroll();
        m_routeToParent = m_parentScroll != null && RoutesToParent(horizontal, vertical, d);
        if (m_routeToParent)
        {
            m_routedDrag = e;
            m_parentScroll.OnBeginDrag(e);
            return;
        }
        if (!ScreenToViewLocal(e.pressPosition, out m_pointerStartLocal)) return;
        m_contentStartPosition = content.anchoredPosition;
        m_prevPosition = m_contentStartPosition;
        m_velocity = Vector2.Zero;
        m_dragging = true;
        m_snapPending = m_snapping = false;
        // The speed is measured from where the drag begins, not from the press (which may be long before).
        pointerVelocity.Restart(ScreenToViewLocal(e.position, out var now) ? now : m_pointerStartLocal);
    }

    /// <summary>
    /// Whether a drag whose first movement is <paramref name="d"/> belongs to the scroll view above: a view that
    /// does not scroll sideways hands on drags that are more sideways than upright, and the reverse.
    /// </summary>
    public static bool RoutesToParent(bool horizontal, bool vertical, Vector2 d) =>
        (!horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) || (!vertical && MathF.Abs(d.Y) > MathF.Abs(d.X));

    public void OnDrag(PointerEventData e)
    {
        if (m_routeToParent) { m_parentScroll?.OnDrag(e); return; }
        if (!m_dragging || content == null) return;
        if (!ScreenToViewLocal(e.position, out var local)) return;
        pointerVelocity.Update(local);
        m_snapping = false;
        var pointerDelta = local - m_pointerStartLocal;
        var position = m_contentStartPosition + pointerDelta;
        var offset = CalculateOffset(position - content.anchoredPosition);
        position += offset;
        if (movementType == ScrollMovementType.Elastic)
        {
            var view = viewRect.rect;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.height);
        }
        SetContentPosition(position);
        onDrag.Invoke(content.anchoredPosition);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (m_routeToParent)
        {
            m_routeToParent = false;
            m_routedDrag = null;
            m_parentScroll?.OnEndDrag(e);
            return;
        }
        if (!m_dragging) return;
        m_dragging = false;
        if (ScreenToViewLocal(e.position, out var local)) pointerVelocity.Update(local);
        m_snapPending = snapToPages;
    }

    public void OnScroll(PointerEventData e)
    {
        // A wheel would leave a pager between two pages; pages turn by drags and by ScrollToPage.
        if (content == null || snapToPages) return;
        var delta = e.scrollDelta * scrollSensitivity;
        // A wheel turns a sideways-only list sideways; the wheel's "up" shows earlier content.
        if (!vertical && horizontal && delta.X == 0) delta = new Vector2(-delta.Y, 0);
        else delta = new Vector2(-delta.X, -delta.Y);
        var position = content.anchoredPosition + delta;
        var offset = CalculateOffset(position - content.anchoredPosition);
        if (movementType == ScrollMovementType.Clamped) position += offset;
        SetContentPosition(position);
        m_velocity = Vector2.Zero;
    }

    ScrollRect FindParentScroll()
    {
        for (var t = transform.parent; t != null; t = t.parent)
        {
            var s = t.gameObject.GetComponent<ScrollRect>();
            if (s != null && s.isActiveAndEnabled) return s;
        }
        return null;
    }

    // ---- each frame ----

    protected override void LateUpdate() => Step(Time.unscaledDeltaTime);

    /// <summary>Springs back and coasts by one time step (the frame loop calls it; tests may too).</summary>
    public void Step(float dt)
    {
        if (content == null || viewRect == null) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (snapToPages && !m_dragging)
        {
            // A pager never coasts. Pulled past an end it springs back first (below) and settles after.
            m_velocity = new Vector2(offset.X != 0 ? m_velocity.X : 0, offset.Y != 0 ? m_velocity.Y : 0);
            if (offset == Vector2.Zero)
            {
                if (m_snapPending) { m_snapPending = false; StartSnap(); }
                if (m_snapping) AdvanceSnap(dt);
            }
            else m_snapping = false;
        }
        if (!m_dragging && dt > 0 && (offset != Vector2.Zero || m_velocity != Vector2.Zero))
        {
            var position = content.anchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? m_velocity.X : m_velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (movementType == ScrollMovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, MathF.Max(elasticity, 1e-4f), dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                }
                else if (inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { position.X = p; m_velocity.X = v; } else { position.Y = p; m_velocity.Y = v; }
            }
            if (movementType == ScrollMovementType.Clamped)
                position += CalculateOffset(position - content.anchoredPosition);
            SetContentPosition(position);
        }
        if (m_dragging && inertia && dt > 0)
        {
            var nv = (content.anchoredPosition - m_prevPosition) / dt;
            m_velocity = Vector2.Lerp(m_velocity, nv, MathF.Min(1f, dt * 10f));
        }
        m_prevPosition = content.anchoredPosition;
        var np = normalizedPosition;
        if (np != m_lastReported)
        {
            bool first = float.IsNaN(m_lastReported.X);
            m_lastReported = np;
            if (!first) onValueChanged.Invoke(np);
        }
    }

    // ---- pages ----

    int PagingAxis => horizontal ? 0 : 1;

    /// <summary>The page size: the view's width (or height for an upright pager).</summary>
    public float pageSize
    {
        get
        {
            var v = viewRect?.rect ?? default;
            return PagingAxis == 0 ? v.width : v.height;
        }
    }

    public int pageCount
    {
        get
        {
            if (content == null || pageSize <= 0) return 1;
            float size = PagingAxis == 0 ? content.rect.width : content.rect.height;
            return Math.Max(1, (int)MathF.Round(size / pageSize));
        }
    }

    public int currentPage => m_currentPage;
    public bool isSnapping => m_snapping;

    /// <summary>
    /// Lays the content's active children out side by side as pages of the view's size and sizes the content to
    /// hold them; returns the page count.
    /// </summary>
    public int LayoutPages()
    {
        if (content == null || viewRect == null) return 0;
        var view = viewRect.rect;
        bool across = PagingAxis == 0;
        var anchor = across ? new Vector2(0, 0.5f) : new Vector2(0.5f, 1);
        int n = 0;
        for (int i = 0; i < content.childCount; i++)
        {
            if (content.GetChild(i) is not RectTransform page || !page.gameObject.activeSelf) continue;
            page.Place(anchor, view.size, across ? new Vector2(view.width * n, 0) : new Vector2(0, -view.height * n));
            n++;
        }
        int pages = Math.Max(1, n);
        content.Place(anchor, across ? new Vector2(view.width * pages, view.height) : new Vector2(view.width, view.height * pages),
            content.anchoredPosition);
        return n;
    }

    /// <summary>The content position that shows a page (page 0 at the left, or the top of an upright pager).</summary>
    public Vector2 PagePosition(int page)
    {
        if (content == null) return default;
        var a = content.anchoredPosition;
        var cb = ContentBoundsInView();
        var view = viewRect.rect;
        if (PagingAxis == 0) a.X += view.xMin - page * pageSize - cb.xMin;
        else a.Y += view.yMax + page * pageSize - cb.yMax;
        return a;
    }

    /// <summary>The page nearest a content position (a half rounds to the even page), within the pages.</summary>
    public int PositionToPage(Vector2 position)
    {
        float w = pageSize;
        if (content == null || w <= 0) return 0;
        var zero = PagePosition(0);
        float along = PagingAxis == 0 ? zero.X - position.X : position.Y - zero.Y;
        return Math.Clamp((int)MathF.Round(along / w, MidpointRounding.ToEven), 0, pageCount - 1);
    }

    /// <summary>Jumps to a page: no move, no event.</summary>
    public void SetPage(int page)
    {
        if (content == null) return;
        page = Math.Clamp(page, 0, pageCount - 1);
        m_velocity = Vector2.Zero;
        m_snapPending = m_snapping = false;
        SetContentPosition(PagePosition(page));
        m_currentPage = page;
    }

    /// <summary>
    /// Moves to a page in an eased move that takes longer the farther it goes; nothing when the page is in place.
    /// </summary>
    public void ScrollToPage(int page)
    {
        if (content == null || pageSize <= 0) return;
        page = Math.Clamp(page, 0, pageCount - 1);
        var end = PagePosition(page);
        var start = content.anchoredPosition;
        float distance = PagingAxis == 0 ? MathF.Abs(end.X - start.X) : MathF.Abs(end.Y - start.Y);
        if (distance < 0.01f) return;
        float d = distance / pageSize;
        m_snapStart = start;
        m_snapEnd = end;
        m_snapDuration = Math.Clamp(0.05f * d, 0f, 0.25f) + Math.Clamp(0.5f * d, 0.35f, 0.5f);
        m_snapElapsed = 0;
        m_snapPage = page;
        m_snapping = true;
        m_velocity = Vector2.Zero;
        onPageChangeStarted.Invoke(page);
    }

    void StartSnap()
    {
        var v = pointerVelocity.Velocity;
        float along = PagingAxis == 0 ? v.X : v.Y, other = PagingAxis == 0 ? v.Y : v.X;
        bool flick = v != Vector2.Zero && MathF.Abs(along) > MathF.Abs(other) && pointerVelocity.Speed >= flickSpeed;
        pointerVelocity.Reset();
        m_snapping = false;
        if (flick)
        {
            // Content follows the pointer: a leftward (or upward) flick brings in the next page.
            int step = PagingAxis == 0 ? (along < 0 ? 1 : -1) : (along > 0 ? 1 : -1);
            ScrollToPage(PositionToPage(m_contentStartPosition) + step);
        }
        if (!m_snapping) ScrollToPage(PositionToPage(content.anchoredPosition));
        m_currentPage = m_snapping ? m_snapPage : PositionToPage(content.anchoredPosition);
    }

    void AdvanceSnap(float dt)
    {
        m_snapElapsed += dt;
        float t = m_snapDuration > 0 ? Ease.Evaluate(Ease.OutExpo, Math.Clamp(m_snapElapsed / m_snapDuration, 0f, 1f)) : 1f;
        if (m_snapElapsed >= m_snapDuration) t = 1f;
        SetContentPosition(Vector2.Lerp(m_snapStart, m_snapEnd, t));
        if (t < 1f) return;
        m_snapping = false;
        m_currentPage = m_snapPage;
        onPageReached.Invoke(m_snapPage);
    }

    // ---- focus ----

    /// <summary>
    /// The normalised position along an axis (0 horizontal, 1 vertical) that centres a span of the content
    /// (content-local min and max) in the view, within the ends. Content that fits the view has nowhere to scroll:
    /// the answer is its resting end (left, or top).
    /// </summary>
    public float NormalizedPositionToCenter(float min, float max, int axis)
    {
        if (content == null || viewRect == null) return axis == 0 ? 0f : 1f;
        var cr = content.rect;
        var view = viewRect.rect;
        float contentMin = axis == 0 ? cr.xMin : cr.yMin;
        float hidden = axis == 0 ? cr.width - view.width : cr.height - view.height;
        if (hidden <= 1e-3f) return axis == 0 ? 0f : 1f;
        float viewSize = axis == 0 ? view.width : view.height;
        return Math.Clamp(((min + max) * 0.5f - viewSize * 0.5f - contentMin) / hidden, 0f, 1f);
    }

    /// <summary>Scrolls at once so that a descendant of the content sits at the view's centre, within the ends.</summary>
    public void FocusOn(RectTransform child)
    {
        if (content == null || child == null) return;
        child.GetWorldCorners(m_corners);
        var a = content.InverseTransformPoint(m_corners[0]);
        var b = content.InverseTransformPoint(m_corners[2]);
        m_velocity = Vector2.Zero;
        m_snapPending = m_snapping = false;
        if (horizontal) horizontalNormalizedPosition = NormalizedPositionToCenter(MathF.Min(a.X, b.X), MathF.Max(a.X, b.X), 0);
        if (vertical) verticalNormalizedPosition = NormalizedPositionToCenter(MathF.Min(a.Y, b.Y), MathF.Max(a.Y, b.Y), 1);
    }

    /// <summary>A critically damped spring towards a target (the classic game-maths smooth damp).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // No overshoot past the target.
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = dt > 0 ? (output - target) / dt : 0;
        }
        return output;
    }

    /// <summary>Stops any coasting or spring-back.</summary>
    public void StopMovement() => m_velocity = Vector2.Zero;
}

/// <summary>Screen points and UI rectangles.</summary>
public static class UIGeometry
{
    /// <summary>A screen point (pixels, y up) in a rectangle's local space, through its canvas's camera.</summary>
    public static bool ScreenToLocal(RectTransform rt, Vector2 screen, out Vector2 local)
    {
        local = default;
        if (rt == null) return false;
        var canvas = rt.gameObject.GetComponentInParent<Canvas>();
        var cam = canvas != null ? canvas.EffectiveCamera : null;
        Vector3 world = cam != null ? cam.ScreenToWorldPoint(new Vector3(screen, 0)) : new Vector3(screen, 0);
        var p = rt.InverseTransformPoint(world);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Whether a screen point falls inside a rectangle.</summary>
    public static bool Contains(RectTransform rt, Vector2 screen) =>
        ScreenToLocal(rt, screen, out var l) && rt.rect.Contains(l);
}
