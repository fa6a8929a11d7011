/*
 * Lists the chapters and leads from a chapter to its map and from a chosen stage to the entry
 * screen. Opening the panel runs Unfold, which rebuilds the buttons from the player's progress and
 * then grows the list; a touch on an open chapter goes through OnTouchedChapter to OpenMap, and
 * ShowChapter reaches OpenMap without a touch. The map's StageChosen event then stores the stage
 * and opens Entry. List positions count from 0 and chapter numbers from 1, and the store's current
 * chapter must be set before OpenMap, which titles the map from it.
 */
using Game.App;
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
/// The chapter list of the lobby: every chapter of the table, the ones up to the player's ongoing
/// chapter open. Opens the chapter's map, and from there the stage entry screen.
/// </summary>
public sealed class ChapterSelectManager : DungeonPanel
{
    public const float ListWidth = 720f;
    public const float ListHeight = 1178f;
    public const float UnfoldSeconds = 0.4f;
    /// <summary>
    /// The list's top edge, measured from the panel's centre: 538 less the height of 1178 is -640,
    /// the bottom of the 1280-high panel.
    /// </summary>
    private const float Top = 589f - 51f;
    /// <summary>
    /// A button's height of 220 plus a gap of 16.
    /// </summary>
    private const float RowStep = 236f;

    private readonly Image list;
    private readonly ScrollView scroll;

    public ChapterSelectManager(GameContext context, string name = "ChapterSelect") : base(name, context)
    {
        Size = new Vector2(720, 1280);
        // The list unfolds downwards from its top edge; its contents are revealed as it grows.
        list = Add(Image.Rect("List", new Vector2(0, Top), new Vector2(ListWidth, ListHeight), Color.White));
        // With the pivot on the top edge, a change of height moves only the bottom edge.
        list.Pivot = new Vector2(0.5f, 1f);
        list.ClipChildren = true;
        UiKit.MakeSheet(list);
        list.Add(Image.Rect("TitlePlate", new Vector2(0, -136), new Vector2(380, 72), Color.White, SkinPictures.Header)).HitTestable = false;
        UiKit.ShadedText(list, "Title", StageTexts.Chapters(store), new Vector2(0, -134), new Vector2(360, 60), 36, Color.White);
        list.Add(UiKit.PictureButton("Exit", "", SkinPictures.Close, new Vector2(306, -136), new Vector2(80, 80))).Clicked += OnTouchExit;
        scroll = list.Add(ScrollView.Create("Scroll", new Vector2(0, -670), new Vector2(680, 960), new Vector2(680, 0), Color.White));
        scroll.DrawBackground = false;

        StageMap = Add(new StageMapMaker(context));
        StageMap.StageChosen += OnStageChosen;
        // Comes after the map is added, so that the entry screen and the notice lie above it.
        AddEntryAndNotice();
        Visible = false;
    }

    /// <summary>
    /// Chapter number of the map last opened, counted from 1; 0 before the first.
    /// </summary>
    public int selectedChapter { get; private set; }
    public List<Button> chapters { get; } = new();
    public StageMapMaker StageMap { get; }
    public Image List => list;

    protected override Node Inner => StageMap;
    protected override void CloseInner() => StageMap.OnTouchedExit();
    protected override void StopUnfolding() => list.KillTweens();

    /// <summary>
    /// Builds first, so each opening shows present progress, then drops any running tween before
    /// restarting the height from 0; an earlier one would fight over the size.
    /// </summary>
    protected override void Unfold()
    {
        BuildChapterList();
        list.KillTweens();
        list.Size = new Vector2(ListWidth, 0);
        list.SizeTo(new Vector2(ListWidth, ListHeight), UnfoldSeconds, Ease.OutQuad);
    }

