using System.Globalization;
using System.IO.Compression;
using System.Text;

namespace Tolva.WindowTests;

/// <summary>
/// The shipped content with a catalogue of small levels whose outcomes do not depend on aim: "win" (two roof bubbles
/// with a gap that a shot straight up fills), "win2" (one bubble that two shots straight up clear, three shots),
/// "win2short" (the same with one shot: it is lost unless revived), "lose" (one shot at two rows no shot can clear);
/// no booster lessons.
/// </summary>
public static class RoadContent
{
    public static string Make(string dataDir, IReadOnlyList<string> kinds)
    {
        var src = Path.Combine(Path.GetDirectoryName(GameProcess.ExecutablePath), "content");
        var dst = Path.Combine(dataDir, "content");
        foreach (var f in Directory.GetFiles(src, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(dst, Path.GetRelativePath(src, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to));
            File.Copy(f, to, true);
        }
        // These levels are not the shipped ones: a free booster from a lesson would change their outcomes.
        File.WriteAllText(Path.Combine(dst, "Resources", "BoosterTutorials.json"), "{ \"m_boosterTutorialData\": [] }");
        var bundle = Path.Combine(dst, "StreamingAssets", "Platform", "levels_assets_all.bundle");
        File.Delete(bundle);
        using var zip = ZipFile.Open(bundle, ZipArchiveMode.Create);
        void Entry(string name, string text)
        {
            using var w = new StreamWriter(zip.CreateEntry(name).Open());
            w.Write(text);
        }
        var names = new List<string>();
        for (int i = 0; i < kinds.Count; i++)
        {
            string name = $"l{i + 1}.json";
            names.Add("\"" + name + "\"");
            Entry(name, kinds[i] switch
            {
                "win" => Level(new[] { (-1, 0, 1), (1, 0, 1) }, 3, "1,1,1"),
                "win2" => Level(new[] { (0, 0, 2) }, 3, "2,2,2", "2"),
                "win2short" => Level(new[] { (0, 0, 2) }, 1, "2", "2"),
                "lose" => NoWin(1),
                _ => throw new ArgumentException(kinds[i]),
            });
        }
        Entry("bundle-info.json", "{\"guid\":\"road\",\"packDate\":\"test\",\"groups\":[{\"name\":\"Main\",\"levels\":[" + string.Join(",", names) + "]}]}");
        return dst;
    }

    /// <summary>Two full rows of alternating colours: nothing a few shots can clear.</summary>
    static string NoWin(int shots)
    {
        var cells = new List<(int, int, int)>();
        for (int x = -5; x <= 5; x++)
        {
            if (x < 5) cells.Add((x, 1, 2 + (x + 5) % 3));
            cells.Add((x, 0, 5 + (x + 5) % 2));
        }
        return Level(cells.ToArray(), shots, string.Join(",", Enumerable.Repeat("5", shots)));
    }

    /// <summary>A level file; <paramref name="colors"/> are the colours of bubbles added in play (a revive's).</summary>
    static string Level((int x, int y, int color)[] cells, int shots, string queue, string colors = "1,2,3,4,5,6")
    {
        var b = new StringBuilder();
        foreach (var (x, y, c) in cells)
        {
            if (b.Length > 0) b.Append(',');
            b.Append(CultureInfo.InvariantCulture, $"{{\"pos\":{{\"x\":{x},\"y\":{y}}},\"prefabType\":1,\"color\":{c}}}");
        }
        return $"{{\"levelType\":0,\"levelDef\":{{\"bubbles\":[{b}],\"ballCount\":{shots},\"scores\":[10,20,30],\"shootQueue\":[{queue}],\"bubbleColors\":[{colors}]}}}}";
    }
}
