/*
 * Turns groups of generated levels into the bytes of a zip: an index entry first, then one JSON
 * entry per level. Write builds the index and the level texts in one pass, so the paths listed in
 * the index match the entry names, then stores them through AddEntry.
 */
using System.IO.Compression;
using System.Text;
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.LevelGen;

/// <summary>Packs groups into the level bundle. Fixed entry order and timestamps: the same input gives the same bytes.</summary>
public static class LevelBundleWriter
{
    static readonly DateTimeOffset kEntryTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
    static readonly UTF8Encoding s_utf8 = new UTF8Encoding(false);

    public static byte[] Write(IReadOnlyList<GeneratedGroup> groups, string guid, string packDate)
    {
        var index = new LevelBundle.BundleIndex { guid = guid, packDate = packDate };
        var entries = new List<(string path, string json)>();
        for (int g = 0; g < groups.Count; g++)
        {
            var group = new LevelBundle.BundleGroup { name = groups[g].name };
            for (int i = 0; i < groups[g].levels.Count; i++)
            {
                // Groups count from 0 and levels from 1: the third level of the first group
                // becomes groups/00/level_0003.json.
                string path = "groups/" + g.ToString("D2") + "/level_" + (i + 1).ToString("D4") + ".json";
                group.levels.Add(path);
                var asset = new BubbleLevelDefAsset { levelDef = groups[g].levels[i] };
                entries.Add((path, JsonUtility.ToJson(asset)));
            }
            index.groups.Add(group);
        }

        using var ms = new MemoryStream();
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
        {
            AddEntry(zip, LevelBundle.kInfoEntryName, JsonUtility.ToJson(index, true));
            foreach (var (path, json) in entries) AddEntry(zip, path, json);
        }
        // Disposing the archive writes the zip's central directory, so the bytes are complete only
        // after the block above ends.
        return ms.ToArray();
    }

    static void AddEntry(ZipArchive zip, string name, string text)
    {
        var entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        // Set before Open: in create mode the entry's time can't change once writing starts.
        entry.LastWriteTime = kEntryTime;
        using var s = entry.Open();
        var bytes = s_utf8.GetBytes(text);
        s.Write(bytes, 0, bytes.Length);
    }
}
