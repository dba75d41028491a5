/*
 * Drives the start-up lessons of a headless game from boot to level start, to check when each one
 * shows, what ends it and that it does not return. The nested Game owns the test data and the
 * host, and its helpers are meant to run in order: boot, wait for Ready, Start a level, fetch the
 * open panel with Lesson, then Press. Because the data outlives a Restart, what an earlier run
 * saved is still there for the next. The game itself is reached through the static
 * BubbleGame.Instance, so one Game should be alive at a time.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Settings;

/// <summary>The start-up lessons in the game scene: each at its level, done by its own action, once, also after a restart.</summary>
public class StartupLessonTests
{
    sealed class Game : IDisposable
    {
        public readonly TestData data = new();
        public HeadlessHost host;
        public BubbleGame game => BubbleGame.Instance;

        /// <summary>The game booted on the fixture's folder; with <paramref name="lessonsAtStart"/> the first level's lesson may show.</summary>
        public Game(bool lessonsAtStart) => Boot(lessonsAtStart);

        /// <summary>
        /// The lesson switch is static and is set before GameBoot.Boot, since the first level's
        /// lesson can come up during start-up. The wait ends when the app reports its
        /// initialisation complete, not when a level is playable; Ready covers that.
        /// </summary>
        public void Boot(bool lessons)
        {
            host = new HeadlessHost(render: true);
            TutorialManager.s_lessonsOn = lessons;
            GameBoot.Boot();
            host.RunFrames(2);
            Assert.True(host.RunUntilRealTime(() => App.Instance && App.Instance.m_isInitCompleted));
        }

        /// <summary>A new run on the same data folder, as after quitting and starting again.</summary>
        public void Restart(bool lessons)
        {
            // Engine state is cleared and the preferences are read again before booting, so the
            // new run knows only what was saved. The host is replaced, but data is kept.
            Runtime.Reset();
            PlayerPrefs.Reload();
            Boot(lessons);
        }

        /// <summary>
        /// Gives up after 2400 frames, 40 s at 60 frames a second, and returns false, so callers
        /// have to assert the result.
        /// </summary>
        public bool Ready() => host.RunUntil(() => game && game.m_gameContext.gameIsStarted && game.m_aimInput.m_inputEnable && !game.IsBusy(), 60 * 40);

        /// <summary>
        /// Level numbers count from 1 and LevelName from 0, so Start(6) opens index 5 of group 0.
        /// Lessons are switched on here because most tests boot with them off, to reach a playable
        /// board undisturbed first.
        /// </summary>
        public void Start(int levelNumber)
        {
            TutorialManager.s_lessonsOn = true;
            game.ResetGame();
            game.m_gameContext.ResetState();
            game.StartGame(new BubbleGameStartContext { levelName = new LevelName(0, levelNumber - 1) });
        }

        /// <summary>
        /// Waits for the panel to be active and its show animation over, then runs 30 more frames
        /// before handing it out. On a timeout the message carries the errors logged so far.
        /// </summary>
        public T Lesson<T>(int seconds = 40) where T : TutorialPanel
        {
            T panel = null;
            Assert.True(host.RunUntil(() => (panel = UIPanel.GetActivePanel<T>()) != null && panel.IsShowCompleted(), 60 * seconds), typeof(T).Name + " never showed\n" + string.Join("\n", data.Errors));
            host.RunFrames(30);
            return panel;
        }

        /// <summary>
        /// Holds the pointer down for three frames and up for two, so the game sees both edges of
        /// the touch. ReleasePointer then ends the injection, and one more frame lets that take
        /// effect.
        /// </summary>
        public void Press(Vector3 world)
        {
            var s = game.m_camera.WorldToScreenPoint(world);
            var px = new Vector2(s.X, s.Y);
            Input.InjectPointer(px, true);
            host.RunFrames(3);
            Input.InjectPointer(px, false);
            host.RunFrames(2);
            Input.ReleasePointer();
            host.Frame();
        }

        /// <summary>
        /// The condition returns false on purpose: RunUntil then uses up its whole frame budget,
        /// 240 frames for 4 s, while the flag remembers a panel seen in any of them.
        /// </summary>
        public bool NoLessonFor(float seconds)
        {
            bool none = true;
            host.RunUntil(() => { none &= UIPanel.GetActivePanel<TutorialPanel>() == null; return false; }, (int)(seconds * 60));
            return none;
        }

        public void Dispose() => data.Dispose();
    }

    [Fact]
    public void A_new_player_meets_the_aiming_lesson_once_and_a_touch_ends_it_without_a_shot()
    {
        using var g = new Game(lessonsAtStart: true);
        var lesson = g.Lesson<Tutorial_Swipe>();
        // The level must wait behind the lesson, which is why Ready can succeed only after the
        // press.
        Assert.False(g.game.m_gameContext.gameIsStarted);
        // The finger steers the aim preview while nobody touches.
        var before = lesson.m_curPos;
        g.host.RunFrames(20);
        Assert.NotEqual(before, lesson.m_curPos);
        Assert.True(g.game.m_aimInput.m_pointerData.isInject);
        g.Press(g.game.m_stage.m_worldBounds.center);
        Assert.True(g.Ready(), "the level did not start after the lesson");
        Assert.False(g.game.m_aimInput.m_pointerData.isInject);
        // The touch that closed the lesson must not also fire the turret.
        Assert.Equal(0, g.game.m_turret.GetShootCount());
        Assert.Null(g.game.m_turret.GetComponent<SortingGroup>());

        g.Start(1);
        Assert.True(g.NoLessonFor(4f), "the aiming lesson showed a second time");
        g.Restart(lessons: true);
        Assert.True(g.NoLessonFor(6f), "the aiming lesson showed again after a restart");
    }

    [Fact]
    public void The_wall_lesson_steers_the_aim_up_and_down_by_the_left_wall()
    {
        using var g = new Game(lessonsAtStart: false);
        Assert.True(g.Ready());
        g.Start(2);
        var lesson = g.Lesson<Tutorial_Reflection>();
        // The aim is expected one unit inside the left edge of the board: x stays fixed over 90
        // frames while y has to sweep more than one unit.
        var wall = g.game.m_stage.m_boardWorldBounds.min.X;
        var xs = new List<float>();
        var ys = new List<float>();
        for (int i = 0; i < 90; i++)
        {
            g.host.Frame();
            xs.Add(lesson.m_curPos.X);
            ys.Add(lesson.m_curPos.Y);
        }
        Assert.All(xs, x => Assert.Equal(wall + 1f, x, 3));
        Assert.True(ys.Max() - ys.Min() > 1f);
        g.Press(g.game.m_stage.m_worldBounds.center);
        Assert.True(g.Ready());
        Assert.Equal(0, g.game.m_turret.GetShootCount());
    }

    [Fact]
    public void The_swap_lesson_ignores_presses_outside_its_highlight_and_swaps_on_one_inside()
    {
        using var g = new Game(lessonsAtStart: false);
        Assert.True(g.Ready());
        g.Start(3);
        var lesson = g.Lesson<Tutorial_SwapBubble>();
        // Remembered before the press, so that the same bubble can be recognised when it arrives
        // in slot 0.
        var back = g.game.m_turret.m_slots[1].bubble;
        // Three units above the stage centre lies outside the highlight, so the lesson has to stay
        // open.
        g.Press(g.game.m_stage.m_worldBounds.center + new Vector3(0, 3f, 0));
        g.host.RunFrames(10);
        Assert.False(lesson.m_isCompleted);
        g.Press(lesson.m_maskTransform.position);
        Assert.True(g.Ready());
        Assert.Equal(0, g.game.m_turret.GetShootCount());
        Assert.True(g.host.RunUntil(() => g.game.m_turret.m_slots[0].bubble == back, 60), "the bubbles were not swapped");
    }

    [Fact]
    public void The_bomb_lesson_unlocks_the_bomb_for_its_level_and_lets_it_be_used_once_free()
    {
        using var g = new Game(lessonsAtStart: false);
        Assert.True(g.Ready());
        g.Start(6);
        var lesson = g.Lesson<Tutorial_BoosterExplain>();
        var bomb = g.game.m_boosterManager.GetInventoryBooster(GameItemName.Name.Bomb);
        // Read before the booster is used; an unchanged stock at the end shows that the use cost
        // nothing.
        int stock = bomb.Stock;
        Assert.True(bomb.m_currentLevelIsUnlocked);
        Assert.Equal(LanguageManager.GetTr("Tutorial_ExplainBooster_Bomb"), lesson.m_descLabel.text);
        g.Press(lesson.m_maskTransform.position);
        // The panel may already be destroyed when it is checked, hence the null test first.
        Assert.True(g.host.RunUntil(() => lesson == null || lesson.m_isCompleted, 60));
        Assert.True(g.Ready());
        Assert.True(g.game.m_boosterController.IsUsingBooster(), "the bomb is not loaded");
        Assert.Equal(stock, bomb.Stock);
    }

    [Fact]
    public void A_level_with_a_booster_and_a_bubble_lesson_shows_both_half_a_second_apart_once()
    {
        using var g = new Game(lessonsAtStart: false);
        Assert.True(g.Ready());
        g.Start(14);
        var booster = g.Lesson<Tutorial_BoosterExplain>();
        g.Press(booster.m_maskTransform.position);
        float done = Time.time;
        var bubble = g.Lesson<Tutorial_BubbleExplain>();
        Assert.True(Time.time - done >= 0.5f);
        g.Press(bubble.m_playButton.transform.position);
        Assert.True(g.Ready());
        // The same level again in the same run: neither of its two lessons may return.
        g.Start(14);
        Assert.True(g.NoLessonFor(5f));
        Assert.True(g.Ready());
    }

    [Fact]
    public void Levels_of_other_groups_and_editor_plays_show_no_lesson()
    {
        using var g = new Game(lessonsAtStart: false);
        Assert.True(g.Ready());
        TutorialManager.s_lessonsOn = true;
        g.game.ResetGame();
        g.game.m_gameContext.ResetState();
        // Start cannot be used here because it builds a normal group 0 name. The definition is
        // that of the first main level, which has the aiming lesson, so the invalid name and the
        // editor flag are what keep it away.
        g.game.StartGame(new BubbleGameStartContext { levelName = LevelName.InvalidLevelName, levelDef = (BubbleLevelDef)LevelManager.Instance.GetMainLevel(0).levelDef, isFromEditor = true });
        Assert.True(g.NoLessonFor(4f));
        Assert.True(g.Ready());
    }
}
