using Npgsql;

namespace Pulp.Server.Storage;

/// <summary>Turns the --database setting (or its absence) into a <see cref="Database"/>.</summary>
public static class DatabaseTarget
{
    public const string FileName = "leaderboard.db";

    /// <summary>Connections one server keeps to PostgreSQL unless the connection string says otherwise.</summary>
    public const int DefaultPoolSize = 24;

    /// <summary>The server's own folder beside the game's, e.g. ~/.local/share/Pulp.Server.</summary>
    public static string? DefaultDataDir =>
        Engine.DataFolder.Default is { } game && Path.GetDirectoryName(game) is { } parent
            ? Path.Combine(parent, Engine.DataFolder.Name + ".Server")
            : null;

    public static Database Open(string? database, string? dataDir)
    {
        if (!string.IsNullOrWhiteSpace(database))
        {
            var builder = new NpgsqlConnectionStringBuilder(ToNpgsql(database.Trim()));
            // Npgsql's 100 is PostgreSQL's whole default max_connections: one server would take
            // them all, and several servers share one database.
            if (!database.Contains("pool", StringComparison.OrdinalIgnoreCase))
            {
                builder.MaxPoolSize = DefaultPoolSize;
            }

            return Database.Postgres(builder.ConnectionString);
        }

        var folder = dataDir ?? DefaultDataDir
            ?? throw new InvalidOperationException("no data folder: set --data-dir");
        Directory.CreateDirectory(folder);
        return Database.Sqlite(Path.Combine(Path.GetFullPath(folder), FileName));
    }

    /// <summary>A postgres:// or postgresql:// address as an Npgsql connection string; anything else is taken as one already.</summary>
    public static string ToNpgsql(string database)
    {
        if (!database.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase)
            && !database.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            return new NpgsqlConnectionStringBuilder(database).ConnectionString;
        }

        if (!Uri.TryCreate(database, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            // The address itself may hold a password: say only what is wrong.
            throw new FormatException("the database address is not a valid postgres://user:pass@host:port/db address");
        }

        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host,
            Port = uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port,
            Database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/')),
        };
        if (uri.UserInfo.Length > 0)
        {
            var colon = uri.UserInfo.IndexOf(':', StringComparison.Ordinal);
            builder.Username = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            if (colon >= 0)
            {
                builder.Password = Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
            }
        }

        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            var key = Uri.UnescapeDataString(eq < 0 ? pair : pair[..eq]);
            var value = eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
            try
            {
                builder[key] = value;
            }
            catch (ArgumentException)
            {
                throw new FormatException($"the database address has an unknown option '{key}'");
            }
        }

        return builder.ConnectionString;
    }
}
