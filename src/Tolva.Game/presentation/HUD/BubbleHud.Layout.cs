using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The HUD's layout for the window: the canvas keeps the width 1080 on windows taller than 9:16 and the height 1920
/// on wider ones; the top bar sits under the safe area's top band, the swap button on the turret ring.
/// </summary>
public partial class BubbleHud
{
    public Canvas m_canvas;
    /// <summary>Canvas units per world unit at the last layout.</summary>
    public float m_canvasUnitsPerWorld = 100f;

    /// <summary>Canvas units from the window's bottom to the top of the booster bar.</summary>
    public const float kBottomUIHeight = BoosterBar.kBarY + BoosterBar.kBarHeight * 0.5f;

    /// <summary>The canvas size in reference units: 1080 wide on taller windows, 1920 high on wider ones.</summary>
    public static Vector2 GetReferenceResolution(int width, int height)
    {
        if (width <= 0 || height <= 0) return new Vector2(1080f, 1920f);
        if (width * 16L < height * 9L) return new Vector2(1080f, 1080f * height / width);
        return new Vector2(1920f * width / height, 1920f);
    }

    static float ReferenceHeight => GetReferenceResolution(Screen.width, Screen.height).Y;

    /// <summary>The share of the window's height the booster bar takes (the desktop shows no banner under it).</summary>
    public float GetBottomUIReferenceRatio() => kBottomUIHeight / ReferenceHeight;

    /// <summary>The share of the window's height the top bar takes.</summary>
    public float GetTopBarReferenceRatio() => UITopBar.kHeight / ReferenceHeight;

    /// <summary>
    /// Lays the HUD out for the stage just computed: the canvas is fitted to the window first, so every world
    /// position read afterwards (the top bar's lower edge for the board scroller) is the one on screen.
    /// </summary>
    public void LayoutToStage(Stage stage)
    {
        if (m_canvas != null) m_canvas.UpdateRootLayout();
        var size = CanvasSize();
        float worldHeight = stage != null ? stage.m_worldBounds.size.Y : 0f;
        if (worldHeight > 0f && size.Y > 0f) m_canvasUnitsPerWorld = size.Y / worldHeight;
        float topPadding = SafeArea.GetTopPaddingRadio() * size.Y;
        m_topBar.Layout(size.X, topPadding);
        if (m_swapButton != null)
        {
            // The button covers the ring around the front bubble, whatever the window's scale.
            float side = kSwapButtonWorldSize * m_canvasUnitsPerWorld;
            ((RectTransform)m_swapButton.transform).sizeDelta = new Vector2(side, side);
        }
    }

    Vector2 CanvasSize() => m_canvas != null && m_canvas.transform is RectTransform rt ? rt.sizeDelta : new Vector2(1080f, 1920f);

    /// <summary>World size of the swap button: the ring around the front slot.</summary>
    public const float kSwapButtonWorldSize = 1.5f;

    static Button BuildSwapButton(Transform parent)
    {
        var root = UIBuild.Rect(parent, "Swap", new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero);
        // Clear but hit by touches: a tap swaps, a drag that starts on the turret still aims.
        var hit = root.gameObject.AddComponent<Image>();
        hit.color = new Color(1f, 1f, 1f, 0f);
        var icon = UIBuild.Image(root, "Icon", new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero, Color.white, HudArt.Get("swap"));
        icon.raycastTarget = false;
        var rt = (RectTransform)icon.transform;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        root.gameObject.AddComponent<SwapButtonAim>();
        root.gameObject.AddComponent<UIButtonSound>().m_buttonType = UIButtonSound.ButtonType.Click;
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.ignoreParentGroups = true;
        group.blocksRaycasts = true;
        return button;
    }

    /// <summary>Puts the swap button on the ring centre (world position).</summary>
    public void SetSwapButtonPosition(Vector3 world)
    {
        if (m_swapButton == null) return;
        var t = m_swapButton.transform;
        t.position = new Vector3(world.X, world.Y, t.position.Z);
        var icon = t.childCount > 0 ? t.GetChild(0) as RectTransform : null;
        if (icon != null)
        {
            // The icon sits at the ring's lower right, clear of the bubble it swaps.
            var side = ((RectTransform)t).sizeDelta.X;
            icon.sizeDelta = new Vector2(side * 0.42f, side * 0.42f);
            icon.anchoredPosition = new Vector2(side * 0.36f, -side * 0.36f);
        }
    }

    /// <summary>Screen boxes (pixels, y up) of the HUD's parts, for the layout checks and the log.</summary>
    public static Rect GetScreenRect(RectTransform rt, Camera camera)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return WorldRectToScreen(c[0], c[2], camera);
    }

    public static Rect WorldRectToScreen(Vector3 min, Vector3 max, Camera camera)
    {
        if (camera == null) return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        var a = camera.WorldToScreenPoint(min);
        var b = camera.WorldToScreenPoint(max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }
}
