/*
 * Creates the prison's node tree and fills the fields that the selection, taming and heart steps
 * work with. Build makes the main panel first, then calls BuildInfo for the selected prisoner's
 * plate and BuildPopup for the taming popup, and last adds the layers that lie over both. Some
 * nodes are kept in fields, while others are found again by name, so names matter as much as
 * fields. PrisonResetQuestion is a small panel of its own that passes a yes back to the manager.
 */
using Engine.Scenes;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Familiars;

// The prison's nodes.
public sealed partial class PrisonerManager
{
    // Below the lobby's top bar, above the fence.
    private static readonly Vector2[] PicturePlaces = [new(-170, 238), new(170, 238), new(-170, -38), new(170, -38)];

    private void Build()
    {
        var store = Context.Store;
        panel = Add(new Node("Panel") { Size = Size });
        panel.Add(UiKit.Picture("Backdrop", "UI/Familiar/Prison_Backdrop", Vector2.Zero, Size, hit: true));
        UiKit.ShadedText(panel, "Title", store.GetString("STR_UI_PRISON"), new Vector2(0, 405), new Vector2(300, 64), 42, Palette.Gold);

        // PicturePlaces has four entries, so a PictureCount above 4 would read past its end.
        for (int i = 0; i < PictureCount; i++)
        {
            // The long press captures this copy; the loop variable itself would have moved on to
            // PictureCount by the time a finger is held down.
            int index = i;
            var pic = panel.Add(new HoldButton("prisoner" + i, Live) { Position = PicturePlaces[i], Size = new Vector2(250, 250), Tint = Color.Transparent });
            pic.Add(UiKit.Picture("Base", null, new Vector2(0, 12), new Vector2(216, 216)));
            pic.Add(UiKit.Picture("Picture", null, new Vector2(0, 22), new Vector2(186, 186)));
            pic.Add(UiKit.Text("Name", "", new Vector2(0, -113), new Vector2(250, 30), 22, Color.White, bold: true));
            pic.Add(UiKit.Bar("Like", "Fill", new Vector2(0, -136), new Vector2(180, 14), "Red", out _));
            // The hiding applies to the heart that Add returns, not to the prisoner's button.
            pic.Add(UiKit.Picture("Tamed", FamiliarUi.Heart, new Vector2(92, 100), new Vector2(52, 52))).Visible = false;
            pic.Clicked += () => TouchedPrisoner(pic);
            pic.LongPressed += () => PeekPrisoner(index);
            // Added in loop order, so a button's place in the list equals its prisoner index.
            allprisoner.Add(pic);
        }

        fence = panel.Add(UiKit.Picture("Fence", "UI/Familiar/Prison_Fence", new Vector2(0, -419), new Vector2(720, 420)));

        exit = panel.Add(UiKit.SkinButton(new StateControlledButton("Exit", Live), "Red", "", new Vector2(300, 405), new Vector2(76, 76), icon: SkinPictures.Close));
        ((StateControlledButton)exit).Clicked += TouchedExit;

        ShuffleButton = panel.Add(UiKit.SkinButton(new StateControlledButton("ShuffleButton", Live), "Blue", store.GetString("STR_UI_PRISON_RESET"),
            new Vector2(-225, 405), new Vector2(210, 70), 24));
        ShuffleButton.Add(UiKit.Picture("WaitIcon", "UI/Familiar/Wait", new Vector2(92, 26), new Vector2(46, 46)));
        ShuffleButton.Clicked += TouchedShuffle;

        BuildInfo();
        BuildPopup();
        resetQuestion = Add(new PrisonResetQuestion(Context, this));
        // The parent of the flying hearts. MakeHeart converts the start and target into this
        // node's local space, and its place after the panel and popup lets hearts pass over them.
        hearts = Add(new Node("Hearts") { Size = Size });
        // Added last so that it covers everything built before it. It is transparent, so taps are
        // held off without dimming the scene; MakeHeart shows it and the landing of the hearts
        // hides it.
        FrontBlind = Add(UiKit.Blocker("FrontBlind"));
        FrontBlind.Tint = Color.Transparent;
        FrontBlind.Visible = false;
    }

