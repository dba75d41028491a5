using System.Diagnostics;
using Tolva;
using Tolva.Engine;
using Tolva.LevelMapNS;

// Times the settings dialog headless, drawing into the counting back end: from the tap (the dialog made and shown)
// to the first frame that draws it, cold (template and art built on first use) and warm; and the language switch,
// with the frames it takes until every label of the open dialogs reads the new language.
//   dotnet run -c Release -- [--runs N]
int runs = 40;
for (int i = 0; i < args.Length; i++) if (args[i] == "--runs") runs = int.Parse(args[++i]);

AppPaths.DataRoot = Path.Combine(Path.GetTempPath(), "tolva-bench-settings");
if (Directory.Exists(AppPaths.DataRoot)) Directory.Delete(AppPaths.DataRoot, true);
Directory.CreateDirectory(AppPaths.DataRoot);
Tolva.Engine.Debug.WriteToConsole = false;
PlayerPrefs.Reload();
Runtime.Reset();
var host = new HeadlessHost(540, 960, render: true);
GameBoot.DefineSortingLayers();
LanguageManager.InitLocalization();
var systems = new GameObject("Systems");
systems.AddComponent<LanguageManager>();
systems.AddComponent<Player>();
systems.AddComponent<CoinSystem>();
systems.AddComponent<LivesSystem>();
var cam = new GameObject("Camera").AddComponent<Camera>();
var canvas = UIBuild.Canvas(null, "Canvas", cam);
var manager = ScenePanelManager.Create(canvas.transform, cam);
SettingsPanelTemplates.Register(manager);
// The map registers its dialogs when it is built; the player taps the settings later.
host.RunUntilRealTime(() => false, 0.5f);

var sw = new Stopwatch();
(double ms, int frames) Open(out LevelSettingPanel panel)
{
    sw.Restart();
    panel = manager.CreatePanel<LevelSettingPanel>();
    panel.Show();
    int frames = 0;
    while (!(panel.m_canvas.enabled && panel.m_canvas.isActiveAndEnabled) && frames < 30) { host.Frame(); frames++; }
    // The frame that draws it.
    host.Frame();
    frames++;
    sw.Stop();
    return (sw.Elapsed.TotalMilliseconds, frames);
}

var cold = Open(out var first);
first.ClosePanel(true);
host.RunFrames(5);
var warm = new List<double>();
int warmFrames = 0;
for (int i = 0; i < runs; i++)
{
    var (ms, frames) = Open(out var p);
    warm.Add(ms);
    warmFrames = Math.Max(warmFrames, frames);
    p.ClosePanel(true);
    host.RunFrames(3);
}

// The switch: the settings and the language dialog open, every language in turn.
var settings = manager.CreatePanel<LevelSettingPanel>();
settings.Show();
var language = manager.CreatePanel<LanguagePanel>();
language.OpenPanel(false);
host.RunFrames(60);
var labels = new List<UITermLabel>();
labels.AddRange(settings.GetComponentsInChildren<UITermLabel>());
labels.AddRange(language.GetComponentsInChildren<UITermLabel>());
var switchMs = new List<double>();
int lagging = 0;
string[] codes = { "ja", "ru", "zh-CN", "ko", "en" };
for (int i = 0; i < runs; i++)
{
    var code = codes[i % codes.Length];
    sw.Restart();
    LanguageManager.SetCurrentLanguageCode(code);
    host.Frame();
    sw.Stop();
    switchMs.Add(sw.Elapsed.TotalMilliseconds);
    foreach (var l in labels) if (l.m_text.text != LanguageManager.GetTr(l.m_term)) lagging++;
}

static double P(List<double> xs, double q) { var s = xs.OrderBy(x => x).ToList(); return s[Math.Min(s.Count - 1, (int)Math.Ceiling(q * s.Count) - 1)]; }
Console.WriteLine($"settings open, cold: {cold.ms:F1} ms work, drawn in frame {cold.frames} (at 60 fps about {cold.ms + cold.frames * 16.7:F0} ms after the tap)");
Console.WriteLine($"settings open, warm ({runs} runs): p50 {P(warm, 0.5):F1} ms, p95 {P(warm, 0.95):F1} ms, max {warm.Max():F1} ms work; drawn within {warmFrames} frames (about {P(warm, 0.95) + warmFrames * 16.7:F0} ms after the tap at p95)");
Console.WriteLine($"language switch ({runs} runs, {labels.Count} labels): p50 {P(switchMs, 0.5):F2} ms, p95 {P(switchMs, 0.95):F2} ms, including the frame; labels not yet relabelled after that frame: {lagging}");
