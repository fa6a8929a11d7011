/*
 * Exercises the team setup popup through simulated clicks and checks what it shows, what it keeps
 * in its model and what it posts on saving. Team builds a fixture with five owned familiars and
 * optional saved teams, then opens the screen and runs it until it can be clicked. From there a
 * test picks familiars by their owned index and reads the result back through Slots, Bonus, the
 * notices and the fixture's store. The lock test builds its own fixture, because the flag it needs
 * is set before the screen is built.
 */
using Game.Data;
using Engine.UI;
using Game.App;
using Game.Familiars;
using Protocol;

namespace Game.Tests.Familiars;

/// <summary>Team setup through the real input routing. Owned: 1 water 10008 (5), 2 fire 10069 (7, second form), 3 wind 10148 (7), 4 ground 10100 (2), 5 fire 10068 (7).</summary>
public class TeamScreenTests
{
    private const string P = "FamiliarSettingPopup/Panel";

    private static FamiliarScreensFixture Team(params TeamData[] teams)
    {
        // The order of these pairs matters: the tests address familiars by their place here,
        // counted from 1, so 10008 is index 1 and 10068 is index 5.
        var f = new FamiliarScreensFixture().Own((10008, 5), (10069, 7), (10148, 7), (10100, 2), (10068, 7));
        // Called without teams this leaves an empty list, and the first test then expects
        // STR_NO_SAVE_DATA ahead of its two refusals.
        f.Store.familiarsetdata = new FamiliarSetData { TeamInfo = teams.ToList() };
        f.Answering(0).Build();
        f.Team.Open();
        f.Run(0.5f);
        return f;
    }

    private static void Pick(FamiliarScreensFixture f, uint index)
    {
        f.Click($"{P}/List/Content/Icon_{index}");
        f.Run(0.05f);
    }

    /// <summary>
    /// An empty slot reads as 0, which no owned familiar uses, and slot order is kept, so a gap or
    /// a wrong slot shows up in the comparison.
    /// </summary>
    private static uint[] Slots(FamiliarScreensFixture f) => f.Team.Model.Icons.Select(s => s.familiar?.index ?? 0).ToArray();
    private static string Bonus(FamiliarScreensFixture f) => ((Label)f.Find($"{P}/BonusText")!).Text;

    [Fact]
    public void Same_element_and_a_fourth_familiar_are_refused_with_their_messages()
    {
        var f = Team();
        Pick(f, 2); Pick(f, 1); Pick(f, 4);         // fire, water, ground
        Pick(f, 5);                                  // another fire
        Pick(f, 3);                                  // wind: a fourth
        // Familiar 5 is picked when all three slots are already taken, yet the notice is about its
        // element: a shared element is reported ahead of a full team. Only wind, whose element is
        // not in the team, gets the message about three familiars.
        Assert.Equal([f.Text("STR_NO_SAVE_DATA"), f.Text("STR_CANT_SET_SAME_ELEMENT_FAMILIAR_2"), f.Text("STR_ALREADY_SET_THREE_FAMILIAR")], f.Notices);
        Assert.Equal(new uint[] { 2, 1, 4 }, Slots(f));
        // A familiar placed in a slot has its list icon hidden. The refused one must stay visible,
        // or the player could not pick it later.
        Assert.True(f.Find($"{P}/List/Content/Icon_5")!.Visible);
        Assert.False(f.Find($"{P}/List/Content/Icon_2")!.Visible);
    }

