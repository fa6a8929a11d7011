/*
 * Runs a purchase confirmation from question to answer. The layer keeps at most one dialog in
 * Open: asking again cancels the earlier one first, then a new dialog goes onto the overlay. Buy,
 * cancel, the back key and the node's destruction all lead to the dialog's own ending, which a
 * flag lets through once. The dialog raises Finished before it gives its answer, and the layer
 * uses that event to clear Open.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Game.Platform.Store;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.App.Ui;

/// <summary>
/// The desktop store's confirmation dialog: the product's name and price from the store's catalogue,
/// then buy or cancel. Leaving the scene while it is open cancels the purchase.
/// </summary>
public sealed class StoreDialogLayer(Func<string, string> localise, OverlayLayer overlay) : IStoreDialog
{
    public StoreDialog? Open { get; private set; }

    /// <summary>The back key cancels an open dialog.</summary>
    public bool BackKey()
    {
        // With nothing open the key is reported as unused, so the caller can act on it.
        if (Open is not { } dialog) return false;
        dialog.Cancel();
        return true;
    }

    public void Ask(Product product, Action confirm, Action cancel)
    {
        // The earlier purchase gets its cancel callback here, before the new dialog exists, so no
        // question is left unanswered.
        Open?.Cancel();
        var dialog = new StoreDialog(product, localise, confirm, cancel);
        // The comparison lets a dialog clear Open only while it is the current one.
        dialog.Finished += () => { if (Open == dialog) Open = null; };
        // When the overlay gives back null the question can't be seen, so it is answered as a
        // cancel and Open stays unset.
        if (overlay.Show(dialog) is null) { dialog.Cancel(); return; }
        Open = dialog;
    }
}

public sealed class StoreDialog : Node
{
    private readonly Action _confirm, _cancel;
    private bool _done;

    public StoreDialog(Product product, Func<string, string> localise, Action confirm, Action cancel) : base("StoreDialog")
    {
        _confirm = confirm;
        _cancel = cancel;
        Size = new Vector2(720, 1280);
        Add(new Image("Dim") { Size = Size, Tint = Palette.StoreDim });
        // A sheet from the bottom edge, as a phone store's payment sheet.
        var sheet = Add(new Image("Sheet") { Size = new Vector2(720, 560), Position = new Vector2(0, -360), Tint = Palette.StoreSheet });
        // The bar's centre is the sheet's half height less its own: 280 - 45 = 235, flush with the
        // top edge.
        sheet.Add(new Image("Bar") { Size = new Vector2(720, 90), Position = new Vector2(0, 235), Tint = Palette.StoreBar, HitTestable = false });
        sheet.Add(UiKit.Text("Store", localise("STR_STORE_NAME"), new Vector2(0, 235), new Vector2(660, 80), 32, Palette.StoreAccent, bold: true));
        sheet.Add(UiKit.Picture("Icon", "UI/Icon/UI_lobby_icon_gem", new Vector2(-250, 100), new Vector2(120, 120)));
        Title = sheet.Add(UiKit.Text("Title", product.metadata.localizedTitle, new Vector2(60, 125), new Vector2(480, 70), 38, Palette.StoreInk, bold: true, align: HAlign.Left));
        Price = sheet.Add(UiKit.Text("Price", product.metadata.localizedPriceString, new Vector2(60, 65), new Vector2(480, 60), 36, Palette.StoreAccent, align: HAlign.Left));
        sheet.Add(UiKit.Text("Question", localise("STR_STORE_QUESTION"), new Vector2(0, -30), new Vector2(640, 60), 32, Palette.StoreInk));
        BuyButton = sheet.Add(Button.Create("Buy", localise("STR_STORE_BUY"), new Vector2(150, -170), new Vector2(260, 96), Palette.StoreAccent, 36));
        CancelButton = sheet.Add(Button.Create("Cancel", localise("STR_STORE_CANCEL"), new Vector2(-150, -170), new Vector2(260, 96), Palette.StoreCancel, 36));
        // Dark ink on the light grey: white on it reads under 3 : 1.
        if (CancelButton.Child("Text") is Label cancelText) cancelText.Tint = Palette.StoreInk;
        BuyButton.Clicked += Confirm;
        CancelButton.Clicked += Cancel;
        ProductId = product.definition.id;
    }

    public string ProductId { get; }
    public Label Title { get; }
    public Label Price { get; }
    public Button BuyButton { get; }
    public Button CancelButton { get; }

    public event Action? Finished;

    public void Confirm() => Finish(_confirm);

    public void Cancel() => Finish(_cancel);

    /// <summary>
    /// The order matters: the flag goes up first, so the OnDestroyed that Destroy leads to can't
    /// cancel a confirmed purchase. The answer comes last, when Open is already cleared, so the
    /// callback may call Ask again.
    /// </summary>
    private void Finish(Action answer)
    {
        if (_done) return;
        _done = true;
        Finished?.Invoke();
        if (!IsDestroyed) Destroy();
        answer();
    }

    /// <summary>
    /// Reached with the flag still down when the node goes away without an answer, as when its
    /// scene is left; that counts as a cancel.
    /// </summary>
    protected override void OnDestroyed()
    {
        if (_done) return;
        _done = true;
        Finished?.Invoke();
        _cancel();
    }
}
