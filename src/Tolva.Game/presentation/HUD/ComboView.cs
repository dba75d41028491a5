/*
 * Pops a "Combo xN" label into view for 1.2 seconds: Build makes it hidden, ShowCombo fills it,
 * scales it up and sets a deadline, and Update hides it once that time has passed.
 */
using System.Globalization;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>"Combo xN" for combos of two and more, shown briefly.</summary>
public class ComboView : Behaviour
{
    public Text m_label;
    /// <summary>
    /// Game time at which Update hides the label; negative means no hide is pending.
    /// </summary>
    float m_hideAt = -1f;
    int m_shown = -1;

    public static ComboView Build(Transform parent)
    {
        var label = UIBuild.Label(parent, "Combo", "", 80, new Vector2(0.5f, 0.72f), new Vector2(800, 140), Vector2.Zero, new Color(1f, 0.7f, 0.25f));
        label.outline = 5f;
        var view = label.gameObject.AddComponent<ComboView>();
        view.m_label = label;
        label.enabled = false;
        return view;
    }

    public void ShowCombo(int combo)
    {
        if (combo < 2) return;
        // A repeated number keeps its text, but the pop and the deadline below still start again.
        if (combo != m_shown)
        {
            m_shown = combo;
            m_label.text = "Combo x" + IntToStringStatic.GetString(combo);
        }
        m_label.enabled = true;
        transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        transform.ScaleTo(1f, 0.25f, Ease.OutBack);
        m_hideAt = Time.time + 1.2f;
    }

    public void Hide()
    {
        m_label.enabled = false;
        m_hideAt = -1f;
    }

    protected override void Update()
    {
        if (m_hideAt >= 0f && Time.time > m_hideAt) Hide();
    }
}