    [Fact]
    public void A_freed_slot_is_filled_again_first_and_the_bonus_follows_the_full_team()
    {
        var f = Team();
        Pick(f, 2); Pick(f, 1); Pick(f, 4);
        var full = Bonus(f);
        Assert.NotEqual("", full);
        // Slots count from 0, so after picking 2, 1, 4 this click frees the middle one. The bonus
        // text goes blank as soon as one of the three is missing.
        f.Click($"{P}/Slot1");                       // water out
        Assert.Equal("", Bonus(f));
        Assert.True(f.Find($"{P}/List/Content/Icon_1")!.Visible);
        Pick(f, 3);                                  // wind into slot 1, not slot 3
        Assert.Equal(new uint[] { 2, 3, 4 }, Slots(f));
        Assert.NotEqual("", Bonus(f));
        // The leader decides: the same elements led by another give the battle's bonus for that leader.
        var elements = f.Team.Model.Icons.Select(s => s.element).ToArray();
        Assert.Equal(Game.Stages.StageEntryPlan.BuffText(f.Store, TeamBonus.Find(f.Store, elements)), Bonus(f));
    }

    [Fact]
    public void Team_buttons_show_saved_teams_and_an_unsaved_one_moves_to_the_next_free_team()
    {
        // The list is in slot order with the leader first: familiar 2 is fire, which matches the
        // leader element 102.
        var f = Team(new TeamData { TeamName = "Alpha", leader_Element = 102, usable = true, list = [2, 1, 4] });
        Assert.Equal(new uint[] { 2, 1, 4 }, Slots(f));
        Assert.Equal("Alpha", ((Label)f.Find($"{P}/TeamButton0/Text")!).Text);
        // Only team 0 is saved, so asking for the third team lands on index 1, the first one
        // without data, and not on index 2.
        f.Click($"{P}/TeamButton2");
        Assert.Equal([f.Text("STR_NO_SAVE_DATA")], f.Notices);
        Assert.Equal(1, f.Team.Model.setting_index);
        Assert.Equal(new uint[] { 0, 0, 0 }, Slots(f));
        Assert.Equal("UI/Icon/UI_lobby_button_team_on", ((Image)f.Find($"{P}/TeamButton1")!).PicturePath);
        // All three slots are empty here. The refusal comes before anything is posted, which the
        // empty form list confirms.
        f.Click($"{P}/Save");
        Assert.Equal(f.Text("STR_UNSTABLE_TEAM_CONFIG"), f.Notices[^1]);
        Assert.Empty(f.Context.Server.FormsOf(ServerName.FamiliarTeam));
        // Wind goes in first and so leads, which is why the saved leader element below is 104 and
        // not fire's 102.
        Pick(f, 3); Pick(f, 5); Pick(f, 1);
        f.Click($"{P}/Save");
        Assert.Equal(f.Text("STR_SET_FAMILIAR_SUCCESS"), f.Notices[^1]);
        var saved = f.Store.GetFamiliarSetData().TeamInfo;
        Assert.Equal(2, saved.Count);
        Assert.Equal(new uint[] { 3, 5, 1 }, saved[1].list);
        Assert.Equal(((byte)104, true), (saved[1].leader_Element, saved[1].usable));
        // One form in total: the successful save posted once and the refused one added nothing.
        Assert.Single(f.Context.Server.FormsOf(ServerName.FamiliarTeam));
    }

    [Fact]
    public void Closing_with_an_unsaved_arrangement_shows_the_last_used_team_again()
    {
        var f = Team(new TeamData { TeamName = "Alpha", leader_Element = 102, usable = true, list = [2, 1, 4] });
        // Takes ground out of the third slot and puts wind in, giving 2, 1, 3 on screen while the
        // stored team is still 2, 1, 4.
        f.Click($"{P}/Slot2");
        Pick(f, 3);
        f.Back();
        Assert.False(f.Team.IsOpen);
        f.Team.Open();
        f.Run(0.5f);
        Assert.Equal(new uint[] { 2, 1, 4 }, Slots(f));
    }

