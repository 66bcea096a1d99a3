namespace Pulp.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// Levelled log written to standard error. Tests pass their own writer or read
/// <see cref="Entries"/> when <see cref="KeepEntries"/> is on. Safe to write from any thread
/// (the store's writer and the audio device log from theirs).
/// </summary>
public sealed class Log
{
    private readonly TextWriter _writer;
    private readonly List<(LogLevel Level, string Message)> _entries = [];
    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public Log(TextWriter? writer = null, bool keepEntries = false)
    {
        _writer = writer ?? Console.Error;
        KeepEntries = keepEntries;
    }

    /// <summary>A log that writes nothing; handy for benchmarks.</summary>
    public static Log Silent() => new(TextWriter.Null);

    public bool KeepEntries { get; set; }

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>What was written while <see cref="KeepEntries"/> was on, as a copy.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (_gate)
            {
                return [.. _entries];
            }
        }
    }

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes the message only the first time this key is seen.</summary>
    public void Once(string key, LogLevel level, string message)
    {
        lock (_gate)
        {
            if (!_onceKeys.Add(key))
            {
                return;
            }
        }

        Write(level, message);
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate)
        {
            return ContainsLocked(level, fragment);
        }
    }

    private bool ContainsLocked(LogLevel level, string fragment)
    {
        foreach (var (l, m) in _entries)
        {
            if (l == level && m.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (KeepEntries)
            {
                _entries.Add((level, message));
            }

            if (level < MinimumLevel)
            {
                return;
            }

            var prefix = level switch
            {
                LogLevel.Info => "info",
                LogLevel.Warning => "warning",
                _ => "error",
            };
            _writer.WriteLine($"[{prefix}] {message}");
        }
    }
}
