/*
 * Builds the battle screen's node tree and, frame by frame, makes it follow the rules' state.
 * Build must run first, since it creates the layers and the pools of line segments, bursts and
 * damage numbers; AfterStart then adds the fighters once the rules have placed them. After that
 * Sync copies state to nodes and finally hands the published events to OnEvent, which starts
 * short-lived effects that destroy themselves. Tiles and fighters are tracked in two maps that the
 * sync methods fill and prune, and effects find their fighter there. HitAt goes the other way,
 * from a touch point to a tile or fighter. The view reads the battle state; ReducedMotion swaps
 * movement for still or fading versions.
 */
using Game.App.Ui;
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;
using Game.Lobby;
using GameData;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Battle;

/// <summary>
/// Draws a battle: reads the rules' state every frame and turns their events into effects. Tile nodes
/// are named by their cell ("Board/Tile_3_1") so scripts can find and drag them.
/// </summary>
public sealed partial class BattleView
{
    /// <summary>
    /// The board's rest position. Build places the board here and the camera shake returns it here
    /// before starting again.
    /// </summary>
    public static readonly Vector2 BoardOrigin = new(-283.5f, -250f);
    private const float TileSize = 128f;

    private readonly BattleSceneController _scene;
    private readonly TrailBattleManager _b;
    private readonly DataManager _data;

    public Node Field = null!;
    public Node Board = null!;
    private Node _lineLayer = null!;
    private Node _burstLayer = null!;
    private Node _effects = null!;
    private ShadedLabel _roundText = null!;
    private Label _marker = null!;
    private Node _skillPanel = null!;
    private Label _skillPanelText = null!;
    private Node _cutScene = null!;
    private Image _cutPicture = null!;
    private Label _cutName = null!;
    private Image? _highElement;
    /// <summary>
    /// Keyed by tile id, not by cell, so a tile keeps its node while it moves across the board.
    /// </summary>
    private readonly Dictionary<int, TileNode> _tiles = new();
    private readonly Dictionary<BattleObject, FighterNode> _fighters = new();
    /// <summary>
    /// A fixed pool made in Build. SyncLine shows as many segments as the line needs and hides the
    /// rest.
    /// </summary>
    private readonly List<Image> _segments = new();
    private readonly List<DamageNumber> _numbers = new();
    private readonly List<Image> _bursts = new();
    /// <summary>
    /// Scratch list of tile ids for SyncTiles, reused to avoid an allocation per frame.
    /// </summary>
    private readonly List<int> _gone = new();
    /// <summary>
    /// Built once because SyncTiles assigns these names each frame; formatting them there would
    /// create up to 18 strings a frame.
    /// </summary>
    private static readonly string[,] TileNames = BuildTileNames();

    public BattleView(BattleSceneController scene, TrailBattleManager battle, DataManager data)
    {
        _scene = scene;
        _b = battle;
        _data = data;
    }

    /// <summary>
    /// Holds a default until Build replaces it with the music that belongs to the battle's rounds,
    /// so read it after Build.
    /// </summary>
    public string MusicName { get; private set; } = "Stage1_BGM";

    public static Color ElementColor(byte element) => element switch
    {
        ElementIds.Water => new Color(70, 150, 255),
        ElementIds.Fire => new Color(255, 90, 60),
        ElementIds.Ground => new Color(240, 200, 60),
        ElementIds.Wind => new Color(90, 220, 120),
        _ => Color.White,
    };

    private static string[,] BuildTileNames()
    {
        var names = new string[6, 3];
        for (int c = 0; c < 6; c++) for (int r = 0; r < 3; r++) names[c, r] = $"Tile_{c}_{r}";
        return names;
    }

