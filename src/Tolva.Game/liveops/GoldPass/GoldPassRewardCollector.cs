using System.Collections;
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// The home page's side of the gold pass: after a won level it flies the bubbles collected in play into the icon
/// and fills the ladder. The ladder's end state is worked out and saved first, then shown, so a kill or a save at
/// any moment loses no level. The flight waits for its first bubble only so long, and is skipped without its art,
/// so the map is never held for ever.
/// </summary>
public class GoldPassRewardCollector : Behaviour
{
    /// <summary>Seconds the bar waits for the first bubble to land before it fills anyway.</summary>
    public const float kFirstDropTimeOut = 5f;

    public bool m_progressing;
    public int m_flyingCount;
    public bool m_isFlyInjecting;
    public bool m_hasAnyDrop;
    public Vector3 m_flyStartPos;
    /// <summary>The home page's gold pass icon.</summary>
    public GoldPassEntryIcon m_icon;
    /// <summary>Where flyers are made; the icon's parent when unset.</summary>
    public Transform m_flyParent;
    /// <summary>The steps of the last collection (tests read them).</summary>
    public List<GoldPassCollectionActivity.LadderStep> m_lastSteps = new();

    public bool m_isCollecting => m_progressing || m_flyingCount > 0 || m_isFlyInjecting;

    bool IconShown => m_icon != null && m_icon.gameObject.activeInHierarchy;

    public bool HasAnyToCollect(LevelMapContext context)
    {
        var activity = context?.goldPassActivity;
        return activity != null && activity.CanCollectItem() && IconShown
            && activity.GetState() == CollectionActivityState.Started && activity.GetData().collectedCount > 0;
    }

    public void Collect(LevelMapContext context, Vector3 flyStartPos)
    {
        m_flyStartPos = flyStartPos;
        m_hasAnyDrop = false;
        StartCoroutine(CollectCo(context));
    }

    public void ResetData()
    {
        m_progressing = false;
        m_flyingCount = 0;
        m_isFlyInjecting = false;
        m_hasAnyDrop = false;
    }

    IEnumerator CollectCo(LevelMapContext context)
    {
        m_progressing = true;
        yield return null;
        var activity = context?.goldPassActivity;
        if (activity == null)
        {
            m_progressing = false;
            yield break;
        }
        var d = activity.GetData();
        int collected = d.collectedCount;
        Debug.Log(string.Format("goldpass collectedCount is: {0}", collected));
        // The end state first, saved whole; the flight and the bar only show it.
        List<GoldPassCollectionActivity.LadderStep> steps = null;
        new GameGrant("gold pass ladder").Touch(GameStorage.CreateGrantStore(), () => steps = activity.MoveCollectedIntoLadder()).Commit();
        m_lastSteps = steps ?? new List<GoldPassCollectionActivity.LadderStep>();
        if (collected > 0 && m_lastSteps.Count > 0)
        {
            if (CanFly(activity))
            {
                StartCoroutine(FlyEffectCo(activity, collected));
                float waited = 0f;
                while (!m_hasAnyDrop && waited < kFirstDropTimeOut)
                {
                    waited += Time.deltaTime;
                    yield return null;
                }
                if (!m_hasAnyDrop) Debug.LogWarning("[goldpass] no bubble landed in " + kFirstDropTimeOut + " s; the bar fills without it");
            }
            else Debug.LogWarning("[goldpass] the flight has no art (flyer or landing point missing); the bar fills without it");
            yield return FillCo(activity, m_lastSteps);
        }
        m_icon?.UpdateRedDotVisibility(context);
        m_progressing = false;
    }

    bool CanFly(GoldPassCollectionActivity activity) =>
        IconShown && m_icon.m_dropTargetTransform != null && activity.GetCollectFlyerPrefab() != null;

    IEnumerator FillCo(GoldPassCollectionActivity activity, List<GoldPassCollectionActivity.LadderStep> steps)
    {
        foreach (var s in steps)
        {
            if (m_icon != null && s.need > 0)
            {
                float fraction = (float)s.from / s.need;
                float target = (float)s.to / s.need;
                while (fraction < target)
                {
                    fraction = Math.Min(target, fraction + Time.deltaTime);
                    m_icon.SetLabel((int)MathF.Round(fraction * s.need), s.need);
                    m_icon.SetFill(fraction);
                    yield return null;
                }
                m_icon.SetLabel(s.to, s.need);
                yield return null;
            }
            if (s.levelUp && m_icon != null)
            {
                if (m_icon.m_levelUpPS != null) m_icon.m_levelUpPS.Play();
                bool completed = activity.GetData().isCompleted && s.level + 1 >= activity.GetMaxLevel();
                m_icon.SetFill(completed ? 1f : 0f);
            }
        }
        if (m_icon != null)
        {
            var (shown, need, _) = activity.GetProgress();
            m_icon.SetLabel(shown, need);
            m_icon.SetProgress(shown, need);
        }
    }

