using Engine.Resources;

namespace Engine.Audio;

/// <summary>One looping music player.</summary>
public interface IMusicPlayer
{
    PcmClip? Clip { get; set; }
    float Volume { get; set; }
    bool Loop { get; set; }
    bool IsPlaying { get; }
    /// <summary>Plays the clip from its beginning.</summary>
    void Play();
    void Stop();
}

/// <summary>Sound output; the window uses the audio device, tests and machines without one use silence.</summary>
public interface IAudioOutput
{
    IMusicPlayer CreateMusicPlayer();
    void PlayOnce(PcmClip clip, float volume);
    /// <summary>False when no device plays anything, so music need not be made at all.</summary>
    bool Heard => true;
    /// <summary>Lets go of what the output keeps for a clip no one plays any more.</summary>
    void Release(PcmClip clip) { }
}

/// <summary>Plays nothing but remembers what it was asked, so tests can check volumes.</summary>
public sealed class SilentAudio : IAudioOutput
{
    /// <summary>Off for a machine with no audio device; on where silence stands in for a device (tests).</summary>
    public bool Heard { get; init; } = true;

    public List<(PcmClip Clip, float Volume)> Played { get; } = new();
    public List<SilentMusicPlayer> Players { get; } = new();

    public IMusicPlayer CreateMusicPlayer() { var p = new SilentMusicPlayer(); Players.Add(p); return p; }
    public void PlayOnce(PcmClip clip, float volume) { if (Played.Count < 1000) Played.Add((clip, volume)); }
}

public sealed class SilentMusicPlayer : IMusicPlayer
{
    public PcmClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool IsPlaying { get; private set; }
    /// <summary>How many times playback started from the beginning.</summary>
    public int Starts { get; private set; }
    public void Play() { IsPlaying = Clip != null; if (IsPlaying) Starts++; }
    public void Stop() => IsPlaying = false;
}
