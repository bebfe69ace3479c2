/*
 * Exercises the lazily filled CSingletonProperty holder and the CSingletonCreator factory with
 * three private singleton types: one counts its init calls, one can fail its init once, and one is
 * slow to construct. The holder is static and outlives a test, so the constructor and Dispose both
 * empty it for each type used here. Without that, an instance made in one test would be handed to
 * the next and the counts would no longer start fresh.
 */
using Zeka.Host.Pool;

namespace Zeka.Host.Tests.Pool;

public sealed class CSingletonPropertyTests : IDisposable
{
    public CSingletonPropertyTests()
    {
        CSingletonProperty<Counted>.Dispose();
        CSingletonProperty<Flaky>.Dispose();
        CSingletonProperty<Slow>.Dispose();
    }

    public void Dispose()
    {
        CSingletonProperty<Counted>.Dispose();
        CSingletonProperty<Flaky>.Dispose();
        CSingletonProperty<Slow>.Dispose();
    }

    [Fact]
    public void SameInstanceUntilDisposeThenANewInitialisedOne()
    {
        Counted first = CSingletonProperty<Counted>.Instance;
        Assert.Same(first, CSingletonProperty<Counted>.Instance);
        // Read after two accesses, so 1 shows that the second access returned the instance without
        // running init again.
        Assert.Equal(1, first.InitCalls);

        CSingletonProperty<Counted>.Dispose();
        Counted second = CSingletonProperty<Counted>.Instance;

        Assert.NotSame(first, second);
        Assert.Equal(1, second.InitCalls);
        Assert.Equal(1, first.InitCalls);
    }

    [Fact]
    public void FailedCreationReachesTheCallerAndTheNextAccessTriesAgain()
    {
        // The flag is cleared by the init that throws, so just the first access below fails and
        // the second can succeed.
        Flaky.FailNext = true;

        Assert.Throws<InvalidOperationException>(() => CSingletonProperty<Flaky>.Instance);

        Flaky instance = CSingletonProperty<Flaky>.Instance;
        Assert.True(instance.Initialised);
        Assert.Same(instance, CSingletonProperty<Flaky>.Instance);
    }

    [Fact]
    public void ConcurrentFirstAccessMakesOneInstance()
    {
        Slow.Constructed = 0;
        const int threads = 8;
        // Holds each worker until all eight have arrived, so that they ask for the first instance
        // at nearly the same moment.
        using var start = new Barrier(threads);
        var seen = new Slow[threads];

        Thread[] workers = Enumerable.Range(0, threads).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            seen[i] = CSingletonProperty<Slow>.Instance;
        })).ToArray();
        foreach (Thread worker in workers)
        {
            worker.Start();
        }

        foreach (Thread worker in workers)
        {
            worker.Join();
        }

        // Counting constructions also catches an extra instance that was built and then dropped,
        // which comparing the returned references would miss.
        Assert.Equal(1, Slow.Constructed);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void CreatorCallsInitOnceOnANewInstance()
    {
        Counted a = CSingletonCreator.Create<Counted>();
        Counted b = CSingletonCreator.Create<Counted>();

        Assert.NotSame(a, b);
        Assert.Equal(1, a.InitCalls);
    }

    private sealed class Counted : ISingleton
    {
        public int InitCalls { get; private set; }

        public void OnSingletonInit() => InitCalls++;
    }

    private sealed class Flaky : ISingleton
    {
        public static bool FailNext { get; set; }

        public bool Initialised { get; private set; }

        public void OnSingletonInit()
        {
            if (FailNext)
            {
                FailNext = false;
                throw new InvalidOperationException("init failed");
            }

            Initialised = true;
        }
    }

    private sealed class Slow : ISingleton
    {
        /// <summary>
        /// A field rather than a property, because Interlocked.Increment needs a reference to the
        /// storage.
        /// </summary>
        public static int Constructed;

        public Slow()
        {
            Interlocked.Increment(ref Constructed);
            // Long enough for every racing thread to reach the holder.
            Thread.Sleep(50);
        }

        public void OnSingletonInit()
        {
        }
    }
}
