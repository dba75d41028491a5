/*
 * Seeds an embedded backend with made-up players and shows the leaderboard page over it, in a
 * state picked by the scene's mode. Boot creates the backend service, hands it to PlayFabManager
 * through a client factory and opens the scene; Build then makes the managers and the page. Start
 * fills the boards on a background task, and Update holds back login and page until that task has
 * ended. After that, SignInAsync drives the account login for the modes other than plain
 * "leaderboard". The static s_service carries the service from Boot to Start.
 */
using System.Numerics;
using Tolva.Backend;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// The check-by-eye scenes of the leaderboard page, over the embedded backend seeded with other players:
/// "leaderboard" starts anonymous (the sign-in view; signing in goes through the sign-in dialog), "leaderboard-rows"
/// is signed in among 120 players (medals, pictures, the own row pinned at the bottom), "leaderboard-empty" is signed
/// in on boards nobody has posted to ("loaded, empty"), "leaderboard-loading" has a board that never arrives,
/// "leaderboard-logout" signs in and out again.
/// </summary>
public sealed class LeaderboardChecks : Behaviour
{
    public const string kSceneName = "LeaderboardCheck";
    /// <summary>
    /// Just below the weakest of the 120 seeded players, who has 400 - 119 * 3 = 43 stars, so the
    /// own row ranks last in "leaderboard-rows".
    /// </summary>
    public const int kOwnStars = 42;
    public const int kOwnLevel = 7;
    const float kLongTickSeconds = 0.1f;

    /// <summary>
    /// Set by Boot before the scene opens and read once by Start; the reset callback below drops
    /// it.
    /// </summary>
    static BackendService s_service;

    static LeaderboardChecks() => ResetRegistry.Register(typeof(LeaderboardChecks), () => s_service = null);

    public string m_mode = "leaderboard";
    public LeaderboardPageView m_page;
    float m_nextLongTick;
    /// <summary>
    /// Runs off the main thread. Update polls it instead of awaiting it, so frames go on while the
    /// boards fill.
    /// </summary>
    Task m_seeding;
    bool m_started;

    /// <summary>
    /// Markup and several scripts are mixed in so that name cleaning and text drawing both meet
    /// them. The length is also the default number of seeded players.
    /// </summary>
    static readonly string[] kNames =
    {
        "Mia", "<b>Bold</b> Bea", "李小龙", "Zoë", "Ren", "Ola Nordmann", "Sakura", "민준", "Ива", "Tom",
        "Lena", "Kai", "Ana", "Yuki", "Noor", "Leo", "Ivy", "Max", "Sol", "Eli",
    };

    [CheckScene("leaderboard")]
    [CheckScene("leaderboard-rows")]
    [CheckScene("leaderboard-empty")]
    [CheckScene("leaderboard-loading")]
    [CheckScene("leaderboard-logout")]
    public static void Boot(string mode)
    {
        // With --data-dir the scene keeps its backend there (the window tests); otherwise on a scratch folder,
        // never in the player's own leaderboard.
        if (!Environment.GetCommandLineArgs().Contains("--data-dir"))
        {
            // The folder name contains the mode, so rows seeded for one mode do not turn up on the
            // boards of another, which "leaderboard-empty" depends on.
            CheckStage.UseScratchFolder("tolva-" + mode + "-check");
            PlayerPrefs.Reload();
        }
        s_service = new BackendService(new SqliteBackendStore(Path.Combine(AppPaths.PersistentDataPath, EmbeddedBackendClient.DatabaseFile)));
        // The factory captures this local and not the static field, so clients made after a reset
        // has cleared s_service still get this service.
        var service = s_service;
        PlayFabManager.s_clientFactory = () => new EmbeddedBackendClient(service);
        CheckStage.Open(kSceneName, () => Build(mode));
    }

    static void Build(string mode)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.backgroundColor = new Color(0.3f, 0.42f, 0.85f);
        var managers = new GameObject("Managers");
        managers.AddComponent<Player>();
        managers.AddComponent<PlayFabManager>();
        managers.AddComponent<FacebookManager>();
        managers.AddComponent<LeaderboardManager>();
        managers.AddComponent<FBUserPictureManager>();

