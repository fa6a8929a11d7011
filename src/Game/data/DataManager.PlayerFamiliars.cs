using Engine.Platform;
using GameData;
using Protocol;

namespace Game.Data;

// Owned familiars.
public sealed partial class DataManager
{
    /// <summary>Replaces the owned familiars with the server's list, in reply order.</summary>
    public void InitOwnFamiliarData(IEnumerable<Familiar_Response> reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        own_familiar = reply.Select(f => new Own_Familiar_Data
        {
            index = f.idx,
            Familiar_ID = f.familiar_id,
            Lv = f.lv,
            Exp = f.exp,
            neckindex = f.neckindex,
            braceletindex = f.braceletindex,
            earringindex = f.earringindex,
            isLocked = f.islocked,
        }).ToList();
    }

    public Own_Familiar_Data? GetOwnFamiliarByIndex(uint index)
    {
        var familiar = own_familiar.Find(f => f.index == index);
        if (familiar is null) GameLog.Error("There is no own Familiar that index");
        return familiar;
    }

    /// <summary>The first owned familiar of a species.</summary>
    public Own_Familiar_Data? GetOwnFamiliarByID(uint familiarId)
    {
        var familiar = own_familiar.Find(f => f.Familiar_ID == familiarId);
        if (familiar is null) GameLog.Error("There is no own Familiar that ID");
        return familiar;
    }

    /// <summary>The index of the last familiar in the list; 0 while there is none.</summary>
    public uint GetOwnLastIndex() => own_familiar.Count == 0 ? 0 : own_familiar[^1].index;

    /// <summary>
    /// Appends a new familiar with the last familiar's index + 1 (1 for the first); null when the
    /// species does not exist. Nothing is sent to the server.
    /// </summary>
    public Own_Familiar_Data? AddOwnFamiliarData(uint familiarId, byte level, uint exp)
    {
        if (GetFamiliarByID(familiarId) is null) return null;
        var familiar = new Own_Familiar_Data { index = GetOwnLastIndex() + 1, Familiar_ID = familiarId, Lv = level, Exp = exp };
        own_familiar.Add(familiar);
        return familiar;
    }

    public void ChangeOwnFamiliarData(uint index, byte level, uint exp)
    {
        var familiar = own_familiar.Find(f => f.index == index);
        if (familiar is null) return;
        familiar.Lv = level;
        familiar.Exp = exp;
    }

    /// <summary>The inventory screen's familiar order: a new list, sorted highest first or filtered by element.</summary>
    public List<Own_Familiar_Data> GetOwnFamiliarsWithSort(FamiliarSortType type)
    {
        var list = new List<Own_Familiar_Data>(own_familiar);
        return type switch
        {
            FamiliarSortType.Level => list.OrderByDescending(f => f.Lv).ToList(),
            FamiliarSortType.ATK => list.OrderByDescending(f => GetOwnFamiliarCalcLevelStatus(f.index, f.Lv).Atk).ToList(),
            FamiliarSortType.DEF => list.OrderByDescending(f => GetOwnFamiliarCalcLevelStatus(f.index, f.Lv).Def).ToList(),
            FamiliarSortType.HP => list.OrderByDescending(f => GetOwnFamiliarCalcLevelStatus(f.index, f.Lv).Max_Hp).ToList(),
            FamiliarSortType.FireElement => OfElement(list, ElementIds.Fire),
            FamiliarSortType.WaterElement => OfElement(list, ElementIds.Water),
            FamiliarSortType.GroundElement => OfElement(list, ElementIds.Ground),
            FamiliarSortType.WindElement => OfElement(list, ElementIds.Wind),
            _ => list,
        };
    }

    private List<Own_Familiar_Data> OfElement(List<Own_Familiar_Data> list, byte element) =>
        list.FindAll(f => GetFamiliarByID(f.Familiar_ID)?.Element_ID == element);
}
