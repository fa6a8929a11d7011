using Protocol;

namespace Server.Features;

/// <summary>The shop's articles (from the server's own data).</summary>
public sealed class ShopFeature(ServerServices s) : IFeature
{
    public void Register(FeatureRoutes routes)
    {
        routes.Read(ServerName.GetAllShopData, _ =>
        {
            var reply = new Shop_Response_List_Data();
            foreach (var a in s.Content.Shop.Articles) reply.json.Add(a.ToWire());
            return reply;
        });
    }
}
