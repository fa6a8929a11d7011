namespace Game;

public static class Program
{
    public static int Main(string[] args) => Host.GameHost.Run(args);
}
