using System.Collections;
using System.Numerics;
using Tolva.Engine;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.MainViewNS;

namespace Tolva;

/// <summary>
/// Newly won stars flying from the home page's play button into the star chest icon: one to three blurred stars
/// fan out of the button, gather in a row above it and turn sharp, then curve one after another into the icon, which
/// counts each one up as it lands. Only the icon's count moves; the chest's stars were added before the flight.
/// </summary>
public class CollectStarForStarChestEffect : Behaviour
{
    public const string kTemplatePath = "UI/CollectStarForStarChestEffect";
    /// <summary>World units of the screen's height the distances below are measured for (the map camera's).</summary>
    public const float kReferenceScreenUnits = 19.2f;
    /// <summary>A flight longer than this ends, its stars counted in, so the map is never held for ever.</summary>
    public const float kTimeout = 6f;

    public List<CollectStarForStarChestEffect_Star> m_stars = new();
    public Canvas m_canvas;
    public SortingGroup m_contentSortingGroup;
    public bool m_isCollecting;

    float m_unit = 1f;
    StarChestEntryIcon m_chestIcon;

    public static CollectStarForStarChestEffect Create(Transform parent)
    {
        ChestPanelTemplates.RegisterTemplates();
        var template = Resources.LoadTemplate(kTemplatePath);
        if (template == null)
        {
            Debug.LogError("Star flight: no template at " + kTemplatePath);
            return null;
        }
        return template.Instantiate<CollectStarForStarChestEffect>(parent);
    }

    public void Collect(Camera camera, int sortingOrder, LevelButton levelButton, int starCount, StarChestEntryIcon chestIcon)
    {
        var cam = camera != null ? camera : Camera.main;
        if (m_canvas != null)
        {
            m_canvas.worldCamera = cam;
            m_canvas.sortingOrder = sortingOrder;
        }
        if (m_contentSortingGroup != null)
        {
            m_contentSortingGroup.sortingLayerName = m_canvas != null ? m_canvas.sortingLayerName : "UI";
            m_contentSortingGroup.sortingOrder = sortingOrder + 50;
        }
        m_unit = cam != null ? 2f * cam.orthographicSize / kReferenceScreenUnits : 1f;
        m_chestIcon = chestIcon;
        m_isCollecting = true;
        StartCoroutine(CollectCo(levelButton, starCount, chestIcon));
    }

    /// <summary>The stars that fly for a count: one to three, a count of 0 still flies one.</summary>
    public static int FlyingStars(int starCount) => Math.Clamp(starCount, 1, 3);

    /// <summary>The ready angles of n stars, fanned about the upright.</summary>
    public static float[] ReadyAngles(int n) => n switch
    {
        1 => new[] { 0f },
        2 => new[] { -60f, 60f },
        _ => new[] { -60f, 0f, 60f },
    };

    /// <summary>The x offsets of n stars in their row above the button, in reference units.</summary>
    public static float[] RowOffsets(int n) => n switch
    {
        1 => new[] { 0f },
        2 => new[] { -0.5f, 0.5f },
        _ => new[] { -1f, 0f, 1f },
    };

    IEnumerator CollectCo(LevelButton levelButton, int starCount, StarChestEntryIcon chestIcon)
    {
        yield return null;
        int n = FlyingStars(starCount);
        if (m_stars.Count < n) n = m_stars.Count;
        var from = levelButton != null ? levelButton.GetCenterTransform() : null;
        var start = from != null ? from.position : Vector3.Zero;
        start.Z = 0f;
        var angles = ReadyAngles(n);
        for (int i = m_stars.Count - 1; i >= n; i--)
        {
            if (m_stars[i] != null) Destroy(m_stars[i].gameObject);
            m_stars.RemoveAt(i);
        }
        for (int i = 0; i < n; i++)
        {
            var s = m_stars[i];
            s.transform.position = start;
            s.transform.localScale = Vector3.Zero;
            s.transform.localRotationZ = angles[i];
            s.SetBlurred(true);
            s.m_isInCenter = false;
            s.m_isDrop = false;
            s.gameObject.SetActive(false);
        }
        yield return null;

        AudioManager.PlayBuyItem();
        var above = from != null ? from.TransformPoint(new Vector3(0f, 360f, 0f)) : start + new Vector3(0f, 3.6f * m_unit, 0f);
        above.Z = 0f;
        var offsets = RowOffsets(n);
        for (int i = 0; i < n; i++)
        {
            var s = m_stars[i];
            s.gameObject.SetActive(true);
            StartCoroutine(FlyToCentreCo(s, above + new Vector3(offsets[i] * m_unit, 0f, 0f)));
            if (i < n - 1) yield return new WaitForSeconds(0.1f);
        }
        float deadline = Time.time + kTimeout;
        while (!All(s => s.m_isInCenter) && Time.time < deadline) yield return null;
        yield return new WaitForSeconds(0.2f);

        for (int i = 0; i < n; i++)
        {
            StartCoroutine(FlyToIconCo(m_stars[i], chestIcon));
            if (i < n - 1) yield return new WaitForSeconds(0.1f);
        }
        while (!All(s => s.m_isDrop) && Time.time < deadline) yield return null;
        // A star cut short by the time-out still counts in, so the icon ends on the chest's count.
        foreach (var s in m_stars)
            if (!s.m_isDrop)
            {
                s.m_isDrop = true;
                chestIcon?.OnDropStar();
            }
        m_isCollecting = false;
        yield return null;
        Destroy(gameObject);
    }

