/*
 * Exercises LevelManager against small bundles and progress files made by LevelTestBundle:
 * unlocking, star rates, loading, saving and recovery from damaged files. Most tests write a
 * progress file first, then load the bundle, change something and read the saved JSON back from
 * disk. That order matters, because stored progress is taken in and normalised during the load.
 * Tests of the asynchronous load drive a HeadlessHost frame by frame, as the reading happens on a
 * worker thread.
 */
using Tolva.Engine;

namespace Tolva.Tests.Levels;

public class LevelManagerTests
{
    /// <summary>
    /// Builds one stored record. An unlock of 0 is locked, 1 is a real unlock and 2 is a developer
    /// unlock; the defaults describe a level never touched.
    /// </summary>
    static string Status(int index, int unlock = 0, int rate = 0, int win = 0, int lose = 0, int score = 0) =>
        "{\"levelIndex\":" + index + ",\"unlock\":" + unlock + ",\"rate\":" + rate + ",\"score\":" + score + ",\"winCount\":" + win + ",\"loseCount\":" + lose + ",\"playCount\":0}";

    /// <summary>
    /// Must be called before the bundle is loaded to have any effect. The text has the same shape
    /// and field order as the manager's own save.
    /// </summary>
    static void WriteProgress(LevelTestBundle t, string group, params string[] records) =>
        File.WriteAllText(t.ProgressPath(group), "{\"m_levelStatus\":[" + string.Join(",", records) + "],\"m_version\":1,\"levelName\":\"" + group + "\"}");

    [Fact]
    public void NewPlayerHasLevelZeroUnlockedAndEveryGroupInItsSlot()
    {
        using var t = new LevelTestBundle();
        var lm = t.Load(t.Write(("Main", LevelTestBundle.Plain(5)), ("参考关卡", LevelTestBundle.Plain(3))));
        Assert.True(lm.m_isLevelLoaded);
        Assert.Equal("test-guid", lm.m_guid);
        Assert.Equal(2, lm.GetGroupCount());
        Assert.Equal(0, lm.GetLastUnlockedLevelIndex(0));
        // A group that does not exist answers 0 rather than throwing, whereas lookups of a level
        // or group outside the range answer null.
        Assert.Equal(0, lm.GetLastUnlockedLevelIndex(7));
        Assert.Equal(1, lm.LevelNameToLevelGroup("参考关卡"));
        Assert.Equal(-1, lm.LevelNameToLevelGroup("nope"));
        Assert.Null(lm.GetLevelInfo(-1));
        Assert.Null(lm.GetLevel(new LevelName(0, 5)));
        Assert.True(lm.GetLevel(new LevelName(0, 0)).status.isUnlock);
        Assert.False(lm.GetLevel(new LevelName(0, 1)).status.isUnlock);
        Assert.Equal(new LevelName(1, 2), lm.GetLevel(new LevelName(1, 2)).levelName);
        Assert.Equal(3, lm.GetLevelInfo("参考关卡").levelCount);
    }

    [Fact]
    public void StoredRecordsAreNormalisedAndTheLeadingRunGivesTheLastUnlockedLevel()
    {
        using var t = new LevelTestBundle();
        // Rates are brought into 0 to 3, so 5 becomes 3 and -1 becomes 0. Levels 5 and 6 carry
        // developer unlocks, which do not survive a load: level 6 also loses its rate, win and
        // score. Level 7 is stored as locked but has a loss, so it must have been played and is
        // unlocked.
        WriteProgress(t, "Main",
            Status(0, 1, rate: 5, win: 1), Status(1, 1, rate: -1, win: 1), Status(2, 1, win: 1), Status(3, 1, win: 1), Status(4, 1, win: 1),
            Status(5, 2), Status(6, 2, rate: 2, win: 1, score: 900), Status(7, 0, lose: 1));
        var lm = t.Load(t.Write(("Main", LevelTestBundle.Plain(9))));
        var s = Enumerable.Range(0, 9).Select(i => lm.GetLevel(new LevelName(0, i)).status).ToArray();
        Assert.Equal((3, 0), (s[0].rate, s[1].rate));
        Assert.Equal((0, 0), (s[5].unlock, s[5].winCount));
        Assert.Equal((0, 0, 0, 0), (s[6].unlock, s[6].rate, s[6].winCount, s[6].score));
        Assert.Equal(1, s[7].unlock);
        // Levels 0 to 4 are unlocked in a row and level 5 is not, so the run ends at 4 and the
        // unlocked level 7 does not count.
        Assert.Equal(4, lm.GetLastUnlockedLevelIndex(0));
        // Only the 3 stars of level 0 remain; the 2 stored for level 6 went with its developer
        // unlock.
        Assert.Equal(3, lm.GetMainLevelRateCount());
    }

