/*
 * Runs the editor's settings panel and file panel, with the colour slots and the picker overlay
 * that the settings use. Button handlers and coroutines do the work, and each panel reports its
 * outcome through m_completionCode, with details in m_context; the first code set stays. Most
 * settings go straight into the EditorLevelData handed in, while a new board width or a chosen
 * level is only passed out through the context. Call SetLevel or SetLevels before FillCo uses the
 * data, one frame after Start; until it has filled the fields, the canvas stays disabled.
 */
using System.Collections;
using System.Numerics;
using Tolva.BubbleEditorNS.InfoPanelNS;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.BubbleEditorNS.InfoPanelNS
{
    /// <summary>One colour slot: 0 is empty (a ring), 1 to 9 the colour's bubble.</summary>
    public sealed class ColorItem : Behaviour
    {
        /// <summary>
        /// White leaves the colour's sprite as drawn; the ring for an empty slot gets a translucent
        /// brown tint.
        /// </summary>
        public Image m_icon;
        public Text m_number;
        public Button m_button;
        public int m_colorIndex;

        /// <summary>
        /// Any value outside 1 to 9 shows the ring, yet m_colorIndex keeps the number as given. The
        /// CollectColor methods read that number, not the picture.
        /// </summary>
        public void SetColor(int colorIndex)
        {
            m_colorIndex = colorIndex;
            var res = EditorResource.Instance;
            m_icon.sprite = colorIndex >= 1 && colorIndex <= 9 ? res.GetColorDesc(colorIndex).colorSprite : res.m_circleSprite;
            m_icon.color = colorIndex >= 1 && colorIndex <= 9 ? Color.white : new Color(0.55f, 0.45f, 0.35f, 0.8f);
        }
    }

    /// <summary>Slots that show a list of colours and write it back when applied.</summary>
    public abstract class UIColorSlots : Behaviour
    {
        /// <summary>
        /// In display order: slot i shows entry i of the list, so the number of slots limits how
        /// much of a list is visible.
        /// </summary>
        public readonly List<ColorItem> m_items = new();
        public Button m_applyButton;
        public Action<ColorItem> m_onSlotClick;

        /// <summary>
        /// Call once, since every call adds another listener and a second would raise m_onSlotClick
        /// twice per click. The handler is looked up at click time, so it may be set before or
        /// after. The apply button stays hidden until a slot has been changed.
        /// </summary>
        public void Bind()
        {
            foreach (var item in m_items)
            {
                var it = item;
                it.m_button?.onClick.AddListener(() => m_onSlotClick?.Invoke(it));
            }
            if (m_applyButton != null) m_applyButton.gameObject.SetActive(false);
        }

        /// <summary>
        /// Slots beyond the end of the list are emptied, and a null list empties them all: 3
        /// colours in 5 slots leave the last two as rings. Colours beyond the last slot are not
        /// shown.
        /// </summary>
        protected void Fill(List<byte> colors)
        {
            for (int i = 0; i < m_items.Count; i++) m_items[i].SetColor(colors != null && i < colors.Count ? colors[i] : 0);
        }
    }

    /// <summary>
    /// The start of the shot queue, where order counts and a colour may repeat.
    /// </summary>
    public sealed class UIBubbleQueue : UIColorSlots
    {
        public void UpdateColorFromLevelData(EditorLevelData d) => Fill(d.shootColorQueue);

        /// <summary>The slots' colours up to, not including, the first empty one.</summary>
        public void CollectColor(List<byte> result)
        {
            foreach (var i in m_items)
            {
                // Stopping at the gap keeps 0 out of the queue: slots 3, 3, 0, 5 give 3, 3, and
                // the 5 is left out.
                if (i.m_colorIndex == 0) break;
                result.Add((byte)i.m_colorIndex);
            }
        }
    }

    /// <summary>
    /// Colours offered besides those on the board. Here a gap does not end the list: slots 3, 0, 3,
    /// 5 give 3, 5.
    /// </summary>
    public sealed class UIExtraColor : UIColorSlots
    {
        public void UpdateColorFromLevelData(EditorLevelData d) => Fill(d.extraColorBubbles);

        /// <summary>The distinct colours of the filled slots, in slot order.</summary>
        public void CollectColor(List<byte> result)
        {
            // Duplicates are checked against the list passed in, so colours already in it are
            // skipped too; an inactive slot does not count.
            foreach (var i in m_items)
                if (i.m_colorIndex != 0 && i.gameObject.activeSelf && !result.Contains((byte)i.m_colorIndex)) result.Add((byte)i.m_colorIndex);
        }
    }

    /// <summary>
    /// Computed from the record's bubbles and never written back. EditorInfoPanel gives these slots
    /// no click handler, so clicking them does nothing.
    /// </summary>
    public sealed class UIOnBoardColor : UIColorSlots
    {
        public void UpdateColorFromLevelData(EditorLevelData d) => Fill(EditorLevelHelper.CalculateBubbleColor(d.bubbles));
    }

    /// <summary>The colour picker overlay: fades in, waits for a colour or a click on its background, fades out.</summary>
    public sealed class UIColorPick : Behaviour, IPointerClickHandler
    {
        public enum CompletionCode { None = 0, Color = 1, Cancel = 2 }

        public readonly List<ColorItem> m_colors = new();
        /// <summary>
        /// Above 0 while the overlay fades in or out; clicks are ignored then.
        /// </summary>
        public int m_busyCount;
        /// <summary>
        /// -1 means nothing picked yet. Any value from 0 up counts as a pick, so an item with index
        /// 0 would choose the empty slot.
        /// </summary>
        public int m_pickedColorIndex = -1;
        public bool m_backgroundIsClick;
        public CanvasGroup m_canvasGroup;
        /// <summary>
        /// None while waiting for the user. The result outlives the overlay and stays readable
        /// until ShowCo starts again.
        /// </summary>
        public CompletionCode m_completionCode;

        public void Bind()
        {
            foreach (var c in m_colors)
            {
                var it = c;
                it.m_button.onClick.AddListener(() => OnItemClick(it));
            }
        }

        public bool IsShowing() => gameObject.activeSelf;

        /// <summary>
        /// Ignored while the overlay is active, fades included, so two ShowCo loops never work on
        /// the same fields.
        /// </summary>
        public void Show()
        {
            if (IsShowing() || m_busyCount > 0) return;
            gameObject.SetActive(true);
            StartCoroutine(ShowCo());
        }

        IEnumerator ShowCo()
        {
            // Reset before the first yield because PickCo polls this code right after Show: a
            // Color left from the last pick would end its wait at once and reuse the old choice.
            m_completionCode = CompletionCode.None;
            m_busyCount++;
            m_canvasGroup.alpha = 0;
            yield return null;
            var fade = m_canvasGroup.FadeTo(1, 0.25f);
            fade.SetUpdate(true);
            // The wait outlasts the 0.25 second fade by 0.05 seconds. Setting alpha to 1
            // afterwards makes the overlay fully opaque even if the fade fell short.
            yield return new WaitForSecondsRealtime(0.3f);
            m_canvasGroup.alpha = 1;
            m_busyCount--;
            UIAutomationLog.LogButtons(nameof(UIColorPick), gameObject, GetComponentInParent<Canvas>()?.rootCanvas);
            // The last visit's choice is kept after closing so that its caller can read it; it is
            // cleared here, before the loop below looks at it.
            m_pickedColorIndex = -1;
            m_backgroundIsClick = false;
            yield return null;
            while (true)
            {
                // The background is tested first, so if both kinds of click arrive between two
                // frames, cancel wins.
                if (m_backgroundIsClick) { m_completionCode = CompletionCode.Cancel; break; }
                if (m_pickedColorIndex >= 0) { m_completionCode = CompletionCode.Color; break; }
                yield return null;
            }
            // The completion code is already set, so PickCo may read m_pickedColorIndex during the
            // fade-out. Being busy again keeps a late click from changing it.
            m_busyCount++;
            var hide = m_canvasGroup.FadeTo(0, 0.15f);
            hide.SetUpdate(true);
            while (hide.IsActive() && !hide.IsComplete()) yield return null;
            m_busyCount--;
            gameObject.SetActive(false);
        }

        /// <summary>
        /// Only records the choice; the loop in ShowCo notices it when it next runs and closes the
        /// overlay.
        /// </summary>
        public void OnItemClick(ColorItem item)
        {
            if (m_busyCount == 0) m_pickedColorIndex = item.m_colorIndex;
        }

        /// <summary>
        /// Counts only for button 0 and outside the fades, so a click during the fade-in cannot
        /// cancel the picker.
        /// </summary>
        public void OnPointerClick(PointerEventData e)
        {
            if (e.button == 0 && m_busyCount == 0) m_backgroundIsClick = true;
        }
    }
}

