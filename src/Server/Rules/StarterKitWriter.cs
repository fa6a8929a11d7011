/*
 * Writes a new account from the server's starter kit. Create builds the stage and team records,
 * inserts the account row, passes currencies, energy and items to Ledger.Change, then inserts
 * familiars, equipment, prisoners and welcome mail directly. The account row comes first because
 * the later steps work on its user id. DealPrisoners also serves alone, to replace an existing
 * account's prisoners.
 */
using Protocol;
using Server.Rules;
using Server.Storage;

namespace Server.Endpoints;

/// <summary>A new account: the starter kit, its first prisoners and the welcome mail, all through the ledger.</summary>
public static class StarterKitWriter
{
    public static void Create(Db d, string id, string nickname, ServerContent content, GameTables tables, DateTime utc, DateTime kst)
    {
        var kit = content.Starter;
        var stages = new ClearStageData
        {
            LastClearChapter = 0,
            LastClearStage = 0,
            OngoingChapter = 1,
            Stage_State = kit.StageState.Select(s => new StageState
            {
                Chapter_No = s.Chapter_No, Stage_No = s.Stage_No, Stage_State = s.Stage_State,
            }).ToList(),
        };
        var teams = new FamiliarSetData();
        // Even a TeamCount of 0 adds one team, so TeamInfo[0] exists below.
        for (var i = 0; i < Math.Max(1, kit.TeamCount); i++)
            teams.TeamInfo.Add(new TeamData { TeamName = i == 0 ? kit.Team.TeamName : "" });
        var first = teams.TeamInfo[0];
        for (var p = 0; p < 3 && p < kit.Team.Familiars.Length; p++) first.list[p] = kit.Team.Familiars[p];
        first.usable = first.list.All(x => x != 0);
        // Team entries count from 1, so entry 2 reads kit.Familiars[1]. An empty team, a 0 or a
        // number past the list gives species 0 instead of an index error.
        var leader = kit.Team.Familiars.Length > 0 && kit.Team.Familiars[0] > 0 && kit.Team.Familiars[0] <= kit.Familiars.Count
            ? kit.Familiars[(int)kit.Team.Familiars[0] - 1].Familiar_ID : 0;
        if (tables.Familiars.TryGetValue(leader, out var lf)) first.leader_Element = lf.Element;

        // Balances go in as 0 because the kit's amounts follow through the ledger. One instant
        // serves as both creation time and start of the energy clock.
        d.Exec("""
            INSERT INTO accounts(user_id,nickname,nickname_key,gold,cash,freecash,exp,level,energy,energy_at_utc,tutorial,
                                 created_utc,clear_stage,clear_event,teams)
            VALUES($u,$n,$k,0,0,0,0,$lv,0,$t,0,$t,$cs,$ce,$tm)
            """,
            ("$u", id), ("$n", nickname), ("$k", nickname.ToLowerInvariant()), ("$lv", (long)Math.Max(1u, kit.Level)),
            ("$t", utc.Ticks), ("$cs", ProtocolJson.Serialize(stages)), ("$ce", ProtocolJson.Serialize(new ClearStageData())),
            ("$tm", ProtocolJson.Serialize(teams)));

        Ledger.Change(d, id, Asset.Gold, kit.Gold, "starter", utc);
        Ledger.Change(d, id, Asset.Cash, kit.Cash, "starter", utc);
        Ledger.Change(d, id, Asset.FreeCash, kit.FreeCash, "starter", utc);
        Ledger.Change(d, id, Asset.Energy, kit.Energy, "starter", utc);
        foreach (var item in kit.Items) Ledger.Change(d, id, Asset.Item(item.ItemID), item.amount, "starter", utc);

        // Incrementing before use starts the numbers at 1, in kit order, which is what the team's
        // entries refer to.
        uint idx = 0;
        foreach (var f in kit.Familiars)
            d.Exec("INSERT INTO familiars(user_id,idx,familiar_id,lv,exp) VALUES($u,$i,$f,$l,0)",
                ("$u", id), ("$i", (long)++idx), ("$f", (long)f.Familiar_ID), ("$l", (long)Math.Max((byte)1, f.Lv)));
        idx = 0;
        foreach (var e in kit.Equipments)
            d.Exec("INSERT INTO equipments(user_id,idx,equip_id) VALUES($u,$i,$e)", ("$u", id), ("$i", (long)++idx), ("$e", (long)e));

        // Take runs before unknown species are dropped, so a count of 3 with one unknown species
        // deals 2.
        var firstSet = content.Prisoners.Tutorial.Count > 0 ? content.Prisoners.Tutorial : content.Prisoners.Pool;
        DealPrisoners(d, id, firstSet.Take(Math.Max(1, content.Prisoners.Count)), tables);

        uint mail = 0;
        foreach (var m in content.Mail.Welcome)
            d.Exec("INSERT INTO posts(user_id,idx,itemid,itemcount,type,infostring,limit_kst) VALUES($u,$i,$it,$c,$ty,$s,$l)",
                ("$u", id), ("$i", (long)++mail), ("$it", (long)m.itemid), ("$c", (long)m.itemcount), ("$ty", (long)m.type),
                ("$s", m.infostring), ("$l", kst.AddDays(m.days).Ticks));
    }

    /// <summary>Replaces the account's prisoners; species missing from a loaded familiar table are left out.</summary>
    public static void DealPrisoners(Db d, string id, IEnumerable<PrisonerEntry> set, GameTables tables)
    {
        d.Exec("DELETE FROM prisoners WHERE user_id=$u", ("$u", id));
        var pos = 0;
        foreach (var p in set)
        {
            // A skipped species does not advance pos, so positions stay without gaps. With no
            // familiar table loaded, the whole set is dealt.
            if (tables.HasFamiliarTable && !tables.Familiars.ContainsKey(p.Familiar_ID)) continue;
            d.Exec("INSERT INTO prisoners(user_id,pos,familiar_id,max_like) VALUES($u,$p,$f,$m)",
                ("$u", id), ("$p", pos++), ("$f", (long)p.Familiar_ID), ("$m", (long)Math.Max(1u, p.MaxLike)));
        }
    }
}
