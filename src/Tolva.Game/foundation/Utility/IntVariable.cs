using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>A designer-edited int with a change event; each load starts from the initial value.</summary>
public sealed class IntVariable
{
    public int m_initialValue;
    [NonSerialized] int m_current;
    public event Action<int> m_onValueChangedEvent;

    public int m_value => m_current;

    public void OnAfterDeserialize() => m_current = m_initialValue;

    public void SetValue(int value)
    {
        if (value == m_current) return;
        m_current = value;
        m_onValueChangedEvent?.Invoke(value);
    }
}
