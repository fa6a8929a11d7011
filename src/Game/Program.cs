namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Artwork.ArtSetup.Install();
        // The title and the lobby join the scene registry; the title is the first scene.
        Title.FrameWiring.Register();
        Stages.StageWiring.Register();
        return Host.GameHost.Run(Battle.BattleScenes.Install(args));
    }
}