    IEnumerator FlyEffectCo(GoldPassCollectionActivity activity, int collected)
    {
        m_isFlyInjecting = true;
        yield return null;
        int count = Math.Clamp(collected, 1, 5);
        var make = activity.GetCollectFlyerPrefab();
        var parent = m_flyParent != null ? m_flyParent : m_icon.transform.parent;
        for (int i = 0; i < count; i++)
        {
            GoldPassFlyer flyer = null;
            try { flyer = make(parent); }
            catch (Exception e) { Debug.LogError("[goldpass] a flyer could not be made: " + e.Message); }
            if (flyer == null) break;
            flyer.OnStartFly(activity, i, count);
            StartCoroutine(FlyCo(flyer));
            if (i + 1 < count) yield return new WaitForSeconds(0.1f);
        }
        m_isFlyInjecting = false;
    }

    IEnumerator FlyCo(GoldPassFlyer flyer)
    {
        m_flyingCount++;
        var disc = Tolva.Engine.Random.insideUnitCircle * 0.5f;
        var start = new Vector3(m_flyStartPos.X + disc.X, m_flyStartPos.Y + disc.Y, 0f);
        var tr = flyer.transform;
        tr.position = start;
        tr.localScale = new Vector3(0.2f, 0.2f, 1f);
        yield return null;
        if (tr == null || !flyer) { m_flyingCount--; yield break; }
        tr.MoveTo(start + new Vector3(0, 1f, 0), 0.5f, Ease.OutQuad);
        tr.ScaleTo(1f, 0.5f);
        yield return new WaitForSeconds(0.5f);
        const float kSpeed = 5f;
        while (flyer && m_icon != null && m_icon.m_dropTargetTransform != null)
        {
            var target = m_icon.m_dropTargetTransform.position;
            target.Z = 0f;
            var pos = tr.position;
            var to = target - pos;
            float left = to.Length();
            float step = kSpeed * Time.deltaTime;
            if (left <= step) { tr.position = target; break; }
            tr.position = pos + to / left * step;
            yield return null;
        }
        if (m_icon != null && m_icon.m_dropPS != null) m_icon.m_dropPS.Play();
        m_flyingCount--;
        if (flyer) Destroy(flyer.gameObject);
        if (!m_hasAnyDrop) Debug.Log("[goldpass] the first bubble landed in the icon");
        m_hasAnyDrop = true;
        AudioManager.PlayCollectItem();
    }
}

/// <summary>One bubble flying from the level button into the gold pass icon.</summary>
public class GoldPassFlyer : Behaviour
{
    public Transform m_transform;
    public Image m_image;
    public Sprite[] m_colorBubbleSprites = Array.Empty<Sprite>();

    /// <summary>A colour bubble picks one of the colour sprites at random.</summary>
    public void OnStartFly(GoldPassCollectionActivity activity, int index, int count)
    {
        if (activity != null && activity.GetCollectBubbleType() == BubblePrefab.Type.Color && m_colorBubbleSprites.Length > 0 && m_image != null)
            m_image.sprite = m_colorBubbleSprites[Tolva.Engine.Random.Range(0, m_colorBubbleSprites.Length)];
    }

    /// <summary>The activity's flyer: a bubble picture above the icons.</summary>
    public static GoldPassFlyer Create(Transform parent)
    {
        var img = UIBuild.Image(parent, "GoldPassFlyer", new Vector2(0.5f, 0.5f), new Vector2(80, 80), Vector2.Zero, Color.white, UISprites.Disc);
        img.raycastTarget = false;
        img.transform.SetAsLastSibling();
        var f = img.gameObject.AddComponent<GoldPassFlyer>();
        f.m_transform = img.transform;
        f.m_image = img;
        f.m_colorBubbleSprites = BubbleSprites();
        return f;
    }

    // The colour bubbles' sprites, taken from the bubble art once a run.
    static Sprite[] s_sprites;

    static GoldPassFlyer() => ResetRegistry.Register(typeof(GoldPassFlyer), () => s_sprites = null);

    static Sprite[] BubbleSprites()
    {
        if (s_sprites != null) return s_sprites;
        var list = new List<Sprite>();
        for (int c = 1; c <= 8; c++)
        {
            var s = Tolva.BubbleGameNS.BubbleArt.Get("color_" + c);
            if (s != null) list.Add(s);
        }
        return s_sprites = list.ToArray();
    }
}
