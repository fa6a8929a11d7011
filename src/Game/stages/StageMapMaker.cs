/*
 * Draws one chapter's map as a grid of stage nodes and reports which one the player picks.
 * initWithChapter throws away the old nodes, has StageMapPlan.Build work out the new ones from the
 * store's stage sets and states, and creates a Stage for each. A node's Chosen event is passed on
 * through StageChosen, so the panel itself opens nothing.
 */
using Game.App.Screens;
using Game.App;
using Game.App.Ui;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Data;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Stages;

/// <summary>The map panel of one chapter: its thumbnail and a 4 x 4 grid of stage nodes.</summary>
public sealed class StageMapMaker : Panel
{
    public const int map_size = StageMapPlan.MapSize;
    public static readonly string[] map_sprites = ["Map/10", "Map/11", "Map/12", "Map/13", "Map/14"];
    public static readonly string[] point_sprites = [StageMapPlan.NormalMarker, StageMapPlan.SmallBossMarker, StageMapPlan.BigBossMarker];

    /// <summary>
    /// Scales the grid so that its four cells span 672 of the panel's 720 units, whatever the cell
    /// size.
    /// </summary>
    private const float GridScale = 672f / (Stage.CellSize * map_size);

    private readonly DataManager store;
    private readonly GameContext context;
    private readonly Node grid;
    private readonly Image thumbnail;
    private readonly ShadedLabel chapterLabel;

    public StageMapMaker(GameContext context) : base("StageMap", context)
    {
        this.store = context.Store;
        this.context = context;
        Size = new Vector2(720, 1178);
        Position = new Vector2(0, -51);
        HitTestable = true;
        UiKit.MakeSheet(this);
        thumbnail = Add(UiKit.Picture("Thumbnail", null, new Vector2(0, 360), new Vector2(640, 200)));
        Add(Image.Rect("LabelPlate", new Vector2(0, 262), new Vector2(360, 64), Color.White, SkinPictures.Header)).HitTestable = false;
        chapterLabel = UiKit.ShadedText(this, "ChapterLabel", "", new Vector2(0, 264), new Vector2(340, 56), 34, Color.White);
        var exit = Add(UiKit.PictureButton("Exit", "", SkinPictures.Close, new Vector2(306, 430), new Vector2(80, 80)));
        exit.Clicked += OnTouchedExit;
        grid = Add(new Node("Grid") { Position = new Vector2(0, -150), Scale = new Vector2(GridScale) });
        Visible = false;
    }

    /// <summary>
    /// Filled in node order, so stages[k] shows map cell 15 - k. Each initWithChapter destroys the
    /// entries, so do not keep them across chapters.
    /// </summary>
    public List<Stage> stages { get; } = new();
    public int Chapter { get; private set; }
    public string ChapterLabel => chapterLabel.Text;

    /// <summary>A touch on an open node; the chapter screen opens the stage entry.</summary>
    public event Action<Stage>? StageChosen;

    public void SetChapterLabel(string text) => chapterLabel.Text = text;

    /// <summary>Builds the map of <paramref name="chapter"/>; newly opened stages play their unlock once.</summary>
    public void initWithChapter(int chapter, string? thumbnailPicture)
    {
        Chapter = chapter;
        foreach (var s in stages) s.Destroy();
        stages.Clear();
        thumbnail.PicturePath = thumbnailPicture;
        // The store is asked by byte; clamping keeps a number such as 300 from wrapping round to
        // 44 and showing another chapter.
        byte number = (byte)Math.Clamp(chapter, 0, byte.MaxValue);
        // Build also turns new states from 0 to 1, so calling it a second time would lose the
        // unlock animation.
        var plan = StageMapPlan.Build(store.GetStageSet_DatasByChapter(number), store.GetStageStates_DatasByChapter(number));
        float half = (map_size - 1) / 2f;
        foreach (var n in plan)
        {
            // Node 0 is top left and rows run downwards: node 6 is row 1, column 2, placed half a
            // cell right of and half a cell above the centre.
            int row = n.NodeIndex / map_size, col = n.NodeIndex % map_size;
            var node = grid.Add(new Stage(context, n.NodeName ?? "Cell_" + n.Cell)
            {
                Position = new Vector2((col - half) * Stage.CellSize, (half - row) * Stage.CellSize),
            });
            // The tutorial's first battle is fought on stage 1-3 before the player has reached it.
            bool tutorialStage = context.Tutorial.IsRunning && n.Data is { Chapter_No: 1, Stage_No: 3 };
            // The tutorial stage is forced active and open even when its plan is locked, and for
            // the same reason its unlock is skipped below.
            node.SetStageData(n.Data, n.RoadPicture, (byte)n.QuarterTurns, (byte)n.NodeIndex, active: tutorialStage || !n.PlaysUnlock, open: tutorialStage || n.Open);
            if (n.Marker is not null) node.SetStagePoint(n.Marker);
            node.SetProgress(n.Number, n.Cleared, n.Next, UiKit.LabelText(store, "STR_UI_NEXT_STAGE"), UiKit.LabelText(store, "STR_UI_STAGE_CLEARED"));
            if (n.PlaysUnlock && !tutorialStage) node.PlayUnlock();
            // The event is read at the touch, so a listener added after the map was built is still
            // reached.
            node.Chosen += s => StageChosen?.Invoke(s);
            stages.Add(node);
        }
    }

    public override GameState State => GameState.Stage;

    /// <summary>Opening scales it in from nothing (at once during the tutorial).</summary>
    protected internal override void OnOpened(object? args)
    {
        // Stops an earlier scaling first, since it would otherwise overwrite the scale set below,
        // including the tutorial's immediate full size.
        this.KillTweens();
        if (context.Tutorial.IsRunning) { Scale = Vector2.One; return; }
        Scale = Vector2.Zero;
        this.ScaleTo(1f, 0.2f, Ease.OutBack);
    }

    public void OnTouchedExit() => Close();

    protected internal override void OnClosed() => this.KillTweens();
}
