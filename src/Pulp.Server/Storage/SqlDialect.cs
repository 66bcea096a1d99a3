namespace Pulp.Server.Storage;

public enum SqlDialect
{
    Sqlite,
    Postgres,
}
