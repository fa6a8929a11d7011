using System.Globalization;
using Game.Data;
using Protocol;

namespace Game.Host.Bot;

/// <summary>One field that two copies of the account disagree on.</summary>
public sealed record CopyDifference(string Field, string? Working, string? Server)
{
    public override string ToString() => $"{Field}: working copy {Working ?? "(none)"}, server {Server ?? "(none)"}";
}

/// <summary>
/// The player's account as a flat list of named fields ("account.Gold", "familiar[3].Lv",
/// "stage[1-4].State"), so two stores compare field by field and a difference says where it is.
/// Lists are keyed by what identifies an entry (a familiar's or a piece's index, an item's id, a
/// stage's chapter and number), never by position, since the server and the client may list them in
/// another order. An entry named twice gets "#2" after its key, so a doubled entry is a difference too
/// (but for stages, below).
/// </summary>
public static class AccountCopy
{
    public static SortedDictionary<string, string> Of(DataManager store)
    {
        var f = new SortedDictionary<string, string>(StringComparer.Ordinal);
        void Put(string key, object? value)
        {
            var k = key;
            for (int n = 2; f.ContainsKey(k); n++) k = key + "#" + n;
            f[k] = Text(value);
        }
        void PutFirst(string key, object? value) => f.TryAdd(key, Text(value));
        if (store.userdata is { } a)
        {
            Put("account.NickName", a.NickName);
            Put("account.Gold", a.Gold);
            Put("account.Cash", a.Cash);
            Put("account.freeCash", a.freeCash);
            Put("account.Level", a.Level);
            Put("account.Exp", a.Exp);
            Put("account.Energy", a.Energy);
            Put("account.Tutorial", a.Tutorial);
            Put("account.attendance", a.attendance);
            Put("account.attendance_taken", a.attendance_taken);
        }
        foreach (var x in store.own_familiar)
        {
            var k = $"familiar[{x.index}]";
            Put(k + ".Familiar_ID", x.Familiar_ID);
            Put(k + ".Lv", x.Lv);
            Put(k + ".Exp", x.Exp);
            Put(k + ".neckindex", x.neckindex);
            Put(k + ".braceletindex", x.braceletindex);
            Put(k + ".earringindex", x.earringindex);
        }
        for (int i = 0; i < store.PrisonerData.Count; i++)
        {
            var p = store.PrisonerData[i];
            var k = $"prisoner[{i}]";
            Put(k + ".familiarID", p.familiarID);
            Put(k + ".isGet", p.isGet);
            Put(k + ".now_like", p.now_like);
            Put(k + ".max_like", p.max_like);
        }
        // An empty stack and no stack are the same holding.
        foreach (var it in store.invenitems) if (it.amount > 0) Put($"item[{it.ItemID}].amount", it.amount);
        foreach (var e in store.invenequipments)
        {
            var k = $"equipment[{e.index}]";
            Put(k + ".ItemID", e.ItemID);
            Put(k + ".level", e.level);
            Put(k + ".exp", e.exp);
            Put(k + ".isEquipped", e.isEquipped);
        }
        var teams = store.familiarsetdata;
        Put("teams.LastUseTeam", teams.LastUseTeam);
        for (int i = 0; i < teams.TeamInfo.Count; i++)
        {
            var t = teams.TeamInfo[i];
            var k = $"team[{i}]";
            Put(k + ".TeamName", t.TeamName);
            Put(k + ".leader_Element", t.leader_Element);
            Put(k + ".usable", t.usable);
            Put(k + ".list", string.Join(",", t.list ?? Array.Empty<uint>()));
        }
        var clear = store.clearstagedata;
        Put("stages.LastClearChapter", clear.LastClearChapter);
        Put("stages.LastClearStage", clear.LastClearStage);
        Put("stages.OngoingChapter", clear.OngoingChapter);
        // A stage opened again (a boss or a fork won a second time) gets a second entry in the working copy,
        // as the game's own clear does, while the server keeps one; every reader takes a stage's first
        // entry, so that first entry is the stage's state and the later ones are no part of it.
        // 0 (opened, not yet shown as new on the map) and 1 (shown) are both "open": the map marks a stage
        // seen in the working copy only, and the mark travels with the next clear.
        foreach (var s in clear.Stage_State) PutFirst($"stage[{s.Chapter_No}-{s.Stage_No}].State", s.Stage_State == 2 ? "cleared" : s.Stage_State is 0 or 1 ? "open" : s.Stage_State);
        foreach (var s in store.Event_stage_State) PutFirst($"event_stage[{s.Chapter_No}-{s.Stage_No}].State", s.Stage_State);
        foreach (var m in store.post_datas)
        {
            var k = $"mail[{m.idx}]";
            Put(k + ".itemid", m.itemid);
            Put(k + ".itemcount", m.itemcount);
            Put(k + ".type", m.type);
            Put(k + ".limittime", m.limittime);
        }
        foreach (var t in store.trade_history_data) Put($"trade[{t.trade_id}].amount", t.amount);
        foreach (var e in store.event_enter_data)
        {
            Put($"event_enter[{e.event_id}].amount", e.amount);
            Put($"event_enter[{e.event_id}].adsreward", e.adsreward);
        }
        return f;
    }

    /// <summary>Every field where the two differ, in field order; empty when they agree.</summary>
    public static List<CopyDifference> Compare(IReadOnlyDictionary<string, string> working, IReadOnlyDictionary<string, string> server,
        Func<string, bool>? skip = null)
    {
        var diffs = new List<CopyDifference>();
        foreach (var key in working.Keys.Union(server.Keys).OrderBy(k => k, StringComparer.Ordinal))
        {
            if (skip?.Invoke(key) == true) continue;
            working.TryGetValue(key, out var w);
            server.TryGetValue(key, out var s);
            if (w != s) diffs.Add(new CopyDifference(key, w, s));
        }
        return diffs;
    }

    public static List<CopyDifference> Compare(DataManager working, DataManager server, Func<string, bool>? skip = null) =>
        Compare(Of(working), Of(server), skip);

    private static string Text(object? v) => v switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
