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

    /// <summary>The share of the window's height the booster bar takes, with the banner's room under it.</summary>
    public float GetBottomUIReferenceRatio() => (kBottomUIHeight + WantedBannerRoom()) / ReferenceHeight;

    /// <summary>The strip kept free under the booster bar for the banner; shown only while the room is kept.</summary>
    public RectTransform m_bannerPlaceholder;
    /// <summary>Canvas units kept for the banner at the last layout (0: none).</summary>
    public float m_bannerRoom;

    /// <summary>The banner's height in canvas units: the platform's pixels scaled to the canvas; 0 without a banner or once ads are removed.</summary>
    public static float BannerRoomFor(float bannerPixels, int screenHeight, float canvasHeight, bool adsRemoved) =>
        adsRemoved ? 0f : Stage.BannerShareOf(bannerPixels, screenHeight) * canvasHeight;

    static float WantedBannerRoom() =>
        BannerRoomFor(PlatformSupport.Instance.GetBannerHeight(), Screen.height, ReferenceHeight, AdRemoveHelper.IsAdRemoved());

    /// <summary>A banner shows under the booster bar: the session asks for one at its start when this is true.</summary>
    public bool IsSupportBannerLayout() => m_bannerPlaceholder != null && m_bannerPlaceholder.gameObject.activeSelf;

    /// <summary>Keeps the banner's room under the booster bar (raised by it), or none.</summary>
    void SetBannerRoom(float room)
    {
        m_bannerRoom = room;
        if (m_bannerPlaceholder != null)
        {
            m_bannerPlaceholder.sizeDelta = new Vector2(0f, room);
            m_bannerPlaceholder.gameObject.SetActive(room > 0f);
        }
        if (m_bottomBar == null) return;
        var rest = new Vector2(m_bottomBar.anchoredPosition.X, BoosterBar.kBarY + room);
        m_barRest[m_bottomBar] = rest;
        Tweens.Kill(m_bottomBar);
        m_bottomBar.anchoredPosition = m_isBottomUIShow ? rest : rest + kBottomBarHiddenOffset;
    }

    static readonly Vector2 kBottomBarHiddenOffset = new Vector2(0f, -500f);

    /// <summary>
    /// Gives up the banner's room when the raised booster bar would reach the turret's lower edge (world height): the
    /// board area comes first.
    /// </summary>
    public void KeepBannerClearOf(float turretBottomWorldY)
    {
        if (m_bannerRoom <= 0f || m_bottomBar == null) return;
        var c = new Vector3[4];
        m_bottomBar.GetWorldCorners(c);
        // Where the bar's top is at rest, wherever it is sliding now.
        float top = c[1].Y + (m_barRest[m_bottomBar].Y - m_bottomBar.anchoredPosition.Y) / m_canvasUnitsPerWorld;
        if (top <= turretBottomWorldY) return;
        Debug.Log("[layout] no room for a banner under the booster bar");
        SetBannerRoom(0f);
    }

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
        SetBannerRoom(BannerRoomFor(PlatformSupport.Instance.GetBannerHeight(), Screen.height, size.Y, AdRemoveHelper.IsAdRemoved()));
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
