using Dapper;
using Microsoft.Data.Sqlite;
using Npgsql;
using Pulp.Server.Storage;

namespace Pulp.Server.Tests;

public sealed class StorageTests
{
    private static CancellationToken Cancel => TestContext.Current.CancellationToken;

    [Theory]
    [InlineData("postgres://pulp:s3cr%40t@db.example:6543/boards?sslmode=require", "db.example", 6543, "boards", "pulp", "s3cr@t")]
    [InlineData("postgresql://u:pw-9%3Bx@127.0.0.1/pulp", "127.0.0.1", 5432, "pulp", "u", "pw-9;x")]
    [InlineData("Host=h;Port=7000;Database=d;Username=x;Password=y", "h", 7000, "d", "x", "y")]
    public void ADatabaseAddressBecomesAConnectionString(string address, string host, int port, string database, string user, string password)
    {
        var built = new NpgsqlConnectionStringBuilder(DatabaseTarget.ToNpgsql(address));

        Assert.Equal((host, port, database, user, password), (built.Host, built.Port, built.Database, built.Username, built.Password));
        using var opened = Database.Postgres(built.ConnectionString);
        Assert.DoesNotContain(password, opened.Described, StringComparison.Ordinal);
        Assert.Contains(host, opened.Described, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("postgres://u:hunter2@/nohost")]
    [InlineData("postgres://u:hunter2@h/db?nosuchoption=1")]
    public void ABadAddressIsRefusedWithoutShowingItsPassword(string address)
    {
        var error = Assert.Throws<FormatException>(() => DatabaseTarget.ToNpgsql(address));

        Assert.DoesNotContain("hunter2", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("postgres://u:p@h/db", DatabaseTarget.DefaultPoolSize)]
    [InlineData("postgres://u:p@h/db?Maximum%20Pool%20Size=80", 80)]
    [InlineData("Host=h;Database=db;MaxPoolSize=5", 5)]
    public void OneServerTakesAShareOfTheDatabasesConnections(string address, int pool)
    {
        using var database = DatabaseTarget.Open(address, null);

        Assert.Equal(pool, new NpgsqlConnectionStringBuilder(database.ConnectionString).MaxPoolSize);
    }

    [Fact]
    public async Task MigrationsRunOnceAndRefuseANewerSchema()
    {
        var folder = Directory.CreateTempSubdirectory("pulp-server-test-").FullName;
        using var database = DatabaseTarget.Open(null, folder);

        Assert.Equal(Migrations.Latest, await Migrations.RunAsync(database, Cancel));
        Assert.Equal(0, await Migrations.RunAsync(database, Cancel));
        await using (var connection = await database.OpenAsync(Cancel))
        {
            await connection.ExecuteAsync("INSERT INTO schema_migrations (version, name, applied_ms) VALUES (999, 'future', 0)");
        }

        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => Migrations.RunAsync(database, Cancel));
        Assert.Contains("newer", error.Message, StringComparison.Ordinal);
        SqliteConnection.ClearAllPools();
    }

    [Fact]
    public async Task TheDatabaseKeepsNoTokenOnlyItsHash()
    {
        using var host = new ServerHost();
        var ann = await host.RegisterAsync("Ann");
        var token = ann.Client.DefaultRequestHeaders.Authorization!.Parameter!;
        SqliteConnection.ClearAllPools();

        var bytes = await File.ReadAllBytesAsync(Path.Combine(host.DataDir, DatabaseTarget.FileName), Cancel);
        var wal = Path.Combine(host.DataDir, DatabaseTarget.FileName + "-wal");
        var all = System.Text.Encoding.Latin1.GetString(bytes) + (File.Exists(wal) ? System.Text.Encoding.Latin1.GetString(await File.ReadAllBytesAsync(wal, Cancel)) : "");
        Assert.DoesNotContain(token.Split('.')[1], all, StringComparison.Ordinal);
        Assert.Contains(ann.Id, all, StringComparison.Ordinal);
    }
}
