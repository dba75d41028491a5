/*
 * Destroys, recolours or swallows bubbles over several frames. An effect gets Init, then its Start
 * routine does the timed steps and calls Complete; m_onExit afterwards reports completion if that
 * is still due and releases what the effect holds. List effects arrive with inModify raised on
 * their bubbles, and Walk lowers it as it reaches each one. A reached bubble is destroyed by
 * DestroyStep, sheds a colour, or returns to the trigger queue.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;
using static Tolva.BubbleGameNS.BubbleTagDef;

namespace Tolva.BubbleGameNS;

public partial class BubbleSystem
{
    /// <summary>
    /// Shared by the effects, so a wait allocates nothing: 0.08 s between distance rings, 0.02 s
    /// between single bubbles.
    /// </summary>
    static readonly WaitForSeconds s_wait008 = new WaitForSeconds(0.08f);
    static readonly WaitForSeconds s_wait002 = new WaitForSeconds(0.02f);

    /// <summary>Base of the timed destruction effects.</summary>
    public class BoardModifier
    {
        public BubbleSystem m_bubbleSystem;
        public OnBoardBubble sourceBubble;
        /// <summary>
        /// Neighbours that have already reacted to this effect; OnBubbleWillBeDestroyByEffect fills
        /// it and skips those it finds here.
        /// </summary>
        public HashSet<OnBoardBubble> affectedBubbleOnDestroy = new HashSet<OnBoardBubble>();

        internal bool m_completed;
        /// <summary>Runs however the routine ends: reports completion if it has not and releases what the effect holds.</summary>
        internal Action m_onExit;

        /// <summary>
        /// The delegate is made once and calls the virtual OnExit, so a subclass override runs
        /// through it.
        /// </summary>
        public BoardModifier() => m_onExit = OnExit;

        public void Init(BubbleSystem bubbleSystem)
        {
            m_bubbleSystem = bubbleSystem;
            // Cleared here so that a kept instance can report completion again on its next run.
            m_completed = false;
            bubbleSystem.m_context.hangElapsedTime = 0f;
        }

        public virtual IEnumerator Start()
        {
            yield break;
        }

        protected void Complete()
        {
            // Start and OnExit both end up here, and the flag lets only the first call report.
            if (m_completed) return;
            m_completed = true;
            m_bubbleSystem.OnBoardModifierCompleted(this);
        }

        protected virtual void OnExit() => Complete();

        /// <summary>The destruction step: burst, hooks, then removal unless gem collection took the bubble over.</summary>
        protected virtual void DestroyStep(OnBoardBubble b)
        {
            var sys = m_bubbleSystem;
            sys.PlayBurst(b);
            // The burst plays while the view is still there, and the view is read before the hook
            // and the removal, which may detach it from the bubble.
            var view = b.bubbleView;
            // True means gem collection now owns the bubble and its view, so neither may be
            // removed here.
            if (sys.OnBubbleWillBeDestroyByEffect(this, b)) return;
            sys.m_boardManager.RemoveBubbleFromBoard(b, false);
            // Destroying the view covers the usual case; a bubble without one still has parts to
            // release.
            if (view != null) sys.m_boardManager.DestroyBubbleView(view);
            else sys.m_boardManager.ReleaseBubbleParts(b);
        }

        /// <summary>Bomb, lightning and laser: covered, fragile and effect bubbles go back to the queue instead.</summary>
        protected void HandOnOrDestroy(OnBoardBubble b)
        {
            var def = b.def;
            // Any one of these is enough. A bubble with fragile 2, for instance, is queued for its
            // own trigger handling and not destroyed by this hit.
            if ((def.tags & Tag.SpiderWeb) != 0 || def.fragile > 0 || b.cuttleFishState != null || (def.tags & kEffectTag) != 0)
            {
                m_bubbleSystem.AddTriggerBubble(b, TriggerBubbleInfo.Reason.None);
                return;
            }
            DestroyStep(b);
        }

        /// <summary>A two-colour bubble sheds the matched colour and stays.</summary>
        protected void ShedColor(OnBoardBubble b, bool toExtra)
        {
            var def = b.def;
            if ((def.tags & Tag.Clouded) != 0)
            {
                def.RemoveTag(Tag.Clouded);
                m_bubbleSystem.m_effectManager?.PlayCloudBurstWorld(m_bubbleSystem.ViewWorldPosition(b));
            }
            // The bubble stays on the board, so the removal mark must go, or later effects would
            // pass over it.
            b.isMarkedTobeRemoved = false;
            // With colour 1 and extra pigment 2, toExtra leaves a bubble of colour 2; without it
            // the colour stays 1. The extra pigment ends at 0 in both cases.
            if (toExtra) def.color = def.extraPigment;
            def.extraPigment = 0;
            m_bubbleSystem.RebuildView(b);
            m_bubbleSystem.PlayBurst(b);
        }
    }

    /// <summary>An effect over a list of bubbles taken from the shared pool.</summary>
    public class ListBoardModifier : BoardModifier
    {
        public List<OnBoardBubble> matchedBubble;
        /// <summary>
        /// Says that the listed bubbles came with inModify raised; OnExit gives the remaining holds
        /// back only when it is set.
        /// </summary>
        internal bool m_raisedInModify = true;
        // Bubbles before this index have had their hold released.
        internal int m_released;
        /// <summary>
        /// The bubble Walk is pausing on. It lies before m_released but is held again during the
        /// pause, so OnExit must release it separately.
        /// </summary>
        internal OnBoardBubble m_waiting;

        protected override void OnExit()
        {
            // Completion is reported while matchedBubble is still set, before the list goes back
            // to the pool.
            Complete();
            if (matchedBubble == null) return;
            if (m_raisedInModify)
            {
                // If the routine stops while handling the third of five bubbles, m_released is 3
                // and the loop frees indexes 3 and 4. The tests above zero keep a count from going
                // negative.
                for (int i = m_released; i < matchedBubble.Count; i++)
                    if (matchedBubble[i].inModify > 0) matchedBubble[i].inModify--;
                if (m_waiting != null && m_waiting.inModify > 0) m_waiting.inModify--;
            }
            m_waiting = null;
            ListPool<OnBoardBubble>.Release(matchedBubble);
            // Cleared so that a second exit returns early and cannot release the list to the pool
            // twice.
            matchedBubble = null;
            m_released = 0;
        }

        /// <summary>The shared arrival steps; <paramref name="wait"/> says how long to wait before a bubble (null: none).</summary>
        protected IEnumerator Walk(Func<int, OnBoardBubble, WaitForSeconds> wait, Action<OnBoardBubble> rule)
        {
            var list = matchedBubble;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                // Moved on before the hold is lowered and any step runs, so if a step throws,
                // OnExit does not lower this bubble a second time.
                m_released = i + 1;
                b.inModify--;
                // Tested before the removal mark, so the source is destroyed without a wait even
                // if it is already marked.
                if (b == sourceBubble)
                {
                    DestroyStep(b);
                    continue;
                }
                if (b.isMarkedTobeRemoved) continue;
                var w = wait(i, b);
                if (w != null)
                {
                    // Held again during the pause, so other code still sees the bubble as being
                    // worked on.
                    b.inModify++;
                    m_waiting = b;
                    yield return w;
                    m_waiting = null;
                    b.inModify--;
                    // Another effect may have taken the bubble during the pause, so the mark is
                    // checked a second time.
                    if (b.isMarkedTobeRemoved) continue;
                }
                rule(b);
            }
        }

        /// <summary>Stable in-place sort by an integer key; the lists are small and mostly ordered already.</summary>
        protected static void SortBy(List<OnBoardBubble> list, Func<OnBoardBubble, int> key)
        {
            for (int i = 1; i < list.Count; i++)
            {
                var item = list[i];
                int k = key(item);
                int j = i - 1;
                // Strictly greater, so equal keys never pass each other and keep their order. With
                // keys 0, 2, 1 the last item moves past 2 and stops after 0.
                while (j >= 0 && key(list[j]) > k)
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = item;
            }
        }
    }

    /// <summary>Pops a colour group wave by wave from its source.</summary>
    public class ColorMatchBoardModifier : ListBoardModifier
    {
        /// <summary>
        /// Distance of the ring being popped; starting at 0 means that bubbles at distance 0 get no
        /// wait.
        /// </summary>
        int m_lastDistance;
        readonly Func<int, OnBoardBubble, WaitForSeconds> m_wait;
        readonly Action<OnBoardBubble> m_rule;
        static readonly Func<OnBoardBubble, int> s_distance = b => b.distanceFromSource;

        public ColorMatchBoardModifier()
        {
            m_wait = WaitForDistance;
            m_rule = Apply;
        }

        WaitForSeconds WaitForDistance(int index, OnBoardBubble b)
        {
            // Only the first bubble of a new ring waits. Distances 0, 1, 1, 2 give one pause
            // before the first 1 and one before the 2, 0.16 s together.
            if (b.distanceFromSource == m_lastDistance) return null;
            m_lastDistance = b.distanceFromSource;
            return s_wait008;
        }

        void Apply(OnBoardBubble b)
        {
            // A web or a cuttlefish state is handled through the trigger queue, so this match does
            // not pop the bubble itself.
            if ((b.def.tags & Tag.SpiderWeb) != 0 || b.cuttleFishState != null)
            {
                m_bubbleSystem.AddTriggerBubble(b, TriggerBubbleInfo.Reason.None);
                return;
            }
            if (b.def.extraPigment == 0)
            {
                DestroyStep(b);
                return;
            }
            // If the extra pigment is not the source's colour, the main colour was the match and
            // the extra one remains. With source 3, a bubble of 3 and extra 5 becomes 5, and one
            // of 5 and extra 3 stays 5.
            ShedColor(b, b.def.extraPigment != sourceBubble.def.color);
        }

        public override IEnumerator Start()
        {
            m_lastDistance = 0;
            // WaitForDistance compares only with the previous ring, so an unsorted list would
            // pause at every change of distance.
            SortBy(matchedBubble, s_distance);
            yield return Walk(m_wait, m_rule);
            yield return null;
            Complete();
        }
    }

    /// <summary>The bomb, the big bomb and the bomb booster: outward by hex distance.</summary>
    public class BombEffect : ListBoardModifier
    {
        int m_lastDistance;
        readonly Func<int, OnBoardBubble, WaitForSeconds> m_wait;
        readonly Action<OnBoardBubble> m_rule;
        readonly Func<OnBoardBubble, int> m_distance;
        Vector2Int m_sourceCube;

        public BombEffect()
        {
            m_wait = WaitForDistance;
            m_rule = HandOnOrDestroy;
            m_distance = CubeDistance;
        }

        /// <summary>
        /// Counts steps between cells in cube coordinates, measured from m_sourceCube, which Start
        /// has to set before sorting.
        /// </summary>
        int CubeDistance(OnBoardBubble b) =>
            HexGridExtension.CubePointDistance(m_sourceCube, HexGridExtension.OffsetPointToCubePoint(b.def.pos));

        WaitForSeconds WaitForDistance(int index, OnBoardBubble b)
        {
            int d = CubeDistance(b);
            if (d == m_lastDistance) return null;
            m_lastDistance = d;
            return s_wait008;
        }

        public override IEnumerator Start()
        {
            var sys = m_bubbleSystem;
            bool booster = (sourceBubble.def.tags & Tag.Booster) != 0;
            // Taken before the walk, because the source's view goes when the source is destroyed.
            var at = sys.ViewWorldPosition(sourceBubble);
            sys.m_bubbleSpringPointForce?.AddCircleForce(at, booster ? 250f : 200f);
            sys.m_effectManager?.PlayBombBurstWorld(at, booster);
            m_sourceCube = HexGridExtension.OffsetPointToCubePoint(sourceBubble.def.pos);
            m_lastDistance = 0;
            yield return null;
            SortBy(matchedBubble, m_distance);
            yield return Walk(m_wait, m_rule);
            yield return null;
            Complete();
            // The routine lives one more frame after reporting, so the list is released after
            // completion and not along with it.
            yield return null;
        }
    }

    /// <summary>Clears the source's row from the centre outwards.</summary>
    public class LightningEffect : ListBoardModifier
    {
        /// <summary>
        /// The same short pause before each bubble, whatever its column; Walk does not ask for one
        /// for the source.
        /// </summary>
        readonly Func<int, OnBoardBubble, WaitForSeconds> m_wait = (i, b) => s_wait002;
        readonly Action<OnBoardBubble> m_rule;
        readonly Func<OnBoardBubble, int> m_column;
        int m_sourceX;

        public LightningEffect()
        {
            m_rule = HandOnOrDestroy;
            // Reads m_sourceX when called, so the column must be set before SortBy uses this key.
            m_column = b => Math.Abs(b.def.pos.x - m_sourceX);
        }

        // The lightning booster's own shot never sits on the board: only its view goes.
        protected override void DestroyStep(OnBoardBubble b)
        {
            // The tag decides this, so score, hooks and board removal are all skipped for a
            // booster.
            if ((b.def.tags & Tag.Booster) != 0)
            {
                var view = b.bubbleView;
                if (view != null) m_bubbleSystem.m_boardManager.DestroyBubbleView(view);
                return;
            }
            base.DestroyStep(b);
        }

        public override IEnumerator Start()
        {
            var sys = m_bubbleSystem;
            float started = Time.time;
            var p = sourceBubble.boardPosition;
            // The flash is placed at x 0 and takes only its height and depth from the source,
            // since it covers the whole row.
            sys.m_effectManager?.PlayLightning(new Vector3(0f, p.Y, p.Z));
            m_sourceX = sourceBubble.def.pos.x;
            // With the source in column 4, columns 3 and 5 share key 1 and 2 and 6 share key 2, so
            // the clearing spreads to both sides.
            SortBy(matchedBubble, m_column);
            yield return Walk(m_wait, m_rule);
            // The effect lasts at least 0.7 s from its start: a walk of 0.2 s leaves 0.5 s to
            // wait, and a longer one adds nothing.
            float left = 0.7f - (Time.time - started);
            if (left > 0f) yield return new WaitForSeconds(left);
            yield return null;
            Complete();
        }
    }

    /// <summary>Fires along the laser's direction, nearest first.</summary>
    public class DirectionalLaserEffect : ListBoardModifier
    {
        readonly Func<int, OnBoardBubble, WaitForSeconds> m_wait = (i, b) => s_wait002;
        readonly Action<OnBoardBubble> m_rule;

        public DirectionalLaserEffect() => m_rule = HandOnOrDestroy;

        public override IEnumerator Start()
        {
            var sys = m_bubbleSystem;
            float started = Time.time;
            sys.m_effectManager?.PlayDirectionalLaser(sourceBubble.boardPosition, DirectionalLaserController.RotationToDegree(sourceBubble.def.rotation));
            // The list is not sorted here, so it has to arrive with the nearest bubble first.
            yield return Walk(m_wait, m_rule);
            float left = 0.7f - (Time.time - started);
            if (left > 0f) yield return new WaitForSeconds(left);
            yield return null;
            Complete();
        }
    }

    /// <summary>Recolours the coloured bubbles around it with one colour in play.</summary>
    public class TintBombEffect : ListBoardModifier
    {
        public override IEnumerator Start()
        {
            var sys = m_bubbleSystem;
            var at = sys.ViewWorldPosition(sourceBubble);
            sys.m_bubbleSpringPointForce?.AddCircleForce(at, 250f);
            yield return null;
            sys.m_effectManager?.PlayBombBurstWorld(at, true);
            // Drawn once, so the whole area takes the same colour.
            byte color = sys.m_hooks.NextOtherColor(true, true, 0);
            var list = matchedBubble;
            // This loop does not lower inModify. m_released stays 0, and OnExit gives back the
            // holds of the whole list.
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                // Colourless bubbles are not tinted, and marked ones are on their way out. The
                // source is let through despite a mark.
                if (b.def.color == 0 || (b != sourceBubble && b.isMarkedTobeRemoved)) continue;
                if ((b.def.tags & Tag.Clouded) != 0)
                {
                    b.def.RemoveTag(Tag.Clouded);
                    sys.m_effectManager?.PlayCloudBurstWorld(sys.ViewWorldPosition(b));
                }
                b.def.color = color;
                b.def.extraPigment = 0;
                sys.RebuildView(b);
            }
            // The source goes last, after the tint, and also when it has no colour and the loop
            // skipped it.
            DestroyStep(sourceBubble);
            yield return null;
            Complete();
        }
    }

    /// <summary>The rainbow: pops every colour group touching it. One instance is kept and reused.</summary>
    public class RainbowMatchEffect : BoardModifier
    {
        /// <summary>
        /// One bubble to visit: its distance sets the wave, and the colour says which of a
        /// two-colour bubble's colours was matched.
        /// </summary>
        public struct Data
        {
            public int distance;
            public OnBoardBubble bubble;
            public int color;
        }

        /// <summary>
        /// Filled before Start with holds already raised on the bubbles, and emptied at the end so
        /// the instance can be used again.
        /// </summary>
        public List<Data> bubbles = new List<Data>();
        public HashSet<Vector2Int> positionSet = new HashSet<Vector2Int>();
        public bool isRunning;
        int m_released;
        OnBoardBubble m_waiting;

        protected override void OnExit()
        {
            Complete();
            // After a full run the list is already empty and nothing is lowered here. After an
            // early stop, the bubbles not yet reached get their holds back.
            for (int i = m_released; i < bubbles.Count; i++)
                if (bubbles[i].bubble.inModify > 0) bubbles[i].bubble.inModify--;
            if (m_waiting != null && m_waiting.inModify > 0) m_waiting.inModify--;
            m_waiting = null;
            bubbles.Clear();
            positionSet.Clear();
            sourceBubble = null;
            isRunning = false;
            m_released = 0;
        }

        public override IEnumerator Start()
        {
            isRunning = true;
            m_released = 0;
            // Stable by distance: records of one distance keep their colour order.
            for (int i = 1; i < bubbles.Count; i++)
            {
                var item = bubbles[i];
                int j = i - 1;
                while (j >= 0 && bubbles[j].distance > item.distance)
                {
                    bubbles[j + 1] = bubbles[j];
                    j--;
                }
                bubbles[j + 1] = item;
            }
            yield return null;
            int lastDistance = 0;
            for (int i = 0; i < bubbles.Count; i++)
            {
                var data = bubbles[i];
                var b = data.bubble;
                // The holds follow the same rules as in ListBoardModifier.Walk: index first, then
                // the count, with a second hold during a pause. A change to one belongs in the
                // other too.
                m_released = i + 1;
                b.inModify--;
                if (b == sourceBubble)
                {
                    DestroyStep(b);
                    continue;
                }
                if (b.isMarkedTobeRemoved) continue;
                if (data.distance != lastDistance)
                {
                    lastDistance = data.distance;
                    b.inModify++;
                    m_waiting = b;
                    yield return s_wait008;
                    m_waiting = null;
                    b.inModify--;
                    if (b.isMarkedTobeRemoved) continue;
                }
                Apply(data);
            }
            bubbles.Clear();
            positionSet.Clear();
            sourceBubble = null;
            // The run counts as over one frame before completion is reported.
            isRunning = false;
            yield return null;
            Complete();
        }

        void Apply(Data data)
        {
            var b = data.bubble;
            if ((b.def.tags & Tag.SpiderWeb) != 0 || b.cuttleFishState != null)
            {
                m_bubbleSystem.AddTriggerBubble(b, TriggerBubbleInfo.Reason.None);
                return;
            }
            // A two-colour bubble at distance 1 is destroyed whole; farther out it loses only the
            // matched colour. With colour 2 and extra 4, a match on 2 leaves 4, and a match on 4
            // leaves 2.
            if (b.def.extraPigment != 0 && data.distance != 1)
            {
                ShedColor(b, data.color == b.def.color);
                return;
            }
            DestroyStep(b);
        }
    }

    /// <summary>Every visible volcano throws its lava at the bubbles below it.</summary>
    public class VolcanoEffect : BoardModifier
    {
        public override IEnumerator Start()
        {
            var sys = m_bubbleSystem;
            int top = sys.m_boardManager.GetVisibleTopRow(true, 0);
            var targets = ListPool<OnBoardBubble>.Get();
            try
            {
                for (var node = sys.m_board.GetKind(BubblePrefab.Type.Volcano).First; node != null; node = node.Next)
                {
                    var volcano = node.Value;
                    // Volcanoes above the visible top row, or already marked for removal, throw
                    // nothing.
                    if (volcano.isMarkedTobeRemoved || volcano.def.pos.y > top) continue;
                    sys.FindVolcanoHitTarget(volcano, targets);
                    // The drop gets its own array, because the list is cleared for the next
                    // volcano and then pooled. A volcano with nothing below it passes an empty
                    // array.
                    sys.m_volcanolController?.AddDrop(volcano.boardPosition, targets.ToArray());
                    targets.Clear();
                }
            }
            finally
            {
                // In a finally block, so the list returns to the pool even if a search or a drop
                // throws.
                ListPool<OnBoardBubble>.Release(targets);
            }
            yield return null;
            // Completion does not wait for the drops to land; OnVolcanoDropReach queues their
            // hits.
            Complete();
        }
    }

    /// <summary>The black hole swallows the shot along a shrinking spiral.</summary>
    public class AbsortBoardModifier : BoardModifier
    {
        public OnBoardBubble playerBubble;
        /// <summary>
        /// The holder, the view and its former parent are fields so that OnExit can clean up
        /// wherever the routine stopped.
        /// </summary>
        GameObject m_holder;
        BubbleView m_view;
        Transform m_formerParent;

        protected override void OnExit()
        {
            Complete();
            var sys = m_bubbleSystem;
            if (m_view != null)
            {
                // The view leaves the holder first, so that destroying the holder does not take
                // the view with it.
                if (m_view.m_transform != null && m_formerParent != null) m_view.m_transform.SetParent(m_formerParent, true);
                sys.m_boardManager.DestroyBubbleView(m_view);
                m_view = null;
            }
            if (m_holder != null)
            {
                EngineObject.Destroy(m_holder);
                m_holder = null;
            }
            sys.RemoveBusyLock(this);
        }

        public override IEnumerator Start()
        {
            var sys = m_bubbleSystem;
            // Read before the shot is removed from the board, which may detach the view.
            m_view = playerBubble.bubbleView;
            sys.m_boardManager.RemoveBubbleFromBoard(playerBubble, false);
            // The lock outlasts Complete and is lifted only in OnExit, so the game counts as busy
            // until the shot is gone.
            sys.AddBusyLock(this);
            // With no view there is nothing to animate; OnExit still runs and lifts the lock.
            if (m_view == null || m_view.m_transform == null)
            {
                Complete();
                yield break;
            }
            var viewTransform = m_view.m_transform;
            m_formerParent = viewTransform.parent;
            var p = new Vector2(viewTransform.localPosition.X, viewTransform.localPosition.Y);
            var hole = sourceBubble.bubbleView != null ? sourceBubble.bubbleView.m_transform : null;
            // The centre comes from the hole's view, or from its board position when it has none.
            var s = hole != null ? new Vector2(hole.localPosition.X, hole.localPosition.Y) : new Vector2(sourceBubble.boardPosition.X, sourceBubble.boardPosition.Y);
            m_holder = new GameObject("AbsortHolder", m_formerParent);
            // The holder starts at zero under the view's old parent, so the path points computed
            // in that parent's space also fit inside the holder.
            m_holder.transform.localPosition = Vector3.Zero;
            var group = m_holder.AddComponent<SortingGroup>();
            group.sortingLayerName = "Default+1";
            group.sortingOrder = 1;
            viewTransform.SetParent(m_holder.transform, true);

            float r = sys.m_gameCtx != null && sys.m_gameCtx.cellRadius > 0f ? sys.m_gameCtx.cellRadius : sys.m_board.m_cellRadius;
            var points = new Vector3[6];
            points[0] = new Vector3(p, 0f);
            var q = p;
            float[] f = { 0.9f, 0.7f, 0.5f, 0.3f };
            // Each point lies a quarter turn on from the last and closer to the hole. With the
            // hole at (0, 0), radius 1 and the shot at (2, 0), the path runs (0, 0.9), (-0.7, 0),
            // (0, -0.5), (0.3, 0) and ends at the hole.
            for (int k = 0; k < 4; k++)
            {
                var d = q - s;
                // A shot exactly on the hole has no direction, and normalising a zero vector gives
                // NaN, so the x axis is used instead.
                d = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Vector2.UnitX;
                q = s + new Vector2(-d.Y, d.X) * r * f[k];
                points[k + 1] = new Vector3(q, 0f);
            }
            points[5] = new Vector3(s, 0f);
            viewTransform.LocalPathTo(points, 0.6f, 10).SetUpdate(true);
            viewTransform.ScaleTo(viewTransform.localScale * 0.1f, 0.6f).SetUpdate(true);

            // Reported before the swallowing plays, so the modifier counts as done while the busy
            // lock covers the animation.
            Complete();
            yield return null;
            sys.m_soundController.PlayAbsort();
            sys.m_bubbleSpringPointForce?.AddAbsortForce(sys.ViewWorldPosition(sourceBubble));
            var last = hole != null ? hole.localPosition : Vector3.Zero;
            while (Tweens.IsTweening(viewTransform))
            {
                if (hole != null && sourceBubble.bubbleView != null)
                {
                    var now = hole.localPosition;
                    // The path runs in the holder's space, so shifting the holder by the hole's
                    // own movement keeps the spiral centred. If the hole drops by 0.5, the holder
                    // does too. Once the hole's view is gone, the path finishes where it is.
                    m_holder.transform.localPosition += now - last;
                    last = now;
                }
                yield return null;
            }
            // OnExit puts the view back under its parent, destroys it and the holder, and lifts the lock.
        }
    }
}
