using Tolva.BubbleGameNS;
using Tolva.Engine;

namespace Tolva;

/// <summary>
/// The start-up lessons in the real game, on a scratch data folder: "lesson-swipe" is a new player's first level;
/// for the others the second level is unlocked as soon as the levels are read, so start-up goes to the map, and
/// their level is started from there ("lesson-reflection" level 2, "lesson-swap" 3, "lesson-booster" 6,
/// "lesson-bubble" 11).
/// </summary>
public sealed class LessonChecks : Behaviour
{
    public int m_level;
    bool m_unlocked, m_started;

    [CheckScene("lesson-swipe")]
    [CheckScene("lesson-reflection")]
    [CheckScene("lesson-swap")]
    [CheckScene("lesson-booster")]
    [CheckScene("lesson-bubble")]
    public static void Boot(string mode)
    {
        // The lessons mark what was shown.
        CheckStage.UseScratchFolder("tolva-lesson-check", wipe: true);
        PlayerPrefs.Reload();
        TutorialManager.s_lessonsOn = true;
        GameBoot.Boot();
        var go = new GameObject("LessonChecks");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<LessonChecks>().m_level = mode switch
        {
            "lesson-reflection" => 2,
            "lesson-swap" => 3,
            "lesson-booster" => 6,
            "lesson-bubble" => 11,
            _ => 1,
        };
    }

    protected override void Update()
    {
        if (m_level == 1 || m_started) return;
        var lm = LevelManager.Instance;
        if (!m_unlocked && lm && lm.m_isLevelLoaded)
        {
            m_unlocked = true;
            lm.UnlockLevel(new LevelName(0, 1));
        }
        if (!App.Instance || !App.Instance.m_isInitCompleted || !LevelSceneManager.s_sceneIsStarted) return;
        m_started = true;
        App.Instance.ShowBubbleGameScene(new LevelName(0, m_level - 1), 0, false, 0, 0);
    }
}
