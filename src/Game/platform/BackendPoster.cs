using System.Text;
using Protocol;
using Protocol.Proofs;

namespace Game.Platform;

/// <summary>
/// Posts to the store's and the advertisement network's back ends on the game server, signed in as the
/// player (User_ID and session_key), and decodes their replies. Answers null on any transport failure.
/// </summary>
/// <param name="baseUrl">the game server's base address, known once connected</param>
public sealed class BackendPoster(Func<Uri?> baseUrl, Func<(string UserId, string SessionKey)> session, HttpClient? http = null)
{
    private readonly HttpClient _http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(15) };

    public string UserId => session().UserId;

    public async Task<T?> PostAsync<T>(string path, params (string Name, string Value)[] fields) where T : ServerResponseData
    {
        var root = baseUrl() ?? throw new InvalidOperationException("no server connection yet");
        var (user, key) = session();
        var form = new ServerForm().AddField("User_ID", user);
        foreach (var (n, v) in fields) form.AddField(n, v);
        form.AddField("session_key", key);
        using var content = new StringContent(form.Encode(), Encoding.UTF8, "application/x-www-form-urlencoded");
        using var response = await _http.PostAsync(new Uri(root, path), content).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) return null;
        return BackendPaths.Deserialize<T>(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
    }
}
