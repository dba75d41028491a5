using System.Text;
using Tolva.Engine;

namespace Tolva
{
    /// <summary>
    /// The one way the game writes and reads its files. A write keeps the previous content as ".old" and replaces the
    /// file atomically, so a crash leaves the old or the new content, never a torn file and never no file at all.
    /// A reader that finds the file missing, or whose content does not parse, falls back to the ".old" copy.
    /// </summary>
    public static class FileIoUtility
    {
        public const string kOldSuffix = ".old";
        public const string kBadSuffix = ".bad";

        static readonly UTF8Encoding s_utf8 = new UTF8Encoding(false);

        public static string OldPathOf(string filePath) => filePath + kOldSuffix;

        public static bool SaveFile(string filePath, string data, bool moveOldFile = true)
        {
            byte[] bytes;
            try
            {
                bytes = s_utf8.GetBytes(data ?? "");
            }
            catch (Exception e)
            {
                Debug.LogError("SaveFile: cannot encode data for " + filePath + ": " + e.Message);
                return false;
            }
            return SaveFile(filePath, bytes, moveOldFile);
        }

        public static bool SaveFile(string filePath, byte[] bytes, bool moveOldFile = true)
        {
            if (string.IsNullOrEmpty(filePath))
            {
                Debug.LogError("SaveFile: no file path given");
                return false;
            }
            // An unfinished grant is saved whole first, so that it can never be replayed over this newer content.
            if (!GameGrant.BeforeWrite(filePath)) return false;
            try
            {
                Write(filePath, bytes, moveOldFile);
                return true;
            }
            catch (Exception e)
            {
                Debug.LogError("SaveFile: cannot write " + filePath + ": " + e.GetType().Name + ": " + e.Message);
                SaveHealth.ReportWriteFailure(filePath, e);
                return false;
            }
        }

