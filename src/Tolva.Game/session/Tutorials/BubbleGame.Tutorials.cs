/*
 * Gives the game its lesson manager, decides whether a level may open with lessons, and passes the
 * level's name on to the manager's coroutine.
 */
using System.Collections;
using Tolva.Engine;

namespace Tolva.BubbleGameNS;

public partial class BubbleGame
{
    public TutorialManager m_tutorialManager;

    partial void BuildTutorials(GameObject view)
    {
        var go = new GameObject("Tutorials", view.transform);
        m_tutorialManager = go.AddComponent<TutorialManager>();
        m_tutorialManager.m_bubbleGame = this;
    }

    /// <summary>A valid level of the main group, not in the automatic level test.</summary>
    public bool ShouldShowStartupTutorial()
    {
        // False until BuildTutorials has run. Starts from the editor are refused too, while a
        // missing start context counts as a normal start.
        var name = m_gameContext.levelName;
        return m_tutorialManager != null && name.IsValid && name.IsMainGroup && !App.s_autoLoadLevelTestMode
            && (m_startContext == null || !m_startContext.isFromEditor);
    }

    IEnumerator ShowStartupTutorialCo()
    {
        yield return m_tutorialManager.ShowStartupTutorialCo(m_gameContext.levelName);
    }
}
