/*
 * Runs the level editor, from loading its scene to leaving it for a test play or the level map.
 * Work that spans frames sits in coroutines that raise m_busyCount on entry and lower it on the
 * way out; painting, zoom, saving, panels and test play refuse to start while it is above zero. A
 * click or drag on the board goes to the brush manager, whose brush calls back into the editing
 * methods here to change the board. GenerateLevel then turns the board into the record's level
 * definition before it is saved or played.
 */
using System.Collections;
using System.Numerics;
using Tolva.BubbleEditorNS;
using Tolva.BubbleEditorNS.UINS;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva
{
    /// <summary>Controller of the level editor's scene "BubbleEditor".</summary>
    public sealed class BubbleEditorSceneManager : BaseGameScene<BubbleEditorSceneManager>
    {
        /// <summary>
        /// Set in the scene object's Awake and cleared in its OnDestroy, so it doubles as the
        /// loaded flag that IsSceneIsLoaded and IsSceneUnloaded read.
        /// </summary>
        public static BubbleEditorScene s_scene;

        static BubbleEditorSceneManager() => ResetRegistry.Register(typeof(BubbleEditorSceneManager), () => s_scene = null);

        public override SceneName m_sceneName => SceneName.BubbleEditor;

        /// <summary>
        /// The second test dereferences s_scene, so it may only be asked once the first has found
        /// the scene object.
        /// </summary>
        public override IEnumerator LoadSceneCo(GameStartContext context) =>
            LoadEngineSceneCo(BubbleEditorScene.kSceneName, () => s_scene, () => s_scene.m_isSetup);

        public override void ShowScene(GameStartContext context)
        {
            base.ShowScene(context);
            if (s_scene) s_scene.StartCoroutine(s_scene.ShowSceneCo());
        }

        public override void DestroyScene() => UnloadEngineSceneOf(s_scene);

        public override bool IsSceneIsLoaded() => s_scene;
        public override bool IsSceneUnloaded() => !s_scene;
    }
}

namespace Tolva.BubbleEditorNS
{
    /// <summary>The editor's central object: set-up, the busy guard, the routines of the tool bar and the editing operations.</summary>
    public sealed partial class BubbleEditorScene : Behaviour
    {
        public const string kSceneName = "BubbleEditor";

        public EditorBoardScroll m_boardScroll;
        public EditorToolManager m_toolView;
        public EditorBoard m_board;
        public Camera m_camera;
        public BubbleBrushManager m_brushManager;
        public EditorBubbleFactory m_bubbleFactory;
        public RectTransform m_canvasTransform;
        public EditorLevelFileManager m_fileManager;
        public ScenePanelManager m_panelManager;
        public BubblePropertySystem m_bubblePropertySystem;
        public CommandNS.CommandSystem m_commandSystem;

        public bool m_isSetup;
        /// <summary>
        /// The cell the current drag painted last. OnBoardDragBegin sets it to null so that the
        /// first cell of a new drag is painted even if the previous drag ended there.
        /// </summary>
        public Vector2Int? m_lastDragPosition;
        public EditorLevelData m_levelData;
        /// <summary>
        /// A count and not a flag, because routines overlap: while ShowSceneCo and the load it
        /// started are both inside, it stands at 2, and the editor stays busy until both have left.
        /// Every exit of a routine, early ones included, must lower it once, or the editor refuses
        /// work from then on.
        /// </summary>
        public int m_busyCount;
        public bool m_coverLayerIsHide;

        readonly List<BubbleDef> m_tmpDefs = new();
        /// <summary>
        /// Scratch list shared by CreateBubble and RotationBubble, each of which clears it before
        /// filling it. RotationBubble has finished reading it by the time it calls CreateBubble,
        /// which overwrites it.
        /// </summary>
        readonly List<Vector2Int> m_tmpCells = new();

        protected override void Awake() => BubbleEditorSceneManager.s_scene = this;

        protected override void OnDestroy()
        {
            // Only the registered instance clears the reference, so destroying an older scene
            // object after a newer one's Awake leaves the newer one in place.
            if (ReferenceEquals(BubbleEditorSceneManager.s_scene, this)) BubbleEditorSceneManager.s_scene = null;
        }

        protected override void Start() => StartCoroutine(SetupCo());

        public bool IsBusy() => m_busyCount > 0;

