using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One pre-game booster of the bar: locked or usable, its stock or a plus badge, and the selection mark.</summary>
public class PreWarBoosterItemView : Behaviour
{
    /// <summary>Which booster the item stands for; set on the template.</summary>
    public GameItemName.Name itemName;
    public GameItem gameItem;
    public GameObject lockedView;
    public GameObject usableView;
    public GameObject stockBadge;
    public Text stockLabel;
    public Image checkedImage;
    public Button button;
    public Image background;
    public Image tutorialBackground;
    public GameObject plusBadge;
    public Image m_icon;
    public bool isPermanentChecked;
    public Sprite permanentCheckedSprite;

    /// <summary>Set by the last <see cref="UpdateBoosterItemView"/>: the bar is usable.</summary>
    public bool m_isUnlock;

    int m_shownStock = int.MinValue;
    Sprite m_checkedSprite;
    Color m_checkedColor = Color.white;
    bool m_markCaptured;

    protected override void Awake()
    {
        ResolveItem();
        CaptureMark();
        if (checkedImage != null) checkedImage.gameObject.SetActive(false);
        if (tutorialBackground != null) tutorialBackground.gameObject.SetActive(false);
    }

    /// <summary>The player's item of this booster; a detached one (logged) when there is no player.</summary>
    public GameItem ResolveItem()
    {
        if (gameItem != null) return gameItem;
        gameItem = Player.GetInventory()?.GetItem(itemName);
        if (gameItem == null)
        {
            Debug.LogError($"PreWarBoosterItemView: no player item {itemName}; the item shows no stock");
            gameItem = new GameItem { itemName = itemName };
        }
        return gameItem;
    }

    public int Stock => ResolveItem().value;

    /// <summary>The selection mark is shown, or the item is a fixed selection.</summary>
    public bool IsChecked => isPermanentChecked || (checkedImage != null && checkedImage.gameObject.activeSelf);

    /// <summary>A tap on a usable item: its choice toggles; true when it is not held and has to be bought first.</summary>
    public bool ToggleChoice()
    {
        if (IsChecked) SetCheck(false);
        else if (Stock > 0) SetCheck(true);
        else return true;
        return false;
    }

    public void SetCheck(bool isChecked)
    {
        if (isPermanentChecked) return;
        if (stockBadge != null) stockBadge.SetActive(!isChecked);
        if (checkedImage != null) checkedImage.gameObject.SetActive(isChecked);
    }

    public void SetPermanentChecked()
    {
        CaptureMark();
        isPermanentChecked = true;
        if (checkedImage != null)
        {
            if (permanentCheckedSprite != null)
            {
                // The fixed-selection sprite is a mark of its own: drawn untinted, without the tick.
                checkedImage.sprite = permanentCheckedSprite;
                checkedImage.color = Color.white;
                SetMarkChildrenShown(false);
            }
            checkedImage.gameObject.SetActive(true);
        }
        if (stockBadge != null) stockBadge.SetActive(false);
    }

    /// <summary>Back to a plain unselected item, for a dialog handed out again: a fixed selection too is undone.</summary>
    public void ClearSelection()
    {
        CaptureMark();
        isPermanentChecked = false;
        if (checkedImage != null)
        {
            checkedImage.sprite = m_checkedSprite;
            checkedImage.color = m_checkedColor;
            checkedImage.fillAmount = 1f;
            SetMarkChildrenShown(true);
        }
        SetCheck(false);
    }

    public void UpdateBoosterItemView(bool isUnlock)
    {
        m_isUnlock = isUnlock;
        if (usableView != null) usableView.SetActive(isUnlock);
        if (lockedView != null) lockedView.SetActive(!isUnlock);
        if (button != null) button.interactable = isUnlock;
        if (!isUnlock) return;
        UpdateStockCount();
        bool selected = IsChecked;
        if (selected) SetCheck(true);
        if (stockBadge != null) stockBadge.SetActive(!selected);
        if (stockBadge != null && stockBadge.activeSelf && checkedImage != null && !isPermanentChecked) checkedImage.gameObject.SetActive(false);
    }

    public void UpdateStockCount()
    {
        int stock = Stock;
        if (stockLabel != null)
        {
            stockLabel.gameObject.SetActive(stock > 0);
            // The label is rewritten only when the count changed.
            if (stock != m_shownStock) stockLabel.text = stock.ToString();
        }
        m_shownStock = stock;
        if (plusBadge != null) plusBadge.SetActive(stock <= 0);
    }

    // The template's own mark, kept before a fixed selection changes it. The item may be asked to clear its
    // selection before its own set-up ran (its bar starts hidden), so this runs on first use as well.
    void CaptureMark()
    {
        if (m_markCaptured || checkedImage == null) return;
        m_markCaptured = true;
        m_checkedSprite = checkedImage.sprite;
        m_checkedColor = checkedImage.color;
    }

    void SetMarkChildrenShown(bool shown)
    {
        var t = checkedImage.transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(shown);
    }

    /// <summary>Switches between the normal background and the one the bar tutorial uses.</summary>
    public void SetTutorialBackground(bool tutorial)
    {
        if (background != null) background.gameObject.SetActive(!tutorial);
        if (tutorialBackground != null) tutorialBackground.gameObject.SetActive(tutorial);
    }
}
