namespace Server.Tests;

/// <summary>The storages every server test runs on: the embedded SQLite file and a shared PostgreSQL database.</summary>
public enum StorageKind
{
    Sqlite,
    Postgres,
}

public static class Storages
{
    /// <summary>Theory data: each test of a table once per storage.</summary>
    public static TheoryData<StorageKind> Both => new() { StorageKind.Sqlite, StorageKind.Postgres };

    /// <summary>Each row of <paramref name="cases"/> once per storage, the storage first.</summary>
    public static IEnumerable<object[]> Times(IEnumerable<object[]> cases) =>
        from s in new[] { StorageKind.Sqlite, StorageKind.Postgres } from c in cases select c.Prepend(s).ToArray();

    /// <summary>The connection string of a new PostgreSQL database for the storage; null for SQLite (skips where PostgreSQL is missing).</summary>
    public static string? Connection(StorageKind storage) => storage == StorageKind.Postgres ? PostgresCluster.Require().NewDatabase() : null;
}
