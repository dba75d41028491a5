using System.Numerics;

namespace Tolva.Engine;

public enum ScrollMovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll view: drags its content inside a viewport, springs back past the ends (elastic), coasts on after a
/// release (inertia) and reports a normalised position (0 at the left and bottom, 1 at the right and top). A drag
/// mostly across the axes it scrolls goes to the scroll view above it, so a sideways list sits in a vertical page.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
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

    Vector2 m_velocity;
    bool m_dragging;
    bool m_routeToParent;
    ScrollRect m_parentScroll;
    Vector2 m_pointerStartLocal;
    Vector2 m_contentStartPosition;
    Vector2 m_prevPosition;
    Vector2 m_lastReported = new(float.NaN, float.NaN);
    readonly Vector3[] m_corners = new Vector3[4];

    public RectTransform viewRect => viewport != null ? viewport : transform as RectTransform;
    public Vector2 velocity { get => m_velocity; set => m_velocity = value; }
    public bool isDragging => m_dragging;

    protected override void OnDisable()
    {
        m_dragging = false;
        m_routeToParent = false;
        m_velocity = Vector2.Zero;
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
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null || !isActiveAndEnabled) return;
        var d = e.position - e.pressPosition;
        m_parentScroll = FindParentScroll();
        // One-axis lists hand drags along the other axis to the scroll view above them.
        m_routeToParent = m_parentScroll != null && ((!horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) || (!vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)));
        if (m_routeToParent)
        {
            m_parentScroll.OnInitializePotentialDrag(e);
            m_parentScroll.OnBeginDrag(e);
            return;
        }
        if (!ScreenToViewLocal(e.pressPosition, out m_pointerStartLocal)) return;
        m_contentStartPosition = content.anchoredPosition;
        m_prevPosition = m_contentStartPosition;
        m_velocity = Vector2.Zero;
        m_dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (m_routeToParent) { m_parentScroll?.OnDrag(e); return; }
        if (!m_dragging || content == null) return;
        if (!ScreenToViewLocal(e.position, out var local)) return;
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
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (m_routeToParent)
        {
            m_routeToParent = false;
            m_parentScroll?.OnEndDrag(e);
            return;
        }
        m_dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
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
