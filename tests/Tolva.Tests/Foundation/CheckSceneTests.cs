/*
 * Keeps the scene names in the README equal to CheckScenes.Names, and checks that unknown names
 * boot nothing.
 */
using System.Text.RegularExpressions;

namespace Tolva.Tests.Foundation;

public class CheckSceneTests
{
    /// <summary>
    /// Climbs from the test binaries to the folder holding the solution file, so the working
    /// directory does not matter.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tolva.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("no Tolva.slnx above the test binaries");
    }

    [Fact]
    public void The_readme_names_exactly_the_marked_scenes()
    {
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        var start = readme.IndexOf("--scene NAME", StringComparison.Ordinal);
        var end = readme.IndexOf("\n\n", start, StringComparison.Ordinal);
        // Takes backticked names of lower-case letters and hyphens, up to the first empty line;
        // their order is free.
        var listed = Regex.Matches(readme[start..end], "`([a-z-]+)`").Select(m => m.Groups[1].Value).ToHashSet();
        Assert.Equal(CheckScenes.Names.Order(), listed.Order());
    }

    [Theory]
    [InlineData("")]
    [InlineData("Win-Panel")]
    [InlineData("no-such-scene")]
    [InlineData(null)]
    public void An_unknown_name_starts_nothing(string name) => Assert.False(CheckScenes.Boot(name));
}