        var canvas = UIBuild.Canvas(null, "CheckCanvas", cam);
        var bg = UIBuild.Fill(canvas.transform, "Background").gameObject.AddComponent<Image>();
        bg.sprite = UISprites.VerticalGradient;
        bg.color = new Color(0.5f, 0.62f, 1f);
        var page = LeaderboardPageView.Build(canvas.transform);
        page.m_panelManager = ScenePanelManager.Create(canvas.transform, cam);
        OnlinePanels.Register(page.m_panelManager);
        UIButtonSound.EnsureOnAll(page.transform, null);
        // Start and Update read m_mode and m_page, so both must be set here, before the component
        // first runs.
        var check = canvas.gameObject.AddComponent<LeaderboardChecks>();
        check.m_mode = mode;
        check.m_page = page;
    }

    protected override void Start()
    {
        int players = m_mode switch { "leaderboard-rows" => 120, "leaderboard-empty" => 0, _ => kNames.Length };
        // Read here and passed in, so the background task does not have to touch the manager
        // object. The regional board's name is built from it.
        var region = LeaderboardManager.Instance.m_leaderboardCountryCode;
        var service = s_service;
        m_seeding = Task.Run(() => SeedAsync(service, players, region));
        // On the empty boards the player posts nothing either, so the board loads with no rows.
        if (m_mode != "leaderboard-empty")
            PlayFabManager.Instance.m_onLoginWithAccountEvent += () => LeaderboardManager.Instance.PostStatistic(kOwnStars, kOwnLevel);
    }

    /// <summary>Other players with stars and levels; the same names each run, so a second run changes nothing.</summary>
    static async Task SeedAsync(BackendService service, int count, string region)
    {
        await service.StartAsync();
        for (int i = 0; i < count; i++)
        {
            // Past the end of the list the names repeat with a round number: i = 20 gives "Mia 2"
            // and i = 119 gives "Eli 6".
            string name = i < kNames.Length ? kNames[i] : kNames[i % kNames.Length] + " " + (i / kNames.Length + 1);
            // The install id depends on the index alone, such as "check-install-0007" for i = 7,
            // so a later run asks for the same identity.
            var token = await service.IssueSocialTokenAsync(name, "check-install-" + i.ToString("D4"));
            // A refused step skips this player and goes on with the next; only an exception ends
            // the seeding and reaches Update as a fault.
            if (!token.Ok) continue;
            var login = await service.LoginWithSocialAsync(token.Value.AccessToken, true);
            if (!login.Ok) continue;
            var account = await service.AuthenticateAsync(login.Value.SessionToken);
            if (!account.Ok) continue;
            await service.SetDisplayNameAsync(account.Value, InputRules.MakeDisplayName(name));
            // Three stars fewer per player keeps the order strict. The first has 400 stars and
            // level 1 + 400 / 3 = 134, the last of 120 has 43 stars and level 15.
            int stars = 400 - i * 3;
            await service.UpdateStatisticsAsync(account.Value, new[]
            {
                new StatisticValue(PlayFabLeaderboard.kGlobalName, stars),
                new StatisticValue(PlayFabLeaderboard.kNativePrefix + region, stars),
                new StatisticValue(PlayFabLeaderboard.kLevelStatistic, 1 + stars / 3),
            });
        }
    }

    protected override void Update()
    {
        if (!m_started)
        {
            // Login and page wait for the seeding, so the first board request finds the rows in
            // place. A failed seeding is logged below and the page opens all the same, with
            // whatever was stored.
            if (m_seeding == null || !m_seeding.IsCompleted) return;
            if (m_seeding.IsFaulted) Debug.LogError("Leaderboard check: seeding failed: " + m_seeding.Exception?.GetBaseException().Message);
            m_started = true;
            Player.AutoLogin();
            m_page.OnSceneWillBeVisible();
            m_page.OnPageFocus();
            UIAutomationLog.LogButtons("LeaderboardPage", m_page.gameObject, m_page.GetComponentInParent<Canvas>());
            if (m_mode != "leaderboard") SignInAsync().Forget();
            return;
        }
        // Unscaled time keeps the ticks coming even when the game's time scale is zero.
        if (Time.unscaledTime >= m_nextLongTick)
        {
            m_nextLongTick = Time.unscaledTime + kLongTickSeconds;
            if (m_mode == "leaderboard-loading")
            {
                // The flag is raised again on every tick and the page's own tick is left out, so a
                // reply that clears it does not end the loading state for long.
                var board = LeaderboardManager.Instance.GetLeaderboard(LeaderboardType.Global);
                board.isLoading = true;
            }
            else m_page.TickOnRun_Long();
        }
    }

    /// <summary>
    /// Started without being awaited, once the page is open. It first lets the login begun by
    /// Player.AutoLogin finish, so that two logins do not overlap.
    /// </summary>
    async Task SignInAsync()
    {
        await Frames.WaitUntil(() => !Player.IsLogging() && Player.IsLogin());
        if (Player.IsLoginWithAccount()) return;
        // Answers the sign-in at once with a fixed name in place of the dialog. It is cleared when
        // the attempt ends, so a later sign-in by hand does not reuse it.
        FacebookManager.s_signInPage = () => Task.FromResult("Ada Lovelace");
        Player.LoginWithFacebook();
        // Waits for the attempt to end, whether or not it succeeded; the log line below tells
        // which.
        await Frames.WaitUntil(() => !Player.IsLogging());
        FacebookManager.s_signInPage = null;
        Debug.Log("[leaderboard] check signed in: " + Player.IsLoginWithAccount());
        if (m_mode != "leaderboard-logout") return;
        // Leaves the signed-in page on view for a moment before the logout, whatever the time
        // scale.
        await Frames.Delay(1.5f, ignoreTimeScale: true);
        Player.Logout();
    }
}
