using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Pulp.Server.Verification;

namespace Pulp.Server.Tests;

/// <summary>The server in the test host on a database of its own, with the stand-in verifier and a clock the test sets.</summary>
internal sealed class ServerHost : WebApplicationFactory<Program>
{
    private readonly Dictionary<string, string?> _settings;
    private readonly string? _postgresName;

    public ServerHost(Backend backend = Backend.Sqlite, Dictionary<string, string?>? settings = null, string? dataDir = null,
        IRoundVerifier? verifier = null)
    {
        Backends.SkipUnlessAvailable(backend);
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("pulp-server-test-").FullName;
        _settings = new Dictionary<string, string?>
        {
            ["data-dir"] = DataDir,
            ["challenge-secret"] = "test secret",
            ["Server:VerifyWorkers"] = "2",
            ["Server:AddressBurst"] = "100000",
            ["Server:PlayerBurst"] = "100000",
        };
        foreach (var (key, value) in settings ?? [])
        {
            _settings[key] = value;
        }

        if (backend == Backend.Postgres && !_settings.ContainsKey("database"))
        {
            _settings["database"] = Backends.CreatePostgresDatabase(out var name);
            _postgresName = name;
        }

        Verifier = verifier ?? new FakeVerifier();
    }

    public string DataDir { get; }

    public IRoundVerifier Verifier { get; }

    public ManualTime Time { get; } = new(new DateTimeOffset(2027, 1, 2, 12, 0, 0, TimeSpan.Zero));

    public string? Database => _settings.GetValueOrDefault("database");

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        foreach (var (key, value) in _settings)
        {
            builder.UseSetting(key, value);
        }

        builder.ConfigureServices(services =>
        {
            services.RemoveAll<IRoundVerifier>();
            services.AddSingleton(Verifier);
            services.RemoveAll<TimeProvider>();
            services.AddSingleton<TimeProvider>(Time);
        });
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        if (disposing && _postgresName is not null)
        {
            Backends.DropPostgresDatabase(_postgresName);
        }
    }

    public async Task<Player> RegisterAsync(string name)
    {
        var client = CreateClient();
        var response = await client.PostAsJsonAsync("/v1/players", new { name }, TestContext.Current.CancellationToken);
        Assert.Equal(System.Net.HttpStatusCode.Created, response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<JsonElement>(TestContext.Current.CancellationToken);
        client.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", body.GetProperty("token").GetString());
        return new Player(body.GetProperty("playerId").GetString()!, client);
    }
}

/// <summary>A registered player and a client that sends their token.</summary>
internal sealed record Player(string Id, HttpClient Client)
{
    public Task<HttpResponseMessage> SubmitAsync(string roundId, string mode, int score, string replay, string? challenge = null) =>
        Client.PostAsJsonAsync("/v1/rounds", new { roundId, mode, score, replay, challenge }, TestContext.Current.CancellationToken);

    public Task<HttpResponseMessage> SubmitAsync(string roundId, Game.GameModes mode, int score, int seed = 7, string? challenge = null) =>
        SubmitAsync(roundId, mode.ToString().ToLowerInvariant(), score, FakeVerifier.Replay(mode, score, seed), challenge);
}
