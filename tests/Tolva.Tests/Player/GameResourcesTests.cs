/*
 * Checks that GameResources.Instance ends up with one item per identity whether its asset is
 * shipped, missing, malformed or incomplete. AssertComplete holds the rule common to these cases,
 * while the tests add the expected defaults and error reports. The resource has to be chosen
 * through the fixture before Instance is first read.
 */
using static Tolva.GameItemName;

namespace Tolva.Tests.Player;

public class GameResourcesTests
{
    /// <summary>
    /// A full lookup plus a length equal to LastIndex leaves no room for duplicates or strays. The
    /// booster list must hold the same objects as the main list, or a change to a booster's count
    /// would show in only one of them.
    /// </summary>
    static void AssertComplete(GameResources r)
    {
        for (int i = 1; i <= LastIndex; i++) Assert.NotNull(r.GetItem((Name)i));
        Assert.Equal(LastIndex, r.m_gameItems.Length);
        foreach (var b in r.m_boosterGameItems)
        {
            Assert.True(IsBooster(b.itemName));
            Assert.Same(r.GetItem(b.itemName), b);
        }
    }

    [Fact]
    public void The_shipped_asset_has_every_item_the_seven_boosters_and_sane_defaults()
    {
        using var f = new PlayerFixture();
        var r = GameResources.Instance;
        AssertComplete(r);
        Assert.Equal(7, r.m_boosterGameItems.Length);
        Assert.Empty(f.Errors);
        // -1 cannot be mistaken for a real default, so a missing entry fails the checks below.
        int lives = -1, coins = -1;
        foreach (var d in r.m_defaultGameItemValues)
        {
            if (d.name == Name.Lives) lives = d.value;
            if (d.name == Name.Coin) coins = d.value;
        }
        Assert.Equal(LivesSystem.kLivesFullCount, lives);
        // Enough to buy a first booster at the first-band price.
        Assert.True(coins >= 150, "starting coins " + coins);
    }

    [Theory]
    [InlineData("missing", null)]
    [InlineData("malformed", "{\"m_gameItems\":[{\"itemName\":")]
    [InlineData("gaps and strays",
        "{\"m_gameItems\":[{\"itemName\":1},{\"itemName\":1},{\"itemName\":42},{\"itemName\":5}]," +
        "\"m_boosterGameItems\":[{\"itemName\":1},{\"itemName\":5},{\"itemName\":6}]," +
        "\"m_defaultGameItemValues\":[{\"name\":1,\"value\":-5},{\"name\":3,\"value\":5}]}")]
    public void A_missing_or_faulty_asset_still_gives_one_item_per_identity(string why, string json)
    {
        using var f = new PlayerFixture();
        if (json != null) f.UseResources(("GameResources", json));
        else f.UseResources();
        var r = GameResources.Instance;
        AssertComplete(r);
        Assert.NotEmpty(f.Errors);
        foreach (var d in r.m_defaultGameItemValues) Assert.True(d.value >= 0, why);
        f.CreatePlayer();
        Assert.Equal(5, f.Value(Name.Lives));
    }
}
