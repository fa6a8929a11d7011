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
            else battle.tutorial_drawing = false;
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
        Log($"row {r} {row.STR_ID}");
        Visible = true;
        Bubble.Visible = true;
        Bubble.Disabled = row.Disabled;
        Bubble.Text.Text = Store.GetString(row.STR_ID);
        Bubble.Names.Text = "";
        float unit = battle ? BattleUnit : 1f;
        ShowFinger(row, unit);
        PlaceBubble(row.ExplainPos * unit);
        Target = null;
        if (string.IsNullOrWhiteSpace(row.ButtonPath)) { Mask.Visible = false; return; }

        var found = ScenePath.Resolve(_engine.Scenes.Current?.Root, row.ButtonPath);
        string? why = ScenePath.Why(found, Context.States.GetState());
        if (why is not null || found is null)
        {
            // The control may still be on its way (a reply or an opening animation); the row waits a
            // little for it, then goes on without it.
            Mask.Visible = false;
            _awaiting = (r, row, battle, System.Diagnostics.Stopwatch.StartNew());
            return;
        }
        Point(r, row, battle, found);
    }

    /// <summary>How long (real time) a row waits for its control to appear before going on without it.</summary>
    public double ControlPatienceSeconds { get; set; } = 10;
    private (int Row, TutorialData Data, bool Battle, System.Diagnostics.Stopwatch Since)? _awaiting;

    /// <summary>Every frame while a row waits for its control.</summary>
    private void AwaitControl()
    {
        if (_awaiting is not { } a) return;
        var found = ScenePath.Resolve(_engine.Scenes.Current?.Root, a.Data.ButtonPath);
        string? why = ScenePath.Why(found, Context.States.GetState());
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
        Bubble.Names.Text = ControlWords(control);
        if (battle) { CutHole(control, null); return; }

        if (row.STR_ID == TeamText3)
        {
            // The team buttons and the slots below stay touchable; saving a team runs the next row.
            Bubble.Disabled = true;
            CutHole(control.Parent ?? control, null);
            Target = control.Parent ?? control;
            return;
        }
        if (row.STR_ID == PrisonerText4)
        {
            // The taming ends this step (the prisoner joins), not the touch on the use button.
            CutHole(control, null);
            return;
        }
        if (row.STR_ID == PrisonerText1)
        {
            CutHole(control, null);
            foreach (var b in Buttons(control)) WaitOnce(b, () => { Mask.Visible = false; RunLater(InputMainScene); });
            return;
        }
        CutHole(control, r == MapRow ? new Vector2(100, 100) : null);
        if (control is Button button) WaitOnce(button, () => AfterTouch(r + 1));
        else foreach (var b in Buttons(control).Take(1)) WaitOnce(b, () => AfterTouch(r + 1));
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

    /// <summary>The hole round a control: its own rectangle, or a fixed size round its centre.</summary>
    private RectF HoleOf(Node control)
    {
        var rect = ScenePath.WorldRect(control);
        if (_holeSize is not { } size) return rect;
        var c = rect.Center;
        return new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    private void CutHole(Node control, Vector2? size)
    {
        _holeSize = size;
        _holeFollows = true;
        var rect = ScenePath.WorldRect(control);
        var s = size ?? new Vector2(rect.Width, rect.Height);
        var centre = rect.Center;
        Mask.SetMaskHole(new Vector2((centre.X + 360) / 720f, (centre.Y + 640) / 1280f), s, new Vector2(0.5f, 0.5f));
    }

    /// <summary>World units of the battle's rows to the layer's units.</summary>
    public const float BattleUnit = 100f;

    private void ShowFinger(TutorialData row, float unit)
    {
        Finger.KillTweens();
        if (row.Finger_rot == 0) { Finger.Visible = false; return; }
        Finger.Visible = true;
        Finger.Rotation = (row.Finger_rot - 1) * 90f;
        Finger.Position = row.Finger_pos * unit;
        // The finger taps towards where it points.
        var dir = new Vector2(MathF.Sin(Finger.Rotation * MathF.PI / 180f), -MathF.Cos(Finger.Rotation * MathF.PI / 180f));
        Finger.MoveBy(dir * 18f, 0.35f, Ease.InOutSine).Loop(-1, LoopType.Yoyo);
    }

    private void PlaceBubble(float y)
    {
        Bubble.KillTweens();
        Bubble.Position = new Vector2(0, y);
        Bubble.Character.Position = new Vector2(280, -50);
        Bubble.Scale = new Vector2(0.2f, 0f);
        Bubble.GroupOpacity = 0f;
        Bubble.ScaleTo(new Vector2(0.2f, 1f), 0.1f, Ease.OutExpo)
            .With(new PropertyTween(Bubble, NodeProperty.GroupOpacity, new System.Numerics.Vector4(1, 0, 0, 0), 0.1f, Ease.Linear))
            .Then(new PropertyTween(Bubble, NodeProperty.Scale, new System.Numerics.Vector4(1, 1, 0, 0), 0.1f, Ease.OutExpo));
    }

    /// <summary>The control in words: its caption when it has one, else its name.</summary>
    private string ControlWords(Node control)
    {
        string? caption = (control as Button)?.Caption?.Text;
        if (string.IsNullOrWhiteSpace(caption)) caption = control.Children.OfType<Label>().FirstOrDefault(l => !string.IsNullOrWhiteSpace(l.Text))?.Text;
        var what = string.IsNullOrWhiteSpace(caption) ? control.Name.Replace('_', ' ') : caption.Replace('\n', ' ');
        return Store.GetString("STR_UI_TUTORIAL_TOUCH_HERE").Replace("{0}", what, StringComparison.Ordinal);
    }

    private void HideAll()
    {
        ClearWaits();
        _awaiting = null;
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
