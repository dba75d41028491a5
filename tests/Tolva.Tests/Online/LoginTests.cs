/*
 * Drives the game's login manager through whole launches and checks which account it ends on and
 * what it leaves on disk. Each test builds an install over the class's backend, launches it, then
 * calls the fixture's AutoLogin, SignIn or Logout, which run frames until the manager stops
 * logging. Quit must come before a check of stored data, because it writes the record and
 * preferences. Launching again over the same folder then shows what survives a restart. Faults
 * come from a ScriptedClient wrapped around the real client, or from a factory that throws.
 */
using Tolva.Backend;
using Tolva.Engine;

namespace Tolva.Tests.Online;

/// <summary>The backend session against the embedded backend: start-up login, social sign-in, fallbacks and logout.</summary>
public class LoginTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and theory row, so no test sees
    /// accounts created by another.
    /// </summary>
    readonly SharedBackend m_backend = new();

    public void Dispose() => m_backend.Dispose();

    /// <summary>
    /// The lambda runs whenever the manager asks for a client, and each client talks to the same
    /// service, so accounts outlive a launch. A wrap that assigns a captured variable leaves it
    /// null until that first request.
    /// </summary>
    GameInstall Install(Func<IBackendClient, IBackendClient> wrap = null) =>
        new(() => wrap != null ? wrap(m_backend.Client()) : m_backend.Client());

    /// <summary>
    /// Decodes the record before it is searched, since a token hidden by the encoding would not
    /// show up in the raw preferences text.
    /// </summary>
    static string StoredRecord() => FileIoUtility.DecodeString(PlayerPrefs.GetString(GameStorage.kPrefsKey, ""));

    [Fact]
    public void Start_up_login_makes_one_anonymous_account_per_install()
    {
        using var a = Install();
        a.Launch().AutoLogin();
        Assert.Equal(LoginType.Anonymous, a.pf.m_loginType);
        string first = a.pf.m_playfabId;
        Assert.False(string.IsNullOrEmpty(first));
        Assert.False(a.pf.IsLoginWithAccount());
        string installId = SecureStore.Get(PlayFabManager.kInstallIdItem);
        Assert.True(installId.Length >= 32, "the install id is a long random value");
        // PrefsText returns an empty string when the file is missing, so without this save the
        // check that the install id is absent would prove nothing.
        a.Quit();
        // A fresh install keeps the stored type None until a social login or a logout.
        Assert.Equal(LoginType.None, GameStorage.GetData().loginType);
        Assert.DoesNotContain(installId, a.PrefsText());

        // The runtime is new but the folder is the same, so an equal account id can only come from
        // what the first launch stored.
        a.Launch().AutoLogin();
        Assert.Equal(first, a.pf.m_playfabId);

        // Launching b points the static data root at its folder, so SecureStore answers for b from
        // then on. The log event is static too: a.Errors also collects errors logged while b runs.
        using var b = Install();
        b.Launch().AutoLogin();
        Assert.Equal(LoginType.Anonymous, b.pf.m_loginType);
        Assert.NotEqual(first, b.pf.m_playfabId);
        Assert.NotEqual(installId, SecureStore.Get(PlayFabManager.kInstallIdItem));
        Assert.Empty(a.Errors);
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void An_id_kept_by_an_earlier_build_moves_to_the_secure_store_and_keeps_its_account()
    {
        using var a = Install();
        a.Launch();
        // Set between Launch and AutoLogin: Launch selects this install's folder and reloads the
        // preferences, and the login is the step that moves the id.
        PlayerPrefs.SetString(PlayFabManager.kLegacyCustomIdKey, "0123456789abcdef0123456789abcdef");
        a.AutoLogin();
        string account = a.pf.m_playfabId;
        Assert.Equal("0123456789abcdef0123456789abcdef", SecureStore.Get(PlayFabManager.kInstallIdItem));
        Assert.False(PlayerPrefs.HasKey(PlayFabManager.kLegacyCustomIdKey));
        a.Quit();
        // The old key is gone by now, so finding the same account proves that the id in the secure
        // store is the one used.
        a.Launch().AutoLogin();
        Assert.Equal(account, a.pf.m_playfabId);
    }

    [Fact]
    public void A_linked_social_account_logs_in_at_start_up_with_its_cached_token()
    {
        using var a = Install();
        a.Launch().AutoLogin();
        string anonymous = a.pf.m_playfabId;
        int logins = 0;
        // Subscribed after the anonymous login, on this launch's manager, so the count covers the
        // social login alone.
        a.pf.m_onLoginWithAccountEvent += () => logins++;
        a.SignIn("Ada");
        Assert.Equal(LoginType.Facebook, a.pf.m_loginType);
        Assert.True(a.pf.IsLoginWithAccount());
        Assert.Equal(1, logins);
        Assert.Equal("Ada", a.pf.m_displayName);
        Assert.NotEqual(anonymous, a.pf.m_playfabId);
        Assert.Matches("^[0-9]+$", a.pf.m_accountInfo.facebookId);
        string social = a.pf.m_playfabId;
        a.Quit();
        Assert.Equal(LoginType.Facebook, GameStorage.GetData().loginType);
        string token = SecureStore.Get(GameStorage.kTokenItem);
        Assert.False(string.IsNullOrEmpty(token));
        // The token is looked for twice, in the decoded record and in the raw preferences file, as
        // it may be kept in the secure store only.
        Assert.DoesNotContain(token, StoredRecord());
        Assert.DoesNotContain(token, a.PrefsText());

        // The next start must not ask for the name again: the cached token logs in.
        a.Launch();
        // With a page that throws, the login can reach the social account only through the stored
        // token.
        FacebookManager.s_signInPage = () => throw new InvalidOperationException("the sign-in page was opened");
        a.AutoLogin();
        Assert.Equal(LoginType.Facebook, a.pf.m_loginType);
        Assert.Equal(social, a.pf.m_playfabId);
        Assert.Equal("Ada", a.pf.m_displayName);
        Assert.Empty(a.Errors);
    }

    [Fact]
    public void A_refused_cached_token_falls_back_to_the_install_account()
    {
        using var a = Install();
        a.Launch().AutoLogin();
        string anonymous = a.pf.m_playfabId;
        a.SignIn("Ada");
        a.Quit();
        // Replaced after Quit, so that nothing the save writes can undo it. The stored type is
        // still Facebook, which makes the next start try this token first.
        SecureStore.Set(GameStorage.kTokenItem, "99.notthesecret");

        a.Launch().AutoLogin();
        Assert.Equal(LoginType.Anonymous, a.pf.m_loginType);
        Assert.Equal(anonymous, a.pf.m_playfabId);
        Assert.False(a.pf.m_isLogging);
    }

    [Fact]
    public void A_social_login_the_backend_refuses_leaves_the_player_on_the_install_account()
    {
        ScriptedClient scripted = null;
        using var a = Install(c => scripted = new ScriptedClient(c));
        a.Launch().AutoLogin();
        string anonymous = a.pf.m_playfabId;
        // Only the login with the token is refused. The sign-in before it and the device login
        // still pass through, so the manager can return to the install account.
        scripted.RefuseSocialLogin = true;
        a.SignIn("Ada");
        Assert.Equal(LoginType.Anonymous, a.pf.m_loginType);
        Assert.Equal(anonymous, a.pf.m_playfabId);
        Assert.True(a.pf.m_isLogin);
        a.Quit();
        Assert.NotEqual(LoginType.Facebook, GameStorage.GetData().loginType);
    }

    [Fact]
    public void A_cancelled_sign_in_keeps_the_login_and_the_stored_type()
    {
        using var a = Install();
        a.Launch().AutoLogin();
        string anonymous = a.pf.m_playfabId;
        a.SignIn(null);
        Assert.Equal(LoginType.Anonymous, a.pf.m_loginType);
        Assert.Equal(anonymous, a.pf.m_playfabId);
        a.Quit();
        // An anonymous login at start-up does not write its type, so None here means the cancelled
        // sign-in stored nothing either.
        Assert.Equal(LoginType.None, GameStorage.GetData().loginType);

        // Also after a logout had stored Anonymous.
        a.SignIn("Ada");
        a.Logout();
        // A name of blanks counts as cancelled, just like null. The stored Anonymous comes from
        // the logout before it.
        a.SignIn("   ");
        a.Quit();
        Assert.Equal(LoginType.Anonymous, GameStorage.GetData().loginType);
        Assert.Equal(anonymous, a.pf.m_playfabId);
    }

    [Fact]
    public void Logout_forgets_the_social_account_and_logs_the_install_account_in()
    {
        using var a = Install();
        a.Launch().AutoLogin();
        string anonymous = a.pf.m_playfabId;
        a.SignIn("Ada");
        string social = a.pf.m_playfabId;
        string idAtLogoutEvent = null;
        a.pf.m_onLogoutWithAccountEvent += () => idAtLogoutEvent = a.pf.m_playfabId;
        a.Logout();
        // An empty string shows that the id is cleared before the event is raised and before the
        // install account logs in; null would mean the event never came.
        Assert.Equal("", idAtLogoutEvent);
        Assert.Equal(LoginType.Anonymous, a.pf.m_loginType);
        Assert.Equal(anonymous, a.pf.m_playfabId);
        Assert.NotEqual(social, a.pf.m_playfabId);
        Assert.False(a.pf.IsLoginWithAccount());
        Assert.Equal("", a.fb.GetToken());
        a.Quit();
        Assert.Equal(LoginType.Anonymous, GameStorage.GetData().loginType);
        Assert.True(string.IsNullOrEmpty(SecureStore.Get(GameStorage.kTokenItem)));

        // Logging out while anonymous does nothing; so does a social login while the start-up login runs.
        a.pf.LogoutConnectedAccount();
        Assert.False(a.pf.m_isLogging);
        a.Launch();
        bool asked = false;
        FacebookManager.s_signInPage = () => { asked = true; return Task.FromResult("Ada"); };
        // Calls the manager directly, because the fixture's AutoLogin would wait for the end and
        // leave no running login for the social one to meet.
        a.pf.AutoLogin();
        a.pf.LoginWithFacebook();
        Assert.True(a.Run(() => !a.pf.m_isLogging));
        Assert.False(asked);
        Assert.Equal(anonymous, a.pf.m_playfabId);
    }

    [Fact]
    public void A_backend_that_does_not_answer_ends_the_start_up_login_after_the_time_out()
    {
        ScriptedClient scripted = null;
        // The flag is set as the client is built, so even its first device login hangs until the
        // caller's token cancels it.
        using var a = Install(c => scripted = new ScriptedClient(c) { HangLogins = true });
        a.Launch();
        // Must follow Launch, which sets the limit back to 10 seconds.
        PlayFabManager.s_callTimeoutSeconds = 0.5f;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        a.pf.AutoLogin();
        Assert.True(a.Run(() => !a.pf.m_isLogging, 5f));
        // The lower bound, just under the 0.5 second limit, rules out a login that fails at once;
        // the upper one leaves room for a slow machine.
        Assert.InRange(sw.Elapsed.TotalSeconds, 0.4, 4);
        Assert.False(a.pf.m_isLogin);
        Assert.Equal(LoginType.None, a.pf.m_loginType);

        // The next attempt, with the backend back, logs in.
        scripted.HangLogins = false;
        // Relies on the manager keeping its client, since a new one from the factory would hang
        // again. The 0.5 second limit still applies.
        a.AutoLogin();
        Assert.Equal(LoginType.Anonymous, a.pf.m_loginType);
    }

    [Fact]
    public void A_backend_that_would_not_open_is_tried_again_at_the_next_login()
    {
        bool broken = true;
        // The factory reads broken on each call, so the second login succeeds only if the manager
        // asks for a client again after the exception.
        using var a = new GameInstall(() => broken ? throw new IOException("database is locked") : m_backend.Client());
        a.Launch().AutoLogin();
        Assert.False(a.pf.m_isLogin);
        broken = false;
        a.AutoLogin();
        Assert.Equal(LoginType.Anonymous, a.pf.m_loginType);
    }

    /// <summary>
    /// Pairs of social name and expected display name. Names under three characters get a space on
    /// each side, and longer ones keep at most 25 characters as a reader sees them, not 25 UTF-16
    /// units: the 26 faces are 52 units and keep 50.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Al", " Al " },
        { "B", " B " },
        { "Bob", "Bob" },
        { new string('x', 25), new string('x', 25) },
        { new string('y', 30), new string('y', 25) },
        // 26 faces, each a surrogate pair: cut after the 25th, never inside a pair.
        { string.Concat(Enumerable.Repeat("\U0001F600", 26)), string.Concat(Enumerable.Repeat("\U0001F600", 25)) },
        // Letters with combining marks stay whole.
        { string.Concat(Enumerable.Repeat("e\u0301", 27)), string.Concat(Enumerable.Repeat("e\u0301", 25)) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Display_names_are_padded_or_cut_on_whole_characters(string social, string expected) =>
        Assert.Equal(expected, PlayFabManager.MakeDisplayName(social));

    [Fact]
    public void A_long_social_name_becomes_a_cut_display_name_on_the_backend()
    {
        using var a = Install();
        a.Launch().AutoLogin();
        // 37 plain letters and signs, so the slice of 25 chars, "Alexandra Maximiliana Tho",
        // equals a cut on whole characters.
        string name = "Alexandra Maximiliana Thompson-Smythe";
        a.SignIn(name);
        Assert.Equal(name[..25], a.pf.m_displayName);
        // Polls the service itself, so the test does not depend on the name having arrived when
        // the login ends.
        Assert.True(a.Run(() => SharedBackend.Run(() => m_backend.Service.GetAccountAsync(long.Parse(a.pf.m_playfabId))).Value.DisplayName == name[..25]));
    }

    [Fact]
    public void User_data_is_saved_only_with_a_login()
    {
        using var a = Install();
        a.Launch();
        // No player is logged in yet, so there is no account to write to, and the call must simply
        // return.
        a.pf.SaveData("Test1", "before");
        a.AutoLogin();
        a.pf.SaveData("Test1", "after");
        var id = long.Parse(a.pf.m_playfabId);
        Assert.True(a.Run(() => ReadData(id) == "after"));
    }

    /// <summary>
    /// Asks the service directly, past the game's own cache. A failed call and a missing key both
    /// give null, so the caller's wait goes on until the value arrives.
    /// </summary>
    string ReadData(long id)
    {
        var r = SharedBackend.Run(() => m_backend.Service.GetUserDataAsync(id, id.ToString(), new[] { "Test1" }));
        return r.Ok && r.Value.TryGetValue("Test1", out var v) ? v : null;
    }
}
