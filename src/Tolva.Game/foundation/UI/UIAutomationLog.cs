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
        var canvas = panel.m_canvas != null ? panel.m_canvas.rootCanvas : null;
        var camera = canvas != null && canvas.worldCamera != null ? canvas.worldCamera : Camera.main;
        if (camera == null) return;
        Debug.Log("[ui] " + panel.GetType().Name + " opened");
        foreach (var button in panel.GetComponentsInChildren<Button>(false))
        {
            if (button == null || !button.interactable || button.transform is not RectTransform rt) continue;
            rt.GetWorldCorners(s_corners);
            var centre = (s_corners[0] + s_corners[2]) * 0.5f;
            var screen = camera.WorldToScreenPoint(centre);
            float x = screen.X / Math.Max(1, camera.pixelWidth), y = 1f - screen.Y / Math.Max(1, camera.pixelHeight);
            Debug.Log(FormattableString.Invariant($"[ui] {panel.GetType().Name} button {button.gameObject.name} at {x:F4},{y:F4}"));
        }
    }
}
