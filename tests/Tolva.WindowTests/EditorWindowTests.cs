using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tolva.WindowTests;

/// <summary>
/// The level editor in the real window, driven with the mouse and keyboard: draw a small level with three colours
/// and special bubbles, set its shots, scores and first shot, save, open a new one, reopen the first, test-play and win it, and be
/// back in the editor with the level as drawn; then test-play it again, lose it, and be back with it unchanged.
/// </summary>
[Collection("Window")]
public sealed class EditorWindowTests
{
    const string kTool = "EditorToolManager";

    sealed class Board
    {
        public float x0, y0, stepX, stepY;
        public (float, float) Cell(int x, int y) => (x0 + (x + 0.5f * (y & 1)) * stepX, y0 - y * 0.8660254f * stepY);
    }

    static Board ReadBoard(WindowDriver ui)
    {
        var m = ui.LastLog(@"\[ui\] EditorBoard cell0 at ([\d.]+),([\d.]+) step ([\d.]+),([\d.]+)");
        Assert.True(m.Success, "no board geometry in the log");
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Board { x0 = F(1), y0 = F(2), stepX = F(3), stepY = F(4) };
    }

    [XdotoolFact]
    public void Draw_save_reopen_test_play_and_come_back_to_the_level_as_drawn()
    {
        var dir = GameProcess.NewDataDir();
        var env = new Dictionary<string, string> { ["TOLVA_UI_LOG"] = "1", ["TOLVA_EDITOR_LOG"] = "1" };
        var steps = new StringBuilder();
        var shots = new List<string>();
        void Shot(string name)
        {
            // Screenshots of the virtual screen (ImageMagick, installed by scripts/setup.sh): two are compared, the rest are for a person reading a failure.
            var path = Path.Combine(dir, name + ".png");
            try
            {
                using var import = Process.Start(new ProcessStartInfo("import", $"-window root {path}") { UseShellExecute = false });
                import?.WaitForExit(10000);
                shots.Add(path);
            }
            catch (Exception) { }
        }
        var r = GameProcess.Run(new[] { "--scene", "editor", "--frames", "100000", "--size", "540x960" }, timeoutSeconds: 240, dataDir: dir, env: env, whileRunning: (g, p) =>
        {
            var ui = new WindowDriver(g, p, steps);
            try
            {
                ui.Expect("Editor level created", 60);
                ui.WaitLog($"[ui] {kTool} opened", 20);
                Thread.Sleep(800);
                var board = ReadBoard(ui);
                void At(int x, int y, int button = 1) { var (fx, fy) = board.Cell(x, y); ui.ClickAt(fx, fy, button); }

                // Red bubbles in the middle of row 0, chameleons at both ends, turned yellow and blue.
                for (int x = -1; x <= 1; x++) At(x, 0);
                ui.Press(kTool, "BubbleChameleon", 10);
                At(-2, 0);
                ui.Press(kTool, "Color2", 10);
                At(-2, 0);
                // Special bubbles on row 1; a spare iron removed with the middle button.
                ui.Press(kTool, "BubbleBomb", 10);
                At(-1, 1);
                ui.Press(kTool, "BubbleIron", 10);
                At(0, 1);
                At(1, 1);
                At(1, 1, button: 2);
                // The right button copies the chameleon; paint the copy at the other end.
                At(-2, 0, button: 3);
                At(2, 0);
                ui.Press(kTool, "Color3", 10);
                At(2, 0);
                ui.Press(kTool, "PropertyWing", 10);
                At(0, 1);
                // The wheel zooms in and out again.
                var (wx, wy) = board.Cell(0, 3);
                ui.Wheel(wx, wy, true);
                ui.Wheel(wx, wy, false);
                ui.Wheel(wx, wy, false);
                Shot("drawn");

                ui.Press(kTool, "Info", 10);
                ui.WaitLog("[ui] EditorInfoPanel opened", 10);
                Thread.Sleep(500);
                ui.Press("EditorInfoPanel", "ShotsField", 10);
                ui.Key("ctrl+a");
                for (int i = 0; i < 4; i++) ui.Key("BackSpace");
                ui.Type("1");
                ui.Press("EditorInfoPanel", "SetShots", 10);
                ui.Press("EditorInfoPanel", "Score2", 10);
                for (int i = 0; i < 4; i++) ui.Key("BackSpace");
                ui.Type("450");
                ui.Press("EditorInfoPanel", "SetScores", 10);
                // The first shot is red, through the colour picker.
                ui.Press("EditorInfoPanel", "Queue0", 10);
                ui.PressUntil("UIColorPick", "Pick1", "Colour picked 1", 10, 1);
                ui.Press("EditorInfoPanel", "ApplyQueue", 10, opening: 2);
                Thread.Sleep(300);
                Shot("settings");
                ui.Press("EditorInfoPanel", "CloseButton", 10);
                Thread.Sleep(800);

                ui.Press(kTool, "Save", 10);
                ui.Expect("Editor level saved", 10);
                ui.Press(kTool, "File", 10);
                ui.WaitLog("[ui] EditorFilePanel opened", 10);
                Thread.Sleep(500);
                Shot("files");
                ui.Press("EditorFilePanel", "CreateLevel", 10);
                ui.Expect("Editor level created", 10, 2);
                Thread.Sleep(800);
                ui.Press(kTool, "File", 10);
                ui.WaitLog("[ui] EditorFilePanel opened", 10, 2);
                Thread.Sleep(500);
                ui.Press("EditorFilePanel", "Load", 10, 2);
                ui.Expect("Editor level loaded", 10);
                Thread.Sleep(800);
                ui.WindowShot(Path.Combine(dir, "window-before.png"));

                ui.Press(kTool, "Play", 10);
                ui.Expect("Load Level Completed", 40);
                // The level's opening (target dialog, turret) runs a few seconds before a shot is taken.
                Thread.Sleep(4500);
                ui.ShootUp();
                // One red shot straight up joins the three reds: every colour bubble falls and the level is won.
                ui.PressUntil("WinPanel", "CloseButton", "[dialog] WinPanel Close", 40, 1);
                ui.Expect("Editor level loaded", 40, 2);
                Thread.Sleep(1500);
                Shot("back");
                ui.WindowShot(Path.Combine(dir, "window-back.png"));

                // The lose road: the one shot goes up the right side, off the wall and onto the roof away from the
                // reds; the revive is declined, the lose dialog closed, and the editor is back with the level as drawn.
                int aims = Regex.Matches(g.Log, Regex.Escape("[ui] BubbleGame aim ready")).Count;
                ui.Press(kTool, "Play", 10);
                ui.Expect("Load Level Completed", 40, 2);
                var turret = ui.WaitAimReady(aims + 1);
                ui.ShootFrom(turret, 0.16f, 0.15f);
                ui.Answer("RevivePanel", "CloseButton", "[dialog] RevivePanel Close");
                Shot("lost");
                ui.Answer("LosePanel", "CloseButton", "[dialog] LosePanel Close");
                ui.Expect("Editor level loaded", 40, 3);
                Thread.Sleep(1500);
                Shot("back-lost");
                ui.WindowShot(Path.Combine(dir, "window-back-lost.png"));
            }
            catch (Exception e)
            {
                steps.AppendLine("driver stopped: " + e.Message);
                Shot("stopped");
            }
            finally
            {
                if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm);
                File.WriteAllText(Path.Combine(dir, "steps.txt"), steps.ToString());
            }
        });

