/*
 * Builds the in-game HUD and passes the session's calls on to the top bar, the combo counter and
 * the labels. Build creates the parts once, SetupUI ties them to a game, and ResetState clears the
 * passing displays. HideUI and ShowUI slide the bars relative to the rest places in m_barRest,
 * which the layout half of the class also writes when it raises the bottom bar for a banner.
 * m_isBottomUIShow holds the wanted state, while m_isBottomUIBusy is true during an animated
 * change. Update ends the timed hint, and LateUpdate holds the cancel button at its world
 * position.
 */
using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The in-game HUD over the board: the top bar with the goal, the score and the star bar, the combo counter, the
/// five-bubbles-left flash and the end-of-level banner. The session drives it; labels change only with their value.
/// </summary>
public partial class BubbleHud : Behaviour
{
    public BubbleGame m_bubbleGame;
    public UITopBar m_topBar;
    public ComboView m_comboView;
    public Text m_hintLabel;
    public Text m_endLabel;
    public CanvasGroup m_canvasGroup;
    public RectTransform m_UITransform;
    public bool m_isBottomUIShow = true;
    /// <summary>
    /// Time at which the hint goes away; a negative value means that no hint is pending.
    /// </summary>
    float m_hintUntil = -1f;

    public static BubbleHud Build(Transform canvas)
    {
        var root = UIBuild.Fill(canvas, "HUD");
        var hud = root.gameObject.AddComponent<BubbleHud>();
        hud.m_UITransform = root;
        hud.m_canvasGroup = root.gameObject.AddComponent<CanvasGroup>();
        // The HUD covers the whole canvas, so without this it would swallow the touches meant for
        // the board.
        hud.m_canvasGroup.blocksRaycasts = false;
        hud.m_topBar = UITopBar.Build(root);
        hud.m_comboView = ComboView.Build(root);
        hud.m_hintLabel = UIBuild.Label(root, "FiveLeft", "5 bubbles left!", 90, new Vector2(0.5f, 0.55f), new Vector2(1000, 160), Vector2.Zero, new Color(1f, 0.85f, 0.3f));
        hud.m_hintLabel.outline = 5f;
        hud.m_hintLabel.gameObject.SetActive(false);
        hud.m_endLabel = UIBuild.Label(root, "LevelEnd", "", 130, new Vector2(0.5f, 0.5f), new Vector2(1060, 260), Vector2.Zero, Color.white);
        hud.m_endLabel.outline = 6f;
        hud.m_endLabel.gameObject.SetActive(false);
        hud.m_cancelBoosterButton = BuildCancelBoosterButton(root);
        hud.m_swapButton = BuildSwapButton(root);
        // The banner's room along the bottom edge: the banner itself is drawn by the platform over it.
        var banner = UIBuild.Rect(root, "BannerPlaceholder", new Vector2(0.5f, 0f), Vector2.Zero, Vector2.Zero);
        // Anchored to both bottom corners with its pivot on the edge, the strip spans the full
        // width and grows upwards: SetBannerRoom's size of (0, 150) fills the lowest 150 units.
        banner.anchorMin = Vector2.Zero;
        banner.anchorMax = new Vector2(1f, 0f);
        banner.pivot = new Vector2(0.5f, 0f);
        // Inactive until SetBannerRoom gets a positive height; IsSupportBannerLayout reads this
        // active state as its answer.
        banner.gameObject.SetActive(false);
        hud.m_bannerPlaceholder = banner;
        hud.m_canvas = canvas.GetComponent<Canvas>();
        return hud;
    }

    public void SetupUI(BubbleGame game)
    {
        m_bubbleGame = game;
        m_topBar.m_bubbleGame = game;
    }

    public void ResetState()
    {
        // The sliding bars and their flags are not touched here; a caller that wants them back
        // must use ShowUI.
        m_topBar.ResetState();
        m_hintLabel.gameObject.SetActive(false);
        m_endLabel.gameObject.SetActive(false);
        m_comboView.Hide();
        m_hintUntil = -1f;
        ShowCancelBoosterButton(false);
    }

