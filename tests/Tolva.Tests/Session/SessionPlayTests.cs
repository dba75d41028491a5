using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Session;

/// <summary>Whole levels played headless through the real boot, the aim input, the flight and the turn engine.</summary>
public class SessionPlayTests
{
    static BubbleDef Def(int x, int y, byte color) => new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = color };

    /// <summary>Boots a new player into level 1 with <paramref name="level"/> in its place, ready to shoot.</summary>
    static (HeadlessHost host, BubbleGame game) BootInto(BubbleLevelDef level)
    {
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        LevelManager.Instance.GetMainLevel(0).levelDef = level;
        Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_aimInput.m_inputEnable && !BubbleGame.Instance.IsBusy(), 60 * 30));
        return (host, BubbleGame.Instance);
    }

    static void ShootAt(HeadlessHost host, BubbleGame game, Vector2 world)
    {
        var aim = game.m_aimInput;
        aim.PointerDown(world, 0);
        host.RunFrames(3);
        aim.PointerUp(world);
        host.Frame();
    }

    // A flat bank shot at a high frame rate: many partial sub-steps per segment must not cut the flight short.
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 240f)]
    public void A_bank_shot_off_the_side_wall_lands_on_the_board_at_any_frame_rate(float step)
    {
        using var data = new TestData();
        var level = new BubbleLevelDef
        {
            bubbles = new[] { Def(-1, 0, 2), Def(1, 0, 2) },
            ballCount = 3,
            shootQueue = new byte[] { 1, 1, 1 },
            bubbleColors = new byte[] { 1, 2 },
            scores = new[] { 10, 20, 30 },
        };
        var (host, game) = BootInto(level);
        host.step = step;
        int before = game.m_board.m_bubbles.Count;
        var start = game.m_turret.GetSlotPosition(0);
        // About 25 degrees above the horizontal, towards the left wall.
        ShootAt(host, game, new Vector2(start.X - 6f, start.Y + 2.8f));
        Assert.True(host.RunUntil(() => game.m_board.m_bubbles.Count == before + 1 && !game.IsBusy(), (int)(20 / step)), string.Join("\n", data.Errors));
        Assert.DoesNotContain(data.Errors, e => e.Contains("overran"));
        Assert.Null(game.m_lastLevelWon);
    }

    // Skipping the bubble cast of passes that stay below every bubble must not change any path.
    [Fact]
    public void Skipping_passes_below_the_bubbles_finds_the_same_paths()
    {
        using var data = new TestData();
        var bubbles = new List<BubbleDef>();
        for (int x = -5; x <= 5; x++) bubbles.Add(Def(x, 0, (byte)(1 + (x & 1))));
        for (int x = -5; x <= 4; x++) bubbles.Add(Def(x, -1, 2));
        var level = new BubbleLevelDef { bubbles = bubbles.ToArray(), ballCount = 5, shootQueue = new byte[] { 1 }, bubbleColors = new byte[] { 1, 2 }, scores = new[] { 10, 20, 30 } };
        var (host, game) = BootInto(level);
        var start = game.m_turret.GetSlotPosition(0);
        var fast = new BubblePathResult();
        var slow = new BubblePathResult();
        try
        {
            for (int i = 0; i <= 160; i++)
            {
                float a = (12f + i * (156f / 160f)) * MathF.PI / 180f;
                var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                BubblePathUtil.s_skipPassesBelowBubbles = true;
                BubblePathUtil.GetMovePath(game, start, dir, 1000, fast);
                BubblePathUtil.s_skipPassesBelowBubbles = false;
                BubblePathUtil.GetMovePath(game, start, dir, 1000, slow);
                Assert.Equal(slow.path, fast.path);
                Assert.Equal(slow.hitOffsetPosition, fast.hitOffsetPosition);
                Assert.Equal(slow.bounceCount, fast.bounceCount);
            }
        }
        finally { BubblePathUtil.s_skipPassesBelowBubbles = true; }
    }
}
