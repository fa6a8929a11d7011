/*
 * Shows the game's art as a set of pages that the player turns with two footer buttons. Start
 * builds the fixed canvas, fills the page list with titles and builder methods, and then calls
 * Show, which destroys the current page node and has the chosen builder fill a new one. Builders
 * add everything under the node they are given, which is how a page disappears as a whole. Those
 * that read the game's tables go through Data and fall back to fixed ids or empty cells when there
 * are none. The small helpers for text, pictures and buttons are shared by the builders in all
 * parts of the class.
 */
using Art;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.Data;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Artwork;

/// <summary>
/// Every generated family on a few pages: familiars by line, monsters with variants, the board,
/// frames and stars, items, the stage map, scenery, the interface skin, and a sound board.
/// The page buttons are "ArtCanvas/Footer/Next" and "ArtCanvas/Footer/Prev".
/// </summary>
public sealed partial class ArtGalleryScene : Scene
{
    public const string SceneName = "ArtGallery";

    /// <summary>
    /// Sound keys for SkinPage's buttons; twelve of them fill four rows of three.
    /// </summary>
    private static readonly string[] Effects =
    [
        "Button_FX", "Heart_Eat_FX", "Lv_Up_FX", "Element_Link_FX", "Boss_FX", "Element_Boom_FX",
        "Skill_FX", "Skill2_FX", "Hit_FX", "Stage_Successed_FX", "Stage_Failed_FX", "Exp_Gauge_Up_FX",
    ];

    private static readonly string[] Music = ["Title_BGM", "Main_BGM", "Stage1_BGM", "Stage2_BGM", "Stage3_BGM"];

    /// <summary>
    /// Filled once in Start, and the order of adding is the order of the pages. A builder runs anew
    /// at each visit, not when it is added.
    /// </summary>
    private readonly List<(string Title, Action<Node> Build)> pages = [];
    private Node canvas = null!;
    /// <summary>
    /// Null until the first Show; afterwards the node that the next Show destroys.
    /// </summary>
    private Node? page;
    /// <summary>
    /// The first two are made in Start and outlive every page. The last belongs to the skin page
    /// and is replaced each time that page is built.
    /// </summary>
    private Label pageTitle = null!, pageNumber = null!, nowPlaying = null!;

    private readonly GameContext context;

    /// <param name="context">the game's context: its tables, state stack and sound</param>
    public ArtGalleryScene(GameContext context) : base(SceneName) => this.context = context;

    public int PageIndex { get; private set; }
    public int PageCount => pages.Count;

    /// <summary>
    /// Reading the store may throw; the failure is logged and turned into null, so a page can still
    /// be drawn without tables. Callers must expect null.
    /// </summary>
    private DataManager? Data()
    {
        try { return context.Store; }
        catch (Exception e) { global::Engine.Platform.GameLog.Warning("Art gallery without tables: " + e.Message); return null; }
    }

    /// <summary>
    /// The art catalogue's lines win when it has any. Otherwise each base id gives a line of four
    /// ids in a row: 10008 becomes 10008, 10009, 10010 and 10011.
    /// </summary>
    private static IReadOnlyList<uint[]> Lines()
    {
        var lines = ArtSetup.Catalog.Lines;
        if (lines.Count > 0) return lines;
        uint[] bases = [10000, 10008, 10016, 10060, 10068, 10076, 10100, 10108, 10116, 10140, 10148, 10156];
        return bases.Select(b => new[] { b, b + 1, b + 2, b + 3 }).ToList();
    }

