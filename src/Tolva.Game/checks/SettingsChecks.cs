/*
 * Runs the settings or language dialog in a loop, so that it can be answered again and again. Boot
 * hands Build to CheckStage; Build sets up the systems, backdrop and panel manager, then adds this
 * component and fills its fields. From then on Update starts a dialog coroutine whenever m_running
 * is down, and the coroutine lowers the flag once its dialog is done. In the settings modes a
 * second coroutine watches for opened dialogs and logs their labels.
 */
using System.Numerics;
using Tolva.BubbleGameNS;
using Tolva.Engine;
using Tolva.LevelMapNS;

namespace Tolva;

/// <summary>
/// The settings road on its own: a map-coloured backdrop with the player's systems, the settings dialog opened over
/// it (with the language dialog in between when asked) and opened again each time it is answered ("settings";
/// "settings-dev" with the developer mode armed; "language" the language dialog alone).
/// </summary>
public sealed class SettingsChecks : Behaviour
{
    public const string kSceneName = "SettingsCheck";

    public ScenePanelManager m_manager;
    public bool m_languageOnly;
    /// <summary>
    /// Up from the moment Update starts a dialog coroutine until that coroutine's last step;
    /// without it Update would start another on the next frame.
    /// </summary>
    bool m_running;

    [CheckScene("settings")]
    [CheckScene("settings-dev")]
    [CheckScene("language")]
    public static void Boot(string mode)
    {
        // Raised before the stage opens, so that both flags already hold when Build runs.
        if (mode == "settings-dev") TolvaRW.s_shouldGive = TolvaRW.s_isGiven = true;
        CheckStage.Open(kSceneName, () => Build(mode));
    }

    static void Build(string mode)
    {
        LanguageManager.InitLocalization();
        var systems = new GameObject("Systems");
        systems.AddComponent<LanguageManager>();
        systems.AddComponent<Player>();
        systems.AddComponent<CoinSystem>();
        systems.AddComponent<LivesSystem>();
        GameSettings.RestoreState();
        var canvas = CheckStage.Backdrop("MapCanvas", new Color(0.2f, 0.5f, 0.42f), new Color(0.45f, 0.85f, 0.7f), out var cam);
        var title = UIBuild.Label(canvas.transform, "Title", LanguageManager.GetTr("Level"), 110, new Vector2(0.5f, 1f), new Vector2(900, 180), new Vector2(0, -200), Color.white);
        title.outline = 4f;
        UITermLabel.Attach(title, "Level");
        var manager = ScenePanelManager.Create(canvas.transform, cam);
        SettingsPanelTemplates.Register(manager);
        var check = canvas.gameObject.AddComponent<SettingsChecks>();
        check.m_manager = manager;
        check.m_languageOnly = mode == "language";
    }

    protected override void Start()
    {
        if (!m_languageOnly) StartCoroutine(ReportLabelsCo());
    }

    protected override void Update()
    {
        if (m_running) return;
        m_running = true;
        StartCoroutine(m_languageOnly ? LanguageCo() : SettingsCo());
    }

    System.Collections.IEnumerator SettingsCo()
    {
        yield return SettingsFlow.ShowSettingCo(m_manager, a => Debug.Log("[check] settings answered " + a.code + " set " + a.setLevelName + " jump " + a.jumpToLevelName
            + " sfx " + GameSettings.IsSfxCfgOn() + " music " + GameSettings.IsMusicCfgOn() + " vibration " + GameSettings.IsVibrationCfgOn()));
        // A short pause before the flag drops and Update opens the dialog anew.
        yield return new WaitForSecondsRealtime(0.4f);
        m_running = false;
    }

    // Each settings dialog, once open, reports the labels it shows (the window test reads them).
    System.Collections.IEnumerator ReportLabelsCo()
    {
        LevelSettingPanel reported = null;
        while (true)
        {
            var p = UIPanel.GetActivePanel<LevelSettingPanel>();
            // Remembering the instance gives one log line per panel object, and waiting for the
            // show to complete keeps a half-opened dialog from being read.
            if (p != null && p != reported && p.IsShowCompleted())
            {
                reported = p;
                var texts = p.GetComponentsInChildren<Text>();
                Debug.Log("[check] settings labels: " + string.Join(" | ", texts.Select(t => t.text).Where(t => t.Length > 0)));
            }
            yield return null;
        }
    }

    System.Collections.IEnumerator LanguageCo()
    {
        var d = DialogAwait.Show(m_manager, (LanguagePanel p) => p.m_completionCode, LanguagePanel.CompletionCode.Close, p => p.OpenPanel(false));
        yield return d;
        // This coroutine holds the awaited dialog, so it closes it itself, before m_running lets
        // Update open the next one.
        d.Close();
        yield return new WaitForSecondsRealtime(0.4f);
        m_running = false;
    }
}
