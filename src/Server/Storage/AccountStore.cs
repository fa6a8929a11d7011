/*
 * Keeps one row per account in the accounts table, through SQL whose values are passed as
 * parameters. Insert creates the row, and the other methods read or overwrite parts of it by user
 * id. Instants are stored as tick counts, and progress records as JSON text in columns picked by
 * AccountRecord. The setters ignore how many rows they changed, so a write for an unknown account
 * passes silently, while the reads answer it with null, an exception or an empty record.
 */
using Protocol;

namespace Server.Storage;

/// <summary>The account row as sign-in reads it.</summary>
public sealed record AccountRow(string Nickname, uint Gold, uint Cash, uint FreeCash, uint Exp, uint Level, uint Energy,
    DateTime EnergyAtUtc, int Tutorial, DateTime LastLoginKst, int Attendance, long? AttendanceTakenDay);

/// <summary>The account's progress records kept as JSON text; the column names are fixed here, never input.</summary>
public enum AccountRecord : byte { ClearStage, ClearEvent, Teams }

/// <summary>Reads and writes of the accounts table.</summary>
public static class AccountStore
{
    public static bool Exists(Db d, string userId) => d.Long("SELECT 1 FROM accounts WHERE user_id=$u", ("$u", userId)) is not null;

    /// <summary>
    /// Compares the key column, not the displayed nickname, so the caller must pass the key in the
    /// same form that Insert stores.
    /// </summary>
    public static bool NicknameTaken(Db d, string nicknameKey) =>
        d.Long("SELECT 1 FROM accounts WHERE nickname_key=$k", ("$k", nicknameKey)) is not null;

    /// <summary>
    /// Currencies, experience, energy and the tutorial index start at 0, so starting amounts need
    /// later writes. The one $t fills both the energy instant and the creation time, and columns
    /// not named here take the table's defaults.
    /// </summary>
    public static void Insert(Db d, string userId, string nickname, string nicknameKey, uint level, DateTime utc,
        ClearStageData stages, ClearStageData events, FamiliarSetData teams) =>
        d.Exec("""
            INSERT INTO accounts(user_id,nickname,nickname_key,gold,cash,freecash,exp,level,energy,energy_at_utc,tutorial,
                                 created_utc,clear_stage,clear_event,teams)
            VALUES($u,$n,$k,0,0,0,0,$lv,0,$t,0,$t,$cs,$ce,$tm)
            """,
            ("$u", userId), ("$n", nickname), ("$k", nicknameKey), ("$lv", (long)level), ("$t", utc.Ticks),
            ("$cs", ProtocolJson.Serialize(stages)), ("$ce", ProtocolJson.Serialize(events)), ("$tm", ProtocolJson.Serialize(teams)));

    public static AccountRow? Read(Db d, string userId)
    {
        // Columns are read by position below, so a change to this list must also renumber the
        // getters.
        using var x = d.Reader(
            "SELECT nickname,gold,cash,freecash,exp,level,energy,energy_at_utc,tutorial,last_login_kst,attendance,attendance_taken_day FROM accounts WHERE user_id=$u",
            ("$u", userId));
        if (!x.Read()) return null;
        return new AccountRow(x.GetString(0), (uint)x.GetInt64(1), (uint)x.GetInt64(2), (uint)x.GetInt64(3), (uint)x.GetInt64(4),
            (uint)x.GetInt64(5), (uint)x.GetInt64(6), new DateTime(x.GetInt64(7), DateTimeKind.Utc), (int)x.GetInt64(8),
            new DateTime(x.GetInt64(9)), (int)x.GetInt64(10), x.IsDBNull(11) ? null : x.GetInt64(11));
    }

