/*
 * Stores typed values under string keys in memory and writes them as JSON through FileIoUtility.
 * Load reads the file into a new store and turns to the backup when the text is malformed;
 * GetValue and SetValue then work on the map, and Save writes the list. Map and list hold the same
 * entry objects, so a value changed through one is seen through the other. Whenever the list is
 * replaced, RestoreFromData has to run before the next lookup.
 */
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Tolva.Engine;

namespace Tolva
{
    /// <summary>
    /// A typed key/value store kept in one JSON file. Lookups go through the map; the list exists for the file and
    /// always holds the map's entries in the order their keys were first added.
    /// </summary>
    public class DataSave2 : IJsonOnDeserialized
    {
        /// <summary>
        /// One record per key with a separate slot per type; bool shares the int slot. An int 5
        /// stored under a key therefore reads back as 0 when asked for as long.
        /// </summary>
        public class DataToStore
        {
            public string key;
            public int i;
            public float f;
            public string s;
            public long l;
        }

        public List<DataToStore> m_data = new List<DataToStore>();
        public int m_version;

        [NonSerialized] public Dictionary<string, DataToStore> m_dictionary = new Dictionary<string, DataToStore>();
        [NonSerialized] public bool m_isDirty;
        [NonSerialized] public string m_saveFilePath;

        /// <summary>
        /// Starts dirty, so the first Save writes a file even if no value was set. Load builds on
        /// this too, so a loaded store is also dirty.
        /// </summary>
        public static DataSave2 Create(string fileName)
        {
            return new DataSave2 { m_saveFilePath = GetSavedPath(fileName), m_isDirty = true };
        }

        public static string GetSavedPath(string fileName)
        {
            if (string.IsNullOrEmpty(fileName)) return DeviceStorageUtil.GetPersistentDataPath();
            if (Path.IsPathRooted(fileName)) return fileName;
            return Path.Combine(DeviceStorageUtil.GetPersistentDataPath(), fileName);
        }

        /// <summary>
        /// Returns null when nothing could be read and createIfNotFound is false. A file that was
        /// read but is malformed gives a store even then, filled from the backup or empty.
        /// </summary>
        public static DataSave2 Load(string fileName, bool createIfNotFound)
        {
            DataSave2 save = null;
            var path = GetSavedPath(fileName);
            try
            {
                var text = FileIoUtility.ReadFileAsString(path, true);
                if (text != null)
                {
                    save = Create(fileName);
                    if (!TryRead(text, save, path))
                    {
                        // The next save copies the main file to ".old": put the good backup in its place first.
                        var old = FileIoUtility.FallBackToOldAsString(path);
                        // The failed first read left the store empty, and it stays so when there
                        // is no backup or the backup is malformed as well.
                        if (old != null && !TryRead(old, save, path + FileIoUtility.kOldSuffix))
                            save.RestoreFromData();
                    }
                }
            }
            catch (Exception e)
            {
                Debug.LogError("DataSave2: cannot load " + path + ": " + e.Message);
            }
            if (save == null && createIfNotFound) save = Create(fileName);
            return save;
        }

        /// <summary>Reads the JSON over the store; on malformed text logs, leaves the store empty and returns false.</summary>
        static bool TryRead(string text, DataSave2 save, string sourceForLog)
        {
            // Rejects text such as "null" before parsing, so that Load tries the backup; "{}"
            // passes as a store with no entries.
            if (!FileIoUtility.IsJsonObject(text))
            {
                Debug.LogError("DataSave2: " + sourceForLog + " is empty or not a JSON record");
                save.m_data.Clear();
                save.RestoreFromData();
                return false;
            }
            try
            {
                var read = JsonUtility.FromJson<DataSave2>(text);
                save.m_data = read.m_data;
                save.m_version = read.m_version;
                // The map still points at the entries of the previous list, so it is rebuilt from
                // the one just taken over.
                save.RestoreFromData();
                return true;
            }
            catch (Exception e)
            {
                Debug.LogError("DataSave2: " + sourceForLog + " is not valid JSON: " + e.Message);
                save.m_data.Clear();
                save.RestoreFromData();
                return false;
            }
        }

        /// <summary>Writes the file when dirty; the mark clears only once the write succeeded, so a failed one is retried.</summary>
        public bool Save()
        {
            // True here means there was nothing to write, or no path to write to.
            if (!m_isDirty || string.IsNullOrEmpty(m_saveFilePath)) return true;
            string json;
            try
            {
                json = ToJson();
            }
            catch (Exception e)
            {
                Debug.LogError("DataSave2: cannot serialise " + m_saveFilePath + ": " + e.Message);
                return false;
            }
            if (!FileIoUtility.SaveFile(m_saveFilePath, json, true)) return false;
            m_isDirty = false;
            return true;
        }

