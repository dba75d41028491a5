using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Rewards;

/// <summary>Boots the real game headless into level 1 with a given layout, optionally with start-request rewards.</summary>
static class RewardScene
{
    public static BubbleDef Def(int x, int y, byte color, BubbleTagDef.Tag tags = 0) =>
        new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = color, tags = tags };

    /// <summary>A roof row of alternating colours from x = -3 to 3 and a second row under it.</summary>
    public static BubbleLevelDef Level(int ballCount = 10, params BubbleDef[] bubbles)
    {
        if (bubbles.Length == 0)
        {
            var list = new List<BubbleDef>();
            for (int x = -3; x <= 3; x++) list.Add(Def(x, 0, (byte)(1 + (x & 1))));
            for (int x = -3; x <= 2; x++) list.Add(Def(x, -1, 3));
            bubbles = list.ToArray();
        }
        return new BubbleLevelDef
        {
            bubbles = bubbles,
            ballCount = ballCount,
            shootQueue = new byte[] { 1 },
            bubbleColors = new byte[] { 1, 2, 3 },
            scores = new[] { 100000, 200000, 300000 },
        };
    }

    /// <summary>
    /// Boots into level 1 with <paramref name="level"/> in its place; <paramref name="beforeStart"/> edits the running
    /// session's context as soon as the session is asked to start (long before its rewards play).
    /// </summary>
    public static (HeadlessHost host, BubbleGame game) Boot(BubbleLevelDef level, Action<BubbleGameContext> beforeStart = null, bool waitForInput = true)
    {
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        LevelManager.Instance.GetMainLevel(0).levelDef = level;
        if (beforeStart != null)
        {
            Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_startContext != null, 60 * 30));
            beforeStart(BubbleGame.Instance.m_gameContext);
        }
        if (waitForInput)
            Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_aimInput.m_inputEnable && !BubbleGame.Instance.IsBusy(), 60 * 40));
        return (host, BubbleGame.Instance);
    }

    /// <summary>Runs a session routine on the game to its end; false when it did not end in time.</summary>
    public static bool Run(HeadlessHost host, BubbleGame game, System.Collections.IEnumerator routine, float maxSeconds = 20f)
    {
        bool done = false;
        game.StartCoroutine(Wrap(routine, () => done = true));
        return host.RunUntil(() => done, (int)(maxSeconds * 60));
    }

    static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator routine, Action onEnd)
    {
        yield return routine;
        onEnd();
    }

    public static T Find<T>(BubbleGame game) where T : Component
    {
        var all = game.GetComponentsInChildren<T>(true);
        return all.Length > 0 ? all[0] : null;
    }
}
