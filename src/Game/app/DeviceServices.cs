using Engine.Platform;
using Protocol;

namespace Game.App;

/// <summary>
/// The account's devices as this signed-in device may see and change them (its session and its proof
/// go with every call). Every answer arrives later, on the main thread.
/// </summary>
public interface IDeviceServices
{
    /// <summary>The account's devices; null when the server refused or did not answer.</summary>
    void List(Action<IReadOnlyList<Device_Info>?> done);
    /// <summary>Removes one device; the server's return code, -1 without an answer.</summary>
    void Revoke(string deviceId, Action<int> done);
    /// <summary>A one-time code that binds another device to this account; null when refused.</summary>
    void LinkCode(Action<string?> done);
    /// <summary>Makes this device one of the account that issued the code; true when it now is.</summary>
    void BindWithCode(string code, Action<bool> done);
}

/// <summary>No device services (a context without a server): every call is logged and answered as refused.</summary>
public sealed class NoDeviceServices : IDeviceServices
{
    private static void Refuse(string call) => GameLog.Error("No device services: " + call + " not sent.");
    public void List(Action<IReadOnlyList<Device_Info>?> done) { Refuse("devices"); done(null); }
    public void Revoke(string deviceId, Action<int> done) { Refuse("revoke"); done(-1); }
    public void LinkCode(Action<string?> done) { Refuse("link code"); done(null); }
    public void BindWithCode(string code, Action<bool> done) { Refuse("bind"); done(false); }
}
