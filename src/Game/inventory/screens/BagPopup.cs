using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Game.Data;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Inventory;

/// <summary>
/// A popup of the bag screens: a dimmer that swallows touches behind it and a cream box ("Box") that
/// grows in when shown. Its buttons are live in <see cref="LiveStates"/>.
/// </summary>
public abstract class BagPopup : Panel
{
    protected BagPopup(string name, GameContext context, Vector2 boxSize) : base(name, context)
    {
        Store = context.Store;
        Add(UiKit.Blocker());
        Box = Add(UiKit.Panel("Box", Vector2.Zero, boxSize));
        Face = Box.Child("Face")!;
    }

    protected DataManager Store { get; }
    public Image Box { get; }
    protected Node Face { get; }

    /// <summary>The states in which the popup's buttons act: its own, or the screen's under it when it pushes none.</summary>
    protected virtual GameState[] LiveStates => State == GameState.none ? [GameState.ItemInven] : [State];

    protected string Text(string key) => UiKit.LabelText(Store, key);

    protected StateControlledButton Button(string name, string skin, string key, Vector2 at, Vector2 size, Action onClick, float font = 30)
    {
        var b = Face.Add(UiKit.PressSkinButton(name, skin, Text(key), at, size, font, LiveStates));
        b.Clicked += onClick;
        return b;
    }

    protected Label Caption(string name, string text, Vector2 at, Vector2 size, float font = 28, Color? color = null)
    {
        var l = Face.Add(UiKit.Text(name, text, at, size, font, color ?? Palette.Ink));
        l.VAlign = VAlign.Middle;
        return l;
    }

    protected internal override void OnOpened(object? args) => UiKit.Grow(Box);

    /// <summary>A row of entries (stacks or pieces) laid out in a grid inside <paramref name="area"/>, read-only.</summary>
    protected static void Grid(ScrollView area, IReadOnlyList<ItemInvenContent> entries, float cell, int columns)
    {
        foreach (var n in area.Content.Children.ToList()) n.Destroy();
        float step = cell + 10;
        float left = (area.Size.X - Math.Min(columns, Math.Max(1, entries.Count)) * step) / 2 + step / 2;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = area.Content.Add(entries[i]);
            e.Interactable = false;
            e.Position = new Vector2(left + i % columns * step, -(step / 2 + 4 + i / columns * step));
        }
        area.Content.Size = new Vector2(area.Size.X, 8 + (entries.Count + columns - 1) / columns * step);
        area.ScrollToTop();
    }
}
