using Engine.Platform;
using Protocol;

namespace Game.Net;

/// <summary>
/// A server for benches and offline runs: energy changes are answered from the working copy (so a stage entry
/// spends it), everything else is logged and left unanswered.
/// </summary>
public sealed class OfflineServer(Func<uint>? energy = null) : IGameServer
{
    public void SendToServerWithResponseData<T>(ServerName serverName, ServerForm? SendData, Action<T> completion, bool first = false)
        where T : ServerResponseData
    {
        if (serverName == ServerName.ChangeEnergy && energy != null && new Energy_Response_Data() is T reply
            && int.TryParse(SendData?.Get("Energy"), out var change))
        {
            var answer = (Energy_Response_Data)(object)reply;
            answer.json.energy = (uint)Math.Max(0, (long)energy() + change);
            completion(reply);
            return;
        }
        GameLog.Log("Offline: " + serverName + " not sent");
    }

    public void SendToPathWithResponseData<T>(string path, ServerForm? SendData, Action<T> completion) where T : ServerResponseData =>
        GameLog.Log("Offline: " + path + " not sent");

    /// <summary>Nothing it leaves unanswered ever comes back.</summary>
    public int Unanswered => 0;
}
