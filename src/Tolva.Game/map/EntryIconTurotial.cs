using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva.LevelMapNS;

/// <summary>
/// The spotlight over one home-page icon: the screen dims and either a hole opens over the icon or the real icon is
/// lifted above the dimming; a pointer beside it (a tapping finger when a tap on the icon is required) and, with a
/// text, the guide's speech. It closes itself with <see cref="CompletionCode.ClickIcon"/> on a tap on the icon, or
/// with <see cref="CompletionCode.Close"/> on a tap elsewhere when no tap on the icon is required.
/// </summary>
public class EntryIconTurotial : UIPanel
{
    public enum CompletionCode { None = 0, Close = 1, ClickIcon = 2 }

    public const string kTemplatePath = "UI/EntryIconTurotial";
    public const float kHoleSeconds = 0.25f, kDialogFadeSeconds = 0.4f, kDialogDrop = 3f;

    public Transform m_hintTransform;
    public GameObject m_arrowPointer;
    public GameObject m_fingerPointer;
    public Canvas m_maskSortingGroup;
    /// <summary>The dimming drawn without a hole (while the icon is lifted above it).</summary>
    public GameObject m_fullMask;
    public RectTransform m_maskTransform;
    public Text m_descLabel;
    public RectTransform m_dialogTransform;
    public CanvasGroup m_dialogGroup;
    public RectTransform m_girlTransform;
    public RectTransform m_girlMaskTransform;
    public RectTransform m_entryIconContainer;
    public CompletionCode m_completionCode;
    public LevelMapEntryIcon m_icon;
    public bool m_needClick;
    public bool m_bringToFront;
    public Vector2 m_savedIconAnchoredPosition;
    public Transform m_savedIconParentTr;

    static readonly Vector3[] s_corners = new Vector3[4];

    public void Show(LevelMapEntryIcon icon, bool needClick, string descKey, bool bringToFront)
    {
        m_icon = icon;
        m_needClick = needClick;
        m_bringToFront = bringToFront;
        var iconRt = icon != null ? icon.m_rectTransform ?? icon.gameObject.rectTransform : null;
        if (iconRt != null) m_savedIconAnchoredPosition = iconRt.anchoredPosition;
        if (m_fingerPointer != null) m_fingerPointer.SetActive(needClick);
        if (m_arrowPointer != null) m_arrowPointer.SetActive(!needClick);
        if (m_dialogTransform != null) m_dialogTransform.gameObject.SetActive(false);
        if (m_girlMaskTransform != null) m_girlMaskTransform.gameObject.SetActive(false);
        bool hasText = !string.IsNullOrEmpty(descKey);
        if (hasText && m_descLabel != null)
        {
            // A key with no translation comes back as itself: the template's text stays.
            var text = LanguageManager.GetTr(descKey);
            if (text != descKey) m_descLabel.text = text;
        }
        OpenPanel();
        StartCoroutine(RunCo(hasText));
    }

