namespace Pulp.Engine;

/// <summary>
/// Integers by string key. <see cref="Open"/> keeps them in <c>pulp.db</c> (SQLite), each write
/// committed at once; <see cref="InMemory"/> keeps them for this run only.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "pulp.db";

    private readonly Dictionary<string, int>? _memory;
    private readonly SqliteIntTable? _table;

    private KeyValueStore(SqliteIntTable? table, string? filePath)
    {
        _table = table;
        _memory = table is null ? new Dictionary<string, int>(StringComparer.Ordinal) : null;
        FilePath = filePath;
    }

    /// <summary>LocalApplicationData/Pulp: where the game keeps its store unless told otherwise.</summary>
    public static string DefaultFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Pulp");

    /// <summary>The database file, or null when the store lives in memory.</summary>
    public string? FilePath { get; }

    public bool IsPersistent => _table is not null;

    public static KeyValueStore InMemory(Log log)
    {
        _ = log;
        return new KeyValueStore(null, null);
    }

    /// <summary>
    /// Opens (or creates) <c>pulp.db</c> in <paramref name="folder"/>. Never throws for a bad
    /// folder or file: a damaged file is moved aside and replaced, an unwritable folder gives
    /// an in-memory store; either way one warning goes to the log.
    /// </summary>
    public static KeyValueStore Open(string folder, Log log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        var table = StoreFileOpener.Open(folder, log, out var path);
        return table is null ? new KeyValueStore(null, null) : new KeyValueStore(table, path);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_table is not null)
        {
            return _table.TryGet(key, out var stored) ? stored : defaultValue;
        }

        return _memory!.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_table is not null)
        {
            _table.Set(key, value);
        }
        else
        {
            _memory![key] = value;
        }
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _table is not null ? _table.TryGet(key, out _) : _memory!.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_table is not null)
        {
            _table.Delete(key);
        }
        else
        {
            _memory!.Remove(key);
        }
    }

    public void Dispose() => _table?.Dispose();
}
