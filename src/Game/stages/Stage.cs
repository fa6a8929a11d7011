using Game.App.Ui;
using Game.App;
using Engine.Tweening;
using Engine.UI;
using GameData;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>
/// One node of the chapter map: its road, its marker and the blind that covers it while it cannot
/// be chosen. Touching an open node chooses its stage.
/// </summary>
public sealed class Stage : Button
{
    /// <summary>Cells are drawn at the road pictures' own size; the map scales the grid to fit.</summary>
    public const float CellSize = 192f;
    public const float UnlockSeconds = 0.9f;

    private readonly Image road;
    private readonly Image plaza;
    private readonly Image point;
    private readonly Image blind;
    private readonly Image lockMark;
    private readonly Image clearedMark;
    private readonly ShadedLabel number;
    private readonly Image numberPlate;
    private readonly Image nextTag;

    private readonly IPictureCatalog pictures;

    public Stage(GameContext context, string name = "Stage") : base(name)
    {
        pictures = context.Pictures;
        Size = new Vector2(CellSize);
        DrawBackground = false;
        road = Add(UiKit.Picture("Road", StageMapPlan.EmptyRoad, Vector2.Zero, new Vector2(CellSize)));
        plaza = Add(UiKit.Picture("Plaza", StageMapPlan.Plaza, Vector2.Zero, new Vector2(CellSize)));
        plaza.Visible = false;
        point = Add(UiKit.Picture("Point", null, Vector2.Zero, new Vector2(96)));
        point.Visible = false;
        numberPlate = Add(UiKit.Plate("NumberPlate", new Vector2(0, -66), new Vector2(56, 36), new Color(36, 40, 64), Palette.Gold, 3));
        number = UiKit.ShadedText(numberPlate, "Number", "", new Vector2(0, 1), new Vector2(56, 36), 28, Color.White);
        numberPlate.Visible = false;
        // Tags on plates dark enough for white text (at least 4.5 : 1), at 26 px: the map draws its grid
        // at 0.875, so they read at about 23 px.
        clearedMark = Add(UiKit.Plate("Cleared", new Vector2(28, 62), new Vector2(118, 36), new Color(30, 105, 55), new Color(240, 250, 230), 3));
        UiKit.ShadedText(clearedMark, "Caption", "", Vector2.Zero, new Vector2(112, 34), 26, Color.White);
        clearedMark.Visible = false;
        nextTag = Add(UiKit.Plate("Next", new Vector2(0, 74), new Vector2(118, 38), new Color(170, 52, 24), Palette.Gold, 3));
        UiKit.ShadedText(nextTag, "Caption", "", Vector2.Zero, new Vector2(112, 36), 26, Color.White);
        nextTag.Visible = false;
        blind = Add(Image.Rect("Blind", Vector2.Zero, new Vector2(CellSize), new Color(20, 24, 40, 190)));
        blind.HitTestable = false;
        lockMark = blind.Add(UiKit.Picture("Lock", SkinPictures.Lock, Vector2.Zero, new Vector2(64)));
    }

    public Stage_Set_Data? round_data { get; private set; }
    public string road_sprite => road.PicturePath ?? "";
    public bool ShowsPlaza => plaza.Visible;
    public byte image_dir { get; private set; }
    public byte stage_index { get; private set; }
    public bool IsOpen { get; private set; }
    public bool BlindShown => blind.Visible;
    public bool IsUnlocking { get; private set; }
    public string? PointPicture => point.Visible ? point.PicturePath : null;
    public bool ShowsCleared => clearedMark.Visible;
    public bool ShowsNext => nextTag.Visible;
    public string? NumberShown => numberPlate.Visible ? number.Text : null;

    /// <summary>Raised by a touch on an open node.</summary>
    public event Action<Stage>? Chosen;

    /// <param name="active">whether the cell holds a stage the player may see (open or locked)</param>
    /// <param name="open">whether the stage is open; an open stage with <paramref name="active"/> false plays its unlock</param>
    public void SetStageData(Stage_Set_Data? data, string roadPicture, byte dir, byte index, bool active, bool open)
    {
        round_data = data;
        image_dir = dir;
        stage_index = index;
        road.PicturePath = roadPicture;
        // Quarter turns clockwise; the node tree turns counter-clockwise.
        road.Rotation = -90f * (dir % 4);
        // A stage that opens nothing has a road picture without roads; its plaza marks it as a place.
        plaza.Visible = data is not null && roadPicture == StageMapPlan.EmptyRoad;
        IsOpen = open;
        blind.Visible = !open || !active;
        blind.GroupOpacity = 1f;
        blind.Scale = Vector2.One;
        lockMark.Visible = data is not null;
        Interactable = open && active;
        Clicked -= OnClickedNode;
        Clicked += OnClickedNode;
    }

    /// <summary>How an open stage reads: its number, a star once cleared, a tag on the one to play next.</summary>
    public void SetProgress(string? stageNumber, bool cleared, bool next, string nextCaption, string clearedCaption)
    {
        number.Text = stageNumber ?? "";
        numberPlate.Visible = stageNumber is not null;
        clearedMark.Visible = cleared;
        if (clearedMark.Child("Caption") is { } c)
            foreach (var l in c.Children.OfType<Label>()) l.Text = clearedCaption;
        // A cleared marker steps back a little so the stages still to play stand out.
        point.Tint = cleared ? new Color(200, 200, 200) : Color.White;
        nextTag.Visible = next;
        if (nextTag.Child("Caption") is { } holder)
            foreach (var l in holder.Children.OfType<Label>()) l.Text = nextCaption;
        nextTag.KillTweens();
        if (next) nextTag.MoveYTo(84f, 0.6f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
        numberPlate.BringToFront();
        clearedMark.BringToFront();
        nextTag.BringToFront();
        blind.BringToFront();
    }

    /// <summary>Shows the marker at its natural size x 1.5.</summary>
    public void SetStagePoint(string picture)
    {
        point.PicturePath = picture;
        point.Size = (pictures.NaturalSize(picture) ?? new Vector2(96)) * 1.5f;
        point.Visible = true;
    }

    /// <summary>Lifts the blind of a newly opened stage; the node takes touches once it has gone.</summary>
    public void PlayUnlock()
    {
        IsUnlocking = true;
        blind.Visible = true;
        Interactable = false;
        Tweens.Sequence(this)
            .Then(new ShakeTween(lockMark, 0.35f, new Vector2(10f), 10))
            .Then(new PropertyTween(blind, NodeProperty.GroupOpacity, new System.Numerics.Vector4(0, 0, 0, 0), 0.55f, Ease.OutQuad))
            .With(new PropertyTween(blind, NodeProperty.Scale, new System.Numerics.Vector4(1.25f, 1.25f, 0, 0), 0.55f, Ease.OutQuad))
            .Call(FinishUnlock);
    }

    private void FinishUnlock()
    {
        blind.Visible = false;
        blind.GroupOpacity = 1f;
        blind.Scale = Vector2.One;
        IsUnlocking = false;
        Interactable = IsOpen;
    }

    private void OnClickedNode()
    {
        if (!IsOpen || BlindShown || round_data is null) return;
        SetChoiceThis();
    }

    /// <summary>Chooses this node's stage; the map's owner opens the stage entry screen.</summary>
    public void SetChoiceThis()
    {
        if (round_data is null) return;
        Chosen?.Invoke(this);
    }
}
