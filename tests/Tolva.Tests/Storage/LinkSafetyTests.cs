/*
 * Plants symbolic links at the paths the storage code is about to write and checks where the bytes
 * end up. The base fixture supplies the data folder, and m_outside is a second folder beside it
 * that holds the link targets. Each test asserts two things: the target is unchanged, and the
 * write still succeeded at its proper path inside the data folder. Refusing to write because of a
 * link would therefore fail these tests too.
 */
using Tolva.Engine;

namespace Tolva.Tests.Storage
{
    /// <summary>Links planted in the data folder never make the game write outside it.</summary>
    public class LinkSafetyTests : StorageFixture
    {
        readonly string m_outside;

        public LinkSafetyTests()
        {
            m_outside = Path.Combine(Path.GetTempPath(), "tolva-outside-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(m_outside);
        }

        /// <summary>
        /// The known content lets a test detect a write through the link: anything other than
        /// "precious" afterwards means the target was touched.
        /// </summary>
        string Victim(string name)
        {
            var path = Path.Combine(m_outside, name);
            File.WriteAllText(path, "precious");
            return path;
        }

        [Theory]
        [InlineData("inventory.bin.tmp")]
        [InlineData("inventory.bin.old.tmp")]
        [InlineData("inventory.bin.old")]
        public void A_save_never_writes_through_a_linked_temporary_or_backup_file(string linked)
        {
            File.WriteAllText(PathIn("inventory.bin"), "{\"isSetup\":true}");
            var victim = Victim("target");
            File.CreateSymbolicLink(PathIn(linked), victim);

            Assert.True(FileIoUtility.SaveFile(PathIn("inventory.bin"), "{\"isSetup\":false}"));

            Assert.Equal("precious", File.ReadAllText(victim));
            Assert.Equal("{\"isSetup\":false}", File.ReadAllText(PathIn("inventory.bin")));
            // In the ".old" case this path began as the link. Reading the previous save here,
            // while the target still says "precious", shows that the link itself was replaced.
            Assert.Equal("{\"isSetup\":true}", File.ReadAllText(PathIn("inventory.bin.old")));
        }

        [Fact]
        public void An_unreadable_file_is_not_kept_aside_through_a_linked_bad_file()
        {
            File.WriteAllText(PathIn("s.dat"), "{broken");
            var victim = Victim("target");
            File.CreateSymbolicLink(PathIn("s.dat.bad"), victim);
            DataSave2.Load("s.dat", true);
            Assert.Equal("precious", File.ReadAllText(victim));
            // The broken text must still be kept under the ".bad" name, so dropping the copy when
            // a link is in the way is not enough.
            Assert.Equal("{broken", File.ReadAllText(PathIn("s.dat.bad")));
        }

        [Fact]
        public void The_preferences_are_not_written_through_a_linked_temporary_file()
        {
            var victim = Victim("target");
            File.CreateSymbolicLink(PathIn("prefs.json.tmp"), victim);
            PlayerPrefs.SetInt("k", 1);
            Assert.True(PlayerPrefs.Save());
            Assert.Equal("precious", File.ReadAllText(victim));
            // Reloading before the read makes the value come from the saved file and not from what
            // SetInt left in memory.
            PlayerPrefs.Reload();
            Assert.Equal(1, PlayerPrefs.GetInt("k"));
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void The_log_is_not_written_through_a_linked_folder_or_file(bool linkFolder)
        {
            var logs = PathIn("Logs");
            string victim;
            if (linkFolder)
            {
                // With the folder linked, the target is a file that does not exist yet, so the
                // check below is that it was never created. With the file linked, the target
                // exists and must keep its content.
                victim = Path.Combine(m_outside, "Player.log");
                File.CreateSymbolicLink(logs, m_outside);
            }
            else
            {
                victim = Victim("target");
                Directory.CreateDirectory(logs);
                File.CreateSymbolicLink(Path.Combine(logs, "Player.log"), victim);
            }
            try
            {
                Debug.OpenLogFile(Path.Combine(logs, "Player.log"));
                Debug.Log("a line of the log");
            }
            finally
            {
                // The log file is static state: it is closed even when logging throws, and before
                // the file is read back below.
                Debug.CloseLogFile();
            }
            if (linkFolder) Assert.False(File.Exists(victim));
            else Assert.Equal("precious", File.ReadAllText(victim));
            Assert.False(AtomicFile.IsLink(logs));
            Assert.Contains("a line of the log", File.ReadAllText(Path.Combine(logs, "Player.log")));
        }

        [Theory]
        [InlineData("secure")]
        [InlineData("secure/facebook_token.tmp")]
        public void A_secret_is_not_written_through_a_link(string linked)
        {
            string victim;
            if (linked == "secure")
            {
                // A linked folder would make the final file appear outside under its own name, so
                // that name is the one to look for.
                victim = Path.Combine(m_outside, "facebook_token");
                File.CreateSymbolicLink(PathIn("secure"), m_outside);
            }
            else
            {
                victim = Victim("target");
                Directory.CreateDirectory(PathIn("secure"));
                File.CreateSymbolicLink(PathIn(linked), victim);
            }
            Assert.True(SecureStore.Set("facebook_token", "secret-value"));
            if (linked == "secure") Assert.False(File.Exists(victim));
            else Assert.Equal("precious", File.ReadAllText(victim));
            Assert.Equal("secret-value", SecureStore.Get("facebook_token"));
        }

        public override void Dispose()
        {
            // An IOException here is swallowed so that the base class still resets the statics and
            // removes the data folder.
            try { Directory.Delete(m_outside, true); } catch (IOException) { }
            base.Dispose();
        }
    }
}
