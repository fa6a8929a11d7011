namespace Server.Storage;

/// <summary>
/// Where the game's data lives, from "--storage": "sqlite:DIR" (the default, the same as "--data DIR")
/// or "postgres:CONNECTION". "postgres:env:NAME" reads the connection string from the environment, so
/// no password sits on a command line.
/// </summary>
public sealed record StorageChoice(string? SqliteDir, string? PostgresConnection)
{
    public bool IsPostgres => PostgresConnection is not null;

    /// <summary>The choice, or null with the reason when the text names none.</summary>
    public static StorageChoice? Parse(string spec, Func<string, string?> environment, out string? error)
    {
        error = null;
        if (spec.StartsWith("sqlite:", StringComparison.OrdinalIgnoreCase))
        {
            var dir = spec["sqlite:".Length..];
            if (dir.Length > 0) return new StorageChoice(Path.GetFullPath(dir), null);
            error = "sqlite: needs a folder";
            return null;
        }
        if (spec.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase))
        {
            var rest = spec["postgres:".Length..];
            if (rest.StartsWith("env:", StringComparison.OrdinalIgnoreCase))
            {
                var name = rest["env:".Length..];
                rest = name.Length > 0 ? environment(name) ?? "" : "";
                if (rest.Length == 0)
                {
                    error = $"the environment variable '{name}' holds no connection string";
                    return null;
                }
            }
            if (rest.Length == 0)
            {
                error = "postgres: needs a connection string";
                return null;
            }
            try { _ = new Npgsql.NpgsqlConnectionStringBuilder(rest); }
            catch (ArgumentException)
            {
                // The text may hold a password: it is not repeated.
                error = "the PostgreSQL connection string is malformed";
                return null;
            }
            return new StorageChoice(null, rest);
        }
        error = "--storage takes sqlite:DIR or postgres:CONNECTION (or postgres:env:VARIABLE)";
        return null;
    }

    /// <summary>What a log line may say of it: never the password.</summary>
    public string Describe() => PostgresConnection is { } c ? PostgresStorage.Describe(c) : "SQLite in " + SqliteDir;
}
