/*
 * Builds one button per open event in a scrolling sheet and hands the touched event to an inner
 * stage panel. Unfold rebuilds the buttons before the sheet grows, and OnTouchedEvent looks up the
 * event's data, makes sure this screen is open and then opens the panel. When the panel raises
 * StageChosen, having already put the stage in the data store, the entry is opened.
 */
using Game.App;
using Game.App.Ui;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>The list of the event dungeons open now on the server clock, and the panel of the chosen one.</summary>
public sealed class EventSelectManager : DungeonPanel
{
    private const float Top = 589f - 51f;
    /// <summary>
    /// One row takes the 220 high button plus a gap of 16.
    /// </summary>
    private const float RowStep = 236f;

    private readonly Image list;
    private readonly ScrollView scroll;
    private readonly Label empty;

    public EventSelectManager(GameContext context, string name = "EventSelect") : base(name, context)
    {
        Size = new Vector2(720, 1280);
        list = Add(Image.Rect("List", new Vector2(0, Top), new Vector2(ChapterSelectManager.ListWidth, ChapterSelectManager.ListHeight), Color.White));
        // The pivot on the top edge keeps that edge at Top while Unfold changes the height, so the
        // sheet unrolls downwards.
        list.Pivot = new Vector2(0.5f, 1f);
        list.ClipChildren = true;
        UiKit.MakeSheet(list);
        list.Add(Image.Rect("TitlePlate", new Vector2(0, -136), new Vector2(420, 72), Color.White, SkinPictures.Header)).HitTestable = false;
        UiKit.ShadedText(list, "Title", StageTexts.Events(store), new Vector2(0, -134), new Vector2(400, 60), 34, Color.White);
        list.Add(UiKit.PictureButton("Exit", "", SkinPictures.Close, new Vector2(306, -136), new Vector2(80, 80))).Clicked += OnTouchExit;
        list.Add(CaptionInk.Dark(UiKit.PictureButton("Trade", StageTexts.Trade(store), SkinPictures.OrangeButton, new Vector2(0, -1110), new Vector2(300, 84), 30))).Clicked += OpenTradePopup;
        scroll = list.Add(ScrollView.Create("Scroll", new Vector2(0, -630), new Vector2(680, 840), new Vector2(680, 0), Color.White));
        scroll.DrawBackground = false;
        empty = list.Add(UiKit.Text("Empty", StageTexts.NoEvents(store), new Vector2(0, -400), new Vector2(600, 60), 30, Palette.Ink));

        Panel = Add(new EventStageInfo(context));
        AddEntryAndNotice();
        Panel.StageChosen += () => Entry.Open(ShowEnergyNotice);
        Visible = false;
    }

    public int selectedEvent { get; private set; }
    public List<Button> events { get; } = new();
    public EventStageInfo Panel { get; }

    protected override Node Inner => Panel;
    protected override void CloseInner() => Panel.OnTouchedExit();
    protected override void StopUnfolding() => list.KillTweens();

    protected override void Unfold()
    {
        BuildEventList();
        // An unfold still running would go on setting the size, so it is stopped before the height
        // drops to zero.
        list.KillTweens();
        list.Size = new Vector2(ChapterSelectManager.ListWidth, 0);
        list.SizeTo(new Vector2(ChapterSelectManager.ListWidth, ChapterSelectManager.ListHeight), ChapterSelectManager.UnfoldSeconds, Ease.OutQuad);
    }

    /// <summary>One button per event open on the server clock; an event that has ended is left out.</summary>
    public void BuildEventList()
    {
        // Clearing the list alone would leave the old buttons in the scroll content, so they are
        // destroyed first.
        foreach (var b in events) b.Destroy();
        events.Clear();
        var open = EventRules.OpenEvents(store.GetEventDatas(), context.Clock.ServerNow);
        for (int i = 0; i < open.Count; i++)
        {
            var e = open[i];
            // Rows hang from the top of the content by their centres: row 0 sits at y -118 and row
            // 1 at -354. The x of 340 is half the content's width of 680.
            var button = scroll.Content.Add(new Button("Event_" + e.chapter_id) { Size = new Vector2(640, 220), Tint = Palette.Rim, Position = new Vector2(340, -(i + 0.5f) * RowStep) });
            button.Add(UiKit.Picture("Thumbnail", e.thumbnail_path, Vector2.Zero, new Vector2(624, 204)));
            var plate = button.Add(Image.Rect("LabelPlate", new Vector2(-150, -70), new Vector2(320, 56), new Color(0, 0, 0, 150)));
            plate.HitTestable = false;
            plate.Add(UiKit.Text("Text", store.GetString((uint)e.chapter_string), Vector2.Zero, new Vector2(310, 50), 30, Color.White, bold: true));
            int id = e.chapter_id;
            button.Clicked += () => OnTouchedEvent(id);
            events.Add(button);
        }
        // The height follows the row count: three events need 3 x 236 = 708, and none gives 0.
        scroll.Content.Size = new Vector2(680, open.Count * RowStep);
        scroll.ScrollToTop();
        empty.Visible = open.Count == 0;
    }

    /// <summary>Opens the panel of event <paramref name="eventId"/> (also the lobby's way back from an event battle).</summary>
    public void OnTouchedEvent(int eventId)
    {
        // An id without chapter data changes nothing: the screen is not opened and selectedEvent
        // keeps its value.
        var data = store.GetEventChapterDataByNumber(eventId);
        if (data is null) return;
        if (!IsOpen) Open();
        // Fills a list that is still empty at this point; one that already has buttons is kept as
        // it is.
        if (events.Count == 0) BuildEventList();
        selectedEvent = eventId;
        Panel.Open(data);
    }

    public void OpenTradePopup() => OpenTrade();
}
