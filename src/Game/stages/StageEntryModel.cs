using Game.Data;
using GameData;
using Protocol;

namespace Game.Stages;

/// <summary>The chosen stage as the entry screen sees it: a main stage or an event stage.</summary>
public sealed record ChosenStage(Stage_Set_Data? Main, Event_Stage_Set_Data? Event)
{
    public uint EnterEnergy => Main?.Enter_Energy ?? Event!.Enter_Energy;
    public int DropId => Main?.Drop_ID ?? Event!.Drop_ID;
    public string Name => Main is not null
        ? StageEntryPlan.StageName(Main.Chapter_No, Main.Stage_No)
        : StageEntryPlan.StageName(Event!.Chapter_ID, Event.Stage_No);

    /// <summary>The title the player reads: an event stage is named by its event, "Fire Festival - 2".</summary>
    public string DisplayName(DataManager store)
    {
        if (Main is not null)
        {
            // "챕터 1 - 1" in the Korean game: the string table's pattern, the design's words without one.
            var pattern = App.Ui.UiKit.LabelText(store, "STR_UI_STAGE_NAME");
            return pattern.Contains("{1}")
                ? string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, Main.Chapter_No, Main.Stage_No)
                : Name;
        }
        var ev = store.GetEventChapterDataByNumber((int)Math.Min(Event!.Chapter_ID, int.MaxValue));
        if (ev is null) return Name;
        var format = App.Ui.UiKit.LabelText(store, "STR_UI_EVENT_STAGE_NAME");
        if (!format.Contains("{1}")) format = "{0} - {1}";
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, store.GetString((uint)ev.chapter_string), Event.Stage_No);
    }

    public List<Stage_Data> Rounds(DataManager store) => Main is not null ? store.GetRoundsByStageSet(Main) : store.GetRoundsByStageSet(Event!);

    /// <summary>The store's chosen main stage, else its chosen event stage; null when neither is set.</summary>
    public static ChosenStage? Of(DataManager store)
    {
        if (store.choice_stage is not null) return new ChosenStage(store.choice_stage, null);
        if (store.choice_event_stage is not null) return new ChosenStage(null, store.choice_event_stage);
        return null;
    }
}

public enum TeamChoice { Shown, NotSaved }

public enum StartCheck { Ready, NoTeam, NoEnergy, NoStage }

/// <summary>One familiar slot of the shown team.</summary>
public sealed record TeamSlot(Own_Familiar_Data Owned, Familiar_Data Species)
{
    /// <summary>Element 101..104 indexes the element frames 0..3.</summary>
    public int FrameIndex => Math.Clamp(Species.Element_ID - ElementIds.Water, 0, 3);
    public string LevelText => "Lv. " + Owned.Lv;
}

/// <summary>
/// The team choice and start rules of the stage entry screen, without any drawing: which saved team is
/// shown, its element bonus, and whether the battle may start.
/// </summary>
public sealed class StageEntryModel
{
    private readonly DataManager store;

    public StageEntryModel(DataManager store) => this.store = store ?? throw new ArgumentNullException(nameof(store));

    public FamiliarSetData teamdata => store.GetFamiliarSetData();
    public int setting_index { get; private set; }
    public bool readytostart { get; private set; }
    public Buff_Data? buff { get; private set; }
    public IReadOnlyList<TeamSlot> Slots => slots;
    private readonly List<TeamSlot> slots = new();

    /// <summary>Clears the shown team and starts from the team used last.</summary>
    public void Reset()
    {
        slots.Clear();
        buff = null;
        readytostart = false;
        setting_index = Math.Clamp(teamdata.LastUseTeam, 0, 2);
    }

    /// <summary>Shows saved team <paramref name="index"/>; an unusable one changes nothing.</summary>
    public TeamChoice SetSavedTeam(int index)
    {
        var teams = teamdata.TeamInfo;
        if (index < 0 || index >= teams.Count || !teams[index].usable) return TeamChoice.NotSaved;
        var members = new List<TeamSlot>();
        foreach (var ownIndex in teams[index].list.Take(3))
        {
            var owned = store.GetOwnFamiliarByIndex(ownIndex);
            var species = owned is null ? null : store.GetFamiliarByID(owned.Familiar_ID);
            // A team pointing at a familiar that is gone is as good as unsaved.
            if (owned is null || species is null) return TeamChoice.NotSaved;
            members.Add(new TeamSlot(owned, species));
        }
        if (members.Count != 3) return TeamChoice.NotSaved;
        slots.Clear();
        slots.AddRange(members);
        SetCombineBuff();
        setting_index = index;
        readytostart = true;
        return TeamChoice.Shown;
    }

    public void SetCombineBuff() =>
        buff = slots.Count == 3 ? StageEntryPlan.CombineBuff(store, slots.Select(s => s.Species.Element_ID)) : null;

    public string BuffText => StageEntryPlan.BuffText(store, buff);

    /// <summary>What stands between the player and the battle, checked in order: team, then energy.</summary>
    public StartCheck Check()
    {
        var chosen = ChosenStage.Of(store);
        if (!readytostart) return StartCheck.NoTeam;
        if (chosen is null) return StartCheck.NoStage;
        if (store.Account.Energy < chosen.EnterEnergy) return StartCheck.NoEnergy;
        return StartCheck.Ready;
    }

    /// <summary>
    /// Leaves the choices for the battle: the bonus, the team used last (also stored on the device)
    /// and the three familiars in slot order.
    /// </summary>
    public void SaveChoices()
    {
        store.choice_buff = buff;
        var set = teamdata;
        set.LastUseTeam = setting_index;
        store.ChangeFamiliarSet(set);
        SaveChoiceFamiliar();
    }

    public void SaveChoiceFamiliar()
    {
        store.choice_familiar = slots.Select(s => s.Owned).ToList();
    }
}
