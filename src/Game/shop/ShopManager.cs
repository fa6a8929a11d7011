/*
 * Draws the shop popup from the state kept in ShopFlow and passes touches back to it. A touch on a
 * tab, an offer or a popup button calls the flow, which changes its state and raises Changed;
 * Redraw then brings entries, popups, amounts and key counter into line. OnOpened loads the offers
 * once, registers for advertisement rewards and store messages, and picks the tab when the opening
 * animation ends; OnClosed takes the registrations back. ShopContent and PackageContent are the
 * entries BuildTab creates, and they check the advertisement timer themselves per frame.
 * CountingAmount animates the numbers of the jewel question.
 */
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using GameData;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Shop;

/// <summary>
/// The shop ("ShopPopup"): six tabs of offers, the key counter, the gold or store question, the
/// jewel question with its three amounts, and the item-result popup ("ItemGet"). What happens on a
/// touch is <see cref="ShopFlow"/>'s; this draws its state.
/// </summary>
public sealed class ShopManager : Panel, Iap.IResultPopup
{
    public const float OpenSeconds = 0.25f;
    /// <summary>
    /// Indexed by tab, so the order must follow the offer categories: index 1 captions the tab
    /// holding category 2. The constructor reads ShopRules.TabCount of them.
    /// </summary>
    private static readonly string[] TabKeys =
    [
        "STR_UI_SHOP_TAB_PACKAGE", "STR_UI_SHOP_TAB_GOLD", "STR_UI_SHOP_TAB_JEWEL",
        "STR_UI_SHOP_TAB_MATERIAL", "STR_UI_SHOP_TAB_KEY", "STR_UI_SHOP_TAB_EQUIPMENT",
    ];

    private readonly ScrollView scroll;
    private readonly Label keyCounter;
    /// <summary>
    /// Index i belongs to tab i; BuildTab relies on this to light the right mark.
    /// </summary>
    private readonly List<Image> tabMarks = new();
    // The cash question's amounts count from what they show to the new values in 0.2 s.
    private readonly CountingAmount[] amounts = [new(), new(), new()];
    /// <summary>
    /// Keeps the offers from being sorted into tabs again on a later opening.
    /// </summary>
    private bool loaded;

