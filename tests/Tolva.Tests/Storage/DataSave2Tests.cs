/*
 * Checks a key-value store that keeps separate int, float, string and long slots under each key
 * and saves them as JSON. The type of the default passed to GetValue selects the slot, and bools
 * use the int slot. SetValue marks the store dirty, and Save writes only a dirty store and clears
 * the mark on success. Load tries the main file, then its .old backup, and then returns an empty
 * store or null depending on its second argument; rejected content is kept as .bad.
 */
namespace Tolva.Tests.Storage
{
    public class DataSave2Tests : StorageFixture
    {
        [Theory]
        [InlineData(5, true)]
        [InlineData(1, true)]
        [InlineData(0, false)]
        [InlineData(-3, false)]
        public void Int_slot_reads_as_bool_when_positive(int stored, bool expected)
        {
            var save = DataSave2.Create("s.dat");
            save.SetValue("k", stored);
            // The default is the opposite of the expected value, so falling back to it would fail
            // the test.
            Assert.Equal(expected, save.GetValue("k", !expected));
        }

        [Fact]
        public void Bools_share_the_int_slot_and_other_slots_stay_untouched()
        {
            var save = DataSave2.Create("s.dat");
            save.SetValue("flag", true);
            Assert.Equal(1, save.GetValue("flag", 0));
            save.SetValue("flag", false);
            Assert.Equal(0, save.GetValue("flag", 9));

            save.SetValue("k", 3);
            // The key exists, so the default is not used and the untouched float slot reads 0.
            Assert.Equal(0f, save.GetValue("k", 7f));
            save.SetValue("k", 2.5f);
            // This value does not fit in an int, so passing through a narrower slot would show.
            save.SetValue("k", 1L << 40);
            save.SetValue("k", "text");
            // All four writes used one key, yet the int written first is still there: a write
            // touches only the slot of its own type.
            Assert.Equal(3, save.GetValue("k", 0));
            Assert.Equal(2.5f, save.GetValue("k", 0f));
            Assert.Equal(1L << 40, save.GetValue("k", 0L));
            Assert.Equal("text", save.GetValue("k", ""));
        }

        [Fact]
        public void Absent_key_gives_the_default_and_is_not_added()
        {
            var save = DataSave2.Create("s.dat");
            Assert.Equal(42, save.GetValue("missing", 42));
            Assert.Equal("d", save.GetValue("missing", "d"));
            Assert.False(save.HasKey("missing"));
            // Reading must not create an entry, or defaults would end up in the saved file.
            Assert.Empty(save.m_data);
        }

        [Fact]
        public void Every_set_marks_dirty_even_when_unchanged()
        {
            var save = DataSave2.Create("s.dat");
            save.SetValue("k", 1);
            Assert.True(save.Save());
            Assert.False(save.m_isDirty);
            // The same value is set again on a clean store; the store does not compare it with the
            // old one.
            save.SetValue("k", 1);
            Assert.True(save.m_isDirty);
        }

        [Fact]
        public void File_is_compact_json_in_key_order_and_reloads_every_type()
        {
            var save = DataSave2.Create("s.dat");
            save.SetValue("b", 7);
            save.SetValue("a", 1.5f);
            // The second write to this key fills another slot of the same entry, so the file has
            // one record for it with both values.
            save.SetValue("a", "泡");
            save.SetValue("c", long.MinValue);
            Assert.True(save.Save());

            // Records appear in the order the keys were first set (b, a, c), not alphabetically.
            // Slots that were never set are written as 0 or an empty string, and the Chinese
            // character is written unescaped.
            Assert.Equal(
                "{\"m_data\":[{\"key\":\"b\",\"i\":7,\"f\":0,\"s\":\"\",\"l\":0},{\"key\":\"a\",\"i\":0,\"f\":1.5,\"s\":\"泡\",\"l\":0}," +
                "{\"key\":\"c\",\"i\":0,\"f\":0,\"s\":\"\",\"l\":-9223372036854775808}],\"m_version\":0}",
                File.ReadAllText(PathIn("s.dat")));

            var loaded = DataSave2.Load("s.dat", false);
            Assert.Equal(7, loaded.GetValue("b", 0));
            Assert.Equal(1.5f, loaded.GetValue("a", 0f));
            Assert.Equal("泡", loaded.GetValue("a", ""));
            Assert.Equal(long.MinValue, loaded.GetValue("c", 0L));
            // A loaded store starts dirty, so its first Save writes even without a change.
            Assert.True(loaded.m_isDirty);
            Assert.Equal(PathIn("s.dat"), loaded.m_saveFilePath);
        }

        [Fact]
        public void Unset_string_slot_is_none_before_reload_and_empty_after()
        {
            var save = DataSave2.Create("s.dat");
            save.SetValue("k", 1);
            // The key exists, so the default is not used, and the string slot that was never set
            // is null. Saving writes it as an empty string, which is what a reload then returns.
            Assert.Null(save.GetValue<string>("k", "x"));
            save.Save();
            Assert.Equal("", DataSave2.Load("s.dat", false).GetValue<string>("k", "x"));
        }

