/*
 * Assembles the scene objects a ShopView needs and passes it the references; it makes no rows and
 * starts no routine, so the caller still has to run ShowView or StartCo. Bar, list and lock image
 * are created under the area, while the view component goes on the host. m_autoSetupTopBarHeight
 * is not set here, so with its default of false the bar keeps kTopBarHeight unless a caller
 * changes it.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>The frame of a shop view inside an area: the top bar with its hint, the scrolling list, the lock image.</summary>
public static class ShopViewBuilder
{
    public const float kTopBarHeight = 130f;

    public static ShopView Build(GameObject host, RectTransform area, Canvas canvas, bool embedded)
    {
        var top = UIBuild.Rect(area, "TopBar", new Vector2(0.5f, 1f), new Vector2(0, kTopBarHeight), Vector2.Zero);
        top.anchorMin = new Vector2(0, 1);
        top.anchorMax = new Vector2(1, 1);
        top.pivot = new Vector2(0.5f, 1);
        var hintBack = UIBuild.Image(top, "HintBack", kCentre, new Vector2(820, 100), Vector2.Zero, new Color(0.45f, 0.36f, 0.92f, 0.85f), UISprites.RoundedPanel);
        hintBack.raycastTarget = false;
        var hint = UIBuild.Label(top, "Hint", "", 44, kCentre, new Vector2(780, 90), Vector2.Zero, Color.white);
        hint.bestFit = true;
        hint.gameObject.SetActive(false);

        var list = UIBuild.Fill(area, "List");
        list.offsetMax = new Vector2(0, -kTopBarHeight - 10);
        var well = list.gameObject.AddComponent<Image>();
        well.sprite = UISprites.Inset;
        well.type = ImageType.Sliced;
        well.color = new Color(0.89f, 0.8f, 0.66f);
        // On the list rather than the area, so BlockTouches affects the rows and the scrolling but
        // not the top bar.
        var group = list.gameObject.AddComponent<CanvasGroup>();
        var viewport = UIBuild.Fill(list, "Viewport");
        viewport.SetFill(new Vector2(10, 10), new Vector2(-10, -10));
        var mask = viewport.gameObject.AddComponent<RectMask2D>();
        var content = GameObject.CreateUI("Content", viewport).rectTransform;
        // Anchored and pivoted at the viewport's top, the content has y zero there and negative
        // values below, as ShopView's walks expect. Its zero size means the viewport's width and
        // no height until SetContentHeight runs.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var scroll = list.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;

        var lockImage = UIBuild.Fill(area, "Lock").gameObject.AddComponent<Image>();
        lockImage.color = new Color(0, 0, 0, 0);
        // ShopView.LateUpdate switches it on while the view is busy.
        lockImage.enabled = false;

        var view = host.AddComponent<ShopView>();
        view.m_listItemContent = content;
        view.m_topTransform = top;
        view.m_listTransform = list;
        view.m_scrollRect = scroll;
        view.m_canvasGroup = group;
        view.m_scrollViewMask = mask;
        view.m_canvas = canvas;
        view.m_lockScreenImage = lockImage;
        view.m_hintLabel = hint;
        view.m_isViewEmbeded = embedded;
        return view;
    }
}
