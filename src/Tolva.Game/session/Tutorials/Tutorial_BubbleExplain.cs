/*
 * Runs the lesson as one coroutine, RunCo, which loads the picture, chooses the description, waits
 * until the dialog has opened and then waits for a request to close. The play button and
 * OnCloseClick only set m_requestClose; completing the lesson and closing the panel is left to
 * RunCo, so both happen once and in that order. The string in m_data names both the picture file
 * and the description's term.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// A new kind of bubble: its picture (streaming assets, "BubbleTutorials/NAME.png") and its description; the play
/// button, or the close button, ends the lesson.
/// </summary>
public class Tutorial_BubbleExplain : TutorialPanel
{
    public Image m_iconImage;
    public Button m_playButton;
    public Text m_descLabel;
    /// <summary>
    /// Polled by RunCo and not cleared here, so a press made while the dialog is still opening is
    /// kept and ends the lesson as soon as the wait is reached.
    /// </summary>
    public bool m_requestClose;

    public const string kIconFolder = "BubbleTutorials";

    protected override void Start()
    {
        base.Start();
        m_playButton?.onClick.AddListener(() => m_requestClose = true);
    }

    public override void OnCloseClick() => m_requestClose = true;

    public override void OnShow() => StartCoroutine(RunCo(m_data as string));

    IEnumerator RunCo(string iconName)
    {
        // Hidden until LoadIcon has run, so the template's picture does not flash up before the
        // bubble's own replaces it.
        if (m_iconImage != null) m_iconImage.color = new Color(1, 1, 1, 0);
        yield return null;
        LoadIcon(iconName);
        yield return null;
        if (iconName != null && m_descLabel != null)
        {
            var term = "Tutorial_Explain_" + iconName;
            var text = LanguageManager.GetTr(term);
            // A result equal to the term is taken as no translation, and the template's text is
            // kept.
            if (text != term) m_descLabel.text = text;
        }
        // Reported where the button stands once the dialog has popped in.
        while (m_state == State.Opening) yield return null;
        if (m_playButton != null) ReportTap(m_playButton.transform.position);
        while (!m_requestClose) yield return null;
        Complete();
        yield return null;
        ClosePanel(false);
    }

    /// <summary>The lesson's picture; a missing or unreadable file is logged and the template's own picture shows.</summary>
    void LoadIcon(string iconName)
    {
        if (m_iconImage == null) return;
        // LoadIconFile starts the fade itself on success; on false the template's picture still
        // has to be faded in.
        if (!LoadIconFile(iconName)) m_iconImage.FadeTo(1f, 0.25f).SetUpdate(true);
    }

    bool LoadIconFile(string iconName)
    {
        if (string.IsNullOrEmpty(iconName)) return false;
        // The name becomes part of a path, so separators and ".." are refused to keep it inside
        // the icon folder: "../x" is logged and gives false.
        if (iconName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || iconName.Contains(".."))
        {
            Debug.LogError("Lesson icon name not a plain file name: " + iconName);
            return false;
        }
        var path = Path.Combine(AppPaths.StreamingAssetsPath, kIconFolder, iconName + ".png");
        try
        {
            if (!File.Exists(path))
            {
                Debug.LogWarning("Lesson icon missing: " + path);
                return false;
            }
            var tex = new Texture2D(2, 2) { name = iconName };
            if (!tex.LoadImage(BoundedRead.ReadAllBytes(path, BoundedRead.kImageMaxBytes)))
            {
                Debug.LogError("Lesson icon is not an image: " + path);
                return false;
            }
            // The rectangle uses the texture's size after loading, not the 2 by 2 it was created
            // with.
            m_iconImage.sprite = Sprite.Create(tex, new Rect(0, 0, tex.width, tex.height), new System.Numerics.Vector2(0.5f, 0.5f), 100f);
            m_iconImage.FadeTo(1f, 0.25f).SetUpdate(true);
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError("Lesson icon " + path + " unreadable: " + e.Message);
            return false;
        }
    }
}
