/*
 * Assembles the level editor's object tree in code and hands the references between its parts.
 * Build creates the root with its managers first, then the brushes, the board, the canvas with its
 * pointer surface, the tool panel and the dialog manager, because later parts take references to
 * earlier ones. BuildToolPanel lays out rows of buttons and item slots through the Item helper,
 * while the dialogs are registered as builder functions. Nothing here attaches click handlers: the
 * methods fill the public fields of the components, and those react to input themselves.
 */
using System.Numerics;
using Tolva.BubbleEditorNS.InfoPanelNS;
using Tolva.BubbleEditorNS.UINS;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS;

/// <summary>Builds the editor scene: camera, board, pointer surface, tool panel and the two dialogs' templates.</summary>
public static class EditorSceneBuild
{
    /// <summary>
    /// Palette shared by the tool panel and the dialogs: the first three colour frames, surfaces
    /// and slots, the next five colour buttons, and kText is for lettering on the light surfaces.
    /// </summary>
    static readonly Color kRim = new(0.93f, 0.68f, 0.38f), kFace = new(1f, 0.96f, 0.87f), kWell = new(0.89f, 0.8f, 0.66f);
    static readonly Color kBlue = new(0.3f, 0.5f, 0.9f), kGreen = new(0.25f, 0.72f, 0.3f), kPurple = new(0.45f, 0.36f, 0.92f);
    static readonly Color kOrange = new(0.95f, 0.55f, 0.2f), kRed = new(0.86f, 0.3f, 0.3f), kText = new(0.42f, 0.26f, 0.14f);
    /// <summary>
    /// Height of the full tool panel and the part of it left on screen when collapsed. The rows in
    /// BuildToolPanel are placed by fixed offsets from the panel's top, so a new height does not
    /// move them.
    /// </summary>
    const float kPanelHeight = 830f, kCollapsedVisible = 150f;

    public static void Build(Scene scene)
    {
        var root = new GameObject("BubbleEditor");
        // The scene component comes first, since the brushes, the board, the scroll surface and
        // the tool panel are each given a reference to it.
        var editor = root.AddComponent<BubbleEditorScene>();
        var camGo = new GameObject("EditorCamera", root.transform);
        var cam = camGo.AddComponent<Camera>();
        cam.backgroundColor = new Color(0.16f, 0.2f, 0.34f);
        cam.depth = 10;
        editor.m_camera = cam;
        editor.m_fileManager = root.AddComponent<EditorLevelFileManager>();
        editor.m_bubblePropertySystem = root.AddComponent<BubblePropertySystem>();
        // Must exist before the board is set up, as the board copies this reference into its own
        // m_factory.
        editor.m_bubbleFactory = root.AddComponent<EditorBubbleFactory>();
        editor.m_commandSystem = root.AddComponent<CommandNS.CommandSystem>();

        var brushes = new GameObject("Brushes", root.transform);
        var bm = brushes.AddComponent<BubbleBrushManager>();
        bm.m_editor = editor;
        new GameObject("Paint", brushes.transform).AddComponent<BubbleBrushPaint>();
        new GameObject("Delete", brushes.transform).AddComponent<BubbleBrushDelete>();
        new GameObject("Copy", brushes.transform).AddComponent<BubbleBrushCopy>();
        new GameObject("Rotation", brushes.transform).AddComponent<BubbleBrushRotation>();
        new GameObject("PrimaryColor", brushes.transform).AddComponent<BubbleBrushPrimaryColor>();
        new GameObject("SecondColor", brushes.transform).AddComponent<BubbleBrushSecondColor>();
        // Runs once the six brush objects are in place under the manager and m_editor is set, so
        // that both are available to it. A new brush has to be added above this call.
        bm.Setup();
        editor.m_brushManager = bm;

        // Board: an anchor kept above the tool panel, the root that zooms and pans, and the views under it.
        var anchor = new GameObject("BoardAnchor", root.transform);
        var boardRoot = new GameObject("BoardRoot", anchor.transform);
        var board = boardRoot.AddComponent<EditorBoard>();
        // The board controls its own object's transform. Bubbles, grid and marks are parented
        // under it, so they move and scale together.
        board.m_ctrlTransform = boardRoot.transform;
        board.m_bubbleContainerTr = new GameObject("Bubbles", boardRoot.transform).transform;
        board.m_editor = editor;
        board.m_factory = editor.m_bubbleFactory;
        board.m_boardGrid = new BoardGrid(boardRoot.transform);
        board.m_gridMarks = new GameObject("GridMarks", boardRoot.transform).transform;
        editor.m_board = board;

        var canvas = UIBuild.Canvas(root.transform, "EditorCanvas", cam);
        editor.m_canvasTransform = (RectTransform)canvas.transform;
        var view = UIBuild.Fill(canvas.transform, "BoardView");
        var viewImage = view.gameObject.AddComponent<Image>();
        // Fully transparent: the image is there to receive pointer input over the whole canvas,
        // not to be seen. The scroll component gets the same image as m_viewImage.
        viewImage.color = new Color(1, 1, 1, 0);
        var scroll = view.gameObject.AddComponent<EditorBoardScroll>();
        scroll.m_board = board;
        scroll.m_editor = editor;
        scroll.m_camera = cam;
        scroll.m_anchorTransform = anchor.transform;
        scroll.m_viewImage = viewImage;
        editor.m_boardScroll = scroll;

        // Built after the board view, so the panel is a later child of the canvas and lies over
        // the pointer surface where the two overlap.
        editor.m_toolView = BuildToolPanel(canvas, editor);

        // Created after the tool panel and its two texts, which makes it the last child of the
        // canvas, so dialogs opened under it lie on top of the rest.
        var panelsRoot = UIBuild.Fill(canvas.transform, "PanelRoot");
        var pm = panelsRoot.gameObject.AddComponent<ScenePanelManager>();
        pm.m_panelRootTransform = panelsRoot;
        pm.m_cameraForUI = cam;
        RegisterPanels(pm);
        editor.m_panelManager = pm;
    }

