/*
 * Charges two boosters by different routes. UpdateComboRewardBooster steps the fireball directly,
 * while CollectBubble launches a flying effect and the bomb gains its step only when that effect
 * arrives. Whichever step leaves a booster full is reported to the game through
 * OnEneryBoosterFull. Init finds both boosters in m_boosters once, so the list must be filled
 * first; the methods that depend on them call Init themselves and so work before Start. The nested
 * controller moves each effect between its pool and its in-flight list.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>The in-game booster bar: its buttons, the fireball's combo charge and the bomb's caught-bubble charge.</summary>
public class BoosterManager : Behaviour
{
    /// <summary>The flying effects of caught bubbles: a first-in first-out pool and the list of those in flight.</summary>
    public class CollectDropBubbleEffectController
    {
        /// <summary>
        /// Set by Init; while it is null, arriving effects are recycled but charge nothing.
        /// </summary>
        public BoosterManager m_boosterManager;
        public readonly LinkedList<CollectDropBubbleEffect> m_movingEffects = new LinkedList<CollectDropBubbleEffect>();
        public readonly Queue<CollectDropBubbleEffect> m_pool = new Queue<CollectDropBubbleEffect>();
        /// <summary>
        /// Made once in the constructor and added on each Get, so a flight needs no new delegate.
        /// </summary>
        readonly Action<CollectDropBubbleEffect> m_onArrived;

        public CollectDropBubbleEffectController() => m_onArrived = OnArrived;

        /// <summary>
        /// Takes the longest-waiting pooled effect, dropping null entries, and instantiates the
        /// template only when the pool runs out. The parent applies only to a new instance. Returns
        /// null when there is no template or it lacks the component.
        /// </summary>
        public CollectDropBubbleEffect Get(Template template, Transform parent)
        {
            CollectDropBubbleEffect effect = null;
            while (effect == null && m_pool.Count > 0) effect = m_pool.Dequeue();
            if (effect == null)
            {
                if (template == null) return null;
                var go = template.Instantiate(parent);
                effect = go != null ? go.GetComponent<CollectDropBubbleEffect>() : null;
                if (effect == null)
                {
                    Debug.LogError("Booster bar: the caught-bubble effect template has no effect component");
                    return null;
                }
            }
            effect.gameObject.SetActive(true);
            // Each effect keeps one list node for life, so entering the list allocates nothing and
            // leaving it needs no search. AddLast throws for a node still in a list, which is why
            // Recycle takes it out before pooling the effect.
            effect.m_node ??= new LinkedListNode<CollectDropBubbleEffect>(effect);
            m_movingEffects.AddLast(effect.m_node);
            effect.m_onMoveCompletedEvent += m_onArrived;
            return effect;
        }

        void OnArrived(CollectDropBubbleEffect effect)
        {
            // Recycled before charging, because the charge can call into the game; a ResetState
            // reached from there no longer finds this effect in flight and cannot pool it twice.
            Recycle(effect);
            if (m_boosterManager != null) m_boosterManager.OnCollectedBubbleArrived();
        }

        void Recycle(CollectDropBubbleEffect effect)
        {
            // Remove throws for a node outside this list, so membership is checked first.
            if (effect.m_node != null && effect.m_node.List == m_movingEffects) m_movingEffects.Remove(effect.m_node);
            effect.Deactivate();
            m_pool.Enqueue(effect);
        }

        /// <summary>Every effect in flight back into the pool, without charging.</summary>
        public void ResetState()
        {
            while (m_movingEffects.First != null) Recycle(m_movingEffects.First.Value);
        }
    }

    public List<InventoryBooster> m_boosters = new List<InventoryBooster>();
    public Template m_dropBubbleCollectEffectTemplate;
    public CollectDropBubbleEffectController m_bubbleCollectEffectController = new CollectDropBubbleEffectController();
    public InventoryBooster m_comboRewardBooster;
    public InventoryBooster m_bubbleCollectRewardBooster;
    public bool m_inited;
    public GameObject m_boosterBarObject;
    /// <summary>The bar's canvas; the booster reward raises its sorting while it plays.</summary>
    public Canvas m_canvas;
    public BubbleGame m_bubbleGame;
    /// <summary>Where new caught-bubble effects are made; the turn engine's root when not set.</summary>
    public Transform m_effectRoot;

    protected override void Start() => Init();

    public void Init()
    {
        // Set before the guard, so a later call also connects a controller that has been replaced;
        // the lookups below run only once.
        m_bubbleCollectEffectController.m_boosterManager = this;
        if (m_inited) return;
        m_inited = true;
        m_comboRewardBooster = GetInventoryBooster(GameItemName.Name.Fireball);
        m_bubbleCollectRewardBooster = GetInventoryBooster(GameItemName.Name.Bomb);
    }

    public InventoryBooster GetInventoryBooster(GameItemName.Name itemName)
    {
        for (int i = 0; i < m_boosters.Count; i++)
            if (m_boosters[i].m_boosterName == itemName) return m_boosters[i];
        return null;
    }

    /// <summary>
    /// Matches on the bubble a booster shoots, passing over buttons with no info or no bubble.
    /// </summary>
    public InventoryBooster GetInventoryBooster(BubblePrefab.Type prefabType)
    {
        for (int i = 0; i < m_boosters.Count; i++)
        {
            var info = m_boosters[i].m_boosterInfo;
            if (info != null && info.bubbleDef != null && info.bubbleDef.prefabType == prefabType) return m_boosters[i];
        }
        return null;
    }

    /// <summary>
    /// When several are full, the first in bar order wins; null when none is.
    /// </summary>
    public InventoryBooster GetEnergyFullBooster()
    {
        for (int i = 0; i < m_boosters.Count; i++) if (m_boosters[i].IsEnergyFull()) return m_boosters[i];
        return null;
    }

    public bool IsComboRewardBoosterLock()
    {
        Init();
        // A bar without a fireball counts as locked, so callers need no null test.
        return m_comboRewardBooster == null || m_comboRewardBooster.IsLocked();
    }

    public void UpdateBoosterView()
    {
        for (int i = 0; i < m_boosters.Count; i++)
        {
            m_boosters[i].Setup(m_bubbleGame);
            m_boosters[i].UpdateView();
        }
    }

    /// <summary>
    /// Effects in flight are pulled back as well, so a bubble caught before the reset cannot land
    /// and charge the bomb after it.
    /// </summary>
    public void ResetState()
    {
        for (int i = 0; i < m_boosters.Count; i++) m_boosters[i].ResetState();
        m_bubbleCollectEffectController.ResetState();
    }

    /// <summary>
    /// BoosterBar.Build puts this manager on the bar object itself, so hiding the bar deactivates
    /// the manager's object too.
    /// </summary>
    public void SetBarVisibility(bool visible)
    {
        if (m_boosterBarObject != null) m_boosterBarObject.SetActive(visible);
    }

    /// <summary>
    /// A landed falling bubble flies to the bomb button and charges it; refused (false) while the bomb is locked or
    /// already full, and the caller then bursts the bubble as usual.
    /// </summary>
    public bool CollectBubble(OnBoardBubble bubble)
    {
        Init();
        var bomb = m_bubbleCollectRewardBooster;
        // Every refusal comes before the view is destroyed, so on false the caller still has the
        // bubble intact. A full level of zero or less means there is nothing to charge.
        if (bomb == null || bomb.IsLocked() || bomb.IsEnergyFull() || bomb.EnergyFullLevel <= 0) return false;
        var view = bubble != null ? bubble.bubbleView : null;
        if (view == null) return false;
        var root = m_effectRoot;
        if (root == null && m_bubbleGame != null && m_bubbleGame.m_bubbleSystem != null) root = m_bubbleGame.m_bubbleSystem.m_rootTransform;
        var effect = m_bubbleCollectEffectController.Get(m_dropBubbleCollectEffectTemplate, root);
        if (effect == null) return false;
        // Position and colour are read from the view first, because it is destroyed at the end of
        // this method.
        effect.m_transform.position = view.m_transform.position;
        effect.SetColor(view.m_def != null ? view.m_def.color : (byte)0);
        var view2 = bomb.m_boosterView;
        // Aims at the item picture, or at the button itself when the view or its target is
        // missing.
        effect.MoveTo(view2 != null && view2.m_dropTargetTransform != null ? view2.m_dropTargetTransform : bomb.transform);
        if (m_bubbleGame != null && m_bubbleGame.m_boardManager != null) m_bubbleGame.m_boardManager.DestroyBubbleView(view);
        return true;
    }

    /// <summary>
    /// One step per arrival, so bubbles still in flight do not count when CollectBubble tests for
    /// full.
    /// </summary>
    void OnCollectedBubbleArrived()
    {
        var bomb = m_bubbleCollectRewardBooster;
        if (bomb == null) return;
        bomb.IncreaseEnergyLevel();
        if (bomb.IsEnergyFull() && m_bubbleGame != null) m_bubbleGame.OnEneryBoosterFull(bomb);
    }

    /// <summary>Once per resolved shot: a shot that carries the combo on charges the fireball one step, one that ends it empties the charge.</summary>
    public void UpdateComboRewardBooster(bool increase)
    {
        Init();
        var fireball = m_comboRewardBooster;
        // A full fireball is left alone, so a shot that ends the combo does not take away a
        // finished charge.
        if (fireball == null || fireball.IsLocked() || fireball.IsEnergyFull()) return;
        if (!increase)
        {
            if (fireball.m_currentEnergyLevel != 0) fireball.ConsumeEnergy();
            return;
        }
        fireball.IncreaseEnergyLevel();
        // Full was ruled out above, so this reports only the step that completes the charge.
        if (fireball.IsEnergyFull() && m_bubbleGame != null) m_bubbleGame.OnEneryBoosterFull(fireball);
    }
}
