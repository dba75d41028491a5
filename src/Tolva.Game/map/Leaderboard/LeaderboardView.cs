/*
 * Show binds a board: it takes back the old views, copies the rows into the slots of m_players,
 * sizes the content and lays out the rows. From then on LateUpdate calls UpdateItemLayout, which
 * turns the scroll offset into a range of row indexes and moves views between m_itemViewPool and
 * the slots. m_visibleItemInfoList holds that range as an unbroken, ascending run of slots, and
 * the layout relies on it. TickOnRun_Long shows the board again when its version has moved on,
 * asks for a load when one is due, and polls for pictures. Old views must be recycled before the
 * slots are refilled, since the slots hold the references to them.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS.LeaderboardViewNS;

/// <summary>
/// The leaderboard's scrolling list. It holds at most 101 rows; only the rows whose band meets the viewport have
/// row views, taken from a pool and parked out of sight when they leave. The player's own row has a view of its own,
/// pinned to the bottom edge while its place lies below the view. It also shows the loading, empty and sign-in views.
/// A sideways drag goes to the pager it sits in.
/// </summary>
public sealed class LeaderboardView : NestedScrollRect
{
    /// <summary>
    /// This is also the length of m_players. UpdatePlayers cuts a longer board here, so an own row
    /// at index 101 or later is not found and m_curPlayerIndex stays -1.
    /// </summary>
    public const int kMaxRows = 101;
    /// <summary>
    /// Rows lie at negative y under the content's top edge, so a view moved this far up is outside
    /// the viewport without being switched off.
    /// </summary>
    const float kParkedY = 10000f;

    /// <summary>
    /// One slot per row index, created once and reused by later boards. The slot owns its list
    /// node, so entering or leaving the visible list allocates nothing, and a null visibleNode.List
    /// means that the row is not listed.
    /// </summary>
    public sealed class ItemInfo
    {
        public int index;
        public LinkedListNode<ItemInfo> visibleNode;
        public Leaderboard.Player player;
        /// <summary>
        /// Null while the row has no view. The own row's slot gets m_playerItemView from Show and
        /// keeps it even when the row is scrolled out.
        /// </summary>
        public LeaderboardItemBaseView itemView;
    }

    /// <summary>
    /// Entries below m_playerCount belong to the current board; later ones may be null or still
    /// hold a player of an earlier, longer board.
    /// </summary>
    public readonly ItemInfo[] m_players = new ItemInfo[kMaxRows];
    /// <summary>
    /// -1 means that the board has no own row among the listed ones.
    /// </summary>
    public int m_curPlayerIndex = -1;
    public int m_playerCount;
    public Leaderboard m_leaderboard;
    /// <summary>
    /// The board's version when it was last shown. TickOnRun_Long compares it with the board's
    /// current one to see whether the rows are stale.
    /// </summary>
    public int m_curUpdateVersion;
    /// <summary>Builds one row view; rows are m_itemViewSize big.</summary>
    public Template m_itemTemplate;
    public RectTransform m_transform;
    public RectOffset m_padding = new(0, 0, 16, 16);
    public Vector2 m_itemViewSize;
    public float m_itemGapPadding = 14f;
    public readonly Stack<LeaderboardItemBaseView> m_itemViewPool = new();
    /// <summary>
    /// Kept ascending and without holes, own row included, so the first and last index describe the
    /// whole range.
    /// </summary>
    public readonly LinkedList<ItemInfo> m_visibleItemInfoList = new();
    public LeaderboardItemView m_playerItemView;
    public Transform m_loadingTransform;
    public GameObject m_loadingView;
    /// <summary>Shown when the board loaded and has no rows (a load that has not come is the loading view).</summary>
    public GameObject m_emptyView;
    public Canvas m_canvas;
    public FBUserPictureManager m_fbUserPictureManager;
    public GameObject m_signInView;
    public LeaderboardItemView m_signInPlayerView;
    public Button m_fbSignInButton;
    public LeaderboardPageView m_page;

    RectTransform Content => content;
    RectTransform Viewport => viewport;

    bool m_isSetUp;

    // Built in code, the fields are set after the component is added: the set-up waits for the first use.
    protected override void Start()
    {
        base.Start();
        EnsureSetUp();
    }

    /// <summary>
    /// Runs once, from Start or from the first Show, whichever comes earlier.
    /// </summary>
    void EnsureSetUp()
    {
        if (m_isSetUp) return;
        m_isSetUp = true;
        if (m_transform == null) m_transform = gameObject.rectTransform;
        var content = Content;
        // Row views already standing under the content go into the pool, so they are used up
        // before the template is instantiated. The pinned view is left out because no row but the
        // own one may use it.
        if (content != null)
            for (int i = 0; i < content.childCount; i++)
            {
                var view = content.GetChild(i).GetComponent<LeaderboardItemView>();
                if (view != null && view != m_playerItemView) RecyclePredefineItem(view);
            }
        if (m_loadingView != null) m_loadingView.SetActive(false);
        if (m_emptyView != null) m_emptyView.SetActive(false);
        if (m_playerItemView != null) m_playerItemView.gameObject.SetActive(false);
        m_canvas = GetComponentInParent<Canvas>();
        m_fbUserPictureManager = FBUserPictureManager.Instance;
        m_fbSignInButton?.onClick.AddListener(OnSignInClick);
    }

    void RecyclePredefineItem(LeaderboardItemBaseView view) => RecycleItem(view);

    /// <summary>
    /// Without a parent canvas the list counts as shown.
    /// </summary>
    bool IsShown => m_canvas == null || m_canvas.enabled;

    /// <summary>
    /// Looked up again while the cached manager is null, so a manager that appears after the set-up
    /// is still found.
    /// </summary>
    FBUserPictureManager Pictures => m_fbUserPictureManager != null ? m_fbUserPictureManager : m_fbUserPictureManager = FBUserPictureManager.Instance;

    // ---- rows ----

    public void Show(Leaderboard board)
    {
        EnsureSetUp();
        // This goes first: UpdatePlayers sets itemView to null in the slots it fills, and views
        // still held there would be lost to the pool.
        RecycleAllView();
        m_leaderboard = board;
        m_curUpdateVersion = board != null ? board.updateVersion : 0;
        UpdatePlayers();
        if (board != null) Debug.Log($"[leaderboard] {board.leaderboardType}: {m_playerCount} rows, own row {m_curPlayerIndex}");
        CalculateLayout();
        UpdateItemLayout();
        if (m_curPlayerIndex >= 0 && m_playerItemView != null)
        {
            // The layout gives the own row no pooled view, so its pinned view is bound here. Its
            // picture is cleared before UpdatePicture because RequestPicture passes over a view
            // that has one already.
            var slot = m_players[m_curPlayerIndex];
            slot.itemView = m_playerItemView;
            m_playerItemView.UpdateView(slot.player, m_curPlayerIndex);
            m_playerItemView.ClearPlayerPicture();
            UpdatePicture();
        }
    }

    /// <summary>
    /// Leaves the list with no rows until the next Show, with the pooled views parked and the
    /// pinned one hidden.
    /// </summary>
    public void RecycleAllView()
    {
        for (var node = m_visibleItemInfoList.First; node != null;)
        {
            // Read before the removal, because a removed node no longer has a Next.
            var next = node.Next;
            var info = node.Value;
            m_visibleItemInfoList.Remove(node);
            if (info.itemView != null && info.itemView != m_playerItemView) RecycleItem(info.itemView);
            info.itemView = null;
            node = next;
        }
        // The own row can hold its view without being in the visible list, so the slots are
        // cleared as well as the nodes.
        for (int i = 0; i < m_playerCount; i++)
            if (m_players[i] != null) m_players[i].itemView = null;
        m_curPlayerIndex = -1;
        m_playerCount = 0;
        if (m_playerItemView != null) m_playerItemView.gameObject.SetActive(false);
    }

    /// <summary>
    /// Expects m_curPlayerIndex to be -1 already, as RecycleAllView leaves it, and sets it only on
    /// a match. The own row is matched by reference, so curPlayer has to be the same object as the
    /// one in the players list.
    /// </summary>
    void UpdatePlayers()
    {
        var rows = m_leaderboard?.players;
        m_playerCount = rows == null ? 0 : Math.Clamp(rows.Count, 0, kMaxRows);
        for (int i = 0; i < m_playerCount; i++)
        {
            var slot = m_players[i];
            if (slot == null)
            {
                slot = m_players[i] = new ItemInfo();
                slot.visibleNode = new LinkedListNode<ItemInfo>(slot);
            }
            slot.index = i;
            slot.player = rows[i];
            slot.itemView = null;
            if (ReferenceEquals(rows[i], m_leaderboard.curPlayer)) m_curPlayerIndex = i;
        }
    }

    /// <summary>
    /// Hangs the content from the viewport's top centre and gives it room for the rows, the gaps
    /// between them and the padding. Three rows 100 high need 3 * 100 + 16 + 16 + 14 * 2 = 360.
    /// </summary>
    void CalculateLayout()
    {
        var content = Content;
        if (content == null) return;
        content.anchorMin = content.anchorMax = new Vector2(0.5f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        int n = m_playerCount;
        float height = n * m_itemViewSize.Y + m_padding.top + m_padding.bottom + m_itemGapPadding * Math.Max(n - 1, 0);
        float viewHeight = Viewport != null ? Viewport.rect.height : 0f;
        // The content is at least as high as the viewport, so a short or empty board still fills
        // it.
        content.sizeDelta = new Vector2(m_itemViewSize.X, Math.Max(height, viewHeight));
    }

    /// <summary>
    /// With rows 100 high and the default gap and padding, rows 0, 1 and 2 lie at -16, -130 and
    /// -244.
    /// </summary>
    float RowY(int i) => -((m_itemViewSize.Y + m_itemGapPadding) * i + m_padding.top);

    /// <summary>
    /// The inverse of RowY. A y of -130 gives 1, and -120, in the gap, still gives row 0. A y of 0,
    /// in the top padding, gives -1, so callers must clamp the result.
    /// </summary>
    int RowAt(float y) => (int)MathF.Floor((y + m_padding.top) / -(m_itemViewSize.Y + m_itemGapPadding));

    /// <summary>Gives views to the rows that meet the viewport and takes them from the rows that left it.</summary>
    public void UpdateItemLayout()
    {
        var content = Content;
        var viewport = Viewport;
        // Until the row size is set there is nothing to divide the scroll offset by, so the layout
        // waits for a later frame.
        if (content == null || viewport == null || m_itemViewSize.Y <= 0) return;
        // The viewport's band in the content's own space (the content hangs from the viewport's top edge).
        float regionTop = -content.anchoredPosition.Y;
        // y grows upwards, so the bottom is the smaller number: content scrolled by 200 in a
        // viewport 1000 high gives a band from -200 to -1200.
        float regionBottom = regionTop - viewport.rect.height;

        if (m_playerItemView != null)
        {
            bool hasOwn = m_curPlayerIndex >= 0;
            if (m_playerItemView.gameObject.activeSelf != hasOwn) m_playerItemView.gameObject.SetActive(hasOwn);
            if (hasOwn)
            {
                // Takes the higher of the row's true place and a line near the lower edge. With
                // rows 100 high and a region bottom of -1200 that line is -1110: row 20, at -2296,
                // is held there, while row 5 stays at its own -586. A row above the view is not
                // held and scrolls away.
                float y = MathF.Max(RowY(m_curPlayerIndex), regionBottom + m_itemViewSize.Y - 10f);
                var at = new Vector2(0, y);
                if (m_playerItemView.m_transform.anchoredPosition != at) m_playerItemView.m_transform.anchoredPosition = at;
            }
        }

        int n = m_playerCount;
        // For the band from -200 to -1200 and rows 100 high this gives rows 1 to 10. An empty
        // board gives -1 for both ends, which makes the loop below drop whatever is listed.
        int top = n == 0 ? -1 : Math.Clamp(RowAt(regionTop), 0, n - 1);
        int bottom = n == 0 ? -1 : Math.Clamp(RowAt(regionBottom), 0, n - 1);
        var list = m_visibleItemInfoList;
        // The run has no holes, so equal ends mean equal rows and a frame without a row change
        // stops here.
        if (list.Count > 0 && list.First.Value.index == top && list.Last.Value.index == bottom) return;

        for (var node = list.First; node != null;)
        {
            var next = node.Next;
            var info = node.Value;
            if (info.index < top || info.index > bottom)
            {
                list.Remove(node);
                // The own row keeps its own view; every other view goes back to the pool.
                if (info.itemView != null && info.itemView != m_playerItemView && info.itemView.m_index != m_curPlayerIndex)
                {
                    RecycleItem(info.itemView);
                    info.itemView = null;
                }
            }
            node = next;
        }
        // Part of the old run is still in view, so it grows at its ends. Going from 1..10 to
        // 3..12, rows 1 and 2 have just left and 11 and 12 are appended. The upward loop counts
        // down because AddFirst reverses the order, which keeps the list ascending.
        if (list.Count > 0)
        {
            for (int i = list.First.Value.index - 1; i >= top; i--)
                if (m_players[i].visibleNode.List == null) { CreateItemView(i); list.AddFirst(m_players[i].visibleNode); }
            for (int i = list.Last.Value.index + 1; i <= bottom; i++)
                if (m_players[i].visibleNode.List == null) { CreateItemView(i); list.AddLast(m_players[i].visibleNode); }
        }
        else if (top != -1)
        {
            // Nothing was left of the old run, as on the first layout or after a jump longer than
            // the view, so the range is built from scratch.
            for (int i = top; i <= bottom; i++)
            {
                CreateItemView(i);
                list.AddLast(m_players[i].visibleNode);
            }
        }
    }

    /// <summary>
    /// Callers put the row's node in the list themselves. The own row is listed too but gets no
    /// view here, which keeps the run unbroken.
    /// </summary>
    void CreateItemView(int i)
    {
        var info = m_players[i];
        if (i == m_curPlayerIndex) return;
        LeaderboardItemBaseView view;
        if (m_itemViewPool.Count > 0) view = m_itemViewPool.Pop();
        else
        {
            var go = m_itemTemplate.Instantiate(Content);
            view = go.GetComponent<LeaderboardItemBaseView>();
            // A freshly instantiated row comes in as the last child, so the pinned view is moved
            // behind it in sibling order again.
            if (m_playerItemView != null) m_playerItemView.transform.SetAsLastSibling();
        }
        info.itemView = view;
        view.m_transform.anchoredPosition = new Vector2(0, RowY(i));
        view.UpdateView(info.player, i);
        // Uses a picture that is already loaded and requests none; requests are left to
        // UpdatePicture.
        var state = PictureOf(info);
        if (state != null && state.hasPicture && !view.m_hasPlayerPicture) view.SetPlayerPicture(state.texture);
    }

    /// <summary>
    /// Looks without asking for a load. Null means that the player has no fbId, there is no
    /// manager, or its map has no entry for that id.
    /// </summary>
    FBUserPictureManager.PictureState PictureOf(ItemInfo info)
    {
        if (info?.player == null || string.IsNullOrEmpty(info.player.fbId)) return null;
        var pictures = Pictures;
        if (pictures == null || !pictures.m_maps.TryGetValue(info.player.fbId, out var state)) return null;
        return state;
    }

    /// <summary>
    /// The caller must drop its own reference to the view, since the next CreateItemView may hand
    /// it to another row.
    /// </summary>
    void RecycleItem(LeaderboardItemBaseView view)
    {
        m_itemViewPool.Push(view);
        if (view.m_transform == null) view.m_transform = view.gameObject.rectTransform;
        view.m_transform.anchoredPosition = new Vector2(0, kParkedY);
        view.ResetState();
    }

    /// <summary>Re-fills a row view from the row it shows.</summary>
    public void UpdateItemView(LeaderboardItemBaseView view)
    {
        // An index outside the current rows is ignored, so a view left over from a longer board
        // reads no stale slot.
        if (view == null || view.m_index < 0 || view.m_index >= m_playerCount) return;
        view.UpdateView(m_players[view.m_index].player, view.m_index);
    }

    /// <summary>Asks for the pictures of the listed rows and then the own row; shows the ones already here.</summary>
    public void UpdatePicture()
    {
        // Nothing here waits for a picture. The long tick calls this again, and a picture that has
        // arrived since then is put on the view at that time.
        var pictures = Pictures;
        if (pictures == null) return;
        for (var node = m_visibleItemInfoList.First; node != null; node = node.Next) RequestPicture(pictures, node.Value);
        if (m_curPlayerIndex >= 0) RequestPicture(pictures, m_players[m_curPlayerIndex]);
    }

    void RequestPicture(FBUserPictureManager pictures, ItemInfo info)
    {
        // Rows without a view, an id or a need for a picture are passed over, so repeated calls
        // ask just for what is still missing.
        var view = info.itemView;
        if (info.player == null || view == null || view.m_hasPlayerPicture || string.IsNullOrEmpty(info.player.fbId)) return;
        var state = pictures.RequestLoadPicture(info.player.fbId);
        if (state == null || !state.hasPicture) return;
        view.SetPlayerPicture(state.texture);
        if (view == m_playerItemView) Debug.Log("[leaderboard] own picture shown");
    }

    // ---- page hooks ----

    public void OnPageFocus()
    {
        // Fills the sign-in card with the local star count and level; stars read 0 while there is
        // no LevelManager.
        if (m_signInPlayerView == null) return;
        var lm = LevelManager.Instance;
        if (m_signInPlayerView.m_starLabel != null)
            m_signInPlayerView.m_starLabel.text = (lm ? lm.GetMainLevelRateCount() : 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (m_signInPlayerView.m_levelLabel != null)
            m_signInPlayerView.m_levelLabel.text = Player.GetPlayerLevel().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnSceneWillBeVisible() => Pictures?.HintForRunning();

    public void OnSceneWillBeHide() => Pictures?.HintForStop();

    public void TickOnRun_Long()
    {
        var board = m_leaderboard;
        // A load under way stops the tick here, so the same board is not requested again before it
        // finishes.
        if (board == null || board.isLoading || !IsShown || !NetworkHelper.HasInternet() || !Player.IsLoginWithAccount()) return;
        // New data is shown first and the tick ends; a further load is considered on the next
        // tick.
        if (board.updateVersion != m_curUpdateVersion)
        {
            Show(board);
            return;
        }
        if (board.needUpdate || m_playerCount == 0)
        {
            var manager = LeaderboardManager.Instance;
            if (manager) manager.LoadLeaderboard(board.leaderboardType);
        }
        UpdatePicture();
    }

    public void OnSignInClick()
    {
        // This also sets m_playerCount to 0, which makes the long tick ask for a load once the
        // login is through.
        RecycleAllView();
        if (m_page != null) m_page.LoginWithFacebookClick();
    }

    // Right after the scroll view's own step, so the rows follow this frame's scroll position.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (m_leaderboard == null || !IsShown) return;
        TickLoadingState();
        UpdateItemLayout();
    }

    /// <summary>True while something is on its way: a login, a load, or the first load of an account's board.</summary>
    public bool IsLoading()
    {
        // The last condition covers the time before a request has gone out: an account with no
        // rows and no loaded board counts as loading, so the empty view does not show too early.
        var board = m_leaderboard;
        bool account = Player.IsLoginWithAccount();
        return Player.IsLogging() || (board != null && board.isLoading) || (account && m_playerCount == 0 && (board == null || !board.hasLoaded));
    }

    /// <summary>
    /// Without an account the sign-in view shows and the rows are hidden. With one, the rows'
    /// viewport shows once loading ends, and the empty view joins it when there are no rows.
    /// </summary>
    public void TickLoadingState()
    {
        bool account = Player.IsLoginWithAccount();
        bool loading = IsLoading();
        SetShown(m_loadingView, loading);
        // Scaled by deltaTime, so the spinner turns at the same speed at any frame rate.
        if (loading && m_loadingTransform != null) m_loadingTransform.localRotationZ += -360f * Time.deltaTime;
        SetShown(m_signInView, !account);
        SetShown(m_emptyView, account && !loading && m_playerCount == 0);
        if (Viewport != null) SetShown(Viewport.gameObject, account && !loading);
    }

    /// <summary>
    /// Called each frame by the loading tick, so it touches the object just when its state changes.
    /// </summary>
    static void SetShown(GameObject go, bool shown)
    {
        if (go != null && go.activeSelf != shown) go.SetActive(shown);
    }
}
