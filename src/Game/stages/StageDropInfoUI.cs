using Game.App.Ui;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using GameData;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>
/// The drawer of possible drops on the right of the entry screen. Its left edge sits at x 671 from the
/// canvas's left side when closed (only its handle shows) and at 360 when open.
/// </summary>
public sealed class StageDropInfoUI : Image
{
    public const float ClosedX = 671f;
    public const float OpenX = 360f;
    public const float SlideSeconds = 0.2f;
    private const float Width = 360f;

    private readonly DataManager store;
    private readonly ScrollView list;

    public StageDropInfoUI(DataManager store) : base("DropInfo")
    {
        this.store = store;
        // Pivot on the left edge; x is measured from the canvas's left side by the parent frame.
        Pivot = new Vector2(0f, 0.5f);
        Size = new Vector2(Width, 760);
        HitTestable = true;
        UiKit.MakeSheet(this, 6f);
        var handle = Add(UiKit.PictureButton("Handle", "", SkinPictures.OrangeButton, new Vector2(26, 0), new Vector2(50, 220)));
        handle.Add(UiKit.Text("Text", StageTexts.Drops(store), Vector2.Zero, new Vector2(200, 44), 24, Color.White, bold: true)).Rotation = 90;
        CaptionInk.Dark(handle);
        handle.Clicked += TouchedOpen;
        list = Add(ScrollView.Create("List", new Vector2(Width / 2 + 24, 0), new Vector2(Width - 70, 720), new Vector2(Width - 70, 0), Color.Transparent));
        list.DrawBackground = false;
        X = ClosedX;
    }

    public bool isopen { get; private set; }
    public IReadOnlyList<StageDropInfoContent> Rows => list.Content.Children.OfType<StageDropInfoContent>().ToList();

    /// <summary>Closes the drawer at once and rebuilds its rows: highest identifier first, no gold.</summary>
    public void initWithData(Drop_Data? drop)
    {
        this.KillTweens();
        isopen = false;
        X = ClosedX;
        list.Content.DestroyChildren();
        var rows = StageEntryPlan.DropRows(store, drop);
        float width = list.Size.X;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = list.Content.Add(new StageDropInfoContent(store, width)
            {
                Position = new Vector2(width / 2, -(i + 0.5f) * StageDropInfoContent.RowHeight),
            });
            if (rows[i].Item is { } item) row.initWithData(item);
            else row.initWithData(rows[i].Equipment!);
        }
        list.Content.Size = new Vector2(width, rows.Count * StageDropInfoContent.RowHeight);
        list.ScrollToTop();
    }

    /// <summary>Slides the drawer open or closed; the flag changes as the slide starts.</summary>
    public void TouchedOpen()
    {
        this.KillTweens();
        isopen = !isopen;
        this.MoveXTo(isopen ? OpenX : ClosedX, SlideSeconds, Ease.OutQuad);
    }
}
