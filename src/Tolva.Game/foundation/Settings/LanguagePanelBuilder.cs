/*
 * Assembles the language dialog as a tree of objects in code and connects it to the scripts that
 * run it. Build asks UIBuild for the dialog frame, adds the LanguagePanel, then gives each entry
 * of kLanguages a row with two backgrounds, a label and a LanguageSetButton. Each button joins the
 * panel's list, through which LanguagePanel later marks the current language.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>The language dialog's template: one button per offered language, each named in its own language.</summary>
public static class LanguagePanelBuilder
{
    static readonly Color kRibbon = new(0.45f, 0.36f, 0.92f);
    static readonly Color kBrown = new(0.36f, 0.22f, 0.12f);
    const float kRow = 140f;

    public static GameObject Build(Transform parent)
    {
        var langs = LanguagePanel.kLanguages;
        // The height grows with the list: five languages give 270 + 5 * 140 = 970.
        var size = new Vector2(820, 270 + langs.Length * kRow);
        var go = UIBuild.Dialog(parent, "LanguagePanel", LanguageManager.GetTr("Language"), size, kRibbon, out var parts);
        UITermLabel.Attach(parts.title, "Language");
        var p = go.AddComponent<LanguagePanel>();
        p.m_backgroundCanvasGroup = parts.background;
        p.m_closeButton = parts.closeButton;
        var top = new Vector2(0.5f, 1f);
        for (int i = 0; i < langs.Length; i++)
        {
            var (code, name) = langs[i];
            // Row centres run downward from the top anchor: -70 for the first row, -210 for the
            // second, -630 for the fifth. Rows are 120 high, which leaves a gap of 20.
            var pos = new Vector2(0, -kRow * 0.5f - i * kRow);
            var root = UIBuild.Rect(parts.body, "Lang_" + code, anchor: top, size: new Vector2(660, kRow - 20), position: pos);
            var normal = UIBuild.Image(root, "Normal", anchor: new Vector2(0.5f, 0.5f), size: new Vector2(660, kRow - 20), position: Vector2.Zero, color: new Color(0.93f, 0.86f, 0.74f), sprite: UISprites.RoundedPanel);
            var selected = UIBuild.Image(root, "Selected", anchor: new Vector2(0.5f, 0.5f), size: new Vector2(660, kRow - 20), position: Vector2.Zero, color: new Color(0.33f, 0.78f, 0.3f), sprite: UISprites.GlossyButton);
            var label = UIBuild.Label(root, "Label", name, 60, anchor: new Vector2(0.5f, 0.5f), size: new Vector2(600, kRow - 40), position: Vector2.Zero, color: kBrown);
            label.bestFit = true;
            label.outlineColor = new Color(0, 0, 0, 0.35f);
            var button = root.gameObject.AddComponent<Button>();
            button.targetGraphic = normal;
            var b = root.gameObject.AddComponent<LanguageSetButton>();
            b.m_languageCode = code;
            b.m_normalImage = normal;
            b.m_selectImage = selected;
            b.m_label = label;
            b.m_button = button;
            b.m_normalColor = kBrown;
            b.m_selectedColor = Color.white;
            // Comes after the fields are assigned, because SetSelected skips null ones. Rows start
            // unmarked until the panel calls MarkButtons.
            b.SetSelected(false);
            p.m_langSetButtons.Add(b);
        }
        return go;
    }
}
