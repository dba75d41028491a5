/*
 * Draws the star chest's home-page button and holds the drawing helpers it shares with
 * LevelChestEntryIcon. StarChestEntryIcon.Build wires the parts and ends with SetStars, which
 * picks the closed or open look and redraws the count while below full; m_state remembers the look
 * so that it is switched only on a change. OnDropStar feeds the next count back through SetStars
 * and changes the icon's number, not the stored stars. ChestIcons supplies the open look, the bar
 * fill and the star burst, and keeps one loop clip and one burst template in static fields until a
 * reset clears them.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;
using static Tolva.BubbleGameNS.DialogLook;

namespace Tolva;

/// <summary>
/// The star chest's home-page icon: below full, the closed chest over a bar of its stars out of full ("12/20"),
/// counted up one by one as flying stars land on it; at full, the open chest in its glow, ready to open.
/// </summary>
public class StarChestEntryIcon : LevelMapEntryIcon
{
    public enum State { None = 0, Collect = 1, Open = 2 }

    public Transform m_starTransform;
    /// <summary>The burst played under the star point as a star lands; none set, none played.</summary>
    public Template m_starDropParticleSystemPrefab;
    public Text m_starProgressLabel;
    public Image m_progressFillImage;
    public string m_hintDescKey = "StarChest_Hint";
    public GameObject m_openStateObject;
    public Image m_openStateBackground;
    public GameObject m_collectStateObject;
    public Image m_collectStateImage;
    public int m_starCount;
    public int m_fullStarCount = StarChestSystem.kStarFullNumber;
    public Animation m_syncTargetAnimation;
    public State m_state;

    /// <summary>
    /// Forgets the applied look, so the next SetStars sets both look objects and the button graphic
    /// again, and a full chest falls back in step with its sync target.
    /// </summary>
    protected override void OnEnable() => m_state = State.None;

    public virtual void SetStars(int stars, int fullStars)
    {
        m_starCount = stars;
        m_fullStarCount = fullStars;
        // A full count of zero or less stays on the closed look with an empty bar, which also
        // avoids a division by zero; 12 of 20 gives a share of 0.6.
        if (fullStars <= 0 || stars < fullStars)
        {
            ChestIcons.SetBarFill(m_progressFillImage, fullStars > 0 ? stars / (float)fullStars : 0f);
            if (m_starProgressLabel != null) m_starProgressLabel.text = stars + "/" + fullStars;
            if (m_state == State.Collect) return;
            m_state = State.Collect;
            m_collectStateObject?.SetActive(true);
            m_openStateObject?.SetActive(false);
            if (m_button != null && m_collectStateImage != null) m_button.targetGraphic = m_collectStateImage;
            return;
        }
        if (m_state == State.Open) return;
        m_state = State.Open;
        m_openStateObject?.SetActive(true);
        m_collectStateObject?.SetActive(false);
        if (m_button != null && m_openStateBackground != null) m_button.targetGraphic = m_openStateBackground;
        // Runs after the look is activated and only on entering Open, so further stars, such as 21
        // of 20, do not rewind the loop.
        ChestIcons.SyncLoop(m_openStateObject, m_syncTargetAnimation);
    }

    /// <summary>A flying star landed: the count goes up by one, with a burst and a sound.</summary>
    public virtual void OnDropStar()
    {
        SetStars(m_starCount + 1, m_fullStarCount);
        PlayStarDropEffect();
        AudioManager.PlayCollectItem();
    }

    public void PlayStarDropEffect()
    {
        if (m_starDropParticleSystemPrefab == null || m_starTransform == null) return;
        var burst = m_starDropParticleSystemPrefab.Instantiate(m_starTransform);
        burst.transform.localPosition = Vector3.Zero;
        burst.GetComponent<ParticleSystem>()?.Play();
        // One second outlasts the burst: its sparkles start at once and live at most 0.6 seconds.
        StartCoroutine(DestroyLaterCo(burst, 1f));
    }

    static System.Collections.IEnumerator DestroyLaterCo(GameObject go, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // The burst hangs under the star point and may have been destroyed with it during the
        // wait.
        if (go) Destroy(go);
    }

    public static StarChestEntryIcon Build(Transform parent, Vector2 anchor, Vector2 pos)
    {
        var icon = DailyEntryIconBuilder.Build<StarChestEntryIcon>(parent, "StarChestEntryIcon", "gift", anchor, pos, out var label);
        icon.m_iconName = EntryIconName.StarChest;
        var plate = icon.GetComponent<Image>();
        icon.transform.Find("Picture")?.gameObject.SetActive(false);
        label.gameObject.SetActive(false);

        var collect = UIBuild.Rect(icon.transform, "CollectLook", kCentre, new Vector2(180, 180), Vector2.Zero);
        collect.SetAsFirstSibling();
        Picture(collect, "Chest", ChestArt.Get("icon_star"), size: new Vector2(158, 158), pos: new Vector2(0, 14));
        var bar = UIBuild.Image(collect, "Bar", new Vector2(0.5f, 0f), new Vector2(180, 46), new Vector2(8, 6), Color.white, ChestArt.Get("bar_back"));
        bar.type = ImageType.Sliced;
        bar.raycastTarget = false;
        var fill = ChestIcons.BarFill(bar.transform, new Vector2(174, 40));
        var star = Picture(bar.transform, "Star", ChestArt.Get("star"), size: new Vector2(66, 66), pos: new Vector2(-92, 3));
        var count = Outlined(UIBuild.Label(bar.transform, "Count", "0/20", 34, kCentre, new Vector2(130, 44), new Vector2(6, 1), Color.white));
        count.bestFit = true;

        var open = ChestIcons.OpenLook(icon.transform, "icon_star_open", new Color(1f, 0.88f, 0.4f, 0.8f));
        icon.m_collectStateObject = collect.gameObject;
        icon.m_collectStateImage = plate;
        icon.m_openStateObject = open.gameObject;
        icon.m_openStateBackground = plate;
        icon.m_starProgressLabel = count;
        icon.m_progressFillImage = fill;
        icon.m_starTransform = star.transform;
        icon.m_starDropParticleSystemPrefab = ChestIcons.StarBurstTemplate;
        // Comes last because SetStars skips any part that is still null; it brings up the closed
        // look at 0/20.
        icon.SetStars(0, StarChestSystem.kStarFullNumber);
        return icon;
    }
}

/// <summary>What the chest icons share: the open look (a chest in turning light), the loop sync and the star burst.</summary>
public static class ChestIcons
{
    /// <summary>
    /// A static constructor runs before the first use of any static member here, so the reset is
    /// registered before either cache can be filled.
    /// </summary>
    static ChestIcons() => ResetRegistry.Register(typeof(ChestIcons), () =>
    {
        s_loop = null;
        s_starBurst = null;
    });

    static AnimationClip s_loop;

    /// <summary>The open look's loop: its light turns and the chest bobs.</summary>
    public static AnimationClip OpenLoop => s_loop ??= MakeLoop();

    static AnimationClip MakeLoop()
    {
        // Two beats per 4-second loop: up to 1.08 at 0.5 s, back to 1 at 1 s, rest until 2 s, then
        // the same again. Starting and ending at 1 keeps the seam from jumping.
        var bob = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 1.08f), new Keyframe(1f, 1f), new Keyframe(2f, 1f), new Keyframe(2.5f, 1.08f), new Keyframe(3f, 1f), new Keyframe(4f, 1f));
        // The names Rays and Chest must match the children OpenLook creates, or the curves have
        // nothing to move. The rays turn 45 degrees a second and wrap from -180 back to 0, so the
        // wrap goes unseen only if their picture looks the same after half a turn.
        var clip = new AnimationClip("Loop", 4f)
            .SetCurve("Rays", AnimatedProperty.LocalRotationZ, AnimationCurve.Linear(0f, 0f, 4f, -180f))
            .SetCurve("Chest", AnimatedProperty.LocalScaleX, bob)
            .SetCurve("Chest", AnimatedProperty.LocalScaleY, bob);
        clip.wrapMode = WrapMode.Loop;
        return clip;
    }

    /// <summary>
    /// Returns the look inactive; the icon activates it once its chest can be opened. The Animation
    /// sits on the returned object itself because SyncLoop looks for it there, under the clip name
    /// Loop.
    /// </summary>
    public static RectTransform OpenLook(Transform parent, string art, Color rays)
    {
        var open = UIBuild.Rect(parent, "OpenLook", kCentre, new Vector2(180, 180), Vector2.Zero);
        open.SetAsFirstSibling();
        var r = UIBuild.Image(open, "Rays", kCentre, new Vector2(250, 250), Vector2.Zero, rays, ChestArt.Get("rays"));
        r.raycastTarget = false;
        Picture(open, "Chest", ChestArt.Get(art), size: new Vector2(170, 170), pos: new Vector2(0, 6));
        var anim = open.gameObject.AddComponent<Animation>();
        anim.AddClip(OpenLoop, "Loop");
        anim.clip = OpenLoop;
        anim.wrapMode = WrapMode.Loop;
        anim.playAutomatically = true;
        open.gameObject.SetActive(false);
        return open;
    }

    /// <summary>Starts an icon's open loop in step with another icon's, so two open chests pulse together.</summary>
    public static void SyncLoop(GameObject look, Animation target)
    {
        var a = look != null ? look.GetComponent<Animation>() : null;
        if (a == null) return;
        // Playing comes first, then the time is copied: with the other loop at 1.5 s, this one
        // continues from 1.5 s. With no target, or its own animation as target, no time is copied.
        a.Play("Loop");
        var mine = a["Loop"];
        var theirs = target != null && target != a ? target["Loop"] : null;
        if (mine != null && theirs != null) mine.time = theirs.time;
    }

    /// <summary>A bar's gold fill, grown from the left edge of an area of <paramref name="size"/>.</summary>
    public static Image BarFill(Transform bar, Vector2 size)
    {
        var area = UIBuild.Rect(bar, "FillArea", kCentre, size, Vector2.Zero);
        var fill = UIBuild.Image(area, "Fill", kCentre, Vector2.Zero, Vector2.Zero, Color.white, ChestArt.Get("bar_fill"));
        fill.type = ImageType.Sliced;
        fill.raycastTarget = false;
        var rt = fill.rectTransform;
        rt.anchorMin = Vector2.Zero;
        // Left and right anchors start together, so with zero offsets the fill has full height and
        // no width. SetBarFill then moves the right anchor: a share of 0.6 in a 174-wide area
        // gives 104.4.
        rt.anchorMax = new Vector2(0f, 1f);
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        return fill;
    }

    /// <summary>Sets a bar's fill to a share (0..1): its right edge moves; an empty bar shows no sliver.</summary>
    public static void SetBarFill(Image fill, float share)
    {
        if (fill == null) return;
        // NaN is caught first because Math.Clamp would pass it on; 1.25 becomes 1 and a negative
        // share becomes 0.
        share = float.IsNaN(share) ? 0f : Math.Clamp(share, 0f, 1f);
        fill.fillAmount = share;
        var rt = fill.rectTransform;
        var max = rt.anchorMax;
        max.X = share;
        rt.anchorMax = max;
        fill.enabled = share > 0f;
    }

    static Template s_starBurst;

    /// <summary>A burst of sparkles where a flying star lands.</summary>
    public static Template StarBurstTemplate => s_starBurst ??= new Template("UI/StarChestEntryIcon/StarBurst", p => StarBurst(p).gameObject);

    static ParticleSystem StarBurst(Transform parent)
    {
        var burst = new GameObject("StarBurst", parent).AddComponent<ParticleSystem>();
        burst.loop = false;
        // Emits nothing until PlayStarDropEffect calls Play on the instantiated copy.
        burst.playOnAwake = false;
        burst.duration = 0.5f;
        burst.bursts = new[] { new ParticleBurst(0f, 10) };
        burst.startLifetime = new MinMax(0.3f, 0.6f);
        burst.startSpeed = new MinMax(0.8f, 2f);
        burst.startSize = new MinMax(0.15f, 0.35f);
        burst.startColor = new Color(1f, 0.93f, 0.55f);
        burst.sprites = new[] { ChestArt.Get("sparkle") };
        burst.sortingOrder = 5;
        return burst;
    }
}
