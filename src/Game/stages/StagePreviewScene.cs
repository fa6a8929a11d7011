using Game.Net;
using Game.App.Screens;
using Game.App.Ui;
using Art;
using Engine.Hosting;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.Data;
using Microsoft.Xna.Framework;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>
/// A bench for the dungeon screens on the shipped tables with a fresh account kept in memory: two
/// buttons stand in for the lobby's dungeon choice. Energy is spent locally and a "battle" is won at
/// once (the clear opens the next stages), so the map's unlock can be watched without a server.
/// </summary>
public sealed class StagePreviewScene : Scene
{
    public const string SceneName = "StagePreview";

    private static readonly HashSet<object> ArtAdded = new();

    private GameContext context = null!;
    private PanelHost panels = null!;

    private readonly GameContext frame;

    /// <param name="frame">the game's context: its store, state stack, messages and sound</param>
    public StagePreviewScene(GameContext frame) : base(SceneName) => this.frame = frame;

    public ChapterSelectManager Chapters { get; private set; } = null!;
    public EventSelectManager Events { get; private set; } = null!;
    public DataManager Store { get; private set; } = null!;

    

    public override void Start()
    {
        if (ArtAdded.Add(Engine.Resources)) Engine.Resources.AddGenerator(new ArtPictures(EmptyArtCatalog.Instance));
        Store = frame.Store;
        if (Store.userdata is null) FreshAccount(Store);
        context = PreviewContext(Engine, frame, WinAtOnce);
        Store.Transport ??= context.Server;
        context.Attach(this);
        panels = new PanelHost(context);
        // Back from a won battle the stack still holds Battle: the panel of that stage reopens, as in the lobby.
        bool fromBattle = context.States.GetState() == GameState.Battle;
        if (!fromBattle) context.States.ResetToMainState();

        Root.Add(Image.Rect("Background", Vector2.Zero, Root.Size, Color.White, "UI/Skin/Lobby_Bg")).HitTestable = false;
        var chapters = Root.Add(UiKit.PictureButton("BtnChapters", StageTexts.Chapters(Store), SkinPictures.OrangeButton, new Vector2(0, 120), new Vector2(460, 120), 40));
        var events = Root.Add(UiKit.PictureButton("BtnEvents", StageTexts.Events(Store), SkinPictures.BlueButton, new Vector2(0, -40), new Vector2(460, 120), 40));
        Chapters = panels.Add(new ChapterSelectManager(context), Root);
        Events = panels.Add(new EventSelectManager(context), Root);
        chapters.Clicked += () => { if (IsMain()) Chapters.Show(); };
        events.Clicked += () => { if (IsMain()) Events.Show(); };
        if (fromBattle) ReturnFromBattle();
    }

    private bool IsMain() => context.States.GetState() == GameState.Main;

    public override void Update(float deltaTime) => panels.Update(Engine);

    /// <summary>The game's frame with the server left out: energy is spent on the working copy and the battle is won at once.</summary>
    private static GameContext PreviewContext(Engine.Hosting.EngineCore engine, GameContext frame, Action battle) => new()
    {
        Store = frame.Store,
        Server = new OfflineServer(() => frame.Store.Account.Energy),
        States = frame.States,
        Messages = frame.Messages,
        Sound = frame.Sound,
        Scenes = new PreviewScenes(engine, battle),
        Preferences = engine.Preferences,
        Clock = new DeviceKoreaClock(),
    };

    private sealed class DeviceKoreaClock : IGameClock
    {
        public DateTime ServerNow => ServerTime.KoreaNow(DateTime.UtcNow);
    }

    /// <summary>The battle scene is not loaded here: the battle is won on the spot.</summary>
    private sealed class PreviewScenes(Engine.Hosting.EngineCore engine, Action battle) : ISceneLoader
    {
        private readonly EngineScenes _scenes = new(engine);
        public bool IsRegistered(string scene) => scene == SceneNames.Battle || _scenes.IsRegistered(scene);
        public void Load(string scene)
        {
            if (scene == SceneNames.Battle) battle();
            else _scenes.Load(scene);
        }
    }

    /// <summary>What a new account starts with: the starter team and stage 1 newly opened.</summary>
    public static void FreshAccount(DataManager store)
    {
        store.userdata = new UserData { User_ID = "preview", NickName = "Preview", Level = 1, Energy = 30, Gold = 3000 };
        store.own_familiar = [
            new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 1 },
            new Own_Familiar_Data { index = 2, Familiar_ID = 10068, Lv = 1 },
            new Own_Familiar_Data { index = 3, Familiar_ID = 10148, Lv = 1 },
        ];
        store.familiarsetdata = new FamiliarSetData
        {
            TeamInfo = [new TeamData { TeamName = "Team 1", usable = true, list = [1, 2, 3] }, new TeamData(), new TeamData()],
        };
        store.clearstagedata = new ClearStageData { OngoingChapter = 1, Stage_State = [new StageState { Chapter_No = 1, Stage_No = 1, Stage_State = 0 }] };
        store.Event_stage_State = [];
        store.event_enter_data = [];
    }

    // Stands in for the battle and its result: the chosen stage is cleared and the lobby reopens its panel.
    private void WinAtOnce()
    {
        var store = Store;
        if (store.choice_stage is { } s)
        {
            var states = store.clearstagedata.Stage_State;
            var own = states.Find(x => x.Chapter_No == s.Chapter_No && x.Stage_No == s.Stage_No);
            if (own is not null) own.Stage_State = 2;
            foreach (var next in s.Open)
                if (next > 0 && !states.Exists(x => x.Chapter_No == s.Chapter_No && x.Stage_No == next))
                    states.Add(new StageState { Chapter_No = s.Chapter_No, Stage_No = next, Stage_State = 0 });
        }
        else if (store.choice_event_stage is { } e)
        {
            if (!store.Event_stage_State.Exists(x => x.Chapter_No == e.Chapter_ID && x.Stage_No == e.Stage_No))
                store.Event_stage_State.Add(new StageState { Chapter_No = (int)e.Chapter_ID, Stage_No = e.Stage_No, Stage_State = 1 });
            var entry = store.event_enter_data.Find(x => x.event_id == e.Chapter_ID);
            if (entry is null) store.event_enter_data.Add(entry = new EventEnter { event_id = (int)e.Chapter_ID });
            entry.amount++;
        }
        Engine.Scheduler.After(0.1f, () => Engine.Scenes.Load(SceneName));
    }

    private void ReturnFromBattle()
    {
        context.States.ChangeState(GameState.Main);
        if (Store.choice_stage is { } s)
        {
            Chapters.Show();
            Chapters.ShowChapter(s.Chapter_No);
        }
        else if (Store.choice_event_stage is { } e)
        {
            Events.Show();
            Events.OnTouchedEvent((int)e.Chapter_ID);
        }
    }
}
