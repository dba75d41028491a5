/*
 * Builds the settings dialog's object tree in code and fills the fields LevelSettingPanel works
 * with. Build makes the frame and switches, then the list rows in the order they appear, then the
 * developer section as the last list item, and the version area below the list. Rows are placed by
 * the list, while the developer section places its own children at offsets worked out from
 * kDebugRow and Cell. The listeners for the rows and developer buttons are not added here but by
 * LevelSettingPanel once it runs, so a control left unassigned has no effect when tapped.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.LevelMapNS;

/// <summary>
/// The settings dialog's template: three switches, a list of the player's controls with the developer section at
/// its end, and the version (the developer mode's tap area) at the bottom.
/// </summary>
public static class LevelSettingPanelBuilder
{
    static readonly Vector2 kWindow = new(900, 1560);
    /// <summary>
    /// Row takes 14 off for the gap, so a button and its place in the list are both 110 high.
    /// </summary>
    const float kRowHeight = 124f;
    /// <summary>
    /// Distance from one developer row to the next. The controls are 98 high, which leaves 14
    /// between them.
    /// </summary>
    const float kDebugRow = 112f;
    /// <summary>
    /// Used for the section's height and for the info panel's size and position, so a change here
    /// moves all three.
    /// </summary>
    const float kInfoHeight = 520f;

    /// <summary>
    /// Returns the dialog's root, with the LevelSettingPanel component on it and its references
    /// set.
    /// </summary>
    public static GameObject Build(Transform parent)
    {
        var go = Frame(parent, "LevelSettingPanel", "Settings", kWindow, out var parts, out _);
        UITermLabel.Attach(parts.title, "Settings");
        var body = parts.body;
        var p = go.AddComponent<LevelSettingPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;

        // The icons are 150 wide and 170 apart, so 20 remains between them.
        Switch(body, "SfxButton", "Sound", "sound", UISettingButton.SettingType.Sfx, -170f);
        Switch(body, "MusicButton", "Music", "music", UISettingButton.SettingType.Music, 0f);
        Switch(body, "VibrationButton", "Vibration", "vibration", UISettingButton.SettingType.Vibration, 170f);

        var list = UIBuild.ScrollList(body, "List", anchor: kTop, size: new Vector2(800, 960), position: new Vector2(0, -760), out var content);
        // Rows stand in the order of these calls; moving a call moves the row.
        p.m_languageButton = Row(content, "LanguageButton", "Language", kBlue, out _);
        // Left empty here; the panel's Start writes the current language's own name.
        p.m_languageNameLabel = UIBuild.Label(p.m_languageButton.transform, "LanguageName", "", 44, anchor: new Vector2(1f, 0.5f), size: new Vector2(260, 80), position: new Vector2(-150, 0), color: Color.white, align: TextAlign.MiddleRight);
        // Lets a long language name shrink into the 260 wide box.
        p.m_languageNameLabel.bestFit = true;
        p.m_languageNameLabel.outline = 2f;
        p.m_rateButton = Row(content, "RateButton", "Rate", kOrange, out _);
        p.m_privacyButton = Row(content, "PrivacyButton", "Settings_Privacy", kGreen, out _);
        p.m_contactUsButton = Row(content, "ContactUsButton", "Settings_ContactUs", kGreen, out _);
        // The only row whose label is kept, because the panel switches it between Login and
        // Logout.
        p.m_loginButton = Row(content, "LoginButton", "Login", kBlue, out p.m_loginText);
        // This row and the share row are built in any case; the panel's Start hides them and later
        // decides whether they show.
        p.m_levelEditorButton = Row(content, "LevelEditorButton", "Settings_LevelEditor", kPink, out _);
        p.m_shareButton = Row(content, "ShareButton", "Settings_Share", kPink, out _);
        // The row is the button object itself, so switching it off removes the whole row.
        p.m_shareRow = p.m_shareButton.gameObject;
        // Comes after the rows so that the section stands at the end of the list.
        BuildDebugSection(content, p);
        list.scrollSensitivity = 40f;

        // Almost transparent, but still an image that can receive taps; the label on it is what
        // the player sees.
        var version = UIBuild.Image(body, "VersionButton", anchor: new Vector2(0.5f, 0f), size: new Vector2(360, 80), position: new Vector2(0, 20), color: new Color(1, 1, 1, 0.01f));
        version.gameObject.AddComponent<Button>().targetGraphic = version;
        // The "v" is replaced in the panel's Start by "v" and the app's version.
        p.m_versionLabel = UIBuild.Label(version.transform, "Version", "v", 40, anchor: kCentre, size: new Vector2(360, 70), position: Vector2.Zero, color: kBrown);
        var area = version.gameObject.AddComponent<TolvaRW>();
        area.m_inputField = Field(body, "AccessCode", "", new Vector2(0.5f, 0f), new Vector2(560, 96), new Vector2(0, 110), InputField.ContentType.Standard, 64);
        return go;
    }

    /// <summary>
    /// Builds one switch. The art name stands for two sprites: "sound" gives sound_on and
    /// sound_off. Icon and caption share x, so the caption stays centred under its icon.
    /// </summary>
    static void Switch(Transform body, string name, string term, string art, UISettingButton.SettingType type, float x)
    {
        // Starts with the "on" sprite; UISettingButton receives both sprites below along with the
        // setting it stands for.
        var img = UIBuild.Image(body, name, anchor: kTop, size: new Vector2(150, 150), position: new Vector2(x, -95), color: Color.white, sprite: SettingsArt.Get(art + "_on"));
        img.preserveAspect = true;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var s = img.gameObject.AddComponent<UISettingButton>();
        s.m_button = b;
        s.m_image = img;
        s.m_type = type;
        s.m_onSprite = SettingsArt.Get(art + "_on");
        s.m_offSprite = SettingsArt.Get(art + "_off");
        var caption = Caption(body, name + "Caption", term, 40, anchor: kTop, box: new Vector2(170, 56), pos: new Vector2(x, -200), color: kBrown);
        UITermLabel.Attach(caption, term);
    }

    /// <summary>
    /// Makes one list row. The position is zero because the list places it, and the object's name
    /// must be unique in the list for the shadow lookup to find the right one.
    /// </summary>
    static Button Row(Transform content, string name, string term, Color color, out Text label)
    {
        var b = UIBuild.GlossyButton(content, name, LanguageManager.GetTr(term), anchor: kTop, size: new Vector2(720, kRowHeight - 14), position: Vector2.Zero, color: color, text: out label, fontSize: 56f);
        // Tells the list how much height to give the row; it must match the button's own height
        // above.
        b.gameObject.AddComponent<LayoutElement>().preferredHeight = kRowHeight - 14;
        // The glossy button's shadow is a sibling; in a list it would take a row of its own.
        var shadow = content.Find(name + "Shadow");
        if (shadow != null) GameObject.Destroy(shadow.gameObject);
        // UpdateLoginButton looks for this component on the login label and sets its term, so the
        // caption follows the term rather than a fixed text.
        UITermLabel.Attach(label, term);
        return b;
    }

    /// <summary>
    /// Each name is both the object's name and the key used to fill DebugPanel's fields, and the
    /// position in the array decides the cell. Renaming or removing an entry without changing its
    /// assignment in BuildDebugSection makes the lookup throw. A repeated name would leave the
    /// earlier button unassigned. The captions are shown as written, not translated.
    /// </summary>
    static readonly (string name, string caption)[] kDebugButtons =
    {
        ("UnlockAllLevelButton", "Unlock all levels"), ("ClearTodayButton", "Clear today"),
        ("MoveBackCheckInDayButton", "Check-in due now"), ("StartDebugLevelButton", "Debug level"),
        ("ResetLivesButton", "Reset lives"), ("AddCoinButton", "+1000 coins"),
        ("ShowAdButton", "Force ads"), ("ClearTutorialButton", "Clear tutorials"),
        ("AddStarButton", "+1 chest star"), ("Add3StarToPiggyBankButton", "Piggy +3 stars"),
        ("ClearSpecialLevelOfferButton", "Clear level offers"), ("ResetGoldPassActivityButton", "Reset activity"),
        ("AddCollectionButton", "+5 collection"), ("PlayAddStarAnimationButton", "Star animation"),
        ("LockPreWarBoosterButton", "Lock pre-game boosters"), ("SwitchMainPageUIButton", "Switch home skin"),
        ("UpdateMainPageUIButton", "Reset home skin"), ("CleanCoinButton", "Coins to 0"),
        ("OpenEditorButton", "Level editor"),
    };

    static void BuildDebugSection(Transform content, LevelSettingPanel p)
    {
        // One more cell than buttons, for the quality toggle. The 19 buttons make 20 cells.
        int cells = kDebugButtons.Length + 1;
        // Rounds up, so an odd cell still gets a row: (20 + 1) / 2 is 10.
        int rows = (cells + 1) / 2;
        // The two extra rows are the level inputs and the 70 is room for the heading: 12 * 112 +
        // 520 + 70 = 1934.
        float height = (rows + 2) * kDebugRow + kInfoHeight + 70f;
        var section = UIBuild.Rect(content, "DebugSection", anchor: kTop, size: new Vector2(740, height), position: Vector2.Zero);
        // The list reads this height; without it the section would not get the room its children
        // are placed for.
        section.gameObject.AddComponent<LayoutElement>().preferredHeight = height;
        // The panel fades the section through this group and switches its object on and off.
        p.m_debugButtonCanvasGroup = section.gameObject.AddComponent<CanvasGroup>();
        var d = section.gameObject.AddComponent<DebugPanel>();
        p.m_debugPanel = d;
        UIBuild.Label(section, "Heading", "Developer", 48, anchor: kTop, size: new Vector2(700, 60), position: new Vector2(0, -35), color: kBrown);

        // Holds the buttons by name only while the fields below are filled.
        var buttons = new Dictionary<string, Button>();
        for (int i = 0; i < kDebugButtons.Length; i++)
        {
            var (name, caption) = kDebugButtons[i];
            buttons[name] = UIBuild.Button(section, name, caption, anchor: kTop, size: new Vector2(350, kDebugRow - 14), position: Cell(i), color: new Color(0.45f, 0.42f, 0.55f), text: out _, fontSize: 36f);
        }
        d.m_unlockAllLevelButton = buttons["UnlockAllLevelButton"];
        d.m_clearTodayButton = buttons["ClearTodayButton"];
        d.m_moveBackCheckInDayButton = buttons["MoveBackCheckInDayButton"];
        d.m_startDebugLevelButton = buttons["StartDebugLevelButton"];
        d.m_resetLivesButton = buttons["ResetLivesButton"];
        d.m_addCoinButton = buttons["AddCoinButton"];
        d.m_showAdButton = buttons["ShowAdButton"];
        d.m_clearTutorialButton = buttons["ClearTutorialButton"];
        d.m_addStarButton = buttons["AddStarButton"];
        d.m_add3StarToPiggyBankButton = buttons["Add3StarToPiggyBankButton"];
        d.m_clearSpecialLevelOfferButton = buttons["ClearSpecialLevelOfferButton"];
        d.m_resetGoldPassActivityButton = buttons["ResetGoldPassActivityButton"];
        d.m_addCollectionButton = buttons["AddCollectionButton"];
        d.m_playAddStarAnimationButton = buttons["PlayAddStarAnimationButton"];
        d.m_lockPreWarBoosterButton = buttons["LockPreWarBoosterButton"];
        d.m_switchMainPageUIButton = buttons["SwitchMainPageUIButton"];
        d.m_updateMainPageUIButton = buttons["UpdateMainPageUIButton"];
        d.m_cleanCoinButton = buttons["CleanCoinButton"];
        d.m_openEditorButton = buttons["OpenEditorButton"];
        // Takes the cell after the last button: index 19, the right column of the tenth row.
        d.m_highQualityToggle = QualityToggle(section, Cell(kDebugButtons.Length));

        // Centre of the first input row, half a row below the grid: -(70 + 1120) - 56 = -1246. The
        // second is one row lower, at -1358.
        float y = -(70f + rows * kDebugRow) - kDebugRow * 0.5f;
        d.m_levelNameInput = Field(section, "JumpLevelInput", "Level", kTop, new Vector2(350, kDebugRow - 14), new Vector2(-185, y), InputField.ContentType.IntegerNumber, 5);
        d.m_jumpToLevelButton = UIBuild.Button(section, "JumpToLevelButton", "Jump to level", anchor: kTop, size: new Vector2(350, kDebugRow - 14), position: new Vector2(185, y), color: new Color(0.45f, 0.42f, 0.55f), text: out _, fontSize: 36f);
        UITermLabel.Attach(d.m_levelNameInput.placeholder, "Level");
        y -= kDebugRow;
        d.m_setLevelNameInput = Field(section, "SetLevelInput", "Level", kTop, new Vector2(350, kDebugRow - 14), new Vector2(-185, y), InputField.ContentType.IntegerNumber, 5);
        d.m_setLevelButton = UIBuild.Button(section, "SetLevelButton", "Set level, quit", anchor: kTop, size: new Vector2(350, kDebugRow - 14), position: new Vector2(185, y), color: new Color(0.75f, 0.35f, 0.3f), text: out _, fontSize: 36f);
        UITermLabel.Attach(d.m_setLevelNameInput.placeholder, "Level");
        // Moves from the centre of the last input row to the centre of the info panel: half a row,
        // a gap of 10 and half the panel, 326 in all, which gives -1684.
        y -= kDebugRow * 0.5f + 10f + kInfoHeight * 0.5f;
        var info = UIBuild.Image(section, "Info", anchor: kTop, size: new Vector2(720, kInfoHeight), position: new Vector2(0, y), color: new Color(0.15f, 0.12f, 0.2f, 0.85f), sprite: UISprites.RoundedPanel);
        // Keeps the panel from taking touches, so a drag that starts on it can still scroll the
        // list.
        info.raycastTarget = false;
        d.m_infoLabel = UIBuild.Label(info.transform, "Lines", "", 26, anchor: kCentre, size: new Vector2(680, kInfoHeight - 20), position: Vector2.Zero, color: new Color(0.8f, 1f, 0.8f), align: TextAlign.UpperLeft);
        // Shrinks the text when its lines do not fit the 680 by 500 box.
        d.m_infoLabel.bestFit = true;
    }

    /// <summary>
    /// Even indexes go left and odd ones right, two to a row, measured from the section's top under
    /// the 70 high heading. Index 3 gives x 185 and y -(70 + 112) - 56 = -238.
    /// </summary>
    static Vector2 Cell(int i) => new((i % 2 == 0 ? -185f : 185f), -(70f + (i / 2) * kDebugRow) - kDebugRow * 0.5f);

    /// <summary>
    /// Builds a toggle whose whole background is the tap area; the box and check ignore taps so
    /// that they reach it.
    /// </summary>
    static Toggle QualityToggle(Transform section, Vector2 pos)
    {
        var bg = UIBuild.Image(section, "HighQualityToggle", anchor: kTop, size: new Vector2(350, kDebugRow - 14), position: pos, color: new Color(0.45f, 0.42f, 0.55f), sprite: UISprites.RoundedPanel);
        var box = UIBuild.Image(bg.transform, "Box", anchor: new Vector2(0f, 0.5f), size: new Vector2(64, 64), position: new Vector2(50, 0), color: Color.white, sprite: UISprites.RoundedPanel);
        box.raycastTarget = false;
        var check = UIBuild.Image(box.transform, "Check", anchor: kCentre, size: new Vector2(44, 44), position: Vector2.Zero, color: kGreen, sprite: UISprites.Disc);
        check.raycastTarget = false;
        var label = UIBuild.Label(bg.transform, "Label", "High quality", 36, anchor: new Vector2(1f, 0.5f), size: new Vector2(250, 80), position: new Vector2(-140, 0), color: Color.white);
        label.bestFit = true;
        var t = bg.gameObject.AddComponent<Toggle>();
        t.targetGraphic = bg;
        // The toggle shows or hides this disc with its state.
        t.graphic = check;
        // Only a starting state: BindDebugPanel sets the real one from the current render scale
        // before it listens for changes.
        t.SetIsOnWithoutNotify(false);
        return t;
    }

    /// <summary>
    /// Builds an input field whose text and placeholder share one box, 30 narrower and 20 lower
    /// than the background: a 350 by 98 field leaves 320 by 78 for the text.
    /// </summary>
    static InputField Field(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 size, Vector2 pos, InputField.ContentType type, int limit)
    {
        var bg = UIBuild.Image(parent, name, anchor: anchor, size: size, position: pos, color: Color.white, sprite: UISprites.Inset);
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.textComponent = UIBuild.Label(bg.transform, "Text", "", 40, anchor: kCentre, size: size - new Vector2(30, 20), position: Vector2.Zero, color: kBrown);
        f.placeholder = UIBuild.Label(bg.transform, "Placeholder", placeholder, 40, anchor: kCentre, size: size - new Vector2(30, 20), position: Vector2.Zero, color: new Color(0.55f, 0.5f, 0.45f));
        f.contentType = type;
        // Counts characters, not value: 5 for the level fields, 64 for the access code.
        f.characterLimit = limit;
        return f;
    }
}
