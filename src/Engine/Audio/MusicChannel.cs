using Engine.Platform;
using Engine.Resources;

namespace Engine.Audio;

/// <summary>
/// One looping music track at a time. Asking for a track that is not loaded yet leaves the current one
/// playing (or silence) until it is ready, then switches; when tracks are asked for in a row the last
/// one wins. Main thread only; the loading runs on workers inside <see cref="SoundLibrary"/>.
/// </summary>
public sealed class MusicChannel
{
    private readonly IAudioOutput _audio;
    private readonly SoundLibrary _sounds;
    private readonly string _playerName;
    private int _request;
    private float _volume = 1f;

    public MusicChannel(IAudioOutput audio, SoundLibrary sounds, string playerName = "Music player")
    {
        _audio = audio;
        _sounds = sounds;
        _playerName = playerName;
    }

    /// <summary>Made when the first track starts; dropped by <see cref="Stop"/>.</summary>
    public IMusicPlayer? Player { get; private set; }
    /// <summary>The track the player was last given.</summary>
    public string? TrackName { get; private set; }
    /// <summary>The track being loaded that will replace the current one, if any.</summary>
    public string? PendingName { get; private set; }

    /// <summary>Applies to the playing track at once and to any track when it starts.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (Player != null) Player.Volume = _volume;
        }
    }

    /// <summary>
    /// Plays <paramref name="name"/> from its beginning, looping, as soon as its clip is ready; at once when it is
    /// already loaded (the playing track restarts). A name with no clip changes nothing.
    /// </summary>
    public void Play(string name)
    {
        int request = ++_request;
        if (!_audio.Heard)
        {
            // Nothing would be heard: the track is named as playing but never made (a few megabytes each).
            PendingName = null;
            TrackName = name;
            return;
        }
        PendingName = name;
        _sounds.Request(name, clip =>
        {
            if (request != _request) return; // a later request or a stop came first
            PendingName = null;
            if (clip != null) Start(name, clip);
        });
    }

    private void Start(string name, PcmClip clip)
    {
        if (Player == null)
        {
            Player = _audio.CreateMusicPlayer();
            Player.Loop = true;
            GameLog.Log(_playerName + " created");
        }
        else Player.Stop();
        Player.Clip = clip;
        Player.Volume = _volume;
        TrackName = name;
        Player.Play();
        Keep(clip);
    }

    // The last two tracks played stay made (a scene and the one it goes back and forth with, as the lobby
    // and a battle); an older one is let go and made again if asked for later, since every track kept
    // costs megabytes for the whole run.
    private readonly List<PcmClip> _recent = new();

    private void Keep(PcmClip clip)
    {
        _recent.Remove(clip);
        _recent.Add(clip);
        while (_recent.Count > 2)
        {
            var old = _recent[0];
            _recent.RemoveAt(0);
            _sounds.Forget(old);
            _audio.Release(old);
        }
    }

    /// <summary>Ends the track, forgets any track still loading and drops the player.</summary>
    public void Stop()
    {
        _request++;
        PendingName = null;
        Player?.Stop();
        Player = null;
        TrackName = null;
    }
}
