using Tolva.Engine;
using Tolva.Tests.Levels;

namespace Tolva.Tests.Storage
{
    /// <summary>The grant step: items and a feature's bookkeeping saved so that a kill or a power cut leaves all or nothing.</summary>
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
        string LogPath => Data(GameGrant.kLogFileName);

        static int SavedCoins(string inventoryText) => JsonUtility.FromJson<Inventory.SaveData>(inventoryText).dataList[(int)GameItemName.Name.Coin];

        GameGrant WinGrant(int coins) =>
            new GameGrant("win").AddItem(GameItemName.Name.Coin, coins)
                .Touch(m_levels.GetProgressGrantStore(0), () => m_levels.GetLevel(new LevelName(0, 0)).status.winCount = 1);

        [Fact]
        public void A_commit_writes_the_items_and_the_bookkeeping_and_leaves_nothing_pending()
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            m_inventory.Save();
            Assert.True(WinGrant(120).AddTime(GameItemName.Name.UnlimitedLivesTime, 60f).Commit());
            Assert.True(GameGrant.Flush());
            Assert.False(GameGrant.HasPending);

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

        // An earlier version's journal, left by a kill after its rename and before the stores were written: the next
        // start writes them, and the stores then read the granted state.
        [Fact]
        public void An_earlier_versions_journal_left_by_a_kill_is_finished_before_the_stores_are_read()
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
            Assert.True(GameGrant.Flush());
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

        // The record is flushed but a store cannot be written: the grant counts as saved (the log holds it), and no
        // later write of its stores may land before it is finished, or a restart would replay the record over the
        // newer file.
        [Fact]
        public void A_grant_whose_store_cannot_be_written_blocks_later_writes_of_its_stores_until_it_is_finished()
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            var progress = m_t.ProgressPath("Main");
            if (File.Exists(progress)) File.Delete(progress);
            Directory.CreateDirectory(progress);

            Assert.True(WinGrant(50).Commit());
            Assert.Equal(coins + 50, m_inventory.GetValue(GameItemName.Name.Coin));
            Assert.False(GameGrant.Flush());
            Assert.True(GameGrant.HasPending);

            m_inventory.ChangeGameItemValue(GameItemName.Name.Coin, -10);
            Assert.False(m_inventory.Save());
            Assert.True(SaveHealth.s_writeFailed);

