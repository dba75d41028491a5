using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The offer to play on when the turret is empty: for coins, for a video at the first revive, or via the shop.</summary>
public class RevivePanel : UIPanel
{
    public enum CompletionCode { None = 0, Continue = 1, Close = 2, Shop = 3 }

    /// <summary>The boosters a coin revive grants at one reward level, and the widget that shows them.</summary>
    public class RewardLevelInfo
    {
        public List<BubbleDef> boosterDefList = new();
        public GameObject display;
    }

    public const string kTemplatePath = "UI/RevivePanel";

    public Button m_addCoinButton;
    public Button m_playOnWithCoinButton;
    public Button m_playOnWithVideoAdButton;
    public GameItem m_coinItem;
    public Text m_coinLabel;
    public RectTransform m_videoAdTransform;
    public PanelSkinManager m_panelSkin;
    public GameObject m_targetCollectGemGo;
    public GameObject m_targetCollectBubbleGo;
    public Text m_targetCountLabel;
    public Text m_collectionCountLabel;
    public Image m_collectionIconImage;
    public List<RewardLevelInfo> m_rewardLevels = new();
    public int m_coinCount;
    public BubbleGame m_bubbleGame;
    public bool m_canShowVideoAd;
    public int m_rewardedColorBubbleCount;
    public List<BubbleDef> m_rewardedBubbleDefList = new();
    public CompletionCode m_completionCode;
    public bool m_isBusy;
    public int m_rewardLevel = 1;
    public RectTransform m_goalTransform;
    public RectTransform m_loseTransform;

    public void Show(BubbleGame bubbleGame, int rewardLevel)
    {
        m_rewardLevel = Math.Clamp(rewardLevel, 1, 3);
        m_bubbleGame = bubbleGame;
        OpenPanel();
    }

    public void SetupTarget() { }

    public void UpdateSkin() { }
}
