/*
 * Holds the steps that decide what happens to a board bubble when something triggers it. A
 * Processor_ method takes the bubble and the trigger info, and returns true when it has settled
 * the trigger, even by doing nothing, or false when it leaves it open. Processor_Start handles
 * shells and states such as webs, clouds, ink and flight, while the others deal with one kind of
 * bubble. Area effects collect their targets in a pooled list, using a fresh search stamp to avoid
 * duplicates, and hand it to a modifier through StartListModifier. Direct removals go through
 * RemoveAndDestroy, in many cases after OnTriggerBubbleWillBeDestroy has had the chance to take
 * over.
 */
using Tolva.Engine;
using static Tolva.BubbleGameNS.BubbleTagDef;

namespace Tolva.BubbleGameNS;

public partial class BubbleSystem
{
    const Tag kPenetrableOrClone = Tag.Penetrable | Tag.ColorClone;

    /// <summary>
    /// True when the bubble has at least one of the given bits, so a combined mask such as
    /// kPenetrableOrClone asks for either tag, not both.
    /// </summary>
    static bool HasTag(OnBoardBubble b, Tag tag) => (b.def.tags & tag) != 0;

    /// <summary>Whether an effect's reach search takes a looked-at bubble.</summary>
    static bool IsReachable(OnBoardBubble b)
    {
        // A bubble marked for removal already belongs to a running effect, and a closed blocker
        // shields itself, so neither is taken even if its colour or tags would qualify.
        if (b.isMarkedTobeRemoved || b.def.blockerCloseState) return false;
        return b.def.IsColorKindBubble() || (b.def.tags & kEffectTag) != 0 || b.def.fragile > 0;
    }

    void PlayBurst(OnBoardBubble b)
    {
        // Bubbles without a burst animation are passed over. An exception in the animation is
        // reported and swallowed, so the removal that callers do next still happens.
        if (b is IBubbleBurstAnimation burst)
        {
            try { burst.PlayBurstAnimation(); }
            catch (Exception e) { Report(e); }
        }
    }

    /// <summary>Removes a bubble and returns its view, unless the destroy hook took it over.</summary>
    void DestroyTriggeredBubble(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (OnTriggerBubbleWillBeDestroy(bubble, info)) return;
        RemoveAndDestroy(bubble);
    }

    /// <summary>
    /// Takes the bubble off the board first and then frees its visuals. A bubble without a view has
    /// its parts released directly instead.
    /// </summary>
    void RemoveAndDestroy(OnBoardBubble bubble)
    {
        var view = bubble.bubbleView;
        m_boardManager.RemoveBubbleFromBoard(bubble, false);
        if (view != null) m_boardManager.DestroyBubbleView(view);
        else m_boardManager.ReleaseBubbleParts(bubble);
    }

    /// <summary>
    /// Callers change the definition first and then call this, because the view is constructed
    /// again to show the new state. A bubble without a view needs nothing.
    /// </summary>
    void RebuildView(OnBoardBubble b)
    {
        if (b.bubbleView != null) b.bubbleView.Construct(null);
    }

    void PeelSpiderWeb(OnBoardBubble b)
    {
        b.def.RemoveTag(Tag.SpiderWeb);
        RebuildView(b);
        m_effectManager?.PlaySpiderWebBurstWorld(ViewWorldPosition(b));
    }

    /// <summary>Starts an effect over <paramref name="list"/>, which it takes over and returns to the pool.</summary>
    void StartListModifier(ListBoardModifier modifier, OnBoardBubble source, List<OnBoardBubble> list, bool raiseInModify = true)
    {
        // Marked only after the caller's search has finished, and before the effect starts, so
        // that later searches through IsReachable pass over this source.
        source.isMarkedTobeRemoved = true;
        modifier.matchedBubble = list;
        modifier.sourceBubble = source;
        // Tells the modifier whether the inModify counts were raised for its list, which it can't
        // work out from the list itself.
        modifier.m_raisedInModify = raiseInModify;
        modifier.Init(this);
        // Raises the count once per list entry, so the list must not hold a bubble twice. The
        // stamps used by the searches see to that.
        if (raiseInModify)
            for (int i = 0; i < list.Count; i++) list[i].inModify++;
        RunModifier(modifier);
    }

