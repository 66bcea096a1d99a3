/*
 * Runs a whole load test in one process. It records sample rounds, times a few verifications while
 * nothing else runs, then starts the real server on a free port and lets LoadRun drive it over
 * HTTP. Afterwards it compares the rows in the store with what the clients saw accepted, prints
 * the figures and sets the exit code. The order matters: the baseline comes before the load, and
 * the rows are counted before the server stops and its database is dropped.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Pulp.Game;
using Pulp.Server;
using Pulp.Server.Bench;
using Pulp.Server.Boards;
using Pulp.Server.Rounds;

// The server under load on loopback: simulated players send verified rounds and read boards at
// once. Bounded by --players, --rounds and --seconds; prints one JSON line of figures.
var players = Arg("--players", 1000);
var rounds = Arg("--rounds", 10_000);
var seconds = Arg("--seconds", 1500);
var sampleCount = Arg("--samples", 24);
// A PostgreSQL connection string; without it the server runs on SQLite in the temporary data
// directory.
var server = ArgText("--database");
// A fresh database on the given server, dropped at the end, so the counts are this run's alone.
var benchDatabase = "pulp_bench_" + Guid.NewGuid().ToString("N")[..12];
var database = server is null ? null : FreshDatabase(server, benchDatabase);

// Progress goes to standard error, which leaves standard output to the JSON line.
Console.Error.WriteLine($"bench: recording {sampleCount} bot rounds to send");
var recording = Stopwatch.StartNew();
var samples = new SampleRound[sampleCount];
Parallel.For(0, sampleCount, i =>
{
    // Alternates between the entries at index 1 and 2 of ModeNames.All.
    var mode = ModeNames.All[1 + i % 2];
    var (file, score) = Pulp.Server.Tests.BotRound.Record(mode, 1000 + i);
    samples[i] = new SampleRound(ModeNames.Of(mode), score, Convert.ToBase64String(file));
});
// Base64 holds 3 bytes in every 4 characters, so Length * 3 / 4 gives the replay size, give or
// take the padding.
Console.Error.WriteLine($"bench: recorded in {recording.Elapsed.TotalSeconds:0.0} s, {samples.Sum(s => s.Replay.Length * 3 / 4) / sampleCount} bytes a replay");

// One core's pace with nothing else of the bench running: rounds verified one after another.
var alone = Stopwatch.StartNew();
var aloneCount = Math.Min(6, sampleCount);
for (var i = 0; i < aloneCount; i++)
{
    _ = Pulp.Game.Replays.ReplayVerifier.Verify(Convert.FromBase64String(samples[i].Replay));
}

var msPerRoundAlone = alone.Elapsed.TotalMilliseconds / aloneCount;
Console.Error.WriteLine($"bench: one verification alone takes {msPerRoundAlone:0} ms");

var dataDir = Directory.CreateTempSubdirectory("pulp-server-bench-").FullName;
string[] args2 =
[
    "--urls", "http://127.0.0.1:0", "--data-dir", dataDir, "--Logging:LogLevel:Default", "Warning",
    // Every simulated player shares one address; the limits are the tests' subject, not the bench's.
    "--Server:AddressBurst", "1000000", "--Server:AddressPerSecond", "1000000",
    "--Server:PlayerBurst", "1000000", "--Server:PlayerPerSecond", "1000000", "--Server:VerifyQueue", "512",
];
if (database is not null)
{
    args2 = [.. args2, "--database", database];
}

var app = ServerApp.Build(args2);
// The server was given port 0, so the system picks the port, and the real address is known only
// after the start.
await app.StartAsync();
var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
Console.Error.WriteLine($"bench: server at {address} on {(database is null ? "SQLite" : "PostgreSQL")}, {Environment.ProcessorCount} cores");

var result = await new LoadRun(new Uri(address), players, rounds, samples, TimeSpan.FromSeconds(seconds)).RunAsync();
// The store belongs to the app's services, so it must be asked before the app is disposed.
var stored = await app.Services.GetRequiredService<RoundStore>().CountAsync(CancellationToken.None);
await app.StopAsync();
await app.DisposeAsync();
if (server is not null)
{
    // PostgreSQL will not drop a database that has open sessions. Clearing the pools closes this
    // process's idle connections, and FORCE ends any that remain.
    Npgsql.NpgsqlConnection.ClearAllPools();
    Postgres(server, $"DROP DATABASE IF EXISTS {benchDatabase} WITH (FORCE)");
}

var accepted = result.GetProperty("accepted").GetInt32();
var busy = result.GetProperty("seconds").GetDouble();
// With the default 10,000 rounds, nothingLost needs 10,000 both stored and accepted. For the rate,
// 10,000 accepted in 200 s on 8 cores gives 6.25 a second per core; those cores also run the
// simulated players.
Console.WriteLine(JsonSerializer.Serialize(new
{
    database = database is null ? "sqlite" : "postgres",
    cores = Environment.ProcessorCount,
    storedRounds = stored,
    nothingLost = stored == rounds && accepted == rounds,
    nothingTwice = stored == accepted && result.GetProperty("repeatsAnswered").GetInt32() == result.GetProperty("repeatsSent").GetInt32(),
    verifiedPerSecondPerCore = Math.Round(accepted / busy / Environment.ProcessorCount, 2),
    msPerRoundAlone = Math.Round(msPerRoundAlone),
    loadAverage = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Trim() : "",
    load = result,
}));
// A round stored twice also fails the run, since stored then differs from rounds.
return stored == rounds && accepted == rounds ? 0 : 1;

static string FreshDatabase(string server, string name)
{
    Postgres(server, $"CREATE DATABASE {name}");
    // Keeps the given host and login and changes only the database name.
    return new Npgsql.NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
}

// Connects with the string as given, not to the bench database, because a session cannot drop the
// database it is connected to.
static void Postgres(string server, string sql)
{
    using var connection = new Npgsql.NpgsqlConnection(server);
    connection.Open();
    using var command = connection.CreateCommand();
    command.CommandText = sql;
    command.ExecuteNonQuery();
}

int Arg(string name, int fallback) =>
    ArgText(name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;

// The first occurrence of the name wins. A name in last place has no value after it and counts as
// absent, so Arg uses its fallback.
string? ArgText(string name)
{
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
}
