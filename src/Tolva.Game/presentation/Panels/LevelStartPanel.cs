using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The dialog before a level starts from the map: the level's title, target and price, and the pre-game boosters.
/// This build has only its outline; the map's start road already talks to it through these members.
/// </summary>
public class LevelStartPanel : UIPanel
{
    public enum CompletionCode { None = 0, Play = 1, Close = 2, BuyPreWarBooster = 3 }

    /// <summary>The selection kept across a buy or shop detour.</summary>
    public class SaveContext
    {
        public bool[] preWarChecked = new bool[3];
        public bool[] preWarPermanentChecked = new bool[3];
        public GameItem preWarBoostWantToBuy;
        public int preWarBoostWantToBuyIndex;
        public List<GameItem> checkedGameItems = new();
        public List<GameItem> permanentCheckedGameItems = new();
    }

    public const string kTemplatePath = "UI/LevelStartPanel";

    public LevelName m_levelName;
    public LevelDef m_levelDef;
    public int m_coinToPlay;
    public bool m_isBusy;
    public CompletionCode m_completionCode;
    /// <summary>The out-of-stock booster the player tapped.</summary>
    public GameItem m_preWarBoosterWantToBuy;
    /// <summary>Set by the opener before Show; applied to the booster bar.</summary>
    public SaveContext m_saveCtxToRestore;

    public void Show(LevelName levelName, LevelDef levelDef, int coinToPlay)
    {
        m_levelName = levelName;
        m_levelDef = levelDef;
        m_coinToPlay = coinToPlay;
        m_completionCode = CompletionCode.None;
        OpenPanel(false);
    }

    public SaveContext CreateSave() => m_saveCtxToRestore ?? new SaveContext();

    public void OnPlayClick()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Play;
    }

    public override void OnBackKeyClick() => OnCloseClick();

    public override void OnCloseClick()
    {
        if (m_completionCode == CompletionCode.None) m_completionCode = CompletionCode.Close;
    }
}
