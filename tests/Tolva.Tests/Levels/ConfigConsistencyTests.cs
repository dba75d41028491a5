/*
 * Checks that the game configuration's list of bubble explanations agrees, entry by entry and in
 * the same order, with the separate introductions file among the game's resources.
 */
using Tolva.Engine;

namespace Tolva.Tests.Levels;

public class ConfigConsistencyTests
{
    public sealed class Intro { public int levelIndex; public string iconName = ""; }

    [Fact]
    public void The_configuration_explains_each_special_kind_at_the_level_that_introduces_it()
    {
        var config = JsonUtility.FromJson<GameConfig>(File.ReadAllText(Path.Combine(AppPaths.ContentRoot, "Resources", "Game Data Config.json")));
        var intros = JsonUtility.FromJson<List<Intro>>(
            File.ReadAllText(Path.Combine(AppPaths.ContentRoot, "Resources", "bubble-introductions.json")));
        var explained = config.bubbleGame.bubbleExplainList;
        Assert.NotEmpty(intros);
        // Comparing the lengths first keeps the loop from running past the shorter list and
        // catches extra entries at the end of either.
        Assert.Equal(intros.Count, explained.Length);
        for (int i = 0; i < intros.Count; i++)
        {
            Assert.Equal(intros[i].levelIndex, explained[i].levelIndex);
            Assert.Equal(intros[i].iconName, explained[i].iconName);
        }
    }
}
