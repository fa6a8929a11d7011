using Protocol;
using Server.Storage;

namespace Server.Rules;

/// <summary>What a new account starts with, from the server's starter kit.</summary>
public static class StarterKitRules
{
    public static ClearStageData Stages(StarterKit kit) => new()
    {
        LastClearChapter = 0,
        LastClearStage = 0,
        OngoingChapter = 1,
        Stage_State = kit.StageState.Select(s => new StageState
        {
            Chapter_No = s.Chapter_No, Stage_No = s.Stage_No, Stage_State = s.Stage_State,
        }).ToList(),
    };

    /// <summary>The kit's teams: the first holds the kit's familiars (by their number in the kit) and its leader's element.</summary>
    public static FamiliarSetData Teams(StarterKit kit, GameTables tables)
    {
        var teams = new FamiliarSetData();
        for (var i = 0; i < Math.Max(1, kit.TeamCount); i++)
            teams.TeamInfo.Add(new TeamData { TeamName = i == 0 ? kit.Team.TeamName : "" });
        var first = teams.TeamInfo[0];
        for (var p = 0; p < 3 && p < kit.Team.Familiars.Length; p++) first.list[p] = kit.Team.Familiars[p];
        first.usable = first.list.All(x => x != 0);
        var leader = kit.Team.Familiars.Length > 0 && kit.Team.Familiars[0] > 0 && kit.Team.Familiars[0] <= kit.Familiars.Count
            ? kit.Familiars[(int)kit.Team.Familiars[0] - 1].Familiar_ID : 0;
        if (tables.Familiars.TryGetValue(leader, out var lf)) first.leader_Element = lf.Element;
        return teams;
    }

    /// <summary>Currencies, energy, items, familiars (numbered 1, 2, ... in kit order) and equipment.</summary>
    public static Bundle Bundle(StarterKit kit)
    {
        var b = new Bundle().Gold(kit.Gold).Cash(kit.Cash).FreeCash(kit.FreeCash).Energy(kit.Energy);
        foreach (var item in kit.Items) b.Item(item.ItemID, item.amount);
        foreach (var f in kit.Familiars) b.Familiar(f.Familiar_ID, f.Lv);
        foreach (var e in kit.Equipments) b.Equipment(e);
        return b;
    }

    /// <summary>The prisoners dealt: the tutorial's set first, else the pool; species missing from a loaded familiar table are left out.</summary>
    public static IEnumerable<(uint FamiliarId, uint MaxLike)> Prisoners(IEnumerable<PrisonerEntry> set, GameTables tables) =>
        set.Where(p => !tables.HasFamiliarTable || tables.Familiars.ContainsKey(p.Familiar_ID))
            .Select(p => (p.Familiar_ID, Math.Max(1u, p.MaxLike)));

    public static IEnumerable<PrisonerEntry> FirstPrisoners(ServerContent content)
    {
        var set = content.Prisoners.Tutorial.Count > 0 ? content.Prisoners.Tutorial : content.Prisoners.Pool;
        return set.Take(Math.Max(1, content.Prisoners.Count));
    }
}
