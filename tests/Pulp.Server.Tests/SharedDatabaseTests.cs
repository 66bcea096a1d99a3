using System.Net;
using Microsoft.Data.Sqlite;
using Pulp.Game;

namespace Pulp.Server.Tests;

/// <summary>Two servers on one database, as behind a load balancer.</summary>
public sealed class SharedDatabaseTests
{
    [Theory]
    [InlineData(Backend.Sqlite)]
    [InlineData(Backend.Postgres)]
    public async Task ARoundSentToTwoServersAtOnceIsStoredOnce(Backend backend)
    {
        Backends.SkipUnlessAvailable(backend);
        string? postgres = null;
        var settings = new Dictionary<string, string?>();
        if (backend == Backend.Postgres)
        {
            settings["database"] = Backends.CreatePostgresDatabase(out postgres);
        }

        var dataDir = Directory.CreateTempSubdirectory("pulp-server-test-").FullName;
        var gateA = new FakeVerifier { Gate = new SemaphoreSlim(0) };
        var gateB = new FakeVerifier { Gate = new SemaphoreSlim(0) };
        try
        {
            using var a = new ServerHost(backend, settings, dataDir, gateA);
            using var b = new ServerHost(backend, settings, dataDir, gateB);
            var ann = await a.RegisterAsync("Ann");
            var annOnB = new Player(ann.Id, b.CreateClient());
            annOnB.Client.DefaultRequestHeaders.Authorization = ann.Client.DefaultRequestHeaders.Authorization;

            var viaA = ann.SubmitAsync("both", GameModes.Arcade, 64);
            var viaB = annOnB.SubmitAsync("both", GameModes.Arcade, 64);
            // Both servers hold the round in verification before either stores it.
            await Task.WhenAll(gateA.Entered.Task, gateB.Entered.Task).WaitAsync(TestContext.Current.CancellationToken);
            gateA.Gate.Release();
            gateB.Gate.Release();
            var answers = await Task.WhenAll(viaA, viaB);

            Assert.Equal([HttpStatusCode.OK, HttpStatusCode.Created], answers.Select(r => r.StatusCode).Order());
            Assert.Equal((await answers[0].ReadAsync()).ToString(), (await answers[1].ReadAsync()).ToString());
            var rows = await b.CreateClient().GetJsonAsync("/v1/leaderboards/arcade/top");
            Assert.Equal([64L], rows.Scores());
            var accepted = 0L;
            var duplicates = 0L;
            foreach (var host in new[] { a, b })
            {
                var verifications = (await host.CreateClient().GetJsonAsync("/metrics")).GetProperty("verifications");
                accepted += verifications.GetProperty("accepted").GetInt64();
                duplicates += verifications.GetProperty("duplicates").GetInt64();
            }

            Assert.Equal((1, 1), (accepted, duplicates));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            if (postgres is not null)
            {
                Backends.DropPostgresDatabase(postgres);
            }
        }
    }

    [Fact]
    public async Task ADatabaseOutOfConnectionsIsABusyAnswerNotAFault()
    {
        Backends.SkipUnlessAvailable(Backend.Postgres);
        var connection = Backends.CreatePostgresDatabase(out var name);
        try
        {
            // One connection, waited for a second at most: the test holds it, so the request cannot have it.
            using var host = new ServerHost(Backend.Postgres, new() { ["database"] = connection + ";Maximum Pool Size=1;Timeout=1" });
            var client = host.CreateClient();
            Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("/v1/leaderboards/arcade/top", TestContext.Current.CancellationToken)).StatusCode);
            var database = (Storage.Database)host.Services.GetService(typeof(Storage.Database))!;
            await using var held = await database.OpenAsync(TestContext.Current.CancellationToken);

            var response = await client.GetAsync("/v1/leaderboards/arcade/top", TestContext.Current.CancellationToken);

            Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
            Assert.NotNull(response.Headers.RetryAfter);
            Assert.Contains("busy", (await response.ReadAsync()).GetProperty("error").GetString(), StringComparison.Ordinal);
        }
        finally
        {
            Backends.DropPostgresDatabase(name);
        }
    }
}
