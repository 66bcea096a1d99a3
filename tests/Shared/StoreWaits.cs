using Pulp.Engine;

namespace Pulp.Tests;

/// <summary>Waits on the store's writer thread, shared by the engine's and the game's tests.</summary>
internal static class StoreWaits
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Until a write has failed and is being retried (a lock held elsewhere, a full disk).</summary>
    public static void UntilAWriteFails(KeyValueStore store) =>
        Assert.True(SpinWait.SpinUntil(() => store.Writer.FailingCause is not null, Patience), "no write failed");
}
