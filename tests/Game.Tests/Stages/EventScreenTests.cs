/*
 * Drives the event list and event stage panel on a headless engine and checks what a player sees
 * there and which state the store and stack are left in. Each test builds its own ScreenFixture,
 * whose server clock starts at noon on 22 December 2026. Most go through OpenEvent, which seeds
 * the store, shows the list and clicks the first event. Clicks use node paths, while results are
 * read from the panel, the store and the recording host, so no real server, ad or trade screen
 * takes part.
 */
using Game.App;
using Game.App.Ui;
using Game.Stages;
using Protocol;

namespace Game.Tests.Stages;

[Collection(HeadlessScreens.Name)]
public class EventScreenTests
{
    private const string Panel = "EventSelect/EventStageInfo/";

    /// <summary>
    /// The before callback runs ahead of Show, so the list and panel are built from the data it
    /// puts in the store. The runs after Show and after the click give the screens time to settle
    /// before a test clicks or reads them.
    /// </summary>
    private static ScreenFixture OpenEvent(Action<ScreenFixture>? before = null)
    {
        var f = new ScreenFixture();
        before?.Invoke(f);
        f.Events.Show();
        f.Run(0.5f);
        f.Click("EventSelect/List/Scroll/Content/Event_1");
        f.Run(0.3f);
        return f;
    }

    [Fact]
    public void List_holds_only_the_events_open_on_the_server_clock()
    {
        var f = new ScreenFixture();
        f.Events.Show();
        Assert.Equal(["Event_1", "Event_3"], f.Events.events.Select(e => e.Name));
        Assert.Equal([GameState.Chapter], f.Host.Stack);

        // Moving the clock past New Year drops Event_1. The list is rebuilt by hand here, with no
        // frame stepped in between.
        f.Host.Now = new DateTime(2027, 1, 2);
        f.Events.BuildEventList();
        Assert.Equal(["Event_3"], f.Events.events.Select(e => e.Name));
    }

    [Fact]
    public void Event_panel_shows_entries_countdown_and_only_the_first_stage_for_a_fresh_player()
    {
        var f = OpenEvent();
        var panel = f.Events.Panel;
        Assert.True(panel.Visible);
        Assert.Equal(1f, panel.Scale.X, 3);
        Assert.Equal([GameState.Chapter, GameState.Stage], f.Host.Stack);
        Assert.Equal("Entries left 10", panel.EnterText);
        Assert.Equal("Reset in 12:00:00", panel.ResetText);
        Assert.Equal(3, panel.stage_buttons.Count);
        Assert.Equal([true, false, false], panel.stage_buttons.Select(b => b.Interactable));
        Assert.True(panel.AdsAvailable);
        Assert.Equal(Palette.Ink, panel.AdsTextColor);

        // The countdown runs to midnight: 12 hours after noon it reads zero, and one second later
        // it counts towards the next midnight. A frame is stepped after each clock change so the
        // panel can refresh its text.
        f.Host.Now = f.Host.Now.AddHours(12);
        f.Headless.Step();
        Assert.Equal("Reset in 00:00:00", panel.ResetText);
        f.Host.Now = f.Host.Now.AddSeconds(1);
        f.Headless.Step();
        Assert.Equal("Reset in 23:59:59", panel.ResetText);
    }

    [Fact]
    public void Cleared_stage_opens_the_next_button()
    {
        var f = OpenEvent(f => f.Store.Event_stage_State = [new StageState { Chapter_No = 1, Stage_No = 1, Stage_State = 1 }]);
        Assert.Equal([true, true, false], f.Events.Panel.stage_buttons.Select(b => b.Interactable));
    }