    /// <summary>The editor's level settings and files dialogs, on the given panel manager.</summary>
    public static void RegisterPanels(ScenePanelManager pm)
    {
        // Template registration is shared, while the AddPanelTemplate calls below apply to one
        // manager. The checks let this method run again for another manager without registering
        // the same path twice.
        if (!Resources.HasTemplate(EditorInfoPanel.kTemplatePath)) Resources.RegisterTemplate(EditorInfoPanel.kTemplatePath, BuildInfoPanel);
        if (!Resources.HasTemplate(EditorFilePanel.kTemplatePath)) Resources.RegisterTemplate(EditorFilePanel.kTemplatePath, BuildFilePanel);
        pm.AddPanelTemplate<EditorInfoPanel>(EditorInfoPanel.kTemplatePath);
        pm.AddPanelTemplate<EditorFilePanel>(EditorFilePanel.kTemplatePath);
    }

    /// <summary>
    /// Buttons are 112 wide and placed 118 apart by the caller, which leaves a gap of 6. The label
    /// box is cut to 100 by 90 so that the text keeps clear of the button's edge.
    /// </summary>
    static Button CommandButton(Transform parent, string name, string label, float x, float y, Color color, out Text text)
    {
        var b = UIBuild.Button(parent, name, label, new Vector2(0.5f, 1f), new Vector2(112, 104), new Vector2(x, y), color, out text, 30);
        text.rectTransform.sizeDelta = new Vector2(100, 90);
        return b;
    }

    /// <summary>
    /// Makes one square slot whose background image carries both the item component and its button.
    /// The type parameter picks the component, so brushes, colours, bubbles and properties share
    /// this layout; the caller fills in what the item stands for and adds it to its bar's list.
    /// </summary>
    static T Item<T>(Transform parent, string name, float x, float y, float size, Sprite icon, Color iconColor, Action<Transform> decorate = null) where T : EditorToolItem, new()
    {
        var bg = UIBuild.Image(parent, name, new Vector2(0.5f, 1f), new Vector2(size, size), new Vector2(x, y), kWell, UISprites.Inset);
        var item = bg.gameObject.AddComponent<T>();
        item.m_backgroundImage = bg;
        item.m_button = bg.gameObject.AddComponent<Button>();
        item.m_button.targetGraphic = bg;
        // The highlight reaches 7 units past the slot on each side, 110 for a slot of 96, and
        // starts hidden. It ignores raycasts so that presses still land on the background, and
        // sits first among the children so that the icon stays in front of it.
        var hl = UIBuild.Image(bg.transform, "Highlight", new Vector2(0.5f, 0.5f), new Vector2(size + 14, size + 14), Vector2.Zero, new Color(1f, 0.85f, 0.2f), UISprites.RoundedPanel);
        hl.raycastTarget = false;
        hl.transform.SetAsFirstSibling();
        item.m_highlight = hl.gameObject;
        hl.gameObject.SetActive(false);
        // Without an icon m_iconImage stays unset; the brush items use this and add a text label
        // instead.
        if (icon != null)
        {
            item.m_iconImage = UIBuild.Image(bg.transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(size - 18, size - 18), Vector2.Zero, iconColor, icon);
            item.m_iconImage.raycastTarget = false;
            item.m_iconImage.preserveAspect = true;
        }
        decorate?.Invoke(bg.transform);
        return item;
    }

