using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The analytics facade: one operation per game event. On this build the events go to the log through a sink
/// (no analytics service is reachable); the online-services work replaces the sink.
/// </summary>
public sealed class TolvaAnalytics
{
    public enum ScreenType { LevelMap = 0, Game = 1 }

    public enum EventSource { None = 0, MenuSettings = 4, InGameLevel = 6 }

    static TolvaAnalytics s_instance;
    public static TolvaAnalytics Instance => s_instance ??= new TolvaAnalytics();

    static TolvaAnalytics() => ResetRegistry.Register(typeof(TolvaAnalytics), () => s_instance = null);

    /// <summary>Where events go; the log by default.</summary>
    public static Action<string, string> s_sink = (name, args) => Debug.Log("[analytics] " + name + (args.Length > 0 ? " " + args : ""));

    const string kOnceKeyPrefix = "analytics_once_";

    void Send(string name, string args = "")
    {
        try { s_sink?.Invoke(name, args); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // Once-per-install events are remembered in the stored preferences.
    void SendOnce(string name)
    {
        var key = kOnceKeyPrefix + name;
        if (PlayerPrefs.GetInt(key, 0) == 1) return;
        PlayerPrefs.SetInt(key, 1);
        Send(name);
    }

    public static bool HasFirebase() => TolvaFirebase.IsInitilized();

    /// <summary>Writes a caught exception to the log; never throws.</summary>
    public static void ReportException(Exception e)
    {
        try { Debug.LogError("Reported exception: " + e); }
        catch { }
    }

    public void FirstTimeLaunchGame() => SendOnce("FirstTimeLaunchGame");
    public void FirstTimeEnterMenuScene() => SendOnce("FirstTimeEnterMenuScene");
    public void FirstTimeClickPlayInMenuScene() => SendOnce("FirstTimeClickPlayInMenuScene");
    public void ExitGameWithCoinsless() => Send("ExitGameWithCoinsless");
    public void ClickAdd3BubbleInGame() => Send("ClickAdd3BubbleInGame");
    public void DisplayAdd3BubbleInGame() => Send("DisplayAdd3BubbleInGame");
    public void EnterFirstLevelTime(float seconds) => Send("EnterFirstLevelTime", seconds.ToString("F2"));
    public void TrackPlayDays(int days) => Send("PlayDays", days.ToString());
    public void SetUserProperty(int launchCount, int playDays) => Send("UserProperty", $"LaunchCount={launchCount} PlayDay={playDays}");
    public void SetCoinToPlayLaterUserProperty(int value) => Send("UserProperty", "CoinToPlayType=" + value);
    public void SendUnlockCoinToPlayLaterTest(int value) { if (value != 0) Send("coinToPlayTest", "unlockLater=" + value); }
    public void LevelUP(LevelName level) => Send("LevelUp", $"level={level.index + 1} LevelGroup={level.group}");
    public void LevelStart(LevelName level, bool withPreWarBooster) => Send("LevelStart", $"{level} WithPreWarBooster={withPreWarBooster}");
    public void LevelQuit(LevelName level) => Send("LevelQuit", level.ToString());
    public void LevelScore(LevelName level, int score) => Send("LevelScore", $"{level} score={score}");
    public void RestartLevel(int levelIndex) => Send("RestartLevel", "Level=" + levelIndex);
    public void ShowSpecialLevelOffer(int levelIndex) => Send("ShowSpecialLevelOffer", "Level=" + levelIndex);
    public void ShowDontGiveUpOffer(int levelIndex) => Send("ShowDontGiveUpOffer", "Level=" + levelIndex);
    public void VisitScreen(ScreenType screen) => Send("VisitScreen", screen.ToString());
    public void PlayVideo(string source) => Send("RewardVideo", "Source=" + source);
    public void DisplayRevive() => Send("DisplayRevive");
    public void DisplayReviveWithVideo() => Send("DisplayReviveWithVideo");
    public void ClickReviveVideo() => Send("ClickReviveVideo");
    public void DisplayLevelStart(LevelName level) => Send("DisplayLevelStart", level.ToString());
    public void Rate(EventSource source) => Send("Rate", "Source=" + source);

    public void LevelComplete(LevelName level, int seconds, bool win, int leftBubbleCount, int usePlayerBoosterCount,
        int useEnergyBoosterCount, int reviveCount, int retryCount, int lives, int score, int shootCount,
        bool withPreWarBooster, int coin, int inGameBoosterCount, int rate, int winCount, int loseCount,
        int watchVideoCount, int extraBubbleCount) =>
        Send(win ? "LevelWin" : "LevelFail",
            $"{level} CompleteTime={seconds} BubbleCount={leftBubbleCount} Score={score} ShootCount={shootCount} Rate={rate} Coin={coin} Lives={lives} ReviveCount={reviveCount} RetryCount={retryCount}");

    public void DisplayAdd5BubbleVideoOnStart() => Send("DisplayAdd5BubbleVideoOnStart");
    public void DisplayPreWarRandomBoosterWithVideo() => Send("DisplayPreWarRandomBoosterWithVideo");
    public void ClickPreWarRandomBoosterVideo() => Send("ClickPreWarRandomBoosterVideo");
    public void DisplayWinWithVideo() => Send("DisplayWinWithVideo");
    public void ClickWinVideo() => Send("ClickWinVideo");
}

/// <summary>The analytics back end's start-up; on this build it is ready at once.</summary>
public static class TolvaFirebase
{
    static int s_state; // 0 none, 1 running, 2 done

    static TolvaFirebase() => ResetRegistry.Register(typeof(TolvaFirebase), () => s_state = 0);

    public static void Initialize()
    {
        if (s_state != 0) return;
        s_state = 2;
    }

    public static bool IsInitilized() => s_state == 2;
}