    IEnumerator RunCo(bool withDialog)
    {
        SetShown(m_hintTransform, false);
        SetShown(m_maskSortingGroup != null ? m_maskSortingGroup.transform : null, false);
        SetShown(m_maskTransform, false);
        yield return null;
        while (m_state != State.Opened)
        {
            if (m_state == State.Closing || m_state == State.Closed) yield break;
            yield return null;
        }
        if (m_icon == null)
        {
            Finish(CompletionCode.Close);
            yield break;
        }
        var bounds = m_icon.GetBounds();
        var target = new Vector3(bounds.center.X, bounds.center.Y, m_maskTransform != null ? m_maskTransform.position.Z : 0f);
        if (m_backgroundCanvasGroup != null) m_backgroundCanvasGroup.alpha = 0f;
        if (m_maskSortingGroup != null)
        {
            m_maskSortingGroup.overrideSorting = true;
            m_maskSortingGroup.sortingOrder = (m_canvas != null ? m_canvas.sortingOrder : 0) - 1;
            m_maskSortingGroup.gameObject.SetActive(true);
        }
        if (m_bringToFront)
        {
            if (m_fullMask != null) m_fullMask.SetActive(true);
            if (m_maskTransform != null) m_maskTransform.position = target;
            Lift();
        }
        else if (m_maskTransform != null)
        {
            if (m_fullMask != null) m_fullMask.SetActive(false);
            m_maskTransform.gameObject.SetActive(true);
            m_maskTransform.localScale = new Vector3(0.2f, 0.2f, 1f);
            m_maskTransform.anchoredPosition = Vector2.Zero;
            m_maskTransform.ScaleTo(1f, kHoleSeconds).SetUpdate(true);
            var move = m_maskTransform.MoveTo(target, kHoleSeconds).SetUpdate(true);
            while (move.IsActive()) yield return null;
        }
        if (withDialog && m_dialogTransform != null)
        {
            var p = m_dialogTransform.position;
            m_dialogTransform.position = new Vector3(p.X, target.Y - kDialogDrop, p.Z);
            m_dialogTransform.gameObject.SetActive(true);
            if (m_dialogGroup != null)
            {
                m_dialogGroup.alpha = 0f;
                m_dialogGroup.FadeTo(1f, kDialogFadeSeconds).SetUpdate(true);
            }
            if (m_girlMaskTransform != null && m_girlTransform != null)
            {
                m_girlMaskTransform.position = m_girlTransform.position;
                m_girlMaskTransform.gameObject.SetActive(true);
            }
        }
        PlacePointer(target, bounds);
        yield return null;
        UIAutomationLog.LogPoint("spotlight " + m_icon.gameObject.name + " tap", Cam(), target);
        while (m_completionCode == CompletionCode.None)
        {
            if (Input.GetMouseButtonDown(0))
            {
                if (PressedOnIcon()) Finish(CompletionCode.ClickIcon);
                else if (!m_needClick) Finish(CompletionCode.Close);
            }
            if (m_completionCode == CompletionCode.None) yield return null;
        }
    }

    void PlacePointer(Vector3 target, Bounds bounds)
    {
        if (m_hintTransform == null) return;
        var local = m_canvas != null ? m_canvas.transform.InverseTransformPoint(target) : target;
        bool right = local.X > 0f;
        float x = right ? bounds.center.X - bounds.size.X * 0.5f : bounds.center.X + bounds.size.X * 0.5f;
        m_hintTransform.localScale = right ? new Vector3(-1f, 1f, 1f) : Vector3.One;
        m_hintTransform.position = new Vector3(x, target.Y, target.Z);
        m_hintTransform.gameObject.SetActive(true);
    }

    /// <summary>Whether the pointer is down inside the spotlight (the icon's rectangle when it is lifted).</summary>
    public bool PressedOnIcon()
    {
        var rect = m_maskTransform != null && m_maskTransform.gameObject.activeInHierarchy ? m_maskTransform : m_icon != null ? m_icon.m_rectTransform : null;
        if (rect == null) return false;
        var cam = Cam();
        if (cam == null) return false;
        rect.GetWorldCorners(s_corners);
        var a = cam.WorldToScreenPoint(s_corners[0]);
        var b = cam.WorldToScreenPoint(s_corners[2]);
        var p = Input.mousePosition;
        return p.X >= MathF.Min(a.X, b.X) && p.X <= MathF.Max(a.X, b.X) && p.Y >= MathF.Min(a.Y, b.Y) && p.Y <= MathF.Max(a.Y, b.Y);
    }

    Camera Cam() => m_canvas != null && m_canvas.worldCamera != null ? m_canvas.worldCamera : Camera.main;

    void Finish(CompletionCode code)
    {
        m_completionCode = code;
        GiveIconBack();
        SetShown(m_hintTransform, false);
        SetShown(m_maskSortingGroup != null ? m_maskSortingGroup.transform : null, false);
        ClosePanel();
    }

