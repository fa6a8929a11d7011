using Protocol;
using Server.Features;
using Server.Rules;
using Server.Storage;

namespace Server.Endpoints;

/// <summary>The game's endpoints: the features' handlers. Each returns its reply record; refusals throw and roll back.</summary>
public sealed class GameService
{
    private readonly FeatureRoutes _routes;

    public GameService(GameDatabase db, GameTables tables, ServerContent content, Sessions sessions, Proofs.ProofServices? proofs = null)
    {
        _routes = new FeatureRoutes(db);
        Services = new ServerServices(db, tables, content, sessions) { Proofs = proofs ?? Proofs.ProofServices.Ephemeral(SystemServerClock.Instance) };
        foreach (var feature in FeatureList.All(Services)) feature.Register(_routes);
    }

    public ServerServices Services { get; }
    public ServerContent Content => Services.Content;
    public GameDatabase Database => Services.Db;

    public bool IsImplemented(ServerName name) => _routes.Serves(name);

    /// <summary>Whether the endpoint's handler checks the session itself, with its own read.</summary>
    public bool ChecksOwnSession(ServerName name) => _routes.ChecksOwnSession(name);

    public Task<ServerResponseData> Handle(ServerName name, RequestContext r) => _routes.Handle(name, r);

    /// <summary>A reply with a refusal code, in the endpoint's own reply shape.</summary>
    public static ServerResponseData Refusal(ServerName name, int code)
    {
        var reply = (ServerResponseData)Activator.CreateInstance(ServerNames.ReplyType(name))!;
        reply.returncode = code;
        return reply;
    }
}
