/*
 * Gives each storage test its own data root and records what is logged while it runs. The
 * constructor points the static paths at a new folder and then clears cached state; Dispose undoes
 * the subscription and the resources root before deleting the folder. Derived classes that
 * override Dispose must call the base version.
 */
using Tolva.Engine;

namespace Tolva.Tests.Storage
{
    /// <summary>A fresh data folder per test, the storage statics forgotten, and the error log captured.</summary>
    public abstract class StorageFixture : IDisposable
    {
        protected readonly string m_root;
        protected readonly List<string> m_errors = new List<string>();
        protected readonly List<string> m_log = new List<string>();
        readonly string m_previousResourcesRoot;

        protected StorageFixture()
        {
            m_root = Path.Combine(Path.GetTempPath(), "tolva-storage-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(m_root);
            Debug.WriteToConsole = false;
            AppPaths.DataRoot = m_root;
            m_previousResourcesRoot = Resources.Root;
            // Must follow the change of DataRoot, so that the preferences are read from the new
            // folder and not the last test's.
            PlayerPrefs.Reload();
            ResetStatics();
            Debug.LogReceived += OnLog;
        }

        void OnLog(LogLevel level, string text)
        {
            m_log.Add(text);
            // Errors and exceptions go into both lists; other levels go into m_log only.
            if (level == LogLevel.Error || level == LogLevel.Exception) m_errors.Add(text);
        }

        static void ResetStatics() => Runtime.Reset();

        protected string PathIn(string name) => Path.Combine(m_root, name);

        protected bool ErrorContains(string part) => m_errors.Exists(e => e.Contains(part));

        public virtual void Dispose()
        {
            // The event is static: a handler left on it would keep this fixture alive and collect
            // later tests' messages.
            Debug.LogReceived -= OnLog;
            Resources.Root = m_previousResourcesRoot;
            ResetStatics();
            PlayerPrefs.Reload();
            try
            {
                // A read-only file can make the delete fail, so attributes are cleared first.
                foreach (var f in Directory.EnumerateFileSystemEntries(m_root, "*", SearchOption.AllDirectories))
                    if (File.Exists(f)) File.SetAttributes(f, FileAttributes.Normal);
                Directory.Delete(m_root, true);
            }
            catch (Exception)
            {
            }
        }
    }
}
