namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Artwork.ArtSetup.Install();
        Stages.StagePreviewScene.Register();
        return Host.GameHost.Run(args);
    }
}
