using System.Text.Json;

namespace Tolva.Backend;

/// <summary>
/// Config/backend.json in the data folder: {"serverUrl": "http://host:5080"} points the game at a shared HTTP
/// service; without the file (or with an empty address) the game uses the embedded backend and sends nothing
/// anywhere.
/// </summary>
public sealed class BackendConfig
{
    public const string RelativePath = "Config/backend.json";

    public string ServerUrl { get; set; } = "";
    public double TimeoutSeconds { get; set; } = 10;

    /// <summary>The server address, or null for the embedded backend.</summary>
    public Uri ServerUri =>
        Uri.TryCreate(ServerUrl, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) ? uri : null;

    /// <summary>Reads the file; a malformed one is logged and gives the embedded default.</summary>
    public static BackendConfig Load(string dataFolder, Action<string> log)
    {
        string path = Path.Combine(dataFolder, RelativePath);
        if (!File.Exists(path))
            return new BackendConfig();
        try
        {
            var config = JsonSerializer.Deserialize<BackendConfig>(File.ReadAllText(path), BackendApi.Json) ?? new BackendConfig();
            if (!string.IsNullOrWhiteSpace(config.ServerUrl) && config.ServerUri == null)
            {
                log?.Invoke($"{RelativePath}: serverUrl is not an http or https address; using the embedded backend");
                return new BackendConfig();
            }
            if (!(config.TimeoutSeconds > 0 && config.TimeoutSeconds <= 120))
                config.TimeoutSeconds = 10;
            return config;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            log?.Invoke($"{RelativePath} could not be read ({e.Message}); using the embedded backend");
            return new BackendConfig();
        }
    }

    /// <summary>The client this configuration names: the HTTP service, or the embedded backend of the data folder.</summary>
    public IBackendClient CreateClient(string dataFolder, BackendOptions embeddedOptions = null)
    {
        var uri = ServerUri;
        return uri == null
            ? EmbeddedBackendClient.Open(dataFolder, embeddedOptions)
            : new HttpBackendClient(uri, TimeSpan.FromSeconds(TimeoutSeconds));
    }
}
