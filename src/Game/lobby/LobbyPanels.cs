using Game.App;
using Game.App.Screens;
using Game.Shop;
using Game.Stages;

namespace Game.Lobby;

/// <summary>
/// The lobby's panels. To add one, write the panel class and add one line here; the lobby's button
/// opens it by its state (<c>Panels.Open(GameState.Shop)</c>).
/// </summary>
public static class LobbyPanels
{
    public static IEnumerable<Panel> Create(GameContext context, MainSceneController lobby)
    {
        yield return new ChapterSelectManager(context, "ChapterSelectPannel");
        yield return new EventSelectManager(context, "EventSelectPannel");
        yield return new DungeonChoicePanel(context, lobby);
        var coupon = new CouponPannel(context);
        yield return new SettingPannel(context, "OptionPopup") { OpenCoupon = () => coupon.Open() };
        foreach (var panel in Game.Familiars.FamiliarPanels.Create(context)) yield return panel;
        foreach (var panel in Game.Inventory.InventoryScreens.Create(context)) yield return panel;
        yield return coupon;
        yield return new ShopManager(context);
        yield return new MailPopup(context);
        yield return new DayCheckManager(context);
        yield return new DayCheckConfirm(context);
        yield return new TradePopup(context);
    }

    /// <summary>
    /// The lobby's panels in their order, by node name and state. One that no part has built yet
    /// is an empty panel: its button works (the state is pushed) and the back key closes it.
    /// </summary>
    public static readonly (string Name, GameState State)[] Slots =
    {
        ("PrisonPopup", GameState.Prison), ("ShopPopup", GameState.Shop), ("InvenPopup", GameState.ItemInven),
        ("DungeonChoice", GameState.NormalPopup), ("FamiliarSettingPopup", GameState.FamiliarSetting),
        ("ChapterSelectPannel", GameState.Chapter), ("MailPopup", GameState.MailPopup), ("dayCheckPopup", GameState.Daycheck),
        ("EventSelectPannel", GameState.Chapter),
    };
}

/// <summary>A lobby panel no part has built yet: nothing on it, and it still owns its state.</summary>
public sealed class EmptyPanel(GameContext context, string name, GameState state) : Panel(name, context)
{
    public override GameState State => state;
    public override PanelKind Kind => PanelKind.LobbyPanel;
}
