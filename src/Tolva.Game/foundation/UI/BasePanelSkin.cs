using Tolva.Engine;

namespace Tolva;

/// <summary>One part of a dialog with a look per skin; it joins the nearest skin manager the first time it is enabled.</summary>
public abstract class BasePanelSkin : Behaviour
{
    public bool m_skinIsAdded;

    protected override void OnEnable()
    {
        if (m_skinIsAdded) return;
        m_skinIsAdded = true;
        GetComponentInParent<PanelSkinManager>(true)?.AddSkin(this);
    }

    public abstract void SetSkin(int index);

    /// <summary>The entry for a skin index; a missing one is logged and leaves the authored look.</summary>
    protected bool TryPick<T>(T[] values, int index, out T value)
    {
        if (values != null && index >= 0 && index < values.Length)
        {
            value = values[index];
            return true;
        }
        Debug.LogError($"Panel skin '{name}' has no look {index}.");
        value = default;
        return false;
    }
}
