/*
 * Joins the cell model in Board to what is seen and hit: for each bubble it fetches a view, a
 * collider, a spring and overlays, and hands them back when the bubble goes. Loading runs from
 * LoadLevel through CreateOnBoardBubble and CreateOnBoardBubbleView to SetupOnBoardBubbleView,
 * which the player's bubble and re-attached ones reach too. Removal has two halves,
 * DetachBubbleOnBoard for the place on the board and DestroyBubbleView for the view and its parts.
 * UpdateVisibleBubbleSpring moves the woken springs and UpdateBubbleColorStat counts colours; both
 * ask GetVisibleTopRow what is in sight.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Turns level data into a live board and keeps the board and the bubbles' presentation parts in step: views,
/// colliders, springs, overlays, the roof and the colours in play. Without a view factory (tools, model tests) it
/// keeps the model alone.
/// </summary>
public class BoardManager : Behaviour
{
    public Board m_board;
    public BoardScroller m_boardScroller;
    /// <summary>The top row right after loading: the roof row.</summary>
    public int m_levelStartTopRow = Board.kInvalidRowY;
    public BubbleFactory m_bubbleFactory;
    public List<byte> m_visualColors = new List<byte>();
    /// <summary>
    /// Indexed by colour, so slot 0 stays unused. UpdateBubbleColorStat clears and refills it on
    /// each call.
    /// </summary>
    public int[] m_visualColorStats = new int[BubbleDef.kColorNumber + 1];
    public List<byte> m_onBoardColors = new List<byte>();
    public int[] m_onBoardColorStats = new int[BubbleDef.kColorNumber + 1];
    public BubbleSmokeController m_smokeController;
    public BubbleWingController m_wingController;
    /// <summary>
    /// Springs waiting for reuse; SetupOnBoardBubbleView makes a new one only when this is empty.
    /// </summary>
    public Queue<BubbleSpring> m_bubbleSpringPool = new Queue<BubbleSpring>();
    /// <summary>Springs a force woke; each leaves the list once it sleeps or its bubble has left the board.</summary>
    public readonly List<BubbleSpring> m_awakeSprings = new List<BubbleSpring>();

    public BubbleSystem m_bubbleSystem;
    /// <summary>World-space answers the stage and HUD give; the session's hooks when it runs.</summary>
    public IBubbleGameHooks m_hooks;
    public BoardPhysicsScene m_boardPhysicsScene;

    // Scratch for the colour-change test, kept so the per-turn statistic allocates nothing.
    readonly List<byte> m_oldColors = new List<byte>(10);

    /// <summary>
    /// Fills only what was not set beforehand, taking the bubble system from this object first and
    /// from the board second. Without either, the controllers and hooks stay as they are, and the
    /// code below copes with them being null.
    /// </summary>
    protected override void Start()
    {
        var system = m_bubbleSystem != null ? m_bubbleSystem : (m_board != null ? m_board.m_bubbleSystem : null);
        if (system != null)
        {
            m_bubbleSystem = system;
            m_smokeController ??= system.GetBubbleController<BubbleSmokeController>();
            m_wingController ??= system.m_wingController;
            m_hooks ??= system.m_hooks;
        }
    }

    /// <summary>
    /// Can be null when neither scene exists; colliders are then placed under the board's own
    /// transform.
    /// </summary>
    BoardPhysicsScene physicsScene => m_boardPhysicsScene != null ? m_boardPhysicsScene : BoardPhysicsScene.Instance;

    /// <summary>
    /// Places a level's bubbles on the (emptied) board and nails its top row. Colours 9 are resolved by
    /// <paramref name="pickColor"/> (its argument is the colour to avoid, 0 for none); without it they stay 9.
    /// Returns the number of bubbles placed; a level whose rows do not fit the ring buffer places none.
    /// </summary>
    public int LoadLevel(BubbleLevelDef levelDef, Func<int, byte> pickColor = null)
    {
        var records = levelDef != null ? levelDef.bubbles : null;
        if (records == null || records.Length == 0)
        {
            m_levelStartTopRow = m_board.m_topRowY;
            return 0;
        }
        int minRow = int.MaxValue, maxRow = int.MinValue;
        for (int i = 0; i < records.Length; i++)
        {
            if (records[i] == null) continue;
            minRow = Math.Min(minRow, records[i].pos.y);
            maxRow = Math.Max(maxRow, records[i].pos.y);
        }
        // The records give only anchor rows, so one row is added on either side for cells of
        // shapes that reach past them. The highest and lowest anchors may therefore differ by at
        // most 597, as 597 + 2 is still below 600. If every record is null, minRow is still
        // int.MaxValue and the test is skipped.
        if (minRow != int.MaxValue && !Board.CanHoldRowSpan(minRow - 1, maxRow + 1))
        {
            Debug.LogError("Level refused: its rows " + minRow + " to " + maxRow + " span more than the board's " + Board.kBufferHeight + " rows");
            m_levelStartTopRow = m_board.m_topRowY;
            return 0;
        }

        int placed = 0;
        for (int i = 0; i < records.Length; i++)
        {
            var source = records[i];
            if (source == null) continue;
            // The top row is left out of the test because it grows during loading: with row 0
            // placed first, a record in row 1 would be refused. This tests only the anchor;
            // CreateBubble checks the other cells of a shape.
            if (!m_board.IsValidOffsetPoint(source.pos, false))
            {
                Debug.LogError("Found invalid point in level " + source.pos);
                continue;
            }
            // The colours picked below are written to the clone, so the level data keeps its 9s
            // and a second load can pick again.
            var def = source.Clone();
            if (pickColor != null)
            {
                // The order matters: the main colour is settled first, because the extra pigment
                // is picked with it as the colour to avoid. The fragile colour avoids nothing.
                if (def.color == BubbleDef.kRandomColorIndex) def.color = pickColor(0);
                if (def.extraPigment == BubbleDef.kRandomColorIndex) def.extraPigment = pickColor(def.color);
                if (def.fragileColor == BubbleDef.kRandomColorIndex) def.fragileColor = pickColor(0);
            }
            try
            {
                // A taken cell is already logged by the board; the record is skipped.
                var bubble = CreateOnBoardBubble(def);
                if (bubble == null) continue;
                CreateOnBoardBubbleView(bubble);
                placed++;
            }
            catch (Exception e)
            {
                // A record that throws is reported and not counted, and the loop goes on, so one
                // bad record does not stop the level from loading.
                BoardFaults.Report(new InvalidOperationException("Level bubble at " + source.pos + " skipped: " + e.Message, e));
            }
        }
        // Read only after the last record, when the top row is final. AddTopRowToRoof compares
        // cells with this value, so it has to come second.
        m_levelStartTopRow = m_board.m_topRowY;
        AddTopRowToRoof();
        return placed;
    }

    /// <summary>Loads with the session's colour picker: other colours in play, the second colour never the first.</summary>
    public int LoadLevel(BubbleLevelDef levelDef, IBubbleGameHooks colorQueue)
    {
        // The cast picks the overload: a bare null would fit both LoadLevel methods and not
        // compile.
        if (colorQueue == null) return LoadLevel(levelDef, (Func<int, byte>)null);
        return LoadLevel(levelDef, avoid => colorQueue.NextOtherColor(false, false, avoid));
    }

    /// <summary>
    /// The def is completed before the board sees it, because CreateBubble reads its type, pattern
    /// and position at once. Returns null when the board refuses the cells.
    /// </summary>
    public OnBoardBubble CreateOnBoardBubble(BubbleDef bubbleDef)
    {
        BubbleDefBuilder.Build(bubbleDef);
        return m_board.CreateBubble(bubbleDef);
    }

    public OnBoardBubble CreateOnBoardBubbleWithView(BubbleDef bubbleDef)
    {
        var bubble = CreateOnBoardBubble(bubbleDef);
        if (bubble != null) CreateOnBoardBubbleView(bubble);
        return bubble;
    }

    /// <summary>
    /// The position is set first, because the collider and the spring are placed from it. Without a
    /// factory this returns null, yet the bubble still gets its spring, its nail if it is a Timbo,
    /// and its cuttlefish state. The blocker, wing and cuttlefish are made only here, not in
    /// SetupOnBoardBubbleView, so re-attaching does not make them twice.
    /// </summary>
    public BubbleView CreateOnBoardBubbleView(OnBoardBubble bubble)
    {
        bubble.boardPosition = m_board.OffsetPointToBoardPosition(bubble.pos);
        BubbleView view = null;
        if (m_bubbleFactory != null)
        {
            view = m_bubbleFactory.CreateBubbleViewFromPool(bubble.def, m_board.m_bubbleContainerTransform, true);
            bubble.bubbleView = view;
            if (view != null && view.m_transform != null) view.m_transform.localPosition = bubble.boardPosition;
        }
        if (view != null) AttachBubbleViewOnBoard(bubble);
        else SetupOnBoardBubbleView(bubble);
        var tags = bubble.def.tags;
        if ((tags & BubbleTagDef.Tag.Blocker) != 0) CreateBlockerForBubble(bubble);
        if ((tags & BubbleTagDef.Tag.Wing) != 0) m_wingController?.CreateWing(bubble);
        if ((tags & BubbleTagDef.Tag.Cuttlefish) != 0)
        {
            bubble.cuttleFishState = new CuttleFishViewState();
            if (m_bubbleFactory != null && view != null) bubble.cuttleFishState.cuttleFishView = m_bubbleFactory.GetCuttleFishView(view.m_transform);
        }
        return view;
    }

    /// <summary>
    /// Takes a view that already exists and stores its def on the board, so m_def.pos must name the
    /// target cell before the call. On false the board is unchanged and the view is not linked to
    /// any new bubble.
    /// </summary>
    public bool AttachPlayerBubbleOnBoard(BubbleView bubbleView)
    {
        var bubble = m_board.CreateBubble(bubbleView.m_def);
        if (bubble == null)
        {
            Debug.LogError("AttachPlayerBubbleOnBoard fail");
            return false;
        }
        bubble.boardPosition = m_board.OffsetPointToBoardPosition(bubble.pos);
        if (bubbleView.m_transform != null && m_board.m_bubbleContainerTransform != null)
            bubbleView.m_transform.SetParent(m_board.m_bubbleContainerTransform, true);
        // The view's local position is not set to the cell here, unlike in
        // CreateOnBoardBubbleView; only the collider and the spring target are put there.
        bubble.bubbleView = bubbleView;
        AttachBubbleViewOnBoard(bubble);
        return true;
    }

    public void AttachBubbleViewOnBoard(OnBoardBubble bubble)
    {
        if (bubble.bubbleView != null) bubble.bubbleView.m_onBoardBubble = bubble;
        SetupOnBoardBubbleView(bubble);
    }

    /// <summary>
    /// Makes just the parts that are missing, so it can run again for a bubble that left the board
    /// and came back. A collider kept through the detach is reused and moved to the new
    /// boardPosition below. Needs boardPosition to be up to date.
    /// </summary>
    public void SetupOnBoardBubbleView(OnBoardBubble bubble)
    {
        var physics = physicsScene;
        if (bubble.bubbleColliderHolder == null && m_bubbleFactory != null)
        {
            var parent = physics != null ? physics.boardTransform : m_board.m_boardTransform;
            var holder = m_bubbleFactory.GetColliderForBubble(bubble.def, parent);
            LinkCollider(holder);
            // The layer is set only when a collider is fetched, so a kept one keeps the layer it
            // had.
            if (holder != null && holder.bubbleCollider != null) holder.bubbleCollider.gameObject.layer = GetTargetBubbleLayer(bubble);
            bubble.bubbleColliderHolder = holder;
        }
        var colliderHolder = bubble.bubbleColliderHolder;
        if (colliderHolder != null && colliderHolder.bubbleCollider != null)
        {
            var c = colliderHolder.bubbleCollider;
            var t = c.m_transform != null ? c.m_transform : c.transform;
            t.localPosition = bubble.boardPosition;
            t.localScale = new Vector3(BubbleView.kScale);
            c.SetBubble(bubble);
            t.localRotationZ = bubble.bubbleView != null && bubble.bubbleView.m_transform != null ? bubble.bubbleView.m_transform.localRotationZ : 0f;
        }
        // A detached bubble has lost its spring, so coming back gives it one with the new target.
        // Position and target start equal, which leaves nothing to pull until something disturbs
        // it. A bubble that still has a spring keeps its old target.
        if (bubble.bubbleSpring == null)
        {
            var spring = m_bubbleSpringPool.Count > 0 ? m_bubbleSpringPool.Dequeue() : new BubbleSpring();
            spring.m_targetPosition = new Vector2(bubble.boardPosition.X, bubble.boardPosition.Y);
            spring.m_position = spring.m_targetPosition;
            spring.Reset();
            spring.EnableSpring(true);
            AdoptSpring(bubble, spring);
        }
        var tags = bubble.def.tags;
        if ((tags & BubbleTagDef.Tag.Timbo) != 0 && bubble.timboViewHolder == null)
        {
            if (m_bubbleFactory != null && bubble.bubbleView != null)
            {
                var holder = m_bubbleFactory.GetBubbleSpriteRenderer(bubble.bubbleView.m_transform);
                if (holder != null)
                {
                    var timbo = holder.spriteRenderer ?? holder.GetSpriteRenderer();
                    if (timbo != null)
                    {
                        timbo.sprite = BubbleResource.Instance.m_timboSprite;
                        timbo.sortingOrder = 40;
                    }
                    if (holder.transform != null)
                    {
                        holder.transform.localPosition = Vector3.Zero;
                        holder.transform.localRotationZ = 0f;
                    }
                }
                bubble.timboViewHolder = holder;
            }
            // Stands outside the view test, so a Timbo is nailed even when there is nothing to
            // draw. With no holder stored, a second setup comes here again, which does no harm
            // because AddToRoof nails once.
            AddToRoof(bubble);
        }
        if ((tags & BubbleTagDef.Tag.Smoke) != 0 && bubble.smoke == null && m_smokeController != null)
        {
            bubble.smoke = m_smokeController.CreateSmoke(bubble.pos);
            m_smokeController.HideSmoke(bubble.smoke, true);
        }
    }

    /// <summary>A factory holder that carries no collider link gets one from the object it wraps.</summary>
    static void LinkCollider(BubbleColliderHolder holder)
    {
        // If the holder wraps no object it stays without a collider, which is why callers test
        // bubbleCollider as well as the holder.
        if (holder == null || holder.bubbleCollider != null) return;
        var go = BubbleViewHolders.ColliderObject(holder);
        if (go == null) return;
        holder.bubbleCollider = go.GetComponent<BubbleCollider>() ?? go.AddComponent<BubbleCollider>();
    }

    public void CreateBlockerForBubble(OnBoardBubble bubble)
    {
        if (m_bubbleFactory == null || bubble.bubbleView == null) return;
        var holder = m_bubbleFactory.GetBubbleSpriteRenderer(bubble.bubbleView.m_transform);
        if (holder == null) return;
        bubble.blockerViewHolder = holder;
        var shell = holder.spriteRenderer ?? holder.GetSpriteRenderer();
        if (shell != null)
        {
            shell.sprite = BubbleResource.Instance.GetBlockerSprite(bubble.def.blockerCloseState);
            // The view's own order wins when it is positive; 0 or less falls back to 16.
            int order = bubble.bubbleView.m_blockerViewOrder;
            shell.sortingOrder = order > 0 ? order : 16;
        }
        if (holder.transform != null)
        {
            holder.transform.localPosition = Vector3.Zero;
            holder.transform.localRotationZ = 0f;
        }
    }

    /// <summary>
    /// A penetrable bubble goes on the penetrable layer only while its blocker is open; a closed
    /// blocker puts it on the normal layer. Nothing here follows later changes, so whoever switches
    /// blockerCloseState has to set the collider's layer again.
    /// </summary>
    public int GetTargetBubbleLayer(OnBoardBubble bubble)
    {
        if ((bubble.def.tags & BubbleTagDef.Tag.Penetrable) != 0 && !bubble.def.blockerCloseState) return ObjectLayer.s_onboardPenetrableBubbleLayer;
        return ObjectLayer.s_onboardBubbleLayer;
    }

    /// <summary>
    /// The position is worked out again before the setup that reads it. Detaching took the bubble
    /// off the roof, so one that returns to the roof row has to be nailed again.
    /// </summary>
    public void ReAttachBubbleOnBoard(OnBoardBubble bubble)
    {
        m_board.ReAttachBubbleOnBoard(bubble);
        bubble.boardPosition = m_board.OffsetPointToBoardPosition(bubble.pos);
        SetupOnBoardBubbleView(bubble);
        if (IsAtRootRow(bubble)) AddToRoof(bubble);
    }

    /// <summary>
    /// Looks at the anchor row alone, while AddTopRowToRoof uses IsInRow, which looks at each cell
    /// of a shape. A shape that touches the roof row with another cell counts there but not here.
    /// </summary>
    public bool IsAtRootRow(OnBoardBubble onBoardBubble) => onBoardBubble.pos.y == m_levelStartTopRow;

    /// <summary>Nails a bubble to the roof, once.</summary>
    public void AddToRoof(OnBoardBubble boardGridBubble)
    {
        boardGridBubble.nailedNode ??= new LinkedListNode<OnBoardBubble>(boardGridBubble);
        if (boardGridBubble.nailedNode.List == null) m_board.m_nailedBubbles.AddLast(boardGridBubble.nailedNode);
    }

    /// <summary>
    /// The node stays with the bubble, so AddToRoof can use it again without allocating.
    /// </summary>
    public void RemoveFromRoof(OnBoardBubble boardGridBubble)
    {
        var node = boardGridBubble.nailedNode;
        if (node != null && node.List != null) node.List.Remove(node);
    }

    public void AddTopRowToRoof()
    {
        // No top row means that nothing was placed, so there is nothing to nail.
        if (m_levelStartTopRow == Board.kInvalidRowY) return;
        for (var node = m_board.m_bubbles.First; node != null; node = node.Next)
        {
            var b = node.Value;
            if (IsInRow(b, m_levelStartTopRow) || (b.def.tags & BubbleTagDef.Tag.Timbo) != 0) AddToRoof(b);
        }
    }

    /// <summary>
    /// A single-cell bubble has cell set and a shape has cells; a bubble with neither is in no row.
    /// </summary>
    static bool IsInRow(OnBoardBubble b, int row)
    {
        if (b.cell != null) return b.cell.cellPos.y == row;
        if (b.cells == null) return false;
        for (int i = 0; i < b.cells.Count; i++)
            if (b.cells[i].cellPos.y == row) return true;
        return false;
    }

    /// <summary>
    /// Undoes the place on the board: roof, bug, smoke, spring, collider and cells. The view,
    /// overlays, wing and cuttlefish stay, so the bubble can still be shown leaving;
    /// ReleaseBubbleParts returns those. Call it while def.pos is still the attached position,
    /// because the board finds the cells from it. Keep the collider when the bubble is to come
    /// back.
    /// </summary>
    public void DetachBubbleOnBoard(OnBoardBubble onBoardBubble, bool keepBubbleCollider)
    {
        RemoveFromRoof(onBoardBubble);
        if (onBoardBubble.bubbleBug != null)
        {
            if (m_bubbleSystem != null) m_bubbleSystem.RemoveBug(onBoardBubble);
            onBoardBubble.bubbleBug = null;
        }
        if (onBoardBubble.smoke != null)
        {
            m_smokeController?.RemoveSmoke(onBoardBubble.smoke);
            onBoardBubble.smoke = null;
        }
        ReturnSpring(onBoardBubble.bubbleSpring);
        // Must be cleared once the spring is pooled. A second return would queue the same spring
        // twice and give it to two bubbles.
        onBoardBubble.bubbleSpring = null;
        if (!keepBubbleCollider) RecycleCollider(onBoardBubble);
        if (onBoardBubble.isOnBoard) m_board.RemoveBubble(onBoardBubble);
    }

    /// <summary>Hands a spring to a bubble; its wake-ups are then ticked by this manager.</summary>
    public void AdoptSpring(OnBoardBubble bubble, BubbleSpring spring)
    {
        bubble.bubbleSpring = spring;
        if (spring == null) return;
        spring.m_owner = bubble;
        spring.m_awakeList = m_awakeSprings;
    }

    /// <summary>
    /// The spring may still stand in m_awakeSprings. UpdateVisibleBubbleSpring drops it there,
    /// since its owner no longer refers to it or it is asleep.
    /// </summary>
    public void ReturnSpring(BubbleSpring spring)
    {
        if (spring == null) return;
        spring.Reset();
        m_bubbleSpringPool.Enqueue(spring);
    }

    /// <summary>
    /// The link from the bubble is cleared first, so a second call does nothing; detaching and
    /// releasing parts both come here. The collider also forgets the bubble, so that a pooled one
    /// does not point to a bubble that has gone.
    /// </summary>
    void RecycleCollider(OnBoardBubble bubble)
    {
        var holder = bubble.bubbleColliderHolder;
        if (holder == null) return;
        bubble.bubbleColliderHolder = null;
        if (holder.bubbleCollider != null) holder.bubbleCollider.SetBubble(null);
        m_bubbleFactory?.RecycleBubbleCollider(holder);
    }

    /// <summary>
    /// The mark keeps the bubble out of the row searches and colour counts even if someone still
    /// holds it. The view stays until DestroyBubbleView.
    /// </summary>
    public void RemoveBubbleFromBoard(OnBoardBubble bubble, bool keepBubbleCollider = false)
    {
        DetachBubbleOnBoard(bubble, keepBubbleCollider);
        bubble.isMarkedTobeRemoved = true;
    }

    public void DestroyBubbleView(BubbleView bubbleView)
    {
        if (bubbleView == null) return;
        var bubble = bubbleView.m_onBoardBubble;
        // Parts go back before the view, because the overlays were fetched for the view's
        // transform.
        if (bubble != null) ReleaseBubbleParts(bubble);
        RecycleView(bubbleView);
    }

    /// <summary>Returns a bubble's overlays, collider, bug, wing and cuttlefish; the view stays.</summary>
    public void ReleaseBubbleParts(OnBoardBubble bubble)
    {
        // Each reference is cleared as its part is returned, so a repeated call returns nothing
        // twice. Without a factory the references are simply dropped. The smoke and the spring are
        // not handled here; DetachBubbleOnBoard returns them.
        var factory = m_bubbleFactory;
        if (bubble.timboViewHolder != null)
        {
            factory?.RecycleBubbleSpriteRenderer(bubble.timboViewHolder);
            bubble.timboViewHolder = null;
        }
        if (bubble.blockerViewHolder != null)
        {
            factory?.RecycleBubbleSpriteRenderer(bubble.blockerViewHolder);
            bubble.blockerViewHolder = null;
        }
        RecycleCollider(bubble);
        if (bubble.attachedBubbleView != null && m_bubbleSystem != null) m_bubbleSystem.m_collectAttachedBubbleController?.RemoveAttachedBubble(bubble);
        if (bubble.bubbleBug != null)
        {
            if (m_bubbleSystem != null) m_bubbleSystem.RemoveBug(bubble);
            bubble.bubbleBug = null;
        }
        if (bubble.wing != null) m_wingController?.RemoveWing(bubble);
        RemoveCuttleFish(bubble, true, true, true);
    }

    /// <summary>Hands a view back to its pool; the board object no longer refers to it.</summary>
    public void RecycleView(BubbleView bubbleView)
    {
        var bubble = bubbleView.m_onBoardBubble;
        // Unlinks only if the bubble still shows this view, so a newer view given to it is kept.
        if (bubble != null && bubble.bubbleView == bubbleView) bubble.bubbleView = null;
        if (m_bubbleFactory != null) m_bubbleFactory.RecycleBubble(bubbleView);
        else if (bubbleView.gameObject) EngineObject.Destroy(bubbleView.gameObject);
    }

    /// <summary>
    /// The flags let a caller take away the fish, the ink or both and keep the state. Clearing the
    /// state also drops any holder still in it, so combine removeState with the other two unless
    /// they are already gone.
    /// </summary>
    public void RemoveCuttleFish(OnBoardBubble bubble, bool removeCuttleFishView = true, bool removeInkView = true, bool removeState = true)
    {
        var state = bubble.cuttleFishState;
        if (state == null) return;
        if (removeCuttleFishView && state.cuttleFishView != null)
        {
            m_bubbleFactory?.RecycleCuttleFishView(state.cuttleFishView);
            state.cuttleFishView = null;
        }
        if (removeInkView && state.inkViewHolder != null)
        {
            m_bubbleFactory?.RecycleBubbleSpriteRenderer(state.inkViewHolder);
            state.inkViewHolder = null;
        }
        if (removeState) bubble.cuttleFishState = null;
    }

    /// <summary>
    /// Gives the highest row worth looking at: the row at a world height plus offset rows, but no
    /// higher than the board's top. If that height falls in row 12 and offset is 3, the result is
    /// 15 on a board that reaches row 40, and 14 on one that ends at 14. An empty board gives
    /// kInvalidRowY.
    /// </summary>
    public int GetVisibleTopRow(bool worldTopOrUnderTopBar, int offset)
    {
        if (m_board.m_topRowY == Board.kInvalidRowY) return Board.kInvalidRowY;
        float y;
        if (worldTopOrUnderTopBar) y = m_hooks != null ? m_hooks.boardWorldTop : float.MaxValue;
        else y = m_boardScroller != null ? m_boardScroller.m_topRowTargetPositionY : (m_hooks != null ? m_hooks.topBarBottom : float.MaxValue);
        // A huge height means that no limit is known, as when there are no hooks, so the whole
        // board counts as visible. It also keeps such a value out of the conversion to a cell.
        if (y >= float.MaxValue / 2f) return m_board.m_topRowY;
        int row = m_board.WorldPositionToOffsetPoint(new Vector2(0f, y)).y;
        // Added as long, so a large offset cannot wrap round to a negative row.
        long candidate = (long)row + offset;
        return candidate < m_board.m_topRowY ? (int)candidate : m_board.m_topRowY;
    }

    /// <summary>
    /// Adds to the list without clearing it, going from the lowest row up. The row lists are walked
    /// live, so chooseFunc must not add or remove bubbles.
    /// </summary>
    public void GetVisibleBubbles(List<OnBoardBubble> bubbles, bool worldTopOrUnderTopBar, int offset, Func<OnBoardBubble, bool> chooseFunc, int fromRow = int.MinValue)
    {
        if (m_board.m_bottomRowY == Board.kInvalidRowY) return;
        int top = GetVisibleTopRow(worldTopOrUnderTopBar, offset);
        // A start below the board is raised to its bottom row: with the bottom at -20, -50 starts
        // at -20 and -5 starts at -5.
        int from = fromRow == int.MinValue ? m_board.m_bottomRowY : Math.Max(fromRow, m_board.m_bottomRowY);
        int stamp = OnBoardBubble.NextVersion();
        for (int y = from; y <= top; y++)
        {
            for (var node = m_board.m_ringBuffer.GetRow(y).First; node != null; node = node.Next)
            {
                var cell = node.Value;
                if (cell.cellPos.y != y) continue;
                var b = cell.bubble;
                if (b.searchVersion == stamp) continue;
                // Stamped before the filter, so a shape with several cells is tested and added
                // once. A chooseFunc that ran another stamped search would overwrite the mark and
                // let the shape in twice.
                b.searchVersion = stamp;
                if (!b.isMarkedTobeRemoved && (chooseFunc == null || chooseFunc(b))) bubbles.Add(b);
            }
        }
    }

    /// <summary>
    /// Adds each bubble with a cell in this row once, even a shape with two cells in it, and skips
    /// those marked for removal. The list is not cleared first.
    /// </summary>
    public void GetBubblesAtRow(int row, List<OnBoardBubble> bubbles)
    {
        int stamp = OnBoardBubble.NextVersion();
        for (var node = m_board.m_ringBuffer.GetRow(row).First; node != null; node = node.Next)
        {
            var cell = node.Value;
            if (cell.cellPos.y != row) continue;
            var b = cell.bubble;
            if (b.searchVersion == stamp || b.isMarkedTobeRemoved) continue;
            b.searchVersion = stamp;
            bubbles.Add(b);
        }
    }

    public void UpdateVisibleBubbleSpring(float deltaTime)
    {
        var awake = m_awakeSprings;
        if (awake.Count == 0) return;
        var onBoard = m_board.m_bubbles;
        if (onBoard.Count == 0)
        {
            // The flag and the list have to change together; a spring left flagged would claim a
            // place in a list that no longer holds it.
            for (int i = 0; i < awake.Count; i++) awake[i].m_inAwakeList = false;
            awake.Clear();
            return;
        }
        int v = GetVisibleTopRow(true, 3);
        // True when even the lowest row lies above the visible rows. The springs are then reset
        // instead of moved, as nobody can see them.
        bool boardAbove = m_board.m_bottomRowY > v;
        // Runs backwards because an entry that is finished is replaced by the last one.
        for (int i = awake.Count - 1; i >= 0; i--)
        {
            var spring = awake[i];
            var b = spring.m_owner;
            // A pooled spring may have a new owner or none, so it is moved only if it is awake,
            // its owner still uses it and that owner is on this board.
            if (!spring.m_isSleep && b != null && b.bubbleSpring == spring && b.onBoardNode.List == onBoard)
            {
                var view = b.bubbleView;
                if (boardAbove || view == null || view.m_transform == null)
                {
                    spring.Reset();
                }
                else
                {
                    var local = view.m_transform.localPosition;
                    // The position is read back from the view on each tick, so a view moved by
                    // other code carries on from where it is. It is written only when the tick
                    // changed it.
                    spring.m_position = new Vector2(local.X, local.Y);
                    spring.Tick(deltaTime);
                    if (spring.m_position.X != local.X || spring.m_position.Y != local.Y)
                        view.m_transform.localPosition = new Vector3(spring.m_position, local.Z);
                }
                if (!spring.m_isSleep) continue;
            }
            // Asleep, pooled or moved on: off the list (swapped with the last, which was already ticked).
            spring.m_inAwakeList = false;
            awake[i] = awake[awake.Count - 1];
            awake.RemoveAt(awake.Count - 1);
        }
    }

    /// <summary>
    /// Returns whether the set of colours has changed, not the counts: going from five reds to four
    /// returns false, losing the last one returns true.
    /// </summary>
    public bool UpdateBubbleColorStat()
    {
        int v = GetVisibleTopRow(false, 1);
        Array.Clear(m_visualColorStats);
        Array.Clear(m_onBoardColorStats);
        for (var node = m_board.m_bubbles.First; node != null; node = node.Next)
        {
            var b = node.Value;
            var def = b.def;
            // Colour 0 skips the whole bubble, its extra pigment included.
            if (def.color == 0 || b.isMarkedTobeRemoved) continue;
            // Only the top limits this: all rows at or below it count as visible, judged by the
            // anchor.
            bool visible = def.pos.y <= v;
            Count(def.color, visible);
            if (def.extraPigment != 0) Count(def.extraPigment, visible);
        }
        bool changed = Rebuild(m_visualColors, m_visualColorStats);
        // The |= runs this call even when the first list has changed already; a || would skip it
        // and leave m_onBoardColors out of date.
        changed |= Rebuild(m_onBoardColors, m_onBoardColorStats);
        return changed;
    }

    void Count(int color, bool visible)
    {
        // Colours outside 1 to kColorNumber, such as an unresolved random one, have no slot and
        // are not counted.
        if (color < 1 || color > BubbleDef.kColorNumber) return;
        if (visible) m_visualColorStats[color]++;
        m_onBoardColorStats[color]++;
    }

    /// <summary>
    /// Colours are added in rising order, so two lists with the same colours match place by place.
    /// If [1, 2] becomes [1, 3], the lengths agree and the second place shows the change.
    /// </summary>
    bool Rebuild(List<byte> colors, int[] stats)
    {
        m_oldColors.Clear();
        m_oldColors.AddRange(colors);
        colors.Clear();
        for (int c = 1; c < stats.Length; c++)
            if (stats[c] > 0) colors.Add((byte)c);
        if (m_oldColors.Count != colors.Count) return true;
        for (int i = 0; i < colors.Count; i++)
            if (m_oldColors[i] != colors[i]) return true;
        return false;
    }

    public void ResetBoard()
    {
        // Walk a copy: detaching takes each bubble out of the list being walked.
        var bubbles = ListPool<OnBoardBubble>.Get();
        for (var node = m_board.m_bubbles.First; node != null; node = node.Next) bubbles.Add(node.Value);
        for (int i = 0; i < bubbles.Count; i++)
        {
            var b = bubbles[i];
            // Detaching comes first and uses the bubble's cells, spring and collider. The view
            // follows and takes the overlays with it; a bubble without a view has its parts
            // released directly.
            DetachBubbleOnBoard(b, false);
            b.isMarkedTobeRemoved = true;
            if (b.bubbleView != null) DestroyBubbleView(b.bubbleView);
            else ReleaseBubbleParts(b);
        }
        ListPool<OnBoardBubble>.Release(bubbles);
        // Catches nailed bubbles that were not in m_bubbles. Clearing also frees their nodes, so
        // AddToRoof can nail them again.
        m_board.m_nailedBubbles.Clear();
        if (m_board.m_boardTransform != null) m_board.m_boardTransform.localPosition = Vector3.Zero;
        // With both lists empty, the next UpdateBubbleColorStat reports a change as soon as any
        // colour is counted.
        m_visualColors.Clear();
        m_onBoardColors.Clear();
    }

    public void SetupLayout() => m_boardScroller?.Setup();
}
