using Game.App.Ui;
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Color = Microsoft.Xna.Framework.Color;

namespace Game.Battle;

/// <summary>
/// What the board says to the player: the tutorial's line as numbered rings on its tiles
/// ("Board/Hint_0" .. in drawing order, each centred on its tile), and why a touch or a line was not
/// taken, as a notice between the party and the board.
/// </summary>
public sealed partial class BattleView
{
    /// <summary>How long a refusal stays readable before it fades.</summary>
    public const float NoticeSeconds = 2.5f;
    private const float NoticeFade = 0.3f;

    private readonly List<Node> _hints = new();
    private readonly List<(int Column, int Row)> _shownHint = new();
    private float _hintClock;
    private Node _notice = null!;
    private Label _noticeText = null!;
    private float _noticeLeft;

    private void BuildNotice(Node root)
    {
        _notice = root.Add(UiKit.DarkPlate("RefusalNotice", new Vector2(0, -140), new Vector2(660, 64)));
        // Two plates deep, as the skill panel: the words stay readable over the sky.
        _notice.Add(UiKit.DarkPlate("Under", Vector2.Zero, new Vector2(660, 64)));
        _noticeText = _notice.Add(UiKit.Text("Text", "", new Vector2(0, 2), new Vector2(640, 58), 30, Color.White, bold: true));
        _notice.Visible = false;
    }

    /// <summary>The words of a refusal in the player's language.</summary>
    public string RefusalText(TouchRefusal why) => why switch
    {
        TouchRefusal.Locked => _data.GetString("STR_UI_REFUSE_LOCKED"),
        TouchRefusal.AutoOn => _data.GetString("STR_UI_REFUSE_AUTO"),
        TouchRefusal.MarkEnemy => _data.GetString("STR_UI_REFUSE_MARK_ENEMY"),
        TouchRefusal.Length => string.Format(System.Globalization.CultureInfo.InvariantCulture, _data.GetString("STR_UI_REFUSE_LENGTH"), _b.tutorialcount),
        TouchRefusal.TooShort => _data.GetString("STR_UI_REFUSE_SHORT"),
        TouchRefusal.OneColour => _data.GetString("STR_UI_REFUSE_COLOUR"),
        TouchRefusal.NotNeighbour => _data.GetString("STR_UI_REFUSE_NEIGHBOUR"),
        TouchRefusal.InLine => _data.GetString("STR_UI_REFUSE_IN_LINE"),
        TouchRefusal.SkillNotReady => _data.GetString("STR_UI_REFUSE_SKILL_NOT_READY"),
        _ => _data.GetString("STR_UI_REFUSE_NOT_NOW"),
    };

    private void ShowRefusal(TouchRefusal why) => ShowNotice(RefusalText(why));

    private void ShowNotice(string text)
    {
        _noticeText.Text = text;
        _noticeLeft = NoticeSeconds + NoticeFade;
        _notice.Visible = true;
        _notice.GroupOpacity = 1f;
        _notice.BringToFront();
    }

    private void SyncNotice(float dt)
    {
        if (!_notice.Visible) return;
        _noticeLeft -= dt;
        if (_noticeLeft <= 0f) { _notice.Visible = false; return; }
        _notice.GroupOpacity = MathF.Min(1f, _noticeLeft / NoticeFade);
    }

    private void SyncHints(float dt)
    {
        var hint = _b.tutorial_hint;
        if (!SameCells(hint, _shownHint))
        {
            foreach (var n in _hints) n.Destroy();
            _hints.Clear();
            _shownHint.Clear();
            _shownHint.AddRange(hint);
            for (int i = 0; i < hint.Count; i++) _hints.Add(HintNode(i, hint[i]));
            _hintClock = 0f;
        }
        if (_hints.Count == 0) return;
        // Above the tiles that arrive later, and gently breathing so the eye finds them.
        if (Board.Children[^1] != _hints[^1]) foreach (var n in _hints) n.BringToFront();
        _hintClock += dt;
        for (int i = 0; i < _hints.Count; i++)
            _hints[i].Child("Ring")!.Scale = new Vector2(1f + 0.07f * MathF.Sin(_hintClock * 5f - i * 0.6f));
    }

    private static bool SameCells(List<(int, int)> a, List<(int, int)> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++) if (a[i] != b[i]) return false;
        return true;
    }

    private Node HintNode(int order, (int Column, int Row) cell)
    {
        var node = Board.Add(new Node("Hint_" + order) { Position = _b.trail_manager.setting_elements[cell.Column, cell.Row].pos, Size = new Vector2(TileSize, TileSize) });
        node.Add(new Image("Ring") { Size = new Vector2(TileSize - 8, TileSize - 8), PicturePath = "Particle/TouchParticle_Circle", Tint = Palette.Gold, HitTestable = false });
        // The order of the line: where it starts, where it turns.
        var chip = node.Add(Image.Rect("OrderPlate", new Vector2(-36, 36), new Vector2(42, 42), new Color(24, 20, 40, 235)));
        chip.HitTestable = false;
        chip.Add(UiKit.Text("Order", (order + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(0, 1), new Vector2(42, 42), 28, Palette.Gold, bold: true));
        return node;
    }
}
