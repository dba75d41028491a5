using System.Numerics;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Textures that give up their GPU copy while unshown and come back when shown again: "--scene texture-evict" shows
/// two atlases, hides them until the drawn one has been read back and packed (several seconds of a still screen),
/// then shows them again and quits; "texture-evict-kept" shows them throughout and quits, for the same picture
/// drawn from textures never dropped. One atlas is drawn art (its pixels dropped after upload), the other can make
/// its pixels again. Logs "[check] textures: ..." before it quits.
/// </summary>
public sealed class TextureChecks : Behaviour
{
    const int kSide = 512;
    /// <summary>The check gives up waiting for the packing after this long (the eviction waits five seconds).</summary>
    const double kGiveUpSeconds = 40;

    bool m_evict;
    GameObject m_shown;
    Texture2D m_drawn, m_remade;
    int m_made;
    int m_frames, m_shownAgainAt = -1;
    bool m_parkedWhileHidden;
    readonly System.Diagnostics.Stopwatch m_clock = System.Diagnostics.Stopwatch.StartNew();

    [CheckScene("texture-evict")]
    [CheckScene("texture-evict-kept")]
    public static void Boot(string name) => CheckStage.Open("TextureCheck", () => Build(name == "texture-evict"));

    static void Build(bool evict)
    {
        var canvas = CheckStage.Backdrop("CheckCanvas", new Color(0.16f, 0.2f, 0.3f), new Color(0.3f, 0.36f, 0.5f), out _);
        var check = canvas.gameObject.AddComponent<TextureChecks>();
        check.m_evict = evict;
        check.m_drawn = new Texture2D(kSide, kSide, Pattern(kSide, 1)) { name = "check_drawn", releasePixelsAfterUpload = true };
        check.m_remade = new Texture2D(kSide, kSide, Pattern(kSide, 2)) { name = "check_remade" };
        check.m_remade.reloadPixels = () =>
        {
            check.m_made++;
            return Pattern(kSide, 2);
        };
        var group = UIBuild.Rect(canvas.transform, "Atlases", new Vector2(0.5f, 0.5f), new Vector2(900, 1600), Vector2.Zero);
        check.m_shown = group.gameObject;
        // Drawn smaller than their pixels and at a slant of sizes, so filtering reads every texel's neighbours.
        Show(group.transform, check.m_drawn, new Rect(0, 0, kSide, kSide), new Vector2(430, 430), new Vector2(-220, 380));
        Show(group.transform, check.m_drawn, new Rect(64, 128, 256, 192), new Vector2(300, 170), new Vector2(230, 380));
        Show(group.transform, check.m_remade, new Rect(0, 0, kSide, kSide), new Vector2(470, 350), new Vector2(0, -300));
    }

    static void Show(Transform parent, Texture2D texture, Rect region, Vector2 size, Vector2 position)
    {
        var sprite = Sprite.Create(texture, region, new Vector2(0.5f, 0.5f));
        UIBuild.Image(parent, texture.name, new Vector2(0.5f, 0.5f), size, position, Color.white, sprite).raycastTarget = false;
    }

    /// <summary>Premultiplied soft discs of many colours over a clear field, with a band of noise: an atlas's look.</summary>
    static byte[] Pattern(int side, int seed)
    {
        var px = new byte[side * side * 4];
        var rng = new System.Random(seed);
        for (int disc = 0; disc < 24; disc++)
        {
            float cx = rng.Next(side), cy = rng.Next(side), r = 20 + rng.Next(50);
            byte cr = (byte)rng.Next(256), cg = (byte)rng.Next(256), cb = (byte)rng.Next(256);
            for (int y = Math.Max(0, (int)(cy - r - 2)); y < Math.Min(side, (int)(cy + r + 2)); y++)
                for (int x = Math.Max(0, (int)(cx - r - 2)); x < Math.Min(side, (int)(cx + r + 2)); x++)
                {
                    float d = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
                    float a = Math.Clamp(r - d, 0f, 1f);
                    if (a <= 0f) continue;
                    int i = (y * side + x) * 4;
                    px[i] = (byte)(cr * a); px[i + 1] = (byte)(cg * a); px[i + 2] = (byte)(cb * a); px[i + 3] = (byte)(255 * a);
                }
        }
        for (int y = side - 40; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int i = (y * side + x) * 4;
                byte a = (byte)rng.Next(256);
                px[i] = (byte)rng.Next(a + 1); px[i + 1] = (byte)rng.Next(a + 1); px[i + 2] = (byte)rng.Next(a + 1); px[i + 3] = a;
            }
        return px;
    }

    protected override void Update()
    {
        m_frames++;
        if (!m_evict)
        {
            if (m_frames == 60) Finish();
            return;
        }
        if (m_frames == 30) m_shown.SetActive(false);
        if (m_frames <= 30 || m_shownAgainAt >= 0)
        {
            if (m_shownAgainAt >= 0 && m_frames == m_shownAgainAt + 30) Finish();
            return;
        }
        // Hidden: shown again once the drawn atlas was read back and packed, or when that never comes.
        m_parkedWhileHidden |= m_drawn.IsParked;
        if (m_parkedWhileHidden && m_clock.Elapsed.TotalSeconds > 8 || m_clock.Elapsed.TotalSeconds > kGiveUpSeconds)
        {
            m_shown.SetActive(true);
            m_shownAgainAt = m_frames;
        }
    }

    void Finish()
    {
        Debug.Log($"[check] textures: drawn atlas packed while hidden {m_parkedWhileHidden}, its pixels now {(m_drawn.pixels == null ? "dropped" : "kept")}; "
            + $"the other made again {m_made} times, its pixels now {(m_remade.pixels == null ? "dropped" : "kept")}");
        Runtime.Current.RequestQuit();
    }
}
