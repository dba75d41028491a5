using Tolva;
using Tolva.Engine;

/// <summary>What every mode of the kill host does first: its data folder, its log, and its lines to the parent.</summary>
static class ModeStart
{
    /// <summary>
    /// The data folder given by --data-dir (null, with a line on standard error, when there is none), the game's log
    /// in it, and a writer of lines to the parent that flushes each one so a kill loses none already said.
    /// </summary>
    public static string Open(string[] args, out Action<string> say)
    {
        say = null;
        string dataDir = null;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--data-dir") dataDir = args[++i];
        if (dataDir == null) { Console.Error.WriteLine("--data-dir needed"); return null; }
        AppPaths.DataRoot = dataDir;
        Debug.WriteToConsole = false;
        Debug.OpenLogFile(Path.Combine(dataDir, "Logs", "Player.log"));
        var stdout = Console.Out;
        say = line => { stdout.WriteLine(line); stdout.Flush(); };
        return dataDir;
    }
}
