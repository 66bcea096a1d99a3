using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pulp.Engine;

/// <summary>
/// The social gaming service, kept on this machine: the local player is the OS user, sign-in
/// succeeds unless the run is offline, and score reports, achievement progress and the history of
/// ended rounds live in the store file beside the key-value table. Everything is held in memory and
/// answered from there; writes go through the store's writer, so a report never throws into the
/// game and never holds a frame, and a full disk or a locked file is logged once by the writer and
/// retried. Main thread only.
/// </summary>
public sealed class LocalSocialService
{
    public const float Complete = 100f;

    private readonly KeyValueStore _store;
    private readonly Log _log;
    private readonly Func<DateTime> _utcNow;
    private readonly List<LeaderboardEntry> _scores = [];
    private readonly List<LeaderboardEntry> _rounds = [];
    private readonly Dictionary<string, double> _progress = new(16, StringComparer.Ordinal);
    private long _nextOrder;

    public LocalSocialService(KeyValueStore store, Log log, string userName, bool offline, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(userName);

        // The first achievement reported in play, and its first store write, need no JIT then.
        CodeWarmup.Prepare(typeof(LocalSocialService));
        CodeWarmup.Prepare(typeof(SocialTables));
        CodeWarmup.Prepare(typeof(StoreWriter));
        CodeWarmup.Prepare(typeof(StoreCommandPool));
        _store = store;
        _log = log;
        Offline = offline;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        LocalUser = new LocalUser(userName);
        Load();

        // The tables and the writes on them are made ready now: the first report comes in play.
        EnsureTables();
        _store.Writer.Prepare(SocialTables.UpsertProgress);
        _store.Writer.Prepare(SocialTables.InsertScore);
        _store.Writer.Prepare(SocialTables.InsertRound);

        // Room for a long session's reports, so a round's end does not grow the lists.
        _scores.EnsureCapacity(_scores.Count + 256);
        _rounds.EnsureCapacity(_rounds.Count + 256);
    }

    /// <summary>Fired once per achievement, when its progress first reaches 100 %.</summary>
    public event Action<string>? AchievementCompleted;

    public LocalUser LocalUser { get; }

    /// <summary>While true, sign-in fails (the run's --offline). Asked at each sign-in.</summary>
    public bool Offline { get; set; }

    public ILeaderboardPresenter? Presenter { get; set; }

    /// <summary>True once the tables have been read from the file.</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Score reports, every board and player.</summary>
    public IReadOnlyList<LeaderboardEntry> Scores => _scores;

    /// <summary>Every ended round, oldest first.</summary>
    public IReadOnlyList<LeaderboardEntry> Rounds => _rounds;

