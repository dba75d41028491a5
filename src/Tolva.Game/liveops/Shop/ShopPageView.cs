/*
 * Holds the shop back until the map's pager rests, so the list is not laid out during a swipe.
 * Build creates the view and the spinner, and Prepare keeps the view disabled and its content
 * hidden. The first long tick without scrolling swaps the spinner for the list, for good. Later
 * ticks serve two flags set by page events: a refresh after a language change and a log of the
 * buttons.
 */
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.PageViewNS;

namespace Tolva;

/// <summary>
/// The map's Shop page: a spinner until the pager first stands still, then the shop's list laid out in place.
/// A language change once the list is shown translates its rows again at the next long tick.
/// </summary>
public class ShopPageView : PageView
{
    public ShopView m_shopView;
    public bool m_shopViewIsShow;
    public Transform m_loadingTransform;
    public bool m_needRefreshShop;
    // For an outside driver: where the list's buttons are once the pager has brought the page in and stopped.
    bool m_logButtonsPending;

    public override PageName m_pageName => PageName.Shop;

    public static ShopPageView Build(Transform parent)
    {
        var go = GameObject.CreateUI("ShopPage", parent);
        go.rectTransform.SetFill();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = "UI";
        var area = UIBuild.Fill(go.transform, "Area");
        area.SetFill(new Vector2(20, 20), new Vector2(-20, -20));
        var view = ShopViewBuilder.Build(go, area, canvas, embedded: true);
        view.m_autoSetupTopBarHeight = true;
        var spinner = UIBuild.Image(go.transform, "Loading", new Vector2(0.5f, 0.5f), new Vector2(120, 120), Vector2.Zero, Color.white, UISprites.Ring);
        spinner.raycastTarget = false;
        var page = go.AddComponent<ShopPageView>();
        page.m_canvas = canvas;
        page.m_shopView = view;
        page.m_loadingTransform = spinner.transform;
        // Called again here because an Awake that runs during AddComponent finds the fields above
        // still null and has nothing to hide.
        page.Prepare();
        return page;
    }

    protected override void Awake()
    {
        base.Awake();
        Prepare();
    }

    void Prepare()
    {
        // Once the list has been shown, a late call must not hide it again.
        if (m_shopViewIsShow) return;
        m_loadingTransform?.gameObject.SetActive(true);
        if (m_shopView != null)
        {
            m_shopView.enabled = false;
            if (m_shopView.m_listItemContent != null) m_shopView.m_listItemContent.gameObject.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        // One clockwise turn per second, in unscaled time, so a changed time scale does not affect
        // it.
        if (!m_shopViewIsShow && m_loadingTransform != null) m_loadingTransform.localRotationZ -= 360f * Time.unscaledDeltaTime;
    }

    public override void OnSceneShowInit(LevelMapContext context)
    {
        base.OnSceneShowInit(context);
        m_shopView?.SetPanelManager(context?.panelManager);
    }

    public override void TickOnRun_Long()
    {
        if (IsMainScrollViewScrolling() || m_shopView == null) return;
        if (!m_shopViewIsShow)
        {
            // Set before ShowView so that this branch runs once; a later Prepare then returns
            // early too.
            m_shopViewIsShow = true;
            m_loadingTransform?.gameObject.SetActive(false);
            m_shopView.m_listItemContent?.gameObject.SetActive(true);
            m_shopView.enabled = true;
            m_shopView.ShowView();
        }
        // Several language changes between two ticks end in a single refresh.
        if (m_needRefreshShop)
        {
            m_needRefreshShop = false;
            m_shopView.RefreshView();
        }
        // Waits until the view is idle and the pager has stopped snapping, since positions would
        // still change. A missing link in the chain counts as not snapping.
        if (m_logButtonsPending && !m_shopView.m_isBusy && !(m_levelMapCntext?.levelMap?.m_pageViewManager?.m_pageScroll?.IsSnapping() ?? false))
        {
            m_logButtonsPending = false;
            UIAutomationLog.LogButtons(nameof(ShopView), m_shopView.gameObject, m_canvas != null ? m_canvas.rootCanvas : null);
        }
    }

    /// <summary>
    /// Assigned rather than only set, so a focus with logging off also drops a pending request.
    /// </summary>
    public override void OnPageFocus() => m_logButtonsPending = UIAutomationLog.s_enabled;

    public override void OnLanguageChanged()
    {
        if (m_shopViewIsShow) m_needRefreshShop = true;
    }
}
