using Art.Pictures;
using Engine.Resources;

namespace Art;

/// <summary>Every picture family behind one generator; the first family that knows a path draws it.</summary>
public sealed class ArtPictures : IPictureGenerator
{
    private readonly IPictureGenerator[] families;

    public ArtPictures(IArtCatalog catalog)
    {
        families = Families(catalog).ToArray();
    }

    /// <summary>The families one by one, for registering them separately with the resource registry.</summary>
    public static IEnumerable<IPictureGenerator> Families(IArtCatalog catalog)
    {
        yield return new CreatureArt(catalog);
        yield return new ElementArt();
        yield return new FrameArt();
        yield return new IconArt();
        yield return new MapArt();
        yield return new SkinArt();
        yield return new ItemArt(catalog);
        yield return new SceneryArt(catalog);
        yield return new InventoryArt();
        yield return new SponsorArt();
        yield return new TutorialArt();
        yield return new ServiceArt();
        yield return new FamiliarScreenArt();
    }

    public bool TryGenerate(string path, out RgbaImage? image)
    {
        foreach (var family in families)
            if (family.TryGenerate(path, out image)) return true;
        image = null;
        return false;
    }
}
