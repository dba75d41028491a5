/*
 * Loads, starts and unloads the bubble game, and relays its life cycle to listeners through static
 * events. LoadSceneCo must have finished before ShowScene, which uses s_bubbleGame directly to
 * start the session. The static references to the game and the physics scene also answer whether
 * the scene is loaded or gone. When a game is about to start, the level result is prepared first
 * and the events follow.
 */
using System.Collections;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>Controller of the game scene "BubbleGame" and its physics scene "BoardPhysics".</summary>
public sealed class BubbleSceneManager : BaseGameScene<BubbleSceneManager>, IGetPlayingLevel
{
    public const int kDefaultCellsInRow = 11;

    public static BubbleGame s_bubbleGame;
    /// <summary>The running session as the board sees it, through the hooks the board owns.</summary>
    public static IBubbleGameHooks sessionHooks => s_bubbleGame;
    public static Behaviour boardPhysicsScene;
    public static event Action s_onSceneStartEvent;
    public static event Action s_onSceneStopEvent;
    public static bool s_sceneIsStarted;
    public static event Action s_updateEvent;
    public static event Action s_onGamePreStart;
    public static event Action s_onGameStarted;

    public BubbleGameLevelResult m_levelResult = new();

    static BubbleSceneManager()
    {
        // The events and scene references are static and outlive any one controller, so the reset
        // drops them together; a listener has to subscribe again afterwards.
        ResetRegistry.Register(typeof(BubbleSceneManager), () =>
        {
            s_bubbleGame = null;
            boardPhysicsScene = null;
            s_onSceneStartEvent = s_onSceneStopEvent = s_updateEvent = s_onGamePreStart = s_onGameStarted = null;
            s_sceneIsStarted = false;
        });
    }

    public override SceneName m_sceneName => SceneName.BubbleGame;

    public override IEnumerator LoadSceneCo(GameStartContext context)
    {
        if (s_bubbleGame) yield break;
        // A context of another type, a null one or a count of 0 falls back to 11 cells. The row
        // width is set before the engine scene loads, and a game that is already loaded keeps its
        // width because of the early exit above.
        int cells = context is BubbleGameStartContext c && c.numberCellInRow > 0 ? c.numberCellInRow : kDefaultCellsInRow;
        if (cells != Board.sNumberCellInRow) Board.SetCellNumberInRow(cells);
        yield return LoadEngineSceneCo(BubbleGame.kSceneName, () => s_bubbleGame, () => s_bubbleGame.m_isSetup);
    }

    public override void ShowScene(GameStartContext context)
    {
        base.ShowScene(context);
        s_bubbleGame.StartGame(context as BubbleGameStartContext);
    }

    public override void DestroyScene()
    {
        if (boardPhysicsScene) Runtime.Current.Scenes.UnloadSceneAsync("BoardPhysics");
        UnloadEngineSceneOf(s_bubbleGame);
    }

    public override bool IsSceneIsLoaded() => s_bubbleGame;
    /// <summary>
    /// DestroyScene only starts the unloading, so this stays false until both the game and the
    /// physics scene are gone.
    /// </summary>
    public override bool IsSceneUnloaded() => !s_bubbleGame && !boardPhysicsScene;

    protected override void Update() => s_updateEvent?.Invoke();

    public static void OnSceneStart() => s_onSceneStartEvent?.Invoke();
    public static void OnSceneStop() => s_onSceneStopEvent?.Invoke();

    public void OnGamePreStart()
    {
        // Runs before the event so that listeners find a cleared result that already carries the
        // level's name.
        SetupLevelResult();
        s_onGamePreStart?.Invoke();
    }

    public void OnGameStarted() => s_onGameStarted?.Invoke();

    public void SetupLevelResult()
    {
        // The same result object is reused for each game, so a reference kept from the previous
        // level sees its values wiped here.
        m_levelResult.Reset();
        m_levelResult.levelName = GetPlayingLevel();
    }

    public LevelName GetPlayingLevel()
    {
        // Reads the context held by the running game, not m_gameStartContext; without a game or a
        // context the level is InvalidLevelName.
        var ctx = s_bubbleGame ? s_bubbleGame.m_startContext : null;
        return ctx != null ? ctx.levelName : LevelName.InvalidLevelName;
    }
}

/// <summary>Something that knows which level is being played.</summary>
public interface IGetPlayingLevel
{
    LevelName GetPlayingLevel();
}
