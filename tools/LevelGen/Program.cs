/*
 * Turns command-line options into two files: a level bundle and a JSON list of where each special
 * kind is introduced. Arguments are checked first, and a bad one returns 2 before anything is
 * written. One LevelGenerator then supplies both the groups and the introductions, and the seed
 * also fixes the bundle's guid.
 */
using System.Text;
using Tolva.Engine;
using Tolva.LevelGen;

// Rebuilds the shipped level bundle:
//   dotnet run --project tools/LevelGen -- --out content/StreamingAssets/Platform/levels_assets_all.bundle
// Options: --seed N (default below), --intro PATH (the kind introduction list; default content/Resources beside --out),
// --no-budgets (size every level from the shot estimate, ignoring the calibrated table shot-budgets.json).
const ulong kDefaultSeed = 20250101;

string outPath = null, introPath = null;
bool noBudgets = false;
ulong seed = kDefaultSeed;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard sends an option with no value after it to the usage error; ++i consumes the
        // value so the loop doesn't read it as an option.
        case "--out" when i + 1 < args.Length: outPath = args[++i]; break;
        case "--intro" when i + 1 < args.Length: introPath = args[++i]; break;
        case "--no-budgets": noBudgets = true; break;
        case "--seed" when i + 1 < args.Length:
            if (!ulong.TryParse(args[++i], out seed)) { Console.Error.WriteLine("--seed needs a whole number"); return 2; }
            break;
        default:
            Console.Error.WriteLine("usage: LevelGen --out BUNDLE [--seed N] [--intro JSON] [--no-budgets]");
            return 2;
    }
}
if (outPath == null)
{
    Console.Error.WriteLine("usage: LevelGen --out BUNDLE [--seed N] [--intro JSON]");
    return 2;
}
outPath = Path.GetFullPath(outPath);
// Two levels up from content/StreamingAssets/Platform is content, giving
// content/Resources/bubble-introductions.json.
introPath ??= Path.GetFullPath(Path.Combine(Path.GetDirectoryName(outPath)!, "..", "..", "Resources", "bubble-introductions.json"));

// BuiltIn also gives null when no table is embedded, which then acts like --no-budgets.
var budgets = noBudgets ? null : ShotBudgets.BuiltIn();
var generator = new LevelGenerator(seed, budgets);
var groups = generator.Generate();
var guid = DeterministicGuid(seed);
var bytes = LevelBundleWriter.Write(groups, guid, "seed " + seed);
Directory.CreateDirectory(Path.GetDirectoryName(outPath)!);
File.WriteAllBytes(outPath, bytes);

var intro = JsonUtility.ToJson(generator.Introductions(), true) + "\n";
Directory.CreateDirectory(Path.GetDirectoryName(introPath)!);
// Passing false leaves out the byte order mark.
File.WriteAllText(introPath, intro, new UTF8Encoding(false));

foreach (var g in groups) Console.WriteLine(g.name + ": " + g.levels.Count + " levels");
Console.WriteLine(generator.m_calibratedCount + " levels take their shot count from the calibrated table");
Console.WriteLine("wrote " + outPath + " (" + bytes.Length + " bytes) and " + introPath);
return 0;

// Fills the 16 bytes from two 8-byte draws, so the same seed yields the same guid on each rebuild.
static string DeterministicGuid(ulong seed)
{
    var rng = new GenRandom(seed ^ 0x5EEDUL);
    var b = new byte[16];
    BitConverter.GetBytes(rng.NextULong()).CopyTo(b, 0);
    BitConverter.GetBytes(rng.NextULong()).CopyTo(b, 8);
    return new Guid(b).ToString();
}
