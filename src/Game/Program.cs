namespace Game;

public static class Program
{
    public static int Main(string[] args)
    {
        Stages.StagePreviewScene.Register();
        return Host.GameHost.Run(args);
    }
}