    void RunModifier(BoardModifier modifier)
    {
        // Registered before Start is called, so the modifier is already in the running list when
        // its own code begins. Its m_onExit is passed along as the exit callback.
        m_context.runningBoardModifiers.Add(modifier);
        StartGuarded(modifier.Start(), modifier.m_onExit);
    }

    /// <summary>
    /// The order of the checks matters: some cases strip a layer and carry on, others strip it and
    /// stop, and the destruction rules at the end see only what is left. False means the bubble
    /// itself is still to be dealt with.
    /// </summary>
    public bool Processor_Start(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        var def = bubble.def;
        var reason = info.reason;
        if (def.blockerCloseState) return true;
        var wing = bubble.wing;
        // A flying wing bubble that has a target only loses that target and starts to wander; the
        // trigger does no more to it.
        if (wing != null && wing.m_isFlying && wing.m_hasTarget)
        {
            wing.ClearTarget();
            m_wingController.AddWanderBubble(bubble);
            return true;
        }
        if (reason != TriggerBubbleInfo.Reason.PlayerAttach && bubble.bubbleBug != null) RemoveBug(bubble);
        // A player's shot attaching does nothing to these. Other reasons carry on, and a
        // Penetrable bubble is then destroyed further down.
        if (HasTag(bubble, kPenetrableOrClone) && reason == TriggerBubbleInfo.Reason.PlayerAttach) return true;
        // For a coloured bubble in a web, an attaching shot does nothing, while a spirit peels the
        // web and carries on to the bubble below it. Any other reason falls through to the later
        // web check, which peels and stops. So a Volcano trigger costs such a bubble its web but
        // leaves it on the board.
        if (def.color != 0 && HasTag(bubble, Tag.SpiderWeb))
        {
            if (reason == TriggerBubbleInfo.Reason.PlayerAttach) return true;
            if (reason == TriggerBubbleInfo.Reason.Spirit) PeelSpiderWeb(bubble);
        }
        var fish = bubble.cuttleFishState;
        // A spirit removes the cuttlefish and carries on to the bubble. Any other reason ends
        // here, whether the ink is injected elsewhere, splashed on the spot or there is nothing
        // left to do.
        if (fish != null)
        {
            if (reason == TriggerBubbleInfo.Reason.Spirit)
            {
                m_boardManager.RemoveCuttleFish(bubble, true, true, true);
                m_effectManager?.PlayInkSplashWorld(ViewWorldPosition(bubble));
            }
            else
            {
                if (fish.cuttleFishView != null && !fish.isInController) m_cuttleFishController.InjectInkToRandomTarget(bubble);
                else if (fish.inkViewHolder != null)
                {
                    m_effectManager?.PlayInkSplashWorld(ViewWorldPosition(bubble));
                    m_boardManager.RemoveCuttleFish(bubble, true, true, true);
                }
                return true;
            }
        }
        if (HasTag(bubble, Tag.SpiderWeb))
        {
            PeelSpiderWeb(bubble);
            return true;
        }
        // Unlike the web, a cloud doesn't use up the trigger. A clouded coloured bubble hit by
        // Volcano loses its cloud here and is destroyed by the switch below in the same call.
        if (HasTag(bubble, Tag.Clouded))
        {
            def.RemoveTag(Tag.Clouded);
            RebuildView(bubble);
            m_effectManager?.PlayCloudBurstWorld(ViewWorldPosition(bubble));
        }
        if (HasTag(bubble, Tag.Penetrable | Tag.Volcano | Tag.Smoke))
        {
            PlayBurst(bubble);
            DestroyTriggeredBubble(bubble, info);
            return true;
        }
        // A colourless bubble that got this far has no rule here, so it is left open for a
        // processor that knows its tag.
        if (def.color == 0) return false;
        // Only coloured bubbles arrive here. Attaching settles without change, MovingBooster and
        // Volcano destroy outright, and other reasons, such as Spirit, leave the bubble open.
        switch (reason)
        {
            case TriggerBubbleInfo.Reason.PlayerAttach:
                return true;
            case TriggerBubbleInfo.Reason.MovingBooster:
            case TriggerBubbleInfo.Reason.Volcano:
                PlayBurst(bubble);
                DestroyTriggeredBubble(bubble, info);
                return true;
            default:
                return false;
        }
    }

