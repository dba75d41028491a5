using System.Collections;
using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Spinning marks on the bubbles and cells the shot about to be fired would affect where it lands: the colour group
/// and the specials it sets off, every group a rainbow pops, a big bomb's blast, a lightning row, a fire ball's way.
/// Marks are pooled copies of one template, hidden rather than destroyed.
/// </summary>
public class BubbleEffectRangeIndicatorController : Behaviour
{
    public const int kPrewarmCount = 10;
    const float kSpinSpeed = -360f * 0.5f;

    public Template m_indicatorTransformTemplate;
    public readonly Stack<Transform> m_indicatorPool = new Stack<Transform>(32);
    public IndicatorContext m_indicatorContext;
    public bool m_isShow { get; set; }
    public ColorBubbleEffectRangeIndicator m_colorBubbleEffectIndicator;
    public RainbowBubbleEffectIndicator m_rainbowBubbleEffectIndicator;
    public BigBombBubbleEffectIndicator m_bigBombBubbleEffectIndicator;
    public LightningBubbleEffectIndicator m_lightningBubbleEffectIndicator;
    public FireBallBubbleEffectIndicator m_fireBallBubbleEffectIndicator;
    public BubbleEffectIndicator m_currentCollisionIndicator;
    public BubbleGame m_bubbleGame;
    public IndicatorMaterial m_indicatorMaterial = new IndicatorMaterial();
    /// <summary>Marks made from the template so far (pool growth).</summary>
    public int m_createdCount;

    /// <summary>One mark: the ring sprite over a bubble or a cell, on the effect layer.</summary>
    public static Template CreateMarkTemplate() => new Template("EffectRangeMark", parent =>
    {
        var r = BubbleTemplates.SpriteChild(parent, "EffectRangeMark", AimArt.Mark, 30, true, BubbleTemplates.kEffectLayer);
        return r.gameObject;
    });

    protected override void Start()
    {
        EnsureSetup();
        StartCoroutine(PrewarmCo());
    }

    /// <summary>Takes the session and makes the five indicators (before the first show at the latest).</summary>
    public void EnsureSetup()
    {
        if (m_bubbleGame == null) m_bubbleGame = BubbleSceneManager.s_bubbleGame;
        if (m_colorBubbleEffectIndicator != null) return;
        m_colorBubbleEffectIndicator = new ColorBubbleEffectRangeIndicator { m_controller = this };
        m_rainbowBubbleEffectIndicator = new RainbowBubbleEffectIndicator { m_controller = this };
        m_bigBombBubbleEffectIndicator = new BigBombBubbleEffectIndicator { m_controller = this };
        m_lightningBubbleEffectIndicator = new LightningBubbleEffectIndicator { m_controller = this };
        m_fireBallBubbleEffectIndicator = new FireBallBubbleEffectIndicator { m_controller = this };
    }

    IEnumerator PrewarmCo()
    {
        for (int i = 0; i < kPrewarmCount; i++)
        {
            var t = CreateMark();
            t.gameObject.SetActive(false);
            m_indicatorPool.Push(t);
            if (i % 20 == 19) yield return null;
        }
    }

    Transform CreateMark()
    {
        var template = m_indicatorTransformTemplate ??= CreateMarkTemplate();
        m_createdCount++;
        return template.Instantiate(transform).transform;
    }

    public BubbleEffectIndicator GetCollisionIndicatorFromBubble()
    {
        EnsureSetup();
        var def = m_indicatorContext != null ? m_indicatorContext.bubbleToShoot : null;
        if (def == null) return null;
        if (def.color != BubbleDef.kNoColorIndex) return m_colorBubbleEffectIndicator;
        if (def.HasAnyTag(BubbleTagDef.Tag.MatchAllColor)) return m_rainbowBubbleEffectIndicator;
        if (def.HasAnyTag(BubbleTagDef.Tag.BigBomb)) return m_bigBombBubbleEffectIndicator;
        if (def.HasAnyTag(BubbleTagDef.Tag.Lightning)) return m_lightningBubbleEffectIndicator;
        if (def.HasAnyTag(BubbleTagDef.Tag.FireBall)) return m_fireBallBubbleEffectIndicator;
        return null;
    }

    public void StartShow()
    {
        if (m_isShow) return;
        SwitchTo(GetCollisionIndicatorFromBubble());
        m_isShow = true;
    }

