using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Sells one pre-game booster in bundles of 1, 3 and 9 for coins.</summary>
public class BuyPreWarBoosterPanel : UIPanel
{
    public enum CompletionCode { None = 0, Buy = 1, Shop = 2, Close = 3 }

    public class GameItemDetail
    {
        public GameItemName.Name gameItem;
        public Sprite icon;
        public string title = "";
        public string content = "";
    }

    public const string kTemplatePath = "UI/BuyPreWarBoosterPanel";

    public List<GameItemDetail> m_gameItemValues = new();
    public Image m_iconImage;
    public List<BuyPreWarBoosterItem> m_items = new();
    public GameItem m_gameItem;
    public Text m_title;
    public Text m_desc;
    public CompletionCode m_completionCode;
    public int[] m_prize = new int[3];
    public int[] m_amount = { 1, 3, 9 };

    public void Show(GameItem gameItem)
    {
        m_gameItem = gameItem;
        OpenPanel();
    }

    public void OnItemClick(BuyPreWarBoosterItem item) { }
}

/// <summary>One bundle of the buy dialog: its count, its price and its button.</summary>
public class BuyPreWarBoosterItem : Behaviour
{
    public Text m_countLabel;
    public Text m_prizeLabel;
    public Image m_icon;
    public Button m_button;
    public int m_prize;
    public int m_amount;

    public void Setup(Sprite icon, int prize, int amount)
    {
        m_prize = prize;
        m_amount = amount;
    }
}
