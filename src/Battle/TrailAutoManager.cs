/*
 * Plays the player's part in auto mode. StartDrawing searches the board once and keeps the path as
 * cells, Step lights one further tile every delay_time calls, and SetTrailListToManager passes the
 * finished line to the log, the board and the battle. The battle's Drawing state drives this,
 * calling StartDrawing while drawing_line is false and Step while it is true.
 */
namespace Game.Battle;

/// <summary>
/// Auto mode: finds the longest line on the settled board and draws it tile by tile at a fixed pace,
/// then hands it over exactly as a hand-drawn line.
/// </summary>
public sealed class TrailAutoManager
{
    public const float DelayTime = 0.2f;

    public readonly TrailBattleManager b_manager;
    public readonly EulerianTrailManager t_manager;
    private readonly TrailPathSearch _search = new();
    private readonly List<TrailElement> _line = new(EulerianTrailManager.Cells);
    private readonly (int Column, int Row)[] _cells = new (int, int)[EulerianTrailManager.Cells];

    public int max_dist;
    /// <summary>
    /// Stays true from StartDrawing to the hand-over. Meanwhile hand input is closed, and a line
    /// already begun is finished even if auto mode is switched off.
    /// </summary>
    public bool drawing_line;
    /// <summary>Steps since the last drawing step.</summary>
    public int line_timer;
    /// <summary>Steps per drawing step: 0.2 s, 0.1 s with the speed-up.</summary>
    public int delay_time;
    public int drawing_count;
    public int count;

    public TrailAutoManager(TrailBattleManager battle, EulerianTrailManager board, bool speedUp)
    {
        b_manager = battle;
        t_manager = board;
        delay_time = BattleClock.Steps(speedUp ? DelayTime / 2f : DelayTime);
    }

    public TrailPathSearch Search => _search;

    /// <summary>The path being drawn, as cells.</summary>
    public ReadOnlySpan<(int Column, int Row)> max_list => _cells.AsSpan(0, max_dist);

    public void StartDrawing()
    {
        drawing_line = true;
        line_timer = 0;
        drawing_count = 0;
        max_dist = _search.Search(t_manager.GetElementsSet());
        for (int i = 0; i < max_dist; i++) _cells[i] = _search.BestCell(i);
        // With no path drawing_line stays true, so Step waits one delay, hands over nothing, and a
        // later step searches again.
        if (max_dist == 0) return;
        var first = t_manager.TileAt(_cells[0].Column, _cells[0].Row);
        if (first is not null)
        {
            first.SetLinked(true);
            b_manager.drawing_line.Clear();
            // The first point goes in twice, as for a hand line, so n tiles give n + 1 points.
            b_manager.drawing_line.Add(first.position);
            b_manager.drawing_line.Add(first.position);
        }
        drawing_count = 1;
    }

    public void Step()
    {
        if (!drawing_line) return;
        line_timer++;
        if (line_timer < delay_time) return;
        line_timer = 0;
        // For a path of 5, StartDrawing lights one tile, four delays light the rest and the fifth
        // hands over.
        if (drawing_count >= max_dist)
        {
            drawing_line = false;
            SetTrailListToManager();
            return;
        }
        var (c, r) = _cells[drawing_count];
        var tile = t_manager.TileAt(c, r);
        if (tile is not null)
        {
            tile.SetLinked(true);
            b_manager.UpdateDrawingLine(tile.position);
        }
        drawing_count++;
    }

    public void SetTrailListToManager()
    {
        _line.Clear();
        for (int i = 0; i < max_dist; i++)
        {
            var t = t_manager.TileAt(_cells[i].Column, _cells[i].Row);
            if (t is not null) _line.Add(t);
        }
        t_manager.AllTarilOff();
        if (_line.Count >= 2)
        {
            b_manager.log.Line(_line, t_manager, true);
            t_manager.StartElementEffect(_line);
            // FamiliarAttack moves on once no action is pending, so the line must be counted
            // before the state changes; FamiliarAction gives this action back.
            b_manager.AddAction();
            b_manager.ChangeState(TrailBattleManager.BattleState.FamiliarAttack);
        }
        b_manager.StopDrawingLine();
        max_dist = 0;
        count++;
    }
}
