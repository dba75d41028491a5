/*
 * Covers the stage layout, the background, the player's settings, the language switch and the pool
 * of audio sources. The stage tests set the static screen size, build the layout and compare world
 * sizes. The settings tests work on top of the storage fixture and follow a change from the button
 * to the saved value and the mixer. The audio tests use the headless host to let sources finish
 * and fades run out.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Xunit;

namespace Tolva.Tests.Presentation;

public class StageTests : PresentationFixture
{
    /// <summary>
    /// Sets the screen size first and returns a wired stage that is not laid out yet; the caller
    /// runs BuildStage.
    /// </summary>
    Stage MakeStage(int w, int h)
    {
        Screen.width = w;
        Screen.height = h;
        var stage = new GameObject("Stage", root).AddComponent<Stage>();
        stage.m_camera = new GameObject("Cam", root).AddComponent<Camera>();
        stage.m_board = new GameObject("Board", root).AddComponent<Tolva.BubbleGameNS.Board>();
        stage.m_bottomUIReferenceRatio = 0.2f;
        stage.m_topPaddingRatio = 0f;
        return stage;
    }

    /// <summary>
    /// Width and height keep the screen's aspect: 14 / 0.75 is about 18.67 for 600x800, and 11 /
    /// 0.45 is about 24.44 for 540x1200, where the view is exactly as wide as the 11-unit board.
    /// </summary>
    [Theory]
    [InlineData(600, 800, 14.0f, 18.66f)]   // 3:4 keeps the height-based view
    [InlineData(540, 1200, 11f, 24.44f)]   // 9:20 is fitted to the board's width
    public void The_view_fits_the_board_and_the_turret(int w, int h, float width, float height)
    {
        var stage = MakeStage(w, h);
        stage.BuildStage();
        Assert.True(stage.m_isBuildCompleted);
        Assert.Equal(width, stage.m_worldBounds.size.X, 1);
        Assert.Equal(height, stage.m_worldBounds.size.Y, 1);
        // An orthographic size is half the view's height, so 24.44 gives 12.22.
        Assert.Equal(height / 2f, stage.m_camera.orthographicSize, 1);
        Assert.Equal(11f, stage.m_boardWorldBounds.size.X, 3);
        Assert.Equal(12.90f, stage.m_boardWorldBounds.size.Y, 1);
        // Row zero is measured at the centre of its bubbles, half a row above the board's lower
        // edge.
        Assert.Equal(stage.m_boardWorldBounds.min.Y + stage.m_board.m_rowHeight / 2f, stage.m_zeroRowWorldPositionY, 4);
        Assert.Equal(1f, BubbleView.kScale);
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_layout()
    {
        var stage = MakeStage(540, 960);
        stage.BuildStage();
        var before = stage.m_worldBounds;
        Screen.width = 0;
        Screen.height = 0;
        // With a 0x0 screen the aspect would be 0 / 0, which is NaN. The layout must survive both
        // this direct call and the two frames after it.
        stage.BuildStage();
        host.RunFrames(2);
        Assert.Equal(before.size, stage.m_worldBounds.size);
        Assert.False(float.IsNaN(stage.m_camera.orthographicSize));
        // The screen size is static and outlives the test, so a usable size is put back.
        Screen.width = 540;
        Screen.height = 960;
    }

    [Fact]
    public void The_background_covers_the_view_with_the_hard_or_normal_picture()
    {
        var stage = MakeStage(540, 960);
        // Built before the background is set up, because the picture is sized against the stage's
        // world bounds.
        stage.BuildStage();
        var bg = new GameObject("Bg", root).AddComponent<Background>();
        bg.m_stage = stage;
        bg.m_renderer = new GameObject("Pic", bg.transform).AddComponent<SpriteRenderer>();
        bg.m_normalModeSprite = BubbleArt.Get("bg_normal");
        bg.m_hardModeSprite = BubbleArt.Get("bg_hard");
        bg.m_useCustomBackground = true; // requested, not loaded: the level's own picture stays
        bg.SetupTheme(true);
        Assert.Same(bg.m_hardModeSprite, bg.m_renderer.sprite);
        var b = bg.m_renderer.bounds;
        // The picture may be larger than the view but not smaller; the margin of 0.001 absorbs
        // float rounding.
        Assert.True(b.size.X >= stage.m_worldBounds.size.X - 1e-3f && b.size.Y >= stage.m_worldBounds.size.Y - 1e-3f);
    }
}

public class SettingsTests : Storage.StorageFixture
{
    /// <summary>
    /// Runs after the storage fixture's constructor, so the runtime is reset once the storage is in
    /// place.
    /// </summary>
    public SettingsTests() => Runtime.Reset();

    [Fact]
    public void A_fresh_player_hears_everything_and_the_sound_button_toggles_the_mixer()
    {
        GameSettings.RestoreState();
        Assert.True(AudioDevice.GetFloat("SfxVolume", out var db) && db == 0f);
        Assert.True(AudioDevice.GetFloat("MusicVolume", out db) && db == 0f);
        Assert.True(GameSettings.s_isVibrationOn);
        var button = new GameObject("Sfx").AddComponent<UISettingButton>();
        button.m_type = UISettingButton.SettingType.Sfx;
        button.OnClick();
        // The default of -1 tells a saved 0 from a value that was never written.
        Assert.Equal(0, GameResourceHelper.GetPlayerDataSave().GetValue("SfxOn", -1));
        Assert.True(AudioDevice.GetFloat("SfxVolume", out db) && db == -80f);
        // PlaySound reports false while effects are muted, so callers can see that nothing was
        // played.
        Assert.False(SoundManager.PlaySound("UIClick"));
        button.OnClick();
        Assert.Equal(1, GameResourceHelper.GetPlayerDataSave().GetValue("SfxOn", -1));
        Assert.True(AudioDevice.GetFloat("SfxVolume", out db) && db == 0f);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.3f, true)]
    public void A_second_haptic_within_a_quarter_second_is_ignored(float gap, bool accepted)
    {
        GameSettings.SetVibrationState(true);
        var host = new HeadlessHost(step: 0.05f);
        // Ten steps of 0.05 s put the clock at 0.5 s before the first haptic, which must be
        // accepted.
        host.RunFrames(10);
        Assert.True(VibrationDevice.Haptic());
        // Rounding guards against a float quotient just under a whole number: 0.2 s becomes 4
        // frames and 0.3 s becomes 6, one on each side of the quarter second.
        host.RunFrames((int)MathF.Round(gap / 0.05f));
        Assert.Equal(accepted, VibrationDevice.Haptic());
    }

    [Fact]
    public void Changing_the_language_translates_rebuilds_fonts_and_tells_listeners_after_the_change()
    {
        LanguageManager.InitLocalization();
        var lm = new GameObject("Lang").AddComponent<LanguageManager>();
        string seen = null;
        int events = 0;
        // The handler reads the code back during the event, so it would see the old language if
        // the event were raised before the change.
        LanguageManager.s_onCurrentLanguageChangedEvent += () => { events++; seen = LanguageManager.GetCurrentLanguageCode(); };
        LanguageManager.SetCurrentLanguageCode("ja");
        Assert.Equal("ja", seen);
        // The language's own font stands before the general fallback, as the order of the list
        // decides which font is tried first.
        Assert.Equal(new[] { lm.m_ja_FontAsset, lm.m_allFallbackFontAsset }, lm.m_defaultFontFallbacks);
        Assert.Equal("レベル", LanguageManager.GetTr("Level"));
        // Setting the current language again must not raise the event, so the count stays at 1.
        LanguageManager.SetCurrentLanguageCode("ja");
        Assert.Equal(1, events);
        LanguageManager.SetCurrentLanguageCode("de"); // no table: English text, fallback font only
        Assert.Equal("Level", LanguageManager.GetTr("Level"));
        Assert.Equal(new[] { lm.m_allFallbackFontAsset }, lm.m_defaultFontFallbacks);
        // A term found in no table comes back as itself.
        Assert.Equal("NoSuchTerm", LanguageManager.GetTr("NoSuchTerm"));
        LanguageManager.SetCurrentLanguageCode("../../etc/passwd"); // a code never becomes a path outside the tables
        Assert.Equal("Level", LanguageManager.GetTr("Level"));
    }
}

public class AudioPoolTests : PresentationFixture
{
    [Fact]
    public void Thirty_one_clips_in_one_frame_all_play_and_finished_sources_return_idle()
    {
        var player = new GameObject("Player", root).AddComponent<AudioSourcePlayer>();
        host.RunFrames(40);
        // 100 samples at 22050 Hz last about 4.5 ms.
        var clip = new AudioClip("c", new short[100], 22050);
        for (int i = 0; i < 31; i++) player.PlayClip(clip);
        Assert.Equal(31, player.m_playingList.Count);
        host.RunFrames(1); // the silent device finishes every clip at once
        Assert.Empty(player.m_playingList);
        // Finished sources are kept for reuse: the 31 that played are all in the idle list.
        Assert.Equal(31, player.m_idleList.Count);
    }

    [Fact]
    public void Every_named_sound_and_playlist_exists()
    {
        GameSounds.EnsureRegistered();
        foreach (var n in GameSounds.kSoundNames) Assert.True(SoundManager.HasSound(n), n);
        foreach (var n in GameSounds.kPlaylists) Assert.True(SoundManager.HasPlaylist(n), n);
        AudioManager.PlayMusicBubbleGame();
        Assert.Equal("BubbleGame", SoundManager.Playlist.CurrentPlaylist);
        // The fade advances with the frames, so the volume is read after twenty of them.
        AudioManager.FadePlayListVolumeTo(0.2f);
        host.RunFrames(20);
        Assert.Equal(0.2f, SoundManager.Playlist.PlaylistVolume, 3);
    }
}