    /// <summary>
    /// Canvas, title and page number must all exist before Show runs, because Show writes to them,
    /// and the list must hold its pages by then.
    /// </summary>
    public override void Start()
    {
        context.Attach(this);
        context.States.ResetToMainState();
        canvas = Root.Add(new Image("ArtCanvas") { Size = new Vector2(720, 1280), Tint = new Color(24, 27, 44), HitTestable = false });
        canvas.Add(new Image("Backdrop") { PicturePath = "Event/Bg_2", Size = new Vector2(720, 1280), Tint = new Color(70, 70, 90), HitTestable = false });
        Text(canvas, "Title", "<b>아트 갤러리</b> · Art Gallery", new Vector2(0, 600), new Vector2(700, 50), 36);
        pageTitle = Text(canvas, "PageTitle", "", new Vector2(0, 556), new Vector2(700, 36), 24, new Color(255, 214, 120));

        var lines = Lines();
        // Six lines to a page: the twelve fallback lines give two pages, "1-6" and "7-12".
        // Math.Min keeps the last title right when a page is short, so 14 lines would end with
        // "13-14".
        for (int i = 0; i < lines.Count; i += 6)
        {
            // The builder runs long after the loop is over, when the shared i has passed the end;
            // this copy keeps each page's own start.
            int first = i;
            pages.Add(($"사역마 · Familiars {first + 1}-{Math.Min(lines.Count, first + 6)}", p => FamiliarPage(p, lines.Skip(first).Take(6).ToList())));
        }
        for (int i = 0; i < lines.Count; i += 6)
        {
            // Copied for the same reason as in the loop above.
            int first = i;
            pages.Add(("몬스터와 변종 · Monsters and variants", p => MonsterPage(p, lines.Skip(first).Take(6).ToList())));
        }
        pages.Add(("보드, 테두리, 별 · Board, frames, stars", BoardPage));
        pages.Add(("아이템과 장비 · Items and equipment", ItemPage));
        pages.Add(("스테이지 지도 · Stage map", MapPage));
        pages.Add(("배경 · Scenery", SceneryPage));
        pages.Add(("가방과 강화 · Bag and reinforcement", BagPage));
        pages.Add(("상점, 우편, 출석 · Shop, mail, attendance", ServicesPage));
        pages.Add(("감옥과 사역마 화면 · Prison and familiar screens", FamiliarScreensPage));
        pages.Add(("스킨과 소리 · Skin and sound", SkinPage));

        // The footer hangs on the canvas and not on the page, so turning a page leaves the buttons
        // and their handlers in place.
        var footer = canvas.Add(new Node("Footer") { Position = new Vector2(0, -590), Size = new Vector2(720, 90) });
        var prev = SkinButton(footer, "Prev", "◀ 이전", new Vector2(-230, 0), new Vector2(200, 76), "Blue");
        var next = SkinButton(footer, "Next", "다음 ▶", new Vector2(230, 0), new Vector2(200, 76), "Green");
        pageNumber = Text(footer, "PageNumber", "", Vector2.Zero, new Vector2(200, 40), 26);
        // Adding Count - 1 steps back without going below zero, where % would give a negative
        // index: with 12 pages, page 0 leads to 11 % 12 = 11.
        prev.Clicked += () => Show((PageIndex + pages.Count - 1) % pages.Count);
        // Wraps from the last page to the first.
        next.Clicked += () => Show((PageIndex + 1) % pages.Count);
        Show(0);
        context.Sound.PlayBGM("Title_BGM");
    }

    /// <summary>
    /// The index must lie between 0 and PageCount - 1; the footer's handlers ensure that with their
    /// modulo. Showing the current page again rebuilds it from scratch.
    /// </summary>
    public void Show(int index)
    {
        // There is no page yet on the first call.
        page?.Destroy();
        PageIndex = index;
        page = canvas.Add(new Node("Page") { Size = new Vector2(720, 1080) });
        pageTitle.Text = pages[index].Title;
        pageNumber.Text = $"{index + 1} / {pages.Count}";
        // Runs last, on a page that is already attached to the canvas, so builders can add
        // children and start tweens at once.
        pages[index].Build(page);
    }

    // ---- helpers -------------------------------------------------------------------------------

    private static Label Text(Node parent, string name, string text, Vector2 pos, Vector2 size, float font = 20, Color? color = null)
        => parent.Add(new Label(name, text) { Position = pos, Size = size, FontSize = font, HAlign = HAlign.Center, Tint = color ?? Color.White, HitTestable = false });

    /// <summary>
    /// Without a name the node is called after its path. Builders pass one where the same picture
    /// appears several times or a node is looked up later. Pictures ignore touches, so they can't
    /// take a tap meant for a button.
    /// </summary>
    private static Image Pic(Node parent, string path, Vector2 pos, Vector2 size, string? name = null)
        => parent.Add(new Image(name ?? path) { PicturePath = path, Position = pos, Size = size, HitTestable = false });

