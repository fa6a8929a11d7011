/*
 * Handles nickname checks, registration and login for the game service. NickNameCheck and Regist
 * share IsValidNickname and NicknameKey, so both judge and compare a name the same way. Regist
 * tests for a clash and creates the account in one write. Login also works in one write: it reads
 * the account, moves the attendance board, books refilled energy and replaces the session, and the
 * new key is then remembered in _sessions if the reply is Ok.
 */
using System.Globalization;
using Protocol;
using Server.Storage;

namespace Server.Endpoints;

public sealed partial class GameService
{
    public const int MaxNicknameLength = 12;

    /// <summary>Hangul syllables, Latin letters and digits, 1 to 12 of them.</summary>
    public static bool IsValidNickname(string name)
    {
        if (name.Length == 0 || name.Length > MaxNicknameLength) return false;
        // The range covers whole Hangul syllables, so a lone consonant or vowel letter is refused,
        // as are spaces and punctuation.
        foreach (var c in name)
            if (!(c is >= '\uAC00' and <= '\uD7A3' || char.IsAsciiLetterOrDigit(c))) return false;
        return true;
    }

    /// <summary>Account identifiers: the platform identity's text, letters, digits, "_", "-", ".".</summary>
    public static bool IsValidUserId(string id)
    {
        if (id.Length == 0 || id.Length > 64) return false;
        foreach (var c in id)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')) return false;
        return true;
    }

    /// <summary>
    /// Uniqueness ignores case: "Ann" and "ANN" share the key "ann", so the second one counts as
    /// taken.
    /// </summary>
    private static string NicknameKey(string name) => name.ToLowerInvariant();

    private string CheckedUserId(RequestContext r)
    {
        var id = r.Str("User_ID", 64);
        RequestContext.Check(IsValidUserId(id), "bad User_ID");
        return id;
    }

    private ServerResponseData NickNameCheck(RequestContext r)
    {
        var name = r.Str("Nickname", 64);
        if (!IsValidNickname(name)) return new JustReturnCode { returncode = ReturnCodes.Refused };
        // A null result means no row, so the name is free at this moment. Nothing is reserved,
        // which is why Regist tests again.
        var taken = _db.Read(d => d.Long("SELECT 1 FROM accounts WHERE nickname_key=$k", ("$k", NicknameKey(name))));
        return new JustReturnCode { returncode = taken is null ? ReturnCodes.Ok : ReturnCodes.Refused };
    }

    private async Task<ServerResponseData> Regist(RequestContext r)
    {
        var id = CheckedUserId(r);
        var name = r.Str("NickName", 64);
        if (!IsValidNickname(name)) return new JustReturnCode { returncode = ReturnCodes.Refused };
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            // One query covers both clashes, so the reply does not tell whether the id or the
            // nickname was taken. Throwing leaves the write before Create runs.
            if (d.Long("SELECT 1 FROM accounts WHERE user_id=$u OR nickname_key=$k", ("$u", id), ("$k", NicknameKey(name))) is not null)
                throw new RefusedException(ReturnCodes.Refused, "account or nickname taken");
            StarterKitWriter.Create(d, id, name, _content, _tables, r.Utc, r.Kst);
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> Login(RequestContext r)
    {
        var id = CheckedUserId(r);
        // Made outside the write so that both delegates below use the same key: the first stores
        // it, the second remembers it.
        var key = Sessions.NewKey();
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            var cmd = d.Command(
                "SELECT nickname,gold,cash,freecash,exp,level,energy,energy_at_utc,tutorial,last_login_kst,attendance,attendance_taken_day FROM accounts WHERE user_id=$u",
                ("$u", id));
            using var row = cmd.ExecuteReader();
            // Returns before anything is changed, and the NoAccount code keeps the second delegate
            // from remembering the key.
            if (!row.Read()) return new User_Response_Data { returncode = ReturnCodes.NoAccount };
            var u = new User_Response
            {
                user_id = id,
                nickname = row.GetString(0),
                gold = (uint)row.GetInt64(1),
                cash = (uint)row.GetInt64(2),
                freecash = (uint)row.GetInt64(3),
                exp = (uint)row.GetInt64(4),
                level = (uint)row.GetInt64(5),
                tutorial_step = (int)row.GetInt64(8),
            };
            var storedEnergy = (uint)row.GetInt64(6);
            var energyAt = new DateTime(row.GetInt64(7), DateTimeKind.Utc);
            var lastLogin = new DateTime(row.GetInt64(9));
            var attendance = (int)row.GetInt64(10);
            long? takenDay = row.IsDBNull(11) ? null : row.GetInt64(11);
            // The needed columns are in locals by now, so the reader is closed before the updates
            // below use the same database.
            row.Close();

            var today = r.Kst.Date;
            // Zero ticks mark an account that has not logged in yet. It counts as a first login of
            // the day but does not move the board.
            var firstOfDay = lastLogin.Ticks == 0 || lastLogin.Date < today;
            // With the board at 6 and the reward taken yesterday, attendance becomes (6 + 1) % 7 =
            // 0 and the taken day is cleared. An untaken reward leaves the board where it is,
            // however many days pass.
            if (firstOfDay && lastLogin.Ticks != 0 && takenDay is not null && takenDay < today.Ticks)
            {
                // A new server day after a taken reward moves the board on; 0..6, then 0 again.
                attendance = (attendance + 1) % 7;
                takenDay = null;
            }

            var (energy, from) = MaterializeEnergy(d, id, storedEnergy, energyAt, u.level, r.Utc);
            d.Exec("UPDATE accounts SET last_login_kst=$l, attendance=$a, attendance_taken_day=$t WHERE user_id=$u",
                ("$l", r.Kst.Ticks), ("$a", attendance), ("$t", takenDay), ("$u", id));
            Sessions.Replace(d, id, key, r.Utc);

            u.energy = energy;
            // Counts from the instant MaterializeEnergy returned, not the stored one, so time
            // already turned into points is not counted twice.
            u.energy_remaintime = _energy.SecondsToNext(energy, from, u.level, r.Utc);
            u.session_key = key;
            u.lastlogindate = ServerTime.ToText(r.Kst);
            u.attendance = attendance;
            // True on the first login of each server day, not just on the account's first ever.
            u.first_login = firstOfDay;
            return new User_Response_Data { json = u };
        }, reply =>
        {
            // Runs on the write's reply, so a login that failed leaves the remembered sessions as
            // they were.
            if (reply.returncode == ReturnCodes.Ok) _sessions.Remember(id, key);
        });
    }

    /// <summary>Writes the points refilled since the stored instant through the ledger.</summary>
    private (uint Energy, DateTime From) MaterializeEnergy(Db d, string id, uint stored, DateTime fromUtc, uint level, DateTime nowUtc)
    {
        var (energy, from) = _energy.Current(stored, fromUtc, level, nowUtc);
        // The cast to long lets the difference carry a sign: from 8 to 20 books +12, and a drop
        // would book a negative number instead of wrapping.
        if (energy != stored) Ledger.Change(d, id, Asset.Energy, (long)energy - stored, "refill", nowUtc);
        // Tested apart from the points, so a moved instant is saved even when the energy is
        // unchanged.
        if (from != fromUtc) d.Exec("UPDATE accounts SET energy_at_utc=$t WHERE user_id=$u", ("$t", from.Ticks), ("$u", id));
        return (energy, from);
    }

    internal static string Text(long v) => v.ToString(CultureInfo.InvariantCulture);
}
