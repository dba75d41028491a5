using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Textures that give up their GPU copy, or all of it but the part drawn, while the screen stands still, and draw
/// the same when needed again. Each scene has a "-kept" twin that draws the same picture from textures never
/// dropped, and quits at once:
/// "--scene texture-evict" shows two atlases, hides them until the drawn one has been read back and packed, shows
/// them again and quits (one atlas is drawn art, its pixels dropped after upload; the other can make its pixels
/// again); "texture-crop" shows a corner of an atlas the size of the bubbles' until the rest was cropped away at
/// rest and quits; "texture-crop-grow" then also shows a part outside that corner before it quits; "texture-rest"
/// shows a cropped atlas, a cropped atlas and a texture that can make their pixels again, and one that keeps them,
/// stands still until all are put away at rest (a glyph page too), then shows one more part of each cropped corner
/// and more text, and quits; "texture-rest-leave" hides them after the rest until their packed copies were let go,
/// then shows them all again.
/// Logs "[check] textures: ..." before it quits.
/// </summary>
public sealed class TextureChecks : Behaviour
{
    const int kSide = 512, kAtlasWidth = 2048, kAtlasHeight = 910;
    /// <summary>The check gives up waiting for the packing after this long (eviction waits five seconds, the crop eight).</summary>
    const double kGiveUpSeconds = 40;
    /// <summary>When the rest scene shows more: well after textures are put away at rest (eight seconds still).</summary>
    const double kRestSeconds = 13;
    /// <summary>How long the leaving scene keeps its atlases hidden: past the five seconds unshown that evict.</summary>
    const double kLeaveSeconds = 8;
    double m_leftAt = -1;

    string m_kind;
    bool m_kept;
    GameObject m_group, m_later;
    Texture2D m_drawn, m_remade;
    int m_made;
    int m_frames, m_stepAt = -1;
    bool m_packed;
    readonly System.Diagnostics.Stopwatch m_clock = System.Diagnostics.Stopwatch.StartNew();

    [CheckScene("texture-evict")]
    [CheckScene("texture-evict-kept")]
    [CheckScene("texture-crop")]
    [CheckScene("texture-crop-kept")]
    [CheckScene("texture-crop-grow")]
    [CheckScene("texture-crop-grow-kept")]
    [CheckScene("texture-rest")]
    [CheckScene("texture-rest-kept")]
    [CheckScene("texture-rest-leave")]
    [CheckScene("texture-rest-leave-kept")]
    public static void Boot(string name) => CheckStage.Open("TextureCheck", () => Build(name));

