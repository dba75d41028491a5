/*
 * Plain data holders for the two configuration sources, filled from JSON by GameDataConfig, which
 * also corrects some of their values after parsing. The initializers matter beyond parsing: the
 * built-in configuration sets only a few fields and relies on them for bubbleGame and goldPass.
 */
namespace Tolva
{
    /// <summary>The game configuration, as authored in the "Game Data Config" asset.</summary>
    public class GameConfig
    {
        public class BubbleTutorials
        {
            public int levelIndex;
            public string iconName;
        }

        public class BubbleGame
        {
            public BubbleTutorials[] bubbleExplainList = Array.Empty<BubbleTutorials>();
        }

        public class Goldpass
        {
            /// <summary>
            /// Meant to rise strictly; GameDataConfig only warns otherwise, so 5, 10, 10 is
            /// reported at entry 2 but kept.
            /// </summary>
            public int[] levelProgress = Array.Empty<int>();
        }

        public int version;
        public BubbleGame bubbleGame = new BubbleGame();
        public Goldpass goldPass = new Goldpass();
        public string easterLevelBundleName;
        public int easterRequiredLevel;
        public string playFabId;
        public bool enableCoinSystem;
        /// <summary>
        /// Replaced by the "config.json" settings in GameDataConfig.UpdateConfig, whatever the
        /// asset holds.
        /// </summary>
        public GameFileConfig fileConfig = new GameFileConfig();
        public CoinsData coinsData = new CoinsData();
    }

    public class CoinsData
    {
        public int spinWheel;
    }

    /// <summary>The desktop window settings of "config.json".</summary>
    public class GameFileConfig
    {
        public const float kMinRenderScale = 0.1f;
        public const float kMaxRenderScale = 2.0f;

        public bool autoResolution;
        public int windowWidth;
        public int windowHeight;
        public float renderScale;
        public bool useRenderScale;
    }
}
