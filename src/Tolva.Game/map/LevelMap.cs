using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>
/// The map scene's main object. This build shows the map's frame only; the pages arrive with the map work, which
/// replaces this body.
/// </summary>
public sealed class LevelMap : Behaviour
{
    public const string kSceneName = "LevelMap";

    bool m_setup;
    public bool m_isSetup => m_setup;

    protected override void Awake() => LevelSceneManager.s_levelMap = this;

    protected override void OnDestroy()
    {
        if (LevelSceneManager.s_levelMap == this) LevelSceneManager.s_levelMap = null;
    }

    protected override void Start() => StartCoroutine(SetupCo());

    IEnumerator SetupCo()
    {
        yield return null;
        m_setup = true;
    }

    public void OnSceneLoadedForCache() => gameObject.SetActive(false);

    public void ShowScene()
    {
        gameObject.SetActive(true);
        m_viewRoot.SetActive(true);
        LevelSceneManager.s_sceneIsStarted = true;
        LevelSceneManager.OnSceneStart();
    }

    /// <summary>Camera and canvas; hidden until the scene is shown so a cached scene draws nothing.</summary>
    public GameObject m_viewRoot;

    public static void Build(Scene scene)
    {
        var root = new GameObject("LevelMap");
        var view = new GameObject("View", root.transform);
        view.SetActive(false);
        var camGo = new GameObject("MapCamera", view.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.depth = 1;
        cam.backgroundColor = new Color(0.2f, 0.5f, 0.42f);
        root.AddComponent<LevelMap>().m_viewRoot = view;
        var canvas = UIBuild.Canvas(view.transform, "MapCanvas", cam);
        var t = UIBuild.Label(canvas.transform, "Title", "Map", 120, new Vector2(0.5f, 1f), new Vector2(1000, 200), new Vector2(0, -220), Color.white);
        t.outline = 4f;
    }
}
