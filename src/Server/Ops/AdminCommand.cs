/*
 * Runs one operator command from the argument list and returns an exit code: 0 for success, 2 when
 * the command is absent or unknown or no key is set, 1 for the failures that Run catches or the
 * server's refusal. Run splits the arguments into flags and plain words. Backup and restore then
 * work through IStorageBackup without the HTTP server; for the rest, Request translates the
 * command into a method, path and JSON body, which Run sends with the operator key.
 */
using System.Net.Http.Headers;
using System.Text;

namespace Server.Ops;

/// <summary>
/// "Server admin ...": the operator's commands from the same executable. Backup and restore work on the
/// data folder's storage itself; the live commands go to the running server's admin path (so they run
/// through its one writer and reach its caches at once), with the key from GAME_ADMIN_KEY.
/// </summary>
public static class AdminCommand
{
    public const string Usage = """
        usage: Server admin backup  --data DIR | --storage SPEC --to FILE    (online: the servers may keep running)
               Server admin restore --data DIR | --storage SPEC --from FILE  (SQLite: stop the server first;
                                                                    PostgreSQL: into a new, empty database)
                 SPEC is sqlite:DIR or postgres:env:VARIABLE (the connection string in that variable)
               Server admin [--url http://127.0.0.1:3000] COMMAND (key in GAME_ADMIN_KEY)
                 mail --user ID | --all  --type 1-7 [--itemid N] --count N --text TEXT [--days N]
                 coupon-add --code CODE --itemid N --amount N [--until "yyyy-MM-dd HH:mm:ss"] [--group NAME]
                 coupon-retire CODE | group-add NAME | group-retire NAME
                 event-window ID --start "yyyy-MM-dd HH:mm:ss" --end "yyyy-MM-dd HH:mm:ss" | event-clear ID
                 maintenance on|off [--notice TEXT]
                 player ID [--ledger N] | audit [--limit N]
        """;

    /// <param name="key">The operator key; null reads GAME_ADMIN_KEY.</param>
    public static int Run(string[] args, TextWriter? output = null, TextWriter? errors = null, string? key = null)
    {
        var o = output ?? Console.Out;
        var err = errors ?? Console.Error;
        if (args.Length == 0) { err.WriteLine(Usage); return 2; }
        var flags = Flags(args[1..], out var words);
        try
        {
            switch (args[0])
            {
                case "backup":
                    Storage(flags).Backup(Need(flags, "to"));
                    o.WriteLine("backup written to " + flags["to"]);
                    return 0;
                case "restore":
                    Storage(flags).Restore(Need(flags, "from"));
                    // The hint fits SQLite, where the old files are moved aside; a PostgreSQL
                    // restore goes into a new, empty database, so there is nothing to keep.
                    o.WriteLine("restored from " + flags["from"] + (flags.ContainsKey("storage") && flags["storage"].StartsWith("postgres:", StringComparison.OrdinalIgnoreCase)
                        ? "" : "; the replaced files are kept beside it"));
                    return 0;
            }
            // The request is built before the key is looked up, so a mistyped command shows the
            // usage even when no key is set.
            var request = Request(args[0], words, flags);
            if (request is null) { err.WriteLine(Usage); return 2; }
            // Only null falls back to the environment. An empty string passed by the caller stays
            // empty and is refused on the next line.
            key ??= Environment.GetEnvironmentVariable(AdminKey.EnvironmentVariable);
            if (string.IsNullOrEmpty(key)) { err.WriteLine($"set {AdminKey.EnvironmentVariable} to the server's operator key"); return 2; }
            // The paths from Request begin with a slash, so a trailing slash in --url would
            // otherwise produce "//admin".
            var url = flags.GetValueOrDefault("url", "http://127.0.0.1:3000").TrimEnd('/');
            using var http = new HttpClient();
            using var message = new HttpRequestMessage(request.Value.Method, url + request.Value.Path);
            message.Headers.Add(AdminKey.Header, key);
            if (request.Value.Body is { } body) message.Content = new StringContent(body, Encoding.UTF8, new MediaTypeHeaderValue("application/json"));
            using var reply = http.Send(message);
            // The body is printed whatever the status, because a refusal gives its reason there as
            // "error". A 401 has no body, so it shows only as a blank line and exit code 1.
            o.WriteLine(reply.Content.ReadAsStringAsync().GetAwaiter().GetResult());
            return reply.IsSuccessStatusCode ? 0 : 1;
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidDataException or HttpRequestException
                                       or System.Data.Common.DbException or InvalidOperationException)
        {
            err.WriteLine(e.Message);
            return 1;
        }
    }

    /// <summary>"--data DIR" or "--storage SPEC" (a connection string only through the environment, never typed here).</summary>
    private static IStorageBackup Storage(Dictionary<string, string> flags)
    {
        // --storage wins when both flags are given; --data is required only without it.
        if (!flags.TryGetValue("storage", out var spec)) return StorageBackups.For(Need(flags, "data"));
        if (spec.StartsWith("postgres:", StringComparison.OrdinalIgnoreCase) && !spec.StartsWith("postgres:env:", StringComparison.OrdinalIgnoreCase))
            throw new ArgumentException("give the PostgreSQL connection as postgres:env:VARIABLE, so no password sits on a command line");
        // Parse answers a bad spec with null and an error text; the exception carries that text to
        // Run, which prints it.
        return StorageBackups.For(global::Server.Storage.StorageChoice.Parse(spec, Environment.GetEnvironmentVariable, out var error) ?? throw new ArgumentException(error));
    }

