/*
 * Paints every chest sprite with SkiaSharp and serves them by name through an ArtAtlas. Draw is
 * the atlas's callback: it registers each sprite on an ArtCanvas with its name, pixel size,
 * painter, scale and, where needed, pivot or stretch border, then Build fills the dictionary. Each
 * painter works in its own sprite's pixels, from 0, 0 at the top left, and paints back to front,
 * so the order of its calls matters. Both chests share the same painters and differ by Palette and
 * a star flag. Icon reuses the full-size painters at a smaller scale.
 */
using System.Numerics;
using SkiaSharp;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using static Tolva.BubbleGameNS.ArtPaints;
using static Tolva.BubbleGameNS.ArtShapes;

namespace Tolva;

/// <summary>
/// The chests' pictures, drawn once in code: each chest's body, closed lid, open lid and inside (a wooden chest with
/// gold bands for the star chest, a royal blue one with silver bands for the level chest), the glow and light rays
/// behind an open chest, the card's back and face, the flying star (sharp and blurred), sparkles and the icons of
/// the home page and the event rows. Sprites are 100 pixels per unit.
/// </summary>
public static class ChestArt
{
    /// <summary>
    /// Names asked of Get must match the strings Draw adds. The chest parts are a prefix plus the
    /// result of Kind, such as "lid_open_" + "level".
    /// </summary>
    static readonly ArtAtlas s_atlas = new("chest art", "chests", Draw);

    public static Sprite Get(string name) => s_atlas.Get(name);

    /// <summary>"star" or "level": the suffix of a chest's sprites.</summary>
    public static string Kind(bool isStarChest) => isStarChest ? "star" : "level";

    /// <summary>
    /// One chest's colours. The painters derive shadows, rivets and edges from these with Darker
    /// and Lighter, so changing one colour here shifts its related shades too.
    /// </summary>
    readonly struct Palette
    {
        public readonly SKColor woodLight, woodDark, bandLight, bandDark, outline, velvet, emblem;

        /// <summary>
        /// All seven parameters share a type and are passed by position, so two swapped colours
        /// still compile. Keep the order: wood light and dark, band light and dark, outline,
        /// velvet, emblem.
        /// </summary>
        public Palette(SKColor woodLight, SKColor woodDark, SKColor bandLight, SKColor bandDark, SKColor outline, SKColor velvet, SKColor emblem)
        {
            this.woodLight = woodLight;
            this.woodDark = woodDark;
            this.bandLight = bandLight;
            this.bandDark = bandDark;
            this.outline = outline;
            this.velvet = velvet;
            this.emblem = emblem;
        }
    }

    // Made when drawn: a static field of a Skia type would load SkiaSharp with this class, which the game reading the
    // baked art never needs.
    static Palette kStar => new(new SKColor(0xD8, 0x8A, 0x45), new SKColor(0x86, 0x44, 0x1A), new SKColor(0xFF, 0xE8, 0x86),
        new SKColor(0xD0, 0x8E, 0x14), new SKColor(0x4A, 0x22, 0x0C), new SKColor(0x9A, 0x1E, 0x36), new SKColor(0xF0, 0x3C, 0x4C));
    /// <summary>
    /// Each read builds a new Palette, so Draw reads it once for the loop and again for each level
    /// icon.
    /// </summary>
    static Palette kLevel => new(new SKColor(0x6C, 0x7C, 0xF0), new SKColor(0x33, 0x30, 0xA0), new SKColor(0xF4, 0xF6, 0xFF),
        new SKColor(0x9C, 0xA8, 0xC8), new SKColor(0x1C, 0x16, 0x50), new SKColor(0x2A, 0x56, 0x9E), new SKColor(0xFF, 0xC8, 0x30));

    /// <summary>
    /// Sprite sizes in pixels, used by Draw, the painters and Icon's placement alike. Planks,
    /// emblems and some bands stand at fixed coordinates, so changing a size moves the edges but
    /// not those details.
    /// </summary>
    public const int kBodyW = 320, kBodyH = 200, kLidH = 130, kOpenLidH = 170;

