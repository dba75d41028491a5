/*
 * Sells one booster for coins in three bundle sizes and leaves the player's answer in
 * m_completionCode. Show clears the last answer, stores the booster and opens the panel; SetupUI
 * then finds its picture and texts, asks CoinSystem for the prices and hands each bundle item its
 * own price and count. A tap on an item's button comes back through OnItemClick, which compares
 * the price with the coins held and either commits the purchase or answers Shop. The first answer
 * of a showing stands, and the code here only records it: neither a purchase nor the close button
 * closes the panel in these methods.
 */
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>Sells one pre-game booster in bundles of 1, 3 and 9 for coins.</summary>
public class BuyPreWarBoosterPanel : UIPanel
{
    /// <summary>
    /// None means the dialog still waits for an answer. Shop means the coins did not reach for the
    /// tapped bundle, so nothing was bought.
    /// </summary>
    public enum CompletionCode { None = 0, Buy = 1, Shop = 2, Close = 3 }

    /// <summary>Template data of one booster on sale: its picture and its title and description terms.</summary>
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

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < m_items.Count; i++)
            if (m_items[i] != null) m_items[i].m_panel = this;
    }

    public void Show(GameItem gameItem)
    {
        // A dialog still closing can be handed out again; its last answer does not carry over.
        m_completionCode = CompletionCode.None;
        m_gameItem = gameItem;
        OpenPanel();
        SetupUI();
    }

    public void SetupUI()
    {
        if (m_gameItem == null)
        {
            Debug.LogError("BuyPreWarBoosterPanel: shown without a booster; it can only be closed");
            for (int i = 0; i < m_items.Count; i++) if (m_items[i] != null) m_items[i].gameObject.SetActive(false);
            return;
        }
        // The first entry for the booster wins; null entries are skipped. Without a match the sale
        // still works, with the item's enum name as title and an empty description.
        GameItemDetail detail = null;
        for (int i = 0; i < m_gameItemValues.Count; i++)
            if (m_gameItemValues[i] != null && m_gameItemValues[i].gameItem == m_gameItem.itemName) { detail = m_gameItemValues[i]; break; }
        if (detail == null) Debug.LogError($"BuyPreWarBoosterPanel: no details for {m_gameItem.itemName}; shown without picture and text");

        var coins = CoinSystem.Instance;
        // The level is the player's level less one, held at zero or above: level 12 gives 11,
        // while levels 1 and 0 both give 0.
        var level = new LevelName(0, Math.Max(0, Player.GetPlayerLevel() - 1));
        if (coins != null) m_prize = coins.GetBoosterBundlePrize(m_gameItem.itemName, level);
        else Debug.LogError("BuyPreWarBoosterPanel: no coin system; the bundles cannot be priced");
        // Prices and counts are paired by index, so m_prize[i] must be the price of m_amount[i]
        // boosters, and m_items[i] is the card that shows both.
        m_amount = new[] { 1, 3, 9 };
        var icon = detail?.icon;
        if (m_iconImage != null && icon != null) m_iconImage.sprite = icon;
        for (int i = 0; i < m_items.Count && i < m_amount.Length; i++)
        {
            var item = m_items[i];
            if (item == null) continue;
            item.m_panel = this;
            // Unpriced bundles cannot be bought: a price of zero would give boosters away.
            item.gameObject.SetActive(coins != null);
            item.Setup(icon, m_prize[i], m_amount[i]);
        }
        if (m_title != null) m_title.text = detail != null ? LanguageManager.GetTr(detail.title) : m_gameItem.itemName.ToString();
        if (m_desc != null) m_desc.text = detail != null ? LanguageManager.GetTr(detail.content) : "";
    }

    public void OnItemClick(BuyPreWarBoosterItem item)
    {
        // Once an answer is set, further taps do nothing, so a quick double tap cannot charge
        // twice in one showing.
        if (m_completionCode != CompletionCode.None || item == null || m_gameItem == null) return;
        var inventory = Player.GetInventory();
        if (inventory == null || item.m_prize <= 0)
        {
            Debug.LogError("BuyPreWarBoosterPanel: no player or no price; nothing bought");
            return;
        }
        // A balance equal to the price is enough: 90 coins buy a bundle for 90, while 89 lead to
        // Shop.
        if (inventory.GetValue(GameItemName.Name.Coin) < item.m_prize)
        {
            m_completionCode = CompletionCode.Shop;
            return;
        }
        // Coins out and boosters in are one grant: a kill between the two can neither lose the coins nor keep them.
        new GameGrant("buy " + m_gameItem.itemName + " x" + item.m_amount)
            .AddItem(GameItemName.Name.Coin, -item.m_prize)
            .AddItem(m_gameItem.itemName, item.m_amount)
            .Commit();
        AudioManager.PlayBuyItem();
        // Set after Commit has returned, so whoever reads Buy finds the grant already made.
        m_completionCode = CompletionCode.Buy;
    }

    public override void OnCloseClick()
    {
        // A close after Buy or Shop keeps that answer; Close is recorded only while nothing else
        // was chosen.
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }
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
    public BuyPreWarBoosterPanel m_panel;

    protected override void Awake()
    {
        // The panel is looked up at the tap, not here, because m_panel may be assigned later. If
        // it is unset the parents are searched, and if none is found the tap has no effect.
        m_button?.onClick.AddListener(() => (m_panel != null ? m_panel : GetComponentInParent<BuyPreWarBoosterPanel>(true))?.OnItemClick(this));
    }

    public void Setup(Sprite icon, int prize, int amount)
    {
        // OnItemClick charges m_prize and grants m_amount from these fields, so the labels below
        // must be written from the same values.
        m_prize = prize;
        m_amount = amount;
        if (m_icon != null && icon != null) m_icon.sprite = icon;
        if (m_prizeLabel != null) m_prizeLabel.text = string.Format("{0}", prize);
        if (m_countLabel != null) m_countLabel.text = string.Format("x{0}", amount);
    }
}
