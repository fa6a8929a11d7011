/*
 * Keeps the screen nodes of tiles and fighters in step with the battle state. SyncFighters, called
 * from the view's per-frame Sync, asks FighterFor for a node for each enemy in the list, destroys
 * the nodes of enemies that left it, then copies hit points, tints, turn text and buffs onto the
 * nodes that remain. FighterFor stores what it builds in the shared _fighters map, where the
 * target marker, hit tests and effects look fighters up. TileNode does the same work for one board
 * tile and is driven by SyncTiles. Field must be built before the first fighter is requested.
 */
using Game.App.Ui;
using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Lobby;
using GameData;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Battle;

public sealed partial class BattleView
{
    /// <summary>One tile on screen: its picture and the highlight over it.</summary>
    private sealed class TileNode
    {
        public readonly TrailElement Tile;
        public readonly Image Root;
        private readonly Image _glow;
        /// <summary>
        /// The scale last applied. A negative value means nothing was shown yet, so the first Sync
        /// sets the scale at once instead of animating to it.
        /// </summary>
        private float _shownScale = -1f;

        public TileNode(TrailElement tile)
        {
            Tile = tile;
            Root = new Image("Tile") { Size = new Vector2(TileSize, TileSize), PicturePath = "Element/" + tile.element, HitTestable = false };
            _glow = Root.Add(new Image("Glow") { Size = new Vector2(TileSize, TileSize), PicturePath = $"Element/{tile.element}_E", HitTestable = false, Visible = false });
        }

        public void Sync(TrailElement t)
        {
            Root.Position = t.position;
            Root.Opacity = t.alpha;
            _glow.Visible = t.effected;
            _glow.Opacity = t.alpha;
            // Sync runs each frame, so a tween starts just when the target scale changes;
            // restarting it each frame would keep it from finishing. The old tween is killed first
            // so that two do not drive the scale together.
            if (t.scale != _shownScale)
            {
                bool first = _shownScale < 0f;
                _shownScale = t.scale;
                Root.KillTweens();
                if (first) Root.Scale = new Vector2(t.scale);
                else Root.ScaleTo(t.scale, 0.2f, t.scale > TrailElement.RestScale ? Ease.OutBack : Ease.OutQuad);
            }
        }
    }

    /// <summary>A familiar or an enemy: picture, hit-point bar, turn counter, buff icons.</summary>
    private sealed class FighterNode
    {
        public Node Root = null!;
        public Image Body = null!;
        public Image? Frame;
        public Image Bar = null!;
        /// <summary>The hit points as numbers on the bar ("120/150").</summary>
        public ShadedLabel? HpText;
        /// <summary>
        /// The values last written to HpText. They start at -1 so that the first sync sees a
        /// difference and fills in the empty label.
        /// </summary>
        public int ShownHp = -1, ShownMaxHp = -1;
        public Node? Charged;
        public Label? Turn;
        public Node Buffs = null!;
        public float ShownBar = 1f;
        public int BuffSignature = -1;
    }

    /// <summary>
    /// Row n - 1 holds the x positions for n enemies, centred on 0.
    /// </summary>
    private static readonly float[][] Formation =
    [
        [0],
        [-150, 150],
        [-225, 0, 225],
        [-262, -88, 88, 262],
        [-280, -140, 0, 140, 280],
    ];

    /// <summary>
    /// A boss takes the centre whatever the count. Otherwise the count picks a row, clamped to
    /// 1..5, and odd places drop by 40 once there are four or more: index 1 of 4 stands at (-88,
    /// 300). An index past the end of its row gets x 0.
    /// </summary>
    private static Vector2 EnemyPosition(int count, int index, bool boss)
    {
        if (boss) return new Vector2(0, 360);
        var row = Formation[Math.Clamp(count, 1, Formation.Length) - 1];
        float x = index < row.Length ? row[index] : 0;
        return new Vector2(x, 340 + (count >= 4 && index % 2 == 1 ? -40 : 0));
    }

