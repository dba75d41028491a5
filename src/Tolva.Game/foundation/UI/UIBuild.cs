using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>Small builders for UI made in code: canvases, images, labels and buttons.</summary>
public static class UIBuild
{
    /// <summary>A camera-space canvas scaled from 1080x1920, matching the screen's height.</summary>
    public static Canvas Canvas(Transform parent, string name, Camera camera, string sortingLayer = "UI", int order = 0)
    {
        var go = GameObject.CreateUI(name, parent);
        var c = go.AddComponent<Canvas>();
        c.renderMode = RenderMode.ScreenSpaceCamera;
        c.worldCamera = camera;
        c.sortingLayerName = sortingLayer;
        c.sortingOrder = order;
        var s = go.AddComponent<CanvasScaler>();
        s.referenceResolution = new Vector2(1080, 1920);
        s.matchWidthOrHeight = 1f;
        return c;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform;
        rt.Place(anchor, size, position, new Vector2(0.5f, 0.5f));
        return rt;
    }

    public static RectTransform Fill(Transform parent, string name)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform.SetFill();
        return go.rectTransform;
    }

    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color, Sprite sprite = null)
    {
        var rt = Rect(parent, name, anchor, size, position);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        if (sprite != null && sprite.border != Vector4.Zero) img.type = ImageType.Sliced;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 size, Vector2 position, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var rt = Rect(parent, name, anchor, size, position);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = align;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color, out Text text, float fontSize = 56f)
    {
        var img = Image(parent, name, anchor, size, position, color, UISprites.RoundedPanel);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        text = Label(img.transform, "Label", label, fontSize, new Vector2(0.5f, 0.5f), size, Vector2.Zero, Color.white);
        text.outline = 2f;
        text.bestFit = true;
        return b;
    }
}
