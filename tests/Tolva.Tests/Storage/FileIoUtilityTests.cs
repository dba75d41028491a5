/*
 * Checks file writing and reading that keeps up to three companions beside a file: .tmp during a
 * write, .old for the previous content and .bad for content that was rejected or unreadable.
 * SaveFile moves the current file to .old by default and reports failure by returning false. The
 * readers fall back to .old when the main file is missing or fails validation, and by default
 * restore the main file from it. The last tests cover Base64 text encoding and the folder paths.
 */
namespace Tolva.Tests.Storage
{
    public class FileIoUtilityTests : StorageFixture
    {
        [Fact]
        public void Each_write_keeps_the_previous_content_as_old()
        {
            var path = PathIn("a.txt");
            Assert.True(FileIoUtility.SaveFile(path, "first"));
            // The first write has nothing to back up, so no .old file appears.
            Assert.False(File.Exists(path + ".old"));
            Assert.True(FileIoUtility.SaveFile(path, "second"));
            Assert.Equal("first", File.ReadAllText(path + ".old"));
            Assert.True(FileIoUtility.SaveFile(path, "third"));
            // Only one generation is kept: after the third write, the first content is gone.
            Assert.Equal("second", File.ReadAllText(path + ".old"));
            Assert.Equal("third", FileIoUtility.ReadFileAsString(path));
        }

        [Fact]
        public void Write_without_backup_step_leaves_old_alone()
        {
            var path = PathIn("a.txt");
            File.WriteAllText(path + ".old", "backup");
            File.WriteAllText(path, "main");
            // Without the backup step the replaced content, "main", is not kept anywhere.
            Assert.True(FileIoUtility.SaveFile(path, "new", moveOldFile: false));
            Assert.Equal("backup", File.ReadAllText(path + ".old"));
            Assert.Equal("new", File.ReadAllText(path));
        }

        [Fact]
        public void Failed_write_reports_false_and_leaves_both_copies_whole()
        {
            var path = PathIn("a.txt");
            FileIoUtility.SaveFile(path, "first");
            FileIoUtility.SaveFile(path, "second");
            // A folder in the temp file's place makes the write fail half way, as a crash would.
            Directory.CreateDirectory(path + ".tmp");

            Assert.False(FileIoUtility.SaveFile(path, "third"));

            // The failure comes before the main file is replaced, so the second content is still
            // in place.
            Assert.Equal("second", File.ReadAllText(path));
            Assert.True(File.Exists(path + ".old"));
            Assert.NotEmpty(m_errors);
        }

        // A main file that cannot be read (here past the size limit) must neither become the backup nor block every
        // later save: it is kept aside and the new content is written.
        [Fact]
        public void An_unreadable_main_file_is_kept_aside_and_the_write_goes_on()
        {
            var path = PathIn("a.txt");
            File.WriteAllText(path + ".old", "backup");
            // SetLength makes the file one byte too large without writing its content. The using
            // closes it before SaveFile has to move it.
            using (var fs = File.Create(path)) fs.SetLength(Tolva.Engine.BoundedRead.kSaveMaxBytes + 1L);

            Assert.True(FileIoUtility.SaveFile(path, "new"));

            Assert.Equal("new", File.ReadAllText(path));
            // The normal step would have replaced this good backup with the unreadable file.
            Assert.Equal("backup", File.ReadAllText(path + ".old"));
            // The full length shows that the file was moved aside whole and not cut to the limit.
            Assert.Equal(Tolva.Engine.BoundedRead.kSaveMaxBytes + 1L, new FileInfo(path + ".bad").Length);
        }

        [Fact]
        public void Writing_over_a_directory_fails_without_throwing()
        {
            var path = PathIn("dir");
            Directory.CreateDirectory(path);
            // Unlike an unreadable file, a folder is not moved aside: the write fails and the
            // folder stays.
            Assert.False(FileIoUtility.SaveFile(path, new byte[] { 1, 2, 3 }));
            Assert.True(Directory.Exists(path));
            Assert.NotEmpty(m_errors);
        }