    static void Draw(Dictionary<string, Sprite> sprites)
    {
        using var a = new ArtCanvas(1024, 2048);
        foreach (var (kind, p) in new[] { ("star", kStar), ("level", kLevel) })
        {
            // Only Body and Lid take this flag, for the emblem and the small star on the lid. The
            // open lid and the inside differ by colour alone.
            bool star = kind == "star";
            // The body's pivot is its top centre and both lids' is their bottom centre, so a lid
            // placed at the body's position stands on its upper edge, and closed and open lid can
            // be swapped without moving.
            a.Add("body_" + kind, kBodyW, kBodyH, c => Body(c, p, star), 100f, new Vector2(0.5f, 1f));
            a.Add("lid_" + kind, kBodyW, kLidH, c => Lid(c, p, star), 100f, new Vector2(0.5f, 0f));
            a.Add("lid_open_" + kind, kBodyW, kOpenLidH, c => OpenLid(c, p), 100f, new Vector2(0.5f, 0f));
            a.Add("inside_" + kind, 300, 60, c => Inside(c, p), 100f);
        }
        a.Add("glow", 320, 320, Glow, 100f);
        a.Add("rays", 512, 512, Rays, 100f);
        a.Add("shadow", 320, 60, ShadowEllipse, 100f);
        a.Add("card_back", 200, 260, CardBack, 100f);
        a.Add("card_face", 200, 260, CardFace, 100f);
        // Scaled at 150 rather than 100, a 128-pixel star measures about 0.85 units instead of
        // 1.28. Sharp and blurred star share size and scale, so one can replace the other in
        // place.
        a.Add("star", 128, 128, c => StarSprite(c, false), 150f);
        a.Add("star_blur", 128, 128, c => StarSprite(c, true), 150f);
        a.Add("sparkle", 48, 48, Sparkle, 100f);
        a.Add("icon_star", 160, 160, c => Icon(c, kStar, true, false), 100f);
        a.Add("icon_star_open", 160, 160, c => Icon(c, kStar, true, true), 100f);
        a.Add("icon_level", 160, 160, c => Icon(c, kLevel, false, false), 100f);
        a.Add("icon_level_open", 160, 160, c => Icon(c, kLevel, false, true), 100f);
        a.Add("lock", 96, 96, c => Lock(c, 8, 8, 80), 100f);
        // The borders keep 20 pixels at each end and 18 above and below unstretched, leaving a 24
        // by 4 middle to stretch. The round ends finish at x 20 in both bars (2 + 18 and 4 + 16),
        // so they keep their shape at greater widths.
        a.Add("bar_back", 64, 40, BarBack, 100f, null, new Vector4(20, 18, 20, 18));
        a.Add("bar_fill", 64, 40, BarFill, 100f, null, new Vector4(20, 18, 20, 18));
        // Must follow all the Add calls, since it turns what was added into the sprites of the
        // dictionary.
        a.Build("chest_art", sprites);
    }

    /// <summary>
    /// The caller owns the returned paint and disposes it. The gradient is fixed in canvas
    /// coordinates, so y0 and y1 should match the shape being filled; beyond them the end colours
    /// simply continue.
    /// </summary>
    static SKPaint Vertical(SKColor top, SKColor bottom, float y0, float y1)
    {
        var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
        return p;
    }

