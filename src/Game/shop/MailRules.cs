using System.Globalization;
using Game.Data;
using Protocol;

namespace Game.Shop;

/// <summary>How one mail looks in the box: its icon and the name line (name, joint, count).</summary>
public sealed record MailFace(string? IconPath, string? Name, string Joint, uint Count)
{
    /// <summary>"{name}{joint}{count}", e.g. "Gold x500", "Moon Ring +3", "Lumi Lv7"; null for a type the box does not know.</summary>
    public string? NameLine => Name is null ? null : Name + Joint + Count.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What a receive gave, summed per reward, in the order first met.</summary>
public sealed record MailSummaryLine(string? IconPath, string Name, string Joint, uint Total);

/// <summary>
/// The mail box's rules without drawing: each type's icon, name and joint, the expiry in the player's
/// language with a morning/afternoon mark, the time left, the soonest-expiring first, and a summary of
/// what a receive gave.
/// </summary>
public static class MailRules
{
    public const string GoldIcon = "UI/Icon/UI_lobby_icon_money";
    public const string GemIcon = "UI/Icon/UI_lobby_icon_gem";
    public const string KeyIcon = "UI/Icon/UI_lobby_icon_Key";

    /// <summary>
    /// The mail's message in the player's language: the server names its own messages by text key
    /// ("STR_MAIL_..."); any other text (mail from before, or typed by an operator) shows as sent.
    /// </summary>
    public static string Message(Post_Data m, DataManager store) =>
        m.infostring.StartsWith("STR_", StringComparison.Ordinal) && store.scripts.Find(s => s.String_key == m.infostring) is { } row
            ? row.value : m.infostring;

    public static MailFace Face(Post_Data m, DataManager store)
    {
        switch (m.type)
        {
            case 1: return new MailFace(GoldIcon, store.GetString(7), " x", m.itemcount);
            case 2: return new MailFace(GemIcon, store.GetString(8), " x", m.itemcount);
            case 3: return new MailFace(KeyIcon, store.GetString("STR_ENERGY"), " x", m.itemcount);
            case 4:
                var item = store.GetItemDataByID(m.itemid);
                return item is null ? Unknown : new MailFace(item.Icon_Path, store.GetString(item.String_ID), " x", m.itemcount);
            case 5:
                var equip = store.GetEquipmentDataByID(m.itemid);
                return equip is null ? Unknown : new MailFace(equip.IconPath, store.GetString(equip.String_ID), " +", m.itemcount);
            case 6:
                var familiar = store.GetFamiliarByID(m.itemid);
                return familiar is null ? Unknown : new MailFace(familiar.Icon_Path, store.GetString(familiar.String_ID), " Lv", m.itemcount);
            case 7: return new MailFace(GemIcon, store.GetString(8), " x", m.itemcount);
            default: return Unknown;
        }
    }

    private static readonly MailFace Unknown = new(null, null, "", 0);

    /// <summary>The expiry as sent ("yyyy-MM-dd HH:mm:ss", server time); null when it cannot be read.</summary>
    public static DateTime? Limit(Post_Data m) =>
        DateTime.TryParseExact(m.limittime, ServerTime.Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;

    /// <summary>
    /// "yyyy/MM/dd hh:mm" on the 12-hour clock with its mark: "2026/03/12 오후 02:05" in Korean,
    /// "2026/03/12 02:05 PM" in English; the bare text when it cannot be read.
    /// </summary>
    public static string ExpiryText(Post_Data m, string language)
    {
        if (Limit(m) is not { } t) return m.limittime;
        var clock = t.ToString("hh:mm", CultureInfo.InvariantCulture);
        var date = t.ToString("yyyy/MM/dd", CultureInfo.InvariantCulture);
        var pm = t.Hour >= 12;
        return language == "Kr" ? $"{date} {(pm ? "오후" : "오전")} {clock}" : $"{date} {clock} {(pm ? "PM" : "AM")}";
    }

    /// <summary>How long is left: days, else hours, else minutes (at least 1), in the player's language.</summary>
    public static string TimeLeft(Post_Data m, DateTime now, string language)
    {
        if (Limit(m) is not { } t) return "";
        var left = t - now;
        var kr = language == "Kr";
        if (left.TotalDays >= 1) return kr ? $"{(int)left.TotalDays}일 남음" : $"{(int)left.TotalDays}d left";
        if (left.TotalHours >= 1) return kr ? $"{(int)left.TotalHours}시간 남음" : $"{(int)left.TotalHours}h left";
        var minutes = Math.Max(1, (int)Math.Ceiling(left.TotalMinutes));
        return kr ? $"{minutes}분 남음" : $"{minutes}m left";
    }

    /// <summary>The soonest-expiring first; ties (and unreadable expiries, last) keep the server's order.</summary>
    public static List<Post_Data> Sorted(IEnumerable<Post_Data> mails) =>
        mails.Select((m, i) => (m, i)).OrderBy(x => Limit(x.m) ?? DateTime.MaxValue).ThenBy(x => x.i).Select(x => x.m).ToList();

    /// <summary>What a receive of these mails gave, summed per icon and name; mails of unknown kinds give nothing.</summary>
    public static List<MailSummaryLine> Summary(IEnumerable<Post_Data> mails, DataManager store)
    {
        var lines = new List<MailSummaryLine>();
        foreach (var m in mails)
        {
            var f = Face(m, store);
            if (f.Name is null) continue;
            // Equipment and familiars are counted as pieces; their level is in the mail, not the sum.
            var count = m.type is 5 or 6 ? 1u : m.itemcount;
            var joint = m.type is 5 or 6 ? " x" : f.Joint;
            var at = lines.FindIndex(l => l.IconPath == f.IconPath && l.Name == f.Name);
            if (at < 0) lines.Add(new MailSummaryLine(f.IconPath, f.Name, joint, count));
            else lines[at] = lines[at] with { Total = lines[at].Total + count };
        }
        return lines;
    }
}
