using System.Collections.Concurrent;

namespace Pulp.Engine.Tests.Core;

/// <summary>
/// Pictures painted ahead wait for the window's first frame: held work must not start early,
/// nor be lost, and work given after the release must not wait for anything.
/// </summary>
public class DeferredWorkTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [Fact]
    public void HeldWorkStartsOnlyAtTheReleaseAndNoneIsLost()
    {
        var work = DeferredWork.Of(new World());
        var done = new ConcurrentQueue<int>();
        using var all = new CountdownEvent(3);
        work.Hold();
        work.Start(() => Finish(done, all, 1));
        work.Start(() => Finish(done, all, 2));

        // Nothing was handed to a thread, so nothing can start before the release.
        Assert.Equal(2, work.HeldCount);
        Assert.Empty(done);
        Assert.True(work.Holding);

        work.Release();
        work.Start(() => Finish(done, all, 3));

        Assert.True(all.Wait(Patience, TestContext.Current.CancellationToken));
        Assert.Equal([1, 2, 3], done.Order());
        Assert.False(work.Holding);
    }

    [Fact]
    public void WithoutAHoldWorkStartsAtOnceAndEachWorldHasItsOwn()
    {
        var world = new World();
        DeferredWork.Of(new World()).Hold();
        using var ran = new ManualResetEventSlim();

        DeferredWork.Of(world).Start(ran.Set);

        Assert.True(ran.Wait(Patience, TestContext.Current.CancellationToken));
        Assert.Same(DeferredWork.Of(world), DeferredWork.Of(world));
    }

    private static void Finish(ConcurrentQueue<int> done, CountdownEvent all, int n)
    {
        done.Enqueue(n);
        all.Signal();
    }
}
