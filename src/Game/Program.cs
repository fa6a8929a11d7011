namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Artwork.ArtSetup.Install();
        return Host.GameHost.Run(args);
    }
}
