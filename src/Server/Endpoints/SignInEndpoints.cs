using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Protocol;
using Server.Rules;
using Server.Storage;

namespace Server.Endpoints;

/// <summary>
/// The server's stand-in for the platform and cloud sign-in: "/auth/device" issues a device
/// credential, "/auth/code" a one-time code to a device that proves its identifier (with "Bind" = 1,
/// a code that binds another device, to a device already bound), "/auth/signin" redeems a code once.
/// "/auth/devices" lists the account's devices and "/auth/revoke" removes one, both for a signed-in,
/// proven device. A session key alone opens none of them.
/// </summary>
public static class SignInEndpoints
{
    public const string DevicePath = "/auth/device";
    public const string CodePath = "/auth/code";
    public const string SignInPath = "/auth/signin";
    public const string DevicesPath = "/auth/devices";
    public const string RevokePath = "/auth/revoke";

    /// <summary>"/auth/code": "1" asks for a code that binds another device.</summary>
    public const string BindField = "Bind";
    /// <summary>"/auth/revoke": the device's name in the list.</summary>
    public const string DeviceField = "Device_ID";

    public static void MapSignIn(this RouteGroupBuilder group, GameDatabase db, Sessions sessions, SignInCodes codes, IServerClock clock)
    {
        group.MapPost(DevicePath, () =>
        {
            // Nothing is stored: the identifier follows from the secret, which only this reply carries.
            var secret = SignInRules.NewSecret();
            return Reply(new Device_Credential_Data { json = { User_ID = SignInRules.IdentifierFor(secret), Proof = secret } });
        });

        group.MapPost(CodePath, async (HttpContext http) =>
        {
            var form = await EndpointMapping.TryReadForm(http);
            var id = Field(form, "User_ID");
            if (id is null || !AccountRules.IsValidUserId(id)) return Reply(new JustReturnCode { returncode = ReturnCodes.BadRequest });
            var proof = Field(form, ServerNames.ProofField);
            var binds = Field(form, BindField) == "1";
            var refused = Reply(new JustReturnCode { returncode = ReturnCodes.SignInRefused });
            switch (db.Read(d => CredentialStore.Judge(d, id, proof)))
            {
                case SignInVerdict.Holder:
                    // Only a device already bound to the account brings another in.
                    return Issued(codes.Issue(id, binds, binds ? SignInRules.Hash(proof!) : null));
                case SignInVerdict.NewHolder when !binds:
                    return Issued(codes.Issue(id, bindsDevice: false));
                case SignInVerdict.Unbound when !binds && Field(form, "session_key") is { Length: > 0 and <= 128 } key:
                    // An account from before credentials: its owner's session key binds the new proof, once.
                    var bound = await db.WriteAsync(d =>
                    {
                        if (CredentialStore.Judge(d, id, proof) != SignInVerdict.Unbound
                            || !SignInRules.IsOwnersKey(Sessions.Hash(key), SessionStore.Current(d, id))) return false;
                        CredentialStore.Bind(d, id, SignInRules.Hash(proof!), clock.UtcNow);
                        return true;
                    });
                    return bound ? Issued(codes.Issue(id, bindsDevice: false)) : refused;
                default:
                    return refused;
            }
        });

        group.MapPost(SignInPath, async (HttpContext http) =>
        {
            var form = await EndpointMapping.TryReadForm(http);
            var code = Field(form, "Code");
            if (code is null || code.Length > 64) return Reply(new Device_Credential_Data { returncode = ReturnCodes.BadRequest });
            if (codes.Redeem(code) is not { } who) return Reply(new Device_Credential_Data { returncode = ReturnCodes.SignInRefused });
            if (!who.BindsDevice) return Reply(new Device_Credential_Data { json = { User_ID = who.UserId } });
            var secret = SignInRules.NewSecret();
            var utc = clock.UtcNow;
            try
            {
                await db.WriteAsync(d =>
                {
                    // The device that asked may have been revoked since.
                    if (who.Issuer is null || CredentialStore.Owner(d, who.Issuer) != who.UserId)
                        throw new RefusedException(ReturnCodes.SignInRefused, "the binding device is gone");
                    CredentialStore.Bind(d, who.UserId, SignInRules.Hash(secret), utc, keep: who.Issuer);
                    return 0;
                });
            }
            catch (RefusedException e) { return Reply(new Device_Credential_Data { returncode = e.Code }); }
            return Reply(new Device_Credential_Data { json = { User_ID = who.UserId, Proof = secret } });
        });

        group.MapPost(DevicesPath, async (HttpContext http) =>
        {
            var form = await EndpointMapping.TryReadForm(http);
            if (Proven(form, sessions, db) is not { } who) return Reply(new Device_List_Data { returncode = ReturnCodes.SignInRefused });
            var (rows, current) = db.Read(d => (CredentialStore.List(d, who.UserId), SessionStore.CurrentCredential(d, who.UserId)));
            var reply = new Device_List_Data();
            foreach (var row in rows)
                reply.json.Add(new Device_Info
                {
                    Device_ID = SignInRules.DeviceId(row.SecretHash),
                    Bound = ServerTime.ToText(ServerTime.KoreaNow(row.BoundUtc)),
                    Last_Used = row.LastUsedUtc is { } used ? ServerTime.ToText(ServerTime.KoreaNow(used)) : "",
                    Signed_In = row.SecretHash == current,
                    This = row.SecretHash == who.Credential,
                });
            return Reply(reply);
        });

        group.MapPost(RevokePath, async (HttpContext http) =>
        {
            var form = await EndpointMapping.TryReadForm(http);
            if (Proven(form, sessions, db) is not { } who) return Reply(new JustReturnCode { returncode = ReturnCodes.SignInRefused });
            var device = Field(form, DeviceField);
            if (device is not { Length: 16 }) return Reply(new JustReturnCode { returncode = ReturnCodes.BadRequest });
            try
            {
                var ended = await db.WriteAsync(d =>
                {
                    var rows = CredentialStore.List(d, who.UserId);
                    var target = rows.Find(r => SignInRules.DeviceId(r.SecretHash) == device)
                        ?? throw new RefusedException(ReturnCodes.Refused, "no such device");
                    // The last device stays: without one the account could never be signed into again.
                    if (rows.Count == 1) throw new RefusedException(ReturnCodes.Refused, "the account's last device");
                    return CredentialStore.Revoke(d, who.UserId, target.SecretHash);
                }, ended =>
                {
                    if (ended) sessions.Ended(who.UserId);
                });
            }
            catch (RefusedException e) { return Reply(new JustReturnCode { returncode = e.Code }); }
            return Reply(new JustReturnCode());
        });
    }