    [Fact]
    public void RecordsAreMatchedByTheirLevelIndexNotTheirPosition()
    {
        using var t = new LevelTestBundle();
        // A gap at 1, a duplicate of 2 (the one with wins is kept) and a record past the end.
        WriteProgress(t, "Main", Status(3, 1, rate: 3, win: 2), Status(0, 1, win: 1), Status(2, 0), Status(2, 1, rate: 1, win: 1), Status(9, 1, win: 1));
        var lm = t.Load(t.Write(("Main", LevelTestBundle.Plain(4))));
        Assert.Equal(3, lm.GetLevel(new LevelName(0, 3)).status.rate);
        Assert.Equal(1, lm.GetLevel(new LevelName(0, 2)).status.winCount);
        Assert.Equal(0, lm.GetLevel(new LevelName(0, 1)).status.unlock);
        for (int i = 0; i < 4; i++) Assert.Equal(i, lm.GetLevel(new LevelName(0, i)).status.levelIndex);
        // Levels 2 and 3 are unlocked, but the missing record for level 1 is filled in as locked
        // and ends the run at 0.
        Assert.Equal(0, lm.GetLastUnlockedLevelIndex(0));

        lm.Save();
        var saved = JsonUtility.FromJson<LevelStatusSave>(File.ReadAllText(t.ProgressPath("Main")));
        // The save is sorted by level index with the gap filled. Record 9 lies past the four
        // levels of the bundle and is still kept, so progress is not lost if the bundle has more
        // levels later.
        Assert.Equal(new[] { 0, 1, 2, 3, 9 }, saved.m_levelStatus.Select(r => r.levelIndex).ToArray());
    }

    [Fact]
    public void UnlockingWritesTheChangeIncludingADeveloperUnlockTurningReal()
    {
        using var t = new LevelTestBundle();
        var lm = t.Load(t.Write(("Main", LevelTestBundle.Plain(4))));
        var name = new LevelName(0, 2);
        // The result says whether the call unlocked a level that was locked, so the repeat below
        // returns false.
        Assert.True(lm.UnlockLevel(name, true));
        Assert.Equal(2, lm.GetLevel(name).status.unlock);
        Assert.Equal(0, lm.GetLastUnlockedLevelIndex(0));
        Assert.False(lm.UnlockLevel(name, true));
        Assert.Equal(2, lm.GetLevel(name).status.unlock);
        lm.Save();

        // Returns false because the level was already open, yet the stored value moves from 2 to
        // 1. That change has to mark the save as dirty, or the file would keep the developer
        // unlock, which the next load discards.
        Assert.False(lm.UnlockLevel(name));
        Assert.Equal(1, lm.GetLevel(name).status.unlock);
        lm.Save();
        var saved = JsonUtility.FromJson<LevelStatusSave>(File.ReadAllText(t.ProgressPath("Main")));
        Assert.Equal(1, saved.m_levelStatus[2].unlock);

        Assert.True(lm.UnlockLevel(new LevelName(0, 3)));
        // Level 1 was never unlocked by this test, yet a real unlock of level 3 moves the index to
        // 3; after a load, a locked level ends the run instead.
        Assert.Equal(3, lm.GetLastUnlockedLevelIndex(0));
        var text = File.ReadAllText(t.ProgressPath("Main"));
        // Pins the exact field names and their order, which existing progress files depend on.
        Assert.StartsWith("{\"m_levelStatus\":[{\"levelIndex\":0,\"unlock\":1,\"rate\":0,\"score\":0,\"winCount\":0,\"loseCount\":0,\"playCount\":0},", text);
        Assert.EndsWith("],\"m_version\":1,\"levelName\":\"Main\"}", text);
    }

    [Fact]
    public void RateChangesMoveTheStarTotal()
    {
        using var t = new LevelTestBundle();
        var lm = t.Load(t.Write(("Main", LevelTestBundle.Plain(2))));
        var name = new LevelName(0, 1);
        // SetRate returns the change and not the new rate: 0 to 2 gives 2, 2 to 3 gives 1, and 3
        // to 1 gives -2. The total is then 1.
        Assert.Equal(2, lm.SetRate(name, 2));
        Assert.Equal(1, lm.SetRate(name, 3));
        Assert.Equal(-2, lm.SetRate(name, 1));
        Assert.Equal(1, lm.GetMainLevelRateCount());
        // The group has two levels, so index 2 is past the end and changes nothing.
        Assert.Equal(0, lm.SetRate(new LevelName(0, 2), 3));
    }

