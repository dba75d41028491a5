using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    public const float kRewardLeadTime = 1f;

    public EmitAllBubbleController m_emitAllBubbleController;
    public Template m_rewardBoosterToPlayerEffectTemplate;
    public Template m_rewardBubbleToPlayerEffectTemplate;
    public Template m_unlockSuperShooterEffectTemplate;
    public Template m_rewardFireElfEffectTemplate;
    public Template m_winParticleTemplate;

    static readonly WaitForSeconds s_rewardLead = new WaitForSeconds(kRewardLeadTime);
    static readonly WaitForSeconds s_bubbleInterval = new WaitForSeconds(RewardColorBubbleEffect.kBubbleInterval);

    partial void BuildRewardEffects(GameObject view, Canvas canvas)
    {
        m_rewardBubbleToPlayerEffectTemplate = RewardEffectTemplates.ColorBubble();
        m_rewardBoosterToPlayerEffectTemplate = RewardEffectTemplates.Booster();
        m_unlockSuperShooterEffectTemplate = RewardEffectTemplates.SuperShooter();
        m_rewardFireElfEffectTemplate = RewardEffectTemplates.FireElf();
        m_emitAllBubbleController = RewardEffectTemplates.BuildEmitAll(view.transform, m_camera);
        m_onGameResetEvent += m_emitAllBubbleController.ResetState;
        m_onGameResetEvent += ClearRewardEffects;
        // Dropped bubbles land and score on the floor below the turret; the scene had built none, so drops fell for
        // ever and the win's board drop never ended.
        if (m_bubbleDropManager != null && m_bubbleDropManager.m_floorCollider == null)
        {
            var floor = m_bubbleDropManager.gameObject.AddComponent<BoxCollider2D>();
            floor.size = new Vector2(50f, 1f);
            m_bubbleDropManager.m_floorCollider = floor;
        }
    }

    /// <summary>A session reset removes any reward animation still playing, so none reaches into the next level.</summary>
    void ClearRewardEffects()
    {
        var list = ListPool<Behaviour>.Get();
        GetComponentsInChildren(true, list);
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is RewardColorBubbleEffect || b is RewardBoosterEffect || b is RewardSuperShooterEffect || b is RewardFireElfEffect)
                Destroy(b.gameObject);
        }
        ListPool<Behaviour>.Release(list);
    }

    /// <summary>Makes an animation from its template under this object, its canvas on the stage camera.</summary>
    T CreateRewardEffect<T>(Template template) where T : Behaviour
    {
        if (template == null)
        {
            Debug.LogError("No template for the reward animation " + typeof(T).Name + "; the reward is applied without it");
            return null;
        }
        var go = template.Instantiate(transform);
        var effect = go != null ? go.GetComponent<T>() : null;
        if (effect == null)
        {
            Debug.LogError("The reward template " + template.name + " has no " + typeof(T).Name);
            if (go != null) Destroy(go);
            return null;
        }
        var effectCanvas = go.GetComponentInChildren<Canvas>(true);
        if (effectCanvas != null) effectCanvas.worldCamera = m_camera;
        return effect;
    }

    public RewardColorBubbleEffect CreateRewardColorBubbleEffect() => CreateRewardEffect<RewardColorBubbleEffect>(m_rewardBubbleToPlayerEffectTemplate);
    public RewardBoosterEffect CreateRewardBoosterEffect() => CreateRewardEffect<RewardBoosterEffect>(m_rewardBoosterToPlayerEffectTemplate);
    public RewardSuperShooterEffect CreateUnlockSuperShooterEffect() => CreateRewardEffect<RewardSuperShooterEffect>(m_unlockSuperShooterEffectTemplate);
    public RewardFireElfEffect CreateRewardFireElfEffect() => CreateRewardEffect<RewardFireElfEffect>(m_rewardFireElfEffectTemplate);

    /// <summary>The win burst at the front slot; it removes itself once it has died out.</summary>
    public ParticleSystem CreateWinParticles()
    {
        var template = m_winParticleTemplate ?? (BubbleResource.Instance != null ? BubbleResource.Instance.m_winParticleSystem : null);
        if (template == null) return null;
        var go = template.Instantiate(m_viewRoot != null ? m_viewRoot.transform : transform);
        var ps = go != null ? go.GetComponent<ParticleSystem>() : null;
        if (ps == null)
        {
            if (go != null) Destroy(go);
            return null;
        }
        go.transform.position = m_turret != null ? m_turret.GetSlotPosition(0) : Vector3.Zero;
        ps.Play(true);
        go.AddComponent<DestroyWhenDead>().m_particleSystem = ps;
        return ps;
    }

    /// <summary>Extra bubbles fly into the turret; the supply grows in step with them.</summary>
    public IEnumerator RewardColorBubbleCo(int bubbleCount)
    {
        if (bubbleCount <= 0) yield break;
        int session = m_sessionCount;
        var effect = CreateRewardColorBubbleEffect();
        if (effect != null) effect.RewardBubble(bubbleCount);
        yield return s_rewardLead;
        for (int i = 0; i < bubbleCount; i++)
        {
            // A reset under the animation starts another level: its supply is not this reward's.
            if (session != m_sessionCount) yield break;
            m_turret.m_shootBubbleQueue.AddPlayerColorBubble(1);
            yield return s_bubbleInterval;
        }
        while (effect && effect.m_isRewarding) yield return null;
    }

    /// <summary>Booster bubbles fly into their bar buttons; the buttons charge as they arrive.</summary>
    public IEnumerator RewardBoosterCo(List<BubbleDef> boosterList)
    {
        if (boosterList == null || boosterList.Count == 0) yield break;
        var effect = CreateRewardBoosterEffect();
        if (effect == null)
        {
            // Without the animation the boosters still reach their buttons.
            for (int i = 0; i < boosterList.Count; i++)
            {
                var booster = m_boosterManager != null && boosterList[i] != null ? m_boosterManager.GetInventoryBooster(boosterList[i].prefabType) : null;
                if (booster != null) RewardBoosterEffect.Apply(booster);
                else Debug.LogWarning("Booster reward " + (boosterList[i] != null ? boosterList[i].prefabType.ToString() : "(none)") + " has no button on the booster bar; skipped");
            }
            boosterList.Clear();
            yield break;
        }
        effect.RewardBubble(boosterList);
        yield return s_rewardLead;
        while (effect && effect.m_isRewarding) yield return null;
    }

    /// <summary>A light flies into the third slot, which then opens and is loaded.</summary>
    public IEnumerator UnlockSuperShooterCo()
    {
        int session = m_sessionCount;
        var effect = CreateUnlockSuperShooterEffect();
        if (effect != null)
        {
            effect.UnlockSlot();
            yield return s_rewardLead;
            while (effect && effect.m_isUnlocking) yield return null;
        }
        // The animation removed by a reset must not open the third slot of the level that follows.
        if (session != m_sessionCount) yield break;
        m_turret.SetSuperShooterUnlockState(true);
        yield return FillSlotsWhenIdleCo();
    }

    /// <summary>Fire elves settle on colour bubbles of the board.</summary>
    public IEnumerator RewardFireElfCo(int fireElfCount)
    {
        if (fireElfCount <= 0) yield break;
        var effect = CreateRewardFireElfEffect();
        if (effect == null)
        {
            // Without the animation the elves still reach their bubbles.
            RewardFireElfEffect.AttachWithoutShow(fireElfCount);
            yield break;
        }
        effect.Setup(m_camera);
        effect.StartReward(fireElfCount);
        yield return null;
        while (effect && effect.IsPlaying()) yield return null;
    }

    // A fill asked for while the turret still animates would be dropped.
    IEnumerator FillSlotsWhenIdleCo()
    {
        while (m_turret.IsBusy()) yield return null;
        m_turret.FillSlots();
    }

    /// <summary>
    /// What the start request brought, one after another: extra bubbles, fire elves, the super shooter, booster
    /// bubbles. Each waits the delay left by what ran before it.
    /// </summary>
    public IEnumerator PreGameRewardsCo(float tutorialShowDelay = 0.1f)
    {
        var ctx = m_gameContext;
        // A reset while these play hands the context to the next level; what is left of this start is dropped.
        int session = m_sessionCount;
        if (ctx.extraColorBubbleCount > 0)
        {
            yield return new WaitForSeconds(tutorialShowDelay);
            if (session != m_sessionCount) yield break;
            int count = ctx.extraColorBubbleCount;
            m_levelStatistic.m_extraBubbleCount += count;
            yield return RewardColorBubbleCo(count);
            if (session != m_sessionCount) yield break;
            ctx.extraColorBubbleCount = 0;
            // A level with fewer shots than slots left some empty before the extra bubbles came.
            if (!m_turret.IsSlotHasBubble(0) || !m_turret.IsSlotHasBubble(1)) yield return FillSlotsWhenIdleCo();
            if (session != m_sessionCount) yield break;
            tutorialShowDelay = 0.05f;
        }
        if (ctx.extraFireElfCount > 0)
        {
            yield return new WaitForSeconds(tutorialShowDelay);
            if (session != m_sessionCount) yield break;
            yield return RewardFireElfCo(ctx.extraFireElfCount);
            if (session != m_sessionCount) yield break;
            ctx.extraFireElfCount = 0;
            tutorialShowDelay = 0.05f;
        }
        if (ctx.hasSuperShoot)
        {
            yield return new WaitForSeconds(tutorialShowDelay);
            if (session != m_sessionCount) yield break;
            if (ctx.levelName.IsValid) yield return UnlockSuperShooterCo();
            else
            {
                m_turret.SetSuperShooterUnlockState(true);
                yield return FillSlotsWhenIdleCo();
            }
            if (session != m_sessionCount) yield break;
            ctx.hasSuperShoot = false;
            tutorialShowDelay = 0.05f;
        }
        if (ctx.boosterList.Count > 0)
        {
            yield return new WaitForSeconds(tutorialShowDelay);
            if (session != m_sessionCount) yield break;
            // The animation empties the list it is given as the boosters arrive; the context's list is cleared after.
            yield return RewardBoosterCo(new List<BubbleDef>(ctx.boosterList));
            if (session != m_sessionCount) yield break;
            ctx.boosterList.Clear();
        }
        if (ShouldShowStartupTutorial())
        {
            yield return new WaitForSeconds(tutorialShowDelay);
            if (session != m_sessionCount) yield break;
            yield return ShowStartupTutorialCo();
        }
    }
}
