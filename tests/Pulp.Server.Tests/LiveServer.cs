using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Pulp.Server.Verification;

namespace Pulp.Server.Tests;

/// <summary>The server on a real loopback port, for a browser or a game to reach.</summary>
internal sealed class LiveServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private LiveServer(WebApplication app, string address)
    {
        _app = app;
        Address = address;
    }

    public string Address { get; }

    public IServiceProvider Services => _app.Services;

    /// <param name="port">0 for any free one; a given one for a game that was set to it before the server came up.</param>
    public static async Task<LiveServer> StartAsync(IRoundVerifier verifier, string? dataDir = null, int port = 0)
    {
        dataDir ??= Directory.CreateTempSubdirectory("pulp-server-live-").FullName;
        var app = ServerApp.Build(
            ["--urls", $"http://127.0.0.1:{port}", "--data-dir", dataDir, "--challenge-secret", "live test",
                "--Server:AddressBurst", "100000", "--Logging:LogLevel:Default", "Warning"],
            builder =>
            {
                builder.Services.RemoveAll<IRoundVerifier>();
                builder.Services.AddSingleton(verifier);
            });
        await app.StartAsync(TestContext.Current.CancellationToken);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new LiveServer(app, address.TrimEnd('/'));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync(CancellationToken.None);
        await _app.DisposeAsync();
    }
}