    /// <summary>
    /// Call once, before AfterStart and Sync. The order inside matters: Field must exist before the
    /// marker, and the effects layer before the damage numbers. Positions count from the centre of
    /// a 720 by 1280 screen with y pointing up, so the top bar sits at y 585.
    /// </summary>
    public void Build(Node root)
    {
        var (background, music) = BattleBackdrop.Of(_data, _b.setup.Rounds);
        MusicName = music;
        root.Add(new Image("Background") { Size = new Vector2(720, 1280), PicturePath = background, Tint = new Color(150, 150, 160), HitTestable = false });
        root.Add(new Image("BoardShade") { Position = new Vector2(0, -363), Size = new Vector2(720, 400), Tint = new Color(10, 12, 24, 200), HitTestable = false });
        Field = root.Add(new Node("Field") { Size = new Vector2(720, 1280), Position = Vector2.Zero });
        // The board hangs from the root so scripts find its tiles as "Board/Tile_3_1".
        Board = root.Add(new Node("Board") { Position = BoardOrigin, Size = new Vector2(1, 1) });
        _lineLayer = Board.Add(new Node("Line"));
        _burstLayer = Board.Add(new Node("Bursts"));
        BuildCursor(root);
        _effects = root.Add(new Node("Effects"));
        for (int i = 0; i < EulerianTrailManager.Cells; i++)
        {
            // The pivot at the middle of the left edge lets SyncLine put a segment at its first
            // point and turn it around that point.
            _segments.Add(_lineLayer.Add(new Image("Segment" + i) { Size = new Vector2(1, 16), Tint = new Color(255, 255, 255, 220), HitTestable = false, Visible = false, Pivot = new Vector2(0, 0.5f) }));
            _bursts.Add(_burstLayer.Add(new Image("Burst" + i) { Size = new Vector2(150, 150), PicturePath = "Particle/TouchParticle_Circle", HitTestable = false, Visible = false }));
        }
        // Number i shows entry i of the rules' damage texts, so both lists use the same count and
        // order.
        for (int i = 0; i < EffectManager.DamageTextCount; i++)
            _numbers.Add(new DamageNumber(_effects, "Number" + i));

        var top = root.Add(new Image("TopBar") { Position = new Vector2(0, 585), Size = new Vector2(720, 110), Tint = new Color(24, 22, 48, 225), HitTestable = false });
        top.Add(new Image("Edge") { Position = new Vector2(0, -56), Size = new Vector2(720, 4), Tint = Palette.Gold, HitTestable = false });
        var plate = top.Add(Image.Rect("RoundPlate", new Vector2(0, 0), new Vector2(300, 72), Color.White, UiKit.Skin("Notice", new Vector2(300, 72))));
        plate.HitTestable = false;
        _roundText = UiKit.ShadedText(plate, "RoundText", "", new Vector2(0, 2), new Vector2(290, 66), 36, Color.White);
        // A child of Field, so it uses the fighters' coordinates and shakes along with them.
        _marker = Field.Add(new Label("TargetMarker", "▼") { Size = new Vector2(60, 60), FontSize = 48, Tint = new Color(255, 70, 70), HitTestable = false, Visible = false });

        _skillPanel = root.Add(UiKit.DarkPlate("SkillPanel", new Vector2(0, 200), new Vector2(640, 170)));
        // Two plates deep: the text stays readable over the fighters.
        _skillPanel.Add(UiKit.DarkPlate("Under", Vector2.Zero, new Vector2(640, 170)));
        _skillPanel.Visible = false;
        _skillPanelText = _skillPanel.Add(new Label("Text", "") { Size = new Vector2(600, 140), FontSize = 26, HitTestable = false });
        BuildNotice(root);
        _cutScene = root.Add(new Image("CutScene") { Size = new Vector2(720, 1280), Tint = new Color(0, 0, 0, 190), HitTestable = false, Visible = false });
        _cutScene.Add(new Image("Band") { Position = new Vector2(0, 100), Size = new Vector2(720, 420), Tint = new Color(255, 230, 150, 60), HitTestable = false });
        _cutPicture = _cutScene.Add(new Image("Picture") { Position = new Vector2(0, 100), Size = new Vector2(520, 520), HitTestable = false });
        _cutName = _cutScene.Add(new Label("Name", "") { Position = new Vector2(0, -200), Size = new Vector2(680, 80), FontSize = 48, Bold = true, Tint = new Color(255, 230, 150), HitTestable = false });
        BuildInspectCard(root);
    }

