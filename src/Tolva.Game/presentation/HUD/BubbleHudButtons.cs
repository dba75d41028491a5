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

        var pause = UIBuild.Image(root, "Pause", new Vector2(0f, 1f), new Vector2(112, 112), new Vector2(86, -290), new Color(0.24f, 0.36f, 0.78f), UISprites.GlossyButton);
        hud.m_pauseButton = pause.gameObject.AddComponent<Button>();
        hud.m_pauseButton.targetGraphic = pause;
        for (int i = -1; i <= 1; i += 2)
        {
            var bar = UIBuild.Image(pause.transform, "Bar", new Vector2(0.5f, 0.5f), new Vector2(18, 50), new Vector2(i * 15, 2), Color.white, UISprites.RoundedPanel);
            bar.raycastTarget = false;
        }
        hud.m_pauseButton.onClick.AddListener(() => game.ShowSettingsPanel());

        hud.m_addBubbleWithVideoButton = AddBubbleWithVideoButton.Build(root);
        hud.m_addBubbleWithVideoButton.m_button.onClick.AddListener(() => game.OnPlayerWantToWatchVideoForBubbles());
        return hud;
    }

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

    public static AddBubbleWithVideoButton Build(Transform parent)
    {
        var rt = UIBuild.Rect(parent, "AddBubbleWithVideo", new Vector2(0f, 0.36f), new Vector2(170, 170), new Vector2(110, 0));
        var b = rt.gameObject.AddComponent<AddBubbleWithVideoButton>();
        b.m_rectTransform = rt;
        b.m_standyPos = rt.anchoredPosition;
        var light = UIBuild.Image(rt, "Light", new Vector2(0.5f, 0.5f), new Vector2(230, 230), Vector2.Zero, new Color(1f, 0.92f, 0.5f, 0.45f), UISprites.Ring);
        light.raycastTarget = false;
        b.m_lightTransform = light.transform;
        var face = UIBuild.Image(rt, "Face", new Vector2(0.5f, 0.5f), new Vector2(150, 150), Vector2.Zero, new Color(0.2f, 0.72f, 0.36f), UISprites.Disc);
        b.m_button = face.gameObject.AddComponent<Button>();
        b.m_button.targetGraphic = face;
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

    void Kill()
    {
        m_slide?.Kill();
        m_spin?.Kill();
        m_slide = m_spin = null;
    }
}
