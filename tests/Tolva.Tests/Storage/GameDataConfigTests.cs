/*
 * Checks how GameDataConfig puts its configuration together from the shipped "Game Data Config"
 * asset, looked up under Resources.Root, and a config.json in the public data directory. Tests lay
 * out their files first and then call GetConfig, because the file part is read once per run and
 * stays fixed until Runtime.Reset. Bad input must give usable values instead of an exception, and
 * the inherited m_errors and ErrorContains show whether the fallback was logged.
 */
using Tolva.Engine;

namespace Tolva.Tests.Storage
{
    public class GameDataConfigTests : StorageFixture
    {
        string ConfigPath => Path.Combine(DeviceStorageUtil.GetPublicDataDirectory(), "config.json");

        void WriteFileConfig(string json, string suffix = "")
        {
            // File.WriteAllText does not create missing directories, so the directory has to exist
            // first; creating it again is harmless.
            Directory.CreateDirectory(DeviceStorageUtil.GetPublicDataDirectory());
            File.WriteAllText(ConfigPath + suffix, json);
        }

        [Fact]
        public void Shipped_configuration_parses_with_usable_values()
        {
            var config = GameDataConfig.DefaultInstance.GetConfig();

            Assert.Empty(m_errors);
            Assert.Equal(1, config.version);
            Assert.False(string.IsNullOrEmpty(config.playFabId));
            Assert.True(config.enableCoinSystem);
            Assert.True(config.coinsData.spinWheel > 0);
            Assert.NotNull(config.bubbleGame.bubbleExplainList);
            var steps = config.goldPass.levelProgress;
            Assert.True(steps.Length >= 10);
            // Strictly rising, so equal neighbours fail too: thresholds 10, 20, 20 would stop at n
            // = 2.
            for (int n = 1; n < steps.Length; n++) Assert.True(steps[n] > steps[n - 1], "gold pass thresholds must rise");
            Assert.Same(GameDataConfig.DefaultInstance.m_fileConfig, config.fileConfig);
        }

        /// <summary>
        /// The cases are JSON cut off in the middle, valid JSON whose root is an array, and null,
        /// for which no file is written and the asset is simply missing.
        /// </summary>
        [Theory]
        [InlineData("{\"version\": 1, \"coinsData\": ")]
        [InlineData("[]")]
        [InlineData(null)]
        public void Broken_or_missing_asset_logs_and_falls_back_to_a_built_in_configuration(string assetText)
        {
            var dir = PathIn("res");
            Directory.CreateDirectory(dir);
            if (assetText != null) File.WriteAllText(Path.Combine(dir, "Game Data Config.json"), assetText);
            Resources.Root = dir;

            var config = GameDataConfig.DefaultInstance.GetConfig();

            Assert.NotNull(config);
            Assert.NotNull(config.goldPass.levelProgress);
            Assert.NotNull(config.bubbleGame.bubbleExplainList);
            Assert.NotNull(config.fileConfig);
            Assert.True(ErrorContains("Game Data Config"));
        }

        [Fact]
        public void Without_a_file_the_window_is_automatic_and_render_scale_is_off()
        {
            var file = GameDataConfig.DefaultInstance.GetConfig().fileConfig;
            Assert.True(file.autoResolution);
            Assert.False(file.useRenderScale);
            Assert.Empty(m_errors);
        }

        /// <summary>
        /// The accepted range is 0.1 to 2: 5 comes down to 2, both 0 and -1 go up to 0.1, and 1.25
        /// passes unchanged.
        /// </summary>
        [Theory]
        [InlineData(5f, 2f)]
        [InlineData(0f, 0.1f)]
        [InlineData(-1f, 0.1f)]
        [InlineData(1.25f, 1.25f)]
        public void Render_scale_is_clamped(float written, float expected)
        {
            // The invariant culture keeps the decimal point. With a comma culture 1.25 would be
            // written as 1,25 and the JSON would no longer parse.
            WriteFileConfig("{\"autoResolution\":false,\"windowWidth\":800,\"windowHeight\":600,\"renderScale\":"
                + written.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"useRenderScale\":true}");
            var file = GameDataConfig.DefaultInstance.GetConfig().fileConfig;
            Assert.Equal(expected, file.renderScale);
            Assert.True(file.useRenderScale);
            Assert.False(file.autoResolution);
            Assert.Equal(800, file.windowWidth);
        }

        /// <summary>
        /// One bad side is enough: 800 by -5 turns autoResolution on although the file says false
        /// and the width is fine.
        /// </summary>
        [Theory]
        [InlineData(0, 600)]
        [InlineData(800, -5)]
        public void Unusable_window_size_switches_to_the_automatic_size(int width, int height)
        {
            WriteFileConfig("{\"autoResolution\":false,\"windowWidth\":" + width + ",\"windowHeight\":" + height + ",\"renderScale\":1}");
            Assert.True(GameDataConfig.DefaultInstance.GetConfig().fileConfig.autoResolution);
            Assert.True(ErrorContains("window size"));
        }

        [Fact]
        public void Bad_file_gives_the_defaults_and_a_log()
        {
            WriteFileConfig("{\"autoResolution\": fals");
            var file = GameDataConfig.DefaultInstance.GetConfig().fileConfig;
            Assert.True(file.autoResolution);
            Assert.False(file.useRenderScale);
            Assert.NotEmpty(m_errors);
            // The fallback happens in memory only, so the damaged text must still be on disk
            // unchanged.
            Assert.Equal("{\"autoResolution\": fals", File.ReadAllText(ConfigPath));
        }

        [Fact]
        public void Bad_or_missing_file_reads_its_backup_without_rewriting_it()
        {
            // The valid settings exist only in the .old file, so a width of 1024 proves that the
            // backup was read.
            WriteFileConfig("{\"autoResolution\":false,\"windowWidth\":1024,\"windowHeight\":768,\"renderScale\":1}", ".old");
            WriteFileConfig("not json");

            Assert.Equal(1024, GameDataConfig.DefaultInstance.GetConfig().fileConfig.windowWidth);
            Assert.Equal("not json", File.ReadAllText(ConfigPath));

            File.Delete(ConfigPath);
            // Without the reset GetConfig would hand back the file part it already holds, and 768
            // would say nothing about the missing-file case.
            Runtime.Reset();
            Assert.Equal(768, GameDataConfig.DefaultInstance.GetConfig().fileConfig.windowHeight);
            Assert.False(File.Exists(ConfigPath));
        }

        [Fact]
        public void File_configuration_is_read_once_per_run()
        {
            var holder = GameDataConfig.DefaultInstance;
            // The holder is taken before the file exists. The file says false, so autoResolution
            // staying true shows that UpdateConfig does not read it again.
            WriteFileConfig("{\"autoResolution\":false,\"windowWidth\":640,\"windowHeight\":480}");
            holder.UpdateConfig();
            Assert.True(holder.GetConfig().fileConfig.autoResolution);
            Assert.Same(holder.m_fileConfig, holder.GetConfig().fileConfig);
        }
    }
}