    /// <summary>After the rules placed the party and the first round.</summary>
    public void AfterStart()
    {
        // The familiars need this call: SyncFighters creates nodes for enemies but just updates
        // the familiars it already finds in the map.
        foreach (var f in _b.Familiars) FighterFor(f);
        foreach (var e in _b.Enemies) FighterFor(e);
    }

    // ---- hit test: a touch point to a tile, a familiar or an enemy ----

    public BattleHit HitAt(Vector2 world)
    {
        var local = Board.WorldToLocal(world);
        // Tiles are tested before fighters, so a tile wins where they overlap. The rules do the
        // test in board coordinates, hence the conversion.
        var tile = _b.trail_manager.HitTile(local);
        if (tile is not null)
        {
            var (c, r) = _b.trail_manager.CellOf(tile);
            // A tile that sits in no cell has a negative column; the touch then goes on to the
            // fighters.
            if (c >= 0) return BattleHit.Tile(c, r);
        }
        foreach (var (who, node) in _fighters)
        {
            // The test uses the picture, not the root, so a touch on the hit-point plate or buff
            // icons outside it does not count.
            if (node.Root.IsDestroyed || !node.Body.ContainsWorldPoint(world)) continue;
            return who is TrailFamiliar_Battle ? BattleHit.Familiar(who.slot) : BattleHit.Enemy(who.slot);
        }
        return BattleHit.Nothing;
    }

    /// <summary>
    /// The board as text, one letter per cell, row 0 first and rows parted by a slash, for example
    /// "WFGNWF/WW.GGN/FFNNWG". A dot is an empty cell or an element outside 101 to 104.
    /// </summary>
    public string BoardText()
    {
        var sb = new System.Text.StringBuilder(24);
        for (int r = 0; r < 3; r++)
        {
            if (r > 0) sb.Append('/');
            for (int c = 0; c < 6; c++)
                sb.Append(_b.trail_manager.TileAt(c, r)?.element switch { 101 => 'W', 102 => 'F', 103 => 'G', 104 => 'N', _ => '.' });
        }
        return sb.ToString();
    }

    /// <summary>
    /// Uses the position of the cell, not of the tile in it, so the answer is the same while a tile
    /// is still moving and when the cell is empty.
    /// </summary>
    public Vector2 TileWorld(int column, int row) => Board.LocalToWorld(_b.trail_manager.setting_elements[column, row].pos);

    // ---- every frame ----

    private TrailBattleManager.BattleState _lastState = TrailBattleManager.BattleState.SceneChange;

    public void Sync(float dt)
    {
        // Compares with the last state seen, so the board is logged once on entering Drawing and
        // not on each frame spent there.
        if (_b.battle_state != _lastState)
        {
            _lastState = _b.battle_state;
            // The board at each turn, for scripts and bug reports (with the seed it replays the battle).
            if (_lastState == TrailBattleManager.BattleState.Drawing) Engine.Platform.GameLog.Log("Board " + BoardText());
        }
        SyncTiles();
        SyncHints(dt);
        SyncNotice(dt);
        SyncLine();
        SyncFighters(dt);
        SyncEffects();
        SyncCursor();
        SyncInspect();
        // Events come last, when fighters that joined this frame already have nodes; a hit on a
        // fighter without a node would be dropped. The list is read here and not cleared.
        var events = _b.events.Published;
        for (int i = 0; i < events.Count; i++) OnEvent(events[i]);
    }

