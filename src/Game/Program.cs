namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Artwork.ArtSetup.Install();
        // The title and the lobby join the scene registry; the title is the first scene.
        Title.FrameWiring.Register();
        // The chapter and event panels of the lobby, and the dungeon screens' preview scene.
        Stages.StageWiring.Register();
        // The battle and result scenes, and the --battle debug entry for scripts.
        return Host.GameHost.Run(Battle.BattleScenes.Install(args));
    }
}
