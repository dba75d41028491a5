using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The look every dialog built in code shares: its colours and anchors, the frame with its skin, captions, body
/// text, pictures, rays and the pop-in animation.
/// </summary>
public static class DialogLook
{
    public static readonly Color kRibbon = new(0.45f, 0.36f, 0.92f);
    public static readonly Color kHardRibbon = new(0.86f, 0.22f, 0.3f);
    public static readonly Color kGreen = new(0.33f, 0.78f, 0.3f);
    public static readonly Color kOrange = new(0.98f, 0.58f, 0.2f);
    public static readonly Color kBlue = new(0.3f, 0.6f, 0.98f);
    public static readonly Color kRed = new(0.92f, 0.32f, 0.3f);
    /// <summary>The brown of body text on a dialog's cream card.</summary>
    public static readonly Color kBrown = new(0.36f, 0.22f, 0.12f);
    public static readonly Color kPink = new(0.96f, 0.36f, 0.62f);
    /// <summary>The level-end dialogs' ribbon on a hard level.</summary>
    public static readonly Color kLevelEndHardRibbon = new(0.62f, 0.18f, 0.55f);
    public static readonly Vector2 kCentre = new(0.5f, 0.5f);
    public static readonly Vector2 kTop = new(0.5f, 1f);

    /// <summary>A dialog frame with a skin manager; a hard level turns its ribbon red.</summary>
    public static GameObject Frame(Transform parent, string name, string titleTerm, Vector2 size, out UIBuild.DialogParts parts, out PanelSkinManager skin)
    {
        var go = UIBuild.Dialog(parent, name, LanguageManager.GetTr(titleTerm), size, kRibbon, out parts);
        skin = go.AddComponent<PanelSkinManager>();
        var ribbon = parts.window.Find("Ribbon")?.GetComponent<Image>();
        if (ribbon != null) AddSkin(skin, ribbon.gameObject.AddComponent<PanelSkinImageColor>(), s => { s.m_image = ribbon; s.m_colors = new[] { kRibbon, kHardRibbon }; });
        return go;
    }

    // Skins join the manager at build time: they are inactive until the dialog first opens.
    public static void AddSkin<T>(PanelSkinManager manager, T skin, Action<T> setup) where T : BasePanelSkin
    {
        setup(skin);
        skin.m_skinIsAdded = true;
        manager.AddSkin(skin);
    }

    /// <summary>Shows or hides a button together with the soft shadow a glossy button has beside it.</summary>
    public static void SetButtonShown(Button button, bool shown)
    {
        if (button == null) return;
        button.gameObject.SetActive(shown);
        var shadow = button.transform.parent != null ? button.transform.parent.Find(button.gameObject.name + "Shadow") : null;
        if (shadow != null) shadow.gameObject.SetActive(shown);
    }

    public static Text Body(Transform parent, string name, string text, float size, Vector2 anchor, Vector2 box, Vector2 pos) =>
        UIBuild.Label(parent, name, text, size, anchor, box, pos, kBrown);

    /// <summary>A picture that keeps its aspect and takes no clicks; centred on its parent unless anchored.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 pos, Vector2? anchor = null)
    {
        var img = UIBuild.Image(parent, name, anchor ?? kCentre, size, pos, Color.white, sprite);
        img.type = ImageType.Simple;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label of a translated term that shrinks to fit its box.</summary>
    public static Text Caption(Transform parent, string name, string term, float size, Vector2 anchor, Vector2 box, Vector2 pos, Color color)
    {
        var t = UIBuild.Label(parent, name, LanguageManager.GetTr(term), size, anchor, box, pos, color);
        t.bestFit = true;
        return t;
    }

    /// <summary>A soft dark outline that keeps light text readable over pictures.</summary>
    public static Text Outlined(Text t, float width = 3f)
    {
        t.outline = width;
        t.outlineColor = new Color(0, 0, 0, 0.4f);
        return t;
    }

    /// <summary>Light rays that turn slowly for ever behind a picture.</summary>
    public static Image Rays(Transform parent, Vector2 size, Vector2 pos, Color color)
    {
        var rays = Picture(parent, "Rays", PanelArt.Get("rays"), size, pos);
        rays.color = color;
        rays.gameObject.AddComponent<UISpin>();
        return rays;
    }

    static AnimatorController s_popController;

    /// <summary>Pop in (scale 0 to 1.15 to 1), then breathe gently.</summary>
    public static AnimatorController PopController => s_popController ??= MakePop();

    static AnimatorController MakePop()
    {
        var c = new AnimatorController("Pop");
        var pop = new AnimationClip("Pop", 0.35f)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 0f }, new Keyframe { time = 0.22f, value = 1.15f }, new Keyframe { time = 0.35f, value = 1f }))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 0f }, new Keyframe { time = 0.22f, value = 1.15f }, new Keyframe { time = 0.35f, value = 1f }));
        var idle = new AnimationClip("Idle", 1.6f)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe { time = 0, value = 1f }, new Keyframe { time = 0.8f, value = 1.05f }, new Keyframe { time = 1.6f, value = 1f }))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe { time = 0, value = 1f }, new Keyframe { time = 0.8f, value = 0.97f }, new Keyframe { time = 1.6f, value = 1f }));
        c.AddState("Pop", pop);
        c.AddState("Idle", idle, 1f, true);
        c.AddExitTransition("Pop", "Idle");
        return c;
    }

    public static Animator AddPop(GameObject go)
    {
        var a = go.AddComponent<Animator>();
        a.updateMode = AnimatorUpdateMode.UnscaledTime;
        a.runtimeAnimatorController = PopController;
        return a;
    }
}
