/*
 * Limits how often a key may act, by giving it a bucket of tokens that refills with time.
 * TryAcquire creates a full bucket on first use, refills and charges it under that bucket's own
 * lock, then lets Sweep drop idle ones. Time comes only from the delegate passed in, in
 * milliseconds.
 */
using System.Collections.Concurrent;

namespace Tolva.Backend;

/// <summary>A token bucket per key (an account, or a client address for the logins), safe across threads.</summary>
public sealed class RateLimiter
{
    private readonly double m_capacity;
    private readonly double m_perSecond;
    private readonly Func<long> m_nowMs;
    private readonly ConcurrentDictionary<string, Bucket> m_buckets = new();
    private long m_lastSweepMs;

    private sealed class Bucket
    {
        public double tokens;
        public long stampMs;
    }

    public RateLimiter(double capacity, double perSecond, Func<long> nowMs)
    {
        m_capacity = capacity;
        m_perSecond = perSecond;
        m_nowMs = nowMs;
    }

    public bool TryAcquire(string key)
    {
        if (m_perSecond <= 0)
            return true; // switched off
        long now = m_nowMs();
        var bucket = m_buckets.GetOrAdd(key, _ => new Bucket { tokens = m_capacity, stampMs = now });
        bool granted;
        lock (bucket)
        {
            // Refill is worked out on demand: at 2 per second, 500 ms add one token. A clock that
            // steps back adds nothing.
            double refill = Math.Max(0, now - bucket.stampMs) * m_perSecond / 1000.0;
            bucket.tokens = Math.Min(m_capacity, bucket.tokens + refill);
            bucket.stampMs = now;
            granted = bucket.tokens >= 1;
            if (granted)
                bucket.tokens -= 1;
        }
        Sweep(now);
        return granted;
    }

    // Full buckets of idle keys carry no state worth keeping; dropping them bounds the memory.
    private void Sweep(long now)
    {
        long last = Interlocked.Read(ref m_lastSweepMs);
        // The exchange lets a single thread win each sweep, at least a minute after the last.
        if (now - last < 60_000 || Interlocked.CompareExchange(ref m_lastSweepMs, now, last) != last)
            return;
        // Long enough to fill an empty bucket, plus a second: capacity 10 at 2 per second gives
        // 6000 ms.
        long idleMs = (long)(m_capacity / m_perSecond * 1000) + 1000;
        foreach (var pair in m_buckets)
        {
            if (now - pair.Value.stampMs > idleMs)
                m_buckets.TryRemove(pair.Key, out _);
        }
    }
}