    [Fact]
    public void A_named_team_keeps_its_name_on_its_button_and_when_saved()
    {
        var f = Team();
        // The name is given before any familiar is placed, so it has to be held for the unsaved
        // team, shown on its button and carried into the later save.
        f.Click($"{P}/Rename");
        Assert.Equal(GameState.TeamNamePopup, f.Context.Current);
        f.Click("FamiliarSettingPopup/TeamNamePopup/Box/InputField");
        f.Headless.Type("Fire crew");
        f.Click("FamiliarSettingPopup/TeamNamePopup/Box/SetName");
        Assert.Equal(GameState.FamiliarSetting, f.Context.Current);
        Assert.Equal("Fire crew", ((Label)f.Find($"{P}/TeamButton0/Text")!).Text);
        Pick(f, 2); Pick(f, 1); Pick(f, 4);
        f.Click($"{P}/Save");
        Assert.Equal("Fire crew", f.Store.GetFamiliarSetData().TeamInfo[0].TeamName);
    }

    [Fact]
    public void Sorts_break_their_ties_as_the_screen_promises()
    {
        var f = Team();
        // By element: water, then the two fire at 7 by form (10068 % 4 = 0 before 10069 % 4 = 1), ground, wind.
        f.Click($"{P}/SortElement");
        Assert.Equal(new uint[] { 1, 5, 2, 4, 3 }, f.Team.Model.List.Select(x => x.index));
        // By level: the three at 7 by element (fire, fire, wind), then 5, then 2.
        f.Click($"{P}/SortLevel");
        Assert.Equal(new uint[] { 5, 2, 3, 1, 4 }, f.Team.Model.List.Select(x => x.index));
        // The model's order alone would not prove that the icons moved, so the drawn positions of
        // the first two are compared as well.
        var first = f.Find($"{P}/List/Content/Icon_5")!;
        var second = f.Find($"{P}/List/Content/Icon_2")!;
        Assert.True(first.X < second.X);
    }

    [Fact]
    public void A_locked_familiar_is_marked_in_the_list_and_in_its_slot()
    {
        var f = new FamiliarScreensFixture().Own((10008, 5), (10069, 7), (10148, 7));
        // Position 2 in the owned list is the third familiar, index 3.
        f.Store.own_familiar[2].isLocked = true;
        f.Answering(0).Build();
        f.Team.Open();
        f.Run(0.5f);
        Assert.NotNull(f.Find($"{P}/List/Content/Icon_3/Locked"));
        Assert.Null(f.Find($"{P}/List/Content/Icon_1/Locked"));
        Pick(f, 3);
        Assert.NotNull(f.Find($"{P}/Slot0/Locked"));
    }

    [Fact]
    public void Quick_clicks_where_the_player_aimed_take_those_familiars_because_the_list_holds_still()
    {
        var f = Team();
        // The list in element order: water 1, fire 5, fire 2, ground 4, wind 3. The player aims at
        // water, ground and wind as they stand before the first click, and clicks them one frame apart.
        var aimed = new uint[] { 1, 4, 3 }.Select(i => (i, Engine.Hosting.HeadlessHost.CanvasCenterOf(f.Find($"{P}/List/Content/Icon_{i}")!))).ToList();
        // Positions are noted before the first tap, since they are the reference for both checks
        // below: nobody moves, and a freed familiar returns to its place.
        var before = f.Team.own_familiars.ToDictionary(x => x.GetFamiliarIndex(), x => x.Position);
        foreach (var (_, at) in aimed) f.Headless.Tap(at.X, at.Y);
        Assert.Equal(new uint[] { 1, 4, 3 }, Slots(f));
        // Nobody moved: the picked ones leave gaps, the rest stay where they were.
        foreach (var icon in f.Team.own_familiars) Assert.Equal(before[icon.GetFamiliarIndex()], icon.Position);
        // Freeing a slot brings the familiar back to its own place.
        f.Click($"{P}/Slot1");
        Assert.True(f.Find($"{P}/List/Content/Icon_4")!.Visible);
        Assert.Equal(before[4], f.Find($"{P}/List/Content/Icon_4")!.Position);
    }

    [Fact]
    public void The_team_screens_texts_are_readable_levels_included()
    {
        var f = Team();
        Pick(f, 2);
        Assert.Equal("Lv. 7", ((Label)f.Find($"{P}/Slot0/Level")!).Text);
        Game.Tests.Stages.ReadableText.Check(f.Team);
    }
}
