/*
 * Answers the server state, version, nickname, registration and login calls. State and version
 * come from the settings, and the nickname check from one database read. Registration and login
 * first judge the caller's proof on a plain read, which turns most refusals away without a write,
 * then do their work in one write transaction that checks again what may have changed since.
 * Registration creates the account and its credential but opens no session; only login issues a
 * session key, storing its hash in the transaction and handing the key to the in-memory sessions
 * afterwards.
 */
using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>Server state, nicknames, registration and login.</summary>
public sealed class AccountFeature(ServerServices s) : IFeature
{
    public void Register(FeatureRoutes routes)
    {
        // The settings are read inside the handler, on each call, not captured when the route is
        // registered.
        routes.Read(ServerName.Maintenance, _ => new Maintenance_Response_Data
        {
            json = { ismaintenance = s.Content.Settings.IsMaintenance ? 1 : 0, maintenance_notice = s.Content.Settings.MaintenanceNotice },
        });
        routes.Read(ServerName.Test, _ => new JustReturnCode());
        routes.Read(ServerName.CheckVersion, _ => new Version_Response_Data { json = { version = s.Content.Settings.NewestVersion } });
        routes.Read(ServerName.NickNameCheck, NickNameCheck);
        routes.Write(ServerName.Regist, Regist);
        routes.Write(ServerName.Login, Login);
    }

    /// <summary>
    /// Throws BadRequestException when the field is missing, too long or malformed, so callers go
    /// on to the database only with a well-formed identifier.
    /// </summary>
    private static string CheckedUserId(RequestContext r)
    {
        var id = r.Str("User_ID", AccountRules.MaxUserIdLength);
        RequestContext.Check(AccountRules.IsValidUserId(id), "bad User_ID");
        return id;
    }

    /// <summary>
    /// Reserves nothing: a free name can be taken before the player registers, so Regist looks
    /// again inside its transaction. Names are compared by NicknameKey, not as typed. An invalid
    /// name is Refused, while a missing one or one over 64 characters is a bad request.
    /// </summary>
    private ServerResponseData NickNameCheck(RequestContext r)
    {
        var name = r.Str("Nickname", 64);
        if (!AccountRules.IsValidNickname(name)) return new JustReturnCode { returncode = ReturnCodes.Refused };
        var taken = s.Db.Read(d => AccountStore.NicknameTaken(d, AccountRules.NicknameKey(name)));
        return new JustReturnCode { returncode = taken ? ReturnCodes.Refused : ReturnCodes.Ok };
    }

    /// <summary>
    /// Opens its own read, so the verdict may be outdated by the time a write starts. Code already
    /// inside a transaction uses the overload that takes its Db.
    /// </summary>
    private SignInVerdict Judge(string id, string? proof) => s.Db.Read(d => Judge(d, id, proof));

    private static SignInVerdict Judge(Db d, string id, string? proof) => CredentialStore.Judge(d, id, proof);

    private async Task<ServerResponseData> Regist(RequestContext r)
    {
        var id = CheckedUserId(r);
        var proof = r.Raw(ServerNames.ProofField);
        var name = r.Str("NickName", 64);
        // Only the holder of the identifier's credential may register it; anyone else hears the sign-in refusal.
        switch (Judge(id, proof))
        {
            case SignInVerdict.Holder: return new JustReturnCode { returncode = ReturnCodes.Refused }; // registered already
            case SignInVerdict.Refused or SignInVerdict.Unbound: return new JustReturnCode { returncode = ReturnCodes.SignInRefused };
        }
        // Holder, Refused and Unbound have returned by now, so NewHolder goes on; the non-null
        // proof in the Bind call relies on that verdict.
        if (!AccountRules.IsValidNickname(name)) return new JustReturnCode { returncode = ReturnCodes.Refused };
        return await s.Db.WriteAsync<ServerResponseData>(d =>
        {
            var key = AccountRules.NicknameKey(name);
            // Two registrations can both get this far with the same name. Throwing here rolls the
            // transaction back, so the later one leaves nothing behind.
            if (AccountStore.Exists(d, id) || AccountStore.NicknameTaken(d, key))
                throw new RefusedException(ReturnCodes.Refused, "account or nickname taken");
            var kit = s.Content.Starter;
            // A starter level of 0 is raised to 1.
            AccountStore.Insert(d, id, name, key, Math.Max(1u, kit.Level), r.Utc,
                StarterKitRules.Stages(kit), new ClearStageData(), StarterKitRules.Teams(kit, s.Tables));
            CredentialStore.Bind(d, id, SignInRules.Hash(proof!), r.Utc);
            Grants.Apply(d, id, StarterKitRules.Bundle(kit), LedgerReason.Starter, r.Utc);
            FamiliarStore.ReplacePrisoners(d, id, StarterKitRules.Prisoners(StarterKitRules.FirstPrisoners(s.Content), s.Tables));
            // The first set counts as the day's deal.
            FamiliarStore.SetDealtAt(d, id, r.Kst);
            uint mail = 0;
            // Mail ids start at 1 and follow the order of the welcome list; an entry with days = 7
            // is given the arrival time plus seven days, on the Korean clock.
            foreach (var m in s.Content.Mail.Welcome) MailStore.Add(d, id, ++mail, m, r.Kst.AddDays(m.days));
            return new JustReturnCode();
        });
    }

