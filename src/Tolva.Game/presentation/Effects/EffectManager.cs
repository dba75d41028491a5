/*
 * Each play method follows one path: take a particle from the pool of its kind, parented in board
 * or world space, set its place and any scale, rotation, colour or sprite, then give it to the
 * same pool's Play, which starts it and its sound. Start fills in the two parent transforms; the
 * pools and hints are assigned from outside. A missing pool or particle drops the burst instead of
 * throwing, so callers need no checks. ResetState reaches the pools by index through GetPool.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The one object through which the rules play pooled bursts: board-space ones scroll with the board's effect
/// container, world-space ones sit under the bubble system's root.
/// </summary>
public class EffectManager : Behaviour, IEffectManager
{
    public BubbleGame m_bubbleGame;
    public RecycleParticlePool m_colorMatchPool;
    public RecycleParticlePool m_woodBreakPool;
    public RecycleParticlePool m_directionalLaserPool;
    public RecycleParticlePool m_lightningPool;
    public RecycleParticlePool m_cloudBreakPool;
    public RecycleParticlePool m_clonePool;
    public RecycleParticlePool m_spiderWebPool;
    public RecycleParticlePool m_icePool;
    public RecycleParticlePool m_soapBubblePool;
    public RecycleParticlePool m_timboPool;
    public RecycleParticlePool m_bombPool;
    public RecycleParticlePool m_inkPool;
    public RecycleParticlePool m_chameleonPool;
    public BoosterFullHintEffect m_comboHintFullEffect;
    public BoosterFullHintEffect m_collectFullHintEffect;
    public Transform m_boardTransform;
    public Transform m_worldTransform;

    protected override void Start()
    {
        if (m_bubbleGame == null) m_bubbleGame = BubbleSceneManager.s_bubbleGame;
        if (m_boardTransform == null || m_worldTransform == null)
        {
            var board = GameObject.FindObjectOfType<Board>();
            var system = GameObject.FindObjectOfType<BubbleSystem>();
            // Only gaps are filled, so a transform assigned beforehand wins. A board without an
            // effect container lends its own transform.
            if (m_boardTransform == null && board != null) m_boardTransform = board.m_effectContainerTransform ?? board.transform;
            if (m_worldTransform == null && system != null) m_worldTransform = system.m_rootTransform;
        }
        // With no board or bubble system in the scene, bursts are parented under the manager
        // itself, and board positions are then read relative to it.
        m_worldTransform ??= transform;
        m_boardTransform ??= transform;
    }

    /// <summary>
    /// A null result tells the caller to skip the burst. A null parent is allowed: the pool then
    /// uses its own container.
    /// </summary>
    RecycleParticle Take(RecycleParticlePool pool, Transform parent)
    {
        if (pool == null) return null;
        return pool.Get(parent);
    }

    /// <summary>
    /// Uniform scale in units of the bubble view's scale: k = 2 gives twice kScale on all three
    /// axes.
    /// </summary>
    static Vector3 KScale(float k) => new(BubbleView.kScale * k, BubbleView.kScale * k, BubbleView.kScale * k);

    /// <summary>
    /// A scale of 0 or less leaves the scale the particle already has. Placement comes before Play,
    /// so the burst starts at the right spot.
    /// </summary>
    void PlayWorld(RecycleParticlePool pool, Vector3 worldPosition, float scale, bool withSound = true)
    {
        var p = Take(pool, m_worldTransform);
        if (p == null) return;
        p.m_transform.position = worldPosition;
        if (scale > 0f) p.m_transform.localScale = KScale(scale);
        pool.Play(p, withSound);
    }

    void PlayBoard(RecycleParticlePool pool, Vector3 boardPosition, float scale)
    {
        var p = Take(pool, m_boardTransform);
        if (p == null) return;
        // boardPosition is an offset inside the parent, unlike the world position in PlayWorld.
        p.m_transform.localPosition = boardPosition;
        if (scale > 0f) p.m_transform.localScale = KScale(scale);
        pool.Play(p, true);
    }

    /// <summary>A colour-match particle coloured for that colour, parented in world or board space.</summary>
    public ColorMatchParticle GetColorMatchParticle(int color, bool world)
    {
        var p = Take(m_colorMatchPool, world ? m_worldTransform : m_boardTransform) as ColorMatchParticle;
        if (p == null) return null;
        var skin = BubbleResource.Instance.GetColorDesc(color);
        // A pooled particle keeps the look of its last use, so colours and sprite are set on every
        // take. With no skin for the colour, the earlier look stays.
        if (skin != null)
        {
            if (p.m_particleSystem1 != null) p.m_particleSystem1.colorOverLifetime = skin.gradient;
            if (p.m_particleSystem2 != null) p.m_particleSystem2.startColor = skin.color;
            if (p.m_spriteShapeParticleSystem != null && skin.baseSprite != null) SetFirstSprite(p.m_spriteShapeParticleSystem, skin.baseSprite);
        }
        // The caller still has to place the particle and pass it to m_colorMatchPool.Play; until
        // then the pool doesn't track it.
        return p;
    }

    /// <summary>
    /// Only entry 0 is replaced. An empty array gets one slot first, as index 0 would be out of
    /// range.
    /// </summary>
    static void SetFirstSprite(ParticleSystem ps, Sprite s)
    {
        if (ps.sprites.Length == 0) ps.sprites = new Sprite[1];
        ps.sprites[0] = s;
    }

    public void PlayColorMatch(Vector3 boardPosition, int color)
    {
        var p = GetColorMatchParticle(color, false);
        if (p == null) return;
        p.m_transform.localPosition = boardPosition;
        m_colorMatchPool.Play(p, true);
    }

    public void PlayColorMatchWorld(Vector3 worldPosition, int color)
    {
        var p = GetColorMatchParticle(color, true);
        if (p == null) return;
        p.m_transform.position = worldPosition;
        m_colorMatchPool.Play(p, true);
    }

    public void PlayWoodBurstWorld(Vector3 worldPosition) => PlayWorld(m_woodBreakPool, worldPosition, 1f);
    public void PlayInkSplashWorld(Vector3 worldPosition) => PlayWorld(m_inkPool, worldPosition, 1f);
    public void PlayTimboBurstWorld(Vector3 worldPosition) => PlayWorld(m_timboPool, worldPosition, 1f);
    public void PlaySoapBubbleBurstWorld(Vector3 worldPosition, bool withSound) => PlayWorld(m_soapBubblePool, worldPosition, 1f, withSound);
    public void PlayIceBurstWorld(Vector3 worldPosition) => PlayWorld(m_icePool, worldPosition, 1f);
    public void PlaySpiderWebBurstWorld(Vector3 worldPosition) => PlayWorld(m_spiderWebPool, worldPosition, 1f);
    public void PlayCloudBurstWorld(Vector3 worldPosition) => PlayWorld(m_cloudBreakPool, worldPosition, 1f);
    /// <summary>
    /// KScale multiplies this again: a big bomb ends at 2.5 × kScale per axis, a normal one at 2 ×
    /// kScale.
    /// </summary>
    public void PlayBombBurstWorld(Vector3 worldPosition, bool bigBomb) => PlayWorld(m_bombPool, worldPosition, bigBomb ? 2.5f : 2f);

    public void PlayDirectionalLaser(Vector3 boardPosition, float rotation)
    {
        var p = Take(m_directionalLaserPool, m_boardTransform);
        if (p == null) return;
        p.m_transform.localPosition = boardPosition;
        // Set on every play, because a reused particle may still be turned to the last laser's
        // angle.
        p.m_transform.localEulerAngles = new Vector3(0f, 0f, rotation);
        m_directionalLaserPool.Play(p, true);
    }

    /// <summary>
    /// Scale 0 keeps the template's own scale for lightning and clones.
    /// </summary>
    public void PlayLightning(Vector3 boardPosition) => PlayBoard(m_lightningPool, boardPosition, 0f);
    public void PlayClone(Vector3 boardPosition) => PlayBoard(m_clonePool, boardPosition, 0f);

    /// <summary>Parented in board space, placed by world position.</summary>
    public void PlayCloneWorld(Vector3 worldPosition)
    {
        var p = Take(m_clonePool, m_boardTransform);
        if (p == null) return;
        p.m_transform.position = worldPosition;
        m_clonePool.Play(p, true);
    }

    public void PlayChameleon(Vector3 boardPosition, int color)
    {
        var p = Take(m_chameleonPool, m_boardTransform);
        if (p == null) return;
        // With no sprite for the colour, the particle keeps the one it last showed.
        var sprite = BubbleResource.Instance.GetFragileColorSprite(color);
        if (p.m_particleSystem != null && sprite != null) SetFirstSprite(p.m_particleSystem, sprite);
        p.m_transform.localPosition = boardPosition;
        p.m_transform.localScale = KScale(1f);
        m_chameleonPool.Play(p, true);
    }

    /// <summary>Stops and returns every running burst; hides both hints.</summary>
    public void ResetState()
    {
        for (int i = 0; i < PoolCount; i++) GetPool(i)?.ResetState();
        m_comboHintFullEffect?.ResetState();
        m_collectFullHintEffect?.ResetState();
    }

    /// <summary>
    /// Must equal the number of cases in GetPool. A pool left out of either is missed by
    /// ResetState, and its running bursts would outlive a reset.
    /// </summary>
    public const int PoolCount = 13;

    public RecycleParticlePool GetPool(int i)
    {
        switch (i)
        {
            case 0: return m_colorMatchPool;
            case 1: return m_woodBreakPool;
            case 2: return m_directionalLaserPool;
            case 3: return m_lightningPool;
            case 4: return m_cloudBreakPool;
            case 5: return m_clonePool;
            case 6: return m_spiderWebPool;
            case 7: return m_icePool;
            case 8: return m_soapBubblePool;
            case 9: return m_timboPool;
            case 10: return m_bombPool;
            case 11: return m_inkPool;
            case 12: return m_chameleonPool;
            default: return null;
        }
    }
}