    private void BuildInfo()
    {
        var store = Context.Store;
        // Lies almost exactly where the fence is and is added after it, so it covers the fence
        // once a prisoner's details are shown.
        targetinfo = panel.Add(new Node("targetinfo") { Position = new Vector2(0, -420), Size = new Vector2(700, 400), Visible = false });
        var plate = targetinfo.Add(UiKit.DarkPlate("Plate", new Vector2(0, -10), new Vector2(700, 360)));
        plate.HitTestable = true;
        // The two frames move into the taming popup while it is open. These are the places
        // CloseTamingPopup puts them back to, so they must be set before the frames are built from
        // them.
        iconHome = new Vector2(-210, 40);
        gaugeHome = new Vector2(110, 70);
        iconframe = targetinfo.Add(UiKit.Picture("iconframe", null, iconHome, new Vector2(220, 220)));
        // A child of the frame, as the gauges are of theirs, so it travels along when the frame
        // changes parent.
        targetimage = iconframe.Add(UiKit.Picture("targetimage", null, new Vector2(0, 10), new Vector2(190, 190)));
        gaugeframe = targetinfo.Add(UiKit.Picture("gaugeframe", "UI/Familiar/Gauge_Frame", gaugeHome, new Vector2(400, 58)));
        Gauge = gaugeframe.Add(UiKit.Picture("Gauge", "UI/Familiar/Gauge_Fill", new Vector2(14, 0), new Vector2(360, 32)));
        Gauge.FillAmount = 0;
        // The same place and size as Gauge, so equal fill amounts end at the same point.
        Tempgauge = gaugeframe.Add(UiKit.Picture("Tempgauge", "UI/Familiar/Gauge_Fill", new Vector2(14, 0), new Vector2(360, 32)));
        // The preview stands out from the gauge it extends: a light gold that blinks.
        Tempgauge.Tint = new Color(255, 226, 120, 230);
        Tempgauge.Visible = false;
        // The real gauge covers the preview up to its own fill and only the gain shows: with 0.4
        // filled and a preview of 0.6, that is 72 of the 360 units.
        Gauge.BringToFront();
        NameText = targetinfo.Add(UiKit.Text("NameText", "", new Vector2(110, 130), new Vector2(400, 50), 34, Color.White, bold: true));
        // Not kept in a field: AnimateGauge finds it by this name to write the current and the
        // full affection.
        targetinfo.Add(UiKit.Text("Affection", "", new Vector2(110, 20), new Vector2(400, 36), 24, Palette.Gold));
        var tree = targetinfo.Add(UiKit.SkinButton(new StateControlledButton("UpgradeTree", Live), "Grey", store.GetString("STR_UI_UPGRADE_TREE"),
            new Vector2(230, -40), new Vector2(180, 60), 22));
        tree.Clicked += TouchUpgradeTreeShow;
        // The caption carries the amount owned when the node is built, so it goes stale with each
        // feeding until RefreshItemCounts writes it again. The id there and in the icon path must
        // stay the same as here.
        tamingleft = targetinfo.Add(UiKit.SkinButton(new StateControlledButton("tamingleft", Live), "Green", ItemName(119),
            new Vector2(-160, -120), new Vector2(290, 96), 26, icon: "Item/119"));
        tamingleft.Clicked += TouchedTamingWithElement;
        tamingright = targetinfo.Add(UiKit.SkinButton(new StateControlledButton("tamingright", Live), "Orange", ItemName(120),
            new Vector2(160, -120), new Vector2(290, 96), 26, icon: "Item/120"));
        tamingright.Clicked += TouchedTamingWithJewel;
    }

    /// <summary>
    /// Gives the name and the amount owned, such as "Bread ×5"; an id without item data leaves only
    /// the amount.
    /// </summary>
    private string ItemName(uint id)
    {
        var item = Context.Store.GetItemDataByID(id);
        var name = item is null ? "" : Context.Store.GetString(item.String_ID);
        return $"{name} ×{Context.Store.GetInvenItemDataByID(id).amount}";
    }

    private void RefreshItemCounts()
    {
        SetCaption(tamingleft, ItemName(119));
        SetCaption(tamingright, ItemName(120));
    }

