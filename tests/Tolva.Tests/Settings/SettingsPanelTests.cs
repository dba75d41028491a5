/*
 * Drives the settings dialog through real taps and checks the completion code, the stored settings
 * and the panels that result. The login test follows a whole attempt, from progress to failure to
 * reconnect, and the map test runs SettingsFlow's coroutine across three dialogs in a row; both
 * poll with f.Run until the expected panel is there, since panels open and close over several
 * frames. The panel's m_isBusy flag blocks answers while a login runs, and the first code given is
 * kept. A second class checks how SystemBrowser builds and starts its process, with no dialog
 * involved.
 */
using System.ComponentModel;
using System.Diagnostics;
using Debug = Tolva.Engine.Debug;
using System.Text.Json;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva.Tests.Settings;

/// <summary>The settings dialog as a player meets it: its switches, its buttons' codes and effects, the account button.</summary>
public class SettingsPanelTests
{
    public static TheoryData<string, LevelSettingPanel.CompletionCode> PlayerCodes() => new()
    {
        { "close", LevelSettingPanel.CompletionCode.Close },
        { "language", LevelSettingPanel.CompletionCode.Language },
        { "rate", LevelSettingPanel.CompletionCode.Rate },
    };

    /// <summary>
    /// The last arm stands for "rate" but also catches any other name, so a new row in PlayerCodes
    /// needs its own arm or it will tap the rate button.
    /// </summary>
    static Button PlayerButton(LevelSettingPanel p, string which) => which switch
    {
        "close" => p.m_closeButton,
        "language" => p.m_languageButton,
        _ => p.m_rateButton,
    };

    [Theory]
    [MemberData(nameof(PlayerCodes))]
    public void A_button_sets_its_code_once_and_none_while_a_login_runs(string which, LevelSettingPanel.CompletionCode code)
    {
        using var f = new SettingsFixture();
        var p = f.OpenSettings();
        // With the flag set the tap must change nothing, and the code still being None is what
        // lets the second tap through.
        p.m_isBusy = true;
        f.Tap(PlayerButton(p, which));
        Assert.Equal(LevelSettingPanel.CompletionCode.None, p.m_completionCode);
        p.m_isBusy = false;
        f.Tap(PlayerButton(p, which));
        Assert.Equal(code, p.m_completionCode);
        // A second answer does not replace the first.
        f.Tap(which == "rate" ? p.m_languageButton : p.m_rateButton);
        // The extra tap goes to a button other than the one under test (language for the rate
        // case, rate for the others), so a replaced answer would show up as a different code.
        Assert.Equal(code, p.m_completionCode);
    }

    [Theory]
    [InlineData(UISettingButton.SettingType.Sfx, "SfxOn", "SfxVolume")]
    [InlineData(UISettingButton.SettingType.Music, "MusicOn", "MusicVolume")]
    public void A_sound_switch_stores_its_state_and_sets_the_mixer_at_once(UISettingButton.SettingType type, string key, string mixer)
    {
        using var f = new SettingsFixture();
        var p = f.OpenSettings();
        var button = p.GetComponentsInChildren<UISettingButton>().Single(b => b.m_type == type);
        Assert.Same(button.m_onSprite, button.m_image.sprite);
        f.Tap(button);
        // The default of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(0, GameResourceHelper.GetPlayerDataSave().GetValue(key, -1));
        // Off means -80 dB in the mixer and on means 0 dB. GetFloat must also return true, so an
        // unknown mixer name fails here and does not pass on a default value.
        Assert.True(AudioDevice.GetFloat(mixer, out var db) && db == -80f);
        Assert.Same(button.m_offSprite, button.m_image.sprite);
        f.Tap(button);
        Assert.Equal(1, GameResourceHelper.GetPlayerDataSave().GetValue(key, -1));
        Assert.True(AudioDevice.GetFloat(mixer, out db) && db == 0f);
        Assert.Same(button.m_onSprite, button.m_image.sprite);
    }

    [Fact]
    public void The_vibration_switch_turns_the_haptic_flag_off_and_on()
    {
        using var f = new SettingsFixture();
        // The vibration flag is static and outlives a fixture, so it is restored before the panel
        // opens; the assert below relies on it being on.
        GameSettings.RestoreState();
        var p = f.OpenSettings();
        var button = p.GetComponentsInChildren<UISettingButton>().Single(b => b.m_type == UISettingButton.SettingType.Vibration);
        Assert.True(GameSettings.s_isVibrationOn);
        f.Tap(button);
        Assert.False(GameSettings.s_isVibrationOn);
        Assert.Equal(0, GameResourceHelper.GetPlayerDataSave().GetValue("VibrationOn", -1));
        f.Tap(button);
        Assert.True(GameSettings.s_isVibrationOn);
    }

