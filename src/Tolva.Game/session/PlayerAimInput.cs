/*
 * Keeps one pointer state, fed by touches or injected positions, and turns it into the shared
 * InputData. Nearly every change goes through Recalculate, which works out direction and validity
 * and raises the aim event. Listeners see isDown true while aiming; an event with isDown false and
 * goodShoot true is a release that may shoot.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Turns a drag upwards from the turret into an aim within the angle limits; releasing a good aim shoots. A drag that
/// starts below the turret, or an aim flatter than the limit, shows nothing and shoots nothing.
/// </summary>
public class PlayerAimInput : Behaviour
{
    public enum DragMode { None = 0, Up = 1, Down = 2 }

    public class PointerData
    {
        public Vector2 worldPos;
        public bool isInject;
        public bool pointerDown;
        public DragMode dragMode;
        public bool goodForClick;
        public int pointerId;
        /// <summary>
        /// An injected position counts as a held pointer, so real presses are ignored while it
        /// lasts.
        /// </summary>
        public bool isDown => isInject || pointerDown;
    }

    /// <summary>
    /// Degrees above the horizontal on either side: 10 allows aims from 10 to 170.
    /// </summary>
    public float m_minAngle = 10f;
    public bool m_clampAngle = true;
    public InputData m_inputData = new InputData();
    public PointerData m_pointerData = new PointerData();
    public bool m_inputEnable;
    public Camera m_camera;

    public void SetStartPosition(Vector2 pos) => m_inputData.shootStartPos = pos;

    public void EnableInput()
    {
        if (m_inputEnable) return;
        m_inputEnable = true;
        Recalculate(false);
    }

    /// <summary>
    /// Ends a live aim as cancelled, so listeners get a final event with goodShoot false and
    /// nothing is shot.
    /// </summary>
    public void DisableInput()
    {
        if (!m_inputEnable) return;
        m_inputEnable = false;
        Recalculate(true);
    }

    /// <summary>
    /// Aims at a world position from code, even while player input is disabled. EndInjectInput ends
    /// that aim as a cancel, not as a shot.
    /// </summary>
    public void InjectInput(Vector3 worldPos)
    {
        m_pointerData.isInject = true;
        m_pointerData.worldPos = new Vector2(worldPos.X, worldPos.Y);
        Recalculate(false);
    }

    public void EndInjectInput()
    {
        m_pointerData.isInject = false;
        Recalculate(true);
    }

    public Vector2 ScreenToWorld(Vector2 screen, Camera cam)
    {
        cam ??= m_camera;
        if (cam == null) return screen;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>A press at a world position (also a begin-drag); ignored while a pointer is down or for a secondary button.</summary>
    public void PointerDown(Vector2 worldPos, int pointerId, bool primary = true)
    {
        if (m_pointerData.isDown || !primary) return;
        m_pointerData.pointerDown = true;
        m_pointerData.goodForClick = true;
        m_pointerData.pointerId = pointerId;
        m_pointerData.worldPos = worldPos;
        if (m_inputEnable) Recalculate(false);
    }

    public void PointerDrag(Vector2 worldPos, int pointerId)
    {
        if (!m_pointerData.isDown || pointerId != m_pointerData.pointerId) return;
        m_pointerData.worldPos = worldPos;
        if (m_inputEnable) Recalculate(false);
    }

    /// <summary>A release (also an end-drag); any pointer ends the aim, as a lifted second finger does.</summary>
    public void PointerUp(Vector2 worldPos)
    {
        if (!m_pointerData.isDown) return;
        m_pointerData.pointerDown = false;
        m_pointerData.worldPos = worldPos;
        if (m_inputEnable)
        {
            Recalculate(false);
            // Cleared only after the last calculation, which still needs the mode to judge the
            // release.
            m_pointerData.dragMode = DragMode.None;
        }
    }

    protected override void Update()
    {
        // A held, unmoved aim is refreshed every third frame.
        if (m_inputEnable && m_inputData.isDown && Time.frameCount % 3 == 2) InputData.OnAimEvent(m_inputData);
    }

    /// <summary>
    /// Losing focus cancels the aim, so a release that arrives afterwards finds no live aim and
    /// raises no event.
    /// </summary>
    protected override void OnApplicationFocus(bool focus)
    {
        if (focus || !m_inputEnable) return;
        Recalculate(true);
        m_pointerData.dragMode = DragMode.None;
    }

    /// <summary>
    /// Updates the aim from the pointer and raises one event. With cancel set, the aim ends and
    /// cannot be good. If no aim was live and none begins, it returns without an event.
    /// </summary>
    void Recalculate(bool cancel)
    {
        var d = m_inputData;
        bool down = m_pointerData.isDown;
        bool wasLive = d.isDown;
        if (!wasLive && !(down && !cancel)) return;
        d.isDown = down && !cancel;
        var p = m_pointerData.worldPos;
        var start = d.shootStartPos;
        // A new aim has no earlier position, so both positions start out equal.
        d.lastPointerPos = wasLive ? d.currentPointerPos : p;
        d.currentPointerPos = p;
        d.distanceFromStartPos = Vector2.Distance(start, p);
        d.inSwapRegion = false;
        d.goodShoot = !cancel;
        m_pointerData.goodForClick = false;
        var dir = Vector2.Zero;
        ref var mode = ref m_pointerData.dragMode;
        // The mode is chosen once and then kept for the drag. Less than one unit below the start
        // it stays undecided, which gives no direction and no good shot.
        if (mode == DragMode.None)
        {
            if (p.Y >= start.Y) mode = DragMode.Up;
            else if (p.Y <= start.Y - 1f) mode = DragMode.Down;
        }
        if (mode == DragMode.Down)
        {
            // Crossing to the other side of the start spoils the shot, and the height is held at
            // the start so the direction cannot point down.
            if (p.Y > start.Y) { d.goodShoot = false; p.Y = start.Y; }
            dir = start - p;
        }
        else if (mode == DragMode.Up)
        {
            if (p.Y < start.Y) { d.goodShoot = false; p.Y = start.Y; }
            dir = p - start;
        }
        if (m_clampAngle)
        {
            // The direction (1, 0.1) is about 5.7 degrees, so it is turned to 10 and marked as no
            // good shot; (-1, 0.1) is about 174.3 and becomes 170.
            float a = (MathF.Atan2(dir.Y, dir.X) * 57.29578f + 360f) % 360f;
            if (a < m_minAngle) { dir = Unit(m_minAngle); d.goodShoot = false; }
            else if (a > 180f - m_minAngle) { dir = Unit(180f - m_minAngle); d.goodShoot = false; }
        }
        // A shot needs a direction, clamped or not.
        if (dir.LengthSquared() < 1e-12f) d.goodShoot = false;
        else dir = Vector2.Normalize(dir);
        d.dir = dir;
        // A downward drag still reports its mirrored direction, but releasing it does not shoot.
        if (mode == DragMode.Down) d.goodShoot = false;
        InputData.OnAimEvent(d);
    }

    static Vector2 Unit(float degrees)
    {
        float r = degrees * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }
}
