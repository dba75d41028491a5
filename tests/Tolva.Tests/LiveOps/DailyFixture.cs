using Tolva.Engine;
using Tolva.Tests.Player;

namespace Tolva.Tests.LiveOps;

/// <summary>A player on a stepped clock, with a restart that reads every store back from disk.</summary>
public sealed class DailyFixture : IDisposable
{
    public readonly PlayerFixture player = new();
    public DateTime now;

    public DailyFixture(DateTime start)
    {
        now = start;
        GameClock.Use(() => now);
        player.CreatePlayer();
    }

    public int Value(GameItemName.Name name) => player.Value(name);

    public List<string> Errors => player.Errors;

    /// <summary>A new launch over the same data folder: caches dropped, the player and the record read again.</summary>
    public void Restart()
    {
        Runtime.Reset();
        PlayerPrefs.Reload();
        GameClock.Use(() => now);
        player.CreatePlayer();
    }

    public T System<T>() where T : GameSystem, new() => new GameObject(typeof(T).Name).AddComponent<T>();

    public void Dispose() => player.Dispose();
}
