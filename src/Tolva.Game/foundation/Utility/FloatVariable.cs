/*
 * Holds a float whose listeners hear only real changes: SetValue skips an equal value, and
 * OnAfterDeserialize restores the initial value without raising the event.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

public sealed class FloatVariable
{
    public float m_initialValue;
    [NonSerialized] float m_current;
    public event Action<float> m_onValueChangeEvent;

    public float m_value => m_current;

    public void OnAfterDeserialize() => m_current = m_initialValue;

    public void SetValue(float value)
    {
        if (value == m_current) return;
        m_current = value;
        m_onValueChangeEvent?.Invoke(value);
    }
}
