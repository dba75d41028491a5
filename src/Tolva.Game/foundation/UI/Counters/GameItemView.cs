using Tolva.Engine;

namespace Tolva;

/// <summary>A plain item picture with its count; the panels that show rewards fill both.</summary>
public sealed class GameItemView : Behaviour
{
    public GameItemName.Name m_itemName;
    public Text m_countLabel;
    public Image m_icon;
}
