using Engine.Platform;
using Game.Net;
using Protocol;

namespace Game.Stages;

/// <summary>
/// The preview bench's server: energy changes are answered from the working copy (so a stage entry
/// spends it), everything else is logged and left unanswered.
/// </summary>
public sealed class OfflineServer(Data.DataManager? store = null) : IGameServer
{
    public void SendToServerWithResponseData<T>(ServerName serverName, ServerForm? SendData, Action<T> completion, bool first = false)
        where T : ServerResponseData
    {
        if (serverName == ServerName.ChangeEnergy && store != null && new Energy_Response_Data() is T reply
            && int.TryParse(SendData?.Get("Energy"), out var change))
        {
            var energy = (Energy_Response_Data)(object)reply;
            energy.json.energy = (uint)Math.Max(0, (long)store.Account.Energy + change);
            completion(reply);
            return;
        }
        GameLog.Log("Offline: " + serverName + " not sent");
    }

    public void SendToPathWithResponseData<T>(string path, ServerForm? SendData, Action<T> completion) where T : ServerResponseData =>
        GameLog.Log("Offline: " + path + " not sent");
}
