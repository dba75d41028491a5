/*
 * Fills the board for a level and plays the intro as one coroutine. LoadLevelCo places bubbles and
 * bugs, fixes the target, puts the board below its place and moves it a little per frame until it
 * arrives, with board physics paused meanwhile. Near the end it brings in the target panel, the
 * roof and the turret ring; afterwards it turns physics back on, shows the HUD and waits for the
 * panel. The helper methods read the game object that the coroutine stores, so they work only once
 * it has begun running.
 */
using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    /// <summary>
    /// The level intro: loads the level onto the board with its top row two rows below the world and scrolls it up
    /// into its playing place, faster once the screen is touched; then the roof, the turret ring and the HUD appear.
    /// </summary>
    public class LoadLevelToBoard
    {
        public BubbleGame m_bubbleGame;

        public IEnumerator LoadLevelCo(BubbleGame bubbleGame)
        {
            m_bubbleGame = bubbleGame;
            var bm = bubbleGame.m_boardManager;
            var board = bubbleGame.m_board;
            var levelDef = bubbleGame.m_gameContext.levelDef;
            var physics = BoardPhysicsScene.Instance;

            // The order matters: SetupTarget counts bubbles on the board, so the level must be on
            // it first, and the HUD receives the target once it is known.
            bm.LoadLevel(levelDef, bubbleGame);
            LoadBugs(levelDef);
            bubbleGame.m_gameTarget.SetupTarget();
            if (bubbleGame.m_hud != null) bubbleGame.m_hud.SetupTarget(bubbleGame.m_gameTarget);

            var scroller = bm.m_boardScroller;
            scroller.SetBoardRowToWorldRow(board.m_topRowY, -2);
            float target = scroller.GetBoardBottomRowTargetPosition();
            float curSpeed = 6f;
            // At board scale 1 the target speed is 14, or 42 after a touch; slowing down divides
            // it by 1.5, to about 9.3 or 28.
            float defaultTargetSpeed = 14f * Board.sBoardScale, targetSpeed = defaultTargetSpeed;
            bool boosted = false, moveCompleted = false, topShown = false, decreasing = false;
            if (bubbleGame.m_hud != null) bubbleGame.m_hud.HideUI();
            bubbleGame.m_turret.HidePlayerCount();
            var top = bubbleGame.m_stage.m_boardTopTransform;
            if (top != null) top.gameObject.SetActive(false);
            if (physics != null)
            {
                // The board moves frame after frame during the scroll; with sync and simulation
                // off, the physics scene does not follow until both are turned back on after the
                // loop.
                physics.physicsScene.autoSyncTransforms = false;
                physics.physicsScene.autoSimulation = false;
            }
            float startTime = Time.time, decreaseStart = -1f;
            TargetInfoPanel targetInfoPanel = null;
            float targetInfoShowTime = 0f;
            yield return null;

            while (true)
            {
                float current = scroller.GetBoardBottomPosition();
                if (!moveCompleted)
                {
                    // MoveTowards cannot pass the target, so the last step lands on it. The
                    // difference is added, not the position itself, because the board's local Y
                    // and its bottom position are separate measures.
                    float next = Mathf.MoveTowards(current, target, curSpeed * Time.deltaTime);
                    var p = board.m_boardTransform.localPosition;
                    board.m_boardTransform.localPosition = new Vector3(p.X, p.Y + (next - current), p.Z);
                    current = next;
                    moveCompleted = MathF.Abs(current - target) < 0.001f;
                }
                if (!topShown && MathF.Abs(current - target) < 1f)
                {
                    topShown = true;
                    targetInfoPanel = ShowTargetInfo();
                    targetInfoShowTime = Time.time;
                    ShowRoof(board, top);
                    bubbleGame.m_turret.ShowRing();
                }
                if (!boosted && (Input.GetMouseButton(0) || App.s_autoLoadLevelTestMode || bubbleGame.m_fastIntro))
                {
                    targetSpeed = 3f * defaultTargetSpeed;
                    curSpeed += 2f;
                    boosted = true;
                }
                float t;
                if (MathF.Abs(current - target) <= 2f)
                {
                    if (!decreasing)
                    {
                        decreasing = true;
                        decreaseStart = Time.time;
                        targetSpeed /= 1.5f;
                    }
                    // Slowing eases out over half a second: 0.25 s after it began the input is 0.5
                    // and t is 0.75. Farther away the speed eases in over the first second, so at
                    // 0.5 s t is 0.25.
                    t = Ease.Evaluate(Ease.OutQuad, Mathf.Clamp01((Time.time - decreaseStart) * 2f));
                }
                else t = Ease.Evaluate(Ease.InQuad, Mathf.Clamp01(Time.time - startTime));
                // The blend starts from the current speed, so it compounds: at scale 1 with t at
                // 0.25, 6 becomes 8, and the next frame goes on from 8.
                curSpeed = Mathf.Lerp(curSpeed, targetSpeed, t);
                if (moveCompleted && topShown) break;
                yield return null;
            }
            if (physics != null)
            {
                physics.physicsScene.autoSyncTransforms = true;
                // The colliders must catch up with the moved board before simulation resumes; this
                // one call covers the whole scroll.
                physics.physicsScene.SyncTransforms();
                physics.physicsScene.autoSimulation = true;
            }
            bubbleGame.m_bubbleSystem.OnLevelLoadComplete();
            yield return null;
            if (bubbleGame.m_hud != null) bubbleGame.m_hud.ShowUI();
            bubbleGame.m_turret.ShowPlayerCount();
            if (targetInfoPanel)
            {
                yield return WaitTargetInfoCo(targetInfoPanel, targetInfoShowTime);
                targetInfoPanel.ClosePanel(false);
                yield return new WaitForSecondsRealtime(0.15f);
            }
            Debug.Log("Load Level Completed");
        }

        TargetInfoPanel ShowTargetInfo()
        {
            var manager = m_bubbleGame.m_scenePanelManager;
            var panel = manager != null ? manager.GetOrCreatePanel<TargetInfoPanel>(-1) : null;
            if (panel == null)
            {
                Debug.LogError("The game scene has no level target dialog; the level starts without it");
                return null;
            }
            panel.Show(m_bubbleGame);
            return panel;
        }

        // The goal stays up at least 2 s after it appeared and 0.6 s after the scroll, unless tapped away or a
        // video was watched; while its video plays it stays. A watched video adds 5 bubbles.
        IEnumerator WaitTargetInfoCo(TargetInfoPanel panel, float shownAt)
        {
            // If the goal appeared at 10.0 and the scroll ended at 10.3, 1.7 s are left; had it
            // ended at 11.8, 0.2 s would remain and the floor of 0.6 applies.
            float left = App.s_autoLoadLevelTestMode ? 0.6f : MathF.Max(shownAt + 2f - Time.time, 0.6f);
            while (panel && left > 0f && !panel.m_isVideoWatch && !panel.m_skipClick)
            {
                yield return null;
                left -= Time.deltaTime;
            }
            while (panel && panel.m_isPlayingVideo) yield return null;
            if (panel && panel.m_isVideoWatch)
            {
                // LevelStart has already zeroed the counters and stored the pre-level booster
                // flag, so the video is counted without changing that flag.
                m_bubbleGame.m_gameContext.extraColorBubbleCount += 5;
                m_bubbleGame.m_levelStatistic.m_watchVideoCount++;
            }
        }

        void ShowRoof(Board board, Transform top)
        {
            // Without a valid top row there is no height to hang the roof from, so it stays
            // hidden.
            if (top == null || board.m_topRowY == Board.kInvalidRowY) return;
            float y = board.OffsetPointToBoardPosition(new Vector2Int(0, board.m_topRowY)).Y;
            top.localPosition = new Vector3(0f, y + board.m_cellRadius + 1f, 0f);
            top.gameObject.SetActive(true);
            top.LocalMoveTo(new Vector3(0f, y + board.m_cellRadius, 0f), 0.25f);
        }

        public void LoadBugs(BubbleLevelDef levelDef)
        {
            var bugs = levelDef.bugs;
            if (bugs == null) return;
            for (int i = 0; i < bugs.Length; i++)
            {
                var b = bugs[i];
                // x and y are the board point and z picks the kind: (3, 5, 1) puts a beetle at (3,
                // 5), while z 0 gives a spider.
                m_bubbleGame.m_bubbleSystem.CreateBubbleBugAtPoint(b.z != 0 ? BubbleBugView.BugType.Beetle : BubbleBugView.BugType.Spider, new Vector2Int(b.x, b.y));
            }
        }
    }
}
