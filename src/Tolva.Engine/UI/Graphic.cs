using System.Numerics;

namespace Tolva.Engine;

/// <summary>Context handed to UI graphics while their canvas draws.</summary>
public sealed class UIRenderContext
{
    public IGraphicsBackend backend;
    public Matrix3x2 worldToScreen;
    public float alpha = 1f;
    /// <summary>The rect masks' visible area in back-buffer pixels, when a mask is in force.</summary>
    public bool hasClip;
    public Rect clip;
}

/// <summary>Base of every drawn UI element; draws inside its rect transform's rectangle.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;
    /// <summary>Multiplier set by a control for its pressed or disabled state.</summary>
    internal Color m_stateTint = Color.white;
    /// <summary>Hit-test area grown (positive) or shrunk by these canvas units on each side.</summary>
    public Vector4 raycastPadding;

    public RectTransform rectTransform => transform as RectTransform;

    public Canvas canvas => GetComponentInParent<Canvas>();

    /// <summary>Local-to-screen transform used last time it drew (for hit tests).</summary>
    internal Matrix3x2 m_lastLocalToScreen;
    internal Matrix3x2 m_lastWorldToScreen;
    internal int m_lastDrawFrame = -1;

    public void CrossFadeAlpha(float a) => color = color.WithAlpha(a);

    /// <summary>Draws unless a rect mask hides it whole; false when culled (it then takes no pointer either).</summary>
    internal bool Draw(UIRenderContext ctx)
    {
        var lts = Renderer.To2D(transform.localToWorldMatrix) * ctx.worldToScreen;
        var rt = rectTransform;
        if (rt == null) return false;
        var r = rt.rect;
        // A long list under a mask draws only what shows: a rectangle wholly outside the mask costs one test.
        if (ctx.hasClip && !Overlaps(ctx.clip, r, lts)) return false;
        m_lastLocalToScreen = lts;
        m_lastWorldToScreen = ctx.worldToScreen;
        m_lastDrawFrame = Time.frameCount;
        OnDraw(ctx, r, lts, color * m_stateTint * new Color(1, 1, 1, ctx.alpha));
        return true;
    }

    static bool Overlaps(Rect clip, Rect r, in Matrix3x2 lts)
    {
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), lts);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), lts);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), lts);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), lts);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX > clip.xMin && minX < clip.xMax && maxY > clip.yMin && minY < clip.yMax;
    }

    /// <summary>Draws into the local rectangle; tint already carries the groups' alpha.</summary>
    protected abstract void OnDraw(UIRenderContext ctx, Rect rect, in Matrix3x2 localToScreen, Color tint);

    /// <summary>Whether a back-buffer point falls in the rectangle as drawn last frame.</summary>
    public bool HitTest(Vector2 backBufferPoint)
    {
        if (rectTransform == null || m_lastDrawFrame < 0) return false;
        if (!Matrix3x2.Invert(m_lastLocalToScreen, out var inv)) return false;
        var p = Vector2.Transform(backBufferPoint, inv);
        var r = rectTransform.rect;
        if (!(p.X >= r.xMin - raycastPadding.X && p.X <= r.xMax + raycastPadding.Z
            && p.Y >= r.yMin - raycastPadding.Y && p.Y <= r.yMax + raycastPadding.W)) return false;
        return InsideMasks(backBufferPoint);
    }

    // What a rect mask hides cannot be pressed either (rows of a scroll list scrolled out of view).
    bool InsideMasks(Vector2 backBufferPoint)
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var m = t.gameObject.GetComponent<RectMask2D>();
            if (m == null || !m.enabled || t is not RectTransform mrt) continue;
            var lts = Renderer.To2D(mrt.localToWorldMatrix) * m_lastWorldToScreen;
            if (!Matrix3x2.Invert(lts, out var inv)) return false;
            var q = Vector2.Transform(backBufferPoint, inv);
            var mr = mrt.rect;
            if (q.X < mr.xMin || q.X > mr.xMax || q.Y < mr.yMin || q.Y > mr.yMax) return false;
        }
        return true;
    }
}

public enum ImageType { Simple, Sliced, Tiled, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite or a flat colour in a rectangle; simple, sliced, tiled or filled.</summary>
public sealed class Image : Graphic
{
    public Sprite sprite;
    public ImageType type;
    public FillMethod fillMethod = FillMethod.Horizontal;
    /// <summary>0 = left/bottom origin, 1 = right/top.</summary>
    public int fillOrigin;
    public float fillAmount = 1f;
    public bool preserveAspect;
    /// <summary>Canvas units per sprite pixel for sliced borders.</summary>
    public float pixelsPerUnitMultiplier = 1f;

    public void SetNativeSize()
    {
        if (sprite != null && rectTransform != null) rectTransform.sizeDelta = new Vector2(sprite.rect.width, sprite.rect.height);
    }

