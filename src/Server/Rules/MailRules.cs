namespace Server.Rules;

public enum MailVerdict : byte { Ok = 0, Unknown, AlreadyReceived, Expired }

/// <summary>A stored mail as the rules see it.</summary>
public readonly record struct StoredMail(uint Idx, uint Type, uint ItemId, uint ItemCount, DateTime LimitKst, bool Received);

/// <summary>
/// Receiving mail: each mail once and never after its expiry; a mail's reward by its type. Receiving
/// several is all or nothing, except that mail which expired meanwhile is passed over.
/// </summary>
public static class MailRules
{
    public const int MaxPerRequest = 200;

    public static MailVerdict Check(StoredMail? m, DateTime nowKst) =>
        m is not { } mail ? MailVerdict.Unknown
        : mail.Received ? MailVerdict.AlreadyReceived
        : mail.LimitKst < nowKst ? MailVerdict.Expired
        : MailVerdict.Ok;

    /// <summary>
    /// The mails a request receives, or the reason it is refused: a number sent twice, unknown or
    /// already received refuses all; expired mail is skipped, and a request of expired mail alone is refused.
    /// </summary>
    public static (MailVerdict Verdict, List<StoredMail> Granted) Receive(IReadOnlyList<uint> asked,
        IReadOnlyDictionary<uint, StoredMail> stored, DateTime nowKst)
    {
        var granted = new List<StoredMail>();
        if (asked.Count == 0 || asked.Count > MaxPerRequest || asked.Distinct().Count() != asked.Count)
            return (MailVerdict.Unknown, granted);
        var expired = false;
        foreach (var idx in asked)
        {
            var verdict = Check(stored.TryGetValue(idx, out var m) ? m : null, nowKst);
            if (verdict == MailVerdict.Expired) { expired = true; continue; }
            if (verdict != MailVerdict.Ok) return (verdict, []);
            granted.Add(m);
        }
        return granted.Count == 0 && expired ? (MailVerdict.Expired, granted) : (MailVerdict.Ok, granted);
    }

    /// <summary>
    /// A mail's reward: 1 gold, 2 bought jewels, 3 energy, 4 items, 5 one piece of equipment at level
    /// itemcount, 6 one familiar at level itemcount, 7 free jewels. Null for other types and for ids
    /// the tables do not know: such a mail is received and gives nothing.
    /// </summary>
    public static PlayerGrant? GrantOf(StoredMail m, GameTables tables) => m.Type switch
    {
        1 => PlayerGrant.Gold(m.ItemCount),
        2 => PlayerGrant.Cash(m.ItemCount),
        3 => PlayerGrant.Energy(m.ItemCount),
        4 when tables.IsItem(m.ItemId) => PlayerGrant.Item(m.ItemId, m.ItemCount),
        5 when tables.Equipments.TryGetValue(m.ItemId, out var e) => PlayerGrant.Equipment(m.ItemId, 1, Math.Min(m.ItemCount, e.MaxUpgrade)),
        6 when tables.Familiars.TryGetValue(m.ItemId, out var f) => PlayerGrant.Familiar(m.ItemId, 1, Math.Clamp(m.ItemCount, 1, Math.Max((uint)1, f.MaxLv))),
        7 => PlayerGrant.FreeCash(m.ItemCount),
        _ => null,
    };

    /// <summary>The mail that carries a reward named by a table id (coupons): its type, id and count.</summary>
    public static (uint Type, uint ItemId, uint ItemCount)? MailFor(uint id, uint amount, GameTables tables)
    {
        if (amount == 0) return null;
        if (id == PlayerGrant.GoldId) return (1, 0, amount);
        if (id == PlayerGrant.JewelId) return (7, 0, amount);
        if (tables.IsItem(id)) return (4, id, amount);
        if (tables.Equipments.ContainsKey(id)) return (5, id, 0);
        if (tables.Familiars.ContainsKey(id)) return (6, id, 1);
        return null;
    }
}
