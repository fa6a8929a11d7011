/*
 * Forwards the purchase manager's requests to the current game context, keeping no game state
 * itself, and turns a reply's goods into text through ShopGoodsText.
 */
using Game.App;
using Protocol;

namespace Game.Iap;

/// <summary>The purchase manager's way into the game: the state stack, messages, the server and the working copy.</summary>
public sealed class GameIapHost(Func<GameContext> game) : IIAPHost
{
    /// <summary>
    /// Asked again on each use, so a late reply lands in the context current by then.
    /// </summary>
    private GameContext context => game();

    private sealed class Popup(Action<string> show) : IResultPopup
    {
        public void InitWithString(string text) => show(text);
    }

    public bool IsShopState => context.States.GetState() == GameState.Shop;
    public string UserId => context.Store.Account.User_ID;
    public string Localise(string key) => context.Store.GetString(key);
    /// <summary>
    /// Null without an ItemGet target; IAPManager then falls back to SystemText.
    /// </summary>
    public IResultPopup? ItemGetPopup => context.Targets.ItemGet is { } show ? new Popup(show) : null;
    public void SystemText(string text) => context.Messages.Notice(text);

    public void Send<T>(ServerName name, ServerForm form, Action<T> completion) where T : ServerResponseData =>
        context.Server.SendToServerWithResponseData(name, form, completion);

    /// <summary>
    /// Equal kind and id merge first: 50 and 50 read as one line of 100.
    /// </summary>
    public string Describe(IReadOnlyList<Shop_Good> granted) =>
        ShopGoodsText.Lines(context.Store, ShopGoodsText.Granted(granted), "\n");

    public void ApplyBalances(Purchase_Response b)
    {
        // Read once, so the four balances reach the same store.
        var store = context.Store;
        store.SetUserGold(b.gold);
        store.SetUserCash(b.cash);
        store.SetUserFreeCash(b.freecash);
        store.SetUserEnergy(b.energy);
    }
}