    /// <summary>
    /// Returns the fighter's node, building it on the first request and the same one afterwards.
    /// Layout is fixed at that moment; SyncFighters later changes looks, not positions.
    /// </summary>
    private FighterNode FighterFor(BattleObject who)
    {
        if (_fighters.TryGetValue(who, out var existing)) return existing;
        var n = new FighterNode();
        if (who is TrailFamiliar_Battle f)
        {
            // Slots 0, 1 and 2 stand at x -220, 0 and 220.
            n.Root = Field.Add(new Node("Familiar_" + f.slot) { Position = new Vector2(-220 + 220 * f.slot, 40), Size = new Vector2(170, 170) });
            n.Frame = n.Root.Add(new Image("Frame") { Size = new Vector2(176, 176), PicturePath = f.icon_frame, Tint = ElementColor(f.Element), HitTestable = false });
            n.Body = n.Root.Add(new Image("Portrait") { Size = new Vector2(150, 150), PicturePath = f.main_icon, HitTestable = false });
            // Gold words on a dark chip: the portrait's frame behind them is bright in every element.
            var charged = n.Root.Add(Image.Rect("Charged", new Vector2(0, -60), new Vector2(164, 38), HpPlateColor));
            charged.HitTestable = false;
            UiKit.ShadedText(charged, "Label", _data.GetString("STR_UI_SKILL_READY"), new Vector2(0, 1), new Vector2(160, 34), 24, Palette.Gold);
            charged.Visible = false;
            n.Charged = charged;
            n.HpText = HpPlate(n.Root, new Vector2(0, -114), 176, "Green", out n.Bar);
            n.Buffs = n.Root.Add(new Node("Buffs") { Position = new Vector2(-52, 112) });
        }
        else if (who is TrailEnemy_Battle e)
        {
            float size = e.boss ? 300 : 180;
            // The enemy count is read here, once, so the whole round must be in the list before
            // its first node is built. Enemies that leave later do not shift the others.
            n.Root = Field.Add(new EnemySpot("Enemy_" + e.slot, e.slot, this) { Position = EnemyPosition(_b.Enemies.Count, e.slot, e.boss), Size = new Vector2(size, size) });
            n.Body = n.Root.Add(new Image("Body") { Size = new Vector2(size, size), PicturePath = e.sprite, HitTestable = false });
            // A boss of size 300 gets a plate 240 wide; a normal enemy would get 144 and is raised
            // to 176, the width the familiars use.
            n.HpText = HpPlate(n.Root, new Vector2(0, -size / 2 - 22), MathF.Max(176, size * 0.8f), "Red", out n.Bar);
            // The enemy's element by its tile's glyph, so the player can pick the line that hits hardest.
            var badge = n.Root.Add(UiKit.Picture("ElementBadge", "Element/" + e.Element, new Vector2(-size / 2 + 14, size / 2 - 10), new Vector2(50, 50)));
            badge.Visible = e.Element is >= 101 and <= 104;
            var counter = n.Root.Add(UiKit.DarkPlate("TurnBack", new Vector2(size / 2 - 10, size / 2 - 10), new Vector2(50, 50)));
            n.Turn = counter.Add(new Label("Turn", "") { Position = new Vector2(0, 1), Size = new Vector2(50, 50), FontSize = 30, Bold = true, HitTestable = false });
            n.Buffs = n.Root.Add(new Node("Buffs") { Position = new Vector2(-size / 2 + 26, size / 2 + 24) });
        }
        _fighters[who] = n;
        return n;
    }

