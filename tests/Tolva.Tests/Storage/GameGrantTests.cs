using Tolva.Engine;
using Tolva.Tests.Levels;

namespace Tolva.Tests.Storage
{
    /// <summary>The grant step: items and a feature's bookkeeping saved so that a kill leaves all or nothing.</summary>
    public sealed class GameGrantTests : IDisposable
    {
        readonly LevelTestBundle m_t = new LevelTestBundle();
        readonly List<string> m_errors = new List<string>();
        readonly LevelManager m_levels;
        readonly Inventory m_inventory;

        public GameGrantTests()
        {
            Debug.LogReceived += OnLog;
            m_levels = m_t.Load(m_t.Write(("Main", LevelTestBundle.Plain(4))));
            new GameObject("Player").AddComponent<Tolva.Player>();
            m_inventory = Tolva.Player.GetInventory();
        }

        void OnLog(LogLevel level, string text)
        {
            if (level >= LogLevel.Error) m_errors.Add(text);
        }

        public void Dispose()
        {
            Debug.LogReceived -= OnLog;
            Runtime.Reset();
            m_t.Dispose();
        }

        string Data(string name) => Path.Combine(AppPaths.PersistentDataPath, name);
        string JournalPath => Data(GameGrant.kJournalFileName);

        static int SavedCoins(string inventoryText) => JsonUtility.FromJson<Inventory.SaveData>(inventoryText).dataList[(int)GameItemName.Name.Coin];

        GameGrant WinGrant(int coins) =>
            new GameGrant("win").AddItem(GameItemName.Name.Coin, coins)
                .Touch(m_levels.GetProgressGrantStore(0), () => m_levels.GetLevel(new LevelName(0, 0)).status.winCount = 1);

        [Fact]
        public void A_commit_writes_the_items_and_the_bookkeeping_and_leaves_no_journal()
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            m_inventory.Save();
            Assert.True(WinGrant(120).AddTime(GameItemName.Name.UnlimitedLivesTime, 60f).Commit());

            Assert.Equal(coins + 120, m_inventory.GetValue(GameItemName.Name.Coin));
            Assert.Equal(coins + 120, SavedCoins(File.ReadAllText(Data(Inventory.kFileName))));
            var saved = JsonUtility.FromJson<Inventory.SaveData>(File.ReadAllText(Data(Inventory.kFileName)));
            Assert.Equal(60f, saved.timeList[(int)GameItemName.Name.UnlimitedLivesTime]);
            Assert.Equal(1, JsonUtility.FromJson<LevelStatusSave>(File.ReadAllText(m_t.ProgressPath("Main"))).m_levelStatus[0].winCount);
            Assert.False(File.Exists(JournalPath));
            Assert.False(m_inventory.m_isDirty);
            Assert.False(m_levels.GetSave(0).m_dirty);
            // The previous inventory is the backup, as with every save.
            Assert.Equal(coins, SavedCoins(File.ReadAllText(Data(Inventory.kFileName) + ".old")));
            Assert.Empty(m_errors);
        }

        // A kill after the journal's rename and before the stores were written: the next start writes them, and the
        // stores then read the granted state.
        [Fact]
        public void A_journal_left_by_a_kill_is_finished_before_the_stores_are_read()
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            m_inventory.Save();
            var journal = new GameGrant.Journal { version = GameGrant.kJournalVersion, reason = "win" };
            journal.files.Add(new GameGrant.JournalFile { name = "LD_Main", content = "{\"m_levelStatus\":[{\"levelIndex\":0,\"unlock\":1,\"rate\":2,\"score\":5,\"winCount\":1,\"loseCount\":0,\"playCount\":0}],\"m_version\":1,\"levelName\":\"Main\"}" });
            var inv = JsonUtility.FromJson<Inventory.SaveData>(File.ReadAllText(Data(Inventory.kFileName)));
            inv.dataList[(int)GameItemName.Name.Coin] = coins + 300;
            journal.files.Add(new GameGrant.JournalFile { name = Inventory.kFileName, content = JsonUtility.ToJson(inv) });
            File.WriteAllText(JournalPath, JsonUtility.ToJson(journal));

            var bundle = m_t.Write(("Main", LevelTestBundle.Plain(4)));
            Runtime.Reset();
            var levels = m_t.Load(bundle);
            new GameObject("Player").AddComponent<Tolva.Player>();

