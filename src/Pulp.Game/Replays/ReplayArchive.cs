using System.Globalization;
using Microsoft.Data.Sqlite;
using Pulp.Engine;

namespace Pulp.Game.Replays;

/// <summary>
/// The replays kept in the store file (pulp.db): every recorded round goes in through the store's
/// writer, and each mode keeps its best round and its last <see cref="ReplayTables.HistoryPerMode"/>
/// (the rest is pruned in the same transaction). A round's replay is found from its leaderboard
/// history row by mode, score and end time (<see cref="FindRound"/>): both are written in the frame
/// the round ends. On a full disk the replay is the write given up, never the round's scores.
/// </summary>
public sealed class ReplayArchive
{
    /// <summary>How far apart a history row's time and its replay's may be and still be the same round.</summary>
    public static readonly TimeSpan SameRound = TimeSpan.FromSeconds(2);

    /// <summary>A buffer for a replay on its way to the file: a long round of play in a window.</summary>
    private const int BufferBytes = 64 * 1024;

    private readonly KeyValueStore _store;
    private readonly Log _log;
    // Room for every mode's history and best, so keeping a round never grows the list.
    private readonly List<Entry> _entries = new((ReplayTables.HistoryPerMode + 2) * 3);
    private readonly Dictionary<long, byte[]> _data = [];
    private readonly List<Pending> _pending = new(8);
    private readonly Stack<byte[]> _free = new(8);
    private readonly Action<StoreCommand> _stored;
    private readonly bool _writes;
    private long _lastId;

    private ReplayArchive(World world)
    {
        _store = world.Store;
        _stored = Stored;
        _log = world.Log;
        _writes = _store.IsPersistent && !_store.Writer.IsReadOnly && _store.SchemaVersion <= StoreSchema.Current;
        var hasTable = Load();
        if (_writes)
        {
            // Ahead of the first round, so keeping one allocates nothing, on the writer's thread too.
            _free.Push(new byte[BufferBytes]);

            // A new file gets its tables at the start anyway: the replays table joins them. A file
            // without it that needs no other write gets it with its first round kept, as before.
            if (!hasTable && _store.SchemaVersion < StoreSchema.Current)
            {
                _store.Writer.Enqueue(_store.Writer.Rent(ReplayTables.Create));
                hasTable = true;
            }

            if (hasTable)
            {
                _store.Writer.Prepare(ReplayTables.Insert);
            }
        }

        ReplayRecorder.Of(world).RoundRecorded += Keep;
    }

