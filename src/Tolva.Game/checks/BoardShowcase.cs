/*
 * Builds a stage, board, bubble factory and effects in code and fills the board with bubbles to
 * look at. Boot hands Build to the check stage as the scene's builder; Build only creates and
 * links objects, and Start then sets up the stage and wall before it places any bubble. Bubbles on
 * the board go through Place, which takes its cell from the NextCell cursor unless given one and
 * records the view and its position in two parallel lists. Update picks from those positions to
 * play one burst after another. The cursor only moves forward, so a board is filled once per
 * instance.
 */
using System.Numerics;
using Tolva.Engine;
using T = Tolva.BubbleGameNS.BubbleTagDef.Tag;

namespace Tolva.BubbleGameNS;

/// <summary>
/// A scene that lays out the stage and fills the board with every bubble kind and overlay through the real views,
/// factory and effects, and keeps bursts playing. It is where the look of the board is checked.
/// </summary>
public class BoardShowcase : Behaviour
{
    public const string kSceneName = "BoardShowcase";

    public Stage m_stage;
    public Board m_board;
    public BubbleFactory m_factory;
    public EffectManager m_effects;
    public BubbleTrailController m_trails;
    public Background m_background;
    /// <summary>
    /// Only Place adds to this list and to m_positions, one entry each per bubble, so an index
    /// means the same bubble in both. The positions are local to the board.
    /// </summary>
    public readonly List<BubbleView> m_views = new();
    public readonly List<Vector3> m_positions = new();
    /// <summary>Bursts keep playing (the frame benchmark); off, the board stands still after the first round.</summary>
    public bool m_loopEffects = true;
    /// <summary>
    /// Build sets this before Start reads it to choose between FillBoard and ShowEveryKind.
    /// </summary>
    public bool m_fullBoard;
    /// <summary>
    /// The Time.time before which Update plays nothing; it starts at 0, so the first burst does not
    /// wait.
    /// </summary>
    float m_nextBurst;
    /// <summary>
    /// Counts the bursts played and is never reset; effect, position and colour are all derived
    /// from it by remainders, so every run plays the same sequence.
    /// </summary>
    int m_burstIndex;

    /// <summary>Registers the scene and loads it as the only scene (the executable's showcase option).</summary>
    public static void Boot() => Boot(false);

    /// <summary>
    /// Both check names share this method: only "board-full" fills the board, the other name shows
    /// every kind.
    /// </summary>
    [CheckScene("board-showcase")]
    [CheckScene("board-full")]
    static void Boot(string name) => Boot(name == "board-full");

    public static void Boot(bool fullBoard)
    {
        // The flag is captured by the lambda, as Build does not run here but when the scene is
        // loaded. Both variants use the same scene name.
        CheckStage.Open(kSceneName, () => Build(fullBoard));
    }

    /// <summary>Builds the showcase's objects in the current scene and returns its controller.</summary>
    public static BoardShowcase Build(bool fullBoard = false)
    {
        var root = new GameObject("BoardShowcase");
        var show = root.AddComponent<BoardShowcase>();
        show.m_fullBoard = fullBoard;

        var camGo = new GameObject("GameCamera", root.transform);
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.12f, 0.16f, 0.35f);

        var bgGo = new GameObject("Background", root.transform);
        var bg = bgGo.AddComponent<Background>();
        // The picture starts without a sprite; both theme sprites are linked here because Start
        // calls SetupTheme later.
        bg.m_renderer = BubbleTemplates.SpriteChild(bgGo.transform, "Picture", null, 0, true, "Background");
        bg.m_normalModeSprite = BubbleArt.Get("bg_normal");
        bg.m_hardModeSprite = BubbleArt.Get("bg_hard");
        show.m_background = bg;

        var boardGo = new GameObject("Board", root.transform);
        var board = boardGo.AddComponent<Board>();
        board.m_boardTransform = boardGo.transform;
        // Bubbles and effects hang in separate containers under the board, so both can be placed
        // with the board-local positions that OffsetPointToBoardPosition returns.
        board.m_bubbleContainerTransform = new GameObject("Bubbles", boardGo.transform).transform;
        board.m_effectContainerTransform = new GameObject("Effects", boardGo.transform).transform;
        show.m_board = board;