    protected override void OnDraw(UIRenderContext ctx, Rect r, in Matrix3x2 lts, Color tint)
    {
        if (tint.a <= 0f) return;
        var tex = sprite?.texture ?? Texture2D.whiteTexture;
        var src = sprite?.rect ?? new Rect(0, 0, 1, 1);
        float x0 = r.xMin, y0 = r.yMin, x1 = r.xMax, y1 = r.yMax;
        if (preserveAspect && sprite != null && src.height > 0 && r.height > 0)
        {
            float sa = src.width / src.height, ra = r.width / r.height;
            if (sa > ra) { float h = r.width / sa; y0 = r.center.Y - h * 0.5f; y1 = y0 + h; }
            else { float w = r.height * sa; x0 = r.center.X - w * 0.5f; x1 = x0 + w; }
        }
        switch (type)
        {
            case ImageType.Sliced when sprite != null:
                NineSlice.Draw(ctx.backend, sprite, x0, y0, x1, y1, 1f / pixelsPerUnitMultiplier, lts, tint);
                return;
            case ImageType.Tiled when sprite != null:
                NineSlice.DrawTiled(ctx.backend, sprite, x0, y0, x1, y1, lts, tint);
                return;
            case ImageType.Filled:
                float f = Mathf.Clamp01(fillAmount);
                if (f <= 0f) return;
                if (fillMethod == FillMethod.Vertical)
                {
                    float h = (y1 - y0) * f;
                    if (fillOrigin == 0) { y1 = y0 + h; src = new Rect(src.x, src.yMax - src.height * f, src.width, src.height * f); }
                    else { y0 = y1 - h; src = new Rect(src.x, src.y, src.width, src.height * f); }
                }
                else
                {
                    float w = (x1 - x0) * f;
                    if (fillOrigin == 0) { x1 = x0 + w; src = new Rect(src.x, src.y, src.width * f, src.height); }
                    else { x0 = x1 - w; src = new Rect(src.xMax - src.width * f, src.y, src.width * f, src.height); }
                }
                break;
        }
        ctx.backend.DrawQuad(tex, src, Renderer.QuadTransform(x0, y0, x1, y1, lts), tint);
    }
}

/// <summary>Text in a rectangle: lines split at "\n" and wrapped to the width, aligned, optionally shrunk to fit.</summary>
public sealed class Text : Graphic
{
    string m_text = "";
    public float fontSize = 40f;
    public TextAlign alignment = TextAlign.MiddleCenter;
    public bool wrap = true;
    /// <summary>Shrinks the size (down to minSize) until the text fits its rectangle.</summary>
    public bool bestFit;
    public float minSize = 10f;
    public float lineSpacing = 1f;
    /// <summary>A dark outline behind the glyphs, in canvas units; 0 for none.</summary>
    public float outline;
    public Color outlineColor = new(0, 0, 0, 0.6f);
    /// <summary>Reads the rich-text tags (see <see cref="RichText"/>) when the text has any.</summary>
    public bool richText = true;
    RichTextLayout m_rich;
    string m_fitText;
    Vector2 m_fitSize;
    float m_fitFont, m_fitUnit, m_fitScale = 1f, m_fitPlainSize;
    bool m_fitRich;
    Func<string, float, float> m_measure;
    IGraphicsBackend m_measureBackend;
    float m_measureUnitToPx;

    /// <summary>The text block as last drawn, in canvas units: its widest line and its height (zero when nothing was).</summary>
    public Vector2 drawnSize { get; private set; }

    public string text
    {
        get
        {
            // Joined only when read (tests, logs): drawing uses the pieces themselves.
            if (m_partCount > 0 && m_joined == null) m_joined = string.Concat(m_parts.AsSpan(0, m_partCount));
            return m_partCount > 0 ? m_joined : m_text;
        }
        set
        {
            m_text = value ?? "";
            m_partCount = 0;
            m_joined = null;
        }
    }

    const int kMaxParts = 5;
    readonly string[] m_parts = new string[kMaxParts];
    int m_partCount;
    string m_joined;

    /// <summary>
    /// Shows the pieces side by side on one line, as if joined, without joining them: a counter that rewrites itself
    /// every second from cached pieces ("08", ":", "59") makes no string. Null pieces end the list; setting
    /// <see cref="text"/> leaves this mode.
    /// </summary>
    public void SetParts(string a, string b = null, string c = null, string d = null, string e = null)
    {
        int n = a == null ? 0 : b == null ? 1 : c == null ? 2 : d == null ? 3 : e == null ? 4 : 5;
        if (n > 0 && n == m_partCount && (object)m_parts[0] == a && (n < 2 || (object)m_parts[1] == b)
            && (n < 3 || (object)m_parts[2] == c) && (n < 4 || (object)m_parts[3] == d) && (n < 5 || (object)m_parts[4] == e))
            return;
        m_parts[0] = a; m_parts[1] = b; m_parts[2] = c; m_parts[3] = d; m_parts[4] = e;
        m_partCount = n;
        m_joined = null;
        m_text = n > 0 ? " " : "";
    }

