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
        readonly Func<byte[]> m_captureBytes;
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

        /// <summary>A store whose content is captured as the file's bytes (UTF-8), saving the text's copy.</summary>
        public GrantStore(string fileName, Func<byte[]> captureBytes, Action onWritten = null, Action markChanged = null)
            : this(fileName, () => s_utf8.GetString(captureBytes()), onWritten, markChanged) => m_captureBytes = captureBytes;

        static readonly System.Text.UTF8Encoding s_utf8 = new System.Text.UTF8Encoding(false);

        public string Capture() => m_capture();

        /// <summary>The content as the file's bytes.</summary>
        public byte[] CaptureBytes() => m_captureBytes != null ? m_captureBytes() : s_utf8.GetBytes(m_capture() ?? "");

        public void MarkChanged() => m_markChanged?.Invoke();

        public void OnWritten() => m_onWritten?.Invoke();
    }

    /// <summary>
    /// One grant: items added to the inventory and the bookkeeping of the feature that grants them (a level's
    /// progress, a live-ops record), saved so that a kill or a power cut at any moment leaves all of it on disk or
    /// none of it.
    /// <para>
    /// Commit applies the item changes and the bookkeeping in memory, then writes the whole end state of every store
    /// touched as one record of the grant log (<see cref="GrantLog"/>) and flushes it: from then on the grant is on
    /// disk. A background writer then replaces each store's file whole (flushed, then renamed), flushes their folder
    /// and clears the log; grants made meanwhile only add records, and a store granted twice is written once, with
    /// its last content. A start that finds records in the log writes their stores before anything reads them
    /// (<see cref="RecoverPending"/>; whole contents, so writing twice changes nothing). A store named in the log is
    /// read or written by no one else before its logged content is on disk, so a record is never replayed over
    /// newer content and no one reads a store older than the grant.
    /// </para>
    /// </summary>
    public sealed class GameGrant
    {
        /// <summary>The journal of earlier versions (one JSON file per grant); one found at start is still finished.</summary>
        public const string kJournalFileName = "grant.journal";
        public const string kLogFileName = "grant.log";
        public const int kJournalVersion = 1;

        /// <summary>The earlier versions' journal as stored.</summary>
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

        /// <summary>Where the last commit's time went, in milliseconds (writing the stores is the background's).</summary>
        public struct Timings
        {
            public double apply, capture, encode, log, total;
            public int recordBytes;
        }

        struct ItemChange
        {
            public GameItemName.Name name;
            public int count;
            public float seconds;
        }

        sealed class PendingFile
        {
            public byte[] content;
            public bool written;
        }

        readonly string m_reason;
        readonly List<ItemChange> m_items = new List<ItemChange>();
        readonly List<GrantStore> m_stores = new List<GrantStore>();
        readonly List<Action> m_changes = new List<Action>();

        // Guarded by s_lock: the game logs grants on its own thread, the background writer writes their stores.
        static readonly object s_lock = new object();
        // The stores named in the log (or in an earlier version's journal) until it is cleared, by file name, each
        // with its content as last logged; written once that content is in the file and the folder flushed.
        static readonly Dictionary<string, PendingFile> s_pending = new Dictionary<string, PendingFile>(StringComparer.Ordinal);
        static string s_dir;
        static GrantLog s_log;
        static bool s_logRead;
        static bool s_legacyJournal;
        static bool s_flushRequested, s_flushing;
        static string s_flushError;
        static Thread s_writer;
        static readonly List<byte[]> s_records = new List<byte[]>();
        static byte[] s_payload = new byte[8192];

        public static Timings s_lastCommit;
        /// <summary>The background writer's last writing of the stores and clearing of the log, in milliseconds.</summary>
        public static double s_lastFlushMs;

        // Tests: the background writer waits, as if the process were killed after the records were flushed.
        internal static bool s_holdWriter;

        static GameGrant() => ResetRegistry.Register(typeof(GameGrant), ResetPending);

        public GameGrant(string reason) => m_reason = reason ?? "";

        public static string JournalPath => Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), kJournalFileName);
        public static string LogPath => Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), kLogFileName);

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
        /// Applies and saves the grant. True once its record is flushed to disk (the stores' files follow from the
        /// log). On false the changes still hold in memory and the stores stay marked changed, so the save cycle
        /// tries again; the disk holds all of the grant or none of it.
        /// </summary>
        public bool Commit()
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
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
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

            var contents = new byte[m_stores.Count][];
            try
            {
                for (int i = 0; i < m_stores.Count; i++) contents[i] = m_stores[i].CaptureBytes();
            }
            catch (Exception e)
            {
                Debug.LogError("Grant \"" + m_reason + "\": cannot capture its stores, nothing is saved: " + e.Message);
                return false;
            }
            long t2 = System.Diagnostics.Stopwatch.GetTimestamp(), t3, t4;
            int length;
            lock (s_lock)
            {
                var dir = DeviceStorageUtil.GetPersistentDataPath();
                if (!Prepare(dir)) return false;
                ReportWriterFailureLocked();
                length = EncodePayload(m_reason, m_stores, contents);
                t3 = System.Diagnostics.Stopwatch.GetTimestamp();
                var logPath = Path.Combine(dir, kLogFileName);
                try
                {
                    if (s_log == null) s_log = GrantLog.Open(logPath, null);
                    // A full log is cleared first (its stores written); a grant larger than the log grows it.
                    if (!s_log.Fits(length) && !FinishPendingLocked()) return false;
                    s_log.Append(s_payload.AsSpan(0, length));
                }
                catch (Exception e)
                {
                    Debug.LogError("Grant \"" + m_reason + "\": cannot write the grant log " + logPath + ", nothing is saved: " + e.Message);
                    SaveHealth.ReportWriteFailure(logPath, e);
                    return false;
                }
                t4 = System.Diagnostics.Stopwatch.GetTimestamp();
                for (int i = 0; i < m_stores.Count; i++)
                {
                    s_pending[m_stores[i].fileName] = new PendingFile { content = contents[i] };
                    m_stores[i].OnWritten();
                }
                RequestWriteLocked();
            }
            double f = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            s_lastCommit = new Timings { apply = (t1 - t0) * f, capture = (t2 - t1) * f, encode = (t3 - t2) * f, log = (t4 - t3) * f, total = (t4 - t0) * f, recordBytes = length };
            return true;
        }

        static readonly System.Text.UTF8Encoding s_utf8 = new System.Text.UTF8Encoding(false);

        // The record: the reason, then each store's name and content, each a length and UTF-8 bytes.
        static int EncodePayload(string reason, List<GrantStore> stores, byte[][] contents)
        {
            int length = 8 + s_utf8.GetByteCount(reason);
            for (int i = 0; i < stores.Count; i++) length += 8 + s_utf8.GetByteCount(stores[i].fileName) + contents[i].Length;
            if (s_payload.Length < length) s_payload = new byte[Math.Max(length, s_payload.Length * 2)];
            var span = s_payload.AsSpan(0, length);
            int at = PutString(span, 0, reason);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[at..], stores.Count);
            at += 4;
            for (int i = 0; i < stores.Count; i++)
            {
                at = PutString(span, at, stores[i].fileName);
                System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[at..], contents[i].Length);
                contents[i].CopyTo(span[(at + 4)..]);
                at += 4 + contents[i].Length;
            }
            return length;
        }

        static int PutString(Span<byte> span, int at, string text)
        {
            int n = s_utf8.GetBytes(text, span[(at + 4)..]);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(span[at..], n);
            return at + 4 + n;
        }

        /// <summary>A record's stores (name, content) and reason, or false when it does not read as one.</summary>
        static bool DecodePayload(byte[] payload, out string reason, List<(string name, byte[] content)> files)
        {
            reason = "";
            files.Clear();
            try
            {
                var span = (ReadOnlySpan<byte>)payload;
                int at = 0;
                reason = GetString(span, ref at);
                int count = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
                at += 4;
                if (count < 0) return false;
                for (int i = 0; i < count; i++)
                {
                    var name = GetString(span, ref at);
                    int n = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
                    if (n < 0 || at + 4 + n > span.Length) return false;
                    files.Add((name, span.Slice(at + 4, n).ToArray()));
                    at += 4 + n;
                }
                return at == span.Length;
            }
            catch (ArgumentOutOfRangeException)
            {
                return false;
            }
        }

        static string GetString(ReadOnlySpan<byte> span, ref int at)
        {
            int n = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(span[at..]);
            if (n < 0 || at + 4 + n > span.Length) throw new ArgumentOutOfRangeException(nameof(span));
            var s = s_utf8.GetString(span.Slice(at + 4, n));
            at += 4 + n;
            return s;
        }

        /// <summary>
        /// At start, before any store is read: finishes the grants a kill or a power cut left in the log (and a
        /// journal of an earlier version). A record that is torn was never reported saved and is dropped whole; a
        /// journal that cannot be read is kept aside as ".bad" (its grant is then lost whole, never half).
        /// </summary>
        public static void RecoverPending()
        {
            lock (s_lock)
            {
                if (!Prepare(DeviceStorageUtil.GetPersistentDataPath())) return;
                ReportWriterFailureLocked();
                if (HasUnwrittenLocked() || s_legacyJournal) FinishPendingLocked();
            }
        }

        /// <summary>
        /// Called before any save file is written: a grant whose record names that file is finished (its stores
        /// flushed, the log cleared) first. False while it cannot be; the caller must not write then, or the record
        /// could later replay older content over its write.
        /// </summary>
        public static bool BeforeWrite(string filePath)
        {
            lock (s_lock)
            {
                if (s_pending.Count == 0 || !Names(filePath, out _)) return true;
                if (FinishPendingLocked()) return true;
            }
            Debug.LogError("Not writing " + filePath + ": an earlier grant is not yet saved whole");
            return false;
        }

        /// <summary>
        /// Called before a save file is read: a store whose logged content is not yet on disk is written first.
        /// </summary>
        public static void BeforeRead(string filePath)
        {
            lock (s_lock)
            {
                if (s_pending.Count == 0 || !Names(filePath, out var name) || s_pending[name].written) return;
                if (!FinishPendingLocked()) Debug.LogError("Reading " + filePath + " before the grant that changed it is saved whole");
            }
        }

        /// <summary>Waits until every committed grant's stores are written and the log is cleared (tests, benches, quitting).</summary>
        public static bool Flush()
        {
            lock (s_lock) return FinishPendingLocked();
        }

        /// <summary>Whether the log (or an earlier journal) holds a grant whose stores are not yet flushed.</summary>
        public static bool HasPending
        {
            get { lock (s_lock) return s_pending.Count > 0; }
        }

        // A failure of the background writer is told on the game's thread (the log keeps the grant meanwhile).
        static void ReportWriterFailureLocked()
        {
            if (s_flushError == null) return;
            Debug.LogError("Grant: cannot write the stores of a grant (the grant log keeps them): " + s_flushError);
            SaveHealth.ReportWriteFailure(s_dir, new IOException(s_flushError));
            s_flushError = null;
        }

        // Whether the path is a pending store in the data folder.
        static bool Names(string filePath, out string name)
        {
            name = Path.GetFileName(filePath);
            if (!s_pending.ContainsKey(name)) return false;
            var folder = Path.GetDirectoryName(Path.GetFullPath(filePath));
            return string.Equals(folder?.TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(s_dir).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
        }

        static bool HasUnwrittenLocked()
        {
            foreach (var p in s_pending.Values)
                if (!p.written) return true;
            return false;
        }

        /// <summary>
        /// Makes the state belong to <paramref name="dir"/> and reads what the last run left there, once per folder:
        /// the earlier versions' journal and the log. False when a journal was found but the log cannot be opened.
        /// </summary>
        static bool Prepare(string dir)
        {
            // The stored preferences are written by the engine: their writes must wait for a logged grant of them
            // too, whoever set the game up (a log replayed over a newer file would undo it).
            PlayerPrefs.BeforeWrite ??= BeforeWrite;
            if (s_dir != dir)
            {
                ForgetLocked();
                s_dir = dir;
            }
            ReadLegacyJournalLocked();
            if (s_logRead) return true;
            var path = Path.Combine(dir, kLogFileName);
            if (!File.Exists(path) && !AtomicFile.IsLink(path))
            {
                s_logRead = true;
                return true;
            }
            try
            {
                s_log = GrantLog.Open(path, s_records);
            }
            catch (Exception e)
            {
                Debug.LogError("Cannot open the grant log " + path + ": " + e.Message);
                SaveHealth.ReportWriteFailure(path, e);
                return false;
            }
            s_logRead = true;
            var files = new List<(string name, byte[] content)>();
            foreach (var record in s_records)
            {
                if (!DecodePayload(record, out var reason, files) || !files.TrueForAll(f => IsStoreName(f.name)))
                {
                    // Its checksum held, so this is no torn write: a record of another kind. Nothing of it is applied.
                    Debug.LogError("A record of the grant log " + path + " does not read as a grant; it and those after it are not applied");
                    break;
                }
                Debug.LogWarning("Finishing the grant \"" + reason + "\" cut short in the last run (" + files.Count + " files)");
                foreach (var (name, content) in files) s_pending[name] = new PendingFile { content = content };
            }
            s_records.Clear();
            return true;
        }

        static void ReadLegacyJournalLocked()
        {
            var path = Path.Combine(s_dir, kJournalFileName);
            if (s_legacyJournal || !File.Exists(path)) return;
            // Whatever the log holds is finished first: the journal is older than anything this version logged.
            if (s_pending.Count > 0 && !FinishPendingLocked()) return;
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
            foreach (var f in journal.files) s_pending[f.name] = new PendingFile { content = s_utf8.GetBytes(f.content ?? "") };
            s_legacyJournal = true;
        }

        /// <summary>Writes every pending store not yet on disk (flushed, with their folder), then clears the log.</summary>
        static bool FinishPendingLocked()
        {
            // The background writer may be writing these same files: it finishes first.
            while (s_flushing) Monitor.Wait(s_lock);
            if (s_pending.Count == 0 && !s_legacyJournal) return true;
            try
            {
                bool wrote = false;
                foreach (var (name, p) in s_pending)
                {
                    if (p.written) continue;
                    var path = Path.Combine(s_dir, name);
                    if (SameContent(path, p.content)) DiskFlush.File(path);
                    else FileIoUtility.WriteStore(path, p.content, true);
                    wrote = true;
                }
                if (wrote) DiskFlush.Directory(s_dir);
                ClearLocked();
            }
            catch (Exception e)
            {
                Debug.LogError("Grant: cannot write the stores of a grant (the grant log keeps them): " + e.GetType().Name + ": " + e.Message);
                SaveHealth.ReportWriteFailure(s_dir, e);
                return false;
            }
            return true;
        }

        // The stores are on disk: the log (and an earlier journal) can go.
        static void ClearLocked()
        {
            if (s_legacyJournal)
            {
                File.Delete(Path.Combine(s_dir, kJournalFileName));
                DiskFlush.Directory(s_dir);
                s_legacyJournal = false;
            }
            s_log?.Clear();
            s_pending.Clear();
        }

        static bool SameContent(string path, byte[] content)
        {
            try
            {
                return File.Exists(path) && BoundedRead.ReadAllBytes(path, BoundedRead.kSaveMaxBytes).AsSpan().SequenceEqual(content);
            }
            catch (Exception)
            {
                return false;
            }
        }

        static void RequestWriteLocked()
        {
            s_flushRequested = true;
            if (s_writer == null)
            {
                s_writer = new Thread(WriterLoop) { IsBackground = true, Name = "grant writer" };
                s_writer.Start();
                // A process that ends on its own leaves its stores written and the log clear (a kill leaves the log).
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
            }
            Monitor.PulseAll(s_lock);
        }

        // The background writer: writes the stores of the logged grants (each flushed, then renamed over its file),
        // flushes their folder and clears the log. It works outside the lock but for the clearing, so a grant
        // meanwhile adds its record without waiting; a store logged again meanwhile is written again next pass.
        static void WriterLoop()
        {
            var batch = new List<(string name, PendingFile file)>();
            while (true)
            {
                string dir;
                lock (s_lock)
                {
                    while (!s_flushRequested || s_holdWriter) Monitor.Wait(s_lock);
                    s_flushRequested = false;
                    if (s_pending.Count == 0 || s_legacyJournal) continue;
                    s_flushing = true;
                    dir = s_dir;
                    batch.Clear();
                    foreach (var (name, p) in s_pending)
                        if (!p.written) batch.Add((name, p));
                }
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                string error = null;
                try
                {
                    foreach (var (name, p) in batch) FileIoUtility.WriteStore(Path.Combine(dir, name), p.content, true);
                    if (batch.Count > 0) DiskFlush.Directory(dir);
                }
                catch (Exception e)
                {
                    error = e.GetType().Name + ": " + e.Message;
                }
                lock (s_lock)
                {
                    if (error == null && dir == s_dir)
                    {
                        // Contents logged again meanwhile are new objects, still unwritten.
                        foreach (var (_, p) in batch) p.written = true;
                        if (!HasUnwrittenLocked())
                        {
                            try
                            {
                                s_log?.Clear();
                                s_pending.Clear();
                                s_lastFlushMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                            }
                            catch (Exception e)
                            {
                                error = e.GetType().Name + ": " + e.Message;
                            }
                        }
                        else s_flushRequested = true;
                    }
                    if (error != null) s_flushError = error;
                    s_flushing = false;
                    Monitor.PulseAll(s_lock);
                }
            }
        }

        // Forgets the state of the last folder (a switch of the data folder, tests): the background writer is let
        // finish first; what it could not flush stays in that folder's log for its next start.
        static void ForgetLocked()
        {
            while (s_flushing) Monitor.Wait(s_lock);
            s_log?.Dispose();
            s_log = null;
            s_logRead = false;
            s_legacyJournal = false;
            s_pending.Clear();
            s_flushRequested = false;
            s_flushError = null;
        }

        /// <summary>A plain file name: no folder part, nothing that leaves the data folder, not the log or journal itself.</summary>
        public static bool IsStoreName(string name)
        {
            if (string.IsNullOrEmpty(name) || name.Contains("..") || name == kJournalFileName || name == kLogFileName) return false;
            if (name.IndexOf('/') >= 0 || name.IndexOf('\\') >= 0) return false;
            return name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;
        }

        static void ResetPending()
        {
            lock (s_lock)
            {
                ForgetLocked();
                s_dir = null;
                s_holdWriter = false;
            }
        }
    }
}
