using Microsoft.Data.Sqlite;

namespace Pulp.Engine.Tests.Platform.Server;

/// <summary>
/// The rounds on their way to a leaderboard server (a small one on a loopback port), kept in a real
/// store file: sign-in once, no round lost while the server is down or the game closed, none twice.
/// </summary>
public sealed class RoundOutboxTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private static readonly RetryBackoff Quick = new(TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(100));

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pulp-outbox-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(TextWriter.Null, keepEntries: true);
    private readonly FakeLeaderboardServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void ServerDownThreeRoundsServerUpThreeRowsNoneTwice()
    {
        _server.Down = true;
        using var run = Run();
        for (var i = 0; i < 3; i++)
        {
            run.Service.Outbox.Enqueue(Round(100 + i));
        }

        // Tried and failed a few times, with the rounds still queued.
        Assert.True(SpinWait.SpinUntil(() => run.Service.Outbox.Tries >= 3, Patience));
        Assert.Equal(3, run.Service.Outbox.Pending);
        Assert.Equal(0, _server.Rounds);

        _server.Down = false;
        Assert.True(SpinWait.SpinUntil(() => run.Service.Outbox.Pending == 0, Patience));
        Assert.Equal([102L, 101L, 100L], _server.RoundsOf("arcade").Select(r => (long)r["score"]!));
        Assert.Equal(1, _server.Registrations);
        Assert.Equal(3, run.Service.Outbox.Sent);
        Assert.Equal(0, OutboxRows(run));
    }

    [Fact]
    public void RoundsLeftWhenTheGameClosesGoAtTheNextRunAndTheAccountIsKept()
    {
        using (var first = Run())
        {
            first.Service.Outbox.Enqueue(Round(10));
            Assert.True(first.Service.Outbox.Flush(Patience));
            _server.Down = true;
            first.Service.Outbox.Enqueue(Round(20));
            first.Service.Outbox.Enqueue(Round(30));

            // The exit's bounded wait: one try, no success, and the rounds stay in the file.
            first.Service.FlushAtExit(TimeSpan.FromSeconds(5));
            Assert.Equal(2, first.Service.Outbox.Pending);
        }

        Assert.Equal(2, OutboxRows());
        _server.Down = false;
        using (var second = Run())
        {
            Assert.Equal(2, second.Service.Outbox.Pending);
            Assert.True(second.Service.Outbox.Flush(Patience));
        }

        Assert.Equal([30L, 20L, 10L], _server.RoundsOf("arcade").Select(r => (long)r["score"]!));
        Assert.Equal(1, _server.Registrations);
        Assert.Equal(0, OutboxRows());
    }

    [Fact]
    public void ALostAnswerIsResentAsTheSameRoundAndCountedOnce()
    {
        _server.LoseNextAnswer = true;
        using var run = Run();
        var round = Round(77);
        run.Service.Outbox.Enqueue(round);
        run.Service.Outbox.Enqueue(round);
        Assert.True(SpinWait.SpinUntil(() => run.Service.Outbox.Pending == 0, Patience));

        Assert.Equal(2, _server.Submissions);
        Assert.Single(_server.RoundsOf("arcade"));
        Assert.Equal(round.RoundId, (string?)_server.RoundsOf("arcade")[0]["roundId"]);
    }

    [Fact]
    public void ABusyServerIsWaitedOutAndARefusedRoundIsDroppedWithOneLine()
    {
        _server.Busy = true;
        _server.RefusedScore = 999;
        using var run = Run();
        run.Service.Outbox.Enqueue(Round(999));
        run.Service.Outbox.Enqueue(Round(5));
        Assert.True(SpinWait.SpinUntil(() => run.Service.Outbox.Tries >= 4, Patience));
        Assert.Equal(2, run.Service.Outbox.Pending);

        _server.Busy = false;
        Assert.True(SpinWait.SpinUntil(() => run.Service.Outbox.Pending == 0, Patience));
        Assert.Equal([5L], _server.RoundsOf("arcade").Select(r => (long)r["score"]!));
        Assert.Equal(1, run.Service.Outbox.Dropped);
        Assert.Single(_log.Entries, e => e.Message.Contains("refused a round (arcade, 999)", StringComparison.Ordinal));
        Assert.Equal(0, OutboxRows(run));
    }

    [Fact]
    public void AServerThatForgotThePlayerSignsThemInAgainAndKeepsTheRound()
    {
        using (var first = Run())
        {
            first.Service.Outbox.Enqueue(Round(1));
            Assert.True(SpinWait.SpinUntil(() => first.Service.Outbox.Pending == 0, Patience));
        }

        _server.ForgetPlayers();
        using var second = Run();
        second.Service.Outbox.Enqueue(Round(2));
        Assert.True(SpinWait.SpinUntil(() => second.Service.Outbox.Pending == 0, Patience));
        Assert.Equal([2L, 1L], _server.RoundsOf("arcade").Select(r => (long)r["score"]!));
        Assert.Equal(0, second.Service.Outbox.Dropped);
        Assert.Equal(second.Service.Outbox.PlayerId, (string?)_server.RoundsOf("arcade")[0]["playerId"]);
    }

    [Fact]
    public void TheTokenGoesOnlyInTheAuthorizationHeaderNeverInTheLogAndItsFileIsTheUsersAlone()
    {
        _server.Down = true;
        using (var run = Run())
        {
            run.Service.Outbox.Enqueue(Round(1));
            Assert.True(SpinWait.SpinUntil(() => run.Service.Outbox.Tries >= 2, Patience));
            _server.Down = false;
            Assert.True(SpinWait.SpinUntil(() => run.Service.Outbox.Pending == 0, Patience));
        }

        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(_folder, KeyValueStore.FileName)));
        }

        var header = Assert.Single(_server.Tokens);
        Assert.StartsWith("Bearer ", header, StringComparison.Ordinal);
        var token = header[7..];
        Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(token, StringComparison.Ordinal));
        Assert.NotEmpty(_log.Entries);
    }

    [Fact]
    public void BoardsAndTheChallengeAreReadInTheBackgroundAndAFailureIsAState()
    {
        using var run = Run();
        run.Service.Outbox.Enqueue(Round(40));
        Assert.True(run.Service.Outbox.Flush(Patience));

        run.Service.ReadBoard("arcade");
        Assert.Equal(ServerReadState.Loading, run.Service.Board.State);
        Assert.True(SpinWait.SpinUntil(() => run.Service.Board.State != ServerReadState.Loading, Patience));
        var board = run.Service.Board.Value!;
        Assert.Equal(40, Assert.Single(board.Top).Score);
        Assert.Equal(1, board.Me!.Rank);

        run.Service.ReadChallenge();
        Assert.True(SpinWait.SpinUntil(() => run.Service.Challenge.State == ServerReadState.Ready, Patience));
        Assert.Equal(new DailyChallenge("2027-01-02", "arcade", 12345), run.Service.Challenge.Value);

        _server.Down = true;
        var before = run.Service.Board.Version;
        run.Service.ReadBoard("classic");
        Assert.True(SpinWait.SpinUntil(() => run.Service.Board.State == ServerReadState.Unreachable, Patience));
        Assert.True(run.Service.Board.Version >= before + 2);
        Assert.Null(run.Service.Board.Value);
    }

    private static QueuedRound Round(long score) =>
        new(Guid.NewGuid().ToString("D"), "arcade", score, [1, 2, 3, (byte)score], null, new DateTime(2027, 1, 2, 10, 0, 0, DateTimeKind.Utc));

    private int OutboxRows(GameRun? open = null)
    {
        open?.Flush();
        SqliteConnection.ClearAllPools();
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder, KeyValueStore.FileName)};Mode=ReadOnly");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM server_outbox";
        return (int)(long)command.ExecuteScalar()!;
    }

    private GameRun Run() => new(KeyValueStore.Open(_folder, _log), _log, _server.Address);

    /// <summary>One run of the game on the folder: a world with a file store and the server set; disposing it closes as the program does.</summary>
    private sealed class GameRun : IDisposable
    {
        private readonly World _world;

        public GameRun(KeyValueStore store, Log log, Uri address)
        {
            _world = new World(log, new SeededRandom(1), store);
            Service = ServerSocialService.Start(_world, address, "Ana", backoff: Quick);
        }

        public ServerSocialService Service { get; }

        /// <summary>Until the store's writer has written what the outbox queued.</summary>
        public void Flush() => Assert.True(_world.Store.Flush(Patience));

        public void Dispose()
        {
            Service.Dispose();
            _world.Store.Dispose();
        }
    }
}
