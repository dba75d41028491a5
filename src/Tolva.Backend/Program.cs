/*
 * Runs the service from the command line, exiting with 0 after help or a normal stop and 1 when a
 * listed exception ends it.
 */
using Tolva.Backend;

if (args.Contains("--help"))
{
    Console.WriteLine(BackendHost.Usage);
    return 0;
}
try
{
    await using var app = BackendHost.Build(args);
    // RunAsync starts only the web application, so the service is started first.
    await app.Services.GetRequiredService<BackendService>().StartAsync();
    await app.RunAsync();
    return 0;
}
catch (Exception e) when (e is ArgumentException or InvalidOperationException or IOException)
{
    Console.Error.WriteLine("Tolva.Backend: " + e.Message);
    return 1;
}
