using Game.App;
using Game.Tests.Data;
using Game.Tests.Lobby;
using Microsoft.Xna.Framework.Input;
using Protocol;
using static Game.App.GameState;

namespace Game.Tests.App;

/// <summary>
/// The back key (Escape) and Enter in the lobby, one row per screen on top: what is open before,
/// whether the tutorial runs, and the stack and the panels shown after one press. Beside the design's
/// back key, Escape closes a popup with a close control (the settings, the sound popup, the quit
/// question) and Enter presses a dialog's default button, neither while the tutorial runs.
/// </summary>
public sealed class BackKeyTableTests
{
    /// <summary>
    /// Path prefix of the buttons in the dungeon choice, which is the way in to both the chapter
    /// and the event screens.
    /// </summary>
    private const string Choice = "DungeonChoice/Panel/Face/";

    /// <summary>The clicks that put each screen on top (settling animations between them).</summary>
    private static readonly Dictionary<string, string[]> Screens = new()
    {
        ["lobby"] = [],
        ["prison"] = ["Buttons/BtnPrison"],
        ["settings"] = ["Buttons/BtnOption"],
        ["sound popup"] = ["Buttons/BtnOption", "OptionPopup/Box/SoundButton"],
        ["dungeon choice"] = ["Buttons/BtnAdventure"],
        ["quit question"] = ["@back"],
        ["chapter list"] = ["Buttons/BtnAdventure", Choice + "BtnChapters"],
        ["stage map"] = ["Buttons/BtnAdventure", Choice + "BtnChapters", "ChapterSelectPannel/List/Scroll/Content/Chapter_1"],
        ["stage entry"] = ["Buttons/BtnAdventure", Choice + "BtnChapters", "ChapterSelectPannel/List/Scroll/Content/Chapter_1", "ChapterSelectPannel/StageMap/Grid/Stage_1"],
        ["energy notice"] = ["@no energy", "Buttons/BtnAdventure", Choice + "BtnChapters", "ChapterSelectPannel/List/Scroll/Content/Chapter_1",
            "ChapterSelectPannel/StageMap/Grid/Stage_1", "ChapterSelectPannel/StageInfo/Start"],
        ["event list"] = ["Buttons/BtnAdventure", Choice + "BtnEvents"],
        ["event panel"] = ["Buttons/BtnAdventure", Choice + "BtnEvents", "EventSelectPannel/List/Scroll/Content/Event_1"],
        ["event entry"] = ["Buttons/BtnAdventure", Choice + "BtnEvents", "EventSelectPannel/List/Scroll/Content/Event_1",
            "EventSelectPannel/EventStageInfo/Stages/EventStage_0"],
        ["message popup"] = ["Buttons/BtnAdventure", Choice + "BtnChapters", "@message"],
        ["normal popup"] = ["@normal popup"],
    };

    public static TheoryData<string, bool, GameState[], string[]> Cases => new()
    {
        // screen on top, tutorial, stack after the key, panels shown after the key
        { "lobby", false, [Main, GameState.NormalPopup], ["ExitPopup"] },
        { "lobby", true, [Main], [] },
        { "prison", false, [Main], [] },
        { "prison", true, [Main, Prison], ["PrisonPopup"] },
        { "settings", false, [Main], [] },
        { "settings", true, [Main, Option], ["OptionPopup"] },
        // The sound popup over the settings closes alone; the settings stay.
        { "sound popup", false, [Main, Option], ["OptionPopup"] },
        { "sound popup", true, [Main, Option], ["OptionPopup", "SoundPopup"] },
        { "dungeon choice", false, [Main], [] },
        { "dungeon choice", true, [Main, GameState.NormalPopup], ["DungeonChoice"] },
        { "quit question", false, [Main], [] },
        { "quit question", true, [Main, GameState.NormalPopup], ["ExitPopup"] },
        { "chapter list", false, [Main], [] },
        { "chapter list", true, [Main, Chapter], ["ChapterSelectPannel"] },
        { "stage map", false, [Main, Chapter], ["ChapterSelectPannel"] },
        { "stage entry", false, [Main, Chapter, Stage], ["ChapterSelectPannel", "ChapterSelectPannel/StageMap"] },
        { "stage entry", true, [Main, Chapter, Stage, FamiliarSetting], ["ChapterSelectPannel", "ChapterSelectPannel/StageMap", "ChapterSelectPannel/StageInfo"] },
        { "energy notice", false, [Main, Chapter, Stage, FamiliarSetting], ["ChapterSelectPannel", "ChapterSelectPannel/StageMap", "ChapterSelectPannel/StageInfo"] },
        { "event list", false, [Main], [] },
        { "event panel", false, [Main, Chapter], ["EventSelectPannel"] },
        { "event panel", true, [Main, Chapter, Stage], ["EventSelectPannel", "EventSelectPannel/EventStageInfo"] },
        { "event entry", false, [Main, Chapter, Stage], ["EventSelectPannel", "EventSelectPannel/EventStageInfo"] },
        { "normal popup", false, [Main], [] },
        { "normal popup", true, [Main, GameState.NormalPopup], ["NormalPopup"] },
        // A message popup over a panel takes the key and closes, as its button does; the panel stays.
        { "message popup", false, [Main, Chapter], ["ChapterSelectPannel"] },
        { "message popup", true, [Main, Chapter, GameState.NormalPopup], ["ChapterSelectPannel"] },
    };