            Directory.Delete(progress);
            Assert.True(m_inventory.Save());
            Assert.False(GameGrant.HasPending);
            Assert.Equal(coins + 40, SavedCoins(File.ReadAllText(Data(Inventory.kFileName))));
            Assert.Equal(1, JsonUtility.FromJson<LevelStatusSave>(File.ReadAllText(progress)).m_levelStatus[0].winCount);
        }

        [Fact]
        public void A_log_that_cannot_be_written_saves_nothing_and_the_stores_stay_marked()
        {
            m_inventory.Save();
            var before = File.ReadAllText(Data(Inventory.kFileName));
            Directory.CreateDirectory(LogPath);
            Assert.False(WinGrant(70).Commit());
            Assert.False(GameGrant.HasPending);
            Assert.Equal(before, File.ReadAllText(Data(Inventory.kFileName)));
            Assert.True(m_inventory.m_isDirty);
            Assert.True(m_levels.GetSave(0).m_dirty);
            Assert.True(SaveHealth.s_writeFailed);
        }

        // A second grant of a store whose first grant could not be written: the store ends with the second's content.
        [Fact]
        public void A_later_grant_of_a_store_an_earlier_grant_could_not_write_saves_both()
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            var progress = m_t.ProgressPath("Main");
            if (File.Exists(progress)) File.Delete(progress);
            Directory.CreateDirectory(progress);
            Assert.True(WinGrant(50).Commit());
            Assert.False(GameGrant.Flush());
            Directory.Delete(progress);

            Assert.True(new GameGrant("coins").AddItem(GameItemName.Name.Coin, 7).Commit());
            Assert.True(GameGrant.Flush());
            Assert.Equal(coins + 57, SavedCoins(File.ReadAllText(Data(Inventory.kFileName))));
            Assert.Equal(1, JsonUtility.FromJson<LevelStatusSave>(File.ReadAllText(progress)).m_levelStatus[0].winCount);
            Assert.False(m_inventory.m_isDirty);
        }

        /// <summary>Starts again over the same data folder, as a new process would (the grant log read afresh).</summary>
        (LevelManager levels, Inventory inventory) Restart()
        {
            var bundle = m_t.Write(("Main", LevelTestBundle.Plain(4)));
            Runtime.Reset();
            var levels = m_t.Load(bundle);
            new GameObject("Player").AddComponent<Tolva.Player>();
            return (levels, Tolva.Player.GetInventory());
        }

        // What a kill (or a power cut) right after the records were flushed leaves: the log holds the grants, the
        // files are older. The next start writes them once; a save after that is not undone by the record later.
        [Theory]
        [InlineData(1)]
        [InlineData(3)]
        public void Grants_left_in_the_log_are_applied_at_start_once(int grants)
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            m_inventory.Save();
            var before = File.ReadAllText(Data(Inventory.kFileName));
            GameGrant.s_holdWriter = true;
            for (int i = 0; i < grants; i++) Assert.True(WinGrant(100).Commit());
            Assert.Equal(before, File.ReadAllText(Data(Inventory.kFileName)));

            var (levels, inventory) = Restart();
            Assert.Equal(coins + 100 * grants, inventory.GetValue(GameItemName.Name.Coin));
            Assert.Equal(1, levels.GetLevel(new LevelName(0, 0)).status.winCount);
            Assert.False(GameGrant.HasPending);
            Assert.Equal(coins + 100 * grants, SavedCoins(File.ReadAllText(Data(Inventory.kFileName))));

            inventory.ChangeGameItemValue(GameItemName.Name.Coin, -30);
            Assert.True(inventory.Save());
            (_, inventory) = Restart();
            Assert.Equal(coins + 100 * grants - 30, inventory.GetValue(GameItemName.Name.Coin));
            Assert.DoesNotContain(m_errors, e => e.Contains("grant"));
        }

        // The second grant's record is damaged on disk (cut by a power cut while being written): the first grant is
        // applied, nothing of the second, in either of its stores.
        [Theory]
        [InlineData("a byte of its content")]
        [InlineData("its header")]
        [InlineData("its last page")]
        public void A_torn_record_is_dropped_whole_and_the_records_before_it_are_applied(string damage)
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            m_inventory.Save();
            GameGrant.s_holdWriter = true;
            Assert.True(new GameGrant("first").AddItem(GameItemName.Name.Coin, 5).Commit());
            Assert.True(WinGrant(100).Commit());
            Runtime.Reset();

            var log = File.ReadAllBytes(LogPath);
            int second = NextRecord(log, 0);
            int end = NextRecord(log, second);
            if (damage == "a byte of its content") log[second + 40] ^= 0x20;
            else if (damage == "its header") log[second] = 0;
            else Array.Clear(log, end - GrantLog.kPage, GrantLog.kPage);
            File.WriteAllBytes(LogPath, log);

            var (levels, inventory) = Restart();
            Assert.Equal(coins + 5, inventory.GetValue(GameItemName.Name.Coin));
            Assert.Equal(0, levels.GetLevel(new LevelName(0, 0)).status.winCount);
            Assert.False(GameGrant.HasPending);
        }

        // Where the record after the one at offset starts (records start on pages; the payload's length is at 16).
        static int NextRecord(byte[] log, int offset) =>
            offset + (int)GrantLog.RecordSize(BitConverter.ToInt32(log, offset + 16));

        // A cleared log keeps the bytes of its older records further on; a new grant written over the first one must
        // not bring them back.
        [Fact]
        public void Records_an_earlier_batch_left_further_on_are_never_applied()
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            m_inventory.Save();
            GameGrant.s_holdWriter = true;
            Assert.True(new GameGrant("small").AddItem(GameItemName.Name.Coin, 1).Commit());
            Assert.True(new GameGrant("older").AddItem(GameItemName.Name.Coin, 1000).Commit());
            Assert.True(GameGrant.Flush());
            Assert.True(new GameGrant("spend").AddItem(GameItemName.Name.Coin, -1001).Commit());
            Assert.True(new GameGrant("small again").AddItem(GameItemName.Name.Coin, 2).Commit());
            Assert.True(GameGrant.Flush());
            // The new batch's single record sits where the first of the old one was, the old second right after it.
            Assert.True(new GameGrant("latest").AddItem(GameItemName.Name.Coin, 3).Commit());

            var (_, inventory) = Restart();
            Assert.Equal(coins + 5, inventory.GetValue(GameItemName.Name.Coin));
        }

        // A save of the stored preferences right after a grant of them, before the background writer wrote them:
        // it waits for the grant, so a restart does not replay the grant's older record over it.
        [Fact]
        public void A_plain_save_after_a_grant_is_not_undone_by_the_grant_at_the_next_start()
        {
            PlayerPrefs.BeforeWrite = null;
            GameStorage.GetData().starsInChest = 1;
            GameGrant.s_holdWriter = true;
            Assert.True(new GameGrant("chest").AddItem(GameItemName.Name.Coin, 40)
                .Touch(GameStorage.CreateGrantStore(), () => GameStorage.GetData().starsInChest = 2).Commit());
            GameStorage.GetData().starsInChest = 3;
            GameStorage.Save();
            Assert.True(PlayerPrefs.Save());
            m_inventory.ChangeGameItemValue(GameItemName.Name.Coin, 5);
            Assert.True(m_inventory.Save());
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);

            Runtime.Reset();
            PlayerPrefs.Reload();
            var (_, inventory) = Restart();
            Assert.Equal(3, GameStorage.GetData().starsInChest);
            Assert.Equal(coins, inventory.GetValue(GameItemName.Name.Coin));
        }

        // The store's file cannot be replaced: the old one stays whole and readable, the log keeps the grant until a
        // later write succeeds, and the player is told the progress cannot be saved.
        [Fact]
        public void A_store_write_that_fails_leaves_the_old_file_and_the_grant_in_the_log()
        {
            int coins = m_inventory.GetValue(GameItemName.Name.Coin);
            m_inventory.Save();
            var blocker = Data(Inventory.kFileName) + AtomicFile.kTempSuffix;
            Directory.CreateDirectory(blocker);
            File.WriteAllText(Path.Combine(blocker, "x"), "x");

            Assert.True(new GameGrant("coins").AddItem(GameItemName.Name.Coin, 25).Commit());
            Assert.False(GameGrant.Flush());
            Assert.Equal(coins, SavedCoins(File.ReadAllText(Data(Inventory.kFileName))));
            Assert.True(SaveHealth.s_writeFailed);
            Assert.True(GameGrant.HasPending);

            // A kill now: the next start finishes the grant from the log.
            Runtime.Reset();
            Directory.Delete(blocker, true);
            var (_, inventory) = Restart();
            Assert.Equal(coins + 25, inventory.GetValue(GameItemName.Name.Coin));
            Assert.Equal(coins + 25, SavedCoins(File.ReadAllText(Data(Inventory.kFileName))));
        }
    }
}
