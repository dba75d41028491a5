/*
 * Times a full catalogue load. Setup loads the levels once, marks them all as won and saves, so
 * that each measured Load also has progress to read from the temp folder.
 */
using BenchmarkDotNet.Attributes;
using Tolva.Engine;

namespace Tolva.Bench.Board;

/// <summary>Loading the shipped bundle with a progress file for each group.</summary>
[MemoryDiagnoser]
public class CatalogueLoadBenchmarks
{
    string m_dataDir;

    [GlobalSetup]
    public void Setup()
    {
        Debug.WriteToConsole = false;
        m_dataDir = Path.Combine(Path.GetTempPath(), "tolva-bench-levels");
        // Set before the first Load, so progress goes to the temp folder.
        AppPaths.DataRoot = m_dataDir;
        Directory.CreateDirectory(AppPaths.PersistentDataPath);
        // Progress for every level, as a long-time player has it.
        var lm = Load();
        for (int g = 0; g < lm.GetGroupCount(); g++)
        {
            for (int i = 0; i < lm.GetLevelCount(g); i++)
            {
                var s = lm.GetLevel(new LevelName(g, i)).status;
                s.unlock = 1;
                s.winCount = 1;
                s.rate = 3;
                s.score = 5000;
            }
            // One call per group is enough, through its first level, as progress is saved by
            // group.
            lm.SetSaveDirty(new LevelName(g, 0));
        }
        lm.Save();
    }

    static LevelManager Load()
    {
        // Each load starts from a reset runtime, and that cost is part of the measured time.
        Runtime.Reset();
        var lm = new GameObject("Levels").AddComponent<LevelManager>();
        // Throwing keeps a failed load from being timed as a quick one.
        if (!lm.LoadLevelImmediate()) throw new InvalidOperationException(lm.m_levelLoadError);
        return lm;
    }

    [Benchmark]
    public int LoadShippedCatalogue() => Load().GetLastUnlockedLevelIndex(0);
}
