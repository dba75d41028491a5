using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Prepares, on a worker thread while the window opens, the JSON of the records read and written on the way into
/// level 1 (each type's contract is built by reflection on first use, and its code paged in: on the main thread
/// otherwise).
/// </summary>
public static class JsonPrewarm
{
    // In the order the start-up road first reads or writes them.
    static readonly Type[] kTypes =
    {
        typeof(GameConfig), typeof(CoinPriceTable), typeof(GameResources), typeof(Inventory.SaveData),
        typeof(DataSave2), typeof(GameSettings), typeof(LevelBundle.BundleIndex), typeof(GameStorage.Data),
        typeof(GameGrant.Journal), typeof(BoosterInfo.Asset), typeof(TutorialManager.BoosterTutorialTable),
    };

    static int s_started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref s_started, 1) != 0) return;
        Task.Run(() =>
        {
            foreach (var t in kTypes) JsonUtility.Prewarm(t);
        });
    }
}
