using Game.App.Ui;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Microsoft.Xna.Framework;
using Game.Player;
using Protocol;
using Vector2 = System.Numerics.Vector2;

namespace Game.Lobby;

/// <summary>
/// The lobby's centre: the familiars of the last used team standing on display, each with its
/// name and level; a touch on one opens its information.
/// </summary>
public sealed class TeamDisplay : Node
{
    /// <summary>
    /// Left, middle and right place. Sizes is read with the same index, so the two tables must keep
    /// the same length and order.
    /// </summary>
    private static readonly Vector2[] Spots = { new(-235, -40), new(0, 10), new(235, -40) };
    private static readonly float[] Sizes = { 250, 300, 250 };

    private readonly MainSceneController _lobby;

    public TeamDisplay(MainSceneController lobby) : base("TeamDisplay")
    {
        _lobby = lobby;
        Size = new Vector2(720, 560);
        var plate = Add(UiKit.DarkPlate("TeamPlate", new Vector2(0, 215), new Vector2(320, 64)));
        TeamName = plate.Add(UiKit.Text("TeamName", lobby.Texts.TeamTitle, Vector2.Zero, new Vector2(300, 56), 34, Color.White, bold: true));
    }

    public Label TeamName { get; }

    /// <summary>The familiars shown, left to right.</summary>
    public IReadOnlyList<Own_Familiar_Data> Shown { get; private set; } = Array.Empty<Own_Familiar_Data>();

    /// <summary>The last used team, or the first three familiars when no team is complete.</summary>
    public static List<Own_Familiar_Data> Choose(DataManager store)
    {
        var result = new List<Own_Familiar_Data>();
        var teams = store.familiarsetdata.TeamInfo;
        var last = store.familiarsetdata.LastUseTeam;
        // An index outside the list, such as -1 or one equal to the number of teams, goes straight
        // to the fallback below.
        if (last >= 0 && last < teams.Count)
        {
            foreach (var index in teams[last].list)
            {
                // 0 is an empty place. An index with no owned familiar is dropped too, so a team
                // of 5, 0 and 9 without an owned 9 yields one familiar.
                if (index == 0) continue;
                var f = store.own_familiar.Find(o => o.index == index);
                if (f != null) result.Add(f);
            }
        }
        // One familiar found is enough to keep the team; the fallback needs none at all. Take
        // gives fewer than three, or an empty list, when fewer are owned.
        if (result.Count == 0) result.AddRange(store.own_familiar.Take(3));
        return result;
    }

    public void Refresh()
    {
        // Copied to a list first, because destroying nodes changes the children being looped over.
        // The prefix spares the title plate.
        foreach (var old in Children.Where(c => c.Name.StartsWith("Slot", StringComparison.Ordinal)).ToList()) old.Destroy();
        var store = _lobby.Store;
        var team = Choose(store);
        Shown = team;
        var teams = store.familiarsetdata.TeamInfo;
        var last = store.familiarsetdata.LastUseTeam;
        TeamName.Text = last >= 0 && last < teams.Count && teams[last].TeamName.Length > 0 ? teams[last].TeamName : _lobby.Texts.TeamTitle;

        // Left to right in slot order, as the stage entry, the battle and the result place them.
        var order = team.Count switch { 1 => new[] { 1 }, 2 => new[] { 0, 2 }, _ => new[] { 0, 1, 2 } };
        var placed = team.ToArray();
        // One familiar stands in the middle, two take the outer places, three fill all. The second
        // limit ends the loop after the last place, so a longer team shows its first three.
        for (int i = 0; i < placed.Length && i < order.Length; i++)
            Add(Slot(store, placed[i], Spots[order[i]], Sizes[order[i]], i));
    }

    private Node Slot(DataManager store, Own_Familiar_Data own, Vector2 at, float size, int i)
    {
        var species = store.GetFamiliarByID(own.Familiar_ID);
        var slot = new Button("Slot" + i) { Position = at, Size = new Vector2(size, size + 70), DrawBackground = false };
        slot.Clicked += () => _lobby.ShowOwnFamiliarInfoWithData(own);
        var ring = GameColor.OfElement(species?.Element_ID ?? 0);
        // A soft ground shadow with a hint of the element's colour.
        slot.Add(Image.Rect("Aura", new Vector2(0, -size / 2 + 44), new Vector2(size * 0.9f, 60), new Color(ring.r, ring.g, ring.b, 0.5f), FramePictures.SoftGlow)).HitTestable = false;
        slot.Add(Image.Rect("Shadow", new Vector2(0, -size / 2 + 42), new Vector2(size * 0.62f, 30), new Color(0, 0, 0, 110), FramePictures.SoftGlow)).HitTestable = false;
        var path = string.IsNullOrEmpty(species?.Character_path) ? "Familiar/" + own.Familiar_ID : species!.Character_path;
        var pic = slot.Add(Image.Rect("Picture", new Vector2(0, 30), new Vector2(size, size), Color.White, path));
        pic.HitTestable = false;
        // A slow breathing bob so the team looks alive.
        Tweens.Sequence(pic)
            .Then(new PropertyTween(pic, NodeProperty.PositionY, new System.Numerics.Vector4(0, 42, 0, 0), 1.2f + i * 0.15f, Ease.InOutSine))
            .Then(new PropertyTween(pic, NodeProperty.PositionY, new System.Numerics.Vector4(0, 30, 0, 0), 1.2f + i * 0.15f, Ease.InOutSine))
            .Loop();
        var name = species != null ? store.GetString(species.String_ID) : own.Familiar_ID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var plate = slot.Add(UiKit.DarkPlate("NamePlate", new Vector2(0, -size / 2 - 6), new Vector2(210, 68)));
        plate.Add(Image.Rect("Element", new Vector2(0, 28), new Vector2(150, 5), new Color(ring.r, ring.g, ring.b, 1f))).HitTestable = false;
        plate.Add(UiKit.Text("Name", name, new Vector2(0, 8), new Vector2(200, 34), 27, Color.White, bold: true));
        // The plate is see-through: over the lobby's light ground the gold needs its dark rim.
        Game.Stages.CaptionInk.Rim(plate.Add(UiKit.Text("Level", "Lv." + own.Lv, new Vector2(0, -18), new Vector2(180, 26), 22, Palette.Gold, bold: true)));
        return slot;
    }
}
