using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>
    /// Lays out what hangs on the stage, in the order each part reads the one before: the HUD (so the top bar's
    /// lower edge is the one on screen), the board scroller's resting heights, the turret and its buttons, the drop
    /// floor, the aim's start and the HUD's buttons.
    /// </summary>
    public void LayoutSceneParts()
    {
        if (m_hud != null) m_hud.LayoutToStage(m_stage);
        m_boardManager.SetupLayout();
        m_turret.SetupLayout();
        if (m_hud != null) m_hud.KeepBannerClearOf(m_turret.GetBoundsInWorld().min.Y);
        var front = m_turret.GetSlotPosition(0);
        m_bubbleDropManager.SetupFloor(front, m_stage.m_worldBounds.size.X);
        if (m_aimInput != null) m_aimInput.SetStartPosition(new Vector2(front.X, front.Y));
        if (m_hudButtons != null) m_hudButtons.LayoutToStage(m_stage, m_hud, m_turret);
    }

    /// <summary>
    /// The window changed size: the stage, the HUD and everything placed from them are laid out again, and a board at
    /// rest is put straight at its new resting height (a running turn or scroll gets there by itself).
    /// </summary>
    public void OnScreenSizeChanged()
    {
        m_stage.CalculateLayoutAsync();
        if (m_background != null) m_background.SetupLayout();
        if (!m_gameContext.gameIsSetup) return;
        LayoutSceneParts();
        // A new size may give or take the banner's room while a level is played.
        if (m_gameContext.gameIsStarted && !m_gameContext.gameIsCompleted && AdBannerController.instanceExists)
        {
            if (m_hud != null && m_hud.IsSupportBannerLayout()) AdBannerController.Instance.RequestShow(this, false);
            else AdBannerController.Instance.RequestHide(this);
        }
        var scroller = m_boardManager.m_boardScroller;
        if (scroller != null && m_board.m_bottomRowY != Board.kInvalidRowY)
        {
            if (m_gameContext.gameIsStarted && !IsBusy() && !scroller.m_focusingTarget)
            {
                float by = scroller.GetBoardBottomRowTargetPosition() - scroller.GetBoardBottomPosition();
                var t = m_board.m_boardTransform;
                t.position = new Vector3(t.position.X, t.position.Y + by, t.position.Z);
            }
            else scroller.RequestFocusTargetView();
        }
        Debug.Log("[layout] " + DescribeLayout());
    }

    /// <summary>Screen boxes (pixels, y up from the bottom-left) of the parts a player must see whole.</summary>
    public struct LayoutReport
    {
        public int width, height;
        public Rect topBar, rail, turret, boosterBar, swapButton, pauseButton, videoButton;
    }

    public LayoutReport GetLayoutReport()
    {
        var r = new LayoutReport { width = Screen.width, height = Screen.height };
        var cam = m_camera;
        if (m_hud != null)
        {
            r.topBar = BubbleHud.GetScreenRect(m_hud.m_topBar.m_rect, cam);
            if (m_hud.m_swapButton != null) r.swapButton = BubbleHud.GetScreenRect((RectTransform)m_hud.m_swapButton.transform, cam);
        }
        if (m_boosterManager != null)
        {
            var tray = m_boosterManager.m_boosterBarObject.transform.Find("Tray") as RectTransform;
            r.boosterBar = BubbleHud.GetScreenRect(tray ?? (RectTransform)m_boosterManager.m_boosterBarObject.transform, cam);
        }
        if (m_hudButtons != null)
        {
            r.pauseButton = BubbleHud.GetScreenRect((RectTransform)m_hudButtons.m_pauseButton.transform, cam);
            var v = m_hudButtons.m_addBubbleWithVideoButton;
            var p = v.m_rectTransform.anchoredPosition;
            // Where the offer rests, whether or not it is shown now.
            v.m_rectTransform.anchoredPosition = v.m_standyPos;
            r.videoButton = BubbleHud.GetScreenRect(v.m_rectTransform, cam);
            v.m_rectTransform.anchoredPosition = p;
        }
        var tb = m_turret.GetBoundsInWorld();
        // The moves label hangs under the slots.
        var label = m_turret.m_playerBubbleCountLabel != null ? m_turret.m_playerBubbleCountLabel.transform.position : tb.center;
        var tmin = new Vector3(tb.min.X, MathF.Min(tb.min.Y, label.Y - 0.35f), 0f);
        r.turret = BubbleHud.WorldRectToScreen(tmin, tb.max, cam);
        var roof = m_stage.m_boardTopTransform;
        if (roof != null && roof.gameObject.activeInHierarchy)
        {
            var sr = roof.childCount > 0 ? roof.GetChild(0).GetComponent<SpriteRenderer>() : null;
            var b = sr != null ? sr.bounds : new Bounds(roof.position, Vector3.Zero);
            r.rail = BubbleHud.WorldRectToScreen(b.min, b.max, cam);
        }
        return r;
    }

    public string DescribeLayout()
    {
        var r = GetLayoutReport();
        static string R(Rect x) => string.Format(CultureInfo.InvariantCulture, "{0:F0},{1:F0},{2:F0},{3:F0}", x.x, x.y, x.width, x.height);
        return string.Format(CultureInfo.InvariantCulture, "{0}x{1} topbar={2} rail={3} turret={4} boosters={5} swap={6} pause={7} video={8}",
            r.width, r.height, R(r.topBar), R(r.rail), R(r.turret), R(r.boosterBar), R(r.swapButton), R(r.pauseButton), R(r.videoButton));
    }
}
