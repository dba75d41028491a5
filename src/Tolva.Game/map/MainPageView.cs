using System.Collections;
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS.MainViewNS;
using Tolva.LevelMapNS.PageViewNS;

namespace Tolva.LevelMapNS;

/// <summary>
/// The home page: the play button and the feature icons. After each return from a level the map runs its trophy
/// collection, its one-time icon spotlights and its automatic pop-ups, in that order. Every routine that opens a
/// dialog holds a locker (the page itself) on the map's context while the dialog is up.
/// </summary>
public partial class MainPageView : PageView
{
    public const int kStarFullNumber = StarChestSystem.kStarFullNumber;
    public const int kStarChestUnlockLevel = 3, kFreeRewardUnlockLevel = 10, kPiggyBankUnlockLevel = 15, kSpinWheelUnlockLevel = 20;
    public const float kPopupDelay = 0.25f;

    public override PageName m_pageName => PageName.Main;

    public MainPageBackground m_background;
    public LevelButton m_levelButton;
    public LevelChestEntryIcon m_levelChestEntryIcon;
    public CheckInEntryIcon m_checkInEntryIcon;
    public SpinWheelEntryIcon m_spinWheelEntryIcon;
    public PiggyBankEntryIcon m_piggyBankEntryIcon;
    public StarChestEntryIcon m_starChestEntryIcon;
    public PromotionEntryIcon m_promotionEntryIcon;
    public FreeRewardEntryIcon m_freeRewardEntryIcon;
    public HarvestEntryIcon m_harvestEntryIcon;
    public GoldPassEntryIcon m_goldPassEntryIcon;
    public RectTransform m_entryIconRoot;
    public GoldPassRewardCollector m_goldPassRewardCollector;
    public bool m_hasSpinWheelUnlocked;
    public readonly List<LevelMapEntryIcon> m_levelEntryIcons = new();

    /// <summary>The icon columns either side of the play button, top down; visible icons are packed upwards.</summary>
    public readonly List<LevelMapEntryIcon> m_leftColumn = new(), m_rightColumn = new();

    /// <summary>The play button's button (the map's tests tap it).</summary>
    public Button m_playButton => m_levelButton != null ? m_levelButton.m_button : null;

    /// <summary>The level the play button starts.</summary>
    public LevelName m_nextLevel => m_levelButton != null ? m_levelButton.m_levelName : LevelName.InvalidLevelName;

    LevelMapContext Context => m_levelMapCntext;

    /// <summary>
    /// The one-time spotlights and the automatic pop-ups. Like the start-up lessons they wait for a person, so they
    /// are off in repeatable runs (tests, benches) and when TOLVA_HOME_SHOWS is "0" (the window roads that are not
    /// about them); the trophies and everything a tap opens are unchanged.
    /// </summary>
    public static bool s_autoShowsOn = DefaultAutoShows();

    static MainPageView() => ResetRegistry.Register(typeof(MainPageView), () => s_autoShowsOn = DefaultAutoShows());

    static bool DefaultAutoShows() => !Runtime.IsRepeatableRun && Environment.GetEnvironmentVariable("TOLVA_HOME_SHOWS") != "0";

    protected override void Awake()
    {
        base.Awake();
        if (m_levelButton != null && m_levelButton.m_button != null) m_levelButton.m_button.onClick.AddListener(OnPlayNextLevelClick);
        m_levelEntryIcons.Clear();
        if (m_entryIconRoot != null) m_levelEntryIcons.AddRange(m_entryIconRoot.GetComponentsInChildren<LevelMapEntryIcon>(true));
        m_starChestEntryIcon = Bind<StarChestEntryIcon>(OnStarChestClick);
        m_checkInEntryIcon = Bind<CheckInEntryIcon>(ShowCheckIn);
        m_spinWheelEntryIcon = Bind<SpinWheelEntryIcon>(ShowSpinWheel);
        m_piggyBankEntryIcon = Bind<PiggyBankEntryIcon>(ShowPiggyBank);
        m_freeRewardEntryIcon = Bind<FreeRewardEntryIcon>(ShowFreeReward);
        m_levelChestEntryIcon = Bind<LevelChestEntryIcon>(OnLevelChestClick);
        m_promotionEntryIcon = Bind<PromotionEntryIcon>(OnPromotionClick);
        m_harvestEntryIcon = Bind<HarvestEntryIcon>(OnHarvestClick);
        m_goldPassEntryIcon = Bind<GoldPassEntryIcon>(OnGoldPassClick);
        if (m_goldPassRewardCollector != null && m_goldPassRewardCollector.m_icon == null) m_goldPassRewardCollector.m_icon = m_goldPassEntryIcon;
        if (m_background != null && m_background.m_transform != null) m_background.m_transform.localScale = new Vector3(MainPageBackground.kFirstShowScale);
    }

    T Bind<T>(Action handler) where T : LevelMapEntryIcon
    {
        var icon = GetEntryIcon<T>();
        if (icon != null && icon.m_button != null) icon.m_button.onClick.AddListener(handler);
        return icon;
    }

    /// <summary>The first icon of the page that is a T, or null.</summary>
    public T GetEntryIcon<T>() where T : LevelMapEntryIcon
    {
        foreach (var icon in m_levelEntryIcons)
            if (icon is T t) return t;
        return null;
    }

    public bool IsGoldPassEntryVisible() => m_goldPassEntryIcon != null && m_goldPassEntryIcon.gameObject.activeSelf;

    public virtual void SetNextLevelIndex(LevelName levelName) => m_levelButton?.SetLevelName(levelName);

    // ---- Page hooks ----

