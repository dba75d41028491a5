using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS.MainViewNS;

/// <summary>The home page's picture: made a little large with the page and eased to its size on the first show.</summary>
public class MainPageBackground : Behaviour
{
    public const float kFirstShowScale = 1.06f, kSettleSeconds = 2f;

    public RectTransform m_transform;

    protected override void Awake()
    {
        if (m_transform == null) m_transform = gameObject.rectTransform;
    }

    public IEnumerator SettleCo()
    {
        yield return null;
        if (m_transform != null) m_transform.ScaleTo(1f, kSettleSeconds, Ease.OutQuad);
    }
}
