using System.Text;
using Engine.Platform;
using Game.Player;
using Protocol;

namespace Game.Net;

/// <summary>
/// The client's one way to the game server: posts a form to an endpoint, shows the waiting mark,
/// decodes the JSON reply and calls the completion function on the main thread in a later frame.
/// Connection failures are logged only; "no network" and a session taken over (9999) end the game.
/// </summary>
public sealed class ServerHelper : IGameServer
{
    public const string PlatformName = "GooglePlay";

    private readonly HttpClient _http;
    private readonly IMainThread _mainThread;
    private readonly Func<UserData> _account;
    private readonly INetworkReachability _reachability;
    private int _unanswered;

    /// <param name="mainUrl">the base address, absolute http(s), ending in "/"</param>
    /// <param name="account">the working copy's account (User_ID and Key are read at each send)</param>
    public ServerHelper(Uri mainUrl, IMainThread mainThread, Func<UserData> account, IFatalMessages fatal,
        ILoadingMark? loading = null, INetworkReachability? reachability = null, HttpClient? http = null)
    {
        if (!mainUrl.IsAbsoluteUri || (mainUrl.Scheme != Uri.UriSchemeHttp && mainUrl.Scheme != Uri.UriSchemeHttps))
            throw new ArgumentException("The server address must be an absolute http or https address.", nameof(mainUrl));
        MainURL = mainUrl.AbsoluteUri.EndsWith('/') ? mainUrl : new Uri(mainUrl.AbsoluteUri + "/");
        _mainThread = mainThread;
        _account = account;
        Fatal = fatal;
        Loading = loading;
        _reachability = reachability ?? new HostReachability(MainURL);
        _http = http ?? new HttpClient();
    }

    public Uri MainURL { get; }
    public IFatalMessages Fatal { get; }
    public ILoadingMark? Loading { get; set; }

    /// <summary>The device's proof of its identifier, which Login and Regist carry; none when absent.</summary>
    public Func<string>? Proof { get; set; }

    public int Unanswered => Volatile.Read(ref _unanswered);

    public static string ServerNameToString(ServerName name) => ServerNames.ServerNameToString(name);

    /// <summary>The form actually sent: the caller's fields, then "User_ID" (only without a form), "session_key" unless first, "Platform".</summary>
    public ServerForm BuildForm(ServerForm? sendData, bool first) => BuildForm(null, sendData, first);

    /// <summary>As above; a sign-in call (Login, Regist) also carries the device's proof after the caller's fields.</summary>
    public ServerForm BuildForm(ServerName? name, ServerForm? sendData, bool first)
    {
        var account = _account();
        var form = sendData ?? new ServerForm().AddField("User_ID", account.User_ID);
        if (name is ServerName.Login or ServerName.Regist && Proof?.Invoke() is { Length: > 0 } proof) form.AddField(ServerNames.ProofField, proof);
        if (!first) form.AddField("session_key", account.Key);
        form.AddField("Platform", PlatformName);
        return form;
    }

    /// <summary>
    /// Posts the request and returns at once. On a good reply the completion runs once, on the main
    /// thread, after the frame in which the reply arrived; on a failure it never runs.
    /// </summary>
    public void SendToServerWithResponseData<T>(ServerName serverName, ServerForm? SendData, Action<T> completion, bool first = false)
        where T : ServerResponseData
    {
        var form = BuildForm(serverName, SendData, first);
        GameLog.Log(string.Format("ServerSend - {0}\n", serverName));
        if (!_reachability.IsReachable)
        {
            Fatal.ShowFatal(TransportMessages.DisconnectNetwork);
            return;
        }
        var path = ServerNameToString(serverName);
        if (path == ServerNames.ErrorPath) return;
        if (Loading is { IsOnScreen: true } mark) mark.ShowTurning();
        Interlocked.Increment(ref _unanswered);
        _ = PostAsync(path, form, completion);
    }

    /// <summary>The same for one of our own paths beside the 43 endpoints (a fixed name of ours, never input).</summary>
    public void SendToPathWithResponseData<T>(string path, ServerForm? SendData, Action<T> completion) where T : ServerResponseData
    {
        var form = BuildForm(SendData, false);
        GameLog.Log(string.Format("ServerSend - {0}\n", path));
        if (!_reachability.IsReachable)
        {
            Fatal.ShowFatal(TransportMessages.DisconnectNetwork);
            return;
        }
        if (Loading is { IsOnScreen: true } mark) mark.ShowTurning();
        Interlocked.Increment(ref _unanswered);
        _ = PostAsync(path, form, completion);
    }

    private async Task PostAsync<T>(string path, ServerForm form, Action<T> completion) where T : ServerResponseData
    {
        string? body = null;
        string? error = null;
        try
        {
            using var content = new StringContent(form.Encode(), Encoding.UTF8, "application/x-www-form-urlencoded");
            using var response = await _http.PostAsync(new Uri(MainURL, path), content).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) error = $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}";
            else body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // Whatever went wrong on the way, the reply is a failure: logged, the mark hidden, no completion.
            error = e.Message;
        }
        _mainThread.Post(() => Complete(path, body, error, completion));
    }

    private void Complete<T>(string path, string? body, string? error, Action<T> completion) where T : ServerResponseData
    {
        try
        {
            if (error is null && !ProtocolJson.TryDeserialize<ReturnCodeOnly>(body, out _))
                error = "reply is not a JSON object: " + Shorten(body);
            if (error is not null)
            {
                GameLog.Log(" - ServerError - \nOn ServerName : " + path + "\n" + error);
                return;
            }
            GameLog.Log("Server Responsed" + path);
            var envelope = ProtocolJson.Deserialize<ReturnCodeOnly>(body!);
            if (envelope.returncode == ReturnCodes.SessionReplaced)
            {
                Fatal.ShowFatal(TransportMessages.DuplicatedLogin);
                return;
            }
            if (!ProtocolJson.TryDeserialize<T>(body, out var reply, out var mismatch))
            {
                GameLog.Log(" - ServerError - \nOn ServerName : " + path + "\nreply does not match " + typeof(T).Name + " (" + mismatch + "): " + Shorten(body));
                return;
            }
            completion(reply);
        }
        finally
        {
            Interlocked.Decrement(ref _unanswered);
            Loading?.Hide();
        }
    }

    private static string Shorten(string? s) => s is null ? "" : s.Length <= 200 ? s : s[..200] + "...";
}
