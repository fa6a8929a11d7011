namespace Game.Host;

/// <summary>What the command line chose, for the parts that need it (the transport reads the server address).</summary>
public static class GameOptions
{
    /// <summary>The game server's base address given with --server; null uses the built-in one.</summary>
    public static string? ServerUrl { get; set; }

    /// <summary>The persistent data folder (per-user, or --data DIR).</summary>
    public static string? DataFolder { get; set; }

    public static bool Headless { get; set; }

    /// <summary>--ad-fill: the stand-in networks' fill rates, over the settings' ("first=1,second=0").</summary>
    public static string? AdFill { get; set; }

    /// <summary>--store-offline: the desktop store cannot be reached (purchase buttons do nothing).</summary>
    public static bool StoreOffline { get; set; }

    /// <summary>--test-ads: every first-network kind uses the network's test unit.</summary>
    public static bool TestAds { get; set; }

    /// <summary>--test-commands: the lobby's test panel is on and the built-in server runs its test commands.</summary>
    public static bool TestCommands { get; set; }

    /// <summary>The tutorial layer is built (--tutorial; off by default for scripted runs, which drive screens directly).</summary>
    public static bool Tutorial { get; set; } = true;

    /// <summary>--tutorial-bot: the bot plays the tutorial; --bot-stop-at quits once that checkpoint is stored.</summary>
    public static bool TutorialBot { get; set; }
    public static int? BotStopAt { get; set; }

    /// <summary>--play-bot short|full: the whole-game bot plays (Bot/PlayBot), seeded by --bot-seed.</summary>
    public static Bot.BotScope? PlayBot { get; set; }
    public static int BotSeed { get; set; } = 1;
}
