using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Game.Tests.Title;
using Microsoft.Xna.Framework.Input;

namespace Game.Tests.PlayersEye;

/// <summary>
/// Keyboard focus on the real lobby against the real server: for each panel and popup, Tab reaches
/// every control a pointer could press there, once per round, and Enter on each presses it the way a
/// click does: the press lands on that control through the hit test and its click runs once, and no
/// other control's (a slider's arrows move its handle). Each control is pressed on the panel opened afresh.
/// </summary>
public sealed class KeyboardPanelsTests
{
    /// <summary>The clicks from the lobby that put each panel on top ("@Escape" is the key).</summary>
    public static TheoryData<string, string[]> Panels => new()
    {
        { "lobby", [] },
        { "quit question", ["@Escape"] },
        { "settings", ["Buttons/BtnOption"] },
        { "sound", ["Buttons/BtnOption", "OptionPopup/Box/SoundButton"] },
        { "access", ["Buttons/BtnOption", "OptionPopup/Box/AccessButton"] },
        { "attendance", ["Buttons/BtnAttendance"] },
        { "mail", ["Buttons/BtnMail"] },
        { "shop", ["Buttons/BtnShop"] },
        { "prison", ["Buttons/BtnPrison"] },
        { "team", ["Buttons/BtnFamiliar"] },
        { "bag", ["Buttons/BtnInven"] },
        { "adventure", ["Buttons/BtnAdventure"] },
        { "chapters", ["Buttons/BtnAdventure", "DungeonChoice/Panel/Face/BtnChapters"] },
        { "stage map", ["Buttons/BtnAdventure", "DungeonChoice/Panel/Face/BtnChapters", "ChapterSelectPannel/List/Scroll/Content/Chapter_1"] },
        { "events", ["Buttons/BtnAdventure", "DungeonChoice/Panel/Face/BtnEvents"] },
    };

    /// <summary>Controls whose press ends the run for the rest of the row: leaving the game, another language.</summary>
    private static readonly string[] NotPressed = ["ExitPopup/Panel/Face/Confirm", "Lang_En", "Lang_Kr"];

    [Theory]
    [MemberData(nameof(Panels))]
    public async Task Tab_reaches_and_enter_presses_every_control_of(string panel, string[] open)
    {
        await using var server = await LiveServer.StartAsync();
        var prefs = new MemoryPreferences();
        prefs.SetString("Nation", "En");
        prefs.SetInt("AGREEMENT", 1);
        using var game = new LiveGame(server.Server.BaseAddress, System.IO.Path.Combine(server.Dir, "player"), prefs);
        game.ToLobby("Keys");
        var focus = AccessFrame.Focus(game.Host.Engine)!;
        Assert.NotNull(focus);

        Open(game, open);
        var controls = focus.Controls().Select(Path).ToList();
        Assert.True(controls.Count > 0, $"{panel}: no control takes focus");
        // Every control the pointer can press here is in the round, in the round once.
        var round = new List<string>();
        for (int i = 0; i < controls.Count; i++) { game.Host.Key(Keys.Tab); round.Add(Path(focus.Focused!)); }
        Assert.Equal(controls, round);
        game.Host.Key(Keys.Tab);
        Assert.Equal(controls[0], Path(focus.Focused!));
        foreach (var w in Pressable(game)) Assert.Contains(Path(w), controls);

        var pressed = new List<string>();
        var gone = new List<string>();
        foreach (var path in controls)
        {
            if (NotPressed.Any(path.EndsWith)) continue;
            Reset(game);
            Open(game, open);
            var target = focus.Controls().FirstOrDefault(w => Path(w) == path);
            if (target == null)
            {
                // An earlier press used it up (a reward taken): then the pointer cannot press it either.
                Assert.DoesNotContain(Pressable(game), w => Path(w) == path);
                gone.Add(path);
                continue;
            }
            for (int i = 0; i <= controls.Count && !(focus.RingShown && focus.Focused == target); i++) game.Host.Key(Keys.Tab);
            Assert.True(focus.RingShown && focus.Focused == target, $"{panel}: Tab never reached {path}");
            if (target is Slider slider)
            {
                // A slider is moved, not pressed: the arrows move its handle as a drag would.
                float before = slider.Value;
                game.Host.Key(before >= slider.MaxValue ? Keys.Left : Keys.Right);
                Assert.True(slider.Value != before, $"{panel}: the arrows did not move {path}");
                pressed.Add(path);
                continue;
            }
            var clicks = CountClicks(game);
            Node? hit = null;
            Action<float> saw = _ => { if (game.Host.Engine.Input.PressHitThisFrame is { } h) hit ??= h; };
            game.Host.Engine.FrameUpdate += saw;
            game.Host.Key(Keys.Enter);
            game.Host.Step();
            game.Host.Engine.FrameUpdate -= saw;
            Assert.True(hit != null && Nearest(hit) == target, $"{panel}: Enter on {path} pressed {hit?.PathFromRoot ?? "nothing"}");
            var clicked = clicks.Where(c => c.Value() > 0).Select(c => c.Key).ToList();
            if (target is Button) Assert.True(clicked.SequenceEqual([path]), $"{panel}: Enter on {path} clicked [{string.Join(", ", clicked)}]");
            pressed.Add(path);
            // A choice that turns keyboard focus off is put back for the next control.
            game.Context.Access.KeyboardFocus = true;
            game.Host.Run(0.5f);
        }
        Assert.True(pressed.Count + gone.Count + controls.Count(c => NotPressed.Any(c.EndsWith)) == controls.Count);
        Assert.True(gone.Count < controls.Count / 2 + 1, $"{panel}: most controls went away: {string.Join(", ", gone)}");
    }

