/*
 * Checks where GameResourceHelper takes its settings from: a default save for the first run, and a
 * player store kept in DataSave.dat. When that file is missing, the store comes from its .old
 * backup if there is one and from the defaults otherwise.
 */
namespace Tolva.Tests.Storage
{
    public class GameResourceHelperTests : StorageFixture
    {
        [Fact]
        public void Default_save_holds_the_first_run_settings()
        {
            var defaults = GameResourceHelper.GetDefaultSave();
            Assert.Equal(1, defaults.GetValue("SfxOn", 0));
            Assert.Equal(1, defaults.GetValue("MusicOn", 0));
            Assert.Equal(1, defaults.GetValue("VibrationOn", 0));
            Assert.Empty(m_errors);
        }

        [Fact]
        public void First_run_seeds_the_player_store_from_the_defaults_once()
        {
            var save = GameResourceHelper.GetPlayerDataSave();
            Assert.Same(save, GameResourceHelper.GetPlayerDataSave());
            Assert.True(File.Exists(PathIn("DataSave.dat")));
            Assert.True(save.GetValue("MusicOn", false));

            save.SetValue("MusicOn", false);
            Assert.True(save.Save());
            // The reset drops the store held in memory, so the next read has to come from the
            // file. The fallback of true makes a lost value fail the test.
            Tolva.Engine.Runtime.Reset();
            Assert.False(GameResourceHelper.GetPlayerDataSave().GetValue("MusicOn", true));
        }

        [Fact]
        public void Surviving_backup_is_restored_rather_than_seeded()
        {
            var old = DataSave2.Create("DataSave.dat");
            old.SetValue("MusicOn", 0);
            old.SetValue("SpinWheelCount", 4);
            File.WriteAllText(PathIn("DataSave.dat.old"), old.ToJson());

            var save = GameResourceHelper.GetPlayerDataSave();

            Assert.Equal(4, save.GetValue("SpinWheelCount", 0));
            // Both the shipped default and the fallback here are 1, so 0 can only come from the
            // backup.
            Assert.Equal(0, save.GetValue("MusicOn", 1));
        }

        [Fact]
        public void Missing_default_asset_gives_an_empty_store_and_a_log()
        {
            Tolva.Engine.Resources.Root = PathIn("no-resources");
            var save = GameResourceHelper.GetPlayerDataSave();
            Assert.Empty(save.m_data);
            // An empty store returns the caller's fallback.
            Assert.True(save.GetValue("SfxOn", true));
            Assert.NotEmpty(m_errors);
        }
    }
}