    /// <summary>
    /// The middle colour sits at 45 percent, so a metal shine falls slightly left of centre: at
    /// about x 73.7 on a band from 62 to 88. The caller disposes the paint.
    /// </summary>
    static SKPaint Horizontal(SKColor left, SKColor mid, SKColor right, float x0, float x1)
    {
        var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x1, 0), new[] { left, mid, right }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        return p;
    }

    // A metal band from (x0, y0) to (x1, y1) with a shine and rivets.
    static void Band(SKCanvas c, Palette p, float x0, float y0, float x1, float y1, bool rivets)
    {
        var r = new SKRoundRect(new SKRect(x0, y0, x1, y1), 4);
        using var fill = Horizontal(p.bandDark, p.bandLight, p.bandDark, x0, x1);
        c.DrawRoundRect(r, fill);
        using var edge = Stroke(Darker(p.bandDark, 0.35f), 3);
        c.DrawRoundRect(r, edge);
        if (!rivets) return;
        float cx = (x0 + x1) / 2;
        // Rivets start 16 below the band's top, repeat every 44 and stop 8 before its end. A body
        // band from 6 to 192 gets four, at 22, 66, 110 and 154; a lid band from 18 to 128 gets
        // two, at 34 and 78.
        for (float y = y0 + 16; y < y1 - 8; y += 44)
        {
            c.DrawCircle(cx, y, 5, Fill(Darker(p.bandDark, 0.3f)));
            // The small light dot lies up and to the left of the rivet's centre, which makes the
            // flat circle look raised.
            c.DrawCircle(cx - 1.5f, y - 1.5f, 2.5f, Fill(Lighter(p.bandLight, 0.5f)));
        }
    }

    /// <summary>
    /// Layers go from wood to planks, bands, outline, lock plate and emblem, with the shine last.
    /// Icon calls this too, under a scaled canvas, so all coordinates must stay relative to the
    /// sprite.
    /// </summary>
    static void Body(SKCanvas c, Palette p, bool star)
    {
        // Leaves a margin inside the 320 by 200 sprite, from 14 to 306 across and 6 to 192 down,
        // because the 5-pixel outline is centred on this edge and reaches 2.5 outside it.
        var box = new SKRect(14, 6, kBodyW - 14, kBodyH - 8);
        using (var path = new ArtPath())
        {
            path.AddRoundRect(new SKRoundRect(box, 16));
            Shadow(c, path, 4, 5);
            using var wood = Vertical(p.woodLight, p.woodDark, box.Top, box.Bottom);
            c.DrawPath(path, wood);
        }
        // Planks.
        using (var plank = Stroke(Darker(p.woodDark, 0.25f).WithAlpha(150), 3))
        {
            c.DrawLine(box.Left + 6, 76, box.Right - 6, 76, plank);
            c.DrawLine(box.Left + 6, 134, box.Right - 6, 134, plank);
        }
        using (var grain = Stroke(Lighter(p.woodLight, 0.3f).WithAlpha(70), 2))
        {
            c.DrawLine(box.Left + 30, 54, box.Left + 110, 54, grain);
            c.DrawLine(box.Right - 120, 108, box.Right - 40, 108, grain);
            c.DrawLine(box.Left + 40, 160, box.Left + 140, 160, grain);
        }
        Band(c, p, box.Left, box.Top, box.Right, box.Top + 24, false);
        Band(c, p, box.Left, box.Bottom - 20, box.Right, box.Bottom, false);
        // The pair is mirrored about the middle: 62 to 88 on the left, 232 to 258 on the right.
        // They come after the horizontal bands and so cross over them.
        Band(c, p, 62, box.Top, 88, box.Bottom, true);
        Band(c, p, kBodyW - 88, box.Top, kBodyW - 62, box.Bottom, true);
        // Stroked after the bands, which run right up to the box's edge and would otherwise cover
        // its inner half.
        using (var outline = Stroke(p.outline, 5))
            c.DrawRoundRect(new SKRoundRect(box, 16), outline);

        // The lock plate with the chest's emblem.
        const float cx = kBodyW / 2f;
        // The shield spans 126 to 194 across and 14 to 112 down. Its top overlaps the upper band,
        // and two curves bring the straight sides together in a point at the bottom centre.
        using (var plate = new ArtPath())
        {
            plate.MoveTo(cx - 34, 14);
            plate.LineTo(cx + 34, 14);
            plate.LineTo(cx + 34, 70);
            plate.QuadTo(cx + 34, 100, cx, 112);
            plate.QuadTo(cx - 34, 100, cx - 34, 70);
            plate.Close();
            Shadow(c, plate, 3, 3);
            using var gold = Horizontal(p.bandDark, p.bandLight, p.bandDark, cx - 34, cx + 34);
            c.DrawPath(plate, gold);
            using var edge = Stroke(Darker(p.bandDark, 0.4f), 3);
            c.DrawPath(plate, edge);
        }
        if (star)
        {
            using var s = StarPath(cx, 58, 24, 10, 5);
            using var face = new SKPaint { IsAntialias = true };
            // The gradient's centre is 6 left of and 8 above the star's, so the light seems to
            // come from the upper left.
            face.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - 6, 50), 28, new[] { Lighter(p.emblem, 0.45f), p.emblem, Darker(p.emblem, 0.2f) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(s, face);
            using var edge = Stroke(Darker(p.emblem, 0.45f), 2.5f);
            c.DrawPath(s, edge);
        }
        else
        {
            // A cut gem.
            using var gem = new ArtPath();
            // The side corners are at y 52, nearer the top at 32 than the bottom at 86, which
            // gives the cut-stone outline. The facet line below joins these two corners and must
            // move with them.
            gem.MoveTo(cx, 32); gem.LineTo(cx + 22, 52); gem.LineTo(cx, 86); gem.LineTo(cx - 22, 52); gem.Close();
            using var face = new SKPaint { IsAntialias = true };
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(cx - 22, 32), new SKPoint(cx + 22, 86), new[] { Lighter(p.emblem, 0.6f), p.emblem, Darker(p.emblem, 0.25f) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(gem, face);
            using var edge = Stroke(Darker(p.emblem, 0.5f), 2.5f);
            c.DrawPath(gem, edge);
            using var facet = Stroke(SKColors.White.WithAlpha(150), 2);
            c.DrawLine(cx - 22, 52, cx + 22, 52, facet);
        }
        // A soft shine along the top of the wood.
        using var shine = Vertical(SKColors.White.WithAlpha(70), SKColors.White.WithAlpha(0), box.Top + 24, box.Top + 60);
        // Fades from y 30, just under the top band, to nothing at y 66. Being last, it also passes
        // over the vertical bands and the lock plate.
        c.DrawRect(new SKRect(box.Left + 8, box.Top + 24, box.Right - 8, box.Top + 60), shine);
    }

    /// <summary>
    /// Adds a closed outline with straight sides and an arched top to the given path, which the
    /// caller owns. The curve does not reach its control points at top - 4: its peak is at top + 7,
    /// so y 15 for a lid whose top is 8.
    /// </summary>
    static void DomePath(ArtPath path, float left, float right, float top, float bottom)
    {
        path.MoveTo(left, bottom);
        path.LineTo(left, top + 40);
        path.CubicTo(left, top - 4, right, top - 4, right, top + 40);
        path.LineTo(right, bottom);
        path.Close();
    }

    /// <summary>
    /// The lid runs from 10 to 310, 4 wider on each side than the body's box, so it overhangs the
    /// chest. Its vertical bands stand 2 further out than the body's to follow that.
    /// </summary>
    static void Lid(SKCanvas c, Palette p, bool star)
    {
        float left = 10, right = kBodyW - 10, top = 8, bottom = kLidH - 2;
        using (var dome = new ArtPath())
        {
            DomePath(dome, left, right, top, bottom);
            Shadow(c, dome, 3, 4);
            using var wood = Vertical(Lighter(p.woodLight, 0.15f), p.woodDark, top, bottom);
            c.DrawPath(dome, wood);
        }
        using (var plank = Stroke(Darker(p.woodDark, 0.25f).WithAlpha(140), 3))
            c.DrawLine(left + 8, 62, right - 8, 62, plank);
        Band(c, p, left, bottom - 26, right, bottom, false);
        Band(c, p, 60, top + 10, 86, bottom, true);
        Band(c, p, kBodyW - 86, top + 10, kBodyW - 60, bottom, true);
        // Same dome as the fill, built again because the first path is already disposed. Both need
        // the same arguments, and the outline has to come after the bands to stay visible over
        // them.
        using (var dome = new ArtPath())
        {
            DomePath(dome, left, right, top, bottom);
            using var outline = Stroke(p.outline, 5);
            c.DrawPath(dome, outline);
        }
        using var shine = new SKPaint { IsAntialias = true };
        shine.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, top + 50), new[] { SKColors.White.WithAlpha(110), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
        c.DrawOval(new SKRect(left + 40, top + 4, right - 40, top + 44), shine);
        // A small latch over the lock plate.
        var latch = new SKRoundRect(new SKRect(kBodyW / 2f - 18, bottom - 40, kBodyW / 2f + 18, bottom), 6);
        // The latch hangs over the middle of the lid's lower band, from y 88 to 128, and its
        // gradient takes the same left and right limits as its rectangle.
        using var gold = Horizontal(p.bandDark, p.bandLight, p.bandDark, kBodyW / 2f - 18, kBodyW / 2f + 18);
        c.DrawRoundRect(latch, gold);
        using var edge = Stroke(Darker(p.bandDark, 0.4f), 3);
        c.DrawRoundRect(latch, edge);
        if (star)
        {
            using var s = StarPath(kBodyW / 2f, 36, 12, 5, 5);
            c.DrawPath(s, Fill(p.bandLight));
        }
    }

    // The lid thrown back: its velvet inside faces the viewer, framed by its rim.
    static void OpenLid(SKCanvas c, Palette p)
    {
        // The sides lean outward, from 34 and 286 at the bottom to 24 and 296 near the top, so the
        // lid looks tipped back.
        float l = 24, r = kBodyW - 24, top = 10, bottom = kOpenLidH - 2;
        using var shape = new ArtPath();
        shape.MoveTo(l + 10, bottom);
        shape.LineTo(l, top + 36);
        shape.CubicTo(l + 10, top - 6, r - 10, top - 6, r, top + 36);
        shape.LineTo(r - 10, bottom);
        shape.Close();
        Shadow(c, shape, 2, 4);
        using var rim = Vertical(p.bandLight, p.bandDark, top, bottom);
        c.DrawPath(shape, rim);
        // The velvet leaves about 18 to 20 pixels of rim at the sides and 16 at the crown. It
        // shares the bottom edge with the outer shape, so no rim shows at the hinge.
        using var inner = new ArtPath();
        inner.MoveTo(l + 28, bottom);
        inner.LineTo(l + 20, top + 40);
        inner.CubicTo(l + 30, top + 14, r - 30, top + 14, r - 20, top + 40);
        inner.LineTo(r - 28, bottom);
        inner.Close();
        using var velvet = new SKPaint { IsAntialias = true };
        // Centred on the bottom edge, so the lining is brightest where it meets the chest and
        // darkens towards the rim.
        velvet.Shader = SKShader.CreateRadialGradient(new SKPoint(kBodyW / 2f, bottom), 190, new[] { Lighter(p.velvet, 0.3f), p.velvet, Darker(p.velvet, 0.45f) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        c.DrawPath(inner, velvet);
        using var quilt = Stroke(Darker(p.velvet, 0.5f).WithAlpha(120), 2);
        for (int i = 1; i < 4; i++)
        {
            // Splits the lining into four panels. The seams start at x 102, 160 and 218 and end at
            // about 98.5, 160 and 221.5: the middle one is upright, the outer two spread
            // downwards.
            float x = l + 20 + (r - l - 40) * i / 4f;
            c.DrawLine(x, top + 30, x + (x - kBodyW / 2f) * 0.06f, bottom, quilt);
        }
        using var outline = Stroke(p.outline, 5);
        c.DrawPath(shape, outline);
    }

    /// <summary>
    /// A shallow strip of 300 by 60, a size repeated as literals in Draw and, as its half of 150,
    /// in Icon; change them together.
    /// </summary>
    static void Inside(SKCanvas c, Palette p)
    {
        var box = new SKRoundRect(new SKRect(6, 8, 294, 56), 20);
        c.DrawRoundRect(box, Fill(Darker(p.woodDark, 0.6f)));
        using var glow = new SKPaint { IsAntialias = true };
        // The outer colour has no opacity, so the glow fades into the dark wood towards both ends
        // instead of ending in a line.
        glow.Shader = SKShader.CreateRadialGradient(new SKPoint(150, 40), 140, new[] { new SKColor(0xFF, 0xF4, 0xB0), new SKColor(0xFF, 0xC0, 0x30, 200), new SKColor(0xFF, 0x90, 0x10, 0) }, new[] { 0f, 0.35f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRoundRect(box, glow);
        foreach (var (x, y) in new[] { (96f, 44f), (128f, 38f), (168f, 42f), (202f, 46f), (146f, 48f) })
        {
            // Each coin needs its own paint, as the gradient's centre is a canvas position. Later
            // coins cover earlier ones, so the last, at 146, lies over its neighbours at 128 and
            // 168.
            using var coin = new SKPaint { IsAntialias = true };
            coin.Shader = SKShader.CreateRadialGradient(new SKPoint(x - 3, y - 3), 12, new[] { new SKColor(0xFF, 0xF6, 0x9A), new SKColor(0xF0, 0xA8, 0x10) }, null, SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(x - 13, y - 7, x + 13, y + 7), coin);
        }
        using var edge = Stroke(p.outline, 4);
        c.DrawRoundRect(box, edge);
    }

    static void Glow(SKCanvas c)
    {
        using var p = new SKPaint { IsAntialias = true };
        // The radius equals half the sprite and the last colour is fully clear, so the glow dies
        // out exactly at the edge with no visible rim.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(160, 160), 160,
            new[] { new SKColor(0xFF, 0xFF, 0xF0, 255), new SKColor(0xFF, 0xE4, 0x70, 200), new SKColor(0xFF, 0xB0, 0x30, 70), new SKColor(0xFF, 0xA0, 0x20, 0) },
            new[] { 0f, 0.25f, 0.6f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(160, 160, 160, p);
    }

    static void Rays(SKCanvas c)
    {
        const float cx = 256, cy = 256, r = 256;
        const int n = 14;
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, new[] { new SKColor(0xFF, 0xF8, 0xD0, 200), new SKColor(0xFF, 0xE0, 0x80, 90), new SKColor(0xFF, 0xD0, 0x60, 0) }, new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
        for (int k = 0; k < n; k++)
        {
            // Fourteen rays stand about 25.7 degrees apart. Half a ray is 28 percent of that, 7.2
            // degrees, so each is 14.4 wide with a gap of about 11.3. The first is centred on
            // angle 0, hence the arc starting at a0 - half.
            float a0 = k * 360f / n, half = 360f / n * 0.28f;
            using var wedge = new ArtPath();
            wedge.MoveTo(cx, cy);
            wedge.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), a0 - half, half * 2, false);
            wedge.Close();
            c.DrawPath(wedge, p);
        }
    }

    static void ShadowEllipse(SKCanvas c)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(160, 30), 160, new[] { new SKColor(0, 0, 0, 110), new SKColor(0, 0, 0, 0) }, null, SKShaderTileMode.Clamp);
        c.Save();
        // Squashes height to a fifth about the centre, so the circle of radius 160 becomes an
        // ellipse 32 high each way and its gradient flattens with it. Save and Restore keep the
        // scale from reaching later drawing.
        c.Scale(1f, 0.2f, 160, 30);
        c.DrawCircle(160, 30, 160, p);
        c.Restore();
    }

    static void CardBack(SKCanvas c)
    {
        var box = new SKRoundRect(new SKRect(8, 8, 192, 252), 22);
        using (var path = new ArtPath()) { path.AddRoundRect(box); Shadow(c, path, 4, 4); }
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 252), new[] { new SKColor(0x5A, 0x86, 0xFF), new SKColor(0x2C, 0x3C, 0xB8) }, null, SKShaderTileMode.Clamp);
        c.DrawRoundRect(box, face);
        c.Save();
        // Holds the lattice inside the inner panel. The Restore after the loop has to come before
        // the frames, whose strokes reach outside this clip.
        c.ClipRoundRect(new SKRoundRect(new SKRect(22, 22, 178, 238), 14), SKClipOperation.Intersect, true);
        using var lattice = Stroke(SKColors.White.WithAlpha(40), 3);
        // Each line runs 260 across and 260 down, at 45 degrees, 26 apart. Starting at -10 puts
        // the first falling line at x -260, so the lower left corner is covered too; whatever
        // overshoots is clipped.
        for (int k = -10; k < 14; k++)
        {
            c.DrawLine(k * 26, 0, k * 26 + 260, 260, lattice);
            c.DrawLine(k * 26 + 260, 0, k * 26, 260, lattice);
        }
        c.Restore();
        using var inner = Stroke(new SKColor(0xFF, 0xE0, 0x80, 200), 3);
        c.DrawRoundRect(new SKRoundRect(new SKRect(22, 22, 178, 238), 14), inner);
        using var gold = Stroke(new SKColor(0xF6, 0xC0, 0x3A), 8);
        c.DrawRoundRect(box, gold);
        c.DrawCircle(100, 130, 40, Fill(new SKColor(0x24, 0x30, 0x90)));
        using var s = StarPath(100, 132, 32, 14, 5);
        using var starFill = new SKPaint { IsAntialias = true };
        starFill.Shader = SKShader.CreateRadialGradient(new SKPoint(94, 122), 36, new[] { new SKColor(0xFF, 0xF6, 0xB0), new SKColor(0xF4, 0xB4, 0x20) }, null, SKShaderTileMode.Clamp);
        c.DrawPath(s, starFill);
    }

    static void CardFace(SKCanvas c)
    {
        // Same rectangle, corner radius and gold frame as CardBack, so the outline stays put when
        // one side is swapped for the other. Change both together.
        var box = new SKRoundRect(new SKRect(8, 8, 192, 252), 22);
        using (var path = new ArtPath()) { path.AddRoundRect(box); Shadow(c, path, 4, 4); }
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateRadialGradient(new SKPoint(100, 110), 170, new[] { new SKColor(0xFF, 0xFD, 0xF2), new SKColor(0xFF, 0xEC, 0xBE), new SKColor(0xF8, 0xD4, 0x8C) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRoundRect(box, face);
        // A faint burst behind the reward's picture.
        c.Save();
        c.ClipRoundRect(box, SKClipOperation.Intersect, true);
        using var ray = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xC8, 0x40, 46) };
        for (int k = 0; k < 12; k++)
        {
            using var wedge = new ArtPath();
            wedge.MoveTo(100, 104);
            // The circle has radius 180 about 100, 104. The card's farthest corner is about 174
            // away, so the rays reach past it and the clip trims them. Each covers 12 of its 30
            // degrees.
            wedge.ArcTo(new SKRect(-80, -76, 280, 284), k * 30f, 12f, false);
            wedge.Close();
            c.DrawPath(wedge, ray);
        }
        c.Restore();
        // The ribbon fills the card's lower part, y 192 to 236; the gradient's limits repeat the
        // rectangle's and need to change with it.
        using var ribbon = Vertical(new SKColor(0xFF, 0x7A, 0x5A), new SKColor(0xE0, 0x40, 0x40), 192, 236);
        c.DrawRoundRect(new SKRoundRect(new SKRect(22, 192, 178, 236), 14), ribbon);
        using var gold = Stroke(new SKColor(0xF6, 0xC0, 0x3A), 8);
        c.DrawRoundRect(box, gold);
        using var inner = Stroke(new SKColor(0xE8, 0xA8, 0x30, 160), 2);
        c.DrawRoundRect(new SKRoundRect(new SKRect(20, 20, 180, 240), 14), inner);
    }

    static void StarSprite(SKCanvas c, bool blurred)
    {
        using var s = StarPath(64, 68, 56, 25, 5);
        if (blurred)
        {
            // The blurred star is two soft layers, a wide yellow glow under a smaller, paler and
            // less blurred core. It returns early, so it gets no shadow, edge or shine.
            using var glow = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xE0, 0x60, 220) };
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8f);
            c.DrawPath(s, glow);
            using var core = new SKPaint { IsAntialias = true, Color = new SKColor(0xFF, 0xFA, 0xD8, 230) };
            core.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            using var small = StarPath(64, 68, 36, 16, 5);
            c.DrawPath(small, core);
            return;
        }
        Shadow(c, s, 3, 3);
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateRadialGradient(new SKPoint(56, 52), 64, new[] { new SKColor(0xFF, 0xFB, 0xC0), new SKColor(0xFF, 0xD0, 0x30), new SKColor(0xF0, 0x98, 0x10) }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        c.DrawPath(s, face);
        using var edge = Stroke(new SKColor(0xB8, 0x5A, 0x00), 4);
        c.DrawPath(s, edge);
        // A smaller translucent star, shifted 6 left and 10 up, serves as the highlight. It comes
        // after the edge and stays within the face.
        using var shine = StarPath(58, 58, 20, 9, 5);
        c.DrawPath(shine, Fill(SKColors.White.WithAlpha(120)));
    }

    static void Sparkle(SKCanvas c)
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(24, 24), 24, new[] { SKColors.White, new SKColor(0xFF, 0xF0, 0x90, 220), new SKColor(0xFF, 0xD0, 0x40, 0) }, new[] { 0f, 0.3f, 1f }, SKShaderTileMode.Clamp);
        using var path = new ArtPath();
        // Four points joined by curves whose control points lie only 3 pixels from the centre on
        // each axis, which pulls the sides inward. The first side, from 24, 0 to 48, 24, passes
        // through 31.5, 16.5 at its middle.
        path.MoveTo(24, 0); path.QuadTo(27, 21, 48, 24); path.QuadTo(27, 27, 24, 48); path.QuadTo(21, 27, 0, 24); path.QuadTo(21, 21, 24, 0);
        path.Close();
        c.DrawPath(path, p);
    }

    // A small chest for the icons: closed, or open with its glow and a star rising out of it.
    static void Icon(SKCanvas c, Palette p, bool star, bool open)
    {
        // The glow goes first so that the chest covers its lower part and it shows only around the
        // open lid.
        if (open)
        {
            using var glow = new SKPaint { IsAntialias = true };
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(80, 70), 76, new[] { new SKColor(0xFF, 0xF8, 0xC0, 240), new SKColor(0xFF, 0xC8, 0x40, 120), new SKColor(0xFF, 0xA0, 0x20, 0) }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
            c.DrawCircle(80, 70, 76, glow);
        }
        const float s = 0.42f;
        c.Save();
        // Translate comes before Scale, so offsets are in icon pixels. At 0.42 the body is 134.4
        // by 84 and sits from x 12.8 and y 66 down to the base line at 150.
        c.Translate(80 - kBodyW * s / 2, 150 - kBodyH * s);
        c.Scale(s);
        Body(c, p, star);
        c.Restore();
        c.Save();
        if (open)
        {
            // The open lid is 71.4 high here, so its top is at y 0.6, and the added 6 makes it
            // overlap the body. Each part gets its own Save and Restore, as the offsets would
            // otherwise add up.
            c.Translate(80 - kBodyW * s / 2, 150 - kBodyH * s - kOpenLidH * s + 6);
            c.Scale(s);
            OpenLid(c, p);
            c.Restore();
            c.Save();
            // The inside comes after body and lid to cover the seam between them, from about y 56
            // to 81. 150 is half its own width.
            c.Translate(80 - 150 * s, 150 - kBodyH * s - 24 * s);
            c.Scale(s);
            Inside(c, p);
            c.Restore();
            using var rising = StarPath(80, 40, 22, 10, 5);
            using var face = new SKPaint { IsAntialias = true };
            face.Shader = SKShader.CreateRadialGradient(new SKPoint(76, 34), 24, new[] { new SKColor(0xFF, 0xFB, 0xC0), new SKColor(0xFF, 0xC8, 0x20) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(rising, face);
            using var edge = Stroke(new SKColor(0xB8, 0x5A, 0x00), 2.5f);
            c.DrawPath(rising, edge);
            return;
        }
        // Uses the Save made before the branch. The lid is 54.6 high, so it starts at y 19.4 and
        // its sprite overlaps the body's by 8, which closes the gap left by both sprites' margins.
        c.Translate(80 - kBodyW * s / 2, 150 - kBodyH * s - kLidH * s + 8);
        c.Scale(s);
        Lid(c, p, star);
        c.Restore();
    }

    static void BarBack(SKCanvas c)
    {
        var box = new SKRoundRect(new SKRect(2, 2, 62, 38), 18);
        c.DrawRoundRect(box, Fill(new SKColor(0x2A, 0x22, 0x5C, 200)));
        using var edge = Stroke(new SKColor(0xFF, 0xFF, 0xFF, 120), 2);
        c.DrawRoundRect(box, edge);
    }

    static void BarFill(SKCanvas c)
    {
        // Inset 2 pixels further than BarBack on every side, so with both at the same size the
        // back's rim stays visible around the fill.
        var box = new SKRoundRect(new SKRect(4, 4, 60, 36), 16);
        using var fill = Vertical(new SKColor(0xFF, 0xE2, 0x60), new SKColor(0xF0, 0x9A, 0x10), 4, 36);
        c.DrawRoundRect(box, fill);
        using var shine = Vertical(SKColors.White.WithAlpha(150), SKColors.White.WithAlpha(0), 6, 20);
        c.DrawRoundRect(new SKRoundRect(new SKRect(10, 6, 54, 18), 6), shine);
    }
}
