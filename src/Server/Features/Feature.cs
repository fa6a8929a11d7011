using Protocol;
using Server.Endpoints;
using Server.Rules;
using Server.Storage;

namespace Server.Features;

/// <summary>What every feature handler reaches: the database, the tables, the server's own data, energy and sessions.</summary>
public sealed class ServerServices(GameDatabase db, GameTables tables, ServerContent content, Sessions sessions)
{
    public GameDatabase Db { get; } = db;
    public GameTables Tables { get; } = tables;
    public ServerContent Content { get; } = content;
    public Sessions Sessions { get; } = sessions;
    public EnergyRules Energy { get; } = new(tables, content.Settings);
    /// <summary>Event windows an operator set; they take the table's place.</summary>
    public Ops.LiveEvents Events { get; } = new();
    /// <summary>Signing keys, open advertisement clips and the reward-token check.</summary>
    public Proofs.ProofServices Proofs { get; init; } = Server.Proofs.ProofServices.Ephemeral(SystemServerClock.Instance);
    /// <summary>Where handlers note what they refuse and why (a battle that does not replay).</summary>
    public Microsoft.Extensions.Logging.ILogger Log { get; set; } = Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
}

/// <summary>
/// One feature's endpoints. A handler reads and checks the form, asks <c>Rules/</c> for the verdict
/// and writes through <c>Storage/</c> in one <see cref="GameDatabase.WriteAsync{T}"/>; it holds no SQL.
/// </summary>
public interface IFeature
{
    void Register(FeatureRoutes routes);
}

/// <summary>The handler of every served endpoint; an endpoint is served by one feature only.</summary>
public sealed class FeatureRoutes(GameDatabase db)
{
    private readonly Dictionary<ServerName, Func<RequestContext, Task<ServerResponseData>>> _handlers = new();

    /// <summary>
    /// An answer without a state change (a read, on the pooled read connections). It goes out once what
    /// it may show is on the disk: a read can see a commit whose sync is still running.
    /// </summary>
    public void Read(ServerName name, Func<RequestContext, ServerResponseData> read) => Add(name, r => db.Reply(() => read(r)));

    /// <summary>
    /// A read that on a shared database checks the session itself, in the same statement as its rows
    /// (one round trip for both); <paramref name="read"/> gets the session key's hash there, and null
    /// where the session was checked before it (SQLite, whose sessions are known in the process).
    /// </summary>
    public void ReadWithSession(ServerName name, Func<RequestContext, string?, ServerResponseData> read)
    {
        if (db.Shared) _ownSession.Add(name);
        Add(name, r => db.Reply(() => read(r, db.Shared ? Sessions.Hash(r.Raw("session_key") ?? "") : null)));
    }

    private readonly HashSet<ServerName> _ownSession = [];

    /// <summary>Whether the endpoint checks its session itself (see <see cref="ReadWithSession"/>).</summary>
    public bool ChecksOwnSession(ServerName name) => _ownSession.Contains(name);

    /// <summary>A state change: parse and check the input first, then one write transaction.</summary>
    public void Write(ServerName name, Func<RequestContext, Task<ServerResponseData>> write) => Add(name, write);

    public bool Serves(ServerName name) => _handlers.ContainsKey(name);

    public Task<ServerResponseData> Handle(ServerName name, RequestContext r) => _handlers[name](r);

    private void Add(ServerName name, Func<RequestContext, Task<ServerResponseData>> handler)
    {
        if (!_handlers.TryAdd(name, handler)) throw new InvalidOperationException($"{name} is registered twice");
    }
}
