/*
 * Plays one new player's session over HTTP against an embedded server and writes the reply bodies
 * to disk as seeds. The calls depend on each other: the device credential supplies the user id and
 * proof, regist and login need both, and login's reply supplies the session key for the Session
 * calls after it. Save names files by ServerName with an optional dotted suffix, the form that
 * ReplyTarget.Seeds parses back to an endpoint. The server's data lives in a temporary directory
 * that is deleted at the end.
 */
using Protocol;
using Server;

namespace Fuzz;

/// <summary>
/// Records real replies as seeds: a new player on the game's own server (shipped content, a fresh
/// database), its load chain and a few refusals. Files are named after the endpoint.
/// </summary>
public static class ReplyCapture
{
    public static async Task RunAsync(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var data = Path.Combine(Path.GetTempPath(), "fuzz-capture-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = await EmbeddedServer.StartAsync(new GameServerOptions
            {
                DataDir = data,
                ContentDir = Path.Combine(Content.Root, "content"),
            });
            using var http = new HttpClient { BaseAddress = server.BaseAddress };

            // Adds a Platform field to every form. The HTTP status is not checked, so the body is
            // returned and saved even when the server answers with an error status.
            async Task<string> Post(string path, params (string, string)[] fields)
            {
                using var resp = await http.PostAsync(path, new FormUrlEncodedContent(
                    fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)).Append(new("Platform", "GooglePlay"))));
                return await resp.Content.ReadAsStringAsync();
            }

            var credential = ProtocolJson.Deserialize<Device_Credential_Data>(await Post("auth/device")).json;
            var id = credential.User_ID;
            async Task Save(ServerName name, string suffix, string body)
            {
                await File.WriteAllTextAsync(Path.Combine(outDir, $"{name}{suffix}.json"), body);
                Console.WriteLine($"{name}{suffix}: {body.Length} characters");
            }

            await Save(ServerName.Maintenance, "", await Post("maintenance"));
            await Save(ServerName.NickNameCheck, "", await Post("nicknamecheck", ("Nickname", "Fuzzer")));
            await Save(ServerName.Regist, "", await Post("regist", ("User_ID", id), ("NickName", "Fuzzer"), (ServerNames.ProofField, credential.Proof)));
            var login = await Post("login", ("User_ID", id), (ServerNames.ProofField, credential.Proof));
            await Save(ServerName.Login, "", login);
            var key = ProtocolJson.Deserialize<User_Response_Data>(login).json.session_key;

            // Usable only once login has supplied the key; the caller's fields go between User_ID
            // and session_key.
            Task<string> Session(ServerName name, params (string, string)[] fields) =>
                Post(ServerNames.ServerNameToString(name), [("User_ID", id), .. fields, ("session_key", key)]);

            ServerName[] reads =
            [
                ServerName.CheckVersion, ServerName.GetAllFamiliars, ServerName.GetAllItems, ServerName.GetAllEquipments,
                ServerName.GetAllPrisoners, ServerName.GetClearStage, ServerName.GetClearEvent, ServerName.GetFamiliarTeam,
                ServerName.GetAllShopData, ServerName.GetAllPosts, ServerName.GetRewardAds, ServerName.GetTradeHistory,
                ServerName.GetEnterEvent,
            ];
            foreach (var name in reads) await Save(name, "", await Session(name));
            // Refusals and small replies: a spend without enough energy, an unknown article, a bad coupon.
            await Save(ServerName.ChangeEnergy, "", await Session(ServerName.ChangeEnergy, ("Chapter_No", "1"), ("Stage_No", "1")));
            await Save(ServerName.ShopBuy, ".refused", await Session(ServerName.ShopBuy, ("Shop_ID", "none")));
            await Save(ServerName.Coupon, ".refused", await Session(ServerName.Coupon, ("Coupon", "NOPE")));
            await Save(ServerName.CheckDisposable, "", await Session(ServerName.CheckDisposable, ("Shop_ID", "none")));
            // Written by hand, not answered by the server: a return code of 9999 whose json is an
            // empty string.
            await Save(ServerName.Test, ".replaced", "{\"returncode\":9999,\"json\":\"\"}");
        }
        finally
        {
            // The await using disposes the server on leaving the try block, so its data is deleted
            // after shutdown. An IOException, such as a file still in use, leaves the directory
            // behind without hiding an earlier failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
