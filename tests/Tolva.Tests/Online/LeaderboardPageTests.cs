/*
 * Builds the leaderboard page on a rendered headless host and fills its boards in memory, so no
 * backend is needed to test the drawing. A test takes a Page, signs in, calls Fill, gives the page
 * its focus and runs a frame or two before it looks at the row views. The list makes views only
 * for the rows near the viewport and draws the player's own row with a separate view, so the
 * helpers of Page tell those two kinds apart. Later changes to a board reach the screen through
 * its updateVersion and the page's long tick.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.LeaderboardViewNS;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Online;

/// <summary>The leaderboard page over boards filled by hand: rows, the own row, virtualisation and the views it shows.</summary>
public class LeaderboardPageTests
{
    sealed class Page : IDisposable
    {
        /// <summary>
        /// Field initialisers run in the order written, so the TestData is in place before the host
        /// starts.
        /// </summary>
        public readonly TestData data = new();
        public readonly HeadlessHost host = new(540, 960, render: true);
        public readonly PlayFabManager pf;
        public readonly LeaderboardManager boards;
        public readonly LeaderboardPageView page;
        public LeaderboardView List => page.m_starLeaderboardView;

        /// <summary>
        /// The managers exist before the page is built, and two frames pass before a test touches
        /// it.
        /// </summary>
        public Page()
        {
            GameBoot.DefineSortingLayers();
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.orthographicSize = 9.6f;
            var managers = new GameObject("Managers");
            pf = managers.AddComponent<PlayFabManager>();
            boards = managers.AddComponent<LeaderboardManager>();
            managers.AddComponent<FBUserPictureManager>();
            var canvas = UIBuild.Canvas(null, "Canvas", cam);
            page = LeaderboardPageView.Build(canvas.transform);
            host.RunFrames(2);
        }

        /// <summary>
        /// Writes the login state straight into the manager, so no request is sent. Without an
        /// account the player still has an id but counts as anonymous.
        /// </summary>
        public void SignedIn(bool account = true)
        {
            pf.m_accountInfo = new PlayFabAccountInfo { playFabId = "7" };
            pf.m_loginType = account ? LoginType.Facebook : LoginType.Anonymous;
        }

        /// <summary>Fills a board with n rows, the own row at ownIndex (-1: none), as a successful load would.</summary>
        public Leaderboard Fill(LeaderboardType type, int n, int ownIndex = -1, Func<int, string> name = null)
        {
            var board = boards.GetLeaderboard(type);
            // Row i gets id 100 + i, value 1000 - i and the zero-based position i, so the rows are
            // already in rank order.
            board.players = Enumerable.Range(0, n).Select(i => new Leaderboard.Player { displayName = name?.Invoke(i) ?? "P" + i, id = (100 + i).ToString(), value = 1000 - i, position = i, level = 1 + i }).ToList();
            // The own row is the same object as in the list, not a copy. ownIndex must be below n.
            board.curPlayer = ownIndex >= 0 ? board.players[ownIndex] : null;
            board.hasLoaded = true;
            board.lastTimeRefresh = Time.unscaledTime;
            // The raised version tells a page that has already drawn this board that its rows are
            // out of date.
            board.updateVersion++;
            return board;
        }

        public RectTransform Content => List.content;

        /// <summary>
        /// Leaves out inactive pooled views, the separate own-row view and views with no row
        /// assigned. Sorting is by row index, because pooled children need not stand in row order.
        /// </summary>
        public List<LeaderboardItemView> ShownRows() =>
            Content.GetComponentsInChildren<LeaderboardItemView>(false).Where(v => v != List.m_playerItemView && v.m_index >= 0).OrderBy(v => v.m_index).ToList();

        /// <summary>
        /// Y grows upwards, so rows go to ever lower negative values: row 0 lies at minus the top
        /// padding, and each further row one height plus one gap below.
        /// </summary>
        public float RowY(int i) => -((LeaderboardPageView.kRowSize.Y + List.m_itemGapPadding) * i + List.m_padding.top);

        public void Dispose() => data.Dispose();
    }

    [Fact]
    public void A_long_board_shows_its_first_101_rows_with_medals_and_the_own_row_numbered_101()
    {
        using var p = new Page();
        p.SignedIn();
        // Of 130 players the list takes 101; index 100 puts the own row on the last of them.
        var board = p.Fill(LeaderboardType.Global, 130, ownIndex: 100);
        p.page.OnPageFocus();
        p.host.RunFrames(2);
        Assert.Equal(101, p.List.m_playerCount);
        Assert.Equal(100, p.List.m_curPlayerIndex);

        var rows = p.ShownRows();
        // The view count follows the height of the viewport and not the 101 rows of the list.
        Assert.InRange(rows.Count, 5, 12);
        Assert.Equal(Enumerable.Range(0, rows.Count), rows.Select(r => r.m_index));
        for (int i = 0; i < 4; i++)
        {
            bool medal = i < 3;
            Assert.Equal(medal, rows[i].m_rankImage.gameObject.activeSelf);
            Assert.Equal(!medal, rows[i].m_positionLabel.gameObject.activeSelf);
        }
        // Labels count from one: index 3 reads 4, and the own row at index 100 reads 101.
        Assert.Equal("4", rows[3].m_positionLabel.text);
        Assert.Equal("1000", rows[0].m_starLabel.text);

        var own = p.List.m_playerItemView;
        Assert.True(own.gameObject.activeSelf);
        Assert.Equal("101", own.m_positionLabel.text);
        Assert.Equal(board.curPlayer.displayName, own.m_displayNameLabel.text);
        // Pinned to the view's bottom edge: the edge plus one row height, less 10.
        float viewBottom = -p.Content.anchoredPosition.Y - p.List.viewport.rect.height;
        Assert.Equal(viewBottom + LeaderboardPageView.kRowSize.Y - 10f, own.m_transform.anchoredPosition.Y, 1);
    }

    [Fact]
    public void Scrolling_moves_row_views_through_the_pool_and_lets_the_own_row_reach_its_place()
    {
        using var p = new Page();
        p.SignedIn();
        p.Fill(LeaderboardType.Global, 101, ownIndex: 50);
        p.page.OnPageFocus();
        p.host.RunFrames(2);
        // Inactive views are included, so the ones waiting in the pool count too.
        int views = p.Content.GetComponentsInChildren<LeaderboardItemView>(true).Length;

        foreach (var index in new[] { 20, 45, 80, 100, 0 })
        {
            // Leftover scroll speed would move the content away from the position set next.
            p.List.StopMovement();
            // RowY is negative, so its opposite lifts the content until the row meets the top of
            // the view.
            p.Content.anchoredPosition = new Vector2(0, -p.RowY(index));
            p.host.RunFrames(2);
            var rows = p.ShownRows();
            Assert.Contains(rows, r => r.m_index == index);
            // Row 50 belongs to the own-row view, so no pooled view may draw it, even with the
            // list scrolled to row 45 where it is in sight.
            Assert.DoesNotContain(rows, r => r.m_index == 50);
            Assert.Equal(rows.Count, rows.Select(r => r.m_index).Distinct().Count());
        }
        // Only the first screen's worth of views (and a spare) were ever made.
        Assert.InRange(p.Content.GetComponentsInChildren<LeaderboardItemView>(true).Length, views, views + 3);

        // With row 50 in view the own row sits in its place; with the view at the top it is pinned at the bottom.
        p.Content.anchoredPosition = new Vector2(0, -p.RowY(48));
        p.host.RunFrames(2);
        Assert.Equal(p.RowY(50), p.List.m_playerItemView.m_transform.anchoredPosition.Y, 1);
        p.Content.anchoredPosition = Vector2.Zero;
        p.host.RunFrames(2);
        // A greater Y is higher up: the pinned row stands above its real place, which lies far
        // below the view.
        Assert.True(p.List.m_playerItemView.m_transform.anchoredPosition.Y > p.RowY(50));
    }

    [Fact]
    public void Other_players_names_are_drawn_as_plain_text()
    {
        using var p = new Page();
        p.SignedIn();
        p.Fill(LeaderboardType.Global, 3, name: i => i == 1 ? "<color=red>Eve</color>" : "<b>P" + i + "</b>");
        p.page.OnPageFocus();
        p.host.RunFrames(2);
        foreach (var row in p.ShownRows())
        {
            // Rich text off and a leading bracket still in the label together show that the tags
            // are neither obeyed nor cut out.
            Assert.False(row.m_displayNameLabel.richText);
            Assert.StartsWith("<", row.m_displayNameLabel.text);
        }
    }

    /// <summary>
    /// The cases give an order of precedence: a missing account wins over all else, then a load
    /// that is running or has yet to succeed, and then the row count decides. So five rows are
    /// hidden again while they reload.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, int, string> States => new()
    {
        // name, account, board loading, loaded before, rows -> the one view shown
        { "anonymous", false, false, false, 0, "signin" },
        { "not loaded yet", true, false, false, 0, "loading" },
        { "loading", true, true, false, 0, "loading" },
        { "loaded, empty", true, false, true, 0, "empty" },
        { "rows", true, false, true, 5, "list" },
        { "reloading rows", true, true, true, 5, "loading" },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_page_shows_sign_in_loading_empty_or_the_list(string name, bool account, bool loading, bool loaded, int rows, string shown)
    {
        using var p = new Page();
        if (account) p.SignedIn();
        else p.SignedIn(account: false);
        var board = p.Fill(LeaderboardType.Global, rows);
        // Fill marks the board as loaded, so the case's own value has to be set after it.
        board.hasLoaded = loaded;
        p.page.OnPageFocus();
        // Set after the focus call, so the case's value stands whatever that call did to the flag.
        board.isLoading = loading;
        p.host.RunFrames(2);
        var list = p.List;
        Assert.True(list.m_signInView.activeSelf == (shown == "signin"), name + ": sign-in view");
        Assert.True(list.m_loadingView.activeSelf == (shown == "loading"), name + ": loading view");
        Assert.True(list.m_emptyView.activeSelf == (shown == "empty"), name + ": empty view");
        // The viewport stays active beneath the empty view; sign-in and loading switch it off.
        Assert.True(list.viewport.gameObject.activeSelf == (shown == "list" || shown == "empty"), name + ": list");
    }

    [Fact]
    public void Tabs_switch_boards_at_once_and_swap_their_pictures_without_a_load()
    {
        using var p = new Page();
        p.SignedIn();
        p.Fill(LeaderboardType.Global, 4, name: i => "G" + i);
        p.Fill(LeaderboardType.Native, 2, name: i => "N" + i);
        p.page.OnPageFocus();
        p.host.RunFrames(1);
        // The picture that shows which tab has the focus is the button's target graphic.
        Image Tab(Button b) => (Image)b.targetGraphic;
        Assert.Same(p.page.m_leaderboardTypeButtonFocusSprite, Tab(p.page.m_globalButton).sprite);

        p.page.m_nativeButton.onClick.Invoke();
        p.host.RunFrames(2);
        Assert.Equal(LeaderboardType.Native, p.List.m_leaderboard.leaderboardType);
        Assert.Equal(new[] { "N0", "N1" }, p.ShownRows().Select(r => r.m_displayNameLabel.text));
        Assert.Same(p.page.m_leaderboardTypeButtonFocusSprite, Tab(p.page.m_nativeButton).sprite);
        Assert.Same(p.page.m_leaderboardTypeButtonNormalSprite, Tab(p.page.m_globalButton).sprite);

        p.page.m_globalButton.onClick.Invoke();
        p.host.RunFrames(2);
        Assert.Equal(new[] { "G0", "G1", "G2", "G3" }, p.ShownRows().Select(r => r.m_displayNameLabel.text));
        // Both boards were filled beforehand, so switching must use the rows in memory and start
        // no request.
        Assert.False(p.boards.GetLeaderboard(LeaderboardType.Global).isLoading);
        Assert.False(p.boards.GetLeaderboard(LeaderboardType.Native).isLoading);
    }

    [Fact]
    public void The_long_tick_asks_for_a_load_only_while_the_pager_shows_the_page()
    {
        using var p = new Page();
        p.SignedIn();
        // This board is not filled, so a load is due and the canvas alone decides whether it
        // starts.
        var board = p.boards.GetLeaderboard(LeaderboardType.Global);
        p.page.OnPageFocus();
        // The canvas switched off below must be the one the list itself sits in, or the test would
        // prove nothing.
        Assert.Same(p.page.m_canvas, p.List.GetComponentInParent<Canvas>());
        p.page.m_canvas.enabled = false;
        p.page.TickOnRun_Long();
        Assert.False(board.isLoading);
        p.page.m_canvas.enabled = true;
        p.page.TickOnRun_Long();
        // The flag is raised within the tick itself; no frame runs in between.
        Assert.True(board.isLoading);
    }

    [Fact]
    public void A_new_board_version_is_drawn_on_the_next_long_tick()
    {
        using var p = new Page();
        p.SignedIn();
        p.Fill(LeaderboardType.Global, 2);
        p.page.OnPageFocus();
        p.host.RunFrames(1);
        p.Fill(LeaderboardType.Global, 6, ownIndex: 5);
        // An ordinary frame must leave the old two rows standing, since the new version is looked
        // at in the long tick.
        p.host.RunFrames(1);
        Assert.Equal(2, p.List.m_playerCount);
        p.page.TickOnRun_Long();
        p.host.RunFrames(1);
        Assert.Equal(6, p.List.m_playerCount);
        Assert.Equal(5, p.List.m_curPlayerIndex);
    }
}
