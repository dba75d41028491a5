using Tolva.Engine;

namespace Tolva
{
    public static class GameResourceHelper
    {
        // Loaded once per runtime; a fresh runtime reads the files again.
        static GameResourceHelper() => ResetRegistry.Register(typeof(GameResourceHelper), () => { s_playerDataSave = null; s_defaultSave = null; });

        public const string kPlayerSaveFileName = "DataSave.dat";
        public const string kDefaultSaveAsset = "DefaultDataSave";

        public static DataSave2 s_playerDataSave;
        static DataSave2 s_defaultSave;

        public static DataSave2 GetPlayerDataSave()
        {
            if (s_playerDataSave != null) return s_playerDataSave;
            var path = Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), kPlayerSaveFileName);
            try
            {
                // Seed only a true first run: a surviving backup is restored by the read instead.
                if (!File.Exists(path) && !File.Exists(FileIoUtility.OldPathOf(path)))
                {
                    var defaults = GetDefaultSave();
                    if (defaults.m_data.Count > 0) FileIoUtility.SaveFile(path, defaults.ToJson(), true);
                }
            }
            catch (Exception e)
            {
                Debug.LogError("Cannot seed " + path + " with the default save: " + e.Message);
            }
            s_playerDataSave = DataSave2.Load(path, true);
            return s_playerDataSave;
        }

        /// <summary>The authored first-run values; an empty store (readers' defaults apply) when the asset is bad.</summary>
        public static DataSave2 GetDefaultSave()
        {
            if (s_defaultSave != null) return s_defaultSave;
            var save = Resources.LoadAsset<DataSave2>(kDefaultSaveAsset);
            if (save == null)
            {
                Debug.LogError("Default save '" + kDefaultSaveAsset + "' is missing or unreadable; starting with an empty store");
                save = new DataSave2();
            }
            save.RestoreFromData();
            s_defaultSave = save;
            return s_defaultSave;
        }
    }
}
