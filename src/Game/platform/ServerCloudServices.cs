using Engine.Platform;
using System.Net.Http;
using Protocol;

namespace Game.Platform;

/// <summary>
/// Desktop stand-ins for the platform sign-in, the cloud sign-in and the cloud file store, served by
/// the game server. The platform sign-in holds the device credential the server issued (asking for
/// one on a new data folder) and trades its proof for a one-time code; the cloud sign-in redeems the
/// code once; files come from "files/".
/// A data folder from before device credentials holds its identifier alone ("identity"): the client
/// never kept a session key, and the identifier travels in every request, so neither proves the
/// owner. Such an account is bound by the owner's session key: the game's own server, whose database
/// lies in the same data folder, hands one to the game that runs it (<c>ownerKey</c>), presented once
/// with the new proof.
/// </summary>
public sealed class ServerCloudServices(Uri server, HttpClient http) : IPlatformSignIn, ICloudAuth, ICloudFileStore
{
    private LocalIdentity? _identity;
    private Func<string, Task<string?>>? _ownerKey;

    /// <param name="ownerKey">the owner's session key for an account made before device credentials, when this game runs its server</param>
    public ServerCloudServices(Uri server, HttpClient http, LocalIdentity identity, Func<string, Task<string?>>? ownerKey = null) : this(server, http)
    {
        _identity = identity;
        _ownerKey = ownerKey;
    }

    /// <summary>The proof that Login and Regist carry; empty before the first sign-in.</summary>
    public string Proof => _identity?.Proof ?? "";

