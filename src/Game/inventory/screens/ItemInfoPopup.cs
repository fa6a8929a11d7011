/*
 * Shows one owned stack or piece and carries out its sale, locking or reinforcement. The two
 * InitWithData overloads of the info popup each set one of ItemData and EquipData and clear the
 * other, and the button handlers branch on which is set. A sale goes to the child sell popup,
 * which builds a SellQuote, lets the slider change it and, on confirmation, calls back into the
 * info popup. That popup closes itself and asks the store. Sale and lock callbacks do nothing on
 * refusal; on success they also have the bag rebuild its list.
 */
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.App;
using Game.App.Ui;
using GameData;
using Microsoft.Xna.Framework;
using Protocol;
using InvenItemData = Protocol.InvenItemData;
using Vector2 = System.Numerics.Vector2;

namespace Game.Inventory;

/// <summary>
/// The details of a stack or a piece ("ItemInfoPopup"). The item pane sells a stack; the equipment
/// pane sells, locks and reinforces a piece. Controls under "Box/Face": "Icon", "Stars", "Grade",
/// "Name", "Amount", "Description", "SellButton", "UseButton", "LockButton", "ReinforceButton", "CloseButton".
/// </summary>
public sealed class ItemInfoPopup : BagPopup
{
    /// <summary>
    /// Tint of the reinforce button once the piece is at its maximum level. The button stays
    /// touchable, so OnTouchedUpgrade can answer with a notice.
    /// </summary>
    public static readonly Color buttoncolor = new(150, 150, 150);

    private readonly InvenManager _inventory;
    private readonly Image _icon, _stars, _grade, _glow;
    private readonly Label _gradeText, _name, _amount, _description;
    private readonly StateControlledButton _sell, _use, _lock, _reinforce;

    public ItemInfoPopup(GameContext context, InvenManager inventory) : base("ItemInfoPopup", context, new Vector2(620, 820))
    {
        _inventory = inventory;
        _glow = Face.Add(UiKit.Picture("Glow", BagPictures.Glow, new Vector2(0, 250), new Vector2(260, 260)));
        Face.Add(UiKit.Picture("IconSlot", BagPictures.Slot(new Vector2(170, 170)), new Vector2(0, 250), new Vector2(170, 170)));
        _icon = Face.Add(UiKit.Picture("Icon", null, new Vector2(0, 256), new Vector2(140, 140)));
        _stars = Face.Add(UiKit.Picture("Stars", EquipmentLook.StarSheet, new Vector2(0, 150), new Vector2(140, 35)));
        _stars.SheetColumns = 4;
        _grade = Face.Add(UiKit.Picture("Grade", "UI/Inven/Grade_Badge@72x36", new Vector2(70, 320), new Vector2(72, 36)));
        _gradeText = _grade.Add(UiKit.Text("Text", "", Vector2.Zero, new Vector2(72, 36), 24, Color.White, bold: true));
        _name = Caption("Name", "", new Vector2(0, 100), new Vector2(560, 50), 32);
        _name.Bold = true;
        _amount = Caption("Amount", "", new Vector2(0, 55), new Vector2(560, 40), 24);
        _description = Caption("Description", "", new Vector2(0, -70), new Vector2(540, 200), 24);
        _description.VAlign = VAlign.Top;
        _sell = Button("SellButton", "Orange", "STR_UI_SELL", new Vector2(-150, -300), new Vector2(240, 86), OnTouchedSell);
        _use = Button("UseButton", "Green", "STR_UI_USE", new Vector2(150, -300), new Vector2(240, 86), OnTouchedUse);
        // Shares its position with the use button, so the two must not be visible together: the
        // stack overload of InitWithData hides this one, the piece overload hides the other.
        _reinforce = Button("ReinforceButton", "Green", "STR_UI_REINFORCE", new Vector2(150, -300), new Vector2(240, 86), OnTouchedUpgrade);
        _lock = Face.Add(new StateControlledButton("LockButton", GameState.ItemInfo)
            { Position = new Vector2(230, 330), Size = new Vector2(72, 72), PicturePath = BagPictures.Padlock, Tint = Color.White });
        _lock.Clicked += OnTouchedLock;
        var close = Face.Add(new StateControlledButton("CloseButton", GameState.ItemInfo)
            { Position = new Vector2(-240, 340), Size = new Vector2(72, 72), PicturePath = SkinPictures.Close, Tint = Color.White });
        close.Clicked += TouchedExit;
        // The sell popup gets this popup because its confirm button calls back SellItem or
        // SellEquipment here.
        SellPopup = Add(new ItemSellPopup(context, this));
        ReinforcePopup = Add(new EquipmentReinforcePopup(context, this, inventory));
    }

