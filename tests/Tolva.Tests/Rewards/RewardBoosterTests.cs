/*
 * Plays RewardBoosterCo in a headless game and checks what each kind of booster button gains from
 * it and how the booster bar's sorting is treated. Each test boots through RewardScene, swaps in
 * the bar built by SmallBar, and starts the routine on the game. The host then steps frames, and
 * states that exist only during the animation are sampled inside the RunUntil condition. The bar
 * must be in place before the routine starts, and the effect must be looked up while it is still
 * alive.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Rewards;

public class RewardBoosterTests
{
    /// <summary>
    /// A small bar in place of the session's: a bomb button that charges in 4 steps and a rainbow button that does not
    /// charge at all, on a canvas of its own; no button for the fireball.
    /// </summary>
    static BoosterManager SmallBar(BubbleGame game, out InventoryBooster bomb, out InventoryBooster rainbow)
    {
        // Layer "Default" and order 7 are the values the tests expect back once the animation has
        // gone, so a change here has to be made in those assertions too.
        var canvas = UIBuild.Canvas(game.transform, "TestBar", game.m_camera, "Default", 7);
        var manager = canvas.gameObject.AddComponent<BoosterManager>();
        manager.m_canvas = canvas;
        manager.m_bubbleGame = game;
        manager.m_boosterBarObject = canvas.gameObject;
        var inventory = global::Tolva.Player.GetInventory();
        InventoryBooster Button(string name, GameItemName.Name item, BubblePrefab.Type kind, int charge, float x)
        {
            var go = GameObject.CreateUI(name, canvas.transform);
            var b = go.AddComponent<InventoryBooster>();
            b.m_bubbleGame = game;
            b.m_boosterInfo = new BoosterInfo { boosterName = item, bubbleDef = new BubbleDef { prefabType = kind }, energyFullLevel = charge };
            // The item comes from the player's own inventory, so its stock may start at any
            // number; tests compare it with a value read beforehand.
            b.m_boosterItem = inventory.GetItem(item);
            go.transform.position = new Vector3(x, -7f, 0f);
            manager.m_boosters.Add(b);
            return b;
        }
        bomb = Button("Bomb", GameItemName.Name.Bomb, BubblePrefab.Type.BigBomb, 4, -2f);
        rainbow = Button("Rainbow", GameItemName.Name.Rainbow, BubblePrefab.Type.Rainbow, 0, 2f);
        // The session now refers to this bar instead of its own, which is why SmallBar has to run
        // before a reward is started.
        game.m_boosterManager = manager;
        return manager;
    }

    static List<BubbleDef> Boosters(params BubblePrefab.Type[] kinds)
    {
        var list = new List<BubbleDef>();
        foreach (var k in kinds) list.Add(new BubbleDef { prefabType = k });
        return list;
    }

    [Fact]
    public void A_button_charges_when_its_bubble_arrives_and_the_bar_sorting_comes_back()
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(RewardScene.Level());
        var bar = SmallBar(game, out var bomb, out _);
        bool done = false;
        // Starting the routine already creates the effect, so the lookup below succeeds before a
        // single frame has been stepped. Flag sets done only when the whole routine has ended.
        game.StartCoroutine(Flag(game.RewardBoosterCo(Boosters(BubblePrefab.Type.BigBomb)), () => done = true));
        var effect = RewardScene.Find<RewardBoosterEffect>(game);
        Assert.NotNull(effect);
        bool lifted = false, movedEver = false;
        // The condition doubles as a per-step probe: lift and movement are both over by the end,
        // so they are recorded here and asserted later. The limit is 60 * 15 = 900 steps, 15
        // seconds at 60 a second.
        Assert.True(host.RunUntil(() =>
        {
            // Lifted means the banner's own layer and exactly one order above it; overrideSorting
            // must be on as well.
            if (bar.m_canvas.overrideSorting && bar.m_canvas.sortingLayerName == effect.m_canvas.sortingLayerName && bar.m_canvas.sortingOrder == effect.m_canvas.sortingOrder + 1) lifted = true;
            foreach (var m in effect.GetComponentsInChildren<BubbleMoveEffect>(true))
                if (m.m_isMoving)
                {
                    movedEver = true;
                    Assert.False(bomb.IsEnergyFull(), "the button charged before its bubble arrived");
                }
            return done;
        }, 60 * 15), string.Join("\n", data.Errors));

        Assert.True(movedEver);
        Assert.True(lifted, "the bar was not lifted above the banner");
        // A single bubble is enough to fill the button, although its full level is 4.
        Assert.True(bomb.IsEnergyFull());
        // The banner fades out after the routine has handed back; then the bar is put back as it was.
        Assert.True(host.RunUntil(() => !effect, 60 * 2));
        Assert.False(bar.m_canvas.overrideSorting);
        Assert.Equal("Default", bar.m_canvas.sortingLayerName);
        Assert.Equal(7, bar.m_canvas.sortingOrder);
        Assert.True(data.Errors.Count == 0, string.Join("\n", data.Errors));
    }

    // A full button, or one that does not charge, gets one more in stock; a booster with no button is left out
    // with a log line instead of keeping the reward waiting.
    [Fact]
    public void Boosters_that_cannot_charge_add_stock_and_one_without_a_button_is_skipped()
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(RewardScene.Level());
        SmallBar(game, out var bomb, out var rainbow);
        // 4 equals the energyFullLevel SmallBar gives the bomb, so the button has no room left and
        // the reward must go to stock.
        bomb.m_currentEnergyLevel = 4;
        Assert.True(bomb.IsEnergyFull());
        int bombStock = bomb.m_boosterItem.value, rainbowStock = rainbow.m_boosterItem.value;
        var warnings = new List<string>();
        // The delegate is kept in a variable so that the finally block removes the same one; the
        // event is static and would otherwise keep calling into this test's list.
        Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Warning) warnings.Add(text); };
        Debug.LogReceived += listen;
        try
        {
            // The fireball, which has no button, stands between the other two: the rainbow gains
            // its stock only if the routine carries on after skipping it.
            Assert.True(RewardScene.Run(host, game, game.RewardBoosterCo(Boosters(BubblePrefab.Type.BigBomb, BubblePrefab.Type.FireBall, BubblePrefab.Type.Rainbow)), 15f),
                "the reward never ended");
        }
        finally { Debug.LogReceived -= listen; }
        Assert.Equal(bombStock + 1, bomb.m_boosterItem.value);
        Assert.Equal(rainbowStock + 1, rainbow.m_boosterItem.value);
        Assert.Contains(warnings, w => w.Contains("FireBall"));
        Assert.True(data.Errors.Count == 0, string.Join("\n", data.Errors));
    }

    [Fact]
    public void A_session_reset_mid_animation_removes_it_and_puts_the_bar_back()
    {
        using var data = new TestData();
        var (host, game) = RewardScene.Boot(RewardScene.Level());
        var bar = SmallBar(game, out _, out _);
        game.StartCoroutine(game.RewardBoosterCo(Boosters(BubblePrefab.Type.BigBomb)));
        var effect = RewardScene.Find<RewardBoosterEffect>(game);
        // Waiting for the lift guarantees that the reset hits a bar which really has something to
        // restore.
        Assert.True(host.RunUntil(() => bar.m_canvas.overrideSorting, 60));
        game.ResetGame();
        host.RunFrames(2);
        // The variable still holds a reference; it converts to false because the engine object
        // behind it has been destroyed.
        Assert.False(effect);
        Assert.False(bar.m_canvas.overrideSorting);
        Assert.Equal(7, bar.m_canvas.sortingOrder);
    }

    /// <summary>
    /// Yielding the inner routine makes the engine run it to its end before this one resumes, so
    /// onEnd marks true completion.
    /// </summary>
    static System.Collections.IEnumerator Flag(System.Collections.IEnumerator routine, Action onEnd)
    {
        yield return routine;
        onEnd();
    }
}