        string why = steps + "\n" + string.Join("\n", shots) + "\n" + r.Describe();
        Assert.True(r.LogLines("[exception]").Length == 0, why);
        Assert.DoesNotContain("driver stopped", steps.ToString());

        var files = Directory.GetFiles(Path.Combine(dir, "BubbleEditor"), "Level_*").Where(f => !f.EndsWith(".old", StringComparison.Ordinal)).ToArray();
        var file = Assert.Single(files);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        Assert.Equal(1, root.GetProperty("shootCount").GetInt32());
        Assert.Equal(new[] { 1, 200, 450 }, root.GetProperty("scores").EnumerateArray().Select(e => e.GetInt32()));
        var bubbles = root.GetProperty("bubbles").EnumerateArray()
            .Select(b => (x: b.GetProperty("pos").GetProperty("x").GetInt32(), y: b.GetProperty("pos").GetProperty("y").GetInt32(),
                kind: b.GetProperty("prefabType").GetInt32(), color: b.GetProperty("color").GetInt32(), tags: b.GetProperty("tags").GetInt32(),
                pigment: b.GetProperty("extraPigment").GetInt32(), fragile: b.GetProperty("fragileColor").GetInt32()))
            .ToDictionary(b => (b.x, b.y));
        Assert.Equal(7, bubbles.Count);
        Assert.Equal(new[] { 31, 1, 1, 1, 31 }, Enumerable.Range(-2, 5).Select(x => bubbles[(x, 0)].kind));
        Assert.Equal(new[] { 1, 1, 1 }, Enumerable.Range(-1, 3).Select(x => bubbles[(x, 0)].color));
        Assert.Equal(2, bubbles[(-2, 0)].fragile);
        Assert.Equal(3, bubbles[(2, 0)].fragile);
        Assert.Equal(11, bubbles[(-1, 1)].kind);
        Assert.Equal(8, bubbles[(0, 1)].kind);
        Assert.Equal(0x20, bubbles[(0, 1)].tags & 0x20);
        Assert.False(bubbles.ContainsKey((1, 1)));
        Assert.Equal(1, root.GetProperty("shootColorQueue")[0].GetInt32());
        // Back in the editor after each test play, the won one and the lost one, with the level as it was saved.
        var plays = r.Log.Split("Load Level Completed");
        Assert.Equal(3, plays.Length);
        Assert.Matches(@"Editor level loaded: Level_[^,]+, 7 bubbles", plays[1]);
        Assert.Matches(@"Editor level loaded: Level_[^,]+, 7 bubbles", plays[2]);
        // And it looks as it did before the test play: nothing of the game's stage or top bar shows behind the board.
        // The board (the window's upper half) is compared; the tool panel below starts afresh with the paint brush.
        var before = Png.Load(Path.Combine(dir, "window-before.png"));
        foreach (var back in new[] { "window-back.png", "window-back-lost.png" })
        {
            int changed = before.DifferentPixels(Png.Load(Path.Combine(dir, back)), 0, 0, before.width, before.height / 2);
            Assert.True(changed < before.width * before.height / 400, $"{changed} pixels of the board changed by the test play ({back})\n{why}");
        }
    }
}
