using System.Numerics;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Fits the play field to the window: how much world the camera shows, where the board area and the area below it
/// lie, the bubble scale and the board's place. One board cell is one world unit whatever the window.
/// </summary>
public class Stage : Behaviour
{
    public RectTransform m_bottomLayoutRect;
    public RectTransform m_rootRectTransform;
    public Transform m_boardTopTransform;
    public Wall m_wall;
    public Camera m_camera;
    public Bounds m_worldBounds;
    public Bounds m_boardWorldBounds;
    public float m_zeroRowWorldPositionY;
    public bool m_isBuildCompleted;
    public BubbleGame m_bubbleGame;

    /// <summary>The board laid out by the stage.</summary>
    public Board m_board;
    public Background m_background;

    // Read from the turret, the HUD and the safe area when they are there; these are their defaults.
    public float m_turretDesignHeight = 1.15f;
    public float m_bottomUIReferenceRatio = 0.12f;
    public float m_topBarReferenceRatio = 0.07f;
    public float m_topPaddingRatio;

    /// <summary>Room given to the top bar (0 when it lies over the board area) and the bottom layout's height.</summary>
    public float m_topBarOffset;
    public float m_bottomLayoutHeight;

    int m_layoutWidth, m_layoutHeight;

    protected override void Start()
    {
        if (m_bubbleGame == null) m_bubbleGame = BubbleSceneManager.s_bubbleGame;
    }

    public void BuildStage()
    {
        m_isBuildCompleted = false;
        CalculateLayoutAsync();
        m_isBuildCompleted = true;
    }

    /// <summary>Computes the layout at once (it finishes before returning).</summary>
    public void CalculateLayoutAsync()
    {
        int W = Screen.width, H = Screen.height;
        // A minimised window has no size: keep the last layout rather than dividing by zero.
        if (W <= 0 || H <= 0) return;
        m_layoutWidth = W;
        m_layoutHeight = H;
        // A later layout (the window changed size) keeps the board's rows where they stood relative to the turret.
        bool relayout = m_isBuildCompleted && m_board != null;
        float boardFromZeroRow = relayout ? m_board.transform.position.Y - m_zeroRowWorldPositionY : 0f;
        var hud = m_bubbleGame != null ? m_bubbleGame.m_hud : null;
        if (hud != null)
        {
            m_bottomUIReferenceRatio = hud.GetBottomUIReferenceRatio();
            m_topBarReferenceRatio = hud.GetTopBarReferenceRatio();
            m_topPaddingRatio = SafeArea.GetTopPaddingRadio();
        }
        if (m_bubbleGame != null && m_bubbleGame.m_turret != null) m_turretDesignHeight = m_bubbleGame.m_turret.m_designHeight;
        int n = Board.sNumberCellInRow;
        float w = (float)n / n;
        BubbleView.kScale = w;
        BubbleView.kDefaultScale = 1f;
        BubbleView.kRelativeScale = BubbleView.kScale / BubbleView.kDefaultScale;
        float h = HexGrid.GetRowHeight(HexGrid.CellWidthToCellHeight(w));
        float B = h * 1.3636364f * n - 0.1f * h;
        float T = h + m_turretDesignHeight + 0.01f;
        float p = m_topPaddingRatio, b = m_bottomUIReferenceRatio, r = m_topBarReferenceRatio;
        float aspect = (float)W / H;
        float V = (B + T) / (1f - p - b);
        float X = aspect * V;
        if (X < n * w)
        {
            V = n * w / aspect;
            X = n * w;
        }
        float F = V - p * V - B;
        if (F - T - b * V > r * V)
        {
            m_topBarOffset = r * V;
            m_bottomLayoutHeight = F - m_topBarOffset;
        }
        else
        {
            m_topBarOffset = 0f;
            m_bottomLayoutHeight = F;
        }
        if (m_bottomLayoutRect != null) m_bottomLayoutRect.SetSizeWithCurrentAnchors(1, m_bottomLayoutHeight);
        if (m_camera != null) m_camera.orthographicSize = V / 2f;
        m_worldBounds = new Bounds(Vector3.Zero, new Vector3(X, V, 0));
        if (m_rootRectTransform != null) m_rootRectTransform.sizeDelta = new Vector2(X, V);
        float Y = -V / 2f + m_bottomLayoutHeight;
        m_boardWorldBounds = new Bounds(new Vector3(0, Y + B / 2f, 0), new Vector3(n * w, B, 0));
        m_zeroRowWorldPositionY = m_boardWorldBounds.min.Y + h / 2f;
        if (m_board != null)
        {
            m_board.transform.position = new Vector3(0, Y + h / 2f + boardFromZeroRow, m_board.transform.position.Z);
            if (!relayout) m_board.InitBoard(w);
        }
        if (m_boardTopTransform != null)
        {
            // The roof marker rides with the board; once a level placed it, it stays on the board's top row.
            if (!relayout) m_boardTopTransform.position = new Vector3(0, m_boardWorldBounds.max.Y, m_boardTopTransform.position.Z);
            for (int i = 0; i < m_boardTopTransform.childCount; i++)
            {
                var sr = m_boardTopTransform.GetChild(i).GetComponent<SpriteRenderer>();
                if (sr != null && sr.drawMode == SpriteDrawMode.Tiled) sr.size = new Vector2(m_boardWorldBounds.size.X, sr.size.Y);
            }
        }
    }

    /// <summary>Lays the field out again when the window changed size (never for a minimised window).</summary>
    protected override void LateUpdate()
    {
        if (!m_isBuildCompleted) return;
        int W = Screen.width, H = Screen.height;
        if (W <= 0 || H <= 0 || (W == m_layoutWidth && H == m_layoutHeight)) return;
        if (m_bubbleGame != null && m_bubbleGame.m_stage == this) m_bubbleGame.OnScreenSizeChanged();
        else
        {
            CalculateLayoutAsync();
            m_background?.SetupLayout();
        }
    }

    public void SetupWall() => m_wall?.Setup(this);

    public Vector3 GetBoardTopWorldPosition() => m_boardTopTransform != null ? m_boardTopTransform.position : new Vector3(0, m_boardWorldBounds.max.Y, 0);

    public Vector3 GetBoardTopBoardPosition()
    {
        var wp = GetBoardTopWorldPosition();
        return m_board != null ? m_board.transform.InverseTransformPoint(wp) : wp;
    }

    public int GetWorldRowY(float worldY)
    {
        float rh = m_board != null && m_board.m_rowHeight > 0 ? m_board.m_rowHeight : HexGrid.GetRowHeight(HexGrid.CellWidthToCellHeight(1f));
        return (int)MathF.Round((worldY - m_zeroRowWorldPositionY) / rh);
    }

    /// <summary>The share of the window's height a banner of the platform takes (0 without one).</summary>
    public float GetBannerHeightPecentage() => BannerShareOf(PlatformSupport.Instance.GetBannerHeight(), Screen.height);

    public static float BannerShareOf(float bannerPixels, int screenHeight) =>
        screenHeight > 0 && bannerPixels > 0f ? bannerPixels / screenHeight : 0f;
}
