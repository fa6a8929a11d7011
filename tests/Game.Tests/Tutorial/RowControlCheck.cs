using Engine.Scenes;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

/// <summary>
/// Watches the tutorial's walk frame by frame: for every row that names a control, whether its path
/// came to a visible, enabled control while the row was shown, and whether that control lay inside
/// the canvas then. A row the walk never showed counts as a fault too.
/// </summary>
public sealed class RowControlCheck(TutorialManager tutorial)
{
    private readonly Dictionary<int, (bool Pointed, bool Inside)> _rows = new();

    /// <summary>After every frame.</summary>
    public void Look()
    {
        int r = tutorial.StringCount - 1;
        if (tutorial.state == Tutorialstate.Intro || r < 0 || r >= tutorial.tutorials.Count || string.IsNullOrWhiteSpace(tutorial.tutorials[r].ButtonPath))
            return;
        var seen = _rows.GetValueOrDefault(r);
        if (!tutorial.AwaitingControl && tutorial.Target is { IsDestroyed: false } target && !tutorial.Missing.Exists(m => m.Row == r))
        {
            seen.Pointed = true;
            // A control still sliding in may start outside; it counts once it is inside while its row is shown.
            if (ScenePath.InsideCanvas(ScenePath.WorldRect(target))) seen.Inside = true;
        }
        _rows[r] = seen;
    }

    /// <summary>Each row gone wrong, named by number, key and path.</summary>
    public List<string> Faults()
    {
        var faults = new List<string>();
        for (int r = 0; r < tutorial.tutorials.Count; r++)
        {
            var row = tutorial.tutorials[r];
            if (string.IsNullOrWhiteSpace(row.ButtonPath)) continue;
            var name = $"row {r} ({row.STR_ID}) \"{row.ButtonPath}\"";
            if (!_rows.TryGetValue(r, out var seen)) faults.Add(name + ": never shown");
            else if (!seen.Pointed) faults.Add(name + ": no visible, enabled control there");
            else if (!seen.Inside) faults.Add(name + ": outside the canvas");
        }
        return faults;
    }
}