    bool All(Func<CollectStarForStarChestEffect_Star, bool> test)
    {
        foreach (var s in m_stars)
            if (!test(s)) return false;
        return true;
    }

    IEnumerator FlyToCentreCo(CollectStarForStarChestEffect_Star s, Vector3 target)
    {
        var t = s.transform;
        t.ScaleTo(0.3f * m_unit, 0.1f);
        yield return new WaitForSeconds(0.1f);
        target.Z = t.position.Z;
        t.RotateTo(0f, 0.25f);
        t.MoveTo(target, 0.35f, Ease.OutQuad);
        t.ScaleTo(m_unit, 0.35f, Ease.OutBack);
        yield return new WaitForSeconds(0.35f);
        s.SetBlurred(false);
        s.m_isInCenter = true;
    }

    IEnumerator FlyToIconCo(CollectStarForStarChestEffect_Star s, StarChestEntryIcon icon)
    {
        yield return null;
        var t = s.transform;
        var p = t.position;
        var end = icon != null && icon.m_starTransform != null ? icon.m_starTransform.position : p + new Vector3(0f, 4f * m_unit, 0f);
        end.Z = p.Z;
        var mid = p + 0.3f * Turn(p - end, -30f);
        Tweens.Kill(t);
        t.PathTo(new[] { p, mid, end }, 0.7f, 10, Ease.OutQuad);
        t.RotateTo(0f, 0.25f);
        t.ScaleTo(0.5f * m_unit, 0.6f);
        yield return new WaitForSeconds(0.7f);
        s.m_isDrop = true;
        s.gameObject.SetActive(false);
        icon?.OnDropStar();
    }

    static Vector3 Turn(Vector3 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), sn = MathF.Sin(r);
        return new Vector3(v.X * c - v.Y * sn, v.X * sn + v.Y * c, v.Z);
    }

    /// <summary>The effect's template: a canvas of its own and three stars in a sorting group above it.</summary>
    public static GameObject BuildTemplate(Transform parent)
    {
        var root = new GameObject("CollectStarForStarChestEffect", parent);
        var effect = root.AddComponent<CollectStarForStarChestEffect>();
        effect.m_canvas = UIBuild.Canvas(root.transform, "StarCanvas", null);
        var content = new GameObject("Stars", root.transform);
        effect.m_contentSortingGroup = content.AddComponent<SortingGroup>();
        effect.m_contentSortingGroup.sortingLayerName = "UI";
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("Star" + i, content.transform);
            var star = go.AddComponent<CollectStarForStarChestEffect_Star>();
            star.m_renderer = go.AddComponent<SpriteRenderer>();
            star.m_renderer.sortingOrder = i;
            star.m_starSprite = ChestArt.Get("star");
            star.m_blurStarSprite = ChestArt.Get("star_blur");
            star.SetBlurred(true);
            go.SetActive(false);
            effect.m_stars.Add(star);
        }
        return root;
    }
}

/// <summary>One flying star: blurred while it fans out, sharp once it stands in the row.</summary>
public sealed class CollectStarForStarChestEffect_Star : Behaviour
{
    public bool m_isInCenter;
    public bool m_isDrop;
    public Sprite m_blurStarSprite;
    public Sprite m_starSprite;
    public SpriteRenderer m_renderer;

    public void SetBlurred(bool blurred)
    {
        if (m_renderer != null) m_renderer.sprite = blurred ? m_blurStarSprite : m_starSprite;
    }
}
