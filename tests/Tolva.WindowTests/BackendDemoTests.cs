namespace Tolva.WindowTests;

/// <summary>The back end's test scene at a fixed window size, checked pixel by pixel where each drawing path lands.</summary>
public sealed class BackendDemoFixture
{
    public const int kWidth = 360, kHeight = 640;

    readonly Lazy<(GameProcess run, string shot)> m_run = new(() =>
    {
        var dir = GameProcess.NewDataDir();
        var shot = Path.Combine(dir, "demo.png");
        var run = GameProcess.Run(new[] { "--backend-demo", "--frames", "20", "--size", $"{kWidth}x{kHeight}", "--screenshot", shot }, dataDir: dir);
        return (run, shot);
    });

    public GameProcess Run => m_run.Value.run;

    public Png Shot
    {
        get
        {
            Assert.True(File.Exists(m_run.Value.shot), "no screenshot\n" + Run.Describe());
            return Png.Load(m_run.Value.shot);
        }
    }
}

[Collection("Window")]
public sealed class BackendDemoTests : IClassFixture<BackendDemoFixture>
{
    // Camera background of the demo scene (0.12, 0.16, 0.28).
    static readonly (int r, int g, int b) kBackground = (31, 41, 71);

    readonly BackendDemoFixture m_fx;

    public BackendDemoTests(BackendDemoFixture fx) => m_fx = fx;

    [WindowFact]
    public void Runs_without_errors_and_finds_fonts_for_every_script()
    {
        var r = m_fx.Run;
        Assert.True(r.exitCode == 0, r.Describe());
        Assert.Empty(r.LogLines("[exception]"));
        Assert.Empty(r.LogLines("[error]"));
    }

    [WindowFact]
    public void Window_size_option_wins_over_the_default()
    {
        var png = m_fx.Shot;
        Assert.Equal((BackendDemoFixture.kWidth, BackendDemoFixture.kHeight), (png.width, png.height));
    }

    // Points in screenshot pixels (y down) and what must be there. The world is 64 px per unit around the
    // centre; the canvas is a third of its 1080-wide reference.
    [WindowTheory]
    [InlineData("background corner", 4, 636, "background")]
    [InlineData("plain sprite centre", 90, 166, "red")]
    [InlineData("clip: overflow inside the mask", 100, 545, "magenta")]
    [InlineData("clip: overflow outside the mask", 50, 545, "background")]
    [InlineData("filled image, filled part", 120, 577, "teal")]
    [InlineData("filled image, past the fill", 170, 577, "background")]
    [InlineData("sliced sprite frame", 180, 354, "dark yellow")]
    [InlineData("sliced sprite centre", 180, 397, "yellow")]
    public void Draws_each_path_where_it_belongs(string what, int x, int y, string expected)
    {
        var c = m_fx.Shot.At(x, y);
        bool ok = expected switch
        {
            "background" => Near(c, kBackground, 6),
            "red" => c.r > 150 && c.g < 100 && c.b < 100,
            "magenta" => c.r > 180 && c.g < 110 && c.b > 180,
            "teal" => c.r < 90 && c.g > 200 && c.b > 160,
            "yellow" => c.r > 220 && c.g > 180 && c.b < 120,
            "dark yellow" => c.r is > 60 and < 140 && c.b < 60,
            _ => false,
        };
        Assert.True(ok, $"{what} at ({x},{y}) is {c}, expected {expected}");
    }

    static bool Near((int r, int g, int b) c, (int r, int g, int b) e, int tolerance) =>
        Math.Abs(c.r - e.r) <= tolerance && Math.Abs(c.g - e.g) <= tolerance && Math.Abs(c.b - e.b) <= tolerance;

    [WindowFact]
    public void Mirrored_sprite_is_flipped_in_place()
    {
        // The disc is lit at the top of its texture; the flipped copy at world (0, 1) must be lit at the bottom.
        var png = m_fx.Shot;
        var top = png.At(180, 224);
        var bottom = png.At(180, 288);
        Assert.True(top.g > 60 && bottom.g > 60, $"disc missing: top {top}, bottom {bottom}");
        Assert.True(bottom.g > top.g + 40, $"not flipped: top {top}, bottom {bottom}");
    }

    [WindowFact]
    public void Title_text_is_drawn_in_its_bar()
    {
        var png = m_fx.Shot;
        // Left half of the bar holds the Chinese words, right half the Latin one.
        int left = png.BrightPixels(20, 15, 180, 65), right = png.BrightPixels(180, 15, 340, 65);
        Assert.True(left > 40 && right > 20, $"text pixels: left {left}, right {right}");
    }
}