        /// <summary>
        /// Spreads the set-up over several frames. The camera stays off until ShowSceneCo, so the
        /// half-built board is not drawn, and the board has its width before its OnSetup runs.
        /// m_isSetup is raised after the level files are read and the Paint brush is chosen; until
        /// then Update ignores the shortcuts.
        /// </summary>
        IEnumerator SetupCo()
        {
            m_camera.enabled = false;
            yield return null;
            SetupBoardWidth(11);
            yield return null;
            m_board.OnSetup();
            m_boardScroll.OnSetup();
            m_boardScroll.SetViewHeight(ViewHeight());
            yield return null;
            m_fileManager.LoadAllLevelData();
            m_toolView.SetBrush(BrushName.Paint);
            yield return null;
            m_isSetup = true;
            m_toolView.SetupDefaultSelection();
        }

        /// <summary>
        /// The height left for the board once the tool bar has taken its share. It changes with the
        /// tool bar, so ToolPanelExpandCo has to pass it on again after the bar has moved.
        /// </summary>
        float ViewHeight() => m_canvasTransform.rect.height - m_toolView.GetContentHeight();

        public IEnumerator ShowSceneCo()
        {
            if (IsBusy()) yield break;
            m_busyCount++;
            yield return null;
            m_camera.enabled = true;
            m_camera.depth = 10;
            RestoreLevel();
            m_busyCount--;
            Debug.Log("Editor shown");
        }

        /// <summary>
        /// Reopens the file manager's default level, or starts an empty one 11 cells wide when
        /// there is none.
        /// </summary>
        public void RestoreLevel()
        {
            var data = m_fileManager.GetDefaultLevelData();
            if (data != null) StartCoroutine(LoadLevelCo(data));
            else StartCoroutine(CreateLevelCo(11, LevelName.InvalidLevelName));
        }

        public void CreateLevel() => StartCoroutine(CreateLevelCo(m_levelData != null ? m_levelData.cellNumberInRow : 11, LevelName.InvalidLevelName));
        public void CreateLevel(int cellNumberInRow, LevelName refLevelName) => StartCoroutine(CreateLevelCo(cellNumberInRow, refLevelName));
        public void LoadLevel(EditorLevelData levelData) => StartCoroutine(LoadLevelCo(levelData));

        /// <summary>
        /// ResetState drops the old record, so the new one is assigned after it. The board width is
        /// read back from the new record and not from the argument, since FilePanelCo passes 0
        /// together with the name of a reference level. The reference level's bubbles are cloned
        /// before they reach the board.
        /// </summary>
        IEnumerator CreateLevelCo(int cellNumberInRow, LevelName refLevelName)
        {
            m_busyCount++;
            ResetState();
            var data = EditorLevelHelper.NewLevelData(cellNumberInRow, refLevelName, out var refLevel);
            m_levelData = data;
            SetupBoardWidth(data.cellNumberInRow);
            yield return null;
            if (refLevel != null) m_board.CreateBubbles(CopyOf(refLevel.bubbles));
            m_boardScroll.UpdateContentBoundsFromBoard();
            data.name = EditorLevelFileManager.CreateDefaultName();
            m_fileManager.RemoveAllNotSaveFile();
            m_fileManager.AddLevel(data);
            m_busyCount--;
            LogBoardGeometry();
            Debug.Log("Editor level created, width " + data.cellNumberInRow);
        }

        // The catalogue's records are shared with every game session; the board normalises what it gets.
        static List<BubbleDef> CopyOf(BubbleDef[] defs)
        {
            var list = new List<BubbleDef>(defs?.Length ?? 0);
            if (defs != null) foreach (var d in defs) if (d != null) list.Add(d.Clone());
            return list;
        }

        /// <summary>
        /// The record is assigned after ResetState, which would otherwise set it back to null. The
        /// width is applied before the bubbles are created, and the scroll bounds come last because
        /// they are taken from the filled board.
        /// </summary>
        IEnumerator LoadLevelCo(EditorLevelData levelData)
        {
            m_busyCount++;
            yield return null;
            ResetState();
            m_levelData = levelData;
            SetupBoardWidth(levelData.cellNumberInRow);
            yield return null;
            m_board.CreateBubbles(levelData.bubbles);
            m_boardScroll.UpdateContentBoundsFromBoard();
            m_busyCount--;
            LogBoardGeometry();
            Debug.Log($"Editor level loaded: {levelData.fileName}, {m_board.BubbleCount} bubbles");
        }

