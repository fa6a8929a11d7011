using Engine.Audio;
using Engine.Hosting;
using Engine.Platform;

namespace Game.App;

/// <summary>
/// Music and effects by name with three stored volumes. One music player at a time, which belongs
/// to the scene it was made in: a scene change ends the track until the next scene calls PlayBGM.
/// </summary>
public sealed class SoundManager
{
    private readonly EngineCore _engine;

    public float Master_vol;
    public float BGM_vol;
    public float FX_vol;

    // Loads a track off the main thread and switches to it when ready; the latest PlayBGM wins.
    private readonly MusicChannel _music;

    /// <summary>The music player, named "BGMOBJ" in the log; null until the first track of a scene starts.</summary>
    public IMusicPlayer? NowPlayingBGM => _music.Player;
    public string? NowPlayingName => _music.TrackName;

    private SoundManager(EngineCore engine)
    {
        _engine = engine;
        var prefs = engine.Preferences;
        Master_vol = Volume(prefs, "Master_Volume");
        BGM_vol = Volume(prefs, "BGM_Volume");
        FX_vol = Volume(prefs, "FX_Volume");
        _music = new MusicChannel(engine.Audio, engine.Sounds, "BGMOBJ") { Volume = BGM_vol * Master_vol };
        engine.Scenes.SceneUnloaded += _ => EndTrack();
        if (engine.Audio.Heard) engine.Sounds.Warm("Title_BGM", "Main_BGM");
    }

    private static float Volume(IPreferences prefs, string key)
    {
        var v = prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>The running game's manager (its scope's), made again for a new engine.</summary>
    public static SoundManager GetInstance()
    {
        var engine = EngineCore.Current ?? throw new InvalidOperationException("the engine is not running");
        var scope = AppScope.Require();
        var instance = scope.Find<SoundManager>();
        return instance != null && instance._engine == engine ? instance : scope.Set(new SoundManager(engine));
    }

    private void EndTrack() => _music.Stop();

    /// <summary>Starts the track when its clip is ready (the current one plays on until then); the latest call wins.</summary>
    public void PlayBGM(string name)
    {
        _music.Volume = BGM_vol * Master_vol;
        _music.Play(name);
    }

    public void PlayFx(string name)
    {
        var clip = _engine.Sounds.Get(name);
        if (clip == null) return;
        _engine.Audio.PlayOnce(clip, FX_vol * Master_vol);
    }

    private static float Clamp(float vol) => float.IsFinite(vol) ? Math.Clamp(vol, 0f, 1f) : 1f;

    public void ChangeMasterVolume(float vol)
    {
        Master_vol = Clamp(vol);
        _music.Volume = BGM_vol * Master_vol;
        _engine.Preferences.SetFloat("Master_Volume", Master_vol);
    }

    public void ChangeBGMVolume(float vol)
    {
        BGM_vol = Clamp(vol);
        _music.Volume = BGM_vol * Master_vol;
        _engine.Preferences.SetFloat("BGM_Volume", BGM_vol);
    }

    public void ChangeFXVolume(float vol)
    {
        FX_vol = Clamp(vol);
        _engine.Preferences.SetFloat("FX_Volume", FX_vol);
    }
}
