namespace Tolva.WindowTests;

/// <summary>Textures unshown for a while give up their GPU copy and, shown again, draw exactly as before.</summary>
[Collection("Window")]
public sealed class TextureEvictionTests
{
    [WindowFact]
    public void Atlases_dropped_while_hidden_draw_the_same_picture_when_shown_again()
    {
        var evicted = RunScene("texture-evict");
        var kept = RunScene("texture-evict-kept");
        var line = evicted.run.LogLines("[check] textures:").SingleOrDefault() ?? "";
        // The drawn atlas was read back and packed while hidden, the other made again once; both drop their pixels
        // again once uploaded.
        Assert.True(line.Contains("packed while hidden True, its pixels now dropped; the other made again 1 times, its pixels now dropped"),
            line + "\n" + evicted.run.Describe());
        Assert.Contains("made again 0 times", kept.run.LogLines("[check] textures:").SingleOrDefault() ?? "");
        Assert.Equal((kept.shot.width, kept.shot.height), (evicted.shot.width, evicted.shot.height));
        int differ = evicted.shot.DifferentPixels(kept.shot, 0, 0, kept.shot.width, kept.shot.height, tolerance: 0);
        Assert.True(differ == 0, $"{differ} pixels differ from the picture of textures never dropped\n{evicted.run.Describe()}");
    }

    static (GameProcess run, Png shot) RunScene(string scene)
    {
        var dir = GameProcess.NewDataDir();
        var shot = Path.Combine(dir, "shot.png");
        var r = GameProcess.Run(new[] { "--scene", scene, "--size", "540x960", "--screenshot", shot }, timeoutSeconds: 90, dataDir: dir);
        Assert.True(r.exitCode == 0 && File.Exists(shot), r.Describe());
        return (r, Png.Load(shot));
    }
}
