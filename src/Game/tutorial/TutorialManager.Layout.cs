using System.Numerics;
using Engine.Platform;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App.Screens;
using Game.Battle;
using GameData;

namespace Game.Tutorial;

/// <summary>
/// The row's look from the laid-out screen: the finger's tip in the hole, the bubble clear of the hole
/// and the finger (and of the enemies in battle); a screen the row did not expect is put back; and the
/// markers a driver outside the game follows ("TutorialCanvas/Ready/Row_{r}" once the row takes input).
/// </summary>
public sealed partial class TutorialManager
{
    public const string SkillText = "STR_TUTORIAL_BATTLE_TEXT11";
    /// <summary>How long (engine seconds) a control may stay covered before the cover is closed.</summary>
    public const float CoverPatience = 0.6f;

    private Node _tip = null!;
    private Node _ready = null!;
    private Node _readyRow = null!;
    private Node _stray = null!;
    private float _bubbleY;
    private RowGeometry.Finger? _finger;
    private int _step;
    private int _stable;
    private float _coveredFor;
    private TrailFamiliar_Battle? _skillOf;

    /// <summary>The finger's tip: the point it points at (its picture's bottom centre before the turn).</summary>
    public Node FingerTip => _tip;
    /// <summary>The finger as laid out (its turn, its centre at rest, its tap), or null when hidden.</summary>
    public RowGeometry.Finger? FingerLaid => Finger.Visible ? _finger : null;
    /// <summary>The bubble's height as laid out.</summary>
    public float BubbleY => _bubbleY;
    /// <summary>The bubble with the guide beside it, at full size.</summary>
    public RectF BubbleRect => TutorialBubble.Extent(_bubbleY);
    /// <summary>The layer's markers: the settled row and a point outside the hole and the bubble.</summary>
    public Node Ready => _ready;
    public TutorialBlocker Blocker { get; private set; } = null!;
    /// <summary>The shown row takes input now (its marker is up).</summary>
    public bool RowReady => _readyRow.Visible;
    /// <summary>The marker's name while the row takes input ("Row_5", "Row_76_2"), else null.</summary>
    public string? ReadyName => _readyRow.Visible ? _readyRow.Name : null;

    private void BuildLayout()
    {
        _tip = Finger.Add(new Node("Tip") { Position = new Vector2(0, -RowGeometry.TipDepth) });
        Blocker = Insert(0, new TutorialBlocker());
        Blocker.Clicked += TouchCover;
        Mask.Clicked += TouchCover;
        _ready = Add(new Node("Ready"));
        _readyRow = _ready.Add(new Node("Row") { Visible = false });
        _stray = _ready.Add(new Node("Stray") { Visible = false });
        Bubble.Skip.Clicked += AskSkip;
    }

    /// <summary>A touch on the cover round the hole (or over the whole screen): the row's, as a touch on the bubble.</summary>
    private void TouchCover()
    {
        if (Mask.DelayMask.Visible || _question is { IsDestroyed: false }) return;
        TouchExplain();
    }

    /// <summary>Lays out the finger and the bubble for the row as the screen stands now.</summary>
    private void Layout(bool moveBubble = true)
    {
        if (_row is not { } row) return;
        RectF? hole = Mask.Visible && HoleNode is not null ? Mask.Hole : null;
        RectF? aim = null;
        if (hole is { } h)
            aim = Target is { IsDestroyed: false } t && !ReferenceEquals(t, HoleNode) && RowGeometry.AreaOf(t) is { } tr
                ? RowGeometry.Intersect(tr, h) ?? h : h;
        var keep = new List<RectF>();
        if (hole is { } hr) keep.Add(hr);
        ShowFinger(row.Data, row.Battle, aim);
        if (_finger is { } f) keep.Add(f.Bounds);
        if (row.Battle) keep.AddRange(EnemyRects());
        if (moveBubble || (hole is { } mh && RowGeometry.Meets(BubbleRect, mh)))
        {
            float y = RowGeometry.BubbleY(row.Data.ExplainPos * Unit(row.Battle), keep);
            if (MathF.Abs(y - _bubbleY) > 0.5f) MoveBubble(y);
        }
    }