    /// <summary>
    /// Replaces all buttons and decides here which are open: with ongoing chapter 3, indexes 0 to 2
    /// open a map and the rest answer with a notice.
    /// </summary>
    public void BuildChapterList()
    {
        foreach (var b in chapters) b.Destroy();
        chapters.Clear();
        var entries = ChapterRules.Build(store.GetChapterDatas(), store.GetOngoingChapter());
        foreach (var e in entries)
        {
            var button = scroll.Content.Add(ChapterButton(e));
            // Half a step centres each button in its row: -118, -354, -590, which leaves 8 above
            // the first.
            button.Position = new Vector2(340, -(e.Index + 0.5f) * RowStep);
            var thumb = e.Chapter.thumbnail_path;
            int index = e.Index;
            if (e.Unlocked)
                button.Clicked += () =>
                {
                    // Set before the touch is handled, because OpenMap reads the map's title from
                    // this value.
                    store.clearstagedata.setcurrentChapter(index + 1);
                    OnTouchedChapter(index, thumb);
                };
            else
            {
                // The table's own chapter number, not the list position; LockedText uses it to
                // find the boss stage of the chapter before.
                int number = e.Chapter.chapter;
                button.Clicked += () => context.Messages.Notice(ChapterRules.LockedText(store, number));
            }
            chapters.Add(button);
        }
        scroll.Content.Size = new Vector2(680, entries.Count * RowStep);
        scroll.ScrollToTop();
        StageMap.SetChapterLabel(ChapterRules.DisplayName(store, store.clearstagedata.getcurrentChapter()));
    }

    private Button ChapterButton(ChapterEntry e)
    {
        var button = new Button(e.Name) { Size = new Vector2(640, 220) };
        button.Add(UiKit.Picture("Thumbnail", e.Chapter.thumbnail_path, Vector2.Zero, new Vector2(624, 204)));
        var plate = button.Add(Image.Rect("LabelPlate", new Vector2(-130, -70), new Vector2(360, 56), new Color(0, 0, 0, 150)));
        plate.HitTestable = false;
        plate.Add(UiKit.Text("Text", ChapterRules.DisplayName(store, e.Chapter.chapter), Vector2.Zero, new Vector2(350, 50), 30, Color.White, bold: true));
        var shade = button.Add(Image.Rect("Shade", Vector2.Zero, new Vector2(624, 204), new Color(0, 0, 0, 140)));
        // Lets touches through to the button, so a locked chapter can still say why it is locked.
        shade.HitTestable = false;
        var lockMark = button.Add(UiKit.Picture("Lock", SkinPictures.Lock, Vector2.Zero, new Vector2(96, 96)));
        shade.Visible = lockMark.Visible = !e.Unlocked;
        // The shade dims a locked chapter's picture, never its name.
        plate.BringToFront();
        // The button is 16 larger than its thumbnail each way, so this colour shows as a border 8
        // wide.
        button.Tint = Palette.Rim;
        return button;
    }

    /// <summary>A touch on chapter button <paramref name="chapter"/> (0-based); refused from the ongoing chapter on.</summary>
    public void OnTouchedChapter(int chapter, string? thumbnail)
    {
        // Checked again at the touch, against the progress of that moment: with ongoing chapter 3,
        // index 2 passes and 3 is refused.
        if (!ChapterRules.CanOpenByIndex(chapter, store.GetOngoingChapter())) return;
        OpenMap(chapter + 1, thumbnail);
    }

    /// <summary>Opens chapter number <paramref name="chapter"/> straight away (the lobby's way back from a battle).</summary>
    public void ShowChapter(int chapter)
    {
        // Here the number counts from 1: with ongoing chapter 3, 1 to 3 pass, while 0 and 4 return
        // before the panel is opened.
        if (!ChapterRules.CanOpenByNumber(chapter, store.GetOngoingChapter())) return;
        if (!IsOpen) Open();
        // Opening builds the list through Unfold, so this only fills one that is still empty.
        if (chapters.Count == 0) BuildChapterList();
        store.clearstagedata.setcurrentChapter(chapter);
        OpenMap(chapter, store.GetChapterDataByNumber(chapter)?.thumbnail_path);
    }

    /// <summary>
    /// The title comes from the store's current chapter and not from the parameter, so callers set
    /// that first. The map is given its chapter before it is opened.
    /// </summary>
    private void OpenMap(int chapter, string? thumbnail)
    {
        selectedChapter = chapter;
        StageMap.SetChapterLabel(ChapterRules.DisplayName(store, store.clearstagedata.getcurrentChapter()));
        StageMap.initWithChapter(selectedChapter, thumbnail);
        StageMap.Open();
    }

    private void OnStageChosen(Stage node)
    {
        if (node.round_data is null) return;
        // Stored before Entry opens, as that call passes only the callback for the energy notice
        // and not the stage.
        store.SetChoiceStage(node.round_data);
        Entry.Open(ShowEnergyNotice);
    }
}
