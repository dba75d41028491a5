/*
 * Checks object reuse and collection helpers: the order and counts of pooled objects, a weighted
 * picker whose passed-over entries grow likelier, and in-place list edits. Pools and pickers are
 * mostly built inside a test, but ListPool and the Debug settings are static, so their state
 * outlives it. Picker fixes the seed, which keeps the picker's sequences repeatable from run to
 * run.
 */
using Tolva.Engine;

namespace Tolva.Tests.Board;

public class PoolTests
{
    [Fact]
    public void ListPoolHandsBackTheLastReleasedListEmpty()
    {
        var a = ListPool<Guid>.Get();
        var b = ListPool<Guid>.Get();
        a.Add(Guid.NewGuid());
        b.Add(Guid.NewGuid());
        ListPool<Guid>.Release(a);
        ListPool<Guid>.Release(b);
        // b was released last and comes out first, so the pool works as a stack.
        Assert.Same(b, ListPool<Guid>.Get());
        Assert.Same(a, ListPool<Guid>.Get());
        Assert.Empty(a);
        Assert.Empty(b);
    }

    [Fact]
    public void PoolCountsCreationsAndRefusesADoubleRelease()
    {
        int gets = 0, releases = 0;
        var pool = new ObjectPool<List<int>>(_ => gets++, _ => releases++);
        for (int i = 0; i < 100; i++) pool.Release(pool.Get());
        Assert.Equal(1, pool.countAll);
        // The callbacks run on reuse as well as on creation, so 100 round trips give 100 of each
        // although one list was created.
        Assert.Equal((100, 100), (gets, releases));

        var x = pool.Get();
        var errors = new List<string>();
        Debug.WriteToConsole = false;
        // A named local function lets the finally block remove the same handler from the static
        // event.
        void OnLog(LogLevel l, string t) { if (l == LogLevel.Error) errors.Add(t); }
        Debug.LogReceived += OnLog;
        try
        {
            pool.Release(x);
            pool.Release(x);
        }
        finally
        {
            Debug.LogReceived -= OnLog;
        }
        Assert.Contains("Internal error. Trying to destroy object that is already released to pool.", errors);
        // The refused second release left x in the pool once: the first Get returns it and the
        // next has to create another list.
        Assert.Same(x, pool.Get());
        Assert.NotSame(x, pool.Get());
    }

    static PseudoRandomData<byte> Picker(params byte[] values)
    {
        var p = new PseudoRandomData<byte>();
        foreach (var v in values) p.AddNumber(v, 1f);
        p.Seed(12345);
        return p;
    }

    [Fact]
    public void PassedOverEntriesGainWeightAndTheChosenOneResets()
    {
        var p = Picker(1, 2);
        int repeats = 0, n = 30000;
        byte last = p.Pick(null, Array.Empty<byte>());
        for (int i = 0; i < n; i++)
        {
            byte v = p.Pick(null, Array.Empty<byte>());
            if (v == last) repeats++;
            last = v;
            var chosen = p.m_data.First(d => d.number == v);
            Assert.Equal(0, chosen.reward);
        }
        // A passed-over entry is chosen next with probability 2/3, so repeats run near 1/3.
        Assert.InRange(repeats / (double)n, 0.30, 0.37);

        var single = Picker(7);
        for (int i = 0; i < 10; i++) Assert.Equal(7, single.Pick(null, Array.Empty<byte>()));
        Assert.Equal(0, single.m_data[0].reward);
    }

    [Fact]
    public void FiltersLimitTheCandidatesAndLeaveOthersUntouched()
    {
        var p = Picker(1, 2, 3, 4, 5);
        var allow = new List<byte> { 2, 5 };
        for (int i = 0; i < 200; i++) Assert.Contains(p.Pick(allow, Array.Empty<byte>()), allow);
        Assert.All(p.m_data.Where(d => d.number is 1 or 3 or 4), d => Assert.Equal(0, d.reward));
        for (int i = 0; i < 200; i++) Assert.NotEqual(3, p.PickWithIgnore(new byte[] { 3 }));

        var zero = new PseudoRandomData<byte>();
        zero.AddNumber(1, 0f);
        zero.AddNumber(2, 0f);
        zero.Seed(9);
        // With a total weight of 0 the pick still yields an entry, here the last one added.
        Assert.Equal(2, zero.Pick(null, Array.Empty<byte>()));

        Debug.WriteToConsole = false;
        var all = Picker(1, 2, 3);
        var before = all.m_data.Select(d => d.reward).ToArray();
        // Ignoring every number leaves no candidate, yet a number from the data comes back and no
        // reward changes.
        byte fallback = all.PickWithIgnore(new byte[] { 1, 2, 3 });
        Assert.InRange(fallback, 1, 3);
        Assert.Equal(before, all.m_data.Select(d => d.reward).ToArray());
        Assert.True(all.HasNumber(2));
        Assert.Equal(new byte[] { 1, 2, 3 }, all.GetNumbers().ToArray());
    }

    [Fact]
    public void ListHelpersSwapRemoveAndShuffleInPlace()
    {
        var list = new List<int> { 1, 2, 3, 4 };
        // The last element fills the gap, so 1, 2, 3, 4 becomes 1, 4, 3: the order is not kept.
        // Removing the last index merely shortens the list.
        list.RemoveBySwap(1);
        Assert.Equal(new[] { 1, 4, 3 }, list);
        list.RemoveBySwap(2);
        Assert.Equal(new[] { 1, 4 }, list);

        var big = Enumerable.Range(0, 50).ToList();
        big.Shuffle();
        Assert.Equal(Enumerable.Range(0, 50), big.OrderBy(x => x));
        Assert.NotEqual(Enumerable.Range(0, 50), big);
        var one = new List<int> { 9 };
        one.Shuffle();
        Assert.Equal(new[] { 9 }, one);
    }
}
