using Engine.Hosting;
using Engine.Scenes;
using Game.Data;
using Game.Stages;

namespace Game.Tests.Stages;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessScreens
{
    // The engine keeps its running instance in a static; screens on two engines at once would share it.
    public const string Name = "Headless stage screens";
}

/// <summary>The stage screens of the lobby on a headless engine, over the fixture store.</summary>
public sealed class ScreenFixture
{
    public ScreenFixture(DataManager? store = null)
    {
        Store = store ?? StageFixture.Store();
        Headless = new HeadlessHost();
        Headless.Register("MainScene", () => new ActionScene("MainScene"));
        var scene = Headless.Load("MainScene");
        Chapters = scene.Root.Add(new ChapterSelectManager(Store, Host));
        Events = scene.Root.Add(new EventSelectManager(Store, Host));
        Headless.Step();
    }

    public DataManager Store { get; }
    public RecordingStageHost Host { get; } = new();
    public HeadlessHost Headless { get; }
    public StageInfoManager Entry => Chapters.Entry;
    public ChapterSelectManager Chapters { get; }
    public EventSelectManager Events { get; }

    public void Click(string path) => Headless.Click(path);

    public void Run(float seconds) => Headless.Run(seconds);

    /// <summary>The back key, as the host reports it for one frame.</summary>
    public void Back()
    {
        Host.BackKey = true;
        Headless.Step();
        Host.BackKey = false;
    }
}