            Assert.Equal(coins + 300, Tolva.Player.GetInventory().GetValue(GameItemName.Name.Coin));
            Assert.Equal((1, 2), (levels.GetLevel(new LevelName(0, 0)).status.winCount, levels.GetLevel(new LevelName(0, 0)).status.rate));
            Assert.False(File.Exists(JournalPath));
        }

        // A live-ops grant: the meta-game record (inside the stored preferences) and the items in one step, and a
        // journal left by a kill finished before the preferences are first read.
        [Fact]
        public void The_meta_game_record_is_granted_with_the_items_and_a_cut_grant_is_finished_before_it_is_read()
        {
            GameStorage.GetData().starsInChest = 3;
            GameStorage.Save();
            PlayerPrefs.Save();
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            m_inventory.Save();
            Assert.True(new GameGrant("chest").AddItem(GameItemName.Name.Coin, 40)
                .Touch(GameStorage.CreateGrantStore(), () => GameStorage.GetData().starsInChest = 0).Commit());
            Assert.Contains("\"GameStorage\"", File.ReadAllText(PlayerPrefs.FilePath));
            Assert.False(File.Exists(JournalPath));

            // What a kill between the journal's rename and the stores' writes leaves behind.
            GameStorage.GetData().starsInChest = 9;
            var journal = new GameGrant.Journal { version = GameGrant.kJournalVersion, reason = "chest" };
            journal.files.Add(new GameGrant.JournalFile { name = PlayerPrefs.kFileName, content = GameStorage.CreateGrantStore().Capture() });
            File.WriteAllText(JournalPath, JsonUtility.ToJson(journal));

            Runtime.Reset();
            PlayerPrefs.Reload();
            PlayerPrefs.BeforeLoad = GameGrant.RecoverPending;
            PlayerPrefs.BeforeWrite = GameGrant.BeforeWrite;
            try
            {
                Assert.Equal(9, GameStorage.GetData().starsInChest);
                Assert.False(File.Exists(JournalPath));
                new GameObject("Player").AddComponent<Tolva.Player>();
                Assert.Equal(coins + 40, Tolva.Player.GetInventory().GetValue(GameItemName.Name.Coin));
            }
            finally
            {
                PlayerPrefs.BeforeLoad = null;
                PlayerPrefs.BeforeWrite = null;
            }
            Assert.Empty(m_errors);
        }

        [Theory]
        [InlineData("{\"version\":1,\"reason\":\"x\",\"files\":[{\"name\":\"../outside\",\"content\":\"{}\"}]}")]
        [InlineData("{\"version\":1,\"reason\":\"x\",\"files\":[{\"name\":\"/tmp/outside\",\"content\":\"{}\"}]}")]
        [InlineData("{\"version\":1,\"reason\":\"x\",\"files\":[")]
        [InlineData("null")]
        [InlineData("{\"version\":99,\"files\":[]}")]
        public void An_unreadable_or_unsafe_journal_is_kept_aside_and_nothing_of_it_is_applied(string text)
        {
            File.WriteAllText(JournalPath, text);
            GameGrant.RecoverPending();
            Assert.False(File.Exists(JournalPath));
            Assert.Equal(text, File.ReadAllText(JournalPath + ".bad"));
            Assert.False(File.Exists(Path.Combine(AppPaths.PersistentDataPath, "..", "outside")));
            Assert.Contains(m_errors, e => e.Contains("journal"));
        }

        // The journal is written but a store cannot be: the journal stays, and no later write may land before it is
        // finished, or a restart would replay the older journal over the newer file.
        [Fact]
        public void A_grant_whose_store_cannot_be_written_blocks_later_writes_until_it_is_finished()
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            var progress = m_t.ProgressPath("Main");
            if (File.Exists(progress)) File.Delete(progress);
            Directory.CreateDirectory(progress);

            Assert.False(WinGrant(50).Commit());
            Assert.True(File.Exists(JournalPath));
            Assert.True(m_levels.GetSave(0).m_dirty);
            Assert.Equal(coins + 50, m_inventory.GetValue(GameItemName.Name.Coin));

            m_inventory.ChangeGameItemValue(GameItemName.Name.Coin, -10);
            Assert.False(m_inventory.Save());
            Assert.True(File.Exists(JournalPath));

            Directory.Delete(progress);
            Assert.True(m_inventory.Save());
            Assert.False(File.Exists(JournalPath));
            Assert.Equal(coins + 40, SavedCoins(File.ReadAllText(Data(Inventory.kFileName))));
            Assert.Equal(1, JsonUtility.FromJson<LevelStatusSave>(File.ReadAllText(progress)).m_levelStatus[0].winCount);
        }

        [Fact]
        public void A_journal_that_cannot_be_written_saves_nothing_and_the_stores_stay_marked()
        {
            m_inventory.Save();
            var before = File.ReadAllText(Data(Inventory.kFileName));
            Directory.CreateDirectory(JournalPath);
            Assert.False(WinGrant(70).Commit());
            Assert.Equal(before, File.ReadAllText(Data(Inventory.kFileName)));
            Assert.True(m_inventory.m_isDirty);
            Assert.True(m_levels.GetSave(0).m_dirty);
            Assert.True(SaveHealth.s_writeFailed);
        }

        // A grant of one store is that store's own atomic write: no journal. An earlier grant that could not be saved
        // whole is still finished before it, or the older journal would later replay over the newer file.
        [Fact]
        public void A_grant_of_the_items_alone_writes_no_journal_but_finishes_an_earlier_cut_grant_first()
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            var progress = m_t.ProgressPath("Main");
            if (File.Exists(progress)) File.Delete(progress);
            Directory.CreateDirectory(progress);
            Assert.False(WinGrant(50).Commit());
            Directory.Delete(progress);

            Assert.True(new GameGrant("coins").AddItem(GameItemName.Name.Coin, 7).Commit());
            Assert.False(File.Exists(JournalPath));
            Assert.Equal(coins + 57, SavedCoins(File.ReadAllText(Data(Inventory.kFileName))));
            Assert.Equal(1, JsonUtility.FromJson<LevelStatusSave>(File.ReadAllText(progress)).m_levelStatus[0].winCount);
            Assert.False(m_inventory.m_isDirty);

            // Nothing pending: the file is replaced whole and the journal is never written.
            var seen = new List<string>();
            using var watch = new FileSystemWatcher(AppPaths.PersistentDataPath) { EnableRaisingEvents = true };
            watch.Created += (_, e) => { lock (seen) seen.Add(e.Name); };
            Assert.True(new GameGrant("coins").AddItem(GameItemName.Name.Coin, 3).Commit());
            Assert.Equal(coins + 60, SavedCoins(File.ReadAllText(Data(Inventory.kFileName))));
            Thread.Sleep(200);
            lock (seen) Assert.DoesNotContain(seen, n => n.StartsWith(GameGrant.kJournalFileName));
        }
    }
}
