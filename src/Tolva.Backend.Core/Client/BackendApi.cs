/*
 * Holds what both ends of the HTTP protocol must agree on: paths, JSON settings, request bodies
 * and the translation between error codes and status numbers. Fixed paths are constants, while
 * paths that carry an id are built by methods that escape it. StatusOf and CodeOf work in opposite
 * directions and need to change together.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tolva.Backend;

/// <summary>The HTTP service's routes and bodies, shared by the service and its client.</summary>
public static class BackendApi
{
    public const string LoginDevice = "/v1/login/device";
    public const string LoginSocial = "/v1/login/social";
    public const string Account = "/v1/account";
    public const string SocialLink = "/v1/account/social-link";
    public const string DisplayName = "/v1/account/display-name";
    public const string Statistics = "/v1/statistics";
    public const string SocialToken = "/v1/social/token";
    public const string SocialMe = "/v1/social/me";

    /// <summary>
    /// Escaping keeps the id a single path segment: "a/b" gives /v1/players/a%2Fb/data. A null id
    /// throws.
    /// </summary>
    public static string UserData(string playerId) => "/v1/players/" + Uri.EscapeDataString(playerId) + "/data";

    public static string Leaderboard(string statistic) => "/v1/leaderboards/" + Uri.EscapeDataString(statistic);

    /// <summary>
    /// The statistic is already escaped by Leaderboard; escaping it again here would turn %2F into
    /// %252F.
    /// </summary>
    public static string PlayerEntry(string statistic) => Leaderboard(statistic) + "/me";

    public static string Picture(string pictureId) => "/v1/social/pictures/" + Uri.EscapeDataString(pictureId);

    /// <summary>Bodies larger than this are refused with 413.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>
    /// One shared instance, because the serializer caches type metadata in its options. They become
    /// read-only at first use, so converters have to be added in MakeJson.
    /// </summary>
    public static readonly JsonSerializerOptions Json = MakeJson();

    private static JsonSerializerOptions MakeJson()
    {
        // The web defaults write camelCase names and read them in any case, so DeviceId travels as
        // deviceId.
        var options = new JsonSerializerOptions(JsonSerializerDefaults.Web);
        // Enums are written by name, so reordering an enum's members keeps the format while
        // renaming one changes it.
        options.Converters.Add(new JsonStringEnumConverter());
        return options;
    }

    /// <summary>
    /// A property missing from the JSON keeps its default, so here DeviceId would be null and
    /// CreateAccount false.
    /// </summary>
    public sealed class DeviceLoginRequest
    {
        public string DeviceId { get; set; }
        public bool CreateAccount { get; set; }
    }

    public sealed class SocialLoginRequest
    {
        public string AccessToken { get; set; }
        public bool CreateAccount { get; set; }
    }

    public sealed class LinkRequest
    {
        public string AccessToken { get; set; }
        public bool ForceLink { get; set; }
    }

    public sealed class DisplayNameRequest
    {
        public string DisplayName { get; set; }
    }

    public sealed class UserDataRequest
    {
        public Dictionary<string, string> Entries { get; set; }
    }

    public sealed class StatisticsRequest
    {
        public List<StatisticValue> Statistics { get; set; }
    }

    public sealed class SocialTokenRequest
    {
        public string Name { get; set; }
        public string InstallId { get; set; }
    }

    /// <summary>
    /// A code without its own arm becomes 500, which CodeOf reads back as ServerError.
    /// </summary>
    public static int StatusOf(BackendErrorCode code) => code switch
    {
        BackendErrorCode.InvalidRequest => 400,
        BackendErrorCode.Unauthorized => 401,
        BackendErrorCode.Forbidden => 403,
        BackendErrorCode.NotFound => 404,
        BackendErrorCode.Conflict => 409,
        BackendErrorCode.TooLarge => 413,
        BackendErrorCode.RateLimited => 429,
        BackendErrorCode.Unavailable => 503,
        _ => 500,
    };

    /// <summary>
    /// Not an exact inverse: 502 and 504 also become Unavailable, which StatusOf would send as 503.
    /// A status not listed, such as 418, becomes ServerError.
    /// </summary>
    public static BackendErrorCode CodeOf(int status) => status switch
    {
        400 => BackendErrorCode.InvalidRequest,
        401 => BackendErrorCode.Unauthorized,
        403 => BackendErrorCode.Forbidden,
        404 => BackendErrorCode.NotFound,
        409 => BackendErrorCode.Conflict,
        413 => BackendErrorCode.TooLarge,
        429 => BackendErrorCode.RateLimited,
        502 or 503 or 504 => BackendErrorCode.Unavailable,
        _ => BackendErrorCode.ServerError,
    };
}
