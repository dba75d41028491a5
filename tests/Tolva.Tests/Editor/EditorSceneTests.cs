/*
 * Runs the editor scene without a window and checks painting, brushes, row numbering, saving, zoom
 * and the panels. EditorFixture loads the scene, starts its show routine and waits until a level
 * is present and nothing is busy. A test then injects pointer input or calls the scene's methods
 * directly, and reads the outcome from the board, the brush context or the level record. Work done
 * by routines needs host frames, so such tests wait with RunUntil before they look. Vector2 holds
 * screen points and Vector2Int holds board cells.
 */
using System.Numerics;
using Tolva.BubbleEditorNS;
using Tolva.BubbleEditorNS.UINS;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.Tests.Foundation;

namespace Tolva.Tests.Editor;

/// <summary>The editor scene on its own, shown on a fresh data folder.</summary>
public sealed class EditorFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the data folder is in place before
    /// the host and the scene start.
    /// </summary>
    public readonly TestData data = new();
    public readonly HeadlessHost host;
    /// <summary>
    /// Read anew on each use because the scene appears only some frames after loading; until then
    /// the truth test in the constructor's wait is false.
    /// </summary>
    public BubbleEditorScene editor => BubbleEditorSceneManager.s_scene;

    public EditorFixture()
    {
        host = new HeadlessHost(render: true);
        // The scene is loaded by name, so its builder has to be registered under that name first.
        Runtime.Current.Scenes.Register(BubbleEditorScene.kSceneName, EditorSceneBuild.Build);
        Runtime.Current.Scenes.LoadScene(BubbleEditorScene.kSceneName);
        Assert.True(host.RunUntil(() => editor && editor.m_isSetup, 120));
        // The show routine is started by hand, and only after setup is done. It brings in the
        // level, so the second wait needs both a level and an idle editor.
        editor.StartCoroutine(editor.ShowSceneCo());
        Assert.True(host.RunUntil(() => editor.m_levelData != null && !editor.IsBusy(), 120));
    }

    public EditorBoard board => editor.m_board;

    /// <summary>
    /// Goes from cell to world to screen with the present grid and camera, so a point must be asked
    /// for again after the view changes.
    /// </summary>
    public Vector2 ScreenOf(int x, int y)
    {
        var w = board.m_boardGrid.OffsetPointToWorldPosition(new Vector2Int(x, y));
        var s = editor.m_camera.WorldToScreenPoint(w);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Buttons are 0 for left, 1 for right and 2 for middle. Press and release each get a frame, or
    /// the scene would never see the button down.
    /// </summary>
    public void Click(int x, int y, int button = 0)
    {
        var p = ScreenOf(x, y);
        Input.InjectPointer(p, true, button);
        host.RunFrames(1);
        Input.InjectPointer(p, false, button);
        host.RunFrames(1);
    }

    public Bubble At(int x, int y) => board.GetBubble(new Vector2Int(x, y));

    public void Dispose()
    {
        // Pointer state lives in the static Input and outlasts the fixture; a button left down
        // would carry over into the next test.
        Input.ReleasePointer();
        data.Dispose();
    }
}

public class EditorSceneTests
{
    [Fact]
    public void A_first_visit_shows_an_empty_width_11_level_with_20_shots_and_the_paint_brush()
    {
        using var fx = new EditorFixture();
        var d = fx.editor.m_levelData;
        Assert.Equal(11, d.cellNumberInRow);
        Assert.Equal(20, d.shootCount);
        Assert.Equal(new[] { 1, 200, 300 }, d.scores);
        Assert.Equal(BrushName.Paint, fx.editor.m_brushManager.GetCurrentBrushName());
        Assert.Equal(BubblePrefab.Type.Color, fx.editor.m_brushManager.m_context.def.prefabType);
        Assert.Empty(fx.data.Errors);
    }