    public void SetScoreMilestone(int[] scores) => m_topBar.m_scoreProgressbar.SetScoreMilestone(scores);
    public void SetupTarget(BubbleGame.BubbleGameTarget target) => m_topBar.SetupTarget(target);
    public void UpdateTarget() => m_topBar.UpdateTarget();
    public void SetTopBarAlpha(float alpha) => m_topBar.SetAlphaWithAnimation(alpha);
    public void ShowCombo(int combo) => m_comboView.ShowCombo(combo);
    public void LightenStar(int index) => m_topBar.m_scoreProgressbar.LightenStar(index);
    public Vector3 GetStarPosition(int index) => m_topBar.m_scoreProgressbar.GetStarPosition(index);
    public Vector3 GetGemDropPoint() => m_topBar.GetGemDropPoint();
    /// <summary>
    /// The lower edge in world space, so it is right only after LayoutToStage has fitted the canvas
    /// and laid out the bar.
    /// </summary>
    public float GetTopBarBottom() => m_topBar.GetBounds().min.Y;

    /// <summary>Takes a loaded booster out of the turret; the turret binds it and places it under itself.</summary>
    public Button m_cancelBoosterButton;
    /// <summary>The bars that slide away while a booster is loaded; the booster bar is the bottom one.</summary>
    public RectTransform m_leftBar, m_rightBar, m_bottomBar;
    public Button m_swapButton;
    public bool m_isBottomUIBusy;
    Coroutine m_bottomUIRoutine;
    /// <summary>
    /// Longer than the 0.25 s slide by 0.05 s, so the bars are in place before the busy flag
    /// clears.
    /// </summary>
    static readonly WaitForSeconds s_bottomUIDelay = new WaitForSeconds(0.3f);

    /// <summary>Where the turret wants the cancel-booster button, in world space; applied while the button shows.</summary>
    public Vector3 m_cancelBoosterWorldPosition;
    /// <summary>
    /// Tells a position that was really given from the zero default; until then the button stays
    /// where it was built.
    /// </summary>
    public bool m_hasCancelBoosterPosition;

    static Button BuildCancelBoosterButton(Transform parent)
    {
        var root = UIBuild.Rect(parent, "CancelBooster", new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero);
        // The decorations take no touches, which leaves the face as the graphic that catches them
        // for the button.
        UIBuild.Image(root, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(126, 126), new Vector2(0, -9), new Color(0.02f, 0.03f, 0.15f, 0.4f), UISprites.Disc).raycastTarget = false;
        UIBuild.Image(root, "Rim", new Vector2(0.5f, 0.5f), new Vector2(130, 130), Vector2.Zero, new Color(1f, 0.93f, 0.85f), UISprites.Disc).raycastTarget = false;
        var face = UIBuild.Image(root, "Face", new Vector2(0.5f, 0.5f), new Vector2(118, 118), Vector2.Zero, new Color(0.93f, 0.32f, 0.3f), UISprites.Disc);
        UIBuild.Image(face.transform, "Shine", new Vector2(0.5f, 0.72f), new Vector2(78, 36), Vector2.Zero, new Color(1f, 1f, 1f, 0.22f), UISprites.Disc).raycastTarget = false;
        UIBuild.Image(face.transform, "Cross", new Vector2(0.5f, 0.5f), new Vector2(62, 62), Vector2.Zero, Color.white, UISprites.Cross).raycastTarget = false;
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        // The HUD lets touches through to the aim area; this button takes its own.
        var group = root.gameObject.AddComponent<CanvasGroup>();
        group.ignoreParentGroups = true;
        group.blocksRaycasts = true;
        root.gameObject.SetActive(false);
        return button;
    }