    private void SyncTiles()
    {
        var board = _b.trail_manager;
        var tiles = board.Tiles;
        for (int i = 0; i < tiles.Count; i++)
        {
            var t = tiles[i];
            // The first sight of an id creates its node. The new node would cover the line and the
            // bursts, so both layers are brought back to the front.
            if (!_tiles.TryGetValue(t.id, out var node))
            {
                node = new TileNode(t);
                Board.Add(node.Root);
                _tiles.Add(t.id, node);
                _lineLayer.BringToFront();
                _burstLayer.BringToFront();
            }
            node.Sync(t);
        }
        // Names follow the cells, so a tile that moved gets the name of its new cell. A tile in
        // the LineSetting state keeps the name it had.
        for (int c = 0; c < 6; c++)
            for (int r = 0; r < 3; r++)
                if (board.setting_elements[c, r].element is { } t && _tiles.TryGetValue(t.id, out var n) && t.state != TrailElement.ElementState.LineSetting)
                    n.Root.Name = TileNames[c, r];
        // Tests the tile object held by the node, so this works even when the tile is no longer in
        // the board's list. Ids are collected first so that the map is not changed during the
        // loop.
        _gone.Clear();
        foreach (var (id, node) in _tiles)
            if (node.Tile.destroyed) _gone.Add(id);
        foreach (var id in _gone)
        {
            _tiles[id].Root.Destroy();
            _tiles.Remove(id);
        }
    }

    private void SyncLine()
    {
        var points = _b.drawing_line;
        // A line of n points needs n - 1 segments; with no point or a single one the count is 0
        // and all segments are hidden.
        int segments = Math.Max(0, points.Count - 1);
        for (int i = 0; i < _segments.Count; i++)
        {
            var s = _segments[i];
            if (i >= segments) { s.Visible = false; continue; }
            var a = points[i];
            var d = points[i + 1] - a;
            s.Visible = true;
            s.Position = a;
            // The segment stretches from one point to the next, never shorter than its thickness
            // of 16. A step of (100, 100) gives a length of about 141 and a rotation of 45
            // degrees.
            s.Size = new Vector2(MathF.Max(16f, d.Length()), 16f);
            s.Rotation = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        }
    }

    private void SyncEffects()
    {
        var fx = _b.effects;
        for (int i = 0; i < _numbers.Count && i < fx.damagetexts.Count; i++)
        {
            var t = fx.damagetexts[i];
            var number = _numbers[i];
            // The slot is hidden when its text is not running, has no owner, or belongs to a
            // fighter whose node is gone, such as an enemy of a finished round.
            if (!t.DoAnimate || t.owner is null || !_fighters.TryGetValue(t.owner, out var at)) { number.Root.Visible = false; continue; }
            float k = t.elapsed / EffectManager.DamageTextSeconds;
            number.Root.Visible = true;
            number.Show(NumberText(t.value, t.heal), t.heal ? new Color(110, 255, 130) : new Color(255, 80, 70));
            // Calm: a short rise and no pop.
            number.Root.Position = at.Root.WorldPosition + new Vector2(0, 60 + (ReducedMotion ? 20 : 70) * EaseOut(k));
            // The pop shrinks from 1.5 at the start to about 1 at k = 0.15, where the constant 1
            // takes over without a visible jump.
            number.Root.Scale = new Vector2(k < 0.15f && !ReducedMotion ? 1.5f - k * 3.3f : 1f);
            // Fully opaque for the first 70 percent of the time, then a linear fade: k = 0.85
            // gives 0.5 and k = 1 gives 0.
            number.Root.GroupOpacity = k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f;
        }
        for (int i = 0; i < _bursts.Count && i < fx.elementexplodeeffects.Count; i++)
        {
            var e = fx.elementexplodeeffects[i];
            var img = _bursts[i];
            if (!e.active) { img.Visible = false; continue; }
            float k = e.elapsed / EffectManager.ExplodeSeconds;
            img.Visible = true;
            img.Position = e.position;
            img.Tint = ElementColor(e.element);
            // Grows from 0.4 to 1.5, fast at first, while the opacity falls evenly to 0.
            img.Scale = new Vector2(0.4f + 1.1f * EaseOut(k));
            img.Opacity = 1f - k;
        }
        SyncCutScene();
        SyncHighElement();
    }

