using System.Collections;
using Tolva.Engine;

namespace Tolva.LevelMapNS;

/// <summary>
/// The settings road the map runs from its top bar: the settings dialog, and for its language code the language
/// dialog and then the settings again; any other answer ends the road and is handed to the caller to act on.
/// </summary>
public static class SettingsFlow
{
    /// <summary>What the settings dialog answered, with the numbers typed into its developer section.</summary>
    public readonly record struct Answer(LevelSettingPanel.CompletionCode code, int setLevelName, int jumpToLevelName);

    public static IEnumerator ShowSettingCo(ScenePanelManager manager, Action<Answer> done)
    {
        while (true)
        {
            var settings = DialogAwait.Show(manager, (LevelSettingPanel p) => p.m_completionCode, LevelSettingPanel.CompletionCode.Close, p => p.Show());
            yield return settings;
            var answer = settings.IsAlive
                ? new Answer(settings.Result, settings.Panel.m_setLevelName, settings.Panel.m_jumpToLevelName)
                : new Answer(settings.Result, 0, 0);
            settings.Close();
            if (answer.code != LevelSettingPanel.CompletionCode.Language)
            {
                done?.Invoke(answer);
                yield break;
            }
            var language = DialogAwait.Show(manager, (LanguagePanel p) => p.m_completionCode, LanguagePanel.CompletionCode.Close, p => p.OpenPanel(false));
            yield return language;
            language.Close();
            // The language dialog plays its close before the settings come back.
            while (language.IsAlive && !language.Panel.IsDestroyScheduled && language.Panel.m_state != UIPanel.State.Closed) yield return null;
        }
    }
}
