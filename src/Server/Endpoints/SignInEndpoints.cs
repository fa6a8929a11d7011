using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Protocol;
using Server.Rules;
using Server.Storage;

namespace Server.Endpoints;

/// <summary>
/// The server's stand-in for the platform and cloud sign-in: "/auth/device" issues a device
/// credential, "/auth/code" a one-time code to a device that proves its identifier (or, with a
/// session, a code that binds a second device), "/auth/signin" redeems a code once.
/// </summary>
public static class SignInEndpoints
{
    public const string DevicePath = "/auth/device";
    public const string CodePath = "/auth/code";
    public const string SignInPath = "/auth/signin";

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
            // A session proves a signed-in account, whose code may bind another device; a device's proof gets a sign-in code only.
            var key = Field(form, "session_key");
            var proven = key is not null
                ? sessions.Check(id, key) == ReturnCodes.Ok
                : db.Read(d => CredentialStore.Judge(d, id, Field(form, ServerNames.ProofField))) != SignInVerdict.Refused;
            if (!proven) return Reply(new JustReturnCode { returncode = ReturnCodes.SignInRefused });
            var code = codes.Issue(id, bindsDevice: key is not null);
            return Reply(code is null ? new JustReturnCode { returncode = ReturnCodes.TooManyRequests } : new JustReturnCode { json = code });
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
                    CredentialStore.Bind(d, who.UserId, SignInRules.Hash(secret), utc);
                    return 0;
                });
            }
            catch (RefusedException e) { return Reply(new Device_Credential_Data { returncode = e.Code }); }
            return Reply(new Device_Credential_Data { json = { User_ID = who.UserId, Proof = secret } });
        });
    }

    private static string? Field(IFormCollection? form, string name) =>
        form is not null && form.TryGetValue(name, out var v) && v.Count == 1 ? v[0] : null;

    private static IResult Reply(ServerResponseData reply) =>
        Results.Bytes(ProtocolJson.SerializeToUtf8(reply, reply.GetType()), "application/json");
}