    // The real icon drawn above the dimming: moved under the container, keeping its place on the screen.
    void Lift()
    {
        if (m_icon == null || m_entryIconContainer == null) return;
        var rt = m_icon.m_rectTransform ?? m_icon.gameObject.rectTransform;
        m_savedIconParentTr = rt.parent;
        m_savedIconAnchoredPosition = rt.anchoredPosition;
        rt.SetParent(m_entryIconContainer, true);
    }

    /// <summary>A lifted icon goes back under its old parent, at its old place; nothing when it is not lifted.</summary>
    public void GiveIconBack()
    {
        if (m_savedIconParentTr == null || m_icon == null) return;
        var rt = m_icon.m_rectTransform ?? m_icon.gameObject.rectTransform;
        var parent = m_savedIconParentTr;
        m_savedIconParentTr = null;
        if (!rt || !parent) return;
        rt.SetParent(parent, false);
        rt.anchoredPosition = m_savedIconAnchoredPosition;
        rt.localScale = Vector3.One;
    }

    // However the dialog ends (closed, or destroyed with the map before it answered), the borrowed icon goes home
    // first: an icon still under the dialog would be destroyed with it.
    protected override void OnDisable()
    {
        GiveIconBack();
        base.OnDisable();
    }

    // The dialog is answered only by a tap; the back key and a close from outside count as a tap elsewhere.
    public override void OnCloseClick()
    {
        if (m_completionCode == CompletionCode.None) Finish(CompletionCode.Close);
    }

    public override void OnBackKeyClick() => OnCloseClick();

    static void SetShown(Transform t, bool shown)
    {
        if (t != null) t.gameObject.SetActive(shown);
    }

    // ---- Template ----

    /// <summary>Adds the spotlight to a scene's panel manager (the map's, a check scene's).</summary>
    public static void Register(ScenePanelManager manager)
    {
        RegisterTemplate();
        manager.AddPanelTemplate<EntryIconTurotial>(kTemplatePath);
    }

    public static void RegisterTemplate()
    {
        if (!Resources.HasTemplate(kTemplatePath)) Resources.RegisterTemplate(kTemplatePath, Build);
    }

    static Sprite s_holeSprite;

    static EntryIconTurotial() => ResetRegistry.Register(typeof(EntryIconTurotial), () => s_holeSprite = null);

