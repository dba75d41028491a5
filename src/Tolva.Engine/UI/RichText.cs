/*
 * Turns text with simple markup into styled runs, breaks them into lines and draws them together
 * with inline sprites. RichTextLayout.Layout calls RichText.Parse for the runs, measures their
 * words, gives each piece a line and an x position and merges neighbours; Draw then sends the
 * stored pieces to the graphics backend. Pieces refer to runs by index and lines refer to pieces
 * by index, so the three lists are valid only as a set. Draw shows what the last Layout call left,
 * so Layout has to come first. TextSprites is a static table read during both layout and drawing.
 */
using System.Globalization;
using System.Numerics;

namespace Tolva.Engine;

/// <summary>Sprites that text can show inline with &lt;sprite name="..."&gt;, found by name.</summary>
public static class TextSprites
{
    /// <summary>
    /// Sprite names must match in exact case, although tag names ignore case.
    /// </summary>
    static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);

    /// <summary>
    /// A null sprite removes the entry, and a later registration replaces an earlier one. Layout
    /// stores a width taken from the sprite's proportions, so register a sprite before laying out
    /// text that uses it.
    /// </summary>
    public static void Register(string name, Sprite sprite)
    {
        if (string.IsNullOrEmpty(name)) return;
        if (sprite == null) s_sprites.Remove(name);
        else s_sprites[name] = sprite;
    }

    /// <summary>
    /// Dictionary throws on a null key, so null is replaced before the lookup.
    /// </summary>
    public static bool TryGet(string name, out Sprite sprite) => s_sprites.TryGetValue(name ?? "", out sprite);

    public static void Clear() => s_sprites.Clear();
}

/// <summary>One styled piece of rich text: a run of characters, or one inline sprite.</summary>
public struct RichTextRun
{
    public string text;
    /// <summary>Font size of the run, in canvas units.</summary>
    public float size;
    /// <summary>
    /// White as a filler when hasColor is false; Draw then colours text with its tint.
    /// </summary>
    public Color color;
    /// <summary>False when the run takes the graphic's own colour.</summary>
    public bool hasColor;
    public bool bold;
    /// <summary>Set for an inline sprite (its text is empty).</summary>
    public string spriteName;

    public bool isSprite => spriteName != null;
}

/// <summary>
/// The small rich-text subset: &lt;b&gt;, &lt;size=N&gt; (also N% of the base size), &lt;color=#RGB[A] | #RRGGBB[AA] | name&gt;
/// with their closing tags, and &lt;sprite name="..."&gt;. Anything else that looks like a tag stays as text; a
/// closing tag without its opening one is dropped; styles left open run to the end.
/// </summary>
public static class RichText
{
    /// <summary>
    /// A quick test before parsing: true only means there is a '&lt;', which Parse may still keep
    /// as text.
    /// </summary>
    public static bool MayContainTags(string text) => text != null && text.IndexOf('<') >= 0;

    /// <summary>Splits text into runs; the list is cleared first. Returns false when nothing was a tag.</summary>
    public static bool Parse(string text, float baseSize, List<RichTextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(text)) return false;
        // Sizes and colours are stacks of open tags: the last entry is in force and a closing tag
        // removes it, which brings the outer value back. Bold needs only a depth count.
        var sizes = new List<float>();
        var colors = new List<Color>();
        int bold = 0;
        bool anyTag = false;
        var sb = new System.Text.StringBuilder();

