using System.Collections;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// How the home page opens the gold pass dialog: open it on the context's season, wait for its code, close it,
/// refresh the icon. A locker on the map context holds every other tap meanwhile.
/// </summary>
public static class GoldPassDialogOpener
{
    public static IEnumerator ShowCo(LevelMapContext context, GoldPassEntryIcon icon)
    {
        var activity = context?.goldPassActivity;
        if (activity == null || context.panelManager == null) yield break;
        var locker = (object)icon ?? activity;
        context.AddLocker(locker);
        var d = DialogAwait.Show(context.panelManager, (GoldPassRewardActivityPanel p) => p.m_completionCode, GoldPassRewardActivityPanel.CompletionCode.Close, p => p.Show(activity));
        yield return d;
        d.Close();
        context.RemoveLocker(locker);
        icon?.UpdateState(context);
    }
}
