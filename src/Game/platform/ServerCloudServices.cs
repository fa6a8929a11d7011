using System.Net.Http;
using Protocol;

namespace Game.Platform;

/// <summary>
/// Desktop stand-ins for the platform sign-in, the cloud sign-in and the cloud file store, served by
/// the game server: it issues one-time codes to the local identity, redeems them once, and serves
/// files under "files/".
/// </summary>
public sealed class ServerCloudServices(Uri server, HttpClient http) : IPlatformSignIn, ICloudAuth, ICloudFileStore
{
    private LocalIdentity? _identity;

    public ServerCloudServices(Uri server, HttpClient http, LocalIdentity identity) : this(server, http) => _identity = identity;

    public async Task<PlatformSignInResult> AuthenticateAsync(CancellationToken cancel = default)
    {
        if (_identity is null) return new PlatformSignInResult(SignInStatus.Failed, "", "", "no local identity");
        try
        {
            var reply = await PostAsync("auth/code", "User_ID", _identity.UserId, cancel).ConfigureAwait(false);
            return reply is { returncode: 0 } && reply.json.Length > 0
                ? new PlatformSignInResult(SignInStatus.Succeeded, _identity.UserId, reply.json)
                : new PlatformSignInResult(SignInStatus.Failed, _identity.UserId, "", "code refused");
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            return new PlatformSignInResult(SignInStatus.Cancelled, _identity.UserId, "");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
        {
            return new PlatformSignInResult(SignInStatus.Failed, _identity.UserId, "", e.Message);
        }
    }

    public async Task<CloudSignInResult> SignInWithCodeAsync(string authCode, CancellationToken cancel = default)
    {
        try
        {
            var reply = await PostAsync("auth/signin", "Code", authCode, cancel).ConfigureAwait(false);
            return reply is { returncode: 0 }
                ? new CloudSignInResult(SignInStatus.Succeeded, reply.json, reply.json)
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

    private async Task<JustReturnCode?> PostAsync(string path, string field, string value, CancellationToken cancel)
    {
        var form = new ServerForm().AddField(field, value).AddField("Platform", "GooglePlay");
        using var content = new StringContent(form.Encode(), System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var resp = await http.PostAsync(new Uri(server, path), content, cancel).ConfigureAwait(false);
        if (!resp.IsSuccessStatusCode) return null;
        return ProtocolJson.TryDeserialize<JustReturnCode>(await resp.Content.ReadAsStringAsync(cancel).ConfigureAwait(false), out var r) ? r : null;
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
            System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(url) { UseShellExecute = true })?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Engine.Platform.GameLog.Error("Could not open " + url + ": " + e.Message);
        }
    }
}
