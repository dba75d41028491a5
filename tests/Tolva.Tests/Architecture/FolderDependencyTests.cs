/*
 * Binds the game's sources with Roslyn and compares the folder edges found there with a table in
 * ARCHITECTURE.md. RepoRoot locates the checkout, ReadAllowList parses the table, and CollectEdges
 * compiles the sources and names both ends of each edge with FolderOf. Allows then decides whether
 * a row covers an edge, and an edge without a row fails the main test with a report. The other
 * tests check FolderOf and the table parser on small fixed inputs.
 */
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Tolva.Tests.Architecture;

// The game's namespaces do not follow its folders, so nothing but this test shows which folder leans on which.
// Every use of a type or member declared in another folder is an edge; ARCHITECTURE.md lists the allowed ones.
public class FolderDependencyTests
{
    /// <summary>
    /// The build generates these global usings under obj/, which CollectEdges skips. Without them
    /// names such as List would not bind here.
    /// </summary>
    static readonly string[] ImplicitUsings =
    {
        "System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading",
        "System.Threading.Tasks",
    };

    static string RepoRoot()
    {
        // Climbs from the test's output folder, so the result does not depend on the working
        // directory; running out of parents throws.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tolva.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("Tolva.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The unit of the layer map a source file belongs to: its top folder, and under liveops/ each
    /// feature's own folder.</summary>
    internal static string FolderOf(string relativePath)
    {
        // Both kinds of slash are accepted, so paths split the same way on each platform.
        var parts = relativePath.Replace('\\', '/').Split('/');
        // A file directly in the game's folder has no folder name and belongs to "".
        if (parts.Length < 2) return "";
        // A feature needs a folder of its own: liveops/LiveOpsSystems.cs has two parts and stays
        // in liveops, while liveops/DailyBonus/DailyBonusPanel.cs becomes liveops/DailyBonus.
        if (parts[0] == "liveops" && parts.Length > 2) return "liveops/" + parts[1];
        return parts[0];
    }

    /// <summary>
    /// A record compares by value, which lets CollectEdges use it as the dictionary key that
    /// gathers the sites of one edge.
    /// </summary>
    internal sealed record Edge(string From, string To);

    /// <summary>Allowed edges from the "Folder dependencies" table: from, to, reason. "liveops/*" stands for
    /// every feature folder.</summary>
    internal static List<(string From, string To, string Reason)> ReadAllowList(string markdown)
    {
        var rows = new List<(string, string, string)>();
        var inSection = false;
        foreach (var raw in markdown.Split('\n'))
        {
            var line = raw.Trim();
            // A heading of any level ends the section unless it has the expected title, so the
            // table must stand before any subheading.
            if (line.StartsWith("#"))
            {
                inSection = line.TrimStart('#').Trim() == "Folder dependencies";
                continue;
            }
            if (!inSection || !line.StartsWith("|")) continue;
            var cells = line.Trim('|').Split('|').Select(c => c.Trim().Trim('`')).ToArray();
            // Drops the header, the dashed separator and rows with fewer than three cells.
            if (cells.Length < 3 || cells[0] == "From" || cells[0].StartsWith("-")) continue;
            // The trailing slash goes because FolderOf returns names without one: `board/` in the
            // table must equal board.
            rows.Add((cells[0].TrimEnd('/'), cells[1].TrimEnd('/'), cells[2]));
        }
        return rows;
    }

    /// <summary>
    /// A single row has to match both ends, and direction counts: board to presentation does not
    /// allow the reverse.
    /// </summary>
    internal static bool Allows(IEnumerable<(string From, string To, string Reason)> rows, Edge e) =>
        rows.Any(r => Matches(r.From, e.From) && Matches(r.To, e.To));

    static bool Matches(string pattern, string folder) =>
        pattern == folder || (pattern.EndsWith("/*") && folder.StartsWith(pattern[..^1]) && folder.Length > pattern.Length - 1);

    /// <summary>Every edge with the places that make it (file:line and the name used there).</summary>
    internal static Dictionary<Edge, List<string>> CollectEdges(string gameDir)
    {
        // Only bin and obj directly under the game's folder are left out, since their generated
        // files would clash with what is added here. Ordinal order keeps the sites in the same
        // order from run to run.
        var files = Directory.EnumerateFiles(gameDir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Regex.IsMatch(Path.GetRelativePath(gameDir, f).Replace('\\', '/'), "^(bin|obj)/"))
            .OrderBy(f => f, StringComparer.Ordinal).ToList();
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        // Each tree keeps its file path, from which the folder of a declaration is worked out
        // later.
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        // The made-up path does not start with gameDir, so the loop below skips this tree.
        trees.Add(CSharpSyntaxTree.ParseText(string.Concat(ImplicitUsings.Select(u => $"global using global::{u};\n")), options, "implicit-usings.cs"));

        // The runtime's own assemblies (the test host also lists the game's, which would clash with its sources).
        var runtimeDir = Path.GetDirectoryName(typeof(object).Assembly.Location);
        // The engine, the backend and SkiaSharp do not come from the runtime's folder, so each is
        // added through the location of one of its types.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")).Split(Path.PathSeparator)
            .Where(p => Path.GetDirectoryName(p) == runtimeDir)
            .Concat(new[] { typeof(Tolva.Engine.Runtime).Assembly.Location, typeof(SkiaSharp.SKBitmap).Assembly.Location, typeof(Tolva.Backend.IBackendClient).Assembly.Location })
            .Distinct().Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("Tolva.Game.Folders", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Disable));
        // A name that does not bind yields no symbol and its edge would be lost without notice, so
        // errors stop the test first. Five are enough for the message.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
        Assert.True(errors.Count == 0, "the game's sources must bind here as they do in the build:\n" + string.Join("\n", errors));

        string Folder(SyntaxReference r) => r.SyntaxTree.FilePath.StartsWith(gameDir)
            ? FolderOf(Path.GetRelativePath(gameDir, r.SyntaxTree.FilePath)) : null;

        var edges = new Dictionary<Edge, List<string>>();
        foreach (var tree in trees)
        {
            if (!tree.FilePath.StartsWith(gameDir)) continue;
            var from = FolderOf(Path.GetRelativePath(gameDir, tree.FilePath));
            var model = compilation.GetSemanticModel(tree);
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                // Simple names cover types, members and generic names. A bare new() contains no
                // name, so it is taken as a node of its own.
                if (node is not SimpleNameSyntax && node is not ImplicitObjectCreationExpressionSyntax) continue;
                var info = model.GetSymbolInfo(node);
                // Some uses bind to candidates only, such as a method group inside nameof; the
                // first candidate then stands for the use.
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                // Symbols from the framework, the engine or other references have no folder in the
                // game and make no edge.
                if (symbol == null || !SymbolEqualityComparer.Default.Equals(symbol.ContainingAssembly, compilation.Assembly)) continue;
                // An extension method called on an instance is a reduced symbol; this goes back to
                // the static method as declared.
                if (symbol is IMethodSymbol { ReducedFrom: { } reduced }) symbol = reduced;
                // Locals, parameters, labels and the like belong to the code that uses them, and a
                // namespace has no single folder.
                if (symbol is ILocalSymbol or IParameterSymbol or ITypeParameterSymbol or INamespaceSymbol or ILabelSymbol or IRangeVariableSymbol) continue;
                // A member is where it is written; an implicit one (a default constructor, a record's
                // property) is where its type is.
                var declared = symbol.DeclaringSyntaxReferences;
                if (declared.IsEmpty && symbol.ContainingType != null) declared = symbol.ContainingType.DeclaringSyntaxReferences;
                // A partial type can be declared in several folders. If the using folder is among
                // them there is no edge; otherwise there is one to each.
                var folders = declared.Select(Folder).Where(f => f != null).Distinct().ToList();
                if (folders.Count == 0 || folders.Contains(from)) continue;
                foreach (var to in folders)
                {
                    var edge = new Edge(from, to);
                    if (!edges.TryGetValue(edge, out var sites)) edges[edge] = sites = new List<string>();
                    // Roslyn counts lines from zero, editors from one.
                    var line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                    sites.Add($"{Path.GetRelativePath(gameDir, tree.FilePath)}:{line} {symbol.ToDisplayString(SymbolDisplayFormat.CSharpShortErrorMessageFormat)}");
                }
            }
        }
        return edges;
    }

    [Fact]
    public void Every_folder_uses_only_the_folders_the_layer_map_allows()
    {
        var root = RepoRoot();
        // The trailing separator matters: CollectEdges tests paths with StartsWith, and without it
        // a sibling folder whose name begins with Tolva.Game would match too.
        var gameDir = Path.Combine(root, "src", "Tolva.Game") + Path.DirectorySeparatorChar;
        var allowed = ReadAllowList(File.ReadAllText(Path.Combine(root, "ARCHITECTURE.md")));
        // If the section is renamed or its table is lost, the test fails here instead of reporting
        // every edge as unlisted.
        Assert.NotEmpty(allowed);
        Assert.All(allowed, r => Assert.False(string.IsNullOrWhiteSpace(r.Reason), $"{r.From} -> {r.To} names no reason"));

        var edges = CollectEdges(gameDir);
        // The report lists the allowed edges as well, for context. The number in brackets counts
        // all uses, while at most six different sites are shown.
        var report = string.Join("\n", edges.OrderBy(e => e.Key.From).ThenBy(e => e.Key.To)
            .Select(e => $"{(Allows(allowed, e.Key) ? "  " : "! ")}{e.Key.From} -> {e.Key.To} ({e.Value.Count}): " +
                         string.Join("; ", e.Value.Distinct().Take(6))));
        var unlisted = edges.Keys.Where(e => !Allows(allowed, e)).ToList();
        Assert.True(unlisted.Count == 0, "edges missing from ARCHITECTURE.md's folder dependencies (marked !):\n" + report);
    }

    [Theory]
    [InlineData("board/Turn/BubbleSystem.cs", "board")]
    [InlineData("liveops/LiveOpsSystems.cs", "liveops")]
    [InlineData("liveops/DailyBonus/DailyBonusPanel.cs", "liveops/DailyBonus")]
    [InlineData("editor/EditorBoard.cs", "editor")]
    public void A_file_belongs_to_its_top_folder_and_live_ops_features_to_their_own(string path, string folder) =>
        Assert.Equal(folder, FolderOf(path));

    [Fact]
    public void The_allow_list_reads_its_table_and_matches_feature_folders()
    {
        // The wanted table sits between two others, whose rows must be ignored, and mixes cells
        // with and without backticks and slashes.
        const string md = "# A\n| From | To | Reason |\n|---|---|---|\n| x | y | not this section |\n" +
                          "## Folder dependencies\n| From | To | Reason |\n|------|----|--------|\n" +
                          "| `board/` | `presentation/` | a bubble holds its view |\n| liveops/* | foundation | systems |\n" +
                          "## Next\n| a | b | c |\n";
        var rows = ReadAllowList(md);
        Assert.Equal(new[] { ("board", "presentation", "a bubble holds its view"), ("liveops/*", "foundation", "systems") }, rows);
        Assert.True(Allows(rows, new Edge("board", "presentation")));
        Assert.True(Allows(rows, new Edge("liveops/DailyBonus", "foundation")));
        Assert.False(Allows(rows, new Edge("liveops", "foundation")));
        Assert.False(Allows(rows, new Edge("presentation", "board")));
        Assert.False(Allows(rows, new Edge("x", "y")));
    }
}
