/*
 * Opens the dialogs a fixture registers, in five languages and on two screen sizes, and checks
 * that their buttons stay on screen, their texts fit their boxes and they close without logged
 * errors. The cases are not written down by hand: a fixture is built just to read the manager's
 * template list, and the type names found there become the theory's data. The opener table maps a
 * panel type to the code that shows it with suitable data, and the theory looks its panel up
 * there. Registering a new dialog therefore adds its test case by itself, but it also needs an
 * entry in that table.
 */
using System.Numerics;
using Tolva.BubbleEditorNS;
using Tolva.BubbleEditorNS.UINS;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Panels;

/// <summary>Every dialog the game scene, the map (level start, settings, daily features), the editor and the online services register, opened on a narrow and a tall phone screen.</summary>
public class EveryDialogTests
{
    sealed class AllDialogs : PanelFixture
    {
        /// <summary>
        /// RegisterAll is handed to the base constructor before this instance exists, which is why
        /// it has to be static. The two promotion systems are added afterwards as live components,
        /// each on its own object.
        /// </summary>
        public AllDialogs(int width, int height)
            : base(videoReady: true, instantVideo: true, withLives: true, RegisterAll, width, height, render: true)
        {
            new GameObject("FreeRewards").AddComponent<FreeRewardSystem>();
            new GameObject("Holiday").AddComponent<ChristmasPromotionSystem>();
        }

        // The game scene's dialogs, the level start dialog, the map's settings and daily dialogs, the editor's and the
        // online services' (rating, login progress, the social sign-in page).
        static void RegisterAll(ScenePanelManager manager)
        {
            InGamePanelTemplates.RegisterAll(manager);
            LevelStartPanelTemplates.Register(manager);
            Tolva.LevelMapNS.EntryIconTurotial.Register(manager);
            Tolva.LevelMapNS.SettingsPanelTemplates.Register(manager);
            EditorSceneBuild.RegisterPanels(manager);
            OnlinePanels.Register(manager);
            manager.AddPanelTemplate<SocialSignInPanel>(SocialSignInPanel.kTemplatePath);
            DailyPanelTemplates.Register(manager);
            ChestPanelTemplates.Register(manager);
            GoldPassPanelTemplates.Register(manager);
        }

        /// <summary>
        /// Builds the game that the openers pass to the panels whose Show takes one. The level item
        /// reuses the context's own level name, so the two cannot disagree, and it gets an empty
        /// level definition and status so that neither is null.
        /// </summary>
        public BubbleGame Session()
        {
            var game = IdleSession(new LevelName(0, 11));
            game.m_gameContext.levelItem = new LevelItemData { levelName = game.m_gameContext.levelName, levelDef = new BubbleLevelDef(), status = new LevelStatus() };
            game.m_gameTarget.m_targetType = BubbleGame.BubbleGameTarget.TargetType.ClearAllColorBubble;
            return game;
        }
    }