    /// <summary>
    /// Maps 0..1 to 0..1 with a fast start and a slow end: 0.5 gives 0.75.
    /// </summary>
    private static float EaseOut(float k) => 1f - (1f - k) * (1f - k);

    private static readonly Dictionary<uint, string> NumberCache = new();
    private static string NumberText(uint value, bool heal)
    {
        // The top bit separates healing from damage in the key, so 25 and +25 have different
        // entries. This relies on values below 0x80000000.
        uint key = heal ? value | 0x8000_0000u : value;
        if (!NumberCache.TryGetValue(key, out var s))
        {
            s = heal ? "+" + value : value.ToString();
            // The cache stops growing at 4096 entries; later new values are formatted on each
            // call.
            if (NumberCache.Count < 4096) NumberCache[key] = s;
        }
        return s;
    }

    private void SyncCutScene()
    {
        var cut = _b.effects.skillcut;
        if (!cut.run) { _cutScene.Visible = false; return; }
        // The node's own visibility tells whether the scene was already set up, so picture, name
        // and pivot are looked up just on the first frame of a cut scene.
        if (!_cutScene.Visible)
        {
            _cutScene.Visible = true;
            _cutScene.BringToFront();
            _cutPicture.PicturePath = _data.GetFamiliarImagepathByID(cut.familiarId) is { Length: > 0 } path ? path : "Familiar/" + cut.familiarId;
            TrailFamiliar_Battle? f = null;
            // A plain loop: a lambda here would capture and allocate on every frame, not only at the start.
            foreach (var x in _b.Familiars) if (x.Object_ID == cut.familiarId) { f = x; break; }
            // The name comes from the third skill. With fewer skills, or no familiar of that id in
            // the party, the name stays empty.
            var skill = f is not null && f.own_skills.Count > 2 ? f.own_skills[2].skill : null;
            _cutName.Text = skill is null ? "" : _data.GetString(skill.String_ID);
            // The pivot table anchors the picture: 0.5, 0.5 is its centre.
            _cutPicture.Pivot = new Vector2(_data.GetCutScenePivotX(cut.familiarId), _data.GetCutScenePivotY(cut.familiarId));
        }
        float t = cut.elapsed, total = EffectManager.CutSceneSeconds;
        // Slide runs from 1 to 0 in the first 0.3 s, rests at 0, then goes to -1 in the last 0.3
        // s. At t = 0.15 it is 0.5, so the picture stands at x 360 on its way in; it leaves on the
        // other side.
        float slide = t < 0.3f ? 1f - t / 0.3f : t > total - 0.3f ? -(t - (total - 0.3f)) / 0.3f : 0f;
        // Calm: the picture fades in and out where it stands instead of sweeping across the screen.
        _cutPicture.Position = new Vector2(ReducedMotion ? 0f : 720f * slide, 100);
        _cutPicture.Opacity = ReducedMotion ? 1f - MathF.Abs(slide) : 1f;
        // The name waits until the picture has arrived, then fades in between 0.4 and 0.6 s.
        _cutName.Opacity = t < 0.4f ? 0f : MathF.Min(1f, (t - 0.4f) / 0.2f);
    }

