using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The game scene's session object. This build shows the level it was asked for; the board, turret and rules are
/// brought in by the session work, which replaces this body.
/// </summary>
public sealed class BubbleGame : Behaviour
{
    public const string kSceneName = "BubbleGame";

    bool m_setup;
    public BubbleGameStartContext m_startContext;
    Text m_title;

    public bool m_isSetup => m_setup;

    public static BubbleGame Instance => BubbleSceneManager.s_bubbleGame;

    protected override void Awake() => BubbleSceneManager.s_bubbleGame = this;

    protected override void OnDestroy()
    {
        if (BubbleSceneManager.s_bubbleGame == this) BubbleSceneManager.s_bubbleGame = null;
    }

    protected override void Start() => StartCoroutine(SetupCo());

    IEnumerator SetupCo()
    {
        yield return null;
        m_setup = true;
    }

    public void OnSceneLoadedForCache() => gameObject.SetActive(false);

    public void StartGame(BubbleGameStartContext context)
    {
        m_startContext = context ?? new BubbleGameStartContext { levelName = new LevelName(0, 0) };
        gameObject.SetActive(true);
        m_viewRoot.SetActive(true);
        var ln = m_startContext.levelName;
        if (m_title != null) m_title.text = ln.IsValid ? $"Level {ln.index + 1}" : "Test level";
        AudioManager.PlayMusicBubbleGame();
        BubbleSceneManager.s_sceneIsStarted = true;
        BubbleSceneManager.OnSceneStart();
    }

    /// <summary>Camera and canvas; hidden until the scene is shown so a cached scene draws nothing.</summary>
    public GameObject m_viewRoot;

    public static void Build(Scene scene)
    {
        var root = new GameObject("BubbleGame");
        var view = new GameObject("View", root.transform);
        view.SetActive(false);
        var camGo = new GameObject("GameCamera", view.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.depth = 1;
        cam.backgroundColor = new Color(0.16f, 0.2f, 0.38f);
        var game = root.AddComponent<BubbleGame>();
        game.m_viewRoot = view;
        var canvas = UIBuild.Canvas(view.transform, "GameCanvas", cam);
        var bg = UIBuild.Fill(canvas.transform, "Background").gameObject.AddComponent<Image>();
        bg.sprite = UISprites.VerticalGradient;
        bg.color = new Color(0.35f, 0.42f, 0.75f);
        bg.raycastTarget = false;
        game.m_title = UIBuild.Label(canvas.transform, "Title", "Level", 120, new Vector2(0.5f, 1f), new Vector2(1000, 200), new Vector2(0, -220), Color.white);
        game.m_title.outline = 4f;
    }
}