    readonly List<string> m_lines = new();
    string m_layoutText;
    float m_layoutWidth = -1, m_layoutSize = -1;

    protected override void OnDraw(UIRenderContext ctx, Rect r, in Matrix3x2 lts, Color tint)
    {
        drawnSize = Vector2.Zero;
        if (m_text.Length == 0 || tint.a <= 0f) return;
        // Canvas units to back-buffer pixels along the rectangle's height.
        float unitToPx = new Vector2(lts.M21, lts.M22).Length();
        if (unitToPx <= 0) return;
        var be = ctx.backend;
        if (m_partCount > 0)
        {
            DrawParts(be, r, lts, unitToPx, tint);
            return;
        }
        if (richText && RichText.MayContainTags(m_text))
        {
            DrawRich(be, r, lts, unitToPx, tint);
            return;
        }
        float size = fontSize;
        // A fitted size is kept while text, box, font and scale stay, so a shrunk label lays out once, not every frame.
        if (bestFit && !m_fitRich && m_fitText == m_text && m_fitSize == r.size && m_fitFont == fontSize && m_fitUnit == unitToPx)
        {
            size = m_fitPlainSize;
            Layout(be, r.width, size, unitToPx);
        }
        else
        {
            Layout(be, r.width, size, unitToPx);
            if (bestFit)
            {
                while (size > minSize && (TotalHeight(size) > r.height || WidestLine(be, size, unitToPx) > r.width + 0.5f))
                {
                    size = MathF.Max(minSize, size - MathF.Max(1f, size * 0.08f));
                    Layout(be, r.width, size, unitToPx);
                }
                m_fitText = m_text; m_fitSize = r.size; m_fitFont = fontSize; m_fitUnit = unitToPx; m_fitPlainSize = size; m_fitRich = false;
            }
        }
        float lineH = size * 1.2f * lineSpacing;
        float total = TotalHeight(size);
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row == 0 ? r.yMax : row == 1 ? r.center.Y + total * 0.5f : r.yMin + total;
        float rot = MathF.Atan2(lts.M12, lts.M11);
        float px = size * unitToPx;
        float widest = 0;
        for (int i = 0; i < m_lines.Count; i++)
        {
            var line = m_lines[i];
            float w = be.MeasureText(line, px).X / unitToPx;
            widest = MathF.Max(widest, w);
            float x = col == 0 ? r.xMin : col == 1 ? r.center.X - w * 0.5f : r.xMax - w;
            float y = top - i * lineH;
            var p = Vector2.Transform(new Vector2(x, y), lts);
            DrawOutlined(be, line, px, p, rot, unitToPx, tint);
        }
        drawnSize = new Vector2(widest, total);
    }

    // The text, with its outline (four copies one outline width off each side) under it when there is one.
    void DrawOutlined(IGraphicsBackend be, string text, float px, Vector2 p, float rot, float unitToPx, Color tint)
    {
        if (outline > 0)
        {
            float o = outline * unitToPx;
            var oc = outlineColor * new Color(1, 1, 1, tint.a);
            be.DrawText(text, px, p + new Vector2(-o, 0), rot, oc);
            be.DrawText(text, px, p + new Vector2(o, 0), rot, oc);
            be.DrawText(text, px, p + new Vector2(0, -o), rot, oc);
            be.DrawText(text, px, p + new Vector2(0, o), rot, oc);
        }
        be.DrawText(text, px, p, rot, tint);
    }

    // The pieces as one line: measured one by one, aligned as a whole, shrunk to the width with best fit.
    void DrawParts(IGraphicsBackend be, Rect r, in Matrix3x2 lts, float unitToPx, Color tint)
    {
        float size = fontSize;
        float total = 0;
        for (int i = 0; i < m_partCount; i++) total += be.MeasureText(m_parts[i], size * unitToPx).X / unitToPx;
        if (bestFit && total > r.width + 0.5f && total > 0)
        {
            float shrunk = MathF.Max(minSize, size * r.width / total);
            total *= shrunk / size;
            size = shrunk;
        }
        float lineH = size * 1.2f * lineSpacing;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        float top = row == 0 ? r.yMax : row == 1 ? r.center.Y + lineH * 0.5f : r.yMin + lineH;
        float x = col == 0 ? r.xMin : col == 1 ? r.center.X - total * 0.5f : r.xMax - total;
        float rot = MathF.Atan2(lts.M12, lts.M11);
        float px = size * unitToPx;
        for (int i = 0; i < m_partCount; i++)
        {
            var part = m_parts[i];
            var p = Vector2.Transform(new Vector2(x, top), lts);
            DrawOutlined(be, part, px, p, rot, unitToPx, tint);
            x += be.MeasureText(part, px).X / unitToPx;
        }
        drawnSize = new Vector2(total, lineH);
    }

