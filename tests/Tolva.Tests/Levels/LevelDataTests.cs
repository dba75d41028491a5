/*
 * Covers how level definitions are read from JSON and how LevelManager serves them from a bundle.
 * Bad input must cost no more than the record or entry it sits in, and must be logged.
 * CaptureErrors collects those log entries around an action, so a test can count them. The memory
 * test follows definitions through weak references to see which ones the manager still holds.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Kind = Tolva.BubbleGameNS.BubblePrefab.Type;

namespace Tolva.Tests.Levels;

public class LevelDataTests
{
    /// <summary>
    /// The listener is removed in the finally block, so a failing assertion inside the action does
    /// not leave it attached for later tests.
    /// </summary>
    static List<string> CaptureErrors(Action a)
    {
        var errors = new List<string>();
        Debug.WriteToConsole = false;
        void OnLog(LogLevel l, string s) { if (l >= LogLevel.Error) errors.Add(s); }
        Debug.LogReceived += OnLog;
        try { a(); } finally { Debug.LogReceived -= OnLog; }
        return errors;
    }

    [Fact]
    public void BadRecordsAreSkippedOrClampedAndTheRestOfTheLevelLoads()
    {
        const string json = "{\"bubbles\":[" +
            "{\"pos\":{\"x\":1,\"y\":2},\"prefabType\":1,\"color\":3}," +
            "{\"pos\":{\"x\":2,\"y\":2},\"prefabType\":77,\"color\":3}," +
            "{\"pos\":{\"x\":3,\"y\":2},\"prefabType\":4}," +
            "{\"pos\":{\"x\":4,\"y\":2},\"prefabType\":0}," +
            "{\"pos\":{\"x\":5,\"y\":2},\"prefabType\":1,\"color\":300,\"extraPigment\":12}," +
            "\"junk\"," +
            "{\"prefabType\":7}" +
            "],\"ballCount\":30,\"scores\":[1,2,3],\"bubbleColors\":[1,2,999]}";
        BubbleLevelDef def = null;
        var errors = CaptureErrors(() => def = LevelDefJson.ReadLevelDef(json, "test"));
        // Three of the seven records stay. The one at x 5 is index 1, and the last, which has no
        // pos, is index 2 and lands on (0, 0).
        Assert.Equal(3, def.bubbles.Length);
        Assert.Equal(new Vector2Int(0, 0), def.bubbles[2].pos);
        Assert.Equal(Kind.Wood, def.bubbles[2].prefabType);
        Assert.Empty(def.bugs);
        Assert.Empty(def.shootQueue);
        // In the colour list 999 is cut to 255, the largest byte, instead of wrapping round to
        // 231.
        Assert.Equal(new byte[] { 1, 2, 255 }, def.bubbleColors);
        // Four records are dropped but two errors are logged, so the count is not one per record.
        Assert.Equal(2, errors.Count);
        // Build changes the definition it is given, so it runs on a clone; colour 300 and pigment
        // 12 both come out as 9.
        var clamped = def.bubbles[1].Clone();
        BubbleDefBuilder.Build(clamped);
        Assert.Equal((9, 9), (clamped.color, clamped.extraPigment));
    }

    [Fact]
    public void ABundleWithBrokenLevelEntriesKeepsTheLevelNumbers()
    {
        using var t = new LevelTestBundle();
        // Entries 1 and 2 are unusable: one is broken JSON, the other an array. They still take up
        // their numbers with an empty definition, so the entry with 7 balls stays at index 3.
        var path = t.Write(("Main", new[] { "{\"ballCount\":5}", "{broken", "[1,2]", "{\"ballCount\":7}" }));
        LevelManager lm = null;
        // A level is read when first asked for, so its errors are logged then.
        var errors = CaptureErrors(() =>
        {
            lm = t.Load(path);
            Assert.Equal(4, lm.GetLevelCount(0));
            for (int i = 0; i < 4; i++) Assert.NotNull(lm.GetLevel(new LevelName(0, i)).levelDef);
            Assert.Equal(7, ((BubbleLevelDef)lm.GetLevel(new LevelName(0, 3)).levelDef).ballCount);
            Assert.Empty(((BubbleLevelDef)lm.GetLevel(new LevelName(0, 1)).levelDef).bubbles);
        });
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void LevelsAreReadWhenAskedForAndOnlyTheLastTwoAreHeldOnceNothingElseHoldsThem()
    {
        using var t = new LevelTestBundle();
        var path = t.Write(("Main", new[] { "{\"ballCount\":5}", "{\"ballCount\":6}", "{\"ballCount\":7}" }));
        var lm = t.Load(path);
        // Level 0 is asked for first, then 1 and 2, so 1 and 2 are the last two and only level 0
        // may be collected.
        var first = Weak(lm, 0);
        AssertSameEachTime(lm, 0);
        var second = Weak(lm, 1);
        var third = Weak(lm, 2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(first.TryGetTarget(out _), "a level no longer in use is still held");
        Assert.True(second.TryGetTarget(out _) && third.TryGetTarget(out _), "the levels asked for last were dropped");
        // Asked for again, it is read again, the same.
        Assert.Equal(5, ((BubbleLevelDef)lm.GetLevel(new LevelName(0, 0)).levelDef).ballCount);
    }

    /// <summary>
    /// Not inlined, so that no strong reference to the definition lingers in the calling test's
    /// stack frame and keeps it alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void AssertSameEachTime(LevelManager lm, int level) =>
        Assert.Same(lm.GetLevel(new LevelName(0, level)).levelDef, lm.GetLevel(new LevelName(0, level)).levelDef);

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference<LevelDef> Weak(LevelManager lm, int level) => new(lm.GetLevel(new LevelName(0, level)).levelDef);

    [Fact]
    public void AFileThatIsNoBundleFailsClearly()
    {
        using var t = new LevelTestBundle();
        var path = Path.Combine(t.dir, "bad.bundle");
        File.WriteAllText(path, "not a zip");
        var lm = new GameObject("Levels").AddComponent<LevelManager>();
        lm.m_bundlePath = path;
        // A file that is not a zip is reported by the false result, the failed flag and a single
        // error, not by an exception.
        var errors = CaptureErrors(() => Assert.False(lm.LoadLevelImmediate()));
        Assert.True(lm.m_isLevelLoadFailed);
        Assert.False(lm.m_isLevelLoaded);
        Assert.Single(errors);
    }
}
