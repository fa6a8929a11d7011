/*
 * Checks the access popup in the settings and the keyboard focus it controls, on a running app
 * fixture. OpenAccess builds an app, opens the settings and clicks through to the popup; the tests
 * then press its controls and compare stored preferences, captions, label scales and the focus
 * ring. The battle tests build a small scene of their own to see where Tab may show the ring.
 */
using Engine.Platform;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Microsoft.Xna.Framework.Input;

namespace Game.Tests.App;

/// <summary>The settings' access popup: each row stores its choice at once, shows it, and the frame follows it.</summary>
public sealed class AccessPopupTests
{
    /// <summary>
    /// Nation sets both the stored language and the tables loaded, which have to agree. The short
    /// runs let each panel open before it is clicked, and the final assertion stops a test early if
    /// the popup is not up. The caller owns the returned app and must dispose it.
    /// </summary>
    private static (AppFixture App, SettingPannel Settings) OpenAccess(string nation = "En")
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("Nation", nation);
        var app = new AppFixture(prefs, store: Game.Tests.Battle.ShippedTablesBattleTests.LoadStore(nation));
        app.States.ChangeState(GameState.Main);
        var settings = app.Panels.Add(new SettingPannel(app.Context), app.Scene.Root);
        settings.Init();
        app.Host.Run(0.3f);
        app.Host.Click("SettingPannel/Box/AccessButton");
        app.Host.Run(0.3f);
        Assert.True(settings.Access is { IsOpen: true, Visible: true });
        return (app, settings);
    }

    public static TheoryData<string, string, bool> Switches => new()
    {
        // button, preference, its first value
        { "TapLinkButton", AccessSettings.TapToLinkKey, false },
        { "KeyFocusButton", AccessSettings.KeyboardFocusKey, true },
        { "InspectButton", AccessSettings.EnemyInspectKey, true },
        { "MotionButton", AccessSettings.ReducedMotionKey, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_switch_stores_its_choice_and_shows_it(string button, string key, bool first)
    {
        var (app, _) = OpenAccess();
        // Deconstruction cannot declare a using variable, so this second name is what disposes the
        // app when the test ends.
        using var _app = app;
        var path = "SettingPannel/AccessPopup/Box/" + button;
        // Looks the label up again on each call, so it reads the caption as it stands after the
        // latest click.
        string Caption() => ((Label)app.Host.Find(path + "/Text")!).Text;
        // Read before any click, so it checks the value a player has who never touched the switch.
        Assert.Equal(first ? "On" : "Off", Caption());
        app.Host.Click(path);
        // Stored as 1 for on and 0 for off. The fallback of -1 differs from both, so a missing
        // entry cannot pass for "off".
        Assert.Equal(first ? 0 : 1, app.Preferences.GetInt(key, -1));
        Assert.Equal(first ? "Off" : "On", Caption());
        app.Host.Click(path);
        Assert.Equal(first ? 1 : 0, app.Preferences.GetInt(key, -1));
        Assert.Equal(first ? "On" : "Off", Caption());
    }

    [Theory]
    [InlineData("Size_Large", TextSize.Large, AccessFrame.LargeScale)]
    [InlineData("Size_Largest", TextSize.Largest, AccessFrame.LargestScale)]
    [InlineData("Size_Normal", TextSize.Normal, 1f)]
    public void A_text_size_is_stored_and_every_label_of_the_scene_takes_it_at_once(string button, TextSize size, float scale)
    {
        var (app, settings) = OpenAccess("Kr");
        using var _app = app;
        // Picks another size first, so that choosing Normal has something to change back.
        if (size == TextSize.Normal) app.Host.Click("SettingPannel/AccessPopup/Box/Size_Largest");
        app.Host.Click("SettingPannel/AccessPopup/Box/" + button);
        Assert.Equal((int)size, app.Preferences.GetInt(AccessSettings.TextSizeKey, -1));
        Assert.Equal(scale, settings.Box.Find<Label>("Title")!.TextScale);
        // A label created after the choice, outside the settings, must take the scale too;
        // updating only the labels already on screen would fail here.
        Assert.Equal(scale, app.Host.Scenes.Persistent.Add(new Label("Probe")).TextScale);
    }

    [Fact]
    public void Escape_closes_the_popup_and_leaves_the_settings_open()
    {
        var (app, settings) = OpenAccess();
        using var _app = app;
        // Escape closes one layer at a time: the first press hides the popup while the state stays
        // Option, the second leaves the settings for Main.
        app.Host.Key(Keys.Escape);
        Assert.False(settings.Access!.Visible);
        Assert.Equal(GameState.Option, app.States.GetState());
        app.Host.Key(Keys.Escape);
        Assert.Equal(GameState.Main, app.States.GetState());
    }

    [Fact]
    public void With_keyboard_focus_off_the_keys_move_no_ring_and_on_again_they_do()
    {
        var (app, _) = OpenAccess();
        using var _app = app;
        var focus = AccessFrame.Focus(app.Host.Engine)!;
        app.Host.Click("SettingPannel/AccessPopup/Box/KeyFocusButton");
        // The same key is pressed with the switch off and then on, so only the switch can account
        // for the different result.
        app.Host.Key(Keys.Tab);
        Assert.False(focus.RingShown);
        app.Host.Click("SettingPannel/AccessPopup/Box/KeyFocusButton");
        app.Host.Key(Keys.Tab);
        Assert.True(focus.RingShown);
        // Only the popup's own controls: the settings' buttons beneath its dimmer are out of reach.
        Assert.All(focus.Controls(), w => Assert.StartsWith("SettingPannel/AccessPopup/", w.PathFromRoot));
    }
}

/// <summary>In a battle the board keeps the arrow keys and Enter: the panels' focus works there only in the pause panel and the leave question.</summary>
public sealed class BattleFocusTests
{
    /// <summary>
    /// Null shows neither panel, which is the battle in play, where Tab must not raise the ring.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("PausePanel", true)]
    [InlineData("ExitPopup", true)]
    public void Focus_in_a_battle_only_over_its_pause_panel_or_leave_question(string? shown, bool focuses)
    {
        using var app = new AppFixture();
        // Registered under the battle's scene name, so the focus rules for battles apply to this
        // small scene.
        app.Host.Register(SceneNames.Battle, () =>
        {
            var scene = new Engine.Scenes.ActionScene(SceneNames.Battle);
            var ui = scene.Root.Add(new Engine.Scenes.Node("UI") { Size = new System.Numerics.Vector2(720, 1280) });
            // Present in all three cases, so without an open panel there is still a button the
            // focus could wrongly take.
            ui.Add(Button.Create("Pause", "II", new System.Numerics.Vector2(300, 580), new System.Numerics.Vector2(90, 80), Microsoft.Xna.Framework.Color.White));
            foreach (var name in new[] { "PausePanel", "ExitPopup" })
            {
                // Both panels are built each time and only the named one is visible, so the focus
                // has to go by visibility, not by existence.
                var panel = ui.Add(new Image(name) { Size = new System.Numerics.Vector2(720, 1280), Visible = name == shown });
                panel.Add(Button.Create(name + "Button", "Go", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 100), Microsoft.Xna.Framework.Color.White));
            }
            app.Context.Attach(scene);
            return scene;
        });
        app.Host.Load(SceneNames.Battle);
        var focus = AccessFrame.Focus(app.Host.Engine)!;
        app.Host.Key(Keys.Tab);
        Assert.Equal(focuses, focus.RingShown);
        // The ring must sit on the open panel's own button, not on Pause beneath it: "PausePanel"
        // expects "PausePanelButton".
        if (focuses) Assert.Equal(shown + "Button", focus.Focused!.Name);
    }
}
