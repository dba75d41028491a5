/*
 * Builds and runs the two dialogs that explain the star chest and the level chest. The static
 * builder assembles each template and adds the panel component once the children exist, handing it
 * the references it works with. On opening, OnPreOpenPanel clears the completion code and fills in
 * live values: star progress in one dialog, the unlocking level in the other. Close hides nothing
 * itself; it only records the result in the public m_completionCode.
 */
using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>What the star chest is, shown on a tap while it is not full. Only Continue closes it.</summary>
public class StarChestIntroPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/StarChestIntroPanel";

    public Button m_continueButton;
    public Text m_progressLabel;
    public Image m_progressFill;
    public CompletionCode m_completionCode;

    protected override void Awake()
    {
        base.Awake();
        m_continueButton?.onClick.AddListener(Close);
    }

    public override void OnPreOpenPanel()
    {
        // A panel opened again would still carry the Close of its last showing, so the code is
        // cleared first.
        m_completionCode = CompletionCode.None;
        int stars = StarChestSystem.Instance ? StarChestSystem.Instance.GetStars() : 0;
        int full = StarChestSystem.kStarFullNumber;
        // The label is capped at the full number: with 20 as full, 23 stars read as 20/20.
        if (m_progressLabel != null) m_progressLabel.text = Math.Min(stars, full) + "/" + full;
        // The cast keeps the division fractional; whole numbers would give 0 until the chest is
        // full. The ratio goes on without the label's cap.
        ChestIcons.SetBarFill(m_progressFill, stars / (float)full);
    }

    public void Close()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }
}

/// <summary>What the level chest is and the level that opens it, shown on a tap before that level.</summary>
public class LevelChestIntroPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/LevelChestIntroPanel";

    public Text m_hintLabel;
    /// <summary>A format with one placeholder, the level that opens the chest.</summary>
    public string m_hintDescKey = "LevelChest_Intro";
    public Button m_continueButton;
    public CompletionCode m_completionCode;
    /// <summary>
    /// Set once Continue has its listener. Fill runs at each opening, and without this flag each
    /// run would add another listener.
    /// </summary>
    bool m_bound;

    protected override void Awake()
    {
        base.Awake();
        // The hint stays hidden until Fill has written it, so an unfilled label is not seen.
        if (m_hintLabel != null) m_hintLabel.gameObject.SetActive(false);
    }

    public override void OnPreOpenPanel()
    {
        m_completionCode = CompletionCode.None;
        // A coroutine needs an active object, so an inactive panel is filled at once; an active
        // one is filled a frame later by FillCo.
        if (gameObject.activeInHierarchy) StartCoroutine(FillCo());
        else Fill();
    }

    IEnumerator FillCo()
    {
        yield return null;
        Fill();
    }

    void Fill()
    {
        if (m_hintLabel != null)
        {
            // The index counts from 0 and the player's levels from 1: index 9 shows as level 10.
            // With no chest system the -1 shows as 0.
            int target = LevelChestSystem.Instance ? LevelChestSystem.Instance.GetTargetLevelIndex() : -1;
            m_hintLabel.text = Format(LanguageManager.GetTr(m_hintDescKey), target + 1);
            m_hintLabel.gameObject.SetActive(true);
        }
        if (!m_bound && m_continueButton != null)
        {
            m_continueButton.onClick.AddListener(Close);
            m_bound = true;
        }
    }

    // A translation without its placeholder (or a broken one) still reads, with the level after it.
    static string Format(string format, int level)
    {
        // "Reach level {0}" with 10 gives "Reach level 10", and "Reach level" gives the same
        // through the appended number. "{0} {1}" passes the Contains test but makes string.Format
        // throw, which the catch turns into raw text plus level.
        try
        {
            return format.Contains("{0}") ? string.Format(format, level) : format + " " + level;
        }
        catch (FormatException)
        {
            Debug.LogError("Level chest hint: the translation \"" + format + "\" is not a format with one placeholder");
            return format + " " + level;
        }
    }

    public void Close()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }

    /// <summary>
    /// The back key ends this dialog with the same code as Continue.
    /// </summary>
    public override void OnBackKeyClick() => Close();
}

