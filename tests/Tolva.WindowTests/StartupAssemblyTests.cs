namespace Tolva.WindowTests;

/// <summary>What the game maps while it rests after signing in to its embedded backend.</summary>
[Collection("Window")]
public sealed class StartupAssemblyTests
{
    // The embedded backend talks to SQLite directly: none of the ADO.NET stack (and what its connection strings pull
    // in) belongs in a resting game. Each cost the resident set a megabyte or so.
    static readonly string[] s_notLoaded =
    {
        "System.Data.Common.dll", "Microsoft.Data.Sqlite.dll", "Npgsql.dll",
        "System.Text.RegularExpressions.dll", "System.ComponentModel.TypeConverter.dll",
    };

    [WindowTheory]
    [InlineData("level")]
    [InlineData("map")]
    public void Signed_in_and_at_rest_the_game_maps_no_ADO_NET_assembly(string where)
    {
        string[] mapped = null;
        var dir = GameProcess.NewDataDir();
        if (where == "map")
        {
            File.WriteAllText(Path.Combine(dir, "LD_Main"),
                "{\"m_version\":1,\"m_levelStatus\":[{\"levelIndex\":0,\"unlock\":1,\"rate\":3,\"score\":100,\"winCount\":1,\"loseCount\":0,\"playCount\":1}," +
                "{\"levelIndex\":1,\"unlock\":1,\"rate\":0,\"score\":0,\"winCount\":0,\"loseCount\":0,\"playCount\":0}]}");
        }
        var r = GameProcess.Run(new[] { "--size", "540x960" }, timeoutSeconds: 90, dataDir: dir, whileRunning: (g, p) =>
        {
            try
            {
                if (!g.WaitForLog(p, "AutoLogin ended", 40) || !g.WaitForLog(p, where == "level" ? "First level drawn at" : "First frame drawn at", 40))
                    return;
                Thread.Sleep(5000); // past the store's idle close
                mapped = File.ReadAllLines($"/proc/{p.Id}/maps").Select(line => Path.GetFileName(line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Last())).Distinct().ToArray();
            }
            finally { if (!p.HasExited) GameProcess.Signal(p, GameProcess.kSigTerm); }
        });
        Assert.True(mapped != null, $"the {where} was not shown after signing in\n" + r.Describe());
        Assert.Contains("AutoLogin ended after", r.Log);
        Assert.DoesNotContain(r.LogLines("AutoLogin ended after"), line => line.Contains("not logged in"));
        Assert.Contains("libe_sqlite3.so", mapped); // the backend did open its file
        Assert.Empty(mapped.Intersect(s_notLoaded));
        Assert.True(r.exitCode == 0, r.Describe());
    }
}
