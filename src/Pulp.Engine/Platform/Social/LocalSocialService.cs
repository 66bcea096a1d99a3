using System.Globalization;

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
    private readonly Dictionary<string, double> _progress = new(StringComparer.Ordinal);
    private long _nextOrder;

    public LocalSocialService(KeyValueStore store, Log log, string userName, bool offline, Func<DateTime>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrEmpty(userName);
        _store = store;
        _log = log;
        Offline = offline;
        _utcNow = utcNow ?? (static () => DateTime.UtcNow);
        LocalUser = new LocalUser(userName);
        Load();
    }

    /// <summary>Fired once per achievement, when its progress first reaches 100 %.</summary>
    public event Action<string>? AchievementCompleted;

    public LocalUser LocalUser { get; }

    /// <summary>While true, sign-in fails (the run's --offline). Asked at each sign-in.</summary>
    public bool Offline { get; set; }

    public ILeaderboardPresenter? Presenter { get; set; }

    /// <summary>True once the tables have been read from the file (a few frames after start).</summary>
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
        var command = new StoreCommand(SocialTables.UpsertProgress, Completion(completed))
            .With("$achievement", achievementId)
            .With("$player", LocalUser.UserName)
            .With("$percent", percent)
            .With("$utc", Stamp(now));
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

    private static string Stamp(DateTime utc) => utc.ToUniversalTime().ToString(SocialTables.TimeFormat, CultureInfo.InvariantCulture);

    private static bool TryTime(object? value, out DateTime utc) =>
        DateTime.TryParseExact(value as string, SocialTables.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);

    private static Action<StoreCommand>? Completion(Action<bool>? completed) =>
        completed is null ? null : command => completed(command.Succeeded);

    private void Write(string sql, string leaderboardId, long score, DateTime utc, Action<bool>? completed)
    {
        var command = new StoreCommand(sql, Completion(completed))
            .With("$leaderboard", leaderboardId)
            .With("$player", LocalUser.UserName)
            .With("$score", score)
            .With("$utc", Stamp(utc));
        _store.Writer.Enqueue(command);
    }

    private void Load()
    {
        var version = _store.SchemaVersion;
        if (version < StoreSchema.Current && !_store.Writer.IsReadOnly)
        {
            foreach (var sql in SocialTables.UpgradeToVersion1)
            {
                _store.Writer.Enqueue(new StoreCommand(sql));
            }
        }

        // Queued after the upgrade and before any report of this run, so what they read is what came before.
        _store.Writer.Enqueue(new StoreCommand(SocialTables.SelectScores, c => Loaded(c, _scores)));
        _store.Writer.Enqueue(new StoreCommand(SocialTables.SelectRounds, c => Loaded(c, _rounds)));
        _store.Writer.Enqueue(new StoreCommand(SocialTables.SelectProgress, LoadedProgress).With("$player", LocalUser.UserName));
    }

    private void Loaded(StoreCommand command, List<LeaderboardEntry> into)
    {
        if (!command.Succeeded)
        {
            _log.Once("social-load", LogLevel.Warning, "The local leaderboards could not be read from the store file; they start empty this run.");
            return;
        }

        var read = new List<LeaderboardEntry>(command.Rows.Count + into.Count);
        var skipped = 0;
        foreach (var row in command.Rows)
        {
            if (row is [long id, string board, string player, long score, var stamp] && TryTime(stamp, out var utc))
            {
                read.Add(new LeaderboardEntry(board, player, score, utc, id - long.MaxValue));
            }
            else
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            _log.Once("social-rows", LogLevel.Warning, $"{skipped} leaderboard row(s) in the store file could not be read and are left out.");
        }

        // Rows from the file come before this run's, which were added while the file was read.
        read.AddRange(into);
        into.Clear();
        into.AddRange(read);
        IsLoaded = true;
    }

    private void LoadedProgress(StoreCommand command)
    {
        if (!command.Succeeded)
        {
            return;
        }

        foreach (var row in command.Rows)
        {
            if (row is [string id, double percent] && percent > Progress(id))
            {
                _progress[id] = percent;
            }
        }
    }
}
