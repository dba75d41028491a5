/*
 * Checks the rewards played before a level, extra colour bubbles and the super shooter's third
 * slot, for their timing, their effect on the turret and their behaviour when a reset cuts them
 * short. Some tests start a reward routine by hand on a running level; others put the reward into
 * the start context and let the game's own start play it. Timings are measured as differences of
 * Time.time, sampled inside the RunUntil condition on each check. The turret's queue and the game
 * context are the shared state the results are read from.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Rewards;

public class RewardColorBubbleTests
{
    [Fact]
    public void Five_extra_bubbles_join_the_supply_a_quarter_second_apart_from_one_second_in_under_a_plus_5_label()
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(RewardScene.Level());
        var queue = game.m_turret.m_shootBubbleQueue;
        // The supply's starting size is the baseline; the bubbles already loaded in the turret's
        // slots are not part of this count.
        int before = queue.GetPlayerBubbleCount();
        var added = new List<float>();
        int last = before;
        float start = Time.time;
        bool done = false;
        game.StartCoroutine(RunThenFlag(game.RewardColorBubbleCo(5), () => done = true));
        var effect = RewardScene.Find<RewardColorBubbleEffect>(game);
        Assert.NotNull(effect);
        Assert.True(effect.m_isRewarding);
        string label = null;
        Assert.True(host.RunUntil(() =>
        {
            int n = queue.GetPlayerBubbleCount();
            // Stores one time for each new bubble, even if two joined between checks: a count
            // going from 8 to 10 adds the same time twice and leaves last at 10.
            for (; last < n; last++) added.Add(Time.time - start);
            // The label is read only while the effect lives, and "+0" is passed over, so the
            // variable ends up with the last real text shown.
            if (effect && effect.m_bubbleCountLabel != null && effect.m_bubbleCountLabel.text != "+0") label = effect.m_bubbleCountLabel.text;
            return done;
        }, 60 * 15), string.Join("\n", data.Errors));

        Assert.Equal("+5", label);
        Assert.Equal(before + 5, queue.GetPlayerBubbleCount());
        Assert.Equal(5, added.Count);
        Assert.InRange(added[0], 0.95f, 1.1f);
        // Joins are due at about 1, 1.25, 1.5, 1.75 and 2 seconds. One frame is about 0.017
        // seconds, so the range allows a gap to be off by a frame.
        for (int i = 1; i < added.Count; i++) Assert.InRange(added[i] - added[i - 1], 0.23f, 0.28f);
        // Every flying bubble was sent and arrived before the routine returned, and the banner cleans itself up.
        Assert.Equal(5, effect.m_launchedCount);
        Assert.False(effect.m_isRewarding);
        // The banner outlives the routine for a moment, which is why the counters above can still
        // be read from it; two seconds later it must be gone.
        host.RunSeconds(2f);
        Assert.False(effect);
        Assert.Empty(data.Errors);
    }

    // A retry under a reward animation starts the level afresh: the old reward must not leak into it.
    [Theory]
    [InlineData(false, 1.3f)]
    [InlineData(true, 0.5f)]
    public void A_reward_cut_by_a_reset_adds_nothing_to_the_level_that_follows(bool superShooter, float cutAfter)
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(RewardScene.Level());
        var queue = game.m_turret.m_shootBubbleQueue;
        // Taken from the untouched first start, this is the supply the restarted level must have
        // again.
        int freshSupply = queue.GetPlayerBubbleCount();
        game.StartCoroutine(superShooter ? game.UnlockSuperShooterCo() : game.RewardColorBubbleCo(5));
        // At 1.3 seconds the bubble reward is half done: about two of its five bubbles have joined
        // and the rest are still due. The super shooter is cut after half a second.
        host.RunSeconds(cutAfter);
        var previous = game.m_startContext;
        game.ResetGame();
        // The new request carries only the level, no rewards, so any extra bubble or open slot
        // seen later can come only from the old run.
        game.StartGame(new BubbleGameStartContext { levelName = previous.levelName, levelDef = previous.levelDef });
        // The aim stays enabled across the restart: wait for the new start itself (its intro scroll takes a while).
        host.RunSeconds(0.5f);
        Assert.True(host.RunUntil(() => game.m_gameContext.gameIsStarted && game.m_aimInput.m_inputEnable && !game.IsBusy(), 60 * 40));
        // Gives a routine that survived the reset time to show itself; the bubbles still due at
        // the cut would have joined within about a second.
        host.RunSeconds(3f);
        Assert.Equal(freshSupply, queue.GetPlayerBubbleCount());
        Assert.False(game.m_turret.m_slot3IsUnlock, "the third slot was opened in the next level");
        Assert.Empty(data.Errors);
    }

    // The old start's rewards stop with it; they once cleared the next start's extra bubbles before it used them.
    [Fact]
    public void A_start_reset_during_its_rewards_leaves_the_next_start_its_own_rewards()
    {
        using var data = new TestData();
        // Without waiting for input, Boot returns before the rewards play, so the test can catch
        // the effect while it is running.
        var (host, game) = RewardScene.Boot(RewardScene.Level(), ctx => ctx.extraColorBubbleCount = 5, waitForInput: false);
        Assert.True(host.RunUntil(() => RewardScene.Find<RewardColorBubbleEffect>(game) != null, 60 * 30));
        host.RunSeconds(1.3f);
        var previous = game.m_startContext;
        game.ResetGame();
        game.StartGame(new BubbleGameStartContext { levelName = previous.levelName, levelDef = previous.levelDef, extraBubble = 2 });
        Assert.True(host.RunUntil(() => game.m_aimInput.m_inputEnable && !game.IsBusy(), 60 * 40));
        // Input alone is not taken as proof that the rewards are over; the pending count must be
        // zero and the effect gone before the supply is counted.
        Assert.True(host.RunUntil(() => game.m_gameContext.extraColorBubbleCount == 0 && RewardScene.Find<RewardColorBubbleEffect>(game) == null, 60 * 20));
        // Ten shots: two loaded, eight in the supply, and the two extra ones.
        Assert.Equal(10, game.m_turret.m_shootBubbleQueue.GetPlayerBubbleCount());
        Assert.Empty(data.Errors);
    }

    static System.Collections.IEnumerator RunThenFlag(System.Collections.IEnumerator routine, Action onEnd)
    {
        yield return routine;
        onEnd();
    }

    // The start request's extra bubbles and super shooter play in order before the player may shoot; a test play
    // (no catalogue level) opens the third slot without the light.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_request_rewards_play_before_input_opens_and_leave_nothing_pending(bool catalogueLevel)
    {
        using var data = new TestData();
        int shots = 3;
        bool sawLight = false;
        var (host, game) = RewardScene.Boot(RewardScene.Level(shots), ctx =>
        {
            ctx.extraColorBubbleCount = 4;
            ctx.hasSuperShoot = true;
            // An invalid level name is what makes this run a test play rather than a catalogue
            // level.
            if (!catalogueLevel) ctx.levelName = LevelName.InvalidLevelName;
        }, waitForInput: false);
        Assert.True(host.RunUntil(() =>
        {
            // The light may be gone by the time input opens, so its appearance is noted while
            // waiting.
            if (RewardScene.Find<RewardSuperShooterEffect>(game) != null) sawLight = true;
            return game.m_aimInput.m_inputEnable && !game.IsBusy();
        }, 60 * 40), string.Join("\n", data.Errors));

        var ctx = game.m_gameContext;
        Assert.Equal(0, ctx.extraColorBubbleCount);
        Assert.False(ctx.hasSuperShoot);
        Assert.True(game.m_turret.m_slot3IsUnlock);
        Assert.Equal(catalogueLevel, sawLight);
        // This count includes the loaded bubbles, unlike GetPlayerBubbleCount: 3 shots and 4
        // extras give 7, three of them in the slots.
        Assert.Equal(shots + 4, game.m_turret.GetBubbleCount());
        for (int i = 0; i < 3; i++) Assert.True(game.m_turret.IsSlotHasBubble(i), "slot " + i + " is empty");
        Assert.Equal(4, game.m_levelStatistic.m_extraBubbleCount);
        Assert.Empty(data.Errors);
    }

    [Fact]
    public void The_first_reward_waits_a_tenth_of_a_second_and_the_next_one_a_twentieth_after_it()
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(RewardScene.Level());
        // The start's own rewards have already run by now, so the values are set afresh and
        // PreGameRewardsCo is called directly, which puts time zero right at its beginning.
        game.m_gameContext.extraColorBubbleCount = 2;
        game.m_gameContext.hasSuperShoot = true;
        // -1 stands for "not seen yet", so each moment is recorded once, at its first sighting.
        float start = Time.time, bubblesAt = -1f, bubblesEnd = -1f, lightAt = -1f;
        RewardColorBubbleEffect bubbles = null;
        bool done = false;
        game.StartCoroutine(RunThenFlag(game.PreGameRewardsCo(), () => done = true));
        Assert.True(host.RunUntil(() =>
        {
            bubbles ??= RewardScene.Find<RewardColorBubbleEffect>(game);
            if (bubbles != null && bubblesAt < 0f) bubblesAt = Time.time - start;
            // The end is taken from m_isRewarding turning false, not from the banner's removal,
            // which comes later and would spoil the gap measured to the light.
            if (bubbles != null && !bubbles.m_isRewarding && bubblesEnd < 0f) bubblesEnd = Time.time - start;
            if (lightAt < 0f && RewardScene.Find<RewardSuperShooterEffect>(game) != null) lightAt = Time.time - start;
            return done;
        }, 60 * 20));
        Assert.InRange(bubblesAt, 0.09f, 0.13f);
        // A twentieth of a second is 3 frames at 60 a second; the range leaves room for a frame or
        // so either way.
        Assert.InRange(lightAt - bubblesEnd, 0.04f, 0.08f);
        Assert.True(game.m_turret.m_slot3IsUnlock);
    }

    [Fact]
    public void Extra_bubbles_on_a_one_shot_level_fill_the_empty_second_slot()
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(RewardScene.Level(1), ctx => ctx.extraColorBubbleCount = 2);
        Assert.True(game.m_turret.IsSlotHasBubble(0));
        Assert.True(game.m_turret.IsSlotHasBubble(1));
        // One shot and two extras make 3: the first extra closes the gap in slot 1 and one bubble
        // remains beyond the two slots.
        Assert.Equal(3, game.m_turret.GetBubbleCount());
    }
}