    [Fact]
    public async Task The_focus_goes_into_a_panel_opened_by_a_key_and_back_to_its_button_when_it_closes()
    {
        await using var server = await LiveServer.StartAsync();
        var prefs = new MemoryPreferences();
        prefs.SetString("Nation", "Kr");
        prefs.SetInt("AGREEMENT", 1);
        using var game = new LiveGame(server.Server.BaseAddress, System.IO.Path.Combine(server.Dir, "player"), prefs);
        game.ToLobby("Keys");
        game.Host.Run(1f);
        var focus = AccessFrame.Focus(game.Host.Engine)!;
        // Shift+Tab from nothing: the last control, the settings button.
        game.Host.Engine.Input.KeyDown(Keys.LeftShift);
        game.Host.Key(Keys.Tab);
        game.Host.Engine.Input.KeyUp(Keys.LeftShift);
        Assert.Equal("Buttons/BtnOption", Path(focus.Focused!));
        game.Host.Key(Keys.Enter);
        game.Host.Run(0.5f);
        Assert.Equal(GameState.Option, game.States.GetState());
        Assert.StartsWith("OptionPopup/", Path(focus.Focused!));
        Assert.True(focus.Ring.Visible);
        for (int i = 0; i < 20 && Path(focus.Focused!) != "OptionPopup/Box/CloseButton"; i++) game.Host.Key(Keys.Tab);
        game.Host.Key(Keys.Enter);
        game.Host.Run(0.5f);
        Assert.Equal(GameState.Main, game.States.GetState());
        Assert.Equal("Buttons/BtnOption", Path(focus.Focused!));
        Assert.True(focus.Ring.Visible);
    }

    private static string Path(Node n) => n.PathFromRoot;

    private static IPointerHandler? Nearest(Node? n)
    {
        for (; n != null; n = n.Parent) if (n is IPointerHandler h) return h;
        return null;
    }

    /// <summary>
    /// What a pointer could press now, found the player's way and not the focus's: every live, enabled,
    /// shown control that a tap at one of five points of its face reaches.
    /// </summary>
    private static List<Widget> Pressable(LiveGame game)
    {
        var found = new List<Widget>();
        var scenes = game.Host.Scenes;
        void Walk(Node n)
        {
            if (!n.Visible || n.IsDestroyed) return;
            if (n is Widget { Interactable: true } w and IPointerHandler && w is not Slider && AccessFrame.IsLive(w) && w.EffectiveGroupOpacity > 0.01f)
            {
                var r = FocusOrder.CanvasRect(w);
                if (r.Width > 1 && r.Height > 1 && Reaches(scenes, w, r.Center)) found.Add(w);
            }
            foreach (var c in n.Children) Walk(c);
        }
        Walk(scenes.Persistent);
        if (scenes.Current is { } s) Walk(s.Root);
        return found;
    }

    private static bool Reaches(SceneManager scenes, Widget w, System.Numerics.Vector2 canvas) =>
        Nearest(scenes.HitTest(InputSystem.CanvasToWorld(canvas))) == w;

    /// <summary>Counts the clicks of every button on screen from now on.</summary>
    private static Dictionary<string, Func<int>> CountClicks(LiveGame game)
    {
        var counts = new Dictionary<string, Func<int>>();
        void Walk(Node n)
        {
            if (n is Button b && !counts.ContainsKey(b.PathFromRoot))
            {
                int c = 0;
                b.Clicked += () => c++;
                counts[b.PathFromRoot] = () => c;
            }
            foreach (var child in n.Children) Walk(child);
        }
        Walk(game.Host.Scenes.Persistent);
        if (game.Host.Scenes.Current is { } s) Walk(s.Root);
        return counts;
    }

    private static void Open(LiveGame game, string[] clicks)
    {
        foreach (var step in clicks)
        {
            if (step == "@Escape") game.Host.Key(Keys.Escape);
            else game.Host.Click(step);
            game.Host.Run(0.6f);
            game.RunUntil(() => game.Context.Server.Unanswered == 0, 10);
            game.Host.Run(0.3f);
        }
    }

    /// <summary>Back to the plain lobby: Escape until nothing is open (a scene left is loaded anew).</summary>
    private static void Reset(LiveGame game)
    {
        game.RunUntil(() => game.Context.Server.Unanswered == 0, 10);
        if (game.Lobby == null) { game.Host.Engine.Scenes.Load(SceneNames.Lobby); game.InLobby(); }
        for (int i = 0; i < 10 && (game.States.statestack.Count > 1 || game.States.GetState() != GameState.Main || OpenPopups(game)); i++)
        {
            game.Host.Key(Keys.Escape);
            game.Host.Run(0.4f);
        }
        Assert.True(game.States.GetState() == GameState.Main && !OpenPopups(game), "the lobby did not come back: " + string.Join(",", game.States.statestack));
    }

    private static bool OpenPopups(LiveGame game) =>
        game.Lobby?.Panels.OpenPanels.Count > 0 || game.Lobby?.Root.FindDeep("SoundPopup") is { Visible: true };
}
