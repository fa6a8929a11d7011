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
    private readonly List<Image> tabMarks = new();
    private readonly List<StateControlledButton> tabs = new();
    private static readonly Vector2 TabSize = new(206, 50);
    // The cash question's amounts count from what they show to the new values in 0.2 s.
    private readonly CountingAmount[] amounts = [new(), new(), new()];
    private bool loaded;

    public ShopManager(GameContext context) : base("ShopPopup", context)
    {
        var host = new ContextServiceHost(context);
        Flow = new ShopFlow(host, host, host);
        var store = context.Store;
        // Above the lobby's buttons, which stay live: they replace the shop with another panel.
        Box = ServiceUi.Sheet(this, ServiceUi.T(store, "STR_UI_SHOP"), ServiceUi.LobbySheetAt, ServiceUi.LobbySheet, out var exit, GameState.Shop);
        exit.Clicked += TouchedExit;

        Box.Add(UiKit.Picture("KeyIcon", "UI/Icon/UI_lobby_icon_Key", new Vector2(-300, 281), new Vector2(44, 44)));
        keyCounter = Box.Add(UiKit.Text("KeyCounter", "", new Vector2(-205, 281), new Vector2(130, 44), 28, Palette.Ink, bold: true, HAlign.Left));
        // Two rows of three, so every tab's caption reads at 24 px in both languages.
        for (var i = 0; i < ShopRules.TabCount; i++)
        {
            var n = i;
            var tab = Box.Add(ServiceUi.Button("Tab" + i, "Blue", ServiceUi.T(store, TabKeys[i]), new Vector2(-212 + i % 3 * 212, 224 - i / 3 * 56), TabSize, 24, GameState.Shop));
            tab.Clicked += () => SwapContents(n);
            var mark = tab.Add(Image.Rect("Active", new Vector2(0, -17), new Vector2(150, 5), Palette.Ink));
            mark.HitTestable = false;
            tabMarks.Add(mark);
            tabs.Add(tab);
        }
        scroll = Box.Add(ScrollView.Create("Scroll", new Vector2(0, -92), new Vector2(650, 436), new Vector2(650, 0), Color.White));
        scroll.DrawBackground = false;

        Question = Add(new ServicePopup(context, "BuyCheckPopup2", new Vector2(600, 500), ServiceUi.T(store, "STR_UI_YES"), ServiceUi.T(store, "STR_UI_NO")));
        CashQuestion = Add(new ServicePopup(context, "BuyCheckPopup", new Vector2(600, 560), ServiceUi.T(store, "STR_UI_YES"), ServiceUi.T(store, "STR_UI_NO")));
        foreach (var q in new[] { Question, CashQuestion })
        {
            q.Yes.Clicked += () => TakeReward();
            q.No!.Clicked += CloseCheckPopup;
        }
        // Bought and free jewels by their own names, then what is left; the price on top.
        string[] rows = ["STR_UI_PAID_JEWELS", "STR_UI_FREE_JEWELS", "STR_UI_JEWELS_LEFT", "STR_UI_JEWEL_PRICE"];
        for (var i = 0; i < rows.Length; i++)
        {
            var y = i == 3 ? 214 : 159 - i * 52;
            CashQuestion.Face.Add(UiKit.Text("Label" + i, ServiceUi.T(store, rows[i]), new Vector2(-90, y), new Vector2(330, 48), 26, Palette.Ink, bold: i == 3, HAlign.Left));
            CashQuestion.Face.Add(UiKit.Picture("Gem" + i, "UI/Icon/UI_lobby_icon_gem", new Vector2(110, y), new Vector2(40, 40)));
            CashQuestion.Face.Add(UiKit.Text("Amount" + i, "", new Vector2(200, y), new Vector2(140, 48), 28, Palette.Ink, bold: true, HAlign.Right));
        }
        var text = (Label)CashQuestion.Face.Child("Text")!;
        text.Position = new Vector2(0, -70);
        text.Size = new Vector2(540, 110);
        text.FontSize = 28;
        ItemGet = Add(new ServicePopup(context, "ItemGet", new Vector2(560, 360), UiKit.ConfirmCaption(store.Language)));
        ItemGet.Yes.Clicked += Flow.CloseResult;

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
        if (Flow.Tab != drawnTab) BuildTab(Flow.Tab);
        ShowPopup(Question, Flow.Question == ShopQuestion.General);
        ShowPopup(CashQuestion, Flow.Question == ShopQuestion.Cash);
        CashQuestion.Text = Flow.QuestionText;
        Question.Text = Flow.QuestionPrice is { } price ? Flow.QuestionText + "\n\n" + price : Flow.QuestionText;
        if (Flow.Question == ShopQuestion.Cash)
        {
            var a = Flow.Amounts;
            amounts[0].CountTo(a.Cash);
            amounts[1].CountTo(a.FreeCash);
            amounts[2].CountTo(a.Left);
            ((Label)CashQuestion.Face.Child("Amount3")!).Text = ShopRules.Amount(Flow.SavedData?.Price ?? 0);
        }
        foreach (var c in contentscripts) c.ShowBought();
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
        for (var i = 0; i < tabMarks.Count; i++)
        {
            tabMarks[i].Visible = i == n;
            // The open tab in orange, the others in blue.
            tabs[i].PicturePath = UiKit.Skin(i == n ? "Button_Orange" : "Button_Blue", TabSize);
        }
        foreach (var c in contentscripts) c.Destroy();
        contentscripts.Clear();
        float y = 0;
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

/// <summary>One offer: its icon, title, what it gives, description and price button with its currency mark.</summary>
public class ShopContent : Image
{
    protected readonly ShopManager shop;
    private readonly Label price;
    private readonly Image? mark;
    private readonly Vector2 buttonSize;
    private bool? lookedReady;

    public ShopContent(ShopManager shop, Shop_Data? data, float height = 190, Vector2? button = null) : base(data?.Shop_ID ?? "Preparing")
    {
        this.shop = shop;
        Data = data;
        buttonSize = button ?? new Vector2(190, 80);
        Size = new Vector2(630, height);
        Tint = Color.White;
        PicturePath = UiKit.Skin("Panel", Size);
        HitTestable = false;
        Button = Add(ServiceUi.Button("Buy", "Green", "", new Vector2(210, -30), buttonSize, 28, GameState.Shop));
        Button.Clicked += OnTouchedContents;
        price = Button.Add(UiKit.Text("Price", "", new Vector2(22, 4), new Vector2(buttonSize.X - 60, 60), 28, Palette.Ink, bold: true));
        if (data is { Buy_Type: not MoneyType.Non } d)
        {
            mark = Button.Add(UiKit.Picture("Mark", MarkPicture(ShopRules.Mark(d.Buy_Type)), new Vector2(-buttonSize.X / 2 + 33, 4), new Vector2(44, 44)));
        }
        InitWithData(data);
    }

    public Shop_Data? Data { get; }
    public bool ads_ready { get; private set; }
    public StateControlledButton Button { get; }
    public string PriceText => price.Text;
    /// <summary>A one-time store offer this account has bought: shown as bought, not for sale.</summary>
    public bool Bought { get; private set; }

    public static string? MarkPicture(PriceMark m) => m switch
    {
        PriceMark.Gold => "UI/Icon/UI_lobby_icon_money",
        PriceMark.Crystal => "UI/Icon/UI_lobby_icon_gem",
        PriceMark.Advertisement => global::Art.Pictures.ServiceArt.AdMark,
        PriceMark.Store => global::Art.Pictures.ServiceArt.StoreMark,
        _ => null,
    };

    public virtual void InitWithData(Shop_Data? data)
    {
        if (data is null) return;
        var store = shop.Flow.Store;
        price.Text = data.Buy_Type == MoneyType.ADS ? store.GetString("STR_WATCH_AD") : ShopRules.PriceText(data);
        Add(UiKit.Picture("Icon", data.iconpath, new Vector2(-245, 0), new Vector2(110, 110)));
        // The text column ends before the button, so nothing runs under it.
        Add(UiKit.Text("Title", store.GetString(data.strID_title), new Vector2(-40, 68), new Vector2(290, 36), 28, Palette.Ink, bold: true, HAlign.Left));
        // Room for two lines of goods, then three of description.
        Add(UiKit.Text("Contents", shop.Flow.Contents(data), new Vector2(-40, 23), new Vector2(290, 54), 24, Palette.Ink, bold: true, HAlign.Left));
        Add(UiKit.Text("Sub", store.GetString(data.strID_sub), new Vector2(-40, -52), new Vector2(290, 74), 22, Palette.Ink, align: HAlign.Left));
    }

    public void OnTouchedContents() => shop.Flow.OnTouchedContents(Data);

    /// <summary>The bought look of a one-time offer, from the server's answer.</summary>
    public void ShowBought()
    {
        var bought = Data is { Buy_Type: MoneyType.IAP } d && shop.Flow.BoughtOnce.Contains(d.Shop_ID);
        if (bought == Bought) return;
        Bought = bought;
        if (mark != null) mark.Visible = !bought;
        Look(available: !bought);
        price.Position = bought ? new Vector2(0, 4) : new Vector2(22, 4);
        price.Size = new Vector2(buttonSize.X - (bought ? 20 : 60), 60);
        price.Text = bought ? shop.Flow.Store.GetString("STR_UI_SHOP_BOUGHT_ONCE") : ShopRules.PriceText(Data!);
    }

    /// <summary>Green while it can be bought; grey while it cannot (still pressable, so it says why).</summary>
    private void Look(bool available) => Button.PicturePath = UiKit.Skin(available ? "Button_Green" : "Button_Grey", buttonSize);

    /// <summary>The advertisement offers' countdown on the server clock, every frame.</summary>
    public void CheckADSTime()
    {
        if (Data is not { Buy_Type: MoneyType.ADS } d) return;
        var timer = shop.Flow.Timer(d);
        if (timer.Ready != lookedReady) Look(timer.Ready);
        lookedReady = ads_ready = timer.Ready;
        price.Text = timer.Text(shop.Flow.Store.GetString("STR_WATCH_AD"));
    }

    protected override void Update(float deltaTime) => CheckADSTime();
}

/// <summary>A package of the first tab: its picture beside its title, goods, description and price; without an offer, the picture of one being prepared.</summary>
public sealed class PackageContent : ShopContent
{
    public PackageContent(ShopManager shop, Shop_Data? data) : base(shop, data, 360, new Vector2(240, 76)) { }

    public override void InitWithData(Shop_Data? data)
    {
        var store = shop.Flow.Store;
        if (data is null)
        {
            Add(UiKit.Picture("Picture", ShopRules.PreparingPackage, new Vector2(0, 30), new Vector2(320, 220)));
            Add(UiKit.Text("Title", ServiceUi.T(store, "STR_UI_PREPARING"), new Vector2(0, -118), new Vector2(400, 40), 26, Palette.Ink, bold: true));
            Button.Interactable = false;
            Button.Visible = false;
            return;
        }
        Add(UiKit.Picture("Picture", data.iconpath, new Vector2(-170, 10), new Vector2(260, 220)));
        Add(UiKit.Text("Title", store.GetString(data.strID_title), new Vector2(135, 140), new Vector2(330, 60), 28, Palette.Ink, bold: true));
        Add(UiKit.Text("Contents", shop.Flow.Contents(data), new Vector2(135, 70), new Vector2(330, 90), 24, Palette.Ink, bold: true));
        Add(UiKit.Text("Sub", store.GetString(data.strID_sub), new Vector2(135, -28), new Vector2(330, 90), 22, Palette.Ink));
        ((Label)Button.Child("Price")!).Text = ShopRules.PriceText(data);
        Button.Position = new Vector2(135, -125);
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
