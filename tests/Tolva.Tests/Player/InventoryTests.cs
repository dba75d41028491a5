/*
 * Covers the player's Inventory, from change events and the dirty mark to its JSON file and the
 * ".old" backup. Counts and times are stored in two arrays indexed by item name, so slot 0 belongs
 * to None and a full array has LastIndex + 1 entries. Loading tries the main file, then the
 * backup, then the defaults. Tests that prepare files write them before CreatePlayer, since that
 * is where loading happens; Runtime.Reset followed by CreatePlayer stands for a new run.
 */
using Tolva.Engine;
using static Tolva.GameItemName;

namespace Tolva.Tests.Player;

public class InventoryTests
{
    /// <summary>
    /// Builds an inventory with no file behind it. Names start at 1, so item i goes to array
    /// position i - 1.
    /// </summary>
    static Inventory NewInventory(out GameItem[] items)
    {
        items = new GameItem[LastIndex];
        for (int i = 1; i <= LastIndex; i++) items[i - 1] = new GameItem { itemName = (Name)i };
        var inv = new Inventory();
        inv.AddSupportedGameItem(items);
        return inv;
    }

    [Fact]
    public void Change_events_fire_once_per_real_change_and_every_setter_marks_dirty()
    {
        using var f = new PlayerFixture();
        var inv = NewInventory(out _);
        var coin = inv.GetItem(Name.Coin);
        var seen = new List<(int value, float time)>();
        coin.m_onItemChangedEvent += i => seen.Add((i.value, i.time));

        inv.SetGameItemValue(Name.Coin, 80);
        coin.ChangeGameItemValue(20);
        coin.ChangeGameItemTime(1.5f);
        // Cleared here so that only the last setter can raise it again. That setter stores the 100
        // already present: it fires no event, yet still marks the inventory dirty.
        inv.m_isDirty = false;
        inv.SetGameItemValue(coin, 100);

        Assert.Equal(new[] { (80, 0f), (100, 0f), (100, 1.5f) }, seen);
        Assert.True(inv.m_isDirty);
        Assert.Same(inv, coin.m_inventory);
        Assert.Null(inv.GetItem(Name.None));
    }

    /// <summary>
    /// A count may go below zero, as 80 - 100 = -20 shows, but at the upper end it stops at
    /// int.MaxValue, where plain addition would wrap to a negative number.
    /// </summary>
    [Theory]
    [InlineData(80, -100, -20)]
    [InlineData(80, -80, 0)]
    [InlineData(80, 20, 100)]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    public void Counts_are_not_clamped_but_do_not_wrap_round(int start, int change, int expected)
    {
        using var f = new PlayerFixture();
        var inv = NewInventory(out _);
        inv.SetGameItemValue(Name.Coin, start);
        inv.ChangeGameItemValue(Name.Coin, change);
        Assert.Equal(expected, inv.GetValue(Name.Coin));
    }

