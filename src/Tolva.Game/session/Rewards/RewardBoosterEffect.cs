using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Booster bubbles fly from a banner into their buttons on the booster bar, which is lifted above the dimming
/// while they fly; each button charges as its bubble arrives.
/// </summary>
public class RewardBoosterEffect : Behaviour
{
    public Template m_bubbleMoveEffectTemplate;
    public Animator m_animator;
    public ParticleSystem m_inParticleSystem;
    public Transform m_effectTransform;
    public Canvas m_canvas;
    public bool m_isRewarding;
    /// <summary>Boosters that arrived and charged their button or added one to its stock.</summary>
    public int m_grantedCount;

    readonly List<BubbleMoveEffect> m_movingBubbles = new List<BubbleMoveEffect>();
    readonly List<InventoryBooster> m_movingTargets = new List<InventoryBooster>();

    public void RewardBubble(List<BubbleDef> boosterList)
    {
        m_isRewarding = true;
        gameObject.SetActive(true);
        StartCoroutine(RewardCo(boosterList ?? new List<BubbleDef>()));
    }

    IEnumerator RewardCo(List<BubbleDef> boosterList)
    {
        yield return null;
        var group = m_canvas != null ? m_canvas.GetComponent<CanvasGroup>() : null;
        if (group != null)
        {
            group.alpha = 0.3f;
            group.FadeTo(1f, 0.15f);
        }
        var game = BubbleGame.Instance;
        var manager = game != null ? game.m_boosterManager : null;
        LiftBar(manager != null ? manager.m_canvas : null);
        yield return new WaitForSeconds(0.1f);
        if (m_animator != null) m_animator.gameObject.SetActive(true);
        yield return new WaitForSeconds(0.25f);
        var from = m_animator != null ? m_animator.transform.position : transform.position;
        if (m_inParticleSystem != null)
        {
            m_inParticleSystem.transform.position = new Vector3(from.X, from.Y, 0f);
            m_inParticleSystem.Play(true);
        }
        yield return new WaitForSeconds(0.5f);
        // A booster without a button on the bar has nowhere to fly: it is left out, so the rest still arrive.
        for (int i = boosterList.Count - 1; i >= 0; i--)
        {
            var def = boosterList[i];
            if (def != null && manager != null && manager.GetInventoryBooster(def.prefabType) != null) continue;
            Debug.LogWarning("Booster reward " + (def != null ? def.prefabType.ToString() : "(none)") + " has no button on the booster bar; skipped");
            boosterList.RemoveAt(i);
        }
        for (int i = 0; i < boosterList.Count; i++)
        {
            AudioManager.PlayShoot();
            var booster = manager.GetInventoryBooster(boosterList[i].prefabType);
            var bubble = CreateMoveEffect(boosterList[i], from);
            if (bubble != null)
            {
                bubble.StartCoroutine(bubble.MoveToCo(booster.GetCollectTargetPoint(), (m_movingBubbles.Count & 1) == 1));
            }
            m_movingBubbles.Add(bubble);
            m_movingTargets.Add(booster);
            yield return new WaitForSeconds(0.25f);
        }
        while (m_movingBubbles.Count > 0)
        {
            for (int i = m_movingBubbles.Count - 1; i >= 0; i--)
            {
                var b = m_movingBubbles[i];
                if (b && b.m_isMoving) continue;
                var booster = m_movingTargets[i];
                m_movingBubbles.RemoveBySwap(i);
                m_movingTargets.RemoveBySwap(i);
                if (i < boosterList.Count) boosterList.RemoveBySwap(i);
                if (b) Destroy(b.gameObject);
                Grant(booster);
            }
            if (m_movingBubbles.Count > 0) yield return null;
        }
        yield return new WaitForSeconds(0.75f);
        m_isRewarding = false;
        // Play goes on while the banner fades out; it must not take the touches meant for the game.
        if (group != null) group.blocksRaycasts = false;
        if (m_animator != null) m_animator.Play("Out");
        if (group != null)
        {
            group.FadeTo(0f, 0.1f);
            while (Tweens.IsTweening(group)) yield return null;
        }
        RestoreBar();
        Destroy(gameObject);
    }

    Canvas m_liftedBar;
    bool m_barOverride;
    string m_barLayer;
    int m_barOrder;

    // The bar draws over the dimming while its buttons receive the boosters.
    void LiftBar(Canvas bar)
    {
        if (bar == null || m_canvas == null) return;
        m_liftedBar = bar;
        m_barOverride = bar.overrideSorting;
        m_barLayer = bar.sortingLayerName;
        m_barOrder = bar.sortingOrder;
        bar.overrideSorting = true;
        bar.sortingLayerName = m_canvas.sortingLayerName;
        bar.sortingOrder = m_canvas.sortingOrder + 1;
    }

    void RestoreBar()
    {
        var bar = m_liftedBar;
        m_liftedBar = null;
        if (bar == null) return;
        bar.sortingOrder = m_barOrder;
        bar.sortingLayerName = m_barLayer;
        bar.overrideSorting = m_barOverride;
    }

    // An animation removed half-way (the session reset under it) still puts the bar back.
    protected override void OnDestroy()
    {
        m_isRewarding = false;
        RestoreBar();
    }

    /// <summary>
    /// Charges the button; one that cannot take the charge (full already, or a booster that does not charge) gets
    /// one more in stock instead, so no reward is lost.
    /// </summary>
    public void Grant(InventoryBooster booster)
    {
        if (Apply(booster)) m_grantedCount++;
    }

    public static bool Apply(InventoryBooster booster)
    {
        if (!booster) return false;
        bool charges = booster.m_boosterInfo != null && booster.m_boosterInfo.energyFullLevel > 0;
        if (charges && !booster.IsEnergyFull())
        {
            booster.SetEnergyLevelFull();
        }
        else if (booster.m_boosterItem != null)
        {
            Debug.Log("Booster " + booster.m_boosterItem.itemName + " cannot take a charge; one is added to its stock");
            booster.m_boosterItem.ChangeGameItemValue(1);
            booster.UpdateView();
        }
        else
        {
            Debug.LogWarning("Booster button " + booster.name + " has neither charge nor stock; the reward is dropped");
            return false;
        }
        return true;
    }

    BubbleMoveEffect CreateMoveEffect(BubbleDef def, Vector3 at)
    {
        if (m_bubbleMoveEffectTemplate == null) return null;
        var go = m_bubbleMoveEffectTemplate.Instantiate(m_effectTransform != null ? m_effectTransform : transform);
        var effect = go != null ? go.GetComponent<BubbleMoveEffect>() : null;
        if (effect == null) return null;
        effect.m_transform ??= effect.transform;
        effect.m_transform.position = at;
        if (effect.m_renderer != null) effect.m_renderer.sprite = RewardEffectTargets.BoosterSprite(def);
        return effect;
    }
}
