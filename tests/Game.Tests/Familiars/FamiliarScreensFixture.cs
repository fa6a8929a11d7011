using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;
using Game.App;
using Game.App.Screens;
using Game.Data;
using Game.Familiars;
using Game.Tests.Support;
using GameData;
using Protocol;

namespace Game.Tests.Familiars;

/// <summary>The equipment chooser as the information popup sees it: records what it was asked for.</summary>
public sealed class ChooserStandIn(GameContext context) : Panel("ChooserStandIn", context), IEquipmentChooser
{
    public List<(ItemSortType Type, uint Familiar)> Asked { get; } = new();
    public override GameState State => GameState.EquipmentInvenOnFamiliarInfo;

    public void initWithItemSortType(ItemSortType type, Own_Familiar_Data familiar, OwnFamiliarInfoPopup info)
    {
        Asked.Add((type, familiar.index));
        Open();
    }
}

/// <summary>
/// The familiar screens of the lobby on a headless engine over the shipped tables, a context of
/// stand-ins and a scripted server. The player owns 10008 (water), 10068 (fire), 10148 (wind) and
/// 10100 (ground) at the levels given, holds the taming items given, and has the prisoners given.
/// </summary>
public sealed class FamiliarScreensFixture
{
    private static readonly Lazy<string> Content = new(() =>
    {
        // Climbs from the test binaries' folder until a parent holds Game.slnx and takes the
        // content folder beside it. Reaching the drive root without a match leaves dir null, which
        // throws. Lazy does the search once for all fixtures.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "content");
    });

    public FamiliarScreensFixture(string language = "En")
    {
        Store = DataManager.CreateLoaded(new FolderResourceSource(Content.Value), new MemoryPreferences(), language);
        // A logged-in user with enough energy to act; a test that depends on the amount sets its
        // own.
        Store.userdata = new UserData { User_ID = "tester", Level = 5, Energy = 30 };
        Headless = new HeadlessHost();
        Context = new ContextFixture(Store, engine: Headless.Engine);
        // Logged in today: the prison deals nothing unless a test says otherwise.
        Store.login_time = Context.Now;
        Panels = new PanelHost(Context.Context);
        // Panels are updated only by this scene's OnUpdate, so Run and Step move them while
        // MainScene is running. The scene has to be registered before Load asks for it by name.
        Headless.Register("MainScene", () => new ActionScene("MainScene") { OnUpdate = _ => Panels.Update(Headless.Engine) });
        Scene = Headless.Load("MainScene");
        Context.Context.Attach(Scene);
        Context.States.ChangeState(GameState.Main);
    }

    public DataManager Store { get; }
    public ContextFixture Context { get; }
    public PanelHost Panels { get; }
    public HeadlessHost Headless { get; }
    public Scene Scene { get; }
    /// <summary>
    /// Null until Build has run, as are the other panel properties below; a test that skips Build
    /// must not touch them.
    /// </summary>
    public PrisonerManager Prison { get; private set; } = null!;
    public FamiliarSelectManager Team { get; private set; } = null!;
    public OwnFamiliarInfoPopup Info { get; private set; } = null!;
    public FamiliarUpgradePannel Upgrade { get; private set; } = null!;
    public PrisonerGetPannel NewFamiliar { get; private set; } = null!;
    public ChooserStandIn Chooser { get; private set; } = null!;

    public FamiliarScreensFixture Own(params (uint Species, byte Lv)[] familiars)
    {
        // Indexes count from 1 in the order given: Own((10008, 5), (10068, 7)) yields index 1 for
        // 10008 and 2 for 10068. Teams name familiars by this index, not by species. Each call
        // replaces the whole list.
        Store.own_familiar = familiars.Select((f, i) => new Own_Familiar_Data { index = (uint)i + 1, Familiar_ID = f.Species, Lv = f.Lv }).ToList();
        return this;
    }

    public FamiliarScreensFixture Hold(uint item, uint amount)
    {
        Store.SetInvenItem(item, amount);
        return this;
    }

    public FamiliarScreensFixture Prisoners(params (uint Species, uint Now, uint Max, bool Tamed)[] list)
    {
        // Tamed is set apart from the hearts, so a prisoner meant to be tamed needs both full
        // hearts and the flag, as in (10100, 10, 10, true).
        Store.PrisonerData = list.Select(p => new Prison_Familiar_Data { familiarID = p.Species, now_like = p.Now, max_like = p.Max, isGet = p.Tamed }).ToList();
        return this;
    }

    /// <summary>Builds the panels, as the lobby does, once the working copy is set up.</summary>
    public FamiliarScreensFixture Build()
    {
        // The panels hang under the scene's root, which is why paths in the tests begin with a
        // panel's name. Get below finds them by type, so they must be added first.
        foreach (var panel in FamiliarPanels.Create(Context.Context)) Panels.Add(panel, Scene.Root);
        Chooser = Panels.Add(new ChooserStandIn(Context.Context), Scene.Root);
        Prison = Panels.Get<PrisonerManager>()!;
        Team = Panels.Get<FamiliarSelectManager>()!;
        Info = Panels.Get<OwnFamiliarInfoPopup>()!;
        Upgrade = Panels.Get<FamiliarUpgradePannel>()!;
        NewFamiliar = Panels.Get<PrisonerGetPannel>()!;
        // One frame lets the new panels update before a test touches them.
        Headless.Step();
        return this;
    }

    public void Click(string path) => Headless.Click(path);
    public void Run(float seconds) => Headless.Run(seconds);
    public void Back() => Headless.Key(Microsoft.Xna.Framework.Input.Keys.Escape);
    public Node? Find(string path) => Headless.Find(path);

    /// <summary>Answers every familiar post with this code.</summary>
    public FamiliarScreensFixture Answering(int code)
    {
        // Code 0 is the server's acceptance and another code, such as 2, a refusal. Only these
        // five posts are covered: a test that needs an answer for a further one, such as
        // GetAllPrisoners, scripts it itself.
        Context.Server
            .Answer(ServerName.Prisoner, _ => new JustReturnCode { returncode = code })
            .Answer(ServerName.FamiliarUpdate, _ => new JustReturnCode { returncode = code })
            .Answer(ServerName.FamiliarUpgrade, _ => new JustReturnCode { returncode = code })
            .Answer(ServerName.SetIsEquipped, _ => new JustReturnCode { returncode = code })
            .Answer(ServerName.FamiliarTeam, _ => new JustReturnCode { returncode = code });
        return this;
    }

    /// <summary>
    /// Makes a new list at each read, so a value kept from before a click does not show the posts
    /// that follow it.
    /// </summary>
    public List<ServerName> Posts => Context.Server.Posts.Select(p => p.Name).ToList();
    public List<string> Notices => Context.Messages.Notices;
    public string Text(string key) => Store.GetString(key);
}