    private readonly record struct ProvenDevice(string UserId, string Credential);

    /// <summary>A signed-in device that also proves itself: the account's current session and a credential bound to it.</summary>
    private static ProvenDevice? Proven(IFormCollection? form, Sessions sessions, GameDatabase db)
    {
        var id = Field(form, "User_ID");
        var key = Field(form, "session_key");
        var proof = Field(form, ServerNames.ProofField);
        if (id is null || !AccountRules.IsValidUserId(id) || key is not { Length: > 0 and <= 128 }) return null;
        if (sessions.Check(id, key) != ReturnCodes.Ok) return null;
        return db.Read(d => CredentialStore.Judge(d, id, proof)) == SignInVerdict.Holder ? new ProvenDevice(id, SignInRules.Hash(proof!)) : null;
    }

    private static IResult Issued(string? code) =>
        Reply(code is null ? new JustReturnCode { returncode = ReturnCodes.TooManyRequests } : new JustReturnCode { json = code });

    private static string? Field(IFormCollection? form, string name) =>
        form is not null && form.TryGetValue(name, out var v) && v.Count == 1 ? v[0] : null;

    private static IResult Reply(ServerResponseData reply) =>
        Results.Bytes(ProtocolJson.SerializeToUtf8(reply, reply.GetType()), "application/json");
}