    private async Task<ServerResponseData> Login(RequestContext r)
    {
        var id = CheckedUserId(r);
        var proof = r.Raw(ServerNames.ProofField);
        // Only a bound credential signs in. An account from before credentials is bound first, by its
        // owner's old session key at "/auth/code", so a proof alone never takes it.
        switch (Judge(id, proof))
        {
            case SignInVerdict.Refused or SignInVerdict.Unbound: return new User_Response_Data { returncode = ReturnCodes.SignInRefused };
            case SignInVerdict.NewHolder: return new User_Response_Data { returncode = ReturnCodes.NoAccount };
        }
        // Made before the transaction because both the write and the callback after it need the
        // same key.
        var key = Sessions.NewKey();
        return await s.Db.WriteAsync<ServerResponseData>(d =>
        {
            // Judged again on the writer: the device may have been revoked meanwhile.
            var verdict = Judge(d, id, proof);
            // Returning instead of throwing is enough here, as nothing has been written yet; the
            // code other than Ok also keeps the callback from remembering the key.
            if (verdict != SignInVerdict.Holder)
                return new User_Response_Data { returncode = verdict == SignInVerdict.NewHolder ? ReturnCodes.NoAccount : ReturnCodes.SignInRefused };
            var credential = SignInRules.Hash(proof!);
            CredentialStore.Used(d, credential, r.Utc);
            // Read before SetLogin, so LastLoginKst still holds the previous login, which both the
            // attendance step and first_login in the reply compare with the present one.
            var a = AccountStore.Read(d, id)!;
            var (attendance, takenDay) = AttendanceRules.AtLogin(a.Attendance, a.AttendanceTakenDay, a.LastLoginKst, r.Kst);
            var (energy, from) = EnergyStore.Materialize(d, id, s.Energy, a.Energy, a.EnergyAtUtc, a.Level, r.Utc);
            AccountStore.SetLogin(d, id, r.Kst, attendance, takenDay);
            // Ends the account's previous session. Only the hash is stored, so this reply is where
            // the client gets the key itself.
            Sessions.Replace(d, id, key, r.Utc, credential);
            return new User_Response_Data
            {
                json = new User_Response
                {
                    user_id = id, nickname = a.Nickname, gold = a.Gold, cash = a.Cash, freecash = a.FreeCash, exp = a.Exp, level = a.Level,
                    tutorial_step = a.Tutorial, energy = energy, energy_remaintime = s.Energy.SecondsToNext(energy, from, a.Level, r.Utc),
                    session_key = key, lastlogindate = ServerTime.ToText(r.Kst), attendance = attendance,
                    first_login = AttendanceRules.IsFirstOfDay(a.LastLoginKst, r.Kst),
                    attendance_taken = takenDay == r.Kst.Date.Ticks,
                },
            };
        }, reply =>
        {
            // A refused login must leave the cached session alone: remembering its key would shut
            // out the device now signed in and accept a key the database never stored.
            if (reply.returncode == ReturnCodes.Ok) s.Sessions.Remember(id, key);
        });
    }
}