    [Fact]
    public void UnreadableProgressFallsBackToItsBackupThenToNothing()
    {
        using var t = new LevelTestBundle();
        // The backup has levels 0 and 1 unlocked, so a last unlocked index of 1 can only have come
        // from it.
        File.WriteAllText(t.ProgressPath("Main") + ".old", "{\"m_levelStatus\":[" + Status(0, 1, win: 1) + "," + Status(1, 1, win: 1) + "],\"m_version\":1,\"levelName\":\"Main\"}");
        File.WriteAllText(t.ProgressPath("Main"), "{not json");
        var bundle = t.Write(("Main", LevelTestBundle.Plain(3)));
        var lm = t.Load(bundle);
        Assert.Equal(1, lm.GetLastUnlockedLevelIndex(0));

        // With no backup beside the broken file, the player starts afresh with level 0 open.
        using var t2 = new LevelTestBundle();
        File.WriteAllText(t2.ProgressPath("Main"), "{not json");
        var lm2 = t2.Load(t2.Write(("Main", LevelTestBundle.Plain(3))));
        Assert.Equal(0, lm2.GetLastUnlockedLevelIndex(0));
        Assert.True(lm2.GetLevel(new LevelName(0, 0)).status.isUnlock);
    }

    // Text that parses to nothing is no record: the won levels come from the backup, the bad file is kept aside and
    // the next save must not copy it over the backup.
    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("null")]
    [InlineData("[]")]
    public void ProgressThatParsesToNothingIsUnreadableAndTheBackupSurvivesTheNextSave(string bad)
    {
        using var t = new LevelTestBundle();
        var errors = new List<string>();
        // Kept in a variable so that the finally block removes the very delegate that was added.
        Action<LogLevel, string> listen = (level, text) => { if (level >= LogLevel.Error) errors.Add(text); };
        Debug.LogReceived += listen;
        try
        {
            var good = "{\"m_levelStatus\":[" + Status(0, 1, win: 1) + "," + Status(1, 1, win: 1) + "],\"m_version\":1,\"levelName\":\"Main\"}";
            File.WriteAllText(t.ProgressPath("Main") + ".old", good);
            File.WriteAllText(t.ProgressPath("Main"), bad);
            var lm = t.Load(t.Write(("Main", LevelTestBundle.Plain(3))));
            Assert.Equal(1, lm.GetLastUnlockedLevelIndex(0));
            // The unreadable text is kept unchanged under ".bad", so it can still be examined
            // after the next save writes a good file.
            Assert.Equal(bad, File.ReadAllText(t.ProgressPath("Main") + ".bad"));
            Assert.NotEmpty(errors);

            lm.UnlockLevel(new LevelName(0, 2));
            lm.Save();
            Assert.Equal(good, File.ReadAllText(t.ProgressPath("Main") + ".old"));
            // Level 1's win came from the backup, so the new main file carries the recovered
            // progress as well as the new unlock.
            Assert.Equal(1, JsonUtility.FromJson<LevelStatusSave>(File.ReadAllText(t.ProgressPath("Main"))).m_levelStatus[1].winCount);
        }
        finally
        {
            Debug.LogReceived -= listen;
        }
    }

    [Fact]
    public void AFailedProgressWriteStaysMarkedAndIsWrittenAtTheNextSave()
    {
        using var t = new LevelTestBundle();
        var lm = t.Load(t.Write(("Main", LevelTestBundle.Plain(3))));
        var path = t.ProgressPath("Main");
        // A folder in the file's place makes the write fail.
        Directory.CreateDirectory(path);
        // Two changes are made before the failing save, and both must reach the file once the
        // folder is gone.
        lm.GetLevel(new LevelName(0, 0)).status.winCount = 1;
        lm.UnlockLevel(new LevelName(0, 1));
        lm.Save();
        // The flag may be cleared only after a write that worked; otherwise the next save would
        // find nothing to do and the changes would be lost.
        Assert.True(lm.GetSave(0).m_dirty);

        Directory.Delete(path);
        lm.Save();
        Assert.False(lm.GetSave(0).m_dirty);
        var saved = JsonUtility.FromJson<LevelStatusSave>(File.ReadAllText(path));
        Assert.Equal((1, 1), (saved.m_levelStatus[0].winCount, saved.m_levelStatus[1].unlock));
    }

    /// <summary>
    /// A group's name becomes part of its file name after "LD_", so separators, ".." and an empty
    /// name are refused.
    /// </summary>
    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("..")]
    [InlineData("")]
    public void GroupNamesThatWouldLeaveTheDataFolderAreRefused(string bad)
    {
        using var t = new LevelTestBundle();
        var errors = new List<string>();
        void OnLog(LogLevel l, string s) { if (l >= LogLevel.Error) errors.Add(s); }
        Debug.LogReceived += OnLog;
        try
        {
            var lm = t.Load(t.Write(("Main", LevelTestBundle.Plain(2)), (bad, LevelTestBundle.Plain(2))));
            // The refused group is left out, while the valid group beside it still loads.
            Assert.Equal(1, lm.GetGroupCount());
            // Gives the manager changes to write, so that a file for the refused group would show
            // up in the folder listing below.
            lm.UnLockAllLevel();
            lm.Save();
        }
        finally
        {
            Debug.LogReceived -= OnLog;
        }
        Assert.Contains(errors, e => e.Contains("refused"));
        Assert.Equal(new[] { "LD_Main" }, Directory.GetFiles(AppPaths.PersistentDataPath).Select(Path.GetFileName).ToArray());
        Assert.False(File.Exists(Path.Combine(t.dir, "data", "..", "LD_..", "escape")));
    }

    // The bundle is read on a worker thread, so frames alone do not bound the wait: give it real time.
    static bool RunUntil(HeadlessHost host, Func<bool> done)
    {
        // Gives up after 20 seconds. The short sleep leaves the worker time to run, and the
        // condition is asked once more at the end so that a late success still counts.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < 20)
        {
            host.Frame();
            Thread.Sleep(1);
        }
        return done();
    }

    [Fact]
    public void AMissingBundleIsReportedInsteadOfLeavingStartUpWaiting()
    {
        using var t = new LevelTestBundle();
        var host = new HeadlessHost();
        var lm = new GameObject("Levels").AddComponent<LevelManager>();
        lm.m_bundlePath = Path.Combine(t.dir, "missing.bundle");
        lm.LoadLevel();
        // Waits for either outcome, so a wrong success ends the wait at once and fails at the next
        // check.
        Assert.True(RunUntil(host, () => lm.m_isLevelLoadFailed || lm.m_isLevelLoaded));
        Assert.False(lm.m_isLevelLoaded);
        Assert.Contains("missing.bundle", lm.m_levelLoadError);
        Assert.Equal(0, lm.GetGroupCount());
    }

    [Fact]
    public void LoadingRunsAcrossFramesAndSavesOnPause()
    {
        using var t = new LevelTestBundle();
        var host = new HeadlessHost();
        var lm = new GameObject("Levels").AddComponent<LevelManager>();
        lm.m_bundlePath = t.Write(("Main", LevelTestBundle.Plain(3)));
        lm.LoadLevel();
        // A second call while the first load is still running must not disturb it.
        lm.LoadLevel();
        Assert.True(RunUntil(host, () => lm.m_isLevelLoaded), lm.m_levelLoadError);
        lm.UnlockLevel(new LevelName(0, 1));
        // No Save is called here, so the file can only come from the pause, after which a mobile
        // system may end the process without notice.
        host.runtime.SendPause(true);
        Assert.True(File.Exists(t.ProgressPath("Main")));
    }

    [Fact]
    public void DebugLevelRewritesTheMainGroup()
    {
        using var t = new LevelTestBundle();
        WriteProgress(t, "Main", Status(0, 1, rate: 3, win: 1, score: 50), Status(1, 1, win: 1), Status(2, 1, win: 1), Status(3, 1, win: 1));
        var lm = t.Load(t.Write(("Main", LevelTestBundle.Plain(5))));
        // Level 0, before the chosen one, keeps its record, level 2 becomes open but not won, and
        // level 3 is cleared. The file is read straight afterwards, so the call itself has to
        // write it.
        lm.SetMainLevelForDebug(2);
        var saved = JsonUtility.FromJson<LevelStatusSave>(File.ReadAllText(t.ProgressPath("Main")));
        Assert.Equal(3, saved.m_levelStatus[0].rate);
        Assert.Equal((1, 0), (saved.m_levelStatus[2].unlock, saved.m_levelStatus[2].winCount));
        Assert.Equal((0, 0), (saved.m_levelStatus[3].unlock, saved.m_levelStatus[3].winCount));
    }

    [Fact]
    public void LevelNamesCompareByBothPartsAndPrintGroupFirst()
    {
        Assert.False(LevelName.InvalidLevelName.IsValid);
        // An index of -1 makes a name invalid, but -2 does not, so validity is not a test for
        // negative numbers.
        Assert.False(new LevelName(0, -1).IsValid);
        Assert.True(new LevelName(0, -2).IsValid);
        var n = new LevelName(1, 4);
        Assert.Equal("LevelName_1:4", n.ToString());
        Assert.Equal(new LevelName(1, 9), n.WithIndex(9));
        // The same two numbers the other way round are a different level.
        Assert.NotEqual(new LevelName(4, 1), n);
        Assert.False(n.IsMainGroup);
    }
}
