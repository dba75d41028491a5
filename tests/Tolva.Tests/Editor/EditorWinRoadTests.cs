/*
 * Drives the editor's test-play round trip on a headless host with rendering on: boot, place three
 * bubbles, play, win, close the win panel, return to the editor. Scene changes take several
 * frames, so each stage waits on static scene references and busy flags before the next one
 * touches anything. The test ends by searching the loaded scenes for active sprite renderers that
 * do not belong to the editor scene.
 */
using Tolva.BubbleEditorNS;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Editor;

public class EditorWinRoadTests
{
    [Fact]
    public void After_a_won_test_play_nothing_of_the_game_is_left_in_view()
    {
        using var data = new TestData();
        var host = new HeadlessHost(render: true);
        GameBoot.BootEditor();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        Assert.True(host.RunUntil(() => BubbleEditorSceneManager.s_scene && BubbleEditorSceneManager.s_scene.m_levelData != null
            && !BubbleEditorSceneManager.s_scene.IsBusy() && GameSceneManager.Instance.m_currentScene is BubbleEditorSceneManager, 60 * 10));
        var editor = BubbleEditorSceneManager.s_scene;
        for (int x = -1; x <= 1; x++) editor.CreateBubble(new Vector2Int(x, 0), EditorSceneBuild.PresetOf(BubblePrefab.Type.Color));
        editor.PlayLevel();
        // Waiting for the editor scene to go matters: otherwise the later wait for its return
        // could be met by the old one.
        Assert.True(host.RunUntil(() => GameSceneManager.Instance.m_currentScene is BubbleSceneManager && BubbleSceneManager.s_bubbleGame
            && BubbleSceneManager.s_bubbleGame.m_startContext != null && !BubbleEditorSceneManager.s_scene, 60 * 10));
        var game = BubbleSceneManager.s_bubbleGame;
        host.RunFrames(120);
        // Calling the completion handler directly wins the level without a shot being played.
        game.OnTargetCompleted();
        WinPanel win = null;
        Assert.True(host.RunUntil(() => (win = game.m_scenePanelManager.GetActivePanel<WinPanel>()) != null && win.IsShowCompleted(), 60 * 20));
        host.RunFrames(200);
        win.OnCloseClick();
        // Three is the count placed by the loop over x = -1, 0, 1, so the edited level must have
        // come back whole.
        Assert.True(host.RunUntil(() => BubbleEditorSceneManager.s_scene && !BubbleEditorSceneManager.s_scene.IsBusy()
            && BubbleEditorSceneManager.s_scene.m_board.BubbleCount == 3, 60 * 10));
        host.RunFrames(60 * 12);
        var left = new List<string>();
        // An object whose scene is null has no name to match, so it counts as left over too.
        foreach (var r in EngineObjectsOf<SpriteRenderer>())
            if (r.isActiveAndEnabled && r.gameObject.scene?.name != BubbleEditorScene.kSceneName) left.Add(r.gameObject.scene?.name + ":" + r.gameObject.name);
        Assert.True(left.Count == 0, string.Join(", ", left.Take(20)));
        // Passes when the old game object tests false, or when it still exists with its view root
        // switched off.
        Assert.False(game && game.m_viewRoot.activeSelf);
    }

    static List<T> EngineObjectsOf<T>() where T : Component
    {
        var list = new List<T>();
        var scenes = Runtime.Current.Scenes;
        for (int i = 0; i < scenes.sceneCount; i++)
            foreach (var root in scenes.GetSceneAt(i).GetRootGameObjects())
                list.AddRange(root.GetComponentsInChildren<T>(false));
        return list;
    }
}
