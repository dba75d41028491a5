/*
 * Applies what happens to a bubble when it is triggered, destroyed, dropped, swallowed, or reached
 * by a spirit, a bug or lava. The destroy and drop hooks return true when gem collection, or for
 * drops a wing, has the bubble, and BoardModifier.DestroyStep then leaves it alone. Hits by
 * spirits and lava are queued through AddTriggerBubble instead of being resolved here. Tag changes
 * come before RebuildView, because the view is built from the definition. Longer effects are
 * started as modifiers, with Init before RunModifier.
 */
using Tolva.Engine;
using static Tolva.BubbleGameNS.BubbleTagDef;

namespace Tolva.BubbleGameNS;

public partial class BubbleSystem
{
    static readonly BubblePrefab.Type[] s_randomBoosterKinds =
    {
        BubblePrefab.Type.Bomb, BubblePrefab.Type.Lightning, BubblePrefab.Type.DirectionalLaser,
        BubblePrefab.Type.LittleSpirit, BubblePrefab.Type.Spirit,
    };

    void ReleaseAttachments(OnBoardBubble bubble)
    {
        // A timbo is released whatever else the bubble carries, but a fire elf takes precedence
        // over a collectable item, so only one of those two is released per call.
        if (HasTag(bubble, Tag.Timbo)) DestroyTimbo(bubble);
        if (HasTag(bubble, Tag.AttachedFireElf))
        {
            // The tag is removed before the spirit is created, so a second call for the same
            // bubble creates no second elf. The collectable branch keeps the same order.
            bubble.def.RemoveTag(Tag.AttachedFireElf);
            m_spiritController?.CreateSpirit(ViewWorldPosition(bubble), BubbleSpirit.SpiritType.FireElf);
        }
        else if (HasTag(bubble, kCollectableItemAttachmentTag))
        {
            bubble.def.RemoveTag(kCollectableItemAttachmentTag);
            m_collectAttachedBubbleController?.CollectAttachedBubble(bubble);
        }
    }

    public bool OnTriggerBubbleWillBeDestroy(OnBoardBubble bubble, TriggerBubbleInfo triggerBubbleInfo)
    {
        ReleaseAttachments(bubble);
        m_scoreController.AddScore(ViewWorldPosition(bubble), m_combo, false);
        if (HasTag(bubble, Tag.AttachedGem))
        {
            // True tells the caller that gem collection has taken the bubble over.
            m_gemCollectController.CollectGem(bubble);
            return true;
        }
        return false;
    }

    public bool OnBubbleWillBeDestroyByEffect(BoardModifier effect, OnBoardBubble bubbleToBeDestroy)
    {
        var bubble = bubbleToBeDestroy;
        // Marked first, because the bubble is still on the board during the steps below, and the
        // target checks for lava and spirits pass over marked bubbles.
        bubble.isMarkedTobeRemoved = true;
        m_scoreController.AddScore(ViewWorldPosition(bubble), m_combo, false);
        m_hooks.CollectOnBoardBubble(bubble.def);
        ReleaseAttachments(bubble);

        var neighbours = ListPool<OnBoardBubble>.Get();
        m_bubbleFinder.GetNeighourBubbles(bubble.def.pos, bubble.def.patternType, bubble.def.rotation, neighbours, OnBoardBubble.NextVersion(), null);
        var source = effect.sourceBubble;
        // A colour clone reacts only if the destroyed bubble has a colour and the effect's source
        // has a colour or matches all colours. A source with colour 0 and no MatchAllColor tag,
        // for instance, clears clouds but sets off no clone.
        bool passesColor = bubble.def.color != 0 && source != null && (source.def.color != 0 || HasTag(source, Tag.MatchAllColor));
        for (int i = 0; i < neighbours.Count; i++)
        {
            var n = neighbours[i];
            // Add returns false for a neighbour already seen, so a bubble touching three destroyed
            // ones reacts once per effect, to the first of them.
            if (!effect.affectedBubbleOnDestroy.Add(n)) continue;
            // A web shields the cloud beneath it. The webbed neighbour is in the set by now, so
            // later destructions in this effect pass it by as well.
            if (!HasTag(n, Tag.SpiderWeb) && HasTag(n, Tag.Clouded))
            {
                n.def.RemoveTag(Tag.Clouded);
                RebuildView(n);
                m_effectManager?.PlayCloudBurstWorld(ViewWorldPosition(n));
            }
            if (passesColor && HasTag(n, Tag.ColorClone))
            {
                var info = AddTriggerBubble(n, TriggerBubbleInfo.Reason.None);
                // The destroyed bubble goes along as the argument for the clone. A webbed clone is
                // queued without it.
                if (!HasTag(n, Tag.SpiderWeb)) info.arg = bubble;
            }
        }
        ListPool<OnBoardBubble>.Release(neighbours);

        if (HasTag(bubble, Tag.AttachedGem))
        {
            m_gemCollectController.CollectGem(bubble);
            return true;
        }
        return false;
    }

