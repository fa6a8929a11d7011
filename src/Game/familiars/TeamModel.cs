using Game.Data;
using Game.Stages;
using GameData;
using Protocol;

namespace Game.Familiars;

/// <summary>
/// The team screen's rules: three slots with the element and three-member rules, the saved teams
/// and their buttons, the two sorts and the combination bonus. Messages come back as string keys.
/// </summary>
public sealed class TeamModel
{
    public const int Slots = 3;
    public const int MaxTeams = 3;
    /// <summary>The longest team name the server keeps.</summary>
    public const int MaxNameLength = 16;

    private readonly DataManager store;
    private readonly Select_Data[] icons = [new(), new(), new()];
    private readonly string[] labels = new string[MaxTeams];

    public TeamModel(DataManager store)
    {
        this.store = store;
        for (int i = 0; i < MaxTeams; i++) labels[i] = TeamLabel(i);
        setting_index = Teams.LastUseTeam;
    }

    public IReadOnlyList<Select_Data> Icons => icons;
    public int setting_index { get; private set; }
    public Buff_Data? buff { get; private set; }
    /// <summary>The list of owned familiars in its current order; those in a slot are hidden from it.</summary>
    public List<Own_Familiar_Data> List { get; private set; } = new();
    public FamiliarSetData Teams => store.GetFamiliarSetData();

    public string Label(int team) => labels[team];

    /// <summary>The label of a team button: its saved name, or the team's number.</summary>
    private string TeamLabel(int team)
    {
        var saved = team < Teams.TeamInfo.Count ? Teams.TeamInfo[team].TeamName : "";
        return string.IsNullOrWhiteSpace(saved) ? store.GetString($"STR_UI_TEAM_DEFAULT_{team + 1}") : saved;
    }

    public bool InSlot(Own_Familiar_Data f) => Array.Exists(icons, s => s.selected && s.familiar!.index == f.index);

    /// <summary>Opening: the list of owned familiars with an icon, the last used team shown, sorted by element.</summary>
    public string? SetStage(Func<Familiar_Data, bool>? hasIcon = null)
    {
        hasIcon ??= k => !string.IsNullOrEmpty(k.Icon_Path);
        List = store.own_familiar.Where(f => store.GetFamiliarByID(f.Familiar_ID) is { } k && hasIcon(k)).ToList();
        for (int i = 0; i < MaxTeams; i++) labels[i] = TeamLabel(i);
        ReleaseFamiliarsAll();
        var notice = SetSaveFamiliars(Math.Clamp(Teams.LastUseTeam, 0, MaxTeams - 1));
        SortFamiliarByElement();
        return notice;
    }

    public byte ElementOf(Own_Familiar_Data f) => store.GetFamiliarByID(f.Familiar_ID)?.Element_ID ?? 0;

    /// <summary>Puts a familiar in the lowest empty slot; the notice key of a refusal, or null.</summary>
    public string? SetFamiliar(Own_Familiar_Data data)
    {
        var kind = store.GetFamiliarByID(data.Familiar_ID);
        if (kind is null || InSlot(data)) return "STR_UNSTABLE_TEAM_CONFIG";
        int filled = 0;
        foreach (var s in icons)
        {
            if (!s.selected) continue;
            if (s.element == kind.Element_ID) return "STR_CANT_SET_SAME_ELEMENT_FAMILIAR_2";
            filled++;
        }
        if (filled == Slots) return "STR_ALREADY_SET_THREE_FAMILIAR";
        var slot = Array.Find(icons, s => !s.selected)!;
        slot.selected = true;
        slot.element = kind.Element_ID;
        slot.familiar = data;
        Recompute();
        return null;
    }

    public void ReleaseFamiliar(int index)
    {
        if (index is >= 0 and < Slots) icons[index].Clear();
        buff = null;
    }

    public void ReleaseFamiliarsAll()
    {
        foreach (var s in icons) s.Clear();
        buff = null;
    }