    /// <summary>
    /// Names the sprite shown on a kind's tool button. It has an arm for each entry of
    /// EditorResource.kEditableKinds; a kind added there but not here would fall through to the
    /// last arm and look like Empty.
    /// </summary>
    static string ArtOf(BubblePrefab.Type k) => k switch
    {
        BubblePrefab.Type.Color => "color_1",
        BubblePrefab.Type.GemCollect => "gem_1",
        BubblePrefab.Type.Chameleon => "fragile_1",
        BubblePrefab.Type.Empty => "empty",
        BubblePrefab.Type.Wood => "wood",
        BubblePrefab.Type.Iron => "iron",
        BubblePrefab.Type.Iron2 => "iron2",
        BubblePrefab.Type.Iron3 => "iron3",
        BubblePrefab.Type.Ice => "ice_full",
        BubblePrefab.Type.Bomb => "bomb",
        BubblePrefab.Type.BigBomb => "bigbomb",
        BubblePrefab.Type.TintBomb => "tintbomb",
        BubblePrefab.Type.Lightning => "lightning",
        BubblePrefab.Type.DirectionalLaser => "laser",
        BubblePrefab.Type.ColorClone => "clone",
        BubblePrefab.Type.Modified => "modified_add",
        BubblePrefab.Type.BlackHole => "blackhole",
        BubblePrefab.Type.LittleSpirit => "little_spirit",
        BubblePrefab.Type.Spirit => "spirit",
        BubblePrefab.Type.FireBall => "fireball",
        BubblePrefab.Type.Rainbow => "rainbow",
        BubblePrefab.Type.Switch => "switch_on",
        BubblePrefab.Type.Volcano => "volcano",
        BubblePrefab.Type.Smoke => "smoke_bubble",
        BubblePrefab.Type.Slate => "slate",
        BubblePrefab.Type.Wheel => "wheel_base",
        BubblePrefab.Type.RandomBooster => "random_booster",
        _ => "empty",
    };

    /// <summary>The definition a bubble item paints: the kind with colour 1 where it takes one.</summary>
    public static BubbleDef PresetOf(BubblePrefab.Type k)
    {
        // A new definition is made on each call, so no two tool items share one.
        var def = new BubbleDef { prefabType = k };
        switch (k)
        {
            case BubblePrefab.Type.Color:
            case BubblePrefab.Type.GemCollect:
            case BubblePrefab.Type.Switch: def.color = 1; break;
            // Chameleon takes its colour in fragileColor, not color, which matches the fragile_1
            // icon that ArtOf picks for it.
            case BubblePrefab.Type.Chameleon: def.fragileColor = 1; break;
            // Starts in the add state, in step with the modified_add icon.
            case BubblePrefab.Type.Modified: def.modifiedAddState = true; break;
        }
        return def;
    }