    public override GameState State => GameState.ItemInfo;
    public InvenItemData? ItemData { get; private set; }
    public InvenEquipmentData? EquipData { get; private set; }
    /// <summary>
    /// Written only by RefreshEquipmentInfo, so it describes the piece last drawn. With a
    /// MaxUpgrade of 5, level 4 gives true and level 5 gives false.
    /// </summary>
    public bool upgrade { get; private set; }
    public ItemSellPopup SellPopup { get; }
    public EquipmentReinforcePopup ReinforcePopup { get; }
    public Label NameText => _name;
    public Label GradeText => _gradeText;
    public Label DescriptionText => _description;
    public Image GradeBadge => _grade;
    public StateControlledButton SellButton => _sell;
    public StateControlledButton ReinforceButton => _reinforce;

    /// <summary>
    /// Fills the pane before opening it. A stack whose ItemID has no game data still opens, with
    /// its amount but with no picture, name or description.
    /// </summary>
    public void InitWithData(InvenItemData d)
    {
        ItemData = d;
        EquipData = null;
        var kind = Store.GetItemDataByID(d.ItemID);
        _sell.Visible = SellQuote.CanSell(d);
        _grade.Visible = _stars.Visible = _lock.Visible = _reinforce.Visible = _glow.Visible = false;
        _icon.PicturePath = kind?.Icon_Path;
        _amount.Visible = true;
        _amount.Text = Text("STR_UI_ITEM_AMOUNT") + " " + d.amount;
        _description.Text = kind is null ? "" : Store.GetString(kind.String_Sub_ID);
        _name.Text = kind is null ? "" : Store.GetString(kind.String_ID);
        // With no game data the left side is null, which does not equal Usable, so the button
        // stays hidden.
        _use.Visible = kind?.Item_Type == ItemType.Usable;
        Open();
    }

    public void InitWithData(InvenEquipmentData d)
    {
        EquipData = d;
        ItemData = null;
        // The glow is hidden here because an earlier ShowReinforced may have left it showing. The
        // grade badge is left to RefreshEquipmentInfo, since it depends on the level.
        _use.Visible = _amount.Visible = _glow.Visible = false;
        _sell.Visible = _reinforce.Visible = _lock.Visible = _stars.Visible = true;
        Open();
        RefreshEquipmentInfo();
    }

    /// <summary>Redraws the equipment pane from the piece (also after a reinforcement).</summary>
    public void RefreshEquipmentInfo()
    {
        // Leaves the pane as it is when no piece is set or its game data is missing; the lock
        // callback relies on this when its search finds nothing.
        if (EquipData is not { } d || Store.GetEquipmentDataByID(d.ItemID) is not { } kind) return;
        _icon.PicturePath = kind.IconPath;
        _stars.Frame = EquipmentLook.StarFrame(kind);
        var grade = EquipmentLook.Grade(d.level);
        _grade.Visible = grade is not null;
        _gradeText.Text = grade ?? "";
        upgrade = d.level < kind.MaxUpgrade;
        _reinforce.Tint = upgrade ? Color.White : buttoncolor;
        _description.Text = EquipmentLook.Description(Store, kind, d.level);
        _name.Text = EquipmentLook.Name(Store, kind, d.level);
        // An unlocked piece keeps a faint padlock (alpha 110 of 255) instead of none, because the
        // same control is what locks it.
        _lock.Tint = d.isLocked ? Color.White : new Color(255, 255, 255, 110);
    }

    /// <summary>A reinforcement went through: the pane redraws and the piece shines.</summary>
    public void ShowReinforced()
    {
        RefreshEquipmentInfo();
        Context.Sound.PlayFx(BagPictures.ReinforceSound);
        _glow.Visible = true;
        _glow.Scale = new Vector2(0.4f);
        // The glow grows from 0.4 to 1.2 of its size in half a second, then hides until the next
        // reinforcement.
        _glow.ScaleTo(1.2f, 0.5f, Ease.OutBack).WhenDone(() => _glow.Visible = false);
        for (int i = 0; i < 8; i++)
        {
            // Eight sparks fly out 45 degrees apart, ending 120 units from the icon's centre at
            // (0, 250). For i = 2 the angle is a quarter turn, so that spark ends at (0, 370).
            // Each is destroyed on arrival, otherwise every reinforcement would leave eight more
            // pictures on the face.
            double a = i * Math.PI / 4;
            var spark = Face.Add(UiKit.Picture("Spark" + i, BagPictures.Spark, new Vector2(0, 250), new Vector2(40, 40)));
            spark.MoveTo(new Vector2((float)Math.Cos(a) * 120, 250 + (float)Math.Sin(a) * 120), 0.5f, Ease.OutQuad).WhenDone(spark.Destroy);
        }
    }

    public void OnTouchedUpgrade()
    {
        if (EquipData is null) return;
        if (upgrade) ReinforcePopup.InitWithEquipmentData(EquipData);
        else Context.Messages.Notice(Text("STR_CANT_REINFORCE"));
    }

    public void OnTouchedSell()
    {
        if (ItemData is { } item) SellPopup.InitWithData(item);
        else if (EquipData is { } piece)
        {
            // Only pieces carry a lock, so the stack branch above has no such test.
            if (piece.isLocked) { Context.Messages.Notice(Text("STR_UI_LOCKED_PIECE")); return; }
            SellPopup.InitWithData(piece);
        }
    }

