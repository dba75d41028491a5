using Tolva.Engine;

namespace Tolva;

/// <summary>Switches a dialog between its looks: 0 for a normal level, 1 for a hard one.</summary>
public sealed class PanelSkinManager : Behaviour
{
    public List<BasePanelSkin> m_skins = new();

    public void AddSkin(BasePanelSkin skin)
    {
        if (skin != null) m_skins.Add(skin);
    }

    public void ChangeSkin(int index)
    {
        for (int i = 0; i < m_skins.Count; i++)
        {
            var s = m_skins[i];
            if (!s) continue;
            try { s.SetSkin(index); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
