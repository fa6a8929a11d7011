namespace Server.Features;

/// <summary>Store purchases of jewels ("Purchase", "CheckDisposable") register here.</summary>
public sealed class PurchaseFeature(ServerServices s) : IFeature
{
    private readonly ServerServices _s = s;

    public void Register(FeatureRoutes routes)
    {
    }
}
