/*
 * Opens one online dialog over a plain backdrop, chosen by the scene's mode. Build registers the
 * panel templates and stores the mode and the panel manager on the component, and Start then
 * creates and shows the matching panel. The two rating modes share one dialog and differ in the
 * number of stars that RateCo taps.
 */
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The check-by-eye scenes of the online dialogs: the rating dialog ("rate-dialog", and its feedback section
/// "rate-feedback"), the social sign-in page ("signin-dialog", a name typed) and the login result
/// ("login-success", "login-fail").
/// </summary>
public sealed class OnlinePanelsCheck : Behaviour
{
    public const string kSceneName = "OnlinePanelsCheck";

    public string m_mode;
    public ScenePanelManager m_panels;

    [CheckScene("rate-dialog")]
    [CheckScene("rate-feedback")]
    [CheckScene("signin-dialog")]
    [CheckScene("login-success")]
    [CheckScene("login-fail")]
    public static void Boot(string mode)
    {
        CheckStage.Open(kSceneName, () => Build(mode));
    }

    static void Build(string mode)
    {
        var canvas = CheckStage.Backdrop("CheckCanvas", new Color(0.3f, 0.42f, 0.85f), new Color(0.5f, 0.62f, 1f), out var cam);
        var panels = ScenePanelManager.Create(canvas.transform, cam);
        // The templates must be registered before Start asks the manager for a panel by type.
        OnlinePanels.Register(panels);
        panels.AddPanelTemplate<SocialSignInPanel>(SocialSignInPanel.kTemplatePath);
        var check = canvas.gameObject.AddComponent<OnlinePanelsCheck>();
        check.m_mode = mode;
        check.m_panels = panels;
    }

    protected override void Start()
    {
        switch (m_mode)
        {
            case "rate-dialog":
            case "rate-feedback":
                var rate = m_panels.GetOrCreatePanel<RateRequestPanel>();
                rate.Show(TolvaAnalytics.EventSource.LevelSetting);
                // Two stars are meant to fall below RateRequestPanel.StarThreshold and lead on to
                // the feedback section, four to reach it and stop there.
                StartCoroutine(RateCo(rate, m_mode == "rate-feedback" ? 2 : 4));
                break;
            case "signin-dialog":
                var signIn = m_panels.GetOrCreatePanel<SocialSignInPanel>();
                signIn.Show();
                signIn.m_nameField.text = "Ada Lovelace";
                break;
            // Takes both login results: "login-success" shows the success view and any other mode
            // the failure view.
            default:
                var state = m_panels.GetOrCreatePanel<FBLoginStatePanel>();
                state.SetUI(m_mode == "login-success" ? FBLoginStatePanel.UIName.Success : FBLoginStatePanel.UIName.Fail);
                state.OpenPanel();
                break;
        }
    }

    /// <summary>
    /// Plays the player's taps with real-time pauses, so a stopped time scale does not hold them
    /// up. Stars count from 1 and the items from 0, so 2 stars taps m_starItems[1]. At or above the
    /// threshold it ends after the star tap; below it, it also presses the rate button.
    /// </summary>
    System.Collections.IEnumerator RateCo(RateRequestPanel panel, int stars)
    {
        yield return new WaitForSecondsRealtime(0.5f);
        panel.m_starBar.OnStarClick(panel.m_starBar.m_starItems[stars - 1]);
        if (stars >= RateRequestPanel.StarThreshold) yield break;
        yield return new WaitForSecondsRealtime(0.5f);
        panel.OnRateClick();
    }
}
