/*
 * Checks how BoosterInfo turns its JSON resource into boosters, first with the shipped data and
 * then with a written file that holds bad entries. The second test points the static
 * Resources.Root at a temporary folder, and its finally block restores the old root even when an
 * assertion fails, because later loads go through the same field.
 */
using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Player;

public class BoosterInfoTests
{
    [Fact]
    public void The_shipped_boosters_load_with_normalised_bubbles_and_rising_unlock_levels()
    {
        var boosters = BoosterInfo.LoadAll();
        Assert.Equal(new[] { GameItemName.Name.Bomb, GameItemName.Name.Rainbow, GameItemName.Name.Fireball, GameItemName.Name.Lightning },
            boosters.Select(b => b.boosterName).ToArray());
        // Starting at 0 with a strict comparison rejects a zero or negative first level as well as
        // ties.
        int last = 0;
        foreach (var b in boosters)
        {
            Assert.True(b.unlockLevel > last);
            last = b.unlockLevel;
            Assert.True(b.energyFullLevel > 0);
            Assert.True((b.bubbleDef.tags & BubbleTagDef.Tag.Booster) != 0, b.boosterName + " lost its booster tag");
            Assert.NotEqual(b.title, LanguageManager.GetTr(b.title));
        }
    }

    [Fact]
    public void Entries_without_a_booster_item_or_a_bubble_are_skipped()
    {
        var root = Path.Combine(Path.GetTempPath(), "tolva-boosters-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var saved = Resources.Root;
        try
        {
            Resources.Root = root;
            // Item 1 is no booster and item 5 (Bomb) has no bubble, so just item 6 (Rainbow)
            // survives, with its energy level of -3 raised to 0.
            File.WriteAllText(Path.Combine(root, "BoosterInfo.json"),
                "{\"m_boosters\":[{\"boosterName\":1,\"bubbleDef\":{\"prefabType\":11}},{\"boosterName\":5},{\"boosterName\":6,\"bubbleDef\":{\"prefabType\":20,\"tags\":32768},\"energyFullLevel\":-3}]}");
            var boosters = BoosterInfo.LoadAll();
            var only = Assert.Single(boosters);
            Assert.Equal(GameItemName.Name.Rainbow, only.boosterName);
            Assert.Equal(0, only.energyFullLevel);
            File.WriteAllText(Path.Combine(root, "BoosterInfo.json"), "{ broken");
            Assert.Empty(BoosterInfo.LoadAll());
        }
        finally
        {
            Resources.Root = saved;
            Directory.Delete(root, true);
        }
    }
}
