using System.Numerics;

namespace Game.Battle;

/// <summary>
/// The element board: six columns by three rows (row 0 on top). Deals, refills from the right of each
/// row, deals a dead board again after a second, and merges a finished line into its last tile.
/// </summary>
public sealed class EulerianTrailManager
{
    public const int Columns = 6;
    public const int Rows = 3;
    public const int Cells = Columns * Rows;
    public const float Pitch = 113.4f;
    /// <summary>Link distance: the four orthogonal neighbours (113.4) but no diagonal (160.4).</summary>
    public const float LinkDistance = 140f;
    public const float DeadBoardWait = 1.0f;
    public const float RefillDelay = 0.5f;
    public static readonly int DeadBoardWaitSteps = BattleClock.Steps(DeadBoardWait);
    public const int element_default = 101;

    public readonly ElementSet[,] setting_elements = new ElementSet[Columns, Rows];
    public readonly Vector2[] newPosition = new Vector2[Rows];
    public ITrailOwner? battle_manager;
    public byte[] familiars_element = [];

    private readonly TrailElement[] _line = new TrailElement[Cells];
    public int line_count;
    public int follow_count;
    public bool elementSetting = true;
    public bool wait_reset;
    /// <summary>Steps waited so far for the new deal.</summary>
    public int wait_time;
    public int arrived_count;

    public readonly List<int>[] tutorial_type = [new(), new(), new()];
    public readonly int[] tutorial_counts = new int[Rows];
    private readonly bool _tutorial;

    private readonly BattleRandom _random;
    private readonly BattleTimers _timers;
    private readonly BattleEventQueue _events;
    private readonly EffectManager _effects;

    /// <summary>Every live tile, in creation order (the order tiles are stepped in).</summary>
    private readonly List<TrailElement> _tiles = new(Cells * 2);
    private int _pendingLineSteps;

    /// <summary>Tiles glide on screen; without one (a replay) only the step counts move.</summary>
    public bool Visuals = true;

    /// <summary>The running high-element effect, if any.</summary>
    public HighElementEffect? high_element;

    /// <summary>Lines spent on this board, counted for replay checks.</summary>
    public int lines_spent;

    public EulerianTrailManager(BattleRandom random, BattleTimers timers, BattleEventQueue events, EffectManager effects,
        bool tutorial = false, TutorialLayout? tutorialLayout = null)
    {
        _random = random; _timers = timers; _events = events; _effects = effects;
        _tutorial = tutorial;
        var origin = Vector2.Zero;
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
                setting_elements[c, r] = new ElementSet { pos = origin + new Vector2(Pitch * c, -Pitch * r) };
        // New tiles slide in from just right of the board, each row at its own height.
        for (int r = 0; r < Rows; r++) newPosition[r] = origin + new Vector2(Pitch * Columns, -Pitch * r);
        if (tutorialLayout is not null)
        {
            tutorial_type[0].AddRange(tutorialLayout.Top);
            tutorial_type[1].AddRange(tutorialLayout.Middle);
            tutorial_type[2].AddRange(tutorialLayout.Bottom);
        }
    }

    public IReadOnlyList<TrailElement> Tiles => _tiles;
    public ReadOnlySpan<TrailElement> LineElements => _line.AsSpan(0, line_count);

    /// <summary>The board has settled and allows a line (the controller consumes it by setting elementSetting).</summary>
    public bool Settled => !elementSetting;