        /// <summary>
        /// Leaves m_levelData null, so painting and saving are refused until the caller assigns the
        /// next record.
        /// </summary>
        public void ResetState()
        {
            m_board.ResetState();
            m_boardScroll.ResetState();
            m_levelData = null;
        }

        /// <summary>
        /// Makes the width odd (10 becomes 11) and sizes the camera so that n world units span the
        /// window. The orthographic size is half the visible height: in a 1000 by 2000 window the
        /// aspect is 0.5, so n = 11 gives 11 / 0.5 * 0.5 = 11, a view 22 units high and 11 wide.
        /// </summary>
        public void SetupBoardWidth(int n)
        {
            if ((n & 1) == 0) n++;
            float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
            m_camera.orthographicSize = n / aspect * 0.5f;
            m_board.SetCellNumberInRow(n);
            m_boardScroll?.SetViewHeight(ViewHeight());
        }

        /// <summary>
        /// The new width is applied first, so that RemoveInvalidPositionBubble judges the bubbles
        /// by it; the scroll bounds follow from what is left.
        /// </summary>
        IEnumerator ResizeLevelCo(int n)
        {
            m_busyCount++;
            yield return null;
            m_levelData.cellNumberInRow = n;
            SetupBoardWidth(n);
            m_board.RemoveInvalidPositionBubble();
            yield return null;
            m_boardScroll.UpdateContentBoundsFromBoard();
            m_busyCount--;
        }

        // ------------------------------------------------------------ zoom

        /// <summary>The three zoom steps for the level's width: 1, √a and a with a = 2w/11 + 1.</summary>
        public float[] CalculateBoardScale()
        {
            int w = m_levelData != null ? m_levelData.cellNumberInRow : m_board.CellNumInRow;
            // For w = 11, a is 3 and the steps are 1, 1.73 and 3. The square root in the middle
            // makes both steps enlarge the board by the same factor.
            float a = 2f * w / 11f + 1f;
            return new[] { 1f, MathF.Sqrt(a), a };
        }

        /// <summary>
        /// Finds the step nearest to the board's present scale, which need not match one exactly.
        /// With steps 1, 1.73 and 3, a scale of 1.4 gives index 1; on a tie the lower index stays.
        /// </summary>
        int CurrentStep(float[] steps)
        {
            float s = m_board.GetBoardScale();
            int best = 0;
            for (int i = 1; i < steps.Length; i++)
                if (MathF.Abs(steps[i] - s) < MathF.Abs(steps[best] - s)) best = i;
            return best;
        }

