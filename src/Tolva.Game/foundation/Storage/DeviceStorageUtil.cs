using Tolva.Engine;

namespace Tolva
{
    /// <summary>The two folders the game keeps its files in.</summary>
    public static class DeviceStorageUtil
    {
        /// <summary>Where every save file lives (the desktop build has no plug-in folder of its own).</summary>
        public static string GetPersistentDataPath()
        {
            return AppPaths.PersistentDataPath;
        }

        /// <summary>The public "Config" folder beside the app's data folder (window configuration, backgrounds).</summary>
        public static string GetPublicDataDirectory()
        {
            return Path.GetFullPath(Path.Combine(AppPaths.DataPath, "..", "Config"));
        }
    }
}
