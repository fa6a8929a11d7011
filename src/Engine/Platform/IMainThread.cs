namespace Engine.Platform;

/// <summary>Runs work on the game's main thread in a later frame (server replies, platform callbacks).</summary>
public interface IMainThread
{
    void Post(Action action);
}

/// <summary>Current UTC time; injectable so tests control the clock.</summary>
public interface ISystemClock
{
    DateTime UtcNow { get; }
}

public sealed class SystemClock : ISystemClock
{
    public static readonly SystemClock Instance = new();
    public DateTime UtcNow => DateTime.UtcNow;
}