    /// <summary>
    /// Builds the panel from top to bottom: command buttons, brushes, colours, three rows of bubble
    /// kinds, then properties. Items are parented to the panel itself, while each bar is an
    /// otherwise empty object that knows its items only through m_items; moving or hiding a bar
    /// object therefore does not affect them.
    /// </summary>
    static EditorToolManager BuildToolPanel(Canvas canvas, BubbleEditorScene editor)
    {
        var panel = UIBuild.Rect(canvas.transform, "ToolPanel", new Vector2(0.5f, 0f), new Vector2(1080, kPanelHeight), Vector2.Zero);
        // With the pivot on the bottom edge, a y of 0 rests the panel on the bottom of the canvas,
        // which the expanded and collapsed positions below rely on.
        panel.pivot = new Vector2(0.5f, 0f);
        panel.anchoredPosition = Vector2.Zero;
        // The shadow lets presses through, as it spreads wider than the panel. Rim and face keep
        // their raycasts, so a press between the buttons does not reach the board view behind.
        UIBuild.Image(panel, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(1140, kPanelHeight + 60), new Vector2(0, 10), new Color(0, 0, 0, 0.45f), UISprites.SoftShadow).raycastTarget = false;
        UIBuild.Image(panel, "Rim", new Vector2(0.5f, 0.5f), new Vector2(1090, kPanelHeight + 40), new Vector2(0, 10), kRim, UISprites.RoundedPanel);
        UIBuild.Image(panel, "Face", new Vector2(0.5f, 0.5f), new Vector2(1064, kPanelHeight + 16), new Vector2(0, 10), kFace, UISprites.RoundedPanel);

        var tm = panel.gameObject.AddComponent<EditorToolManager>();
        tm.m_transform = panel;
        tm.m_editor = editor;
        tm.m_canvas = canvas;
        tm.m_expandedY = 0;
        // Works out to −(830 − 150) = −680, which leaves the top 150 units in view. The command
        // row, centred 70 below the top and 104 high, fits in that strip, so the expand button can
        // still be reached.
        tm.m_collapsedY = -(kPanelHeight - kCollapsedVisible);

        float[] xs = new float[9];
        // Nine column centres from −472 to 472 with the fifth at 0. The command row, the colour
        // row and the bubble grid share them, which keeps their columns aligned.
        for (int i = 0; i < 9; i++) xs[i] = -472 + i * 118;
        float y = -70;
        tm.m_playButton = CommandButton(panel, "Play", "试玩", xs[0], y, kGreen, out _);
        tm.m_saveButton = CommandButton(panel, "Save", "保存", xs[1], y, kBlue, out _);
        tm.m_fileButton = CommandButton(panel, "File", "文件", xs[2], y, kBlue, out _);
        tm.m_infoButton = CommandButton(panel, "Info", "设置", xs[3], y, kPurple, out _);
        tm.m_copyButton = CommandButton(panel, "Copy", "吸取", xs[4], y, kOrange, out _);
        // This button and the expand button hand their label to the manager, and their first
        // caption comes from its constants; the other labels are discarded because nothing here
        // needs them again.
        tm.m_hideCoverButton = CommandButton(panel, "Cover", EditorToolManager.kHideCover, xs[5], y, kOrange, out tm.m_hideCoverText);
        tm.m_scaleUpButton = CommandButton(panel, "ZoomIn", "放大", xs[6], y, kPurple, out _);
        tm.m_scaleDownButton = CommandButton(panel, "ZoomOut", "缩小", xs[7], y, kPurple, out _);
        tm.m_panelExpandButton = CommandButton(panel, "Expand", EditorToolManager.kHidePanel, xs[8], y, kRed, out tm.m_expandButtonText);

        var brushBar = new GameObject("BrushBar", panel).AddComponent<EditorToolBarBrushView>();
        tm.m_brushBarView = brushBar;
        (BrushName, string)[] brushes =
        {
            (BrushName.Paint, "画笔"), (BrushName.Delete, "删除"), (BrushName.Copy, "吸取"),
            (BrushName.Rotation, "旋转"), (BrushName.PrimaryColor, "主色"), (BrushName.SecondColor, "副色"),
        };
        for (int i = 0; i < brushes.Length; i++)
        {
            var (name, label) = brushes[i];
            // Brush buttons are not square, so size 0 is passed and the real sizes follow on the
            // next lines. The highlight has to be resized too, or it would stay at 14 by 14.
            // Centres run from −425 to 425 in steps of 170.
            var item = Item<EditorToolBrushItem>(panel, "Brush" + name, -425 + i * 170, -190, 0, null, Color.white);
            item.m_backgroundImage.rectTransform.sizeDelta = new Vector2(156, 84);
            ((RectTransform)item.m_highlight.transform).sizeDelta = new Vector2(170, 98);
            UIBuild.Label(item.transform, "Label", label, 40, new Vector2(0.5f, 0.5f), new Vector2(150, 80), Vector2.Zero, kText);
            item.m_brushName = name;
            brushBar.m_items.Add(item);
        }

        var colorBar = new GameObject("ColorBar", panel).AddComponent<EditorToolBarColorView>();
        tm.m_colorBarView = colorBar;
        // Reading Instance makes sure the bubble art is built, which the BubbleArt.Get calls
        // further down depend on.
        var res = EditorResource.Instance;
        for (int c = 1; c <= 9; c++)
        {
            var item = Item<EditorToolColorItem>(panel, "Color" + c, xs[c - 1], -300, 96, res.GetColorDesc(c).colorSprite, Color.white);
            // Colours count from 1 and columns from 0, hence c here and c − 1 for the position.
            item.colorIndex = c;
            colorBar.m_items.Add(item);
        }

        var bubbleBar = new GameObject("BubbleBar", panel).AddComponent<EditorToolBarBubbleView>();
        tm.m_bubbleBarView = bubbleBar;
        var kinds = EditorResource.kEditableKinds;
        for (int i = 0; i < kinds.Length; i++)
        {
            // Fills rows of nine: item 10 lands in column 1 of the second row, at x −354 and y
            // −518. The 27 kinds take three rows, the last at −626; a 28th would open a row at
            // −734, on top of the property row at −740.
            var item = Item<EditorToolBubbleItem>(panel, "Bubble" + kinds[i], xs[i % 9], -410 - (i / 9) * 108, 96, BubbleArt.Get(ArtOf(kinds[i])), Color.white);
            item.m_bubbleDef = PresetOf(kinds[i]);
            bubbleBar.m_items.Add(item);
        }

        var propBar = new GameObject("PropertyBar", panel).AddComponent<EditorToolBarPropertyView>();
        tm.m_propertyBarView = propBar;
        (BubblePropertyModify.PropertyType, string)[] props =
        {
            (BubblePropertyModify.PropertyType.Wing, "wing_0"), (BubblePropertyModify.PropertyType.FireElf, "fire_elf_attached"),
            (BubblePropertyModify.PropertyType.Timbo, "timbo"), (BubblePropertyModify.PropertyType.SpiderWeb, "web"),
            (BubblePropertyModify.PropertyType.Blocker, "blocker_closed"), (BubblePropertyModify.PropertyType.Clouded, "cloud"),
            (BubblePropertyModify.PropertyType.Cuttlefish, "cuttlefish"),
        };
        for (int i = 0; i < props.Length; i++)
        {
            // Seven slots run from −390 to 390. An eighth at 520 would reach 568, past the panel's
            // half width of 540, so adding one means changing the spacing.
            var item = Item<EditorToolPropertyItem>(panel, "Property" + props[i].Item1, -390 + i * 130, -740, 96, BubbleArt.Get(props[i].Item2), Color.white);
            item.m_bubblePropertyModify = new BubblePropertyModify { propertyType = props[i].Item1 };
            propBar.m_items.Add(item);
        }

        // The level info and the message hang from the canvas, not the panel, so they stay at the
        // top of the screen when the panel collapses.
        var info = UIBuild.Label(canvas.transform, "LevelInfo", "", 40, new Vector2(0.5f, 1f), new Vector2(1000, 70), new Vector2(0, -50), Color.white);
        info.outline = 3f;
        tm.m_levelInfoText = info;
        var msg = UIBuild.Label(canvas.transform, "Message", "", 56, new Vector2(0.5f, 1f), new Vector2(800, 90), new Vector2(0, -140), new Color(1f, 0.9f, 0.4f));
        msg.outline = 4f;
        // Hidden through the component's enabled flag while the object stays active.
        msg.enabled = false;
        tm.m_messageText = msg;
        return tm;
    }