    public bool Processor_Fragile(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        var def = bubble.def;
        if (def.fragile == 0) return false;
        // Refuses only when both colours are set and differ. With fragileColor 3, an arg of colour
        // 5 changes nothing, while an arg of colour 3 or 0, or no arg, breaks a layer.
        if (info.arg != null && def.fragileColor != 0 && info.arg.def.color != 0 && info.arg.def.color != def.fragileColor) return false;
        // One trigger breaks one layer: going from 2 to 1 redraws the bubble and keeps it, going
        // from 1 to 0 carries on to the final break.
        def.fragile--;
        PlayBurst(bubble);
        if (info.reason == TriggerBubbleInfo.Reason.PlayerAttach)
        {
            var shot = m_context.playerBubble != null ? m_context.playerBubble.onBoardBubble : null;
            // A coloured shot is used up by the hit, even when layers remain. A shot already
            // marked for removal is left to whatever marked it, and a colourless one stays.
            if (shot != null && !shot.isMarkedTobeRemoved && shot.def.color != 0)
            {
                PlayBurst(shot);
                RemoveAndDestroy(shot);
            }
        }
        if (def.fragile > 0)
        {
            RebuildView(bubble);
            return true;
        }
        if (info.reason == TriggerBubbleInfo.Reason.PlayerAttach) m_context.positiveBoardModifierCount++;
        if (OnTriggerBubbleWillBeDestroy(bubble, info)) return true;
        if (HasTag(bubble, Tag.RandomBooster))
        {
            m_effectManager?.PlayClone(bubble.boardPosition);
            ChangeToRandomBoosterBubble(bubble);
        }
        RemoveAndDestroy(bubble);
        return true;
    }

    public bool Processor_ColorBubbleMatch(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (bubble.def.color == 0) return false;
        if (bubble.def.blockerCloseState) return true;
        bubble.distanceFromSource = 0;
        // A new stamp makes the marks of earlier searches stale at once, so no bubble needs its
        // searchVersion cleared.
        int stamp = OnBoardBubble.NextVersion();
        var group = ListPool<OnBoardBubble>.Get();
        // A rocket spirit takes just the bubble it hit, so the group is that one bubble and no
        // colour search is made.
        if (info.markBySpiritType == BubbleSpirit.SpiritType.Rocket)
        {
            bubble.searchVersion = stamp;
            group.Add(bubble);
        }
        else
        {
            m_bubbleFinder.FindMatchColor(bubble, group, stamp);
        }
        // The minimum of three holds only when no spirit marked the trigger: two matching bubbles
        // with SpiritType.None stay, but a spirit may take one or two. The list goes back to the
        // pool here because no modifier takes it over.
        if (group.Count <= 2 && info.markBySpiritType == BubbleSpirit.SpiritType.None)
        {
            ListPool<OnBoardBubble>.Release(group);
            return true;
        }
        StartListModifier(new ColorMatchBoardModifier(), bubble, group);
        return true;
    }

