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
