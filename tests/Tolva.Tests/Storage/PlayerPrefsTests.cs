using Tolva.Engine;

namespace Tolva.Tests.Storage
{
    /// <summary>The stored preferences hold the meta-game record and the account id: an unreadable file must cost neither.</summary>
    public class PlayerPrefsTests : StorageFixture
    {
        string Prefs => PathIn("prefs.json");

        void WriteGood(string key, string value)
        {
            PlayerPrefs.SetString(key, value);
            Assert.True(PlayerPrefs.Save());
            PlayerPrefs.Reload();
        }

        [Fact]
        public void Each_save_keeps_the_previous_file_as_old()
        {
            WriteGood("GameStorage", "first");
            var first = File.ReadAllText(Prefs);
            PlayerPrefs.SetString("GameStorage", "second");
            Assert.True(PlayerPrefs.Save());
            Assert.Equal(first, File.ReadAllText(Prefs + ".old"));
        }

        // A read that fails (here a link that loops: an I/O error on open) or text that is no preferences record:
        // the file is kept aside, the backup is read, and the next save writes a good file without touching the backup.
        [Theory]
        [InlineData("loop")]
        [InlineData("garbage")]
        [InlineData("null")]
        public void An_unreadable_file_is_kept_aside_and_the_backup_is_read(string damage)
        {
            WriteGood("GameStorage", "record");
            PlayerPrefs.SetString("GameStorage", "record");
            PlayerPrefs.SetString("accountId", "A-1");
            Assert.True(PlayerPrefs.Save());
            File.Copy(Prefs, Prefs + ".old", true);
            var good = File.ReadAllText(Prefs + ".old");
            File.Delete(Prefs);
            if (damage == "loop") File.CreateSymbolicLink(Prefs, Prefs);
            else File.WriteAllText(Prefs, damage);
            PlayerPrefs.Reload();

            Assert.Equal("A-1", PlayerPrefs.GetString("accountId"));
            Assert.Equal("record", PlayerPrefs.GetString("GameStorage"));
            Assert.True(ErrorContains("prefs.json"));
            Assert.True(File.Exists(Prefs + ".bad") || AtomicFile.IsLink(Prefs + ".bad"));

            Assert.True(PlayerPrefs.Save());
            Assert.Equal(good, File.ReadAllText(Prefs + ".old"));
            PlayerPrefs.Reload();
            Assert.Equal("A-1", PlayerPrefs.GetString("accountId"));
        }
    }
}
