namespace Game.Host.Bot;

/// <summary>What a bot routine waits for between its touches.</summary>
public abstract record BotAct;

/// <summary>Until the condition holds; after <paramref name="Timeout"/> seconds of real time the run fails, naming <paramref name="What"/>, unless optional.</summary>
public sealed record Until(Func<bool> Done, string What, double Timeout = 30, bool Optional = false) : BotAct;

/// <summary>Game time, for animations and popups growing in.</summary>
public sealed record Settle(float Seconds) : BotAct;

/// <summary>Real time, for what the server times in real time (a sponsor clip's length, the energy refill).</summary>
public sealed record RealWait(double Seconds) : BotAct;

/// <summary>The next frame.</summary>
public sealed record NextFrame : BotAct
{
    public static readonly NextFrame One = new();
}

public sealed class BotFailure(string message) : Exception(message);