    private void SyncHighElement()
    {
        var fx = _b.trail_manager.high_element;
        if (fx is null || fx.finished)
        {
            if (_highElement is not null) { _highElement.Destroy(); _highElement = null; }
            return;
        }
        if (_highElement is null)
        {
            _highElement = _effects.Add(new Image("HighElement") { Size = new Vector2(220, 220), PicturePath = fx.PicturePath, HitTestable = false });
        }
        // The picture lives in the effects layer, not on the board, so both ends of its path are
        // taken in world coordinates. Without a familiar node the target stays at the start.
        var start = Board.LocalToWorld(fx.start);
        Vector2 target = start;
        if (fx.familiar is not null && _fighters.TryGetValue(fx.familiar, out var fn)) target = fn.Root.WorldPosition + new Vector2(-40, 20);
        float t = fx.elapsed;
        // The phases are timed from one clock: grow, hold, then jump and pop if it jumps, then
        // shrink. Each starts at the scale where the one before ended: 1.2 after the hold, 1 after
        // the jump, 1.2 after the pop, then down to 0.
        const float grow = HighElementEffect.GrowSeconds, hold = grow + HighElementEffect.HoldSeconds;
        float scale;
        Vector2 pos = start;
        if (t < grow) scale = 1.2f * t / grow;
        else if (t < hold) scale = 1.2f;
        else if (fx.jumping && t < hold + HighElementEffect.JumpSeconds)
        {
            float k = (t - hold) / HighElementEffect.JumpSeconds;
            // The second term is an arc: 4k(1 - k) is 0 at both ends and 1 halfway, so the path
            // rises 160 above the straight line at k = 0.5.
            pos = Vector2.Lerp(start, target, k) + new Vector2(0, 160f * 4f * k * (1f - k));
            scale = 1.2f - 0.2f * k;
        }
        else
        {
            // Time since the hold ended, less the jump if there was one, so the pop and the shrink
            // can count from 0.
            float since = t - hold - (fx.jumping ? HighElementEffect.JumpSeconds : 0f);
            pos = fx.jumping ? target : start;
            if (fx.jumping && since < HighElementEffect.PopSeconds) scale = 1f + 0.2f * since / HighElementEffect.PopSeconds;
            else
            {
                float s0 = since - (fx.jumping ? HighElementEffect.PopSeconds : 0f);
                scale = 1.2f * MathF.Max(0f, 1f - s0 / HighElementEffect.ShrinkSeconds);
            }
        }
        _highElement.Position = pos;
        _highElement.Scale = new Vector2(scale);
    }

    // ---- events ----

