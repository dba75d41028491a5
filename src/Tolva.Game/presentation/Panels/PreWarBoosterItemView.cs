using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>One pre-game booster of the bar: locked or usable, its stock or a plus badge, and the selection mark.</summary>
public class PreWarBoosterItemView : Behaviour
{
    public GameItem gameItem;
    public GameItemName.Name itemName;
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

    public bool IsChecked => isPermanentChecked || (checkedImage != null && checkedImage.gameObject.activeSelf);

    public void SetCheck(bool isChecked) { }
    public void SetPermanentChecked() { isPermanentChecked = true; }
    public void UpdateBoosterItemView(bool isUnlock) { }
    public void UpdateStockCount() { }
}