    [Fact]
    public void Left_paints_right_copies_and_middle_deletes_whatever_the_brush()
    {
        using var fx = new EditorFixture();
        fx.Click(0, 0);
        fx.Click(1, 0);
        Assert.NotNull(fx.At(0, 0));
        Assert.NotNull(fx.At(1, 0));
        // Another brush is chosen so that the middle click is shown to delete, not rotate.
        fx.editor.m_toolView.SetBrush(BrushName.Rotation);
        fx.Click(1, 0, button: 2);
        Assert.Null(fx.At(1, 0));
        Assert.NotNull(fx.At(0, 0));

        // Colour 6 is set straight on the placed bubble, so that finding it in the brush shows it
        // was copied from there. The right click also brings back the Paint brush, which the last
        // click uses.
        fx.At(0, 0).def.color = 6;
        fx.Click(0, 0, button: 1);
        Assert.Equal(BrushName.Paint, fx.editor.m_brushManager.GetCurrentBrushName());
        Assert.Equal(6, fx.editor.m_brushManager.m_context.def.color);
        fx.Click(-2, 2);
        Assert.Equal(6, fx.At(-2, 2).def.color);
    }

    [Fact]
    public void A_drag_paints_each_cell_it_enters_once()
    {
        using var fx = new EditorFixture();
        var start = fx.ScreenOf(-3, 1);
        var end = fx.ScreenOf(2, 1);
        Input.InjectPointer(start, true);
        fx.host.RunFrames(1);
        // The drag covers five cell widths in 20 steps, about four to a cell, so no cell is jumped
        // over.
        for (int i = 1; i <= 20; i++)
        {
            Input.InjectPointer(Vector2.Lerp(start, end, i / 20f), true);
            fx.host.RunFrames(1);
        }
        Input.InjectPointer(end, false);
        fx.host.RunFrames(2);
        for (int x = -3; x <= 2; x++) Assert.NotNull(fx.At(x, 1));
        // Cells -3 to 2 make six; a higher count would mean that the drag also painted elsewhere.
        Assert.Equal(6, fx.board.BubbleCount);
    }

    [Fact]
    public void Cells_outside_the_width_or_far_from_the_rows_in_use_are_refused()
    {
        using var fx = new EditorFixture();
        var def = EditorSceneBuild.PresetOf(BubblePrefab.Type.Color);
        fx.editor.CreateBubble(new Vector2Int(5, 0), def);
        // Odd rows sit half a cell aside and hold fewer cells: x = 5 exists in row 0 but not in
        // row 1.
        fx.editor.CreateBubble(new Vector2Int(5, 1), def);
        fx.editor.CreateBubble(new Vector2Int(0, 1000), def);
        fx.editor.CreateBubble(new Vector2Int(0, -1000), def);
        Assert.NotNull(fx.At(5, 0));
        Assert.Null(fx.At(5, 1));
        // Row 1000 shares storage with row 0; it must not be painted while row 0 is in use.
        Assert.Equal(1, fx.board.BubbleCount);
        // Row 999 is the last that can be used together with row 0: rows 0 to 999 fill the storage
        // without two sharing a place.
        fx.editor.CreateBubble(new Vector2Int(0, 999), def);
        Assert.Equal(2, fx.board.BubbleCount);
        // Asks for a row that shares its storage with the occupied cell (5, 0); the lookup must
        // not hand back that bubble.
        Assert.Null(fx.At(5, 1000));
    }

    [Fact]
    public void Renumbering_rows_moves_the_views_with_their_cells_so_clicks_still_hit_them()
    {
        using var fx = new EditorFixture();
        var def = EditorSceneBuild.PresetOf(BubblePrefab.Type.Color);
        fx.editor.CreateBubble(new Vector2Int(0, 6), def);
        fx.editor.CreateBubble(new Vector2Int(1, 7), def);
        // GenerateLevel renumbers the rows on the way: 6 and 7 become 0 and 1.
        fx.editor.GenerateLevel();
        Assert.NotNull(fx.At(0, 0));
        Assert.NotNull(fx.At(1, 1));
        var view = fx.At(0, 0).view;
        // If only the data moved, the bubble would still be drawn at its old row and a click on
        // cell (0, 0) would miss what the user sees.
        Assert.Equal(fx.board.m_boardGrid.OffsetPointToBoardPosition(new Vector2Int(0, 0)), view.m_transform.localPosition);
        fx.Click(0, 0, button: 2);
        Assert.Null(fx.At(0, 0));
    }

