using Tolva.Engine;

namespace Tolva;

/// <summary>A text that shows a random tip each time it is enabled.</summary>
public sealed class RandomTips : Behaviour
{
    public Text m_text;
    public GameTipsData m_tipsData;

    protected override void Awake() => m_text ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        if (m_text != null && m_tipsData != null) m_text.text = m_tipsData.PickRandom();
    }
}
