using System.Numerics;
using Tolva.Engine;

namespace Tolva.LevelMapNS.BottomBarNS;

/// <summary>
/// Builds one skin of the bottom bar in code: the back, the highlight pad, a button per page with its idle look
/// (a small icon and name) and its focus look (a larger icon that rises over the bar's edge), the separators and
/// each button's notify badge.
/// </summary>
public static class BottomBarBuilder
{
    const float kHighlightWidth = 300f;
    const float kIdleIcon = 104f, kFocusIcon = 156f;
    static readonly Color kIdleTint = new(0.86f, 0.86f, 0.92f, 0.92f);

    public static BottomBarManager Build(RectTransform parent, string name, float height, Color back, Color highlight)
    {
        var bar = UIBuild.Rect(parent, name, new Vector2(0.5f, 0f), new Vector2(1080, height), new Vector2(0, height / 2f));
        var backImage = UIBuild.Fill(bar, "Back").gameObject.AddComponent<Image>();
        backImage.color = back;
        // A lighter rim along the top edge separates the bar from the pages.
        var rim = UIBuild.Image(bar, "TopEdge", new Vector2(0.5f, 1f), new Vector2(1080, 8), new Vector2(0, -4), Color.Lerp(back, Color.white, 0.35f));
        rim.raycastTarget = false;
        var manager = bar.gameObject.AddComponent<BottomBarManager>();
        manager.m_designBarWidth = 1080f;
        var pad = UIBuild.Image(bar, "HighLight", new Vector2(0.5f, 0.5f), new Vector2(kHighlightWidth, height - 24), Vector2.Zero, highlight, BottomBarArt.Get("highlight"));
        pad.raycastTarget = false;
        manager.m_highLightTransform = pad.gameObject.rectTransform;

        var buttons = new List<PageViewButton>();
        var seps = new List<BottomBarSeperator>();
        foreach (var (page, _) in MapPages.kPages)
        {
            if (buttons.Count > 0)
            {
                var sep = UIBuild.Image(bar, "Seperator", new Vector2(0.5f, 0.5f), new Vector2(4, height - 80), Vector2.Zero, new Color(1, 1, 1, 0.22f));
                sep.raycastTarget = false;
                seps.Add(sep.gameObject.AddComponent<BottomBarSeperator>());
            }
            buttons.Add(BuildButton(bar, page, height));
        }
        manager.m_pageViewButtons = buttons.ToArray();
        manager.m_seperators = seps.ToArray();
        return manager;
    }

    static PageViewButton BuildButton(RectTransform bar, PageName page, float height)
    {
        var hit = UIBuild.Image(bar, "Tab_" + page, new Vector2(0.5f, 0.5f), new Vector2(200, height), Vector2.Zero, new Color(1, 1, 1, 0));
        var button = hit.gameObject.AddComponent<Button>();
        button.targetGraphic = hit;
        var pvb = hit.gameObject.AddComponent<PageViewButton>();
        pvb.m_name = page;
        pvb.m_button = button;
        var icon = BottomBarArt.Icon(page);
        string title = LanguageManager.GetTr(MapPages.Term(page));

        var idle = UIBuild.Rect(hit.transform, "Idle", new Vector2(0.5f, 0.5f), new Vector2(190, height), Vector2.Zero);
        UIBuild.Image(idle, "Icon", new Vector2(0.5f, 0.5f), new Vector2(kIdleIcon, kIdleIcon), new Vector2(0, 22), kIdleTint, icon).raycastTarget = false;
        var idleLabel = UIBuild.Label(idle, "Name", title, 32, new Vector2(0.5f, 0.5f), new Vector2(186, 46), new Vector2(0, -60), new Color(1, 1, 1, 0.78f));
        idleLabel.bestFit = true;

        var focus = UIBuild.Rect(hit.transform, "Focus", new Vector2(0.5f, 0.5f), new Vector2(290, height), Vector2.Zero);
        var scale = UIBuild.Rect(focus, "Scale", new Vector2(0.5f, 0.5f), new Vector2(290, height), Vector2.Zero);
        // The focused icon is larger and stands above the bar's top edge.
        UIBuild.Image(scale, "Icon", new Vector2(0.5f, 0.5f), new Vector2(kFocusIcon, kFocusIcon), new Vector2(0, 36), Color.white, icon).raycastTarget = false;
        var focusLabel = UIBuild.Label(scale, "Name", title, 42, new Vector2(0.5f, 0.5f), new Vector2(280, 56), new Vector2(0, -68), Color.white);
        focusLabel.outline = 3f;
        focusLabel.bestFit = true;
        pvb.m_idleTransform = idle.gameObject;
        pvb.m_focusTransform = focus.gameObject;
        pvb.m_focusScaleTransform = scale;

        // The notify badge: a red disc with a count, shown only while the label holds text.
        var badge = UIBuild.Image(hit.transform, "BadgeDisc", new Vector2(0.5f, 0.5f), new Vector2(56, 56), new Vector2(52, 62), new Color(0.93f, 0.24f, 0.24f), UISprites.Disc);
        badge.raycastTarget = false;
        pvb.m_notifyLabel = UIBuild.Label(badge.transform, "Badge", "", 34, new Vector2(0.5f, 0.5f), new Vector2(56, 50), Vector2.Zero, Color.white);
        pvb.m_notifyLabel.outline = 2f;
        pvb.m_notifyBadge = badge.gameObject;
        pvb.SetFocus(false);
        return pvb;
    }
}