    public void SetBattleManager(ITrailOwner manager)
    {
        battle_manager = manager;
        familiars_element = manager.GetElements();
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var tile = MakeTile(r, newPosition[r] + new Vector2(Pitch * c, 0));
                setting_elements[c, r].element = tile;
                tile.SetTargetPosition(setting_elements[c, r].pos);
            }
        elementSetting = true;
    }

    public ElementSet[,] GetElementsSet() => setting_elements;

    public TrailElement? TileAt(int column, int row) =>
        column is >= 0 and < Columns && row is >= 0 and < Rows ? setting_elements[column, row].element : null;

    /// <summary>The cell that holds <paramref name="tile"/>, or (-1, -1).</summary>
    public (int Column, int Row) CellOf(TrailElement tile)
    {
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
                if (setting_elements[c, r].element == tile) return (c, r);
        return (-1, -1);
    }

    /// <summary>Hit test in board space: the resting tile whose square covers the point.</summary>
    public TrailElement? HitTile(Vector2 point)
    {
        const float half = Pitch / 2f;
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
            {
                var t = setting_elements[c, r].element;
                if (t is null) continue;
                var d = point - t.position;
                if (MathF.Abs(d.X) <= half && MathF.Abs(d.Y) <= half) return t;
            }
        return null;
    }

    public void AllTarilOff()
    {
        foreach (var t in _tiles) t.trail_on = false;
    }

    public void ElementAlphaSet(bool dim)
    {
        float a = dim ? 0.5f : 1f;
        foreach (var t in _tiles) t.SetAlpha(a);
    }

    public void StartElementEffect(IReadOnlyList<TrailElement> line)
    {
        if (line.Count < 2) return;
        line_count = Math.Min(line.Count, Cells);
        for (int i = 0; i < line_count; i++) _line[i] = line[i];
        follow_count = 0;
        _line[0].StartLineConnect();
        _line[0].SetLineTartget(_line[1]);
        if (line_count > 8) battle_manager?.AddAction();
    }

    /// <summary>A merging tile reached its target; the step is reported 0.01 s later.</summary>
    internal void LineStepArrived()
    {
        _pendingLineSteps++;
        _timers.After(0.01f, AddFinishLineFollow);
    }

    public void AddFinishLineFollow()
    {
        if (_pendingLineSteps > 0) _pendingLineSteps--;
        if (line_count < 2) return;
        follow_count++;
        if (follow_count + 1 < line_count)
        {
            var next = _line[follow_count + 1];
            _line[follow_count].StartLineConnect();
            for (int i = 0; i <= follow_count; i++) _line[i].SetLineTartget(next);
            return;
        }
        SpendLine();
    }

    private void SpendLine()
    {
        int n = line_count;
        var last = _line[n - 1];
        Burst(last);
        byte element = _line[0].element;
        var familiar = battle_manager?.GetFamiliarByElementID(element);
        battle_manager?.FamiliarAction((byte)n, element, familiar);
        if (n > 8)
        {
            ElementAlphaSet(true);
            high_element = new HighElementEffect();
            high_element.SetHighElement(element, last.position, familiar, battle_manager, this);
        }
        else
        {
            _timers.After(RefillDelay, CheckEmpty);
        }
        for (int i = 0; i < n; i++) RemoveElement(_line[i]);
        Array.Clear(_line, 0, n);
        line_count = 0;
        lines_spent++;
    }

    internal void EndHighElement(HighElementEffect effect)
    {
        if (high_element == effect) high_element = null;
    }

    public void AddArrived(TrailElement _)
    {
        arrived_count++;
        if (arrived_count < Cells)
        {
            elementSetting = true;
            return;
        }
        CheckAvailable();
        if (!wait_reset) elementSetting = false;
        arrived_count = 0;
    }

    /// <summary>True when two orthogonal neighbours share an element; otherwise starts the wait for a new deal.</summary>
    public bool CheckAvailable()
    {
        if (HasPair()) return true;
        wait_reset = true;
        wait_time = 0;
        return false;
    }

    public bool HasPair()
    {
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var t = setting_elements[c, r].element;
                if (t is null) continue;
                if (r + 1 < Rows && setting_elements[c, r + 1].element?.element == t.element) return true;
                if (c + 1 < Columns && setting_elements[c + 1, r].element?.element == t.element) return true;
            }
        return false;
    }

    private readonly TrailElement?[] _survivors = new TrailElement?[Columns];

    public void CheckEmpty()
    {
        var survivors = _survivors;
        for (int r = 0; r < Rows; r++)
        {
            int kept = 0;
            for (int c = 0; c < Columns; c++)
            {
                var t = setting_elements[c, r].element;
                if (t is not null) survivors[kept++] = t;
                setting_elements[c, r].element = null;
            }
            for (int c = 0; c < kept; c++) setting_elements[c, r].element = survivors[c];
            for (int c = kept, k = 0; c < Columns; c++, k++)
                setting_elements[c, r].element = MakeTile(r, newPosition[r] + new Vector2(Pitch * k, 0));
            Array.Clear(survivors);
        }
        arrived_count = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
                setting_elements[c, r].element!.SetTargetPosition(setting_elements[c, r].pos);
        elementSetting = true;
    }

    public void ResetElement()
    {
        arrived_count = 0;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var old = setting_elements[c, r].element;
                if (old is not null) Destroy(old);
                var tile = MakeTile(r, newPosition[r] + new Vector2(Pitch * c, 0));
                setting_elements[c, r].element = tile;
                tile.SetTargetPosition(setting_elements[c, r].pos);
            }
        elementSetting = true;
    }

    public void RemoveElement(TrailElement tile)
    {
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
                if (setting_elements[c, r].element == tile) setting_elements[c, r].element = null;
        Destroy(tile);
    }

    /// <summary>One fixed step: tile moves and merges, and the wait before a dead board is dealt again.</summary>
    public void FixedStep()
    {
        if (wait_reset)
        {
            wait_time++;
            if (wait_time >= DeadBoardWaitSteps)
            {
                wait_reset = false;
                ResetElement();
            }
        }
        if (_moving.Count > 0) StepTiles();
        high_element?.Step();
    }

    /// <summary>Tiles moving or merging, in the order they started; only these need a step.</summary>
    private readonly List<TrailElement> _moving = new(Cells * 2);

    internal void MovingChanged(TrailElement tile, bool moving)
    {
        if (moving) _moving.Add(tile);
        else _moving.Remove(tile);
    }

    private void StepTiles()
    {
        // In order; a tile that arrives leaves the list during its own step, and nothing else changes it.
        for (int i = 0; i < _moving.Count;)
        {
            var t = _moving[i];
            t.Step();
            if (i < _moving.Count && ReferenceEquals(_moving[i], t)) i++;
        }
    }

    /// <summary>Lays out a given board at rest, settled (scripts, tests and benchmarks).</summary>
    internal void PlaceLayout(byte[,] elements)
    {
        foreach (var t in _tiles.ToArray()) Destroy(t);
        for (int c = 0; c < Columns; c++)
            for (int r = 0; r < Rows; r++)
            {
                var tile = new TrailElement { position = setting_elements[c, r].pos };
                tile.SetElement(elements[c, r], this);
                tile.alpha = 1f;
                _tiles.Add(tile);
                setting_elements[c, r].element = tile;
            }
        arrived_count = 0;
        wait_reset = false;
        // The controller's consumed mark stays as it was; a dead layout starts the wait for a new deal.
        if (!HasPair()) { elementSetting = true; CheckAvailable(); }
    }

    internal void Burst(TrailElement tile)
    {
        _effects.AnimateElementExplode(tile.position, tile.element);
        _events.Sound("Element_Boom_FX");
    }

    private TrailElement MakeTile(int row, Vector2 at)
    {
        var tile = new TrailElement { position = at, scale = TrailElement.RestScale };
        tile.SetElement(ChooseElement(row), this);
        _tiles.Add(tile);
        return tile;
    }

    private byte ChooseElement(int row)
    {
        if (_tutorial && tutorial_counts[row] < tutorial_type[row].Count)
            return (byte)tutorial_type[row][tutorial_counts[row]++];
        if (familiars_element.Length == 0) return element_default;
        return familiars_element[_random.Range(0, familiars_element.Length)];
    }

    private void Destroy(TrailElement tile)
    {
        if (!tile.destroyed && tile.state != TrailElement.ElementState.Default) _moving.Remove(tile);
        tile.destroyed = true;
        tile.trail_on = false;
        _tiles.Remove(tile);
    }
}

/// <summary>The tutorial battle's fixed tile presets, one list per row, column by column.</summary>
public sealed class TutorialLayout
{
    public IReadOnlyList<int> Top = [];
    public IReadOnlyList<int> Middle = [];
    public IReadOnlyList<int> Bottom = [];
}
