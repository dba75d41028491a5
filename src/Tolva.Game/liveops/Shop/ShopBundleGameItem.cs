using Tolva.Engine;

namespace Tolva;

/// <summary>One item cell of a bundle row.</summary>
public class ShopBundleGameItem : Behaviour
{
    public GameItemName.Name m_gameItemName;
    public RectTransform m_rectTransform;
    public Image m_image;
    public Text m_label;

    public void UpdateView(OfferItem value)
    {
        if (m_label != null) m_label.text = Format(value.name, value.value);
    }

    /// <summary>"{0}" for coins, the unlimited-lives text for unlimited lives, "x{0}" for every other item.</summary>
    public static string Format(GameItemName.Name name, int count) => name switch
    {
        GameItemName.Name.Coin => count.ToString(),
        GameItemName.Name.UnlimitedLivesTime => LivesSystem.GetUnlimitedLivesFormatString(count),
        _ => "x" + count,
    };
}
