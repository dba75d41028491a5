using System.Numerics;
using Tolva.Bench.UI;
using Tolva.Engine;
using Tolva.Engine.MonoGame;
using Tolva.Bench;

// dotnet run -c Release --project bench/UI -- [rounds] [--no-mask]
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/UI -- --window [rounds] [--no-mask] [--screenshot FILE]
// Scrolls a 200-item list in a pager (PagerScene) through the event system with an injected pointer: in a 540x960
// headless host drawing every frame, or in a 540x960 window with the 60 Hz pacing off (each frame's interval is its
// whole cost: update, draw, present). Prints frame times and bytes allocated per frame of each phase, after a
// warm-up round. --no-mask switches the masks off, so every item draws: the cost that culling saves.
bool noMask = args.Contains("--no-mask");
bool window = args.Contains("--window");
int shotAt = Array.IndexOf(args, "--screenshot");
string shot = shotAt >= 0 && shotAt + 1 < args.Length ? args[shotAt + 1] : null;
int rounds = args.Where((a, i) => !a.StartsWith("--") && (i == 0 || args[i - 1] != "--screenshot")).Select(int.Parse).DefaultIfEmpty(5).First();

var times = new PhaseTimes();

var centre = new Vector2(270, 480);
PagerScene scene = null;
float lowest = 1;

if (!window)
{
    Runtime.Reset();
    Debug.WriteToConsole = false;
    var host = new HeadlessHost(540, 960, render: true);
    SortingLayer.Define("Default", "UI");
    scene = PagerScene.Build(!noMask);
    host.RunFrames(10);
    ScriptedFrames.RunHeadless(host, PagerScene.Script(centre, 1f), rounds, times,
        () => lowest = MathF.Min(lowest, scene.list.verticalNormalizedPosition));
    Console.WriteLine($"headless, {PagerScene.Items} items, 540x960, drawing on, {rounds} rounds after a warm-up{(noMask ? ", masks off" : "")}");
    Console.WriteLine($"page {scene.pager.currentPage} at the end, list between {lowest:F3} and 1; items drawn in the last frame: {host.pipeline.LastItemCount}");
    times.Print();
    return 0;
}

var dataDir = Path.Combine(Path.GetTempPath(), "tolva-ui-bench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(dataDir);
Debug.WriteToConsole = false;
MonoGameHost mg = null;
var options = new HostOptions
{
    windowWidth = 540,
    windowHeight = 960,
    screenshotPath = shot,
    screenshotFrame = shot != null ? 200 : 0,
    onReady = () =>
    {
        SortingLayer.Define("Default", "UI");
        scene = PagerScene.Build(!noMask);
        new GameObject("Driver").AddComponent<ScriptDriver>().Setup(rounds,
            () => PagerScene.Script(new Vector2(Screen.width / 2f, Screen.height / 2f), Screen.width / 540f), times,
            () => lowest = MathF.Min(lowest, scene.list.verticalNormalizedPosition));
    },
};
int drawn = 0;
using (mg = new MonoGameHost(options))
{
    mg.PaceFrames = false;
    mg.FramePresented += () => drawn++;
    mg.Run();
}
Console.WriteLine($"window, {PagerScene.Items} items, 540x960, {rounds} rounds after a warm-up{(noMask ? ", masks off" : "")}; {drawn} frames presented");
Console.WriteLine($"page {scene?.pager.currentPage} at the end, list between {lowest:F3} and 1");
times.Print();
return 0;
