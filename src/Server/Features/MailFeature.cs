using Protocol;
using Server.Storage;

namespace Server.Features;

/// <summary>The mail box.</summary>
public sealed class MailFeature(ServerServices s) : IFeature
{
    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetAllPosts, r => new Post_Response_List_Data { json = s.Db.Read(d => MailStore.Open(d, r.UserId, r.Kst)) });
    }
}
