namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Artwork.ArtSetup.Install();
        // The title, the lobby and the dungeon screens' preview scene join the scene registry; the title is the first scene.
        Host.FrameWiring.Register();
        // The battle and result scenes, and the --battle debug entry for scripts.
        return Host.GameHost.Run(Battle.BattleScenes.Install(args));
    }
}