    /// <summary>A button on the skin: its face sinks onto its lip while held.</summary>
    private static Button SkinButton(Node parent, string name, string caption, Vector2 pos, Vector2 size, string color, float font = 24)
    {
        var b = parent.Add(Button.Create(name, caption, pos, size, Color.White, font));
        string at = $"@{(int)size.X}x{(int)size.Y}";
        string up = $"UI/Skin/Button_{color}{at}", down = $"UI/Skin/Button_{color}_Pressed{at}";
        b.PicturePath = up;
        // Both paths are worked out once above and the handlers only swap them, so a button keeps
        // its colour and size for life.
        b.Pressed += () => b.PicturePath = down;
        b.Released += () => b.PicturePath = up;
        return b;
    }

    /// <summary>
    /// No tables, an unknown id and a lookup that throws all end in the same fallback, such as
    /// "#10008", so a caption is never the reason a page fails.
    /// </summary>
    private static string FamiliarName(DataManager? data, uint familiarId)
    {
        try
        {
            var f = data?.GetFamiliarByID(familiarId);
            // A familiar was found, so data can't be null here.
            if (f != null) return data!.GetString(f.String_ID);
        }
        catch (Exception) { }
        return $"#{familiarId}";
    }

    // ---- pages ---------------------------------------------------------------------------------

    private void FamiliarPage(Node p, IReadOnlyList<uint[]> lines)
    {
        var data = Data();
        for (int i = 0; i < lines.Count; i++)
        {
            // Rows are 168 apart, from 440 down to -400 for the sixth, which is why a page takes
            // six lines.
            float y = 440 - i * 168;
            var forms = lines[i];
            // Four columns fit beside the icon, so further forms of a line aren't drawn, though
            // the caption below still names the last one. A line must hold at least one id.
            for (int j = 0; j < forms.Length && j < 4; j++)
                Pic(p, $"Familiar/{forms[j]}", new Vector2(-258 + j * 142, y + 8), new Vector2(150, 150), $"F{forms[j]}");
            Pic(p, $"Familiar/Icon/{forms[0]}", new Vector2(300, y + 20), new Vector2(84, 84), $"I{forms[0]}");
            Text(p, $"N{forms[0]}", FamiliarName(data, forms[0]) + " → " + FamiliarName(data, forms[^1]), new Vector2(-40, y - 70), new Vector2(620, 26), 18, new Color(220, 226, 255));
        }
    }

    private void MonsterPage(Node p, IReadOnlyList<uint[]> lines)
    {
        for (int i = 0; i < lines.Count; i++)
        {
            float y = 440 - i * 168;
            // Even rows show a line's first form and odd rows its second, for variety. Math.Min
            // falls back to the first when a line has only one id.
            uint id = lines[i][Math.Min(i % 2, lines[i].Length - 1)];
            // The variants are numbered from 1 in the picture paths, as in "Monster/10000_1".
            for (int v = 1; v <= 3; v++)
                Pic(p, $"Monster/{id}_{v}", new Vector2(-250 + (v - 1) * 160, y), new Vector2(155, 155), $"M{id}_{v}");
            Pic(p, $"Monster/Icon/{id}", new Vector2(260, y + 10), new Vector2(96, 96), $"MI{id}");
            Text(p, $"MV{id}", "1 · 2 · 3", new Vector2(-90, y - 72), new Vector2(400, 24), 16, new Color(200, 200, 220));
        }
    }

