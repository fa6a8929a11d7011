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

    /// <summary>The same for one of our own paths beside the 43 endpoints (a fixed name of ours, never input).</summary>
    void SendToPathWithResponseData<T>(string path, ServerForm? SendData, Action<T> completion) where T : ServerResponseData;

    /// <summary>Posts sent whose reply (or failure) has not come back yet; a post that is never answered does not count.</summary>
    int Unanswered { get; }
}
