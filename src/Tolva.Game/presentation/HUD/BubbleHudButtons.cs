using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The HUD's pause button and its extra-bubbles-for-a-video offer. The pause button and the back key (when no dialog
/// takes it) open the pause dialog; the offer appears once per level when three bubbles or fewer are left.
/// </summary>
public class BubbleHudButtons : Behaviour
{
    public BubbleGame m_bubbleGame;
    public Button m_pauseButton;
    public AddBubbleWithVideoButton m_addBubbleWithVideoButton;
    public bool m_addBubbleWithVideoButtonIsShow;

    public static BubbleHudButtons Build(Transform canvas, BubbleGame game)
    {
        var root = UIBuild.Fill(canvas, "HUDButtons");
        var hud = root.gameObject.AddComponent<BubbleHudButtons>();
        hud.m_bubbleGame = game;

        var pause = UIBuild.Image(root, "Pause", new Vector2(0.5f, 1f), new Vector2(112, 112), new Vector2(-462, -105), new Color(0.24f, 0.36f, 0.78f), UISprites.GlossyButton);
        hud.m_pauseButton = pause.gameObject.AddComponent<Button>();
        hud.m_pauseButton.targetGraphic = pause;
        for (int i = -1; i <= 1; i += 2)
        {
            var bar = UIBuild.Image(pause.transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(18, 50), new Vector2(i * 15, 2), Color.white, UISprites.RoundedPanel);
            bar.raycastTarget = false;
        }
        hud.m_pauseButton.onClick.AddListener(() => game.ShowSettingsPanel());
        UIButtonSound.AddTo(hud.m_pauseButton, UIButtonSound.ButtonType.Open);

        hud.m_addBubbleWithVideoButton = AddBubbleWithVideoButton.Build(root);
        hud.m_addBubbleWithVideoButton.m_button.onClick.AddListener(() => game.OnPlayerWantToWatchVideoForBubbles());
        UIButtonSound.AddTo(hud.m_addBubbleWithVideoButton.m_button, UIButtonSound.ButtonType.Open);
        return hud;
    }

    /// <summary>
    /// The pause button hangs under the top bar at the board's left edge (not the window's, which may be far off in a
    /// wide window); the "+3" offer rests beside the turret, below its shooting line, where no aim begins.
    /// </summary>
    public void LayoutToStage(Stage stage, BubbleHud hud, BubbleTurret turret)
    {
        if (stage == null || hud == null) return;
        float k = hud.m_canvasUnitsPerWorld;
        var canvas = hud.m_canvas != null ? hud.m_canvas.transform as RectTransform : null;
        float halfWidth = canvas != null ? canvas.sizeDelta.X * 0.5f : 540f;
        float topPadding = SafeArea.GetTopPaddingRadio() * (canvas != null ? canvas.sizeDelta.Y : 1920f);
        var pause = (RectTransform)m_pauseButton.transform;
        pause.anchorMin = pause.anchorMax = new Vector2(0.5f, 1f);
        // At the top bar's left end: beside the goal, never over the board's top row.
        float barHalf = hud.m_topBar.m_rect.sizeDelta.X * 0.5f;
        float x = MathF.Max(-barHalf, MathF.Max(stage.m_boardWorldBounds.min.X * k, -halfWidth)) + kPauseInset;
        pause.anchoredPosition = new Vector2(x, -UITopBar.kHeight * 0.5f - topPadding);
        if (turret != null)
        {
            var ring = turret.GetSlotPosition(0);
            float half = AddBubbleWithVideoButton.kSize * 0.5f / k;
            float bx = MathF.Min(ring.X + kVideoButtonDistance, stage.m_boardWorldBounds.max.X - half - 0.1f);
            m_addBubbleWithVideoButton.SetRestWorldPosition(new Vector3(bx, ring.Y - kVideoButtonBelowAim - half, 0f));
        }
    }

    const float kPauseInset = 78f;
    /// <summary>World units from the front slot to the "+3" button's centre, and from the aim line to its top.</summary>
    public const float kVideoButtonDistance = 3.6f, kVideoButtonBelowAim = 0.2f;

    protected override void OnEnable() => BackKeyBehaviour.s_onBackKeyClickEvent2 += OnBackKey;

    protected override void OnDisable() => BackKeyBehaviour.s_onBackKeyClickEvent2 -= OnBackKey;

    void OnBackKey()
    {
        if (m_bubbleGame && BubbleSceneManager.s_sceneIsStarted) m_bubbleGame.ShowSettingsPanel();
    }

    public void ResetState()
    {
        m_addBubbleWithVideoButton.Hide(true);
        m_addBubbleWithVideoButtonIsShow = false;
    }

