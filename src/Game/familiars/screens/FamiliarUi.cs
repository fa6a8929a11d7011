using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Game.Data;
using GameData;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Familiars;

/// <summary>Pictures and pieces the familiar screens share.</summary>
public static class FamiliarUi
{
    public const string EmptyFrame = "UI/Icon/UI_public_familiar_frame";
    public const string StarSheet = "UI/Icon/UI_public_icon_stars";
    public const string Heart = "UI/Skin/Heart";
    public const string Lock = "UI/Skin/Lock";
    public const string Unlocked = "UI/Familiar/Unlocked";
    public const string LightRays = "UI/Familiar/Light_Rays";
    public static readonly Color DarkTint = new(64, 64, 64);
    public static readonly Color LevelBand = new(24, 22, 36, 215);

    /// <summary>These screens' popups come in from 1280 units below their place in 0.2 s.</summary>
    public static void SlideIn(Node popup)
    {
        popup.KillTweens();
        popup.Y = -1280;
        popup.MoveYTo(0, 0.2f);
    }

    /// <summary>"UI/battle/UI_battle_familiar_frame_0{n}" with n = element − 100; the empty frame otherwise.</summary>
    public static string ElementFrame(byte element) =>
        element is >= ElementIds.Water and <= ElementIds.Wind ? $"UI/battle/UI_battle_familiar_frame_0{element - 100}" : EmptyFrame;

    /// <summary>The prison's four element bases: water the third, fire the second, ground the first, wind the fourth.</summary>
    public static string TamingFrame(byte element) => element switch
    {
        ElementIds.Water => "UI/Icon/UI_Taming_familiar_base_04_3",
        ElementIds.Fire => "UI/Icon/UI_Taming_familiar_base_04_2",
        ElementIds.Ground => "UI/Icon/UI_Taming_familiar_base_04_1",
        _ => "UI/Icon/UI_Taming_familiar_base_04_4",
    };

    /// <summary>A star mark: frame <paramref name="index"/> (from 0) of the star sheet.</summary>
    public static Image Stars(string name, int index, Vector2 position, Vector2 size)
    {
        var stars = UiKit.Picture(name, StarSheet, position, size);
        stars.SheetColumns = 4;
        stars.Frame = Math.Clamp(index, 0, 3);
        return stars;
    }

    /// <summary>A familiar's icon in its element frame with its level and stars; the icon, frame, level and stars are named children.</summary>
    public static Node Icon(Node parent, string name, DataManager store, Protocol.Own_Familiar_Data? f, Vector2 position, float size)
    {
        var holder = parent.Add(new Node(name) { Position = position, Size = new Vector2(size, size) });
        Fill(holder, store, f);
        return holder;
    }

    public static void Fill(Node holder, DataManager store, Protocol.Own_Familiar_Data? f)
    {
        holder.DestroyChildren();
        float size = holder.Size.X;
        var kind = f is null ? null : store.GetFamiliarByID(f.Familiar_ID);
        if (kind is not null)
            holder.Add(UiKit.Picture("Picture", kind.Icon_Path, Vector2.Zero, new Vector2(size * 0.86f, size * 0.86f)));
        holder.Add(UiKit.Picture("Frame", kind is null ? EmptyFrame : ElementFrame(kind.Element_ID), Vector2.Zero, new Vector2(size, size)));
        if (kind is null || f is null) return;
        holder.Add(Stars("Stars", kind.Class_ID - 1, new Vector2(0, size * 0.42f), new Vector2(size * 0.8f, size * 0.2f)));
        // The level sits on a dark band over the portrait's foot, at no less than 22 px of the canvas,
        // so it reads over any portrait colour.
        float font = Math.Max(22f, size * 0.19f), band = font * 1.25f;
        var plate = holder.Add(Image.Rect("LevelPlate", new Vector2(0, -size / 2 + band / 2 + size * 0.06f), new Vector2(size * 0.74f, band), LevelBand));
        plate.HitTestable = false;
        var lv = holder.Add(UiKit.Text("Level", "Lv. " + f.Lv, plate.Position, new Vector2(size * 0.74f, band), font, Color.White, bold: true));
        lv.Tint = Color.White;
        if (f.isLocked) holder.Add(UiKit.Picture("Locked", Lock, new Vector2(size * 0.34f, size * 0.3f), new Vector2(size * 0.26f, size * 0.26f)));
    }

    public static string Name(DataManager store, Familiar_Data? kind) => kind is null ? "" : store.GetString(kind.String_ID);

    public static string Text(GameContext context, string key) => context.Store.GetString(key);
}

/// <summary>
/// A state-gated button that also answers a long press (half a second held) or a right-click: either
/// shows details, and a long press does not count as a click.
/// </summary>
public class HoldButton : StateControlledButton, Engine.Input.ISecondaryClickHandler
{
    public const float HoldSeconds = 0.5f;
    private float held = -1;
    private bool fired;

    public HoldButton(string name, params GameState[] states) : base(name, states) { }

    public event Action? LongPressed;

    protected override void OnPress()
    {
        base.OnPress();
        held = 0;
        fired = false;
    }

    protected override void OnRelease()
    {
        base.OnRelease();
        held = -1;
    }

    protected override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        if (held < 0 || fired || !IsHeld) return;
        held += deltaTime;
        if (held < HoldSeconds || LongPressed is null) return;
        fired = true;
        LongPressed.Invoke();
    }

    protected override void OnClick()
    {
        if (fired) { fired = false; return; }
        base.OnClick();
    }

    void Engine.Input.ISecondaryClickHandler.OnSecondaryClick(Engine.Input.PointerEvent e)
    {
        if (!Interactable || ActiveState is not { } states) return;
        if (GameContext.Of(this) is { } context && states.Contains(context.States.GetState())) LongPressed?.Invoke();
    }
}

/// <summary>The light behind a shown familiar: a constant +360 degrees a minute, endlessly, until stopped.</summary>
public sealed class TurningLight
{
    private Sequence? turn;

    public void Start(Node light)
    {
        turn?.Kill();
        turn = light.RotateBy(360, 60).Loop(-1);
    }

    public void Stop()
    {
        turn?.Kill();
        turn = null;
    }
}