    [Fact]
    public void First_run_applies_the_defaults_and_writes_the_file_at_once()
    {
        using var f = new PlayerFixture();
        f.CreatePlayer();
        var defaults = GameResources.Instance.m_defaultGameItemValues;
        Assert.NotEmpty(defaults);
        for (int i = 1; i <= LastIndex; i++)
        {
            // An item without an entry in the defaults is expected to start at 0.
            int expected = 0;
            foreach (var d in defaults) if ((int)d.name == i) expected = d.value;
            Assert.Equal(expected, f.Value((Name)i));
        }
        // The test has not called Save, so finding the file proves that CreatePlayer wrote it.
        var saved = Inventory.Parse(File.ReadAllText(f.InventoryPath));
        Assert.True(saved.isSetup);
        Assert.Equal(LastIndex + 1, saved.dataList.Length);
        Assert.Equal(LastIndex + 1, saved.timeList.Length);
        Assert.Equal(f.Value(Name.Coin), saved.dataList[(int)Name.Coin]);
        Assert.False(f.Inventory.m_isDirty);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Values_and_times_survive_a_save_and_a_new_run()
    {
        using var f = new PlayerFixture();
        f.CreatePlayer();
        f.Inventory.SetGameItemValue(Name.Coin, 1234);
        f.Inventory.SetGameItemValue(Name.FireElf, 7);
        f.Inventory.SetGameItemTime(f.Inventory.GetItem(Name.UnlimitedLivesTime), 3600f);
        Assert.True(f.Inventory.Save());

        Runtime.Reset();
        var changed = new List<Name>();
        // Listeners are attached between the reset and CreatePlayer, as loading itself must raise
        // the change events this test collects.
        foreach (var item in GameResources.Instance.m_gameItems) item.m_onItemChangedEvent += i => changed.Add(i.itemName);
        f.CreatePlayer();

        Assert.Equal(1234, f.Value(Name.Coin));
        Assert.Equal(7, f.Value(Name.FireElf));
        Assert.Equal(3600f, f.Inventory.GetItem(Name.UnlimitedLivesTime).time);
        Assert.Contains(Name.Coin, changed);
        // Compares the raw text to hold the file format still: the order of the fields, the unused
        // 0 in slot 0 and the coins in slot 1.
        Assert.StartsWith("{\"isSetup\":true,\"dataList\":[0,1234,", File.ReadAllText(f.InventoryPath));
    }

    /// <summary>
    /// A valid file with 777 coins in slot 1 and 3 lives in slot 3, both unlike the defaults of 500
    /// and 5, so the source of the loaded values can be told apart.
    /// </summary>
    const string kGood = "{\"isSetup\":true,\"dataList\":[0,777,0,3,0,1,1,1,1,1,1,1],\"timeList\":[0,0,0,0,0,0,0,0,0,0,0,0]}";

    [Theory]
    [InlineData("missing main", null, kGood, 777)]
    [InlineData("torn main", "{\"isSetup\":tr", kGood, 777)]
    [InlineData("binary junk", "\u0001\u0002garbage", kGood, 777)]
    [InlineData("empty main", "", kGood, 777)]
    [InlineData("both bad", "nope", "{bad", 500)]
    [InlineData("nothing at all", null, null, 500)]
    public void A_bad_or_missing_file_falls_back_to_its_backup_or_to_the_defaults(string why, string main, string old, int coins)
    {
        using var f = new PlayerFixture();
        if (main != null) File.WriteAllText(f.InventoryPath, main);
        if (old != null) File.WriteAllText(f.OldPath, old);

        f.CreatePlayer();
        Assert.True(coins == f.Value(Name.Coin), why);
        if (coins == 777) Assert.Equal(3, f.Value(Name.Lives));

        // The next writes must keep a readable backup: a damaged file never becomes ".old".
        f.Inventory.ChangeGameItemValue(Name.Coin, 1);
        Assert.True(f.Inventory.Save());
        f.Inventory.ChangeGameItemValue(Name.Coin, 1);
        Assert.True(f.Inventory.Save());
        // Two saves are needed to see the rotation. Starting from 777, the first writes 778 and
        // the second writes 779 while 778 moves to the backup.
        Assert.Equal(coins + 2, Inventory.Parse(File.ReadAllText(f.InventoryPath)).dataList[1]);
        Assert.Equal(coins + 1, Inventory.Parse(File.ReadAllText(f.OldPath)).dataList[1]);
    }

    [Fact]
    public void A_file_damaged_during_the_run_is_not_kept_as_the_backup()
    {
        using var f = new PlayerFixture();
        f.CreatePlayer();
        f.Inventory.ChangeGameItemValue(Name.Coin, 10);
        f.Inventory.Save();
        var good = File.ReadAllText(f.InventoryPath);
        // Damages the main file after loading. The next save must leave this text out of the
        // backup, which would otherwise lose its last readable state.
        File.WriteAllText(f.InventoryPath, "{\"isSe");
        f.Inventory.ChangeGameItemValue(Name.Coin, 10);
        Assert.True(f.Inventory.Save());
        Assert.NotNull(Inventory.Parse(File.ReadAllText(f.OldPath)));
        Assert.NotEqual(good, File.ReadAllText(f.InventoryPath));
    }

    /// <summary>
    /// The stored arrays have ten slots, so items with higher numbers read as 0 while the others
    /// keep their counts. The next save writes both arrays at full length.
    /// </summary>
    [Fact]
    public void An_older_short_file_loads_and_is_rewritten_full_length()
    {
        using var f = new PlayerFixture();
        File.WriteAllText(f.InventoryPath, "{\"isSetup\":true,\"dataList\":[0,300,0,5,0,2,2,2,2,2],\"timeList\":[0,0,0,0,0,0,0,0,0,0]}");
        f.CreatePlayer();
        Assert.Equal(300, f.Value(Name.Coin));
        Assert.Equal(2, f.Value(Name.AddBubble));
        Assert.Equal(0, f.Value(Name.SuperShooter));
        Assert.Equal(0, f.Value(Name.FireElf));
        f.Inventory.ChangeGameItemValue(Name.Coin, 1);
        f.Inventory.Save();
        var saved = Inventory.Parse(File.ReadAllText(f.InventoryPath));
        Assert.Equal(LastIndex + 1, saved.dataList.Length);
        Assert.Equal(LastIndex + 1, saved.timeList.Length);
    }

    /// <summary>
    /// Slots 4, 5 and 6 hold the times -30, NaN and Infinity. Each becomes 0 and an error is
    /// reported, but the rest of the file is still used, including the negative counts.
    /// </summary>
    [Fact]
    public void Counts_in_a_file_are_kept_as_stored_and_broken_times_read_as_zero()
    {
        using var f = new PlayerFixture();
        File.WriteAllText(f.InventoryPath, "{\"isSetup\":true,\"dataList\":[9,-50,0,-1,0,4,0,0,0,0,0,0],\"timeList\":[0,0,0,0,-30,\"NaN\",\"Infinity\",0,0,0,0,0]}");
        f.CreatePlayer();
        // A debt from an earlier run stays a debt.
        Assert.Equal(-50, f.Value(Name.Coin));
        Assert.Equal(-1, f.Value(Name.Lives));
        Assert.Equal(4, f.Value(Name.Bomb));
        Assert.Equal(0f, f.Inventory.GetItem(Name.UnlimitedLivesTime).time);
        Assert.Equal(0f, f.Inventory.GetItem(Name.Bomb).time);
        Assert.Equal(0f, f.Inventory.GetItem(Name.Rainbow).time);
        Assert.Contains(f.Errors, e => e.Contains("not valid"));
    }

    [Fact]
    public void The_dirty_mark_stays_until_a_write_succeeds()
    {
        using var f = new PlayerFixture();
        f.CreatePlayer();
        var inv = f.Inventory;
        // A folder where the file should be makes every write fail.
        var blocked = f.data.File("blocked");
        // The folder carries the inventory's own file name, so the path is taken and the write
        // cannot succeed.
        Directory.CreateDirectory(Path.Combine(blocked, Inventory.kFileName));
        inv.m_fileName = Path.Combine(blocked, Inventory.kFileName);
        inv.ChangeGameItemValue(Name.Coin, 5);
        Assert.False(inv.Save());
        Assert.True(inv.m_isDirty);

        // Nothing changes between the failed save and this one, so the retry depends on the dirty
        // mark having been kept.
        Directory.Delete(inv.m_fileName);
        Assert.True(inv.Save());
        Assert.False(inv.m_isDirty);
        Assert.Equal(inv.GetValue(Name.Coin), Inventory.Parse(File.ReadAllText(inv.m_fileName)).dataList[1]);
    }

    [Fact]
    public void Every_save_cycle_writes_the_changed_inventory()
    {
        using var f = new PlayerFixture();
        var host = new HeadlessHost();
        f.CreatePlayer();
        host.Frame();
        f.Inventory.SetGameItemValue(Name.Gem, 42);
        // The test leaves the writing to the save cycle instead of calling Inventory.Save itself.
        GameSystemManager.Instance.CollectAndSaveData(true);
        Assert.Equal(42, Inventory.Parse(File.ReadAllText(f.InventoryPath)).dataList[(int)Name.Gem]);
        Assert.False(f.Inventory.m_isDirty);

        // A player of an earlier runtime is not saved over the current one's file.
        Runtime.Reset();
        // With the file deleted, an unwanted save would show up as the file coming back.
        File.Delete(f.InventoryPath);
        GameSystemManager.Instance.CollectAndSaveData(true);
        Assert.False(File.Exists(f.InventoryPath));
    }
}
