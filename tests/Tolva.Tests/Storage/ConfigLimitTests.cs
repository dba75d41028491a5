/*
 * Puts oversized, endless or unopenable files where the game reads its configuration, levels and
 * background, and checks that each costs only itself. Plant writes a bad file into the public data
 * folder, and the theory then runs the reader belonging to that file and expects its default
 * value, a logged error and a quick return. The other two tests cover a level bundle with one huge
 * entry and a background image that cannot be opened.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using Tolva.Engine;
using Tolva.Tests.Levels;

namespace Tolva.Tests.Storage
{
    /// <summary>Files the player may put in the Config folder are read with a size limit; a huge or endless one falls back fast.</summary>
    public class ConfigLimitTests : StorageFixture
    {
        string Config(string name) => Path.Combine(DeviceStorageUtil.GetPublicDataDirectory(), name);

        /// <summary>"big": valid JSON padded past the limit; "endless": a link to a device that never ends.</summary>
        void Plant(string name, string json, string kind)
        {
            Directory.CreateDirectory(DeviceStorageUtil.GetPublicDataDirectory());
            // Reading this device never reaches an end, so a reader without a limit would not
            // return.
            if (kind == "endless") File.CreateSymbolicLink(Config(name), "/dev/zero");
            else File.WriteAllText(Config(name), json.Insert(1, new string(' ', BoundedRead.kConfigMaxBytes + 10)));
        }

        /// <summary>
        /// Pairs four files with two kinds, giving eight cases.
        /// </summary>
        public static TheoryData<string, string> Cases()
        {
            var d = new TheoryData<string, string>();
            foreach (var file in new[] { "config.json", "reward_video.json", "remote_config.json", "online_params.json" })
                foreach (var kind in new[] { "big", "endless" })
                    d.Add(file, kind);
            return d;
        }

        [Theory]
        [MemberData(nameof(Cases))]
        public void An_oversized_or_endless_configuration_file_gives_the_defaults_with_a_log_line(string file, string kind)
        {
            var watch = Stopwatch.StartNew();
            // Every planted file holds a value that differs from the default, for example
            // autoResolution false where true is expected. Getting the default therefore proves
            // that the file's content was not used.
            switch (file)
            {
                case "config.json":
                    Plant(file, "{\"autoResolution\":false,\"windowWidth\":800,\"windowHeight\":600}", kind);
                    Assert.True(GameDataConfig.DefaultInstance.LoadFileConfig().autoResolution);
                    break;
                case "reward_video.json":
                    Plant(file, "{\"available\":false}", kind);
                    Assert.True(RewardVideoConfig.Load(Config(file)).available);
                    break;
                case "remote_config.json":
                    Plant(file, "{\"EnableCoinToPlayLater\":3}", kind);
                    Runtime.Reset();
                    Assert.Equal(0, new GameObject("rc").AddComponent<TolvaRemoteConfig>().m_unlockCoinToPlayLater);
                    break;
                default:
                    Plant(file, "{\"no_ads\":\"1\"}", kind);
                    Assert.Equal("", new DesktopPlatformSupport().GetOnlineParam("no_ads"));
                    break;
            }
            // The collected errors are the failure message, so a failing run shows what was logged
            // instead.
            Assert.True(ErrorContains("larger than"), string.Join("\n", m_errors));
            Assert.True(watch.Elapsed.TotalSeconds < 5, "took " + watch.Elapsed);
        }

        [Fact]
        public void One_oversized_level_entry_costs_only_that_level()
        {
            using var t = new LevelTestBundle();
            // A level past the limit: tens of thousands of bubble records.
            var record = "{\"pos\":{\"x\":1,\"y\":2},\"prefabType\":1,\"color\":3}";
            // Dividing and adding one makes the records alone longer than the limit. With a limit
            // of 100, the 46-character record would be repeated 100 / 46 + 1 = 3 times, giving 138
            // characters.
            var huge = "{\"bubbles\":[" + string.Join(",", Enumerable.Repeat(record, LevelBundle.kMaxEntryBytes / record.Length + 1)) + "]}";
            var oneBubble = "{\"bubbles\":[{\"pos\":{\"x\":1,\"y\":2},\"prefabType\":1,\"color\":3}]}";
            // The huge level stands between two good ones, so the test sees whether reading
            // carries on after it.
            var info = LevelBundle.Read(t.Write(("Main", new[] { oneBubble, huge, oneBubble })));
            var levels = info.levels[0].m_levels;
            // The rejected level keeps its place in the list, so the levels after it keep their
            // indexes.
            Assert.Equal(3, levels.Count);
            Assert.NotEmpty(((BubbleGameNS.BubbleLevelDef)levels[2].GetLevelDef()).bubbles);
            // The error names the entry by its zero-based index, here the second level.
            Assert.True(ErrorContains("l1.json"), string.Join("\n", m_errors));
        }

        [Fact]
        public void An_unreadable_custom_background_is_a_plain_error_and_the_game_goes_on()
        {
            Runtime.Reset();
            var host = new HeadlessHost();
            Directory.CreateDirectory(DeviceStorageUtil.GetPublicDataDirectory());
            // A link that loops: listed as a file, an I/O error when opened.
            File.CreateSymbolicLink(Config("customBackground.png"), Config("customBackground.png"));
            var exceptions = new List<string>();
            // Collects only entries logged as exceptions; an ordinary error is expected and is
            // checked separately below.
            Action<LogLevel, string> listen = (level, text) => { if (level == LogLevel.Exception) exceptions.Add(text); };
            Debug.LogReceived += listen;
            try
            {
                WindowsCustomBackground.LoadBackground();
                // Loading goes on after the call returns, so the host is run until the flag clears
                // or five seconds pass.
                Assert.True(host.RunUntilRealTime(() => !WindowsCustomBackground.isLoading, 5f));
            }
            finally
            {
                // The event is static, so a listener left behind by a failed assertion would keep
                // receiving logs from later tests.
                Debug.LogReceived -= listen;
            }
            Assert.Empty(exceptions);
            Assert.True(ErrorContains("Custom background"), string.Join("\n", m_errors));
            Assert.Null(WindowsCustomBackground.backgroundSprite);
        }
    }
}
