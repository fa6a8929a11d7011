namespace Game.Host;

/// <summary>What the command line chose, for the parts that need it (the transport reads the server address).</summary>
public static class GameOptions
{
    /// <summary>The game server's base address given with --server; null uses the built-in one.</summary>
    public static string? ServerUrl { get; set; }

    /// <summary>The persistent data folder (per-user, or --data DIR).</summary>
    public static string? DataFolder { get; set; }

    public static bool Headless { get; set; }
}
