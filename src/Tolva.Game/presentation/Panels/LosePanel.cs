using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The lost level's dialog: retry (paid, or free for a video after a shop detour) with pre-game boosters, or leave.</summary>
public class LosePanel : UIPanel
{
    public enum CompletionCode { None = 0, Play = 1, Close = 2, BuyPreWarBooster = 3, Video = 4 }

    /// <summary>The bar's selection kept across a detour through the buy or shop dialogs.</summary>
    public class SaveContext
    {
        public bool[] preWarChecked = new bool[3];
        public bool[] preWarPermanentChecked = new bool[3];
        public GameItem preWarBoostWantToBuy;
        public int preWarBoostWantToBuyIndex;
        public List<GameItem> checkedGameItems = new();
        public List<GameItem> permanentCheckedGameItems = new();
    }

    public const string kTemplatePath = "UI/LosePanel";

    public Button m_playButton;
    public Button m_boosterIntroButton;
    public Button m_retryWithVideoButton;
    public Text m_titleLabel;
    public LevelName m_levelName = LevelName.InvalidLevelName;
    public BubbleLevelDef m_levelDef;
    public bool m_isBusy;
    public int m_coinToPlay;
    public bool m_canPlayWithVideo;
    public Text m_coinPlayLabel;
    public GameItem m_preWarBoosterWantToBuy;
    public CompletionCode m_completionCode;
    public PanelSkinManager m_panelSkin;
    public RectTransform m_preWarBoosterBarTransform;
    public List<PreWarBoosterItemView> m_boosterItems = new();
    public Text m_selectBoostersLabel;
    public SaveContext m_saveCtxToRestore;
    public PreWarBoosterIntro m_preWarBoosterIntro;
    public bool m_isHardMode;

    /// <summary>Opens the dialog for a lost level; a definition that is not a bubble level is refused.</summary>
    public bool Show(LevelName levelName, LevelDef levelDef, int coinToPlay, bool canPlayWithVideo)
    {
        if (levelDef is not BubbleLevelDef def)
        {
            Debug.LogError("LosePanel: the level definition is not a bubble level; not shown");
            return false;
        }
        m_levelName = levelName;
        m_levelDef = def;
        m_coinToPlay = coinToPlay;
        m_canPlayWithVideo = canPlayWithVideo;
        m_isHardMode = def.isHard;
        OpenPanel();
        return true;
    }

    public void RestoreSave(SaveContext saveContext) => m_saveCtxToRestore = saveContext;

    public SaveContext CreateSave() => new SaveContext();

    public void UpdateCoinButton() { }
    public void UpdateSkin() { }
    public void SetupBoosterBarView() { }
}