        // Ends the collected run in the style now in force, so it must be called before a tag
        // changes that style. An empty buffer adds nothing, so adjacent tags make no empty runs.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new RichTextRun
            {
                text = sb.ToString(),
                size = sizes.Count > 0 ? sizes[^1] : baseSize,
                color = colors.Count > 0 ? colors[^1] : Color.white,
                hasColor = colors.Count > 0,
                bold = bold > 0,
            });
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                // Takes the nearest '>'. If the text in between is no known tag, only the '<' is
                // kept and scanning resumes one character later, so a real tag that starts before
                // that '>' is still found.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    // Checked first, so the text before the tag keeps the style it was written in.
                    if (TryApplyTag(tag, baseSize, sizes, colors, ref bold, false, out var sprite, out bool changesStyle))
                    {
                        anyTag = true;
                        // A stray closing tag changes no style, so it disappears without splitting
                        // the text around it.
                        if (changesStyle || sprite != null) Flush();
                        // The first call only tested the tag; this one updates the stacks. Nothing
                        // in between alters them, so both calls reach the same result.
                        TryApplyTag(tag, baseSize, sizes, colors, ref bold, true, out sprite, out _);
                        if (sprite != null)
                        {
                            runs.Add(new RichTextRun
                            {
                                text = "",
                                size = sizes.Count > 0 ? sizes[^1] : baseSize,
                                color = Color.white,
                                spriteName = sprite,
                            });
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(c);
            i++;
        }
        // Text without tags becomes a single run here, so the list is filled even when the method
        // returns false.
        Flush();
        return anyTag;
    }

    /// <summary>
    /// With apply false it only reports whether the tag is valid and would change the style; with
    /// apply true it also updates the stacks. False makes the caller keep the tag as text. A sprite
    /// tag leaves changesStyle false and sets the name instead, so Parse tests both.
    /// </summary>
    static bool TryApplyTag(ReadOnlySpan<char> tag, float baseSize, List<float> sizes, List<Color> colors, ref int bold, bool apply, out string sprite, out bool changesStyle)
    {
        sprite = null;
        changesStyle = false;
        if (tag.Length == 0) return false;
        if (tag[0] == '/')
        {
            var name = tag[1..].Trim();
            if (Eq(name, "b")) { if (bold > 0) { if (apply) bold--; changesStyle = true; } return true; }
            if (Eq(name, "size")) { if (sizes.Count > 0) { if (apply) sizes.RemoveAt(sizes.Count - 1); changesStyle = true; } return true; }
            if (Eq(name, "color")) { if (colors.Count > 0) { if (apply) colors.RemoveAt(colors.Count - 1); changesStyle = true; } return true; }
            return false;
        }
        if (Eq(tag, "b")) { if (apply) bold++; changesStyle = true; return true; }
        if (StartsWithName(tag, "size", out var sizeArg))
        {
            // A signed size builds on the innermost open size, a percentage on baseSize: with base
            // 20, 150% gives 30, and +4 inside that gives 34.
            if (!TryParseSize(Unquote(sizeArg), baseSize, sizes.Count > 0 ? sizes[^1] : baseSize, out float s)) return false;
            if (apply) sizes.Add(s);
            changesStyle = true;
            return true;
        }
        if (StartsWithName(tag, "color", out var colorArg))
        {
            if (!TryParseColor(Unquote(colorArg), out var col)) return false;
            if (apply) colors.Add(col);
            changesStyle = true;
            return true;
        }
        // The length test protects the slice, which throws when it reaches past the end.
        if (tag.Length >= 6 && Eq(tag[..6], "sprite"))
        {
            var rest = tag[6..].Trim();
            // <sprite name="x">, <sprite name=x> or <sprite="x">
            if (rest.Length > 0 && rest[0] == '=') rest = rest[1..];
            else if (rest.Length >= 4 && Eq(rest[..4], "name"))
            {
                rest = rest[4..].TrimStart();
                if (rest.Length == 0 || rest[0] != '=') return false;
                rest = rest[1..];
            }
            else return false;
            // Everything after the '=' is taken as the name, so no further attribute can follow
            // it.
            var n = Unquote(rest.Trim());
            if (n.Length == 0) return false;
            sprite = n.ToString();
            return true;
        }
        return false;
    }

    /// <summary>
    /// Matches a name followed by '=', with spaces allowed around the sign. A longer word such as
    /// sizes=3 fails because '=' must come next. The argument may be empty, which the size and
    /// colour parsers reject.
    /// </summary>
    static bool StartsWithName(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> arg)
    {
        arg = default;
        if (tag.Length <= name.Length || !Eq(tag[..name.Length], name)) return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        arg = rest[1..].Trim();
        return true;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        // The length test keeps a lone quote from counting as both the opening and the closing
        // one.
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) return s[1..^1];
        return s;
    }

    static bool Eq(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    static bool TryParseSize(ReadOnlySpan<char> s, float baseSize, float current, out float size)
    {
        size = 0;
        bool percent = s.Length > 0 && s[^1] == '%';
        if (percent) s = s[..^1];
        else if (s.Length > 2 && Eq(s[^2..], "px")) s = s[..^2];
        // Checked after the suffix is cut off. The sign stays in the number, so -5 parses as -5
        // and is added to current; a plain negative size cannot be written. A percentage takes
        // precedence over this.
        bool relative = s.Length > 0 && (s[0] == '+' || s[0] == '-');
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || float.IsNaN(v) || float.IsInfinity(v)) return false;
        size = percent ? baseSize * v / 100f : relative ? current + v : v;
        // A result of 0 or less makes the tag invalid: -30 inside size 20 gives -10, and the tag
        // stays visible as text.
        return size > 0;
    }

    /// <summary>
    /// On failure the result is false and c is white. Hex forms without alpha digits are opaque,
    /// and colour names ignore case.
    /// </summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Color c)
    {
        c = Color.white;
        if (s.Length > 0 && s[0] == '#')
        {
            var h = s[1..];
            // These are the lengths that split evenly into three or four channels, and 8 digits
            // just fit a uint.
            if (h.Length is not (3 or 4 or 6 or 8)) return false;
            if (!uint.TryParse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
            float r, g, b, a = 1f;
            if (h.Length <= 4)
            {
                // One digit per channel: for #F80 the shifts are 8, 4 and 0, giving 15/15 = 1,
                // 8/15 = 0.53 and 0. With a fourth digit the shifts start at 12 and the lowest
                // digit is alpha.
                int shift = h.Length == 4 ? 12 : 8;
                r = ((v >> shift) & 0xF) / 15f; g = ((v >> (shift - 4)) & 0xF) / 15f; b = ((v >> (shift - 8)) & 0xF) / 15f;
                if (h.Length == 4) a = (v & 0xF) / 15f;
            }
            else
            {
                // The same scheme with two digits per channel: shifts fall by 8 and FF gives
                // 255/255 = 1.
                int shift = h.Length == 8 ? 24 : 16;
                r = ((v >> shift) & 0xFF) / 255f; g = ((v >> (shift - 8)) & 0xFF) / 255f; b = ((v >> (shift - 16)) & 0xFF) / 255f;
                if (h.Length == 8) a = (v & 0xFF) / 255f;
            }
            c = new Color(r, g, b, a);
            return true;
        }
        switch (s.ToString().ToLowerInvariant())
        {
            case "white": c = Color.white; return true;
            case "black": c = new Color(0, 0, 0, 1); return true;
            case "red": c = new Color(1, 0, 0, 1); return true;
            case "green": c = new Color(0, 1, 0, 1); return true;
            case "blue": c = new Color(0, 0, 1, 1); return true;
            case "yellow": c = new Color(1, 0.92f, 0.016f, 1); return true;
            case "orange": c = new Color(1, 0.5f, 0, 1); return true;
            case "purple": c = new Color(0.63f, 0.13f, 0.94f, 1); return true;
            default: return false;
        }
    }
}

