using Tolva.Engine;

namespace Tolva;

/// <summary>Coin prices; the prices themselves arrive with the session work. Holds the one-time coin-to-play switch.</summary>
public sealed class CoinSystem : GameSystem<CoinSystem>
{
    public bool m_isCoinSystemEnabled;

    protected override void Awake()
    {
        base.Awake();
        var cfg = GameDataConfig.DefaultInstance.GetConfig();
        m_isCoinSystemEnabled = cfg != null && cfg.enableCoinSystem;
    }

    CoinSystemData Data => GameStorage.GetData().coinSystemData ??= new CoinSystemData();

    public bool IsEnableCoinToPlayLaterInited() => Data.isEnableCoinToPlayLaterInited_v1;

    /// <summary>Stores the switch once per install.</summary>
    public void SetupEnableCoinToPlayLater(int value)
    {
        var d = Data;
        if (d.isEnableCoinToPlayLaterInited_v1) return;
        d.isEnableCoinToPlayLaterInited_v1 = true;
        d.enableCoinToPlayLaterValue = value;
        TolvaAnalytics.Instance.SetCoinToPlayLaterUserProperty(value);
        TolvaAnalytics.Instance.SendUnlockCoinToPlayLaterTest(value);
    }

    public int GetCoinForLevel(LevelName level, bool dataOnly) => 0;
}

/// <summary>Lives; their rules arrive with the session work.</summary>
public sealed class LivesSystem : GameSystem<LivesSystem> { }