    /// <summary>
    /// The shift is even because odd and even rows are offset against each other. An odd lowest row
    /// therefore ends at 1 and not 0: -3 moves by 4 to row 1, and its companion goes from row 0 to
    /// row 4.
    /// </summary>
    [Theory]
    [InlineData(-3, 4, 1)]
    [InlineData(6, -6, 0)]
    [InlineData(1, 0, 1)]
    public void Renumbering_keeps_row_parity(int lowest, int shift, int newLowest)
    {
        using var fx = new EditorFixture();
        fx.editor.CreateBubble(new Vector2Int(0, lowest), EditorSceneBuild.PresetOf(BubblePrefab.Type.Color));
        fx.editor.CreateBubble(new Vector2Int(2, lowest + 3), EditorSceneBuild.PresetOf(BubblePrefab.Type.Color));
        fx.board.ResetBottomRowToZero();
        Assert.Equal(newLowest, fx.board.m_storage.m_bottomRowY);
        Assert.NotNull(fx.At(2, lowest + 3 + shift));
    }

    [Fact]
    public void Blocker_cycles_closed_open_none_and_does_not_stay_on_iron()
    {
        using var fx = new EditorFixture();
        fx.editor.CreateBubble(new Vector2Int(0, 0), EditorSceneBuild.PresetOf(BubblePrefab.Type.Color));
        fx.editor.CreateBubble(new Vector2Int(1, 0), EditorSceneBuild.PresetOf(BubblePrefab.Type.Iron));
        var blocker = new BubblePropertyModify { propertyType = BubblePropertyModify.PropertyType.Blocker };
        var states = new List<(bool tag, bool closed)>();
        for (int i = 0; i < 3; i++)
        {
            // Three toggles go through closed, open and none. The last must clear the closed flag
            // together with the tag, hence the pair (false, false).
            fx.editor.ToggleBubbleProperty(new Vector2Int(0, 0), blocker);
            var d = fx.At(0, 0).def;
            states.Add((d.HasAnyTag(BubbleTagDef.Tag.Blocker), d.blockerCloseState));
        }
        Assert.Equal(new[] { (true, true), (true, false), (false, false) }, states);
        fx.editor.ToggleBubbleProperty(new Vector2Int(1, 0), blocker);
        Assert.False(fx.At(1, 0).def.HasAnyTag(BubbleTagDef.Tag.Blocker));
    }