    public bool Processor_DirectionalLaser(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (!HasTag(bubble, Tag.DirectionalLaser)) return false;
        // Wraps any rotation into 0 to 5, negative ones too: -1 gives 5 and 7 gives 1. A plain
        // remainder would keep -1 and index outside the array.
        var dir = HexGrid.MainDirections[((bubble.def.rotation % 6) + 6) % 6];
        // The limit is never below the bubble's own row. Otherwise a laser sitting above the
        // visible top would end its ray at the first sideways step.
        int top = Math.Max(m_boardManager.GetVisibleTopRow(true, 1), bubble.def.pos.y);
        int bottom = m_board.m_bottomRowY;
        int stamp = OnBoardBubble.NextVersion();
        var list = ListPool<OnBoardBubble>.Get();
        list.Add(bubble);
        bubble.searchVersion = stamp;
        // The ray is walked in cube coordinates, where one fixed step keeps a straight line. In
        // offset coordinates the step would depend on the row.
        var cube = HexGrid.OffsetPointToCubePoint(bubble.def.pos);
        while (true)
        {
            cube += dir;
            var cell = HexGrid.CubePointToOffsetPoint(cube);
            if (cell.y > top || cell.y < bottom || !m_board.IsValidOffsetPoint(cell, true)) break;
            var n = m_board.GetBubble(cell);
            // Empty cells and bubbles already seen don't stop the ray, and neither do unreachable
            // ones; only the row limits or an invalid cell end it.
            if (n == null || n.searchVersion == stamp) continue;
            n.searchVersion = stamp;
            if (IsReachable(n)) list.Add(n);
        }
        StartListModifier(new DirectionalLaserEffect(), bubble, list);
        return true;
    }

    public bool Processor_Lightning(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (!HasTag(bubble, Tag.Lightning)) return false;
        int stamp = OnBoardBubble.NextVersion();
        var list = ListPool<OnBoardBubble>.Get();
        list.Add(bubble);
        bubble.searchVersion = stamp;
        int y = bubble.def.pos.y;
        for (var node = m_board.m_ringBuffer.GetRow(y).First; node != null; node = node.Next)
        {
            var cell = node.Value;
            // The row's list can hand back entries whose own row is different, and those are not
            // part of this line.
            if (cell.cellPos.y != y) continue;
            var n = cell.bubble;
            if (n.searchVersion == stamp) continue;
            n.searchVersion = stamp;
            if (IsReachable(n)) list.Add(n);
        }
        StartListModifier(new LightningEffect(), bubble, list);
        return true;
    }

    /// <summary>Looks at the bubbles of the six cells around <paramref name="center"/>.</summary>
    void ReachNeighbours(Vector2Int center, int stamp, List<OnBoardBubble> list)
    {
        var offsets = HexGrid.GetNeighbourOffsetPoints(center, BubblePattern.Type.One, 0);
        for (int i = 0; i < offsets.Length; i++)
        {
            var cell = center + offsets[i];
            if (!m_board.IsValidOffsetPoint(cell, true)) continue;
            var n = m_board.GetBubble(cell);
            if (n == null || n.searchVersion == stamp) continue;
            // Stamped before the reach test, so a rejected bubble isn't tested again from another
            // cell. Callers that pass the same stamp and list for several centres still get each
            // bubble once.
            n.searchVersion = stamp;
            if (IsReachable(n)) list.Add(n);
        }
    }

    /// <summary>
    /// Takes the bomb and what is reachable in the six cells around it, so the list has at most
    /// seven entries.
    /// </summary>
    public bool Processor_Bomb(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (!HasTag(bubble, Tag.Bomb)) return false;
        int stamp = OnBoardBubble.NextVersion();
        var list = ListPool<OnBoardBubble>.Get();
        list.Add(bubble);
        bubble.searchVersion = stamp;
        ReachNeighbours(bubble.def.pos, stamp, list);
        StartListModifier(new BombEffect(), bubble, list);
        return true;
    }