    [Fact]
    public void Advertisement_taken_today_greys_the_button_and_adds_two_entries()
    {
        // A watched advertisement raises the day's 10 entries by 2, so 10 used entries leave 10 +
        // 2 - 10 = 2.
        var f = OpenEvent(f => f.Store.event_enter_data = [new EventEnter { event_id = 1, amount = 10, adsreward = 1 }]);
        var panel = f.Events.Panel;
        Assert.False(panel.AdsAvailable);
        Assert.Equal(Palette.Disabled, panel.AdsTextColor);
        Assert.Equal("Entries left 2", panel.EnterText);
        // Calling ShowADS directly bypasses the greyed button, which proves that the method itself
        // refuses a second advertisement.
        panel.ShowADS();
        Assert.Empty(f.Host.RecordedAds.Played);
    }

    [Fact]
    public void Advertisement_reward_rebuilds_the_panel_without_its_text()
    {
        var f = OpenEvent();
        f.Click(Panel + "EventAds");
        Assert.Equal(["event 1"], f.Host.RecordedAds.Played);
        Assert.Same(f.Events.Panel, f.Store.OpenEventStagePanel);
        // The recording ads never pay out, so the test plays the reward's part: it writes the new
        // entry data and then calls ResetUIs through the store's reference to the open panel. The
        // count becomes 10 + 2 - 3 = 9.
        f.Store.event_enter_data = [new EventEnter { event_id = 1, amount = 3, adsreward = 1 }];
        f.Store.OpenEventStagePanel!.ResetUIs();
        Assert.False(f.Events.Panel.AdsTextShown);
        Assert.Equal("Entries left 9", f.Events.Panel.EnterText);
    }

    [Fact]
    public void No_entries_left_shows_the_popup_and_opens_nothing()
    {
        var f = OpenEvent(f => f.Store.event_enter_data = [new EventEnter { event_id = 1, amount = 10, adsreward = 0 }]);
        f.Click(Panel + "Stages/EventStage_0");
        Assert.Equal(["STR_COMPLETE_TODAY_DUNGEON"], f.Host.Popups);
        Assert.False(f.Events.Entry.Visible);
        Assert.Null(f.Store.choice_event_stage);
    }

    [Fact]
    public void Choosing_a_stage_opens_the_entry_for_the_event_stage()
    {
        var f = OpenEvent(f => f.Store.Event_stage_State = [new StageState { Chapter_No = 1, Stage_No = 1, Stage_State = 1 }]);
        // Button names count from 0, so EventStage_1 is stage number 2, which is open only because
        // stage 1 was seeded as cleared.
        f.Click(Panel + "Stages/EventStage_1");
        // Same compares references: the choice must be the store's own row. The main stage choice
        // must stay null, as the two choices tell an event entry from a chapter entry.
        Assert.Same(f.Store.event_stage_set_data.Single(s => s.Chapter_ID == 1 && s.Stage_No == 2), f.Store.choice_event_stage);
        Assert.Null(f.Store.choice_stage);
        Assert.True(f.Events.Entry.Visible);
        // Titled by the event's name, not as a chapter stage.
        var ev = f.Store.GetEventChapterDataByNumber(1)!;
        Assert.Equal(f.Store.GetString((uint)ev.chapter_string) + " - 2", f.Events.Entry.StageName);
        Assert.DoesNotContain("Chapter", f.Events.Entry.StageName);
        Assert.Equal("4", f.Events.Entry.CostText);
        Assert.Equal([GameState.Chapter, GameState.Stage, GameState.FamiliarSetting], f.Host.Stack);
    }

    [Fact]
    public void Closing_the_panel_forgets_it_in_the_store_and_the_trade_button_opens_the_trade()
    {
        var f = OpenEvent();
        // Exit removes only the Stage state, so the list below is current again and its trade
        // button can be clicked.
        f.Click("EventSelect/EventStageInfo/Exit");
        Assert.False(f.Events.Panel.Visible);
        Assert.Null(f.Store.OpenEventStagePanel);
        Assert.Equal([GameState.Chapter], f.Host.Stack);
        f.Click("EventSelect/List/Trade");
        Assert.Equal(["trade"], f.Host.Calls);
        Assert.Equal(GameState.NormalPopup, f.Host.Current);
    }
}