    [Fact]
    public void Colour_brushes_change_only_the_kinds_that_take_them()
    {
        using var fx = new EditorFixture();
        fx.editor.CreateBubble(new Vector2Int(0, 0), EditorSceneBuild.PresetOf(BubblePrefab.Type.Color));
        fx.editor.CreateBubble(new Vector2Int(1, 0), EditorSceneBuild.PresetOf(BubblePrefab.Type.Chameleon));
        fx.editor.CreateBubble(new Vector2Int(2, 0), EditorSceneBuild.PresetOf(BubblePrefab.Type.Bomb));
        fx.editor.CreateBubble(new Vector2Int(3, 0), EditorSceneBuild.PresetOf(BubblePrefab.Type.GemCollect));
        var bm = fx.editor.m_brushManager;
        // Both colour brushes take the colour from this shared context. PaintWith applies a named
        // brush to a cell without any pointer input.
        bm.m_context.colorIndex = 5;
        for (int x = 0; x < 4; x++) bm.PaintWith(BrushName.PrimaryColor, new Vector2Int(x, 0));
        Assert.Equal(5, fx.At(0, 0).def.color);
        // A Chameleon keeps its colour in fragileColor, so the same brush writes a different field
        // depending on the kind.
        Assert.Equal(5, fx.At(1, 0).def.fragileColor);
        Assert.Equal(0, fx.At(2, 0).def.color);
        bm.PaintWith(BrushName.SecondColor, new Vector2Int(0, 0));
        Assert.Equal(5, fx.At(0, 0).def.extraPigment);
        Assert.True(((EditorColorBubbleView)fx.At(0, 0).view).m_extraPigmentRenderer.gameObject.activeSelf);
        // Painting the pigment a bubble already has takes it off again, and the view has to hide
        // its renderer to match.
        bm.PaintWith(BrushName.SecondColor, new Vector2Int(0, 0));
        Assert.Equal(0, fx.At(0, 0).def.extraPigment);
        Assert.False(((EditorColorBubbleView)fx.At(0, 0).view).m_extraPigmentRenderer.gameObject.activeSelf);
        bm.PaintWith(BrushName.SecondColor, new Vector2Int(3, 0));
        Assert.Equal(0, fx.At(3, 0).def.extraPigment);
    }

    [Fact]
    public void Turning_a_slate_cycles_three_steps_and_a_turn_off_the_board_changes_nothing()
    {
        using var fx = new EditorFixture();
        fx.editor.CreateBubble(new Vector2Int(0, 2), EditorSceneBuild.PresetOf(BubblePrefab.Type.Slate));
        var seen = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            fx.editor.RotationBubble(new Vector2Int(0, 2));
            seen.Add(fx.At(0, 2).def.rotation);
        }
        Assert.Equal(new[] { 1, 2, 0 }, seen);
        // A slate covers several cells but counts as one bubble; a higher count would mean that
        // turning left a second one behind.
        Assert.Equal(1, fx.board.BubbleCount);