    // How each dialog is opened by the game; a dialog registered without an entry here fails the test.
    static readonly Dictionary<Type, Func<ScenePanelManager, BubbleGame, UIPanel>> s_openers = new()
    {
        [typeof(BubblePausePanel)] = (m, g) => Open(m.GetOrCreatePanel<BubblePausePanel>(), p => p.Show(g)),
        [typeof(QuitGamePanel)] = (m, g) => Open(m.GetOrCreatePanel<QuitGamePanel>(), p => p.OpenPanel(false)),
        [typeof(TargetInfoPanel)] = (m, g) => Open(m.GetOrCreatePanel<TargetInfoPanel>(), p => p.Show(g)),
        [typeof(RandomBoosterPanel)] = (m, g) => Open(m.GetOrCreatePanel<RandomBoosterPanel>(), p => p.OpenPanel(false)),
        [typeof(WinPanel)] = (m, g) => Open(m.GetOrCreatePanel<WinPanel>(), p => p.Show(g)),
        [typeof(ShopPanel)] = (m, g) => Open(m.GetOrCreatePanel<ShopPanel>(), p => p.Show(false)),
        [typeof(LivesShopPanel)] = (m, g) => Open(m.GetOrCreatePanel<LivesShopPanel>(), p => p.Show(true)),
        [typeof(ShowLivesInfoPanel)] = (m, g) => Open(m.GetOrCreatePanel<ShowLivesInfoPanel>(), p => p.Show()),
        [typeof(PiggyBankShopPanel)] = (m, g) => Open(m.CreatePanel<PiggyBankShopPanel>(), p => p.OpenPanel(false)),
        [typeof(PromotionPackPanel)] = (m, g) => Open(m.GetOrCreatePanel<PromotionPackPanel>(), p => p.Show("promo_booster", GameClock.Now.AddHours(30), true)),
        [typeof(RevivePanel)] = (m, g) => Open(m.GetOrCreatePanel<RevivePanel>(), p => p.Show(g, 1)),
        [typeof(LosePanel)] = (m, g) => Open(m.GetOrCreatePanel<LosePanel>(), p => p.Show(g.m_gameContext.levelName, new BubbleLevelDef(), 100, true)),
        [typeof(BuyPreWarBoosterPanel)] = (m, g) => Open(m.GetOrCreatePanel<BuyPreWarBoosterPanel>(), p => p.Show(new GameItem { itemName = GameItemName.Name.SuperShooter })),
        // Level 12 with the bar still locked: the bar's tutorial shows over the dialog.
        [typeof(LevelStartPanel)] = (m, g) => Open(m.GetOrCreatePanel<LevelStartPanel>(), p => p.Show(g.m_gameContext.levelName, new BubbleLevelDef(), 120)),
        [typeof(BuyBoosterPanel)] = (m, g) => Open(m.GetOrCreatePanel<BuyBoosterPanel>(), p => p.Show(g, BoosterInfo.LoadAll().First(), 100)),
        [typeof(DontGiveUpOfferPanel)] = (m, g) => Open(m.GetOrCreatePanel<DontGiveUpOfferPanel>(), p => p.OpenPanel(false)),
        [typeof(SpecialLevelOfferPanel)] = (m, g) => Open(m.GetOrCreatePanel<SpecialLevelOfferPanel>(), p => p.OpenPanel(false)),
        // The home page's spotlight over an icon in the top right corner, with the guide's words, the icon lifted.
        [typeof(Tolva.LevelMapNS.EntryIconTurotial)] = (m, g) => Open(m.CreatePanel<Tolva.LevelMapNS.EntryIconTurotial>(),
            p => p.Show(DailyEntryIconBuilder.CheckIn(m.transform.parent, new Vector2(1f, 1f), new Vector2(-140, -380)), false, "IconTutorial_Default", true)),
        [typeof(Tolva.LevelMapNS.LevelSettingPanel)] = (m, g) => Open(m.GetOrCreatePanel<Tolva.LevelMapNS.LevelSettingPanel>(), p => p.Show()),
        [typeof(LanguagePanel)] = (m, g) => Open(m.GetOrCreatePanel<LanguagePanel>(), p => p.OpenPanel(false)),
        [typeof(EditorInfoPanel)] = (m, g) => Open(m.GetOrCreatePanel<EditorInfoPanel>(), p => { p.SetLevel(EditedLevel()); p.OpenPanel(); }),
        [typeof(EditorFilePanel)] = (m, g) => Open(m.GetOrCreatePanel<EditorFilePanel>(), p =>
        {
            // One short and one long name, so the fit check also measures a file row whose text is
            // hard to place.
            p.SetLevels(new List<EditorLevelData>
            {
                new() { name = "Level_first", fileName = "Level_first", lastSaveDate = 1 },
                new() { name = "Level_with_a_rather_long_name_2027", fileName = "Level_with_a_rather_long_name_2027", lastSaveDate = 2 },
            });
            p.OpenPanel();
        }),
        [typeof(RateRequestPanel)] = (m, g) => Open(m.GetOrCreatePanel<RateRequestPanel>(), p => p.Show(TolvaAnalytics.EventSource.LevelSetting)),
        [typeof(FBLoginStatePanel)] = (m, g) => Open(m.GetOrCreatePanel<FBLoginStatePanel>(), p => { p.SetUI(FBLoginStatePanel.UIName.Fail); p.OpenPanel(false); }),
        [typeof(SocialSignInPanel)] = (m, g) => Open(m.GetOrCreatePanel<SocialSignInPanel>(), p => p.Show()),
        [typeof(CheckInPanel)] = (m, g) => Open(m.GetOrCreatePanel<CheckInPanel>(), p => p.Show()),
        [typeof(FreeRewardPanel)] = (m, g) => Open(m.GetOrCreatePanel<FreeRewardPanel>(), p => p.Show()),
        [typeof(HarvestPanel)] = (m, g) => Open(m.GetOrCreatePanel<HarvestPanel>(), p => p.Show()),
        [typeof(ChristmasPromotionPanel)] = (m, g) => Open(m.GetOrCreatePanel<ChristmasPromotionPanel>(), p => p.Show()),
        [typeof(ChristmasDailyRewardPanel)] = (m, g) => Open(m.GetOrCreatePanel<ChristmasDailyRewardPanel>(), p => p.Show()),
        [typeof(StarChestIntroPanel)] = (m, g) => Open(m.CreatePanel<StarChestIntroPanel>(), p => p.OpenPanel()),
        [typeof(LevelChestIntroPanel)] = (m, g) => Open(m.CreatePanel<LevelChestIntroPanel>(), p => p.OpenPanel()),
        [typeof(GoldPassRewardActivityPanel)] = (m, g) => Open(m.GetOrCreatePanel<GoldPassRewardActivityPanel>(), p => p.Show(RunningSeason())),
    };

