namespace Game.Platform;

public enum SignInStatus { Succeeded, Failed, Cancelled }

/// <summary>What the game platform's sign-in yields: the user's identifier and a one-time server code.</summary>
public sealed record PlatformSignInResult(SignInStatus Status, string UserId, string AuthCode, string Error = "");

/// <summary>What the cloud sign-in reports: on success a display name and the cloud user identifier.</summary>
public sealed record CloudSignInResult(SignInStatus Status, string DisplayName, string CloudUserId, string Error = "");

/// <summary>The game platform's sign-in (authenticate the local user).</summary>
public interface IPlatformSignIn
{
    Task<PlatformSignInResult> AuthenticateAsync(CancellationToken cancel = default);
}

/// <summary>The cloud authentication service, signed into with the platform's one-time code.</summary>
public interface ICloudAuth
{
    Task<CloudSignInResult> SignInWithCodeAsync(string authCode, CancellationToken cancel = default);
}

/// <summary>The cloud file store: downloads one named file to a local path, replacing an older copy.</summary>
public interface ICloudFileStore
{
    /// <returns>false when the file is missing or the download failed</returns>
    Task<bool> DownloadAsync(string remotePath, string localPath, CancellationToken cancel = default);
}

/// <summary>Opens a web address in the browser.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