        /// <summary>This save as a grant store (its file must lie in the data folder).</summary>
        public GrantStore CreateGrantStore() =>
            new GrantStore(Path.GetFileName(m_saveFilePath), ToJson, () => m_isDirty = false, () => m_isDirty = true);

        public string ToJson()
        {
            return JsonUtility.ToJson(this);
        }

        void IJsonOnDeserialized.OnDeserialized()
        {
            RestoreFromData();
        }

        /// <summary>Rebuilds the map from the list; a repeated key gives its values to the first entry with that key.</summary>
        public void RestoreFromData()
        {
            if (m_dictionary == null) m_dictionary = new Dictionary<string, DataToStore>();
            m_dictionary.Clear();
            if (m_data == null) m_data = new List<DataToStore>();
            // Counts the entries kept and is the next slot to fill. Keys a, b, a with i = 1, 2, 3
            // end as a = 3, b = 2: kept is 2 and the third slot is cut off at the end.
            int kept = 0;
            for (int n = 0; n < m_data.Count; n++)
            {
                var e = m_data[n];
                if (e == null) continue;
                // A dictionary throws on a null key, so such an entry goes under the empty key.
                if (e.key == null) e.key = "";
                if (m_dictionary.TryGetValue(e.key, out var first))
                {
                    first.i = e.i;
                    first.f = e.f;
                    first.s = e.s;
                    first.l = e.l;
                    continue;
                }
                m_dictionary.Add(e.key, e);
                // Since kept is never ahead of n, this overwrites no entry that is still to be
                // read.
                m_data[kept++] = e;
            }
            if (kept < m_data.Count) m_data.RemoveRange(kept, m_data.Count - kept);
        }

        public bool HasKey(string key)
        {
            return key != null && m_dictionary.ContainsKey(key);
        }

        /// <summary>
        /// The default is returned for a missing key or an unsupported type. A key that exists but
        /// was set as another type gives the untouched slot's value, such as 0 or a null string.
        /// </summary>
        public T GetValue<T>(string key, T defaultValue)
        {
            if (key == null || !m_dictionary.TryGetValue(key, out var e)) return defaultValue;
            // T is known to be the same type inside each branch, so the reinterpretation is exact
            // and avoids boxing.
            if (typeof(T) == typeof(int)) { int v = e.i; return Unsafe.As<int, T>(ref v); }
            // Any positive int counts as true; 0 and negative ones count as false.
            if (typeof(T) == typeof(bool)) { bool v = e.i > 0; return Unsafe.As<bool, T>(ref v); }
            if (typeof(T) == typeof(float)) { float v = e.f; return Unsafe.As<float, T>(ref v); }
            if (typeof(T) == typeof(long)) { long v = e.l; return Unsafe.As<long, T>(ref v); }
            if (typeof(T) == typeof(string)) return (T)(object)e.s;
            Debug.LogError("DataSave2: unsupported value type " + typeof(T).Name + " for key " + key);
            return defaultValue;
        }

        public void SetValue<T>(string key, T value)
        {
            if (key == null)
            {
                Debug.LogError("DataSave2: a value cannot be stored without a key");
                return;
            }
            // Checked before the entry is created, so an unsupported type leaves no empty record
            // behind and does not mark the store dirty.
            if (typeof(T) != typeof(int) && typeof(T) != typeof(bool) && typeof(T) != typeof(float)
                && typeof(T) != typeof(long) && typeof(T) != typeof(string))
            {
                Debug.LogError("DataSave2: unsupported value type " + typeof(T).Name + " for key " + key);
                return;
            }
            // A new entry goes into both map and list: missing from the list it would not be
            // saved, missing from the map it would not be found.
            if (!m_dictionary.TryGetValue(key, out var e))
            {
                e = new DataToStore { key = key };
                m_dictionary.Add(key, e);
                m_data.Add(e);
            }
            if (typeof(T) == typeof(int)) e.i = Unsafe.As<T, int>(ref value);
            else if (typeof(T) == typeof(bool)) e.i = Unsafe.As<T, bool>(ref value) ? 1 : 0;
            else if (typeof(T) == typeof(float)) e.f = Unsafe.As<T, float>(ref value);
            else if (typeof(T) == typeof(long)) e.l = Unsafe.As<T, long>(ref value);
            else e.s = (string)(object)value;
            // Set even when the value is unchanged, so the next Save writes the file again.
            m_isDirty = true;
        }
    }
}