    /// <summary>A dark square with a clear round middle: the spotlight's edge; dark bands around it fill the screen.</summary>
    static Sprite HoleSprite()
    {
        if (s_holeSprite != null) return s_holeSprite;
        const int size = 128;
        var px = new byte[size * size * 4];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float a = Math.Clamp(d - (r - 1.5f), 0f, 1f);
                int i = (y * size + x) * 4;
                byte v = (byte)(255 * a);
                px[i] = v; px[i + 1] = v; px[i + 2] = v; px[i + 3] = v;
            }
        var t = new Texture2D(size, size, px) { name = "ui_spotlight" };
        return s_holeSprite = new Sprite(t, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), size) { name = "spotlight" };
    }

    static readonly Color kDim = new(0f, 0f, 0.04f, 0.72f);
    const float kHoleSize = 250f, kBand = 6000f;

    static GameObject Build(Transform parent)
    {
        var go = GameObject.CreateUI(nameof(EntryIconTurotial), parent);
        go.rectTransform.SetFill();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingLayerName = ScenePanelManager.kUISortingLayer;
        // A clear, tap-taking background: every tap reaches the dialog and none the map beneath it.
        var bg = UIBuild.Fill(go.transform, "Background");
        var bgImage = bg.gameObject.AddComponent<Image>();
        bgImage.color = new Color(0, 0, 0, 0.25f);
        var group = bg.gameObject.AddComponent<CanvasGroup>();

        var maskRoot = UIBuild.Fill(go.transform, "Mask");
        var mask = maskRoot.gameObject.AddComponent<Canvas>();
        mask.overrideSorting = true;
        mask.sortingLayerName = ScenePanelManager.kUISortingLayer;
        var full = UIBuild.Fill(maskRoot, "FullMask").gameObject.AddComponent<Image>();
        full.color = kDim;
        full.raycastTarget = false;
        var hole = UIBuild.Rect(maskRoot, "Hole", kCentre, new Vector2(kHoleSize, kHoleSize), Vector2.Zero);
        var edge = UIBuild.Image(hole, "Edge", kCentre, new Vector2(kHoleSize, kHoleSize), Vector2.Zero, kDim, HoleSprite());
        edge.raycastTarget = false;
        float off = (kHoleSize + kBand) * 0.5f;
        Band(hole, "Top", new Vector2(kBand * 2, kBand), new Vector2(0, off));
        Band(hole, "Bottom", new Vector2(kBand * 2, kBand), new Vector2(0, -off));
        Band(hole, "Left", new Vector2(kBand, kHoleSize), new Vector2(-off, 0));
        Band(hole, "Right", new Vector2(kBand, kHoleSize), new Vector2(off, 0));
        var ring = UIBuild.Image(hole, "Ring", kCentre, new Vector2(kHoleSize + 16, kHoleSize + 16), Vector2.Zero, new Color(1f, 0.9f, 0.5f, 0.9f), UISprites.Ring);
        ring.raycastTarget = false;

        // Above the dimming: the lifted icon, the guide, her words and the pointer.
        var container = UIBuild.Fill(go.transform, "EntryIconContainer");
        var dialog = UIBuild.Rect(go.transform, "Dialog", kCentre, new Vector2(900, 320), new Vector2(0, -520));
        var dialogGroup = dialog.gameObject.AddComponent<CanvasGroup>();
        // The guide's place beside her words; the copy drawn above the dimming is put there when the words show.
        var girl = UIBuild.Rect(dialog, "Guide", kCentre, new Vector2(260, 260), new Vector2(-320, 0));
        var words = UIBuild.Image(dialog, "Words", kCentre, new Vector2(600, 240), new Vector2(130, 0), new Color(1f, 0.97f, 0.9f), UISprites.RoundedPanel);
        words.raycastTarget = false;
        var desc = Caption(words.transform, "Text", "IconTutorial_Default", 46, anchor: kCentre, box: new Vector2(550, 210), pos: Vector2.Zero, color: kBrown);
        var girlCopy = Picture(go.transform, "GuideFace", TutorialArt.Get("guide"), size: new Vector2(260, 260), pos: Vector2.Zero);
        var hint = UIBuild.Rect(go.transform, "Hint", kCentre, new Vector2(200, 200), Vector2.Zero);
        // The pointers sit right of the point they show; mirrored, left of it.
        var arrow = Picture(hint, "Arrow", DailyArt.Get("pointer"), size: new Vector2(120, 120), pos: new Vector2(80, 0));
        arrow.rectTransform.localRotationZ = -90f;
        var finger = Picture(hint, "Finger", TutorialArt.Get("finger"), size: new Vector2(150, 180), pos: new Vector2(60, -70));
        finger.preserveAspect = true;

        var p = go.AddComponent<EntryIconTurotial>();
        p.m_canvas = canvas;
        p.m_backgroundCanvasGroup = group;
        p.m_maskSortingGroup = mask;
        p.m_fullMask = full.gameObject;
        p.m_maskTransform = hole;
        p.m_entryIconContainer = container;
        p.m_girlTransform = girl;
        p.m_girlMaskTransform = girlCopy.rectTransform;
        p.m_dialogTransform = dialog;
        p.m_dialogGroup = dialogGroup;
        p.m_descLabel = desc;
        p.m_hintTransform = hint;
        p.m_arrowPointer = arrow.gameObject;
        p.m_fingerPointer = finger.gameObject;
        return go;
    }

    static void Band(RectTransform hole, string name, Vector2 size, Vector2 pos)
    {
        var img = UIBuild.Image(hole, name, kCentre, size, pos, kDim);
        img.raycastTarget = false;
    }
}
