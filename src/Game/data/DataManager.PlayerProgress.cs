using Game.Player;
using Protocol;

namespace Game.Data;

// Prisoners, teams and stage progress.
public sealed partial class DataManager
{
    /// <summary>Raised whenever the prisoner list has been replaced (a deal, a reset, a reload).</summary>
    public event Action? PrisonersReplaced;

    /// <summary>Replaces the prisoners with the server's list.</summary>
    public void InitPrisonerData(IEnumerable<Prisoner_Response> reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        PrisonerData = reply.Select(p => new Prison_Familiar_Data
        {
            familiarID = p.familiar_id,
            isGet = p.isget,
            now_like = p.now_like,
            max_like = p.max_like,
        }).ToList();
        PrisonersReplaced?.Invoke();
    }

    /// <summary>
    /// Stores the server's teams. The device's last team wins over the server's, except that
    /// team 0 on the device never overrides: then the server's choice is remembered instead.
    /// </summary>
    public void InitFamiliarSetData(FamiliarSetData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        familiarsetdata = d;
        int onDevice = Preferences.GetInt(PreferenceKeys.LastTeam, PreferenceKeys.LastTeamDefault);
        if (onDevice == 0)
        {
            Preferences.SetInt(PreferenceKeys.LastTeam, d.LastUseTeam);
            Preferences.Save();
        }
        else
        {
            d.LastUseTeam = onDevice;
        }
    }

    public void ChangeFamiliarSet(FamiliarSetData d)
    {
        ArgumentNullException.ThrowIfNull(d);
        familiarsetdata = d;
        Preferences.SetInt(PreferenceKeys.LastTeam, d.LastUseTeam);
        Preferences.Save();
    }

    /// <summary>The stored teams themselves; the team screen edits them and then calls <see cref="ChangeFamiliarSet"/>.</summary>
    public FamiliarSetData GetFamiliarSetData() => familiarsetdata;

    /// <summary>Main-map progress.</summary>
    public void InitClearStageData(ClearStageData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        clearstagedata = data;
    }

    /// <summary>Event-dungeon progress.</summary>
    public void InitClearStageData(List<StageState> eventStates)
    {
        ArgumentNullException.ThrowIfNull(eventStates);
        Event_stage_State = eventStates;
    }

    public uint GetOngoingChapter() => clearstagedata.OngoingChapter;

    /// <summary>The stage cleared last: chapter, stage.</summary>
    public uint[] GetLastClear() => [clearstagedata.LastClearChapter, clearstagedata.LastClearStage];

    public List<StageState> GetStageStates_DatasByChapter(byte chapter) =>
        clearstagedata.Stage_State.FindAll(s => s.Chapter_No == chapter);
}