    [Fact]
    public void Privacy_opens_the_policy_page_and_contact_us_sends_feedback_with_the_version()
    {
        using var f = new SettingsFixture();
        var opened = new List<string>();
        // The opener is replaced by one that records the address and reports success, so the test
        // starts no browser.
        LevelSettingPanel.s_openUrl = url => { opened.Add(url); return true; };
        var p = f.OpenSettings();
        f.Tap(p.m_privacyButton);
        Assert.Equal(new[] { LevelSettingPanel.kPrivacyPolicyUrl }, opened);
        f.Tap(p.m_contactUsButton);
        Assert.True(f.Logged("feedback: Tolva(" + App.kVersion + ")"));
        // Both buttons do their work with the dialog still open and leave no answer for the map.
        Assert.Equal(LevelSettingPanel.CompletionCode.None, p.m_completionCode);
    }

    [Fact]
    public void Without_the_developer_mode_the_section_share_and_editor_stay_hidden()
    {
        using var f = new SettingsFixture();
        var p = f.OpenSettings();
        // With the canvas drawn, the hidden objects below are hidden by their own state and not
        // because the whole dialog is still blank.
        Assert.True(p.m_canvas.enabled);
        Assert.False(p.m_debugButtonCanvasGroup.gameObject.activeSelf);
        Assert.False(p.m_shareRow.activeSelf);
        // A release version (three parts) has no editor button.
        Assert.False(p.m_levelEditorButton.gameObject.activeSelf);
        Assert.Equal("v" + App.kVersion, p.m_versionLabel.text);
        Assert.Equal("Login", p.m_loginText.text);
    }

    [Fact]
    public void The_dialog_shows_nothing_before_its_start_routine_has_arranged_it()
    {
        using var f = new SettingsFixture(developerMode: true);
        var p = f.manager.CreatePanel<LevelSettingPanel>();
        // Creating the panel leaves its canvas off; it is on once the panel has been shown and has
        // reached its opened state. Checking before Show is what catches a dialog that flashes up
        // unarranged.
        Assert.False(p.m_canvas.enabled);
        p.Show();
        f.Opened(p);
        Assert.True(p.m_canvas.enabled);
        f.RunFor(0.5f);
        Assert.True(p.m_debugButtonCanvasGroup.gameObject.activeInHierarchy);
        // Being active is not enough for the section to be visible, as its group has an alpha of
        // its own that must have reached 1 by now.
        Assert.Equal(1f, p.m_debugButtonCanvasGroup.alpha, 3);
        Assert.True(p.m_shareRow.activeSelf);
    }

    [Fact]
    public void A_login_without_the_account_services_shows_its_progress_then_failure_and_reconnect_tries_again()
    {
        using var f = new SettingsFixture();
        var p = f.OpenSettings();
        f.Tap(p.m_loginButton);
        // The flag must be up right after the tap, before any result is known, because the refusal
        // to close depends on it.
        Assert.True(p.m_isBusy);
        // While the login runs the dialog refuses to close.
        p.OnCloseClick();
        Assert.Equal(LevelSettingPanel.CompletionCode.None, p.m_completionCode);

        FBLoginStatePanel State(FBLoginStatePanel.UIName look) => ActiveState(f, look);
        // The same panel type shows both progress and failure, so the wait is for the Fail look
        // and not merely for a panel to exist.
        Assert.True(f.Run(() => State(FBLoginStatePanel.UIName.Fail) != null), "no failure shown");
        var fail = State(FBLoginStatePanel.UIName.Fail);
        // The panel can be found while it is still opening; its button is pressed only once it has
        // fully opened.
        Assert.True(f.Run(() => fail.m_state == UIPanel.State.Opened));
        fail.OnConnectToFBClick();
        // Reconnect: a new login, its progress, and failure again.
        Assert.True(f.Run(() => !fail));
        // The wait above for the old panel to be gone matters: otherwise this search could return
        // the first failure again and pass without a second attempt.
        Assert.True(f.Run(() => State(FBLoginStatePanel.UIName.Fail) != null), "reconnect did not try again");
        var again = State(FBLoginStatePanel.UIName.Fail);
        Assert.True(p.m_isBusy);
        Assert.True(f.Run(() => again.m_state == UIPanel.State.Opened));
        again.OnCloseClick();
        // Closing the failure panel ends the login. Only when the flag drops does the settings
        // dialog accept its close button, and its background must be back at full alpha by then.
        Assert.True(f.Run(() => !p.m_isBusy));
        Assert.Equal(1f, p.m_backgroundCanvasGroup.alpha, 3);
        f.Tap(p.m_closeButton);
        Assert.Equal(LevelSettingPanel.CompletionCode.Close, p.m_completionCode);
        Assert.Empty(f.data.Errors);
    }