    void SwitchTo(BubbleEffectIndicator chosen)
    {
        if (chosen != m_currentCollisionIndicator)
        {
            m_currentCollisionIndicator?.Stop();
            m_currentCollisionIndicator = chosen;
        }
        chosen?.Start();
    }

    public void StopShow()
    {
        if (!m_isShow) return;
        m_currentCollisionIndicator?.Stop();
        m_currentCollisionIndicator = null;
        m_isShow = false;
    }

    public void RefreshData()
    {
        // The loaded bubble may change while the marks show (a booster loaded, the slots swapped): its own
        // indicator takes over rather than the old one marking for a bubble it does not fit.
        if (m_isShow)
        {
            var chosen = GetCollisionIndicatorFromBubble();
            if (chosen != m_currentCollisionIndicator) SwitchTo(chosen);
        }
        m_currentCollisionIndicator?.Refresh();
    }

    protected override void Update()
    {
        if (m_isShow && m_currentCollisionIndicator != null) m_currentCollisionIndicator.Draw(Time.deltaTime);
    }

    public Transform GetIndicator()
    {
        var t = m_indicatorPool.Count > 0 ? m_indicatorPool.Pop() : CreateMark();
        t.gameObject.SetActive(true);
        return t;
    }

    public void Recycle(Transform t)
    {
        if (t == null) return;
        t.gameObject.SetActive(false);
        m_indicatorPool.Push(t);
    }

    public void RecycleAll(List<Transform> list)
    {
        for (int i = 0; i < list.Count; i++) Recycle(list[i]);
    }

    Board board => m_bubbleGame != null ? m_bubbleGame.m_board : null;

    /// <summary>A mark over a bubble's view (its board position when it has none).</summary>
    internal void MarkBubble(BubbleEffectIndicator owner, OnBoardBubble bubble)
    {
        var b = board;
        Vector3 pos;
        if (bubble.bubbleView != null && bubble.bubbleView.m_transform != null) pos = bubble.bubbleView.m_transform.position;
        else if (b != null) pos = b.OffsetPointToWorldPosition(bubble.def.pos);
        else return;
        Place(owner, pos);
    }

    /// <summary>A mark over a cell of the board, taken or not.</summary>
    internal void MarkCell(BubbleEffectIndicator owner, Vector2Int offsetPoint)
    {
        var b = board;
        if (b == null) return;
        Place(owner, b.CubePointToWorldPosition(HexGrid.OffsetPointToCubePoint(offsetPoint)));
    }

    void Place(BubbleEffectIndicator owner, Vector3 world)
    {
        // Marks kept from the last refresh are moved rather than hidden and shown again: activation is what costs.
        var list = owner.m_indicatorList;
        Transform t;
        if (owner.m_reused < list.Count) t = list[owner.m_reused];
        else
        {
            t = GetIndicator();
            list.Add(t);
        }
        owner.m_reused++;
        t.position = world;
        float s = BubbleView.kScale;
        t.localScale = new Vector3(s, s, s);
        t.localRotationZ = owner.m_rotation;
    }

    /// <summary>One kind of mark set: what a shot of one kind would reach.</summary>
    public abstract class BubbleEffectIndicator
    {
        public readonly List<Transform> m_indicatorList = new List<Transform>(32);
        public float m_rotation;
        public BubbleEffectRangeIndicatorController m_controller;
        /// <summary>Marks of the last refresh placed again by this one so far.</summary>
        internal int m_reused;

        protected IndicatorContext context => m_controller.m_indicatorContext;
        protected BubbleGame game => m_controller.m_bubbleGame;

        public virtual void Start()
        {
            m_rotation = 0f;
            m_controller.m_indicatorMaterial.color = Color.white;
        }

        public virtual void Stop() => Clear();

        public virtual void Draw(float deltaTime)
        {
            m_rotation += deltaTime * kSpinSpeed;
            for (int i = 0; i < m_indicatorList.Count; i++) m_indicatorList[i].localRotationZ = m_rotation;
        }

        public abstract void RefreshData();

        /// <summary>Marks anew: what this refresh does not place again goes back to the pool.</summary>
        public void Refresh()
        {
            m_reused = 0;
            RefreshData();
            for (int i = m_indicatorList.Count - 1; i >= m_reused; i--)
            {
                m_controller.Recycle(m_indicatorList[i]);
                m_indicatorList.RemoveAt(i);
            }
        }

        protected void Clear()
        {
            m_controller.RecycleAll(m_indicatorList);
            m_indicatorList.Clear();
            m_reused = 0;
        }

