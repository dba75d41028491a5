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

public sealed class PanelSkinFontColor : BasePanelSkin
{
    public Text m_text;
    public Color[] m_colors;

    public override void SetSkin(int index)
    {
        if (m_text != null && TryPick(m_colors, index, out var c)) m_text.color = c;
    }
}

/// <summary>A font look per skin; the text draws its material as an outline colour and width.</summary>
public sealed class PanelSkinFontMaterial : BasePanelSkin
{
    public sealed class FontMaterial
    {
        public Color outlineColor = new(0, 0, 0, 0.6f);
        public float outline = 2f;
    }

    public Text m_text;
    public FontMaterial[] m_materials;

    public override void SetSkin(int index)
    {
        if (m_text == null || !TryPick(m_materials, index, out var m) || m == null) return;
        m_text.outlineColor = m.outlineColor;
        m_text.outline = m.outline;
    }
}

public sealed class PanelSkinImage : BasePanelSkin
{
    public Image m_image;
    public Sprite[] m_skinSprites;

    public override void SetSkin(int index)
    {
        if (m_image != null && TryPick(m_skinSprites, index, out var s)) m_image.sprite = s;
    }
}

/// <summary>A colour per skin for an image (a hard level tints its dialogs' ribbons).</summary>
public sealed class PanelSkinImageColor : BasePanelSkin
{
    public Image m_image;
    public Color[] m_colors;

    public override void SetSkin(int index)
    {
        if (m_image != null && TryPick(m_colors, index, out var c)) m_image.color = c;
    }
}
