/*
 * Builds a fixed test scene wholly in code, drawing its two textures pixel by pixel so that it
 * loads no image files. Build sets up the camera, then places world sprites through Quad, then
 * adds a screen-space canvas with a text bar and a clipped area. The textures are grey, and each
 * sprite's colour tints them. One sprite keeps turning through Spinner, so its angle in a
 * screenshot depends on when it is taken.
 */
using System.Numerics;
using Tolva.Engine;

namespace Tolva.Desktop;

/// <summary>
/// A scene that exercises every drawing path of the back end (plain, rotated, mirrored and sliced sprites, UI
/// images, a clip and mixed-script text), for checking a new machine or driver by screenshot.
/// </summary>
public static class BackendDemo
{
    /// <summary>
    /// Chinese and Latin characters share one string, so a single Text has to draw both scripts.
    /// </summary>
    public const string kLabel = "主关卡 参考关卡 Tolva";

    sealed class Spinner : Behaviour
    {
        public float degreesPerSecond = 90f;
        /// <summary>
        /// Scaling by the frame time keeps the speed independent of the frame rate: at 90 degrees a
        /// second a full turn takes four seconds.
        /// </summary>
        protected override void Update() => transform.localRotationZ += degreesPerSecond * Time.deltaTime;
    }

    public static void Build()
    {
        Screen.antiAliasing = 2; // as the desktop game runs
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = new Color(0.12f, 0.16f, 0.28f);
        camGo.transform.localPosition = new Vector3(0, 0, -10);

        var disc = Sprite.Create(DiscTexture(128), new Rect(0, 0, 128, 128), new Vector2(0.5f, 0.5f), 100f);
        Quad("Disc", disc, new Vector3(-1.4f, 2.4f, 0), 0f, Vector3.One, new Color(1f, 0.3f, 0.3f));
        // The uneven scale turns the disc into an ellipse; a round outline would hardly show the
        // rotation.
        var spun = Quad("Spun", disc, new Vector3(1.4f, 2.4f, 0), 30f, new Vector3(1.6f, 0.8f, 1f), new Color(0.3f, 0.7f, 1f));
        spun.gameObject.AddComponent<Spinner>();
        var mirrored = Quad("Mirrored", disc, new Vector3(0f, 1f, 0), 0f, new Vector3(1f, 1f, 1f), new Color(0.4f, 1f, 0.4f));
        // The mirroring comes from flipY alone, as the scale stays positive. The disc's shading
        // runs along y, so the flip shows as light and dark ends changing places.
        mirrored.flipY = true;

        // The border of 14 on each side matches the frame argument given to PanelTexture and
        // leaves 48 - 28 = 20 pixels of plain middle to stretch. Change the two together, or the
        // dark frame may be stretched too.
        var panel = Sprite.Create(PanelTexture(48, 14), new Rect(0, 0, 48, 48), new Vector2(0.5f, 0.5f), 100f, new Vector4(14, 14, 14, 14));
        var sliced = Quad("Sliced", panel, new Vector3(0, -1.2f, 0), 0f, Vector3.One, new Color(1f, 0.85f, 0.3f));
        sliced.drawMode = SpriteDrawMode.Sliced;
        // Three times as wide as it is high, while the texture is square, so a plain stretch would
        // visibly distort the frame.
        sliced.size = new Vector2(4.2f, 1.4f);

        var canvasGo = GameObject.CreateUI("Canvas", null);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvasGo.AddComponent<CanvasScaler>();

        var bar = GameObject.CreateUI("Title Bar", canvasGo.transform);
        bar.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000, 160), new Vector2(0, -40));
        bar.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.45f);
        var label = GameObject.CreateUI("Label", bar.transform);
        label.rectTransform.SetFill();
        var text = label.AddComponent<Text>();
        text.text = kLabel;
        text.fontSize = 72;
        text.color = Color.white;

        var clip = GameObject.CreateUI("Clip", canvasGo.transform);
        clip.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(600, 200), new Vector2(0, 160));
        clip.AddComponent<RectMask2D>();
        // 900 wide inside a clip of 600, so a third of its width must disappear if the mask works.
        // Its height of 120 fits within the 200.
        var overflow = GameObject.CreateUI("Overflow", clip.transform);
        overflow.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900, 120), Vector2.Zero);
        overflow.AddComponent<Image>().color = new Color(0.9f, 0.3f, 0.9f);
        var fill = GameObject.CreateUI("Fill", clip.transform);
        fill.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(500, 40), new Vector2(0, 10));
        var fillImage = fill.AddComponent<Image>();
        fillImage.type = ImageType.Filled;
        // A fraction well away from 0, one half and 1, so a fill that is ignored or reversed can
        // be told from a right one.
        fillImage.fillAmount = 0.37f;
        fillImage.color = new Color(0.2f, 1f, 0.8f);
    }

    /// <summary>
    /// Makes one world sprite. It returns the renderer so that Build can go on to set flipping,
    /// slicing or a Spinner on it.
    /// </summary>
    static SpriteRenderer Quad(string name, Sprite sprite, Vector3 pos, float rotation, Vector3 scale, Color color)
    {
        var go = new GameObject(name);
        go.transform.localPosition = pos;
        go.transform.localRotationZ = rotation;
        go.transform.localScale = scale;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = sprite;
        sr.color = color;
        return sr;
    }

    /// <summary>A shaded disc, light at the top so a mirrored copy is easy to tell apart.</summary>
    static Texture2D DiscTexture(int n)
    {
        var px = new byte[n * n * 4];
        // One pixel less than half the width, so the soft edge ends inside the texture: for n =
        // 128 the radius is 63.
        float r = n * 0.5f - 1;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n * 0.5f, dy = y + 0.5f - n * 0.5f;
                // Coverage measured from the pixel's centre: 1 inside, 0 outside and a ramp one
                // pixel wide between them. In row 64 of 128, pixel 0 gets 0, pixel 1 about a half
                // and pixel 2 gets 1.
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                // Falls from 1 in row 0 to about 0.4 in the last row.
                float shade = 1f - 0.6f * y / n;
                int i = (y * n + x) * 4;
                // The colour is multiplied by the coverage as well as stored beside it, so the
                // pixels are in premultiplied-alpha form.
                px[i] = px[i + 1] = px[i + 2] = (byte)(255 * shade * a);
                px[i + 3] = (byte)(255 * a);
            }
        return new Texture2D(n, n, px) { name = "demo disc" };
    }

    /// <summary>A light panel with a dark frame of the given width, for nine-slicing.</summary>
    static Texture2D PanelTexture(int n, int frame)
    {
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Distance in pixels to the nearest side, 0 on the outermost ring. With a frame of
                // 14 the rings 0 to 6 are dark, so the dark line and some light panel both lie
                // within the slicing border.
                int edge = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y));
                byte v = (byte)(edge < frame / 2 ? 90 : 255);
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = v;
                px[i + 3] = 255;
            }
        return new Texture2D(n, n, px) { name = "demo panel" };
    }
}
