namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Artwork.ArtSetup.Install();
        // "--battle C-S [--battle-seed N]" opens a battle directly, for scripts.
        var (rest, battle) = Battle.BattleScenes.ParseArguments(args);
        // The title, the lobby, the battle and result scenes and the dungeon screens' preview join the scene registry.
        Host.FrameWiring.Register(battle);
        Host.Walk.WalkFixtureScene.Register();
        return Host.GameHost.Run(rest);
    }
}
