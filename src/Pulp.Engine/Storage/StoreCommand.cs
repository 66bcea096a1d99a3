namespace Pulp.Engine;

/// <summary>
/// One parameterised SQL statement for the store file, run in order by the <see cref="StoreWriter"/>
/// on its own thread. Values go in as parameters (<see cref="With"/>), never into the SQL text.
/// </summary>
public sealed class StoreCommand
{
    private readonly List<KeyValuePair<string, object?>> _parameters = [];
    private readonly List<object?[]> _rows = [];

    public StoreCommand(string sql, Action<StoreCommand>? completed = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sql);
        Sql = sql;
        Completed = completed;
    }

    public string Sql { get; }

    public IReadOnlyList<KeyValuePair<string, object?>> Parameters => _parameters;

    /// <summary>
    /// Runs on the main thread, in <see cref="KeyValueStore.Pump"/>, once the command was committed
    /// or given up (see <see cref="Succeeded"/>). It is never called twice.
    /// </summary>
    public Action<StoreCommand>? Completed { get; }

    /// <summary>True when the statement ran and its transaction committed.</summary>
    public bool Succeeded { get; internal set; }

    /// <summary>The rows the statement gave (a query, or RETURNING), each row its column values.</summary>
    public IReadOnlyList<object?[]> Rows => _rows;

    /// <summary>Rows inserted, updated or deleted.</summary>
    public int Changes { get; internal set; }

    /// <summary>The first column of the first row, or null.</summary>
    public object? Scalar => _rows.Count > 0 && _rows[0].Length > 0 ? _rows[0][0] : null;

    /// <summary>Adds a parameter ("$name" or "@name" as written in the SQL).</summary>
    public StoreCommand With(string name, object? value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _parameters.Add(new KeyValuePair<string, object?>(name, value));
        return this;
    }

    internal void ClearResult()
    {
        _rows.Clear();
        Changes = 0;
        Succeeded = false;
    }

    internal void AddRow(object?[] row) => _rows.Add(row);
}
