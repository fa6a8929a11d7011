using System.Globalization;
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;
using ServiceArt = global::Art.Pictures.ServiceArt;

namespace Game.Shop;

/// <summary>What the attendance panel shows: the login part (with the take buttons), the board part.</summary>
public sealed record AttendanceParts(bool Login, bool Board);

/// <summary>
/// The attendance panel ("dayCheckPopup"): the seven-day board with taken days faded and checked,
/// today's reward on its stand, and the take buttons (plain, or doubled after an advertisement).
/// The board is drawn once per lobby scene. <see cref="AttendanceFlow"/> decides.
/// </summary>
public sealed class DayCheckManager : Panel
{
    /// <summary>
    /// Index i holds the card of day i + 1 and pairs with row i of the board. The constructor fills
    /// the list; InitializeItemData then sets picture and amount, and Redraw sets tint and check.
    /// </summary>
    private readonly List<(Image Card, Image Icon, Label Amount, Image Check)> slots = new();
    private readonly Image large;
    private readonly Label largeAmount;
    private readonly Node takeButtons;
    /// <summary>
    /// Set at the first drawing and not reset in this class, so later openings keep the pictures
    /// and amounts and only refresh the taken marks.
    /// </summary>
    private bool drawn;

    public DayCheckManager(GameContext context) : base("dayCheckPopup", context)
    {
        var host = new ContextServiceHost(context);
        Flow = new AttendanceFlow(host, host);
        var store = context.Store;
        Box = ServiceUi.Sheet(this, ServiceUi.T(store, "STR_UI_ATTENDANCE_TITLE"), ServiceUi.LobbySheetAt, ServiceUi.LobbySheet, out var exit, GameState.Daycheck);
        exit.Clicked += Close;
        for (var i = 0; i < AttendanceBoard.Days; i++)
        {
            var (col, row) = i < 4 ? (i, 0) : (i - 4, 1);
            var pos = new Vector2(-231 + col * 154 + (row == 1 ? 77 : 0), 170 - row * 148);
            var card = Box.Add(UiKit.Picture("Day" + i, ServiceArt.DayCard + "@124x140", pos, new Vector2(124, 140)));
            var day = string.Format(CultureInfo.InvariantCulture, ServiceUi.T(store, "STR_UI_DAY"), i + 1);
            card.Add(UiKit.Text("DayText", day, new Vector2(0, 50), new Vector2(116, 30), 22, Palette.Ink, bold: true));
            var icon = card.Add(UiKit.Picture("Icon", null, new Vector2(0, 6), new Vector2(62, 62)));
            var amount = card.Add(UiKit.Text("Amount", "", new Vector2(0, -52), new Vector2(116, 30), 22, Color.White, bold: true));
            var check = card.Add(UiKit.Picture("Check", ServiceArt.DayCheck, new Vector2(22, -4), new Vector2(80, 80)));
            slots.Add((card, icon, amount, check));
        }
        large = Box.Add(UiKit.Picture("Large", ServiceArt.TodayStand, new Vector2(0, -140), new Vector2(170, 170)));
        Today = large.Add(UiKit.Picture("TodayIcon", null, new Vector2(0, 8), new Vector2(86, 86)));
        // Today's amount sits on a paper tag over the gold stand, where ink alone read at 2 : 1.
        var tag = large.Add(UiKit.Plate("TodayTag", new Vector2(0, -66), new Vector2(150, 38), Palette.Face, Palette.Rim, 3f));
        largeAmount = tag.Add(UiKit.Text("TodayAmount", "", new Vector2(0, 1), new Vector2(150, 36), 30, Palette.Ink, bold: true));
        takeButtons = Box.Add(new Node("Take") { Position = new Vector2(0, -275), Size = new Vector2(640, 90) });
        Take = takeButtons.Add(ServiceUi.Button("TakeReward", "Green", ServiceUi.T(store, "STR_UI_TAKE_REWARD"), new Vector2(-160, 0), new Vector2(290, 80), 30, GameState.Daycheck));
        Take.Clicked += () => getdaycheckReward(false);
        Double = takeButtons.Add(ServiceUi.Button("DoubleReward", "Orange", ServiceUi.T(store, "STR_UI_DOUBLE_REWARD"), new Vector2(160, 0), new Vector2(290, 80), 24, GameState.Daycheck));
        Double.Add(UiKit.Picture("Ad", ServiceArt.AdMark, new Vector2(-118, 26), new Vector2(36, 36)));
        Double.Clicked += ShowADS;
        // Once the server has counted today, the buttons make way for a word that says so.
        TakenToday = Box.Add(UiKit.Text("TakenToday", ServiceUi.T(store, "STR_UI_ATTENDANCE_TAKEN_TODAY"), new Vector2(0, -275), new Vector2(620, 80), 28, Palette.Ink, bold: true));
        Flow.Changed += Redraw;
    }

    public AttendanceFlow Flow { get; }
    public Image Box { get; }
    public Image Today { get; }
    public StateControlledButton Take { get; }
    public StateControlledButton Double { get; }
    public Label TakenToday { get; }
    public AttendanceParts Parts { get; private set; } = new(true, false);
    public override GameState State => GameState.Daycheck;
    public override PanelKind Kind => PanelKind.LobbyPanel;