    public bool IsReadyToStart() => Array.TrueForAll(icons, s => s.selected);

    private void Recompute() =>
        buff = IsReadyToStart() ? TeamBonus.Find(store, icons.Select(s => s.element)) : null;

    public string BonusText => StageEntryPlan.BuffText(store, buff);

    /// <summary>Shows saved team <paramref name="index"/>, or moves to the next free team with "STR_NO_SAVE_DATA".</summary>
    public string? SetSaveFamiliars(int index)
    {
        ReleaseFamiliarsAll();
        var teams = Teams.TeamInfo;
        if (index >= 0 && index < teams.Count)
        {
            setting_index = index;
            foreach (var owned in teams[index].list)
                if (owned != 0 && List.Find(f => f.index == owned) is { } f) SetFamiliar(f);
            return null;
        }
        setting_index = Math.Min(teams.Count, MaxTeams - 1);
        return "STR_NO_SAVE_DATA";
    }

    /// <summary>Stores the shown team under the current team; null (nothing stored) and the notice on a gap.</summary>
    public FamiliarSetData? SaveSetFamiliar(out string notice)
    {
        if (!IsReadyToStart())
        {
            notice = "STR_UNSTABLE_TEAM_CONFIG";
            return null;
        }
        var team = new TeamData
        {
            TeamName = labels[setting_index],
            leader_Element = icons[0].element,
            usable = true,
            list = icons.Select(s => s.familiar!.index).ToArray(),
        };
        var next = Copy(Teams);
        if (setting_index >= next.TeamInfo.Count) next.TeamInfo.Add(team);
        else next.TeamInfo[setting_index] = team;
        notice = "STR_SET_FAMILIAR_SUCCESS";
        return next;
    }

    /// <summary>Names the current team; a team slot not yet saved becomes an empty, unusable team.</summary>
    public FamiliarSetData SetTeamName(string text)
    {
        text = CleanName(text);
        var next = Copy(Teams);
        if (setting_index >= next.TeamInfo.Count) next.TeamInfo.Add(new TeamData { usable = false });
        next.TeamInfo[setting_index].TeamName = text;
        labels[setting_index] = text.Length == 0 ? TeamLabel(setting_index) : text;
        return next;
    }

    public static string CleanName(string? text)
    {
        var t = new string((text ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        return t.Length > MaxNameLength ? t[..MaxNameLength] : t;
    }

    /// <summary>The teams as they would be if this team were taken into battle now.</summary>
    public FamiliarSetData WithLastUsed()
    {
        var next = Copy(Teams);
        next.LastUseTeam = Math.Min(setting_index, Math.Max(0, next.TeamInfo.Count - 1));
        return next;
    }

    public static FamiliarSetData Copy(FamiliarSetData d) => new()
    {
        LastUseTeam = d.LastUseTeam,
        TeamInfo = d.TeamInfo.Select(t => new TeamData
        {
            TeamName = t.TeamName, leader_Element = t.leader_Element, usable = t.usable, list = (uint[])t.list.Clone(),
        }).ToList(),
    };

    /// <summary>By element; equal elements by level, highest first; then by species identifier modulo 4.</summary>
    public void SortFamiliarByElement() =>
        List = List.OrderBy(ElementOf).ThenByDescending(f => f.Lv).ThenBy(f => f.Familiar_ID % 4).ToList();

    /// <summary>By level, highest first; equal levels by element.</summary>
    public void SortFamiliarByLevel() =>
        List = List.OrderByDescending(f => f.Lv).ThenBy(ElementOf).ToList();

    public Own_Familiar_Data? GetOwnDataByIndex(uint index) => List.Find(f => f.index == index);

    /// <summary>The slots' familiars in order, for the battle.</summary>
    public List<Own_Familiar_Data> Members() => icons.Where(s => s.selected).Select(s => s.familiar!).ToList();
}
