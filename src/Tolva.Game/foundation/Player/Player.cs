using Tolva.Engine;

namespace Tolva;

/// <summary>The player: level, login and coins. Its inventory and items arrive with the session work.</summary>
public sealed class Player : Singleton<Player>
{
    /// <summary>The main group's last unlocked level index plus 1.</summary>
    public static int GetPlayerLevel()
    {
        var lm = LevelManager.Instance;
        return lm ? lm.GetLastUnlockedLevelIndex(0) + 1 : 1;
    }

    public static void AutoLogin() { if (PlayFabManager.Instance) PlayFabManager.Instance.AutoLogin(); }

    public static bool IsLogin()
    {
        var pf = PlayFabManager.Instance;
        return pf && pf.m_accountInfo != null && pf.m_loginType != LoginType.None;
    }

    /// <summary>The player's coins (0 until the inventory exists).</summary>
    public static int GetCoins() => 0;
}
