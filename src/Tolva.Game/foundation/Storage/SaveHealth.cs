using Tolva.Engine;

namespace Tolva
{
    /// <summary>
    /// Whether the saves reach the disk. The first failed write of a run is logged once with its cause and raises
    /// <see cref="s_onFirstWriteFailure"/>, on which the player is told once that progress cannot be saved.
    /// </summary>
    public static class SaveHealth
    {
        public static bool s_writeFailed;
        public static string s_firstFailure = "";

        /// <summary>Raised once per run, on the main thread, at the first failed write.</summary>
        public static event Action s_onFirstWriteFailure;

        static SaveHealth()
        {
            ResetRegistry.Register(typeof(SaveHealth), Reset);
            PlayerPrefs.SaveFailed += ReportWriteFailure;
        }

        /// <summary>Starts watching the stored preferences' writes too (they are written by the engine).</summary>
        public static void Watch() { }

        public static void ReportWriteFailure(string path, Exception e)
        {
            if (s_writeFailed) return;
            s_writeFailed = true;
            s_firstFailure = path + ": " + (e != null ? e.GetType().Name + ": " + e.Message : "write failed");
            Debug.LogError("Progress cannot be saved: writing " + s_firstFailure + " failed (data folder " + AppPaths.PersistentDataPath + ")");
            s_onFirstWriteFailure?.Invoke();
        }

        public static void Reset()
        {
            s_writeFailed = false;
            s_firstFailure = "";
            s_onFirstWriteFailure = null;
        }
    }
}
