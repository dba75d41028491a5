using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>Scales a target to the size of its own rectangle.</summary>
public sealed class MatchTransformScale : Behaviour
{
    public Transform m_targetTransform;
    public RectTransform m_rectTransform;
    Vector2 m_lastSize = new(float.NaN, float.NaN);

    protected override void OnEnable()
    {
        m_rectTransform ??= transform as RectTransform;
        m_lastSize = new Vector2(float.NaN, float.NaN);
        Apply();
    }

    // The engine has no size-changed notice; a size compare each frame stands in for it.
    protected override void LateUpdate() => Apply();

    void Apply()
    {
        if (m_rectTransform == null || m_targetTransform == null) return;
        var s = m_rectTransform.rect.size;
        if (s == m_lastSize) return;
        m_lastSize = s;
        m_targetTransform.localScale = new Vector3(s.X, s.Y, 1f);
    }
}