    static void Build(string name)
    {
        var canvas = CheckStage.Backdrop("CheckCanvas", new Color(0.16f, 0.2f, 0.3f), new Color(0.3f, 0.36f, 0.5f), out _);
        var check = canvas.gameObject.AddComponent<TextureChecks>();
        check.m_kept = name.EndsWith("-kept", StringComparison.Ordinal);
        check.m_kind = check.m_kept ? name[..^5] : name;
        var group = UIBuild.Rect(canvas.transform, "Atlases", new Vector2(0.5f, 0.5f), new Vector2(900, 1600), Vector2.Zero);
        check.m_group = group.gameObject;
        // Drawn smaller than their pixels and at a slant of sizes, so filtering reads every texel's neighbours.
        if (check.m_kind == "texture-evict")
        {
            check.m_drawn = new Texture2D(kSide, kSide, Pattern(kSide, kSide, 1)) { name = "check_drawn", releasePixelsAfterUpload = true };
            check.m_remade = new Texture2D(kSide, kSide, Pattern(kSide, kSide, 2)) { name = "check_remade" };
            check.m_remade.reloadPixels = () =>
            {
                check.m_made++;
                return Pattern(kSide, kSide, 2);
            };
            Show(group.transform, check.m_drawn, new Rect(0, 0, kSide, kSide), new Vector2(430, 430), new Vector2(-220, 380));
            Show(group.transform, check.m_drawn, new Rect(64, 128, 256, 192), new Vector2(300, 170), new Vector2(230, 380));
            Show(group.transform, check.m_remade, new Rect(0, 0, kSide, kSide), new Vector2(470, 350), new Vector2(0, -300));
            return;
        }
        check.m_drawn = new Texture2D(kAtlasWidth, kAtlasHeight, Pattern(kAtlasWidth, kAtlasHeight, 3)) { name = "check_atlas", releasePixelsAfterUpload = true };
        Show(group.transform, check.m_drawn, new Rect(130, 0, 128, 128), new Vector2(90, 90), new Vector2(-200, 400));
        Show(group.transform, check.m_drawn, new Rect(0, 130, 390, 128), new Vector2(330, 108), new Vector2(100, 400));
        if (check.m_kind is "texture-rest" or "texture-rest-leave")
        {
            check.m_remade = new Texture2D(kSide, kSide, Pattern(kSide, kSide, 2)) { name = "check_remade" };
            check.m_remade.reloadPixels = () =>
            {
                check.m_made++;
                return Pattern(kSide, kSide, 2);
            };
            var held = new Texture2D(kSide, kSide / 2, Pattern(kSide, kSide / 2, 4)) { name = "check_held" };
            // An atlas that makes its pixels again, drawn in a corner: cropped at rest, its corner made from them.
            var baked = new Texture2D(kAtlasWidth, kAtlasHeight, Pattern(kAtlasWidth, kAtlasHeight, 5)) { name = "check_baked" };
            baked.reloadPixels = () => Pattern(kAtlasWidth, kAtlasHeight, 5);
            Show(group.transform, baked, new Rect(10, 20, 300, 220), new Vector2(250, 180), new Vector2(-220, 120));
            Show(group.transform, check.m_remade, new Rect(0, 0, kSide, kSide), new Vector2(410, 330), new Vector2(-200, -300));
            Show(group.transform, held, new Rect(0, 0, kSide, kSide / 2), new Vector2(390, 190), new Vector2(200, -200));
            // Text, so that a glyph page is put away too; the part drawn after the rest draws text again.
            UIBuild.Label(group.transform, "Still", "Still 0123 Жя", 46, new Vector2(0.5f, 0.5f), new Vector2(600, 80), new Vector2(0, 650), Color.white);
            // Drawn after the rest: a frame drawn in part, over the cropped corner only.
            var later = UIBuild.Rect(group.transform, "Later", new Vector2(0.5f, 0.5f), new Vector2(900, 1600), Vector2.Zero);
            Show(later.transform, check.m_drawn, new Rect(140, 10, 100, 110), new Vector2(170, 150), new Vector2(100, 100));
            Show(later.transform, baked, new Rect(200, 100, 150, 120), new Vector2(160, 130), new Vector2(200, 80));
            UIBuild.Label(later.transform, "Moved", "moved 4567", 31, new Vector2(0.5f, 0.5f), new Vector2(400, 60), new Vector2(0, 560), Color.white);
            check.m_later = later.gameObject;
            if (!check.m_kept) check.m_later.SetActive(false);
            return;
        }
        if (check.m_kind == "texture-crop-grow")
        {
            var later = UIBuild.Rect(group.transform, "Later", new Vector2(0.5f, 0.5f), new Vector2(900, 1600), Vector2.Zero);
            Show(later.transform, check.m_drawn, new Rect(1400, 600, 600, 300), new Vector2(500, 250), new Vector2(0, -250));
            check.m_later = later.gameObject;
            if (!check.m_kept) check.m_later.SetActive(false);
        }
    }

    static void Show(Transform parent, Texture2D texture, Rect region, Vector2 size, Vector2 position)
    {
        var sprite = Sprite.Create(texture, region, new Vector2(0.5f, 0.5f));
        UIBuild.Image(parent, texture.name, new Vector2(0.5f, 0.5f), size, position, Color.white, sprite).raycastTarget = false;
    }