/// <summary>
/// Lays out rich-text runs into lines (wrapping at spaces, anywhere in CJK text, inside a word only when it is wider
/// than the line) and draws them. The layout is kept until the text, width or scale changes.
/// </summary>
public sealed class RichTextLayout
{
    public struct Piece
    {
        /// <summary>
        /// Index into runs, which holds the size, colour and sprite name of the piece.
        /// </summary>
        public int run;
        public string text;
        /// <summary>Left edge and width in canvas units, relative to the line's start.</summary>
        public float x, width;
        public int line;
    }

    public struct Line
    {
        /// <summary>
        /// Width leaves out trailing spaces, height already includes the line spacing, and maxSize
        /// is the largest run size on the line. The scale given to Draw is not included.
        /// </summary>
        public float width, height, maxSize;
        /// <summary>
        /// On a line without pieces firstPiece is -1 and Draw skips its content. Otherwise the
        /// line's pieces stand next to each other in the list.
        /// </summary>
        public int firstPiece, pieceCount;
    }

    public readonly List<RichTextRun> runs = new();
    public readonly List<Piece> pieces = new();
    public readonly List<Line> lines = new();

    string m_text;
    /// <summary>
    /// Inputs of the last layout, compared on the next call. The initial -1 equals no positive
    /// size, so the first call does the work.
    /// </summary>
    float m_baseSize = -1, m_width = -1, m_unitToPx = -1, m_lineSpacing = -1;
    bool m_wrap;

