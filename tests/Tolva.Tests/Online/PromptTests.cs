/*
 * Drives the rating dialog and the share button in a headless host and checks what they leave
 * behind: completion codes, stored counts and platform calls. The nested Dialog fixture builds a
 * camera, a canvas and a panel manager, and collects the platform log lines, so a store visit, a
 * feedback message or a share shows up as text in a list. Dialog tests open the panel through
 * Open, tap stars through Star, which also runs the frames the star routine needs, and then invoke
 * the buttons' own click events. The stored-record test needs no dialog: it writes the preference
 * first and then reads the rate controller.
 */
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Online;

/// <summary>The rating dialog's rules, its star row, the feedback message and the share button.</summary>
public class PromptTests
{
    /// <summary>
    /// Holds one test's world. Field initializers run in the order written, so the test data exists
    /// before the host does, and the constructor body then builds the scene inside that host. Tests
    /// hold it with a using declaration, because Dispose has to detach the log listener.
    /// </summary>
    sealed class Dialog : IDisposable
    {
        public readonly TestData data = new();
        public readonly HeadlessHost host = new(540, 960, render: true);
        /// <summary>
        /// Platform calls in the order they were logged, with the "[platform] " prefix cut off;
        /// other log lines are left out.
        /// </summary>
        public readonly List<string> platform = new();
        public readonly ScenePanelManager manager;
        /// <summary>
        /// Kept in a field because Dispose must remove the same delegate that was added; a second
        /// lambda with the same body would not match it.
        /// </summary>
        readonly Action<LogLevel, string> m_listener;

        public Dialog()
        {
            GameBoot.DefineSortingLayers();
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.orthographicSize = 9.6f;
            var canvas = UIBuild.Canvas(null, "Canvas", cam);
            manager = ScenePanelManager.Create(canvas.transform, cam);
            OnlinePanels.Register(manager);
            // The range drops exactly the prefix, so "[platform] share (no share sheet on
            // desktop)" is stored as "share (no share sheet on desktop)", the form the tests
            // compare with.
            m_listener = (_, text) => { if (text.StartsWith("[platform] ")) platform.Add(text["[platform] ".Length..]); };
            Debug.LogReceived += m_listener;
        }

        /// <summary>
        /// Gets the panel from the manager, shows it and runs 0.6 seconds, so callers start from a
        /// dialog that has had time to open. The source defaults to the level settings; the second
        /// opening in the two-ratings test passes another one.
        /// </summary>
        public RateRequestPanel Open(TolvaAnalytics.EventSource source = TolvaAnalytics.EventSource.LevelSetting)
        {
            var panel = manager.GetOrCreatePanel<RateRequestPanel>();
            panel.Show(source);
            host.RunSeconds(0.6f);
            return panel;
        }

        /// <summary>Taps the k-th star (1-based) and lets its routine run out.</summary>
        public void Star(RateRequestPanel panel, int k)
        {
            // Star numbers start at 1 and the list at 0, so k = 4 clicks item 3. A k of 0 or one
            // above the number of stars throws.
            panel.m_starBar.m_starItems[k - 1].m_button.onClick.Invoke();
            host.RunSeconds(0.5f);
        }

        public void Dispose()
        {
            // LogReceived is a static event: a listener left on it would outlive the test and go
            // on collecting lines from later ones.
            Debug.LogReceived -= m_listener;
            data.Dispose();
        }
    }

    /// <summary>
    /// The rows sit on both sides of the limit: 3 stars is the highest count that still leads to
    /// feedback, 4 the lowest that goes to the store.
    /// </summary>
    public static TheoryData<int, bool> Ratings => new()
    {
        // stars, goes to the store
        { 1, false },
        { 3, false },
        { 4, true },
        { 5, true },
    };

    [Theory]
    [MemberData(nameof(Ratings))]
    public void Few_stars_offer_feedback_and_enough_go_to_the_store(int stars, bool store)
    {
        using var d = new Dialog();
        var panel = d.Open();
        Assert.True(panel.m_rateSection.activeSelf);
        Assert.False(panel.m_feedbackSection.activeSelf);
        // With no star chosen the rate button is locked, so a rating of zero cannot be sent.
        Assert.False(panel.m_rateButton.interactable);

        d.Star(panel, stars);
        Assert.Equal(stars, panel.m_starBar.m_starCount);
        Assert.True(panel.m_rateButton.interactable);
        panel.m_rateButton.onClick.Invoke();
        d.host.RunFrames(2);

        // The two outcomes exclude each other. With 4 stars the click is remembered, the dialog
        // answers Close, the stored count becomes 1 and one platform line appears; with 3 the
        // answer stays None, nothing is counted or logged, and the feedback section takes the
        // place of the rate section.
        Assert.Equal(store, panel.m_isRateClick);
        Assert.Equal(store ? RateRequestPanel.CompletionCode.Close : RateRequestPanel.CompletionCode.None, panel.m_completionCode);
        Assert.Equal(store ? 1 : 0, PlayerPrefs.GetInt(RateController.kRateCountKey, 0));
        Assert.Equal(store ? new[] { "rate (no store on desktop)" } : Array.Empty<string>(), d.platform);
        Assert.Equal(!store, panel.m_feedbackSection.activeSelf);
        Assert.Equal(store, panel.m_rateSection.activeSelf);
    }

