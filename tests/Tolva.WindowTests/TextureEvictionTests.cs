namespace Tolva.WindowTests;

/// <summary>
/// Textures give up their GPU copy while unshown, or all of it but the part drawn while the screen stands still, and
/// draw the same picture as textures never dropped when they are needed again.
/// </summary>
[Collection("Window")]
public sealed class TextureEvictionTests
{
    /// <summary>
    /// The scene and what its log must say; the picture must be exactly that of its "-kept" twin. A crop keeps a corner
    /// of the atlas (here a quarter of its width and half its height), which texel coordinates scale to exactly.
    /// </summary>
    [WindowTheory]
    [InlineData("texture-evict", new[] { "packed while still True, its pixels now dropped; the other made again 1 times, its pixels now dropped" })]
    [InlineData("texture-crop", new[] { "'check_atlas' keeps 512x455 of its 2048x910", "packed while still True, its pixels now kept" })]
    [InlineData("texture-crop-grow", new[] { "'check_atlas' keeps 512x455", "'check_atlas' (2048x910) uploaded again whole in", "packed while still True, its pixels now dropped" })]
    [InlineData("texture-rest", new[]
    {
        "'check_atlas' (512x455 of 2048x910) puts its GPU copy away at rest, packed", "'check_remade' (512x512) puts its GPU copy away at rest, made again from its source",
        "'check_baked' (512x455 of 2048x910) puts its GPU copy away at rest, made again from its source",
        "'check_held' (512x256) puts its GPU copy away at rest, its pixels kept", "1 glyph pages put away at rest", "GPU copies put away at rest made again",
        "the other made again 1 times",
    })]
    [InlineData("texture-rest-leave", new[]
    {
        "'check_atlas' (512x455 of 2048x910) puts its GPU copy away at rest", "'check_atlas' (2048x910), put away at rest, lets its packed copy go",
        "'check_remade' (512x512), put away at rest, is let go", "the other made again 1 times",
    })]
    public void Dropped_textures_draw_the_same_picture_when_needed_again(string scene, string[] logged)
    {
        var dropped = RunScene(scene);
        var kept = RunScene(scene + "-kept");
        foreach (var line in logged)
            Assert.True(dropped.run.Log.Contains(line, StringComparison.Ordinal), $"not logged: {line}\n{dropped.run.Describe()}");
        Assert.DoesNotContain("keeps", string.Join("\n", kept.run.LogLines("[textures]")));
        Assert.DoesNotContain("at rest", string.Join("\n", kept.run.LogLines("[textures]")));
        int differ = dropped.shot.DifferentPixels(kept.shot, 0, 0, kept.shot.width, kept.shot.height, tolerance: 0);
        Assert.True(differ == 0, $"{differ} pixels differ from the picture of textures never dropped\n{dropped.run.Describe()}");
    }

    /// <summary>
    /// In level 1 left alone, the atlases are cropped to what the level draws, then put away at rest; the shots after
    /// it draw their flights, pops and falls (making the copies again, and uploading an atlas whole again where they
    /// need more of it), then stand still and are put away a second time and made again by the next shot; every
    /// frame drawn in part matches it drawn whole, so nothing the crop or the rest did touched the picture kept
    /// between frames.
    /// </summary>
    [WindowFact]
    public void A_level_plays_on_after_its_atlases_were_cropped_while_it_stood_still()
    {
        var steps = new System.Text.StringBuilder();
        Exception stopped = null;
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_CHECK_PART_FRAMES"] = "1", ["TOLVA_LOG_TEXTURES"] = "1" };
        var r = GameProcess.Run(new[] { "--size", "540x960" }, timeoutSeconds: 150, env: env, whileRunning: (g, p) =>
        {
            try
            {
                var ui = new WindowDriver(g, p, steps);
                var turret = ui.WaitAimReady(1, 60);
                Assert.True(g.WaitForLog(p, "'BubbleAtlas' keeps", 30), "the bubbles' atlas was not cropped");
                Assert.True(g.WaitForLog(p, "'BubbleAtlas' (908x911 of 908x1822) puts its GPU copy away at rest", 30), "the bubbles' atlas was not put away at rest");
                // Each shot waits for its turn to resolve; the turret stays where it is.
                ui.ShootFrom(turret, -0.2f, 0.3f);
                ui.ShootFrom(turret, 0.2f, 0.3f);
                // Still again: the copies made again go away a second time, and the next shot makes them once more.
                int putAway = g.LogCount(kPutAway);
                Assert.True(g.WaitForLog(p, kPutAway, 30, putAway + 1), "nothing was put away at rest a second time");
                int madeAgain = g.LogCount(kMadeAgain);
                ui.ShootFrom(turret, 0f, 0.3f);
                Assert.True(g.LogCount(kMadeAgain) > madeAgain, "the copies put away a second time were not made again");
            }
            catch (Exception e)
            {
                stopped = e;
                WindowDriver.NoteStop(steps, g.dataDir, e);
            }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        var describe = steps + "\n" + r.Describe();
        Assert.True(stopped == null && r.exitCode == 0, describe);
        Assert.Contains("'BubbleAtlas' keeps", r.Log);
        Assert.Contains(kMadeAgain, r.Log);
        var m = System.Text.RegularExpressions.Regex.Match(r.Log, @"\[frames\] (\d+) frames drawn in part, each compared with it drawn whole: (\d+) differed");
        Assert.True(m.Success && int.Parse(m.Groups[1].Value) >= 30, "few frames were drawn in part\n" + describe);
        Assert.True(m.Groups[2].Value == "0", "frames drawn in part differ from them drawn whole\n" + describe);
    }

    const string kPutAway = "puts its GPU copy away at rest", kMadeAgain = "GPU copies put away at rest made again";

    static (GameProcess run, Png shot) RunScene(string scene)
    {
        var dir = GameProcess.NewDataDir();
        var shot = Path.Combine(dir, "shot.png");
        var env = new Dictionary<string, string> { ["TOLVA_LOG_TEXTURES"] = "1" };
        var r = GameProcess.Run(new[] { "--scene", scene, "--size", "540x960", "--screenshot", shot }, timeoutSeconds: 90, dataDir: dir, env: env);
        Assert.True(r.exitCode == 0 && File.Exists(shot), r.Describe());
        return (r, Png.Load(shot));
    }
}
