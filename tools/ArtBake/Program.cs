using Tolva;
using Tolva.BubbleGameNS;

// Draws every art atlas of the game with its drawing code and writes each to content/Art, and synthesises the
// sounds into content/Sounds, where the game reads them instead of making them at start-up. Run it after changing
// a drawing or a sound:
//   dotnet run -c Release --project tools/ArtBake            (writes the repository's content/)
//   dotnet run -c Release --project tools/ArtBake -- DIR     (writes DIR/Art and DIR/Sounds instead)
// The same input gives the same bytes, so a rerun without a change leaves git clean.

var content = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(RepoRoot(), "content");
var root = Path.Combine(content, ArtFile.kFolder);
Directory.CreateDirectory(root);
long total = 0, gpu = 0;
var written = new HashSet<string>();
// Drawn one after the other; packed (the slow part) on every core.
var drawn = ArtAtlas.Everything().Select(a => (atlas: a, pages: a.Draw())).ToList();
var packed = new byte[drawn.Count][];
Parallel.For(0, drawn.Count, i => packed[i] = ArtFile.ToBytes(drawn[i].pages));
for (int i = 0; i < drawn.Count; i++)
{
    var (atlas, pages) = drawn[i];
    var bytes = packed[i];
    var path = Path.Combine(root, atlas.File + ArtFile.kExtension);
    bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    if (!same) File.WriteAllBytes(path, bytes);
    written.Add(Path.GetFileName(path));
    total += bytes.Length;
    foreach (var p in pages) gpu += (long)p.width * p.height * 4;
    Console.WriteLine($"{atlas.File,-14} {string.Join(", ", pages.Select(p => $"{p.name} {p.width}x{p.height}")),-52} {bytes.Length / 1024.0,7:0.0} KB{(same ? "" : "  (written)")}");
}
foreach (var stale in Directory.GetFiles(root, "*" + ArtFile.kExtension))
{
    if (written.Contains(Path.GetFileName(stale))) continue;
    File.Delete(stale);
    Console.WriteLine($"{Path.GetFileName(stale)} removed (no atlas bakes it)");
}
Console.WriteLine($"{written.Count} atlases, {total / 1024.0:0.0} KB on disk, {gpu / (1024.0 * 1024):0.0} MB of pixels");

var sounds = GameSounds.Synthesise();
var soundBytes = SoundFile.ToBytes(sounds);
var soundPath = Path.Combine(content, SoundFile.kPath);
Directory.CreateDirectory(Path.GetDirectoryName(soundPath));
bool soundSame = File.Exists(soundPath) && File.ReadAllBytes(soundPath).AsSpan().SequenceEqual(soundBytes);
if (!soundSame) File.WriteAllBytes(soundPath, soundBytes);
double seconds = sounds.Sum(e => e.clips.Sum(c => (double)c.samples.Length / c.frequency));
Console.WriteLine($"{sounds.Count} sounds, {seconds:0.0} s, {soundBytes.Length / 1024.0:0.0} KB on disk{(soundSame ? "" : "  (written)")}");

static string RepoRoot()
{
    var dir = new DirectoryInfo(Environment.CurrentDirectory);
    while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tolva.slnx"))) dir = dir.Parent;
    return dir?.FullName ?? throw new InvalidOperationException("run it inside the repository, or name the folder to write");
}
