/*
 * Gives a baseline for start-up time and frame cost with almost no game code. The top-level code
 * reads the arguments and runs BareGame, which builds its sprite in memory, draws it each frame
 * and reports once when the first frame is out.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare MonoGame window as MonoGame's template makes it: clears and draws one sprite at 60 fps (moving with
// --animate). Prints "First frame drawn at N ms" (from process start) and quits after --frames N.
// Usage: BareWindow [--frames N] [--animate] [--size WxH]
int frames = 0, w = 540, h = 960;
bool animate = false;
// Options with a value step i once more, so the value is not read as an option.
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--frames") frames = int.Parse(args[++i]);
    else if (args[i] == "--animate") animate = true;
    else if (args[i] == "--size") { var p = args[++i].Split('x'); w = int.Parse(p[0]); h = int.Parse(p[1]); }
}
using var game = new BareGame(frames, animate, w, h);
game.Run();

sealed class BareGame : Game
{
    readonly GraphicsDeviceManager m_gdm;
    readonly int m_frames;
    readonly bool m_animate;
    SpriteBatch m_batch;
    Texture2D m_sprite;
    int m_frame;
    bool m_reported;

    public BareGame(int frames, bool animate, int w, int h)
    {
        m_frames = frames;
        m_animate = animate;
        // Created in the constructor because Run needs it to make the graphics device.
        m_gdm = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = w, PreferredBackBufferHeight = h };
    }

    protected override void LoadContent()
    {
        m_batch = new SpriteBatch(GraphicsDevice);
        m_sprite = new Texture2D(GraphicsDevice, 64, 64);
        var px = new Color[64 * 64];
        for (int i = 0; i < px.Length; i++) px[i] = Color.Orange;
        m_sprite.SetData(px);
    }

    protected override void Update(GameTime gameTime)
    {
        // With 0 frames the count never starts and the window stays until it is closed.
        if (m_frames > 0 && ++m_frame >= m_frames) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        // Swings between 0 and 200 pixels, once in about 2.1 seconds.
        float x = m_animate ? 100 + 100 * MathF.Sin((float)gameTime.TotalGameTime.TotalSeconds * 3) : 100;
        m_batch.Begin();
        m_batch.Draw(m_sprite, new Vector2(x, 100), Color.White);
        m_batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The base call presents the frame, so the time is taken after it.
        base.EndDraw();
        if (m_reported) return;
        m_reported = true;
        Console.WriteLine($"First frame drawn at {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms");
    }
}
