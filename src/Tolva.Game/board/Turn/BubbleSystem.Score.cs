/*
 * Keeps the level's score and runs the floating numbers, stars and gems that go with collecting.
 * Added points change the score at once, but EndOfFrame reports them, so several additions in a
 * frame cause one OnScoreChange. That call tells outside listeners and then the star controller,
 * which starts one coroutine for each threshold passed. Gems run apart from the score: each has a
 * context whose token the coroutine checks after its waits, and ResetState cancels them. The
 * controllers reach the board, hooks and coroutines through m_bubbleSystem, so Init has to come
 * first.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleSystem
{
    public void OnScoreChange(int score)
    {
        s_onScoreChangeEvent?.Invoke(score);
        m_starCollectController.OnScoreChange(score);
    }

    /// <summary>The level's score and the floating numbers over scored bubbles.</summary>
    public class BubbleScoreController
    {
        int m_score;
        public BubbleSystem m_bubbleSystem;
        /// <summary>
        /// Set when points are added and cleared by EndOfFrame, which reports the score only while
        /// this is set.
        /// </summary>
        public bool m_dirty;
        public List<BubbleScoreEffect> m_playingEffets = new List<BubbleScoreEffect>();
        public Queue<BubbleScoreEffect> m_pool = new Queue<BubbleScoreEffect>();

        /// <summary>
        /// Assigning the score doesn't set m_dirty, so the new value is not reported until points
        /// are added.
        /// </summary>
        public int score { get => m_score; set => m_score = value; }

        public void Init(BubbleSystem bubbleSystem) => m_bubbleSystem = bubbleSystem;

        /// <summary>
        /// Each combo step is worth 10 and a drop doubles the result: combo 0 gives 10, or 20 for a
        /// drop, and combo 3 gives 40, or 80.
        /// </summary>
        public static int PointsFor(int combo, bool isDrop) => (isDrop ? 2 : 1) * (10 * combo + 10);

        public void AddScore(Vector3 worldPos, int combo, bool isDrop) => AddPoints(worldPos, PointsFor(combo, isDrop));

        public void AddEmitScore(Vector3 worldPos) => AddPoints(worldPos, 500);

        /// <summary>
        /// Adds the points for several bubbles in one go and shows no floating number, as there is
        /// no position to show it at.
        /// </summary>
        public void AddEmitScore(int count)
        {
            m_score += 500 * count;
            m_dirty = true;
        }

        void AddPoints(Vector3 worldPos, int points)
        {
            // The points are counted before an effect is fetched, so a missing prefab costs only
            // the floating number.
            m_score += points;
            m_dirty = true;
            var effect = GetScoreEffect();
            if (effect == null) return;
            m_playingEffets.Add(effect);
            if (effect.transform != null) effect.transform.position = worldPos;
            effect.SetScore(points);
            effect.Show();
        }

        BubbleScoreEffect GetScoreEffect()
        {
            BubbleScoreEffect effect = null;
            // A pooled effect may have been destroyed in the meantime. Such entries test false,
            // are dropped from the pool, and the search goes on; a new one is made only when the
            // pool runs out.
            while (m_pool.Count > 0 && effect == null)
            {
                var pooled = m_pool.Dequeue();
                if (pooled) effect = pooled;
            }
            if (effect == null)
            {
                var template = BubbleScoreEffectTemplate();
                if (template == null) return null;
                var parent = m_bubbleSystem != null ? m_bubbleSystem.m_rootTransform : null;
                var go = template.Instantiate(parent);
                effect = go != null ? go.GetComponent<BubbleScoreEffect>() : null;
                if (effect == null) return null;
            }
            effect.gameObject.SetActive(true);
            return effect;
        }

        static Template BubbleScoreEffectTemplate()
        {
            try { return BubbleResource.Instance != null ? BubbleResource.Instance.m_bubbleScorePrefab : null; }
            catch (Exception e) { Report(e); return null; }
        }

        public void EndOfFrame()
        {
            if (m_dirty)
            {
                // Cleared before the call, so points added by a listener during it set the flag
                // again and are reported at the next EndOfFrame.
                m_dirty = false;
                m_bubbleSystem.OnScoreChange(m_score);
            }
            // Walks backwards so a finished entry can be replaced by the last one, which has
            // already been checked. With three entries and the first finished, the third moves to
            // index 0 and the count falls to two.
            for (int i = m_playingEffets.Count - 1; i >= 0; i--)
            {
                var e = m_playingEffets[i];
                if (e && e.IsPlaying()) continue;
                m_playingEffets[i] = m_playingEffets[m_playingEffets.Count - 1];
                m_playingEffets.RemoveAt(m_playingEffets.Count - 1);
                Recycle(e);
            }
        }

        void Recycle(BubbleScoreEffect e)
        {
            // A destroyed effect is dropped rather than pooled. The others are hidden here and
            // switched on again by GetScoreEffect.
            if (!e) return;
            e.gameObject.SetActive(false);
            m_pool.Enqueue(e);
        }

        public void ResetState()
        {
            m_dirty = false;
            m_score = 0;
            // Reported directly instead of through m_dirty, so listeners see the zero at once. The
            // star controller ignores a score of 0, so this leaves m_starCount as it is.
            m_bubbleSystem.OnScoreChange(0);
            for (int i = 0; i < m_playingEffets.Count; i++) Recycle(m_playingEffets[i]);
            m_playingEffets.Clear();
        }
    }

    /// <summary>Counts the stars the score earns and flies one to the score bar for each.</summary>
    public class StarCollectController
    {
        public BubbleSystem m_bubbleSystem;

        public void Init(BubbleSystem bubbleSystem) => m_bubbleSystem = bubbleSystem;

        public void OnScoreChange(int score)
        {
            if (score == 0) return;
            var sys = m_bubbleSystem;
            var levelDef = sys.m_gameCtx != null ? sys.m_gameCtx.levelDef : null;
            var thresholds = levelDef != null ? levelDef.scores : null;
            if (thresholds == null) return;
            // A jump past several thresholds earns every star it passed.
            while (sys.m_starCount < thresholds.Length && score >= thresholds[sys.m_starCount])
            {
                int index = sys.m_starCount;
                sys.m_starCount = index + 1;
                // In the black theme the star is still counted, but none is flown.
                if (sys.m_gameCtx == null || !sys.m_gameCtx.isBlackTheme) sys.StartGuarded(AddStarCo(index), null);
            }
        }

        /// <summary>
        /// Flies one star in three stages: it rises from the player's first slot, follows a curve
        /// to its place in the bar, then lights that place and waits for its particles. Each wait
        /// is followed by StillPlaying, which destroys the star itself, so the coroutine must end
        /// at once when that returns false.
        /// </summary>
        IEnumerator AddStarCo(int starIndex)
        {
            var sys = m_bubbleSystem;
            yield return null;
            var template = StarTemplate();
            if (template == null) yield break;
            var go = template.Instantiate(sys.m_rootTransform);
            var star = go != null ? go.GetComponent<StarCollectEffect>() : null;
            if (star == null)
            {
                if (go != null) EngineObject.Destroy(go);
                yield break;
            }
            var t = star.m_transform != null ? star.m_transform : star.transform;
            t.position = sys.m_hooks.GetSlotPosition(0);
            t.localScale = new Vector3(0.1f);
            t.ScaleTo(1f, 0.25f);
            var rise = t.LocalMoveTo(t.localPosition + new Vector3(0f, 0.8f, 0f), 0.6f);
            t.LocalRotateTo(360f, 1f, RotateMode.FastBeyond360);
            // Waits for the 0.6 second rise only. The one-second spin is still going when the
            // curve starts, and the later IsTweening wait covers both.
            while (rise.IsPlaying())
            {
                yield return null;
                if (!StillPlaying(go)) yield break;
            }
            var world = sys.m_hooks.GetStarPosition(starIndex);
            // The path is given in local coordinates, so the world position is brought into the
            // parent's space first.
            var target = t.parent != null ? t.parent.InverseTransformPoint(world) : world;
            target.Z = 0f;
            var from = t.localPosition;
            var mid = (from + target) * 0.5f;
            mid.Z = 0f;
            float side = Tolva.Engine.Random.value <= 0.5f ? Tolva.Engine.Random.Range(1f, 1.5f) : Tolva.Engine.Random.Range(-1.5f, -1f);
            var along = new Vector2(target.X - from.X, target.Y - from.Y);
            // Turns the flight direction by 90 degrees to bend the path: for (0, 4) it gives (-1,
            // 0), and the midpoint moves 1 to 1.5 units to one side. When start and target almost
            // coincide there is no direction to normalise, so the X axis is used.
            var perp = along.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitX;
            mid += new Vector3(perp * side, 0f);
            t.LocalPathTo(new[] { from, mid, target }, 1.2f, 10);
            while (Tweens.IsTweening(t))
            {
                yield return null;
                if (!StillPlaying(go)) yield break;
            }
            float width = star.m_renderer != null ? star.m_renderer.bounds.size.X : 0f;
            star.m_particleOnReach?.Play(true);
            sys.m_hooks.LightenStar(starIndex, width);
            // Only the image is hidden. The object has to live until its particles have died out,
            // since they belong to it.
            if (star.m_renderer != null) star.m_renderer.enabled = false;
            while (star.m_particleOnReach != null && star.m_particleOnReach.IsAlive(true))
            {
                yield return null;
                if (!StillPlaying(go)) yield break;
            }
            EngineObject.Destroy(go);
        }

        bool StillPlaying(GameObject go)
        {
            if (m_bubbleSystem.gameIsStarted) return true;
            if (go) EngineObject.Destroy(go);
            return false;
        }

        static Template StarTemplate()
        {
            try { return BubbleResource.Instance != null ? BubbleResource.Instance.m_starCollectEffectPrefab : null; }
            catch (Exception e) { Report(e); return null; }
        }
    }

    /// <summary>Flies the gem of a collected gem bubble to the top bar.</summary>
    public class GemCollectController
    {
        public class RunningContext
        {
            public GemCollectEffect effect;
            public CancellationTokenSource tokenSrc;
            public OnBoardBubble bubble;
        }

        public BubbleSystem m_bubbleSystem;
        public List<RunningContext> m_runningEffects = new List<RunningContext>();
        public int m_collectedCount;

        public void Init(BubbleSystem bubbleSystem) => m_bubbleSystem = bubbleSystem;

        /// <summary>
        /// The gem counts as collected and leaves the board at once, while the bubble's view stays
        /// until GemCo frees it a frame later. A missing prefab skips only the flight, not the
        /// count or the cleanup.
        /// </summary>
        public void CollectGem(OnBoardBubble bubble)
        {
            var sys = m_bubbleSystem;
            sys.m_boardManager.RemoveBubbleFromBoard(bubble, false);
            m_collectedCount++;
            var context = new RunningContext { tokenSrc = new CancellationTokenSource(), bubble = bubble };
            var template = GemTemplate();
            var go = template != null ? template.Instantiate(sys.m_rootTransform) : null;
            context.effect = go != null ? go.GetComponent<GemCollectEffect>() : null;
            if (context.effect != null)
            {
                var t = context.effect.m_transform != null ? context.effect.m_transform : context.effect.transform;
                t.localScale = new Vector3(0.1f);
                t.position = sys.ViewWorldPosition(bubble);
                if (context.effect.m_renderer != null)
                {
                    var skin = BubbleResource.Instance.GetColorDesc(bubble.def.color);
                    if (skin != null) context.effect.m_renderer.sprite = skin.gemSprite;
                }
            }
            // Listed before the coroutine starts, so OnEffectComplete finds the context to remove
            // even if the run ends early.
            m_runningEffects.Add(context);
            sys.StartGuarded(GemCo(context), () => OnEffectComplete(context));
        }

        IEnumerator GemCo(RunningContext context)
        {
            var sys = m_bubbleSystem;
            yield return null;
            var bubble = context.bubble;
            var at = sys.ViewWorldPosition(bubble);
            sys.m_effectManager?.PlaySoapBubbleBurstWorld(at, true);
            // The bubble is freed before the token is looked at, so a cancelled run doesn't leave
            // its view or parts behind.
            if (bubble.bubbleView != null) sys.m_boardManager.DestroyBubbleView(bubble.bubbleView);
            else sys.m_boardManager.ReleaseBubbleParts(bubble);
            var effect = context.effect;
            if (effect == null || context.tokenSrc.IsCancellationRequested) yield break;
            var t = effect.m_transform != null ? effect.m_transform : effect.transform;
            var target = sys.m_hooks.GetGemDropPoint();
            t.ScaleTo(BubbleView.kScale, 0.5f);
            t.LocalMoveTo(t.localPosition + new Vector3(0f, -0.25f, 0f), 1f);
            while (Tweens.IsTweening(t))
            {
                yield return null;
                if (context.tokenSrc.IsCancellationRequested) yield break;
            }
            target.Z = 0f;
            var current = t.position;
            float d = Vector2.Distance(new Vector2(current.X, current.Y), new Vector2(target.X, target.Y));
            // A target nearer than 4 units is reached in a straight line, a farther one along a
            // curve. In both, SetSpeedBased makes the 9 a speed instead of a duration, so longer
            // flights take longer.
            if (d < 4f)
            {
                t.MoveTo(target, 9f).SetSpeedBased();
            }
            else
            {
                Vector3 control;
                // When the target is at most 4 units higher, the gem dips first: from (0, 0) to
                // (6, 2) the control point is (3, -0.5).
                if (current.Y + 4f >= target.Y)
                {
                    control = new Vector3((current.X + target.X) * 0.5f, current.Y - 0.5f, (current.Z + target.Z) * 0.5f);
                }
                else
                {
                    // For a target well above, the control point lies three sevenths of the way
                    // along and half a unit to the side. With the target 7 units straight up and
                    // side at +Z, that is (0.5, 3). A target clearly to the right takes +Z;
                    // otherwise the side is random.
                    var dir = Vector3.Normalize(target - current);
                    var side = target.X > current.X + 1f || Tolva.Engine.Random.value > 0.5f ? Vector3.UnitZ : -Vector3.UnitZ;
                    var perp = Vector3.Cross(dir, side);
                    perp = perp.LengthSquared() > 1e-8f ? Vector3.Normalize(perp) : Vector3.UnitX;
                    control = current + dir * (d / 7f * 3f) + perp * 0.5f;
                }
                t.PathTo(new[] { current, control, target }, 9f, 10).SetSpeedBased();
            }
            while (Tweens.IsTweening(t))
            {
                yield return null;
                if (context.tokenSrc.IsCancellationRequested) yield break;
            }
            // The sound and the target display wait for the gem's arrival, though m_collectedCount
            // rose when the flight began.
            s_playCollectItem?.Invoke();
            sys.m_hooks.UpdateTargetView();
            t.ScaleTo(0f, 0.1f);
            effect.m_particleSystem?.Play(true);
            while (Tweens.IsTweening(t) || (effect.m_particleSystem != null && effect.m_particleSystem.IsAlive(true)))
            {
                yield return null;
                if (context.tokenSrc.IsCancellationRequested) yield break;
            }
        }

        /// <summary>The collect sound; set by the audio layer.</summary>
        public static Action s_playCollectItem;
        static GemCollectController() => ResetRegistry.Register(typeof(GemCollectController), () => s_playCollectItem = null);

        void OnEffectComplete(RunningContext context)
        {
            // GemCo's early exits leave the flying gem in place, because it is destroyed here.
            if (context.effect != null && context.effect.gameObject) EngineObject.Destroy(context.effect.gameObject);
            m_runningEffects.Remove(context);
        }

        public void ResetState()
        {
            // Only cancels. Each coroutine ends at its next token check and its exit callback
            // removes the context, so the list isn't changed during this loop.
            for (int i = 0; i < m_runningEffects.Count; i++) m_runningEffects[i].tokenSrc.Cancel();
        }

        static Template GemTemplate()
        {
            try { return BubbleResource.Instance != null ? BubbleResource.Instance.m_gemCollectEffectPrefab : null; }
            catch (Exception e) { Report(e); return null; }
        }
    }
}