namespace Tolva.BubbleEditorNS.UINS
{
    /// <summary>The level settings: width, shots, theme switches, shot queue, extra colours, board colours and the exit.</summary>
    public sealed class EditorInfoPanel : UIPanel
    {
        public enum CompletionCode { None = 0, Close = 1, SetBoardWidth = 2, ExitEditor = 3 }

        /// <summary>
        /// The width asked for, meaningful only with the code SetBoardWidth. The record's own
        /// cellNumberInRow is left as it was, so the reader of the code has to carry out the
        /// change.
        /// </summary>
        public sealed class Context { public int cellNumberInRow; }

        public const string kTemplatePath = "Editor/EditorInfoPanel";

        public CompletionCode m_completionCode;
        /// <summary>
        /// Above 0 while PickCo runs, which blocks a second pick, the width, shot and score buttons
        /// and both apply buttons.
        /// </summary>
        public int m_busyCount;
        public Button m_setBoardWidthButton, m_setShootCountButton, m_exitEditorButton;
        public InputField m_boardWidthInputField, m_bubbleCountInputField;
        public Toggle m_blackThemeToggle, m_useCustomBackground, m_hardToggle;
        /// <summary>The three star thresholds and the button that applies them.</summary>
        public readonly InputField[] m_scoreInputFields = new InputField[3];
        public Button m_setScoresButton;
        public UIColorPick m_colorPick;
        public UIBubbleQueue m_bubbleQueue;
        public UIExtraColor m_extraColor;
        public UIOnBoardColor m_onBoardColor;
        public RectTransform m_contentTransform;
        public Context m_context = new();
        /// <summary>
        /// The caller's record, not a copy: toggles and apply buttons change it in place.
        /// </summary>
        public EditorLevelData m_levelData;

