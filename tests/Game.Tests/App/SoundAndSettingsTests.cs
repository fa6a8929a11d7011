/*
 * Checks how stored volumes, the sound manager and the popup sliders work together: a sound plays
 * at its own volume times the master volume, and a change reaches the playing track and the
 * preferences. Tests first build an AppFixture and then ask for the sound manager, reading the
 * results from recorded effects and silent music players. One test runs the sound popup on a
 * separate context in a headless host instead. The settings and promotion tests also follow the
 * state stack as popups open and close.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Platform;
using Game.App;
using Game.Tests.Data;

namespace Game.Tests.App;

public sealed class SoundAndSettingsTests
{
    [Fact]
    public void Music_volume_is_music_times_master_and_follows_master_at_once()
    {
        var prefs = new MemoryPreferences();
        // Stored before the app is built, so the manager starts with them: 0.8 music times 0.5
        // master plays at 0.4.
        prefs.SetFloat("Master_Volume", 0.5f);
        prefs.SetFloat("BGM_Volume", 0.8f);
        using var app = new AppFixture(prefs);
        var sm = SoundManager.GetInstance();
        sm.PlayBGM("Main_BGM");
        var player = (SilentMusicPlayer)sm.NowPlayingBGM!;
        Assert.Equal(0.4f, player.Volume, 4);
        Assert.True(player.Loop);
        // The player already running has to change, without another PlayBGM: 0.8 * 1 = 0.8.
        sm.ChangeMasterVolume(1f);
        Assert.Equal(0.8f, player.Volume, 4);
        Assert.Equal(1f, prefs.GetFloat("Master_Volume"));
        sm.ChangeBGMVolume(0.25f);
        Assert.Equal(0.25f, player.Volume, 4);
        Assert.Equal(0.25f, prefs.GetFloat("BGM_Volume"));
    }

    [Fact]
    public void First_start_without_stored_volumes_plays_at_full_volume()
    {
        using var app = new AppFixture();
        var sm = SoundManager.GetInstance();
        // A missing preference counts as 1 and not as 0, or a new player would hear nothing.
        Assert.Equal((1f, 1f, 1f), (sm.Master_vol, sm.BGM_vol, sm.FX_vol));
        sm.PlayFx("Hit_FX");
        sm.PlayBGM("Title_BGM");
        Assert.Equal(1f, app.Audio.Played[0].Volume);
        Assert.Equal(1f, sm.NowPlayingBGM!.Volume);
    }

    [Fact]
    public void Play_bgm_of_the_playing_track_restarts_it_and_an_unknown_name_changes_nothing()
    {
        using var app = new AppFixture();
        var sm = SoundManager.GetInstance();
        sm.PlayBGM("Main_BGM");
        sm.PlayBGM("Main_BGM");
        var player = (SilentMusicPlayer)sm.NowPlayingBGM!;
        // Two starts on a single player: the repeated call restarts the existing player and does
        // not create a second one.
        Assert.Equal(2, player.Starts);
        Assert.Single(app.Audio.Players);
        // An unknown name must be noticed before the current track is stopped, or a bad name would
        // silence the music.
        sm.PlayBGM("Missing_BGM");
        Assert.True(player.IsPlaying);
        Assert.Equal("Main_BGM", sm.NowPlayingName);
        sm.PlayFx("Missing_FX");
        Assert.Empty(app.Audio.Played);
    }

    [Fact]
    public void Effect_volume_is_fx_times_master_and_stored()
    {
        using var app = new AppFixture();
        var sm = SoundManager.GetInstance();
        sm.ChangeMasterVolume(0.5f);
        sm.ChangeFXVolume(0.5f);
        sm.PlayFx("Hit_FX");
        // 0.5 effects times 0.5 master plays at 0.25, while the preference keeps the plain 0.5.
        // Storing the product would apply the master volume twice after a restart.
        Assert.Equal(0.25f, app.Audio.Played[^1].Volume, 4);
        Assert.Equal(0.5f, app.Preferences.GetFloat("FX_Volume"));
    }

    [Fact]
    public void A_scene_change_ends_the_track_until_the_next_scene_plays_one()
    {
        using var app = new AppFixture();
        var sm = SoundManager.GetInstance();
        sm.PlayBGM("Main_BGM");
        var first = (SilentMusicPlayer)sm.NowPlayingBGM!;
        app.LoadOther();
        Assert.False(first.IsPlaying);
        Assert.Null(sm.NowPlayingBGM);
        sm.PlayBGM("Stage1_BGM");
        // The scene change let go of the first player, so the next track gets a new one.
        Assert.NotSame(first, sm.NowPlayingBGM);
    }

    [Fact]
    public void Settings_panel_pushes_option_and_its_sound_popup_sliders_drive_the_volumes()
    {
        using var app = new AppFixture();
        // Has to be stored before the panel is created, or there would be no CafeButton to click
        // further down.
        app.Preferences.SetString(SettingPannel.CafeUrlKey, "https://forum.example.org/trail");
        app.States.ChangeState(GameState.Main);
        var sound = app.Scene.Root.Add(new SoundPopup());
        var settings = app.Panels.Add(new SettingPannel(app.Context), app.Scene.Root);
        settings.Init();
        Assert.Equal(GameState.Option, app.States.GetState());
        app.Host.Run(0.25f);
        app.Host.Click("SettingPannel/Box/SoundButton");
        Assert.True(sound.Visible);
        Assert.Equal(1f, sound.sliders[0].Value);
        app.Host.Run(0.25f);
        // Press the master slider at its middle.
        var mid = AppFixture.Canvas(sound.sliders[0]);
        app.Host.Tap(mid.X, mid.Y);
        Assert.Equal(0.5f, SoundManager.GetInstance().Master_vol, 2);
        Assert.Equal(0.5f, app.Preferences.GetFloat("Master_Volume"), 2);
        sound.OnTouchExit();
        Assert.False(sound.Visible);
        // Closing the sound popup must leave Option in place, since the settings panel under it is
        // still open.
        Assert.Equal(GameState.Option, app.States.GetState());
        app.Host.Click("SettingPannel/Box/CafeButton");
        Assert.Equal(new[] { "https://forum.example.org/trail" }, app.Browser.Opened);
        app.Host.Click("SettingPannel/Box/CloseButton");
        Assert.False(settings.Visible);
        Assert.Equal(GameState.Main, app.States.GetState());
    }

    [Fact]
    public void Sound_popup_shows_the_current_volumes_when_opened()
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat("FX_Volume", 0.3f);
        using var app = new AppFixture(prefs);
        var sound = app.Scene.Root.Add(new SoundPopup());
        // Loads the current volumes into the sliders, in the order master, music, effects, and
        // starts the opening: the box is at scale 0 now and at full size 0.2 s later.
        sound.InitSliders();
        Assert.Equal(new[] { 1f, 1f, 0.3f }, sound.sliders.Select(s => s.Value));
        Assert.Equal(0f, sound.Box.Scale.X);
        app.Host.Run(0.2f);
        Assert.Equal(1f, sound.Box.Scale.X, 3);
    }

    [Fact]
    public void Sound_popup_reads_and_sets_the_sound_of_the_screen_it_is_in_and_outside_any_screen_changes_nothing()
    {
        var host = new Engine.Hosting.HeadlessHost();
        var frame = new Support.ContextFixture(Support.TestTables.Store());
        frame.Sound.ChangeMasterVolume(0.4f);
        frame.Sound.ChangeFXVolume(0.7f);
        // Attaching the context to the scene is what lets a popup in that scene find this frame's
        // sound.
        host.Register("Screen", () => new Engine.Scenes.ActionScene("Screen", s => frame.Context.Attach(s)));
        var sound = host.Load("Screen").Root.Add(new SoundPopup());
        sound.InitSliders();
        Assert.Equal(new[] { 0.4f, 1f, 0.7f }, sound.sliders.Select(s => s.Value));
        sound.sliders[1].Value = 0.25f;
        Assert.Equal((0.4f, 0.25f, 0.7f), (frame.Sound.MasterVolume, frame.Sound.MusicVolume, frame.Sound.EffectsVolume));

        // Never added to a scene, so it has no sound to drive. Its slider still updates its own
        // label to "10%", while the frame's master volume stays at 0.4.
        var loose = new SoundPopup();
        loose.InitSliders();
        loose.sliders[0].Value = 0.1f;
        Assert.Equal(0.4f, frame.Sound.MasterVolume);
        Assert.Equal("10%", loose.Values[0].Text);
    }

    [Fact]
    public void Promotion_popup_opens_the_form_and_its_close_pops_one_state()
    {
        using var app = new AppFixture();
        app.States.ChangeState(GameState.Main);
        var promo = app.Scene.Root.Add(new PromotionPopup());
        // The test shows the popup by setting Visible, so it also pushes the state that the close
        // button will pop. Main must be left after that one pop.
        app.States.ChangeState(GameState.NormalPopup);
        promo.Visible = true;
        app.Host.Click("PromotionPopup/Box/OpenButton");
        Assert.Equal(new[] { AppInfo.PromotionUrl }, app.Browser.Opened);
        app.Host.Click("PromotionPopup/Box/CloseButton");
        Assert.False(promo.Visible);
        Assert.Equal(GameState.Main, app.States.GetState());
    }
}