    [Fact]
    public void A_dialog_opens_afresh_and_two_ratings_in_a_run_count_twice()
    {
        using var d = new Dialog();
        var panel = d.Open();
        d.Star(panel, 4);
        panel.m_rateButton.onClick.Invoke();
        Assert.Equal(RateRequestPanel.CompletionCode.Close, panel.m_completionCode);
        // The test puts the panel away itself after reading its answer and gives it half a second,
        // so the next Open starts from a closed dialog.
        panel.ClosePanel();
        d.host.RunSeconds(0.5f);

        var second = d.Open(TolvaAnalytics.EventSource.InGame);
        // A locked button shows that the 4 stars of the first round were not carried over into the
        // second.
        Assert.False(second.m_rateButton.interactable);
        Assert.True(second.m_rateSection.activeSelf);
        d.Star(second, 5);
        second.m_rateButton.onClick.Invoke();
        // Both the stored value and the controller's own field must reach 2, which catches a count
        // that is raised in one place but not in the other.
        Assert.Equal(2, PlayerPrefs.GetInt(RateController.kRateCountKey, 0));
        Assert.Equal(2, RateController.Instance.m_playerRateCount);
    }

    [Fact]
    public void Feedback_sends_the_message_with_the_product_and_version_and_closes()
    {
        using var d = new Dialog();
        var panel = d.Open();
        d.Star(panel, 2);
        panel.m_rateButton.onClick.Invoke();
        d.host.RunFrames(2);
        panel.m_feedBackButton.onClick.Invoke();
        Assert.Equal(RateRequestPanel.CompletionCode.Close, panel.m_completionCode);
        Assert.False(panel.m_isRateClick);
        // Single also proves that no store line was logged beside the feedback. The pattern is
        // anchored at both ends and asks for three numeric version parts, so it need not change
        // when the version does.
        var sent = Assert.Single(d.platform);
        Assert.Matches(@"^feedback: Tolva\(\d+\.\d+\.\d+\)$", sent);
        Assert.Equal(0, PlayerPrefs.GetInt(RateController.kRateCountKey, 0));
    }

    [Fact]
    public void Raising_the_stars_lights_them_one_by_one_and_lowering_switches_at_once()
    {
        using var d = new Dialog();
        var panel = d.Open();
        var bar = panel.m_starBar;
        // A star counts as lit when its image shows the bar's "on" sprite; the index starts at 0.
        bool Lit(int i) => bar.m_starItems[i].m_starImage.sprite == bar.m_starOnSprite;

        bar.m_starItems[2].m_button.onClick.Invoke();
        d.host.RunFrames(1);
        // The count jumps to 3 at once while the lighting lags behind: after one frame star 0 is
        // lit and star 1 still waits.
        Assert.Equal(3, bar.m_starCount);
        Assert.True(Lit(0));
        Assert.False(Lit(1));
        d.host.RunSeconds(0.5f);
        Assert.Equal(new[] { true, true, true, false, false }, Enumerable.Range(0, 5).Select(Lit));
        // Each newly lit star has played its click animation once. The counters only add up, so
        // the later checks use them to show that nothing was played again.
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, bar.m_starItems.Select(s => s.m_clickAnimationCount));

        // The star that is already the count does nothing.
        bar.m_starItems[2].m_button.onClick.Invoke();
        d.host.RunSeconds(0.5f);
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, bar.m_starItems.Select(s => s.m_clickAnimationCount));

        bar.m_starItems[0].m_button.onClick.Invoke();
        d.host.RunFrames(2);
        Assert.Equal(1, bar.m_starCount);
        Assert.Equal(new[] { true, false, false, false, false }, Enumerable.Range(0, 5).Select(Lit));
        // Going from 3 stars to 1 changes sprites but plays no animation, hence the unchanged
        // counters.
        Assert.Equal(new[] { 1, 1, 1, 0, 0 }, bar.m_starItems.Select(s => s.m_clickAnimationCount));
    }

    [Fact]
    public void Closing_ends_the_dialog_without_counting()
    {
        using var d = new Dialog();
        var panel = d.Open();
        // No star is chosen here, so closing has to work while the rate button is still locked.
        panel.m_closeButton.onClick.Invoke();
        Assert.Equal(RateRequestPanel.CompletionCode.Close, panel.m_completionCode);
        Assert.False(panel.m_isRateClick);
        Assert.Empty(d.platform);
    }

    /// <summary>
    /// A null list, JSON of the wrong kind and plain text must all be read as "never asked", which
    /// is -1. The row [12,3,12] must come out sorted and without the duplicate, as 3 and 12, with
    /// 12 as the last level.
    /// </summary>
    [Theory]
    [InlineData("{\"levels\":null}", -1)]
    [InlineData("[3]", -1)]
    [InlineData("{\"levels\":[12,3,12]}", 12)]
    [InlineData("not json", -1)]
    public void A_stored_rating_record_of_any_shape_starts_the_controller(string stored, int last)
    {
        using var data = new TestData();
        PlayerPrefs.SetString(RateController.kRequestedLevelsKey, stored);
        var rate = RateController.Instance;
        Assert.Equal(last, rate.GetLastRateRequestLevel());
        Assert.Equal(rate.m_rateRequested.levels.Distinct().OrderBy(l => l), rate.m_rateRequested.levels);
        // The first automatic request comes after the first win above level 10, once.
        rate.MarkLevelIsRateRequested(11);
        // Tested as above 10, not as equal to 11, because the row that starts with 12 already
        // holds a higher level when 11 is marked.
        Assert.True(rate.GetLastRateRequestLevel() > 10);
    }

    [Fact]
    public void The_share_button_reports_and_opens_the_share_sheet()
    {
        using var d = new Dialog();
        var go = GameObject.CreateUI("Share", d.manager.transform);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        go.AddComponent<ShareButton>();
        // Gives the freshly added components frames to start in before the click is sent.
        d.host.RunFrames(2);
        button.onClick.Invoke();
        Assert.Contains("share (no share sheet on desktop)", d.platform);
    }
}