        /// <summary>
        /// A grant's store: the file replaced whole, its previous content kept as ".old" when it is a JSON record (a
        /// main file that holds none must not become the backup of a good one). Without <paramref name="flushToDisk"/>
        /// the grant's record log holds the content until the file is flushed. Throws on failure.
        /// </summary>
        internal static void WriteStore(string filePath, ReadOnlySpan<byte> bytes, bool flushToDisk)
        {
            byte[] previous = null;
            if (File.Exists(filePath))
            {
                try { previous = BoundedRead.ReadAllBytes(filePath, BoundedRead.kSaveMaxBytes); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { previous = null; }
            }
            if (previous != null && IsJsonObject(previous)) AtomicFile.WriteAllBytes(OldPathOf(filePath), previous, flushToDisk: false);
            AtomicFile.WriteAllBytes(filePath, bytes, flushToDisk);
        }

        static void Write(string filePath, byte[] bytes, bool moveOldFile)
        {
            if (moveOldFile && File.Exists(filePath))
            {
                // Copied, not moved: the main file stays in place until the new content replaces it. One that
                // cannot be read is no backup: it is kept aside as ".bad" and the backup stays as it is.
                byte[] previous = null;
                try { previous = BoundedRead.ReadAllBytes(filePath, BoundedRead.kSaveMaxBytes); }
                catch (Exception e) when (e is IOException || e is UnauthorizedAccessException) { KeepAsideAsBad(filePath); }
                // The backup is only read when the main file cannot be: it needs no flush of its own (a power
                // cut may cost the backup, never the main file, which is flushed before it replaces the old one).
                if (previous != null) AtomicFile.WriteAllBytes(OldPathOf(filePath), previous, flushToDisk: false);
            }
            AtomicFile.WriteAllBytes(filePath, bytes ?? Array.Empty<byte>());
        }

        public static byte[] ReadFileAsByte(string filePath, bool fallBackToOld = true, int maxBytes = BoundedRead.kSaveMaxBytes)
        {
            if (string.IsNullOrEmpty(filePath)) return null;
            // A grant's store is read as the grant left it, not as the disk held it before.
            GameGrant.BeforeRead(filePath);
            bool mainExists = false;
            try
            {
                mainExists = File.Exists(filePath);
                if (mainExists) return BoundedRead.ReadAllBytes(filePath, maxBytes);
            }
            catch (Exception e)
            {
                // An unreadable main file is read past like a missing one, but left in place.
                Debug.LogError("Cannot read " + filePath + ": " + e.GetType().Name + ": " + e.Message);
            }
            if (!fallBackToOld) return null;
            var oldPath = OldPathOf(filePath);
            try
            {
                if (!File.Exists(oldPath)) return null;
                var bytes = BoundedRead.ReadAllBytes(oldPath, maxBytes);
                Debug.LogError("found old file " + oldPath);
                if (!mainExists) RestoreMainFrom(filePath, bytes);
                return bytes;
            }
            catch (Exception)
            {
                return null;
            }
        }

        public static string ReadFileAsString(string filePath, bool fallBackToOld = true, int maxBytes = BoundedRead.kSaveMaxBytes)
        {
            var bytes = ReadFileAsByte(filePath, fallBackToOld, maxBytes);
            return bytes == null ? null : s_utf8.GetString(bytes);
        }

        /// <summary>
        /// For a reader whose file was read but did not parse: keeps the bad file aside as ".bad", puts the ".old"
        /// content back in its place (the backup itself stays) and returns that content, or none when there is no
        /// backup. Restoring first matters: the next save copies the main file to ".old", and must not copy the bad one.
        /// </summary>
        public static byte[] FallBackToOld(string filePath)
        {
            if (string.IsNullOrEmpty(filePath)) return null;
            var oldPath = OldPathOf(filePath);
            KeepAsideAsBad(filePath);
            try
            {
                if (!File.Exists(oldPath)) return null;
                var bytes = BoundedRead.ReadAllBytes(oldPath, BoundedRead.kSaveMaxBytes);
                Debug.LogError("found old file " + oldPath);
                RestoreMainFrom(filePath, bytes);
                return bytes;
            }
            catch (Exception e)
            {
                Debug.LogError("Cannot read backup " + oldPath + ": " + e.Message);
                return null;
            }
        }

        public static string FallBackToOldAsString(string filePath)
        {
            var bytes = FallBackToOld(filePath);
            return bytes == null ? null : s_utf8.GetString(bytes);
        }

        /// <summary>
        /// Reads the file and hands it to <paramref name="isValid"/>; content that is missing or rejected is replaced
        /// by the ".old" copy when that one is accepted. With <paramref name="restoreFromOld"/> the backup is also put
        /// back in the file's place (the rejected file kept as ".bad"); without it nothing on disk changes.
        /// Returns none when neither is usable.
        /// </summary>
        public static string ReadValidFileAsString(string filePath, Func<string, bool> isValid, bool restoreFromOld = true, int maxBytes = BoundedRead.kSaveMaxBytes)
        {
            if (restoreFromOld)
            {
                var text = ReadFileAsString(filePath, true);
                if (text == null) return null;
                if (Accepts(isValid, text)) return text;
                Debug.LogError("File " + filePath + " does not parse, trying its backup");
                var old = FallBackToOldAsString(filePath);
                return old != null && Accepts(isValid, old) ? old : null;
            }
            var main = ReadFileAsString(filePath, false, maxBytes);
            if (main != null && Accepts(isValid, main)) return main;
            var oldPath = OldPathOf(filePath);
            var backup = ReadFileAsString(oldPath, false, maxBytes);
            if (backup == null || !Accepts(isValid, backup)) return null;
            Debug.LogError("found old file " + oldPath);
            return backup;
        }

        static bool Accepts(Func<string, bool> isValid, string text)
        {
            try
            {
                return isValid == null || isValid(text);
            }
            catch (Exception)
            {
                return false;
            }
        }

        /// <summary>
        /// Copies an unreadable file to ".bad" (written like a save, never through a link); a file that cannot even be
        /// read is moved there instead, so the backup can take its place.
        /// </summary>
        public static void KeepAsideAsBad(string filePath)
        {
            var badPath = filePath + kBadSuffix;
            try
            {
                if (!File.Exists(filePath)) return;
                byte[] bytes = null;
                try { bytes = BoundedRead.ReadAllBytes(filePath, BoundedRead.kSaveMaxBytes); }
                catch (Exception) { bytes = null; }
                if (bytes != null) AtomicFile.WriteAllBytes(badPath, bytes);
                else File.Move(filePath, badPath, true);
            }
            catch (Exception e)
            {
                Debug.LogError("Cannot keep unreadable file aside as " + badPath + ": " + e.Message);
            }
        }

        static void RestoreMainFrom(string filePath, byte[] bytes)
        {
            try
            {
                AtomicFile.WriteAllBytes(filePath, bytes);
            }
            catch (Exception e)
            {
                // The caller still gets the content; the backup stays where it is.
                Debug.LogError("Cannot restore " + filePath + " from its backup: " + e.Message);
                SaveHealth.ReportWriteFailure(filePath, e);
            }
        }

        /// <summary>
        /// Whether the text is one JSON object. Empty text, whitespace and "null" parse to nothing: a reader must take
        /// them for an unreadable file, not for a store with no entries, or the next save would copy them over the backup.
        /// </summary>
        public static bool IsJsonObject(string text)
        {
            if (string.IsNullOrWhiteSpace(text)) return false;
            try
            {
                using var doc = System.Text.Json.JsonDocument.Parse(text);
                return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object;
            }
            catch (System.Text.Json.JsonException)
            {
                return false;
            }
        }

        /// <summary>Whether the UTF-8 text (a byte-order mark allowed) is one JSON object; read without building it.</summary>
        public static bool IsJsonObject(ReadOnlySpan<byte> utf8)
        {
            if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
            try
            {
                var reader = new System.Text.Json.Utf8JsonReader(utf8);
                if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject) return false;
                reader.Skip();
                return !reader.Read();
            }
            catch (System.Text.Json.JsonException)
            {
                return false;
            }
        }

        /// <summary>Base64 (standard, padded) of the UTF-8 bytes.</summary>
        public static string EncodeString(string contentStr)
        {
            return Convert.ToBase64String(s_utf8.GetBytes(contentStr ?? ""));
        }

        /// <summary>The reverse of <see cref="EncodeString"/>; throws FormatException on text that is not Base64.</summary>
        public static string DecodeString(string contentStr)
        {
            if (string.IsNullOrEmpty(contentStr)) return "";
            return s_utf8.GetString(Convert.FromBase64String(contentStr));
        }
    }
}