    private void OnEvent(in BattleEvent e)
    {
        // An event whose when condition fails matches no other case and is ignored, as a camera
        // shake is under reduced motion.
        switch (e.Kind)
        {
            case BattleEventKind.Sound:
                if (e.Name is not null) _scene.Context.Sound.PlayFx(e.Name);
                break;
            case BattleEventKind.RoundText:
                // The rules keep their own round text for the log; the screen says it in the player's language.
                _roundText.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, _data.GetString("STR_UI_ROUND_COUNT"), _b.playing_round, _b.RoundsCount);
                _roundText.Root.KillTweens();
                _roundText.Root.Scale = new Vector2(ReducedMotion ? 1f : 1.3f);
                if (!ReducedMotion) _roundText.Root.ScaleTo(1f, 0.3f, Ease.OutBack);
                break;
            case BattleEventKind.CameraShake when !ReducedMotion:
                Field.KillTweens(true);
                Board.KillTweens(true);
                // A shake cut short can leave its node off its place, so both go back to rest
                // first; otherwise shakes in quick succession could make them drift.
                Field.Position = Vector2.Zero;
                Board.Position = BoardOrigin;
                Field.Shake(0.4f, 12f, 100);
                Board.Shake(0.4f, 12f, 100);
                break;
            case BattleEventKind.Projectile when e.Who is not null && e.Target is not null:
                Projectile(e.Who, e.Target);
                break;
            case BattleEventKind.EnemyHit when e.Who is not null && _fighters.TryGetValue(e.Who, out var hit):
                hit.Body.KillTweens(true);
                // The body rests at zero inside its root. The shake moves just the body, so the
                // hit-point plate and icons stay still.
                hit.Body.Position = Vector2.Zero;
                if (ReducedMotion) break;
                hit.Body.Shake(0.2f, 10f, 20);
                HitStar(hit.Root.WorldPosition);
                break;
            case BattleEventKind.Skill1Banner when e.Who is not null:
                Banner(e.Who, e.Name ?? "");
                break;
            case BattleEventKind.BossEntrance when e.Who is not null:
                // Uses FighterFor rather than a lookup, so the boss gets its node here if it has
                // none yet.
                var boss = FighterFor(e.Who);
                // Calm: the boss is simply there and the words come on the still notice plate.
                if (ReducedMotion) { ShowNotice(_data.GetString("STR_UI_BOSS_APPEARS")); break; }
                boss.Root.Scale = new Vector2(1.8f);
                boss.Root.ScaleTo(1f, 0.8f, Ease.OutBack);
                Flash(_data.GetString("STR_UI_BOSS_APPEARS"), new Color(255, 80, 70));
                break;
            case BattleEventKind.Refused:
                ShowRefusal((TouchRefusal)e.Value);
                break;
            case BattleEventKind.SkillPanel:
                ShowSkillPanel(e.Who as TrailFamiliar_Battle, e.Value == 1);
                break;
        }
    }

    private void Projectile(BattleObject from, BattleObject to)
    {
        if (!_fighters.TryGetValue(from, out var a) || !_fighters.TryGetValue(to, out var b)) return;
        var shot = _effects.Add(new Image("Shot") { Size = new Vector2(64, 64), PicturePath = "Particle/Projectile_" + from.Element, HitTestable = false });
        shot.Position = a.Root.WorldPosition;
        // Both ends are read once at launch. The flight takes the time the rules define for a
        // projectile, and the picture removes itself on arrival.
        shot.MoveTo(b.Root.WorldPosition, TrailBattleManager.ProjectileSeconds).WhenDone(shot.Destroy);
    }

    private void HitStar(Vector2 at)
    {
        var star = _effects.Add(new Image("HitStar") { Size = new Vector2(150, 150), PicturePath = "Particle/Hit", HitTestable = false });
        star.Position = at;
        star.Scale = new Vector2(0.4f);
        // The tilt comes from the position, so hits at different places look different without a
        // random number: x = 100 gives 700 % 45 = 25 degrees. A negative x gives a negative angle.
        star.Rotation = (at.X * 7f) % 45f;
        Tweens.Sequence(star).Then(new PropertyTween(star, NodeProperty.Scale, new Vector4(1.1f, 1.1f, 0, 0), 0.12f, Ease.OutQuad))
            .Then(new PropertyTween(star, NodeProperty.Opacity, new Vector4(0, 0, 0, 0), 0.2f, Ease.InQuad)).Call(star.Destroy);
    }

    private void Banner(BattleObject caster, string name)
    {
        if (!_fighters.TryGetValue(caster, out var at)) return;
        var banner = _effects.Add(Image.Rect("Skill1Banner", Vector2.Zero, new Vector2(440, 76), Color.White, UiKit.Skin("Notice", new Vector2(440, 76))));
        banner.HitTestable = false;
        var above = at.Root.WorldPosition + new Vector2(0, 205);
        // The banner is 440 wide, so a centre at 130 reaches x 350 and stays inside the screen's
        // half width of 360.
        banner.Position = new Vector2(Math.Clamp(above.X, -130f, 130f), above.Y);
        banner.Add(new Label("Text", name) { Size = new Vector2(400, 60), FontSize = 32, Bold = true, Tint = ElementColor(caster.Element), HitTestable = false });
        foreach (var target in _b.Skill1Targets)
        {
            if (!_fighters.TryGetValue(target, out var tn)) continue;
            var mark = _effects.Add(new Image("Strike") { Size = new Vector2(170, 170), PicturePath = "Particle/TouchParticle_Circle", Tint = ElementColor(caster.Element), HitTestable = false });
            mark.Position = tn.Root.WorldPosition;
            // The still mark lasts 2 s, the same as the animated one with 0.25 s of growth and
            // 1.75 s of delay.
            if (ReducedMotion) { Tweens.Sequence(mark).Delay(2f).Call(mark.Destroy); continue; }
            mark.Scale = new Vector2(0.3f);
            Tweens.Sequence(mark).Then(new PropertyTween(mark, NodeProperty.Scale, new Vector4(1.2f, 1.2f, 0, 0), 0.25f, Ease.OutBack)).Delay(1.75f).Call(mark.Destroy);
        }
        banner.Scale = new Vector2(ReducedMotion ? 1f : 0.6f);
        // Under reduced motion the banner already has scale 1, so the first tween changes nothing
        // visible but keeps the total at 2 s.
        Tweens.Sequence(banner).Then(new PropertyTween(banner, NodeProperty.Scale, new Vector4(1f, 1f, 0, 0), 0.2f, Ease.OutBack)).Delay(1.8f).Call(banner.Destroy);
    }

    private void Flash(string text, Color color)
    {
        var flash = UiKit.ShadedText(_effects, "Flash", text, new Vector2(0, 200), new Vector2(700, 140), 84, color);
        var node = flash.Root;
        node.Scale = new Vector2(1.6f);
        // Settles from 1.6 to normal size in 0.3 s, then fades for 1 s and is destroyed.
        Tweens.Sequence(node).Then(new PropertyTween(node, NodeProperty.Scale, new Vector4(1f, 1f, 0, 0), 0.3f, Ease.OutBack))
            .Then(new PropertyTween(node, NodeProperty.GroupOpacity, new Vector4(0, 0, 0, 0), 1.0f, Ease.InQuad)).Call(node.Destroy);
    }

    private void ShowSkillPanel(TrailFamiliar_Battle? f, bool open)
    {
        // A request to open without a familiar hides the panel; Sync's event path passes null when
        // the event's fighter is not a familiar.
        _skillPanel.Visible = open && f is not null;
        if (!_skillPanel.Visible || f is null) return;
        var skill = f.own_skills.Count > 2 ? f.own_skills[2].skill : null;
        _skillPanelText.Text = skill is null ? "" : _data.GetString(skill.String_ID) + "\n" + _data.GetString(skill.OptionString_ID);
        _skillPanel.BringToFront();
    }
}