    private void BoardPage(Node p)
    {
        int[,] board = { { 101, 101, 102, 104, 103, 103 }, { 102, 101, 102, 104, 104, 103 }, { 103, 101, 101, 102, 104, 101 } };
        // Pairs of row and column. The five cells all hold 101 and each touches the next, so they
        // read as one linked chain; change them together with the board above.
        var lit = new HashSet<(int, int)> { (0, 0), (0, 1), (1, 1), (2, 1), (2, 2) };
        // Tiles are 106 wide, so this pitch leaves a gap of 7.4.
        const float pitch = 113.4f;
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 6; c++)
            {
                // Lit cells use the "_E" picture, as in "Element/101_E".
                string path = $"Element/{board[r, c]}" + (lit.Contains((r, c)) ? "_E" : "");
                // Subtracting 2.5 centres six columns on x = 0: they run from -283.5 to 283.5.
                var tile = Pic(p, path, new Vector2((c - 2.5f) * pitch, 400 - r * pitch), new Vector2(106, 106), $"Tile{r}{c}");
                if (lit.Contains((r, c))) tile.ScaleTo(0.9f, 0.5f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
            }
        for (int e = 0; e < 4; e++) Pic(p, $"Element/{111 + e}", new Vector2(-255 + e * 170, 60), new Vector2(110, 110));

        uint[] party = [10008, 10068, 10108, 10148];
        for (int e = 0; e < 4; e++)
        {
            var at = new Vector2(-280 + e * 140, -70);
            Pic(p, $"Familiar/Icon/{party[e]}", at, new Vector2(108, 108), $"P{e}");
            Pic(p, $"UI/battle/UI_battle_familiar_frame_0{e + 1}", at, new Vector2(124, 124));
            // The star picture is a strip of four columns. The assignment yields the number 4 and
            // not the image, so the next line finds the node again by name to choose its frame, 0
            // to 3.
            Pic(p, "UI/Icon/UI_public_icon_stars", at + new Vector2(0, -66), new Vector2(120, 30), $"Stars{e}").SheetColumns = 4;
            ((Image)p.Find($"Stars{e}")!).Frame = e;
        }
        Pic(p, "UI/Icon/UI_public_familiar_frame", new Vector2(280, -70), new Vector2(124, 124));

        Pic(p, "UI/Icon/UI_lobby_button_team_on", new Vector2(-280, -230), new Vector2(100, 100));
        Pic(p, "UI/Icon/UI_lobby_button_team_off", new Vector2(-170, -230), new Vector2(100, 100));
        for (int g = 1; g <= 3; g++) Pic(p, $"UI/Icon/UI_familiarinfo_gear_icon_0{g}", new Vector2(-40 + (g - 1) * 115, -230), new Vector2(100, 100));
        Pic(p, "UI/Skin/Heart", new Vector2(300, -230), new Vector2(64, 64)).ScaleTo(1.2f, 0.4f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);

        uint[] prisoners = [10100, 10060, 10000, 10140];
        for (int t = 0; t < 4; t++)
        {
            var at = new Vector2(-255 + t * 170, -405);
            // The bases are numbered from 1, the loop from 0.
            Pic(p, $"UI/Icon/UI_Taming_familiar_base_04_{t + 1}", at, new Vector2(150, 150));
            Pic(p, $"Monster/{prisoners[t]}_1", at + new Vector2(0, 6), new Vector2(140, 140), $"Prisoner{t}");
        }
    }

    private void ItemPage(Node p)
    {
        var data = Data();
        var paths = new List<string> { "UI/Icon/UI_lobby_icon_money", "UI/Icon/UI_lobby_icon_gem", "UI/Icon/UI_lobby_icon_Key" };
        // The pattern fails both for null, when there are no tables, and for an empty list, so
        // either case takes the fixed ids.
        var itemIds = data?.items.Select(i => i.Item_ID).ToList() is { Count: > 0 } ids ? ids
            : [101, 102, 103, 104, 105, 106, 107, 108, 111, 112, 113, 114, 115, 119, 120, 121, 122, 123, 124, 125, 126, 127, 128, 131, 132, 133, 201];
        paths.AddRange(itemIds.Select(i => $"Item/{i}"));
        // The same fallback for equipment: 30001 to 30012.
        var gearIds = data?.equipments.Select(e => e.Equip_ID).ToList() is { Count: > 0 } g ? g : Enumerable.Range(30001, 12).Select(i => (uint)i).ToList();
        paths.AddRange(gearIds.Select(i => $"Equipment/{i}"));
        paths.AddRange(new[] { "Atk_Up_Arrow", "Atk_Down_Arrow", "Def_Up_Arrow", "Def_Down_Arrow", "Dot_Heal", "Dot_Dmg", "Aggro_Up", "Hit_Rate" }.Select(n => "UI/battle/Skill_Icon/" + n));
        const int columns = 7;
        // The division rounds the row count up, and the rows share a height of 1000. The fallback
        // lists make 50 pictures, so 56 / 7 = 8 rows and the cell stays at its limit of 96; from
        // 11 rows on it shrinks, to about 90.9.
        float cell = Math.Min(96, 1000f / ((paths.Count + columns - 1) / columns));
        // Picture 9 is column 2, row 1: x = -100, and y = 364 with a cell of 96. Columns keep a
        // step of 100 whatever the cell size.
        for (int i = 0; i < paths.Count; i++)
            Pic(p, paths[i], new Vector2(-300 + i % columns * 100, 460 - i / columns * cell), new Vector2(cell - 8, cell - 8));
    }

