/*
 * Builds UI object trees in code and hands back the component the caller needs. Rect creates and
 * places an object, Image and Label put a graphic on it, and the button, dialog and list builders
 * are stacked from those. Siblings draw in the order they are created, so each builder makes
 * shadows first and faces, labels and icons after them. The only state kept between calls is the
 * animator controller that dialogs share.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>Small builders for UI made in code: canvases, images, labels and buttons.</summary>
public static class UIBuild
{
    /// <summary>
    /// A camera-space canvas scaled from 1080x1920: it keeps the height 1920 on windows wider than 9:16 and the width
    /// 1080 on taller ones, so nothing is cut off at the sides.
    /// </summary>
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
        // Expand takes the smaller of the two scale factors: a 1080x2400 window has factors 1 and
        // 1.25, so it uses 1 and the canvas becomes 1080x2400 units, with extra height and no lost
        // width.
        s.screenMatchMode = ScreenMatchMode.Expand;
        return c;
    }

    /// <summary>
    /// The pivot is the centre, so position is the offset of the element's centre from the anchor
    /// point, not of an edge. A 260 high element anchored to the top at Y -190 covers 60 to 320
    /// units below the top.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = go.rectTransform;
        rt.Place(anchor, size, position, new Vector2(0.5f, 0.5f));
        return rt;
    }

    /// <summary>
    /// Stretches with its parent, so it needs no size and follows later size changes.
    /// </summary>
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
        // A sprite with a border is sliced so that its corners keep their shape at any size; a
        // sprite without one, or no sprite at all, leaves the image type as it was.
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
        // Labels sit on top of buttons and windows, so they must not catch the pointer meant for
        // what lies below.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color, out Text text, float fontSize = 56f)
    {
        var img = Image(parent, name, anchor, size, position, color, UISprites.RoundedPanel);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // The label is a child of the face with the same size, so it moves and hides with the
        // button.
        text = Label(img.transform, "Label", label, fontSize, new Vector2(0.5f, 0.5f), size, Vector2.Zero, Color.white);
        text.outline = 2f;
        text.bestFit = true;
        return b;
    }

    /// <summary>A glossy button: a soft shadow, a tinted face and a white outlined label.</summary>
    public static Button GlossyButton(Transform parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color, out Text text, float fontSize = 64f)
    {
        // The shadow is a sibling made before the face, so it draws behind it. It belongs to the
        // parent, so moving or hiding the returned button does not carry it along.
        var shadow = Image(parent, name + "Shadow", anchor, size + new Vector2(24, 24), position + new Vector2(0, -10), new Color(0, 0, 0, 0.3f), UISprites.SoftShadow);
        shadow.raycastTarget = false;
        var img = Image(parent, name, anchor, size, position, color, UISprites.GlossyButton);
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        // The text box is smaller than the face to keep clear of its rim: a 400x120 button leaves
        // 360x90 for the label.
        text = Label(img.transform, "Label", label, fontSize, new Vector2(0.5f, 0.5f), size - new Vector2(40, 30), new Vector2(0, 2), Color.white);
        text.outline = 3f;
        text.outlineColor = new Color(0, 0, 0, 0.35f);
        text.bestFit = true;
        return b;
    }

    /// <summary>The parts of a dialog made by <see cref="Dialog"/>.</summary>
    public sealed class DialogParts
    {
        public Canvas canvas;
        public CanvasGroup background;
        public RectTransform window;
        /// <summary>
        /// An empty area inside the window for the caller's own content.
        /// </summary>
        public RectTransform body;
        public Text title;
        public Button closeButton;
    }

    /// <summary>
    /// A dialog's frame on its own canvas: a dimmed, input-blocking background, a rounded window with a soft shadow,
    /// a ribbon with the title and a round close button; Show and Hide animator states pop the window and fade the
    /// background on real time, so the dialog also animates in a paused game.
    /// </summary>
    public static GameObject Dialog(Transform parent, string name, string title, Vector2 windowSize, Color ribbonColor, out DialogParts parts)
    {
        parts = new DialogParts();
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform.SetFill();
        // No camera or sorting order is chosen here; ScenePanelManager.SetupPanel assigns both
        // when it places the dialog.
        parts.canvas = go.AddComponent<Canvas>();
        parts.canvas.sortingLayerName = "UI";

        // The animation curves find this object and "Window" by name under the dialog root, so
        // renaming or reparenting either one means changing MakeDialogController too.
        var dim = Fill(go.transform, "Background");
        var dimImg = dim.gameObject.AddComponent<Image>();
        dimImg.color = new Color(0.04f, 0.03f, 0.12f, 0.62f);
        parts.background = dim.gameObject.AddComponent<CanvasGroup>();

        var window = Rect(go.transform, "Window", new Vector2(0.5f, 0.5f), windowSize, new Vector2(0, -20));
        parts.window = window;
        Image(window, "Shadow", new Vector2(0.5f, 0.5f), windowSize + new Vector2(70, 70), new Vector2(0, -22), new Color(0, 0, 0, 0.45f), UISprites.SoftShadow).raycastTarget = false;
        // A two-tone frame: a warm rim and a lighter face inside it.
        Image(window, "Rim", new Vector2(0.5f, 0.5f), windowSize, Vector2.Zero, new Color(0.93f, 0.68f, 0.38f), UISprites.RoundedPanel);
        var face = Image(window, "Face", new Vector2(0.5f, 0.5f), windowSize - new Vector2(28, 28), Vector2.Zero, new Color(1f, 0.96f, 0.87f), UISprites.RoundedPanel);
        // Leaves room for the ribbon: in a 900x1200 window the body is 820x1000, with 140 units
        // free above it and 60 below.
        parts.body = Rect(window, "Body", new Vector2(0.5f, 0.5f), windowSize - new Vector2(80, 200), new Vector2(0, -40));
        face.raycastTarget = true;

        var ribbonSize = new Vector2(windowSize.X + 60, 170);
        // The ribbon is centred 10 units under the window's top edge, so with its height of 170 it
        // rises 75 above that edge; it also sticks out 30 on each side.
        var ribbonPos = new Vector2(0, windowSize.Y * 0.5f - 10);
        Image(window, "RibbonShadow", new Vector2(0.5f, 0.5f), ribbonSize + new Vector2(30, 30), ribbonPos + new Vector2(0, -12), new Color(0, 0, 0, 0.35f), UISprites.SoftShadow).raycastTarget = false;
        Image(window, "Ribbon", new Vector2(0.5f, 0.5f), ribbonSize, ribbonPos, ribbonColor, UISprites.GlossyButton).raycastTarget = false;
        // The title is 220 narrower than the ribbon to stay clear of the close button: in a 900
        // wide window it ends at X 370, and the button starts at 379.
        parts.title = Label(window, "Title", title, 84, new Vector2(0.5f, 0.5f), ribbonSize - new Vector2(220, 40), ribbonPos + new Vector2(0, 10), Color.white);
        parts.title.outline = 4f;
        parts.title.outlineColor = new Color(0.15f, 0.05f, 0.3f, 0.55f);
        parts.title.bestFit = true;

        var closePos = new Vector2(windowSize.X * 0.5f - 10, windowSize.Y * 0.5f + 40);
        Image(window, "CloseShadow", new Vector2(0.5f, 0.5f), new Vector2(150, 150), closePos + new Vector2(0, -10), new Color(0, 0, 0, 0.35f), UISprites.SoftShadow).raycastTarget = false;
        var close = Image(window, "CloseButton", new Vector2(0.5f, 0.5f), new Vector2(122, 122), closePos, new Color(0.92f, 0.3f, 0.28f), UISprites.Disc);
        Image(close.transform, "Ring", new Vector2(0.5f, 0.5f), new Vector2(122, 122), Vector2.Zero, new Color(1, 1, 1, 0.9f), UISprites.Disc).color = new Color(1, 1, 1, 0);
        Image(close.transform, "Cross", new Vector2(0.5f, 0.5f), new Vector2(70, 70), Vector2.Zero, Color.white, UISprites.Cross).raycastTarget = false;
        parts.closeButton = close.gameObject.AddComponent<Button>();
        parts.closeButton.targetGraphic = close;

        var animator = go.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.UnscaledTime;
        animator.runtimeAnimatorController = DialogController;
        return go;
    }

    /// <summary>
    /// Built on first use and then kept. Every code-built dialog plays these same clips, so a
    /// change to one of them at run time shows in all dialogs.
    /// </summary>
    static AnimatorController s_dialogController;

    /// <summary>Idle, Show (a pop with a slight overshoot) and Hide (a quick shrink), shared by every code-built dialog.</summary>
    public static AnimatorController DialogController => s_dialogController ??= MakeDialogController();

    static AnimatorController MakeDialogController()
    {
        var c = new AnimatorController("Dialog");
        c.AddState("Idle", new AnimationClip("Idle", 0f));
        // The window grows past full size to 1.06 at 0.18 s and settles at 1, with equal X and Y
        // curves so it keeps its proportions. The background is already fully faded in at 0.2 s.
        var show = new AnimationClip("Show", 0.3f)
            .SetCurve("Window", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 0.6f }, new Keyframe { time = 0.18f, value = 1.06f }, new Keyframe { time = 0.3f, value = 1f }))
            .SetCurve("Window", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 0.6f }, new Keyframe { time = 0.18f, value = 1.06f }, new Keyframe { time = 0.3f, value = 1f }))
            .SetCurve("Background", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 0, 0.2f, 1));
        // Starts from the values Show ends on, scale 1 and alpha 1, so there is no jump. Only the
        // background fades; the window is still visible at 0.7 when the clip ends, until the
        // dialog object is hidden.
        var hide = new AnimationClip("Hide", 0.2f)
            .SetCurve("Window", AnimatedProperty.LocalScaleX, AnimationCurve.Linear(0, 1, 0.2f, 0.7f))
            .SetCurve("Window", AnimatedProperty.LocalScaleY, AnimationCurve.Linear(0, 1, 0.2f, 0.7f))
            .SetCurve("Background", AnimatedProperty.CanvasGroupAlpha, AnimationCurve.Linear(0, 1, 0.2f, 0));
        c.AddState("Show", show);
        c.AddState("Hide", hide);
        return c;
    }

    /// <summary>
    /// A vertical scroll list in a rounded well: a masked viewport and a content column that grows with its rows.
    /// </summary>
    public static ScrollRect ScrollList(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, out RectTransform content, float spacing = 16f)
    {
        var well = Image(parent, name, anchor, size, position, new Color(0.89f, 0.8f, 0.66f), UISprites.Inset);
        var viewport = Fill(well.transform, "Viewport");
        // Insets the viewport by 14 on each side so that rows are clipped inside the well's rim: a
        // 600x800 well shows 572x772.
        viewport.SetFill(new Vector2(14, 14), new Vector2(-14, -14));
        viewport.gameObject.AddComponent<RectMask2D>();
        content = GameObject.CreateUI("Content", viewport).rectTransform;
        // Anchored across the viewport's top edge with the pivot at the top, the column takes the
        // viewport's width and grows downwards, so the first row stays in place as rows are added.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 0);
        content.anchoredPosition = Vector2.Zero;
        var column = content.gameObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = spacing;
        column.padding = new RectOffset(8, 8, 8, 8);
        // Rows keep their own heights instead of sharing out spare space.
        column.childForceExpandHeight = false;
        // Sets the column's height from its rows, which starts at zero: three rows of 100 with the
        // default spacing give 300 + 32 + 16 = 348. Scrolling depends on this height.
        content.gameObject.AddComponent<ContentSizeFitter>();
        var scroll = well.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        // Callers add rows to content, not to the returned object, or they would be neither laid
        // out nor scrolled.
        scroll.content = content;
        scroll.horizontal = false;
        return scroll;
    }
}
