/*
 * Converts the game's own records (P) to the protocol's (W) for sending, and protocol replies back
 * to game records. Each conversion builds a new object, copying members by hand, so a member added
 * to a record travels only once it is also added here. Progress and team data go both ways, with
 * nested lists rebuilt element by element through the matching overload or the shared Three
 * helper. Null strings become empty wherever a conversion guards them, and incoming null lists
 * become empty ones.
 */
using GameData;
using P = Game.Player;
using W = Protocol;

namespace Game.Net;

/// <summary>Between the working copy's records and the records that travel.</summary>
public static class WireRecords
{
    public static W.Own_Familiar_Data ToWire(this P.Own_Familiar_Data f) => new()
    {
        index = f.index, Familiar_ID = f.Familiar_ID, Lv = f.Lv, Exp = f.Exp,
        neckindex = f.neckindex, braceletindex = f.braceletindex, earringindex = f.earringindex,
    };

    public static W.Prison_Familiar_Data ToWire(this P.Prison_Familiar_Data p) => new()
    {
        familiarID = p.familiarID, isGet = p.isGet, now_like = p.now_like, max_like = p.max_like,
    };

    public static W.InvenEquipmentData ToWire(this P.InvenEquipmentData e) => new()
    {
        index = e.index, ItemID = e.ItemID, level = e.level, exp = e.exp, isEquipped = e.isEquipped,
    };

    /// <summary>
    /// Carries only which item it is and whether it is worn; level and exp stay out of this
    /// message.
    /// </summary>
    public static W.IsEquipSend ToEquipSend(this P.InvenEquipmentData e) => new()
    {
        Index = e.index, ItemID = e.ItemID, isEquipped = e.isEquipped,
    };

    /// <summary>
    /// Same type on both sides: the result is a separate object, so changing its amount leaves the
    /// source untouched.
    /// </summary>
    public static InvenItemData Copy(this InvenItemData i) => new() { ItemID = i.ItemID, amount = i.amount };

    public static W.StageState ToWire(this P.StageState s) => new()
    {
        Chapter_No = s.Chapter_No, Stage_No = s.Stage_No, Stage_State = s.Stage_State, Stage_Name = s.Stage_Name ?? "",
    };

    public static P.StageState FromWire(this W.StageState s) => new()
    {
        Chapter_No = s.Chapter_No, Stage_No = s.Stage_No, Stage_State = s.Stage_State, Stage_Name = s.Stage_Name ?? "",
    };

    /// <summary>
    /// Stage_State must not be null here, since Select throws on a null source; the incoming
    /// direction accepts null. The element type picks the StageState overload of ToWire.
    /// </summary>
    public static W.ClearStageData ToWire(this P.ClearStageData c) => new()
    {
        LastClearChapter = c.LastClearChapter, LastClearStage = c.LastClearStage, OngoingChapter = c.OngoingChapter,
        Stage_State = c.Stage_State.Select(ToWire).ToList(),
    };

    /// <summary>
    /// A reply without a stage list yields an empty list, so callers can enumerate the result
    /// without a null check.
    /// </summary>
    public static P.ClearStageData FromWire(this W.ClearStageData c) => new()
    {
        LastClearChapter = c.LastClearChapter, LastClearStage = c.LastClearStage, OngoingChapter = c.OngoingChapter,
        Stage_State = (c.Stage_State ?? new()).Select(FromWire).ToList(),
    };

    public static W.ClearEventData ToWire(this P.ClearEventData c) => new()
    {
        LastClearChapter = c.LastClearChapter, Stage_State = c.Stage_State.Select(ToWire).ToList(),
    };

    /// <summary>
    /// Each team's list is brought to three entries by Three, whatever its length in the working
    /// copy.
    /// </summary>
    public static W.FamiliarSetData ToWire(this P.FamiliarSetData s) => new()
    {
        LastUseTeam = s.LastUseTeam,
        TeamInfo = s.TeamInfo.Select(t => new W.TeamData
        {
            TeamName = t.TeamName ?? "", leader_Element = t.leader_Element, usable = t.usable, list = Three(t.list),
        }).ToList(),
    };

    public static P.FamiliarSetData FromWire(this W.FamiliarSetData s) => new()
    {
        LastUseTeam = s.LastUseTeam,
        TeamInfo = (s.TeamInfo ?? new()).Select(t => new P.TeamData
        {
            TeamName = t.TeamName ?? "", leader_Element = t.leader_Element, usable = t.usable, list = Three(t.list),
        }).ToList(),
    };

    /// <summary>
    /// Fits a team to exactly three slots: null gives 0,0,0, a list of 7 gives 7,0,0, and 1,2,3,4
    /// gives 1,2,3. The array is new each time, so the two records never share one.
    /// </summary>
    private static uint[] Three(uint[]? list)
    {
        var three = new uint[3];
        if (list is not null) Array.Copy(list, three, Math.Min(3, list.Length));
        return three;
    }

    /// <summary>
    /// The reply names some members differently: idx fills index and familiar_id fills Familiar_ID.
    /// </summary>
    public static P.Own_Familiar_Data FromWire(this W.Familiar_Response f) => new()
    {
        index = f.idx, Familiar_ID = f.familiar_id, Lv = f.lv, Exp = f.exp,
        neckindex = f.neckindex, braceletindex = f.braceletindex, earringindex = f.earringindex,
    };

    public static InvenItemData FromWire(this W.Item_Response i) => new() { ItemID = i.id, amount = i.amount };

    public static P.InvenEquipmentData FromWire(this W.Equipment_Response e) => new()
    {
        index = e.idx, ItemID = e.id, level = e.level, exp = e.exp, isEquipped = e.isequipped,
    };

    public static P.Prison_Familiar_Data FromWire(this W.Prisoner_Response p) => new()
    {
        familiarID = p.familiar_id, isGet = p.isget, now_like = p.now_like, max_like = p.max_like,
    };

    /// <summary>
    /// infostring and limittime may arrive null and are stored as empty text.
    /// </summary>
    public static P.Post_Data FromWire(this W.Post_Data p) => new()
    {
        idx = p.idx, itemid = p.itemid, itemcount = p.itemcount, type = p.type, infostring = p.infostring ?? "", limittime = p.limittime ?? "",
    };

    public static P.Trade_History FromWire(this W.Trade_History t) => new() { trade_id = t.trade_id, amount = t.amount };

    public static P.EventEnter FromWire(this W.EventEnter e) => new() { event_id = e.event_id, amount = e.amount, adsreward = e.adsreward };
}
