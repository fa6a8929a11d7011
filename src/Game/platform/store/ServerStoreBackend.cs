/*
 * Carries the store's two requests to the game server through the poster and turns missing replies
 * and return codes into the results DesktopStore expects.
 */
using Engine.Platform;
using Protocol.Proofs;

namespace Game.Platform.Store;

/// <summary>The desktop store's back end on the game server.</summary>
public sealed class ServerStoreBackend(BackendPoster poster) : IStoreBackend
{
    public async Task<StoreInit?> InitAsync()
    {
        var r = await poster.PostAsync<StoreInit_Response>(BackendPaths.StoreInit).ConfigureAwait(false);
        // A missing reply and a non-zero code both become null, which DesktopStore reports as
        // PurchasingUnavailable.
        if (r is null || r.returncode != 0) { GameLog.Warning("Store: the store refused to start: " + (r?.returncode.ToString() ?? "no reply")); return null; }
        return r.json;
    }

    public async Task<StoreOrderResult> BuyAsync(string productId)
    {
        var r = await poster.PostAsync<StoreOrder_Response>(BackendPaths.StoreBuy, ("Product_ID", productId)).ConfigureAwait(false);
        if (r is null) return StoreOrderResult.Failed(PurchaseFailureReason.Unknown);
        // Success needs code 0 and a receipt; code 0 with an empty receipt falls through to the
        // last arm and counts as PaymentDeclined.
        return r.returncode switch
        {
            0 when r.json.Receipt.Length > 0 => new StoreOrderResult(r.json),
            BackendPaths.DuplicateTransaction => StoreOrderResult.Failed(PurchaseFailureReason.DuplicateTransaction),
            _ => StoreOrderResult.Failed(PurchaseFailureReason.PaymentDeclined),
        };
    }
}
