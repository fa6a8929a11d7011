using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.App;
using Game.App.Screens;
using Game.Battle;
using Game.Tutorial;

namespace Game.Tests.Tutorial;

/// <summary>
/// Looks at every row as a player would, once the row takes input: the finger's tip (at rest and at
/// the end of its tap) lies inside the hole, the bubble with its guide does not meet the hole (nor the
/// enemies in battle), the hole lies inside the screen; and touches on a grid of points outside the
/// hole and the bubble change nothing on a row that waits for its control (the row, the state stack,
/// the open panels, the scene, the battle's actions), while on a row that goes on at a touch anywhere
/// one such touch moves exactly one row on and changes nothing else.
/// </summary>
public sealed class RowLookCheck(HeadlessHost host, TutorialManager tutorial, GameStateController states, Node bot)
{
    private readonly List<string> _faults = new();
    private readonly HashSet<string> _seen = new();
    public int GridTouches { get; private set; }
    public IReadOnlyCollection<string> Seen => _seen;
    public IReadOnlyList<string> Faults => _faults;

    /// <summary>After every frame.</summary>
    public void Look()
    {
        var marker = tutorial.Ready.Children.FirstOrDefault(c => c.Visible && c.Name.StartsWith("Row_", StringComparison.Ordinal));
        if (marker is null || !_seen.Add(marker.Name)) return;
        int r = tutorial.StringCount - 1;
        var row = tutorial.tutorials[r];
        string name = $"row {r} ({row.STR_ID}) {marker.Name}";
        bool hole = tutorial.Mask.Visible;
        var bubble = tutorial.BubbleRect;
        if (hole)
        {
            var h = tutorial.Mask.Hole;
            if (!RowGeometry.Inside(h, -1)) Fault(name, $"the hole {h} leaves the screen");
            if (RowGeometry.Meets(bubble, h)) Fault(name, $"the bubble {bubble} meets the hole {h}");
            if (tutorial.Finger.Visible && tutorial.FingerLaid is { } f)
            {
                // The tap moves the finger back and forth along where it points: both ends must be in the hole, and the tip now.
                var d = RowGeometry.Direction(f.Rot);
                foreach (var t in new[] { tutorial.FingerTip.WorldCenter, f.Tip, f.Tip + d * f.Travel })
                    if (!RowGeometry.StrictlyInside(t, h)) Fault(name, $"the finger's tip {t} is outside the hole {h}");
            }
        }
        else if (tutorial.Finger.Visible) Fault(name, "the finger points with no hole to point into");
        if (!RowGeometry.Inside(bubble)) Fault(name, $"the bubble {bubble} leaves the screen");
        if (host.Engine.Scenes.Current is BattleSceneController battle)
            foreach (var e in battle.Root.Find("Field")!.Children.Where(c => c.Visible && c.Name.StartsWith("Enemy_", StringComparison.Ordinal)))
                if (RowGeometry.AreaOf(e) is { } er && RowGeometry.Meets(bubble, er)) Fault(name, $"the bubble covers {e.Name}");
        Touches(name, row.Disabled || !tutorial.Bubble.Visible ? false : !tutorial.Bubble.Disabled, hole, bubble);
    }

    private void Touches(string name, bool anywhereGoesOn, bool hole, RectF bubble)
    {
        var keep = new List<RectF> { RowGeometry.Grow(bubble, 2) };
        if (hole) keep.Add(RowGeometry.Grow(tutorial.Mask.Hole, 2));
        var points = new List<Vector2>();
        for (int gx = 0; gx < 8; gx++)
            for (int gy = 0; gy < 14; gy++)
            {
                var world = new Vector2(-340 + gx * 680f / 7, -620 + gy * 1240f / 13);
                if (!keep.Any(k => k.Contains(world))) points.Add(world);
            }
        if (points.Count == 0) { Fault(name, "no point outside the hole and the bubble"); return; }
        bot.Visible = false;
        try
        {
            var before = Snapshot();
            if (anywhereGoesOn)
            {
                Tap(points[points.Count / 2]);
                var after = Snapshot();
                // The last row of the battle and of the script end the walk's part instead: the bubble goes.
                bool ended = after.Row == before.Row && !tutorial.Bubble.Visible;
                if (after.Row != before.Row + 1 && !ended) Fault(name, $"a touch outside the bubble moved the walk from row {before.Row} to {after.Row}, not one row on");
                if (!ended && after with { Row = before.Row } != before) Fault(name, $"a touch outside the bubble changed {Diff(before, after)}");
                return;
            }
            foreach (var p in points)
            {
                Tap(p);
                var after = Snapshot();
                if (after != before) { Fault(name, $"a touch at {p} changed {Diff(before, after)} (hole {(hole ? tutorial.Mask.Hole : default)}, reached {Reached(p)})"); return; }
            }
            host.Run(0.3f);
            if (Snapshot() is var late && late != before) Fault(name, $"the touches changed {Diff(before, late)} a moment later");
        }
        finally { bot.Visible = true; }
    }

    private void Tap(Vector2 world)
    {
        GridTouches++;
        var c = InputSystem.WorldToCanvas(world);
        host.Tap(c.X, c.Y);
    }

    private string Reached(Vector2 p) => host.Engine.Scenes.HitTest(p)?.PathFromRoot ?? "nothing";

    private sealed record State(int Row, string Stack, string Panels, string Scene, string Battle);

    private State Snapshot()
    {
        var scene = host.Engine.Scenes.Current;
        var panels = new List<string>();
        void Walk(Node n)
        {
            if (n is Panel { IsOpen: true } p) panels.Add(p.Name);
            foreach (var c in n.Children) Walk(c);
        }
        if (scene is not null) Walk(scene.Root);
        string battle = scene is BattleSceneController b
            ? $"{b.battle_manager.battle_state} actions {b.battle_manager.log.Actions.Count} linked {b.battle_manager.trailcount} target {b.battle_manager.EnemyTarget?.slot}"
            : "";
        return new State(tutorial.StringCount, string.Join(",", states.statestack), string.Join(",", panels), scene?.Name ?? "", battle);
    }

    private static string Diff(State a, State b)
    {
        var parts = new List<string>();
        if (a.Row != b.Row) parts.Add($"the row {a.Row} to {b.Row}");
        if (a.Stack != b.Stack) parts.Add($"the state stack [{a.Stack}] to [{b.Stack}]");
        if (a.Panels != b.Panels) parts.Add($"the open panels [{a.Panels}] to [{b.Panels}]");
        if (a.Scene != b.Scene) parts.Add($"the scene {a.Scene} to {b.Scene}");
        if (a.Battle != b.Battle) parts.Add($"the battle \"{a.Battle}\" to \"{b.Battle}\"");
        return string.Join("; ", parts);
    }

    private void Fault(string row, string what) => _faults.Add(row + ": " + what);
}