    private void MapPage(Node p)
    {
        var data = Data();
        // Without tables the list is empty, so the loop below still draws all sixteen cells as
        // empty ones.
        var sets = data?.GetStageSet_DatasByChapter(1) ?? [];
        const float size = 150;
        for (int k = 0; k < 16; k++)
        {
            // Map indices run backwards over the grid: 15 is the top left cell and 0 the bottom
            // right. At k = 5 the cell is index 10, in column 1, row 1, at (-75, 270).
            int n = 15 - k;
            var at = new Vector2(-1.5f * size + k % 4 * size, 420 - k / 4 * size);
            var set = sets.Find(s => s.Map_Index == n);
            // A cell without a stage set gets "Map/10"; otherwise the picture's number is Map_Type
            // plus 4, so type 0 uses "Map/4".
            string road = set == null ? "Map/10" : $"Map/{set.Map_Type + 4}";
            var cell = Pic(p, road, at, new Vector2(size, size), $"Cell{n}");
            if (set == null) continue;
            // One step of Map_Dir is a quarter turn. The marker is added to the page and not to
            // this cell, so it stays upright.
            cell.Rotation = -90f * set.Map_Dir;
            // A first Open entry of -1 marks a last stage; an empty list counts as not last.
            bool last = set.Open.Count > 0 && set.Open[0] == -1;
            // Stages that aren't last get the normal marker. Among last ones the Boss set type
            // gets "Map/Boss_2" and the others "Map/Boss_1".
            string marker = !last ? "Map/normal" : set.SetType == GameData.StageSetType.Boss ? "Map/Boss_2" : "Map/Boss_1";
            // The sizes follow the marker: 72 for normal, 84 for Boss_1 and 96 for Boss_2.
            float ms = marker == "Map/normal" ? 72 : marker == "Map/Boss_1" ? 84 : 96;
            Pic(p, marker, at, new Vector2(ms, ms), $"Marker{n}");
        }
        if (sets.Count == 0)
            Text(p, "NoTables", "(tables not loaded: empty cells only)", new Vector2(0, 480), new Vector2(600, 24), 18);
        for (int c = 1; c <= 4; c++) Pic(p, $"Chapter/Thumb_{c}", new Vector2(-255 + (c - 1) * 170, -240), new Vector2(160, 100));
        for (int e = 1; e <= 2; e++) Pic(p, $"Event/Thumb_{e}", new Vector2(-170 + (e - 1) * 340, -390), new Vector2(256, 160));
    }

    private void SceneryPage(Node p)
    {
        string[] top = ["Chapter/Bg_1", "Chapter/Bg_2", "Chapter/Bg_3", "Chapter/Bg_4"];
        string[] bottom = ["Chapter/Bg_5", "Chapter/Bg_6", "Event/Bg_1", "Event/Bg_2"];
        // One loop fills two rows, so both arrays must hold at least four paths.
        for (int i = 0; i < 4; i++)
        {
            Pic(p, top[i], new Vector2(-255 + i * 170, 330), new Vector2(160, 284));
            Pic(p, bottom[i], new Vector2(-255 + i * 170, 30), new Vector2(160, 284));
        }
        for (int e = 1; e <= 3; e++) Pic(p, $"Event/Char_{e}", new Vector2(-230 + (e - 1) * 230, -330), new Vector2(220, 220));
    }