    public void SetCancelBoosterButtonPosition(Vector3 world)
    {
        // Stored even while the button is hidden, since ShowCancelBoosterButton applies it on the
        // next showing.
        m_cancelBoosterWorldPosition = world;
        m_hasCancelBoosterPosition = true;
        if (m_cancelBoosterButton != null && m_cancelBoosterButton.gameObject.activeSelf) PlaceCancelBoosterButton();
    }

    // The canvas may be rescaled after the turret laid itself out, so the world place is applied again while shown.
    void PlaceCancelBoosterButton()
    {
        if (!m_hasCancelBoosterPosition) return;
        var t = m_cancelBoosterButton.transform;
        var p = t.position;
        // Writes only when the button is off by more than 0.0001 on an axis, so the check made
        // each frame in LateUpdate normally leaves the transform alone. The button's own z is
        // kept.
        if (MathF.Abs(p.X - m_cancelBoosterWorldPosition.X) > 1e-4f || MathF.Abs(p.Y - m_cancelBoosterWorldPosition.Y) > 1e-4f)
            t.position = new Vector3(m_cancelBoosterWorldPosition.X, m_cancelBoosterWorldPosition.Y, p.Z);
    }

    public void ShowCancelBoosterButton(bool show)
    {
        // Asking for the present state does nothing, so repeated calls do not replay the pop.
        if (m_cancelBoosterButton == null || m_cancelBoosterButton.gameObject.activeSelf == show) return;
        var go = m_cancelBoosterButton.gameObject;
        go.SetActive(show);
        if (!show) return;
        // Placed before the scaling starts, so that the button grows at the turret and not at an
        // outdated spot.
        PlaceCancelBoosterButton();
        go.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        go.transform.ScaleTo(1f, 0.25f, Ease.OutBack);
    }

    /// <summary>Slides the side and bottom bars away (ignored when already hidden); the swap button hides at once.</summary>
    public void HideUI(bool withAnimation = false)
    {
        if (!m_isBottomUIShow) return;
        // A ShowUI still in progress would otherwise bring the swap button back after the bars
        // have gone.
        if (m_bottomUIRoutine != null) StopCoroutine(m_bottomUIRoutine);
        m_bottomUIRoutine = null;
        m_isBottomUIShow = false;
        m_isBottomUIBusy = true;
        if (m_swapButton != null) m_swapButton.gameObject.SetActive(false);
        float t = withAnimation ? 0.25f : 0f;
        // The offsets count from the rest place, not the present one: a left bar resting at x = 60
        // always goes to -140, even when caught halfway.
        SlideBar(m_leftBar, new Vector2(-200f, 0f), t, true);
        SlideBar(m_rightBar, new Vector2(200f, 0f), t, true);
        SlideBar(m_bottomBar, kBottomBarHiddenOffset, t, false);
        // Without animation the bars have already jumped, so nothing needs waiting for and the
        // busy flag drops in the same call.
        if (withAnimation && isActiveAndEnabled) m_bottomUIRoutine = StartCoroutine(ClearBottomUIBusyCo(false));
        else m_isBottomUIBusy = false;
    }

    /// <summary>Slides the bars back (ignored when shown); the swap button comes back once they are in place.</summary>
    public void ShowUI()
    {
        if (m_isBottomUIShow) return;
        // Ends the wait of an animated HideUI, which would otherwise clear the busy flag while the
        // bars are still sliding back.
        if (m_bottomUIRoutine != null) StopCoroutine(m_bottomUIRoutine);
        m_bottomUIRoutine = null;
        m_isBottomUIShow = true;
        m_isBottomUIBusy = true;
        // A zero offset means the rest place itself, so this works from wherever an interrupted
        // slide left the bar.
        SlideBar(m_leftBar, Vector2.Zero, 0.25f, true);
        SlideBar(m_rightBar, Vector2.Zero, 0.25f, true);
        SlideBar(m_bottomBar, Vector2.Zero, 0.25f, false);
        if (isActiveAndEnabled) m_bottomUIRoutine = StartCoroutine(ClearBottomUIBusyCo(true));
        else
        {
            // With the HUD inactive or disabled SlideBar jumps and no coroutine is started, so its
            // closing steps are done here.
            m_isBottomUIBusy = false;
            if (m_swapButton != null) m_swapButton.gameObject.SetActive(true);
        }
    }