    public bool OnBubbleWillBeDrop(OnBoardBubble bubble)
    {
        if (HasTag(bubble, Tag.Timbo)) DestroyTimbo(bubble);
        // Once the target is completed, neither wings nor gems take a dropped bubble over; only
        // the timbo above has been dealt with.
        if (m_hooks.isTargetCompleted) return false;
        var wing = bubble.wing;
        if (wing != null)
        {
            if (wing.m_isFlying)
            {
                // A flying wing without a target needs no change. One that has a target gives it
                // up first and then joins the wanderers, like a wing that was not flying.
                if (!wing.m_hasTarget) return true;
                wing.ClearTarget();
            }
            m_wingController.AddWanderBubble(bubble);
            return true;
        }
        if (HasTag(bubble, Tag.AttachedGem))
        {
            m_gemCollectController.CollectGem(bubble);
            return true;
        }
        return false;
    }

    public void DestroyTimbo(OnBoardBubble bubble)
    {
        bubble.def.RemoveTag(Tag.Timbo);
        if (bubble.timboViewHolder != null)
        {
            // The holder is recycled and cleared together, so a second call can neither recycle it
            // twice nor repeat the burst.
            m_boardManager.m_bubbleFactory?.RecycleBubbleSpriteRenderer(bubble.timboViewHolder);
            bubble.timboViewHolder = null;
            m_effectManager?.PlayTimboBurstWorld(ViewWorldPosition(bubble));
        }
        // A node's List is null once it is detached, and Remove throws for a node that is not in
        // the list. Asking the node for its own list covers both cases.
        var node = bubble.nailedNode;
        if (node != null && node.List != null) node.List.Remove(node);
    }

    public void RemoveBug(OnBoardBubble bubbleInfo)
    {
        // A bubble without a bug is left as it is, so callers need not check first.
        if (bubbleInfo.bubbleBug == null) return;
        m_bubbleBugController?.RemoveBug(bubbleInfo.bubbleBug);
        bubbleInfo.bubbleBug = null;
    }

    public void CloneBubbleColor(OnBoardBubble cloneBubble, OnBoardBubble targetBubble)
    {
        m_effectManager?.PlayClone(cloneBubble.boardPosition);
        // Tags, nail and spring are read before RemoveAndDestroy, so that the removal cannot
        // change what the new bubble takes over.
        var tags = cloneBubble.def.tags;
        bool nailed = cloneBubble.nailedNode != null && cloneBubble.nailedNode.List != null;
        var spring = cloneBubble.bubbleSpring;
        // The spring moves to the new bubble, so the detach below must not pool it.
        cloneBubble.bubbleSpring = null;
        RemoveAndDestroy(cloneBubble);
        var def = new BubbleDef
        {
            prefabType = BubblePrefab.Type.Color,
            color = targetBubble.def.color,
            // The clone keeps its wing and its timbo nail: the new bubble's view shows the nail again.
            tags = tags & (Tag.Wing | Tag.Timbo),
            pos = cloneBubble.def.pos,
        };
        var created = m_boardManager.CreateOnBoardBubble(def);
        if (created == null)
        {
            // Without a new bubble nobody owns the detached spring, so it goes back to the pool.
            // The clone is gone by then.
            m_boardManager.ReturnSpring(spring);
            return;
        }
        // A nailed clone stays nailed wherever it hangs (the view set-up nails a timbo-tagged bubble itself).
        m_boardManager.AdoptSpring(created, spring);
        m_boardManager.CreateOnBoardBubbleView(created);
        if (nailed) m_boardManager.AddToRoof(created);
    }