    private void SyncFighters(float dt)
    {
        // Enemies of a finished round leave; the new round's are added.
        foreach (var e in _b.Enemies) FighterFor(e);
        // Leavers are collected first and removed in a second loop, so the map is not changed
        // while it is being enumerated.
        _goneFighters.Clear();
        foreach (var (who, node) in _fighters)
            if (who is TrailEnemy_Battle e && !_b.Enemies.Contains(e)) _goneFighters.Add(who);
        foreach (var who in _goneFighters)
        {
            _fighters[who].Root.Destroy();
            _fighters.Remove(who);
        }

        foreach (var (who, n) in _fighters)
        {
            // The bar eases to the hit points in about 0.2 s.
            n.ShownBar += (who.hp_bar - n.ShownBar) * MathF.Min(1f, dt * 12f);
            // Each step covers a share of the remaining gap, about a fifth at 60 frames a second,
            // so the bar would creep towards its target; within 0.002 it snaps. The cap of 1 on
            // the share keeps a long frame from overshooting.
            if (MathF.Abs(n.ShownBar - who.hp_bar) < 0.002f) n.ShownBar = who.hp_bar;
            n.Bar.FillAmount = n.ShownBar;
            // The text is rebuilt just when a number changed, which spares a new string per
            // fighter per frame.
            if (n.HpText is { } hpText && (n.ShownHp != who.cur_status.Hp || n.ShownMaxHp != who.cur_status.Max_Hp))
            {
                n.ShownHp = who.cur_status.Hp;
                n.ShownMaxHp = who.cur_status.Max_Hp;
                hpText.Text = HpNumbers(who.cur_status.Hp, who.cur_status.Max_Hp);
            }
            if (who is TrailEnemy_Battle e)
            {
                n.Root.Visible = e.appear;
                // Grey wins over darkened when both are set, and it alone also lowers the opacity.
                n.Body.Tint = e.grey ? new Color(70, 70, 70) : e.darkened ? new Color(40, 40, 40) : Color.White;
                n.Body.Opacity = e.grey ? 0.45f : 1f;
                if (n.Turn is not null)
                {
                    n.Turn.Text = e.turn_text;
                    // The last turn before the enemy strikes stands out.
                    n.Turn.Tint = e.cur_status.Turn <= 1 ? new Color(255, 110, 90) : Color.White;
                }
                // The label's parent is the dark plate behind the number, so plate and number
                // disappear together when the enemy dies.
                n.Turn?.Parent?.SetVisible(e.alive);
            }
            else if (who is TrailFamiliar_Battle f)
            {
                n.Body.Tint = f.grey ? new Color(90, 90, 90) : Color.White;
                if (n.Charged is not null) n.Charged.Visible = f.skill_available;
                if (n.Frame is not null) n.Frame.Tint = f.skill_available ? new Color(255, 235, 140) : ElementColor(f.Element);
            }
            SyncBuffs(who, n);
        }

        // Runs after the removals above, so a target whose node is gone hides the marker. Marker
        // and fighters are both children of Field and share its coordinates.
        if (_b.EnemyTarget is { } target && _fighters.TryGetValue(target, out var tn))
        {
            _marker.Visible = true;
            _marker.Position = tn.Root.Position + new Vector2(0, tn.Root.Size.Y / 2 + 10);
        }
        else _marker.Visible = false;
    }

    /// <summary>
    /// Scratch list for SyncFighters, kept as a field so that it is not allocated each frame.
    /// </summary>
    private readonly List<BattleObject> _goneFighters = new();

    /// <summary>
    /// Hit points on a dark plate: the numbers large and white above a slim bar, so they read on any
    /// sky and over either colour of the bar.
    /// </summary>
    private static ShadedLabel HpPlate(Node parent, Vector2 at, float width, string color, out Image fill)
    {
        var plate = parent.Add(Image.Rect("HpBack", at, new Vector2(width, 50), HpPlateColor));
        plate.HitTestable = false;
        plate.Add(UiKit.Bar("Bar", "Hp", new Vector2(0, -15), new Vector2(width - 12, 12), color, out fill));
        return UiKit.ShadedText(plate, "HpText", "", new Vector2(0, 7), new Vector2(width - 8, 32), 26, Color.White);
    }

    public static readonly Color HpPlateColor = new(18, 16, 32, 235);

    /// <summary>Hit points as the bar shows them: never below 0.</summary>
    public static string HpNumbers(int hp, int max) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Math.Max(0, hp)}/{Math.Max(0, max)}");

    private static void SyncBuffs(BattleObject who, FighterNode n)
    {
        int signature = who.buffs.Count;
        foreach (var b in who.buffs) signature = signature * 31 + b.turn * 7 + (int)b.status;
        // The signature folds count, turns and statuses into one number, so icons are rebuilt just
        // when it changes. One buff with turn 2 and status 1 gives 31 + 14 + 1 = 46; a turn later
        // it is 39.
        if (signature == n.BuffSignature) return;
        n.BuffSignature = signature;
        n.Buffs.DestroyChildren();
        for (int i = 0; i < who.buffs.Count; i++)
        {
            var b = who.buffs[i];
            // Icons 46 wide at steps of 52 leave gaps of 6. A buff without an icon path gets no
            // picture, just a dark tint.
            var icon = n.Buffs.Add(new Image("Buff" + i) { Position = new Vector2(52 * i, 0), Size = new Vector2(46, 46), PicturePath = b.icon.Length > 0 ? b.icon : null, Tint = b.icon.Length > 0 ? Color.White : new Color(80, 80, 110), HitTestable = false });
            icon.Add(new Label("Turn", b.turn.ToString()) { Position = new Vector2(14, -14), Size = new Vector2(30, 26), FontSize = 22, Bold = true, HitTestable = false });
        }
    }
}

internal static class NodeExtensions
{
    /// <summary>
    /// Visible as a method call, so that a ?. chain can end in it, as the turn plate in
    /// SyncFighters does.
    /// </summary>
    public static void SetVisible(this Node node, bool visible) => node.Visible = visible;
}
