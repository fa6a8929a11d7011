using Protocol;

namespace Game.Net;

/// <summary>
/// The game server as screens and the store reach it: one form post to a named endpoint, answered
/// later on the main thread. <see cref="ServerHelper"/> is the real one; tests answer from a script.
/// </summary>
public interface IGameServer
{
    void SendToServerWithResponseData<T>(ServerName serverName, ServerForm? SendData, Action<T> completion, bool first = false)
        where T : ServerResponseData;
}
