/*
 * Turns PCM clips into MonoGame sound effects and plays them, either once or through music
 * players. CreateOrSilent decides whether this output is used at all; afterwards one-shot sounds
 * and players both draw on one cache of effects, filled on first use. Errors that mean the device
 * is gone end in Fail, whose flag stops further effects being handed out. Release disposes a
 * cached effect, so a player should be given another clip before its old one is released.
 */
using Engine.Platform;
using Engine.Resources;
using Microsoft.Xna.Framework.Audio;

namespace Engine.Audio;

/// <summary>
/// Sound through MonoGame. With no audio device MonoGame throws NoAudioHardwareException (or
/// DllNotFoundException when OpenAL is missing) at first use and on every later use, so the
/// device is probed once at start and the game switches to silence, logging it once.
/// </summary>
public sealed class MonoGameAudio : IAudioOutput
{
    /// <summary>
    /// One effect per clip, owned here until Release; a player owns only the instance it made from
    /// it.
    /// </summary>
    private readonly Dictionary<PcmClip, SoundEffect> _effects = new();
    private bool _failed;

    private MonoGameAudio() { }

    public static IAudioOutput CreateOrSilent()
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
            return new MonoGameAudio();
        }
        catch (Exception e) when (IsNoAudio(e))
        {
            GameLog.Warning("No audio device; the game runs silent (" + e.GetType().Name + ")");
            return new SilentAudio { Heard = false };
        }
    }

    private static bool IsNoAudio(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or InvalidOperationException
        || e.InnerException is NoAudioHardwareException or DllNotFoundException;

    /// <summary>
    /// Gives null after a failure, even for a clip already cached, so callers must accept null and
    /// stay quiet.
    /// </summary>
    internal SoundEffect? Effect(PcmClip clip)
    {
        if (_failed) return null;
        if (_effects.TryGetValue(clip, out var fx)) return fx;
        try
        {
            // Each sample takes two bytes, so 3 samples need 6; BlockCopy counts in bytes, not
            // elements.
            var bytes = new byte[clip.Samples.Length * 2];
            Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
            fx = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            _effects[clip] = fx;
            return fx;
        }
        catch (Exception e) when (IsNoAudio(e) || e is ArgumentException)
        {
            Fail(e);
            return null;
        }
    }

    internal void Fail(Exception e)
    {
        // The flag is never cleared, so only the first failure is logged.
        if (_failed) return;
        _failed = true;
        GameLog.Warning("Audio stopped working; the game runs silent (" + e.Message + ")");
    }

    public IMusicPlayer CreateMusicPlayer() => new Player(this);

    public void Release(PcmClip clip)
    {
        // Leaves the cache before being disposed, so a later request builds a fresh effect instead
        // of finding a dead one.
        if (!_effects.Remove(clip, out var fx)) return;
        try { fx.Dispose(); }
        catch (Exception e) when (IsNoAudio(e)) { Fail(e); }
    }

    public void PlayOnce(PcmClip clip, float volume)
    {
        var fx = Effect(clip);
        if (fx == null) return;
        try { fx.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f); }
        catch (Exception e) when (IsNoAudio(e)) { Fail(e); }
    }

    private sealed class Player : IMusicPlayer
    {
        private readonly MonoGameAudio _audio;
        private SoundEffectInstance? _instance;
        private PcmClip? _clip;
        private float _volume = 1f;

        public Player(MonoGameAudio audio) => _audio = audio;

        public PcmClip? Clip
        {
            get => _clip;
            // The instance belongs to the old clip's effect, so it is dropped and the next Play
            // makes a new one. Setting the same clip again does not interrupt it.
            set { if (_clip == value) return; Stop(); _instance?.Dispose(); _instance = null; _clip = value; }
        }

        public float Volume
        {
            get => _volume;
            set { _volume = Math.Clamp(value, 0f, 1f); if (_instance != null) Safe(() => _instance.Volume = _volume); }
        }

        public bool Loop { get; set; } = true;
        public bool IsPlaying => _instance?.State == SoundState.Playing;

        public void Play()
        {
            if (_clip == null) return;
            if (_instance == null)
            {
                var fx = _audio.Effect(_clip);
                if (fx == null) return;
                Safe(() => _instance = fx.CreateInstance());
                // Safe swallows a failed creation, which shows only as an instance that is still
                // null.
                if (_instance == null) return;
            }
            Safe(() =>
            {
                // Stopping first makes a playing track restart from its beginning. Loop is applied
                // only here, so a change during playback waits for the next Play.
                _instance!.Stop();
                _instance.IsLooped = Loop;
                _instance.Volume = _volume;
                _instance.Play();
            });
        }

        public void Stop() { if (_instance != null) Safe(() => _instance.Stop()); }

        private void Safe(Action a)
        {
            try { a(); }
            catch (Exception e) when (IsNoAudio(e)) { _audio.Fail(e); }
        }
    }
}
