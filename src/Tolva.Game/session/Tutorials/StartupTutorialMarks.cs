using Tolva.Engine;

namespace Tolva.BubbleGameNS;

/// <summary>
/// Which start-up lessons the player has seen, in the player's key/value save ("Tutorial_" + the lesson's key),
/// written at once when a lesson is marked, so a lesson shows once and not again after a restart.
/// </summary>
public static class StartupTutorialMarks
{
    public const string kKeyPrefix = "Tutorial_";

    public static string KeyOf(string lesson) => kKeyPrefix + lesson;

    public static bool IsShown(string lesson)
    {
        var save = GameResourceHelper.GetPlayerDataSave();
        return save != null && save.GetValue(KeyOf(lesson), false);
    }

    public static void MarkShown(string lesson)
    {
        var save = GameResourceHelper.GetPlayerDataSave();
        if (save == null || save.GetValue(KeyOf(lesson), false)) return;
        new GameGrant("lesson " + lesson + " shown").Touch(save.CreateGrantStore(), () => save.SetValue(KeyOf(lesson), true)).Commit();
    }

    /// <summary>Forgets every lesson shown, so each shows again (the developer section).</summary>
    public static void ClearAll()
    {
        var save = GameResourceHelper.GetPlayerDataSave();
        if (save == null) return;
        new GameGrant("lessons cleared").Touch(save.CreateGrantStore(), () =>
        {
            foreach (var lesson in TutorialManager.AllLessonKeys())
                if (save.HasKey(KeyOf(lesson))) save.SetValue(KeyOf(lesson), false);
        }).Commit();
        Debug.Log("Start-up lessons cleared");
    }
}