    private IEnumerable<RectF> EnemyRects()
    {
        if (_engine.Scenes.Current?.Root.Find("Field") is not { } field) yield break;
        foreach (var c in field.Children)
            if (c.Visible && c.Name.StartsWith("Enemy_", StringComparison.Ordinal) && RowGeometry.AreaOf(c) is { } r) yield return r;
    }

    private void ShowFinger(TutorialData row, bool battle, RectF? aim)
    {
        if (row.Finger_rot == 0) { Finger.KillTweens(); Finger.Visible = false; _finger = null; return; }
        RowGeometry.Finger f;
        if (aim is { } a) f = RowGeometry.FingerFor(a, _finger?.Rot ?? row.Finger_rot);
        else
        {
            // No control to point into: the table's place is all there is (a look at a part of the screen).
            f = new RowGeometry.Finger(row.Finger_rot, row.Finger_pos * Unit(battle), RowGeometry.Tap);
        }
        if (_finger is { } old && old == f && Finger.Visible) return;
        _finger = f;
        Finger.KillTweens();
        Finger.Visible = true;
        Finger.Rotation = (f.Rot - 1) * 90f;
        Finger.Position = f.Centre;
        if (f.Travel > 0) Finger.MoveBy(RowGeometry.Direction(f.Rot) * f.Travel, 0.35f, Ease.InOutSine).Loop(-1, LoopType.Yoyo);
    }

    private void PlaceBubble(float y, bool grow)
    {
        _finger = null;
        Finger.KillTweens();
        Finger.Visible = false;
        Bubble.KillTweens();
        _bubbleY = y;
        Bubble.Position = new Vector2(0, y);
        Bubble.Character.Position = new Vector2(280, -50);
        if (!grow) return;
        Bubble.Scale = new Vector2(0.2f, 0f);
        Bubble.GroupOpacity = 0f;
        Bubble.ScaleTo(new Vector2(0.2f, 1f), 0.1f, Ease.OutExpo)
            .With(new PropertyTween(Bubble, NodeProperty.GroupOpacity, new Vector4(1, 0, 0, 0), 0.1f, Ease.Linear))
            .Then(new PropertyTween(Bubble, NodeProperty.Scale, new Vector4(1, 1, 0, 0), 0.1f, Ease.OutExpo));
    }

    /// <summary>The bubble moves out of the way of the hole (it keeps growing if it still does).</summary>
    private void MoveBubble(float y)
    {
        _bubbleY = y;
        Bubble.Position = new Vector2(0, y);
    }

    /// <summary>Every frame: the hole and the finger follow a control that moves; covers are taken away; the markers.</summary>
    private void FollowRow(float deltaTime)
    {
        if (_row is null) { _readyRow.Visible = false; _stray.Visible = false; Blocker.Visible = false; return; }
        FollowSteps();
        if (HoleNode is { IsDestroyed: false } hn && _holeFollows && Mask.Visible && Mask.Follow(HoleOf(hn))) Layout(moveBubble: false);
        Blocker.Visible = Visible && Bubble.Visible && !Mask.Visible && !Intro.Visible;
        WatchSkill();
        Recover(deltaTime);
        Mark();
    }

    // ---- a screen the row did not expect ----

