using GameData;
using Protocol;
using InvenItemData = Protocol.InvenItemData;

namespace Server.Rules;

/// <summary>What the server keeps of one owned familiar, for checking claims about it.</summary>
public readonly record struct OwnedFamiliar(uint Index, uint Species, uint Lv, uint Exp, bool Locked = false);

/// <summary>
/// The checks behind the familiar endpoints, as plain functions: each returns null when the claim
/// holds, or the reason it is refused. Nothing here touches storage.
/// </summary>
public static class FamiliarRules
{
    public const int MaxTeams = 3;
    public const int MaxTeamName = 16;

    /// <summary>The day's deal: at most once per Korean server day.</summary>
    public static string? CheckDailyShuffle(DateTime lastDealtKst, DateTime nowKst) =>
        lastDealtKst.Date < nowKst.Date ? null : "prisoners already dealt today";

    /// <summary>The reset by advertisement: the prison's own availability rule on the server's clock.</summary>
    public static string? CheckAdReset(DateTime lastResetKst, DateTime nowKst) =>
        TamingRules.IsAdResetAvailable(nowKst, lastResetKst) ? null : "reset by advertisement not yet available";

    /// <summary>A new set: distinct species from the pool, in a random order, at most <paramref name="count"/>.</summary>
    public static List<PrisonerEntry> Deal(IReadOnlyList<PrisonerEntry> pool, int count, Random random)
    {
        var distinct = pool.GroupBy(p => p.Familiar_ID).Select(g => g.First()).ToList();
        for (int i = distinct.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (distinct[i], distinct[j]) = (distinct[j], distinct[i]);
        }
        return distinct.Take(Math.Max(0, count)).ToList();
    }

    /// <summary>A feeding the taming popup could have sent: items that all add a needed heart.</summary>
    public static string? CheckFeeding(uint itemId, uint items, uint nowLike, uint maxLike)
    {
        if (!TamingRules.IsTamingItem(itemId)) return "not a taming item";
        if (nowLike >= maxLike) return "prisoner already full";
        return TamingRules.IsFairFeeding(itemId, items, nowLike, maxLike) ? null : "more hearts than the prisoner needs";
    }

    /// <summary>
    /// A change to an owned familiar: same species, and level and experience only as the server
    /// recorded them (battles grant them, not this call).
    /// </summary>
    public static string? CheckUpdate(OwnedFamiliar stored, Own_Familiar_Data claim)
    {
        if (claim.Familiar_ID != stored.Species) return "species of a familiar never changes here";
        if (claim.Lv != stored.Lv || claim.Exp != stored.Exp) return "level or experience not granted";
        return null;
    }

    /// <summary>
    /// An advancement: the stored form has an upgrade, the claimed target is that upgrade, and the
    /// claimed materials are exactly the table's.
    /// </summary>
    public static string? CheckUpgrade(GameTables tables, OwnedFamiliar stored, Own_Familiar_Data claimedOrigin, uint target,
        IReadOnlyList<InvenItemData>? materials, out UpgradeFacts? upgrade)
    {
        upgrade = null;
        if (claimedOrigin.Familiar_ID != stored.Species) return "familiar is not of the claimed form";
        if (!tables.Upgrades.TryGetValue(stored.Species, out var u)) return "form has no advancement";
        if (u.TargetId != target) return "target is not the next form of the line";
        var claimed = (materials ?? []).Where(m => m is not null).Select(m => (m.ItemID, m.amount)).OrderBy(m => m.ItemID).ToList();
        var needed = u.Materials.OrderBy(m => m.ItemId).ToList();
        if (!claimed.SequenceEqual(needed)) return "materials are not the table's";
        upgrade = u;
        return null;
    }

    /// <summary>
    /// Teams: at most three and never fewer than the account had; names bounded; every member an
    /// owned familiar, none twice in a team, no two of one element; the leader's element is the
    /// first member's.
    /// </summary>
    public static string? CheckTeams(FamiliarSetData data, IReadOnlyDictionary<uint, byte> ownedElements, int storedTeams)
    {
        if (data.TeamInfo is null || data.TeamInfo.Count > MaxTeams) return "too many teams";
        if (data.TeamInfo.Count < storedTeams) return "a saved team would be lost";
        if (data.LastUseTeam < 0 || data.LastUseTeam >= Math.Max(1, data.TeamInfo.Count)) return "bad LastUseTeam";
        foreach (var t in data.TeamInfo)
        {
            if (t is null || t.list is not { Length: 3 }) return "bad team";
            if ((t.TeamName ?? "").Length > MaxTeamName || (t.TeamName ?? "").Any(char.IsControl)) return "bad team name";
            var elements = new HashSet<byte>();
            var members = new HashSet<uint>();
            foreach (var i in t.list)
            {
                if (i == 0) continue;
                if (!ownedElements.TryGetValue(i, out var e)) return "team names a familiar not owned";
                if (!members.Add(i)) return "familiar twice in a team";
                if (!elements.Add(e)) return "two members of one element";
            }
            if (t.usable && members.Count != 3) return "a usable team needs three members";
            if (t.list[0] != 0 && t.leader_Element != ownedElements[t.list[0]]) return "leader element is not the leader's";
        }
        return null;
    }
}
