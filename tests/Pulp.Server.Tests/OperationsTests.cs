/*
 * Tests how the server behaves under load and at shutdown: a full verification queue, a stop with
 * rounds in hand, and the request limits per player and per address. The queue tests hold the
 * worker inside FakeVerifier with a closed gate, wait until the queue has the wanted length, and
 * only then send the round that must be turned away. Settings shrink each limit so that a handful
 * of requests reaches it.
 */
using System.Net;
using Microsoft.Extensions.DependencyInjection;
using Pulp.Game;

namespace Pulp.Server.Tests;

public sealed class OperationsTests
{
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    [Fact]
    public async Task AFullVerificationQueueAnswers503WithRetryAfter()
    {
        // A semaphore starting at zero blocks each verification until the test releases permits.
        var verifier = new FakeVerifier { Gate = new SemaphoreSlim(0) };
        using var host = new ServerHost(settings: new() { ["Server:VerifyWorkers"] = "1", ["Server:VerifyQueue"] = "1" }, verifier: verifier);
        var ann = await host.RegisterAsync("Ann");

        // Not awaited, because the answer comes only after the gate opens; awaiting here would
        // hang the test.
        var held = ann.SubmitAsync("r1", GameModes.Arcade, 1);
        // The single worker must have taken r1 before r2 is sent. Otherwise r1 could still fill
        // the queue's one place and r2 would be the round turned away.
        await verifier.Entered.Task.WaitAsync(Cancel);
        var queued = ann.SubmitAsync("r2", GameModes.Arcade, 2);
        // Now one round is in the worker and one in the queue, so r3 finds no room.
        await WaitUntilAsync(host, 1);
        var turnedAway = await ann.SubmitAsync("r3", GameModes.Arcade, 3);
        // More permits than rounds, so the later retry of r3 also passes the gate without waiting.
        verifier.Gate.Release(10);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, turnedAway.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(5), turnedAway.Headers.RetryAfter?.Delta);
        Assert.Equal(HttpStatusCode.Created, (await held).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await queued).StatusCode);
        // The same round id is accepted on a second try: being turned away left no trace that
        // would make it a duplicate.
        var again = await ann.SubmitAsync("r3", GameModes.Arcade, 3);
        Assert.Equal(HttpStatusCode.Created, again.StatusCode);
        var verifications = (await ann.Client.GetJsonAsync("/metrics")).GetProperty("verifications");
        Assert.Equal(1, verifications.GetProperty("queueFull").GetInt64());
        // r1, r2 and the retried r3; the refusal counts under queueFull only.
        Assert.Equal(3, verifications.GetProperty("accepted").GetInt64());
    }

    [Fact]
    public async Task ShutdownFinishesTheRoundsAlreadyTaken()
    {
        var verifier = new FakeVerifier { Gate = new SemaphoreSlim(0) };
        var dataDir = Directory.CreateTempSubdirectory("pulp-server-test-").FullName;
        var host = new ServerHost(settings: new() { ["Server:VerifyWorkers"] = "1" }, dataDir: dataDir, verifier: verifier);
        var ann = await host.RegisterAsync("Ann");
        var first = ann.SubmitAsync("r1", GameModes.Relax, 11);
        await verifier.Entered.Task.WaitAsync(Cancel);
        var second = ann.SubmitAsync("r2", GameModes.Relax, 22);
        // One round is being verified and one is waiting, so the stop below has both kinds to
        // finish.
        await WaitUntilAsync(host, 1);

        // The queue closes at once, then waits for its workers.
        var stopped = host.Services.GetRequiredService<Verification.VerificationQueue>().StopAsync(Cancel);
        // Sent after the stop began but before the gate opens, so it is refused while the earlier
        // rounds are still unfinished.
        var late = await ann.SubmitAsync("r3", GameModes.Relax, 33);
        verifier.Gate.Release(10);
        await stopped;

        Assert.Equal(HttpStatusCode.ServiceUnavailable, late.StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await first).StatusCode);
        Assert.Equal(HttpStatusCode.Created, (await second).StatusCode);
        host.Dispose();

        // A second host on the same data folder shows that the finished rounds were stored, not
        // merely answered.
        using var restarted = new ServerHost(dataDir: dataDir);
        var rows = await restarted.CreateClient().GetJsonAsync("/v1/leaderboards/relax/top");
        // Both rounds are Ann's and the board keeps a player's best, so 22 stands alone; r1's
        // replay can still be fetched although it has no row.
        Assert.Equal([22L], rows.Scores());
        Assert.Equal(HttpStatusCode.OK, (await restarted.CreateClient().GetAsync("/v1/rounds/r1/replay", Cancel)).StatusCode);
    }

    [Fact]
    public async Task APlayerPastTheirRateIsToldToWait()
    {
        // A burst of two with an hour-long period keeps the allowance from refilling during the
        // test, so the third submission is refused however slowly the test runs.
        using var host = new ServerHost(settings: new()
        {
            ["Server:PlayerBurst"] = "2",
            ["Server:PlayerPerSecond"] = "1",
            ["Server:LimitPeriodSeconds"] = "3600",
        });
        var ann = await host.RegisterAsync("Ann");
        var bo = await host.RegisterAsync("Bo");

        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            statuses.Add((await ann.SubmitAsync("a" + i, GameModes.Arcade, i)).StatusCode);
        }

        var limited = await ann.SubmitAsync("a9", GameModes.Arcade, 9);
        // Bo submits after Ann has been refused, which shows that the limit is counted per player.
        var other = await bo.SubmitAsync("b1", GameModes.Arcade, 5);

        Assert.Equal([HttpStatusCode.Created, HttpStatusCode.Created, HttpStatusCode.TooManyRequests], statuses);
        Assert.Equal(HttpStatusCode.TooManyRequests, limited.StatusCode);
        Assert.NotNull(limited.Headers.RetryAfter?.Delta);
        Assert.Contains("too many", (await limited.ReadAsync()).GetProperty("error").GetString(), StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.Created, other.StatusCode);
        // Ann was refused twice, once in the loop and once for a9.
        Assert.True((await bo.Client.GetJsonAsync("/metrics")).GetProperty("requests").GetProperty("rateLimited").GetInt64() >= 2);
    }

    [Fact]
    public async Task AnAddressPastItsRateIsToldToWaitButHealthStillAnswers()
    {
        using var host = new ServerHost(settings: new()
        {
            ["Server:AddressBurst"] = "3",
            ["Server:LimitPeriodSeconds"] = "3600",
        });
        var client = host.CreateClient();
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 4; i++)
        {
            statuses.Add((await client.GetAsync("/v1/leaderboards/arcade/top", Cancel)).StatusCode);
        }

        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], statuses);
        // Asked from the same client after its allowance is spent, so the health check must lie
        // outside the address limit.
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/health", Cancel)).StatusCode);
    }

    /// <summary>Until the queue holds that many rounds; the workers' own pace, no clock.</summary>
    private static async Task WaitUntilAsync(ServerHost host, int queued)
    {
        var queue = host.Services.GetRequiredService<Verification.VerificationQueue>();
        // Yielding lets the pending submissions run between checks; the test's cancellation token
        // ends the loop if the queue never reaches the length.
        while (queue.Queued < queued)
        {
            await Task.Yield();
            Cancel.ThrowIfCancellationRequested();
        }
    }
}
