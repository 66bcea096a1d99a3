using Microsoft.Data.Sqlite;

namespace Pulp.Engine;

/// <summary>
/// Integers by string key. Values live in memory and change there at once; <see cref="Open"/> also
/// keeps them in <c>pulp.db</c> (SQLite), written off the main thread by <see cref="Writer"/>, so a
/// write never throws into game code and never holds a frame. <see cref="InMemory"/> keeps them for
/// this run only.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "pulp.db";

    private readonly Dictionary<string, int> _values;

    // Per key, the writes queued and not yet finished: the file's answer replaces the value in
    // memory only once the last of them is back, so a newer value is never undone by an older one.
    // Room for a round end's writes at once, and for the keys a first run adds, so neither grows in play.
    private const int RoomForKeys = 32;

    private readonly Dictionary<string, int> _pending = new(RoomForKeys, StringComparer.Ordinal);
    private readonly Action<StoreCommand> _written;
    private readonly Action<StoreCommand> _reread;
    private readonly Log _log;
    private bool _readAsItLies;

    private KeyValueStore(StoreWriter writer, Dictionary<string, int> values, string? filePath, bool keepsFile, Log log, int schemaVersion = 0)
    {
        Writer = writer;
        SchemaVersion = schemaVersion;
        _values = values;
        _values.EnsureCapacity(_values.Count + RoomForKeys);
        FilePath = filePath;
        IsPersistent = keepsFile;
        _log = log;
        _written = OnWritten;
        _reread = OnReread;
    }

    /// <summary>Fired on the main thread (in <see cref="Pump"/>) when the file gave a key another value than memory held.</summary>
    public event Action<string, int>? ValueRefreshed;

    /// <summary>The user's data folder for the game (<see cref="DataFolder"/>): where it keeps its store unless told otherwise; null without a home.</summary>
    public static string? DefaultFolder => DataFolder.Default;

    /// <summary>The database file, or null when the store lives in memory.</summary>
    public string? FilePath { get; }

    /// <summary>True when writes reach the file (false in memory and for a read-only file).</summary>
    public bool IsPersistent { get; }

    /// <summary>The file's schema version when it was opened (<see cref="StoreSchema"/>); 0 in memory.</summary>
    public int SchemaVersion { get; }

    /// <summary>
    /// Runs commands on the store's database in order, off the main thread. Other tables of the game
    /// queue their statements here too. In memory it is a private in-memory database.
    /// </summary>
    public StoreWriter Writer { get; }

    public static KeyValueStore InMemory(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new KeyValueStore(new StoreWriter(null, "memory", readOnly: false, log), new Dictionary<string, int>(StringComparer.Ordinal), null, false, log);
    }

    /// <summary>
    /// Opens (or creates) <c>pulp.db</c> in <paramref name="folder"/> and reads every value. Never
    /// throws for a bad folder or file: a damaged file is moved aside and replaced, a read-only file
    /// is read, an unwritable folder gives an in-memory store; each with one warning in the log.
    /// A null folder (no <see cref="DefaultFolder"/>) gives an in-memory store and a warning.
    /// </summary>
    public static KeyValueStore Open(string? folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (folder is null)
        {
            log.Warning("Cannot keep the store: there is no home folder (HOME is not an absolute path); progress will not be kept this run.");
            return InMemory(log);
        }

        var file = StoreFileOpener.Open(folder, log, out var path);
        if (file is null)
        {
            return InMemory(log);
        }

        var writer = new StoreWriter(file.Connection, path, file.ReadOnly, log);
        if (!file.ReadOnly)
        {
            // Ready before play, so a write in a round is only a bind and a step.
            writer.Prepare(SqliteIntTable.Set);
            writer.Prepare(SqliteIntTable.Add);
            writer.Prepare(SqliteIntTable.Max);
            writer.Prepare(SqliteIntTable.Delete);
        }

        return new KeyValueStore(writer, file.Values, path, !file.ReadOnly, log, file.SchemaVersion) { _readAsItLies = file.Immutable };
    }

    /// <summary>A read-only connection of its own to the file, opened as the store's was (unopened; null in memory).</summary>
    public SqliteConnection? ConnectReader() =>
        FilePath is null ? null : SqliteIntTable.Connect(FilePath, SqliteOpenMode.ReadOnly, _readAsItLies, timeoutSeconds: 1);

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>How many keys hold a value: 0 in a store nothing was ever written to.</summary>
    public int Count => _values.Count;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = value;
        Queue(SqliteIntTable.Set, key, value);
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (saturating at the 32-bit range) and returns the new value. The
    /// file adds in SQL, so another process's additions in the meantime are kept; memory then takes
    /// the file's sum.
    /// </summary>
    public int AddInt(string key, int amount)
    {
        ArgumentNullException.ThrowIfNull(key);
        var sum = (long)GetInt(key) + amount;
        var value = (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
        _values[key] = value;
        Queue(SqliteIntTable.Add, key, amount);
        return value;
    }

    /// <summary>Raises the value to at least <paramref name="value"/> (in memory and in SQL) and returns the new value.</summary>
    public int MaxInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var best = _values.TryGetValue(key, out var held) ? Math.Max(held, value) : value;
        _values[key] = best;
        Queue(SqliteIntTable.Max, key, value);
        return best;
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
        Queue(SqliteIntTable.Delete, key, null);
    }

    /// <summary>Reads the file again (off the main thread); what another process wrote shows after a later <see cref="Pump"/>.</summary>
    public void Refresh()
    {
        if (FilePath is not null)
        {
            Writer.Enqueue(new StoreCommand(SqliteIntTable.SelectAll, _reread));
        }
    }

    /// <summary>
    /// Main thread, once a frame (the world does it): finishes what the writer has done since, and
    /// takes the file's values for keys with no write still on the way.
    /// </summary>
    /// <param name="rethrow">Let an exception from a completion through (tests) instead of logging it.</param>
    public void Pump(bool rethrow = false) => Writer.Pump(rethrow);

    /// <summary>Waits until everything queued is written; for exits and tests, never in a frame.</summary>
    public bool Flush(TimeSpan timeout) => Writer.Flush(timeout);

    /// <summary>Writes everything queued (waiting up to <see cref="StoreWriter.FlushTimeout"/>) and closes the file.</summary>
    public void Dispose() => Writer.Dispose();

    private void Queue(string sql, string key, int? value)
    {
        if (!IsPersistent)
        {
            return;
        }

        _pending[key] = _pending.GetValueOrDefault(key) + 1;
        var command = Writer.Rent(sql, _written).With("$key", key);
        if (value is int v)
        {
            command.With("$value", v);
        }

        Writer.Enqueue(command);
    }

    private void OnWritten(StoreCommand command)
    {
        var key = command.ParameterText(0)!;
        var left = _pending.GetValueOrDefault(key) - 1;
        if (left > 0)
        {
            _pending[key] = left;
            return;
        }

        _pending.Remove(key);
        if (!command.Succeeded)
        {
            return;
        }

        if (command.FirstInteger is long stored)
        {
            Take(key, (int)Math.Clamp(stored, int.MinValue, int.MaxValue));
        }
        else
        {
            _values.Remove(key);
        }
    }

    private void OnReread(StoreCommand command)
    {
        if (!command.Succeeded)
        {
            return;
        }

        var inFile = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in command.Rows)
        {
            if (!SqliteIntTable.TryRead(row[0], row[1], row[2], out var key, out var value))
            {
                _log.Once("store-reread-" + key, LogLevel.Warning, $"The store file {FilePath} holds a value for '{key}' that is not a 32-bit integer; it is ignored.");
                continue;
            }

            inFile.Add(key);
            if (!_pending.ContainsKey(key))
            {
                Take(key, value);
            }
        }

        List<string>? gone = null;
        foreach (var key in _values.Keys)
        {
            if (!inFile.Contains(key) && !_pending.ContainsKey(key))
            {
                (gone ??= []).Add(key);
            }
        }

        if (gone is not null)
        {
            foreach (var key in gone)
            {
                _values.Remove(key);
            }
        }
    }

    private void Take(string key, int value)
    {
        if (_values.TryGetValue(key, out var held) && held == value)
        {
            return;
        }

        _values[key] = value;
        ValueRefreshed?.Invoke(key, value);
    }
}