    /// <summary>
    /// The row's control is there but something stands over it (a popup that opened by itself, a message):
    /// after a moment that cover is closed, so the row's control can be touched again.
    /// </summary>
    private void Recover(float deltaTime)
    {
        if (Target is not Widget { IsDestroyed: false } target || !target.VisibleInTree || Mask.DelayMask.Visible) { _coveredFor = 0; return; }
        var cover = CoverOver(target);
        if (cover is null) { _coveredFor = 0; return; }
        _coveredFor += deltaTime;
        if (_coveredFor < CoverPatience) return;
        _coveredFor = 0;
        var panel = PanelOf(cover);
        if (panel is not null && !IsAncestor(panel, target))
        {
            GameLog.Warning($"Tutorial row {_row?.Row}: {panel.Name} stood over \"{_row?.Data.ButtonPath}\"; closed");
            panel.Close();
        }
        else if (Context.Messages.CloseByBackKey())
            GameLog.Warning($"Tutorial row {_row?.Row}: a message stood over \"{_row?.Data.ButtonPath}\"; closed");
    }

    /// <summary>What a touch at the control's centre would reach in its place, ignoring this layer; null when it reaches the control.</summary>
    private Node? CoverOver(Node target)
    {
        var at = target.WorldCenter;
        Node? hit = null;
        var persistent = _engine.Scenes.Persistent;
        for (int i = persistent.ChildCount - 1; i >= 0 && hit is null; i--)
        {
            var layer = persistent.Children[i];
            if (ReferenceEquals(layer, this)) continue;
            hit = layer.HitTest(at);
        }
        hit ??= _engine.Scenes.Current?.Root.HitTest(at);
        if (hit is null) return null;
        return IsAncestor(target, hit) || IsAncestor(hit, target) ? null : hit;
    }

    private static Panel? PanelOf(Node n)
    {
        for (var p = n; p != null; p = p.Parent) if (p is Panel panel) return panel;
        return null;
    }

    private static bool IsAncestor(Node ancestor, Node n)
    {
        for (var p = n; p != null; p = p.Parent) if (ReferenceEquals(p, ancestor)) return true;
        return false;
    }

    // ---- the special skill row: the charged portrait is pressed and released ----

    private void WatchSkill()
    {
        if (_row is not { Battle: true } row || row.Data.STR_ID != SkillText || Battle is not { } b) return;
        // Only the portrait is in the hole; the board stays covered, so no line is drawn here.
        b.tutorial_drawing = true;
        if (_skillOf is { } f && !f.isAvailable())
        {
            _skillOf = null;
            InputBattleScene();
        }
    }

    // ---- the team row: the finger walks the screen's steps ----

    /// <summary>On the team row the hole and the finger move on from the team button to each pick and then to save.</summary>
    private Node? SubTargetNode()
    {
        if (_row is not { } row || row.Data.STR_ID != TeamText3 || Target is null) return null;
        if (ScenePath.Resolve(_engine.Scenes.Current?.Root, "FamiliarSettingPopup") is not Familiars.FamiliarSelectManager team) return null;
        Node? next;
        if (team.Model.setting_index == 0) { next = team.Find("Panel/TeamButton1"); _step = 0; }
        else if (!team.IsReadyToStart())
        {
            // The next pick the team takes: shown in the list and of an element not in the team yet.
            var taken = team.Model.Members().Select(team.Model.ElementOf).ToHashSet();
            next = team.own_familiars.FirstOrDefault(i => i.VisibleInTree && !taken.Contains(team.Model.ElementOf(i.familiar_data)));
            _step = 1 + taken.Count;
        }
        else { next = team.Find("Panel/Save"); _step = 4; }
        return next is { VisibleInTree: true } n && RowGeometry.AreaOf(n) is { Width: > 1, Height: > 1 } ? n : null;
    }

    /// <summary>The team row's hole on the step it is at.</summary>
    private void FollowSteps()
    {
        if (SubTargetNode() is not { } next || ReferenceEquals(next, HoleNode)) return;
        HoleNode = next;
        Target = next;
        Bubble.Names.Text = ControlWords(next);
        CutHole(next, null);
        Layout();
    }

    // ---- markers for a driver outside the game ----

