/*
 * The first read of Instance loads the tokens, opens the two record files and clears out those of
 * other days. The Track methods pick a token by field name, level, count or time and pass it to
 * SendEvent, which refuses empty tokens, consults and marks the record, and then calls the
 * platform bridge. Marks are keyed by the token and stay in memory until Save writes them, so a
 * token marked after the last Save is unknown to the next launch.
 */
using System.Globalization;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Turns game moments into attribution tokens and keeps them from going out twice where a moment counts once: a
/// record file of tokens sent once ever and one of today's tokens, both key/value saves under "Tolva_adjust". The
/// records reach the disk only through <see cref="Save"/> (the save cycle). Tokens go to the platform bridge only;
/// logs and the event log name the moment, never its token.
/// </summary>
public sealed class AdjustTracker
{
    public const string kFolder = "Tolva_adjust";
    public const string kDefaultFileName = "Event_default";
    public const string kDayFilePrefix = "event_";

    static AdjustTracker s_instance;

    static AdjustTracker() => ResetRegistry.Register(typeof(AdjustTracker), () => s_instance = null);

    public static AdjustTracker Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            // Assigned before Init, so a read of Instance during Init gets this object instead of
            // building a second one.
            s_instance = new AdjustTracker();
            s_instance.Init();
            return s_instance;
        }
    }

    public AdjustData m_eventData = new();
    public bool enableTrackEvent = true;
    public string currentDaySaveFileName;
    public DataSave2 defaultSaveFile;
    public DataSave2 currentDaySaveFile;

    /// <summary>Today's record file name: "event_" and the day of the year the tracker was first used on.</summary>
    public static string DayFileName(DateTime day) => kDayFilePrefix + day.DayOfYear.ToString(CultureInfo.InvariantCulture);

    public void Init()
    {
        m_eventData = AdjustData.Load();
        // The name must be set before the next two calls: InitFiles loads today's record by it,
        // and RemoveOldDayFiles would delete today's file without it.
        currentDaySaveFileName = DayFileName(OnlineClock.LocalNow());
        InitFiles();
        RemoveOldDayFiles();
    }

    void InitFiles()
    {
        // SendEvent calls this each time as well, so it returns at once when both records are
        // there.
        if (defaultSaveFile != null && currentDaySaveFile != null) return;
        // A folder that cannot be made is only logged; the records are still loaded or created
        // below.
        try { Directory.CreateDirectory(Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), kFolder)); }
        catch (Exception e) { Debug.LogWarning("Attribution records folder cannot be made: " + e.Message); }
        defaultSaveFile ??= LoadRecord(kDefaultFileName);
        currentDaySaveFile ??= LoadRecord(currentDaySaveFileName);
    }

    static DataSave2 LoadRecord(string name)
    {
        var relative = kFolder + "/" + name;
        // Load giving null, as for a record that does not exist yet, leads to a new one under the
        // same name.
        return DataSave2.Load(relative, true) ?? DataSave2.Create(relative);
    }

    /// <summary>Deletes the record files of other days; keeps exactly the once-ever file and today's.</summary>
    void RemoveOldDayFiles()
    {
        try
        {
            var folder = Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), kFolder);
            if (!Directory.Exists(folder)) return;
            // Any file here that IsKept does not recognise is deleted, so nothing else may be
            // stored in this folder. The inner try keeps one undeletable file from stopping the
            // rest.
            foreach (var path in Directory.GetFiles(folder))
            {
                if (IsKept(Path.GetFileName(path))) continue;
                try
                {
                    File.Delete(path);
                    Debug.Log("delete old file " + path);
                }
                catch (Exception e) { Debug.LogWarning("Old attribution record " + path + " cannot be deleted: " + e.Message); }
            }
        }
        catch (Exception e) { Debug.LogWarning("Old attribution records cannot be listed: " + e.Message); }
    }

    // The record's own backup (".old") and a kept-aside ".bad" belong to it.
    bool IsKept(string fileName)
    {
        var stem = fileName;
        // Just one suffix is taken off. On 1 February, day 32, "event_32.bad" becomes "event_32"
        // and is kept, while "event_31.bad" becomes "event_31" and is deleted.
        foreach (var suffix in new[] { FileIoUtility.kOldSuffix, ".bad", ".tmp" })
            if (stem.EndsWith(suffix, StringComparison.Ordinal)) { stem = stem[..^suffix.Length]; break; }
        return stem == kDefaultFileName || stem == currentDaySaveFileName;
    }

    public void Save()
    {
        defaultSaveFile?.Save();
        currentDaySaveFile?.Save();
    }

    /// <summary>
    /// The token is the key, so two moments given the same token share one mark. A token not in the
    /// file, or no file at all, counts as not sent.
    /// </summary>
    public static bool IsEventSent(string eventName, DataSave2 file) => file != null && file.GetValue(eventName, false);

    public static void MarkEventSent(string eventName, DataSave2 file) => file?.SetValue(eventName, true);

    /// <summary>Sends one token; true when it went out now.</summary>
    public bool SendEvent(string moment, string eventName, bool onlyOnce, bool onlyToday)
    {
        // A moment without a token leaves no mark, so it can still be sent once the asset has a
        // token for it.
        if (!enableTrackEvent || string.IsNullOrEmpty(eventName)) return false;
        InitFiles();
        // onlyToday decides first when both flags are set; with neither flag there is no file, and
        // nothing is looked up or marked.
        var file = onlyToday ? currentDaySaveFile : onlyOnce ? defaultSaveFile : null;
        if (onlyOnce && IsEventSent(eventName, file)) return false;
        // Marked before the platform call, so a token whose sending throws stays marked and is not
        // tried again by a once-only moment.
        if (file != null) MarkEventSent(eventName, file);
        PlatformSupport.Instance.SendAdjustEvent(eventName);
        var e = AnalyticsEvent.Rent(AnalyticsChannel.Attribution, moment).Add("onlyOnce", onlyOnce).Add("onlyToday", onlyToday);
        TolvaAnalytics.Sink.Write(e);
        Debug.LogFormat("Event is tracked, {0}, {1}, {2}", moment, onlyOnce, onlyToday);
        return true;
    }

    /// <summary>
    /// True only for the call that sends the token; false when it is already marked, has no token,
    /// or tracking is off.
    /// </summary>
    bool Once(string field) => SendEvent(field, m_eventData.Token(field), true, false);
    bool Today(string field) => SendEvent(field, m_eventData.Token(field), false, true);

    /// <summary>A moment sent on every call, without a record.</summary>
    public bool EveryTime(string field) => SendEvent(field, m_eventData.Token(field), false, false);

    public bool TrackFirstTimeLaunchGame() => Once("firstTimeLaunchGame");
    public bool TrackFirstTimeEnterMenuScene() => Once("firstTimeEnterMenuScene");
    public bool TrackFirstTimeClickPlayInMenuScene() => Once("firstTimeClickPlayInMenuScene");
    public bool TrackFirstTimeEnterLevelScene() => Once("firstTimeEnterLevelScene");

    public void TrackEnterLevel(int levelIndex)
    {
        // Level names count from 1 and indexes from 0, so index 9 looks for levelName 10. The
        // first matching record ends the search, and later duplicates are ignored.
        foreach (var r in m_eventData.enterLevel)
            if (r.levelName == levelIndex + 1) { SendEvent("enterLevel", r.eventName, true, false); return; }
    }

    public void TrackPlayDays(int playDays)
    {
        // The number of days is compared as it is, without the shift by one used for levels, and
        // must match exactly.
        foreach (var r in m_eventData.playDays)
            if (r.days == playDays) { SendEvent("playDays", r.eventName, true, false); return; }
    }

    public void EnterFirstLevelTime(float seconds)
    {
        // There is no return here, because each limit that was passed has its own token: with
        // limits of 30, 60 and 120, 90 seconds sends the first two. The comparison is strict, so
        // exactly 60 does not pass 60. A later call with more seconds sends only the tokens not
        // yet marked.
        foreach (var r in m_eventData.enterFirstLevelTimes)
            if (r.time < seconds) SendEvent("enterFirstLevelTimes", r.eventName, true, false);
    }

    /// <summary>
    /// Null when no record is for this level, which the three callers below test to send nothing.
    /// Each caller sends its own token of the record, so differing tokens are marked separately.
    /// </summary>
    AdjustData.CompleteLevelWithVideo? CompleteRecord(int levelIndex)
    {
        foreach (var r in m_eventData.completeLevelWithVideo)
            if (r.level == levelIndex + 1) return r;
        return null;
    }

    public void TrackCompleteLevel_hasVideo(int levelIndex) { if (CompleteRecord(levelIndex) is { } r) SendEvent("completeLevelWithVideo.hasVideo", r.hasVideo, true, false); }
    public void TrackCompleteLevel_clickVideoFromButton(int levelIndex) { if (CompleteRecord(levelIndex) is { } r) SendEvent("completeLevelWithVideo.clickVideoFromButton", r.clickVideoFromButton, true, false); }
    public void TrackCompleteLevel_clickVideoFromIcon(int levelIndex) { if (CompleteRecord(levelIndex) is { } r) SendEvent("completeLevelWithVideo.clickVideoFromIcon", r.clickVideoFromIcon, true, false); }

    public void TrackWatchVideo(int count)
    {
        // Only the record for exactly this count is used; a count of 3 does not also send the one
        // for 2.
        foreach (var r in m_eventData.watchVideoCount)
            if (r.count == count) { SendEvent("watchVideoCount", r.eventName, false, true); return; }
    }

    public void TrackWatchVideoToday() => Today("watchVideoToday");
    public void TrackWatchVideoEveryTime() => EveryTime("watchVideoEveryTime");

    public void TrackWatchInterstitial(int count)
    {
        var tokens = m_eventData.watchInterstitialAD;
        // The count is a zero-based index: 0 takes the first token, and a count past the end sends
        // nothing. No record is kept, so the same count sends again when it is passed again.
        if (count >= 0 && count < tokens.Length) SendEvent("watchInterstitialAD", tokens[count], false, false);
    }

    public void TrackWatchInterstitialToday() => Today("watchInterstitialToday");
    public void TrackWatchInterstitialEveryTime() => EveryTime("watchInterstitialEveryTime");
    public void ClickAdd5BubbleVideoOnStart() => EveryTime("clickAdd5BubbleVideoOnStart");
}
