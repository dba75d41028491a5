using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// With TOLVA_UI_LOG=1 in the environment, every dialog that finishes opening logs where its active buttons are, as
/// fractions of the window from the top left, so an outside driver (the window tests) can press them.
/// </summary>
public static class UIAutomationLog
{
    public static bool s_enabled = Environment.GetEnvironmentVariable("TOLVA_UI_LOG") == "1";
    static readonly Vector3[] s_corners = new Vector3[4];

    /// <summary>One button outside the dialogs (the turret's swap button), logged when it comes into view.</summary>
    public static void LogButton(string owner, Button button, Camera camera)
    {
        if (!s_enabled || button == null || camera == null || button.transform is not RectTransform rt) return;
        rt.GetWorldCorners(s_corners);
        var screen = camera.WorldToScreenPoint((s_corners[0] + s_corners[2]) * 0.5f);
        float x = screen.X / Math.Max(1, camera.pixelWidth), y = 1f - screen.Y / Math.Max(1, camera.pixelHeight);
        Debug.Log(FormattableString.Invariant($"[ui] {owner} button {button.gameObject.name} at {x:F4},{y:F4}"));
    }

    public static void LogButtons(UIPanel panel)
    {
        if (!s_enabled || panel == null) return;
        LogButtons(panel.GetType().Name, panel.gameObject, panel.m_canvas != null ? panel.m_canvas.rootCanvas : null);
    }

    /// <summary>The same report for any object with buttons under a canvas (a tool bar).</summary>
    public static void LogButtons(string name, GameObject root, Canvas canvas)
    {
        if (!s_enabled || root == null) return;
        var camera = canvas != null && canvas.worldCamera != null ? canvas.worldCamera : Camera.main;
        if (camera == null) return;
        Debug.Log("[ui] " + name + " opened");
        // Every control a person can press: buttons, toggles, text fields, drop-downs.
        foreach (var button in root.GetComponentsInChildren<Selectable>(false))
        {
            if (button == null || !button.interactable || button.transform is not RectTransform rt) continue;
            rt.GetWorldCorners(s_corners);
            var centre = (s_corners[0] + s_corners[2]) * 0.5f;
            var screen = camera.WorldToScreenPoint(centre);
            float x = screen.X / Math.Max(1, camera.pixelWidth), y = 1f - screen.Y / Math.Max(1, camera.pixelHeight);
            Debug.Log(FormattableString.Invariant($"[ui] {name} button {button.gameObject.name} at {x:F4},{y:F4}"));
        }
    }

    /// <summary>A world point of a scene's camera, reported like a button (the turret, when aiming is enabled).</summary>
    public static void LogPoint(string what, Camera camera, Vector3 world)
    {
        if (!s_enabled || camera == null) return;
        var screen = camera.WorldToScreenPoint(world);
        float x = screen.X / Math.Max(1, camera.pixelWidth), y = 1f - screen.Y / Math.Max(1, camera.pixelHeight);
        Debug.Log(FormattableString.Invariant($"[ui] {what} at {x:F4},{y:F4}"));
    }
}
