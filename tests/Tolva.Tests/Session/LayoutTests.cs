/*
 * Boots the game on a headless host, puts a small hand-built level in place of the first main
 * level, and checks where its parts land on the screen and what the pointer does to them. BootInto
 * returns the host, which moves time on, and the running game. AssertLaidOut judges one layout
 * report, and Resize changes the window between two such checks. The pointer tests take their
 * press position from the same report. State sits in singletons such as App.Instance and
 * BubbleGame.Instance, so boot, level swap and waiting must keep their order.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Session;

/// <summary>
/// The level's layout on windows of every shape and after a resize, read as the player sees it (screen boxes), and
/// the turret's swap button and the "+3" offer pressed through the event system.
/// </summary>
public class LayoutTests
{
    static BubbleDef Def(int x, int y, byte color) => new BubbleDef { pos = new Vector2Int(x, y), prefabType = BubblePrefab.Type.Color, color = color };

    /// <summary>Five full rows of two colours: a short board, which rests under the top bar.</summary>
    static BubbleLevelDef ShortLevel()
    {
        var bubbles = new List<BubbleDef>();
        // Rows run from y 0 down to -4. Even rows hold 11 cells (x -5 to 5) and odd rows 10 (x -5
        // to 4), 53 in all. The bit test also works for negative y, as -1 & 1 is 1. Colours
        // alternate along a row: x -5, y 0 gives 2, and x -4 gives 1.
        for (int y = 0; y > -5; y--)
            for (int x = -5; x <= ((y & 1) == 0 ? 5 : 4); x++) bubbles.Add(Def(x, y, (byte)(1 + ((x + y) & 1))));
        return new BubbleLevelDef { bubbles = bubbles.ToArray(), ballCount = 20, shootQueue = new byte[] { 1, 2, 1, 2 }, bubbleColors = new byte[] { 1, 2 }, scores = new[] { 100, 200, 300 } };
    }

    static (HeadlessHost host, BubbleGame game) BootInto(BubbleLevelDef level, int w, int h)
    {
        var host = new HeadlessHost(w, h, render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        // The catalogue can be changed once init is complete, and must be changed before the level
        // starts, because the boot goes on into the first main level by itself and builds its
        // board from this definition.
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        LevelManager.Instance.GetMainLevel(0).levelDef = level;
        // The instance is tested first, since it does not exist until the level's scene is up. The
        // limit is 1800 frames, after which the assert fails instead of the test hanging.
        Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_aimInput.m_inputEnable && !BubbleGame.Instance.IsBusy(), 60 * 30));
        host.RunFrames(30); // the bottom UI's slide-in and the swap button's return
        return (host, BubbleGame.Instance);
    }

    static void Resize(HeadlessHost host, int w, int h)
    {
        // Screen and the graphics device each hold a size, and both must change before the next
        // frame or the two would disagree. No layout method is called here: the game has to notice
        // the new size itself within the three frames.
        Screen.width = w;
        Screen.height = h;
        host.graphics.Width = w;
        host.graphics.Height = h;
        host.RunFrames(3);
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap: spans 0 to 10
    /// and 10 to 20 give false.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    static string Show(Rect r) => $"({r.x:F0},{r.y:F0} {r.width:F0}x{r.height:F0})";

    static void AssertInside(Rect r, int w, int h, string what)
    {
        // Size is checked first because an empty box at the origin would pass the bounds check
        // below, which allows one pixel of rounding on each side.
        Assert.True(r.width > 0 && r.height > 0, what + " has no size");
        Assert.True(r.xMin >= -1 && r.yMin >= -1 && r.xMax <= w + 1 && r.yMax <= h + 1, $"{what} {Show(r)} leaves the {w}x{h} window");
    }

    /// <summary>
    /// The boxes are in screen pixels with y growing upwards, so a part lies below another when its
    /// yMax is at most the other's yMin. The second half of the checks leaves the report and
    /// compares world positions taken from the board, the scroller and the turret.
    /// </summary>
    static void AssertLaidOut(BubbleGame game)
    {
        var r = game.GetLayoutReport();
        int w = r.width, h = r.height;
        string all = game.DescribeLayout();
        AssertInside(r.topBar, w, h, "the top bar");
        AssertInside(r.rail, w, h, "the roof rail");
        AssertInside(r.turret, w, h, "the turret");
        AssertInside(r.boosterBar, w, h, "the booster bar");
        AssertInside(r.swapButton, w, h, "the swap button");
        AssertInside(r.pauseButton, w, h, "the pause button");
        AssertInside(r.videoButton, w, h, "the +3 button");
        // Top to bottom: top bar, rail (the short board rests just under the bar), turret, booster bar.
        Assert.True(r.rail.yMax <= r.topBar.yMin + 1, "the rail runs behind the top bar: " + all);
        // Strict, unlike the rail check before it: the turret may not even touch the rail.
        Assert.True(r.turret.yMax < r.rail.yMin, "the turret reaches the board's top: " + all);
        Assert.True(r.turret.yMin >= r.boosterBar.yMax, "the turret overlaps the booster bar: " + all);
        Assert.True(r.videoButton.yMin >= r.boosterBar.yMax, "the +3 button overlaps the booster bar: " + all);
        // The pause button stands in the top bar, beside the board, not at a far window edge.
        Assert.True(r.pauseButton.yMin >= r.topBar.yMin - 1 && r.pauseButton.xMin >= r.topBar.xMin - 1, "the pause button is not in the top bar: " + all);

        // The board at rest: its top row just under the top bar, its bottom row clear of the turret.
        var scroller = game.m_boardManager.m_boardScroller;
        var board = game.m_board;
        float topRowY = board.OffsetPointToWorldPosition(new Vector2Int(0, board.m_topRowY)).Y;
        // Compared to two decimals, which also proves that the scroller has finished moving: a
        // board still on its way would be off its target.
        Assert.Equal(scroller.m_topRowTargetPositionY, topRowY, 2);
        Assert.True(scroller.m_topRowTargetPositionY < game.m_hud.GetTopBarBottom(), "the top row's resting height is above the top bar");
        // The cell radius is taken off to get from the position to the lower rim of the row, and a
        // further world unit must remain free above the front slot.
        Assert.True(scroller.GetBoardBottomPosition() - board.m_cellRadius > game.m_turret.GetSlotPosition(0).Y + 1f, "the bottom row lands on the turret: " + all);

        // The swap button covers the front bubble; the "+3" offer lies wholly below the aim's start line.
        var front = game.m_camera.WorldToScreenPoint(game.m_turret.GetSlotPosition(0));
        // The slot is a world position and the report is in pixels, so the camera has to convert
        // it before the two can be compared.
        Assert.True(r.swapButton.Contains(new Vector2(front.X, front.Y)), "the swap button is off the front slot: " + all);
        Assert.True(r.videoButton.yMax < front.Y, "the +3 button reaches into the aim area: " + all);
        Assert.False(Overlap(r.videoButton, r.swapButton), "the +3 button covers the swap button: " + all);
    }

    [Theory]
    [InlineData(540, 960)]   // 9:16
    [InlineData(540, 1200)]  // 9:20
    [InlineData(768, 1024)]  // 3:4
    [InlineData(1280, 720)]  // 16:9
    public void Every_part_of_the_level_is_inside_the_window_and_none_overlaps(int w, int h)
    {
        using var data = new TestData();
        var (_, game) = BootInto(ShortLevel(), w, h);
        AssertLaidOut(game);
        // The HUD keeps the width 1080 on taller windows and the height 1920 on wider ones.
        var canvas = (RectTransform)game.m_hud.m_canvas.transform;
        var reference = BubbleHud.GetReferenceResolution(w, h);
        // Precision 0 compares whole canvas units, as a width such as 3413.33 for 1280x720 is not
        // a whole number.
        Assert.Equal(reference.X, canvas.sizeDelta.X, 0);
        Assert.Equal(reference.Y, canvas.sizeDelta.Y, 0);
        Assert.DoesNotContain(data.Errors, e => e.Contains("Exception"));
    }

    [Theory]
    [InlineData(1080, 1920, 1080, 1920)]
    [InlineData(1080, 2400, 1080, 2400)]
    [InlineData(1536, 2048, 1440, 1920)]
    [InlineData(1920, 1080, 3413.33f, 1920)]
    public void The_HUD_canvas_keeps_the_width_on_tall_windows_and_the_height_on_wide_ones(int w, int h, float rw, float rh)
    {
        // The dividing line is 1080:1920. 1536x2048 is wider than that, so the height stays 1920
        // and the width becomes 1920 * 1536 / 2048 = 1440. 1080x2400 is taller, so the width stays
        // 1080.
        var r = BubbleHud.GetReferenceResolution(w, h);
        Assert.Equal(rw, r.X, 1);
        Assert.Equal(rh, r.Y, 1);
    }

    [Fact]
    public void A_resize_during_a_level_lays_everything_out_again()
    {
        using var data = new TestData();
        var logs = new List<string>();
        // Subscribed before the boot so that no layout line is missed. The lock keeps the list
        // whole if a message is logged from another thread.
        Debug.LogReceived += (_, text) => { lock (logs) logs.Add(text); };
        var (host, game) = BootInto(ShortLevel(), 540, 960);
        Resize(host, 1280, 720);
        AssertLaidOut(game);
        Resize(host, 540, 1200);
        AssertLaidOut(game);
        Resize(host, 768, 1024);
        AssertLaidOut(game);
        // The level booted at 540x960, so a line with this size shows that the last resize was
        // laid out and reported too.
        Assert.Contains(logs, l => l.StartsWith("[layout] 768x1024", StringComparison.Ordinal));
    }

    static Vector2 Centre(Rect r) => new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);

    static void Tap(HeadlessHost host, Vector2 pixels)
    {
        // Press and release hit the same pixel, which makes this a tap and not a drag, and each
        // state lasts two frames so that the game sees both.
        Input.InjectPointer(pixels, true);
        host.RunFrames(2);
        Input.InjectPointer(pixels, false);
        host.RunFrames(2);
        Input.ReleasePointer();
    }

    [Fact]
    public void A_tap_on_the_turret_swaps_the_loaded_bubbles_and_never_shoots_while_a_drag_from_it_aims()
    {
        using var data = new TestData();
        var (host, game) = BootInto(ShortLevel(), 540, 960);
        var turret = game.m_turret;
        int onBoard = game.m_board.m_bubbles.Count;
        // The definitions are kept as references. Assert.Same later proves that the same two
        // bubbles changed places, which a comparison by colour could not.
        var front = turret.GetReadyShootBubbleDef();
        var second = turret.m_slots[1].bubble.bubbleView.m_def;
        var swap = Centre(game.GetLayoutReport().swapButton);
        Tap(host, swap);
        // The swap is animated, so the slots are read only after the turret has come to rest.
        Assert.True(host.RunUntil(() => !turret.IsBusy(), 120));
        Assert.Same(second, turret.GetReadyShootBubbleDef());
        Assert.Same(front, turret.m_slots[1].bubble.bubbleView.m_def);
        Assert.Equal(0, game.m_levelStatistic.m_shootColorBubbleCount);
        Assert.Equal(onBoard, game.m_board.m_bubbles.Count);

        // Pressed on the turret and dragged up, the press is an aim and its release a shot.
        Input.InjectPointer(swap, true);
        host.RunFrames(2);
        // Six steps of 8 pixels left and 40 up end at (-48, 240), the very point where the pointer
        // is released below.
        for (int i = 1; i <= 6; i++)
        {
            Input.InjectPointer(swap + new Vector2(-i * 8, i * 40), true);
            host.Frame();
        }
        Input.InjectPointer(swap + new Vector2(-48, 240), false);
        host.RunFrames(2);
        Input.ReleasePointer();
        // The count was 0 after the tap, so 1 means that the drag fired exactly one shot.
        Assert.Equal(1, game.m_levelStatistic.m_shootColorBubbleCount);
    }

    [Fact]
    public void A_press_on_the_offer_that_turns_into_a_drag_never_starts_the_video_and_a_tap_does()
    {
        using var data = new TestData();
        var (host, game) = BootInto(ShortLevel(), 540, 960);
        var offer = game.m_hudButtons.m_addBubbleWithVideoButton;
        offer.Show();
        // The offer needs time to appear, and its box is read only when it has settled.
        host.RunFrames(30);
        var at = Centre(game.GetLayoutReport().videoButton);
        Input.InjectPointer(at, true);
        host.RunFrames(2);
        for (int i = 1; i <= 4; i++)
        {
            Input.InjectPointer(at + new Vector2(i * 4, i * 30), true);
            host.Frame();
        }
        // The release is back on the button, where press and release alone would look like a
        // click. The 120 pixels travelled in between must be what rules it out.
        Input.InjectPointer(at, false);
        host.RunFrames(3);
        Input.ReleasePointer();
        Assert.False(game.m_gameContext.gameIsPaused, "a drag started the video");
        Assert.Equal(0, game.m_levelStatistic.m_shootColorBubbleCount);

        Tap(host, at);
        // Starting the video pauses the game, so the pause flag serves as the sign in both halves
        // of the test.
        Assert.True(game.m_gameContext.gameIsPaused, "a tap on the offer did not start the video");
    }
}

/// <summary>The nail of a timbo-nailed clone is drawn again on the colour bubble it becomes.</summary>
public class CloneNailViewTests
{
    [Fact]
    public void A_nailed_clone_turned_colour_bubble_shows_its_nail()
    {
        using var data = new TestData();
        // The clone hangs right below a bubble of colour 2, which later serves as the source of
        // its colour.
        var clone = new BubbleDef { pos = new Vector2Int(-3, -1), prefabType = BubblePrefab.Type.ColorClone, tags = BubbleTagDef.Tag.Timbo };
        var level = new BubbleLevelDef
        {
            bubbles = new[] { new BubbleDef { pos = new Vector2Int(-3, 0), prefabType = BubblePrefab.Type.Color, color = 2 }, clone },
            ballCount = 5, shootQueue = new byte[] { 1 }, bubbleColors = new byte[] { 1, 2 }, scores = new[] { 10, 20, 30 },
        };
        var host = new HeadlessHost(render: true);
        GameBoot.Boot();
        host.RunFrames(2);
        Assert.True(host.RunUntilRealTime(() => App.Instance.m_isInitCompleted));
        LevelManager.Instance.GetMainLevel(0).levelDef = level;
        Assert.True(host.RunUntil(() => BubbleGame.Instance && BubbleGame.Instance.m_aimInput.m_inputEnable && !BubbleGame.Instance.IsBusy(), 60 * 30));
        var game = BubbleGame.Instance;
        var board = game.m_board;
        var nailed = board.GetBubble(new Vector2Int(-3, -1));
        // The nail must be there before the change, otherwise the checks after it would prove
        // nothing about keeping it.
        Assert.NotNull(nailed.timboViewHolder);
        game.m_bubbleSystem.CloneBubbleColor(nailed, board.GetBubble(new Vector2Int(-3, 0)));
        // The cell is asked again, because the colour bubble may be another object than the clone
        // read above.
        var made = board.GetBubble(new Vector2Int(-3, -1));
        Assert.Equal(BubblePrefab.Type.Color, made.def.prefabType);
        Assert.NotNull(made.timboViewHolder);
        Assert.Same(BubbleResource.Instance.m_timboSprite, made.timboViewHolder.spriteRenderer.sprite);
        Assert.True(made.timboViewHolder.transform.gameObject.activeInHierarchy);
        // The nail has to hang on the new bubble's own transform in order to move with it. A nail
        // left on the clone's old view would fail here.
        Assert.Same(made.bubbleView.m_transform, made.timboViewHolder.transform.parent);
    }
}
