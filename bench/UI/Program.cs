using Stopwatch = System.Diagnostics.Stopwatch;
using System.Numerics;
using Tolva.Engine;

// dotnet run -c Release --project bench/UI -- [rounds]
// A 540x960 headless host drawing every frame: a sideways pager of three pages, the middle one a masked upright
// list of 200 items (a background, a label and three stars each). Scrolls the list with long drags, lets it coast,
// and flicks the pager back and forth, all through the event system with an injected pointer. Prints the frame
// times and the bytes allocated per frame of each phase after a warm-up round.
// --no-mask switches the masks off, so every item draws: the cost that culling under a mask saves.
bool noMask = args.Contains("--no-mask");
int rounds = args.Where(a => !a.StartsWith("--")).Select(int.Parse).DefaultIfEmpty(5).First();

Runtime.Reset();
Debug.WriteToConsole = false;
var host = new HeadlessHost(540, 960, render: true);
SortingLayer.Define("Default", "UI");
var camera = new GameObject("Camera").AddComponent<Camera>();
camera.orthographicSize = 10;

var canvasGo = GameObject.CreateUI("Canvas", null);
var canvas = canvasGo.AddComponent<Canvas>();
canvas.renderMode = RenderMode.ScreenSpaceCamera;
canvas.worldCamera = camera;
canvasGo.AddComponent<CanvasScaler>();
canvas.UpdateRootLayout();

var pagerGo = GameObject.CreateUI("Pager", canvasGo.transform);
pagerGo.rectTransform.SetFill();
pagerGo.AddComponent<RectMask2D>();
var pages = GameObject.CreateUI("Pages", pagerGo.transform).rectTransform;
for (int i = 0; i < 3; i++) GameObject.CreateUI("Page" + i, pages).AddComponent<Image>().color = new Color(0.2f, 0.3f + 0.1f * i, 0.5f, 1);
var pager = pagerGo.AddComponent<ScrollRect>();
pager.content = pages;
pager.vertical = false;
pager.snapToPages = true;
pager.LayoutPages();

var listGo = GameObject.CreateUI("List", pages.GetChild(1));
listGo.rectTransform.SetFill(new Vector2(40, 200), new Vector2(-40, -200));
listGo.AddComponent<RectMask2D>();
var rows = GameObject.CreateUI("Rows", listGo.transform).rectTransform;
const int Items = 200;
const float RowHeight = 140;
rows.Place(new Vector2(0.5f, 1), new Vector2(900, Items * RowHeight), Vector2.Zero);
var group = rows.gameObject.AddComponent<VerticalLayoutGroup>();
group.childControlHeight = false;
group.childForceExpandHeight = false;
for (int i = 0; i < Items; i++)
{
    var item = GameObject.CreateUI("Level" + (i + 1), rows);
    item.rectTransform.sizeDelta = new Vector2(900, RowHeight - 10);
    item.AddComponent<Image>().color = new Color(0.9f, 0.85f, 0.7f, 1);
    var label = GameObject.CreateUI("Label", item.transform);
    label.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(300, 80), new Vector2(20, 0));
    label.AddComponent<Text>().text = (i + 1).ToString();
    for (int s = 0; s < 3; s++)
    {
        var star = GameObject.CreateUI("Star", item.transform);
        star.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(60, 60), new Vector2(-40 - 70 * s, 0));
        star.AddComponent<Image>().color = new Color(1, 0.8f, 0.1f, 1);
    }
}
var list = listGo.AddComponent<ScrollRect>();
list.content = rows;
list.horizontal = false;
pager.SetPage(1);
if (noMask) foreach (var m in new[] { pagerGo, listGo }) m.GetComponent<RectMask2D>().enabled = false;
host.RunFrames(10);
float lowest = 1;

var phases = new Dictionary<string, List<(double ms, long bytes)>>();
var center = new Vector2(270, 480);

void Frame(string phase, bool measure)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    long t0 = Stopwatch.GetTimestamp();
    host.Frame();
    double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    if (!measure) return;
    lowest = MathF.Min(lowest, list.verticalNormalizedPosition);
    if (!phases.TryGetValue(phase, out var l)) phases[phase] = l = new();
    l.Add((ms, bytes));
}

// Press, a few frames to pass the drag threshold, then steady moves of `step` a frame.
void Drag(string phase, Vector2 step, int frames, bool measure)
{
    var p = center - step * frames / 2;
    Input.InjectPointer(p, true);
    Frame("press and release", measure);
    for (int i = 0; i < 3; i++) { p += step; Input.InjectPointer(p, true); Frame("press and release", measure); }
    for (int i = 0; i < frames; i++) { p += step; Input.InjectPointer(p, true); Frame(phase, measure); }
    Input.InjectPointer(p, false);
    Frame("press and release", measure);
    Input.ReleasePointer();
}

for (int round = 0; round < rounds + 1; round++)
{
    bool measure = round > 0;
    // Steady scrolling of the list: up for a while, then back.
    Drag("list drag", new Vector2(0, 6), 60, measure);
    for (int i = 0; i < 90; i++) Frame("list coast", measure);
    Drag("list drag", new Vector2(0, -6), 60, measure);
    for (int i = 0; i < 90; i++) Frame("list coast", measure);
    // A flick of the pager from the list, the settle, and back.
    Drag("pager drag", new Vector2(-20, 0), 6, measure);
    for (int i = 0; i < 45; i++) Frame("pager settle", measure);
    Drag("pager drag", new Vector2(20, 0), 6, measure);
    for (int i = 0; i < 45; i++) Frame("pager settle", measure);
}

Console.WriteLine($"{Items} items, 540x960, drawing on; {rounds} rounds after a warm-up; page {pager.currentPage}, list between {lowest:F3} and 1{(noMask ? ", masks off" : "")}");
Console.WriteLine($"{"phase",-18} {"frames",6} {"p50 ms",8} {"p95 ms",8} {"max ms",8} {"B/frame",9} {"frames>0B",9}");
var all = new List<(double ms, long bytes)>();
foreach (var (name, l) in phases)
{
    all.AddRange(l);
    Print(name, l);
}
Print("all", all);
Console.WriteLine($"items drawn in the last frame: {host.pipeline.LastItemCount}");
return 0;

static void Print(string name, List<(double ms, long bytes)> l)
{
    var ms = l.Select(x => x.ms).OrderBy(x => x).ToArray();
    double P(double q) => ms[Math.Min(ms.Length - 1, (int)(q * ms.Length))];
    double bytes = l.Average(x => (double)x.bytes);
    int allocating = l.Count(x => x.bytes > 0);
    Console.WriteLine($"{name,-18} {l.Count,6} {P(0.5),8:F3} {P(0.95),8:F3} {ms[^1],8:F3} {bytes,9:F1} {allocating,9}");
}