    public bool Processor_TintBomb(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (!HasTag(bubble, Tag.TintBomb)) return false;
        int stamp = OnBoardBubble.NextVersion();
        var list = ListPool<OnBoardBubble>.Get();
        list.Add(bubble);
        bubble.searchVersion = stamp;
        var center = bubble.def.pos;
        var ring = HexGrid.GetNeighbourOffsetPoints(center, BubblePattern.Type.One, 0);
        for (int i = 0; i < ring.Length; i++)
        {
            var c1 = center + ring[i];
            if (!m_board.IsValidOffsetPoint(c1, true)) continue;
            // Only the neighbours of ring cells are looked at, never the ring cell itself; a
            // bubble in the first ring is found through the ring cells beside it.
            var ring2 = HexGrid.GetNeighbourOffsetPoints(c1, BubblePattern.Type.One, 0);
            for (int j = 0; j < ring2.Length; j++)
            {
                var c2 = c1 + ring2[j];
                if (!m_board.IsValidOffsetPoint(c2, true)) continue;
                var n = m_board.GetBubble(c2);
                // Leaves out bubbles that another effect is already working on, as recolouring
                // them would interfere with it.
                if (n == null || n.isMarkedTobeRemoved || n.searchVersion == stamp || n.inModify > 0) continue;
                n.searchVersion = stamp;
                if (!n.def.blockerCloseState && n.def.color != 0 && !HasTag(n, Tag.Switch)) list.Add(n);
            }
        }
        // The tint list doesn't raise inModify, and the modifier is told so.
        StartListModifier(new TintBombEffect(), bubble, list, raiseInModify: false);
        return true;
    }

    public bool Processor_Modified(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (!HasTag(bubble, Tag.Modified)) return false;
        if (info.reason == TriggerBubbleInfo.Reason.PlayerAttach) m_context.positiveBoardModifierCount++;
        // Either gives the player one more bubble or takes one away. The last slot is removed only
        // when the decrease reports at least 1.
        if (bubble.def.modifiedAddState) m_hooks.AddPlayerColorBubble(1);
        else if (m_hooks.DecreasePlayerBubble(1, true) >= 1) m_hooks.RemoveLastSlot();
        if (!OnTriggerBubbleWillBeDestroy(bubble, info))
        {
            m_effectManager?.PlaySoapBubbleBurstWorld(ViewWorldPosition(bubble), true);
            RemoveAndDestroy(bubble);
        }
        return true;
    }

    public bool Processor_Absort(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (!HasTag(bubble, Tag.Absort)) return false;
        // A closed hole, or a trigger other than an attaching shot, is settled without effect.
        if (bubble.def.blackHoleCloseState || info.reason != TriggerBubbleInfo.Reason.PlayerAttach) return true;
        var shot = m_context.playerBubble;
        if (shot == null) return true;
        var view = shot.bubbleView;
        // A shot flown without a view (bots, benchmarks) is its board object alone.
        var target = view != null ? view.m_onBoardBubble : shot.onBoardBubble;
        if (target != null && !target.isMarkedTobeRemoved) AbsortPlayerBubble(bubble, target);
        return true;
    }

    bool FireSpirits(OnBoardBubble bubble, TriggerBubbleInfo info, BubbleSpirit.SpiritType type)
    {
        if (info.reason == TriggerBubbleInfo.Reason.PlayerAttach) m_context.positiveBoardModifierCount++;
        // Read before the bubble is destroyed, since both the three spirits and the burst start
        // from this point.
        var at = ViewWorldPosition(bubble);
        for (int i = 0; i < 3; i++) m_spiritController?.CreateSpirit(at, type);
        if (!OnTriggerBubbleWillBeDestroy(bubble, info))
        {
            m_effectManager?.PlaySoapBubbleBurstWorld(at, true);
            RemoveAndDestroy(bubble);
        }
        return true;
    }

    public bool Processor_FireSpirit(OnBoardBubble bubble, TriggerBubbleInfo info) =>
        HasTag(bubble, Tag.FireElf) && FireSpirits(bubble, info, BubbleSpirit.SpiritType.FireElf);

    public bool Processor_RocketSpirit(OnBoardBubble bubble, TriggerBubbleInfo info) =>
        HasTag(bubble, Tag.LittleSpirit) && FireSpirits(bubble, info, BubbleSpirit.SpiritType.Rocket);

