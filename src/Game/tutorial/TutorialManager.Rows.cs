using System.Numerics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using GameData;

namespace Game.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>Runs the next row outside battle.</summary>
    public void InputMainScene()
    {
        if (!IsRunning) return;
        CancelPending();
        int r = StringCount;
        if (r >= tutorials.Count) { End(); return; }
        var row = tutorials[r];
        if (CheckpointKeys.TryGetValue(row.STR_ID, out var checkpoint) && Store.Account.Tutorial != checkpoint)
            Store.SetTutorialIndex(checkpoint);
        ShowRow(r, row, battle: false);
        StringCount = r + 1;
    }

    /// <summary>Runs the next row in battle; past the battle part the battle's limits end.</summary>
    public void InputBattleScene()
    {
        if (!IsRunning) return;
        CancelPending();
        int r = StringCount;
        if (r > LastBattleRow || r >= tutorials.Count)
        {
            if (Battle is { } b) { b.tutorial_playing = false; b.tutorial_drawing = true; }
            state = Tutorialstate.MainScene;
            HideAll();
            return;
        }
        InputReadyFlag = false;
        var row = tutorials[r];
        ShowRow(r, row, battle: true);
        if (Battle is { } battle)
        {
            if (BattleLines.TryGetValue(row.STR_ID, out var length))
            {
                if (length > 0) battle.tutorialcount = length;
                battle.tutorial_drawing = true;
            }
            // The skill row opens the battle's input for the portrait in the hole; the mask keeps the board covered.
            else battle.tutorial_drawing = row.STR_ID == SkillText;
        }
        StringCount = r + 1;
    }

    /// <summary>The battle scene set up the tutorial battle: its first row's limits apply to it.</summary>
    public void BattleStarted(Game.Battle.TrailBattleManager battle)
    {
        if (!IsRunning || !battle.tutorial_playing) return;
        Battle = battle;
        _battleReady = false;
        if (state != Tutorialstate.Battle) { battle.tutorial_playing = false; return; }
        battle.tutorial_drawing = StringCount > 0 && StringCount - 1 < tutorials.Count && BattleLines.ContainsKey(tutorials[StringCount - 1].STR_ID);
    }

    private void ShowRow(int r, TutorialData row, bool battle)
    {
        ClearWaits();
        _awaiting = null;
        _holeFollows = false;
        _row = (r, row, battle);
        _step = 0;
        _stable = 0;
        _coveredFor = 0;
        Log($"row {r} {row.STR_ID}");
        Visible = true;
        Bubble.Visible = true;
        Bubble.Disabled = row.Disabled;
        Bubble.Text.Text = Store.GetString(row.STR_ID);
        Bubble.Names.Text = "";
        Bubble.Skip.Caption!.Text = Store.GetString("STR_UI_TUTORIAL_SKIP");
        Target = null;
        HoleNode = null;
        Mask.Visible = false;
        Mask.LookOnly = false;
        PlaceBubble(row.ExplainPos * Unit(battle), grow: true);
        if (string.IsNullOrWhiteSpace(row.ButtonPath)) { Layout(); return; }

        var found = Resolve(row);
        string? why = WhyNot(found);
        if (why is not null || found is null)
        {
            // The control may still be on its way (a reply or an opening animation): the row waits for
            // it with the whole screen blocked, then goes on without it.
            _awaiting = (r, row, battle, System.Diagnostics.Stopwatch.StartNew());
            Layout();
            return;
        }
        Point(r, row, battle, found);
    }

    private static float Unit(bool battle) => battle ? BattleUnit : 1f;

    /// <summary>Why the control cannot be pointed at yet: not touchable, or not grown to a size yet (a popup popping in).</summary>
    private string? WhyNot(Node? found) =>
        ScenePath.Why(found, Context.States.GetState())
        ?? (RowGeometry.AreaOf(found!) is { Width: > 4, Height: > 4 } ? null : "no size yet");

    /// <summary>The row's control: by its path, or for the special skill row the portrait of the charged familiar.</summary>
    private Node? Resolve(TutorialData row)
    {
        var root = _engine.Scenes.Current?.Root;
        if (row.STR_ID == SkillText && Battle is { } b)
        {
            if (b.battle_state != Game.Battle.TrailBattleManager.BattleState.Drawing) return null;
            var charged = b.Familiars.FirstOrDefault(f => f.isAvailable() && f.isAlive());
            return charged is null ? null : ScenePath.Resolve(root, "Field/Familiar_" + charged.slot);
        }
        return ScenePath.Resolve(root, row.ButtonPath);
    }

    /// <summary>How long (real time) a row waits for its control to appear before going on without it.</summary>
    public double ControlPatienceSeconds { get; set; } = 10;
    private (int Row, TutorialData Data, bool Battle, System.Diagnostics.Stopwatch Since)? _awaiting;
    private (int Row, TutorialData Data, bool Battle)? _row;

    /// <summary>Every frame while a row waits for its control.</summary>
    private void AwaitControl()
    {
        if (_awaiting is not { } a) return;
        var found = Resolve(a.Data);
        string? why = WhyNot(found);
        if (why is null && found is not null) { _awaiting = null; Point(a.Row, a.Data, a.Battle, found); return; }
        if (a.Since.Elapsed.TotalSeconds < ControlPatienceSeconds) return;
        _awaiting = null;
        // Never stuck: without its control the row is a plain bubble that a touch moves on.
        GameLog.Warning($"Tutorial row {a.Row}: no usable control at \"{a.Data.ButtonPath}\" ({why ?? "nothing there"})");
        Missing.Add((a.Row, a.Data.ButtonPath));
        Bubble.Disabled = false;
    }

    /// <summary>Whether the current row still waits for its control to appear.</summary>
    public bool AwaitingControl => _awaiting is not null;

    private void Point(int r, TutorialData row, bool battle, Node found)
    {
        var control = found;
        Target = control;
        HoleNode = control;
        Bubble.Names.Text = ControlWords(control);
        if (battle)
        {
            CutHole(control, null);
            if (row.STR_ID == SkillText) _skillOf = Battle?.Familiars.FirstOrDefault(f => f.isAvailable() && f.isAlive());
            Layout();
            return;
        }
        if (!row.Disabled)
        {
            // A row that only shows its control: the hole lights it, and a touch anywhere (on it too) goes on.
            CutHole(control, null);
            Mask.LookOnly = true;
            Layout();
            return;
        }
        if (row.STR_ID is TeamText3 or PrisonerText4)
        {
            // The whole popup or team screen stays touchable round the control; its screen runs the next
            // row (a team saved, a prisoner tamed), not the touch on the control.
            Bubble.Disabled = true;
            HoleNode = control.Parent ?? control;
            CutHole(HoleNode, null);
            Layout();
            return;
        }
        if (row.STR_ID == PrisonerText1)
        {
            CutHole(control, null);
            foreach (var b in Buttons(control)) WaitOnce(b, () => { Mask.Visible = false; RunLater(InputMainScene); });
            Layout();
            return;
        }
        CutHole(control, r == MapRow ? new Vector2(100, 100) : null);
        if (control is Button button) WaitOnce(button, () => AfterTouch(r + 1));
        else foreach (var b in Buttons(control).Take(1)) WaitOnce(b, () => AfterTouch(r + 1));
        Layout();
    }

    /// <summary>The row's control was touched: the next row runs, unless its own screen runs it.</summary>
    private void AfterTouch(int n)
    {
        Mask.SetDelayMask(true);
        _engine.Scheduler.After(0.2f, () => Mask.SetDelayMask(false));
        if (n == EnterBattleRow) { EnterBattle(); return; }
        if (n < tutorials.Count && tutorials[n].STR_ID is TeamText4 or RewardText1 or FamiliarText0)
        {
            // The team screen, the result screen or the lobby's setup runs that row.
            Mask.Visible = false;
            return;
        }
        RunLater(InputMainScene);
    }

    /// <summary>The battle's first row runs as the battle scene loads.</summary>
    private void EnterBattle()
    {
        state = Tutorialstate.Battle;
        Bubble.Disabled = false;
        Finger.Visible = false;
        InputBattleScene();
        InputReadyFlag = false;
    }

    private void RunLater(Action run)
    {
        CancelPending();
        _pending = _engine.Scheduler.After(NextRowDelay, run);
    }

    private void CancelPending()
    {
        _pending?.Cancel();
        _pending = null;
    }

    /// <summary>A wait fires once: the same control highlighted on a later row must not advance two rows.</summary>
    private void WaitOnce(Button button, Action then)
    {
        Action handler = null!;
        handler = () =>
        {
            ClearWaits();
            then();
        };
        button.Clicked += handler;
        _waits.Add((button, handler));
    }

    private void ClearWaits()
    {
        foreach (var (b, h) in _waits) b.Clicked -= h;
        _waits.Clear();
    }

    private static IEnumerable<Button> Buttons(Node n)
    {
        if (n is Button b) yield return b;
        foreach (var c in n.Children)
            foreach (var d in Buttons(c)) yield return d;
    }

    private bool _holeFollows;
    private Vector2? _holeSize;

    /// <summary>The node the hole is cut round (the row's control, or the screen round it).</summary>
    public Node? HoleNode { get; private set; }

    /// <summary>The hole round a node: its own rectangle (or its tiles'), or a fixed size round its centre.</summary>
    private RectF HoleOf(Node node)
    {
        var rect = RowGeometry.AreaOf(node) ?? ScenePath.WorldRect(node);
        if (_holeSize is not { } size) return rect;
        var c = rect.Center;
        return new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    private void CutHole(Node node, Vector2? size)
    {
        _holeSize = size;
        _holeFollows = true;
        var rect = HoleOf(node);
        var centre = rect.Center;
        Mask.SetMaskHole(new Vector2((centre.X + 360) / 720f, (centre.Y + 640) / 1280f), new Vector2(rect.Width, rect.Height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>World units of the battle's rows to the layer's units.</summary>
    public const float BattleUnit = 100f;

    /// <summary>The control in words: its own caption, or nothing (a picture's name is no word for a player).</summary>
    private string ControlWords(Node control)
    {
        string? caption = (control as Button)?.Caption?.Text;
        if (string.IsNullOrWhiteSpace(caption) || !caption.Any(char.IsLetter)) return "";
        return Store.GetString("STR_UI_TUTORIAL_TOUCH_HERE").Replace("{0}", caption.Replace('\n', ' '), StringComparison.Ordinal);
    }

    private void HideAll()
    {
        ClearWaits();
        _awaiting = null;
        _row = null;
        _skillOf = null;
        HoleNode = null;
        Mask.Visible = false;
        Bubble.Visible = false;
        Finger.Visible = false;
        Target = null;
    }

    /// <summary>After the last row: checkpoint -1 is sent, the flag cleared and the layer hidden.</summary>
    private void End()
    {
        HideAll();
        Intro.Visible = false;
        Visible = false;
        Log("finished");
        Store.TutorialEnd();
        Finished?.Invoke();
    }
}