    /// <summary>The prison behind its fence, the affection gauge filling, hearts gathering, the turning
    /// light of a new familiar, the advancement arrow, the locks and the reset control's waiting mark.</summary>
    private void FamiliarScreensPage(Node p)
    {
        var cell = Pic(p, "UI/Familiar/Prison_Backdrop", new Vector2(-170, 210), new Vector2(330, 587), "Backdrop");
        // The bases, familiars and fence are children of the backdrop: they are placed from its
        // centre and cut off at its edges.
        cell.ClipChildren = true;
        string[] bases = ["UI/Icon/UI_Taming_familiar_base_04_3", "UI/Icon/UI_Taming_familiar_base_04_2"];
        for (int i = 0; i < 2; i++)
        {
            Pic(cell, bases[i], new Vector2(-75 + i * 150, 90), new Vector2(130, 130));
            Pic(cell, i == 0 ? "Familiar/10008" : "Familiar/10068", new Vector2(-75 + i * 150, 96), new Vector2(112, 112));
        }
        Pic(cell, "UI/Familiar/Prison_Fence", new Vector2(0, -195), new Vector2(330, 192));
        var gauge = Pic(p, "UI/Familiar/Gauge_Frame", new Vector2(170, 450), new Vector2(330, 48), "Gauge");
        // The fill starts empty and runs to full and back for ever, two seconds each way.
        gauge.Add(new Image("Fill") { PicturePath = "UI/Familiar/Gauge_Fill", Position = new Vector2(11, 0), Size = new Vector2(300, 27), HitTestable = false, FillAmount = 0 })
            .FillTo(1f, 2f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
        var light = Pic(p, "UI/Familiar/Light_Rays", new Vector2(170, 250), new Vector2(300, 300), "Light");
        // A full turn ends where it began, so the loop has no visible jump; at 60 seconds a turn
        // that is 6 degrees a second.
        light.RotateBy(360f, 60f).Loop();
        Pic(p, "Familiar/10009", new Vector2(170, 250), new Vector2(190, 190));
        for (int i = 0; i < 8; i++)
        {
            // Eight hearts start 45 degrees apart on a circle of radius 90 and fly to its centre.
            // Heart 2 sets out from (170, 340). Restart puts each one back on the circle instead
            // of sending it outwards again.
            float a = i * MathF.PI / 4;
            Pic(p, "UI/Skin/Heart", new Vector2(170 + MathF.Cos(a) * 90, 250 + MathF.Sin(a) * 90), new Vector2(30, 30), $"Heart{i}")
                .MoveTo(new Vector2(170, 250), 0.8f, Ease.InQuad).Loop(-1, LoopType.Restart);
        }
        Pic(p, "UI/Familiar/Upgrade_Arrow", new Vector2(170, 60), new Vector2(130, 80));
        Pic(p, "Familiar/Icon/10008", new Vector2(50, 60), new Vector2(90, 90));
        Pic(p, "Familiar/Icon/10009", new Vector2(290, 60), new Vector2(90, 90));
        Pic(p, "UI/Skin/Lock", new Vector2(-250, -160), new Vector2(64, 64));
        Pic(p, "UI/Familiar/Unlocked", new Vector2(-170, -160), new Vector2(64, 64));
        Pic(p, "UI/Familiar/Wait", new Vector2(-90, -160), new Vector2(64, 64)).RotateBy(360f, 3f).Loop();
        for (int g = 1; g <= 3; g++) Pic(p, $"UI/Icon/UI_familiarinfo_gear_icon_0{g}", new Vector2(30 + (g - 1) * 90, -160), new Vector2(80, 80));
        Text(p, "FamiliarScreensNote", "포로 · 호감도 · 새 동료 · 진화 · 잠금  Prison, affection, new companion, advance, lock",
            new Vector2(0, -250), new Vector2(680, 28), 18, new Color(220, 226, 255));
    }

    private void SkinPage(Node p)
    {
        // The size after "@" in a skin path matches the size given to the node, so change both
        // together.
        Pic(p, "UI/Skin/Popup@230x230", new Vector2(-200, 380), new Vector2(230, 230));
        Pic(p, "UI/Skin/Panel@190x190", new Vector2(30, 380), new Vector2(190, 190));
        Pic(p, "UI/Skin/Popup_Header@230x64", new Vector2(-200, 485), new Vector2(230, 64));
        Pic(p, "UI/Skin/Close", new Vector2(200, 450), new Vector2(64, 64));
        Pic(p, "UI/Skin/Back", new Vector2(280, 450), new Vector2(64, 64));
        Pic(p, "UI/Skin/Lock", new Vector2(200, 370), new Vector2(60, 60));
        Pic(p, "UI/Skin/Finger", new Vector2(280, 370), new Vector2(80, 80)).MoveYTo(355, 0.5f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
        // Turns the opposite way to the other page's waiting mark, with a whole turn per loop so
        // that it doesn't jump.
        Pic(p, "UI/Skin/Spinner", new Vector2(200, 290), new Vector2(70, 70)).RotateBy(-360f, 1.2f).Loop();
        Pic(p, "UI/Skin/Arrow_Up", new Vector2(280, 290), new Vector2(48, 48));
        Pic(p, "UI/Skin/Slider_Knob", new Vector2(340, 450), new Vector2(40, 40));
        Pic(p, "UI/Skin/Slider_Handle", new Vector2(340, 370), new Vector2(36, 50));
        string[] bars = ["Green", "Red", "Blue", "Gold"];
        for (int i = 0; i < bars.Length; i++)
        {
            var back = Pic(p, "UI/Skin/Bar_Back@400x24", new Vector2(-120, 220 - i * 34), new Vector2(400, 24), $"Bar{i}");
            // The fill is a child of its bar with the same size and no offset, so it covers the
            // back exactly when full.
            var fill = back.Add(new Image("Fill") { PicturePath = $"UI/Skin/Bar_Fill_{bars[i]}@400x24", Size = new Vector2(400, 24), HitTestable = false, FillAmount = 0 });
            // The bars take 1.5, 1.8, 2.1 and 2.4 seconds, so they drift apart and different fill
            // levels show at once.
            fill.FillTo(1f, 1.5f + i * 0.3f, Ease.InOutQuad).Loop(-1, LoopType.Yoyo);
        }
        Pic(p, "UI/Skin/Tab_On@110x60", new Vector2(180, 190), new Vector2(110, 60));
        Pic(p, "UI/Skin/Tab_Off@110x60", new Vector2(290, 190), new Vector2(110, 60));
        Pic(p, "UI/Skin/Banner_Victory", new Vector2(-170, 60), new Vector2(340, 106));
        Pic(p, "UI/Skin/Banner_Defeat", new Vector2(180, 60), new Vector2(340, 106));

        nowPlaying = Text(p, "NowPlaying", "소리를 눌러 보세요 · tap a sound", new Vector2(0, -20), new Vector2(680, 28), 20, new Color(255, 230, 160));
        var colors = new[] { "Orange", "Blue", "Green", "Red" };
        for (int i = 0; i < Effects.Length; i++)
        {
            // A fresh local per pass, so each button plays its own sound and not the last one.
            string name = Effects[i];
            // Three to a row, with the colours repeating every four: button 4 is the middle one of
            // row 1, at (0, -161), in orange again. The fourth row ends up at -313, above the
            // music buttons at -400.
            var b = SkinButton(p, "FX_" + name, name.Replace("_FX", ""), new Vector2(-230 + i % 3 * 230, -85 - i / 3 * 76), new Vector2(220, 68), colors[i % colors.Length], 18);
            b.Clicked += () => { context.Sound.PlayFx(name); nowPlaying.Text = "♪ " + name; };
        }
        for (int i = 0; i < Music.Length; i++)
        {
            // Kept per pass for the handler, as with the effects.
            string name = Music[i];
            var b = SkinButton(p, "BGM_" + name, name.Replace("_BGM", ""), new Vector2(-272 + i * 136, -400), new Vector2(130, 64), "Grey", 18);
            b.Clicked += () => { context.Sound.PlayBGM(name); nowPlaying.Text = "♫ " + name + " (loop)"; };
        }
    }
}
