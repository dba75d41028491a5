using System.Globalization;
using System.Text;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The developer section of the settings dialog: its controls, which the dialog wires to its own handlers once the
/// developer mode is armed, its two level-number fields, and diagnostic lines shown while it is active.
/// </summary>
public sealed class DebugPanel : Behaviour
{
    public Button m_unlockAllLevelButton, m_addCoinButton, m_resetLivesButton, m_clearTodayButton, m_moveBackCheckInDayButton;
    public Button m_startDebugLevelButton, m_showAdButton;
    public Toggle m_highQualityToggle;
    public Button m_clearTutorialButton, m_addStarButton, m_add3StarToPiggyBankButton, m_clearSpecialLevelOfferButton;
    public InputField m_levelNameInput;
    public Button m_jumpToLevelButton, m_resetGoldPassActivityButton, m_addCollectionButton, m_playAddStarAnimationButton;
    public Button m_lockPreWarBoosterButton, m_switchMainPageUIButton, m_updateMainPageUIButton, m_cleanCoinButton;
    public InputField m_setLevelNameInput;
    public Button m_setLevelButton, m_openEditorButton;
    /// <summary>Where the diagnostic lines go.</summary>
    public Text m_infoLabel;

    float m_nextInfoTime;
    readonly StringBuilder m_info = new();

    public int GetJumpToLevelName() => ParseLevel(m_levelNameInput);
    public int GetSetToLevelName() => ParseLevel(m_setLevelNameInput);

    /// <summary>The field's whole number, or 0 when it holds none ("12a" included).</summary>
    public static int ParseLevel(InputField field) =>
        field != null && int.TryParse(field.text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;

    protected override void OnEnable() => m_nextInfoTime = 0f;

    // The lines change slowly; twice a second is enough and keeps the frame free of string work.
    protected override void Update()
    {
        if (m_infoLabel == null || Time.unscaledTime < m_nextInfoTime) return;
        m_nextInfoTime = Time.unscaledTime + 0.5f;
        m_infoLabel.text = TolvaRW.s_isGiven ? BuildInfo() : "";
    }

    /// <summary>The diagnostic lines: country, analytics, ads, level bundle, screen and remote values.</summary>
    public string BuildInfo()
    {
        var sb = m_info;
        sb.Clear();
        var online = OnlineParamManager.Instance;
        sb.Append("国家码: ").Append(GeoSystem.Instance ? GeoSystem.Instance.GetCountryCode() : "").Append('\n');
        sb.Append("CountryReviveCode: ").Append(online != null ? online.m_countryCode : "").Append('\n');
        sb.Append("使用FireBase: ").Append(TolvaAnalytics.HasFirebase()).Append('\n');
        sb.Append("移除广告: ").Append(AdRemoveHelper.s_isAdRemoved).Append('\n');
        sb.Append("关卡GUID: ").Append(LevelManager.Instance ? LevelManager.Instance.m_guid : "").Append('\n');
        var pass = CollectionActivityManager.Instance ? CollectionActivityManager.Instance.GetActiveGoldPassAcitivty() : null;
        var passData = pass?.GetData();
        if (passData != null && passData.collectionTimes > 0)
        {
            sb.Append("当前活动平均收集: ").Append(((float)passData.accumulatedCount / passData.collectionTimes).ToString(CultureInfo.InvariantCulture)).Append('\n');
            sb.Append("当前活动收集次数: ").Append(passData.collectionTimes).Append('\n');
        }
        if (PlayFabManager.Instance)
            foreach (var line in PlayFabManager.Instance.DrawDebugInfo()) sb.Append(line).Append('\n');
        sb.Append("Banner Height: ").Append(PlatformSupport.Instance.GetBannerHeight().ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("主界面UI选择参数: ").Append(GameStorage.GetData().mainPageUIParmString).Append('\n');
        sb.Append("dpi:").Append(Screen.dpi.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("Screen: Width:").Append(Screen.width).Append("   Height:").Append(Screen.height).Append('\n');
        sb.Append("Screen resolution: Width:").Append(Screen.width).Append(" x ").Append(Screen.height).Append(" @ ").Append(Screen.targetFrameRate).Append("Hz\n");
        sb.Append("UnlockCoinToPlayLaterValue:").Append(TolvaRemoteConfig.Instance ? TolvaRemoteConfig.Instance.m_unlockCoinToPlayLater : -1);
        return sb.ToString();
    }
}