/// <summary>The two intro dialogs' templates: a framed card with the chest, its explanation and Continue.</summary>
public static class ChestIntroPanelBuilder
{
    // Only Continue closes these dialogs: the frame's close button and its shadow go.
    static void HideClose(UIBuild.DialogParts parts)
    {
        SetButtonShown(parts.closeButton, false);
        parts.window.Find("CloseShadow")?.gameObject.SetActive(false);
    }

    public static GameObject BuildStar(Transform parent)
    {
        var go = Frame(parent, "StarChestIntroPanel", "StarChest_Title", new Vector2(860, 1000), out var parts, out _);
        var body = parts.body;
        Rays(body, new Vector2(480, 480), new Vector2(0, 230), new Color(1f, 0.9f, 0.5f, 0.55f));
        Picture(body, "Chest", ChestArt.Get("icon_star"), size: new Vector2(330, 330), pos: new Vector2(0, 230));
        var text = Body(body, "Text", "", size: 48, anchor: kCentre, box: new Vector2(740, 170), pos: new Vector2(0, -40));
        text.bestFit = true;
        UITermLabel.Attach(text, "StarChest_Intro");
        var bar = UIBuild.Image(body, "Progress", kCentre, new Vector2(560, 64), new Vector2(0, -170), Color.white, ChestArt.Get("bar_back"));
        bar.type = ImageType.Sliced;
        // The fill is 8 units smaller than the bar both ways, which leaves a rim of 4 on each side
        // when centred.
        var fill = ChestIcons.BarFill(bar.transform, new Vector2(552, 56));
        Picture(bar.transform, "Star", ChestArt.Get("star"), size: new Vector2(92, 92), pos: new Vector2(-290, 4));
        // The count is only a placeholder; OnPreOpenPanel overwrites it.
        var label = Outlined(UIBuild.Label(bar.transform, "Count", "0/20", 44, kCentre, new Vector2(300, 60), new Vector2(0, 2), Color.white));
        var cont = UIBuild.GlossyButton(body, "ContinueButton", "", new Vector2(0.5f, 0f), new Vector2(400, 150), new Vector2(0, 100), kGreen, out var contText, 60f);
        contText.bestFit = true;
        UITermLabel.Attach(contText, "Continue");
        HideClose(parts);
        var p = go.AddComponent<StarChestIntroPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_continueButton = cont;
        p.m_progressLabel = label;
        p.m_progressFill = fill;
        return go;
    }

    public static GameObject BuildLevel(Transform parent)
    {
        var go = Frame(parent, "LevelChestIntroPanel", "LevelChest_Title", new Vector2(860, 960), out var parts, out _);
        var body = parts.body;
        Rays(body, new Vector2(480, 480), new Vector2(0, 210), new Color(0.7f, 0.8f, 1f, 0.55f));
        Picture(body, "Chest", ChestArt.Get("icon_level"), size: new Vector2(330, 330), pos: new Vector2(0, 210));
        // No term label is attached here, unlike the star dialog's text, because the hint contains
        // a level number that Fill has to format in.
        var hint = Body(body, "Hint", "", size: 50, anchor: kCentre, box: new Vector2(740, 200), pos: new Vector2(0, -80));
        hint.bestFit = true;
        hint.gameObject.SetActive(false);
        var cont = UIBuild.GlossyButton(body, "ContinueButton", "", new Vector2(0.5f, 0f), new Vector2(400, 150), new Vector2(0, 100), kGreen, out var contText, 60f);
        contText.bestFit = true;
        UITermLabel.Attach(contText, "Continue");
        HideClose(parts);
        var p = go.AddComponent<LevelChestIntroPanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_hintLabel = hint;
        p.m_continueButton = cont;
        return go;
    }
}
