/*
 * Checks how the sound library and the music channel work together when tracks are rendered in the
 * background. A test asks for a track, waits until the gated synthesiser reports that the render
 * has begun, steps frames while it is held, then opens the gate and steps once more so the result
 * is handed over. The counters in the synthesiser show how often and on which thread a name was
 * rendered. The last test covers the inline loading that the headless host uses unless told
 * otherwise.
 */
using System.Collections.Concurrent;
using Engine.Audio;
using Engine.Hosting;
using Engine.Resources;

namespace Engine.Tests;

/// <summary>
/// A synthesiser that holds every render until the test lets that name go, so a test can run frames
/// while music is "still rendering" and choose the order in which renders finish.
/// </summary>
public sealed class SlowSynth : ISoundGenerator
{
    /// <summary>
    /// Renders run on worker threads while the test thread opens gates and reads counts, hence the
    /// concurrent collections.
    /// </summary>
    private readonly ConcurrentDictionary<string, ManualResetEventSlim> _gates = new();
    private readonly ConcurrentDictionary<string, int> _renders = new();
    private readonly ConcurrentDictionary<string, int> _threads = new();
    /// <summary>
    /// Gains one permit per render begun; WaitStarted takes them.
    /// </summary>
    private readonly SemaphoreSlim _started = new(0);

    public bool TryGenerate(string name, out PcmClip? clip)
    {
        clip = null;
        // Refused before anything is recorded, so such a name has no render count and wakes no
        // waiter.
        if (name.StartsWith("Missing", StringComparison.Ordinal)) return false;
        _renders.AddOrUpdate(name, 1, (_, n) => n + 1);
        _threads[name] = Environment.CurrentManagedThreadId;
        // Signalled only after count and thread are stored, so a test that has waited for the
        // start can read both.
        _started.Release();
        // The limit turns a forgotten release into a failure instead of a test run that hangs.
        if (!Gate(name).Wait(TimeSpan.FromSeconds(10))) throw new TimeoutException("render of " + name + " was never released");
        clip = new PcmClip(32000, 2, new short[64], Loop: true);
        return true;
    }

    /// <summary>
    /// Whichever side comes first creates the gate, so a name may be released before its render
    /// starts. A gate is never closed again: a second render of a released name runs straight
    /// through.
    /// </summary>
    private ManualResetEventSlim Gate(string name) => _gates.GetOrAdd(name, _ => new ManualResetEventSlim(false));
    public void Release(string name) => Gate(name).Set();
    public int Renders(string name) => _renders.GetValueOrDefault(name);
    public int ThreadOf(string name) => _threads.GetValueOrDefault(name);

    /// <summary>Waits until <paramref name="count"/> more renders have begun.</summary>
    public void WaitStarted(int count = 1)
    {
        for (int i = 0; i < count; i++)
            Assert.True(_started.Wait(TimeSpan.FromSeconds(10)), "a render never began");
    }
}

public sealed class MusicLoadingTests
{
    /// <summary>
    /// Joins one silent audio device, the gated synthesiser, a host and a music channel. Host and
    /// channel must share the same audio object, so that the players a test inspects are the ones
    /// the channel made.
    /// </summary>
    private sealed class Rig
    {
        public readonly SilentAudio Audio;
        public readonly SlowSynth Synth = new();
        public readonly HeadlessHost Host;
        public readonly MusicChannel Music;

        public Rig(bool heard = true)
        {
            Audio = new SilentAudio { Heard = heard };
            Host = new HeadlessHost(new EngineServices { Audio = Audio });
            // The headless host loads inline by default. Without this line the render would run on
            // the test thread and wait at a gate which that same thread has yet to open.
            Host.Engine.Sounds.LoadInBackground = true;
            Host.Engine.Sounds.AddGenerator(Synth);
            Music = new MusicChannel(Audio, Host.Engine.Sounds);
        }

        public SoundLibrary Sounds => Host.Engine.Sounds;
        public SilentMusicPlayer? Player => (SilentMusicPlayer?)Music.Player;

        /// <summary>Lets a render finish and runs the frame that hands it over.</summary>
        public void Finish(string name)
        {
            // The task is taken before the gate opens, so that the wait covers this very render.
            // Waiting for it alone is not enough: the channel gets the clip in the step that
            // follows.
            var loaded = Sounds.WhenLoaded(name);
            Synth.Release(name);
            Assert.True(loaded.Wait(TimeSpan.FromSeconds(10)));
            Host.Step();
        }
    }

