/*
 * Measures what it costs to store player data under a temporary folder. Setup points the storage
 * at that folder and fills the records; the benchmarks then commit a two-store grant, write the
 * key/value save, write the game record, or do both writes and flush the preferences. The save
 * benchmarks share one counter, so that each call stores a new value.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Tolva;
using Tolva.Engine;

namespace Tolva.Bench.Save
{
    /// <summary>
    /// The storage part of one save cycle: the player's key/value save (dirty, so it is written), the meta-game
    /// record and the flush of the stored preferences, on a record filled like a mid-game player's.
    /// </summary>
    [MemoryDiagnoser]
    public class SaveBenchmarks
    {
        string m_root;
        DataSave2 m_save;
        /// <summary>
        /// Shared by the save benchmarks and only ever raised, so a value never repeats the one
        /// stored just before it.
        /// </summary>
        int m_tick;

        [GlobalSetup]
        public void Setup()
        {
            m_root = Path.Combine(Path.GetTempPath(), "tolva-save-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(m_root);
            Debug.WriteToConsole = false;
            // The data root is set before the preferences are reloaded and the save is created, so
            // that both steps run with the new folder in place.
            AppPaths.DataRoot = m_root;
            PlayerPrefs.Reload();
            m_save = DataSave2.Create("DataSave.dat");
            for (int n = 0; n < 40; n++) m_save.SetValue("counter_" + n, n);
            m_save.SetValue("unlimitedLivesTime", 120f);
            var data = GameStorage.GetData();
            data.piggyBankStar = new int[600];
            data.freeRewardData = new FreeRewardData { freeCount = new int[4], nextFillDates = new long[4] };
            data.goldPassActivity = new GoldPassActivityData();
            data.christmasPromotion = new ChristmasPromotionData();
            data.coinSystemData = new CoinSystemData();
            // Marks 50 distinct levels: 0, 7, 14 and so on up to 343.
            for (int n = 0; n < 50; n++) data.specialLevelOfferMarked.Add(n * 7);
        }

        // A win's grant: the progress of 200 levels and the inventory, through the journal, in one step.
        static readonly string s_progress = "{\"m_levelStatus\":[" + string.Join(",", Enumerable.Range(0, 200).Select(i =>
            "{\"levelIndex\":" + i + ",\"unlock\":1,\"rate\":3,\"score\":15000,\"winCount\":1,\"loseCount\":0,\"playCount\":0}")) + "],\"m_version\":1,\"levelName\":\"Main\"}";
        const string kInventory = "{\"isSetup\":true,\"dataList\":[0,1500,0,5,0,2,2,2,2,0,0,0],\"timeList\":[0,0,0,0,0,0,0,0,0,0,0,0]}";

        [Benchmark]
        public bool GrantCommit()
        {
            // The stores are built anew in each call and so count in the result. Their delegates
            // return ready-made strings, so building the JSON does not.
            var progress = new GrantStore("LD_Main", () => s_progress);
            var inventory = new GrantStore("inventory.bin", () => kInventory);
            return new GameGrant("bench").Touch(progress).Touch(inventory).Commit();
        }

        [GlobalCleanup]
        public void Cleanup()
        {
            // A folder that can't be deleted is left behind rather than failing a finished run.
            try { Directory.Delete(m_root, true); } catch (Exception) { }
        }

        [Benchmark]
        public bool DataSaveWrite()
        {
            // The value must differ from the last one for the save to have something to write. The
            // first call stores 1 over the 120 from Setup. A float holds whole numbers exactly up
            // to 16,777,216, far more steps than a run that writes files is likely to take.
            m_save.SetValue("unlimitedLivesTime", (float)++m_tick);
            return m_save.Save();
        }

        [Benchmark]
        public void GameStorageWrite()
        {
            GameStorage.GetData().appLaunchCount = ++m_tick;
            GameStorage.Save();
        }

        [Benchmark]
        public bool FullStorageCycle()
        {
            m_save.SetValue("unlimitedLivesTime", (float)++m_tick);
            // Reuses the tick raised just above, so one cycle advances the counter once.
            GameStorage.GetData().appLaunchCount = m_tick;
            var ok = m_save.Save();
            GameStorage.Save();
            // The flush stands on the left of && so that it runs even when the key/value save
            // returned false.
            return PlayerPrefs.Save() && ok;
        }
    }

    public static class Program
    {
        public static void Main(string[] args)
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        }
    }
}
