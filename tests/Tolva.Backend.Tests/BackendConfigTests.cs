/*
 * Checks how a config file in a data folder decides which backend client the game gets. Each case
 * writes its JSON, or no file for null, loads it with a list as the log, and compares the server
 * address and whether anything was logged. It then creates the client, since the address alone
 * does not prove which type is chosen.
 */
namespace Tolva.Backend.Tests;

public sealed class BackendConfigTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees another's config file.
    /// </summary>
    private readonly TestStores.Temp m_temp = new();

    public void Dispose() => m_temp.Dispose();

    /// <summary>
    /// An empty serverUrl means no server and logs nothing, while an unusable address or broken
    /// JSON falls back with a log line. Expected addresses end in a slash because Uri adds one to a
    /// bare host.
    /// </summary>
    [Theory]
    [InlineData(null, null, false)] // no file: embedded, nothing logged
    [InlineData("{\"serverUrl\": \"http://192.0.2.10:5080\"}", "http://192.0.2.10:5080/", false)]
    [InlineData("{\"serverUrl\": \"https://scores.example\", \"timeoutSeconds\": 3}", "https://scores.example/", false)]
    [InlineData("{\"serverUrl\": \"\"}", null, false)]
    [InlineData("{\"serverUrl\": \"ftp://host/\"}", null, true)]
    [InlineData("{\"serverUrl\": \"not an address\"}", null, true)]
    [InlineData("{\"serverUrl\": ", null, true)]
    [InlineData("[1, 2]", null, true)]
    public void The_config_names_a_server_or_falls_back_to_the_embedded_backend(string json, string server, bool logs)
    {
        if (json != null)
        {
            Directory.CreateDirectory(Path.Combine(m_temp.Folder, "Config"));
            File.WriteAllText(Path.Combine(m_temp.Folder, BackendConfig.RelativePath), json);
        }
        var lines = new List<string>();
        var config = BackendConfig.Load(m_temp.Folder, lines.Add);
        Assert.Equal(server, config.ServerUri?.ToString());
        Assert.Equal(logs, lines.Count > 0);
        using var client = config.CreateClient(m_temp.Folder);
        if (server == null)
            Assert.IsType<EmbeddedBackendClient>(client);
        else
            Assert.Equal(server, Assert.IsType<HttpBackendClient>(client).BaseAddress.ToString());
    }
}