        static bool Approximately(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        /// <summary>
        /// The index is capped at the last step, so at full zoom the target equals the present
        /// scale and nothing starts.
        /// </summary>
        public void SetBoardScaleUp()
        {
            if (IsBusy()) return;
            var steps = CalculateBoardScale();
            float target = steps[Math.Min(CurrentStep(steps) + 1, steps.Length - 1)];
            if (!Approximately(m_board.GetBoardScale(), target)) StartCoroutine(ScaleBoardCo(target));
        }

        /// <summary>
        /// At the lowest step there is nothing left to shrink, so the same command brings the board
        /// back to its starting position instead.
        /// </summary>
        public void SetBoardScaleDown()
        {
            if (IsBusy()) return;
            var steps = CalculateBoardScale();
            float target = steps[Math.Max(CurrentStep(steps) - 1, 0)];
            if (Approximately(m_board.GetBoardScale(), target)) StartCoroutine(ReFocusBoardCo());
            else StartCoroutine(ScaleBoardCo(target));
        }

        IEnumerator ScaleBoardCo(float target)
        {
            m_busyCount++;
            yield return null;
            var tween = m_board.m_ctrlTransform.ScaleTo(new Vector3(target, target, target), 0.25f, Ease.OutQuad);
            while (tween.IsActive() && !tween.IsComplete()) yield return null;
            // The loop also ends if the tween stops being active before it completes, so the exact
            // scale is set here. The bounds are updated only afterwards, as they must match the
            // final size.
            m_board.m_ctrlTransform.localScale = new Vector3(target, target, target);
            m_boardScroll.UpdateContentBoundsFromBoard();
            m_busyCount--;
            LogBoardGeometry();
        }

        /// <summary>For an outside driver (TOLVA_UI_LOG=1): where cell (0, 0) is and how far one cell reaches, as window fractions.</summary>
        void LogBoardGeometry()
        {
            if (!UIAutomationLog.s_enabled) return;
            var a = m_camera.WorldToScreenPoint(m_board.m_boardGrid.OffsetPointToWorldPosition(new Vector2Int(0, 0)));
            var b = m_camera.WorldToScreenPoint(m_board.m_boardGrid.OffsetPointToWorldPosition(new Vector2Int(1, 0)));
            float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
            // Screen y runs upwards, so 1 - y / h gives a fraction counted from the top. Both step
            // figures come from the same horizontal distance: 20 pixels in a 1000 by 500 window
            // print as 0.0200 and 0.0400.
            Debug.Log(FormattableString.Invariant($"[ui] EditorBoard cell0 at {a.X / w:F4},{1 - a.Y / h:F4} step {(b.X - a.X) / w:F4},{(b.X - a.X) / h:F4}"));
        }

        /// <summary>
        /// GenerateLevel renumbers the rows before the board transform goes back to zero and the
        /// scroll state is cleared. The bounds are taken one frame later, from the board in its new
        /// place.
        /// </summary>
        IEnumerator ReFocusBoardCo()
        {
            m_busyCount++;
            yield return null;
            GenerateLevel();
            m_board.m_ctrlTransform.localPosition = Vector3.Zero;
            m_boardScroll.ResetState();
            yield return null;
            m_boardScroll.UpdateContentBoundsFromBoard();
            m_busyCount--;
            LogBoardGeometry();
        }

        public void OnToolPanelExpandClick()
        {
            if (IsBusy()) return;
            StartCoroutine(ToolPanelExpandCo());
        }

        /// <summary>
        /// The view height depends on the tool bar's height, so it is measured only after the
        /// expanding or folding has ended.
        /// </summary>
        IEnumerator ToolPanelExpandCo()
        {
            m_busyCount++;
            yield return null;
            m_toolView.TogglePanelExpand();
            while (m_toolView.m_isExpanding) yield return null;
            m_boardScroll.SetViewHeight(ViewHeight());
            m_boardScroll.UpdateContentBoundsFromBoard();
            m_busyCount--;
        }

        // ------------------------------------------------------------ cover layer

        public void SetHideCoverLayer(bool hide)
        {
            m_coverLayerIsHide = hide;
            // One bit stands for one layer: a layer number of 3 would give 8, and ~8 hides that
            // layer alone. The value -1 has every bit set and shows all layers.
            int cover = 1 << EditorResource.CoverLayer;
            m_camera.cullingMask = hide ? ~cover : -1;
        }

        public void ToggleHideCoverLayer() => SetHideCoverLayer(!m_coverLayerIsHide);

        protected override void Update()
        {
            if (!m_isSetup) return;
            HandleShortcuts();
        }

        /// <summary>
        /// Keys are left to a focused input field or an open panel. The else-if chain lets one
        /// shortcut through per frame, and H is ignored with Ctrl held. Saving and zooming check
        /// the busy count themselves.
        /// </summary>
        void HandleShortcuts()
        {
            if (InputField.focused != null || UIPanel.s_activePanelList.Count > 0) return;
            bool ctrl = Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
            if (ctrl && Input.GetKeyDown(KeyCode.S)) SaveCurrentLevel();
            else if (Input.GetKeyDown(KeyCode.Plus)) SetBoardScaleUp();
            else if (Input.GetKeyDown(KeyCode.Minus)) SetBoardScaleDown();
            else if (!ctrl && Input.GetKeyDown(KeyCode.H)) ToggleHideCoverLayer();
            else if (Input.GetKeyDown(KeyCode.UpArrow)) m_boardScroll.Pan(new Vector2(0, -1));
            else if (Input.GetKeyDown(KeyCode.DownArrow)) m_boardScroll.Pan(new Vector2(0, 1));
        }

        // ------------------------------------------------------------ generation, save, test play

        /// <summary>Renumbers the rows and rebuilds the record's game level from the board.</summary>
        public void GenerateLevel()
        {
            if (m_levelData == null) return;
            // The rows are renumbered before the definitions are collected, so that the level is
            // built from the new positions.
            m_board.ResetBottomRowToZero();
            var defs = new List<BubbleDef>(m_board.BubbleCount);
            m_board.GetAllBubbleDef(defs);
            m_levelData.generatedLevelDef = EditorLevelHelper.ToLevelDef(m_levelData, defs);
        }

        /// <summary>Saves the level as the one to reopen; refused while a routine runs (the board may be half built) and for an empty board.</summary>
        public bool SaveCurrentLevel()
        {
            if (IsBusy() || m_levelData == null)
            {
                Debug.Log("Editor busy: save refused");
                return false;
            }
            // Brings the record up to date with the board before it is written.
            GenerateLevel();
            if (m_levelData.bubbles.Count == 0) return false;
            bool ok = m_fileManager.SaveToFile(m_levelData, true);
            m_toolView.ShowMessage(ok ? "已保存" : "保存失败");
            return ok;
        }

        public void PlayLevel()
        {
            if (IsBusy()) return;
            StartCoroutine(PlayLevelCo());
        }

        /// <summary>Start of the last test play (for the start-time figure); negative before any.</summary>
        public static double s_playStartedAt = -1;
        static BubbleEditorScene() => ResetRegistry.Register(typeof(BubbleEditorScene), () => s_playStartedAt = -1);

        /// <summary>
        /// Rebuilds and saves the level, starts the game scene with it, waits until a scene is
        /// shown and then unloads the editor. An empty level or a missing scene switcher ends the
        /// routine early, with the busy count lowered. Saving comes before the switch because the
        /// editor's scene is gone afterwards, and the saved level is the one to reopen.
        /// </summary>
        IEnumerator PlayLevelCo()
        {
            m_busyCount++;
            // These are raw Stopwatch ticks, not seconds; a difference has to be divided by
            // Stopwatch.Frequency.
            s_playStartedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            yield return null;
            GenerateLevel();
            yield return null;
            var def = m_levelData?.generatedLevelDef;
            if (def == null || def.bubbles.Length == 0)
            {
                m_busyCount--;
                yield break;
            }
            m_fileManager.SaveToFile(m_levelData, true);
            m_camera.depth = 0;
            yield return null;
            var gsm = GameSceneManager.instanceExists ? GameSceneManager.Instance : null;
            if (gsm == null)
            {
                Debug.LogError("No scene switcher: the test play cannot start");
                // The depth was already lowered to let the game show, so it is put back for the
                // editor to stay in front.
                m_camera.depth = 10;
                m_busyCount--;
                yield break;
            }
            // A loaded game scene whose row width differs from this level's is destroyed first,
            // and the loop waits until it is really gone before the scene is started again.
            if (m_levelData.cellNumberInRow != BubbleGameStaticInfo.numberCellInRow)
            {
                var game = gsm.GetScene(SceneName.BubbleGame);
                if (game != null && game.IsSceneIsLoaded())
                {
                    game.DestroyScene();
                    while (!game.IsSceneUnloaded()) yield return null;
                }
            }
            BaseGameScene shown = null;
            Action<BaseGameScene> onShown = s => shown = s;
            // Subscribed before StartScene, so that an event raised during the call is not missed.
            // The handler is removed once a scene has been shown; otherwise the static event would
            // go on holding it.
            GameSceneManager.s_onSceneShownEvent += onShown;
            gsm.StartScene(SceneName.BubbleGame, new BubbleGameStartContext
            {
                levelDef = def,
                levelName = LevelName.InvalidLevelName,
                isFromEditor = true,
                numberCellInRow = m_levelData.cellNumberInRow,
                blackTheme = m_levelData.isBlackTheme,
                useCustomBackground = m_levelData.useCustomBackground,
            });
            yield return null;
            while (shown == null) yield return null;
            GameSceneManager.s_onSceneShownEvent -= onShown;
            m_busyCount--;
            yield return null;
            OnSceneStop();
        }

        /// <summary>
        /// Leaves for the level map in the same way as a test play. Without a scene switcher the
        /// wait is skipped, and the editor is unloaded all the same.
        /// </summary>
        IEnumerator GotoLevelmapCo()
        {
            m_busyCount++;
            yield return null;
            m_camera.depth = 0;
            var gsm = GameSceneManager.instanceExists ? GameSceneManager.Instance : null;
            BaseGameScene shown = null;
            Action<BaseGameScene> onShown = s => shown = s;
            GameSceneManager.s_onSceneShownEvent += onShown;
            gsm?.StartScene(SceneName.Level, null);
            yield return null;
            while (gsm != null && shown == null) yield return null;
            GameSceneManager.s_onSceneShownEvent -= onShown;
            yield return null;
            m_busyCount--;
            OnSceneStop();
        }

        /// <summary>
        /// Unloads the editor through its scene manager if there is one; otherwise it unloads the
        /// engine scene this object belongs to, provided that is loaded.
        /// </summary>
        public void OnSceneStop()
        {
            if (BubbleEditorSceneManager.Instance) BubbleEditorSceneManager.Instance.DestroyScene();
            else if (gameObject.scene != null && gameObject.scene.isLoaded) Runtime.Current.Scenes.UnloadSceneAsync(gameObject.scene);
        }

        // ------------------------------------------------------------ panels

        public void ShowInfoPanel()
        {
            if (IsBusy()) return;
            StartCoroutine(ShowInfoPanelCo());
        }

        /// <summary>
        /// Brings the record up to date, opens the panel and polls its completion code each frame.
        /// A panel destroyed meanwhile counts as Close. The code and width are read before
        /// ClosePanel, and the busy count is lowered before the follow-up routine, which raises it
        /// for itself.
        /// </summary>
        IEnumerator ShowInfoPanelCo()
        {
            m_busyCount++;
            yield return null;
            GenerateLevel();
            yield return null;
            var panel = m_panelManager.GetOrCreatePanel<EditorInfoPanel>();
            if (panel == null || m_levelData == null) { m_busyCount--; yield break; }
            panel.m_levelData = m_levelData;
            panel.OpenPanel();
            while (panel && panel.m_completionCode == EditorInfoPanel.CompletionCode.None) yield return null;
            var code = panel ? panel.m_completionCode : EditorInfoPanel.CompletionCode.Close;
            int width = panel ? panel.m_context.cellNumberInRow : 0;
            if (panel) panel.ClosePanel();
            m_busyCount--;
            if (code == EditorInfoPanel.CompletionCode.ExitEditor) StartCoroutine(GotoLevelmapCo());
            else if (code == EditorInfoPanel.CompletionCode.SetBoardWidth) StartCoroutine(ResizeLevelCo(width));
        }

        public void ShowFilePanel()
        {
            if (IsBusy()) return;
            StartCoroutine(FilePanelCo());
        }

        /// <summary>
        /// Waits on the file panel by polling, as ShowInfoPanelCo does. A Load result with a
        /// selected level opens that record; without one, the chosen level name serves as the
        /// reference for a new level, and the width 0 leaves the choice to the new record.
        /// </summary>
        IEnumerator FilePanelCo()
        {
            m_busyCount++;
            yield return null;
            var panel = m_panelManager.GetOrCreatePanel<EditorFilePanel>();
            if (panel == null) { m_busyCount--; yield break; }
            panel.SetLevels(m_fileManager.GetAllFiles());
            panel.OpenPanel();
            while (panel && panel.m_completionCode == EditorFilePanel.CompletionCode.None) yield return null;
            var code = panel ? panel.m_completionCode : EditorFilePanel.CompletionCode.Close;
            var ctx = panel ? panel.m_context : new EditorFilePanel.Context();
            if (panel) panel.ClosePanel();
            m_busyCount--;
            if (code == EditorFilePanel.CompletionCode.Load)
            {
                if (ctx.selectedLevel != null) StartCoroutine(LoadLevelCo(ctx.selectedLevel));
                else StartCoroutine(CreateLevelCo(0, ctx.levelName));
            }
            else if (code == EditorFilePanel.CompletionCode.CreateLevel) CreateLevel();
        }

        // ------------------------------------------------------------ pointer input and editing

        public void OnBoardClick(int button, Vector3 worldPosition)
        {
            var cell = m_board.m_boardGrid.WorldPositionToOffsetPoint(worldPosition);
            if (!CanPaintAt(cell)) return;
            // Button 2 deletes and button 1 copies, whatever brush is current; any other button
            // uses the current brush.
            if (button == 2) m_brushManager.PaintWith(BrushName.Delete, cell);
            else if (button == 1) m_brushManager.PaintWith(BrushName.Copy, cell);
            else m_brushManager.Paint(cell);
        }

        public void OnBoardDragBegin(Vector3 worldPosition) => m_lastDragPosition = null;

        public void OnBoardDrag(Vector3 worldPosition)
        {
            var cell = m_board.m_boardGrid.WorldPositionToOffsetPoint(worldPosition);
            if (!CanPaintAt(cell)) return;
            // Drag events repeat within a cell, and a toggling brush would flip the bubble on each
            // one. Only the last cell is remembered, so dragging from A to B and back paints A
            // twice.
            if (m_lastDragPosition == cell) return;
            m_lastDragPosition = cell;
            m_brushManager.Paint(cell);
        }

        // Painting while a routine rebuilds the board would edit a level that is about to be replaced.
        bool CanPaintAt(Vector2Int cell)
        {
            if (IsBusy() || m_levelData == null) return false;
            if (!m_board.IsValidOffsetPoint(cell))
            {
                if (BubbleBrushManager.s_logEachPaint) Debug.Log("outside " + cell);
                return false;
            }
            return true;
        }

        /// <summary>
        /// Places a bubble over all the cells of its pattern. Every cell is checked before anything
        /// is removed, so a pattern that reaches outside the board leaves the level untouched.
        /// Bubbles in the way are then removed whole, even if they overlap in just one cell.
        /// </summary>
        public void CreateBubble(Vector2Int cell, BubbleDef def)
        {
            BubbleDefBuilder.Build(def);
            m_tmpCells.Clear();
            m_board.m_storage.GetOffsetPointWithPattern(cell, def.patternType, def.rotation, m_tmpCells);
            if (m_tmpCells.Count == 0) return;
            foreach (var c in m_tmpCells) if (!m_board.IsValidOffsetPoint(c)) return;
            foreach (var c in m_tmpCells)
            {
                var existing = m_board.GetBubble(c);
                if (existing != null) m_board.RemoveBubble(existing);
            }
            m_board.CreateBubble(cell, def);
            m_boardScroll.UpdateContentBoundsFromBoard();
        }

        public void RemoveBubble(Vector2Int cell)
        {
            var b = m_board.GetBubble(cell);
            if (b != null) m_board.RemoveBubble(b);
        }

        public void PickAtBoard(Vector2Int cell)
        {
            var b = m_board.GetBubble(cell);
            if (b == null) return;
            // The brush gets a clone, so that later changes to its definition do not reach the
            // bubble on the board, and the reverse.
            m_brushManager.SetBubbleDef(b.def.Clone());
            m_toolView.SetBrush(BrushName.Paint);
        }

        /// <summary>
        /// Turns a clone and checks its cells first, so a rotation that would leave the board
        /// changes nothing. The pattern is laid out from the bubble's own pos, as the clicked cell
        /// may be another of the cells it covers. The byte wraps from 255 to 0.
        /// </summary>
        public void RotationBubble(Vector2Int cell)
        {
            var b = m_board.GetBubble(cell);
            if (b == null) return;
            var copy = b.def.Clone();
            copy.rotation = unchecked((byte)(copy.rotation + 1));
            BubbleDefBuilder.Build(copy);
            m_tmpCells.Clear();
            m_board.m_storage.GetOffsetPointWithPattern(copy.pos, copy.patternType, copy.rotation, m_tmpCells);
            foreach (var c in m_tmpCells) if (!m_board.IsValidOffsetPoint(c)) return;
            m_board.RemoveBubble(b);
            CreateBubble(copy.pos, copy);
        }

        public void ToggleBubbleProperty(Vector2Int cell, BubblePropertyModify modify)
        {
            var b = m_board.GetBubble(cell);
            if (b != null) m_bubblePropertySystem.ToggleBubbleProperty(b, modify);
        }

        public void OnCreateBubble(Bubble bubble) => m_boardScroll.UpdateContentBoundsFromBoard();
    }
}

namespace Tolva.BubbleEditorNS.CommandNS
{
    public class BaseCommand { }

    /// <summary>A command list kept for an undo the editor does not offer yet.</summary>
    public sealed class CommandSystem : Behaviour
    {
        public BubbleEditorScene m_editor;
        public readonly List<BaseCommand> m_commands = new();

        /// <summary>
        /// Searches upwards for the editor, so this component has to sit on the editor's object or
        /// below it.
        /// </summary>
        protected override void Start() => m_editor = GetComponentInParent<BubbleEditorScene>();
    }
}