    /// <summary>
    /// Overwrites all three columns, so pass the old takenDay to keep it. It shares its column with
    /// SetAttendanceTaken, which stores the ticks of a day's midnight: a claim at 14:30 is kept as
    /// 00:00.
    /// </summary>
    public static void SetLogin(Db d, string userId, DateTime kst, int attendance, long? takenDay) =>
        d.Exec("UPDATE accounts SET last_login_kst=$l, attendance=$a, attendance_taken_day=$t WHERE user_id=$u",
            ("$l", kst.Ticks), ("$a", attendance), ("$t", takenDay), ("$u", userId));

    /// <summary>The board day taken and the server day it was taken on.</summary>
    public static void SetAttendanceTaken(Db d, string userId, int day, DateTime takenDayKst) =>
        d.Exec("UPDATE accounts SET attendance=$a, attendance_taken_day=$t WHERE user_id=$u",
            ("$a", day), ("$t", takenDayKst.Date.Ticks), ("$u", userId));

    /// <summary>The account's player level and experience.</summary>
    public static (uint Level, uint Exp) LevelOf(Db d, string userId)
    {
        var rows = d.List("SELECT level,exp FROM accounts WHERE user_id=$u", x => ((uint)x.GetInt64(0), (uint)x.GetInt64(1)), ("$u", userId));
        return rows.Count == 1 ? rows[0] : throw new RefusedException(ReturnCodes.NoAccount, "no account");
    }

    public static void SetLevel(Db d, string userId, uint level, uint exp) =>
        d.Exec("UPDATE accounts SET level=$l, exp=$e WHERE user_id=$u", ("$l", (long)level), ("$e", (long)exp), ("$u", userId));

    /// <summary>
    /// Writes any index as given; the forward-only order is checked by TutorialRules.Check, which
    /// has to run before this.
    /// </summary>
    public static void SetTutorial(Db d, string userId, int index) =>
        d.Exec("UPDATE accounts SET tutorial=$t WHERE user_id=$u", ("$t", index), ("$u", userId));

    public static T Record<T>(Db d, string userId, AccountRecord record) where T : class, new()
    {
        // A column name can't be an SQL parameter, so it is spliced in, and only from Column's
        // fixed names.
        var text = d.Scalar($"SELECT {Column(record)} FROM accounts WHERE user_id=$u", ("$u", userId)) as string;
        // Text that doesn't parse yields a fresh T, so callers can't tell it from an empty record.
        return ProtocolJson.TryDeserialize<T>(text, out var v) ? v : new T();
    }

    /// <summary>
    /// Replaces the whole document, so merge with the stored one first, and use the T that Record
    /// reads from that column.
    /// </summary>
    public static void SetRecord<T>(Db d, string userId, AccountRecord record, T value) where T : class =>
        d.Exec($"UPDATE accounts SET {Column(record)}=$j WHERE user_id=$u", ("$j", ProtocolJson.Serialize(value)), ("$u", userId));

    /// <summary>The four advertisement instants (Korean time): prisoners, auto speed, shop key, shop cake; null without an account.</summary>
    public static DateTime[]? AdTimes(Db d, string userId)
    {
        using var x = d.Reader("SELECT prisoner_ads_kst,autospeed_ads_kst,shop_key_ads_kst,shop_cake_ads_kst FROM accounts WHERE user_id=$u",
            ("$u", userId));
        if (!x.Read()) return null;
        // Callers rely on this order by index, 0 for prisoners to 3 for shop cake.
        return [new DateTime(x.GetInt64(0)), new DateTime(x.GetInt64(1)), new DateTime(x.GetInt64(2)), new DateTime(x.GetInt64(3))];
    }

    /// <summary>
    /// A new AccountRecord value needs its arm here, or Record and SetRecord throw.
    /// </summary>
    private static string Column(AccountRecord r) => r switch
    {
        AccountRecord.ClearStage => "clear_stage",
        AccountRecord.ClearEvent => "clear_event",
        AccountRecord.Teams => "teams",
        _ => throw new ArgumentOutOfRangeException(nameof(r)),
    };
}