    // A season five days in, three pass levels up, two of them gained since the dialog last showed.
    static GoldPassCollectionActivity RunningSeason()
    {
        // Init runs first and the data object is then overwritten field by field, so the values
        // below are what the dialog finds when it shows the activity.
        var a = new GoldPassCollectionActivity();
        a.Init();
        var d = a.GetData();
        // The date is read once and both ends are counted from it. With today as the 10th, the
        // season runs from the 5th to the 21st: five days gone, eleven to go.
        var today = GameClock.Now.Date;
        d.state = CollectionActivityState.Started;
        d.startDate = DateTimeBinary.DateToBinary(today.AddDays(-5));
        d.endDate = DateTimeBinary.DateToBinary(today.AddDays(11));
        d.season = 72;
        // Level 3 against a last unlocked level of 1 leaves 3 - 1 = 2 levels that the dialog has
        // not shown yet.
        d.level = 3;
        d.lastUnlockLevel = 1;
        d.currentCount = 4;
        return a;
    }

    // A saved 11-wide level of three colours with a shot queue and an extra colour, so every slot row is filled.
    static EditorLevelData EditedLevel()
    {
        // The level is created under the invalid level name, so its name and file name are filled
        // in by hand on the next line to make it look saved.
        var level = EditorLevelHelper.NewLevelData(11, LevelName.InvalidLevelName, out _);
        level.fileName = level.name = "Level_dialogs";
        // Adds one bubble each of colours 1, 2 and 3. The shot queue repeats only these colours,
        // while the extra colour 5 lies outside them.
        for (byte c = 1; c <= 3; c++) level.bubbles.Add(new BubbleDef { color = c });
        level.shootColorQueue.AddRange(new byte[] { 1, 2, 3, 1 });
        level.extraColorBubbles.Add(5);
        return level;
    }

    /// <summary>
    /// Checks for null before showing, so a template that yields no panel fails here and not inside
    /// the show action. Returning the panel lets a table entry be a single expression.
    /// </summary>
    static T Open<T>(T panel, Action<T> show) where T : UIPanel
    {
        Assert.NotNull(panel);
        show(panel);
        return panel;
    }

    /// <summary>
    /// Builds a throwaway fixture only to read the registered types. ToList matters: Select is
    /// lazy, and without it the template list would be read after the fixture has been disposed.
    /// </summary>
    static List<Type> Registered()
    {
        using var f = new AllDialogs(540, 960);
        return f.manager.m_panelTemplateList.Select(t => t.m_panelType).ToList();
    }