    /// <summary>
    /// Null means an unknown command, or "maintenance" without exactly "on" or "off", and leads to
    /// the usage text. An ArgumentException means the command is known but a flag or word is
    /// missing or malformed. Only the chosen arm reads its flags, so flags it does not use are
    /// ignored. For example, "player 12 --ledger 5" becomes GET /admin/players/12?ledger=5.
    /// </summary>
    private static (HttpMethod Method, string Path, string? Body)? Request(string command, List<string> words, Dictionary<string, string> f)
    {
        // The word becomes one path segment, so it is escaped to keep a space or "?" inside it.
        // group-add sends its name in the body instead and therefore needs JSON quoting, not this.
        string One() => words.Count == 1 ? Uri.EscapeDataString(words[0]) : throw new ArgumentException($"{command} takes one name");
        return command switch
        {
            "mail" => (HttpMethod.Post, "/admin/mail", Json(f.ContainsKey("all") ? ("all", "true") : ("user", Str(Need(f, "user"))),
                ("type", Num(Need(f, "type"))), ("itemid", Num(f.GetValueOrDefault("itemid", "0"))), ("itemcount", Num(Need(f, "count"))),
                ("text", Str(Need(f, "text"))), ("days", Num(f.GetValueOrDefault("days", "30"))))),
            "coupon-add" => (HttpMethod.Post, "/admin/coupons", Json(("code", Str(Need(f, "code"))), ("itemid", Num(Need(f, "itemid"))),
                ("amount", Num(Need(f, "amount"))), ("until", Str(f.GetValueOrDefault("until", ""))), ("group", Str(f.GetValueOrDefault("group", ""))))),
            "coupon-retire" => (HttpMethod.Post, $"/admin/coupons/{One()}/retire", null),
            "group-add" => (HttpMethod.Post, "/admin/coupon-groups", Json(("name", Str(words.Count == 1 ? words[0] : throw new ArgumentException("group-add takes one name"))))),
            "group-retire" => (HttpMethod.Post, $"/admin/coupon-groups/{One()}/retire", null),
            "event-window" => (HttpMethod.Put, $"/admin/events/{One()}", Json(("start", Str(Need(f, "start"))), ("end", Str(Need(f, "end"))))),
            "event-clear" => (HttpMethod.Delete, $"/admin/events/{One()}", null),
            "maintenance" when words is ["on" or "off"] => (HttpMethod.Put, "/admin/maintenance",
                Json(("on", words[0] == "on" ? "true" : "false"), ("notice", Str(f.GetValueOrDefault("notice", ""))))),
            "player" => (HttpMethod.Get, $"/admin/players/{One()}?ledger={Num(f.GetValueOrDefault("ledger", "100"))}", null),
            "audit" => (HttpMethod.Get, $"/admin/audit?limit={Num(f.GetValueOrDefault("limit", "50"))}", null),
            _ => null,
        };
    }

    /// <summary>
    /// Only the names are quoted here; values must arrive as finished JSON, from Str, Num or a
    /// literal. Json(("on", "true")) gives {"on":true}, while a bare word as a value would make the
    /// body invalid.
    /// </summary>
    private static string Json(params (string Name, string Value)[] fields) =>
        "{" + string.Join(",", fields.Select(x => Str(x.Name) + ":" + x.Value)) + "}";

    /// <summary>
    /// The serializer adds the quotes and escapes what JSON requires, so an operator's text may
    /// itself contain quotes or line breaks.
    /// </summary>
    private static string Str(string v) => System.Text.Json.Nodes.JsonValue.Create(v).ToJsonString();

    /// <summary>
    /// The number is parsed and printed again, so the typed text never reaches the body or query:
    /// "007" becomes 7, while "-1" and "1.5" are refused. Ranges are left to the server, which
    /// accepts smaller numbers than a ulong can hold.
    /// </summary>
    private static string Num(string v) => ulong.TryParse(v, out var n) ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : throw new ArgumentException($"{v} is not a whole number");

    /// <summary>
    /// Only a missing flag is refused. An empty value passes here, and the server decides whether
    /// that field may be empty.
    /// </summary>
    private static string Need(Dictionary<string, string> f, string name) =>
        f.TryGetValue(name, out var v) ? v : throw new ArgumentException($"--{name} is missing");

    /// <summary>"--name value" pairs ("--all" alone is a switch) and the plain words between them.</summary>
    private static Dictionary<string, string> Flags(string[] args, out List<string> words)
    {
        // Names are compared by exact case, so "--To" does not satisfy "to".
        var flags = new Dictionary<string, string>(StringComparer.Ordinal);
        words = [];
        for (var i = 0; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal)) { words.Add(args[i]); continue; }
            var name = args[i][2..];
            if (name == "all") { flags[name] = "true"; continue; }
            // The next argument is taken as the value even if it begins with "--", and a repeated
            // flag keeps its last value. For example, "on --notice Back" yields the word "on" and
            // notice = "Back".
            flags[name] = i + 1 < args.Length ? args[++i] : throw new ArgumentException($"--{name} needs a value");
        }
        return flags;
    }
}