        var stageGo = new GameObject("Stage", root.transform);
        var stage = stageGo.AddComponent<Stage>();
        stage.m_camera = cam;
        stage.m_board = board;
        stage.m_background = bg;
        var top = new GameObject("BoardTop", root.transform);
        stage.m_boardTopTransform = top.transform;
        var roof = BubbleTemplates.SpriteChild(top.transform, "Roof", BubbleArt.Get("roof"), 0, true, "Board");
        roof.drawMode = SpriteDrawMode.Tiled;
        roof.size = new Vector2(11f, 48f / BubbleArt.kPpu);
        // The roof is lifted by its own height, so this value and the height in size above must
        // change together.
        roof.transform.localPosition = new Vector3(0, 48f / BubbleArt.kPpu, 0);
        var wallGo = new GameObject("Wall", root.transform);
        var wall = wallGo.AddComponent<Wall>();
        wall.m_wallRootTransform = wallGo.transform;
        wall.m_sideWallTransform = new GameObject("Sides", wallGo.transform).transform;
        wall.m_leftWallCollider = new GameObject("Left", wall.m_sideWallTransform).AddComponent<BoxCollider2D>();
        wall.m_rightWallCollider = new GameObject("Right", wall.m_sideWallTransform).AddComponent<BoxCollider2D>();
        wall.m_topWallTransform = new GameObject("Top", wallGo.transform).transform;
        new GameObject("TopCollider", wall.m_topWallTransform).AddComponent<BoxCollider2D>().size = new Vector2(11f, 1f);
        stage.m_wall = wall;
        // Stage and background refer to each other, so this link has to wait until the stage
        // exists.
        bg.m_stage = stage;
        show.m_stage = stage;

