using System.Runtime.CompilerServices;
using Tolva.BubbleGameNS;
using Tolva.LevelMapNS;
using Tolva.LevelMapNS.BottomBarNS;

namespace Tolva;

/// <summary>
/// Makes the art of the start-up road (read from its baked files, or drawn when they are missing) on a worker thread
/// while the window opens, one atlas after the other: the bubbles and stage, the title, the game scene's HUD, aim,
/// booster bar, dialogs and lessons, then the map's. The main thread's first use of an atlas then waits only for what
/// is left of it (usually nothing) instead of making it. One worker only: more take the cores the window's own start
/// needs, and each such thread keeps a native allocator area of its own (megabytes of resident memory for the rest
/// of the run).
/// </summary>
public static class ArtPrebuild
{
    // In the order they are first needed.
    static readonly Type[] kOwners =
    {
        typeof(BubbleArt), typeof(TitleArt), typeof(HudArt), typeof(AimArt), typeof(BoosterBarArt), typeof(PanelArt),
        typeof(LevelStartArt), typeof(TutorialArt), typeof(ItemIconArt), typeof(EndPanelArt),
        typeof(BottomBarArt), typeof(ChestArt), typeof(DailyArt), typeof(LevelPageArt), typeof(LeaderboardArt),
    };

    static int s_started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        Task.Run(() =>
        {
            // Each owner makes its atlas in its static constructor; the atlas is made once, whichever thread asks first.
            foreach (var t in kOwners)
            {
                RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                ArtAtlas.EnsureAllBuilt();
            }
        });
    }
}
