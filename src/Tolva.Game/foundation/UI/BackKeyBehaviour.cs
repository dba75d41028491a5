using Tolva.Engine;

namespace Tolva;

/// <summary>
/// Turns the back key (Escape on the desktop) into one call: the override handler when it has a listener, else the
/// topmost enabled dialog when it is fully open, else, with no dialog enabled, the scene's fallback handler.
/// </summary>
public sealed class BackKeyBehaviour : Singleton<BackKeyBehaviour>
{
    public static event Action s_onBackKeyClickEvent1;
    public static event Action s_onBackKeyClickEvent2;

    static BackKeyBehaviour() => ResetRegistry.Register(typeof(BackKeyBehaviour), () => { s_onBackKeyClickEvent1 = null; s_onBackKeyClickEvent2 = null; });

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape)) return;
        if (UILoading.IsShow()) return;
        if (RewardVideoHelper.IsPlayingVideo()) return;
        OnBackKeyClick();
    }

    /// <summary>Routes one back-key press.</summary>
    public void OnBackKeyClick() => Route();

    internal static void Route()
    {
        if (s_onBackKeyClickEvent1 != null)
        {
            Raise(s_onBackKeyClickEvent1);
            return;
        }
        var top = UIPanel.s_activePanelList.Last;
        if (top != null)
        {
            var panel = top.Value;
            if (panel && panel.m_state == UIPanel.State.Opened)
            {
                try { panel.OnBackKeyClick(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            else if (UIAutomationLog.s_enabled) Debug.Log("[ui] back key ignored: the top dialog " + (panel ? panel.name + " is " + panel.m_state : "is gone"));
            return;
        }
        if (s_onBackKeyClickEvent2 != null) Raise(s_onBackKeyClickEvent2);
    }

    static void Raise(Action handlers)
    {
        try { handlers(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