        /// <summary>True when there is something to mark from.</summary>
        protected bool Begin()
        {
            var ctx = context;
            return ctx != null && ctx.hasTargetCell && game != null && game.m_board != null && game.m_boardManager != null;
        }

        protected void Mark(OnBoardBubble b) => m_controller.MarkBubble(this, b);
        protected void Mark(Vector2Int cell) => m_controller.MarkCell(this, cell);
        protected bool Counts(Vector2Int cell) => game.m_board.IsValidOffsetPoint(cell, true);

        protected BubbleFinder finder
        {
            get
            {
                var bm = game.m_boardManager;
                return bm.m_bubbleSystem != null && bm.m_bubbleSystem.m_bubbleFinder != null ? bm.m_bubbleSystem.m_bubbleFinder : bm.GetComponent<BubbleFinder>();
            }
        }

        /// <summary>A colourless neighbour the shot would set off: an open special or a fragile bubble with hits left.</summary>
        protected static bool IsTouchable(OnBoardBubble b, BubbleTagDef.Tag excluded)
        {
            var d = b.def;
            if (d.color != BubbleDef.kNoColorIndex || d.blockerCloseState || (d.tags & excluded) != 0) return false;
            return d.fragile > 0 || (d.tags & BubbleTagDef.kEffectTag) != 0;
        }
    }

    /// <summary>The group a colour shot would pop and the specials beside its landing cell.</summary>
    public class ColorBubbleEffectRangeIndicator : BubbleEffectIndicator
    {
        const BubbleTagDef.Tag kExcluded = BubbleTagDef.Tag.Absort | BubbleTagDef.Tag.Clouded | BubbleTagDef.Tag.Penetrable;

        public bool m_colorIsSet;
        readonly List<OnBoardBubble> m_group = new List<OnBoardBubble>(32);
        readonly List<OnBoardBubble> m_touched = new List<OnBoardBubble>(6);
        readonly Func<OnBoardBubble, bool> m_groupFilter, m_touchFilter;
        int m_topRow, m_color;

        public ColorBubbleEffectRangeIndicator()
        {
            m_groupFilter = b => (b.def.tags & BubbleTagDef.Tag.Clouded) == 0 && b.def.pos.y <= m_topRow;
            m_touchFilter = b => IsTouchable(b, kExcluded) && (b.def.fragileColor == 0 || b.def.fragileColor == m_color);
        }

        public override void Start()
        {
            base.Start();
            m_colorIsSet = false;
        }

        public override void RefreshData()
        {
            if (!Begin()) return;
            var def = context.bubbleToShoot;
            if (def == null || def.color == BubbleDef.kNoColorIndex) return;
            var target = context.targetCellPoint;
            m_color = def.color;
            m_topRow = game.m_boardManager.GetVisibleTopRow(true, 1);
            var f = finder;
            m_group.Clear();
            f.FindMatchColor(target, m_color, m_group, m_groupFilter);
            // The shot and one more bubble are no match.
            if (m_group.Count >= 2)
                for (int i = 0; i < m_group.Count; i++) Mark(m_group[i]);
            m_touched.Clear();
            f.GetNeighourBubbles(target, BubblePattern.Type.One, 0, m_touched, OnBoardBubble.NextVersion(), m_touchFilter);
            for (int i = 0; i < m_touched.Count; i++) Mark(m_touched[i]);
            m_group.Clear();
            m_touched.Clear();
        }
    }

    /// <summary>Every colour group beside the landing cell, and the specials there.</summary>
    public class RainbowBubbleEffectIndicator : BubbleEffectIndicator
    {
        const BubbleTagDef.Tag kExcluded = BubbleTagDef.Tag.Absort | BubbleTagDef.Tag.Penetrable;

        public readonly HashSet<OnBoardBubble> m_bubbles = new HashSet<OnBoardBubble>();
        readonly List<OnBoardBubble> m_found = new List<OnBoardBubble>(32);
        readonly Func<OnBoardBubble, bool> m_touchFilter = b => IsTouchable(b, kExcluded);

        public override void RefreshData()
        {
            m_bubbles.Clear();
            if (!Begin()) return;
            var target = context.targetCellPoint;
            var f = finder;
            var colors = BubbleDef.kValidColorIndex;
            for (int c = 0; c < colors.Length; c++)
            {
                if (colors[c] == BubbleDef.kRandomColorIndex) continue;
                m_found.Clear();
                f.FindMatchColor(target, colors[c], m_found, null);
                for (int i = 0; i < m_found.Count; i++) m_bubbles.Add(m_found[i]);
            }
            m_found.Clear();
            f.GetNeighourBubbles(target, BubblePattern.Type.One, 0, m_found, OnBoardBubble.NextVersion(), m_touchFilter);
            for (int i = 0; i < m_found.Count; i++) m_bubbles.Add(m_found[i]);
            m_found.Clear();
            foreach (var b in m_bubbles) Mark(b);
        }
    }