        // Nothing shows until the fields are filled; the panel's own hooks have not run yet, so the canvas is looked up here.
        public override void OnInstantiateFromPrefab()
        {
            m_canvas ??= GetComponent<Canvas>();
            if (m_canvas != null) m_canvas.enabled = false;
        }

        /// <summary>
        /// The hard toggle and the score button may be absent, as the ?. shows; the other controls
        /// must be assigned. The handlers read m_levelData when they run, so they follow a later
        /// SetLevel.
        /// </summary>
        protected override void Start()
        {
            base.Start();
            m_setBoardWidthButton.onClick.AddListener(OnSetBoardWidthClick);
            m_setShootCountButton.onClick.AddListener(OnSetShootCountClick);
            m_exitEditorButton.onClick.AddListener(OnExitEditorClick);
            m_blackThemeToggle.onValueChanged.AddListener(OnBlackThemeToggle);
            m_useCustomBackground.onValueChanged.AddListener(OnUseCustomBackgroundToggle);
            m_hardToggle?.onValueChanged.AddListener(on => m_levelData.isHard = on);
            m_setScoresButton?.onClick.AddListener(OnSetScoresClick);
            m_colorPick.Bind();
            // The flag tells PickCo which apply button to reveal and whether to refuse the random
            // colour.
            m_bubbleQueue.m_onSlotClick = item => StartCoroutine(PickCo(item, false));
            m_extraColor.m_onSlotClick = item => StartCoroutine(PickCo(item, true));
            m_bubbleQueue.Bind();
            m_extraColor.Bind();
            m_onBoardColor.Bind();
            m_bubbleQueue.m_applyButton.onClick.AddListener(OnApplyBubbleQueueColorClick);
            m_extraColor.m_applyButton.onClick.AddListener(OnApplyExtraColorClick);
            StartCoroutine(FillCo());
        }