        var factoryGo = new GameObject("BubbleFactory", root.transform);
        show.m_factory = factoryGo.AddComponent<BubbleFactory>();
        show.m_effects = EffectTemplates.BuildEffectManager(root.transform);
        // The effect manager gets two parents because its methods come in two sorts: some take
        // board-local positions, those ending in World take world positions. Update passes each
        // sort its own point.
        show.m_effects.m_boardTransform = board.m_effectContainerTransform;
        show.m_effects.m_worldTransform = root.transform;
        show.m_trails = EffectTemplates.BuildTrailController(root.transform);
        return show;
    }

    protected override void Start()
    {
        // The stage and wall come first, because AddWallStrips and NextCell read the stage's
        // bounds.
        m_stage.BuildStage();
        m_stage.SetupWall();
        m_background.SetupTheme(false);
        AddWallStrips();
        if (m_fullBoard) FillBoard(); else ShowEveryKind();
        AudioManager.PlayMusicBubbleGame();
    }

    void AddWallStrips()
    {
        var bb = m_stage.m_boardWorldBounds;
        var wall = BubbleArt.Get("wall");
        // Runs twice, with side -1 for the left strip and 1 for the right.
        for (int side = -1; side <= 1; side += 2)
        {
            var r = BubbleTemplates.SpriteChild(transform, side < 0 ? "WallLeft" : "WallRight", wall, 1, true, "Board");
            r.drawMode = SpriteDrawMode.Tiled;
            r.size = new Vector2(wall.size.X, m_stage.m_worldBounds.size.Y);
            // Each strip sits half a sprite width outside the board's edge, so a centred sprite
            // touches the edge without covering cells: an edge at 5.5 and a width of 1 give x = 6.
            r.transform.position = new Vector3(side < 0 ? bb.min.X - wall.size.X * 0.5f : bb.max.X + wall.size.X * 0.5f, 0, 0);
        }
    }

    /// <summary>
    /// An x of int.MinValue marks a cursor that has not started. The first row depends on the
    /// stage's bounds, so NextCell works it out on its first call instead of here.
    /// </summary>
    Vector2Int m_cursor = new(int.MinValue, 0);

    /// <summary>The next free cell, left to right, rows downwards from the top of the board area.</summary>
    Vector2Int NextCell()
    {
        // The cast cuts the fraction off: a board 10 row heights tall gives 10 - 0.6 = 9.4, so row
        // 9 is the top one.
        int topRow = (int)((m_stage.m_boardWorldBounds.size.Y - m_board.m_rowHeight * 0.6f) / m_board.m_rowHeight);
        // Starts one column left of the first, because the loop below steps before it tests.
        if (m_cursor.x == int.MinValue) m_cursor = new Vector2Int(-Board.sMaxBubbleInRowHalf - 1, topRow);
        while (true)
        {
            // Stepping first means no cell is handed out twice. Past the right edge the cursor
            // goes to the leftmost column one row down, and cells the board rejects are skipped.
            // Nothing here stops at a lowest row, so a caller that needs a limit checks y itself,
            // as FillBoard does.
            m_cursor = new Vector2Int(m_cursor.x + 1, m_cursor.y);
            if (m_cursor.x > Board.sMaxBubbleInRowHalf) m_cursor = new Vector2Int(-Board.sMaxBubbleInRowHalf, m_cursor.y - 1);
            if (m_board.IsValidOffsetPoint(m_cursor, false)) return m_cursor;
        }
    }

    /// <summary>
    /// Returns null, and records nothing, when the factory gives no view; a cell taken from the
    /// cursor is used up all the same. A cell passed in "at" leaves the cursor where it is, so the
    /// caller must already have taken it from NextCell.
    /// </summary>
    BubbleView Place(BubblePrefab.Type kind, byte color = 0, T tags = T.None, Action<BubbleDef> tweak = null, Vector2Int? at = null)
    {
        var def = new BubbleDef { prefabType = kind, color = color, tags = tags };
        var cell = at ?? NextCell();
        def.pos = cell;
        var view = m_factory.CreateBubbleViewFromPool(def, m_board.m_bubbleContainerTransform, true);
        if (view == null) return null;
        if (tweak != null)
        {
            // State the rules change after normalising (switch, fragile ice, black-hole lids).
            tweak(view.m_def);
            // The factory has already set the view up from the def's earlier state, so it is
            // constructed again to show what tweak changed.
            view.Construct(null);
        }
        var pos = m_board.OffsetPointToBoardPosition(cell);
        view.m_transform.localPosition = pos;
        m_views.Add(view);
        m_positions.Add(pos);
        return view;
    }

    /// <summary>
    /// Centres one more sprite on a bubble, on the bubble layer, where order decides what covers
    /// what: -1 puts the wing behind sprites of order 0, 40 puts the nail over the blocker's 16.
    /// The view must not be null.
    /// </summary>
    void Overlay(BubbleView view, Sprite sprite, int order, float scale = 1f)
    {
        var h = m_factory.GetBubbleSpriteRenderer(view.m_transform);
        h.transform.localPosition = Vector3.Zero;
        h.transform.localScale = new Vector3(scale, scale, 1f);
        var r = h.GetSpriteRenderer();
        r.sprite = sprite;
        r.sortingLayerName = BubbleTemplates.kBubbleLayer;
        r.sortingOrder = order;
    }

    /// <summary>
    /// Each Place takes the next free cell, so the order of these calls is the layout on the board;
    /// a line put in between shifts all that follows.
    /// </summary>
    void ShowEveryKind()
    {
        var res = BubbleResource.Instance;
        for (byte k = 1; k <= 9; k++) Place(BubblePrefab.Type.Color, k);
        Place(BubblePrefab.Type.Color, 3, T.None, d => d.extraPigment = 2);
        Place(BubblePrefab.Type.Color, 1, T.None, d => d.extraPigment = 7);
        Place(BubblePrefab.Type.Color, 4, T.Chameleon);
        Place(BubblePrefab.Type.Color, 5, T.AttachedFireElf);
        Place(BubblePrefab.Type.Color, 2, T.Clouded);
        Place(BubblePrefab.Type.Color, 6, T.SpiderWeb);
        var blocked = Place(BubblePrefab.Type.Color, 7);
        Overlay(blocked, res.GetBlockerSprite(true), 16);
        var open = Place(BubblePrefab.Type.Color, 8);
        Overlay(open, res.GetBlockerSprite(false), 16);
        var nailed = Place(BubblePrefab.Type.Color, 3);
        Overlay(nailed, res.m_timboSprite, 40, 0.7f);
        var winged = Place(BubblePrefab.Type.Color, 1);
        Overlay(winged, res.m_wingSprites[1], -1, 1f);
        var inked = Place(BubblePrefab.Type.Color, 2);
        Overlay(inked, res.m_cuttleFishInkSprite, 11);
        var fish = Place(BubblePrefab.Type.Color, 5, T.Cuttlefish);
        var fv = m_factory.GetCuttleFishView(fish.m_transform);
        fv.transform.localPosition = Vector3.Zero;

        Place(BubblePrefab.Type.Empty);
        Place(BubblePrefab.Type.Wood);
        Place(BubblePrefab.Type.Wood, 0, T.Clouded);
        Place(BubblePrefab.Type.Wood, 0, T.SpiderWeb);
        Place(BubblePrefab.Type.Iron);
        Place(BubblePrefab.Type.Iron2);
        Place(BubblePrefab.Type.Iron3);
        // The lambda shares the loop's single r. That works because Place runs tweak before it
        // returns; if the call were put off until after the loop, all six would read 6.
        for (byte r = 0; r < 6; r++) Place(BubblePrefab.Type.DirectionalLaser, 0, T.None, d => d.rotation = r);
        Place(BubblePrefab.Type.Lightning);
        Place(BubblePrefab.Type.Bomb);
        Place(BubblePrefab.Type.BigBomb);
        Place(BubblePrefab.Type.ColorClone);
        Place(BubblePrefab.Type.TintBomb);
        Place(BubblePrefab.Type.Modified, 0, T.None, d => d.modifiedAddState = true);
        Place(BubblePrefab.Type.Modified, 0, T.None, d => d.modifiedAddState = false);
        Place(BubblePrefab.Type.BlackHole);
        Place(BubblePrefab.Type.BlackHole, 0, T.AutoSwitchAbsortState, d => d.blackHoleCloseState = false);
        Place(BubblePrefab.Type.BlackHole, 0, T.AutoSwitchAbsortState, d => d.blackHoleCloseState = true);
        Place(BubblePrefab.Type.Ice);
        Place(BubblePrefab.Type.Ice, 0, T.None, d => d.fragile = 1);
        Place(BubblePrefab.Type.LittleSpirit);
        Place(BubblePrefab.Type.Spirit);
        // If the view is null or not shootable, the cast below gives null and the effect is
        // skipped.
        var fire = Place(BubblePrefab.Type.FireBall);
        (fire as IShootableBubble)?.PlayShootReadyEffect();
        var rainbow = Place(BubblePrefab.Type.Rainbow);
        (rainbow as IShootableBubble)?.PlayShootReadyEffect();
        // The tag is taken off in tweak, after creation, so this switch differs in state from the
        // next one, which stays as the factory made it.
        Place(BubblePrefab.Type.Switch, 1, T.None, d => d.RemoveTag(T.SwitchOff));
        Place(BubblePrefab.Type.Switch, 4);
        Place(BubblePrefab.Type.Volcano);
        Place(BubblePrefab.Type.Smoke);
        Place(BubblePrefab.Type.GemCollect, 1);
        Place(BubblePrefab.Type.GemCollect, 3);
        Place(BubblePrefab.Type.GemCollect, 5, T.Clouded);
        Place(BubblePrefab.Type.Wheel);
        Place(BubblePrefab.Type.RandomBooster);
        Place(BubblePrefab.Type.Chameleon, 0, T.None, d => d.fragileColor = 2);
        Place(BubblePrefab.Type.Chameleon, 0, T.None, d => d.fragileColor = 6);
        // The slate spans three cells of a long row.
        var c = NextCell();
        while ((c.y & 1) != 0 || c.x > Board.sMaxBubbleInRowHalf - 2 || c.x < -Board.sMaxBubbleInRowHalf + 1) c = NextCell();
        // The loop above accepted only an even row and an x that leaves a cell to the left and two
        // to the right; cells it turned down stay empty. The cell is passed on because a new
        // NextCell would already be the one after.
        Place(BubblePrefab.Type.Slate, 0, T.None, null, c);
        // The cursor still stands on the slate's own cell, so two steps pass its neighbours on the
        // right: with the slate at x = -3, the bug comes no nearer than x = 0.
        NextCell(); NextCell();

        // The bug and the beetle are not added to m_views or m_positions, so no burst is aimed at
        // them.
        var bug = res.m_spiderViewPrefab.Instantiate(m_board.m_effectContainerTransform);
        bug.transform.localPosition = m_board.OffsetPointToBoardPosition(NextCell());
        var beetle = res.m_beetleViewPrefab.Instantiate(m_board.m_effectContainerTransform);
        beetle.transform.localPosition = m_board.OffsetPointToBoardPosition(NextCell());

        // A trail under a colour bubble "in flight" below the board.
        var shot = (ColorBubbleView)m_factory.CreateBubbleViewFromPool(new BubbleDef { prefabType = BubblePrefab.Type.Color, color = 4 }, transform, true);
        // Placed in world coordinates, 1.2 units under the board's lower edge, and without Place,
        // so it takes no cell and gets no bursts.
        shot.m_transform.position = new Vector3(0, m_stage.m_boardWorldBounds.min.Y - 1.2f, 0);
        m_trails.AddTrail(shot);
        var score = res.m_bubbleScorePrefab.Instantiate(transform).GetComponent<BubbleScoreEffect>();
        score.transform.position = new Vector3(2.5f, m_stage.m_boardWorldBounds.min.Y - 1.2f, 0);
        score.SetScore(120);
    }

    /// <summary>A full 11-cell board of about 200 colour bubbles with some specials (the frame benchmark).</summary>
    void FillBoard()
    {
        int placed = 0;
        while (placed < 200)
        {
            var cell = NextCell();
            // Ends the fill early on a board with fewer than 200 cells; without it the cursor
            // would go on into rows below the board.
            if (cell.y < 1) break;
            // The colour depends only on the cell, so each run looks the same, and lies between 1
            // and 8: cell (-5, 10) gives |-35 + 30| = 5, hence colour 6.
            byte color = (byte)(1 + (Math.Abs(cell.x * 7 + cell.y * 3) % 8));
            // Bombs fall on counts 5, 28, 51 and so on, ice on 7, 36, 65, webs on 3, 20, 37. Below
            // 200 these series never meet, so a web only lands on a colour bubble; a higher limit
            // needs checking again.
            var kind = placed % 23 == 5 ? BubblePrefab.Type.Bomb : placed % 29 == 7 ? BubblePrefab.Type.Ice : BubblePrefab.Type.Color;
            Place(kind, kind == BubblePrefab.Type.Color ? color : (byte)0, placed % 17 == 3 ? T.SpiderWeb : T.None, null, cell);
            placed++;
        }
    }

    protected override void Update()
    {
        // The test for an empty list also protects the remainder by m_positions.Count below from
        // dividing by zero.
        if (m_views.Count == 0 || Time.time < m_nextBurst) return;
        // Fourteen bursts are one full round of the switch, so each effect has played once when
        // this stops them.
        if (!m_loopEffects && m_burstIndex >= 14) return;
        m_nextBurst = Time.time + 0.35f;
        // Steps of 37 scatter the bursts: with 60 positions they go 0, 37, 14, 51. As 37 is prime,
        // each position gets its turn unless the count is a multiple of 37.
        int i = (m_burstIndex * 37) % m_positions.Count;
        var at = m_positions[i];
        var world = m_board.transform.TransformPoint(at);
        switch (m_burstIndex % 14)
        {
            case 0: m_effects.PlayColorMatch(at, 1 + m_burstIndex % 8); break;
            // The flag alternates each time this effect comes round: true for burst 1, false for
            // 15, true for 29.
            case 1: m_effects.PlayBombBurstWorld(world, m_burstIndex % 28 == 1); break;
            case 2: m_effects.PlayIceBurstWorld(world); break;
            case 3: m_effects.PlayWoodBurstWorld(world); break;
            // Takes only the height and depth of the picked position; x is fixed at 0.
            case 4: m_effects.PlayLightning(new Vector3(0, at.Y, at.Z)); break;
            case 5: m_effects.PlayDirectionalLaser(at, 60f * (m_burstIndex % 6)); break;
            // Bursts 5, 19 and 33 leave 5, 1 and 3 after division by 6, so the values passed are
            // 300, 60 and 180 in turn.
            case 6: m_effects.PlayCloudBurstWorld(world); break;
            case 7: m_effects.PlaySpiderWebBurstWorld(world); break;
            case 8: m_effects.PlayInkSplashWorld(world); break;
            case 9: m_effects.PlayTimboBurstWorld(world); break;
            case 10: m_effects.PlaySoapBubbleBurstWorld(world, true); break;
            case 11: m_effects.PlayClone(at); break;
            case 12: m_effects.PlayChameleon(at, 1 + m_burstIndex % 8); break;
            default: m_effects.PlayColorMatchWorld(world, 1 + m_burstIndex % 8); break;
        }
        m_burstIndex++;
    }
}
