using System.Numerics;
using Tolva.Engine;

namespace Tolva.Bench.UI;

/// <summary>
/// A sideways pager of three pages filling a 1080x1920 reference canvas; the middle page holds a masked upright list
/// of 200 items (a background, a label and three stars each), the size of a level page's list.
/// </summary>
public sealed class PagerScene
{
    public const int Items = 200;
    public ScrollRect pager, list;

    public static PagerScene Build(bool masks)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.orthographicSize = 10;
        camera.backgroundColor = new Color(0.1f, 0.12f, 0.2f, 1);
        var canvasGo = GameObject.CreateUI("Canvas", null);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = camera;
        canvasGo.AddComponent<CanvasScaler>();
        canvas.UpdateRootLayout();

        var pagerGo = GameObject.CreateUI("Pager", canvasGo.transform);
        pagerGo.rectTransform.SetFill();
        pagerGo.AddComponent<RectMask2D>().enabled = masks;
        var pages = GameObject.CreateUI("Pages", pagerGo.transform).rectTransform;
        for (int i = 0; i < 3; i++)
        {
            var page = GameObject.CreateUI("Page" + i, pages);
            page.AddComponent<Image>().color = new Color(0.2f, 0.3f + 0.15f * i, 0.5f, 1);
            var title = GameObject.CreateUI("Title", page.transform);
            title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(900, 120), new Vector2(0, -60));
            var t = title.AddComponent<Text>();
            t.text = "Page " + (i + 1);
            t.fontSize = 72;
        }
        var scene = new PagerScene();
        scene.pager = pagerGo.AddComponent<ScrollRect>();
        scene.pager.content = pages;
        scene.pager.vertical = false;
        scene.pager.snapToPages = true;
        scene.pager.LayoutPages();

        var listGo = GameObject.CreateUI("List", pages.GetChild(1));
        listGo.rectTransform.SetFill(new Vector2(40, 200), new Vector2(-40, -200));
        listGo.AddComponent<RectMask2D>().enabled = masks;
        // A clear backdrop takes the presses that fall between the items, so the list scrolls from the gaps too.
        listGo.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        var rows = GameObject.CreateUI("Rows", listGo.transform).rectTransform;
        const float RowHeight = 140;
        rows.Place(new Vector2(0.5f, 1), new Vector2(1000, Items * (RowHeight + 12)), Vector2.Zero);
        var group = rows.gameObject.AddComponent<VerticalLayoutGroup>();
        group.childControlHeight = false;
        group.childForceExpandHeight = false;
        group.childAlignment = TextAlign.UpperCenter;
        group.spacing = 12;
        for (int i = 0; i < Items; i++)
        {
            var item = GameObject.CreateUI("Level" + (i + 1), rows);
            item.rectTransform.sizeDelta = new Vector2(960, RowHeight - 12);
            item.AddComponent<Image>().color = new Color(0.95f, 0.9f, 0.78f, 1);
            var label = GameObject.CreateUI("Label", item.transform);
            label.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(300, 80), new Vector2(30, 0));
            var text = label.AddComponent<Text>();
            text.text = "Level " + (i + 1);
            text.color = new Color(0.3f, 0.2f, 0.1f, 1);
            text.alignment = TextAlign.MiddleLeft;
            for (int s = 0; s < 3; s++)
            {
                var star = GameObject.CreateUI("Star", item.transform);
                star.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-40 - 80 * s, 0));
                star.AddComponent<Image>().color = s <= i % 3 ? new Color(1, 0.8f, 0.1f, 1) : new Color(0.6f, 0.6f, 0.6f, 1);
            }
        }
        scene.list = listGo.AddComponent<ScrollRect>();
        scene.list.content = rows;
        scene.list.horizontal = false;
        scene.pager.SetPage(1);
        return scene;
    }

    /// <summary>
    /// Long steady drags of the list up and back with the coasting after each, then a flick of the pager from the
    /// list to the next page and back, each followed by the settle.
    /// </summary>
    public static List<ScriptStep> Script(Vector2 screenCentre, float pixelScale) =>
        new ScriptedFrames.Builder(screenCentre, pixelScale)
            .Drag("list drag", new Vector2(0, 6), 60).Idle("list coast", 90)
            .Drag("list drag", new Vector2(0, -6), 60).Idle("list coast", 90)
            .Drag("pager drag", new Vector2(-20, 0), 6).Idle("pager settle", 45)
            .Drag("pager drag", new Vector2(20, 0), 6).Idle("pager settle", 45)
            .steps;
}
