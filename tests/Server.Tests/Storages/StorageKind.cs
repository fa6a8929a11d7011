namespace Server.Tests;

/// <summary>
/// The storages every server test runs on: the embedded SQLite file and a shared PostgreSQL database.
/// A test class over the server takes its storage from a virtual property and has a subclass
/// "...OnPostgres" that overrides it, so every test runs once on each.
/// </summary>
public enum StorageKind
{
    Sqlite,
    Postgres,
}

public static class Storages
{
    /// <summary>The connection string of a new PostgreSQL database for the storage; null for SQLite (skips where PostgreSQL is missing).</summary>
    public static string? Connection(StorageKind storage) => storage == StorageKind.Postgres ? PostgresCluster.Require().NewDatabase() : null;
}
