using System.Net.Http;
using Game.App;
using Game.Platform;
using Protocol;

namespace Game.Host;

/// <summary>
/// The devices calls of the open connection's sign-in stand-in, with the current session key; each
/// answer is handed back on the main thread. Before the connection is open every call is refused.
/// </summary>
public sealed class LiveDeviceServices(Func<FrameServices?> services) : IDeviceServices
{
    public void List(Action<IReadOnlyList<Device_Info>?> done) =>
        Run<IReadOnlyList<Device_Info>?>(async (p, key) => await p.DevicesAsync(key).ConfigureAwait(false), null, done);

    public void Revoke(string deviceId, Action<int> done) =>
        Run((p, key) => p.RevokeAsync(key, deviceId), -1, done);

    public void LinkCode(Action<string?> done) => Run((p, _) => p.DeviceCodeAsync(), null, done);

    public void BindWithCode(string code, Action<bool> done) => Run((p, _) => p.BindWithCodeAsync(code), false, done);

    private void Run<T>(Func<ServerCloudServices, string, Task<T>> call, T refused, Action<T> done)
    {
        if (services() is not { } s) { done(refused); return; }
        var key = s.Store.Account.Key;
        _ = Task.Run(async () =>
        {
            T answer;
            try { answer = await call(s.Platform, key).ConfigureAwait(false); }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or ArgumentException)
            {
                Engine.Platform.GameLog.Error("Device call failed: " + e.Message);
                answer = refused;
            }
            s.Engine.MainThread.Post(() => done(answer));
        });
    }
}