/// <summary>A damage or healing number: large, with a dark outline, readable over the sky and the clouds.</summary>
internal sealed class DamageNumber
{
    public const float FontSize = 60f;
    /// <summary>
    /// Offsets for eight dark copies of the text that together form the outline. Diagonal ones use
    /// 2 instead of 3, as their length of about 2.8 is close to that of the straight ones.
    /// </summary>
    private static readonly Vector2[] Outline =
    [
        new(-3, 0), new(3, 0), new(0, -3), new(0, 3), new(-2, -2), new(2, -2), new(-2, 2), new(2, 2),
    ];

    private readonly List<Label> _edge = new();

    public DamageNumber(Node parent, string name)
    {
        Root = parent.Add(new Node(name) { Size = new Vector2(260, 80), Visible = false });
        // The copies are added before the main label so that it lies on top of them.
        foreach (var o in Outline)
            _edge.Add(Root.Add(new Label("Edge", "") { Position = o, Size = new Vector2(260, 80), FontSize = FontSize, Bold = true, Tint = new Color(40, 16, 10), HitTestable = false }));
        Text = Root.Add(new Label("Text", "") { Size = new Vector2(260, 80), FontSize = FontSize, Bold = true, HitTestable = false });
    }

    public Node Root { get; }
    public Label Text { get; }

    public void Show(string text, Color color)
    {
        // SyncEffects calls this each frame for a running number, so the nine labels are rewritten
        // just when the text differs. The tint applies to the main label; the outline keeps its
        // dark colour.
        if (Text.Text != text)
        {
            Text.Text = text;
            foreach (var e in _edge) e.Text = text;
        }
        Text.Tint = color;
    }
}
