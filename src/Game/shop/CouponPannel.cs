/*
 * Builds a popup with a text field and two buttons, and hands the typed code to a CouponFlow made
 * over the same game context. Enter passes the field's text on and leaves the panel open as far as
 * this class is concerned; Close empties the field and closes.
 */
using Engine.UI;
using Game.App;
using Game.App.Screens;
using Game.App.Ui;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;

namespace Game.Shop;

/// <summary>The coupon panel of the settings: the typed code goes to the server as it is; it pushes no state, so its buttons act in the settings' state.</summary>
public sealed class CouponPannel : Panel
{
    public CouponPannel(GameContext context) : base("CouponPannel", context)
    {
        Flow = new CouponFlow(new ContextServiceHost(context));
        var store = context.Store;
        (Box, var face) = ServiceUi.Popup(this, new Vector2(600, 440));
        face.Add(UiKit.Picture("Ticket", global::Art.Pictures.ServiceArt.Coupon, new Vector2(-220, 150), new Vector2(80, 80)));
        face.Add(UiKit.Text("Title", ServiceUi.T(store, "STR_UI_COUPON"), new Vector2(0, 150), new Vector2(300, 60), 38, Palette.Ink, bold: true));
        Field = face.Add(TextField.Create("Code", new Vector2(0, 30), new Vector2(500, 80), Palette.Well, ServiceUi.T(store, "STR_UI_COUPON_HINT"), 32));
        Field.TextColor = Palette.Ink;
        Field.PlaceholderColor = Palette.HintInk;
        Field.CharacterLimit = 32;
        var enter = face.Add(ServiceUi.Button("Enter", "Green", ServiceUi.T(store, "STR_UI_COUPON_ENTER"), new Vector2(120, -130), new Vector2(220, 90), 32, GameState.Option));
        enter.Clicked += OnTouchEnterCoupon;
        var close = face.Add(ServiceUi.Button("Close", "Grey", ServiceUi.T(store, "STR_UI_CLOSE"), new Vector2(-120, -130), new Vector2(220, 90), 32, GameState.Option));
        close.Clicked += onTouchExit;
    }

    public CouponFlow Flow { get; }
    public Image Box { get; }
    public TextField Field { get; }
    /// <summary>
    /// Both buttons are registered for Option, the state underneath. If this pushed a state of its
    /// own, their state lists would have to change with it.
    /// </summary>
    public override GameState State => GameState.none;

    protected internal override void OnOpened(object? args) => UiKit.Grow(Box);

    public void OnTouchEnterCoupon() => Flow.OnTouchEnterCoupon(Field.Text);

    /// <summary>
    /// OnOpened does not touch the field, so clearing it here is what lets the next opening start
    /// empty.
    /// </summary>
    public void onTouchExit()
    {
        Field.Text = "";
        Close();
    }
}