    // ------------------------------------------------------------ dialogs

    static ColorItem Slot(Transform parent, string name, Vector2 pos, float size, bool button = true)
    {
        var bg = UIBuild.Image(parent, name, new Vector2(0.5f, 0.5f), new Vector2(size, size), pos, kWell, UISprites.Inset);
        var item = bg.gameObject.AddComponent<ColorItem>();
        item.m_icon = UIBuild.Image(bg.transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(size - 14, size - 14), Vector2.Zero, Color.white, null);
        item.m_icon.raycastTarget = false;
        if (button)
        {
            item.m_button = bg.gameObject.AddComponent<Button>();
            item.m_button.targetGraphic = bg;
        }
        else bg.raycastTarget = false;
        return item;
    }

    static InputField Field(Transform parent, string name, Vector2 pos, Vector2 size, InputField.ContentType type)
    {
        var bg = UIBuild.Image(parent, name, new Vector2(0.5f, 0.5f), size, pos, Color.white, UISprites.Inset);
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.contentType = type;
        // Six characters cap a typed number at 999999. Width, shots, scores and level number all
        // use this limit.
        f.characterLimit = 6;
        f.textComponent = UIBuild.Label(bg.transform, "Text", "", 48, new Vector2(0.5f, 0.5f), size - new Vector2(24, 10), Vector2.Zero, kText);
        return f;
    }

