/*
 * Turns command-line options, or a service the caller already made, into a web application that is
 * ready to start. Both public Build overloads end in the private one, which sets the request
 * limits, ties the service's disposal to the application's stop and maps the routes. Building does
 * not start the service: StartAsync does that and then opens the listener, so a caller that runs
 * the application itself has to start the BackendService first.
 */
using System.Net;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;

namespace Tolva.Backend;

/// <summary>The HTTP service: Kestrel with the backend's routes over one <see cref="BackendService"/>.</summary>
public static class BackendHost
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public const string Usage =
        """
        Tolva.Backend: the game's backend service.
          --urls URL            where to listen (default http://127.0.0.1:5080; http://0.0.0.0:5080 for the network)
          --sqlite FILE         keep the data in a SQLite file (default tolva-backend.db)
          --postgres CONNSTR    keep the data on a PostgreSQL server instead (or TOLVA_BACKEND_POSTGRES)
          --account-rate N      requests a second each account may send (default 60; 0: no limit)
          --login-rate N        logins a second each client address may send (default 10; 0: no limit)
        """;

    /// <summary>Builds the service from command-line options (see <see cref="Usage"/>).</summary>
    public static WebApplication Build(string[] args)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        var config = builder.Configuration;
        // Only a missing option falls back to the environment variable. An empty --postgres value
        // hides the variable and, being blank, selects SQLite.
        string postgres = config["postgres"] ?? Environment.GetEnvironmentVariable("TOLVA_BACKEND_POSTGRES");
        IBackendStore store = string.IsNullOrWhiteSpace(postgres)
            ? new SqliteBackendStore(config["sqlite"] ?? "tolva-backend.db")
            : new PostgresBackendStore(postgres);
        var options = new BackendOptions();
        // A rate that is missing, unreadable or negative leaves the defaults of BackendOptions in
        // place. The burst is two seconds' worth but at least 1: a rate of 60 gives 120, and 0.2
        // gives 1 rather than 0.4.
        if (double.TryParse(config["account-rate"], out double accountRate) && accountRate >= 0)
        {
            options.AccountRequestsPerSecond = accountRate;
            options.AccountBurst = Math.Max(1, accountRate * 2);
        }
        if (double.TryParse(config["login-rate"], out double loginRate) && loginRate >= 0)
            options.LoginsPerSecond = loginRate;
        // DefaultUrl applies only when neither the option nor the environment names an address.
        if (string.IsNullOrEmpty(config["urls"]) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ASPNETCORE_URLS")))
            builder.WebHost.UseUrls(DefaultUrl);
        return Build(builder, new BackendService(store, options));
    }

    /// <summary>A service on the given address (port 0: any free one) over a service made by the caller.</summary>
    public static WebApplication Build(BackendService service, string url, Action<ILoggingBuilder> logging = null)
    {
        var builder = WebApplication.CreateSlimBuilder(Array.Empty<string>());
        builder.WebHost.UseUrls(url);
        logging?.Invoke(builder.Logging);
        return Build(builder, service);
    }

    private static WebApplication Build(WebApplicationBuilder builder, BackendService service)
    {
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = BackendApi.MaxBodyBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        // The framework's request lines carry paths only, never headers; ours follow the same rule (no tokens).
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(service);
        var app = builder.Build();
        // The container does not dispose an instance handed to it ready-made, so this does. It
        // waits for ApplicationStopped so that requests finishing during shutdown still have the
        // service.
        app.Lifetime.ApplicationStopped.Register(service.Dispose);
        BackendRoutes.Map(app, service);
        return app;
    }

    /// <summary>Starts a built service and returns the address it listens on.</summary>
    public static async Task<Uri> StartAsync(WebApplication app, CancellationToken ct = default)
    {
        // The service starts before the listener opens, so no request comes in ahead of it. The
        // address is read last because port 0 becomes a real port only once the server has bound
        // it.
        await app.Services.GetRequiredService<BackendService>().StartAsync(ct);
        await app.StartAsync(ct);
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>();
        return new Uri(addresses.Addresses.First());
    }

    /// <summary>
    /// Connections without a remote address share one key, the text of IPAddress.None, and so one
    /// login allowance.
    /// </summary>
    internal static string ClientKey(HttpContext context) =>
        (context.Connection.RemoteIpAddress ?? IPAddress.None).ToString();
}
