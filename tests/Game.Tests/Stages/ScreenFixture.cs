using Engine.Hosting;
using Engine.Scenes;
using Game.App.Screens;
using Game.Data;
using Game.Stages;
using Game.Tests.Support;

namespace Game.Tests.Stages;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeadlessScreens
{
    // The engine keeps its running instance in a static; screens on two engines at once would share it.
    public const string Name = "Headless stage screens";
}

/// <summary>The stage screens of the lobby on a headless engine, over the fixture store and a context of stand-ins.</summary>
public sealed class ScreenFixture
{
    public ScreenFixture(DataManager? store = null)
    {
        Store = store ?? StageFixture.Store();
        Headless = new HeadlessHost();
        Context = new ContextFixture(Store);
        Host = new RecordingStageHost(Context);
        Panels = new PanelHost(Context.Context);
        Headless.Register("MainScene", () => new ActionScene("MainScene") { OnUpdate = _ => Panels.Update(Headless.Engine) });
        var scene = Headless.Load("MainScene");
        Context.Context.Attach(scene);
        Chapters = Panels.Add(new ChapterSelectManager(Context.Context), scene.Root);
        Events = Panels.Add(new EventSelectManager(Context.Context), scene.Root);
        Panels.Add(new RecordingPanel(Context.Context, "ShopPopup", Game.App.GameState.Shop, Host.PanelCalls, "shop"), scene.Root);
        Panels.Add(new RecordingPanel(Context.Context, DungeonPanel.TradePopup, Game.App.GameState.NormalPopup, Host.PanelCalls, "trade"), scene.Root);
        Headless.Step();
    }

    public DataManager Store { get; }
    public ContextFixture Context { get; }
    public RecordingStageHost Host { get; }
    public PanelHost Panels { get; }
    public HeadlessHost Headless { get; }
    public StageInfoManager Entry => Chapters.Entry;
    public ChapterSelectManager Chapters { get; }
    public EventSelectManager Events { get; }

    public void Click(string path) => Headless.Click(path);

    public void Run(float seconds) => Headless.Run(seconds);

    /// <summary>The back key, released for one frame.</summary>
    public void Back() => Headless.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
}