    static Toggle ToggleRow(Transform parent, string name, string label, Vector2 pos)
    {
        var bg = UIBuild.Image(parent, name, new Vector2(0.5f, 0.5f), new Vector2(80, 80), pos, Color.white, UISprites.Inset);
        var t = bg.gameObject.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.graphic = UIBuild.Image(bg.transform, "Check", new Vector2(0.5f, 0.5f), new Vector2(54, 54), Vector2.Zero, kGreen, UISprites.RoundedPanel);
        t.graphic.raycastTarget = false;
        // The check mark starts hidden, to agree with a toggle that has not been switched on.
        t.graphic.enabled = false;
        // The label is a sibling of the box, not a child. It is 300 wide and centred 200 to the
        // right, so its text starts 50 from the box's centre, just past the box's half width of
        // 40.
        UIBuild.Label(parent, name + "Label", label, 40, new Vector2(0.5f, 0.5f), new Vector2(300, 80), pos + new Vector2(200, 0), kText, TextAlign.MiddleLeft);
        return t;
    }

    /// <summary>
    /// Text is left-aligned in a box centred on pos, so width also decides where it starts: at x
    /// −300 a width of 200 starts at −400, and the default 360 at −480.
    /// </summary>
    static Text Caption(Transform parent, string text, Vector2 pos, float width = 360) =>
        UIBuild.Label(parent, "Caption", text, 40, new Vector2(0.5f, 0.5f), new Vector2(width, 70), pos, kText, TextAlign.MiddleLeft);

