using Game.App;
namespace Game.Net;

/// <summary>Messages that end the game; the app frame's SystemTextManager shows them as its fatal popup and quits.</summary>
public interface IFatalMessages
{
    /// <param name="stringKey">a localised string key such as "STR_DUPLICATED_LOGIN"</param>
    void ShowFatal(string stringKey);
}

/// <summary>The waiting mark ("loading") of the loading layer ("LoadingCanvas").</summary>
public interface ILoadingMark
{
    /// <summary>The loading layer is on screen.</summary>
    bool IsOnScreen { get; }
    /// <summary>Shows the mark and turns it -360° every 0.7 s, without end.</summary>
    void ShowTurning();
    /// <summary>Stops turning and hides it.</summary>
    void Hide();
}

/// <summary>Whether the server's host can be reached at all.</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>
/// A server on this machine is always reachable; any other host follows the machine's network state.
/// </summary>
public sealed class HostReachability(Uri server) : INetworkReachability
{
    public bool IsReachable => server.IsLoopback
        || System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();
}

public static class TransportMessages
{
    public const string DisconnectNetwork = "STR_DISCONNECT_NETWORK";
    public const string DuplicatedLogin = "STR_DUPLICATED_LOGIN";
}
