/*
 * Draws one frame through an IGraphicsBackend. For each enabled camera, Render gathers the
 * renderers and canvases that camera sees into one list, sorts it and draws it; canvases without a
 * camera follow. A canvas is walked as an object tree, parents before children, with alpha and
 * clipping carried down. The lists and both context objects are fields refilled as the frame
 * proceeds, so one Render call must finish before the next starts. Graphics that were drawn and
 * accept raycasts are handed to the event system in paint order.
 */
using System.Numerics;

namespace Tolva.Engine;

/// <summary>
/// One draw order for world sprites and UI canvases: cameras by depth; inside a camera, sorting layer, then order,
/// then depth along z (farther first), then the order in which they were enabled. Overlay canvases come last.
/// </summary>
public sealed class RenderPipeline
{
    struct Item
    {
        /// <summary>
        /// For a renderer in an enabled sorting group, layer and order are the group's, while
        /// ownLayer and ownOrder rank it among the group's members. Without a group both pairs are
        /// equal and groupReg stays 0.
        /// </summary>
        public int layer, order, groupReg, ownLayer, ownOrder, reg;
        public float z;
        public Renderer renderer;
        public Canvas canvas;
    }

    readonly List<Camera> m_cameras = new();
    readonly List<Item> m_items = new();
    readonly RenderContext m_ctx = new();
    readonly UIRenderContext m_ui = new();
    readonly List<Canvas> m_overlay = new();
    static readonly Comparison<Camera> s_byDepth = (a, b) => a.depth.CompareTo(b.depth);
    static readonly Comparison<Item> s_byOrder = CompareItems;
    static readonly Comparison<Canvas> s_overlayOrder = (a, b) =>
        a.EffectiveOrder != b.EffectiveOrder ? a.EffectiveOrder.CompareTo(b.EffectiveOrder) : a.m_registration.CompareTo(b.m_registration);

    /// <summary>Draw calls issued in the last frame (quads and text runs).</summary>
    public int LastItemCount { get; private set; }

    /// <summary>Fits root canvases to the screen; runs before input is routed and before drawing.</summary>
    public static void UpdateCanvases()
    {
        var all = Canvas.All;
        for (int i = 0; i < all.Count; i++) all[i].UpdateRootLayout();
    }

