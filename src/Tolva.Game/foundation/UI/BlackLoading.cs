using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The black curtain that fades the screen out before the game or the map hands over to another scene. It takes
/// every touch while it is up, so it goes away whole once it has faded back out: a clear curtain left on top would
/// still swallow the aim, the HUD's buttons and every dialog of the next level.
/// </summary>
public sealed class BlackLoading : Behaviour
{
    public Canvas m_canvas;
    public float m_fadeInDuration = 0.15f;
    public float m_fadeOutDuration = 0.15f;
    public Image m_blackImage;

    Tween m_fade;
    Action m_onFadedOut;

    public void StartFadeIn()
    {
        if (m_blackImage == null) { Debug.LogError("BlackLoading has no image to fade."); return; }
        Activate();
        StopFade();
        m_blackImage.color = new Color(0, 0, 0, 0);
        m_fade = m_blackImage.FadeTo(1f, m_fadeInDuration).SetUpdate(true);
    }

    public bool IsFading() => m_fade != null && m_fade.IsActive() && !m_fade.IsComplete();

    public void StartFadeOut()
    {
        if (m_blackImage == null) return;
        if (m_blackImage.color.a == 0f)
        {
            Hide();
            return;
        }
        Activate();
        StopFade();
        m_blackImage.color = new Color(0, 0, 0, 1);
        m_onFadedOut ??= Hide;
        m_fade = m_blackImage.FadeTo(0f, m_fadeOutDuration).SetUpdate(true).OnComplete(m_onFadedOut);
    }

    /// <summary>Takes the curtain away at once, clear and inactive, so nothing under it is blocked.</summary>
    public void Hide()
    {
        StopFade();
        if (m_blackImage != null) m_blackImage.color = new Color(0, 0, 0, 0);
        if (m_canvas != null) m_canvas.gameObject.SetActive(false);
        else gameObject.SetActive(false);
    }

    public bool IsShown() => gameObject.activeInHierarchy;

    void Activate()
    {
        gameObject.SetActive(true);
        if (m_canvas != null) m_canvas.gameObject.SetActive(true);
        m_blackImage.gameObject.SetActive(true);
    }

    void StopFade()
    {
        m_fade?.Kill();
        m_fade = null;
    }

    /// <summary>A curtain on its own top canvas under a parent, inactive until the first fade.</summary>
    public static BlackLoading Create(Transform parent, Camera camera, int sortingOrder = 32000)
    {
        var canvas = UIBuild.Canvas(parent, "BlackLoading", camera, "Top", sortingOrder);
        var img = UIBuild.Fill(canvas.transform, "Black").gameObject.AddComponent<Image>();
        img.color = new Color(0, 0, 0, 0);
        var b = canvas.gameObject.AddComponent<BlackLoading>();
        b.m_canvas = canvas;
        b.m_blackImage = img;
        canvas.gameObject.SetActive(false);
        return b;
    }
}