    /// <summary>
    /// Builds the level settings dialog and stores each control in the panel component's fields.
    /// Rows are placed by hand from the centre of the dialog body, from y 560 down to the exit
    /// button at −490, so inserting a row means shifting those below it.
    /// </summary>
    static GameObject BuildInfoPanel(Transform parent)
    {
        var go = UIBuild.Dialog(parent, "EditorInfoPanel", "关卡设置", new Vector2(980, 1500), kPurple, out var parts);
        var p = go.AddComponent<EditorInfoPanel>();
        p.m_closeButton = parts.closeButton;
        p.m_contentTransform = parts.body;
        var body = parts.body;
        float left = -300;
        Caption(body, "宽度", new Vector2(left, 560), 200);
        p.m_boardWidthInputField = Field(body, "WidthField", new Vector2(-60, 560), new Vector2(220, 90), InputField.ContentType.IntegerNumber);
        p.m_setBoardWidthButton = UIBuild.Button(body, "SetWidth", "确定", new Vector2(0.5f, 0.5f), new Vector2(200, 90), new Vector2(200, 560), kBlue, out _, 40);
        Caption(body, "步数", new Vector2(left, 440), 200);
        p.m_bubbleCountInputField = Field(body, "ShotsField", new Vector2(-60, 440), new Vector2(220, 90), InputField.ContentType.IntegerNumber);
        p.m_setShootCountButton = UIBuild.Button(body, "SetShots", "确定", new Vector2(0.5f, 0.5f), new Vector2(200, 90), new Vector2(200, 440), kBlue, out _, 40);
        Caption(body, "星级分数", new Vector2(left, 320), 200);
        for (int i = 0; i < 3; i++)
        {
            // Writes by index, so the panel component must already provide at least three entries.
            // Fields stand at −120, 30 and 180.
            p.m_scoreInputFields[i] = Field(body, "Score" + i, new Vector2(-120 + i * 150, 320), new Vector2(140, 90), InputField.ContentType.IntegerNumber);
            // These fields are 140 wide instead of 220, so the text is made smaller than the usual
            // 48 to fit more digits.
            p.m_scoreInputFields[i].textComponent.fontSize = 38;
        }
        p.m_setScoresButton = UIBuild.Button(body, "SetScores", "确定", new Vector2(0.5f, 0.5f), new Vector2(130, 90), new Vector2(350, 320), kBlue, out _, 40);
        // The three boxes stand 310 apart, which leaves a label about 220 units before the next
        // box begins.
        p.m_blackThemeToggle = ToggleRow(body, "BlackTheme", "黑色主题", new Vector2(-390, 210));
        p.m_useCustomBackground = ToggleRow(body, "CustomBackground", "自定义背景", new Vector2(-80, 210));
        p.m_hardToggle = ToggleRow(body, "Hard", "困难", new Vector2(230, 210));

        // As with the tool bars, the queue object only holds the component; its slots and apply
        // button are parented to the dialog body and reached through its fields.
        p.m_bubbleQueue = new GameObject("Queue", body).AddComponent<UIBubbleQueue>();
        Caption(body, "发射队列", new Vector2(left, 110));
        // Ten slots centred on 0, from −378 to 378, with a gap of 6 between them.
        for (int i = 0; i < 10; i++) p.m_bubbleQueue.m_items.Add(Slot(body, "Queue" + i, new Vector2(-378 + i * 84, 30), 78));
        p.m_bubbleQueue.m_applyButton = UIBuild.Button(body, "ApplyQueue", "应用", new Vector2(0.5f, 0.5f), new Vector2(180, 70), new Vector2(290, 110), kGreen, out _, 36);

        p.m_extraColor = new GameObject("Extra", body).AddComponent<UIExtraColor>();
        Caption(body, "额外颜色", new Vector2(left, -80));
        for (int i = 0; i < 8; i++) p.m_extraColor.m_items.Add(Slot(body, "Extra" + i, new Vector2(-336 + i * 96, -160), 86));
        p.m_extraColor.m_applyButton = UIBuild.Button(body, "ApplyExtra", "应用", new Vector2(0.5f, 0.5f), new Vector2(180, 70), new Vector2(290, -80), kGreen, out _, 36);

        p.m_onBoardColor = new GameObject("OnBoard", body).AddComponent<UIOnBoardColor>();
        Caption(body, "棋盘颜色", new Vector2(left, -260));
        // Passing false makes these nine slots display only, and this group gets no apply button,
        // unlike the two above.
        for (int i = 0; i < 9; i++) p.m_onBoardColor.m_items.Add(Slot(body, "Board" + i, new Vector2(-360 + i * 90, -340), 80, false));

        p.m_exitEditorButton = UIBuild.GlossyButton(body, "ExitEditor", "退出编辑器", new Vector2(0.5f, 0.5f), new Vector2(460, 120), new Vector2(0, -490), kRed, out _, 48);

        // The picker covers the dialog; a click on its dimmed background cancels.
        var pickGo = UIBuild.Fill(go.transform, "ColorPick");
        var dim = pickGo.gameObject.AddComponent<Image>();
        dim.color = new Color(0.04f, 0.03f, 0.12f, 0.55f);
        var pick = pickGo.gameObject.AddComponent<UIColorPick>();
        pick.m_canvasGroup = pickGo.gameObject.AddComponent<CanvasGroup>();
        var box = UIBuild.Image(pickGo, "Box", new Vector2(0.5f, 0.5f), new Vector2(640, 300), Vector2.Zero, kFace, UISprites.RoundedPanel);
        // Ten choices, because 0 is offered besides the colours 1 to 9. They fill two rows of
        // five: c = 7 goes to column 2 of the lower row, x 0 and y −60. They are added in order,
        // so an index in m_colors equals its colour number.
        for (int c = 0; c <= 9; c++)
        {
            var s = Slot(box.transform, "Pick" + c, new Vector2(-240 + (c % 5) * 120, c < 5 ? 60 : -60), 100);
            s.SetColor(c);
            pick.m_colors.Add(s);
        }
        // Switched off once it is fully built, so the dialog opens without the picker.
        pickGo.gameObject.SetActive(false);
        p.m_colorPick = pick;
        return go;
    }

