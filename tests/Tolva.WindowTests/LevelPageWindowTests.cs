namespace Tolva.WindowTests;

/// <summary>The level page's check scene in a real window: the chapters and level buttons drawn where they belong.</summary>
[Collection("Window")]
public sealed class LevelPageWindowTests
{
    static bool IsOrange((int r, int g, int b) c) => c.r > 200 && c.g is > 90 and < 210 && c.b < 110;
    static bool IsBlue((int r, int g, int b) c) => c.b > 170 && c.b > c.r + 60;
    static bool IsGrey((int r, int g, int b) c) => Math.Abs(c.r - c.b) < 30 && Math.Abs(c.r - c.g) < 30 && c.r is > 110 and < 230;

    // The share of a button's square (20 px about its centre; the number or the lock covers the rest) in its colour.
    static float Share(Png png, int cx, int cy, Func<(int r, int g, int b), bool> colour)
    {
        int hits = 0, all = 0;
        for (int y = cy - 20; y <= cy + 20; y++)
            for (int x = cx - 20; x <= cx + 20; x++, all++)
                if (colour(png.At(x, y))) hits++;
        return hits / (float)all;
    }

    [WindowTheory]
    // window size, then the centres (screenshot pixels) of a won level (41), the level to play (57) and a locked one (58)
    [InlineData(540, 960, 83, 290, 176, 612, 270, 612)]
    [InlineData(1280, 720, 500, 218, 570, 459, 640, 459)]
    public void The_page_shows_won_current_and_locked_levels(int w, int h, int wonX, int wonY, int curX, int curY, int lockX, int lockY)
    {
        var dir = GameProcess.NewDataDir();
        var shot = Path.Combine(dir, "level-page.png");
        var r = GameProcess.Run(new[] { "--scene", "level-page", "--size", $"{w}x{h}", "--frames", "40", "--screenshot", shot }, dataDir: dir);
        Assert.True(File.Exists(shot), "no screenshot\n" + r.Describe());
        Assert.Empty(r.LogLines("[error]"));
        var png = Png.Load(shot);
        Assert.Equal((w, h), (png.width, png.height));
        Assert.True(Share(png, wonX, wonY, IsBlue) > 0.4f, $"won level: {png.At(wonX, wonY)}");
        Assert.True(Share(png, curX, curY, IsOrange) > 0.4f, $"level to play: {png.At(curX, curY)}");
        Assert.True(Share(png, lockX, lockY, IsGrey) > 0.4f, $"locked level: {png.At(lockX, lockY)}");
    }
}