    public void Render(IGraphicsBackend be, float pixelScale = 1f)
    {
        UpdateCanvases();
        var es = EventSystem.current;
        m_cameras.Clear();
        var cams = Camera.allCameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i].isActiveAndEnabled) m_cameras.Add(cams[i]);
        m_cameras.Sort(s_byDepth);
        // The camera with the lowest depth sets the colour for the whole frame, whatever its
        // clearFlags; with no camera the frame starts black.
        var clear = m_cameras.Count > 0 ? m_cameras[0].backgroundColor : Color.black;
        be.BeginFrame(clear);
        m_ctx.backend = be;
        m_ctx.pixelScale = pixelScale;
        m_ui.backend = be;
        int count = 0;
        for (int ci = 0; ci < m_cameras.Count; ci++)
        {
            var cam = m_cameras[ci];
            // BeginFrame has already cleared for the first camera. A later one clears by painting
            // a unit quad scaled to the full back buffer, which covers what earlier cameras drew.
            if (ci > 0 && cam.clearFlags == CameraClearFlags.SolidColor)
                be.DrawQuad(Texture2D.whiteTexture, new Rect(0, 0, 1, 1), Matrix3x2.CreateScale(be.Width, be.Height), cam.backgroundColor);
            m_ctx.camera = cam;
            m_ctx.worldToScreen = cam.WorldToBackBuffer(be.Width, be.Height);
            Collect(cam);
            m_items.Sort(s_byOrder);
            for (int i = 0; i < m_items.Count; i++)
            {
                var it = m_items[i];
                // Counts one per renderer however many draws it issues: a TextMesh with an outline
                // makes five DrawText calls and still adds 1.
                if (it.renderer != null) { it.renderer.Render(m_ctx); count++; }
                else DrawCanvas(it.canvas, es, ref count);
            }
        }
        m_overlay.Clear();
        var canvases = Canvas.All;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.IsSortRoot && c.EffectiveCamera == null) m_overlay.Add(c);
        }
        if (m_overlay.Count > 1) m_overlay.Sort(s_overlayOrder);
        for (int i = 0; i < m_overlay.Count; i++) DrawCanvas(m_overlay[i], es, ref count);
        be.EndFrame();
        LastItemCount = count;
        if (es != null)
        {
            es.m_backBufferHeight = be.Height;
            es.m_pixelScale = pixelScale;
            // Committed only after the last canvas, when the list of drawn targets is complete.
            // The event system read at the start is used throughout, so the targets and the commit
            // go to the same one.
            es.CommitDrawOrder();
        }
    }

    void Collect(Camera cam)
    {
        m_items.Clear();
        var rs = Renderer.All;
        for (int i = 0; i < rs.Count; i++)
        {
            var r = rs[i];
            // The layer number picks one bit of the mask: layer 5 tests bit value 32. The active
            // check also has to come before SortingGroupAbove, whose cached answer holds for
            // active renderers only.
            if (!r.isActiveAndEnabled || (cam.cullingMask & (1 << r.gameObject.layer)) == 0) continue;
            var it = new Item { renderer = r, ownLayer = r.m_layerValue, ownOrder = r.sortingOrder, reg = r.m_registration, z = r.transform.position.Z };
            var g = r.SortingGroupAbove();
            // A disabled group is ignored and the renderer sorts by its own values. The | 1 keeps
            // the key from being 0, so a grouped item never ties on it with an ungrouped one.
            if (g != null && g.isActiveAndEnabled) { it.layer = g.m_layerValue; it.order = g.sortingOrder; it.groupReg = g.GetHashCode() | 1; }
            else { it.layer = it.ownLayer; it.order = it.ownOrder; }
            m_items.Add(it);
        }
        var cs = Canvas.All;
        for (int i = 0; i < cs.Count; i++)
        {
            var c = cs[i];
            if (!c.isActiveAndEnabled || !c.IsSortRoot || c.EffectiveCamera != cam) continue;
            if ((cam.cullingMask & (1 << c.gameObject.layer)) == 0) continue;
            int l = c.EffectiveLayerValue, o = c.EffectiveOrder;
            // Canvases take z 0, so on equal layer and order an ungrouped renderer at z 5 draws
            // before the canvas and one at z -5 draws over it.
            m_items.Add(new Item { canvas = c, layer = l, order = o, ownLayer = l, ownOrder = o, reg = c.m_registration, z = 0 });
        }
    }

    /// <summary>
    /// Each key counts only when all before it tie. Two members of a group with own orders 1 and 3
    /// share layer, order and groupReg, so ownOrder puts 3 on top. Registration comes last because
    /// List.Sort is not stable.
    /// </summary>
    static int CompareItems(Item a, Item b)
    {
        if (a.layer != b.layer) return a.layer.CompareTo(b.layer);
        if (a.order != b.order) return a.order.CompareTo(b.order);
        if (a.groupReg != b.groupReg) return a.groupReg.CompareTo(b.groupReg);
        if (a.ownLayer != b.ownLayer) return a.ownLayer.CompareTo(b.ownLayer);
        if (a.ownOrder != b.ownOrder) return a.ownOrder.CompareTo(b.ownOrder);
        if (a.z != b.z) return b.z.CompareTo(a.z);
        return a.reg.CompareTo(b.reg);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.xMin, b.xMin), y0 = MathF.Max(a.yMin, b.yMin);
        // The far edges are held at or beyond the near ones, so rectangles that do not meet give
        // zero size, not a negative one: spans 0..10 and 20..30 give 20..20.
        return Rect.MinMax(x0, y0, MathF.Max(x0, MathF.Min(a.xMax, b.xMax)), MathF.Max(y0, MathF.Min(a.yMax, b.yMax)));
    }

    void DrawCanvas(Canvas c, EventSystem es, ref int count)
    {
        m_ui.worldToScreen = c.WorldToScreen(m_ctx.backend);
        // The UI context is shared by all canvases, so alpha and clip start afresh here; a nested
        // canvas drawn as its own item takes neither from the objects above it.
        m_ui.alpha = 1f;
        m_ui.hasClip = false;
        DrawUITree(c.gameObject, c, es, 1f, ref count);
    }

    void DrawUITree(GameObject go, Canvas owner, EventSystem es, float alpha, ref int count)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.m_components;
        bool clipped = false;
        bool hadClip = m_ui.hasClip;
        var outerClip = m_ui.clip;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            // Without the owner test the canvas being drawn would stop at its own root. Returning
            // here skips the whole subtree, before any clip has been pushed.
            if (comp is Canvas nested && nested != owner && nested.isActiveAndEnabled && nested.overrideSorting) return; // drawn as its own item
            // Alpha is passed by value, so a group affects its own subtree and not its siblings:
            // 0.5 inside 0.5 gives 0.25, or 0.5 if it ignores parent groups.
            if (comp is CanvasGroup g && g.enabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        }
        if (alpha <= 0f) return;
        // A second pass, so that alpha is final before anything draws, wherever the CanvasGroup
        // stands among the components.
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp is RectMask2D m && m.enabled && go.transform is RectTransform rt)
            {
                var r = rt.rect;
                var lts = Renderer.To2D(rt.localToWorldMatrix) * m_ui.worldToScreen;
                var p0 = Vector2.Transform(new Vector2(r.xMin, r.yMax), lts);
                var p1 = Vector2.Transform(new Vector2(r.xMax, r.yMin), lts);
                // Min and max put the corners in order again, as the transform to the screen can
                // flip an axis.
                var mask = Rect.MinMax(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Max(p0.X, p1.X), MathF.Max(p0.Y, p1.Y));
                m_ctx.backend.PushClip(mask);
                // Nested masks show only what all of them show.
                m_ui.clip = m_ui.hasClip ? Intersect(m_ui.clip, mask) : mask;
                m_ui.hasClip = true;
                clipped = true;
            }
            if (comp is Graphic gr && gr.enabled)
            {
                m_ui.alpha = alpha;
                // A graphic that reports drawing nothing is neither counted nor offered to input.
                if (!gr.Draw(m_ui)) continue;
                count++;
                if (gr.raycastTarget && es != null) es.m_drawnTargetsBuild.Add(gr);
            }
        }
        var ch = go.transform.m_children;
        for (int i = 0; i < ch.Count; i++) DrawUITree(ch[i].gameObject, owner, es, alpha, ref count);
        // Undone only after the children, so the mask covers the subtree and the next sibling gets
        // the outer clip back.
        if (clipped)
        {
            m_ctx.backend.PopClip();
            m_ui.hasClip = hadClip;
            m_ui.clip = outerClip;
        }
    }
}
