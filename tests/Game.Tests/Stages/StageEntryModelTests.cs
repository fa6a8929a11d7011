/*
 * Exercises the model behind the stage entry screen: showing a saved team, checking whether a run
 * may start, and storing the choices. Most tests call Entry, which puts a chosen stage in a fresh
 * StageFixture store before building and resetting the model, then drive SetSavedTeam, Check or
 * SaveChoices and read the model or the store. Model and store are linked, so a change made to the
 * store after Reset, such as its energy, still shows in the next Check.
 */
using Game.Stages;
using Protocol;

namespace Game.Tests.Stages;

public class StageEntryModelTests
{
    /// <summary>
    /// Single throws unless chapter 1 holds exactly one row with this stage number, so a broken
    /// fixture fails here and not in a later assertion.
    /// </summary>
    private static (Game.Data.DataManager store, StageEntryModel model) Entry(int stage = 1)
    {
        var store = StageFixture.Store();
        store.SetChoiceStage(store.GetStageSet_DatasByChapter(1).Single(s => s.Stage_No == stage));
        var model = new StageEntryModel(store);
        model.Reset();
        return (store, model);
    }

    [Fact]
    public void Usable_team_is_shown_with_levels_frames_and_its_bonus()
    {
        var (_, model) = Entry();
        Assert.Equal(TeamChoice.Shown, model.SetSavedTeam(0));
        Assert.True(model.readytostart);
        // Slots follow the order saved in the team, here 3, 1, 2, so the leader stays first and
        // nothing is sorted by index.
        Assert.Equal(new uint[] { 3, 1, 2 }, model.Slots.Select(s => s.Owned.index).ToArray());
        Assert.Equal(new[] { 2, 0, 1 }, model.Slots.Select(s => s.FrameIndex).ToArray());
        Assert.Equal("Lv. 5", model.Slots[0].LevelText);
        // The team's elements are 103, 101, 102, which is buff row 1: Hp 3 and Atk 2, with the Non
        // factor between them left out.
        Assert.Equal("Trio\r\n Hp +3 Atk +2", model.BuffText);
    }

    [Fact]
    public void Unusable_team_keeps_the_previous_team_shown_and_selected()
    {
        var (_, model) = Entry();
        // Team 2 goes up first so that there is a shown team to keep; team 1 is the fixture's
        // unusable one.
        model.SetSavedTeam(2);
        var shown = model.Slots.ToArray();
        var buff = model.buff;

        Assert.Equal(TeamChoice.NotSaved, model.SetSavedTeam(1));
        Assert.Equal(2, model.setting_index);
        Assert.Equal(shown, model.Slots.ToArray());
        Assert.Same(buff, model.buff);
        Assert.True(model.readytostart);
    }

    [Fact]
    public void Team_naming_a_familiar_that_is_gone_counts_as_unsaved()
    {
        var (store, model) = Entry();
        // The team is flagged usable, but the fixture owns only indexes 1 to 5, so 42 cannot be
        // found.
        store.GetFamiliarSetData().TeamInfo[1] = new TeamData { usable = true, list = [1, 2, 42] };
        Assert.Equal(TeamChoice.NotSaved, model.SetSavedTeam(1));
        Assert.False(model.readytostart);
    }

    /// <summary>
    /// Stage 1 costs 5 energy, so 5 passes and 4 fails. The last row lacks both team and energy and
    /// still expects NoTeam, which pins the order of the two checks.
    /// </summary>
    [Theory]
    [InlineData(true, 30u, StartCheck.Ready)]
    [InlineData(true, 5u, StartCheck.Ready)]
    [InlineData(true, 4u, StartCheck.NoEnergy)]
    [InlineData(false, 30u, StartCheck.NoTeam)]
    [InlineData(false, 0u, StartCheck.NoTeam)]
    public void Start_needs_a_team_first_then_the_energy(bool showTeam, uint energy, StartCheck expected)
    {
        var (store, model) = Entry();
        store.SetUserEnergy(energy);
        if (showTeam) model.SetSavedTeam(0);
        Assert.Equal(expected, model.Check());
    }

    [Fact]
    public void Event_stage_cost_is_checked_when_no_main_stage_is_chosen()
    {
        var store = StageFixture.Store();
        // Event stage 3 costs 5 while main stage 3 of the same chapter costs 6, so being Ready at
        // 5 shows that the event row's cost is used.
        store.SetChoiceStage(store.event_stage_set_data.Single(s => s.Chapter_ID == 1 && s.Stage_No == 3));
        var model = new StageEntryModel(store);
        model.Reset();
        model.SetSavedTeam(0);
        store.SetUserEnergy(4);
        Assert.Equal(StartCheck.NoEnergy, model.Check());
        store.SetUserEnergy(5);
        Assert.Equal(StartCheck.Ready, model.Check());
        Assert.Equal("Chapter 1 - 3", ChosenStage.Of(store)!.Name);
    }

    [Fact]
    public void Saving_the_choices_stores_team_bonus_and_familiars_and_the_device_preference()
    {
        var (store, model) = Entry();
        model.SetSavedTeam(2);
        model.SaveChoices();
        // The team number lands in two places, the familiar set and the preferences, and both must
        // agree.
        Assert.Equal(2, store.GetFamiliarSetData().LastUseTeam);
        Assert.Equal(2, store.Preferences.GetInt("LASTTEAM"));
        Assert.Same(model.buff, store.choice_buff);
        Assert.Equal(new uint[] { 4, 1, 5 }, store.choice_familiar.Select(f => f.index).ToArray());
    }

    [Fact]
    public void Screen_starts_on_the_team_used_last()
    {
        var store = StageFixture.Store();
        store.GetFamiliarSetData().LastUseTeam = 2;
        var model = new StageEntryModel(store);
        model.Reset();
        Assert.Equal(2, model.setting_index);
        // Reset only selects the last team's number; the model is not ready until SetSavedTeam has
        // shown a team.
        Assert.False(model.readytostart);
    }
}
