/*
 * Holds the loaded bubbles in slots and passes them from the supply queue to the front slot and on
 * to the game. After SetupLayout and SetupShootQueue, FillSlots loads the slots, ShootBubble hands
 * the front bubble to BubbleGame, and the next FillSlots moves the rest forward. Filling, swapping
 * and booster loading are coroutines sharing one busy flag: each starts only while it is false,
 * and shooting is refused while it is true. A booster sends the loaded bubbles back to the queue
 * until it is shot or cancelled. Tick keeps the moves label in step with supply plus slots.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// The shooter under the board: up to three loaded bubbles (slot 0 is the next shot, slot 2 only with the super
/// shooter), loaded from the shoot queue with short animations during which the turret is busy.
/// </summary>
public class BubbleTurret : Behaviour
{
    /// <summary>
    /// One place in the turret. SetupLayout sets scale and localPosition as the resting pose;
    /// animations displace ctrlTransform and tween it back to these values, so they must not be
    /// changed to follow an animation.
    /// </summary>
    public class TurretSlot
    {
        public int slotIndex;
        public Transform ctrlTransform;
        public Vector3 scale = Vector3.One;
        public Vector3 localPosition;
        public ShootableBubble bubble;
    }

    public class ShootableBubble
    {
        public BubbleView bubbleView;
        /// <summary>
        /// Taken from IsEnergyFull when the booster loads and passed on when it is shot. While it
        /// is true no displaced colour bubble is held for the booster.
        /// </summary>
        public bool isEnergyBooster;
    }

    /// <summary>Runs the slot routines; its flag is the turret's busy state.</summary>
    public class TurretAnimation
    {
        /// <summary>
        /// Set before a slot coroutine starts and cleared as its last step or by the guard's
        /// callback. Filling, swapping, shooting and loading a booster all refuse to begin while it
        /// is true.
        /// </summary>
        public bool m_isAnimating;
        public BubbleTurret m_turret;
    }

    /// <summary>
    /// Both times are in seconds. A moved slot finishes scaling before it finishes its path, so
    /// waiting for rest has to cover the longer one.
    /// </summary>
    public const float kLoadScaleTime = 0.15f;
    public const float kMoveTime = 0.25f;

    /// <summary>
    /// Ordered front to back. The slot routines index entries 0 and 1 without a check, so at least
    /// two are needed, each with a ctrlTransform.
    /// </summary>
    public List<TurretSlot> m_slots = new List<TurretSlot>();
    public Transform m_ringTransform;
    public TurretAnimation m_turretAnimation;
    public TextMesh m_playerBubbleCountLabel;
    public BubbleGame m_bubbleGame;
    public ShootBubbleQueue m_shootBubbleQueue = new ShootBubbleQueue();
    public Transform m_transform;
    public SwitchBubbleController m_switchbubbleController;
    public bool m_slot3IsUnlock;
    /// <summary>
    /// The count last written to the label. No real count is -1, so that value forces the next Tick
    /// to write the text.
    /// </summary>
    public int m_oldBubbleCount = -1;
    public float m_designHeight = 1.15f;
    /// <summary>
    /// The colour bubble displaced by an inventory booster, held outside the queue while the
    /// booster is loaded. It is null at other times and for an energy booster; both shooting and
    /// cancelling push it back.
    /// </summary>
    public BubbleDef m_bubbleDefWillBeReplaceByPlayerBooster;
    /// <summary>Colours the level allows, filled by <see cref="SetupShootQueue"/>.</summary>
    public readonly List<byte> m_levelColors = new List<byte>(9);
    /// <summary>
    /// Phase of the label's pulse in radians. Zero also means the label is at its normal size and
    /// colour.
    /// </summary>
    float m_hintPulse;

    // The turret can be laid out before its object is first active, so nothing waits for the created hook.
    public BubbleTurret() => m_turretAnimation = new TurretAnimation { m_turret = this };

    /// <summary>
    /// Null while no factory exists, so each user tests it before creating or recycling a view.
    /// </summary>
    BubbleFactory factory => BubbleFactory.instanceExists ? BubbleFactory.Instance : null;

    /// <summary>Places the slots around the ring (slot 0 on it, the others lower to either side).</summary>
    public void SetupLayout()
    {
        m_transform ??= transform;
        for (int i = 0; i < m_slots.Count; i++) m_slots[i].slotIndex = i;
        var stage = m_bubbleGame != null ? m_bubbleGame.m_stage : null;
        float y = stage != null ? stage.m_zeroRowWorldPositionY : -6f;
        m_transform.position = new Vector3(0f, y, 0f);
        var offsets = new[] { new Vector3(0, 0, 0), new Vector3(-1.5f, -0.3f, 0), new Vector3(1.5f, -0.3f, 0) };
        var scales = new[] { 1f, 0.75f, 0.75f };
        // Only the first three slots have a layout here; a further slot keeps the pose it already
        // has.
        for (int i = 0; i < m_slots.Count && i < offsets.Length; i++)
        {
            var s = m_slots[i];
            s.localPosition = offsets[i];
            s.scale = new Vector3(scales[i], scales[i], 1f);
            s.ctrlTransform.localPosition = s.localPosition;
            s.ctrlTransform.localScale = s.scale;
        }
        if (m_playerBubbleCountLabel != null) m_playerBubbleCountLabel.transform.localPosition = new Vector3(-1.5f, -1.05f, 0f);
        var h = hud;
        if (h != null && h.m_cancelBoosterButton != null)
        {
            // The slot positions must be set by now because the box is measured from them. With
            // the default height the button lands 0.15 + 0.575 + 0.5 = 1.225 below the turret's
            // centre.
            var b = GetBoundsInWorld();
            h.SetCancelBoosterButtonPosition(new Vector3(b.center.X, b.center.Y - b.size.Y * 0.5f - 0.5f, 0f));
        }
        // The front slot sits on the ring's centre; the swap button covers it.
        if (h != null) h.SetSwapButtonPosition(m_ringTransform != null ? m_ringTransform.position : m_transform.position);
    }

    /// <summary>
    /// Fills the supply from the level. A queue longer than the shot count keeps its first <c>ballCount</c> entries,
    /// so the supply holds exactly the level's shots and never a negative count.
    /// </summary>
    public void SetupShootQueue(BubbleLevelDef levelDef)
    {
        var q = m_shootBubbleQueue;
        q.ResetState();
        m_levelColors.Clear();
        var colors = levelDef.bubbleColors ?? Array.Empty<byte>();
        // Values outside 1 to 8 are dropped and repeats are kept. If nothing is left, colour 1 is
        // added so that the list handed to the queue is not empty.
        for (int i = 0; i < colors.Length; i++) if (colors[i] >= 1 && colors[i] <= 8) m_levelColors.Add(colors[i]);
        if (m_levelColors.Count == 0) m_levelColors.Add(1);
        q.SetRandomColor(m_levelColors);
        var queue = levelDef.shootQueue ?? Array.Empty<byte>();
        int shots = Math.Max(0, levelDef.ballCount);
        // With 30 queued entries and 20 shots, 20 are taken; with 5 entries and 20 shots, all 5
        // are taken and the supply is topped up below. A negative ballCount counts as 0.
        int take = Math.Min(queue.Length, shots);
        var copy = new byte[take];
        for (int i = 0; i < take; i++)
        {
            byte c = queue[i];
            // An entry the level does not allow is replaced by a drawn colour instead of skipped,
            // so later entries keep their position in the shooting order.
            copy[i] = m_levelColors.Contains(c) ? c : q.NextPlayerColor(false, false, null);
        }
        q.AddPredefineColor(copy);
        q.AddPlayerColorBubble(shots - q.GetPlayerBubbleCount());
    }

    /// <summary>
    /// Shots left: the supply plus what is already loaded, a booster in the front slot included. A
    /// supply of 12 with two loaded bubbles gives 14.
    /// </summary>
    public int GetBubbleCount()
    {
        int n = m_shootBubbleQueue.GetPlayerBubbleCount();
        for (int i = 0; i < m_slots.Count; i++) if (m_slots[i].bubble != null) n++;
        return n;
    }

    public bool IsBusy() => m_turretAnimation.m_isAnimating;

    public bool IsSlotHasBubble(int index) => index >= 0 && index < m_slots.Count && m_slots[index].bubble != null;

    public BubbleDef GetReadyShootBubbleDef() => IsSlotHasBubble(0) ? m_slots[0].bubble.bubbleView.m_def : null;

    public BubbleView GetFrontBubbleView() => IsSlotHasBubble(0) ? m_slots[0].bubble.bubbleView : null;

    /// <summary>
    /// An index out of range falls back to the front slot, and a turret without slots gives its own
    /// position, so callers get a usable point either way.
    /// </summary>
    public Vector3 GetSlotPosition(int index)
    {
        if (index < 0 || index >= m_slots.Count) index = 0;
        return m_slots.Count > 0 ? m_slots[index].ctrlTransform.position : transform.position;
    }

    public int GetShootCount()
    {
        var s = m_bubbleGame != null ? m_bubbleGame.m_levelStatistic : null;
        return s != null ? s.m_shootColorBubbleCount + s.m_useEneryBoosterCount + s.m_usePlayerBoosterCount : 0;
    }

    /// <summary>
    /// Shows or hides the third slot and, through UsedSlotCount, decides whether filling looks at
    /// it. It does not move or remove a bubble that the slot holds.
    /// </summary>
    public void SetSuperShooterUnlockState(bool unlock)
    {
        m_slot3IsUnlock = unlock;
        if (m_slots.Count > 2) m_slots[2].ctrlTransform.gameObject.SetActive(unlock);
    }

    /// <summary>
    /// Two slots normally, three with the super shooter, and never more than the list contains.
    /// </summary>
    int UsedSlotCount => m_slot3IsUnlock ? Math.Min(3, m_slots.Count) : Math.Min(2, m_slots.Count);

    /// <summary>
    /// Starts loading the empty slots and returns at once; IsBusy tells when it has ended. A call
    /// while busy does nothing. With every used slot empty it loads straight from the queue,
    /// otherwise loaded bubbles first move towards the front.
    /// </summary>
    public void FillSlots()
    {
        if (m_turretAnimation.m_isAnimating) return;
        m_turretAnimation.m_isAnimating = true;
        bool allEmpty = true;
        for (int i = 0; i < UsedSlotCount; i++) if (m_slots[i].bubble != null) allEmpty = false;
        StartCoroutine(new GuardedRoutine(allEmpty ? DirectFillCo() : FillWithPreviousSlotsCo(), () => m_turretAnimation.m_isAnimating = false));
        // UseBooster hides the bottom UI, so the fill that follows a shot or a cancel brings it
        // back.
        var h = hud;
        if (h != null && h.IsBottomUIHide()) h.ShowUI();
    }

    static readonly WaitForSeconds s_slotDelay = new WaitForSeconds(0.05f);

    IEnumerator DirectFillCo() => LoadEmptySlotsCo(false);

    /// <summary>
    /// Closes gaps before loading, so bubbles are shot in the order they were shown. After a shot
    /// with three loaded, slot 1 moves to 0, slot 2 moves to 1, and only slot 2 is loaded from the
    /// queue.
    /// </summary>
    IEnumerator FillWithPreviousSlotsCo()
    {
        yield return null;
        bool frontLoaded = false;
        if (m_slots[1].bubble != null && m_slots[0].bubble == null)
        {
            MoveSlot(m_slots[1], m_slots[0]);
            frontLoaded = true;
        }
        // Tested after the first move, since that move is what normally empties slot 1. The short
        // delay staggers the two animations.
        if (m_slots.Count > 2 && m_slots[2].bubble != null && m_slots[1].bubble == null)
        {
            yield return s_slotDelay;
            MoveSlot(m_slots[2], m_slots[1]);
        }
        yield return LoadEmptySlotsCo(frontLoaded);
    }

    // Loads every empty slot from the queue, front first, then waits for the slots to come to rest.
    IEnumerator LoadEmptySlotsCo(bool frontLoaded)
    {
        // The supply is checked again before each slot because every load may take its last
        // bubble; with one left only the front slot is filled. A failed front load also clears
        // frontLoaded.
        if (m_slots[0].bubble == null && m_shootBubbleQueue.GetPlayerBubbleCount() > 0)
            frontLoaded = LoadSlot(m_slots[0]);
        if (m_slots[1].bubble == null && m_shootBubbleQueue.GetPlayerBubbleCount() > 0)
        {
            yield return s_slotDelay;
            LoadSlot(m_slots[1]);
        }
        if (m_slot3IsUnlock && m_slots.Count > 2 && m_slots[2].bubble == null && m_shootBubbleQueue.GetPlayerBubbleCount() > 0)
        {
            yield return s_slotDelay;
            LoadSlot(m_slots[2]);
        }
        yield return WaitSlotsStill();
        // Runs only if the front bubble changed, and only at rest, so the ready effect does not
        // play on a moving bubble. The busy flag is cleared after it, as the last step.
        if (frontLoaded) OnFrontSlotLoaded();
        m_turretAnimation.m_isAnimating = false;
    }

    /// <summary>
    /// Lets one frame pass before the first check, then polls until no slot transform is tweening.
    /// </summary>
    IEnumerator WaitSlotsStill()
    {
        yield return null;
        while (AnySlotTweening()) yield return null;
    }

    bool AnySlotTweening()
    {
        for (int i = 0; i < m_slots.Count; i++) if (Tweens.IsTweening(m_slots[i].ctrlTransform)) return true;
        return false;
    }

    /// <summary>
    /// Takes the next bubble from the queue and shows it in the slot, growing from 0.2 to the
    /// slot's scale. Returns false and leaves the slot as it was when there is no definition or no
    /// view.
    /// </summary>
    bool LoadSlot(TurretSlot slot)
    {
        var def = m_shootBubbleQueue.NextPlayerBubble(true);
        if (def == null) return false;
        BubbleDefBuilder.Build(def);
        var view = CreateView(def, slot.ctrlTransform);
        if (view == null) return false;
        slot.bubble = new ShootableBubble { bubbleView = view };
        slot.ctrlTransform.localPosition = slot.localPosition;
        slot.ctrlTransform.localScale = new Vector3(0.2f, 0.2f, 1f);
        slot.ctrlTransform.ScaleTo(slot.scale, kLoadScaleTime);
        return true;
    }

    BubbleView CreateView(BubbleDef def, Transform parent)
    {
        var f = factory;
        if (f == null) return null;
        var view = f.CreateBubbleViewFromPool(def, parent, true);
        if (view == null) return null;
        view.m_transform.localPosition = Vector3.Zero;
        view.m_transform.localScale = new Vector3(BubbleView.kScale);
        return view;
    }

    /// <summary>
    /// Hands the bubble over and animates the target slot's transform. That transform first jumps
    /// to the source pose, so the reparented view seems to travel from its old place. The source
    /// must hold a bubble, and whatever the target held is overwritten.
    /// </summary>
    void MoveSlot(TurretSlot from, TurretSlot to)
    {
        to.bubble = from.bubble;
        from.bubble = null;
        var v = to.bubble.bubbleView.m_transform;
        v.SetParent(to.ctrlTransform, false);
        // The path bends around the straight line. From slot 1 to 0 the midpoint (-0.75, -0.15)
        // becomes (-0.25, -0.15); from slot 2 to 1 the midpoint (0, -0.3) becomes (0.1, 0).
        var mid = (from.localPosition + to.localPosition) * 0.5f + (from.slotIndex == 1 && to.slotIndex == 0 ? new Vector3(0.5f, 0, 0) : new Vector3(0.1f, 0.3f, 0));
        to.ctrlTransform.localPosition = from.localPosition;
        to.ctrlTransform.localScale = from.scale;
        to.ctrlTransform.LocalPathTo(new[] { from.localPosition, mid, to.localPosition }, kMoveTime, 10);
        to.ctrlTransform.ScaleTo(to.scale, kLoadScaleTime);
    }

    void OnFrontSlotLoaded()
    {
        var view = GetFrontBubbleView();
        if (view == null) return;
        // Before the first colour shot the switch bubbles take the front colour even if it equals
        // theirs, and without a transition.
        bool force = m_bubbleGame != null && m_bubbleGame.m_levelStatistic.m_shootColorBubbleCount == 0;
        UpdateSwitchBubbleState(view.m_def, force, force);
        if (view is IShootableBubble s) s.PlayShootReadyEffect();
    }

    /// <summary>
    /// Matches the board's switch bubbles to the front bubble. A coloured bubble turns them on and
    /// gives them its colour; a colourless one (colour 0) turns them off. The controller is looked
    /// up once and then kept.
    /// </summary>
    void UpdateSwitchBubbleState(BubbleDef def, bool force, bool instant)
    {
        if (m_switchbubbleController == null && m_bubbleGame != null && m_bubbleGame.m_bubbleSystem != null)
            m_switchbubbleController = m_bubbleGame.m_bubbleSystem.GetBubbleController<SwitchBubbleController>();
        var ctrl = m_switchbubbleController;
        if (ctrl == null || !ctrl.HasBubble()) return;
        byte c = def.color;
        bool off = ctrl.PeekIsOff();
        // Read before switching on or off, so the comparison below uses the colour from before
        // this update.
        byte current = ctrl.PeekColor();
        if (off && c != 0) ctrl.SwithOn();
        else if (c == 0 && !off) ctrl.SwitchOff();
        if (c != 0 && (c != current || force)) ctrl.ChangeColor(c, instant);
    }

    /// <summary>
    /// Fires the front bubble in the given direction. If the slot is empty, the turret is busy or
    /// the game does not allow a shot, it logs an error and changes nothing.
    /// </summary>
    public void ShootBubble(Vector2 dir)
    {
        if (!IsSlotHasBubble(0) || IsBusy() || m_bubbleGame == null || !m_bubbleGame.CanTurretShootBubble())
        {
            Debug.LogError("Cannot Shoot");
            return;
        }
        var front = m_slots[0].bubble;
        // The displaced colour bubble returns to the queue and the supply then drops by one, so an
        // inventory booster costs a shot. An energy booster leaves this field null and skips the
        // charge.
        if (m_bubbleDefWillBeReplaceByPlayerBooster != null)
        {
            m_shootBubbleQueue.PushPlayerQueue(m_bubbleDefWillBeReplaceByPlayerBooster, false);
            m_bubbleDefWillBeReplaceByPlayerBooster = null;
            m_shootBubbleQueue.DecreasePlayerBubble(1, false);
        }
        bool isBooster = (front.bubbleView.m_def.tags & BubbleTagDef.Tag.Booster) != 0;
        if (m_bubbleGame.m_boosterController.IsUsingBooster())
        {
            m_bubbleGame.EndBooster(true);
            if (hud != null) hud.ShowCancelBoosterButton(false);
        }
        m_cancelBoosterQueued = false;
        // The slot is emptied before the game is told, so code reached from OnShootBubble no
        // longer finds or counts this bubble as loaded.
        m_slots[0].bubble = null;
        m_bubbleGame.OnShootBubble(front.bubbleView, isBooster, front.isEnergyBooster, dir);
    }

    public void SwapSlots()
    {
        // A loaded booster stays in the front slot until it is shot or cancelled.
        if (FrontIsBooster()) return;
        if (IsBusy() || (m_bubbleGame != null && m_bubbleGame.m_bubbleSystem != null && m_bubbleGame.m_bubbleSystem.IsBusy())) return;
        m_turretAnimation.m_isAnimating = true;
        StartCoroutine(new GuardedRoutine(SwapCo(), () => m_turretAnimation.m_isAnimating = false));
    }

    /// <summary>
    /// Rotates the loaded bubbles: with two, they trade places; with three, 1 goes to 0, 2 goes to
    /// 1 and the front one goes to the rear. It needs both front slots filled, which is checked
    /// after the first frame's wait.
    /// </summary>
    IEnumerator SwapCo()
    {
        yield return null;
        if (m_slots[0].bubble == null || m_slots[1].bubble == null)
        {
            m_turretAnimation.m_isAnimating = false;
            yield break;
        }
        // Kept in a local because MoveSlot overwrites slot 0's bubble.
        var f = m_slots[0].bubble;
        m_slots[0].bubble = null;
        MoveSlot(m_slots[1], m_slots[0]);
        TurretSlot back = m_slots[1];
        if (m_slot3IsUnlock && m_slots.Count > 2 && m_slots[2].bubble != null)
        {
            MoveSlot(m_slots[2], m_slots[1]);
            back = m_slots[2];
        }
        back.bubble = f;
        f.bubbleView.m_transform.SetParent(back.ctrlTransform, false);
        // The former front bubble does not travel. It shrinks to nothing at the front, jumps to
        // the rear slot while invisible and grows there, so it does not cross the bubbles moving
        // forward.
        back.ctrlTransform.localPosition = m_slots[0].localPosition;
        back.ctrlTransform.ScaleTo(Vector3.Zero, 0.1f);
        while (Tweens.IsTweening(back.ctrlTransform)) yield return null;
        back.ctrlTransform.localPosition = back.localPosition;
        back.ctrlTransform.ScaleTo(back.scale, 0.1f);
        OnFrontSlotLoaded();
        while (AnySlotTweening()) yield return null;
        m_turretAnimation.m_isAnimating = false;
        Debug.Log("Turret: the loaded bubbles swapped");
    }

    /// <summary>A cancel asked for while a booster was still flying in; it runs when the load ends.</summary>
    public bool m_cancelBoosterQueued;
    public const float kBoosterLoadTime = 0.2f;

    BubbleHud hud => m_bubbleGame != null ? m_bubbleGame.m_hud : null;

    bool FrontIsBooster() => IsSlotHasBubble(0) && (m_slots[0].bubble.bubbleView.m_def.tags & BubbleTagDef.Tag.Booster) != 0;

    /// <summary>
    /// Loads a booster into the front slot; false (and nothing changed) when the front slot is empty, the turret is
    /// busy, a booster is already loaded or a turn is being resolved.
    /// </summary>
    public bool UseBooster(InventoryBooster booster)
    {
        var info = booster != null ? booster.m_boosterInfo : null;
        if (info == null || info.bubbleDef == null || !IsSlotHasBubble(0) || IsBusy() || FrontIsBooster()) return false;
        if (m_bubbleGame != null && m_bubbleGame.m_bubbleSystem != null && m_bubbleGame.m_bubbleSystem.IsBusy()) return false;
        if (factory == null) return false;
        var h = hud;
        if (h != null)
        {
            // True only means that loading has started. The cancel button is shown already during
            // the flight, which is why a cancel may have to be queued.
            h.ShowCancelBoosterButton(true);
            h.HideUI(true);
        }
        m_cancelBoosterQueued = false;
        m_turretAnimation.m_isAnimating = true;
        StartCoroutine(new GuardedRoutine(LoadBoosterCo(booster), () => m_turretAnimation.m_isAnimating = false));
        return true;
    }

    IEnumerator LoadBoosterCo(InventoryBooster booster)
    {
        var f = factory;
        // The loaded bubbles go back into the supply, front last, so they come back in their old order.
        for (int i = m_slots.Count - 1; i >= 0; i--)
        {
            var b = m_slots[i].bubble;
            if (b == null) continue;
            // With A in front and B behind, B is pushed first and A second, so the next bubble
            // taken from the queue is A.
            m_slots[i].bubble = null;
            m_shootBubbleQueue.PushPlayerQueue(b.bubbleView.m_def, true);
            var view = b.bubbleView;
            // The old views leave the slots but keep their world position, because slot 0's
            // transform is about to jump to the booster's starting point. They are recycled only
            // once they have shrunk.
            view.m_transform.SetParent(transform, true);
            view.m_transform.ScaleTo(BubbleView.kScale * 0.5f, kLoadScaleTime).OnComplete(() => { if (view && f) f.RecycleBubble(view); });
        }
        // The tag is set on a clone so that the inventory's own definition stays unmarked.
        // FrontIsBooster relies on this tag to block swaps and a second booster.
        var def = booster.m_boosterInfo.bubbleDef.Clone();
        def.tags |= BubbleTagDef.Tag.Booster;
        var slot = m_slots[0];
        var boosterView = CreateView(def, slot.ctrlTransform);
        bool energy = booster.IsEnergyFull();
        slot.bubble = new ShootableBubble { bubbleView = boosterView, isEnergyBooster = energy };
        // An inventory booster takes the former front bubble's place; an energy booster comes on top of it.
        if (!energy) m_bubbleDefWillBeReplaceByPlayerBooster = m_shootBubbleQueue.NextPlayerBubble(false);
        // The path is in the slot parent's local space, so the booster's world position is
        // converted first. Taking over the slot's Z keeps the flight at one depth, and the
        // midpoint is raised by 1 for an arc.
        var parent = slot.ctrlTransform.parent;
        var from = parent != null ? parent.InverseTransformPoint(booster.GetCollectTargetPoint()) : booster.GetCollectTargetPoint();
        from.Z = slot.localPosition.Z;
        var mid = (from + slot.localPosition) * 0.5f + new Vector3(0f, 1f, 0f);
        slot.ctrlTransform.localPosition = from;
        slot.ctrlTransform.localScale = slot.scale;
        slot.ctrlTransform.LocalPathTo(new[] { from, mid, slot.localPosition }, kBoosterLoadTime, 10);
        yield return null;
        while (Tweens.IsTweening(slot.ctrlTransform)) yield return null;
        OnFrontSlotLoaded();
        m_turretAnimation.m_isAnimating = false;
        // The busy flag must already be false here, or CancelBooster would only queue itself
        // again.
        if (m_cancelBoosterQueued)
        {
            m_cancelBoosterQueued = false;
            CancelBooster();
        }
    }

    /// <summary>
    /// Takes the loaded booster out again without spending it; the former bubbles come back in their old order. A
    /// cancel while the booster is still flying in waits for it to land, so two slot routines never run at once.
    /// </summary>
    public void CancelBooster()
    {
        if (!FrontIsBooster() || m_bubbleGame == null || !m_bubbleGame.m_boosterController.IsUsingBooster())
        {
            m_cancelBoosterQueued = false;
            return;
        }
        if (IsBusy())
        {
            m_cancelBoosterQueued = true;
            return;
        }
        // This goes back on top of the bubbles pushed during loading. With A held and B next in
        // the queue, the refill puts A in slot 0 and B in slot 1 again.
        if (m_bubbleDefWillBeReplaceByPlayerBooster != null)
        {
            m_shootBubbleQueue.PushPlayerQueue(m_bubbleDefWillBeReplaceByPlayerBooster, false);
            m_bubbleDefWillBeReplaceByPlayerBooster = null;
        }
        m_bubbleGame.EndBooster(false);
        var view = m_slots[0].bubble.bubbleView;
        // The front slot must be empty before FillSlots, which would otherwise treat the booster
        // as a loaded bubble and leave it there.
        m_slots[0].bubble = null;
        var f = factory;
        if (view && f != null) f.RecycleBubble(view);
        if (hud != null) hud.ShowCancelBoosterButton(false);
        FillSlots();
    }

    /// <summary>Where reward bubbles fly to: the moves label.</summary>
    public Vector3 GetBubbleDropTarget() => m_playerBubbleCountLabel != null ? m_playerBubbleCountLabel.transform.position : transform.position;

    /// <summary>The turret's box in world space: the ring and the slots beside it, <see cref="m_designHeight"/> high.</summary>
    public Bounds GetBoundsInWorld()
    {
        var centre = transform.position;
        float half = 0f;
        // Half a unit is added beyond the outermost slot centre. Slots at -1.5, 0 and 1.5 give a
        // half width of 2 and a box 4 wide; without slots it is 3.6 wide.
        for (int i = 0; i < m_slots.Count; i++) half = MathF.Max(half, MathF.Abs(m_slots[i].localPosition.X) + 0.5f);
        if (half <= 0f) half = 1.8f;
        return new Bounds(new Vector3(centre.X, centre.Y - 0.15f, centre.Z), new Vector3(half * 2f, m_designHeight, 0f));
    }

    /// <summary>A minus bubble with an empty supply takes the rearmost loaded bubble.</summary>
    public void RemoveLastSlot()
    {
        // Searches from the rear so the next shot is the last to be lost. With all slots empty
        // nothing happens.
        for (int i = m_slots.Count - 1; i >= 0; i--)
        {
            if (m_slots[i].bubble == null) continue;
            var view = m_slots[i].bubble.bubbleView;
            m_slots[i].bubble = null;
            if (view != null) EngineObject.Destroy(view.gameObject);
            return;
        }
    }

    /// <summary>
    /// Replaces loaded colours that the board no longer has, then lets the queue do the same
    /// update. Colourless bubbles and boosters are left alone.
    /// </summary>
    public void OnBoardColorChanged()
    {
        var bm = m_bubbleGame != null ? m_bubbleGame.m_boardManager : null;
        if (bm == null) return;
        // The visible colours take precedence and the full board list is the fallback. If both are
        // empty, nothing is recoloured.
        var allowed = bm.m_visualColors.Count > 0 ? bm.m_visualColors : bm.m_onBoardColors;
        if (allowed.Count == 0) return;
        for (int i = 0; i < m_slots.Count; i++)
        {
            var b = m_slots[i].bubble;
            if (b == null) continue;
            var def = b.bubbleView.m_def;
            if (def.color == 0 || (def.tags & BubbleTagDef.Tag.Booster) != 0 || allowed.Contains(def.color)) continue;
            // The view's own definition is changed in place, so Construct is needed to make the
            // picture follow it.
            def.color = m_shootBubbleQueue.NextPlayerColor(true, true, null);
            b.bubbleView.Construct(def);
        }
        m_shootBubbleQueue.OnBoardColorChanged(allowed);
    }

    /// <summary>
    /// Appends the loaded views to the caller's list, rear slot first, and empties the slots. The
    /// views are neither recycled nor destroyed here, so the caller takes them over.
    /// </summary>
    public void DetachAllSlots(List<BubbleView> views)
    {
        for (int i = m_slots.Count - 1; i >= 0; i--)
        {
            if (m_slots[i].bubble == null) continue;
            views.Add(m_slots[i].bubble.bubbleView);
            m_slots[i].bubble = null;
        }
    }

    /// <summary>
    /// Returns loaded views to the pool and clears the per-level state, with the third slot locked
    /// and the ring hidden until ShowRing. The supply is reset separately, in SetupShootQueue.
    /// </summary>
    public void ResetState()
    {
        var f = factory;
        for (int i = 0; i < m_slots.Count; i++)
        {
            var b = m_slots[i].bubble;
            m_slots[i].bubble = null;
            if (b != null && b.bubbleView != null && f != null) f.RecycleBubble(b.bubbleView);
        }
        m_oldBubbleCount = -1;
        if (m_playerBubbleCountLabel != null) m_playerBubbleCountLabel.text = "";
        SetSuperShooterUnlockState(false);
        m_bubbleDefWillBeReplaceByPlayerBooster = null;
        m_cancelBoosterQueued = false;
        if (m_ringTransform != null) m_ringTransform.gameObject.SetActive(false);
    }

    /// <summary>
    /// Pops the ring in from 0.3 to full size, with OutBack overshooting slightly before it
    /// settles.
    /// </summary>
    public void ShowRing()
    {
        if (m_ringTransform == null) return;
        m_ringTransform.gameObject.SetActive(true);
        m_ringTransform.localScale = new Vector3(0.3f, 0.3f, 1f);
        m_ringTransform.ScaleTo(1f, 0.3f, Ease.OutBack);
    }

    public void ShowPlayerCount() { if (m_playerBubbleCountLabel != null) m_playerBubbleCountLabel.gameObject.SetActive(true); }
    public void HidePlayerCount() { if (m_playerBubbleCountLabel != null) m_playerBubbleCountLabel.gameObject.SetActive(false); }
    public void ShowPlayerBubbleCount() => ShowPlayerCount();

    /// <summary>Per frame: the moves label (rewritten only on change) and its pulse when few are left.</summary>
    public void Tick()
    {
        int count = GetBubbleCount();
        if (count != m_oldBubbleCount)
        {
            m_oldBubbleCount = count;
            if (m_playerBubbleCountLabel != null) m_playerBubbleCountLabel.text = IntToStringStatic.GetString(count);
        }
        var ctx = m_bubbleGame != null ? m_bubbleGame.m_gameContext : null;
        if (m_playerBubbleCountLabel == null || ctx == null) return;
        // With five or fewer shots left in a running game the label swings between 0.88 and 1.12
        // of its size, about once a second (6 radians per second).
        if (ctx.gameIsStarted && !ctx.gameIsCompleted && count <= 5)
        {
            m_hintPulse += Time.deltaTime * 6f;
            float s = 1f + 0.12f * MathF.Sin(m_hintPulse);
            m_playerBubbleCountLabel.transform.localScale = new Vector3(s, s, 1f);
            m_playerBubbleCountLabel.color = new Color(1f, 0.55f, 0.45f);
        }
        else if (m_hintPulse != 0f)
        {
            // Zeroing the phase makes this reset run once after a pulse and not on every frame.
            m_hintPulse = 0f;
            m_playerBubbleCountLabel.transform.localScale = Vector3.One;
            m_playerBubbleCountLabel.color = Color.white;
        }
    }
}
