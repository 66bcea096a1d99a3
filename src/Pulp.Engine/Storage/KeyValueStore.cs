namespace Pulp.Engine;

/// <summary>Integers by string key. Stand-in until the SQLite store lands.</summary>
public sealed class KeyValueStore : IDisposable
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    private KeyValueStore()
    {
    }

    public static KeyValueStore InMemory(Log log)
    {
        _ = log;
        return new KeyValueStore();
    }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    public void Dispose()
    {
    }
}
