using Tolva.Engine;

namespace Tolva
{
    /// <summary>
    /// A store that a grant writes: one file in the persistent-data folder, its whole content as it stands after the
    /// grant, and what to do once that content is on disk (clear the store's changed mark).
    /// </summary>
    public sealed class GrantStore
    {
        /// <summary>The file's name in the persistent-data folder.</summary>
        public readonly string fileName;
        readonly Func<string> m_capture;
        readonly Action m_onWritten;
        readonly Action m_markChanged;

        /// <param name="markChanged">marks the store changed, so that a grant that could not be saved is written by the save cycle</param>
        public GrantStore(string fileName, Func<string> capture, Action onWritten = null, Action markChanged = null)
        {
            if (!GameGrant.IsStoreName(fileName)) throw new ArgumentException("A grant store is a plain file name in the data folder: " + fileName);
            this.fileName = fileName;
            m_capture = capture ?? throw new ArgumentNullException(nameof(capture));
            m_onWritten = onWritten;
            m_markChanged = markChanged;
        }

        public string Capture() => m_capture();

        public void MarkChanged() => m_markChanged?.Invoke();

        public void OnWritten() => m_onWritten?.Invoke();
    }

    /// <summary>
    /// One grant: items added to the inventory and the bookkeeping of the feature that grants them (a level's
    /// progress, a live-ops record), saved so that a kill at any moment leaves all of it on disk or none of it.
    /// <para>
    /// Commit applies the item changes and the bookkeeping in memory, then writes the whole end state of every store
    /// touched into one journal file (temporary file, flush to disk, rename), then writes each store, then removes the
    /// journal. A grant of one store only writes that store (its own atomic replace is all or nothing). A start that finds a journal writes its stores again before anything reads them
    /// (<see cref="RecoverPending"/>); a kill before the journal's rename leaves the stores as they were.
    /// </para>
    /// </summary>
    public sealed class GameGrant
    {
        public const string kJournalFileName = "grant.journal";
        public const int kJournalVersion = 1;

        /// <summary>The journal as stored.</summary>
        public class Journal
        {
            public int version;
            public string reason = "";
            public List<JournalFile> files = new List<JournalFile>();
        }

        public class JournalFile
        {
            public string name = "";
            public string content = "";
        }

        struct ItemChange
        {
            public GameItemName.Name name;
            public int count;
            public float seconds;
        }

        readonly string m_reason;
        readonly List<ItemChange> m_items = new List<ItemChange>();
        readonly List<GrantStore> m_stores = new List<GrantStore>();
        readonly List<Action> m_changes = new List<Action>();

        // A journal whose stores could not all be written: every later write first finishes it, so that it can never
        // be replayed over newer content.
        static Journal s_pending;
        static bool s_finishing;

        static GameGrant() => ResetRegistry.Register(typeof(GameGrant), ResetPending);

        public GameGrant(string reason) => m_reason = reason ?? "";