    /// <summary>
    /// Gives null both when no such panel is active and when the active one has another look, which
    /// lets callers poll it until the look changes.
    /// </summary>
    static FBLoginStatePanel ActiveState(SettingsFixture f, FBLoginStatePanel.UIName look)
    {
        var panel = f.manager.GetActivePanel<FBLoginStatePanel>();
        return panel && panel.m_uiName == look ? panel : null;
    }

    [Fact]
    public void The_map_road_runs_the_language_dialog_and_opens_the_settings_again()
    {
        using var f = new SettingsFixture();
        SettingsFlow.Answer? answer = null;
        // A coroutine needs a component to run on, and this otherwise empty one carries the flow.
        var road = new GameObject("Road").AddComponent<RoadRunner>();
        road.StartCoroutine(SettingsFlow.ShowSettingCo(f.manager, a => answer = a));
        LevelSettingPanel first = null;
        // The condition assigns the panel as it polls, and IsShowCompleted is asked only after the
        // null check has passed.
        Assert.True(f.Run(() => (first = UIPanel.GetActivePanel<LevelSettingPanel>()) != null && first.IsShowCompleted()));
        f.RunFor(0.3f);
        f.Tap(first.m_languageButton);
        LanguagePanel lang = null;
        Assert.True(f.Run(() => (lang = UIPanel.GetActivePanel<LanguagePanel>()) != null && lang.IsShowCompleted()));
        f.RunFor(0.2f);
        f.Tap(lang.m_closeButton);
        LevelSettingPanel second = null;
        // The first panel is ruled out explicitly, since the test must see a newly created dialog
        // and not the one the language button was tapped on.
        Assert.True(f.Run(() => (second = UIPanel.GetActivePanel<LevelSettingPanel>()) != null && second != first && second.IsShowCompleted()));
        // The trip through the language dialog is handled inside the flow: the callback has not
        // been called, and it receives only the final answer.
        Assert.Null(answer);
        f.RunFor(0.3f);
        f.Tap(second.m_rateButton);
        Assert.True(f.Run(() => answer != null));
        Assert.Equal(LevelSettingPanel.CompletionCode.Rate, answer.Value.code);
    }

    sealed class RoadRunner : Behaviour { }
}

/// <summary>The privacy page's opener: the address is one argument of xdg-open, never a shell line.</summary>
public class SystemBrowserTests
{
    /// <summary>
    /// The space becomes %20, so the address cannot fall apart into several words. The semicolon
    /// and the $(id) stay as they are, being ordinary characters when no shell reads them.
    /// </summary>
    [Theory]
    [InlineData("https://tolva.games/privacy", "https://tolva.games/privacy")]
    [InlineData("https://tolva.games/a b;rm -rf ~", "https://tolva.games/a%20b;rm%20-rf%20~")]
    [InlineData("http://example.org/$(id)", "http://example.org/$(id)")]
    public void The_address_is_handed_over_as_one_argument_without_a_shell(string url, string argument)
    {
        var psi = SystemBrowser.Request(url);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal(new[] { argument }, psi.ArgumentList);
        // ProcessStartInfo takes either an argument list or an argument string, not both, so the
        // string must stay empty.
        Assert.Equal("", psi.Arguments);
    }

    /// <summary>
    /// Request answers null for other schemes, for text that is no address, and for empty or null
    /// input, so its caller has to handle a null and not an exception.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    [InlineData(null)]
    public void Anything_but_a_web_address_is_refused(string url) => Assert.Null(SystemBrowser.Request(url));

    [Fact]
    public void A_missing_opener_is_a_log_line_not_a_crash()
    {
        using var data = new Tolva.Tests.Foundation.TestData();
        var lines = new List<string>();
        Action<LogLevel, string> listen = (_, t) => lines.Add(t);
        Debug.LogReceived += listen;
        ProcessStartInfo seen = null;
        SystemBrowser.s_start = psi => { seen = psi; throw new Win32Exception(2, "No such file or directory"); };
        try
        {
            // Open has to turn the exception into a false result and a log line, so a caller can
            // go on without a browser.
            Assert.False(SystemBrowser.Open("https://tolva.games/privacy"));
            Assert.NotNull(seen);
            Assert.Contains(lines, l => l.Contains("No browser opener"));
        }
        finally { Debug.LogReceived -= listen; }
    }
}