    void DrawRich(IGraphicsBackend be, Rect r, in Matrix3x2 lts, float unitToPx, Color tint)
    {
        m_rich ??= new RichTextLayout();
        m_measureBackend = be;
        m_measureUnitToPx = unitToPx;
        m_measure ??= (s, size) => m_measureBackend.MeasureText(s, size * m_measureUnitToPx).X / m_measureUnitToPx;
        // Best fit shrinks the whole text, tags included, by one factor.
        float scale = 1f;
        if (bestFit && m_fitRich && m_fitText == m_text && m_fitSize == r.size && m_fitFont == fontSize && m_fitUnit == unitToPx) scale = m_fitScale;
        m_rich.Layout(m_text, fontSize, r.width / scale, wrap, lineSpacing, unitToPx, m_measure);
        if (bestFit && scale == 1f)
        {
            while (fontSize * scale > minSize && (m_rich.TotalHeight * scale > r.height || m_rich.WidestLine * scale > r.width + 0.5f))
            {
                scale = MathF.Max(minSize / fontSize, scale * 0.92f);
                m_rich.Layout(m_text, fontSize, r.width / scale, wrap, lineSpacing, unitToPx, m_measure);
            }
            m_fitText = m_text; m_fitSize = r.size; m_fitFont = fontSize; m_fitUnit = unitToPx; m_fitScale = scale; m_fitRich = true;
        }
        m_rich.Draw(be, r, lts, unitToPx, scale, alignment, tint, outline, outlineColor);
        drawnSize = new Vector2(m_rich.WidestLine * scale, m_rich.TotalHeight * scale);
    }

    /// <summary>The rich-text layout last drawn, or null (tests and layout).</summary>
    public RichTextLayout richLayout => m_rich;

    float TotalHeight(float size) => m_lines.Count * size * 1.2f * lineSpacing;

    float WidestLine(IGraphicsBackend be, float size, float unitToPx)
    {
        float w = 0;
        foreach (var l in m_lines) w = MathF.Max(w, be.MeasureText(l, size * unitToPx).X / unitToPx);
        return w;
    }

    void Layout(IGraphicsBackend be, float width, float size, float unitToPx)
    {
        if (m_layoutText == m_text && m_layoutWidth == width && m_layoutSize == size) return;
        m_layoutText = m_text; m_layoutWidth = width; m_layoutSize = size;
        m_lines.Clear();
        // One paragraph (a number, a title) lays out without splitting, so relabelling a pooled view makes no garbage.
        if (m_text.IndexOf('\n') < 0)
        {
            if (!wrap || width <= 0) m_lines.Add(m_text);
            else WrapInto(be, m_text, width, size * unitToPx, unitToPx);
            return;
        }
        foreach (var para in m_text.Split('\n'))
        {
            if (!wrap || width <= 0) { m_lines.Add(para); continue; }
            WrapInto(be, para, width, size * unitToPx, unitToPx);
        }
    }

    void WrapInto(IGraphicsBackend be, string para, float width, float px, float unitToPx)
    {
        int start = 0;
        while (start < para.Length)
        {
            int end = para.Length;
            if (be.MeasureText(para.Substring(start), px).X / unitToPx <= width) { m_lines.Add(para.Substring(start)); return; }
            // Longest prefix that fits, broken at a space when there is one (CJK breaks anywhere).
            int lo = start + 1, hi = end, fit = start + 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (be.MeasureText(para.Substring(start, mid - start), px).X / unitToPx <= width) { fit = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            int brk = para.LastIndexOf(' ', fit - 1, fit - start);
            if (brk > start && fit < para.Length && para[fit] != ' ' && para[fit - 1] < 0x2E80) fit = brk + 1;
            m_lines.Add(para.Substring(start, fit - start).TrimEnd());
            start = fit;
            while (start < para.Length && para[start] == ' ') start++;
        }
    }

    /// <summary>Preferred width in canvas units at the current size (one line).</summary>
    public float GetPreferredWidth(IGraphicsBackend be, float unitToPx)
    {
        if (m_partCount == 0) return be.MeasureText(m_text, fontSize * unitToPx).X / unitToPx;
        float w = 0;
        for (int i = 0; i < m_partCount; i++) w += be.MeasureText(m_parts[i], fontSize * unitToPx).X / unitToPx;
        return w;
    }
}
