namespace Game.Platform.Ads;

/// <summary>
/// One sponsor clip as plain rules: it runs for its length, counts down, can be closed at any time,
/// and has earned its reward only when it played to the end. The clip layer draws it and ticks it.
/// </summary>
public sealed class SponsorClip
{
    public static readonly string[] Sponsors = ["Moonberry Tea", "Trailwind Boots", "Starlit Lanterns", "Copperleaf Bakery"];

    public SponsorClip(string clipId, float seconds)
    {
        ClipId = clipId;
        Seconds = Math.Max(1f, seconds);
        Sponsor = (int)((uint)StableHash(clipId) % (uint)Sponsors.Length);
    }

    public string ClipId { get; }
    public float Seconds { get; }
    /// <summary>Which sponsor's art the clip shows (stable for the clip).</summary>
    public int Sponsor { get; }
    public float Elapsed { get; private set; }
    public bool Finished { get; private set; }
    public bool IsClosed { get; private set; }
    public bool Abandoned { get; private set; }

    /// <summary>Raised once, at the end of the clip.</summary>
    public event Action? Completed;
    /// <summary>Raised once when the player closes it: true when it had played to the end.</summary>
    public event Action<bool>? Closed;
    /// <summary>Raised when its layer went away without the player closing it.</summary>
    public event Action? Destroyed;

    /// <summary>Whole seconds left, as the countdown shows them.</summary>
    public int SecondsLeft => Finished ? 0 : (int)Math.Ceiling(Seconds - Elapsed);

    /// <summary>0 to 1 through the clip.</summary>
    public float Progress => Math.Clamp(Elapsed / Seconds, 0f, 1f);

    public void Tick(float dt)
    {
        if (IsClosed || Abandoned || Finished || dt <= 0) return;
        Elapsed = Math.Min(Seconds, Elapsed + dt);
        if (Elapsed >= Seconds)
        {
            Finished = true;
            Completed?.Invoke();
        }
    }

    /// <summary>The player touched the sponsor's art.</summary>
    public event Action? Clicked;

    public void Click()
    {
        if (!IsClosed && !Abandoned) Clicked?.Invoke();
    }

    public void Close()
    {
        if (IsClosed || Abandoned) return;
        IsClosed = true;
        Closed?.Invoke(Finished);
    }

    public void Abandon()
    {
        if (IsClosed || Abandoned) return;
        Abandoned = true;
        Destroyed?.Invoke();
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in s) h = (h ^ c) * 16777619;
            return h;
        }
    }
}

/// <summary>Shows a clip in front of everything; the game's clip layer implements it.</summary>
public interface IClipStage
{
    void Show(SponsorClip clip);
}
