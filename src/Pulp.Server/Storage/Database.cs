using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Pulp.Server.Storage;

/// <summary>
/// One database, SQLite or PostgreSQL, behind the same SQL: every statement is written once with
/// named parameters and only the binary column type differs (<see cref="Blob"/>).
/// </summary>
public sealed class Database : IDisposable
{
    private readonly NpgsqlDataSource? _postgres;

    private Database(SqlDialect dialect, string connectionString, string described)
    {
        Dialect = dialect;
        ConnectionString = connectionString;
        Described = described;
        if (dialect == SqlDialect.Postgres)
        {
            _postgres = NpgsqlDataSource.Create(connectionString);
        }
    }

    public SqlDialect Dialect { get; }

    /// <summary>The connection string, password and all: never log it; log <see cref="Described"/>.</summary>
    internal string ConnectionString { get; }

    /// <summary>What the logs and /health may show: no password.</summary>
    public string Described { get; }

    public string Blob => Dialect == SqlDialect.Postgres ? "BYTEA" : "BLOB";

    public static Database Sqlite(string file)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Pooling = true,
            // Also how long a statement waits on a locked file before it fails.
            DefaultTimeout = 30,
        };
        return new Database(SqlDialect.Sqlite, builder.ToString(), "sqlite " + file);
    }

    public static Database Postgres(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        var shown = new NpgsqlConnectionStringBuilder(builder.ConnectionString) { Password = null };
        return new Database(SqlDialect.Postgres, builder.ConnectionString,
            $"postgres {shown.Host}:{shown.Port}/{shown.Database} as {shown.Username}");
    }

    public async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        if (_postgres is not null)
        {
            return await _postgres.OpenConnectionAsync(cancel).ConfigureAwait(false);
        }

        var connection = new SqliteConnection(ConnectionString);
        await connection.OpenAsync(cancel).ConfigureAwait(false);
        return connection;
    }

    public void Dispose() => _postgres?.Dispose();
}