    [Fact]
    public void A_new_track_renders_off_the_main_thread_while_frames_go_on_and_starts_when_ready()
    {
        var rig = new Rig();
        // Set while there is no player yet; the channel has to remember it and apply it when the
        // track starts.
        rig.Music.Volume = 0.5f;
        rig.Music.Play("Title_BGM");
        rig.Synth.WaitStarted();
        // The render is held; frames still run and nothing plays yet.
        rig.Host.StepFrames(10);
        Assert.Null(rig.Music.Player);
        Assert.Equal("Title_BGM", rig.Music.PendingName);
        // Depends on WaitStarted above: a name not yet rendered reads as thread 0, which would
        // differ from the current thread without proving anything.
        Assert.NotEqual(Environment.CurrentManagedThreadId, rig.Synth.ThreadOf("Title_BGM"));

        rig.Finish("Title_BGM");
        var player = rig.Player!;
        Assert.True(player.IsPlaying);
        Assert.True(player.Loop);
        Assert.Equal(0.5f, player.Volume);
        Assert.Equal("Title_BGM", rig.Music.TrackName);
        Assert.Null(rig.Music.PendingName);

        // Kept: asking again restarts it in the same call, without another render.
        rig.Music.Play("Title_BGM");
        Assert.Equal(2, player.Starts);
        Assert.Equal(1, rig.Synth.Renders("Title_BGM"));
    }

    [Fact]
    public void The_last_two_tracks_played_stay_made_and_an_older_one_is_made_again_when_asked_for()
    {
        var rig = new Rig();
        // Three tracks played in turn push out the first. Main and Stage3 remain, so each later
        // Play of those two starts inside the call and needs neither a wait nor a step.
        foreach (var track in new[] { "Title_BGM", "Main_BGM", "Stage3_BGM" })
        {
            rig.Music.Play(track);
            rig.Finish(track);
        }
        Assert.False(rig.Sounds.TryGetLoaded("Title_BGM", out _));
        Assert.True(rig.Sounds.TryGetLoaded("Main_BGM", out var main) && main != null);
        Assert.True(rig.Sounds.TryGetLoaded("Stage3_BGM", out var stage) && stage != null);

        // Back and forth between two scenes renders nothing again.
        rig.Music.Play("Main_BGM");
        rig.Music.Play("Stage3_BGM");
        Assert.Equal(1, rig.Synth.Renders("Main_BGM"));
        Assert.Equal(1, rig.Synth.Renders("Stage3_BGM"));

        rig.Music.Play("Title_BGM");
        rig.Synth.WaitStarted();
        rig.Finish("Title_BGM");
        // One render from the loop and one from the request after the track was dropped.
        Assert.Equal(2, rig.Synth.Renders("Title_BGM"));
        Assert.Equal("Title_BGM", rig.Music.TrackName);
        Assert.True(rig.Player!.IsPlaying);
    }

    /// <summary>
    /// The channel still reports the track, so code that asks what is playing gets the usual
    /// answer, but nothing is pending, rendered or held in memory.
    /// </summary>
    [Fact]
    public void With_no_device_a_track_is_named_as_playing_but_never_made()
    {
        var rig = new Rig(heard: false);
        rig.Music.Play("Title_BGM");
        rig.Host.StepFrames(3);
        Assert.Equal("Title_BGM", rig.Music.TrackName);
        Assert.Null(rig.Music.PendingName);
        Assert.Equal(0, rig.Synth.Renders("Title_BGM"));
        Assert.Equal(0, rig.Sounds.Footprint().Clips);
    }

    [Theory]
    [InlineData(false)] // the later track is ready first
    [InlineData(true)]  // the earlier track is ready first
    public void When_two_tracks_are_asked_for_in_a_row_the_later_one_plays(bool earlierFinishesFirst)
    {
        var rig = new Rig();
        rig.Music.Play("Title_BGM");
        rig.Music.Play("Main_BGM");
        // Both renders must be held at their gates at the same time. If the library rendered one
        // track after the other, the second would not begin and this wait would fail.
        rig.Synth.WaitStarted(2);
        if (earlierFinishesFirst)
        {
            rig.Finish("Title_BGM");
            Assert.Null(rig.Music.Player);
            rig.Finish("Main_BGM");
        }
        else
        {
            rig.Finish("Main_BGM");
            rig.Finish("Title_BGM");
        }
        Assert.Equal("Main_BGM", rig.Music.TrackName);
        // One start and one player in either order: a superseded track neither starts when it
        // finishes first nor replaces the later one when it finishes last.
        Assert.Equal(1, rig.Player!.Starts);
        Assert.Single(rig.Audio.Players);
        // The superseded track was still kept for later.
        Assert.True(rig.Sounds.TryGetLoaded("Title_BGM", out var kept) && kept != null);
    }

