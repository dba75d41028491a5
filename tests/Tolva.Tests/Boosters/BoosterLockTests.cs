using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva.Tests.Boosters;

/// <summary>Which levels lock a booster, on a lone button.</summary>
public class BoosterLockTests
{
    [Theory]
    // Main group: locked up to and including the unlock level's number.
    [InlineData(0, 2, 5, false, true)]
    [InlineData(0, 4, 5, false, true)]
    [InlineData(0, 5, 5, false, false)]
    // Any other group, or a level without a name (editor test play), is never locked.
    [InlineData(1, 2, 5, false, false)]
    [InlineData(-1, -1, 5, false, false)]
    // Unlocked for the current level in spite of the unlock level.
    [InlineData(0, 2, 5, true, false)]
    public void A_booster_is_locked_on_early_main_levels_only(int group, int index, int unlockLevel, bool unlockedHere, bool locked)
    {
        Runtime.Reset();
        var booster = new GameObject("Booster").AddComponent<InventoryBooster>();
        booster.m_boosterInfo = new BoosterInfo { boosterName = GameItemName.Name.Bomb, unlockLevel = unlockLevel, energyFullLevel = 4 };
        booster.m_currentLevelIsUnlocked = unlockedHere;
        Assert.Equal(locked, booster.IsLockedForLevel(new LevelName(group, index)));
    }

    // Charge steps stop at full; a booster that does not charge is never full, even when told to fill up.
    [Theory]
    [InlineData(4, 2, 2, false)]
    [InlineData(4, 6, 4, true)]
    [InlineData(0, 3, 0, false)]
    public void Charge_counts_up_to_full_and_stays_there(int fullLevel, int steps, int expected, bool full)
    {
        Runtime.Reset();
        var booster = new GameObject("Booster").AddComponent<InventoryBooster>();
        booster.m_boosterInfo = new BoosterInfo { boosterName = GameItemName.Name.Bomb, energyFullLevel = fullLevel };
        for (int i = 0; i < steps; i++) booster.IncreaseEnergyLevel();
        Assert.Equal(expected, booster.m_currentEnergyLevel);
        Assert.Equal(full, booster.IsEnergyFull());
        booster.SetEnergyLevelFull();
        Assert.Equal(fullLevel > 0, booster.IsEnergyFull());
        booster.ConsumeEnergy();
        Assert.False(booster.IsEnergyFull());
    }
}
