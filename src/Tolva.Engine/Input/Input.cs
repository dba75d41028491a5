using System.Numerics;

namespace Tolva.Engine;

public enum KeyCode
{
    None = 0, Escape, Space, Return, Backspace, Tab, LeftShift, RightShift, LeftControl, RightControl,
    UpArrow, DownArrow, LeftArrow, RightArrow, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, Delete, Plus, Minus,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int fingerId;
    public Vector2 position;
    public Vector2 deltaPosition;
    public TouchPhase phase;
}

/// <summary>
/// Pointer and keyboard state for the current frame. The host (or a test) feeds raw state once per frame; the mouse
/// is touch 0. Escape is the back key. Positions are screen pixels with y up from the bottom-left corner.
/// </summary>
public static class Input
{
    static Vector2 s_mouse, s_prevMouse;
    static bool s_down, s_prevDown;
    // Right (1) and middle (2) buttons as bits 1 and 2; the left one is s_down.
    static int s_otherButtons, s_prevOtherButtons, s_injectedOtherButtons;
    static float s_injectedScroll;
    static readonly HashSet<KeyCode> s_keys = new(), s_prevKeys = new(), s_pending = new();
    static readonly HashSet<KeyCode> s_pressedThisFrame = new();
    static float s_scroll;
    static bool s_injected;
    static Vector2 s_injectedPos;
    static bool s_injectedDown;
    static string s_text = "";
    static readonly System.Text.StringBuilder s_textPending = new();

    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>The unscaled game time of the last frame with input: the pointer moved or held, a button, key, wheel or text.</summary>
    public static float lastActivityTime { get; private set; }

    public static Vector2 mousePosition => s_mouse;
    public static Vector2 mouseScrollDelta => new(0, s_scroll);
    public static string inputString => s_text;

    /// <summary>Button 0 is the left one, 1 the right one, 2 the middle one.</summary>
    public static bool GetMouseButton(int button) => button == 0 ? s_down : IsOther(s_otherButtons, button);
    public static bool GetMouseButtonDown(int button) =>
        button == 0 ? s_down && !s_prevDown : IsOther(s_otherButtons, button) && !IsOther(s_prevOtherButtons, button);
    public static bool GetMouseButtonUp(int button) =>
        button == 0 ? !s_down && s_prevDown : !IsOther(s_otherButtons, button) && IsOther(s_prevOtherButtons, button);

    static bool IsOther(int mask, int button) => button is 1 or 2 && (mask & (1 << button)) != 0;

    public static bool GetKey(KeyCode k) => s_keys.Contains(k);
    public static bool GetKeyDown(KeyCode k) => s_pressedThisFrame.Contains(k);
    public static bool GetKeyUp(KeyCode k) => !s_keys.Contains(k) && s_prevKeys.Contains(k);

    public static int touchCount => s_down || GetMouseButtonUp(0) ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        var t = new Touch { fingerId = 0, position = s_mouse, deltaPosition = s_mouse - s_prevMouse };
        t.phase = GetMouseButtonDown(0) ? TouchPhase.Began
                : GetMouseButtonUp(0) ? TouchPhase.Ended
                : t.deltaPosition != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        return t;
    }

    /// <summary>The host's raw state for the frame about to run.</summary>
    public static void Feed(Vector2 mousePixels, bool leftDown, IReadOnlyList<KeyCode> keysDown, float scroll, string text) =>
        Feed(mousePixels, leftDown, false, false, keysDown, scroll, text);

    /// <summary>The host's raw state with the right and middle buttons too.</summary>
    public static void Feed(Vector2 mousePixels, bool leftDown, bool rightDown, bool middleDown, IReadOnlyList<KeyCode> keysDown, float scroll, string text)
    {
        s_prevOtherButtons = s_otherButtons;
        s_prevMouse = s_mouse;
        s_prevDown = s_down;
        s_prevKeys.Clear();
        foreach (var k in s_keys) s_prevKeys.Add(k);
        s_keys.Clear();
        if (keysDown != null) for (int i = 0; i < keysDown.Count; i++) s_keys.Add(keysDown[i]);
        s_pressedThisFrame.Clear();
        foreach (var k in s_keys) if (!s_prevKeys.Contains(k)) s_pressedThisFrame.Add(k);
        foreach (var k in s_pending) s_pressedThisFrame.Add(k);
        s_pending.Clear();
        s_scroll = scroll + s_injectedScroll;
        s_injectedScroll = 0;
        s_text = s_textPending.Length > 0 ? s_textPending.ToString() + (text ?? "") : text ?? "";
        s_textPending.Clear();
        if (s_injected) { s_mouse = s_injectedPos; s_down = s_injectedDown; s_otherButtons = s_injectedOtherButtons; }
        else { s_mouse = mousePixels; s_down = leftDown; s_otherButtons = (rightDown ? 2 : 0) | (middleDown ? 4 : 0); }
        if (s_mouse != s_prevMouse || s_down || s_down != s_prevDown || s_otherButtons != 0 || s_otherButtons != s_prevOtherButtons
            || s_keys.Count > 0 || s_pressedThisFrame.Count > 0 || s_scroll != 0 || s_text.Length > 0)
            lastActivityTime = Time.unscaledTime;
    }

    /// <summary>Feeds a frame with no host input (the headless host).</summary>
    public static void FeedEmpty() => Feed(s_mouse, s_down, null, 0, null);

    /// <summary>Takes over the pointer (tests, tutorials, bots) until <see cref="ReleasePointer"/>.</summary>
    public static void InjectPointer(Vector2 pixels, bool down)
    {
        s_injected = true;
        s_injectedPos = pixels;
        s_injectedDown = down;
        s_injectedOtherButtons = 0;
    }

    /// <summary>Takes over the pointer with one button (0 left, 1 right, 2 middle) held or not.</summary>
    public static void InjectPointer(Vector2 pixels, bool down, int button)
    {
        InjectPointer(pixels, down && button == 0);
        if (down && button is 1 or 2) s_injectedOtherButtons = 1 << button;
    }

    /// <summary>Wheel steps seen by the next frame (tests).</summary>
    public static void InjectScroll(float steps) => s_injectedScroll += steps;

    public static void ReleasePointer() => s_injected = false;

    /// <summary>A key press seen by the next frame even if the key was never held (tests, the back key).</summary>
    public static void InjectKeyPress(KeyCode k) => s_pending.Add(k);

    public static void InjectText(string text) => s_textPending.Append(text);

    internal static void Reset()
    {
        s_mouse = s_prevMouse = default;
        s_down = s_prevDown = false;
        s_otherButtons = s_prevOtherButtons = s_injectedOtherButtons = 0;
        s_injectedScroll = 0;
        s_scroll = 0;
        s_keys.Clear(); s_prevKeys.Clear(); s_pending.Clear(); s_pressedThisFrame.Clear();
        s_injected = false;
        s_text = "";
        s_textPending.Clear();
        lastActivityTime = 0;
    }
}