        [Fact]
        public void Missing_file_falls_back_to_old_without_losing_the_backup()
        {
            var path = PathIn("b.bin");
            File.WriteAllBytes(path + ".old", new byte[] { 7, 8 });

            // This call has to come first, because the default one below restores the main file
            // and there would be nothing missing any more.
            Assert.Null(FileIoUtility.ReadFileAsByte(path, fallBackToOld: false));
            Assert.Equal(new byte[] { 7, 8 }, FileIoUtility.ReadFileAsByte(path));

            Assert.True(ErrorContains("found old file " + path + ".old"));
            Assert.True(File.Exists(path + ".old"));
            // The backup is copied rather than moved, so both files now hold the content.
            Assert.Equal(new byte[] { 7, 8 }, File.ReadAllBytes(path));
        }

        [Fact]
        public void Missing_file_without_backup_reads_as_none_quietly()
        {
            Assert.Null(FileIoUtility.ReadFileAsString(PathIn("none.txt")));
            Assert.Null(FileIoUtility.ReadFileAsString(""));
            // Neither a missing file nor an empty path is an error for the reader.
            Assert.Empty(m_errors);
        }

        [Fact]
        public void Rejected_content_is_replaced_by_the_backup_and_kept_as_bad()
        {
            var path = PathIn("c.json");
            File.WriteAllText(path, "garbage");
            File.WriteAllText(path + ".old", "{}");

            // The check accepts only text that starts with a brace, so "garbage" is rejected,
            // moved to .bad and replaced by a copy of the backup.
            var text = FileIoUtility.ReadValidFileAsString(path, t => t.StartsWith("{"));

            Assert.Equal("{}", text);
            Assert.Equal("{}", File.ReadAllText(path));
            Assert.Equal("{}", File.ReadAllText(path + ".old"));
            Assert.Equal("garbage", File.ReadAllText(path + ".bad"));
            // The next write backs up the restored good content, not the garbage.
            FileIoUtility.SaveFile(path, "{\"a\":1}");
            Assert.Equal("{}", File.ReadAllText(path + ".old"));
        }

        [Fact]
        public void Read_only_fallback_touches_nothing_on_disk()
        {
            var path = PathIn("d.json");
            File.WriteAllText(path, "garbage");
            File.WriteAllText(path + ".old", "{}");

            // With restoring turned off, the backup's text is returned but no file is moved or
            // rewritten.
            Assert.Equal("{}", FileIoUtility.ReadValidFileAsString(path, t => t.StartsWith("{"), restoreFromOld: false));
            Assert.Equal("garbage", File.ReadAllText(path));
            Assert.False(File.Exists(path + ".bad"));

            File.WriteAllText(path + ".old", "also garbage");
            // The backup has to pass the same check; when both fail, the result is null.
            Assert.Null(FileIoUtility.ReadValidFileAsString(path, t => t.StartsWith("{"), restoreFromOld: false));
        }

        /// <summary>
        /// The last case mixes characters that take two, three and four bytes in UTF-8.
        /// </summary>
        [Theory]
        [InlineData("")]
        [InlineData("plain ascii")]
        [InlineData("泡泡 \u00e9 \U0001F600")]
        public void Encoding_round_trips_utf8_text(string text)
        {
            var encoded = FileIoUtility.EncodeString(text);
            Assert.Equal(Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(text)), encoded);
            Assert.Equal(text, FileIoUtility.DecodeString(encoded));
        }

        [Fact]
        public void Decoding_text_that_is_not_base64_throws_format_exception()
        {
            // The exception reaches the caller, so code that decodes stored text must be ready to
            // catch it.
            Assert.Throws<FormatException>(() => FileIoUtility.DecodeString("not base64!"));
        }

        [Fact]
        public void Folders_are_the_persistent_root_and_a_config_sibling_of_data()
        {
            Assert.Equal(Tolva.Engine.AppPaths.PersistentDataPath, DeviceStorageUtil.GetPersistentDataPath());
            Assert.Equal(Path.Combine(m_root, "Config"), DeviceStorageUtil.GetPublicDataDirectory());
        }
    }
}
