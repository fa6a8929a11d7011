using Protocol;

namespace Game.Iap;

/// <summary>What the purchase manager needs from the game: the UI state, messages, the server and the working copy.</summary>
public interface IIAPHost
{
    /// <summary>The top of the UI state stack is Shop.</summary>
    bool IsShopState { get; }
    string UserId { get; }
    string Localise(string key);
    /// <summary>The shop's item-result popup ("ItemGet"), when the shop panel has one.</summary>
    IResultPopup? ItemGetPopup { get; }
    /// <summary>A system text (floating notice), already localised.</summary>
    void SystemText(string text);
    /// <summary>Posts a form; the completion runs on the main thread, never on a transport failure.</summary>
    void Send<T>(ServerName name, ServerForm form, Action<T> completion) where T : ServerResponseData;
    /// <summary>The server's balances after a purchase: gold, cash, free cash, energy.</summary>
    void ApplyBalances(Purchase_Response balances);
    /// <summary>What a purchase's reply says arrived, in the player's language ("보석 100개, 달콤한 케이크 5개"); empty when it names nothing.</summary>
    string Describe(IReadOnlyList<Shop_Good> granted);
}

public interface IResultPopup
{
    void InitWithString(string text);
}

/// <summary>The analytics service: named events and purchase transactions.</summary>
public interface IAnalytics
{
    void Transaction(string productId, decimal price, string currency, string transactionId);
    void Event(string name);
}