        [Fact]
        public void Repeated_key_takes_the_later_values_at_the_first_position()
        {
            File.WriteAllText(PathIn("dup.dat"),
                "{\"m_data\":[{\"key\":\"x\",\"i\":1},{\"key\":\"y\",\"i\":2},{\"key\":\"x\",\"i\":3,\"s\":\"late\"}],\"m_version\":0}");

            var save = DataSave2.Load("dup.dat", false);

            Assert.Equal(3, save.GetValue("x", 0));
            Assert.Equal("late", save.GetValue("x", ""));
            // The third record updates the entry made by the first, so x stays ahead of y and no
            // second x appears.
            Assert.Equal(new[] { "x", "y" }, save.m_data.ConvertAll(e => e.key));
            // List and dictionary must hold the same object, otherwise a value set through one
            // would be missing from the other.
            Assert.Same(save.m_dictionary["x"], save.m_data[0]);
        }

        [Fact]
        public void Saving_twice_writes_once()
        {
            var save = DataSave2.Create("s.dat");
            save.SetValue("k", 1);
            Assert.True(save.Save());
            // Changes the file behind the store's back, so that a second write would be noticed.
            File.WriteAllText(PathIn("s.dat"), "changed outside");
            // Having nothing to write counts as success, not failure.
            Assert.True(save.Save());
            Assert.Equal("changed outside", File.ReadAllText(PathIn("s.dat")));
        }

        [Fact]
        public void Absolute_names_are_used_as_they_are()
        {
            var abs = Path.Combine(m_root, "sub", "x.dat");
            Assert.Equal(abs, DataSave2.GetSavedPath(abs));
            Assert.Equal(PathIn("x.dat"), DataSave2.GetSavedPath("x.dat"));
            var save = DataSave2.Create(abs);
            save.SetValue("k", 1);
            // The test does not create the sub folder itself, so saving also has to cope with a
            // folder that may be absent.
            Assert.True(save.Save());
            Assert.True(File.Exists(abs));
        }

        [Fact]
        public void Missing_file_gives_none_or_a_new_dirty_store()
        {
            Assert.Null(DataSave2.Load("none.dat", false));
            var created = DataSave2.Load("none.dat", true);
            Assert.NotNull(created);
            Assert.True(created.m_isDirty);
            Assert.Empty(created.m_data);
            // A missing file is a normal first start and must not be logged as an error.
            Assert.Empty(m_errors);
        }

        [Fact]
        public void Missing_main_file_loads_the_backup()
        {
            var good = DataSave2.Create("s.dat");
            good.SetValue("k", 9);
            // Only the backup is written; the store that produced the text is never saved, so
            // there is no main file.
            File.WriteAllText(PathIn("s.dat.old"), good.ToJson());

            var save = DataSave2.Load("s.dat", false);

            Assert.Equal(9, save.GetValue("k", 0));
            Assert.True(ErrorContains("found old file"));
            Assert.True(File.Exists(PathIn("s.dat.old")));
        }

        /// <summary>
        /// The cases are a record cut off midway, an empty file, plain text, an array as the root,
        /// a bare null and whitespace only. Some of these are valid JSON but still hold no store.
        /// </summary>
        [Theory]
        [InlineData("{\"m_data\":[{\"key\":\"k\",\"i\":")]
        [InlineData("")]
        [InlineData("not json")]
        [InlineData("[1,2,3]")]
        [InlineData("null")]
        [InlineData(" \n\t ")]
        public void Corrupt_main_file_loads_the_backup_and_the_next_save_keeps_it(string corrupt)
        {
            var good = DataSave2.Create("s.dat");
            good.SetValue("k", 9);
            var goodJson = good.ToJson();
            File.WriteAllText(PathIn("s.dat.old"), goodJson);
            File.WriteAllText(PathIn("s.dat"), corrupt);

            var save = DataSave2.Load("s.dat", true);

            Assert.Equal(9, save.GetValue("k", 0));
            Assert.NotEmpty(m_errors);
            // The rejected text is kept unchanged beside the main file.
            Assert.Equal(corrupt, File.ReadAllText(PathIn("s.dat.bad")));
            save.SetValue("k", 10);
            Assert.True(save.Save());
            // A save normally turns the main file into the backup. After a recovery that must not
            // put the corrupt text there, so the backup still holds 9 while the main file now
            // holds 10.
            Assert.Equal(goodJson, File.ReadAllText(PathIn("s.dat.old")));
            Assert.Equal(10, DataSave2.Load("s.dat", false).GetValue("k", 0));
        }

        [Fact]
        public void Corrupt_file_without_backup_gives_an_empty_store_and_is_kept()
        {
            File.WriteAllText(PathIn("s.dat"), "{broken");
            var save = DataSave2.Load("s.dat", true);
            Assert.NotNull(save);
            Assert.Empty(save.m_data);
            Assert.NotEmpty(m_errors);
            // With no backup the data cannot be recovered, but the broken text survives for
            // inspection.
            Assert.Equal("{broken", File.ReadAllText(PathIn("s.dat.bad")));
        }

        [Fact]
        public void Failed_write_keeps_the_store_dirty_and_a_later_save_retries()
        {
            var blocked = PathIn("blocked");
            // A folder at the target path makes the write fail.
            Directory.CreateDirectory(blocked);
            var save = DataSave2.Create(blocked);
            save.SetValue("k", 1);

            Assert.False(save.Save());
            Assert.True(save.m_isDirty);

            Directory.Delete(blocked);
            // No value is set in between: the dirty mark left by the failed save is what makes
            // this call write.
            Assert.True(save.Save());
            Assert.False(save.m_isDirty);
            Assert.Equal(1, DataSave2.Load(blocked, false).GetValue("k", 0));
        }
    }
}
