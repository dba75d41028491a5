using System.Runtime.CompilerServices;
using Tolva.BubbleGameNS;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.BottomBarNS;

namespace Tolva;

/// <summary>
/// Draws the art of the start-up road on worker threads while the window opens: the bubbles and stage on one, and on
/// another, one after the other, the title, the game scene's HUD, aim, booster bar, dialogs and lessons, then the
/// map's. The main thread's first use of an atlas then waits only for what is left of it (usually nothing) instead of
/// drawing it. Two workers only: more would take the cores the window's start needs.
/// </summary>
public static class ArtPrebuild
{
    // In the order they are first needed.
    static readonly Type[] kOwners =
    {
        typeof(TitleArt), typeof(HudArt), typeof(AimArt), typeof(BoosterBarArt), typeof(PanelArt),
        typeof(LevelStartArt), typeof(TutorialArt), typeof(ItemIconArt), typeof(EndPanelArt),
        typeof(BottomBarArt), typeof(ChestArt), typeof(DailyArt), typeof(LevelPageArt), typeof(LeaderboardArt),
    };

    static int s_started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        BubbleArt.StartBuilding();
        Task.Run(() =>
        {
            // Each owner makes its atlas in its static constructor; the atlas draws once, whichever thread asks first.
            foreach (var t in kOwners)
            {
                RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                ArtAtlas.EnsureAllBuilt();
            }
        });
    }
}