    /// <summary>Premultiplied soft discs of many colours over a clear field, with a band of noise: an atlas's look.</summary>
    static byte[] Pattern(int width, int height, int seed)
    {
        var px = new byte[width * height * 4];
        var rng = new System.Random(seed);
        int discs = width * height / 11000;
        for (int disc = 0; disc < discs; disc++)
        {
            float cx = rng.Next(width), cy = rng.Next(height), r = 20 + rng.Next(50);
            byte cr = (byte)rng.Next(256), cg = (byte)rng.Next(256), cb = (byte)rng.Next(256);
            for (int y = Math.Max(0, (int)(cy - r - 2)); y < Math.Min(height, (int)(cy + r + 2)); y++)
                for (int x = Math.Max(0, (int)(cx - r - 2)); x < Math.Min(width, (int)(cx + r + 2)); x++)
                {
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    float a = Math.Clamp(r - d, 0f, 1f);
                    if (a <= 0f) continue;
                    int i = (y * width + x) * 4;
                    px[i] = (byte)(cr * a); px[i + 1] = (byte)(cg * a); px[i + 2] = (byte)(cb * a); px[i + 3] = (byte)(255 * a);
                }
        }
        for (int y = height - 40; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 4;
                byte a = (byte)rng.Next(256);
                px[i] = (byte)rng.Next(a + 1); px[i + 1] = (byte)rng.Next(a + 1); px[i + 2] = (byte)rng.Next(a + 1); px[i + 3] = a;
            }
        return px;
    }

    protected override void Update()
    {
        m_frames++;
        if (m_kept)
        {
            if (m_frames == 60) Finish();
            return;
        }
        if (m_stepAt >= 0)
        {
            if (m_frames == m_stepAt + 30) Finish();
            return;
        }
        if (m_frames < 30) return;
        if (m_kind == "texture-rest")
        {
            // Long enough for the crop and the rest (eight seconds of stillness) to have come.
            if (m_clock.Elapsed.TotalSeconds < kRestSeconds) return;
            m_packed = m_drawn.IsParked;
            m_later.SetActive(true);
            m_stepAt = m_frames;
            return;
        }
        if (m_kind == "texture-rest-leave")
        {
            // Hidden after the rest until they have been unshown long enough to let their packed copies go, then
            // shown again (with the later part), uploaded from their pixels.
            if (m_clock.Elapsed.TotalSeconds < kRestSeconds) return;
            if (m_group.activeSelf && m_leftAt < 0)
            {
                m_packed = m_drawn.IsParked;
                m_group.SetActive(false);
                m_leftAt = m_clock.Elapsed.TotalSeconds;
                return;
            }
            if (m_clock.Elapsed.TotalSeconds < m_leftAt + kLeaveSeconds) return;
            m_group.SetActive(true);
            m_later.SetActive(true);
            m_stepAt = m_frames;
            return;
        }
        if (m_frames == 30 && m_kind == "texture-evict") m_group.SetActive(false);
        // Still: the next step once the drawn atlas was read back and packed (dropped or cropped), or when that never comes.
        m_packed |= m_drawn.IsParked;
        if (m_packed && m_clock.Elapsed.TotalSeconds > 8 || m_clock.Elapsed.TotalSeconds > kGiveUpSeconds)
        {
            if (m_kind == "texture-evict") m_group.SetActive(true);
            if (m_later != null) m_later.SetActive(true);
            m_stepAt = m_frames;
        }
    }

    void Finish()
    {
        Debug.Log($"[check] textures: drawn atlas packed while still {m_packed}, its pixels now {(m_drawn.pixels == null ? "dropped" : "kept")}"
            + (m_remade == null ? "" : $"; the other made again {m_made} times, its pixels now {(m_remade.pixels == null ? "dropped" : "kept")}"));
        Runtime.Current.RequestQuit();
    }
}