    public OnBoardBubble ChangeToRandomBoosterBubble(OnBoardBubble sourceBubble)
    {
        var cell = sourceBubble.def.pos;
        // The source leaves its cell before the new bubble is created at the same position. If
        // creation fails, the method returns null and the source stays detached.
        if (sourceBubble.isOnBoard) m_boardManager.DetachBubbleOnBoard(sourceBubble, false);
        var kind = s_randomBoosterKinds[Tolva.Engine.Random.Range(0, s_randomBoosterKinds.Length)];
        var def = new BubbleDef { prefabType = kind, pos = cell };
        // Only the directional laser needs a rotation; the other kinds keep the definition's
        // default.
        if (kind == BubblePrefab.Type.DirectionalLaser) def.rotation = DirectionalLaserController.NextRotation();
        var created = m_boardManager.CreateOnBoardBubble(def);
        if (created == null) return null;
        // A booster in the root row is added to the roof, as it has no row above to hang from.
        if (m_boardManager.IsAtRootRow(created)) m_boardManager.AddToRoof(created);
        var view = m_boardManager.CreateOnBoardBubbleView(created);
        if (view is IBubbleIdleAnimation idle) idle.PlayIdleAnimation();
        return created;
    }

    public void AbsortPlayerBubble(OnBoardBubble blackHoleBubble, OnBoardBubble playerBubble)
    {
        // The swallowed shot's spring goes back to the pool rather than being dropped.
        m_boardManager.ReturnSpring(playerBubble.bubbleSpring);
        playerBubble.bubbleSpring = null;
        // The mark keeps other effects off the shot while the black hole is still drawing it in.
        playerBubble.isMarkedTobeRemoved = true;
        var modifier = new AbsortBoardModifier { playerBubble = playerBubble, sourceBubble = blackHoleBubble };
        modifier.Init(this);
        RunModifier(modifier);
    }

    public void TriggerVolcano()
    {
        // Set even when the board has no volcano, in which case no effect runs.
        m_context.volcanoStarted = true;
        if (m_board.GetKind(BubblePrefab.Type.Volcano).Count == 0) return;
        var effect = new VolcanoEffect();
        effect.Init(this);
        RunModifier(effect);
    }

    /// <summary>
    /// Looks down from the volcano for the nearest hit. Each pass tests the two lower neighbours,
    /// then the cell at (1, -2) from the last position, and the next pass starts from there. It
    /// therefore adds two bubbles at most, and none if it passes the bottom row without a hit.
    /// </summary>
    public void FindVolcanoHitTarget(OnBoardBubble volcanoBubble, List<OnBoardBubble> targetBubbles)
    {
        var q = HexGridExtension.OffsetPointToCubePoint(volcanoBubble.def.pos);
        // Hits are added to what the list already holds. With three entries on entry, a count of
        // four or five means this volcano has found something.
        int before = targetBubbles.Count;
        while (HexGrid.CubePointToOffsetPoint(q).y > m_board.m_bottomRowY)
        {
            AddVolcanoTarget(q + HexGrid.SouthWest, targetBubbles);
            AddVolcanoTarget(q + HexGrid.SouthEast, targetBubbles);
            // Tested after both neighbours, so one drop can hit the left and right bubble
            // together.
            if (targetBubbles.Count > before) return;
            q += new Vector2Int(1, -2);
            AddVolcanoTarget(q, targetBubbles);
            if (targetBubbles.Count > before) return;
        }
    }

    void AddVolcanoTarget(Vector2Int cube, List<OnBoardBubble> targets)
    {
        var b = m_board.GetBubble(HexGrid.CubePointToOffsetPoint(cube));
        if (b != null && !b.isMarkedTobeRemoved) targets.Add(b);
    }

