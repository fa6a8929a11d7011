using BenchmarkDotNet.Attributes;
using Game.Battle;

namespace Benchmarks;

/// <summary>
/// The auto-drawing search: the fast allocation-free search against the copy-the-path form, on the
/// worst board (all 18 tiles of one element) and on seeded random boards of three and two elements.
/// </summary>
[MemoryDiagnoser]
public class BattleSearchBenchmarks
{
    [Params("AllOneElement", "Hardest", "Random3", "Random2")]
    public string Board = "AllOneElement";

    private byte[][,] _boards = [];
    private readonly TrailPathSearch _search = new();

    [GlobalSetup]
    public void Setup()
    {
        _boards = Board switch
        {
            "AllOneElement" => [Fill(_ => 101)],
            "Hardest" => [Hardest()],
            "Random3" => Random(64, 3),
            _ => Random(64, 2),
        };
        // Both forms must choose the same line on every board.
        foreach (var b in _boards)
        {
            int n = _search.Search(b);
            var reference = CopyPathSearch.Search(b, out _);
            if (n != reference.Count) throw new InvalidOperationException("lengths differ");
            for (int i = 0; i < n; i++)
                if (_search.BestCell(i) != ((int)reference[i].X, (int)reference[i].Y)) throw new InvalidOperationException("paths differ");
        }
    }

    /// <summary>The board, among many random two-element ones, on which the fast search takes the most steps.</summary>
    private byte[,] Hardest()
    {
        byte[,] worst = Fill(_ => 101);
        int most = -1;
        foreach (var b in Random(20000, 2))
        {
            _search.Search(b);
            if (_search.Steps > most) { most = _search.Steps; worst = b; }
        }
        Console.WriteLine($"// hardest board: {most} search steps");
        return worst;
    }

    private static byte[,] Fill(Func<int, byte> element)
    {
        var b = new byte[6, 3];
        for (int c = 0; c < 6; c++) for (int r = 0; r < 3; r++) b[c, r] = element(c * 3 + r);
        return b;
    }

    private static byte[][,] Random(int count, int elements)
    {
        var rng = new Random(20261222 + elements);
        return Enumerable.Range(0, count).Select(_ => Fill(_ => (byte)(101 + rng.Next(elements)))).ToArray();
    }

    /// <summary>Per board (the random sets are averaged over their boards).</summary>
    [Benchmark(Baseline = true)]
    public int CopyThePath()
    {
        int sum = 0;
        foreach (var b in _boards) sum += CopyPathSearch.Search(b, out _).Count;
        return sum;
    }

    [Benchmark]
    public int AllocationFree()
    {
        int sum = 0;
        foreach (var b in _boards) sum += _search.Search(b);
        return sum;
    }
}
