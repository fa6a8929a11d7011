using System.Text.RegularExpressions;
using Engine.Platform;
using Game.Platform;

namespace Game.Net;

/// <summary>What follows a completed download.</summary>
public enum DownloadedAction
{
    None = -1,
    OpenAsURL = 0,
    Function = 1,
}

/// <summary>
/// Signs the player into the cloud authentication service with the platform's one-time code, and
/// downloads single files of the cloud file store into the local data folder. Every follow-up runs
/// on the main thread.
/// </summary>
public sealed partial class CloudServiceManager
{
    private readonly ICloudAuth auth;
    private readonly ICloudFileStore files;
    private readonly IMainThread mainThread;
    private readonly IUrlOpener opener;

    /// <param name="persistentDataPath">the persistent data folder; downloads land in its "Data" folder</param>
    public CloudServiceManager(ICloudAuth auth, ICloudFileStore files, IMainThread mainThread, IUrlOpener opener, string persistentDataPath)
    {
        this.auth = auth;
        this.files = files;
        this.mainThread = mainThread;
        this.opener = opener;
        PersistentDataPath = persistentDataPath;
        Engine.Hosting.AppScope.Current?.Set(this);
    }

    /// <summary>The one instance of the running game, recorded in its scope when it was created (null before the title scene made it).</summary>
    public static CloudServiceManager? GetInstance() => Engine.Hosting.AppScope.Current?.Find<CloudServiceManager>();

    public string PersistentDataPath { get; }

    public string LocalDataFolder => Path.Combine(PersistentDataPath, "Data");

    /// <summary>Signs in with the one-time code; runs <paramref name="then"/> on the main thread only on success.</summary>
    public Task LoginWithPlatformAuthCode(string authcode, Action then) => SignInAsync(authcode, then);

    private async Task SignInAsync(string authcode, Action then)
    {
        CloudSignInResult result;
        try { result = await auth.SignInWithCodeAsync(authcode).ConfigureAwait(false); }
        catch (Exception e) { result = new CloudSignInResult(SignInStatus.Failed, "", "", e.Message); }
        mainThread.Post(() =>
        {
            switch (result.Status)
            {
                case SignInStatus.Cancelled:
                    GameLog.Log("SignInWithCredentialAsync was canceled.");
                    break;
                case SignInStatus.Failed:
                    GameLog.Log("SignInWithCredentialAsync encountered an error: " + result.Error);
                    break;
                default:
                    GameLog.Log($"User signed in successfully: {result.DisplayName} ({result.CloudUserId})");
                    then();
                    break;
            }
        });
    }

    [GeneratedRegex("^[A-Za-z0-9._-]{1,128}$")]
    private static partial Regex SafeName();

    /// <summary>Names that stay inside the local data folder.</summary>
    public static bool IsSafeFileName(string name) => SafeName().IsMatch(name) && name != "." && name != "..";

    /// <summary>Starts the download of "Data/" + filename and returns at once.</summary>
    public Task DownloadFile(string filename, DownloadedAction action) => DownloadFile(filename, action, null);

    public Task DownloadFile(string filename, DownloadedAction action, Action? function)
    {
        if (!IsSafeFileName(filename))
        {
            GameLog.Error("Refused to download a file named " + filename);
            return Task.CompletedTask;
        }
        Directory.CreateDirectory(LocalDataFolder);
        var destination = Path.Combine(LocalDataFolder, filename);
        return DownloadAsync("Data/" + filename, destination, action, function);
    }

    private async Task DownloadAsync(string remote, string destination, DownloadedAction action, Action? function)
    {
        bool ok;
        try { ok = await files.DownloadAsync(remote, destination).ConfigureAwait(false); }
        catch (Exception) { ok = false; }
        if (!ok) return; // a failed or cancelled download ends silently
        mainThread.Post(() =>
        {
            GameLog.Log("File downloaded.");
            switch (action)
            {
                case DownloadedAction.Function:
                    function?.Invoke();
                    break;
                case DownloadedAction.OpenAsURL:
                    mainThread.Post(() => OpenFirstLine(destination)); // on the next step
                    break;
            }
        });
    }

    private void OpenFirstLine(string destination)
    {
        if (!File.Exists(destination)) return;
        string first;
        using (var reader = new StreamReader(destination)) first = reader.ReadLine() ?? "";
        first = first.Trim();
        // Only web addresses are opened: a downloaded file never starts a program or opens a local path.
        if (first.Length == 0) return;
        if (Uri.TryCreate(first, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            opener.Open(uri.AbsoluteUri);
        else
            GameLog.Error("Downloaded file does not hold a web address.");
    }
}
