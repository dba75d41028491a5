using System.Globalization;
using Tolva.Engine;

namespace Tolva;

/// <summary>The tips line: "Tips" in bold, a size above the label's, then a random tip.</summary>
public sealed class GameTipsView : Behaviour
{
    public GameTipsData m_tipsData;
    public Text m_label;

    protected override void OnEnable() => UpdateTips();

    public void UpdateTips()
    {
        if (m_label == null || m_tipsData == null) return;
        m_label.text = string.Format(CultureInfo.InvariantCulture, "<b><size={0}>Tips</size></b>: {1}", m_label.fontSize + 5, m_tipsData.PickRandom());
    }
}