    /// <summary>
    /// Hands out short type names as strings, which keeps the cases readable in the test runner.
    /// The theory turns a name back into its type, so the short names of the registered dialogs
    /// must be unique.
    /// </summary>
    public static TheoryData<string> Dialogs()
    {
        var data = new TheoryData<string>();
        foreach (var t in Registered()) data.Add(t.Name);
        return data;
    }

    /// <summary>
    /// Collects the names of all registered types without a table entry before asserting, so one
    /// run lists everything that is missing. Without this test such a dialog would show up only as
    /// a key lookup error in the theory.
    /// </summary>
    [Fact]
    public void Every_registered_dialog_has_a_way_to_open()
    {
        var missing = Registered().Where(t => !s_openers.ContainsKey(t)).Select(t => t.Name).ToList();
        Assert.True(missing.Count == 0, "no opener for: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Each dialog goes through 5 languages x 2 sizes = 10 rounds, each with a new fixture that is
    /// disposed at the end of its round. The first failed check ends the case, so the messages
    /// carry the language and size of the round.
    /// </summary>
    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Opens_fits_the_screen_and_closes(string dialog)
    {
        foreach (var language in new[] { "en", "zh-CN", "ja", "ko", "ru" })
        foreach (var (w, h) in new[] { (540, 960), (540, 1200) })
        {
            using var f = new AllDialogs(w, h);
            // The language is set before the opener creates the panel, so texts that are filled in
            // during creation or showing already use it.
            LanguageManager.SetCurrentLanguageCode(language);
            // Single throws when the name matches no registered type or more than one, so a dialog
            // registered twice fails here.
            var type = f.manager.m_panelTemplateList.Select(t => t.m_panelType).Single(t => t.Name == dialog);
            var panel = s_openers[type](f.manager, f.Session());
            f.Opened(panel);
            // Lets another second pass after the opening, so positions and text sizes are measured
            // on a settled dialog.
            f.RunFor(1f);
            var screen = $"{dialog} in {language} at {w}x{h}";

            // Buttons are projected through the camera the panel's canvas uses, with the main
            // camera as the fallback when the canvas has none.
            var cam = panel.m_canvas.worldCamera ?? Camera.main;
            var corners = new Vector3[4];
            // Only active buttons are returned here, so a hidden one may lie anywhere. The corner
            // array is refilled for each button.
            foreach (var button in panel.GetComponentsInChildren<Button>())
            {
                ((RectTransform)button.transform).GetWorldCorners(corners);
                foreach (var c in corners)
                {
                    // All four corners must land on the screen with one pixel to spare for
                    // rounding: at a width of 540, X may run from -1 to 541.
                    var s = cam.WorldToScreenPoint(c);
                    Assert.True(s.X >= -1 && s.X <= w + 1 && s.Y >= -1 && s.Y <= h + 1, $"{screen}: {button.gameObject.name} reaches {s.X:0},{s.Y:0}, off the screen");
                }
            }

            var texts = panel.GetComponentsInChildren<Text>();
            // At least one text must have been drawn. If all sizes were zero, the fit check below
            // would pass without having measured anything.
            Assert.Contains(texts, t => t.drawnSize != Vector2.Zero);
            foreach (var text in texts)
            {
                var box = text.rectTransform.rect;
                var drawn = text.drawnSize;
                // A line is 1.2 of the font size tall: the last line's leading may stand out of the box.
                float leading = text.fontSize * 0.2f * text.lineSpacing;
                // Only the height gets the leading. With font size 40 and line spacing 1 it is 40
                // * 0.2 = 8, so a box 50 tall accepts up to 50 + 8 + 1 = 59, while the width has a
                // single pixel of slack.
                Assert.True(drawn.X <= box.width + 1 && drawn.Y <= box.height + leading + 1,
                    $"{screen}: \"{text.text}\" in {text.gameObject.name} takes {drawn.X:0}x{drawn.Y:0} in a {box.width:0}x{box.height:0} box");
            }

            panel.ClosePanel();
            // A panel that has been destroyed counts as closed too, hence the test of the
            // reference before its state is read.
            Assert.True(f.Run(() => !panel || panel.m_state == UIPanel.State.Closed), $"{screen}: never closed");
            // Checked last, so that errors logged while opening, running or closing all count.
            Assert.Empty(f.data.Errors);
        }
    }
}
