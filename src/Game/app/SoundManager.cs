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
    private static SoundManager? instance;

    private readonly EngineCore _engine;

    public float Master_vol;
    public float BGM_vol;
    public float FX_vol;

    /// <summary>The music player, named "BGMOBJ" in the log; null until the first PlayBGM of a scene.</summary>
    public IMusicPlayer? NowPlayingBGM { get; private set; }
    public string? NowPlayingName { get; private set; }

    private SoundManager(EngineCore engine)
    {
        _engine = engine;
        var prefs = engine.Preferences;
        Master_vol = Volume(prefs, "Master_Volume");
        BGM_vol = Volume(prefs, "BGM_Volume");
        FX_vol = Volume(prefs, "FX_Volume");
        engine.Scenes.SceneUnloaded += _ => EndTrack();
    }

    private static float Volume(IPreferences prefs, string key)
    {
        var v = prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    public static SoundManager GetInstance()
    {
        var engine = AppServices.Engine;
        if (instance == null || instance._engine != engine) instance = new SoundManager(engine);
        return instance;
    }

    public static void ResetInstance() => instance = null;

    private void EndTrack()
    {
        NowPlayingBGM?.Stop();
        NowPlayingBGM = null;
        NowPlayingName = null;
    }

    public void PlayBGM(string name)
    {
        var clip = _engine.Sounds.Get(name);
        if (clip == null) return;
        if (NowPlayingBGM != null)
        {
            NowPlayingBGM.Stop();
            NowPlayingBGM.Clip = clip;
        }
        else
        {
            NowPlayingBGM = _engine.Audio.CreateMusicPlayer();
            NowPlayingBGM.Clip = clip;
            NowPlayingBGM.Volume = BGM_vol * Master_vol;
            NowPlayingBGM.Loop = true;
            GameLog.Log("BGMOBJ created");
        }
        NowPlayingName = name;
        NowPlayingBGM.Play();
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
        if (NowPlayingBGM != null) NowPlayingBGM.Volume = BGM_vol * Master_vol;
        _engine.Preferences.SetFloat("Master_Volume", Master_vol);
    }

    public void ChangeBGMVolume(float vol)
    {
        BGM_vol = Clamp(vol);
        if (NowPlayingBGM != null) NowPlayingBGM.Volume = BGM_vol * Master_vol;
        _engine.Preferences.SetFloat("BGM_Volume", BGM_vol);
    }

    public void ChangeFXVolume(float vol)
    {
        FX_vol = Clamp(vol);
        _engine.Preferences.SetFloat("FX_Volume", FX_vol);
    }
}
