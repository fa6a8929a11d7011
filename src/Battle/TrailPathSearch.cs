using System.Numerics;

namespace Game.Battle;

/// <summary>
/// The longest line the drawing rules allow: a simple path of orthogonal steps through tiles of one
/// element. Among equally long paths the first found wins, in the auto-drawing's order: start cells
/// column by column (rows inside), then at each step left, down, right, up.
/// No allocation per search: the path, the best path and the visited set live in fixed buffers, and
/// branches that cannot beat the best so far (too few reachable tiles) are cut, which never changes
/// the choice because only a strictly longer path replaces the best.
/// </summary>
public sealed class TrailPathSearch
{
    private const int W = EulerianTrailManager.Columns;
    private const int H = EulerianTrailManager.Rows;
    private const int N = W * H;
    // Bit i is cell (column i % 6, row i / 6).
    private const int AllCells = (1 << N) - 1;
    private const int NotColumn0 = AllCells & ~(1 | 1 << 6 | 1 << 12);
    private const int NotColumn5 = AllCells & ~(1 << 5 | 1 << 11 | 1 << 17);

    private readonly int[] _path = new int[N];
    private readonly int[] _best = new int[N];
    private readonly int[] _sameMask = new int[N];
    private int _bestLength;

    /// <summary>Search steps of the last search (nodes entered), for the benchmark.</summary>
    public int Steps { get; private set; }

    public int BestLength => _bestLength;

    /// <summary>Cell <paramref name="i"/> of the best path as (column, row).</summary>
    public (int Column, int Row) BestCell(int i) => (_best[i] % W, _best[i] / W);

    public ReadOnlySpan<int> BestCells => _best.AsSpan(0, _bestLength);

    public static int Index(int column, int row) => row * W + column;

    /// <summary>Searches a board given as elements per cell, [column, row]; 0 means no tile.</summary>
    public int Search(byte[,] board)
    {
        Span<byte> flat = stackalloc byte[N];
        for (int c = 0; c < W; c++)
            for (int r = 0; r < H; r++)
                flat[Index(c, r)] = board[c, r];
        return Search(flat);
    }

    public int Search(ElementSet[,] grid)
    {
        Span<byte> flat = stackalloc byte[N];
        for (int c = 0; c < W; c++)
            for (int r = 0; r < H; r++)
                flat[Index(c, r)] = grid[c, r].element?.element ?? 0;
        return Search(flat);
    }

    /// <summary>Searches a flat board (index = row × 6 + column); returns the best length.</summary>
    public int Search(ReadOnlySpan<byte> cells)
    {
        _bestLength = 0;
        Steps = 0;
        for (int i = 0; i < N; i++)
        {
            int mask = 0;
            if (cells[i] != 0)
                for (int j = 0; j < N; j++)
                    if (cells[j] == cells[i]) mask |= 1 << j;
            _sameMask[i] = mask;
        }
        for (int c = 0; c < W; c++)
            for (int r = 0; r < H; r++)
            {
                int start = Index(c, r);
                if (_sameMask[start] == 0) continue;
                // Skip a start whose whole region cannot beat the best.
                if (Reach(1 << start, _sameMask[start]) <= _bestLength) continue;
                Dfs(start, 0, 0);
                if (_bestLength == N) return _bestLength;
            }
        return _bestLength;
    }

    private void Dfs(int cell, int depth, int visited)
    {
        Steps++;
        visited |= 1 << cell;
        _path[depth] = cell;
        int length = depth + 1;
        if (length > _bestLength)
        {
            _bestLength = length;
            Array.Copy(_path, _best, length);
        }
        int free = _sameMask[cell] & ~visited;
        if (free == 0) return;
        // Bound: this path can grow at most by the unvisited tiles still connected to its end.
        if (length + Reach(1 << cell, free | 1 << cell) - 1 <= _bestLength) return;
        int column = cell % W, row = cell / W;
        for (int n = 0; n < 4; n++)
        {
            int next;
            switch (n)
            {
                case 0: if (column == 0) continue; next = cell - 1; break;
                case 1: if (row == H - 1) continue; next = cell + W; break;
                case 2: if (column == W - 1) continue; next = cell + 1; break;
                default: if (row == 0) continue; next = cell - W; break;
            }
            if ((free & 1 << next) == 0) continue;
            Dfs(next, length, visited);
        }
    }

    /// <summary>Number of cells of <paramref name="allowed"/> connected to <paramref name="seed"/> (seed included).</summary>
    private static int Reach(int seed, int allowed)
    {
        int region = seed & allowed;
        while (true)
        {
            int grown = region | (region << 1 & NotColumn0) | (region >> 1 & NotColumn5) | (region << W) | (region >> W);
            grown &= allowed;
            if (grown == region) return BitOperations.PopCount((uint)region);
            region = grown;
        }
    }
}

/// <summary>
/// The straightforward form of the search: every simple path is explored and the path is copied for
/// each of the four directions at every step. Kept as the reference the fast search is measured
/// against; both must choose the same line on every board.
/// </summary>
public static class CopyPathSearch
{
    public static List<Vector2> Search(byte[,] board, out int steps)
    {
        var visited = new bool[EulerianTrailManager.Columns, EulerianTrailManager.Rows];
        var best = new List<Vector2>();
        int maxDist = 0, count = 0;
        for (int c = 0; c < EulerianTrailManager.Columns; c++)
            for (int r = 0; r < EulerianTrailManager.Rows; r++)
            {
                if (board[c, r] == 0) continue;
                Array.Clear(visited);
                Dfs(board, visited, new List<Vector2>(), new Vector2(c, r), ref best, ref maxDist, ref count);
            }
        steps = count;
        return best;
    }

    public static Vector2 GetNext(int n) => n switch
    {
        0 => new Vector2(-1, 0),
        1 => new Vector2(0, 1),
        2 => new Vector2(1, 0),
        3 => new Vector2(0, -1),
        _ => Vector2.Zero,
    };

    private static void Dfs(byte[,] board, bool[,] visited, List<Vector2> path, Vector2 cell,
        ref List<Vector2> best, ref int maxDist, ref int count)
    {
        count++;
        int cx = (int)cell.X, cy = (int)cell.Y;
        visited[cx, cy] = true;
        path.Add(cell);
        if (path.Count > maxDist)
        {
            best = path;
            maxDist = path.Count;
        }
        for (int n = 0; n < 4; n++)
        {
            var next = cell + GetNext(n);
            var copy = new List<Vector2>(path);
            int nx = (int)next.X, ny = (int)next.Y;
            bool onGrid = nx >= 0 && nx < EulerianTrailManager.Columns && ny >= 0 && ny < EulerianTrailManager.Rows;
            if (onGrid && !visited[nx, ny] && board[nx, ny] == board[cx, cy])
            {
                Dfs(board, visited, copy, next, ref best, ref maxDist, ref count);
                // Only the step just explored is unmarked: clearing a cell that is still on the path
                // would let a deeper step walk through it a second time.
                visited[nx, ny] = false;
            }
        }
    }
}