        // At the left edge a flat slate fits; turned, one of its cells would leave the board.
        fx.editor.CreateBubble(new Vector2Int(-4, 0), EditorSceneBuild.PresetOf(BubblePrefab.Type.Slate));
        var before = fx.At(-4, 0);
        Assert.NotNull(before);
        for (int i = 0; i < 2; i++) fx.editor.RotationBubble(new Vector2Int(-4, 0));
        // A turn that does not fit must leave the slate on its cell and not lose it between
        // removal and placing.
        Assert.All(new[] { fx.At(-4, 0) }, b => Assert.NotNull(b));
    }

    [Fact]
    public void Save_and_paint_are_refused_while_a_routine_runs()
    {
        using var fx = new EditorFixture();
        fx.editor.CreateBubble(new Vector2Int(0, 0), EditorSceneBuild.PresetOf(BubblePrefab.Type.Color));
        // Raising the counter by hand acts as a running routine. It has to be lowered again by the
        // same amount, or the editor stays busy and the save below fails too.
        fx.editor.m_busyCount++;
        Assert.False(fx.editor.SaveCurrentLevel());
        fx.Click(1, 0);
        Assert.Null(fx.At(1, 0));
        fx.editor.m_busyCount--;
        Assert.True(fx.editor.SaveCurrentLevel());
        Assert.True(fx.editor.m_levelData.IsSaved);
    }

    [Fact]
    public void An_empty_board_is_not_saved_and_a_saved_level_is_reopened_as_drawn()
    {
        using var fx = new EditorFixture();
        Assert.False(fx.editor.SaveCurrentLevel());
        foreach (var (x, c) in new[] { (0, 1), (1, 2), (2, 3) })
        {
            var def = EditorSceneBuild.PresetOf(BubblePrefab.Type.Color);
            def.color = (byte)c;
            fx.editor.CreateBubble(new Vector2Int(x, 3), def);
        }
        // Saving renumbers the rows as well: row 3 is odd and ends at row 1, which is why the
        // reopened bubbles are looked up there.
        Assert.True(fx.editor.SaveCurrentLevel());
        var saved = fx.editor.m_levelData;
        fx.editor.CreateLevel();
        // Creating and restoring run as routines, so the wait needs both a changed record and an
        // idle editor.
        Assert.True(fx.host.RunUntil(() => fx.editor.m_levelData != saved && !fx.editor.IsBusy(), 60));
        Assert.Equal(0, fx.board.BubbleCount);
        fx.editor.RestoreLevel();
        Assert.True(fx.host.RunUntil(() => fx.editor.m_levelData == saved && !fx.editor.IsBusy(), 60));
        Assert.Equal(new[] { 1, 2, 3 }, new[] { 0, 1, 2 }.Select(x => (int)fx.At(x, 1).def.color));
    }

    [Fact]
    public void Painting_after_a_save_leaves_the_saved_record_alone()
    {
        using var fx = new EditorFixture();
        var red = EditorSceneBuild.PresetOf(BubblePrefab.Type.Color);
        fx.editor.CreateBubble(new Vector2Int(0, 0), red);
        fx.editor.CreateBubble(new Vector2Int(1, 0), red);
        Assert.True(fx.editor.SaveCurrentLevel());
        // Each entry pairs the saved bubble object with its values at this moment. ToList is
        // essential: Select is lazy, and without it the values would be read after the painting
        // and match themselves.
        var saved = fx.editor.m_levelData.bubbles.Select(b => (b, b.pos, b.color)).ToList();
        fx.editor.RemoveBubble(new Vector2Int(1, 0));
        var blue = EditorSceneBuild.PresetOf(BubblePrefab.Type.Color);
        blue.color = 3;
        fx.editor.CreateBubble(new Vector2Int(-3, 2), blue);
        Assert.All(saved, s => Assert.Equal((s.pos, s.color), (s.b.pos, s.b.color)));
    }

    [Fact]
    public void Zoom_steps_up_three_times_then_stay_and_zooming_out_from_the_lowest_recentres()
    {
        using var fx = new EditorFixture();
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            fx.editor.SetBoardScaleUp();
            fx.host.RunUntil(() => !fx.editor.IsBusy(), 120);
            seen.Add(fx.board.GetBoardScale());
        }
        // One step multiplies the scale by the square root of 3, from 1.73205 to 3, and 3 is the
        // upper end, so the third call changes nothing.
        Assert.Equal(new[] { 1.73205f, 3f, 3f }, seen.Select(s => MathF.Round(s, 5)));
        fx.editor.SetBoardScaleDown();
        // This second call follows with no frame in between and has no effect: the scale goes from
        // 3 to 1.732, one step only.
        fx.editor.SetBoardScaleDown();
        fx.host.RunUntil(() => !fx.editor.IsBusy(), 120);
        Assert.Equal(1.7320508f, fx.board.GetBoardScale(), 4);
    }

    [Fact]
    public void The_queue_keeps_its_hidden_tail_unless_a_slot_cuts_it()
    {
        using var fx = new EditorFixture();
        fx.editor.CreateBubble(new Vector2Int(0, 0), EditorSceneBuild.PresetOf(BubblePrefab.Type.Color));
        // Gives 2, 3, 4, 5, 6, 7, 8, 1, 2, 3, 4, 5. The panel shows ten slots, so the last two, 4
        // and 5, are the hidden tail.
        fx.editor.m_levelData.shootColorQueue = Enumerable.Range(1, 12).Select(i => (byte)(i % 8 + 1)).ToList();
        var expectedTail = fx.editor.m_levelData.shootColorQueue.Skip(10).ToList();
        fx.editor.ShowInfoPanel();
        EditorInfoPanel panel = null;
        // The condition also stores the panel, which may be used only once its canvas is enabled.
        Assert.True(fx.host.RunUntil(() => (panel = fx.editor.m_panelManager.GetActivePanel<EditorInfoPanel>()) != null && panel.m_canvas.enabled, 120));
        panel.m_bubbleQueue.m_items[0].SetColor(7);
        panel.OnApplyBubbleQueueColorClick();
        var q = fx.editor.m_levelData.shootColorQueue;
        Assert.Equal(12, q.Count);
        Assert.Equal(7, q[0]);
        Assert.Equal(expectedTail, q.Skip(10));
        // Colour 0 marks an empty slot and ends the queue there. Slots 0 to 2 remain, and the
        // hidden tail goes too.
        panel.m_bubbleQueue.m_items[3].SetColor(0);
        panel.OnApplyBubbleQueueColorClick();
        Assert.Equal(3, fx.editor.m_levelData.shootColorQueue.Count);

        panel.m_boardWidthInputField.SetTextWithoutNotify("12");
        // The click only leaves a completion code on the panel. The editor acts on it afterwards,
        // so the new width, 12 raised to the odd 13, has to be waited for.
        panel.OnSetBoardWidthClick();
        Assert.Equal(EditorInfoPanel.CompletionCode.SetBoardWidth, panel.m_completionCode);
        Assert.True(fx.host.RunUntil(() => fx.editor.m_levelData.cellNumberInRow == 13 && !fx.editor.IsBusy(), 120));
    }
}

