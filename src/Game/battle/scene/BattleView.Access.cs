using Game.App.Ui;
using System.Globalization;
using System.Numerics;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Game.Lobby;
using GameData;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Battle;

/// <summary>
/// The battle for players who do not drag or who want less motion: the keyboard's cursor over the
/// board ("Cursor"), an enemy's card of figures ("InspectCard"), and the switch that calms shakes,
/// flashes and flying numbers.
/// </summary>
public sealed partial class BattleView
{
    /// <summary>No shakes or flashes, short flying numbers, no sliding cut scene.</summary>
    public bool ReducedMotion;
    /// <summary>The cursor is drawn (after the first board key, until the pointer takes the board again).</summary>
    public bool CursorShown;
    /// <summary>A right-click on an enemy, by formation slot.</summary>
    public Action<int>? EnemySecondaryClick;

    private Node _cursor = null!;
    private Node _inspect = null!;
    private Image _inspectBadge = null!;
    private Label _inspectElement = null!, _inspectHp = null!, _inspectAtkDef = null!, _inspectTurns = null!;
    private (int Hp, int Max, int Atk, int Def, int Turn, bool Alive) _inspectShown;

    /// <summary>The enemy whose card is open, or null.</summary>
    public TrailEnemy_Battle? Inspected { get; private set; }

    private const float CardWidth = 340f, CardHeight = 196f;

    private void BuildCursor(Node root)
    {
        // Above the tiles, beside the board so the board's own children keep their order.
        _cursor = root.Add(new Node("Cursor") { Size = new Vector2(TileSize, TileSize), Visible = false });
        const float edge = 8f, span = TileSize - 4f;
        foreach (var (name, at, size) in new[]
        {
            ("Top", new Vector2(0, span / 2), new Vector2(span + edge, edge)),
            ("Bottom", new Vector2(0, -span / 2), new Vector2(span + edge, edge)),
            ("Left", new Vector2(-span / 2, 0), new Vector2(edge, span + edge)),
            ("Right", new Vector2(span / 2, 0), new Vector2(edge, span + edge)),
        })
        {
            // A dark rim under the gold edge, so the frame reads on every tile's colour.
            _cursor.Add(Image.Rect(name + "Rim", at, size + new Vector2(6, 6), new Color(20, 16, 36))).HitTestable = false;
            _cursor.Add(Image.Rect(name, at, size, Palette.Gold)).HitTestable = false;
        }
    }

    private void BuildInspectCard(Node root)
    {
        _inspect = root.Add(UiKit.DarkPlate("InspectCard", Vector2.Zero, new Vector2(CardWidth, CardHeight)));
        _inspect.Add(UiKit.DarkPlate("Under", Vector2.Zero, new Vector2(CardWidth, CardHeight)));
        _inspectBadge = _inspect.Add(UiKit.Picture("Element", null, new Vector2(-CardWidth / 2 + 40, 62), new Vector2(48, 48)));
        _inspectElement = _inspect.Add(UiKit.Text("ElementText", "", new Vector2(24, 62), new Vector2(CardWidth - 90, 44), 28, Color.White, bold: true, align: HAlign.Left));
        _inspectHp = _inspect.Add(UiKit.Text("Hp", "", new Vector2(0, 16), new Vector2(CardWidth - 24, 40), 28, Color.White, bold: true));
        _inspectAtkDef = _inspect.Add(UiKit.Text("AtkDef", "", new Vector2(0, -28), new Vector2(CardWidth - 24, 40), 26, Color.White));
        _inspectTurns = _inspect.Add(UiKit.Text("Turns", "", new Vector2(0, -70), new Vector2(CardWidth - 24, 40), 26, Palette.Gold, bold: true));
        _inspect.Visible = false;
    }

    /// <summary>Opens the card of figures beside an enemy; nothing is targeted by it.</summary>
    public void ShowInspect(TrailEnemy_Battle enemy)
    {
        if (!_fighters.TryGetValue(enemy, out var at)) return;
        Inspected = enemy;
        _inspectShown = default;
        _inspectBadge.PicturePath = "Element/" + enemy.Element;
        _inspectBadge.Visible = enemy.Element is >= ElementIds.Water and <= ElementIds.Wind;
        _inspectElement.Text = string.Format(CultureInfo.InvariantCulture, _data.GetString("STR_UI_INSPECT_ELEMENT"), ElementName(enemy.Element));
        // Under the enemy's hit-point plate (which stays readable), kept on the screen.
        var centre = at.Root.WorldPosition - new Vector2(0, at.Root.Size.Y / 2 + 50 + CardHeight / 2 + 6);
        _inspect.Position = new Vector2(Math.Clamp(centre.X, -360 + CardWidth / 2 + 6, 360 - CardWidth / 2 - 6), centre.Y);
        _inspect.Visible = true;
        _inspect.BringToFront();
        SyncInspect();
    }

    public void HideInspect()
    {
        Inspected = null;
        _inspect.Visible = false;
    }

    private string ElementName(byte element) => element switch
    {
        ElementIds.Water => _data.GetString("STR_ELEMENT_WATER"),
        ElementIds.Fire => _data.GetString("STR_ELEMENT_FIRE"),
        ElementIds.Ground => _data.GetString("STR_ELEMENT_GROUND"),
        ElementIds.Wind => _data.GetString("STR_ELEMENT_WIND"),
        _ => "-",
    };

    /// <summary>The card follows the rules' figures while it is open; it goes with its enemy's round.</summary>
    private void SyncInspect()
    {
        if (Inspected is not { } e) return;
        if (!_b.Enemies.Contains(e)) { HideInspect(); return; }
        var s = e.cur_status;
        var now = (s.Hp, s.Max_Hp, s.Atk, s.Def, (int)s.Turn, e.isAlive());
        if (now == _inspectShown) return;
        _inspectShown = now;
        var inv = CultureInfo.InvariantCulture;
        _inspectHp.Text = string.Format(inv, _data.GetString("STR_UI_INSPECT_HP"), Math.Max(0, s.Hp), Math.Max(0, s.Max_Hp));
        _inspectAtkDef.Text = string.Format(inv, _data.GetString("STR_UI_INSPECT_ATK_DEF"), s.Atk, s.Def);
        _inspectTurns.Text = !e.isAlive() ? _data.GetString("STR_UI_INSPECT_DOWN")
            : s.Turn <= 1 ? _data.GetString("STR_UI_INSPECT_NEXT_TURN")
            : string.Format(inv, _data.GetString("STR_UI_INSPECT_TURNS"), s.Turn);
    }

    private void SyncCursor()
    {
        bool show = CursorShown && _b.TapToLink && _b.battle_state != TrailBattleManager.BattleState.SceneChange && !_b.finished;
        _cursor.Visible = show;
        if (show) _cursor.Position = Board.Position + _b.trail_manager.setting_elements[_b.cursor_column, _b.cursor_row].pos;
    }

    /// <summary>An enemy's place on the field; it answers the right button with the enemy's card.</summary>
    private sealed class EnemySpot : Node, ISecondaryClickHandler
    {
        private readonly int _slot;
        private readonly BattleView _view;

        public EnemySpot(string name, int slot, BattleView view) : base(name)
        {
            _slot = slot;
            _view = view;
            HitTestable = true;
        }

        public void OnSecondaryClick(PointerEvent e) => _view.EnemySecondaryClick?.Invoke(_slot);
    }
}
