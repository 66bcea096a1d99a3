using Npgsql;

namespace Pulp.Server.Tests;

/// <summary>
/// The databases a suite runs on: SQLite always, PostgreSQL when PULP_TEST_POSTGRES holds a
/// connection string (each host gets a fresh database there, dropped afterwards).
/// </summary>
public enum Backend
{
    Sqlite,
    Postgres,
}

internal static class Backends
{
    public static string? PostgresServer => Environment.GetEnvironmentVariable("PULP_TEST_POSTGRES") is { Length: > 0 } s ? s : null;

    public static void SkipUnlessAvailable(Backend backend) =>
        Assert.SkipWhen(backend == Backend.Postgres && PostgresServer is null, "PULP_TEST_POSTGRES is not set: no PostgreSQL to test on");

    /// <summary>A fresh database on the test server; its connection string.</summary>
    public static string CreatePostgresDatabase(out string name)
    {
        name = "pulp_test_" + Guid.NewGuid().ToString("N")[..12];
        using var connection = new NpgsqlConnection(PostgresServer);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"CREATE DATABASE {name}";
        command.ExecuteNonQuery();
        return new NpgsqlConnectionStringBuilder(PostgresServer) { Database = name }.ConnectionString;
    }

    public static void DropPostgresDatabase(string name)
    {
        NpgsqlConnection.ClearAllPools();
        using var connection = new NpgsqlConnection(PostgresServer);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = $"DROP DATABASE IF EXISTS {name} WITH (FORCE)";
        command.ExecuteNonQuery();
    }
}