public class EditorToolPanelTests
{
    static Vector2 ScreenOf(EditorFixture fx, Component c)
    {
        // Corners 0 and 2 lie opposite each other, so half their sum is the middle of the item.
        var corners = new Vector3[4];
        ((RectTransform)c.transform).GetWorldCorners(corners);
        var s = fx.editor.m_camera.WorldToScreenPoint((corners[0] + corners[2]) * 0.5f);
        return new Vector2(s.X, s.Y);
    }

    static void Press(EditorFixture fx, Component c)
    {
        var p = ScreenOf(fx, c);
        Input.InjectPointer(p, true);
        fx.host.RunFrames(1);
        Input.InjectPointer(p, false);
        fx.host.RunFrames(1);
    }

    [Fact]
    public void Pressing_tool_items_selects_colour_brush_kind_and_property()
    {
        using var fx = new EditorFixture();
        var tm = fx.editor.m_toolView;
        var bm = fx.editor.m_brushManager;
        Press(fx, tm.m_colorBarView.m_items[2]);
        // Colours in the bar start at 1, so item 2 gives colour 3. Picking a colour also switches
        // to the brush that applies it.
        Assert.Equal(3, bm.m_context.colorIndex);
        Assert.Equal(BrushName.PrimaryColor, bm.GetCurrentBrushName());
        var bomb = tm.m_bubbleBarView.m_items.Cast<EditorToolBubbleItem>().First(i => i.m_bubbleDef.prefabType == BubblePrefab.Type.Bomb);
        Press(fx, bomb);
        Assert.Equal(BrushName.Paint, bm.GetCurrentBrushName());
        Assert.Equal(BubblePrefab.Type.Bomb, bm.m_context.def.prefabType);
        Assert.Same(bomb, tm.m_bubbleBarView.m_selected);
        // The cover is hidden first so that the next press can be seen to bring it back.
        fx.editor.SetHideCoverLayer(true);
        Press(fx, tm.m_propertyBarView.m_items[0]);
        // A property replaces the bubble kind in the context: the definition is cleared and the
        // bubble bar loses its selection.
        Assert.Null(bm.m_context.def);
        Assert.Equal(BubblePropertyModify.PropertyType.Wing, bm.m_context.attribModify.propertyType);
        Assert.Null(tm.m_bubbleBarView.m_selected);
        Assert.False(fx.editor.m_coverLayerIsHide);
        // The label is checked after another frame, which gives the tool view time to follow the
        // new cover state.
        fx.host.RunFrames(1);
        Assert.Equal(EditorToolManager.kHideCover, tm.m_hideCoverText.text);
        Press(fx, tm.m_brushBarView.m_items[3]);
        Assert.Equal(BrushName.Rotation, bm.GetCurrentBrushName());
    }
}
