using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Foundation;

public class StartupTests
{
    [Fact]
    public void A_new_player_boots_through_the_entry_scene_into_level_one_and_quitting_saves()
    {
        using var data = new TestData();
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(App.Instance, string.Join("\n", data.Errors));
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        Assert.True(host.RunUntil(() => EntryScene.s_readyToGo, 600));
        Assert.True(host.RunUntil(() => GameSceneManager.Instance.m_currentScene is BubbleSceneManager && !GameSceneManager.Instance.m_isInTransition, 60 * 8));
        Assert.Equal(new LevelName(0, 0), BubbleSceneManager.Instance.GetPlayingLevel());
        // Level 1 did not wait for the map: it loads, hidden, once the level has started.
        Assert.Null(LevelSceneManager.s_levelMap);
        // The entry scene unloads itself once it has handed over.
        Assert.True(host.RunUntil(() => !EntrySceneManager.s_entryScene, 120));
        Assert.True(host.RunUntil(() => LevelSceneManager.s_levelMap && !LevelSceneManager.Instance.m_isPreloading, 60 * 20));
        Assert.False(LevelSceneManager.s_sceneIsStarted);
        Assert.IsType<BubbleSceneManager>(GameSceneManager.Instance.m_currentScene);
        Assert.Equal(1, GameStorage.GetData().appLaunchCount);

        host.runtime.SendQuit();
        Assert.True(File.Exists(data.File("DataSave.dat")));
        Assert.True(File.Exists(data.File("prefs.json")));
        var prefs = File.ReadAllText(data.File("prefs.json"));
        Assert.Contains(LastOnlineTimeStampSystem.kOnlineTimeStamp, prefs);
        Assert.Contains("GameStorage", prefs);
        Assert.Empty(data.Errors);
    }

    static int LoadedMaps()
    {
        int n = 0;
        var scenes = Runtime.Current.Scenes;
        for (int i = 0; i < scenes.sceneCount; i++) if (scenes.GetSceneAt(i).name == LevelMapNS.LevelMap.kSceneName) n++;
        return n;
    }

    static HeadlessHost BootIntoLevelOne()
    {
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        Assert.True(host.RunUntil(() => GameSceneManager.Instance.m_currentScene is BubbleSceneManager && !GameSceneManager.Instance.m_isInTransition, 60 * 8));
        return host;
    }

    // When level 1 ends the map is already there: shown at once, and loaded once, whether the level ends after the
    // background load or while it still runs (the show then takes that load instead of starting a second map).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_level_one_the_map_shows_from_the_one_load_made_in_the_background(bool whileLoading)
    {
        using var data = new TestData();
        var host = BootIntoLevelOne();
        if (whileLoading) Assert.True(host.RunUntil(() => LevelSceneManager.Instance.m_isPreloading, 60 * 20));
        else Assert.True(host.RunUntil(() => LevelSceneManager.s_levelMap && !LevelSceneManager.Instance.m_isPreloading, 60 * 20));

        App.Instance.ShowLevelScene();
        Assert.True(host.RunUntil(() => GameSceneManager.Instance.m_currentScene is LevelSceneManager && !GameSceneManager.Instance.m_isInTransition, whileLoading ? 60 * 5 : 3));
        host.RunFrames(30);
        Assert.Equal(1, LoadedMaps());
        Assert.True(LevelSceneManager.s_sceneIsStarted);
        Assert.True(LevelSceneManager.s_levelMap.m_viewRoot.activeSelf);
        Assert.Empty(data.Errors);
    }

    [Fact]
    public void A_missing_level_bundle_is_shown_on_screen_instead_of_hanging()
    {
        using var data = new TestData();
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        LevelManager.Instance.m_bundlePath = Path.Combine(data.Root, "missing.bundle");
        Assert.True(host.RunUntilRealTime(() => EntrySceneManager.s_entryScene && EntrySceneManager.s_entryScene.m_fatalErrorShown));
        Assert.False(App.Instance.m_isInitCompleted);
        Assert.Contains(data.Errors, e => e.Contains("missing.bundle"));
    }
}

public class QuitSaveTests
{
    // A focus loss takes the frame's save; the quit in the same frame must still write the stamp it sets, or the
    // time played until the quit counts as time away at the next start.
    [Fact]
    public void A_quit_in_the_frame_of_a_focus_loss_still_writes_the_quit_stamp()
    {
        using var data = new TestData();
        var host = new HeadlessHost(render: false);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        host.RunFrames(2);
        var focusLost = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Local);
        var quit = focusLost.AddMinutes(7);
        GameClock.Set(focusLost);
        App.Instance.m_lastOnlineTimeStampSystem.SaveTimestamp();
        host.runtime.SendFocus(false);
        GameClock.Set(quit);
        host.runtime.SendQuit();

        PlayerPrefs.Reload();
        var stamp = PlayerPrefs.GetString(LastOnlineTimeStampSystem.kOnlineTimeStamp, "");
        Assert.Equal(DateTimeBinary.ToBinary(quit).ToString(System.Globalization.CultureInfo.InvariantCulture), stamp);
    }
}

public class SaveFailureNoticeTests
{
    // Saves that cannot be written (here folders in the files' places, as a read-only folder would refuse them):
    // the player is told once, in the window, and the log says which write failed.
    [Fact]
    public void A_data_folder_that_takes_no_writes_is_told_once_in_the_window()
    {
        using var data = new TestData();
        Directory.CreateDirectory(data.File("prefs.json"));
        Directory.CreateDirectory(data.File(Inventory.kFileName));
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        Assert.True(host.RunUntil(() => SaveFailureNotice.Instance.IsShown, 600));
        Assert.Contains(data.Errors, e => e.StartsWith("Progress cannot be saved") && e.Contains(Inventory.kFileName));

        SaveFailureNotice.Instance.Dismiss();
        App.Instance.CollectAndSaveData(true);
        host.RunFrames(5);
        Assert.False(SaveFailureNotice.Instance.IsShown);
        Assert.Single(data.Errors, e => e.StartsWith("Progress cannot be saved"));
    }

    [Fact]
    public void Saves_that_work_show_no_notice()
    {
        using var data = new TestData();
        var host = new HeadlessHost(render: false);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        App.Instance.CollectAndSaveData(true);
        host.RunFrames(2);
        Assert.False(SaveFailureNotice.Instance.IsShown);
    }
}