    public ShopManager(GameContext context) : base("ShopPopup", context)
    {
        // One host object fills all three roles the flow asks for: services, advertisements and
        // store purchases.
        var host = new ContextServiceHost(context);
        Flow = new ShopFlow(host, host, host);
        var store = context.Store;
        // Above the lobby's buttons, which stay live: they replace the shop with another panel.
        Box = ServiceUi.Sheet(this, ServiceUi.T(store, "STR_UI_SHOP"), ServiceUi.LobbySheetAt, ServiceUi.LobbySheet, out var exit, GameState.Shop);
        exit.Clicked += TouchedExit;

        Box.Add(UiKit.Picture("KeyIcon", "UI/Icon/UI_lobby_icon_Key", new Vector2(-300, 281), new Vector2(44, 44)));
        keyCounter = Box.Add(UiKit.Text("KeyCounter", "", new Vector2(-205, 281), new Vector2(130, 44), 28, Palette.Ink, bold: true, HAlign.Left));
        for (var i = 0; i < ShopRules.TabCount; i++)
        {
            // The click handler needs its own copy: a for loop shares one i, so after the loop all
            // handlers would pass 6, which ShopFlow.SwapContents ignores as out of range.
            var n = i;
            var tab = Box.Add(ServiceUi.Button("Tab" + i, "Blue", ServiceUi.T(store, TabKeys[i]), new Vector2(-285 + i * 114, 198), new Vector2(108, 62), 21, GameState.Shop));
            tab.Clicked += () => SwapContents(n);
            var mark = tab.Add(Image.Rect("Active", new Vector2(0, -42), new Vector2(80, 8), Palette.Confirm));
            // The mark is decoration inside the tab button and must not take the button's touches.
            mark.HitTestable = false;
            tabMarks.Add(mark);
        }
        scroll = Box.Add(ScrollView.Create("Scroll", new Vector2(0, -84), new Vector2(650, 460), new Vector2(650, 0), Color.White));
        scroll.DrawBackground = false;

        Question = Add(new ServicePopup(context, "BuyCheckPopup2", new Vector2(600, 400), ServiceUi.T(store, "STR_UI_YES"), ServiceUi.T(store, "STR_UI_NO")));
        CashQuestion = Add(new ServicePopup(context, "BuyCheckPopup", new Vector2(600, 560), ServiceUi.T(store, "STR_UI_YES"), ServiceUi.T(store, "STR_UI_NO")));
        // Both questions share their handlers. ShopFlow.TakeReward tells a gold, jewel or store
        // purchase apart by the saved offer and its Confirming flag, not by which popup was
        // answered.
        foreach (var q in new[] { Question, CashQuestion })
        {
            q.Yes.Clicked += () => TakeReward();
            q.No!.Clicked += CloseCheckPopup;
        }
        // Row i sits at y = 190 - 60 * i, so 190, 130 and 70. The names "Amount0" to "Amount2"
        // matter: Update finds the labels by them.
        string[] rows = ["STR_UI_CASH", "STR_UI_FREE_CASH", "STR_UI_CASH_AFTER"];
        for (var i = 0; i < rows.Length; i++)
        {
            CashQuestion.Face.Add(UiKit.Text("Label" + i, ServiceUi.T(store, rows[i]), new Vector2(-90, 190 - i * 60), new Vector2(300, 50), 28, Palette.Ink, align: HAlign.Left));
            CashQuestion.Face.Add(UiKit.Picture("Gem" + i, "UI/Icon/UI_lobby_icon_gem", new Vector2(110, 190 - i * 60), new Vector2(40, 40)));
            CashQuestion.Face.Add(UiKit.Text("Amount" + i, "", new Vector2(200, 190 - i * 60), new Vector2(140, 50), 30, Palette.Ink, bold: true, HAlign.Right));
        }
        // Moves the question text below the lowest amount row at y = 70, so they do not overlap.
        CashQuestion.Face.Child("Text")!.Position = new Vector2(0, -50);
        ItemGet = Add(new ServicePopup(context, "ItemGet", new Vector2(560, 360), UiKit.ConfirmCaption(store.Language)));
        ItemGet.Yes.Clicked += Flow.CloseResult;

        // Subscribed last because Redraw uses the popups, the scroll view and the key counter
        // built above.
        Flow.Changed += Redraw;
    }

    public ShopFlow Flow { get; }
    public Image Box { get; }
    public ServicePopup Question { get; }
    public ServicePopup CashQuestion { get; }
    public ServicePopup ItemGet { get; }
    public List<ShopContent> contentscripts { get; } = new();
    public override GameState State => GameState.Shop;
    public override PanelKind Kind => PanelKind.LobbyPanel;