    private static void SetCaption(Node button, string text)
    {
        // A skin button may draw its caption twice, as text and as shade. Both are written, or the
        // old count would show behind the new one; a child that is absent is skipped.
        if (button.Child("Text") is Label l) l.Text = text;
        if (button.Child("Shade") is Label s) s.Text = text;
    }

    private void BuildPopup()
    {
        var store = Context.Store;
        // A plain node and not a panel, so nothing opens it by itself: OpenTaming sets both the
        // game state and Visible, and CloseTamingPopup takes them back.
        UseTamingItemPopup = Add(new Node("UseTamingItemPopup") { Size = Size, Visible = false });
        UseTamingItemPopup.Add(UiKit.Blocker("Dim"));
        var box = UiKit.Panel("Box", new Vector2(0, 0), new Vector2(640, 560));
        popupBox = UseTamingItemPopup.Add(box);
        UiKit.MakeSheet(box);
        box.Add(UiKit.Text("Title", store.GetString("STR_UI_TAMING_TITLE"), new Vector2(0, 230), new Vector2(560, 50), 34, Palette.Ink, bold: true));
        // The hearts the slider's items give, in figures: a small share hides under the gauge's heart.
        PreviewText = box.Add(UiKit.Text("PreviewText", "", new Vector2(100, 62), new Vector2(300, 40), 28, Palette.Rim, bold: true));
        UseTamingItemText = box.Add(UiKit.Text("UseTamingItemText", "", new Vector2(0, -40), new Vector2(560, 60), 28, Palette.Ink));
        UseTamingItemSlider = box.Add(Slider.Create("UseTamingItemSlider", new Vector2(0, -110), 460, Palette.Well, Palette.Rim));
        // One step is one item. The range is not set here, because OpenTaming sets it from the
        // model at each opening.
        UseTamingItemSlider.WholeNumbers = true;
        ((Image)UseTamingItemSlider.Child("Handle")!).PicturePath = "UI/Skin/Slider_Knob";
        UseTamingItemSlider.ValueChanged += OnSliderChanged;
        // Takes the UseTamingItem state instead of Live, since that is the state OpenTaming
        // changes to.
        var use = box.Add(UiKit.SkinButton(new StateControlledButton("Use", GameState.UseTamingItem), "Green", store.GetString("STR_UI_USE"),
            new Vector2(140, -210), new Vector2(220, 80), 30));
        use.Clicked += UseTaming;
        var cancel = box.Add(UiKit.SkinButton(new StateControlledButton("Cancel", GameState.UseTamingItem), "Grey", store.GetString("STR_UI_CANCEL"),
            new Vector2(-140, -210), new Vector2(220, 80), 30));
        cancel.Clicked += CancelTaming;
    }
}

/// <summary>Before the reset's sponsor clip plays: what it is and what it brings, watch or not.</summary>
public sealed class PrisonResetQuestion : Game.App.Screens.Panel
{
    public PrisonResetQuestion(GameContext context, PrisonerManager owner) : base("ResetQuestion", context)
    {
        var store = context.Store;
        Add(UiKit.Blocker("Dim"));
        var box = Add(UiKit.Panel("Box", Vector2.Zero, new Vector2(620, 420)));
        UiKit.MakeSheet(box);
        box.Add(UiKit.Text("Text", store.GetString("STR_UI_PRISON_RESET_AD_QUESTION"), new Vector2(0, 60), new Vector2(560, 220), 30, Palette.Ink));
        var yes = box.Add(UiKit.SkinButton(new StateControlledButton("Watch", GameState.NormalPopup), "Blue", store.GetString("STR_WATCH_AD"),
            new Vector2(140, -130), new Vector2(240, 86), 30));
        // Yes goes straight to the manager, and this handler does not close the question itself;
        // no only closes it.
        yes.Clicked += owner.ResetConfirmed;
        var no = box.Add(UiKit.SkinButton(new StateControlledButton("Cancel", GameState.NormalPopup), "Grey", store.GetString("STR_UI_CANCEL"),
            new Vector2(-140, -130), new Vector2(240, 86), 30));
        no.Clicked += Close;
    }

    /// <summary>
    /// The same state both buttons were given above; they must agree.
    /// </summary>
    public override GameState State => GameState.NormalPopup;

    protected internal override void OnOpened(object? args) => UiKit.Grow(Child("Box")!);
}