    static GameObject BuildFilePanel(Transform parent)
    {
        var go = UIBuild.Dialog(parent, "EditorFilePanel", "关卡文件", new Vector2(980, 1500), kBlue, out var parts);
        var p = go.AddComponent<EditorFilePanel>();
        p.m_closeButton = parts.closeButton;
        var body = parts.body;
        UIBuild.ScrollList(body, "Rows", new Vector2(0.5f, 0.5f), new Vector2(880, 820), new Vector2(0, 200), out var content, 12);
        p.m_rowContentTransform = content;
        // The row prefab is a function, not an object: each call with a parent makes a fresh row.
        p.m_rowPrefab = BuildRow;
        p.m_createLevelButton = UIBuild.GlossyButton(body, "CreateLevel", "新建关卡", new Vector2(0.5f, 0.5f), new Vector2(440, 120), new Vector2(0, -290), kGreen, out _, 48);

        Caption(body, "从关卡复制", new Vector2(-260, -410));
        var dd = UIBuild.Image(body, "GroupDropdown", new Vector2(0.5f, 0.5f), new Vector2(300, 90), new Vector2(-260, -500), Color.white, UISprites.Inset);
        var dropdown = dd.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = dd;
        dropdown.captionText = UIBuild.Label(dd.transform, "Caption", "", 40, new Vector2(0.5f, 0.5f), new Vector2(280, 80), Vector2.Zero, kText);
        var list = UIBuild.Image(dd.transform, "List", new Vector2(0.5f, 1f), new Vector2(300, 300), new Vector2(0, -195), kFace, UISprites.RoundedPanel);
        list.gameObject.AddComponent<VerticalLayoutGroup>().spacing = 6;
        // The option list stays inactive until the dropdown opens it.
        list.gameObject.SetActive(false);
        dropdown.template = list.rectTransform;
        dropdown.itemFactory = (parentTr, i) =>
        {
            // Options are 80 high and 86 apart, matching the list's spacing of 6: option 0 sits at
            // −50, option 2 at −222. The caption is left empty, and the label is returned with the
            // button so that the dropdown can fill it in.
            var b = UIBuild.Button(parentTr, "Option" + i, "", new Vector2(0.5f, 1f), new Vector2(280, 80), new Vector2(0, -50 - i * 86), kBlue, out var t, 36);
            return (b, t);
        };
        p.m_levelGroupDropdown = dropdown;
        p.m_levelIndexInput = Field(body, "LevelNumber", new Vector2(60, -500), new Vector2(220, 90), InputField.ContentType.IntegerNumber);
        p.m_loadFromLevelButton = UIBuild.Button(body, "LoadFromLevel", "复制", new Vector2(0.5f, 0.5f), new Vector2(200, 90), new Vector2(300, -500), kPurple, out _, 40);
        return go;
    }

    static EditorFile_Row BuildRow(Transform parent)
    {
        var bg = UIBuild.Image(parent, "Row", new Vector2(0.5f, 1f), new Vector2(840, 110), Vector2.Zero, kFace, UISprites.RoundedPanel);
        // The row's background ignores presses, so within a row the open button is what reacts.
        bg.raycastTarget = false;
        var le = bg.gameObject.AddComponent<LayoutElement>();
        // Gives the layout the same height as the image, 110. Change both together, or the rows
        // will overlap or drift apart.
        le.preferredHeight = 110;
        var row = bg.gameObject.AddComponent<EditorFile_Row>();
        row.m_levelName = UIBuild.Label(bg.transform, "Name", "", 44, new Vector2(0.5f, 0.5f), new Vector2(520, 90), new Vector2(-140, 0), kText, TextAlign.MiddleLeft);
        // Names have no length limit: a long one shrinks to stay on its row.
        row.m_levelName.bestFit = true;
        // Shrinking stops at 20, so that a very long name does not become too small to read.
        row.m_levelName.minSize = 20;
        row.m_loadButton = UIBuild.Button(bg.transform, "Load", "打开", new Vector2(0.5f, 0.5f), new Vector2(180, 84), new Vector2(300, 0), kGreen, out _, 40);
        return row;
    }
}
