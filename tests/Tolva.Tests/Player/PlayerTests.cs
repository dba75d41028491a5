/*
 * Drives the static Player calls through the sign-in flow and the single-instance rule, with a
 * headless host running the frames. Logins finish asynchronously, so each is started and frames
 * are run until IsLogging turns false, and only then is the state checked. PlayerFixture supplies
 * the empty data folder and creates the players.
 */
using Tolva.Engine;

namespace Tolva.Tests.Player;

public class PlayerTests
{
    [Fact]
    public void Login_and_logout_of_a_social_account_tell_the_listeners()
    {
        using var f = new PlayerFixture();
        using var backend = new Online.SharedBackend();
        PlayFabManager.s_clientFactory = backend.Client;
        var host = new HeadlessHost();
        var go = new GameObject("PlayFab");
        go.AddComponent<PlayFabManager>();
        go.AddComponent<FacebookManager>();
        f.CreatePlayer();
        host.Frame();
        int changes = 0;
        Tolva.Player.s_onPlayerLoginStateChanged += () => changes++;
        Assert.False(Tolva.Player.IsLogin());

        // The anonymous login succeeds without raising the event: changes stays 0 here, and
        // entering and leaving the social account bring it to 1 and then 2.
        Tolva.Player.AutoLogin();
        Assert.True(host.RunUntilRealTime(() => !Tolva.Player.IsLogging()));
        Assert.True(Tolva.Player.IsLogin());
        Assert.Equal(0, changes);

        FacebookManager.s_signInPage = () => Task.FromResult("Ada");
        Tolva.Player.LoginWithFacebook();
        Assert.True(host.RunUntilRealTime(() => !Tolva.Player.IsLogging()));
        Assert.Equal(1, changes);
        Assert.True(Tolva.Player.IsLoginWithAccount());
        Assert.Equal("Ada", Tolva.Player.GetDisplayName());

        // Logging out of the account ends in an anonymous login, not in no login, so IsLogin stays
        // true.
        Tolva.Player.Logout();
        Assert.True(host.RunUntilRealTime(() => !Tolva.Player.IsLogging()));
        Assert.Equal(2, changes);
        Assert.Equal(LoginType.Anonymous, Tolva.Player.GetLoginType());
        Assert.True(Tolva.Player.IsLogin());
        Assert.False(Tolva.Player.IsLoginWithAccount());
    }

    [Fact]
    public void A_second_player_removes_itself_and_leaves_the_first_inventory_in_place()
    {
        using var f = new PlayerFixture();
        var host = new HeadlessHost();
        var first = f.CreatePlayer();
        f.Inventory.SetGameItemValue(GameItemName.Name.Coin, 321);
        // The second player must not take over: the coins set before it came still read 321.
        var second = f.CreatePlayer();
        host.Frame();
        Assert.Same(first, Tolva.Player.Instance);
        Assert.Null(second.m_inventory);
        Assert.Equal(321, Tolva.Player.GetCoins());
    }
}
