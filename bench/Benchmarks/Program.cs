namespace Benchmarks;

public static class BenchProgram
{
    public static void Main(string[] args)
    {
        // "replay": the server's verification cost as plain figures, without the harness.
        if (args is ["replay"]) { BattleReplayBenchmarks.PrintFigures(); return; }
        BenchmarkDotNet.Running.BenchmarkSwitcher.FromAssembly(typeof(BenchProgram).Assembly).Run(args);
    }
}