    protected internal override void OnOpened(object? args)
    {
        // While open, the shop takes the shop advertisements' rewards and the store's messages.
        Context.Targets.Shop = OnAdReward;
        // Delegates compare equal by target and method, which lets OnClosed recognise these two
        // registrations as its own.
        Context.Targets.ItemGet = InitWithString;
        if (!loaded) { Flow.Load(); loaded = true; }
        Flow.Opening = true;
        // Stops a tween still running on the box before the scale restarts from zero, so two do
        // not drive it at once.
        Box.KillTweens();
        Box.Scale = Vector2.Zero;
        // Until this ends, Opening makes ShopFlow.TryToBuyItem return at once. The tab is set only
        // then, with tab 0 when args holds no int. SetTab raises Changed even for an unchanged
        // tab, so the popups and counter are redrawn in any case.
        Box.ScaleTo(1f, OpenSeconds, Ease.OutBack).WhenDone(() =>
        {
            Flow.Opening = false;
            SetShopContentByType(args is int tab ? tab : 0);
        });
        // Set here as well as in Redraw, since the first Changed may come only after the opening
        // animation.
        keyCounter.Text = Context.Store.Account.Energy.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected internal override void OnClosed()
    {
        Box.KillTweens();
        // Lowered directly, so the flag is down after a close however far the opening tween had
        // come.
        Flow.Opening = false;
        // Questions and results do not outlive the shop.
        if (Flow.Question != ShopQuestion.None) Flow.CloseCheckPopup();
        if (Flow.ResultText != null) Flow.CloseResult();
        // Cleared only while still this shop's own handler; one that another panel has registered
        // since is left in place.
        if (Context.Targets.Shop == OnAdReward) Context.Targets.Shop = null;
        if (Context.Targets.ItemGet == InitWithString) Context.Targets.ItemGet = null;
    }

    /// <summary>
    /// The reward names no offer: the flow buys its SavedData, the offer whose touch started the
    /// advertisement. The token goes along to the server, and refused is called if the server turns
    /// the purchase down.
    /// </summary>
    private void OnAdReward(string rewardToken, Action refused) => TakeReward(rewardToken, refused);

    public void SwapContents(int n) => Flow.SwapContents(n);

    /// <summary>
    /// Unlike SwapContents this neither checks the range nor skips the current tab. An index
    /// outside the tabs gives an empty list with no tab marked.
    /// </summary>
    public void SetShopContentByType(int n) => Flow.SetTab(n);

    /// <summary>The exit button and the back key: back to tab 0, then closed unless it is still opening.</summary>
    public void TouchedExit()
    {
        // During the opening this only selects tab 0; the tween's end then selects the requested
        // tab.
        SetShopContentByType(0);
        if (!Flow.Opening) Close();
    }

    protected internal override bool OnBackKey()
    {
        TouchedExit();
        return true;
    }

    public void TakeReward(string? rewardToken = null, Action? refused = null) => Flow.TakeReward(rewardToken, refused);

    public void CloseCheckPopup() => Flow.CloseCheckPopup();

    /// <summary>The store purchase's messages show here while the shop is open.</summary>
    public void InitWithString(string text) => Flow.ShowResult(text);

    /// <summary>
    /// Starts at -1 like ShopFlow.Tab, so a Changed before the first SetTab builds no entries.
    /// </summary>
    private int drawnTab = -1;

    private void Redraw()
    {
        // Entries are rebuilt only when the tab changes, so a question or a result leaves the list
        // and its scroll position alone.
        if (Flow.Tab != drawnTab) BuildTab(Flow.Tab);
        ShowPopup(Question, Flow.Question == ShopQuestion.General);
        ShowPopup(CashQuestion, Flow.Question == ShopQuestion.Cash);
        Question.Text = CashQuestion.Text = Flow.QuestionText;
        // Any Changed while the cash question is open restarts the count from the number now
        // shown. With 300 bought and 50 free jewels and a price of 120, the targets are 300, 50
        // and 230.
        if (Flow.Question == ShopQuestion.Cash)
        {
            var a = Flow.Amounts;
            amounts[0].CountTo(a.Cash);
            amounts[1].CountTo(a.FreeCash);
            amounts[2].CountTo(a.Left);
        }
        if (Flow.ResultText is { } result) ItemGet.Text = result;
        ShowPopup(ItemGet, Flow.ResultText != null);
        keyCounter.Text = Context.Store.Account.Energy.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update(float deltaTime)
    {
        for (var i = 0; i < amounts.Length; i++)
        {
            amounts[i].Update(deltaTime);
            ((Label)CashQuestion.Face.Child("Amount" + i)!).Text = amounts[i].Text;
        }
    }

    /// <summary>
    /// Acts only on a difference, because Redraw runs on each Changed and would otherwise reopen an
    /// open popup.
    /// </summary>
    private static void ShowPopup(ServicePopup popup, bool open)
    {
        if (open && !popup.IsOpen) popup.Open();
        else if (!open && popup.IsOpen) popup.Close();
    }

    private void BuildTab(int n)
    {
        drawnTab = n;
        for (var i = 0; i < tabMarks.Count; i++) tabMarks[i].Visible = i == n;
        foreach (var c in contentscripts) c.Destroy();
        contentscripts.Clear();
        float y = 0;
        // Positions are centres, and y is the height used so far. Two packages of height 300 land
        // at -150 and -464, two plain offers of 150 at -75 and -239. The gap of 14 is also counted
        // after the last entry.
        foreach (var offer in Flow.Entries(n))
        {
            // A tab without offers shows one package being prepared, whichever tab it is.
            ShopContent entry = n == 0 || offer is null ? new PackageContent(this, offer) : new ShopContent(this, offer);
            scroll.Content.Add(entry);
            var h = entry.Size.Y;
            entry.Position = new Vector2(325, -y - h / 2);
            y += h + 14;
            contentscripts.Add(entry);
        }
        scroll.Content.Size = new Vector2(650, y);
        scroll.ScrollToTop();
    }
}

/// <summary>One offer: its icon, title, description and price button with its currency mark.</summary>
public class ShopContent : Image
{
    protected readonly ShopManager shop;
    private readonly Label price;
    private readonly Image? mark;

    /// <summary>
    /// InitWithData is virtual and runs inside this constructor, before the body of a derived
    /// constructor. Data, shop, Button and the price label must therefore be set before that call.
    /// </summary>
    public ShopContent(ShopManager shop, Shop_Data? data, float height = 150) : base(data?.Shop_ID ?? "Preparing")
    {
        this.shop = shop;
        Data = data;
        Size = new Vector2(630, height);
        Tint = Color.White;
        PicturePath = UiKit.Skin("Panel", Size);
        HitTestable = false;
        Button = Add(ServiceUi.Button("Buy", "Green", "", new Vector2(210, -height / 2 + 56), new Vector2(190, 80), 28, GameState.Shop));
        Button.Clicked += OnTouchedContents;
        price = Button.Add(UiKit.Text("Price", "", new Vector2(22, 4), new Vector2(130, 60), 28, Color.White, bold: true));
        if (data is { Buy_Type: not MoneyType.Non } d)
        {
            mark = Button.Add(UiKit.Picture("Mark", MarkPicture(ShopRules.Mark(d.Buy_Type)), new Vector2(-62, 4), new Vector2(44, 44)));
        }
        InitWithData(data);
    }

    public Shop_Data? Data { get; }
    /// <summary>
    /// Changes only for offers paid by advertisement; for others it stays false.
    /// </summary>
    public bool ads_ready { get; private set; }
    public StateControlledButton Button { get; }
    public string PriceText => price.Text;

    public static string? MarkPicture(PriceMark m) => m switch
    {
        PriceMark.Gold => "UI/Icon/UI_lobby_icon_money",
        PriceMark.Crystal => "UI/Icon/UI_lobby_icon_gem",
        PriceMark.Advertisement => global::Art.Pictures.ServiceArt.AdMark,
        PriceMark.Store => global::Art.Pictures.ServiceArt.StoreMark,
        _ => null,
    };

    /// <summary>
    /// Adds children without removing old ones, so it is meant to run once per entry. A price of 0
    /// gives an empty text.
    /// </summary>
    public virtual void InitWithData(Shop_Data? data)
    {
        if (data is null) return;
        var store = shop.Flow.Store;
        price.Text = data.Buy_Type == MoneyType.ADS ? store.GetString("STR_WATCH_AD") : ShopRules.Price(data.Price);
        Add(UiKit.Picture("Icon", data.iconpath, new Vector2(-245, 0), new Vector2(110, 110)));
        Add(UiKit.Text("Title", store.GetString(data.strID_title), new Vector2(-30, 40), new Vector2(320, 44), 30, Palette.Ink, bold: true, HAlign.Left));
        Add(UiKit.Text("Sub", store.GetString(data.strID_sub), new Vector2(-30, -20), new Vector2(320, 70), 21, Palette.Ink, align: HAlign.Left));
        Button.Position = new Vector2(210, -20);
    }

    public void OnTouchedContents() => shop.Flow.OnTouchedContents(Data);

    /// <summary>The advertisement offers' countdown on the server clock, every frame.</summary>
    public void CheckADSTime()
    {
        // Example for a key offer with its 60 minute cooldown: last taken at 12:00:00, at 12:20:30
        // the button is off and reads "0:39:30"; from 13:00:00 it is on with the watch text.
        // PackageContent inherits this, so the countdown replaces its price too.
        if (Data is not { Buy_Type: MoneyType.ADS } d) return;
        var timer = shop.Flow.Timer(d);
        ads_ready = timer.Ready;
        Button.Interactable = timer.Ready;
        price.Text = timer.Text(shop.Flow.Store.GetString("STR_WATCH_AD"));
    }

    protected override void Update(float deltaTime) => CheckADSTime();
}

/// <summary>A package of the first tab: its picture above the price; without an offer, the picture of one being prepared.</summary>
public sealed class PackageContent : ShopContent
{
    public PackageContent(ShopManager shop, Shop_Data? data) : base(shop, data, 300) { }

    public override void InitWithData(Shop_Data? data)
    {
        var store = shop.Flow.Store;
        if (data is null)
        {
            // The button is hidden as well as disabled, since there is no offer to buy.
            Add(UiKit.Picture("Picture", ShopRules.PreparingPackage, new Vector2(0, 30), new Vector2(320, 220)));
            Add(UiKit.Text("Title", ServiceUi.T(store, "STR_UI_PREPARING"), new Vector2(0, -118), new Vector2(400, 40), 26, Palette.Ink, bold: true));
            Button.Interactable = false;
            Button.Visible = false;
            return;
        }
        Add(UiKit.Picture("Picture", data.iconpath, new Vector2(-140, 20), new Vector2(320, 220)));
        Add(UiKit.Text("Title", store.GetString(data.strID_title), new Vector2(160, 80), new Vector2(280, 80), 28, Palette.Ink, bold: true));
        Add(UiKit.Text("Sub", store.GetString(data.strID_sub), new Vector2(160, -10), new Vector2(280, 110), 20, Palette.Ink));
        ((Label)Button.Child("Price")!).Text = ShopRules.Price(data.Price);
        Button.Position = new Vector2(160, -100);
    }
}

/// <summary>An amount that counts from what it shows to a new value in 0.2 s, then shows it as "{0:#,###}" ("0" for 0).</summary>
public sealed class CountingAmount
{
    public const float Seconds = 0.2f;
    private long from, to;
    /// <summary>
    /// Starting at the full duration marks a new counter as idle, so Update leaves "0" until
    /// CountTo is called.
    /// </summary>
    private float elapsed = Seconds;

    public string Text { get; private set; } = "0";

    public void CountTo(long target)
    {
        // Reads the start value back from the shown text, so a count interrupted halfway goes on
        // from there. Commas go first because NumberStyles.None accepts digits only.
        from = long.TryParse(Text.Replace(",", ""), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        to = target;
        elapsed = 0;
    }

    public void Update(float dt)
    {
        if (elapsed >= Seconds) return;
        elapsed += dt;
        // From 0 to 6000, after 0.1 s the text is "3000", without a comma; at 0.2 s it takes the
        // exact target and becomes "6,000". A count downwards works alike, as to - from is then
        // negative.
        var value = elapsed >= Seconds ? to : from + (long)Math.Round((to - from) * (double)(elapsed / Seconds));
        Text = elapsed >= Seconds ? ShopRules.Amount((uint)Math.Max(0, value)) : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
