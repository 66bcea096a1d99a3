using System.Diagnostics;
using System.Security.Cryptography;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Diagnostics;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Pulp.Server.Accounts;
using Pulp.Server.Api;
using Pulp.Server.Boards;
using Pulp.Server.Challenge;
using Pulp.Server.Operations;
using Pulp.Server.Rounds;
using Pulp.Server.Storage;
using Pulp.Server.Verification;
using Pulp.Server.Web;

namespace Pulp.Server;

/// <summary>Composes the service: settings, database, verification, limits, endpoints.</summary>
public static partial class ServerApp
{
    /// <param name="configure">Runs last on the builder: tests and benches put their own verifier or clock there.</param>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // PULP_SERVER_DATABASE and friends; the command line still wins.
        builder.Configuration.AddEnvironmentVariables("PULP_SERVER_");
        builder.Configuration.AddCommandLine(args);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole(o =>
        {
            o.UseUtcTimestamp = true;
            o.TimestampFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";
        });

        var options = ReadOptions(builder.Configuration);
        builder.Services.AddSingleton(Options.Create(options));
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(60));
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRoundBodyBytes + 1024L);
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, ServerJson.Default));
        builder.Services.AddOpenApi();

        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(_ => DatabaseTarget.Open(options.Database, options.DataDir));
        builder.Services.TryAddSingleton<IRoundVerifier, ReplayRoundVerifier>();
        builder.Services.AddSingleton<ServerMetrics>();
        builder.Services.AddSingleton<PlayerStore>();
        builder.Services.AddSingleton<AchievementStore>();
        builder.Services.AddSingleton<RoundStore>();
        builder.Services.AddSingleton<BoardStore>();
        builder.Services.AddSingleton(sp => new ChallengeCalendar(ChallengeSecret(sp, options), sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton<VerificationQueue>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<VerificationQueue>());
        builder.Services.AddRateLimiter(o => RateLimits.Configure(o, options));
        configure?.Invoke(builder);

        var app = builder.Build();
        var database = app.Services.GetRequiredService<Database>();
        var applied = Migrations.RunAsync(database).GetAwaiter().GetResult();
        LogDatabase(app.Logger, database.Described, Migrations.Latest, applied);
        _ = app.Services.GetRequiredService<ChallengeCalendar>();
        // Pooled SQLite connections closed at the end, so a clean stop leaves the file checkpointed.
        app.Lifetime.ApplicationStopped.Register(Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools);

        var metrics = app.Services.GetRequiredService<ServerMetrics>();
        app.Use(async (context, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            await next(context).ConfigureAwait(false);
            metrics.Request(Stopwatch.GetElapsedTime(started), context.Response.StatusCode);
        });
        app.UseExceptionHandler(a => a.Run(WriteFaultAsync));
        app.UseStatusCodePages(WriteBareStatusAsync);
        app.UseRateLimiter();
        app.Use(async (context, next) =>
        {
            var headers = context.Response.Headers;
            headers.XContentTypeOptions = "nosniff";
            headers.ContentSecurityPolicy = "default-src 'none'; style-src 'self'; frame-ancestors 'none'; base-uri 'none'; form-action 'none'";
            await next(context).ConfigureAwait(false);
        });

        app.MapOpenApi();
        OperationsEndpoints.Map(app);
        PlayerEndpoints.Map(app);
        RoundEndpoints.Map(app);
        BoardEndpoints.Map(app);
        PageEndpoints.Map(app);
        return app;
    }

    internal static ServerOptions ReadOptions(IConfiguration configuration)
    {
        var options = new ServerOptions();
        configuration.GetSection("Server").Bind(options);
        options.DataDir = configuration["data-dir"] ?? configuration["DATA_DIR"] ?? options.DataDir;
        options.Database = configuration["database"] ?? options.Database;
        options.ChallengeSecret = configuration["challenge-secret"] ?? configuration["CHALLENGE_SECRET"] ?? options.ChallengeSecret;
        return options;
    }

    private static byte[] ChallengeSecret(IServiceProvider services, ServerOptions options)
    {
        var secret = options.ChallengeSecret;
        if (string.IsNullOrEmpty(secret))
        {
            secret = SettingsStore.GetOrAddAsync(services.GetRequiredService<Database>(), "challenge-secret",
                () => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))).GetAwaiter().GetResult();
        }

        return System.Text.Encoding.UTF8.GetBytes(secret);
    }

    private static async Task WriteFaultAsync(HttpContext context)
    {
        var error = context.Features.Get<IExceptionHandlerFeature>()?.Error;
        var (status, message) = error switch
        {
            BadHttpRequestException bad => (bad.StatusCode,
                bad.StatusCode == StatusCodes.Status413PayloadTooLarge ? "the body is too large" : "the request could not be read"),
            // A database out of connections or locked for the moment: the client's retry will do.
            System.Data.Common.DbException { IsTransient: true } => (StatusCodes.Status503ServiceUnavailable, "the database is busy: try again later"),
            _ => (StatusCodes.Status500InternalServerError, "the server failed on this request"),
        };
        if (status == StatusCodes.Status503ServiceUnavailable)
        {
            context.Response.Headers.RetryAfter = "2";
        }

        context.Response.StatusCode = status;
        await context.Response.WriteAsJsonAsync(new ErrorBody(message), ServerJson.Default.ErrorBody).ConfigureAwait(false);
    }

    private static async Task WriteBareStatusAsync(StatusCodeContext status)
    {
        var response = status.HttpContext.Response;
        var message = response.StatusCode switch
        {
            StatusCodes.Status404NotFound => "no such endpoint",
            StatusCodes.Status405MethodNotAllowed => "this endpoint does not take that method",
            StatusCodes.Status413PayloadTooLarge => "the body is too large",
            StatusCodes.Status415UnsupportedMediaType => "the body must be application/json",
            _ => "the request was refused",
        };
        await response.WriteAsJsonAsync(new ErrorBody(message), ServerJson.Default.ErrorBody).ConfigureAwait(false);
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "database: {Database}, schema {Schema} ({Applied} steps applied now)")]
    private static partial void LogDatabase(ILogger log, string database, int schema, int applied);
}