    public bool Processor_MatchAllColor(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (!HasTag(bubble, Tag.MatchAllColor)) return false;
        // Nothing here empties bubbles or positionSet, so the cached effect has to arrive with
        // both empty.
        var effect = m_cachedRainbowMatchEffect;
        if (effect.isRunning)
        {
            // One effect object serves every rainbow; a second rainbow while it runs gets its own.
            effect = new RainbowMatchEffect();
        }
        effect.sourceBubble = bubble;
        var found = ListPool<OnBoardBubble>.Get();
        var colors = BubbleDef.kValidColorIndex;
        for (int ci = 0; ci < colors.Length; ci++)
        {
            int c = colors[ci];
            if (c == BubbleDef.kRandomColorIndex) continue;
            found.Clear();
            // Searches from the rainbow's own cell once per colour, as if the rainbow had that
            // colour, and the list is cleared before each pass.
            m_bubbleFinder.FindMatchColor(bubble.def.pos, c, found, null);
            for (int i = 0; i < found.Count; i++)
            {
                var b = found[i];
                // positionSet keeps a cell from being listed twice across the colour passes. The
                // rainbow itself is skipped here because it is added once after the loop, with
                // distance 0 and colour 0.
                if (b == bubble || !effect.positionSet.Add(b.def.pos)) continue;
                effect.bubbles.Add(new RainbowMatchEffect.Data { distance = b.distanceFromSource, bubble = b, color = c });
            }
        }
        ListPool<OnBoardBubble>.Release(found);
        bubble.isMarkedTobeRemoved = true;
        effect.bubbles.Add(new RainbowMatchEffect.Data { distance = 0, bubble = bubble, color = 0 });
        effect.Init(this);
        // Runs after the rainbow has been added, so its own count is raised along with those of
        // its targets.
        for (int i = 0; i < effect.bubbles.Count; i++) effect.bubbles[i].bubble.inModify++;
        effect.isRunning = true;
        RunModifier(effect);
        return true;
    }

    /// <summary>
    /// Covers two rings: the six cells around the bomb and the neighbours of each, at most 19
    /// bubbles with the bomb itself.
    /// </summary>
    public bool Processor_BigBomb(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (!HasTag(bubble, Tag.BigBomb)) return false;
        int stamp = OnBoardBubble.NextVersion();
        var list = ListPool<OnBoardBubble>.Get();
        // The source is stamped before the rings are walked, so it is listed once and destroyed once.
        bubble.searchVersion = stamp;
        list.Add(bubble);
        var center = bubble.def.pos;
        var ring = HexGrid.GetNeighbourOffsetPoints(center, BubblePattern.Type.One, 0);
        for (int i = 0; i < ring.Length; i++)
        {
            var c1 = center + ring[i];
            if (!m_board.IsValidOffsetPoint(c1, true)) continue;
            var n = m_board.GetBubble(c1);
            if (n != null && n.searchVersion != stamp)
            {
                n.searchVersion = stamp;
                if (IsReachable(n)) list.Add(n);
            }
            // Runs even when the ring cell is empty or its bubble can't be taken, so neither
            // shields the second ring. An invalid ring cell, however, is not searched from.
            ReachNeighbours(c1, stamp, list);
        }
        StartListModifier(new BombEffect(), bubble, list);
        return true;
    }

    public bool Processor_CloneBubble(OnBoardBubble bubble, TriggerBubbleInfo info)
    {
        if (!HasTag(bubble, Tag.ColorClone)) return false;
        // With a bubble in arg the clone takes part in a colour copy; without one there is nothing
        // to copy, and it is removed without asking the destroy hook.
        if (info.arg != null) CloneBubbleColor(bubble, info.arg);
        else RemoveAndDestroy(bubble);
        return true;
    }

    /// <summary>
    /// Settles whatever is passed to it and changes nothing.
    /// </summary>
    public bool Processor_Last(OnBoardBubble bubble, TriggerBubbleInfo info) => true;
}
