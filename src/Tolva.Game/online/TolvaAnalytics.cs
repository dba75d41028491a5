/*
 * Turns game moments into named events and hands them to one sink, while level calls and
 * attribution moments also reach the platform bridge and AdjustTracker. Events of the Analytics
 * channel are sent only while Ready holds; Engine events do not depend on it. Event rents an event
 * and attaches the current user properties, Send writes it and logs a failure, and SetProperty
 * must run before the events that should carry its new value. The sink and the properties are
 * static, and Reset clears them together with the instance.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The analytics facade: one operation per game moment, each fanning its event out in a fixed order to the analytics
/// back end (once it is ready), the engine's analytics, the platform bridge's level calls and the attribution
/// tracker. On the desktop every receiver writes to the event log (<see cref="EventLogWriter"/>); nothing leaves the
/// machine.
/// </summary>
public sealed class TolvaAnalytics
{
    /// <summary>
    /// The member names become reported text through ToString, so renaming one changes the data:
    /// Game gives "VisitScreen_Game" and the property value "Screen_Game".
    /// </summary>
    public enum ScreenType { LevelMap = 0, Game = 1 }

    /// <summary>
    /// Reported by member name, not by number, so a rename here changes the source that the events
    /// carry.
    /// </summary>
    public enum EventSource { None = 0, Win = 1, LevelSetting = 2, InGame = 3, MenuSettings = 4, LevelWorld = 5, InGameLevel = 6 }

    /// <summary>
    /// Also reported by name: livesShop goes out with its lower-case first letter, and tidying the
    /// case would change the transactionContext value.
    /// </summary>
    public enum GameItemTransactionContext { None = 0, Shop = 1, Reward = 2, InGame = 3, livesShop = 4 }

    /// <summary>More main-group levels than this get no per-level "EnterLevel_" event.</summary>
    public const int kMaxPerLevelEvent = 100;

    static TolvaAnalytics s_instance;
    public static TolvaAnalytics Instance => s_instance ??= new TolvaAnalytics();

    /// <summary>
    /// Null until a sink is set or first needed; Reset brings it back to null.
    /// </summary>
    static IAnalyticsSink s_sink;
    /// <summary>
    /// Never written into once it is stored here, because queued events hold a reference to the
    /// array they were given. SetProperty puts a new array in its place.
    /// </summary>
    static KeyValuePair<string, string>[] s_userProperties = Array.Empty<KeyValuePair<string, string>>();

    static TolvaAnalytics() => ResetRegistry.Register(typeof(TolvaAnalytics), Reset);

    /// <summary>Where every event goes: the event log in the data folder unless replaced (tests, tools).</summary>
    public static IAnalyticsSink Sink
    {
        // The default is made apart: the exit hook's closure would otherwise be allocated on every event.
        get => s_sink ?? StartDefaultSink();
        // Swaps the reference only; flushing and disposing of a log writer is done in Reset. After
        // null is set, the next read starts the default writer.
        set => s_sink = value;
    }

    /// <summary>
    /// Stores the writer in s_sink before returning it, so later reads reuse it. The exit hook
    /// captures this particular writer rather than s_sink, so it still flushes this one when
    /// another sink has taken its place.
    /// </summary>
    static EventLogWriter StartDefaultSink()
    {
        var writer = new EventLogWriter(EventLogWriter.DefaultPath);
        s_sink = writer;
        // What is still queued at exit goes to disk; the writer's thread does not hold the process open.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => writer.Flush(1000);
        return writer;
    }

    /// <summary>Writes what is queued to disk and stops the writer; the next event starts a new one.</summary>
    public static void Reset()
    {
        // Only a log writer is flushed and disposed, in that order so that queued events are
        // written before it stops. A sink of another type is just let go, and its cleanup stays
        // with whoever set it.
        if (s_sink is EventLogWriter writer)
        {
            writer.Flush(2000);
            writer.Dispose();
        }
        s_sink = null;
        s_instance = null;
        s_userProperties = Array.Empty<KeyValuePair<string, string>>();
    }

    /// <summary>The user properties set so far, in the order they were first set.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> UserProperties => s_userProperties;

    /// <summary>
    /// Asked afresh on each use, so Analytics events begin as soon as the back end reports ready.
    /// Those skipped before that are not kept for later.
    /// </summary>
    static bool Ready => TolvaFirebase.IsReady();

    /// <summary>
    /// The event shares the property array as it stands at this moment. A property set afterwards
    /// shows up only in events made after it.
    /// </summary>
    static AnalyticsEvent Event(AnalyticsChannel channel, string name)
    {
        var e = AnalyticsEvent.Rent(channel, name);
        e.userProperties = s_userProperties;
        return e;
    }

    /// <summary>
    /// A failing sink is logged and the game goes on. The try also covers the Sink getter, so a
    /// default writer that cannot be started is caught too; building the event happens in the
    /// caller, outside this protection.
    /// </summary>
    static void Send(AnalyticsEvent e)
    {
        try { Sink.Write(e); }
        catch (Exception ex) { Debug.LogException(ex); }
    }

    /// <summary>
    /// Stores the value under its key and then reports the change as an event of its own.
    /// </summary>
    static void SetProperty(string key, string value)
    {
        // Copy on write: events already queued keep the properties they were made with.
        var old = s_userProperties;
        // A known key keeps its position and a new one goes to the end. With LaunchCount and
        // PlayDay stored, setting PlayDay copies two entries and replaces index 1; setting Screen
        // makes an array of three and fills index 2.
        int i = Array.FindIndex(old, kv => kv.Key == key);
        var next = new KeyValuePair<string, string>[i >= 0 ? old.Length : old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[i >= 0 ? i : old.Length] = new KeyValuePair<string, string>(key, value);
        // Swapped in before the event below is made, so the event that reports the change already
        // carries the new value among its properties.
        s_userProperties = next;
        Send(Event(AnalyticsChannel.UserProperty, key).Add("value", value));
    }

    /// <summary>
    /// Gives empty text for a negative group, when no level manager exists, and for a group without
    /// info or a name, so an event can be built in those cases too.
    /// </summary>
    static string GroupName(int group)
    {
        if (group < 0 || !LevelManager.instanceExists) return "";
        return LevelManager.Instance.GetLevelInfo(group)?.name ?? "";
    }

    /// <summary>
    /// Filled on demand and kept through Reset, since each text depends only on its index.
    /// </summary>
    static readonly string[] s_levelTexts = new string[4096];
    /// <summary>
    /// Indexed directly by the level number, hence one slot more than kMaxPerLevelEvent: level 100
    /// uses slot 100.
    /// </summary>
    static readonly string[] s_enterLevelNames = new string[kMaxPerLevelEvent + 1];

    /// <summary>"level-N" for the level number; kept, so a level event makes no new text.</summary>
    public static string LevelIndexToString(int levelIndex)
    {
        // The unsigned casts fold both bounds into one test: -1 turns into a huge number and takes
        // the uncached path, giving "level-0". Index 4095 is the last one cached, as "level-4096".
        if ((uint)levelIndex >= (uint)s_levelTexts.Length) return "level-" + (levelIndex + 1);
        return s_levelTexts[levelIndex] ??= "level-" + (levelIndex + 1);
    }

    public static bool HasFirebase() => TolvaFirebase.IsReady();

    /// <summary>Writes a caught exception to the log; never throws, sends nothing.</summary>
    public static void ReportException(Exception e)
    {
        // The text of the exception is built inside the try, so an exception whose own ToString
        // fails is swallowed as well. That makes the method usable from within other catch blocks.
        try { Debug.LogError("Reported exception: " + e); }
        catch { }
    }

    // ---- levels ----

    public void LevelStart(LevelName level, bool withPreWarBooster)
    {
        // Events carry the level number counted from 1, while LevelName, LevelIndexToString and
        // the tracker work with the index from 0: index 0 is reported as 1.
        int n = level.index + 1;
        if (Ready)
        {
            // Sent for every group. The "character" key holds the group's number and "LevelGroup"
            // its name, which can be empty.
            Send(Event(AnalyticsChannel.Analytics, "level_start").Add("level_name", n).Add("character", level.group)
                .Add("LevelGroup", GroupName(level.group)).Add("WithPreWarBooster", withPreWarBooster));
            // Index 99 gives n = 100 and sends "EnterLevel_100"; index 100 gives 101 and sends
            // nothing here. The limit also keeps n inside the name array, so the two must change
            // together.
            if (level.IsMainGroup && n <= kMaxPerLevelEvent) Send(Event(AnalyticsChannel.Analytics, s_enterLevelNames[n] ??= "EnterLevel_" + n));
        }
        // The rest is for main-group levels only and runs whether or not the back end is ready.
        // The texts below name no group, so another group's level would look like the main-group
        // level of the same index.
        if (!level.IsMainGroup) return;
        var text = LevelIndexToString(level.index);
        // The engine's event goes out before the bridge call here, the reverse of LevelComplete.
        // The Platform event after the call records it in the sink.
        Send(Event(AnalyticsChannel.Engine, "LevelStart").Add("level", text).Add("levelIndex", n));
        PlatformSupport.Instance.GA_StartLevel(text);
        Send(Event(AnalyticsChannel.Platform, "GA_StartLevel").Add("level", text));
        AdjustTracker.Instance.TrackEnterLevel(level.index);
    }

    /// <summary>
    /// Reported for every group, but on the Analytics channel alone, so a score posted while the
    /// back end is not ready is dropped.
    /// </summary>
    public void LevelScore(LevelName level, int score)
    {
        if (!Ready) return;
        Send(Event(AnalyticsChannel.Analytics, "post_score").Add("level_name", level.index + 1).Add("score", score)
            .Add("LevelGroup", GroupName(level.group)).Add("character", level.group));
    }

    public void LevelComplete(LevelName level, int seconds, bool win, int leftBubbleCount, int usePlayerBoosterCount,
        int useEnergyBoosterCount, int reviveCount, int retryCount, int lives, int score, int shootCount,
        bool withPreWarBooster, int coin, int inGameBoosterCount, int rate, int winCount, int loseCount,
        int watchVideoCount, int extraBubbleCount)
    {
        // A win and a loss share the one level_end event, told apart by "success". The main-group
        // part further down uses a separate event name for each outcome.
        int n = level.index + 1;
        if (Ready)
        {
            // These keys are what the receiver sees, mixed casing included ("success",
            // "CompleteTime", "inGameBoosterCount"). Several neighbouring arguments are plain
            // ints, so the compiler will not notice two that are swapped at a call.
            Send(Event(AnalyticsChannel.Analytics, "level_end")
                .Add("level_name", n).Add("CompleteTime", seconds).Add("success", win).Add("character", level.group)
                .Add("BubbleCount", leftBubbleCount).Add("LevelGroup", GroupName(level.group))
                .Add("UsePlayerBoosterCount", usePlayerBoosterCount).Add("UseEnergyBoosterCount", useEnergyBoosterCount)
                .Add("ReviveCount", reviveCount).Add("RetryCount", retryCount).Add("Lives", lives).Add("Score", score)
                .Add("ShootCount", shootCount).Add("WithPreWarBooster", withPreWarBooster).Add("Coin", coin)
                .Add("inGameBoosterCount", inGameBoosterCount).Add("Rate", rate).Add("WinCount", winCount)
                .Add("LoseCount", loseCount).Add("WatchVideoCount", watchVideoCount).Add("ExtraBubbleCount", extraBubbleCount));
        }
        // Levels outside the main group end here, with level_end as their only report.
        if (!level.IsMainGroup) return;
        var text = LevelIndexToString(level.index);
        // The bridge's call comes before the engine's event.
        if (win) PlatformSupport.Instance.GA_FinishLevel(text);
        else PlatformSupport.Instance.GA_FailLevel(text);
        // A win sends GA_FinishLevel and then LevelComplete, a loss GA_FailLevel and then
        // LevelFail. For index 4 both carry "level-5", and the engine's event adds levelIndex 5.
        Send(Event(AnalyticsChannel.Platform, win ? "GA_FinishLevel" : "GA_FailLevel").Add("level", text));
        Send(Event(AnalyticsChannel.Engine, win ? "LevelComplete" : "LevelFail").Add("level", text).Add("levelIndex", n)
            .Add("CompleteTime", seconds));
    }

    /// <summary>
    /// Sent for every group without naming it, so index 4 is reported as 5 whichever group the
    /// level belongs to.
    /// </summary>
    public void LevelQuit(LevelName level) => Send(Event(AnalyticsChannel.Engine, "LevelQuit").Add("levelIndex", level.index + 1));

    public void LevelUP(LevelName level)
    {
        int n = level.index + 1;
        if (Ready)
        {
            // Set first, so that level_up and the engine's LevelUp below both carry the new
            // UserLevel.
            SetProperty("UserLevel", n.ToString());
            Send(Event(AnalyticsChannel.Analytics, "level_up").Add("level", n).Add("character", level.group));
        }
        // Here "LevelGroup" holds the group's number, while the level events of the Analytics
        // channel put the group's name under the same key.
        Send(Event(AnalyticsChannel.Engine, "LevelUp").Add("levelIndex", n).Add("LevelGroup", level.group));
    }

    /// <summary>
    /// This and the two offers below take the index from 0 and report it one higher.
    /// </summary>
    public void RestartLevel(int levelIndex) => Send(Event(AnalyticsChannel.Engine, "RestartLevel").Add("Level", levelIndex + 1));
    public void ShowSpecialLevelOffer(int levelIndex) => Send(Event(AnalyticsChannel.Engine, "ShowSpecialLevelOffer").Add("Level", levelIndex + 1));
    public void ShowDontGiveUpOffer(int levelIndex) => Send(Event(AnalyticsChannel.Engine, "ShowDontGiveUpOffer").Add("Level", levelIndex + 1));

    // ---- player properties ----

    public void SetUserProperty(int appLaunchCount, int playDays)
    {
        // Nothing is remembered when the back end is not ready, so the caller has to call again
        // later for the values to be set. Each property also sends its own event: the one for
        // LaunchCount still carries the earlier PlayDay, if there was one.
        if (!Ready) return;
        SetProperty("LaunchCount", appLaunchCount.ToString());
        SetProperty("PlayDay", playDays.ToString());
    }

    /// <summary>
    /// Goes straight to the tracker, which does not wait for the analytics back end.
    /// </summary>
    public void TrackPlayDays(int playDays) => AdjustTracker.Instance.TrackPlayDays(playDays);

    public void SetCoinToPlayLaterUserProperty(int value)
    {
        // The reported key is "CoinToPlayType", which differs from the method's name; search for
        // the key when following the data.
        if (Ready) SetProperty("CoinToPlayType", value.ToString());
    }

    /// <summary>
    /// Sends a single event and leaves the user properties as they are, unlike
    /// SetCoinToPlayLaterUserProperty.
    /// </summary>
    public void SendUnlockCoinToPlayLaterTest(int value)
    {
        if (Ready) Send(Event(AnalyticsChannel.Analytics, "coinToPlayTest").Add("unlockLater", value));
    }

    public void MainPageUI(int uiName)
    {
        if (Ready)
        {
            // The property comes before both events so that they carry the new value. When the
            // back end is not ready only the engine's event is sent, with the properties as they
            // were.
            SetProperty("MainPageUI", uiName.ToString());
            Send(Event(AnalyticsChannel.Analytics, "MainPageUI").Add("Name", uiName));
        }
        Send(Event(AnalyticsChannel.Engine, "MainPageUI").Add("Name", uiName));
    }

    // ---- items, gold pass ----

    public void ItemAcquired(GameItem item, int amount, GameItemTransactionContext context) => Item("ItemAcquired", item, amount, context);
    /// <summary>
    /// The amount goes out as passed, with no sign change; only the event name tells spending from
    /// gaining.
    /// </summary>
    public void ItemSpend(GameItem item, int amount, GameItemTransactionContext context) => Item("ItemSpent", item, amount, context);

    /// <summary>
    /// A null item sends nothing. "balance" is the item's value at the moment of the call, so it
    /// includes the change only if the caller has already applied it.
    /// </summary>
    static void Item(string name, GameItem item, int amount, GameItemTransactionContext context)
    {
        if (item == null) return;
        Send(Event(AnalyticsChannel.Engine, name).Add("currencyType", "soft").Add("transactionContext", context.ToString())
            .Add("amount", amount).Add("itemId", item.itemName.ToString()).Add("balance", item.value));
    }

    /// <summary>
    /// Reported on the Analytics channel alone, while showing the activity's screen below goes to
    /// the Engine channel alone. The activity's key is "ActivityName" here and "activityName"
    /// there.
    /// </summary>
    public void GoldPassActivityLevelUp(string activityName, int level)
    {
        if (Ready) Send(Event(AnalyticsChannel.Analytics, "GoldPassActivity").Add("level", level).Add("ActivityName", activityName));
    }

    public void ShowGoldPassActivityScreen(string activityName) =>
        Send(Event(AnalyticsChannel.Engine, "ShowGoldPassActivity").Add("activityName", activityName));

    // ---- screens and social ----

    public void VisitScreen(ScreenType screen)
    {
        var name = screen.ToString();
        if (Ready)
        {
            // Set before the two events, so both already carry the screen being entered rather
            // than the one left.
            SetProperty("Screen", "Screen_" + name);
            Send(Event(AnalyticsChannel.Analytics, "VisitScreen_" + name));
        }
        Send(Event(AnalyticsChannel.Engine, "ScreenVisit").Add("screen", name));
    }

    /// <summary>
    /// The key is "source" on the Analytics channel and "Source" on the Engine channel; Rate and
    /// Feedback follow the same pattern.
    /// </summary>
    public void Share(EventSource source)
    {
        if (Ready) Send(Event(AnalyticsChannel.Analytics, "share").Add("source", source.ToString()));
        Send(Event(AnalyticsChannel.Engine, "SocialShare").Add("Source", source.ToString()));
    }

    /// <summary>A share button was used (the engine's own event, no parameters).</summary>
    public void ShareClick() => Send(Event(AnalyticsChannel.Engine, "ShareClick"));

    /// <summary>
    /// RateController.GotoPlatformRate calls this before it raises its count and asks the platform,
    /// so the event is sent first.
    /// </summary>
    public void Rate(EventSource source)
    {
        if (Ready) Send(Event(AnalyticsChannel.Analytics, "Rate").Add("source", source.ToString()));
        Send(Event(AnalyticsChannel.Engine, "Rate").Add("Source", source.ToString()));
    }

    public void Feedback(EventSource source)
    {
        if (Ready) Send(Event(AnalyticsChannel.Analytics, "FeedbackApp").Add("source", source.ToString()));
        Send(Event(AnalyticsChannel.Engine, "FeedbackApp").Add("Source", source.ToString()));
    }

    // ---- videos, chests, harvest ----

    /// <summary>An earned rewarded video, with the scene it was watched on and, in a level, that level.</summary>
    public void PlayVideo(string source)
    {
        // Tested before the scene is looked up, so that a back end that is not ready does not
        // cause the missing-scene error below. RewardVideoController calls this only for a
        // rewarded video, after the request has been finished.
        if (!Ready) return;
        var scene = GameSceneManager.instanceExists ? GameSceneManager.Instance.m_currentScene : null;
        if (!scene)
        {
            Debug.LogError("Current scene is null");
            return;
        }
        // A scene that does not implement IGetPlayingLevel has no level to give and passes
        // InvalidLevelName, which the overload below checks through IsValid.
        var level = scene is IGetPlayingLevel playing ? playing.GetPlayingLevel() : LevelName.InvalidLevelName;
        PlayVideo(scene.m_sceneName.ToString(), level, source);
    }

    /// <summary>
    /// Tests Ready itself because it can also be called directly. A level that is not valid does
    /// not stop the event: it goes out with -1 as level and group and "Invalid" as the group's
    /// name, so videos watched outside a level are still reported.
    /// </summary>
    public void PlayVideo(string sceneName, LevelName level, string source)
    {
        if (!Ready) return;
        bool valid = level.IsValid;
        Send(Event(AnalyticsChannel.Analytics, "RewardVideo").Add("level_name", valid ? level.index + 1 : -1)
            .Add("character", valid ? level.group : -1).Add("LevelGroup", valid ? GroupName(level.group) : "Invalid")
            .Add("SceneName", sceneName).Add("Source", source));
    }

    /// <summary>
    /// The count goes out under "value", here and for the level chest; neither is sent while the
    /// back end is not ready.
    /// </summary>
    public void OpenStarChest(int count) { if (Ready) Send(Event(AnalyticsChannel.Analytics, "OpenStarChest").Add("value", count)); }
    public void OpenLevelChest(int count) { if (Ready) Send(Event(AnalyticsChannel.Analytics, "OpenLevelChest").Add("value", count)); }

    /// <summary>
    /// A level that is not valid is reported as -1. No group is sent, so equal indexes of different
    /// groups look the same here.
    /// </summary>
    public void HarvestCoin(LevelName level, int allCoin, int coinAdded, bool isDouble)
    {
        if (!Ready) return;
        Send(Event(AnalyticsChannel.Analytics, "HarvestCoin").Add("level_name", level.IsValid ? level.index + 1 : -1)
            .Add("AllCoin", allCoin).Add("CoinAdded", coinAdded).Add("Double", isDouble));
    }

    // ---- attribution moments ----

    public void FirstTimeLaunchGame() => AdjustTracker.Instance.TrackFirstTimeLaunchGame();
    public void FirstTimeEnterMenuScene() => AdjustTracker.Instance.TrackFirstTimeEnterMenuScene();
    public void FirstTimeClickPlayInMenuScene() => AdjustTracker.Instance.TrackFirstTimeClickPlayInMenuScene();

    public void FirstTimeEnterLevelScene()
    {
        // The tracker call must stay on the left of the condition: it then runs even when the back
        // end is not ready. The event needs both a true result from the tracker and a ready back
        // end.
        if (AdjustTracker.Instance.TrackFirstTimeEnterLevelScene() && Ready) Send(Event(AnalyticsChannel.Analytics, "FirstTimeEnterLevel"));
    }

    public void EnterFirstLevelTime(float seconds) => AdjustTracker.Instance.EnterFirstLevelTime(seconds);
    /// <summary>
    /// From here on each moment is passed to EveryTime under a fixed name, without a Ready test and
    /// without a Send from this class. The text is what the tracker receives, so a method can be
    /// renamed freely but its text cannot.
    /// </summary>
    public void ExitGameWithCoinsless() => AdjustTracker.Instance.EveryTime("exitGameWithCoinsless");
    public void DisplayRevive() => AdjustTracker.Instance.EveryTime("displayRevive");
    public void DisplayReviveWithVideo() => AdjustTracker.Instance.EveryTime("displayReviveWithVideo");
    public void ClickReviveVideo() => AdjustTracker.Instance.EveryTime("clickReviveVideo");
    public void DisplayLevelStart() => AdjustTracker.Instance.EveryTime("displayLevelStart");
    /// <summary>
    /// Counted as the same moment as the overload without a level.
    /// </summary>
    public void DisplayLevelStart(LevelName level) => DisplayLevelStart();
    public void DisplayLevelStartWithVideo() => AdjustTracker.Instance.EveryTime("displayLevelStartWithVideo");
    public void ClickLevelStartVideo() => AdjustTracker.Instance.EveryTime("clickLevelStartVideo");
    public void DisplayAdd3BubbleInGame() => AdjustTracker.Instance.EveryTime("displayAdd3BubbleInGame");
    public void ClickAdd3BubbleInGame() => AdjustTracker.Instance.EveryTime("clickAdd3BubbleInGame");
    public void DisplayAdd5BubbleVideoOnStart() => AdjustTracker.Instance.EveryTime("displayAdd5BubbleVideoOnStart");
    /// <summary>
    /// The tracker receives this moment as "displayLoseWithVideo" and the click below as
    /// "clickRetryInLose"; look for those texts, not the method names.
    /// </summary>
    public void DisplayPreWarRandomBoosterWithVideo() => AdjustTracker.Instance.EveryTime("displayLoseWithVideo");
    public void ClickPreWarRandomBoosterVideo() => AdjustTracker.Instance.EveryTime("clickRetryInLose");
    public void ClickLoseVideo() => AdjustTracker.Instance.EveryTime("clickLoseVideo");
    public void DisplayWinWithVideo() => AdjustTracker.Instance.EveryTime("displayWinWithVideo");
    public void ClickWinVideo() => AdjustTracker.Instance.EveryTime("clickWinVideo");
    public void DisplayOpenChestWithDoubleVideo() => AdjustTracker.Instance.EveryTime("displayOpenChestWithDoubleVideo");
    public void ClickOpenChestWithDoubleVideo() => AdjustTracker.Instance.EveryTime("clickOpenChestWithDoubleVideo");
    public void DisplayCheckIn() => AdjustTracker.Instance.EveryTime("displayCheckIn");
    public void DisplayCheckInDoubleVideo() => AdjustTracker.Instance.EveryTime("displayCheckInWithDoubleVideo");
    public void ClickCheckInDoubleVideo() => AdjustTracker.Instance.EveryTime("clickCheckInDoubleVideo");
    public void DisplayLivesShopWithVideo() => AdjustTracker.Instance.EveryTime("displayLivesShopWithAddLifeVideo");
    public void ClickLivesShopVideo() => AdjustTracker.Instance.EveryTime("clickLivesShopAddLiveVideo");
    public void DisplayFreeReward() => AdjustTracker.Instance.EveryTime("displayFreeReward");
    public void DisplayFreeRewardWithFreeCoin() => AdjustTracker.Instance.EveryTime("displayFreeRewardWithFreeCoin");
    public void DisplayFreeRewardWithVideo() => AdjustTracker.Instance.EveryTime("displayFreeRewardWithVideo");
    public void ClickFreeRewardFreeCoin() => AdjustTracker.Instance.EveryTime("clickFreeRewardFreeCoin");
    /// <summary>
    /// Each rank has its own text for display and for click, so the three ranks are reported apart.
    /// </summary>
    public void DisplayFreeRewardRank1Video() => AdjustTracker.Instance.EveryTime("displayFreeRewardRank1WithVideo");
    public void DisplayFreeRewardRank2Video() => AdjustTracker.Instance.EveryTime("displayFreeRewardRank2WithVideo");
    public void DisplayFreeRewardRank3Video() => AdjustTracker.Instance.EveryTime("displayFreeRewardRank3WithVideo");
    public void ClickFreeRewardRank1Video() => AdjustTracker.Instance.EveryTime("clickFreeRewardRank1Video");
    public void ClickFreeRewardRank2Video() => AdjustTracker.Instance.EveryTime("clickFreeRewardRank2Video");
    public void ClickFreeRewardRank3Video() => AdjustTracker.Instance.EveryTime("clickFreeRewardRank3Video");
    public void ClickLevelMapNavigationStart() => AdjustTracker.Instance.EveryTime("clickLevelMapNavigationStart");
    public void ClickLevelMapNavigationEvent() => AdjustTracker.Instance.EveryTime("clickLevelMapNavigationEvent");
    public void ClickLevelMapNavigationShop() => AdjustTracker.Instance.EveryTime("clickLevelMapNavigationShop");
    public void ClickLevelMapNavigationEpisode() => AdjustTracker.Instance.EveryTime("clickLevelMapNavigationEpisode");
    public void ClickLevelMapNavigationRank() => AdjustTracker.Instance.EveryTime("clickLevelMapNavigationRank");
    /// <summary>
    /// The level scene and the game scene use separate texts, which keeps the same spin moment
    /// apart by where it happened.
    /// </summary>
    public void DisplaySpinWithVideoInLevelScene() => AdjustTracker.Instance.EveryTime("displaySpinWheelWithVideoInLevelScene");
    public void ClickSpinVideoInLevelScene() => AdjustTracker.Instance.EveryTime("clickSpinWheelVideoInLevelScene");
    public void ClickSpinIconInGameScene() => AdjustTracker.Instance.EveryTime("clickSpinIconInGameScene");
    public void DisplaySpinWithVideoInGameScene() => AdjustTracker.Instance.EveryTime("displaySpinWheelWithVideoInGameScene");
    public void ClickSpinVideoInGameScene() => AdjustTracker.Instance.EveryTime("clickSpinWheelVideoInGameScene");
    public void PiggyBankIsFull() => AdjustTracker.Instance.EveryTime("piggyBankIsFull");
    /// <summary>
    /// Nothing here limits this to one report: each call reaches EveryTime. The same holds for
    /// BuyFiveBubbleOnReviveOnce below.
    /// </summary>
    public void CanBuyPiggyBankOnce() => AdjustTracker.Instance.EveryTime("canBuyPiggyBankOnce");
    public void BuyFullPiggyBank() => AdjustTracker.Instance.EveryTime("buyFullPiggyBank");
    public void BuyFiveBubbleOnReviveOnce() => AdjustTracker.Instance.EveryTime("buyFiveBubbleOnReviveOnce");
}
