/*
 * Connects the special-bubble controllers to the turn. Init binds a controller to its BubbleSystem
 * before OnInit runs, and the manager looks up four controllers by type and keeps them.
 * ChangeState first offers the stage to the controllers that implement IChangeState, then collects
 * the board's bubbles by tag into pooled lists and gives each list to one controller. Work that
 * lasts several frames is counted by StartBusyRoutine, and IsRunning reports it.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleSystem
{
    /// <summary>A controller acts between shots.</summary>
    public interface IChangeState
    {
        bool ChangeBubbleState(int stage, int topRow);
    }

    /// <summary>A controller ticked every frame while the game runs.</summary>
    public interface ITickable
    {
        void Tick();
    }

    /// <summary>A controller cleared by the engine's reset.</summary>
    public interface IResetState
    {
        void ResetState();
    }

    /// <summary>Base of the special-bubble controllers.</summary>
    public class BubbleController
    {
        public bool m_levelIsLoadCompleted;
        /// <summary>
        /// Routines from StartBusyRoutine that have not ended yet; above zero, IsRunning is true
        /// whatever GetIsRunning says.
        /// </summary>
        public int m_runningCount;
        public BubbleSystem m_bubbleSystem;

        /// <summary>
        /// Override this to report work that is not counted as a busy routine.
        /// </summary>
        public virtual bool GetIsRunning() => false;
        public virtual void OnInit() { }
        public virtual void OnLevelLoadComplete() { }

        public void Init(BubbleSystem bubbleSystem)
        {
            m_bubbleSystem = bubbleSystem;
            OnInit();
        }

        public void LevelLoadComplete()
        {
            // The flag goes up before the hook, so an override of OnLevelLoadComplete already sees
            // it set.
            m_levelIsLoadCompleted = true;
            OnLevelLoadComplete();
        }

        public bool IsRunning() => m_runningCount > 0 || GetIsRunning();

        /// <summary>
        /// Runs a routine that counts as busy while it runs. The count is lowered however the routine ends, so a
        /// failing controller never holds the turn.
        /// </summary>
        protected Coroutine StartBusyRoutine(IEnumerator routine)
        {
            // Raised before the start, so a routine that ends during its first step finds a count
            // to lower. The test in the callback keeps the count from going below zero if it was
            // cleared meanwhile.
            m_runningCount++;
            return m_bubbleSystem.StartGuarded(routine, () => { if (m_runningCount > 0) m_runningCount--; });
        }
    }

    /// <summary>Hands the between-shot stages to the controllers.</summary>
    public class BubbleControllerManager
    {
        public BubbleSystem m_bubbleSystem;
        public ColorBubbleController m_colorBubbleController;
        public BubbleBlockerController m_blockerController;
        public BlackHoleController m_blackHoleController;
        public WheelController m_wheelController;

        public void Init(BubbleSystem bubbleSystem)
        {
            m_bubbleSystem = bubbleSystem;
            m_colorBubbleController = bubbleSystem.GetBubbleController<ColorBubbleController>();
            m_blockerController = bubbleSystem.GetBubbleController<BubbleBlockerController>();
            m_blackHoleController = bubbleSystem.GetBubbleController<BlackHoleController>();
            m_wheelController = bubbleSystem.GetBubbleController<WheelController>();
        }

        public void ChangeState(int stage, int topRow)
        {
            var list = m_bubbleSystem.m_bubbleControllerList;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is IChangeState c)
                {
                    // Each controller has its own catch, so one that throws does not keep the
                    // later ones from the stage. The returned bool is not used.
                    try { c.ChangeBubbleState(stage, topRow); }
                    catch (Exception e) { Report(e); }
                }
            }
            var board = m_bubbleSystem.m_board;
            if (stage == 0)
            {
                var blockers = ListPool<OnBoardBubble>.Get();
                var chameleons = ListPool<OnBoardBubble>.Get();
                var blackHoles = ListPool<OnBoardBubble>.Get();
                for (var node = board.m_bubbles.First; node != null; node = node.Next)
                {
                    var b = node.Value;
                    // Rows above topRow are left out: with topRow 5, a bubble at y 5 is taken and
                    // one at y 6 is not.
                    if (b.def.pos.y > topRow) continue;
                    var tags = b.def.tags;
                    // The three tests are independent, so a bubble with two of these tags goes
                    // into both lists and is handled by both controllers.
                    if ((tags & BubbleTagDef.Tag.Blocker) != 0) blockers.Add(b);
                    if ((tags & BubbleTagDef.Tag.Chameleon) != 0) chameleons.Add(b);
                    if ((tags & BubbleTagDef.Tag.AutoSwitchAbsortState) != 0) blackHoles.Add(b);
                }
                // Chameleons go first, then blockers, then black holes. The lists were filled
                // before any of them acts, so a later controller may get a bubble that an earlier
                // one has just changed. A missing controller becomes a null receiver, and Hand
                // then pools the list.
                Hand(chameleons, m_colorBubbleController != null ? m_colorBubbleController.ChangeChameleonState : null);
                Hand(blockers, m_blockerController != null ? m_blockerController.ChangeBubbleState : null);
                Hand(blackHoles, m_blackHoleController != null ? m_blackHoleController.ChangeBubbleState : null);
            }
            else if (stage == 1)
            {
                // Stage 1 moves on to the wheels alone. A stage other than 0 or 1 reaches the
                // IChangeState controllers but collects no bubbles here.
                var wheels = ListPool<OnBoardBubble>.Get();
                for (var node = board.m_bubbles.First; node != null; node = node.Next)
                {
                    var b = node.Value;
                    if (b.def.pos.y <= topRow && (b.def.tags & BubbleTagDef.Tag.MoveAround) != 0) wheels.Add(b);
                }
                Hand(wheels, m_wheelController != null ? m_wheelController.ChangeBubbleState : null);
            }
        }

        // A controller takes the list over and returns it to the pool; an empty list goes straight back.
        static void Hand(List<OnBoardBubble> list, Action<List<OnBoardBubble>> receiver)
        {
            if (list.Count == 0 || receiver == null)
            {
                ListPool<OnBoardBubble>.Release(list);
                return;
            }
            try { receiver(list); }
            catch (Exception e) { Report(e); }
        }
    }
}
