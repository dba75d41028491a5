using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>The toast that says no rewarded video is ready: it drifts up, fades and removes itself.</summary>
public sealed class UINoVideoHint : Behaviour
{
    public const string kTemplatePath = "UI/NoVideoHint";

    public Canvas m_canvas;
    public RectTransform m_contentTransform;
    public CanvasGroup m_contentCanvasGroup;

    /// <summary>Hints enabled right now, in every scene.</summary>
    public static int s_showingCount { get; private set; }

    static UINoVideoHint() => ResetRegistry.Register(typeof(UINoVideoHint), () => s_showingCount = 0);

    protected override void OnEnable() => s_showingCount++;
    protected override void OnDisable() => s_showingCount--;

    public void Setup(Camera camera, int sortingOrder)
    {
        if (m_canvas == null) return;
        m_canvas.worldCamera = camera;
        m_canvas.sortingOrder = sortingOrder;
    }

    public void Show() => StartCoroutine(ShowCo());

    IEnumerator ShowCo()
    {
        if (m_contentTransform != null)
            m_contentTransform.AnchorMoveTo(m_contentTransform.anchoredPosition + new Vector2(0, 300), 2f, Ease.InQuad).SetUpdate(true);
        yield return new WaitForSecondsRealtime(0.65f);
        if (m_contentCanvasGroup != null) m_contentCanvasGroup.FadeTo(0f, 1f, Ease.InQuad).SetUpdate(true);
        yield return new WaitForSecondsRealtime(1f);
        // Gone a second after the fade: the caller's next tap may then make a new one.
        yield return new WaitForSecondsRealtime(1f);
        Destroy(gameObject);
    }

    /// <summary>
    /// Creates a hint from its template over <paramref name="owner"/> (on its camera, 50 orders above it) and shows
    /// it, unless one is showing already; returns it, or null.
    /// </summary>
    public static UINoVideoHint ShowOver(Canvas owner, string templatePath)
    {
        if (s_showingCount > 0) return null;
        var template = Resources.LoadTemplate(templatePath);
        var go = template?.Instantiate();
        var hint = go != null ? go.GetComponent<UINoVideoHint>() : null;
        if (hint == null)
        {
            Debug.LogError("UINoVideoHint: no hint template at " + templatePath);
            if (go != null) Destroy(go);
            return null;
        }
        if (owner != null) hint.Setup(owner.worldCamera, owner.sortingOrder + 50);
        hint.Show();
        return hint;
    }

    /// <summary>The plain toast: a dark pill with the "no video" text, on a canvas of its own.</summary>
    public static void RegisterTemplate()
    {
        if (Resources.HasTemplate(kTemplatePath)) return;
        Resources.RegisterTemplate(kTemplatePath, parent =>
        {
            var canvas = UIBuild.Canvas(parent, "NoVideoHint", Camera.main, order: 100);
            var content = UIBuild.Image(canvas.transform, "Content", new Vector2(0.5f, 0.5f), new Vector2(760, 130), Vector2.Zero, new Color(0.08f, 0.06f, 0.16f, 0.82f), UISprites.RoundedPanel);
            content.raycastTarget = false;
            var label = UIBuild.Label(content.transform, "Text", LanguageManager.GetTr("NoVideo"), 48, new Vector2(0.5f, 0.5f), new Vector2(700, 110), Vector2.Zero, Color.white);
            label.bestFit = true;
            var hint = canvas.gameObject.AddComponent<UINoVideoHint>();
            hint.m_canvas = canvas;
            hint.m_contentTransform = content.rectTransform;
            hint.m_contentCanvasGroup = content.gameObject.AddComponent<CanvasGroup>();
            return canvas.gameObject;
        });
    }
}