    /// <summary>Canvas units of extra width that faux bold adds per glyph run, as a fraction of the size.</summary>
    public const float kBoldOffset = 0.035f;

    public float TotalHeight
    {
        get
        {
            float h = 0;
            for (int i = 0; i < lines.Count; i++) h += lines[i].height;
            return h;
        }
    }

    public float WidestLine
    {
        get
        {
            float w = 0;
            for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].width);
            return w;
        }
    }

    /// <summary>Re-lays the text out when anything it depends on changed; measure is in canvas units.</summary>
    public void Layout(string text, float baseSize, float width, bool wrap, float lineSpacing, float unitToPx, Func<string, float, float> measure)
    {
        // The comparison is exact and leaves out measure, so passing a different function alone
        // keeps the old layout. unitToPx takes no part in the arithmetic below; it is only a key
        // that makes a change of scale measure again.
        if (text == m_text && baseSize == m_baseSize && width == m_width && wrap == m_wrap && unitToPx == m_unitToPx && lineSpacing == m_lineSpacing) return;
        m_text = text; m_baseSize = baseSize; m_width = width; m_wrap = wrap; m_unitToPx = unitToPx; m_lineSpacing = lineSpacing;
        RichText.Parse(text, baseSize, runs);
        pieces.Clear();
        lines.Clear();
        // Without wrapping the limit is infinite, so the width tests below never succeed and only
        // newlines break lines.
        float limit = wrap && width > 0 ? width : float.PositiveInfinity;
        float x = 0;
        int line = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.isSprite)
            {
                float w = SpriteWidth(run);
                // Wraps only when something is already on the line, so a sprite wider than the
                // limit still gets placed. Half a unit of overshoot is tolerated.
                if (x > 0 && x + w > limit + 0.5f) { line++; x = 0; }
                pieces.Add(new Piece { run = r, text = "", x = x, width = w, line = line });
                x += w;
                continue;
            }
            var s = run.text;
            int i = 0;
            while (i < s.Length)
            {
                if (s[i] == '\n') { line++; x = 0; i++; continue; }
                // The word carries the spaces in front of it, so their width counts when testing
                // whether it fits.
                int end = WordEnd(s, i);
                string word = s.Substring(i, end - i);
                float w = Measure(measure, word, run);
                if (x > 0 && x + w > limit + 0.5f)
                {
                    // Leading spaces of a word that moves to the next line are dropped.
                    line++; x = 0;
                    int skip = 0;
                    while (skip < word.Length && word[skip] == ' ') skip++;
                    // Goes round again to measure the word without its spaces; x is now 0, so it
                    // cannot wrap a second time.
                    if (skip > 0) { i += skip; continue; }
                }
                // Here x is 0, because a word this wide has already wrapped if anything stood
                // before it.
                if (w > limit + 0.5f && word.Length > 1)
                {
                    // Wider than a whole line: as many characters as fit.
                    int fit = 1;
                    // Stops at the first prefix that is too wide. With a limit of 100 and letters
                    // 10 wide, 25 letters split into 10, 10 and 5. Starting from a fit of 1 places
                    // at least one character, so the loop moves forward however narrow the limit
                    // is.
                    for (int k = 2; k <= word.Length; k++)
                    {
                        if (Measure(measure, word.Substring(0, k), run) > limit + 0.5f) break;
                        fit = k;
                    }
                    word = word.Substring(0, fit);
                    w = Measure(measure, word, run);
                    end = i + fit;
                }
                pieces.Add(new Piece { run = r, text = word, x = x, width = w, line = line });
                x += w;
                i = end;
            }
        }
        // The count is the last line index plus one, so empty text still has one line and a final
        // newline adds a blank one.
        BuildLines(line + 1, lineSpacing);
        // Must follow BuildLines, which recognises trailing spaces as pieces of their own; once
        // merged into a word they would count towards the line width.
        MergeRuns(measure);
    }

    float SpriteWidth(in RichTextRun run)
    {
        // Scales the sprite to the run's size in height and keeps its proportions: size 20 and a
        // 64 by 32 sprite give width 40. An unknown name or a sprite without height takes a
        // square.
        if (!TextSprites.TryGet(run.spriteName, out var sp) || sp.rect.height <= 0) return run.size;
        return run.size * sp.rect.width / sp.rect.height;
    }

    /// <summary>
    /// Bold adds room for the shifted second copy that Draw makes: 0.7 units at size 20.
    /// </summary>
    float Measure(Func<string, float, float> measure, string s, in RichTextRun run) =>
        measure(s, run.size) + (run.bold ? run.size * kBoldOffset : 0f);

    // A word runs to the next space after non-space characters; CJK characters stand alone.
    static int WordEnd(string s, int i)
    {
        // In "ab  cd" the first word ends at 2 and the next, with its two leading spaces, at 6.
        int j = i;
        while (j < s.Length && s[j] == ' ') j++;
        if (j < s.Length && s[j] >= 0x2E80) return j + 1;
        while (j < s.Length && s[j] != ' ' && s[j] != '\n' && s[j] < 0x2E80) j++;
        // The j == i case arises when i is on a newline; returning i + 1 guarantees progress.
        return j == i ? i + 1 : j;
    }

    void BuildLines(int count, float lineSpacing)
    {
        for (int l = 0; l < count; l++) lines.Add(new Line { firstPiece = -1 });
        // A piece of spaces adds only its x to the line width. A sprite also has empty text, so
        // the length test is what lets its width count.
        for (int p = 0; p < pieces.Count; p++)
        {
            var pc = pieces[p];
            var ln = lines[pc.line];
            if (ln.firstPiece < 0) ln.firstPiece = p;
            ln.pieceCount++;
            // Trailing spaces do not count towards the width used for alignment.
            ln.width = MathF.Max(ln.width, pc.x + (pc.text.Length > 0 && pc.text.TrimEnd().Length == 0 ? 0 : pc.width));
            ln.maxSize = MathF.Max(ln.maxSize, runs[pc.run].size);
            // Line is a struct, so the changed copy has to be stored back in the list.
            lines[pc.line] = ln;
        }
        for (int l = 0; l < lines.Count; l++)
        {
            var ln = lines[l];
            // A blank line takes the base size, so it has the height of ordinary text.
            if (ln.maxSize <= 0) ln.maxSize = m_baseSize;
            // Size 20 with a line spacing of 1 gives a height of 24.
            ln.height = ln.maxSize * 1.2f * lineSpacing;
            lines[l] = ln;
        }
    }

    // Neighbouring words of one run on one line are drawn as one string, so a line is a few draw calls.
    void MergeRuns(Func<string, float, float> measure)
    {
        // Write position for compacting the list in place. It never passes p, so no unread piece
        // is overwritten.
        int w = 0;
        for (int p = 0; p < pieces.Count; p++)
        {
            var pc = pieces[p];
            if (w > 0)
            {
                var prev = pieces[w - 1];
                if (prev.line == pc.line && prev.run == pc.run && !runs[pc.run].isSprite)
                {
                    prev.text += pc.text;
                    // Measured from the left edge of the first piece to the right edge of the
                    // last: x 0 with width 30, then x 30 with width 25, gives 55.
                    prev.width = pc.x + pc.width - prev.x;
                    pieces[w - 1] = prev;
                    continue;
                }
            }
            pieces[w++] = pc;
        }
        pieces.RemoveRange(w, pieces.Count - w);
        // Merging has shifted the piece indexes, so they are counted afresh; widths and heights
        // stay as BuildLines set them.
        for (int l = 0; l < lines.Count; l++) { var ln = lines[l]; ln.firstPiece = -1; ln.pieceCount = 0; lines[l] = ln; }
        for (int p = 0; p < pieces.Count; p++)
        {
            var ln = lines[pieces[p].line];
            if (ln.firstPiece < 0) ln.firstPiece = p;
            ln.pieceCount++;
            lines[pieces[p].line] = ln;
        }
    }

    /// <summary>Draws the laid-out text into a local rectangle.</summary>
    public void Draw(IGraphicsBackend be, Rect r, in Matrix3x2 lts, float unitToPx, float scale, TextAlign alignment, Color tint, float outline, Color outlineColor)
    {
        // Scale enlarges or shrinks the finished layout without breaking the lines again.
        float total = TotalHeight * scale;
        int row = (int)alignment / 3, col = (int)alignment % 3;
        // The local y axis points up: drawing starts at the top edge of the text block and moves
        // down by one line height at a time.
        float top = row == 0 ? r.yMax : row == 1 ? r.center.Y + total * 0.5f : r.yMin + total;
        // The matrix is applied only to positions, so the backend needs the rotation as a separate
        // angle.
        float rot = MathF.Atan2(lts.M12, lts.M11);
        float y = top;
        for (int l = 0; l < lines.Count; l++)
        {
            var ln = lines[l];
            // Trailing spaces are not in ln.width, so they do not push centred or right-aligned
            // text to the left.
            float lw = ln.width * scale;
            float x0 = col == 0 ? r.xMin : col == 1 ? r.center.X - lw * 0.5f : r.xMax - lw;
            float lh = ln.height * scale;
            for (int p = ln.firstPiece; p >= 0 && p < ln.firstPiece + ln.pieceCount; p++)
            {
                var pc = pieces[p];
                var run = runs[pc.run];
                float size = run.size * scale;
                // Smaller runs sit on the line's baseline rather than its top.
                float yTop = y - (ln.maxSize - run.size) * scale * 0.8f;
                float x = x0 + pc.x * scale;
                if (run.isSprite)
                {
                    // A name that is not registered draws nothing, but its width was reserved by
                    // the layout, so a gap remains.
                    if (!TextSprites.TryGet(run.spriteName, out var sp)) continue;
                    float w = pc.width * scale;
                    // Sprites are centred in the line's height instead of resting on the baseline
                    // like text.
                    float cy = y - lh * 0.5f;
                    var q = Renderer.QuadTransform(x, cy - size * 0.5f, x + w, cy + size * 0.5f, lts);
                    // The sprite keeps its own colours; only the tint's alpha is used, so it fades
                    // together with the text.
                    be.DrawQuad(sp.texture, sp.rect, q, new Color(1, 1, 1, tint.a));
                    continue;
                }
                // A colour tag replaces the tint's colour, but the tint's alpha still multiplies
                // its own.
                var c = run.hasColor ? run.color * new Color(1, 1, 1, tint.a) : tint;
                var pos = Vector2.Transform(new Vector2(x, yTop), lts);
                float px = size * unitToPx;
                if (outline > 0)
                {
                    // Converted to pixels without the text scale, so the outline keeps its
                    // thickness when the text is scaled.
                    float o = outline * unitToPx;
                    var oc = outlineColor * new Color(1, 1, 1, tint.a);
                    // The four shifted copies are drawn before the main text so that it covers
                    // their middle. The shifts are added after the transform and do not turn with
                    // the text.
                    be.DrawText(pc.text, px, pos + new Vector2(-o, 0), rot, oc);
                    be.DrawText(pc.text, px, pos + new Vector2(o, 0), rot, oc);
                    be.DrawText(pc.text, px, pos + new Vector2(0, -o), rot, oc);
                    be.DrawText(pc.text, px, pos + new Vector2(0, o), rot, oc);
                }
                be.DrawText(pc.text, px, pos, rot, c);
                // Faux bold is a second copy moved right by the same fraction that Measure
                // reserves: at size 20 and unitToPx 2 that is 1.4 pixels.
                if (run.bold) be.DrawText(pc.text, px, pos + new Vector2(size * kBoldOffset * unitToPx, 0), rot, c);
            }
            y -= lh;
        }
    }
}
