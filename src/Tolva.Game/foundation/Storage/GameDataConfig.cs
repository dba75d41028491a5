/*
 * Loads the game configuration on first use of DefaultInstance and keeps that instance until the
 * reset callback drops it. UpdateConfig parses the asset text and validates it, or falls back to
 * built-in values, then attaches the desktop settings that LoadFileConfig reads. The two results
 * live differently: m_config is rebuilt by each UpdateConfig, while m_fileConfig stays for the
 * life of the instance once loaded.
 */
using Tolva.Engine;

namespace Tolva
{
    /// <summary>
    /// Holds the parsed "Game Data Config" asset and the desktop "config.json" in force. A missing or broken asset
    /// is logged and replaced by a built-in configuration, since callers read the configuration without checks.
    /// </summary>
    public class GameDataConfig
    {
        // Loaded once per runtime; a fresh runtime reads the files again.
        static GameDataConfig() => ResetRegistry.Register(typeof(GameDataConfig), () => instance = null);

        public const string kAssetName = "Game Data Config";
        public const string kFileConfigName = "config.json";

        static GameDataConfig instance;

        /// <summary>
        /// Null when the asset is missing; UpdateConfig then skips parsing and takes the built-in
        /// configuration.
        /// </summary>
        public string m_jsonRawData;
        public GameConfig m_config;
        /// <summary>
        /// After UpdateConfig this is the same object as m_config.fileConfig, so a change through
        /// one shows in the other.
        /// </summary>
        public GameFileConfig m_fileConfig;

        public static GameDataConfig DefaultInstance
        {
            get
            {
                if (instance == null)
                {
                    var loaded = new GameDataConfig { m_jsonRawData = Resources.LoadText(kAssetName) };
                    if (loaded.m_jsonRawData == null) Debug.LogError("Game configuration asset '" + kAssetName + "' is missing; using the built-in configuration");
                    // Published before UpdateConfig runs, so a read of DefaultInstance during
                    // loading finds this object instead of starting a second load.
                    instance = loaded;
                    loaded.UpdateConfig();
                }
                return instance;
            }
        }

        public GameConfig GetConfig()
        {
            if (m_config == null) UpdateConfig();
            return m_config;
        }

        public void UpdateConfig()
        {
            m_config = null;
            if (m_jsonRawData != null)
            {
                try
                {
                    m_config = JsonUtility.FromJson<GameConfig>(m_jsonRawData);
                    // Inside the try on purpose: a null result, or a null coinsData or goldPass,
                    // throws here and the whole asset gives way to the built-in configuration.
                    Validate(m_config);
                }
                catch (Exception e)
                {
                    Debug.LogError("Game configuration '" + kAssetName + "' is not valid JSON, using the built-in configuration: " + e.Message);
                    m_config = null;
                }
            }
            if (m_config == null) m_config = CreateBuiltInConfig();
            LoadFileConfig();
            m_config.fileConfig = m_fileConfig;
        }

        static void Validate(GameConfig config)
        {
            if (config.coinsData.spinWheel < 0)
            {
                Debug.LogError("Game configuration: coinsData.spinWheel " + config.coinsData.spinWheel + " is negative; using 0");
                config.coinsData.spinWheel = 0;
            }
            var progress = config.goldPass.levelProgress;
            // Starts at 1 because each entry is compared with the one before; arrays of zero or
            // one entry pass. The first break in the rise ends the loop, so one warning is logged
            // at most.
            for (int n = 1; n < progress.Length; n++)
            {
                if (progress[n] <= progress[n - 1])
                {
                    Debug.LogWarning("Game configuration: goldPass.levelProgress does not rise at entry " + n);
                    break;
                }
            }
        }

        /// <summary>What the game runs on when the asset cannot be read: no tutorials, no gold pass steps.</summary>
        static GameConfig CreateBuiltInConfig()
        {
            return new GameConfig
            {
                version = 1,
                playFabId = "TOLVA",
                enableCoinSystem = true,
                coinsData = new CoinsData { spinWheel = 100 },
            };
        }

        public static string GetFileConfigPath()
        {
            return Path.Combine(DeviceStorageUtil.GetPublicDataDirectory(), kFileConfigName);
        }

        /// <summary>Reads the desktop window settings once per run and returns those in force; a missing or bad file gives the automatic window.</summary>
        public GameFileConfig LoadFileConfig()
        {
            // Edits to the file after the first load go unseen by this instance, even through
            // UpdateConfig.
            if (m_fileConfig != null) return m_fileConfig;
            GameFileConfig config = null;
            var path = GetFileConfigPath();
            // The game never writes this file: a bad one is only read past, not replaced by its backup.
            var text = FileIoUtility.ReadValidFileAsString(path, IsFileConfig, false, BoundedRead.kConfigMaxBytes);
            // IsFileConfig has already parsed this text once, so broken JSON arrives here as null.
            // An absent file is normal and stays silent; only an existing one is logged as an
            // error.
            if (text != null) config = JsonUtility.FromJson<GameFileConfig>(text);
            else if (File.Exists(path)) Debug.LogError("Desktop configuration " + path + " is not valid; using the automatic window");
            if (config == null) config = new GameFileConfig { useRenderScale = false, autoResolution = true };
            // Runs on the fallback too: its renderScale of 0 becomes 0.1, while useRenderScale
            // stays false.
            Sanitize(config, path);
            m_fileConfig = config;
            return m_fileConfig;
        }

        /// <summary>
        /// Checks only that the text is non-blank and parses; out-of-range values are accepted here
        /// and corrected later by Sanitize.
        /// </summary>
        static bool IsFileConfig(string text)
        {
            if (string.IsNullOrWhiteSpace(text)) return false;
            try
            {
                JsonUtility.FromJson<GameFileConfig>(text);
                return true;
            }
            catch (Exception e)
            {
                Debug.LogError("Desktop configuration does not parse: " + e.Message);
                return false;
            }
        }

        static void Sanitize(GameFileConfig config, string path)
        {
            // Handled before the clamp because every ordering comparison with NaN is false, so
            // limits alone need not catch it.
            if (float.IsNaN(config.renderScale))
            {
                Debug.LogError("Desktop configuration " + path + ": renderScale is not a number; using 1");
                config.renderScale = 1f;
            }
            config.renderScale = Mathf.Clamp(config.renderScale, GameFileConfig.kMinRenderScale, GameFileConfig.kMaxRenderScale);
            // One bad side is enough: 1280x0 switches to automatic sizing, with the width and
            // height left as read.
            if (!config.autoResolution && (config.windowWidth <= 0 || config.windowHeight <= 0))
            {
                Debug.LogError("Desktop configuration " + path + ": window size " + config.windowWidth + "x" + config.windowHeight + " is not usable; sizing the window automatically");
                config.autoResolution = true;
            }
        }
    }
}
