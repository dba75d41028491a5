using System.Collections;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// How the home page opens each daily dialog from its icon: open, wait for its code, close, refresh the icon. Each
/// holds a locker on the map context while it runs, so the map takes no other tap meanwhile.
/// </summary>
public static class DailyDialogOpeners
{
    public static IEnumerator CheckInCo(LevelMapContext context, CheckInEntryIcon icon)
    {
        context.AddLocker(icon);
        var d = DialogAwait.Show(context.panelManager, (CheckInPanel p) => p.m_completionCode, CheckInPanel.CompletionCode.Close, p => p.Show());
        yield return d;
        d.Close();
        context.RemoveLocker(icon);
        icon?.UpdateRedDotVisibility(context);
    }

    public static IEnumerator FreeRewardCo(LevelMapContext context, FreeRewardEntryIcon icon)
    {
        context.AddLocker(icon);
        var d = DialogAwait.Show(context.panelManager, (FreeRewardPanel p) => p.m_completionCode, FreeRewardPanel.CompletionCode.Close, p => p.Show());
        yield return d;
        d.Close();
        context.RemoveLocker(icon);
        icon?.UpdateRedDotVisibility(context);
    }

    public static IEnumerator HarvestCo(LevelMapContext context, HarvestEntryIcon icon)
    {
        if (!CoinSystem.Instance || !CoinSystem.Instance.CanHarvest())
        {
            Debug.Log("[daily] harvest not ready");
            icon?.UpdateState(true);
            yield break;
        }
        context.AddLocker(icon);
        var d = DialogAwait.Show(context.panelManager, (HarvestPanel p) => p.m_completionCode, HarvestPanel.CompletionCode.Close, p => p.Show());
        yield return d;
        d.Close();
        context.RemoveLocker(icon);
        icon?.UpdateState(false);
    }

    /// <summary>
    /// The wheel from the home page: order 50, no auto spin; on Shop the shop opens (when the map's dialogs hold it)
    /// and the wheel comes back when it closes.
    /// </summary>
    public static IEnumerator SpinWheelCo(LevelMapContext context, SpinWheelEntryIcon icon)
    {
        context.AddLocker(icon);
        yield return SpinWheelOpener.ShowCo(context.sceneRootTransform, context.camera, 50, false, false, context.panelManager);
        context.RemoveLocker(icon);
        icon?.UpdateView(context);
    }
}