    /// <summary>Offers three bubbles for a video once per level, when three or fewer are left and a video is ready.</summary>
    public void UpdateAddBubbleWithVideoButtonState()
    {
        if (m_addBubbleWithVideoButtonIsShow || m_bubbleGame == null || m_bubbleGame.m_turret == null) return;
        if (m_bubbleGame.m_turret.GetBubbleCount() > 3) return;
        if (!RewardVideoHelper.HasRewardVideo(BubbleGame.kAdd3BallsVideoPage)) return;
        TolvaAnalytics.Instance.DisplayAdd3BubbleInGame();
        m_addBubbleWithVideoButtonIsShow = true;
        m_addBubbleWithVideoButton.Show();
    }
}

/// <summary>The "+3" button that slides in from the left edge with a turning light behind it.</summary>
public class AddBubbleWithVideoButton : Behaviour
{
    public Button m_button;
    public Transform m_lightTransform;
    public RectTransform m_rectTransform;
    public Vector2 m_standyPos;
    public bool m_isShow;
    Tween m_slide;
    Tween m_spin;

    public const float kSize = 170f;

    public static AddBubbleWithVideoButton Build(Transform parent)
    {
        var rt = UIBuild.Rect(parent, "AddBubbleWithVideo", new Vector2(0.5f, 0.5f), new Vector2(kSize, kSize), Vector2.Zero);
        var b = rt.gameObject.AddComponent<AddBubbleWithVideoButton>();
        b.m_rectTransform = rt;
        b.m_standyPos = rt.anchoredPosition;
        var light = UIBuild.Image(rt, "Light", new Vector2(0.5f, 0.5f), new Vector2(230, 230), Vector2.Zero, new Color(1f, 0.92f, 0.5f, 0.45f), UISprites.Ring);
        light.raycastTarget = false;
        b.m_lightTransform = light.transform;
        var face = UIBuild.Image(rt, "Face", new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero, new Color(0.2f, 0.72f, 0.36f), UISprites.Disc);
        b.m_button = face.gameObject.AddComponent<Button>();
        b.m_button.targetGraphic = face;
        face.gameObject.AddComponent<DragCancelsClick>();
        var plus = UIBuild.Label(face.transform, "Plus", "+3", 64, new Vector2(0.5f, 0.5f), new Vector2(140, 80), new Vector2(0, 16), Color.white);
        plus.outline = 3f;
        plus.raycastTarget = false;
        var video = UIBuild.Label(face.transform, "Video", "\u25B6", 34, new Vector2(0.5f, 0.5f), new Vector2(140, 50), new Vector2(0, -36), new Color(1f, 0.95f, 0.7f));
        video.raycastTarget = false;
        rt.gameObject.SetActive(false);
        return b;
    }

    public void Show()
    {
        if (m_isShow) return;
        m_button.interactable = true;
        m_isShow = true;
        Kill();
        gameObject.SetActive(true);
        m_lightTransform.localRotationZ = 0f;
        m_spin = m_lightTransform.LocalRotateTo(-360f, 8f, RotateMode.FastBeyond360, Ease.Linear).SetLoops(-1);
        m_rectTransform.anchoredPosition = m_standyPos - new Vector2(200, 0);
        m_slide = m_rectTransform.AnchorMoveTo(m_standyPos, 0.25f, Ease.OutQuad);
    }

    public void Hide(bool force)
    {
        if (!m_isShow)
        {
            if (gameObject.activeSelf) gameObject.SetActive(false);
            return;
        }
        m_isShow = false;
        Kill();
        if (force)
        {
            gameObject.SetActive(false);
            return;
        }
        m_button.interactable = false;
        m_slide = m_rectTransform.AnchorMoveTo(m_standyPos - new Vector2(200, 0), 0.25f, Ease.OutQuad).OnComplete(() => gameObject.SetActive(false));
    }

    /// <summary>Moves the resting place (world position); a shown button goes there at once.</summary>
    public void SetRestWorldPosition(Vector3 world)
    {
        var keep = m_rectTransform.anchoredPosition;
        var p = m_rectTransform.position;
        m_rectTransform.position = new Vector3(world.X, world.Y, p.Z);
        m_standyPos = m_rectTransform.anchoredPosition;
        if (m_isShow)
        {
            m_slide?.Kill();
            m_slide = null;
        }
        else m_rectTransform.anchoredPosition = keep;
    }

    void Kill()
    {
        m_slide?.Kill();
        m_spin?.Kill();
        m_slide = m_spin = null;
    }
}

/// <summary>A press that moves (a drag) on a button is not a tap: the button's click is not raised.</summary>
public class DragCancelsClick : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData e) { }
    public void OnDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }
}
