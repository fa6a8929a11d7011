using Art;
using Art.Sound;
using Game.Host;

namespace Game.Artwork;

/// <summary>Hands the generated art and sound to the host, which asks them after content/ files.</summary>
public static class ArtSetup
{
    private static bool installed;

    public static TableArtCatalog Catalog { get; } = new();

    public static void Install()
    {
        if (installed) return;
        installed = true;
        GameHost.PictureGenerators.Add(new ArtPictures(Catalog));
        GameHost.SoundGenerators.Add(new ArtSounds());
        SceneRegistry.Add(ArtGalleryScene.SceneName, engine => new ArtGalleryScene(Host.FrameWiring.BenchContext(engine)));
    }
}