    protected internal override void OnOpened(object? args)
    {
        // Opening without AttendanceParts keeps the parts of the opening before, or the default of
        // login only.
        if (args is AttendanceParts parts) Parts = parts;
        Context.Targets.Attendance = OnAdReward;
        if (!drawn) InitializeItemData();
        UiKit.Grow(Box);
        Redraw();
    }

    /// <summary>Draws the board from the table and today's position; once per lobby scene.</summary>
    public void InitializeItemData()
    {
        drawn = true;
        var board = Flow.InitializeItemData();
        for (var i = 0; i < slots.Count; i++)
        {
            var s = slots[i];
            // A board with fewer rows than there are cards leaves the remaining cards without
            // picture or amount instead of reading past its end.
            var row = i < board.Slots.Count ? board.Slots[i] : null;
            s.Icon.PicturePath = row?.IconPath;
            s.Amount.Text = row?.AmountText ?? "";
        }
        Today.PicturePath = board.TodayRow?.Icon_Path;
        largeAmount.Text = board.TakenAmount(false);
    }

    protected internal override void OnClosed()
    {
        // Delegates compare by target and method, so this matches the handler stored in OnOpened
        // although a new delegate is made here. A handler that something else has put there since
        // is left alone.
        if (Context.Targets.Attendance == OnAdReward) Context.Targets.Attendance = null;
    }

    /// <summary>The attendance advertisement's reward: today's take, doubled, with the network's proof.</summary>
    private void OnAdReward(string rewardToken, Action refused) => getdaycheckReward(true, rewardToken, refused);

    public void ShowADS() => Flow.ShowADS();

    public void getdaycheckReward(bool isReward, string? rewardToken = null, Action? refused = null) =>
        Flow.getdaycheckReward(isReward, rewardToken, refused);

    private void Redraw()
    {
        if (Flow.Board is not { } board) return;
        for (var i = 0; i < slots.Count && i < board.Slots.Count; i++)
        {
            var (card, icon, dayAmount, check) = slots[i];
            var tint = board.Slots[i].Faded ? ServiceUi.Faded : Color.White;
            card.Tint = tint;
            icon.Tint = tint;
            // White on the card's dark foot; a faded card's foot is pale, so its amount turns to ink.
            dayAmount.Tint = board.Slots[i].Faded ? Palette.Ink : Color.White;
            check.Visible = board.Slots[i].Checked;
        }
        // Both parts offer today's reward until the server has counted it.
        takeButtons.Visible = Flow.CanTake;
        TakenToday.Visible = !Flow.CanTake;
        if (Flow.ConfirmAmount is { } amount && IsOpen)
        {
            // The take is done: the panel hides and the confirmation shows it, once.
            Flow.Destroyconfirm();
            Close();
            Host.Get<DayCheckConfirm>()?.Open(new DayCheckConfirm.Reward(board.TodayRow?.Icon_Path, amount));
        }
    }
}

/// <summary>The confirmation after a take: the reward's picture and the amount asked for; it holds NormalPopup.</summary>
public sealed class DayCheckConfirm : Panel
{
    public sealed record Reward(string? IconPath, string Amount);

    private readonly Image icon;
    private readonly Label amount;

    public DayCheckConfirm(GameContext context) : base("DayCheckConfirm", context)
    {
        var store = context.Store;
        (Box, var face) = ServiceUi.Popup(this, new Vector2(560, 520));
        face.Add(UiKit.Text("Title", ServiceUi.T(store, "STR_UI_ATTENDANCE_DONE"), new Vector2(0, 190), new Vector2(520, 80), 32, Palette.Ink, bold: true));
        face.Add(UiKit.Picture("Stand", ServiceArt.TodayStand, new Vector2(0, 20), new Vector2(240, 240)));
        icon = face.Add(UiKit.Picture("Icon", null, new Vector2(0, 30), new Vector2(120, 120)));
        amount = face.Add(UiKit.Text("Amount", "", new Vector2(0, -105), new Vector2(300, 50), 40, Palette.Ink, bold: true));
        var ok = face.Add(ServiceUi.Button("Confirm", "Green", UiKit.ConfirmCaption(store.Language), new Vector2(0, -190), new Vector2(240, 90), 34, GameState.NormalPopup));
        ok.Clicked += Destroyconfirm;
    }

    public Image Box { get; }
    public string AmountText => amount.Text;
    public override GameState State => GameState.NormalPopup;

    protected internal override void OnOpened(object? args)
    {
        // Other args leave the picture and amount of the last reward in place.
        if (args is Reward r)
        {
            icon.PicturePath = r.IconPath;
            // The amount comes in without its mark: "500" is shown, and returned by AmountText, as
            // "x500".
            amount.Text = "x" + r.Amount;
        }
        UiKit.Grow(Box);
    }

    public void Destroyconfirm() => Close();

    /// <summary>
    /// The back key takes the same way out as the Confirm button.
    /// </summary>
    protected internal override bool OnBackKey()
    {
        Destroyconfirm();
        return true;
    }
}