    /// <summary>Every panel and inner screen whose visibility the table checks (a path not built counts as hidden).</summary>
    private static readonly string[] Watched =
    [
        "ExitPopup", "PrisonPopup", "OptionPopup", "DungeonChoice", "ChapterSelectPannel", "ChapterSelectPannel/StageMap",
        "ChapterSelectPannel/StageInfo", "ChapterSelectPannel/EnergyNotice", "EventSelectPannel", "EventSelectPannel/EventStageInfo",
        "EventSelectPannel/StageInfo", "NormalPopup", "SoundPopup",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void One_back_key_press(string screen, bool tutorial, GameState[] stack, string[] shown) =>
        OnePress(Keys.Escape, screen, tutorial, stack, shown);

    public static TheoryData<string, bool, GameState[], string[], bool> EnterCases => new()
    {
        // screen on top, tutorial, stack after Enter, panels shown after Enter, the game quits
        { "lobby", false, [Main], [], false },
        { "settings", false, [Main, Option], ["OptionPopup"], false },
        { "quit question", false, [Main, GameState.NormalPopup], ["ExitPopup"], true },
        { "quit question", true, [Main, GameState.NormalPopup], ["ExitPopup"], false },
        { "normal popup", false, [Main], [], false },
        { "normal popup", true, [Main, GameState.NormalPopup], ["NormalPopup"], false },
        { "message popup", false, [Main, Chapter], ["ChapterSelectPannel"], false },
        { "chapter list", false, [Main, Chapter], ["ChapterSelectPannel"], false },
    };

    [Theory]
    [MemberData(nameof(EnterCases))]
    public void One_enter_press(string screen, bool tutorial, GameState[] stack, string[] shown, bool quits) =>
        OnePress(Keys.Enter, screen, tutorial, stack, shown, f => Assert.Equal(quits, f.Host.Engine.QuitRequested));

    /// <summary>A real click where a lobby button lies beneath a popup reaches nothing: the popup takes the pointer.</summary>
    [Theory]
    [InlineData("quit question", "Buttons/BtnShop")]
    [InlineData("quit question", "Buttons/BtnOption")]
    [InlineData("settings", "Buttons/BtnShop")]
    [InlineData("sound popup", "Buttons/BtnShop")]
    [InlineData("sound popup", "OptionPopup/Box/Fps30")]
    public void A_click_beneath_a_popup_changes_nothing(string screen, string beneath)
    {
        using var f = new LobbyFixture();
        foreach (var step in Screens[screen])
        {
            if (step == "@back") f.Host.Key(Keys.Escape); else f.Click(step);
            f.Host.Run(0.5f);
        }
        var stack = f.Stack.ToArray();
        var shown = Watched.Where(path => f.Lobby.Root.Find(path) is { Visible: true }).ToArray();
        int rate = f.Preferences.GetInt("FRAME", 60);
        var at = Engine.Hosting.HeadlessHost.CanvasCenterOf(f.Lobby.Root.Find(beneath)!);
        f.Host.Tap(at.X, at.Y);
        f.Host.Run(0.5f);
        Assert.Equal(stack, f.Stack);
        Assert.Equal(shown, Watched.Where(path => f.Lobby.Root.Find(path) is { Visible: true }));
        Assert.Equal(rate, f.Preferences.GetInt("FRAME", 60));
    }

    private static void OnePress(Keys key, string screen, bool tutorial, GameState[] stack, string[] shown, Action<LobbyFixture>? after = null)
    {
        using var f = new LobbyFixture(setUp: store =>
        {
            store.clearstagedata = new ClearStageData { OngoingChapter = 1, Stage_State = [new StageState { Chapter_No = 1, Stage_No = 1, Stage_State = 1 }] };
            store.ChangeFamiliarSet(new FamiliarSetData { TeamInfo = [new TeamData { usable = true, list = [1, 2, 3] }, new TeamData(), new TeamData()] });
        });
        f.Now = new DateTime(2026, 6, 1, 9, 0, 0);
        foreach (var step in Screens[screen])
        {
            switch (step)
            {
                case "@back": f.Host.Key(Keys.Escape); break;
                case "@no energy": f.Store.SetUserEnergy(1); break;
                case "@message": f.Frame.Messages.Popup("message"); break;
                case "@normal popup": f.Lobby.Panels.Add(new NormalPopup(f.Frame.Context), f.Lobby.Root).InitWithString("hello"); break;
                default: f.Click(step); break;
            }
            f.Host.Run(0.5f);
        }
        f.Frame.Tutorial.Running = tutorial;

        f.Host.Key(key);

        Assert.Equal(stack, f.Stack);
        Assert.Equal(shown, Watched.Where(path => f.Lobby.Root.Find(path) is { Visible: true }));
        after?.Invoke(f);
    }
}