    /// <summary>The run's service: the OS user as the player, signed out under --offline.</summary>
    public static LocalSocialService Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w =>
            new LocalSocialService(w.Store, w.Log, PlayerName(), w.Services.Get<RunControl>()?.Offline == true));
    }

    /// <summary>The OS user's name, or "Player" where the system gives none.</summary>
    public static string PlayerName()
    {
        var name = Environment.UserName;
        return string.IsNullOrWhiteSpace(name) ? "Player" : name.Trim();
    }

    /// <summary>Signs the local player in; the callback hears at once whether it worked.</summary>
    public void Authenticate(Action<bool>? completed)
    {
        LocalUser.Authenticated = !Offline;
        if (Offline)
        {
            _log.Info("Offline: the local leaderboards are signed out this run.");
        }

        completed?.Invoke(LocalUser.Authenticated);
    }

    /// <summary>Adds a score report for the local player; false (and nothing stored) while signed out.</summary>
    public void ReportScore(long score, string leaderboardId, Action<bool>? completed)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        if (!LocalUser.Authenticated)
        {
            completed?.Invoke(false);
            return;
        }

        var now = _utcNow();
        _scores.Add(new LeaderboardEntry(leaderboardId, LocalUser.UserName, score, now, _nextOrder++));
        Write(SocialTables.InsertScore, leaderboardId, score, now, completed);
    }

    /// <summary>Raises the local player's progress on an achievement (never lowers it); false while signed out.</summary>
    public void ReportProgress(string achievementId, double percentCompleted, Action<bool>? completed)
    {
        ArgumentException.ThrowIfNullOrEmpty(achievementId);
        if (!LocalUser.Authenticated || double.IsNaN(percentCompleted))
        {
            completed?.Invoke(false);
            return;
        }

        var percent = Math.Clamp(percentCompleted, 0d, Complete);
        var before = Progress(achievementId);
        if (percent > before)
        {
            _progress[achievementId] = percent;
        }

        var now = _utcNow();
        var command = _store.Writer.Rent(SocialTables.UpsertProgress, reported: completed)
            .With("$achievement", achievementId)
            .With("$player", LocalUser.UserName)
            .With("$percent", percent)
            .WithTime("$utc", now, SocialTables.TimeFormat);
        _store.Writer.Enqueue(command);
        if (before < Complete && percent >= Complete)
        {
            AchievementCompleted?.Invoke(achievementId);
        }
    }

    /// <summary>Keeps an ended round in the history, signed in or not: it is the player's own record.</summary>
    public void RecordRound(string leaderboardId, long score)
    {
        ArgumentException.ThrowIfNullOrEmpty(leaderboardId);
        var now = _utcNow();
        _rounds.Add(new LeaderboardEntry(leaderboardId, LocalUser.UserName, score, now, _nextOrder++));
        Write(SocialTables.InsertRound, leaderboardId, score, now, null);
    }

    /// <summary>The local player's progress on an achievement, 0 to 100.</summary>
    public double Progress(string achievementId) => _progress.GetValueOrDefault(achievementId);

    public void ShowLeaderboardUI() => Presenter?.ShowLeaderboards();

    /// <summary>The board's first entries, best first.</summary>
    public void TopScores(string leaderboardId, int count, List<LeaderboardEntry> top) =>
        LeaderboardRanking.Top(_scores, leaderboardId, count, top);

    /// <summary>The local player's place on the board (0 with no entry) and their best entry.</summary>
    public int RankOfLocalPlayer(string leaderboardId, out LeaderboardEntry best) =>
        LeaderboardRanking.Rank(_scores, leaderboardId, LocalUser.UserName, out best);

    /// <summary>The board's last <paramref name="count"/> rounds, oldest first.</summary>
    public void RecentRounds(string leaderboardId, int count, List<long> scores)
    {
        ArgumentNullException.ThrowIfNull(scores);
        scores.Clear();
        for (var i = _rounds.Count - 1; i >= 0 && scores.Count < count; i--)
        {
            if (_rounds[i].LeaderboardId == leaderboardId)
            {
                scores.Add(_rounds[i].Score);
            }
        }

        scores.Reverse();
    }

    private static bool TryTime(object? value, out DateTime utc) =>
        DateTime.TryParseExact(value as string, SocialTables.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    private void Write(string sql, string leaderboardId, long score, DateTime utc, Action<bool>? completed)
    {
        var command = _store.Writer.Rent(sql, reported: completed)
            .With("$leaderboard", leaderboardId)
            .With("$player", LocalUser.UserName)
            .With("$score", score)
            .WithTime("$utc", utc, SocialTables.TimeFormat);
        _store.Writer.Enqueue(command);
    }

    /// <summary>
    /// Reads the tables once, when the service is made (before the first frame), through a
    /// read-only connection of its own: WAL readers never wait for a writer.
    /// </summary>
    private void Load()
    {
        IsLoaded = true;
        if (_store.FilePath is null || !File.Exists(_store.FilePath))
        {
            return;
        }

        try
        {
            using var connection = _store.ConnectReader()!;
            connection.Open();
            if (!HasTable(connection, "leaderboard_scores"))
            {
                return;
            }

            var skipped = Read(connection, SocialTables.SelectScores, _scores) + Read(connection, SocialTables.SelectRounds, _rounds);
            using (var progress = connection.CreateCommand())
            {
                progress.CommandText = SocialTables.SelectProgress;
                progress.Parameters.AddWithValue("$player", LocalUser.UserName);
                using var reader = progress.ExecuteReader();
                while (reader.Read())
                {
                    if (reader.GetValue(0) is string id && reader.GetValue(1) is double percent)
                    {
                        _progress[id] = Math.Clamp(percent, 0d, Complete);
                    }
                }
            }

            if (skipped > 0)
            {
                _log.Warning($"{skipped} leaderboard row(s) in {_store.FilePath} could not be read and are left out.");
            }
        }
        catch (SqliteException e)
        {
            _scores.Clear();
            _rounds.Clear();
            _progress.Clear();
            _log.Warning($"The local leaderboards could not be read from {_store.FilePath} ({e.Message}); they start empty this run.");
        }
    }

    /// <summary>Queued when the service is made: the tables this version needs, unless the file belongs to a newer game.</summary>
    private void EnsureTables()
    {
        if (_store.SchemaVersion < StoreSchema.Current)
        {
            foreach (var sql in SocialTables.UpgradeToVersion1)
            {
                _store.Writer.Enqueue(_store.Writer.Rent(sql));
            }
        }
    }

    private static bool HasTable(SqliteConnection connection, string name)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = $name";
        command.Parameters.AddWithValue("$name", name);
        return command.ExecuteScalar() is long n && n > 0;
    }

    /// <summary>Adds the rows of a score or round query; returns how many could not be read.</summary>
    private int Read(SqliteConnection connection, string sql, List<LeaderboardEntry> into)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var skipped = 0;
        while (reader.Read())
        {
            if (reader.GetValue(1) is string board && reader.GetValue(2) is string player && reader.GetValue(3) is long score
                && TryTime(reader.GetValue(4), out var utc))
            {
                into.Add(new LeaderboardEntry(board, player, score, utc, _nextOrder++));
            }
            else
            {
                skipped++;
            }
        }

        return skipped;
    }
}
