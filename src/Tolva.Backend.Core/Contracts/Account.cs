namespace Tolva.Backend;

/// <summary>The account of a logged-in player as the game sees it.</summary>
public sealed class AccountInfo
{
    public string PlayerId { get; set; } = "";
    public string DisplayName { get; set; } = "";
    /// <summary>The linked social user id (digits), empty when none is linked.</summary>
    public string SocialId { get; set; } = "";
    /// <summary>The linked social user's full name, empty when none is linked.</summary>
    public string SocialName { get; set; } = "";
}

public sealed class LoginResult
{
    public string SessionToken { get; set; } = "";
    public bool NewlyCreated { get; set; }
    public AccountInfo Account { get; set; } = new();
    public string EntityId { get; set; } = "";
    public string EntityType { get; set; } = "";

    public override string ToString() => $"player {Account.PlayerId}";
}

/// <summary>An access token of the local identity provider, which stands in for a social network's login.</summary>
public sealed class SocialToken
{
    public string AccessToken { get; set; } = "";
    public string UserId { get; set; } = "";
    public string Name { get; set; } = "";

    public override string ToString() => $"social user {UserId}";
}

public sealed class SocialUser
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
}
