namespace Server;

/// <summary>Current UTC time; tests replace it to cross day boundaries and energy refills.</summary>
public interface IServerClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemServerClock : IServerClock
{
    public static readonly SystemServerClock Instance = new();
    public DateTime UtcNow => DateTime.UtcNow;
}

public sealed class GameServerOptions
{
    /// <summary>Folder of the database (game.db), the signing keys (keys/) and the served files (files/).</summary>
    public required string DataDir { get; init; }

    /// <summary>
    /// A PostgreSQL connection string: the game's data lives in that database, shared with every other
    /// instance pointed at it, instead of DataDir's SQLite file. Null: SQLite.
    /// </summary>
    public string? PostgresConnection { get; init; }

    /// <summary>Folder holding Data/*.xml (the game tables) and Server/*.json (the server's own data).</summary>
    public string ContentDir { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public IServerClock Clock { get; init; } = SystemServerClock.Instance;

    /// <summary>Fsync every commit (survives power loss), not only what a process crash would lose. One sync per batch of writes.</summary>
    public bool FullSync { get; init; } = true;

    /// <summary>Rate limits of the sign-in paths.</summary>
    public Endpoints.SignInLimitOptions SignInLimits { get; init; } = new();

    /// <summary>Largest request body accepted, in bytes.</summary>
    public long MaxBodyBytes { get; init; } = 64 * 1024;

    /// <summary>The store's signing key (an EC private key in PEM); null: one generated in DataDir/keys.</summary>
    public string? StoreKeyFile { get; init; }

    /// <summary>The advertisement back end's signing key (PEM); null: one generated in DataDir/keys.</summary>
    public string? AdsKeyFile { get; init; }

    /// <summary>How long a sponsor clip runs before it earns its reward.</summary>
    public TimeSpan AdClipLength { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>Accept the test commands (money, jewels, experience, materials, equipment) on "test/command"; off unless asked for.</summary>
    public bool TestCommands { get; init; }

    /// <summary>
    /// The store stand-in's back end signs receipts for any signed-in account with no payment step: right
    /// for the single-player game's own server, never for one that others reach. The standalone server
    /// turns it off unless its operator asks for it; off, the store answers that it is unavailable.
    /// </summary>
    public bool StoreSigning { get; init; } = true;

    /// <summary>The operator key of the admin path; null or empty: no admin path. Never a default.</summary>
    public string? AdminKey { get; init; }

    /// <summary>Export the metrics on "/metrics" (off for the embedded server).</summary>
    public bool Metrics { get; init; }

    /// <summary>Write the ASP.NET request log (off for the embedded server).</summary>
    public bool RequestLogging { get; init; }
}
