namespace Pulp.Engine;

/// <summary>
/// One parameterised SQL statement for the store file, run in order by the <see cref="StoreWriter"/>
/// on its own thread. Values go in as parameters (<see cref="With(string, object?)"/>), never into the SQL text.
/// Numbers and times are kept as they are and bound or formatted on the writer's thread, so a
/// command taken from <see cref="StoreWriter.Rent"/> costs the game's frame nothing, and its run
/// costs the writer nothing either.
/// </summary>
public sealed class StoreCommand
{
    // Room for the most values a game write binds (a kept replay's six), so binding never grows the list.
    private readonly List<Parameter> _parameters = new(8);
    private readonly List<object?[]> _rows = [];

    public StoreCommand(string sql, Action<StoreCommand>? completed = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sql);
        Sql = sql;
        Completed = completed;
    }

    // A pooled command, filled by Begin each time it is rented.
    internal StoreCommand()
    {
        Sql = string.Empty;
        Pooled = true;
    }

    public string Sql { get; private set; }

    public int ParameterCount => _parameters.Count;

    /// <summary>
    /// Runs on the main thread, in <see cref="KeyValueStore.Pump"/>, once the command was committed
    /// or given up (see <see cref="Succeeded"/>). It is never called twice.
    /// </summary>
    public Action<StoreCommand>? Completed { get; private set; }

    /// <summary>As <see cref="Completed"/>, for a caller that only wants to hear whether it worked.</summary>
    public Action<bool>? Reported { get; private set; }

    /// <summary>True when the statement ran and its transaction committed.</summary>
    public bool Succeeded { get; internal set; }

    /// <summary>The rows the statement gave (a query, or RETURNING), each row its column values.</summary>
    public IReadOnlyList<object?[]> Rows => _rows;

    /// <summary>Rows inserted, updated or deleted.</summary>
    public int Changes { get; internal set; }

    /// <summary>The first column of the first row, or null.</summary>
    public object? Scalar => _rows.Count > 0 && _rows[0].Length > 0 ? _rows[0][0] : null;

    /// <summary>
    /// The first column of the first row when it is an integer (a RETURNING value), else null. It is
    /// read without a boxed value, so a rented command has it though it keeps no <see cref="Rows"/>.
    /// </summary>
    public long? FirstInteger { get; internal set; }

    /// <summary>
    /// Taken from the writer's pool; goes back to it once its completion has run. It is a write:
    /// of its result it keeps <see cref="Changes"/> and <see cref="FirstInteger"/>, not the rows.
    /// </summary>
    internal bool Pooled { get; }

    /// <summary>
    /// A write that may be given up when the disk is full or nearly so (less than
    /// <see cref="StoreWriter.Headroom"/> free): the rest of its batch, the player's progress, is then
    /// written without it, and it completes as failed.
    /// </summary>
    public bool DropWhenFull { get; set; }

    /// <summary>Only made ready on the writer's connection (<see cref="StoreWriter.Prepare"/>), not run.</summary>
    internal bool PrepareOnly { get; set; }

    /// <summary>Adds a parameter ("$name" or "@name" as written in the SQL).</summary>
    public StoreCommand With(string name, object? value) => Add(name, new Parameter(name, ValueKind.Object, value, 0L, 0d, default));

    public StoreCommand With(string name, long value) => Add(name, new Parameter(name, ValueKind.Integer, null, value, 0d, default));

    public StoreCommand With(string name, double value) => Add(name, new Parameter(name, ValueKind.Real, null, 0L, value, default));

    /// <summary>A time in UTC, written as text in <paramref name="format"/> (invariant culture).</summary>
    public StoreCommand WithTime(string name, DateTime utc, string format) => Add(name, new Parameter(name, ValueKind.Time, format, 0L, 0d, utc));

    /// <summary>
    /// The first <paramref name="length"/> bytes of <paramref name="buffer"/>, copied when the writer
    /// binds them: a reused buffer can carry a blob without an array of its exact size. The buffer
    /// must stay as it is until the command completes.
    /// </summary>
    public StoreCommand WithBlob(string name, byte[] buffer, int length)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(length, buffer.Length);
        return Add(name, new Parameter(name, ValueKind.Blob, buffer, length, 0d, default));
    }

    public string ParameterName(int index) => _parameters[index].Name;

    internal Parameter ParameterAt(int index) => _parameters[index];

    /// <summary>The parameter's text when it was given as a string, else null; allocates nothing.</summary>
    public string? ParameterText(int index) => _parameters[index] is { Kind: ValueKind.Object, Object: string s } ? s : null;

    internal void Begin(string sql, Action<StoreCommand>? completed, Action<bool>? reported)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(sql);
        Sql = sql;
        Completed = completed;
        Reported = reported;
    }

    /// <summary>Back to empty for its next rent; the rows' arrays go with the last use.</summary>
    internal void Recycle()
    {
        _parameters.Clear();
        _rows.Clear();
        Sql = string.Empty;
        Completed = null;
        Reported = null;
        PrepareOnly = false;
        DropWhenFull = false;
        ClearResult();
    }

    internal void ClearResult()
    {
        _rows.Clear();
        FirstInteger = null;
        Changes = 0;
        Succeeded = false;
    }

    internal void AddRow(object?[] row) => _rows.Add(row);

    private StoreCommand Add(string name, Parameter parameter)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _parameters.Add(parameter);
        return this;
    }

    internal enum ValueKind
    {
        Object,
        Integer,
        Real,

        /// <summary>A time, with its format in <see cref="Parameter.Object"/>.</summary>
        Time,

        /// <summary>The first <see cref="Parameter.Integer"/> bytes of the array in <see cref="Parameter.Object"/>.</summary>
        Blob,
    }

    internal readonly record struct Parameter(string Name, ValueKind Kind, object? Object, long Integer, double Real, DateTime Time);
}
