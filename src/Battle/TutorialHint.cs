namespace Game.Battle;

/// <summary>
/// The line the tutorial battle shows on a row that asks for one: the first line of exactly the asked
/// length through resting tiles of one element, in the auto-drawing's order (start cells column by
/// column, rows inside; at each step left, down, right, up), so the same board always shows the same line.
/// </summary>
public static class TutorialHint
{
    /// <summary>Fills <paramref name="into"/> with the line's cells in drawing order; false (and empty) when the board has none.</summary>
    public static bool Find(EulerianTrailManager board, int length, List<(int Column, int Row)> into)
    {
        into.Clear();
        if (length < 2 || length > EulerianTrailManager.Cells) return false;
        for (int c = 0; c < EulerianTrailManager.Columns; c++)
            for (int r = 0; r < EulerianTrailManager.Rows; r++)
            {
                if (Resting(board, c, r) is null) continue;
                into.Add((c, r));
                if (Walk(board, length, into)) return true;
                into.Clear();
            }
        return false;
    }

    private static readonly (int C, int R)[] Steps = [(-1, 0), (0, 1), (1, 0), (0, -1)];

    private static bool Walk(EulerianTrailManager board, int length, List<(int Column, int Row)> path)
    {
        if (path.Count == length) return true;
        var (c0, r0) = path[^1];
        byte element = board.TileAt(c0, r0)!.element;
        foreach (var (dc, dr) in Steps)
        {
            var next = (c0 + dc, r0 + dr);
            if (Resting(board, next.Item1, next.Item2) is not { } t || t.element != element || path.Contains(next)) continue;
            path.Add(next);
            if (Walk(board, length, path)) return true;
            path.RemoveAt(path.Count - 1);
        }
        return false;
    }

    private static TrailElement? Resting(EulerianTrailManager board, int c, int r) =>
        board.TileAt(c, r) is { state: TrailElement.ElementState.Default } t ? t : null;
}
