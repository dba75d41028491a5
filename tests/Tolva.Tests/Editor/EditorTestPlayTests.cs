/*
 * Follows one test play through the booted program: draw a level in the editor, play it, lose, and
 * come back to the same level. The scenes are reached through static references that change as
 * scenes come and go, so each stage waits until the next scene is ready before touching it. The
 * level finds its way back through the saved file named in PlayerPrefs, not through the game's
 * copy.
 */
using Tolva.BubbleEditorNS;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Editor;

public class EditorTestPlayTests
{
    [Fact]
    public void A_test_play_starts_the_drawn_level_on_a_copy_and_leaving_the_game_returns_to_the_editor_with_it()
    {
        using var data = new TestData();
        var host = new HeadlessHost(render: true);
        GameBoot.BootEditor();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        Assert.True(host.RunUntil(() => BubbleEditorSceneManager.s_scene && BubbleEditorSceneManager.s_scene.m_levelData != null
            && !BubbleEditorSceneManager.s_scene.IsBusy() && GameSceneManager.Instance.m_currentScene is BubbleEditorSceneManager, 60 * 10));
        var editor = BubbleEditorSceneManager.s_scene;
        for (int x = -2; x <= 2; x++)
        {
            var def = EditorSceneBuild.PresetOf(BubblePrefab.Type.Color);
            // Gives colours 1, 2, 3, 1, 2 from left to right, so the bubble at x = -2 must come
            // back with colour 1.
            def.color = (byte)(1 + (x + 2) % 3);
            editor.CreateBubble(new Vector2Int(x, 0), def);
        }
        editor.m_levelData.shootCount = 9;

        editor.PlayLevel();
        // A second request straight after the first must not upset the one under way.
        editor.PlayLevel();
        Assert.True(host.RunUntil(() => GameSceneManager.Instance.m_currentScene is BubbleSceneManager && BubbleSceneManager.s_bubbleGame
            && BubbleSceneManager.s_bubbleGame.m_startContext != null, 60 * 10));
        var ctx = BubbleSceneManager.s_bubbleGame.m_startContext;
        Assert.True(ctx.isFromEditor);
        Assert.Equal(9, ctx.levelDef.ballCount);
        Assert.Equal(5, ctx.levelDef.bubbles.Length);
        // The old editor has to be gone first, or the wait for the return could be met by the
        // scene that was left.
        Assert.True(host.RunUntil(() => !BubbleEditorSceneManager.s_scene, 120));
        // No save was asked for here, so PlayLevel itself must have written the level and set the
        // key.
        var saved = PlayerPrefs.GetString(EditorLevelFileManager.kDefaultLevelKey);
        Assert.False(string.IsNullOrEmpty(saved));
        // The game owns its copy: changing it leaves the edited level alone.
        ctx.levelDef.bubbles[0].color = 8;

        // Lost, the revive declined, the lose dialog closed: the game leaves for the editor.
        var game = BubbleSceneManager.s_bubbleGame;
        // Ends the game directly instead of shooting all nine balls.
        game.OnOutOfBubble();
        Assert.True(host.RunUntil(() => game.m_scenePanelManager.GetActivePanel<RevivePanel>() is { } p && p.IsShowCompleted(), 60 * 10));
        game.m_scenePanelManager.GetActivePanel<RevivePanel>().OnCloseClick();
        LosePanel lose = null;
        Assert.True(host.RunUntil(() => (lose = game.m_scenePanelManager.GetActivePanel<LosePanel>()) != null && lose.IsShowCompleted() && !lose.m_isBusy, 60 * 10),
            lose == null ? "no lose dialog" : $"lose dialog state {lose.m_state}, busy {lose.m_isBusy}");
        lose.OnCloseClick();
        Assert.True(host.RunUntil(() => BubbleEditorSceneManager.s_scene && BubbleEditorSceneManager.s_scene.m_levelData != null
            && !BubbleEditorSceneManager.s_scene.IsBusy() && BubbleEditorSceneManager.s_scene.m_board.BubbleCount == 5, 60 * 10));
        // The editor was built anew, so the earlier reference must not be used here.
        var back = BubbleEditorSceneManager.s_scene;
        Assert.Equal(saved, back.m_levelData.fileName);
        Assert.Equal(9, back.m_levelData.shootCount);
        Assert.Equal(1, back.m_board.GetBubble(new Vector2Int(-2, 0)).def.color);
        // The game's view is put away, or the editor's camera would draw the game's stage under the board.
        Assert.True(host.RunUntil(() => !game.m_viewRoot.activeSelf, 60 * 12), "the game scene stayed in view");
        Assert.Empty(data.Errors);
    }
}
