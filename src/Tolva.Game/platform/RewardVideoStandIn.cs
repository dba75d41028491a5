/*
 * Plays a simulated rewarded video in a window and records whether it was watched to the end. Play
 * builds the object tree once through Create and starts it with Begin; Update then runs the clock,
 * calls Earn at the full duration, holds the result briefly and calls End. Refresh draws the
 * progress and Animate moves the film, both from the same elapsed time. OnCloseClick ends the
 * video early without Earn. The result is not sent to anyone: callers poll IsPlaying and
 * IsRewarded, and it stays readable after the window closes.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The desktop's rewarded video: a short in-window film of rising bubbles with a countdown, on its own camera above
/// every scene and dialog. Watched to the end it reports the reward earned; closed early, not earned. It runs on
/// real time, so a paused game does not stop it.
/// </summary>
public sealed class RewardVideoStandIn : Behaviour
{
    /// <summary>
    /// Order and camera depth are both below InterstitialStandIn's 32100 and 210; keep that ranking
    /// when changing either.
    /// </summary>
    public const int kSortingOrder = 32000;
    public const float kCameraDepth = 200f;
    /// <summary>How long "reward earned" shows before the dialog closes by itself.</summary>
    public const float kEarnedHold = 0.7f;

    static RewardVideoStandIn s_instance;

    static RewardVideoStandIn() => ResetRegistry.Register(typeof(RewardVideoStandIn), () => s_instance = null);

    /// <summary>
    /// Create fills in the references from here to m_sparkles right after adding the component,
    /// before Begin can run.
    /// </summary>
    public Camera m_camera;
    public Canvas m_canvas;
    public CanvasGroup m_group;
    public RectTransform m_window;
    public RectTransform m_screen;
    public Image m_ringFill;
    public Image m_progressFill;
    public Text m_countLabel;
    public Text m_hintLabel;
    public Text m_taglineLabel;
    public Button m_closeButton;
    public RectTransform[] m_bubbles;
    public RectTransform[] m_sparkles;

    public string m_page = "";
    public float m_duration;
    /// <summary>
    /// Seconds watched, capped at m_duration once the reward is earned.
    /// </summary>
    public float m_elapsed;
    public bool m_isPlaying;
    /// <summary>
    /// Together with m_isPlaying this gives the state: playing and not rewarded is the countdown,
    /// playing and rewarded is the short hold, and not playing but rewarded is a finished video
    /// whose result can still be read.
    /// </summary>
    public bool m_isRewarded;
    /// <summary>
    /// Seconds spent in the hold after earning, compared with kEarnedHold.
    /// </summary>
    float m_earnedFor;
    int m_shownCount = -1;
    /// <summary>
    /// Start position and rise speed per bubble, with the same length and index as m_bubbles.
    /// </summary>
    Vector2[] m_bubbleBase;
    float[] m_bubbleSpeed;

    /// <summary>The dialog, built once and kept hidden between videos.</summary>
    public static RewardVideoStandIn Instance => s_instance ? s_instance : null;

    public static bool IsPlaying => s_instance && s_instance.m_isPlaying;

    /// <summary>
    /// Turns true while IsPlaying is still true, for the length of the hold, and stays true after
    /// End until the next Begin or ClearResult.
    /// </summary>
    public static bool IsRewarded => s_instance && s_instance.m_isRewarded;

    /// <summary>Starts a video of the given length; it shows from this frame on.</summary>
    public static RewardVideoStandIn Play(string page, float seconds)
    {
        if (!s_instance) s_instance = Create();
        s_instance.Begin(page, seconds);
        return s_instance;
    }

    /// <summary>Forgets the last video's result.</summary>
    public static void ClearResult()
    {
        // Does nothing during a video, so a reward earned in the hold cannot be wiped before the
        // window closes.
        if (s_instance && !s_instance.m_isPlaying) s_instance.m_isRewarded = false;
    }

    /// <summary>Runs the playing video to its end at once, as if watched (tests, bots).</summary>
    public static void FinishNow()
    {
        if (!IsPlaying) return;
        s_instance.m_elapsed = s_instance.m_duration;
        // Earn has no effect if the video is already in its hold. End follows directly, skipping
        // the rest of the hold.
        s_instance.Earn();
        s_instance.End();
    }

    /// <summary>Closes the playing video as the player's close button does.</summary>
    public static void CloseNow()
    {
        if (IsPlaying) s_instance.OnCloseClick();
    }

    /// <summary>
    /// Resets all per-video state, including the previous result, so a caller must read IsRewarded
    /// before starting another video. Calling it during a video restarts the count.
    /// </summary>
    void Begin(string page, float seconds)
    {
        m_page = page;
        // The minimum keeps the duration above zero for a zero or negative length, so the video
        // takes at least one Update to be earned.
        m_duration = Math.Max(0.1f, seconds);
        m_elapsed = 0f;
        m_earnedFor = 0f;
        m_isRewarded = false;
        m_isPlaying = true;
        m_shownCount = -1;
        gameObject.SetActive(true);
        if (m_camera) m_camera.gameObject.SetActive(true);
        // The last video left the alpha and scale at their end values, so both go back to their
        // start before the tweens run.
        if (m_group) m_group.alpha = 0f;
        m_group?.FadeTo(1f, 0.2f).SetUpdate(true);
        if (m_window)
        {
            m_window.localScale = new Vector3(0.85f, 0.85f, 1f);
            m_window.ScaleTo(1f, 0.3f, Ease.OutBack).SetUpdate(true);
        }
        if (m_hintLabel) m_hintLabel.text = LanguageManager.GetTr("Video_WatchToEnd");
        // Earn hid the button at the end of the last completed video, and the hint text was
        // changed there too, so both are restored for each run.
        if (m_closeButton) m_closeButton.gameObject.SetActive(true);
        Debug.Log($"[platform] rewarded video for {page}, {m_duration:0.#} s");
        Refresh();
    }

    void OnCloseClick()
    {
        // CloseNow can also arrive here during the hold, when the button is hidden. The reward
        // then stands and the "not earned" message is skipped.
        if (!m_isPlaying) return;
        if (!m_isRewarded) Debug.Log($"[platform] rewarded video for {m_page} closed after {m_elapsed:0.0} s: not earned");
        End();
    }

    void Earn()
    {
        // Keeps the sound and the text change to one per video.
        if (m_isRewarded) return;
        m_isRewarded = true;
        if (m_hintLabel) m_hintLabel.text = LanguageManager.GetTr("Video_Earned");
        if (m_closeButton) m_closeButton.gameObject.SetActive(false);
        AudioManager.PlayCollectItem();
    }

    /// <summary>
    /// Leaves m_isRewarded alone, as it is the result callers read. The camera is a separate object
    /// from the canvas holding this component, so it is switched off on its own.
    /// </summary>
    void End()
    {
        m_isPlaying = false;
        if (m_camera) m_camera.gameObject.SetActive(false);
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!m_isPlaying) return;
        float dt = Time.unscaledDeltaTime;
        if (!m_isRewarded)
        {
            m_elapsed += dt;
            if (m_elapsed >= m_duration)
            {
                // Time beyond the duration is dropped, not carried into the hold, which starts
                // counting on the next frame.
                m_elapsed = m_duration;
                Earn();
            }
        }
        else
        {
            m_earnedFor += dt;
            if (m_earnedFor >= kEarnedHold)
            {
                End();
                // The window is already hidden, so there is nothing left to draw.
                return;
            }
        }
        Refresh();
        Animate();
    }

    void Refresh()
    {
        // The fraction watched: with a duration of 5 and 2 seconds elapsed it is 0.4, so the ring
        // shows 0.6, the bar 0.4 and the label 3.
        float f = m_duration > 0 ? m_elapsed / m_duration : 1f;
        if (m_ringFill) m_ringFill.fillAmount = 1f - f;
        if (m_progressFill) m_progressFill.fillAmount = f;
        int left = (int)MathF.Ceiling(m_duration - m_elapsed);
        // The text is rewritten only when the whole second changes; at zero it becomes a check
        // mark.
        if (left != m_shownCount && m_countLabel)
        {
            m_shownCount = left;
            m_countLabel.text = left > 0 ? IntToStringStatic.GetString(left) : "\u2713";
        }
    }

    // The film: bubbles rise and sway through the screen and wrap round; the tagline breathes; sparkles twinkle.
    void Animate()
    {
        // m_elapsed stops at the duration while m_earnedFor grows, so the sum keeps the film
        // moving through the hold without a jump.
        float t = m_elapsed + m_earnedFor;
        if (m_bubbles != null && m_screen)
        {
            float h = m_screen.rect.height, w = m_screen.rect.width;
            for (int i = 0; i < m_bubbles.Length; i++)
            {
                var b = m_bubbles[i];
                float y = m_bubbleBase[i].Y + t * m_bubbleSpeed[i];
                float span = h + 160f;
                // Wraps y into the screen height plus 80 above and below. With a height of 506 the
                // span is 666 and the range runs from -333 to 333: y = 340 becomes 673, then 7
                // after the modulo, then -326. Adding the span and taking the modulo again keeps a
                // negative input in range, because C#'s % keeps the sign. Bubbles are at most 139
                // across, so the 80 margin puts the jump outside the visible frame.
                y = ((y + h * 0.5f + 80f) % span + span) % span - h * 0.5f - 80f;
                float x = m_bubbleBase[i].X + MathF.Sin(t * 1.3f + i * 1.7f) * 26f;
                // The sway adds up to 26 either way, and the clamp keeps centres 40 inside the
                // edges: at a width of 900, a bubble based at -400 could reach -426 and is held at
                // -410.
                x = Math.Clamp(x, -w * 0.5f + 40f, w * 0.5f - 40f);
                b.anchoredPosition = new Vector2(x, y);
            }
        }
        if (m_taglineLabel)
        {
            // Swings between 0.95 and 1.05 of full size.
            float s = 1f + 0.05f * MathF.Sin(t * 3f);
            m_taglineLabel.transform.localScale = new Vector3(s, s, 1f);
        }
        if (m_sparkles != null)
            for (int i = 0; i < m_sparkles.Length; i++)
            {
                // Moves between 0 and 1, giving a scale from 0.4 to 1.2; the index offsets the
                // phase so the sparkles do not pulse together.
                float a = 0.5f + 0.5f * MathF.Sin(t * 4f + i * 2.1f);
                m_sparkles[i].localScale = new Vector3(0.4f + 0.8f * a, 0.4f + 0.8f * a, 1f);
                m_sparkles[i].localRotationZ = t * 90f + i * 30f;
            }
    }

    /// <summary>
    /// Builds the whole tree in code. Later siblings are drawn over earlier ones, so the order of
    /// the calls sets the layering.
    /// </summary>
    static RewardVideoStandIn Create()
    {
        var root = new GameObject("RewardVideoStandIn");
        GameObject.DontDestroyOnLoad(root);
        var camGo = new GameObject("VideoCamera", root.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.depth = kCameraDepth;
        // Clears depth but not colour, so the scene stays visible through the partly transparent
        // dim layer.
        cam.clearFlags = CameraClearFlags.Depth;
        cam.orthographicSize = 9.6f;
        var canvas = UIBuild.Canvas(root.transform, "VideoCanvas", cam, "Top", kSortingOrder);
        var scaler = canvas.GetComponent<CanvasScaler>();
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        var group = canvas.gameObject.AddComponent<CanvasGroup>();

        var dim = UIBuild.Fill(canvas.transform, "Dim").gameObject.AddComponent<Image>();
        dim.color = new Color(0.02f, 0.02f, 0.08f, 0.78f);

        var center = new Vector2(0.5f, 0.5f);
        var windowSize = new Vector2(980, 860);
        var window = UIBuild.Rect(canvas.transform, "Window", center, windowSize, Vector2.Zero);
        UIBuild.Image(window, "Shadow", center, windowSize + new Vector2(80, 80), new Vector2(0, -24), new Color(0, 0, 0, 0.55f), UISprites.SoftShadow).raycastTarget = false;
        UIBuild.Image(window, "Frame", center, windowSize, Vector2.Zero, new Color(0.16f, 0.14f, 0.3f), UISprites.RoundedPanel);
        UIBuild.Image(window, "Face", center, windowSize - new Vector2(20, 20), Vector2.Zero, new Color(0.24f, 0.21f, 0.42f), UISprites.RoundedPanel).raycastTarget = false;

        var title = UIBuild.Label(window, "Title", LanguageManager.GetTr("Video_Title"), 56, new Vector2(0.5f, 1f), new Vector2(620, 90), new Vector2(-90, -70), new Color(1f, 0.93f, 0.72f), TextAlign.MiddleLeft);
        title.outline = 2f;
        title.outlineColor = new Color(0, 0, 0, 0.4f);
        title.bestFit = true;

        // The screen: a 16:9 sky with the film inside, clipped to its frame.
        var screenSize = new Vector2(900, 506);
        var bezel = UIBuild.Image(window, "Bezel", center, screenSize + new Vector2(16, 16), new Vector2(0, 20), new Color(0.06f, 0.05f, 0.12f), UISprites.RoundedPanel);
        bezel.raycastTarget = false;
        var sky = UIBuild.Image(window, "Screen", center, screenSize, new Vector2(0, 20), new Color(0.55f, 0.82f, 1f), UISprites.VerticalGradient);
        sky.raycastTarget = false;
        var screen = sky.rectTransform;
        // Clips the film's children to the screen, which hides bubbles while they wrap round.
        screen.gameObject.AddComponent<RectMask2D>();
        var glow = UIBuild.Image(screen, "Glow", center, new Vector2(760, 420), new Vector2(0, -10), new Color(1f, 0.95f, 0.75f, 0.35f), UISprites.Disc);
        glow.raycastTarget = false;

        // Called before the Bubble lookups below, which take their sprites from this art.
        GameArt.Current.EnsureBubbleArt();
        // The fixed seed gives the same film on each build. Each bubble draws size, height and
        // speed in that order, so an added or moved Next call changes the layout of what follows.
        var rng = new System.Random(7);
        var bubbles = new RectTransform[14];
        var bases = new Vector2[bubbles.Length];
        var speeds = new float[bubbles.Length];
        for (int i = 0; i < bubbles.Length; i++)
        {
            // The upper bound of Next is exclusive, so sizes run from 70 to 139.
            float size = 70 + rng.Next(0, 70);
            // Cycles through color_1 to color_8; bubble 8 starts again at color_1.
            var img = UIBuild.Image(screen, "Bubble" + i, center, new Vector2(size, size), Vector2.Zero, Color.white, GameArt.Current.Bubble("color_" + (1 + i % 8)));
            img.raycastTarget = false;
            img.preserveAspect = true;
            bubbles[i] = img.rectTransform;
            // Steps of 61 spread the 14 bubbles from -400 to 393 across the screen, while the
            // height is random from -300 to 299.
            bases[i] = new Vector2(-400 + (i * 61) % 800, -300 + rng.Next(0, 600));
            speeds[i] = 60f + rng.Next(0, 70);
        }
        var sparkles = new RectTransform[6];
        for (int i = 0; i < sparkles.Length; i++)
        {
            // Six sparkles 144 apart, from -360 to 360, alternating between the upper and lower
            // part of the screen.
            var sp = UIBuild.Image(screen, "Sparkle" + i, center, new Vector2(60, 60), new Vector2(-360 + i * 144, (i % 2 == 0 ? 150 : -170)), new Color(1f, 1f, 0.85f, 0.9f), GameArt.Current.Bubble("p_star"));
            sp.raycastTarget = false;
            sparkles[i] = sp.rectTransform;
        }
        var tagline = UIBuild.Label(screen, "Tagline", LanguageManager.GetTr("Video_Tagline"), 84, center, new Vector2(820, 160), Vector2.Zero, Color.white);
        tagline.outline = 5f;
        tagline.outlineColor = new Color(0.2f, 0.1f, 0.45f, 0.7f);
        tagline.bestFit = true;

        // Progress along the bottom of the screen.
        var barBack = UIBuild.Image(window, "ProgressBack", center, new Vector2(900, 22), new Vector2(0, -258), new Color(0.08f, 0.07f, 0.16f), UISprites.RoundedPanel);
        barBack.raycastTarget = false;
        // Slightly smaller than its 900 by 22 back, which leaves a border of 4 on each side.
        var bar = UIBuild.Image(barBack.transform, "ProgressFill", center, new Vector2(892, 14), Vector2.Zero, new Color(1f, 0.78f, 0.25f), UISprites.RoundedPanel);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;

        var hint = UIBuild.Label(window, "Hint", LanguageManager.GetTr("Video_WatchToEnd"), 44, new Vector2(0.5f, 0f), new Vector2(880, 80), new Vector2(0, 80), new Color(0.92f, 0.9f, 1f));
        hint.bestFit = true;

        // The countdown: a ring that empties round a number.
        var ringPos = new Vector2(-160, -72);
        var ringBack = UIBuild.Image(window, "CountBack", new Vector2(1f, 1f), new Vector2(104, 104), ringPos, new Color(0.08f, 0.07f, 0.16f), UISprites.Disc);
        ringBack.raycastTarget = false;
        var ring = UIBuild.Image(window, "CountRing", new Vector2(1f, 1f), new Vector2(104, 104), ringPos, new Color(1f, 0.78f, 0.25f), UISprites.Disc);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.raycastTarget = false;
        // Covers the middle of the filled disc, so just a band 12 wide, (104 - 80) / 2, shows as
        // the ring. It must come after the ring and before the number.
        var inner = UIBuild.Image(window, "CountFace", new Vector2(1f, 1f), new Vector2(80, 80), ringPos, new Color(0.2f, 0.17f, 0.36f), UISprites.Disc);
        inner.raycastTarget = false;
        // The "5" is a placeholder; Begin calls Refresh, which writes the real count.
        var count = UIBuild.Label(window, "Count", "5", 50, new Vector2(1f, 1f), new Vector2(80, 80), ringPos, Color.white);

        var closePos = new Vector2(-10, 10);
        var close = UIBuild.Image(window, "CloseButton", new Vector2(1f, 1f), new Vector2(96, 96), closePos + new Vector2(0, 0), new Color(0.92f, 0.3f, 0.28f), UISprites.Disc);
        UIBuild.Image(close.transform, "Cross", center, new Vector2(54, 54), Vector2.Zero, Color.white, UISprites.Cross).raycastTarget = false;
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;

        // Added to the canvas object, not the root, so End can deactivate the window while the
        // root persists across scene loads.
        var v = canvas.gameObject.AddComponent<RewardVideoStandIn>();
        v.m_camera = cam;
        v.m_canvas = canvas;
        v.m_group = group;
        v.m_window = window;
        v.m_screen = screen;
        v.m_ringFill = ring;
        v.m_progressFill = bar;
        v.m_countLabel = count;
        v.m_hintLabel = hint;
        v.m_taglineLabel = tagline;
        v.m_closeButton = closeButton;
        v.m_bubbles = bubbles;
        v.m_bubbleBase = bases;
        v.m_bubbleSpeed = speeds;
        v.m_sparkles = sparkles;
        // Connected once per built tree; Begin leaves listeners alone, so replaying does not stack
        // up handlers.
        closeButton.onClick.AddListener(v.OnCloseClick);
        UIButtonSound.EnsureOnAll(canvas.transform, closeButton);
        return v;
    }
}