    /// <summary>The cells within two steps of the landing cell.</summary>
    public class BigBombBubbleEffectIndicator : BubbleEffectIndicator
    {
        public readonly HashSet<Vector2Int> m_points = new HashSet<Vector2Int>();

        public override void RefreshData()
        {
            m_points.Clear();
            if (!Begin()) return;
            var target = context.targetCellPoint;
            var offsets = HexGrid.GetRange2_OffsetPoints(target.y);
            for (int i = 0; i < offsets.Length; i++)
            {
                var cell = target + offsets[i];
                if (Counts(cell) && m_points.Add(cell)) Mark(cell);
            }
        }
    }

    /// <summary>The whole row the lightning strikes, within the board.</summary>
    public class LightningBubbleEffectIndicator : BubbleEffectIndicator
    {
        public readonly HashSet<Vector2Int> m_points = new HashSet<Vector2Int>();

        public override void RefreshData()
        {
            m_points.Clear();
            if (!Begin()) return;
            int row = context.hasHitCell ? context.hitCellPoint.y : context.targetCellPoint.y;
            int half = Board.sMaxBubbleInRowHalf;
            for (int x = -half; x <= half; x++)
            {
                var cell = new Vector2Int(x, row);
                if (Counts(cell) && m_points.Add(cell)) Mark(cell);
            }
        }
    }

    /// <summary>The single-cell bubbles a fire ball burns on its straight way to the board's edge.</summary>
    public class FireBallBubbleEffectIndicator : BubbleEffectIndicator
    {
        public const int kRayBufferSize = 50;
        /// <summary>Further casts when a cast fills the buffer (a long way across a wide board).</summary>
        const int kMaxCasts = 16;

        public readonly RaycastHit2D[] m_rayBuffer = new RaycastHit2D[kRayBufferSize];
        public int m_bubbleLayerMask = (1 << ObjectLayer.s_onboardBubbleLayer) | (1 << ObjectLayer.s_onboardPenetrableBubbleLayer);
        public readonly HashSet<Vector2Int> m_points = new HashSet<Vector2Int>();

        public override void RefreshData()
        {
            m_points.Clear();
            // The fire ball flies straight to the board's edge whatever its preview path ends at, a side wall
            // included, so the marks do not wait for a landing cell.
            var ctx = context;
            var g = game;
            if (ctx == null || g == null || g.m_board == null || g.m_bubbleMovement == null || g.m_stage == null) return;
            var dir = ctx.dir;
            if (!(dir.LengthSquared() > 1e-8f)) return;
            dir = Vector2.Normalize(dir);
            var boardTr = g.m_board.m_boardTransform;
            var o = boardTr.InverseTransformPoint(new Vector3(ctx.startPosition, 0f));
            var origin = new Vector2(o.X, o.Y);
            var target = g.m_bubbleMovement.GetFireBallTargetPosition(origin, dir);
            float distance = Vector2.Distance(target, origin);
            var physicsOwner = BoardPhysicsScene.Instance;
            var physics = physicsOwner != null ? physicsOwner.physicsScene : Physics2D.defaultPhysicsScene;
            float radius = g.m_gameContext.fireBallRadius;
            for (int cast = 0; cast < kMaxCasts && distance > 0f; cast++)
            {
                int n = physics.CircleCast(origin, radius, dir, distance, m_bubbleLayerMask, m_rayBuffer);
                for (int i = 0; i < n; i++)
                {
                    var b = BubbleCollider.BubbleOf(m_rayBuffer[i].collider);
                    if (b == null || b.isMarkedTobeRemoved || b.def.patternType != BubblePattern.Type.One) continue;
                    if (m_points.Add(b.def.pos)) Mark(b.def.pos);
                }
                if (n < m_rayBuffer.Length) break;
                // A full buffer: go on from the farthest hit (the set keeps bubbles met twice marked once).
                float advance = m_rayBuffer[n - 1].distance;
                if (!(advance > 1e-4f)) break;
                origin += dir * advance;
                distance -= advance;
            }
        }
    }
}
