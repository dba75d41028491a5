/*
 * Assembles the game scene in code: it creates the objects, gives the components their references
 * and hands the main ones to the BubbleGame component. Game logic and walls hang under the root
 * object, while the camera, board, turret and canvases hang under the view. References run in both
 * directions, so objects are created first and joined afterwards. The order matters towards the
 * end, where the feature methods rely on the fields of the game being filled in.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>Fast-forwards the intro scroll as a touch would (bots and tests).</summary>
    public bool m_fastIntro;

    /// <summary>Builds the game scene: board, turn engine, turret, flight, aim input, stage, views and HUD.</summary>
    public static void Build(Scene scene)
    {
        var root = new GameObject("BubbleGame");
        var view = new GameObject("View", root.transform);
        // Switched off before it gets children, so the components added below do not become active
        // while their references are still missing. Build itself does not switch it on; it passes
        // the object on as m_viewRoot.
        view.SetActive(false);

        var camGo = new GameObject("GameCamera", view.transform);
        camGo.tag = "MainCamera";
        var cam = camGo.AddComponent<Camera>();
        cam.depth = 1;
        cam.backgroundColor = new Color(0.12f, 0.16f, 0.35f);

        var bgGo = new GameObject("Background", view.transform);
        var bg = bgGo.AddComponent<Background>();
        bg.m_renderer = BubbleTemplates.SpriteChild(bgGo.transform, "Picture", null, 0, true, "Background");
        bg.m_normalModeSprite = BubbleArt.Get("bg_normal");
        bg.m_hardModeSprite = BubbleArt.Get("bg_hard");

        var boardGo = new GameObject("Board", view.transform);
        var board = boardGo.AddComponent<Board>();
        board.m_boardTransform = boardGo.transform;
        // Bubbles and effects get separate containers, both children of the board, so both move
        // with it.
        board.m_bubbleContainerTransform = new GameObject("Bubbles", boardGo.transform).transform;
        board.m_effectContainerTransform = new GameObject("Effects", boardGo.transform).transform;

        var stage = new GameObject("Stage", view.transform).AddComponent<Stage>();
        stage.m_camera = cam;
        stage.m_board = board;
        stage.m_background = bg;
        bg.m_stage = stage;
        // The roof marker rides with the board; the roof collider's lower edge sits on it.
        var top = new GameObject("BoardTop", boardGo.transform);
        stage.m_boardTopTransform = top.transform;
        var roof = BubbleTemplates.SpriteChild(top.transform, "Roof", BubbleArt.Get("roof"), 0, true, "Board");
        roof.drawMode = SpriteDrawMode.Tiled;
        // One unit is one cell, so the roof spans a full row. Pixel sizes are divided by kPpu to
        // get units.
        roof.size = new Vector2(Board.sNumberCellInRow, 48f / BubbleArt.kPpu);
        // Raised by 24 pixels, half of its height of 48, which puts the lower edge of a centred
        // sprite on the marker.
        roof.transform.localPosition = new Vector3(0, 24f / BubbleArt.kPpu, 0);

        // Placed under the root and not under the view, so the colliders do not depend on the view
        // being active.
        var wallGo = new GameObject("Wall", root.transform);
        var wall = wallGo.AddComponent<Wall>();
        wall.m_wallRootTransform = wallGo.transform;
        wall.m_sideWallTransform = new GameObject("Sides", wallGo.transform).transform;
        wall.m_leftWallCollider = new GameObject("Left", wall.m_sideWallTransform).AddComponent<BoxCollider2D>();
        wall.m_rightWallCollider = new GameObject("Right", wall.m_sideWallTransform).AddComponent<BoxCollider2D>();
        // Side walls and top wall are put on different layers, so a collision test can tell a
        // bounce from a hit on the roof.
        wall.m_leftWallCollider.gameObject.layer = ObjectLayer.s_wallLayer;
        wall.m_rightWallCollider.gameObject.layer = ObjectLayer.s_wallLayer;
        wall.m_topWallTransform = new GameObject("Top", wallGo.transform).transform;
        var topCollider = new GameObject("TopCollider", wall.m_topWallTransform).AddComponent<BoxCollider2D>();
        topCollider.size = new Vector2(Board.sNumberCellInRow, 1f);
        // The box is 1 unit high and centred at 0.5, so its lower edge lies at y 0 of the Top
        // object.
        topCollider.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        topCollider.gameObject.layer = ObjectLayer.s_topWallLayer;
        stage.m_wall = wall;
        // Runs twice, with side -1 for the left strip and 1 for the right; the step of 2 skips 0.
        for (int side = -1; side <= 1; side += 2)
        {
            var strip = BubbleTemplates.SpriteChild(view.transform, side < 0 ? "WallLeft" : "WallRight", BubbleArt.Get("wall"), 1, true, "Board");
            strip.drawMode = SpriteDrawMode.Tiled;
            strip.gameObject.AddComponent<WallStrip>().m_side = side;
            strip.gameObject.GetComponent<WallStrip>().m_stage = stage;
        }

        var factory = new GameObject("BubbleFactory", root.transform).AddComponent<BubbleFactory>();
        var effects = EffectTemplates.BuildEffectManager(view.transform);
        // Effects get two parents: what hangs under the board container scrolls with the board,
        // and what hangs under the view does not.
        effects.m_boardTransform = board.m_effectContainerTransform;
        effects.m_worldTransform = view.transform;
        var trails = EffectTemplates.BuildTrailController(view.transform);

        var game = root.AddComponent<BubbleGame>();
        var manager = root.AddComponent<BoardManager>();
        var finder = root.AddComponent<BubbleFinder>();
        var scroller = root.AddComponent<BoardScroller>();
        var system = root.AddComponent<BubbleSystem>();
        var springs = root.AddComponent<BubbleSpringPointForce>();
        var floor = new GameObject("Floor", root.transform);
        floor.layer = ObjectLayer.s_floorLayer;
        var drop = floor.AddComponent<BubbleDropManager>();

        manager.m_board = board;
        manager.m_boardScroller = scroller;
        manager.m_bubbleSystem = system;
        // The game itself answers the calls of the board manager, the scroller and the bubble
        // system through its hook members, so its component is added before them.
        manager.m_hooks = game;
        manager.m_bubbleFactory = factory;
        finder.m_boardManager = manager;
        scroller.m_board = board;
        scroller.m_boardManager = manager;
        scroller.m_hooks = game;
        springs.m_board = board;
        drop.m_bubbleSystem = system;
        drop.m_boardManager = manager;
        drop.m_board = board;
        drop.m_rootTransform = view.transform;
        // This is the game and not a BoosterManager. Its CollectDroppedBubble forwards to the
        // booster bar, which is built further down, and returns false as long as there is none.
        drop.m_boosterManager = game;
        system.m_effectManager = effects;
        system.m_rootTransform = view.transform;
        // Called once the parts it receives exist and the system has its effect manager and root.
        // The next two lines take controllers out of the system and have to stay below it.
        system.Setup(board, manager, scroller, finder, drop, springs, game);
        manager.m_wingController = system.m_wingController;
        manager.m_smokeController = system.GetBubbleController<BubbleSmokeController>();

        var turretGo = new GameObject("Turret", view.transform);
        var turret = turretGo.AddComponent<BubbleTurret>();
        turret.m_bubbleGame = game;
        turret.m_shootBubbleQueue.m_boardManager = manager;
        var ring = BubbleTemplates.SpriteChild(turretGo.transform, "Ring", UISprites.Ring, -2, true, "Board");
        ring.color = new Color(1f, 1f, 1f, 0.55f);
        ring.transform.localScale = new Vector3(1.5f, 1.5f, 1f);
        turret.m_ringTransform = ring.transform;
        for (int i = 0; i < 3; i++)
        {
            var slot = new GameObject("Slot" + i, turretGo.transform);
            // The slots are added in the order of their index, 0 to 2.
            turret.m_slots.Add(new BubbleTurret.TurretSlot { slotIndex = i, ctrlTransform = slot.transform });
        }
        var countGo = new GameObject("Count", turretGo.transform);
        var count = countGo.AddComponent<TextMesh>();
        count.characterSize = 0.55f;
        count.outline = 0.04f;
        count.sortingLayerName = "UI";
        turret.m_playerBubbleCountLabel = count;

        var moverGo = new GameObject("Mover", view.transform);
        var mover = moverGo.AddComponent<BubbleMovement>();
        mover.m_bubbleGame = game;
        mover.m_sortingGroup = moverGo.AddComponent<SortingGroup>();

        var canvas = UIBuild.Canvas(view.transform, "GameCanvas", cam);
        var aimGo = new GameObject("AimInput", view.transform);
        var aim = aimGo.AddComponent<PlayerAimInput>();
        aim.m_camera = cam;
        var area = UIBuild.Fill(canvas.transform, "AimArea");
        var areaImage = area.gameObject.AddComponent<Image>();
        // Fully transparent, yet the image gives the pointer a surface to hit across the whole
        // canvas. It is created before the HUD, so the HUD's buttons lie above it and get their
        // touches first.
        areaImage.color = new Color(0, 0, 0, 0);
        area.gameObject.AddComponent<PlayerAimArea>().m_aimInput = aim;
        var hud = BubbleHud.Build(canvas.transform);
        hud.m_swapButton.onClick.AddListener(turret.SwapSlots);
        // Dialogs get a canvas of their own, apart from the one that holds the aim area and the
        // HUD.
        var panelCanvas = UIBuild.Canvas(view.transform, "PanelCanvas", cam, "UI", 100);
        var panels = ScenePanelManager.Create(panelCanvas.transform, cam);
        // Done during the build, so the dialogs are registered before a feature such as the
        // booster purchase asks GetOrCreatePanel for one.
        InGamePanelTemplates.RegisterAll(panels);
        // The rating dialog after a win and from the win dialog's rate button.
        OnlinePanels.Register(panels);

        // These fields have to be set before the feature methods below run; BuildBoosterBar, for
        // one, reads m_hud and m_turret and silently skips its wiring when they are null.
        game.m_viewRoot = view;
        game.m_camera = cam;
        game.m_background = bg;
        game.m_stage = stage;
        game.m_boardManager = manager;
        game.m_bubbleSystem = system;
        game.m_turret = turret;
        game.m_bubbleMovement = mover;
        game.m_bubbleDropManager = drop;
        game.m_bubbleFactory = factory;
        game.m_effectManager = effects;
        game.m_trailController = trails;
        game.m_aimInput = aim;
        game.m_wall = wall;
        game.m_hud = hud;
        game.m_scenePanelManager = panels;
        stage.m_bubbleGame = game;
        wall.m_bubbleGame = game;
        // The four feature calls are partial methods. C# drops the call to one that has no body,
        // so a feature can be absent without a change here.
        game.BuildBoosterBar(view, canvas);
        game.BuildAimPreview(view, canvas);
        game.BuildRewardEffects(view, canvas);
        game.BuildTutorials(view);
        game.m_hudButtons = BubbleHudButtons.Build(canvas.transform, game);
        game.m_blackLoading = BlackLoading.Create(view.transform, cam);
        // Comes after the booster bar and the HUD buttons, so that the buttons they put under the
        // canvas exist by now.
        UIButtonSound.EnsureOnAll(canvas.transform, hud.m_cancelBoosterButton);
    }

    // Each feature adds its own scene parts in its own file.
    partial void BuildBoosterBar(GameObject view, Canvas canvas);
    partial void BuildAimPreview(GameObject view, Canvas canvas);
    partial void BuildRewardEffects(GameObject view, Canvas canvas);
    partial void BuildTutorials(GameObject view);
}
