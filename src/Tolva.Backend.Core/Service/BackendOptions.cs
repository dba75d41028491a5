namespace Tolva.Backend;

public sealed class BackendOptions
{
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(24);
    public TimeSpan SocialTokenLifetime { get; set; } = TimeSpan.FromDays(60);
    /// <summary>Requests an account may send in a burst, and how many a second refill it; 0 switches the limit off.</summary>
    public double AccountBurst { get; set; } = 120;
    public double AccountRequestsPerSecond { get; set; } = 60;
    /// <summary>Logins and social sign-ins per client (an address, for the HTTP service).</summary>
    public double LoginBurst { get; set; } = 120;
    public double LoginsPerSecond { get; set; } = 10;
    /// <summary>The clock in Unix milliseconds; tests move it.</summary>
    public Func<long> NowMs { get; set; } = () => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