    public bool IsBottomUIHide() => !m_isBottomUIShow;

    // Each bar slides relative to its rest place, which is taken the first time it moves.
    readonly Dictionary<RectTransform, Vector2> m_barRest = new Dictionary<RectTransform, Vector2>();

    /// <summary>
    /// Moves one bar to its rest place plus the offset, by tween or at once. Bars that were never
    /// assigned are skipped.
    /// </summary>
    void SlideBar(RectTransform bar, Vector2 offset, float duration, bool horizontal)
    {
        if (bar == null) return;
        // The first call takes the present position as the rest place, so a bar must not be
        // displaced before then. For the bottom bar SetBannerRoom may already have stored a raised
        // one, which is then used.
        if (!m_barRest.TryGetValue(bar, out var rest)) m_barRest[bar] = rest = bar.anchoredPosition;
        // Two tweens on the same bar would pull it to different places, so the older one goes
        // first.
        Tweens.Kill(bar);
        var to = rest + offset;
        if (duration <= 0f || !isActiveAndEnabled) bar.anchoredPosition = to;
        else bar.AnchorMoveTo(to, duration, horizontal ? Ease.OutQuad : Ease.InOutQuad);
    }

    /// <summary>
    /// Closes an animated HideUI or ShowUI after the delay. Only ShowUI passes true, so the swap
    /// button returns when the bars are back and stays off after a hide.
    /// </summary>
    System.Collections.IEnumerator ClearBottomUIBusyCo(bool showSwap)
    {
        yield return s_bottomUIDelay;
        if (showSwap && m_swapButton != null)
        {
            m_swapButton.gameObject.SetActive(true);
            // The game may not be set yet, in which case the button is logged without a camera.
            UIAutomationLog.LogButton("BubbleHud", m_swapButton, m_bubbleGame != null ? m_bubbleGame.m_camera : null);
        }
        m_isBottomUIBusy = false;
        m_bottomUIRoutine = null;
    }

    public void ShowFiveBubblesLeftHint()
    {
        m_hintLabel.gameObject.SetActive(true);
        m_hintLabel.transform.localScale = new Vector3(0.3f, 0.3f, 1f);
        m_hintLabel.transform.ScaleTo(1f, 0.3f, Ease.OutBack);
        // Shown at time 10, the hint is hidden by the first Update after 11.8. Another call in
        // between replays the pop and moves the end further out.
        m_hintUntil = Time.time + 1.8f;
    }

    /// <summary>
    /// Pops up the result text in a colour for winning or losing. Nothing here times it out; it
    /// stays until ResetState hides it.
    /// </summary>
    public void ShowLevelEnd(bool win)
    {
        m_endLabel.text = win ? LanguageManager.GetTr("Win") : LanguageManager.GetTr("Lose");
        m_endLabel.color = win ? new Color(1f, 0.9f, 0.35f) : new Color(1f, 0.6f, 0.55f);
        m_endLabel.gameObject.SetActive(true);
        m_endLabel.transform.localScale = new Vector3(0.2f, 0.2f, 1f);
        m_endLabel.transform.ScaleTo(1f, 0.35f, Ease.OutBack);
    }

    protected override void LateUpdate()
    {
        // Runs after the frame's updates, so a canvas rescaled during them does not leave the
        // button off its place.
        if (m_cancelBoosterButton != null && m_cancelBoosterButton.gameObject.activeSelf) PlaceCancelBoosterButton();
    }

    protected override void Update()
    {
        if (m_hintUntil >= 0f && Time.time > m_hintUntil)
        {
            // Back to the negative mark, so the label is switched off once and not on each later
            // frame.
            m_hintUntil = -1f;
            m_hintLabel.gameObject.SetActive(false);
        }
    }
}