    /// <summary>Taming cakes are used in the prison: the use button takes the player there.</summary>
    public void OnTouchedUse()
    {
        TouchedExit();
        _inventory.TouchedExit();
        Host.Open(GameState.Prison);
    }

    /// <summary>Locks or unlocks the piece on the server; every list shows the server's answer.</summary>
    public void OnTouchedLock()
    {
        if (EquipData is not { } piece) return;
        // Kept so that the callback can find the piece again in the store's list and show the
        // state held there after the answer.
        var index = piece.index;
        Store.SetEquipmentLock(piece, !piece.isLocked, ok =>
        {
            if (!ok) return;
            EquipData = Store.GetInvenEquipmentDatas().Find(p => p.index == index);
            // The answer can arrive after the player has closed the pane; the bag is still
            // refreshed then.
            if (IsOpen) RefreshEquipmentInfo();
            _inventory.ResetItemInven();
        });
    }

    public void SellItem(InvenItemData d, uint count)
    {
        // Closes before the request is sent, so the pane does not stay open on a stack that may be
        // gone. A refused sale therefore plays no sound and leaves the bag's list untouched.
        TouchedExit();
        Store.SellInvenItem(d.ItemID, count, ok =>
        {
            if (!ok) return;
            Context.Sound.PlayFx(BagPictures.SellSound);
            _inventory.ResetItemInven();
        });
    }

    public void SellEquipment(InvenEquipmentData d)
    {
        TouchedExit();
        // The store sells pieces by list, so the single piece is wrapped in one.
        Store.SellInvenEquipments([d], o =>
        {
            if (!o.Ok) return;
            Context.Sound.PlayFx(BagPictures.SellSound);
            _inventory.ResetItemInven();
        });
    }

    public void TouchedExit() => Close();
}

/// <summary>
/// How many to sell and for how much ("ItemSellPopup"). Controls under "Box/Face": "Question",
/// "Slider", "SellButton", "CancelButton".
/// </summary>
public sealed class ItemSellPopup : BagPopup
{
    private readonly ItemInfoPopup _info;
    private readonly Label _question;
    private readonly Slider _slider;
    /// <summary>
    /// The offer being confirmed, replaced by each InitWithData and null until the first. It
    /// carries the record as well as the count, so SellItem needs nothing else.
    /// </summary>
    private SellQuote? _quote;

    public ItemSellPopup(GameContext context, ItemInfoPopup info) : base("ItemSellPopup", context, new Vector2(600, 480))
    {
        _info = info;
        _question = Caption("Question", "", new Vector2(0, 90), new Vector2(540, 160), 28);
        _slider = Face.Add(Slider.Create("Slider", new Vector2(0, -30), 460, new Color(120, 84, 52), Palette.Gold));
        _slider.WholeNumbers = true;
        // The knob is restyled only if the slider has a "Handle" child that is an image.
        if (_slider.Child("Handle") is Image knob) { knob.PicturePath = "UI/Skin/Slider_Knob"; knob.Size = new Vector2(52, 52); }
        _slider.ValueChanged += SliderValueChanged;
        Button("SellButton", "Orange", "STR_UI_SELL", DialogButtons.Yes(140, -160), new Vector2(240, 86), SellItem);
        Button("CancelButton", "Grey", "STR_UI_CANCEL", DialogButtons.No(140, -160), new Vector2(240, 86), TouchedExit);
    }

    public override GameState State => GameState.ItemSell;
    public SellQuote? Quote => _quote;
    public Slider QuantitySlider => _slider;
    public Label QuestionText => _question;

    public void InitWithData(InvenItemData d)
    {
        _quote = SellQuote.ForItem(Store, d);
        _slider.Visible = _quote.ShowSlider;
        if (_quote.ShowSlider)
        {
            _slider.MinValue = 1;
            _slider.MaxValue = _quote.SliderMax;
            // Set without notifying, so this reset does not run SliderValueChanged; the question
            // is written once below, from the new quote.
            _slider.SetValueWithoutNotify(1);
        }
        _question.Text = _quote.Text();
        Open();
    }

    public void InitWithData(InvenEquipmentData d)
    {
        _quote = SellQuote.ForEquipment(Store, d);
        // A piece is sold singly, so there is no quantity to choose.
        _slider.Visible = false;
        _question.Text = _quote.Text();
        Open();
    }

    public void SliderValueChanged(float value)
    {
        // Only a stack's quote has a count to change; without a quote, or with a piece's, the
        // slider is ignored.
        if (_quote?.ItemData is null) return;
        _quote.SliderValueChanged(value);
        _question.Text = _quote.Text();
    }

    public void SellItem()
    {
        // Takes the quote before closing, then passes its record on; the info popup closes itself
        // in turn. The count goes along only for a stack.
        var q = _quote;
        TouchedExit();
        if (q?.ItemData is { } item) _info.SellItem(item, q.sellcount);
        else if (q?.EquipmentData is { } piece) _info.SellEquipment(piece);
    }

    public void TouchedExit() => Close();
}
