/*
 * Turns bubble records into what the player sees, with a view class for each of a range of kinds.
 * m_prefabType names the kind, OnConstruct reads m_def to set sprites, angles and covers, and
 * ResetState undoes what play has changed, such as scale, turn or running particles.
 * CoveredBubbleView holds the web and cloud switching, so a subclass that overrides OnConstruct
 * has to call the base to keep it. m_def is read without a check and must be set before
 * OnConstruct runs. Shoot-ready effects and idle animations are started and stopped from outside,
 * through IShootableBubble and IBubbleIdleAnimation.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// A view whose only record-driven parts are the web and cloud covers; a kind without a cover leaves its renderer
/// unset in the template.
/// </summary>
public abstract class CoveredBubbleView : BubbleView
{
    public SpriteRenderer m_spiderWebRenderer;
    public SpriteRenderer m_cloudRenderer;

    /// <summary>
    /// Both covers are set on every run, shown or hidden, so a view given a new record does not
    /// keep the covers of the last one.
    /// </summary>
    protected override void OnConstruct()
    {
        ShowWhen(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
        ShowWhen(m_cloudRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Clouded));
    }
}

/// <summary>
/// The kinds from here to BigBomb override nothing but m_prefabType, so their look does not depend
/// on the record in this class.
/// </summary>
public class Animal1_BubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Animal_1; }
public class Animal3_BubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Animal_3; }
public class Animal7_BubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Animal_7; }
public class EmptyBubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Empty; }
public class IronBubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Iron; }
public class Iron2BubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Iron2; }
public class Iron3BubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Iron3; }
public class BigBombBubbleView : BubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.BigBomb; }

/// <summary>
/// Wood and the kinds down to RandomBooster add nothing to CoveredBubbleView but their kind; the
/// tags SpiderWeb and Clouded decide which covers they show.
/// </summary>
public class WoodBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Wood; }
public class LightningBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Lightning; }
public class BombBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Bomb; }
public class CloneBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.ColorClone; }
public class TintBombView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.TintBomb; }
/// <summary>
/// Reports LittleSpirit as its kind, so a search for the class name alone misses where the kind is
/// used.
/// </summary>
public class LittleRocketBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.LittleSpirit; }
public class SpiritBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Spirit; }
public class SmokeBubbleView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Smoke; }
public class RandomBoosterView : CoveredBubbleView { public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.RandomBooster; }

public class VolcanoBubbleView : CoveredBubbleView
{
    /// <summary>
    /// Neither set nor reset by this class; whatever changes it has to put it back itself.
    /// </summary>
    public SpriteRenderer m_effectRenderer;
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Volcano;
}

public class WheelBubbleView : CoveredBubbleView
{
    /// <summary>Turned by the wheel controller during a rotation.</summary>
    public Transform m_bodyTransform;
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Wheel;

    public override void ResetState()
    {
        base.ResetState();
        // A reset during a rotation would otherwise leave the body at a part-way angle for the
        // next use.
        if (m_bodyTransform != null) m_bodyTransform.localRotationZ = 0f;
    }
}

public class DirectionalLaserBubbleView : CoveredBubbleView, IBubbleIdleAnimation
{
    public Transform m_ctrlTransform;
    public Transform m_arrowTransform;
    public Animation m_idleAnimation;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.DirectionalLaser;

    protected override void OnConstruct()
    {
        if (m_ctrlTransform != null)
        {
            var e = m_ctrlTransform.localEulerAngles;
            // The record counts 60-degree steps, and taking them from 360 reverses the sense of
            // the turn: 1 gives 300, 5 gives 60. Step 0 gives 360, which is the same direction as
            // 0, and the remainder makes step 7 equal to step 1.
            m_ctrlTransform.localEulerAngles = new Vector3(0f, 0f, 360f - (m_def.rotation * 60 % 360));
        }
        // The covers are set by the base, and this call stands outside the null check so that they
        // are set even without a control transform.
        base.OnConstruct();
    }

    public void PlayIdleAnimation()
    {
        if (m_idleAnimation != null) m_idleAnimation.Play();
    }

    public void StopIdleAnimation()
    {
        // With no animation there is nothing that could have scaled the arrow, so its scale is
        // left alone too.
        if (m_idleAnimation == null) return;
        m_idleAnimation.Stop();
        // Stopping part-way may leave the arrow enlarged or shrunk; full size is its rest state.
        if (m_arrowTransform != null) m_arrowTransform.localScale = Vector3.One;
    }
}

public class ModifiedBubbleView : BubbleView
{
    public SpriteRenderer m_spriteRenderer;
    public Sprite m_addSprite;
    public Sprite m_subtractSprite;
    /// <summary>
    /// Looked up once, on first access. A missing renderer gives null, which is not kept as an
    /// answer: the next access tries again.
    /// </summary>
    Transform m_cachedMainRendererTransform;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Modified;

    /// <summary>The main renderer's transform, which the modified-bubble controller scales.</summary>
    public Transform CahcedMainRendererTransform => m_cachedMainRendererTransform ??= m_spriteRenderer != null ? m_spriteRenderer.transform : null;

    protected override void OnConstruct()
    {
        // The flag alone chooses the sprite, so a change of modifiedAddState shows only once this
        // runs again or the sprite is set elsewhere.
        if (m_spriteRenderer != null) m_spriteRenderer.sprite = m_def.modifiedAddState ? m_addSprite : m_subtractSprite;
    }

    public override void ResetState()
    {
        base.ResetState();
        var t = CahcedMainRendererTransform;
        // Undoes the controller's scaling; without it a view reset in mid-pulse would start its
        // next use at the wrong size.
        if (t != null) t.localScale = Vector3.One;
    }
}

public class BlackHoleBubbleView : BubbleView
{
    /// <summary>Scaled by the black-hole controller.</summary>
    public SpriteRenderer m_renderer;
    public GameObject m_onParticle;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.BlackHole;

    protected override void OnConstruct()
    {
        var res = BubbleResource.Instance;
        bool showParticle;
        // Two sorts of black hole share this view. With the tag, the hole opens and closes: closed
        // shows the off sprite without particles, open shows the on sprite with them. Without the
        // tag, blackHoleCloseState is ignored.
        if (m_def.HasAnyTag(BubbleTagDef.Tag.AutoSwitchAbsortState))
        {
            if (m_renderer != null) m_renderer.sprite = m_def.blackHoleCloseState ? res.m_blackHoleOffSprite : res.m_blackHoleOnSprite;
            showParticle = !m_def.blackHoleCloseState;
        }
        else
        {
            if (m_renderer != null) m_renderer.sprite = res.m_blackHoleSprite;
            // An untagged hole is permanently open, so its particles show even if the record's
            // close flag is set.
            showParticle = true;
        }
        // Set in either case, so particles left on by an open hole are hidden when the view is
        // constructed for a closed one.
        ShowWhen(m_onParticle, showParticle);
    }

    public override void ResetState()
    {
        base.ResetState();
        // The controller scales this renderer's transform, not the view's, so that is where full
        // size is restored.
        if (m_renderer != null) m_renderer.transform.localScale = Vector3.One;
    }
}

public class IceBubbleView : BubbleView
{
    public SpriteRenderer m_baseRenderer;
    public Sprite m_iceFullSprite;
    public Sprite m_iceBreakSprite;
    public SpriteRenderer m_spiderWebRenderer;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Ice;

    protected override void OnConstruct()
    {
        // A test for exactly 2, not for a minimum: a fragile value of 3 would show the broken
        // sprite, just as 1 does.
        if (m_baseRenderer != null) m_baseRenderer.sprite = m_def.fragile == 2 ? m_iceFullSprite : m_iceBreakSprite;
        ShowWhen(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
    }
}

public class FireBallBubbleView : BubbleView, IShootableBubble
{
    public ParticleSystem m_trailParticleSystem;
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.FireBall;

    public void PlayShootReadyEffect() { if (m_trailParticleSystem != null) m_trailParticleSystem.Play(); }
    /// <summary>
    /// Called from outside when the shot is no longer ready and also by ResetState; the null check
    /// lets a template without a trail work.
    /// </summary>
    public void StopShootReadyEffect() { if (m_trailParticleSystem != null) m_trailParticleSystem.Stop(true, true); }

    public override void ResetState()
    {
        base.ResetState();
        // Runs after the base reset, so the trail is off however the view left play.
        StopShootReadyEffect();
    }
}

public class RainbowBubbleView : BubbleView, IShootableBubble
{
    public ParticleSystem m_boosterReadyParticleSystem;
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Rainbow;

    public void PlayShootReadyEffect() { if (m_boosterReadyParticleSystem != null) m_boosterReadyParticleSystem.Play(); }
    public void StopShootReadyEffect() { if (m_boosterReadyParticleSystem != null) m_boosterReadyParticleSystem.Stop(true, true); }

    public override void ResetState()
    {
        base.ResetState();
        // Particles still playing from the front slot would otherwise carry over to the view's
        // next use.
        StopShootReadyEffect();
    }
}

public class SwitchBubbleView : BubbleView
{
    public SpriteRenderer m_colorRenderer;
    public SpriteRenderer m_shellRenderer;
    public SpriteRenderer m_spiderWebRenderer;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Switch;

    protected override void OnConstruct()
    {
        var res = BubbleResource.Instance;
        if (m_colorRenderer != null) m_colorRenderer.sprite = res.GetColorSprite(m_def.color);
        ShowWhen(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
        // The shell shows the switch state and the inner renderer the colour, independently: a
        // switched-off bubble still has its colour sprite set. A missing SwitchOff tag counts as
        // on.
        if (m_shellRenderer != null) m_shellRenderer.sprite = m_def.HasAnyTag(BubbleTagDef.Tag.SwitchOff) ? res.m_switchSpriteOff : res.m_switchSpriteOn;
    }
}

public class GemBubbleView : BubbleView
{
    public SpriteRenderer m_baseRenderer;
    public SpriteRenderer m_cloudedRenderer;
    public SpriteRenderer m_spiderWebRenderer;

    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.GemCollect;

    protected override void OnConstruct()
    {
        // The null-conditional lets a colour without a descriptor through: the sprite becomes null
        // and the gem's base is blank, with no exception.
        if (m_baseRenderer != null) m_baseRenderer.sprite = BubbleResource.Instance.GetColorDesc(m_def.color)?.gemSprite;
        ShowWhen(m_cloudedRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.Clouded));
        ShowWhen(m_spiderWebRenderer, m_def.HasAnyTag(BubbleTagDef.Tag.SpiderWeb));
    }
}

public class SlateBubbleView : BubbleView
{
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Slate;

    protected override void OnConstruct()
    {
        var e = m_transform.localEulerAngles;
        // Steps of 60 degrees about Z, added directly: 1 gives 60, 3 gives 180. The laser view
        // turns the other way for the same number. X and Y keep their angles.
        m_transform.localEulerAngles = new Vector3(e.X, e.Y, m_def.rotation * 60f);
    }
}

public class ChameleonBubbleView : CoveredBubbleView
{
    public SpriteRenderer m_baseViewRenderer;
    public override BubblePrefab.Type m_prefabType => BubblePrefab.Type.Chameleon;

    protected override void OnConstruct()
    {
        base.OnConstruct();
        // The sprite follows fragileColor, not the record's color, so changing color alone does
        // not alter this picture. The base call before it sets the covers.
        if (m_baseViewRenderer != null) m_baseViewRenderer.sprite = BubbleResource.Instance.GetFragileColorSprite(m_def.fragileColor);
    }
}