        public static string JournalPath => Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), kJournalFileName);

        /// <summary>Adds <paramref name="count"/> (may be negative) to an item's value.</summary>
        public GameGrant AddItem(GameItemName.Name name, int count)
        {
            if (count != 0) m_items.Add(new ItemChange { name = name, count = count });
            return this;
        }

        /// <summary>Adds seconds to an item's time (unlimited lives).</summary>
        public GameGrant AddTime(GameItemName.Name name, float seconds)
        {
            if (seconds != 0f) m_items.Add(new ItemChange { name = name, seconds = seconds });
            return this;
        }

        /// <summary>A bookkeeping store written with the items; <paramref name="change"/>, when given, runs at commit before the store is captured.</summary>
        public GameGrant Touch(GrantStore store, Action change = null)
        {
            if (store == null) return this;
            if (change != null) m_changes.Add(change);
            for (int i = 0; i < m_stores.Count; i++)
                if (m_stores[i].fileName == store.fileName) return this;
            m_stores.Add(store);
            return this;
        }

        /// <summary>
        /// Applies and saves the grant. True when every store reached the disk. On false the changes still hold in
        /// memory and the stores stay marked changed, so the save cycle tries again; the disk holds all of the grant
        /// (a journal that the next start or write finishes) or none of it.
        /// </summary>
        public bool Commit()
        {
            Inventory inventory = null;
            if (m_items.Count > 0)
            {
                inventory = Player.GetInventory();
                if (inventory == null)
                {
                    Debug.LogError("Grant \"" + m_reason + "\": there is no inventory; nothing is granted");
                    return false;
                }
                foreach (var c in m_items)
                {
                    if (c.count != 0) inventory.ChangeGameItemValue(c.name, c.count);
                    if (c.seconds != 0f) inventory.ChangeGameItemTime(inventory.GetItem(c.name), c.seconds);
                }
                Touch(inventory.CreateGrantStore());
            }
            foreach (var change in m_changes) change();
            if (m_stores.Count == 0) return true;
            foreach (var store in m_stores) store.MarkChanged();

            var journal = new Journal { version = kJournalVersion, reason = m_reason };
            try
            {
                foreach (var store in m_stores) journal.files.Add(new JournalFile { name = store.fileName, content = store.Capture() });
            }
            catch (Exception e)
            {
                Debug.LogError("Grant \"" + m_reason + "\": cannot capture its stores, nothing is saved: " + e.Message);
                return false;
            }
            if (!FinishPending()) return false;
            if (journal.files.Count == 1)
            {
                // One file is replaced whole by its own atomic write: no journal is needed to keep it all or nothing.
                var only = journal.files[0];
                if (!FileIoUtility.SaveFile(Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), only.name), only.content, KeepsBackup(only.name))) return false;
                m_stores[0].OnWritten();
                return true;
            }
            try
            {
                AtomicFile.WriteAllText(JournalPath, JsonUtility.ToJson(journal));
            }
            catch (Exception e)
            {
                Debug.LogError("Grant \"" + m_reason + "\": cannot write the journal " + JournalPath + ", nothing is saved: " + e.Message);
                SaveHealth.ReportWriteFailure(JournalPath, e);
                return false;
            }
            s_pending = journal;
            if (!FinishPending()) return false;
            foreach (var store in m_stores) store.OnWritten();
            return true;
        }

        /// <summary>
        /// At start, before any store is read: finishes a journal left by a kill. A journal that cannot be read is
        /// kept aside as ".bad" (its grant is then lost whole, never half).
        /// </summary>
        public static void RecoverPending()
        {
            if (s_pending != null)
            {
                FinishPending();
                return;
            }
            var path = JournalPath;
            if (!File.Exists(path)) return;
            var text = FileIoUtility.ReadFileAsString(path, false);
            Journal journal = null;
            if (text != null && FileIoUtility.IsJsonObject(text))
            {
                try { journal = JsonUtility.FromJson<Journal>(text); }
                catch (Exception) { journal = null; }
            }
            if (journal == null || journal.version != kJournalVersion || journal.files == null || !journal.files.TrueForAll(f => f != null && IsStoreName(f.name)))
            {
                Debug.LogError("Grant journal " + path + " is unreadable; it is kept as " + path + FileIoUtility.kBadSuffix + " and not applied");
                try { File.Move(path, path + FileIoUtility.kBadSuffix, true); }
                catch (Exception e) { Debug.LogError("Cannot move the grant journal aside: " + e.Message); }
                return;
            }
            Debug.LogWarning("Finishing the grant \"" + journal.reason + "\" cut short in the last run (" + journal.files.Count + " files)");
            s_pending = journal;
            FinishPending();
        }

        /// <summary>
        /// Called before any save file is written: a pending journal is finished first. False while it cannot be;
        /// the caller must not write then, or the journal could later replay older content over its write.
        /// </summary>
        public static bool BeforeWrite(string filePath)
        {
            if (s_pending == null || s_finishing) return true;
            if (FinishPending()) return true;
            Debug.LogError("Not writing " + filePath + ": an earlier grant is not yet saved whole");
            return false;
        }

        static bool FinishPending()
        {
            var journal = s_pending;
            if (journal == null) return true;
            s_finishing = true;
            try
            {
                var dir = DeviceStorageUtil.GetPersistentDataPath();
                foreach (var f in journal.files)
                {
                    var path = Path.Combine(dir, f.name);
                    if (SameContent(path, f.content)) continue;
                    if (!FileIoUtility.SaveFile(path, f.content, KeepsBackup(f.name))) return false;
                }
                try
                {
                    File.Delete(JournalPath);
                }
                catch (Exception e)
                {
                    Debug.LogError("Cannot remove the grant journal " + JournalPath + ": " + e.Message);
                    SaveHealth.ReportWriteFailure(JournalPath, e);
                    return false;
                }
                s_pending = null;
                return true;
            }
            finally
            {
                s_finishing = false;
            }
        }

        // A main file that holds no record must not become the backup of a good one.
        static bool KeepsBackup(string fileName) =>
            FileIoUtility.IsJsonObject(FileIoUtility.ReadFileAsString(Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), fileName), false));

        static bool SameContent(string path, string content)
        {
            try
            {
                return File.Exists(path) && BoundedRead.ReadAllText(path, BoundedRead.kSaveMaxBytes) == content;
            }
            catch (Exception)
            {
                return false;
            }
        }

        /// <summary>A plain file name: no folder part, nothing that leaves the data folder, not the journal itself.</summary>
        public static bool IsStoreName(string name)
        {
            if (string.IsNullOrEmpty(name) || name.Contains("..") || name == kJournalFileName) return false;
            if (name.IndexOf('/') >= 0 || name.IndexOf('\\') >= 0) return false;
            return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
        }

        static void ResetPending()
        {
            s_pending = null;
            s_finishing = false;
        }
    }
}