    [Fact]
    public void The_playing_track_goes_on_until_the_next_is_ready_and_volume_changes_meanwhile_apply_at_its_start()
    {
        var rig = new Rig();
        rig.Music.Play("Title_BGM");
        rig.Finish("Title_BGM");
        var player = rig.Player!;
        var title = player.Clip;

        rig.Music.Play("Stage3_BGM");
        rig.Synth.WaitStarted();
        rig.Music.Volume = 0.25f; // the player moves the slider while the next track renders
        rig.Host.StepFrames(5);
        Assert.True(player.IsPlaying);
        Assert.Same(title, player.Clip);
        Assert.Equal("Title_BGM", rig.Music.TrackName);
        // A volume change reaches the track that is still playing at once. The next value, 0.75,
        // is set before the handover and must hold for the new track as well.
        Assert.Equal(0.25f, player.Volume);

        rig.Music.Volume = 0.75f;
        rig.Finish("Stage3_BGM");
        // The channel keeps its player and gives it another clip, so Starts counts both tracks and
        // ends at 2.
        Assert.Same(player, rig.Music.Player);
        Assert.NotSame(title, player.Clip);
        Assert.Equal("Stage3_BGM", rig.Music.TrackName);
        Assert.Equal(0.75f, player.Volume);
        Assert.Equal(2, player.Starts);
    }

    [Fact]
    public async Task A_stop_while_loading_keeps_the_track_from_starting_and_a_missing_name_changes_nothing()
    {
        var rig = new Rig();
        rig.Music.Play("Title_BGM");
        rig.Synth.WaitStarted();
        // Stop cancels the start, not the render. The clip is still finished and kept, which is
        // why the next Play of this track needs no wait.
        rig.Music.Stop(); // the scene ended
        rig.Finish("Title_BGM");
        Assert.Null(rig.Music.Player);

        rig.Music.Play("Title_BGM"); // loaded now: starts in the call
        var player = rig.Player!;
        rig.Music.Play("Missing_BGM");
        // A missing name never reaches a gate, so there is no start to wait for. The test waits
        // until background work has ended and then steps, giving the failed request its chance to
        // disturb the playing track.
        await rig.Sounds.WhenIdle().WaitAsync(TimeSpan.FromSeconds(10));
        rig.Host.Step();
        Assert.True(player.IsPlaying);
        Assert.Equal("Title_BGM", rig.Music.TrackName);
        Assert.Equal(1, player.Starts);
    }

    [Fact]
    public async Task Warmed_tracks_render_once_in_the_background_and_joined_requests_share_the_render()
    {
        var rig = new Rig();
        rig.Sounds.Warm("Title_BGM", "Main_BGM");
        rig.Synth.WaitStarted(2);
        rig.Music.Play("Main_BGM"); // joins the warm-up
        int handed = 0;
        // The callback comes in a frame after the render is done, once per request. Three steps
        // with the gate closed must leave the count at 0.
        rig.Sounds.Request("Main_BGM", clip => { Assert.NotNull(clip); handed++; });
        rig.Host.StepFrames(3);
        Assert.Equal(0, handed);
        rig.Synth.Release("Title_BGM");
        rig.Finish("Main_BGM");
        Assert.Equal(1, handed);
        Assert.Equal("Main_BGM", rig.Music.TrackName);
        Assert.Equal(1, rig.Synth.Renders("Main_BGM"));
        // A synchronous ask for a track still rendering waits for that render instead of making another.
        rig.Sounds.Warm("Stage1_BGM");
        rig.Synth.WaitStarted();
        // Get blocks until the clip exists, so it runs on another thread and leaves this one free
        // to open the gate. WaitStarted has made sure that the render is already under way, which
        // makes a second one show up in the count.
        var get = Task.Run(() => rig.Sounds.Get("Stage1_BGM"));
        rig.Synth.Release("Stage1_BGM");
        Assert.NotNull(await get.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, rig.Synth.Renders("Stage1_BGM"));
        Assert.Equal(1, rig.Synth.Renders("Title_BGM"));
    }

    [Fact]
    public void Effects_stay_synchronous_and_the_test_host_loads_music_inline()
    {
        var audio = new SilentAudio();
        var host = new HeadlessHost(new EngineServices { Audio = audio });
        var synth = new SlowSynth();
        // Both gates are opened beforehand because these renders run on the test thread itself. A
        // closed gate would block the only thread that could open it until the time limit.
        synth.Release("Hit_FX");
        synth.Release("Main_BGM");
        host.Engine.Sounds.AddGenerator(synth);
        Assert.NotNull(host.Engine.Sounds.Get("Hit_FX"));
        var music = new MusicChannel(audio, host.Engine.Sounds);
        music.Play("Main_BGM");
        Assert.True(music.Player!.IsPlaying);
        Assert.Equal(Environment.CurrentManagedThreadId, synth.ThreadOf("Main_BGM"));
    }
}
