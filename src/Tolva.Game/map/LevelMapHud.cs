using Tolva.Engine;
using Tolva.LevelMapNS.BottomBarNS;

namespace Tolva.LevelMapNS;

/// <summary>The map's canvas: two interchangeable skins of the bars (numbered from 1) and the back key at the map.</summary>
public sealed class LevelMapHud : Behaviour
{
    public sealed class UISkin
    {
        public Sprite settingsSprite;
        public GameObject topBarSkin;
        public BottomBarManager bottomBarManager;
    }

    public LevelMap m_levelMap;
    public Canvas m_rootCanvas;
    public RectTransform m_contentTopContainer;
    public UISkin[] m_skins = Array.Empty<UISkin>();
    public UISkin m_curSkin;

    /// <summary>Shows skin n's bars and hides the others; n must be 1..skin count.</summary>
    public void SelectMainPageUI(int n)
    {
        for (int i = 1; i <= m_skins.Length; i++)
        {
            var skin = m_skins[i - 1];
            skin.bottomBarManager?.gameObject.SetActive(i == n);
            skin.topBarSkin?.SetActive(i == n);
        }
        m_curSkin = m_skins[n - 1];
    }

    protected override void OnEnable() => BackKeyBehaviour.s_onBackKeyClickEvent2 += OnBackKey;

    protected override void OnDisable() => BackKeyBehaviour.s_onBackKeyClickEvent2 -= OnBackKey;

    void OnBackKey()
    {
        if (m_levelMap != null && !m_levelMap.m_isBusy) m_levelMap.OnBackKey();
    }
}