    /// <summary>The world's archive; made (and keeping every recorded round) on first use.</summary>
    public static ReplayArchive Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(world, static w => new ReplayArchive(w));
    }

    /// <summary>The mode's kept replays, newest first.</summary>
    public IReadOnlyList<ArchivedReplay> List(GameModes mode)
    {
        var best = BestId(mode);
        var list = new List<ArchivedReplay>();
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Mode == mode)
            {
                list.Add(new ArchivedReplay(e.Id, e.Mode, e.Score, e.EndedUtc, e.Id == best));
            }
        }

        return list;
    }

    /// <summary>The mode's best kept round (the first of equal scores), or null.</summary>
    public ArchivedReplay? Best(GameModes mode)
    {
        var best = BestId(mode);
        foreach (var e in _entries)
        {
            if (e.Id == best)
            {
                return new ArchivedReplay(e.Id, e.Mode, e.Score, e.EndedUtc, true);
            }
        }

        return null;
    }

    /// <summary>The replay of a leaderboard history row: same mode and score, ended within <see cref="SameRound"/>.</summary>
    public ArchivedReplay? FindRound(GameModes mode, long score, DateTime endedUtc)
    {
        var best = BestId(mode);
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Mode == mode && e.Score == score && (e.EndedUtc - endedUtc).Duration() <= SameRound)
            {
                return new ArchivedReplay(e.Id, e.Mode, e.Score, e.EndedUtc, e.Id == best);
            }
        }

        return null;
    }

    /// <summary>The replay file kept under the id; null when there is none (pruned, or the file cannot be read).</summary>
    public byte[]? Load(long id)
    {
        if (_data.TryGetValue(id, out var kept))
        {
            return kept;
        }

        foreach (var pending in _pending)
        {
            if (pending.Id == id)
            {
                return pending.Buffer.AsSpan(0, pending.Length).ToArray();
            }
        }

        if (!_writes && _store.FilePath is null)
        {
            return null;
        }

        var found = false;
        foreach (var e in _entries)
        {
            found |= e.Id == id;
        }

        if (!found)
        {
            return null;
        }

        try
        {
            using var connection = _store.ConnectReader();
            if (connection is null)
            {
                return null;
            }

            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = ReplayTables.SelectData;
            command.Parameters.AddWithValue("$id", id);
            return command.ExecuteScalar() as byte[];
        }
        catch (SqliteException e)
        {
            _log.Warning($"A kept replay could not be read from {_store.FilePath} ({e.Message}).");
            return null;
        }
    }

    internal void Keep(RecordedRound round)
    {
        var id = Math.Max(_lastId + 1, new DateTimeOffset(round.EndedUtc).ToUnixTimeMilliseconds());
        _lastId = id;
        _entries.Add(new Entry(id, round.Mode, round.Score, round.EndedUtc));
        if (!_writes)
        {
            // Nothing goes to a file: the archive in memory is all there is.
            _data[id] = round.File.ToArray();
            Prune(round.Mode);
            return;
        }

        Prune(round.Mode);

        // The bytes wait for the writer in a buffer of the archive's own, reused once written, so
        // keeping a round allocates nothing once the buffers are there.
        var buffer = RentBuffer(round.File.Length);
        round.File.Span.CopyTo(buffer);
        var command = _store.Writer.Rent(ReplayTables.Insert, _stored)
            .With("$id", id)
            .With("$mode", (long)round.Mode)
            .With("$score", round.Score)
            .WithTime("$utc", round.EndedUtc, ReplayTables.TimeFormat)
            .With("$version", GameVersion.Current)
            .WithBlob("$data", buffer, round.File.Length);
        command.DropWhenFull = true;
        _pending.Add(new Pending(command, id, buffer, round.File.Length));
        _store.Writer.Enqueue(command);
    }

    private void Stored(StoreCommand command)
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            if (!ReferenceEquals(_pending[i].Command, command))
            {
                continue;
            }

            var pending = _pending[i];
            _free.Push(pending.Buffer);
            _pending.RemoveAt(i);
            if (!command.Succeeded)
            {
                Forget(pending.Id);
                _log.Once("replay-not-kept", LogLevel.Warning, "A round's replay could not be kept in the save file (the disk is full or nearly so); the round's score is saved.");
            }

            return;
        }
    }

    private byte[] RentBuffer(int length)
    {
        while (_free.TryPop(out var buffer))
        {
            if (buffer.Length >= length)
            {
                return buffer;
            }
        }

        return new byte[Math.Max(length, BufferBytes)];
    }

    private void Forget(long id)
    {
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            if (_entries[i].Id == id)
            {
                _entries.RemoveAt(i);
            }
        }
    }

    /// <summary>The same rule as the table's trigger, on the list in memory.</summary>
    private void Prune(GameModes mode)
    {
        var best = BestId(mode);
        var kept = 0;
        for (var i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Mode != mode)
            {
                continue;
            }

            kept++;
            if (kept > ReplayTables.HistoryPerMode && e.Id != best)
            {
                _entries.RemoveAt(i);
                _data.Remove(e.Id);
            }
        }
    }

    private long BestId(GameModes mode)
    {
        var best = -1L;
        var bestScore = int.MinValue;
        foreach (var e in _entries)
        {
            if (e.Mode == mode && e.Score > bestScore)
            {
                best = e.Id;
                bestScore = e.Score;
            }
        }

        return best;
    }

    /// <summary>Reads the kept replays' list; true when the file has the replays table.</summary>
    private bool Load()
    {
        if (_store.FilePath is null || !File.Exists(_store.FilePath))
        {
            return false;
        }

        try
        {
            using var connection = _store.ConnectReader()!;
            connection.Open();
            using (var check = connection.CreateCommand())
            {
                check.CommandText = "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'replays'";
                if (check.ExecuteScalar() is not long n || n == 0)
                {
                    return false;
                }
            }

            using var command = connection.CreateCommand();
            command.CommandText = ReplayTables.SelectEntries;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                if (reader.GetValue(0) is long id && reader.GetValue(1) is long mode && ModeTable.Find((GameModes)mode) is not null
                    && reader.GetValue(2) is long score && reader.GetValue(3) is string text
                    && DateTime.TryParseExact(text, ReplayTables.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var ended))
                {
                    _entries.Add(new Entry(id, (GameModes)mode, (int)Math.Clamp(score, int.MinValue, int.MaxValue), ended));
                    _lastId = Math.Max(_lastId, id);
                }
            }
        }
        catch (SqliteException e)
        {
            _entries.Clear();
            _log.Warning($"The kept replays could not be read from {_store.FilePath} ({e.Message}); none are listed this run.");
            return false;
        }

        return true;
    }

    private readonly record struct Pending(StoreCommand Command, long Id, byte[] Buffer, int Length);

    private readonly record struct Entry(long Id, GameModes Mode, int Score, DateTime EndedUtc);
}
