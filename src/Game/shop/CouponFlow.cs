using Protocol;

namespace Game.Shop;

/// <summary>The coupon panel's flow: the typed code goes to the server as it is; each answer has its message.</summary>
public sealed class CouponFlow(IServiceHost host)
{
    public static string? MessageKey(int returncode) => returncode switch
    {
        ReturnCodes.Ok => "STR_COUPON_MAIL",
        ReturnCodes.CouponInvalid => "STR_COUPON_ERROR",
        ReturnCodes.CouponDuplicated => "STR_COUPON_DUPLICATED",
        ReturnCodes.CouponDuplicatedAccount => "STR_COUPON_DUPLICATED_ACCOUNT",
        // Any other refusal still says the code was not taken.
        _ => "STR_UI_COUPON_FAILED",
    };

    public void OnTouchEnterCoupon(string code) =>
        host.Send<JustReturnCode>(ServerName.Coupon, ServerBalances.Form(host.Store).AddField("Code", code), r =>
        {
            if (MessageKey(r.returncode) is { } key) host.Notice(host.Store.GetString(key));
        });
}
