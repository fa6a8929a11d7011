/*
 * Pushes one input through the client's reply path without a network: Run stores the body in the
 * Canned handler, Send picks the record type for the endpoint, and ServerHelper posts and decodes.
 * Actions the helper posts to Inline are drained by Run on its own thread until nothing is
 * outstanding. A record that reaches the completion callback is walked by RecordCheck, put through
 * extra conversions for a few types, then counted as accepted. Helper, handler and queue are
 * shared by successive runs, so each Run must finish draining before the next one replaces the
 * body.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Reflection;
using Engine.Platform;
using Game.Net;
using Protocol;

namespace Fuzz.Targets;

/// <summary>
/// Reply decoding as the client does it: the real transport (<see cref="ServerHelper"/>) posts to a
/// handler that answers with the input, decodes the envelope and then the endpoint's reply record.
/// The first byte picks the endpoint. A bad body must never reach the completion function; a body
/// that does reach it must be a record the game can use: no null text, list, element or nested
/// record anywhere (but the never-read text payload of a bare return code).
/// </summary>
public sealed class ReplyTarget : FuzzTarget
{
    private readonly Inline _mainThread = new();
    private readonly Canned _handler = new();
    private readonly ServerHelper _helper;
    private readonly Fatal _fatal = new();

    public ReplyTarget()
    {
        _helper = new ServerHelper(new Uri("http://127.0.0.1:9/"), _mainThread, () => new UserData { User_ID = "fuzz", Key = "k" },
            _fatal, http: new HttpClient(_handler));
    }

    public override string Name => "reply";

    /// <summary>Every endpoint with a reply record, in table order.</summary>
    public static ServerName[] Endpoints { get; } = Enum.GetValues<ServerName>();

    public override void Run(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return;
        // The modulo makes every byte value valid: with 30 endpoints, 31 would pick index 1.
        var name = Endpoints[data[0] % Endpoints.Length];
        _handler.Body = data[1..].ToArray();
        Send(name);
        var spins = 0;
        // Both conditions are needed: a request can be unanswered while nothing is queued yet, and
        // no posted action may be left over for the next input. The first 16 passes that find the
        // queue empty loop again at once; later ones yield the thread.
        while (_helper.Unanswered > 0 || !_mainThread.IsEmpty)
        {
            if (!_mainThread.RunAll() && ++spins > 16) Thread.Yield();
        }
    }

    private void Send(ServerName name)
    {
        // Decode needs its type argument at compile time, so the run-time reply type is matched by
        // name. Cases with a second argument also exercise a conversion of the record's contents;
        // a type without a case is decoded as JustReturnCode.
        switch (ServerNames.ReplyType(name).Name)
        {
            case nameof(JustReturnCode): Decode<JustReturnCode>(name); break;
            case nameof(ReturnNumber): Decode<ReturnNumber>(name); break;
            case nameof(Maintenance_Response_Data): Decode<Maintenance_Response_Data>(name); break;
            case nameof(Version_Response_Data): Decode<Version_Response_Data>(name); break;
            case nameof(User_Response_Data): Decode<User_Response_Data>(name, r => r.json.ReturnUserData()); break;
            case nameof(Familiar_Response_List_Data): Decode<Familiar_Response_List_Data>(name); break;
            case nameof(Item_Response_List_Data): Decode<Item_Response_List_Data>(name); break;
            case nameof(Equipment_Response_List_Data): Decode<Equipment_Response_List_Data>(name); break;
            case nameof(Prisoner_Response_List_Data): Decode<Prisoner_Response_List_Data>(name); break;
            case nameof(ClearStage_Response_Data): Decode<ClearStage_Response_Data>(name); break;
            case nameof(ClearEvent_Response_Data): Decode<ClearEvent_Response_Data>(name); break;
            case nameof(FamiliarTeam_Response_Data): Decode<FamiliarTeam_Response_Data>(name); break;
            case nameof(Shop_Response_List_Data): Decode<Shop_Response_List_Data>(name); break;
            case nameof(Purchase_Response_Data): Decode<Purchase_Response_Data>(name); break;
            case nameof(Item_Sell_Response_Data): Decode<Item_Sell_Response_Data>(name); break;
            case nameof(Post_Response_List_Data): Decode<Post_Response_List_Data>(name, r => r.json.ForEach(p => ServerTime.ParseOrZero(p.limittime))); break;
            case nameof(Energy_Response_Data): Decode<Energy_Response_Data>(name); break;
            case nameof(Reward_ADS_Response_Data): Decode<Reward_ADS_Response_Data>(name, r => ServerTime.ParseOrZero(r.json.server_time)); break;
            case nameof(Trade_History_Response_Data): Decode<Trade_History_Response_Data>(name); break;
            case nameof(EventEnter_Response_Data): Decode<EventEnter_Response_Data>(name); break;
            case nameof(StageReward_Response_Data): Decode<StageReward_Response_Data>(name); break;
            case nameof(Granted_Response_Data): Decode<Granted_Response_Data>(name); break;
            case nameof(Granted_Number_Data): Decode<Granted_Number_Data>(name); break;
            default: Decode<JustReturnCode>(name); break;
        }
    }

    private void Decode<T>(ServerName name, Action<T>? use = null) where T : ServerResponseData =>
        _helper.SendToServerWithResponseData<T>(name, null, reply =>
        {
            // The walk comes first so that use can follow json and its elements without null
            // checks. Accepted rises only if both finish without throwing.
            RecordCheck.Complete(reply, "reply");
            use?.Invoke(reply);
            Accepted++;
        });

    public override IEnumerable<Seed> Seeds()
    {
        foreach (var seed in Content.Files(Content.CorpusFolder("replies"), "*.json"))
        {
            // File names are the endpoint's enumeration name: "GetAllItems.json", "Login.json".
            var endpoint = Path.GetFileNameWithoutExtension(seed.Name).Split('.')[0];
            // ShopBuy.refused.json is cut to ShopBuy, and its position in Endpoints becomes the
            // selector that Run reads back. A name that is no ServerName makes Enum.Parse throw.
            var index = Array.IndexOf(Endpoints, Enum.Parse<ServerName>(endpoint));
            yield return seed with { Data = [(byte)index, .. seed.Data] };
        }
    }

    public override IReadOnlyList<byte[]> Dictionary { get; } = Tokens(
        "{", "}", "[", "]", "\"", ":", ",", "null", "true", "false", "0", "-1", "9999", "255", "256", "4294967295", "4294967296",
        "1.5", "1e400", "\"returncode\":", "\"json\":", "\"json\":null", "\"list\":", "\"list\":null", "[null]", "[1,2]", "[1,2,3,4]",
        "\"TeamInfo\":", "\"Stage_State\":", "\"\\u0000\"", "\"\\ud800\"", "\\", "/*", "\"0001-01-01 00:00:00\"", "\"9999-12-31 23:59:59\"");

    private sealed class Inline : IMainThread
    {
        /// <summary>
        /// Concurrent, because Post may be called from a thread other than the one draining.
        /// </summary>
        private readonly ConcurrentQueue<Action> _queue = new();
        public void Post(Action action) => _queue.Enqueue(action);
        public bool IsEmpty => _queue.IsEmpty;

        public bool RunAll()
        {
            var ran = false;
            // Also runs actions queued by the actions themselves, since the queue is read again
            // after each one.
            while (_queue.TryDequeue(out var a)) { a(); ran = true; }
            return ran;
        }
    }

    private sealed class Canned : HttpMessageHandler
    {
        public byte[] Body { get; set; } = [];

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // Each request gets a new response over the current Body in an already completed task,
            // so no connection is opened. Status and content type stay fixed; only the body
            // varies.
            var content = new ByteArrayContent(Body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = content, RequestMessage = request });
        }
    }

    private sealed class Fatal : IFatalMessages
    {
        /// <summary>
        /// Does nothing, so a fatal message raised for a bad body does not by itself make a
        /// finding.
        /// </summary>
        public void ShowFatal(string stringKey) { }
    }
}

/// <summary>Walks a decoded record: what the game reads must be there.</summary>
public static class RecordCheck
{
    /// <summary>
    /// Recurses depth first and throws at the first null with its path: a null third element of a
    /// json list is reported as reply.json[2]. A nullable field without a value reads as null
    /// through reflection and fails too.
    /// </summary>
    public static void Complete(object? value, string path)
    {
        if (value is null) throw new FuzzFault($"{path} is null in a decoded reply");
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is string or decimal or DateTime) return;
        if (value is IList list)
        {
            for (var i = 0; i < list.Count; i++) Complete(list[i], $"{path}[{i}]");
            return;
        }
        // Types from other assemblies end the walk here, so their insides are not inspected; lists
        // were already handled above.
        if (type.Assembly != typeof(ServerResponseData).Assembly) return;
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Only a json field declared as string may be null; one that is a list or a record is
            // walked like the other fields.
            if (f.Name == "json" && f.FieldType == typeof(string)) continue;
            Complete(f.GetValue(value), $"{path}.{f.Name}");
        }
    }
}