    public override void OnSceneShowInit(LevelMapContext context)
    {
        base.OnSceneShowInit(context);
        m_hasSpinWheelUnlocked = false;
        m_goldPassRewardCollector?.ResetData();
        if (m_entryIconRoot != null) m_entryIconRoot.gameObject.SetActive(true);
    }

    public override void OnSceneWillBeVisible()
    {
        base.OnSceneWillBeVisible();
        if (m_background != null && m_background.m_transform != null && m_background.m_transform.localScale != Vector3.One)
            StartCoroutine(m_background.SettleCo());
    }

    public override void OnSceneWillBeHide()
    {
        base.OnSceneWillBeHide();
        if (m_entryIconRoot != null) m_entryIconRoot.gameObject.SetActive(false);
    }

    public override void TickOnRun_Long()
    {
        var context = Context;
        for (int i = 0; i < m_levelEntryIcons.Count; i++)
        {
            var icon = m_levelEntryIcons[i];
            if (icon != null && icon.gameObject.activeSelf) icon.OnTickLong(context);
        }
    }

    public override void OnLanguageChanged()
    {
        base.OnLanguageChanged();
        if (m_levelButton != null && m_levelButton.m_levelName.IsValid) m_levelButton.SetLevelName(m_levelButton.m_levelName);
    }

    // ---- Icon refresh and unlock thresholds ----

    /// <summary>Unlocks the features the offered level has reached and shows or hides their icons.</summary>
    public virtual IEnumerator RefreshEntryIconCo(LevelMapContext context)
    {
        RefreshEntryIcons(context);
        yield break;
    }

    /// <summary>The body of <see cref="RefreshEntryIconCo"/>; L is the level number the page offers.</summary>
    public void RefreshEntryIcons(LevelMapContext context)
    {
        int level = context.lastLevelIndex + 1;
        if (m_checkInEntryIcon != null)
        {
            SetShown(m_checkInEntryIcon, CheckInReward.Instance.HasCheckIn());
            m_checkInEntryIcon.UpdateRedDotVisibility(context);
        }
        UpdateLevelChestState(context);

        var star = StarChestSystem.Instance;
        if (star != null)
        {
            if (level >= kStarChestUnlockLevel) star.SetUnlock();
            if (SetShown(m_starChestEntryIcon, star.IsUnlock())) m_starChestEntryIcon.SetStars(star.GetStars(), kStarFullNumber);
        }
        else SetShown(m_starChestEntryIcon, false);

        var piggy = PiggyBankSystem.Instance;
        if (piggy != null)
        {
            if (!piggy.IsUnlock() && level >= kPiggyBankUnlockLevel) piggy.SetUnlock();
            if (SetShown(m_piggyBankEntryIcon, piggy.IsUnlock())) m_piggyBankEntryIcon.UpdateCoin();
        }
        else SetShown(m_piggyBankEntryIcon, false);

        var wheel = SpinWheelSystem.Instance;
        if (wheel != null)
        {
            if (context.IsMainGroup() && level >= kSpinWheelUnlockLevel && !wheel.IsUnlock())
            {
                m_hasSpinWheelUnlocked = true;
                wheel.SetUnlock();
            }
            SetShown(m_spinWheelEntryIcon, wheel.IsUnlock());
        }
        else SetShown(m_spinWheelEntryIcon, false);

        var free = FreeRewardSystem.Instance;
        if (free != null)
        {
            if (!free.IsUnlock() && level >= kFreeRewardUnlockLevel) free.SetUnlock();
            SetShown(m_freeRewardEntryIcon, free.IsUnlock());
        }
        else SetShown(m_freeRewardEntryIcon, false);

        var pass = context.goldPassActivity;
        if (SetShown(m_goldPassEntryIcon, pass != null && pass.GetState() != CollectionActivityState.None)) m_goldPassEntryIcon.UpdateState(context);
        ArrangeIcons();
    }

    /// <summary>The promotion icon: shown while the pack is unlocked and an offer runs.</summary>
    public virtual void UpdateIconVisible()
    {
        var promotion = PromotionPackSystem.Instance;
        SetShown(m_promotionEntryIcon, promotion != null && promotion.IsPromotionUnlock() && promotion.HasPromotion());
        ArrangeIcons();
    }

    public void UpdateLevelChestState(LevelMapContext context)
    {
        var chest = LevelChestSystem.Instance;
        int target = chest != null ? chest.GetTargetLevelIndex() : -1;
        if (SetShown(m_levelChestEntryIcon, target >= 0 && context != null && context.IsMainGroup()))
            m_levelChestEntryIcon.SetState(target, Player.GetPlayerLevel() - 1 >= target);
    }

    // Shows or hides an icon (none: hidden); the answer is whether it is shown.
    static bool SetShown(LevelMapEntryIcon icon, bool shown)
    {
        if (icon == null) return false;
        if (icon.gameObject.activeSelf != shown) icon.gameObject.SetActive(shown);
        return shown;
    }

    /// <summary>Packs each column's shown icons from the top, so a hidden icon leaves no gap.</summary>
    public void ArrangeIcons()
    {
        Pack(m_leftColumn, 1f);
        Pack(m_rightColumn, -1f);
    }

    void Pack(List<LevelMapEntryIcon> column, float side)
    {
        int row = 0;
        foreach (var icon in column)
        {
            if (icon == null || !icon.gameObject.activeSelf || icon.m_rectTransform == null) continue;
            // A lifted icon (under a spotlight) keeps its place until it is given back.
            if (icon.m_rectTransform.parent != m_entryIconRoot) continue;
            icon.m_rectTransform.anchoredPosition = IconSlot(row++, side);
        }
    }
}
