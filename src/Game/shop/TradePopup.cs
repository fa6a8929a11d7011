/*
 * Draws the coin trades as rows in a scroll list and puts a yes/no question before each trade,
 * while TradeFlow holds the state and does the work. A row's button calls the flow, the flow
 * changes its state and raises Changed, and Redraw brings the screen in line with it. Opening the
 * popup starts the same loop through InitPopup, and server replies that rebuild the flow's entries
 * come back by it too. Rows are snapshots of a TradeFace: they are replaced, not updated.
 */
using System.Globalization;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Shop;

/// <summary>
/// The coin trade popup ("TradePopup"), opened from the event dungeons: the trades open now with their
/// rewards, prices and trades left; a used-up trade's button is masked. <see cref="TradeFlow"/> decides.
/// </summary>
public sealed class TradePopup : Panel
{
    private readonly ScrollView scroll;
    private readonly Label coins;

    public TradePopup(GameContext context) : base("TradePopup", context)
    {
        Flow = new TradeFlow(new ContextServiceHost(context));
        var store = context.Store;
        Add(UiKit.Blocker());
        Box = ServiceUi.Sheet(this, ServiceUi.T(store, "STR_UI_COIN_TRADE"), new Vector2(0, -40), new Vector2(680, 980), out var exit, GameState.NormalPopup);
        exit.Clicked += OnTouchedExit;
        Box.Add(UiKit.Picture("CoinIcon", "Item/201", new Vector2(-250, 410), new Vector2(56, 56)));
        Box.Add(UiKit.Text("CoinLabel", ServiceUi.T(store, "STR_UI_DUNGEON_COIN"), new Vector2(-100, 410), new Vector2(220, 44), 26, Palette.Ink, align: HAlign.Left));
        coins = Box.Add(UiKit.Text("Coins", "", new Vector2(150, 410), new Vector2(200, 50), 34, Palette.Ink, bold: true, HAlign.Right));
        scroll = Box.Add(ScrollView.Create("Scroll", new Vector2(0, -40), new Vector2(650, 840), new Vector2(650, 0), Color.White));
        scroll.DrawBackground = false;
        Question = Add(new ServicePopup(context, "TradeQuestion", new Vector2(600, 440), ServiceUi.T(store, "STR_UI_YES"), ServiceUi.T(store, "STR_UI_NO"), ownState: false));
        Question.Yes.Clicked += Flow.ConfirmTrade;
        Question.No!.Clicked += Flow.CancelTrade;
        // Subscribed once for the popup's life; the coin label and list stay empty until the first
        // InitPopup raises Changed.
        Flow.Changed += Redraw;
    }

    /// <summary>The question before a trade: what it spends and what it gives.</summary>
    public ServicePopup Question { get; }

    /// <summary>
    /// Closing with a question open must clear Flow.Asking, since InitPopup leaves it alone and the
    /// next opening's Redraw would bring the old question back. CancelTrade raises Changed, and
    /// Redraw then closes the question.
    /// </summary>
    protected internal override void OnClosed()
    {
        if (Flow.Asking != null) Flow.CancelTrade();
    }

    public TradeFlow Flow { get; }
    public Image Box { get; }
    public List<TradeContent> content_list { get; } = new();
    public override GameState State => GameState.NormalPopup;

    protected internal override void OnOpened(object? args)
    {
        UiKit.Grow(Box);
        InitPopup();
    }

    public void InitPopup() => Flow.InitPopup();

    public void OnTouchedExit() => Close();

    /// <summary>
    /// Follows Flow.Asking: opens or closes the question only when its state differs, then rebuilds
    /// the rows if nothing is being asked.
    /// </summary>
    private void Redraw()
    {
        Question.Text = Flow.AskText;
        if (Flow.Asking != null && !Question.IsOpen) Question.Open();
        else if (Flow.Asking == null && Question.IsOpen) Question.Close();
        // The row just pressed raised this call, so rebuilding here would destroy it inside its
        // own click. Entries that arrive meanwhile are drawn when the question closes.
        if (Flow.Asking != null) return;
        // After a yes this still shows the old count; the new one comes with InitPopup once the
        // server has answered.
        coins.Text = Flow.Coins.ToString(CultureInfo.InvariantCulture);
        foreach (var c in content_list) c.Destroy();
        content_list.Clear();
        float y = 0;
        foreach (var face in Flow.Entries)
        {
            var entry = scroll.Content.Add(new TradeContent(this, face));
            // Rows stack downwards by their centres: at height 160 and gap 12 they stand at -80,
            // -252, -424.
            entry.Position = new Vector2(325, -y - entry.Size.Y / 2);
            y += entry.Size.Y + 12;
            content_list.Add(entry);
        }
        // The height keeps the gap after the last row: three rows give 516, none gives 0.
        scroll.Content.Size = new Vector2(650, y);
    }
}

/// <summary>One trade: the reward (a familiar in its element frame), amount, price in coins, trades left and the button.</summary>
public sealed class TradeContent : Image
{
    public TradeContent(TradePopup popup, TradeFace face) : base("Trade" + face.Data.ID)
    {
        Popup = popup;
        Face = face;
        var store = popup.Flow.Store;
        Size = new Vector2(630, 160);
        Tint = Color.White;
        PicturePath = UiKit.Skin("Panel", Size);
        HitTestable = false;
        var picture = Add(UiKit.Picture(face.IsFamiliar ? "Familiar" : "Item", face.IconPath, new Vector2(-240, 0), new Vector2(110, 110)));
        // Only a familiar found in the store has a frame; gold, jewels and an unknown familiar
        // have a null path.
        if (face.FramePath != null) picture.Add(UiKit.Picture("Frame", face.FramePath, Vector2.Zero, new Vector2(120, 120)));
        Add(UiKit.Text("Name", face.Name, new Vector2(-40, 42), new Vector2(260, 44), 30, Palette.Ink, bold: true, HAlign.Left));
        Add(UiKit.Text("Amount", face.AmountText, new Vector2(-40, 0), new Vector2(260, 40), 28, Palette.Ink, align: HAlign.Left));
        Add(UiKit.Text("Limit", face.LimitText, new Vector2(-40, -44), new Vector2(260, 36), 22, Palette.Ink, align: HAlign.Left));
        Button = Add(ServiceUi.Button("TradeButton", "Green", "", new Vector2(210, 0), new Vector2(190, 96), 28, GameState.NormalPopup));
        Button.Add(UiKit.Picture("Coin", "Item/201", new Vector2(-52, 4), new Vector2(44, 44)));
        Button.Add(UiKit.Text("Price", face.PriceText, new Vector2(22, 4), new Vector2(120, 50), 28, Palette.Ink, bold: true));
        Button.Clicked += OnBtnTrade;
        // A used-up trade: the grey mask over its button, which no longer acts.
        Mask = Add(Image.Rect("Mask", new Vector2(210, 0), new Vector2(190, 96), new Color(90, 90, 100, 190)));
        // Masked means no trades left: a limit of 5 with 5 done leaves 0. The flow refuses such an
        // entry as well.
        Mask.Visible = face.Masked;
        Mask.HitTestable = face.Masked;
        Button.Interactable = !face.Masked;
    }

    public TradePopup Popup { get; }
    public TradeFace Face { get; }
    public StateControlledButton Button { get; }
    public Image Mask { get; }

    public void OnBtnTrade() => Popup.Flow.OnBtnTrade(Face);
}
