/*
 * Checks how an object pool fills itself, hands out copies, grows and repairs itself, using a real
 * pool component in a headless world. Filled builds the world and steps it once; a test then
 * switches copies on to mark them as taken and calls GetPooledObject. Both the returned object and
 * the pooledObjects list are compared, because the list shows whether a copy was reused, added or
 * replaced.
 */
using Pulp.Engine;

namespace Pulp.Game.Tests.Launch;

public class ObjectPoolTests
{
    private static readonly Template Crate = new("Crate", w => w.CreateObject("Crate"));

    /// <summary>
    /// The pool's settings are assigned inside the Build callback, ahead of the step, so the pool
    /// fills with them and not with its defaults.
    /// </summary>
    private static (HeadlessHost Host, ObjectPoolScript Pool) Filled(int amount, bool willGrow)
    {
        var host = HeadlessHost.ForTests();
        ObjectPoolScript? pool = null;
        host.World.Build(w =>
        {
            pool = w.CreateObject("Pool").AddComponent<ObjectPoolScript>();
            pool.pooledObject = Crate;
            pool.pooledAmount = amount;
            pool.willGrow = willGrow;
        });
        host.Step();
        return (host, pool!);
    }

    [Fact]
    public void FillsInactiveCopiesAtTheTopLevelBeforeTheFirstFrame()
    {
        var (host, pool) = Filled(3, willGrow: true);

        Assert.Equal(3, pool.pooledObjects.Count);
        Assert.All(pool.pooledObjects, c => Assert.False(c.ActiveSelf));
        Assert.All(pool.pooledObjects, c => Assert.Null(c.Transform.Parent));
        // Four roots are the Pool object and its three copies; a copy parented under the pool
        // would lower the count.
        Assert.Equal(4, host.World.Roots.Count);
    }

    [Fact]
    public void HandsOutTheFirstFreeSlotThenGrowsOneCopyPerRequest()
    {
        var (_, pool) = Filled(3, willGrow: true);
        pool.pooledObjects[0].SetActive(true);
        pool.pooledObjects[2].SetActive(true);

        Assert.Same(pool.pooledObjects[1], pool.GetPooledObject());

        pool.pooledObjects[1].SetActive(true);
        var fourth = pool.GetPooledObject();
        Assert.NotNull(fourth);
        Assert.Equal(4, pool.pooledObjects.Count);
        Assert.Same(pool.pooledObjects[3], fourth);
        // A grown copy comes back already active, so the next request again finds no free slot and
        // the list goes from 4 to 5.
        Assert.True(fourth!.ActiveSelf);

        var fifth = pool.GetPooledObject();
        Assert.Equal(5, pool.pooledObjects.Count);
        Assert.Same(pool.pooledObjects[4], fifth);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AnEmptyPoolGrowsOnlyWhenAllowed(bool willGrow, int countAfter)
    {
        var (_, pool) = Filled(0, willGrow);

        var got = pool.GetPooledObject();

        Assert.Equal(willGrow, got is not null);
        Assert.Equal(countAfter, pool.pooledObjects.Count);
    }

    [Fact]
    public void AFullPoolThatMayNotGrowHandsOutNothing()
    {
        var (_, pool) = Filled(2, willGrow: false);
        pool.pooledObjects.ForEach(c => c.SetActive(true));

        Assert.Null(pool.GetPooledObject());
        Assert.Equal(2, pool.pooledObjects.Count);
    }

    [Fact]
    public void ADestroyedCopyIsReplacedInItsOwnSlot()
    {
        // Growth is off, so a non-null result with the count still at 2 can only come from
        // refilling slot 0.
        var (host, pool) = Filled(2, willGrow: false);
        var lost = pool.pooledObjects[0];
        host.World.DestroyImmediate(lost);

        var got = pool.GetPooledObject();

        Assert.NotNull(got);
        Assert.NotSame(lost, got);
        Assert.Same(pool.pooledObjects[0], got);
        Assert.False(got!.ActiveSelf);
        Assert.Equal(2, pool.pooledObjects.Count);
    }
}
