/*
 * Pins down the pool's cache rules: last in, first out, up to a maximum, with each object cleaned
 * as it comes back. Most tests use a pool of their own; only the last touches the shared singleton
 * and disposes it before and after. The log sink is added in the constructor and removed in
 * Dispose, so each test counts its own messages. Item records its OnRecycle calls and never sets
 * isRecycle itself, which lets the tests tell cleaning apart from being cached.
 */
using Zeka.Engine.Platform;
using Zeka.Host.Pool;

namespace Zeka.Host.Tests.Pool;

public sealed class CDefaultPoolTests : IDisposable
{
    private readonly MemoryLogSink m_Log = new();
    private readonly CDefaultPool<Item> m_Pool = new();

    public CDefaultPoolTests() => EngineLog.AddSink(m_Log);

    public void Dispose() => EngineLog.RemoveSink(m_Log);

    [Fact]
    public void NewPoolCachesFiveAndCleansButDropsTheSixth()
    {
        Item[] items = MakeItems(6);

        bool[] results = items.Select(m_Pool.Recycle).ToArray();

        Assert.Equal(new[] { true, true, true, true, true, false }, results);
        Assert.Equal(5, m_Pool.count);
        // The sixth object is cleaned as well, although Recycle returns false for it; only the
        // five that were kept carry the isRecycle mark.
        Assert.All(items, i => Assert.Equal(1, i.RecycleCalls));
        Assert.All(items, i => Assert.Null(i.Target));
        Assert.All(items[..5], i => Assert.True(i.isRecycle));
        Assert.False(items[5].isRecycle);
        Assert.Empty(m_Log.Entries);
    }

    [Fact]
    public void NullOrRepeatedRecycleLogsAndChangesNothing()
    {
        var item = new Item();
        Assert.True(m_Pool.Recycle(item));

        Assert.False(m_Pool.Recycle(item));
        Assert.False(m_Pool.Recycle(null!));

        Assert.Equal(1, m_Pool.count);
        Assert.Equal(1, item.RecycleCalls);
        Assert.Equal(2, m_Log.Count(LogLevel.Error, "recycle obj is null or repeat recycle"));
        Assert.Same(item, m_Pool.Allocate());
        // Had the repeated recycle been cached, this second Allocate would hand the same item to
        // two owners.
        Assert.NotSame(item, m_Pool.Allocate());
    }

    [Fact]
    public void AllocateTakesTheLastRecycledOrMakesANewOne()
    {
        Item fresh1 = m_Pool.Allocate();
        Item fresh2 = m_Pool.Allocate();
        Assert.NotSame(fresh1, fresh2);
        Assert.False(fresh1.isRecycle);

        m_Pool.Recycle(fresh1);
        m_Pool.Recycle(fresh2);

        Item taken = m_Pool.Allocate();
        Assert.Same(fresh2, taken);
        // Allocate clears the mark; if it stayed set, the next Recycle would be refused as a
        // repeat.
        Assert.False(taken.isRecycle);
        Assert.Same(fresh1, m_Pool.Allocate());
        Assert.Equal(0, m_Pool.count);

        // In use again, so it can be handed back again.
        Assert.True(m_Pool.Recycle(taken));
    }

    /// <summary>
    /// The fill is the smaller of the two numbers: 3 and 10 give 3, 10 and 3 give 3. A maximum of 0
    /// or -1 fills nothing, even though neither limits later recycling.
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0)]
    [InlineData(3, 10, 3)]
    [InlineData(10, 3, 3)]
    [InlineData(0, 4, 0)]
    [InlineData(-1, 4, 0)]
    public void InitSetsTheMaximumAndFillsUpToTheSmallerCount(int maxCount, int initCount, int expected)
    {
        m_Pool.Init(maxCount, initCount);

        Assert.Equal(maxCount, m_Pool.maxCount);
        Assert.Equal(expected, m_Pool.count);
        for (int i = 0; i < expected; i++)
        {
            Item cached = m_Pool.Allocate();
            // Objects made in advance pass through OnRecycle once. A newly made one would show 0,
            // so this also proves the item came from the cache.
            Assert.Equal(1, cached.RecycleCalls);
        }
    }

    [Fact]
    public void InitMakesNothingWhenTheCacheAlreadyHoldsEnough()
    {
        Item[] items = MakeItems(3);
        foreach (Item item in items)
        {
            m_Pool.Recycle(item);
        }

        // Three are cached and two are wanted, so none is made and items[2] stays on top.
        m_Pool.Init(5, 2);

        Assert.Equal(3, m_Pool.count);
        Assert.Same(items[2], m_Pool.Allocate());
    }

    [Fact]
    public void LoweringTheMaximumTrimsTheNewestAndZeroLiftsTheLimit()
    {
        Item[] items = MakeItems(5);
        foreach (Item item in items)
        {
            m_Pool.Recycle(item);
        }

        // Trimming takes from the top: items[4], items[3] and items[2] go, and the two oldest
        // remain.
        m_Pool.maxCount = 2;
        Assert.Equal(2, m_Pool.count);
        Assert.Same(items[1], m_Pool.Allocate());
        Assert.Same(items[0], m_Pool.Allocate());

        m_Pool.Recycle(items[0]);
        // Setting 0 first empties the cache, then leaves it without a limit, so all eight new
        // items fit.
        m_Pool.maxCount = 0;
        Assert.Equal(0, m_Pool.count);
        Assert.All(MakeItems(8), i => Assert.True(m_Pool.Recycle(i)));
        Assert.Equal(8, m_Pool.count);
    }

    [Fact]
    public void NegativeMaximumDoesNotLimit()
    {
        m_Pool.maxCount = -3;

        Assert.All(MakeItems(7), i => Assert.True(m_Pool.Recycle(i)));
        Assert.Equal(7, m_Pool.count);
    }

    [Fact]
    public void ClearEmptiesTheCache()
    {
        Item item = new();
        m_Pool.Recycle(item);

        m_Pool.Clear();

        Assert.Equal(0, m_Pool.count);
        Assert.NotSame(item, m_Pool.Allocate());
    }

    [Fact]
    public void InstanceIsTheOneSingletonPoolOfTheType()
    {
        // Disposing first makes sure the pool is a new one with the default maximum, not one left
        // by other code.
        CSingletonProperty<CDefaultPool<Item>>.Dispose();

        CDefaultPool<Item> pool = CDefaultPool<Item>.Instance;

        Assert.Same(pool, CDefaultPool<Item>.Instance);
        Assert.Same(pool, CSingletonProperty<CDefaultPool<Item>>.Instance);
        Assert.Equal(CPool<Item>.DefaultMaxCount, pool.maxCount);
        CSingletonProperty<CDefaultPool<Item>>.Dispose();
    }

    private static Item[] MakeItems(int count) => Enumerable.Range(0, count).Select(_ => new Item()).ToArray();

    private sealed class Item : IPoolable
    {
        /// <summary>
        /// Starts non-null, so a null after recycling proves that OnRecycle ran.
        /// </summary>
        public object? Target { get; set; } = new();

        public int RecycleCalls { get; private set; }

        public bool isRecycle { get; set; }

        public void OnRecycle()
        {
            RecycleCalls++;
            Target = null;
        }
    }
}