    /// <summary>
    /// "Ready/Row_{r}" (with "_{k}" for the k-th step of a row of several) is shown once the row takes
    /// input: its control found, the hole and the bubble in place and still for a few frames, the battle
    /// waiting for a line. "Ready/Stray" is then a point outside the hole, the bubble and the finger.
    /// </summary>
    private void Mark()
    {
        bool settled = _row is { } row && Bubble.Visible && !AwaitingControl && _pending is null && !Mask.DelayMask.Visible
            && !Mask.Sliding && Bubble.Scale.X >= 0.999f && Bubble.Scale.Y >= 0.999f && !Intro.Visible && _question is null
            && (!row.Battle || Battle is { battle_state: TrailBattleManager.BattleState.Drawing, finished: false } && _battleReady)
            && Context.States.GetState() != App.GameState.none
            && _engine.Scenes.Persistent.Child(App.LoadingCanvas.LayerName) is not App.LoadingCanvas { IsWaiting: true };
        var aim = Mask.Visible ? Mask.Hole : default;
        if (settled && aim == _holeSeen) _stable++; else _stable = 0;
        _holeSeen = aim;
        bool ready = settled && _stable >= 3;
        var name = _row is { } rw ? (_step == 0 ? $"Row_{rw.Row}" : $"Row_{rw.Row}_{_step}") : "Row";
        if (_readyRow.Name != name) { _readyRow.Name = name; _readyRow.Visible = false; }
        if (ready && !_readyRow.Visible)
        {
            _stray.Position = StrayPoint();
            MarkLine();
            Log($"ready {name}");
        }
        if (!ready) ClearLine();
        _readyRow.Visible = ready;
        _stray.Visible = ready;
    }

    private RectF _holeSeen;
    private readonly List<Node> _line = new();

    /// <summary>
    /// On a row that asks for a line, "Ready/Line_0".."Line_{n-1}" stand on the tiles of one line it
    /// accepts, in order: the battle's own hint markers ("Board/Hint_i") when it shows them, else a line
    /// the bot's search finds on the board.
    /// </summary>
    private void MarkLine()
    {
        ClearLine();
        // The mark row lets the battle take input too, but asks for an enemy, not a line.
        if (_row is not { Battle: true } row || !BattleLines.TryGetValue(row.Data.STR_ID, out var length) || length == 0 || Battle is not { } b) return;
        var root = _engine.Scenes.Current?.Root;
        var points = new List<Vector2>();
        for (int i = 0; root?.Find("Board/Hint_" + i) is { } hint; i++) points.Add(hint.WorldCenter);
        string from = "the battle's hints";
        if (points.Count == 0)
        {
            from = "the bot's search (the battle shows no hints)";
            foreach (var (c, r) in TutorialBot.FindLine(b, b.tutorialcount) ?? new List<(int C, int R)>())
                if (root?.Find($"Board/Tile_{c}_{r}") is { } tile) points.Add(tile.WorldCenter);
        }
        for (int i = 0; i < points.Count; i++) _line.Add(_ready.Add(new Node("Line_" + i) { Position = points[i] }));
        Log($"line of {points.Count} from {from}");
    }

    private void ClearLine()
    {
        foreach (var n in _line) n.Destroy();
        _line.Clear();
    }

    /// <summary>A point on the screen outside the hole, the bubble, its skip and the finger.</summary>
    public Vector2 StrayPoint()
    {
        var keep = new List<RectF> { BubbleRect };
        if (Mask.Visible) keep.Add(Mask.Hole);
        if (_finger is { } f) keep.Add(f.Bounds);
        foreach (var y in new[] { 600f, -600f, 0f, 300f, -300f, 450f, -450f, 150f, -150f })
            foreach (var x in new[] { -320f, 320f, 0f })
            {
                var p = new Vector2(x, y);
                if (!keep.Any(r => r.Contains(p))) return p;
            }
        return new Vector2(-340, 620);
    }
}