    public async Task<PlatformSignInResult> AuthenticateAsync(CancellationToken cancel = default)
    {
        if (_identity is null) return new PlatformSignInResult(SignInStatus.Failed, "", "", "no local identity");
        try
        {
            Device_Credential? issued = null;
            if (_identity.Proof.Length == 0 || _identity.UserId.Length == 0)
            {
                var reply = await PostAsync<Device_Credential_Data>("auth/device", [], cancel).ConfigureAwait(false);
                if (reply is not { returncode: 0 })
                    return new PlatformSignInResult(SignInStatus.Failed, _identity.UserId, "", "no credential issued");
                issued = reply.json;
                _identity.Adopt(issued.User_ID, issued.Proof);
            }
            var code = await CodeAsync(cancel).ConfigureAwait(false);
            if (code is null && _ownerKey is not null && await _ownerKey(_identity.UserId).ConfigureAwait(false) is { } key)
            {
                // An account from before credentials: the owner's key binds this proof, once.
                code = await CodeAsync(cancel, key).ConfigureAwait(false);
                if (code is not null) GameLog.Log("The account from before device credentials is now bound to this data folder's credential");
            }
            if (code is null && issued is not null && _identity.UserId != issued.User_ID)
            {
                // An identifier from before credentials that the server will not bind (it never registered
                // here, or its owner's key is not to be had): start over with the issued one, keeping the
                // old file for the player.
                GameLog.Error("The old identity " + _identity.UserId + " is not known to this server; a new one is used");
                File.Copy(Path.Combine(_identity.Folder, LocalIdentity.FileName), Path.Combine(_identity.Folder, LocalIdentity.FileName + ".old"), true);
                _identity.Replace(issued.User_ID, issued.Proof);
                code = await CodeAsync(cancel).ConfigureAwait(false);
            }
            return code is not null
                ? new PlatformSignInResult(SignInStatus.Succeeded, _identity.UserId, code)
                : new PlatformSignInResult(SignInStatus.Failed, _identity.UserId, "", "code refused");
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new PlatformSignInResult(SignInStatus.Cancelled, _identity.UserId, "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return new PlatformSignInResult(SignInStatus.Failed, _identity.UserId, "", e.Message);
        }
    }

    private async Task<string?> CodeAsync(CancellationToken cancel, string? ownerKey = null)
    {
        (string, string)[] fields = ownerKey is null
            ? [("User_ID", _identity!.UserId), (ServerNames.ProofField, _identity.Proof)]
            : [("User_ID", _identity!.UserId), (ServerNames.ProofField, _identity.Proof), ("session_key", ownerKey)];
        var reply = await PostAsync<JustReturnCode>("auth/code", fields, cancel).ConfigureAwait(false);
        return reply is { returncode: 0 } && reply.json.Length > 0 ? reply.json : null;
    }

    public async Task<CloudSignInResult> SignInWithCodeAsync(string authCode, CancellationToken cancel = default)
    {
        try
        {
            var reply = await PostAsync<Device_Credential_Data>("auth/signin", [("Code", authCode)], cancel).ConfigureAwait(false);
            return reply is { returncode: 0 }
                ? new CloudSignInResult(SignInStatus.Succeeded, reply.json.User_ID, reply.json.User_ID)
                : new CloudSignInResult(SignInStatus.Failed, "", "", "code not accepted");
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new CloudSignInResult(SignInStatus.Cancelled, "", "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return new CloudSignInResult(SignInStatus.Failed, "", "", e.Message);
        }
    }

    /// <summary>A one-time code that binds another device to this device's account (only a bound device gets one); null when refused.</summary>
    public async Task<string?> DeviceCodeAsync(CancellationToken cancel = default)
    {
        if (_identity is not { Proof.Length: > 0 }) return null;
        var reply = await PostAsync<JustReturnCode>("auth/code",
            [("User_ID", _identity.UserId), (ServerNames.ProofField, _identity.Proof), ("Bind", "1")], cancel).ConfigureAwait(false);
        return reply is { returncode: 0 } && reply.json.Length > 0 ? reply.json : null;
    }

    /// <summary>The account's devices, for this signed-in device (its session and its proof); null when refused.</summary>
    public async Task<List<Device_Info>?> DevicesAsync(string sessionKey, CancellationToken cancel = default)
    {
        if (_identity is not { Proof.Length: > 0 }) return null;
        var reply = await PostAsync<Device_List_Data>("auth/devices",
            [("User_ID", _identity.UserId), ("session_key", sessionKey), (ServerNames.ProofField, _identity.Proof)], cancel).ConfigureAwait(false);
        return reply is { returncode: 0 } ? reply.json : null;
    }

    /// <summary>Revokes one of the account's devices from this signed-in device; the server's return code (-1 without a reply).</summary>
    public async Task<int> RevokeAsync(string sessionKey, string deviceId, CancellationToken cancel = default)
    {
        if (_identity is not { Proof.Length: > 0 }) return ReturnCodes.SignInRefused;
        var reply = await PostAsync<JustReturnCode>("auth/revoke",
            [("User_ID", _identity.UserId), ("session_key", sessionKey), (ServerNames.ProofField, _identity.Proof), ("Device_ID", deviceId)],
            cancel).ConfigureAwait(false);
        return reply?.returncode ?? -1;
    }

    /// <summary>Makes this data folder a second device of the account that issued <paramref name="code"/>.</summary>
    public async Task<bool> BindWithCodeAsync(string code, CancellationToken cancel = default)
    {
        if (_identity is null) return false;
        var reply = await PostAsync<Device_Credential_Data>("auth/signin", [("Code", code)], cancel).ConfigureAwait(false);
        if (reply is not { returncode: 0 } || !LocalIdentity.IsValidProof(reply.json.Proof)) return false;
        _identity.Replace(reply.json.User_ID, reply.json.Proof);
        return true;
    }

    public async Task<bool> DownloadAsync(string remotePath, string localPath, CancellationToken cancel = default)
    {
        try
        {
            using var resp = await http.GetAsync(new Uri(server, "files/" + remotePath), cancel).ConfigureAwait(false);
            if (!resp.IsSuccessStatusCode) return false;
            var bytes = await resp.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            var temp = localPath + ".part";
            await File.WriteAllBytesAsync(temp, bytes, cancel).ConfigureAwait(false);
            File.Move(temp, localPath, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private async Task<T?> PostAsync<T>(string path, (string Field, string Value)[] fields, CancellationToken cancel) where T : ServerResponseData
    {
        var form = new ServerForm();
        foreach (var (field, value) in fields) form.AddField(field, value);
        form.AddField("Platform", "GooglePlay");
        using var content = new StringContent(form.Encode(), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var resp = await http.PostAsync(new Uri(server, path), content, cancel).ConfigureAwait(false);
        if (!resp.IsSuccessStatusCode) return null;
        return ProtocolJson.TryDeserialize<T>(await resp.Content.ReadAsStringAsync(cancel).ConfigureAwait(false), out var r) ? r : null;
    }
}

/// <summary>Opens addresses with the desktop's browser.</summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        if (url.Length == 0) return;
        try
        {
            // With UseShellExecute the system picks the program registered for the address;
            // without it, the address would be taken for an executable's name. Start may return
            // null, and Dispose releases only the handle, leaving the browser running.
            System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Engine.Platform.GameLog.Error("Could not open " + url + ": " + e.Message);
        }
    }
}
