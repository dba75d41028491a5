/*
 * Joins the levels of the bundle with the player's stored progress and keeps both in memory.
 * LoadLevel reads the bundle in the background and LoadLevelImmediate in one blocking call; both
 * end in AddBundle, which gives each accepted group a slot in m_levelInfos, and AddLevelGroup then
 * reads that group's progress file and pairs each level with a status record. Levels and save
 * share these records, so a change is made in place and needs m_dirty set before Save writes the
 * group. Save runs on scene loads, on pause and on quit, and does nothing until m_isLevelLoaded is
 * set.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The level catalogue: groups of level definitions read once from the level bundle (the first group is "Main"),
/// and each level's progress, stored per group in "LD_" + the group's name.
/// </summary>
public class LevelManager : Singleton<LevelManager>
{
    /// <summary>
    /// One loaded group. levelGroup equals its slot in m_levelInfos, and calculatedRateCount is
    /// summed when the group is added and then moved by SetRate.
    /// </summary>
    public class LevelInfo
    {
        public int levelGroup;
        public string name;
        public LevelStatusSave save;
        public List<LevelItemData> levels = new List<LevelItemData>();
        public int calculatedRateCount;
        public bool allLevelIsUnlock;

        public int levelCount => levels.Count;
    }

    public const string kMainGroupName = "Main";
    public const string kProgressFilePrefix = "LD_";

    public bool m_isLevelLoaded;
    /// <summary>Set when the bundle could not be read; start-up shows <see cref="m_levelLoadError"/> instead of waiting.</summary>
    public bool m_isLevelLoadFailed;
    public string m_levelLoadError = "";
    /// <summary>
    /// A null entry is a free slot, so readers must check for null as well as for the length; the
    /// array grows when a bundle has more groups than slots.
    /// </summary>
    public LevelInfo[] m_levelInfos = new LevelInfo[5];
    public string m_guid = "";

    /// <summary>Bundle to read instead of the shipped one (tests, tools); empty for the shipped one.</summary>
    public string m_bundlePath = "";

    /// <summary>
    /// True from LoadLevel until AddBundle or Fail ends the load; as Fail clears it, LoadLevel can
    /// be called again after a failure.
    /// </summary>
    bool m_isLoading;

    public string bundlePath => string.IsNullOrEmpty(m_bundlePath) ? LevelBundle.DefaultPath : m_bundlePath;

    protected override void Awake()
    {
        base.Awake();
        // Only the instance that is the singleton after base.Awake listens, so a second
        // LevelManager does not save on scene loads.
        if (Instance == this) SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        // Removing a handler that was not added does nothing, so an instance that did not
        // subscribe can pass here too.
        SceneManager.sceneLoaded -= OnSceneLoaded;
        base.OnDestroy();
    }

    // The engine raises no separate active-scene event; every scene switch loads one.
    void OnSceneLoaded(Scene scene)
    {
        // The scene events are process-wide: a catalogue whose runtime was thrown away (tests) must not save into
        // the next run's folder.
        if (!ReferenceEquals(Instance, this))
        {
            SceneManager.sceneLoaded -= OnSceneLoaded;
            return;
        }
        Save();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Save();
    }

    protected override void OnApplicationQuit()
    {
        if (m_isLevelLoaded) Save();
    }

    public void LoadLevel()
    {
        // A second run would put the same groups into further slots, so calls during or after a
        // load are ignored.
        if (m_isLevelLoaded || m_isLoading) return;
        m_isLoading = true;
        StartCoroutine(LoadLevelCo());
    }

    // The bundle is unpacked on a worker thread (it touches no game state); groups are added on the main thread.
    IEnumerator LoadLevelCo()
    {
        // Taken once, so that the error message names the file that was read even if m_bundlePath
        // changes during the wait.
        string path = bundlePath;
        var task = LevelBundle.ReadOnWorker(path);
        while (!task.IsCompleted) yield return null;
        // The fault is tested first because reading Result of a faulted task throws.
        // GetBaseException then unwraps the AggregateException to reach the real cause.
        if (task.IsFaulted || task.Result == null)
        {
            var e = task.Exception?.GetBaseException();
            Fail("Cannot read the level bundle " + path + ": " + (e != null ? e.Message : "no content"));
            yield break;
        }
        AddBundle(task.Result);
    }

    /// <summary>Loads the catalogue in one call (tools, benchmarks, tests).</summary>
    public bool LoadLevelImmediate()
    {
        // Blocks the caller until the bundle is read. A read error does not escape: it is recorded
        // through Fail and reported as false.
        if (m_isLevelLoaded) return true;
        GameLevelBundleInfo info;
        try
        {
            info = LevelBundle.ReadIndex(bundlePath);
        }
        catch (Exception e)
        {
            Fail("Cannot read the level bundle " + bundlePath + ": " + e.Message);
            return false;
        }
        AddBundle(info);
        return true;
    }

    /// <summary>
    /// Does not touch m_isLevelLoaded, so after a failed first load Save still returns early and
    /// writes no progress file.
    /// </summary>
    void Fail(string message)
    {
        m_isLoading = false;
        m_isLevelLoadFailed = true;
        m_levelLoadError = message;
        Debug.LogError(message);
    }

    /// <summary>
    /// m_isLevelLoaded is set last, after the groups are in and at least one was accepted, so a set
    /// flag means that a group can be found.
    /// </summary>
    void AddBundle(GameLevelBundleInfo info)
    {
        m_guid = info.guid ?? "";
        foreach (var container in info.levels)
        {
            // A refused group takes no slot, so the groups after it move up by one.
            if (!IsSafeGroupName(container.m_levelName))
            {
                Debug.LogError("Level bundle: group name \"" + container.m_levelName + "\" refused: it cannot name a progress file");
                continue;
            }
            // The length stands for "no free slot": with all five slots taken, the sixth group
            // gets slot 5 and AddLevelGroup grows the array to six.
            int slot = m_levelInfos.Length;
            for (int i = 0; i < m_levelInfos.Length; i++)
            {
                if (m_levelInfos[i] == null) { slot = i; break; }
            }
            AddLevelGroup(slot, container);
        }
        if (GetGroupCount() == 0)
        {
            Fail("The level bundle " + bundlePath + " holds no usable group");
            return;
        }
        m_isLoading = false;
        m_isLevelLoaded = true;
    }

    /// <summary>A group name becomes part of a file name: no separators, no "..", nothing the file system rejects.</summary>
    public static bool IsSafeGroupName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..")) return false;
        // Both separators are tested by hand because GetInvalidFileNameChars depends on the
        // platform; on Unix it does not list the backslash.
        if (name.IndexOf('/') >= 0 || name.IndexOf('\\') >= 0) return false;
        return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
    }

    /// <summary>
    /// Loading and saving both build the path here, so they agree on the file; the group "Main"
    /// gives "LD_Main".
    /// </summary>
    public static string GetProgressFilePath(string groupName) =>
        Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), kProgressFilePrefix + groupName);

    /// <summary>
    /// Builds a group's entry and repairs its records on the way. The repairs in the loop do not
    /// set m_dirty, so they are worked out again at each load until something else causes a save.
    /// </summary>
    void AddLevelGroup(int slot, GameLevelContainer container)
    {
        if (slot >= m_levelInfos.Length) Array.Resize(ref m_levelInfos, slot + 1);
        var info = new LevelInfo { levelGroup = slot, name = container.m_levelName };
        m_levelInfos[slot] = info;
        int count = container.m_levels.Count;
        info.save = LoadSave(container.m_levelName);
        // Holds exactly one record for each level, none null, so the loop can index it without
        // checks.
        var byIndex = MatchStatusByIndex(info.save, count);

        // Turns true at the first level that is neither won nor unlocked and stays true, which
        // marks the end of the unbroken run from level 0.
        bool runEnded = false;
        int lastUnlock = 0;
        int rateSum = 0;
        for (int i = 0; i < count; i++)
        {
            var asset = container.m_levels[i];
            var status = byIndex[i];
            info.levels.Add(new LevelItemData
            {
                levelName = new LevelName(slot, i),
                source = asset,
                status = status,
            });
            if (status.rate < 0) status.rate = 0;
            if (status.rate > 3) status.rate = 3;
            // A level with recorded wins or losses must have been open, so a stored 0 is
            // corrected.
            if (status.unlock == 0 && (status.winCount > 0 || status.loseCount > 0)) status.unlock = 1;
            // A developer unlock becomes a real one only when the level was won and the run before
            // it is unbroken; otherwise its progress is wiped. Example: level 0 won, levels 1 to 3
            // at unlock 2 with 1, 0 and 1 wins. Level 1 becomes 1, level 2 is locked and ends the
            // run, and level 3 is wiped despite its win, leaving lastUnlock at 1.
            if (status.unlock == 2)
            {
                if (runEnded || status.winCount == 0)
                {
                    status.unlock = 0;
                    status.rate = status.score = status.winCount = status.loseCount = status.playCount = 0;
                }
                else
                {
                    status.unlock = 1;
                }
            }
            // Must follow the developer-unlock step, which may just have locked level 0; the first
            // level has to be open for play to start.
            if (i == 0) status.unlock = 1;
            // Unlocked levels behind a gap keep their state but do not count: unlock values 1, 1,
            // 0, 1 without wins give lastUnlock 1.
            if (!runEnded && (status.winCount >= 1 || status.unlock == 1)) lastUnlock = i;
            else runEnded = true;
            // Added after the clamp above, so each level contributes 0 to 3.
            rateSum += status.rate;
        }
        info.save.m_lastUnlockLevel = lastUnlock;
        info.calculatedRateCount = rateSum;
    }

    /// <summary>
    /// The record of each level 0..count-1 by its levelIndex: missing ones are added, duplicates and negative indices
    /// dropped (the one with more wins kept); records past the end stay in the file.
    /// </summary>
    static LevelStatus[] MatchStatusByIndex(LevelStatusSave save, int count)
    {
        var byIndex = new LevelStatus[count];
        var kept = new List<LevelStatus>(Math.Max(count, save.m_levelStatus.Count));
        int dropped = 0;
        foreach (var s in save.m_levelStatus)
        {
            if (s == null || s.levelIndex < 0) { dropped++; continue; }
            if (s.levelIndex < count)
            {
                var have = byIndex[s.levelIndex];
                // Of two records for one level the one with more wins stays, and on a tie the
                // first. With 2 wins and then 3, the first is taken out of kept again and the
                // second replaces it in both collections.
                if (have != null)
                {
                    dropped++;
                    if (s.winCount <= have.winCount) continue;
                    kept.Remove(have);
                }
                byIndex[s.levelIndex] = s;
            }
            else if (kept.Exists(k => k.levelIndex == s.levelIndex))
            {
                // Past the end of the group the first record stays, whatever the win counts.
                dropped++;
                continue;
            }
            kept.Add(s);
        }
        for (int i = 0; i < count; i++)
        {
            // A level without a record gets a fresh one, locked and with zero counts. It goes into
            // kept as well, so that the save and the level share the same object.
            if (byIndex[i] != null) continue;
            byIndex[i] = new LevelStatus { levelIndex = i };
            kept.Add(byIndex[i]);
        }
        // The subtraction cannot overflow, because negative indices were dropped above.
        kept.Sort((a, b) => a.levelIndex - b.levelIndex);
        save.m_levelStatus = kept;
        save.m_isSorted = true;
        if (dropped > 0)
        {
            Debug.LogError("Progress of group " + save.levelName + ": dropped " + dropped + " duplicate or invalid records");
            // Without this mark the cleaned list might not be written, and the next load would
            // drop and log the same records again.
            save.m_dirty = true;
        }
        return byIndex;
    }

    static LevelStatusSave LoadSave(string groupName)
    {
        // Has to come before the read: a group's progress can be part of a grant, and a record
        // read earlier would miss what the recovery writes to this file.
        GameGrant.RecoverPending();
        var save = new LevelStatusSave();
        string path = GetProgressFilePath(groupName);
        // A null text with no file is a normal first start and stays silent; a null text with a
        // file present is logged.
        var text = FileIoUtility.ReadValidFileAsString(path, IsParsableSave);
        if (text == null && File.Exists(path))
            Debug.LogError("Progress file " + path + " holds no progress record and has no usable backup; it is kept as " + path + FileIoUtility.kBadSuffix);
        if (text != null)
        {
            try
            {
                JsonUtility.FromJsonOverwrite(text, save);
            }
            catch (Exception e)
            {
                Debug.LogError("Progress file " + path + " unreadable: " + e.Message);
                // The failed overwrite may have filled some fields already, so a new object takes
                // its place.
                save = new LevelStatusSave();
            }
        }
        // Records without a positive version are discarded, which includes a file that has no
        // m_version at all. The version and name are then set here, so the name stored in the file
        // has no effect.
        if (save.m_levelStatus == null || save.m_version <= 0) save.m_levelStatus = new List<LevelStatus>();
        save.m_version = 1;
        save.levelName = groupName;
        return save;
    }

    /// <summary>
    /// Used as the acceptance test while reading. The parsed object is thrown away; only whether
    /// parsing throws matters.
    /// </summary>
    static bool IsParsableSave(string text)
    {
        if (!FileIoUtility.IsJsonObject(text)) return false;
        try
        {
            JsonUtility.FromJson<LevelStatusSave>(text);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Logs a missing group, unlike GetLevelInfo, which returns null silently. Methods that got a
    /// level through here may index m_levelInfos directly afterwards.
    /// </summary>
    LevelInfo GroupOf(LevelName levelName)
    {
        if (levelName.group < 0 || levelName.group >= m_levelInfos.Length || m_levelInfos[levelName.group] == null)
        {
            Debug.LogError("No level group " + levelName.group + " for " + levelName);
            return null;
        }
        return m_levelInfos[levelName.group];
    }

    /// <summary>
    /// An index past the end returns null without a log line, whereas a missing group or a negative
    /// index is logged as an error.
    /// </summary>
    public LevelItemData GetLevel(LevelName levelName)
    {
        var info = GroupOf(levelName);
        if (info == null) return null;
        if (levelName.index < 0)
        {
            Debug.LogError("Negative level index in " + levelName);
            return null;
        }
        return levelName.index < info.levels.Count ? info.levels[levelName.index] : null;
    }

    public LevelItemData GetMainLevel(int levelIndex) => GetLevel(new LevelName(0, levelIndex));

    public int GetLevelCount(int group)
    {
        var info = GetLevelInfo(group);
        return info != null ? info.levelCount : 0;
    }

    public int GetGroupCount()
    {
        int n = 0;
        for (int i = 0; i < m_levelInfos.Length; i++) if (m_levelInfos[i] != null) n++;
        return n;
    }

    public LevelInfo GetLevelInfo(int groupIndex)
    {
        if (groupIndex < 0 || groupIndex >= m_levelInfos.Length) return null;
        return m_levelInfos[groupIndex];
    }

    public LevelInfo GetLevelInfo(string levelName)
    {
        int g = LevelNameToLevelGroup(levelName);
        return g < 0 ? null : m_levelInfos[g];
    }

    /// <summary>
    /// Despite the parameter's name this expects a group name such as "Main", compared exactly and
    /// with case; -1 means not found.
    /// </summary>
    public int LevelNameToLevelGroup(string levelName)
    {
        for (int i = 0; i < m_levelInfos.Length; i++)
            if (m_levelInfos[i] != null && m_levelInfos[i].name == levelName) return i;
        return -1;
    }

    /// <summary>
    /// Hands out the live record, not a copy, so whoever changes it must also set m_dirty.
    /// </summary>
    public LevelStatusSave GetSave(int group) => GetLevelInfo(group)?.save;

    /// <summary>
    /// An unknown group also gives 0, so the result alone does not show that the group exists.
    /// </summary>
    public int GetLastUnlockedLevelIndex(int group)
    {
        var info = GetLevelInfo(group);
        return info != null ? info.save.m_lastUnlockLevel : 0;
    }

    public int GetMainLevelRateCount()
    {
        var info = GetLevelInfo(0);
        return info != null ? info.calculatedRateCount : 0;
    }

    /// <summary>
    /// Returns true only when a locked level becomes unlocked. A cheat stores 2 and leaves
    /// m_lastUnlockLevel alone; a later real unlock turns the 2 into 1 but still returns false, as
    /// the level was open already.
    /// </summary>
    public bool UnlockLevel(LevelName levelName, bool cheat = false)
    {
        var level = GetLevel(levelName);
        if (level == null) return false;
        var info = m_levelInfos[levelName.group];
        var status = level.status;
        if (status.unlock > 0)
        {
            if (!cheat && status.unlock != 1)
            {
                // A developer unlock turning real must reach the file.
                status.unlock = 1;
                info.save.m_dirty = true;
            }
            return false;
        }
        info.save.m_dirty = true;
        if (!cheat && levelName.index > info.save.m_lastUnlockLevel) info.save.m_lastUnlockLevel = levelName.index;
        status.unlock = cheat ? 2 : 1;
        return true;
    }

    public int SetRate(LevelName levelName, int newRate)
    {
        var level = GetLevel(levelName);
        if (level == null) return 0;
        // The group's total moves by the difference, so it need not be summed again: going from 1
        // to 3 adds 2 and returns 2, and a lower rate returns a negative number. The group is not
        // marked dirty here; SetSaveDirty does that.
        int diff = newRate - level.status.rate;
        level.status.rate = newRate;
        m_levelInfos[levelName.group].calculatedRateCount += diff;
        return diff;
    }

    public void SetSaveDirty(LevelName levelName)
    {
        var info = GroupOf(levelName);
        if (info != null) info.save.m_dirty = true;
    }

    public void Save()
    {
        if (!m_isLevelLoaded) return;
        for (int i = 0; i < m_levelInfos.Length; i++)
        {
            var info = m_levelInfos[i];
            if (info == null || !info.save.m_dirty) continue;
            // The mark clears only after a good write, so a failed one is tried again at the next save.
            if (FileIoUtility.SaveFile(GetProgressFilePath(info.name), JsonUtility.ToJson(info.save))) info.save.m_dirty = false;
        }
    }

    /// <summary>A group's progress as a store of a grant (the win's first-win coins are saved with it in one step).</summary>
    public GrantStore GetProgressGrantStore(int group)
    {
        var info = GetLevelInfo(group);
        if (info == null || !m_isLevelLoaded) return null;
        // The callbacks read info.save when they are called, not when the store is made, so later
        // changes are included. The last two clear or set m_dirty, which decides whether the next
        // Save writes the group.
        return new GrantStore(kProgressFilePrefix + info.name, () => JsonUtility.ToJson(info.save),
            () => info.save.m_dirty = false, () => info.save.m_dirty = true);
    }

    /// <summary>
    /// Stores the developer value 2 for locked levels and leaves open ones as they are. The groups
    /// become dirty, so the value can reach the file; the next load then sorts out which of these
    /// unlocks stay.
    /// </summary>
    public void UnLockAllLevel()
    {
        for (int g = 0; g < m_levelInfos.Length; g++)
        {
            var info = m_levelInfos[g];
            if (info == null) continue;
            info.allLevelIsUnlock = true;
            for (int i = 0; i < info.levels.Count; i++) UnlockLevel(new LevelName(g, i), true);
        }
    }

    /// <summary>
    /// With levelIndex 3, locked levels among 0 to 2 become won with one rate point, while open
    /// ones keep their results. Level 3 is opened with cleared counts, later levels are locked and
    /// cleared, and the file is written at once.
    /// </summary>
    public void SetMainLevelForDebug(int levelIndex)
    {
        var info = GetLevelInfo(0);
        if (info == null) return;
        for (int i = 0; i < info.levels.Count; i++)
        {
            var s = info.levels[i].status;
            if (i < levelIndex)
            {
                if (s.unlock <= 0)
                {
                    s.unlock = 1;
                    s.winCount = 1;
                    s.score = 100000;
                    s.rate = 1;
                }
            }
            else
            {
                s.unlock = i == levelIndex ? 1 : 0;
                s.rate = s.winCount = s.loseCount = s.score = s.playCount = 0;
            }
        }
        info.save.m_dirty = true;
        Save();
    }
}
