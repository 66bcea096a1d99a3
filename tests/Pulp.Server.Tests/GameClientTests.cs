using System.Text.Json;
using Pulp.Engine;
using Pulp.Game;
using Pulp.Game.Replays;
using Pulp.Server.Verification;
using Pulp.Tests;

namespace Pulp.Server.Tests;

/// <summary>
/// The game and the server together on a loopback port: rounds the game's bot plays go through the
/// game's own queue, are verified by their replays and come back on the game's leaderboard screen.
/// </summary>
public sealed class GameClientTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task ABotRoundSentThroughTheGamesQueueIsVerifiedAndComesBackOnTheLeaderboardScreen()
    {
        await using var server = await LiveServer.StartAsync(new ReplayRoundVerifier());
        var game = new Game(new Uri(server.Address));
        var round = game.PlayArcadeRound();
        Assert.True(SpinWait.SpinUntil(() => game.Outbox.Pending == 0, Patience));
        Assert.Equal((1, 0), (game.Outbox.Sent, game.Outbox.Dropped));

        using var http = new HttpClient { BaseAddress = new Uri(server.Address) };
        var top = JsonDocument.Parse(await http.GetStringAsync("/v1/leaderboards/arcade/top", TestContext.Current.CancellationToken)).RootElement;
        var row = Assert.Single(top.EnumerateArray());
        Assert.Equal(round.Score, row.GetProperty("score").GetInt64());
        Assert.Equal(game.Outbox.PlayerId, row.GetProperty("playerId").GetString());

        // The same replay sent as a better round: the server replays it and refuses it; the game drops it with one line.
        ServerRounds.Of(game.World).Queue(GameModes.Arcade, round.Score + 10, round.Seed, DateTime.UtcNow, round.File.Span);
        Assert.True(SpinWait.SpinUntil(() => game.Outbox.Dropped == 1, Patience));
        Assert.Single(game.World.Log.Entries, e => e.Message.Contains($"scores {round.Score}, not {round.Score + 10}", StringComparison.Ordinal));

        // On the game's screen: the server's board, the player's own row and rank.
        var screen = GameCenter.Of(game.World)!.GetComponent<LeaderboardScreen>()!;
        GameCenter.Of(game.World)!.showLeaderboard();
        screen.ShowMode(GameModes.Arcade);
        screen.ShowSource(server: true);
        Assert.True(SpinWait.SpinUntil(() => ServerSocialService.Of(game.World)!.Board.State == ServerReadState.Ready, Patience));
        game.Host.Step();
        var texts = screen.SceneObject.GetComponentsInChildren<Text>(includeInactive: true);
        var rows = texts.Where(t => t.Name == "Row").Chunk(4).Where(r => r[0].SceneObject.ActiveSelf).Select(r => $"{r[0].Value} {r[2].Value}");
        Assert.Equal([$"1 {round.Score}"], rows);
        Assert.Equal("RANK #1", texts.First(t => t.Name == "Rank").Value);

        // The row's play button fetches the round's replay from the server and plays it to the same score.
        // Pressed as the keyboard does: the round's end panel and its popups under the screen are the game tests' to click through.
        var play = screen.SceneObject.GetComponentsInChildren<Button>().Single(b => b.Name == "Watch" && b.SceneObject.ActiveInHierarchy && b.Transform.Parent!.Name == "Table");
        play.Press();
        Assert.True(SpinWait.SpinUntil(() => { game.Host.Step(); return ReplayViewer.Of(game.World) is not null; }, Patience), string.Join(" | ", game.World.Log.Entries.Select(e => e.Message).TakeLast(8)));
        var viewer = ReplayViewer.Of(game.World)!;
        Assert.True(game.Host.StepUntil(() => viewer.IsLive, 60 * 600));
        Assert.Equal(round.Score, viewer.Score);
    }

    [Fact]
    public async Task ServerDownThreeRoundsServerUpThreeRowsNoneTwice()
    {
        // Three runs of the game on one data folder, each ending with the server down: the rounds wait in pulp.db.
        var port = LoopbackPorts.Free();
        var address = new Uri($"http://127.0.0.1:{port}/");
        var folder = Directory.CreateTempSubdirectory("pulp-game-offline-").FullName;
        var played = new List<long>();
        for (var i = 0; i < 3; i++)
        {
            var run = new Game(address, folder, runSeed: 30 + i);
            played.Add(run.PlayArcadeRound().Score);
            run.Exit();
            Assert.Equal(i + 1, run.Outbox.Pending);
        }

        await using var server = await LiveServer.StartAsync(new ReplayRoundVerifier(), port: port);
        var next = new Game(address, folder, runSeed: 40);
        Assert.True(SpinWait.SpinUntil(() => next.Outbox.Pending == 0, Patience));
        Assert.True(next.Outbox.Dropped == 0, string.Join(" | ", next.World.Log.Entries.Select(e => e.Message)));
        Assert.Equal(3, next.Outbox.Sent);
        next.Exit();

        // Three rounds kept, none counted twice; the board shows the player's best of them.
        using var http = new HttpClient { BaseAddress = new Uri(server.Address) };
        var metrics = JsonDocument.Parse(await http.GetStringAsync("/metrics", TestContext.Current.CancellationToken)).RootElement.GetProperty("verifications");
        Assert.Equal((3, 0), (metrics.GetProperty("accepted").GetInt64(), metrics.GetProperty("duplicates").GetInt64()));
        var top = JsonDocument.Parse(await http.GetStringAsync("/v1/leaderboards/arcade/top", TestContext.Current.CancellationToken)).RootElement;
        Assert.Equal(played.Max(), Assert.Single(top.EnumerateArray()).GetProperty("score").GetInt64());

        // A later run has nothing left to send: none goes twice.
        var last = new Game(address, folder, runSeed: 41);
        Assert.Equal(0, last.Outbox.Pending);
        last.Exit();
    }

    /// <summary>The game headless with the server set, its bot playing; its rounds go through its own queue.</summary>
    private sealed class Game
    {
        public Game(Uri server, string? folder = null, int runSeed = 3)
        {
            var log = new Log(TextWriter.Null, keepEntries: true);
            World = new World(log, new SeededRandom(runSeed), folder is null ? KeyValueStore.InMemory(log) : KeyValueStore.Open(folder, log));
            World.Scenes.BuildList = GameBuildList.Create();
            World.Services.Set(new RunControl { Autoplay = true, NoAds = true, Server = server });
            GameComposition.Compose(World);
            Host = new HeadlessHost(World);
        }

        public World World { get; }

        public HeadlessHost Host { get; }

        public RoundOutbox Outbox => ServerSocialService.Of(World)!.Outbox;

        /// <summary>The run's first round, played by the bot to its end.</summary>
        public RecordedRound PlayArcadeRound()
        {
            RecordedRound? ended = null;
            ReplayRecorder.Of(World).RoundRecorded += round => ended ??= round with { File = round.File.ToArray() };
            Host.Load(3);
            Assert.True(Host.StepUntil(() => ended is not null, 60 * 600), "the bot's round did not end");
            return ended!.Value;
        }

        /// <summary>As the program closes: the queue's bounded last try, then the store.</summary>
        public void Exit()
        {
            var service = ServerSocialService.Of(World)!;
            service.FlushAtExit(TimeSpan.FromSeconds(5));
            service.Dispose();
            World.Store.Dispose();
        }
    }
}
