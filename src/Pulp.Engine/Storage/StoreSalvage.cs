using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Pulp.Engine;

/// <summary>
/// The values that still read from a damaged store file, for the fresh store that replaces it: a
/// damaged page elsewhere (another table, the free list) costs the player nothing, and a bad page
/// of <c>kv</c> only the rows on it. The table is read from both ends, so rows past a bad page still
/// come back; a value no run writes is dropped and named.
/// </summary>
internal sealed class StoreSalvage
{
    private const string Ascending = SqliteIntTable.SelectAll + " ORDER BY key";
    private const string Descending = SqliteIntTable.SelectAll + " ORDER BY key DESC";
    private const int NamesShown = 8;

    private readonly List<string> _dropped = [];
    private bool _readable;
    private bool _pagesLost;

    private StoreSalvage()
    {
    }

    public Dictionary<string, int> Kept { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads the file at <paramref name="path"/> as it lies, without writing anything beside it.</summary>
    public static StoreSalvage From(string path)
    {
        var salvage = new StoreSalvage();
        try
        {
            using var connection = SqliteIntTable.Connect(path, SqliteOpenMode.ReadOnly, immutable: true);
            connection.Open();
            if (!SqliteIntTable.CheckSchema(connection))
            {
                return salvage;
            }

            salvage._readable = true;
            if (!salvage.Scan(connection, Ascending))
            {
                salvage._pagesLost = true;
                salvage.Scan(connection, Descending);
            }
        }
        catch (Exception e) when (e is SqliteException or UnusableStoreFileException)
        {
            // Nothing of it reads (not SQLite, a damaged schema, a table of another shape).
        }

        return salvage;
    }

    /// <summary>Writes what was kept into the fresh store's table, in one transaction.</summary>
    public void WriteInto(SqliteConnection connection)
    {
        if (Kept.Count == 0)
        {
            return;
        }

        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO kv (key, value) VALUES ($key, $value)";
        var key = insert.Parameters.Add("$key", SqliteType.Text);
        var value = insert.Parameters.Add("$value", SqliteType.Integer);
        foreach (var (name, number) in Kept)
        {
            key.Value = name;
            value.Value = number;
            insert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>What was kept and what was lost, to end the warning's line.</summary>
    public string Summary()
    {
        if (!_readable)
        {
            return "no value in it could be read";
        }

        if (Kept.Count == 0 && _dropped.Count == 0 && !_pagesLost)
        {
            return "it held no values";
        }

        var text = new StringBuilder(Kept.Count == 0 ? "kept nothing" : $"kept {(_dropped.Count == 0 && !_pagesLost ? "all " : "")}{Count(Kept.Count)} ({Names(Kept.Keys)})");
        if (_dropped.Count > 0)
        {
            text.Append(", lost ").Append(Names(_dropped));
        }

        if (_pagesLost)
        {
            text.Append(_dropped.Count > 0 ? " and" : ", lost").Append(" those on damaged pages");
        }

        return text.ToString();
    }

    private static string Count(int n) => n == 1 ? "1 value" : n.ToString(CultureInfo.InvariantCulture) + " values";

    private static string Names(IEnumerable<string> names)
    {
        var text = new StringBuilder();
        var n = 0;
        foreach (var name in names)
        {
            if (n++ == NamesShown)
            {
                return text.Append(", …").ToString();
            }

            text.Append(n > 1 ? ", " : "").Append(name);
        }

        return text.ToString();
    }

    /// <summary>Reads rows in one direction until the end or a damaged page; false at damage.</summary>
    private bool Scan(SqliteConnection connection, string sql)
    {
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var known = SqliteIntTable.TryRead(reader, out var name, out var number, out var value);
                if (Kept.ContainsKey(name) || _dropped.Contains(Dropped(name, value)))
                {
                    // The second pass has met the first.
                    return true;
                }

                if (known)
                {
                    Kept[name] = number;
                }
                else
                {
                    _dropped.Add(Dropped(name, value));
                }
            }

            return true;
        }
        catch (SqliteException)
        {
            return false;
        }
    }

    private static string Dropped(string name, object? value) => $"'{name}' ({SqliteIntTable.Describe(value)})";
}