        /// <summary>
        /// The first wait leaves the owner a frame to call SetLevel. Without a level the coroutine
        /// ends there, and the canvas is not enabled.
        /// </summary>
        IEnumerator FillCo()
        {
            yield return null;
            if (m_levelData == null) yield break;
            // The WithoutNotify setters fill the controls without running their change handlers,
            // so showing a level does not write to it.
            m_boardWidthInputField.SetTextWithoutNotify(m_levelData.cellNumberInRow.ToString(System.Globalization.CultureInfo.InvariantCulture));
            m_bubbleCountInputField.SetTextWithoutNotify(m_levelData.shootCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
            m_blackThemeToggle.SetIsOnWithoutNotify(m_levelData.isBlackTheme);
            m_useCustomBackground.SetIsOnWithoutNotify(m_levelData.useCustomBackground);
            m_hardToggle?.SetIsOnWithoutNotify(m_levelData.isHard);
            ShowScores();
            m_bubbleQueue.UpdateColorFromLevelData(m_levelData);
            m_extraColor.UpdateColorFromLevelData(m_levelData);
            yield return null;
            m_onBoardColor.UpdateColorFromLevelData(m_levelData);
            // Comes last, so the panel appears with every field filled.
            if (m_canvas != null) m_canvas.enabled = true;
        }

        public void SetLevel(EditorLevelData levelData) => m_levelData = levelData;
        public bool IsBusy() => m_busyCount > 0;

        /// <summary>
        /// Gives 0 for a missing field or text that is not a whole number. Callers treat it like
        /// any number that is too low: the shot count and the thresholds become at least 1, and the
        /// width goes through its clamp.
        /// </summary>
        public static int ReadInputFieldAsNumber(InputField field) => field != null && field.TryGetInt(out int v) ? v : 0;

        /// <summary>
        /// The first code wins, so a close pressed after the exit button can neither replace the
        /// exit nor play a second click sound.
        /// </summary>
        void SetCode(CompletionCode code)
        {
            if (m_completionCode != CompletionCode.None) return;
            m_completionCode = code;
            AudioManager.PlayClickSound();
        }

        public void OnSetBoardWidthClick()
        {
            if (IsBusy() || m_completionCode != CompletionCode.None) return;
            int n = EditorBoard.ClampToValidBoardWidth(ReadInputFieldAsNumber(m_boardWidthInputField));
            // The clamped width is written back before the comparison, so the user sees the
            // corrected number even when it equals the current width and the panel stays open.
            m_boardWidthInputField.SetTextWithoutNotify(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (n == m_levelData.cellNumberInRow) return;
            // The context is filled before the code is set, because the code signals that the
            // context can be read.
            m_context.cellNumberInRow = n;
            SetCode(CompletionCode.SetBoardWidth);
        }

        public void OnSetShootCountClick()
        {
            if (IsBusy() || m_completionCode != CompletionCode.None) return;
            int n = ReadInputFieldAsNumber(m_bubbleCountInputField);
            // Zero, negative and unreadable input all become 1, the same minimum Validate uses.
            // The field is then rewritten to show what was stored.
            m_levelData.shootCount = n < 1 ? 1 : n;
            m_bubbleCountInputField.SetTextWithoutNotify(m_levelData.shootCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// A threshold the record does not have leaves its field blank, as does a null scores
        /// array.
        /// </summary>
        void ShowScores()
        {
            for (int i = 0; i < m_scoreInputFields.Length; i++)
                m_scoreInputFields[i]?.SetTextWithoutNotify(m_levelData.scores != null && i < m_levelData.scores.Length
                    ? m_levelData.scores[i].ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
        }

        /// <summary>Stores the three thresholds, each at least 1 and none below the one before.</summary>
        public void OnSetScoresClick()
        {
            if (IsBusy() || m_completionCode != CompletionCode.None) return;
            // Fields 100, 50 and blank give 100, 100, 100: the 50 is raised to the threshold
            // before it, and the blank reads as 0, becomes 1 and is then raised as well.
            // ShowScores puts the stored numbers back into the fields.
            var scores = new int[m_scoreInputFields.Length];
            for (int i = 0; i < scores.Length; i++)
            {
                int v = Math.Max(1, ReadInputFieldAsNumber(m_scoreInputFields[i]));
                scores[i] = i > 0 ? Math.Max(v, scores[i - 1]) : v;
            }
            m_levelData.scores = scores;
            ShowScores();
        }

        /// <summary>
        /// Takes effect in the record at once; the toggles have no apply step.
        /// </summary>
        public void OnBlackThemeToggle(bool on) => m_levelData.isBlackTheme = on;
        public void OnUseCustomBackgroundToggle(bool on) => m_levelData.useCustomBackground = on;

        public void OnExitEditorClick() => SetCode(CompletionCode.ExitEditor);
        public override void OnCloseClick() => SetCode(CompletionCode.Close);
        public override void OnBackKeyClick() => SetCode(CompletionCode.Close);

        /// <summary>
        /// Opens the picker for one slot and waits for its result. The slot only previews the
        /// colour; the level changes when the matching apply button is pressed.
        /// </summary>
        IEnumerator PickCo(ColorItem slot, bool extra)
        {
            if (IsBusy()) yield break;
            m_busyCount++;
            yield return null;
            while (m_colorPick.IsShowing()) yield return null;
            // Show does nothing while the overlay is still fading out from an earlier pick, hence
            // the wait above; otherwise this click would be lost.
            m_colorPick.Show();
            while (m_colorPick.m_completionCode == UIColorPick.CompletionCode.None) yield return null;
            int picked = m_colorPick.m_pickedColorIndex;
            if (m_colorPick.m_completionCode == UIColorPick.CompletionCode.Color) Debug.Log("Colour picked " + picked);
            // The colour picked at load time is not an extra colour: the game offers only real colours besides the board's.
            if (m_colorPick.m_completionCode == UIColorPick.CompletionCode.Color && picked != slot.m_colorIndex && !(extra && picked == BubbleDef.kRandomColorIndex))
            {
                // Reached only when the colour really differs, so cancelling or picking the same
                // colour again does not reveal the apply button.
                slot.SetColor(picked);
                var apply = extra ? m_extraColor.m_applyButton : m_bubbleQueue.m_applyButton;
                apply.gameObject.SetActive(true);
                UIAutomationLog.LogButtons(this);
            }
            m_busyCount--;
        }

        public void OnApplyBubbleQueueColorClick()
        {
            if (IsBusy()) return;
            var colors = new List<byte>();
            m_bubbleQueue.CollectColor(colors);
            // The slots show the queue's head; a longer queue keeps its hidden tail unless a slot was emptied.
            var old = m_levelData.shootColorQueue;
            // With 5 slots and a queue of 8, five filled slots keep the entries at index 5 to 7.
            // If the third slot is empty, CollectColor returns 2 colours, the counts differ and
            // the queue becomes just those two.
            if (colors.Count == m_bubbleQueue.m_items.Count && old.Count > colors.Count)
                for (int i = colors.Count; i < old.Count; i++) colors.Add(old[i]);
            m_levelData.shootColorQueue = colors;
            // Hidden again until PickCo changes another slot.
            m_bubbleQueue.m_applyButton.gameObject.SetActive(false);
        }

        public void OnApplyExtraColorClick()
        {
            if (IsBusy()) return;
            var colors = new List<byte>();
            m_extraColor.CollectColor(colors);
            // The stored list becomes exactly the distinct colours of the active slots; a separate
            // list is built first, so the record gets it complete.
            m_levelData.extraColorBubbles = colors;
            m_extraColor.m_applyButton.gameObject.SetActive(false);
        }
    }

    /// <summary>The saved levels, newest first; a new empty level or a copy of a catalogue level.</summary>
    public sealed class EditorFilePanel : UIPanel
    {
        /// <summary>
        /// Load covers both sources, a saved level and a catalogue level; the context tells which
        /// one was chosen.
        /// </summary>
        public enum CompletionCode { None = 0, Close = 1, Load = 2, CreateLevel = 3 }

        /// <summary>
        /// With the code Load exactly one member is set: selectedLevel for a row, levelName for a
        /// catalogue level. LoadLevel and LoadFromLevel both stop once a code is set, so they
        /// cannot both fill it.
        /// </summary>
        public sealed class Context
        {
            public EditorLevelData selectedLevel;
            public LevelName levelName = LevelName.InvalidLevelName;
        }

        public const string kTemplatePath = "Editor/EditorFilePanel";

        /// <summary>
        /// Rows switched off by an earlier fill, reused before m_rowPrefab is asked for new ones.
        /// </summary>
        public readonly Stack<EditorFile_Row> m_rowPools = new();
        public RectTransform m_rowContentTransform;
        public List<EditorLevelData> m_levels = new();
        /// <summary>
        /// Makes a new row under the transform it is given.
        /// </summary>
        public Func<Transform, EditorFile_Row> m_rowPrefab;
        public readonly List<EditorFile_Row> m_rowItems = new();
        public Button m_createLevelButton;
        public CompletionCode m_completionCode;
        public int m_busyCount;
        public InputField m_levelIndexInput;
        public Button m_loadFromLevelButton;
        public Dropdown m_levelGroupDropdown;
        public Context m_context = new();

        // Nothing shows until the fields are filled; the panel's own hooks have not run yet, so the canvas is looked up here.
        public override void OnInstantiateFromPrefab()
        {
            m_canvas ??= GetComponent<Canvas>();
            if (m_canvas != null) m_canvas.enabled = false;
        }

        /// <summary>
        /// Keeps the caller's list itself, so the sort in FillCo reorders that list too; null
        /// becomes an empty list.
        /// </summary>
        public void SetLevels(List<EditorLevelData> levels) => m_levels = levels ?? new List<EditorLevelData>();
        public bool IsBusy() => m_busyCount > 0;

        protected override void Start()
        {
            base.Start();
            m_createLevelButton.onClick.AddListener(OnCreateLevelClick);
            m_loadFromLevelButton.onClick.AddListener(OnLoadFromLevelClick);
            StartCoroutine(FillCo());
        }

        /// <summary>
        /// Waits a frame so that SetLevels can be called after creation, then fills the group
        /// dropdown and the rows. Without a LevelManager the dropdown stays empty, but the saved
        /// levels are still listed.
        /// </summary>
        IEnumerator FillCo()
        {
            yield return null;
            m_levelGroupDropdown.ClearOptions();
            var lm = LevelManager.instanceExists ? LevelManager.Instance : null;
            if (lm != null)
            {
                // An option's position is its group number, which LoadFromLevel reads back from
                // the dropdown. A group without level info therefore still gets an entry, such as
                // "#2", instead of being skipped and shifting those after it.
                var names = new List<string>();
                for (int i = 0; i < lm.GetGroupCount(); i++) names.Add(lm.GetLevelInfo(i)?.name ?? ("#" + i));
                m_levelGroupDropdown.AddOptions(names);
            }
            // The rows of an earlier fill go to the pool before m_rowItems is cleared; otherwise
            // they would stay visible beside the new ones.
            foreach (var row in m_rowItems) { row.gameObject.SetActive(false); m_rowPools.Push(row); }
            m_rowItems.Clear();
            // Comparing b with a puts the larger lastSaveDate first, and the rows are then placed
            // in that order.
            m_levels.Sort((a, b) => b.lastSaveDate.CompareTo(a.lastSaveDate));
            yield return null;
            foreach (var level in m_levels)
            {
                // A level without a file name has never been saved and gets no row.
                if (!level.IsSaved) continue;
                var row = m_rowPools.Count > 0 ? m_rowPools.Pop() : m_rowPrefab(m_rowContentTransform);
                row.gameObject.SetActive(true);
                // A reused row still has its old place among its siblings; moving each one to the
                // end in turn makes the display follow the sorted list.
                row.transform.SetAsLastSibling();
                row.m_levelData = level;
                row.m_panel = this;
                // Has to follow the assignment of m_levelData, from which it takes the name.
                row.UpdateUI();
                m_rowItems.Add(row);
            }
            if (m_canvas != null) m_canvas.enabled = true;
        }

        /// <summary>
        /// Keeps the first outcome, so a later click cannot turn a load into a close.
        /// </summary>
        void SetCode(CompletionCode code)
        {
            if (m_completionCode != CompletionCode.None) return;
            m_completionCode = code;
            AudioManager.PlayClickSound();
        }

        public void LoadLevel(EditorFile_Row row)
        {
            if (m_completionCode != CompletionCode.None || IsBusy() || row?.m_levelData == null) return;
            // Set before the code, so whoever sees Load also finds the level.
            m_context.selectedLevel = row.m_levelData;
            SetCode(CompletionCode.Load);
        }

        public void ChangeLevelName(EditorFile_Row row) { }

        public void OnLoadFromLevelClick() => LoadFromLevel();

        public void LoadFromLevel()
        {
            if (m_completionCode != CompletionCode.None || IsBusy() || m_context.selectedLevel != null) return;
            // Blank, non-numeric, zero and negative input leaves the panel open with nothing
            // changed.
            if (m_levelIndexInput == null || !m_levelIndexInput.TryGetInt(out int number) || number <= 0) return;
            int group = m_levelGroupDropdown.value;
            var lm = LevelManager.instanceExists ? LevelManager.Instance : null;
            if (lm == null || number > lm.GetLevelCount(group)) return;
            // The user counts levels from 1 and LevelName from 0: 1 becomes index 0, and a number
            // equal to the group's level count is the last one accepted.
            m_context.levelName = new LevelName(group, number - 1);
            SetCode(CompletionCode.Load);
        }

        public void OnCreateLevelClick()
        {
            if (!IsBusy()) SetCode(CompletionCode.CreateLevel);
        }

        public override void OnCloseClick() => SetCode(CompletionCode.Close);
        public override void OnBackKeyClick() => SetCode(CompletionCode.Close);
    }

    /// <summary>One saved level in the file panel.</summary>
    public sealed class EditorFile_Row : Behaviour
    {
        public Text m_levelName;
        public Button m_changeNameButton, m_loadButton;
        public EditorLevelData m_levelData;
        public EditorFilePanel m_panel;

        /// <summary>
        /// The handlers look up m_panel and the row's level when clicked, so a pooled row given
        /// another level needs no new listeners.
        /// </summary>
        protected override void Start()
        {
            m_loadButton.onClick.AddListener(() => m_panel?.LoadLevel(this));
            m_changeNameButton?.onClick.AddListener(() => m_panel?.ChangeLevelName(this));
        }

        /// <summary>
        /// Takes the name at the time of the call, so call it again after giving the row another
        /// level; a row without one shows empty text.
        /// </summary>
        public void UpdateUI() => m_levelName.text = m_levelData?.name ?? "";
        public void SetInfo(EditorLevelData levelData) => m_levelData = levelData;
    }
}
