/*
 * Runs the dialog from its opening animation to the overlay of a collected reward. Show starts
 * FillCo, which reveals the cards; after that Update refreshes them each frame, and a click leads
 * to GrantCo, directly for slot 0 or through VideoCo for the others. m_isBusy is shared by these
 * coroutines: while it is set, the per-frame refresh, the clicks and the close button are all
 * ignored. FreeRewardSystem holds the counts and has the last word on whether a slot pays.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The free-reward dialog: slot 0 is collected at once, slots 1 to 3 after a rewarded video. Each collect grants
/// the slot's reward and uses the slot up in one step; the overlay then shows what was granted.
/// </summary>
public sealed class FreeRewardPanel : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1 }

    public const string kTemplatePath = "UI/FreeRewardPanel";
    public const string kVideoPage = "freerewards";

    /// <summary>Each slot's reward.</summary>
    public static readonly DailyReward[][] kSlotRewards =
    {
        new[] { new DailyReward(GameItemName.Name.Coin, 50) },
        new[] { new DailyReward(GameItemName.Name.Coin, 30) },
        new[] { new DailyReward(GameItemName.Name.Bomb, 1) },
        new[] { new DailyReward(GameItemName.Name.Coin, 100), new DailyReward(GameItemName.Name.Rainbow, 1) },
    };

    public FreeRewardItem[] m_items = Array.Empty<FreeRewardItem>();
    public bool m_isBusy;
    public FreeRewardSystem m_freeRewardSystem;
    public string m_freeTr = "Free";
    public CompletionCode m_completionCode;
    public GameItemCollectEffect m_effect;

    protected override void Awake()
    {
        base.Awake();
        foreach (var item in m_items) item.m_panel = this;
    }

    public void Show()
    {
        m_completionCode = CompletionCode.None;
        m_freeRewardSystem = FreeRewardSystem.Instance;
        // A coroutine stopped here may leave m_isBusy set; FillCo sets it anew and clears it at
        // its end.
        StopAllCoroutines();
        OpenPanel(false);
        StartCoroutine(FillCo());
    }

    public void Hide() => ClosePanel(false);

    IEnumerator FillCo()
    {
        m_isBusy = true;
        // Hide and shrink the cards before the first yield, so that none shows at full size ahead
        // of its turn.
        foreach (var item in m_items)
        {
            if (item.m_canvasGroup != null) item.m_canvasGroup.alpha = 0f;
            item.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        }
        yield return null;
        m_freeTr = LanguageManager.GetTr("Free");
        foreach (var item in m_items)
        {
            item.m_canvasGroup?.FadeTo(1f, 0.25f);
            item.transform.ScaleTo(1f, 0.25f, Ease.OutBack);
            // Update skips the items while busy, so each card needs its state set here as it
            // appears. The cards start 0.1 s apart and fade for 0.25 s, so neighbours overlap.
            if (m_freeRewardSystem != null) item.UpdateItemState(m_freeRewardSystem, m_freeTr);
            yield return new WaitForSeconds(0.1f);
        }
        yield return null;
        TolvaAnalytics.Instance.DisplayFreeReward();
        if (RewardVideoHelper.HasRewardVideo("main"))
        {
            TolvaAnalytics.Instance.DisplayFreeRewardWithVideo();
            if (Count(1) > 0) TolvaAnalytics.Instance.DisplayFreeRewardRank1Video();
            if (Count(2) > 0) TolvaAnalytics.Instance.DisplayFreeRewardRank2Video();
            if (Count(3) > 0) TolvaAnalytics.Instance.DisplayFreeRewardRank3Video();
        }
        yield return null;
        // Relies on the loop above having set m_state, and on the first item being slot 0.
        if (m_items.Length > 0 && m_items[0].m_state == FreeRewardItem.State.Free) TolvaAnalytics.Instance.DisplayFreeRewardWithFreeCoin();
        m_isBusy = false;
    }

    int Count(int slot) => m_freeRewardSystem != null ? m_freeRewardSystem.GetCount(slot) : 0;

    protected override void Update()
    {
        base.Update();
        if (m_isBusy || m_freeRewardSystem == null) return;
        foreach (var item in m_items) item.UpdateItemState(m_freeRewardSystem, m_freeTr);
    }

    public void OnItemClick(FreeRewardItem item)
    {
        // m_state is only what the card last showed; Collect checks the real count again before
        // paying. A close already requested blocks further collects.
        if (m_isBusy || m_completionCode != CompletionCode.None || item.m_state != FreeRewardItem.State.Free) return;
        if (item.m_rewardIndex == 0)
        {
            TolvaAnalytics.Instance.ClickFreeRewardFreeCoin();
            StartCoroutine(GrantCo(item));
            return;
        }
        if (!RewardVideoHelper.HasRewardVideo(kVideoPage))
        {
            StartCoroutine(NoVideoCo());
            return;
        }
        StartCoroutine(VideoCo(item));
    }

    // One frame later, the toast that no video is ready (unless one shows already); nothing is granted.
    IEnumerator NoVideoCo()
    {
        yield return null;
        UINoVideoHint.ShowOver(m_canvas, UINoVideoHint.kTemplatePath);
    }

    /// <summary>
    /// Plays the video for slots 1 to 3 and grants only if it reports a reward; otherwise the slot
    /// keeps its count and can be tried again. Busy is held during playback, so no second click or
    /// close can come in between.
    /// </summary>
    IEnumerator VideoCo(FreeRewardItem item)
    {
        m_isBusy = true;
        yield return null;
        switch (item.m_rewardIndex)
        {
            case 1: TolvaAnalytics.Instance.ClickFreeRewardRank1Video(); break;
            case 2: TolvaAnalytics.Instance.ClickFreeRewardRank2Video(); break;
            case 3: TolvaAnalytics.Instance.ClickFreeRewardRank3Video(); break;
        }
        var request = RewardVideoController.GetOrCreate().PlayVideo(kVideoPage, WatchVideoSource.FreeRewardVideo);
        yield return request;
        m_isBusy = false;
        if (request.m_isRewarded) yield return GrantCo(item);
    }

    /// <summary>
    /// Collect commits the reward and the slot's use before anything is animated, so the overlay
    /// only displays and cutting it short loses nothing. When the slot turns out to be empty, busy
    /// is released and no overlay appears.
    /// </summary>
    IEnumerator GrantCo(FreeRewardItem item)
    {
        m_isBusy = true;
        var system = m_freeRewardSystem;
        if (system == null || !system.Collect(item.m_rewardIndex, item.m_gameItems))
        {
            m_isBusy = false;
            yield break;
        }
        Transform icon = null;
        // The overlay takes a single icon: one reward uses its own, slot 3's two are combined, and
        // a slot without images passes null.
        if (item.m_iconImages.Length == 1) icon = GameItemCollectEffect.CreateIconObject(item.m_iconImages[0]);
        else if (item.m_iconImages.Length > 1)
        {
            var icons = new List<Transform>();
            foreach (var img in item.m_iconImages) icons.Add(GameItemCollectEffect.CreateIconObject(img));
            icon = GameItemCollectEffect.CombineIcon(icons);
        }
        m_effect = DailyLook.ShowGranted(transform.parent, m_canvas, "", DailyReward.ToItemValues(item.m_gameItems), icon, 1f, false);
        while (m_effect && m_effect.m_isShow) yield return null;
        m_effect = null;
        // Refresh all the cards, not just the clicked one: using slot 1 can start slot 2's
        // countdown, and slot 2's use can start slot 3's.
        foreach (var it in m_items) it.UpdateItemState(system, m_freeTr);
        m_isBusy = false;
    }

    public override void OnBackKeyClick() => OnCloseClick();

    /// <summary>
    /// Only records the request; ClosePanel is reached through Hide, not from here.
    /// </summary>
    public override void OnCloseClick()
    {
        if (m_isBusy || m_completionCode != CompletionCode.None) return;
        m_completionCode = CompletionCode.Close;
    }
}