    public void OnVolcanoDropReach(List<OnBoardBubble> bubbles)
    {
        for (int i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            // Checked again on arrival, because a target chosen when the lava was thrown may have
            // been removed or closed since.
            if (b == null || b.isMarkedTobeRemoved || b.def.blockerCloseState || !b.isOnBoard) continue;
            AddTriggerBubble(b, TriggerBubbleInfo.Reason.Volcano);
        }
    }

    public bool OnSpiritReachTarget(Vector2Int targetPos, BubbleSpirit.SpiritType spiritType)
    {
        var b = m_board.GetBubble(targetPos);
        // False tells the caller that the spirit hit nothing: the cell is empty, or its bubble is
        // marked for removal or closed.
        if (b == null || b.isMarkedTobeRemoved || b.def.blockerCloseState) return false;
        AddTriggerBubble(b, TriggerBubbleInfo.Reason.Spirit).markBySpiritType = spiritType;
        return true;
    }

    /// <summary>
    /// Returns null when there is no bug controller, when the cell has no bubble or its bubble
    /// already has a bug, or when the controller creates none.
    /// </summary>
    public BubbleBugContext CreateBubbleBugAtPoint(BubbleBugView.BugType bugType, Vector2Int offsetPoint)
    {
        var b = m_board.GetBubble(offsetPoint);
        if (m_bubbleBugController == null) return null;
        // Faulty level data: a bug needs a bubble of its own to sit on.
        if (b == null || b.bubbleBug != null)
        {
            Debug.LogError("Bug " + bugType + " at " + offsetPoint + " skipped: " + (b == null ? "no bubble there" : "the bubble already carries a bug"));
            return null;
        }
        var parent = b.bubbleView != null ? b.bubbleView.m_transform : null;
        var context = m_bubbleBugController.CreateBug(bugType, parent);
        if (context == null) return null;
        // The link is kept on both sides: RemoveBug goes from bubble to bug, while the beetle,
        // spider and hang handlers go from bug to bubble.
        b.bubbleBug = context;
        if (context.bugView != null && context.bugView.m_transform != null) context.bugView.m_transform.localPosition = System.Numerics.Vector3.Zero;
        context.attachedBubble = b;
        return context;
    }

    public void OnBugBeetleReachNewBubble(BubbleBugContext context)
    {
        var b = context.attachedBubble;
        // Only coloured bubbles are clouded, and one that is clouded already is not rebuilt.
        if (b == null || b.def.color == 0 || HasTag(b, Tag.Clouded)) return;
        b.def.AddTag(Tag.Clouded);
        RebuildView(b);
    }

    public void OnBugSpiderReachNewBubble(BubbleBugContext context)
    {
        var b = context.attachedBubble;
        if (b == null || HasTag(b, Tag.SpiderWeb | Tag.Penetrable) || b.def.blockerCloseState) return;
        // A web needs something to cover: a colour, a fragile layer or an effect tag. Other
        // bubbles stay bare.
        if (b.def.color != 0 || b.def.fragile > 0 || HasTag(b, kEffectTag))
        {
            b.def.AddTag(Tag.SpiderWeb);
            RebuildView(b);
        }
    }

    public void OnBugHang(BubbleBugContext context)
    {
        if (context.attachedBubble != null) RemoveBug(context.attachedBubble);
    }

    /// <summary>
    /// Adds the nailed timbo bubbles that have no neighbour at all. The caller's list is not
    /// cleared first, and one pooled probe list is reused for each check.
    /// </summary>
    public void GetIsolatedTimbo(List<OnBoardBubble> bubbles)
    {
        var probe = ListPool<OnBoardBubble>.Get();
        for (var node = m_board.m_nailedBubbles.First; node != null; node = node.Next)
        {
            var b = node.Value;
            if (!HasTag(b, Tag.Timbo) || b.isMarkedTobeRemoved) continue;
            probe.Clear();
            m_bubbleFinder.GetNeighourBubbles(b.def.pos, b.def.patternType, b.def.rotation, probe, OnBoardBubble.NextVersion(), null);
            if (probe.Count == 0) bubbles.Add(b);
        }
        ListPool<OnBoardBubble>.Release(probe);
    }
}
