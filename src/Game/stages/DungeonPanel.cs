using Engine.Platform;
using Engine.Scenes;
using Game.App;
using Game.App.Screens;
using Game.Data;

namespace Game.Stages;

/// <summary>
/// What the chapter list and the event list share: a lobby panel holding Chapter, with the inner
/// panel (Stage), the stage entry screen (FamiliarSetting) and the energy notice over it; it unfolds
/// when opened, and the back key closes the topmost of them first.
/// </summary>
public abstract class DungeonPanel : Panel
{
    public const string TradePopup = "TradePopup";

    protected DungeonPanel(string name, GameContext context) : base(name, context)
    {
        this.context = context;
        store = context.Store;
    }

    protected readonly DataManager store;
    protected readonly GameContext context;

    public override GameState State => GameState.Chapter;
    public override PanelKind Kind => PanelKind.LobbyPanel;

    public EnergyNotice Notice { get; private set; } = null!;
    /// <summary>The stage entry screen of this panel.</summary>
    public StageInfoManager Entry { get; private set; } = null!;

    /// <summary>The map or event panel between the list and the entry screen.</summary>
    protected abstract Node Inner { get; }
    protected abstract void CloseInner();
    protected abstract void Unfold();
    protected abstract void StopUnfolding();

    /// <summary>Adds the entry screen and the notice above whatever the panel already holds.</summary>
    protected void AddEntryAndNotice()
    {
        Entry = Add(new StageInfoManager(context));
        Notice = Add(new EnergyNotice(context));
        Notice.Shop.Clicked += OnShopPopupBtn;
        Notice.CloseButton.Clicked += OnCloseShopPopupBtn;
    }

    /// <summary>Opens the list (the lobby's button).</summary>
    public void Show() => Open();

    protected internal override void OnOpened(object? args) => Unfold();

    protected internal override void OnClosed() => StopUnfolding();

    public void OnTouchExit() => Close();

    public void ShowEnergyNotice()
    {
        Notice.BringToFront();
        Notice.Show();
    }

    /// <summary>The shop is a lobby panel: it replaces this one, from the plain lobby.</summary>
    public void OnShopPopupBtn()
    {
        Notice.Hide();
        Host.CloseAll();
        Host.Open(GameState.Shop, EnergyNotice.ShopTab);
    }

    public void OnCloseShopPopupBtn() => Notice.Hide();

    /// <summary>Opens the coin trade popup when one is registered.</summary>
    protected void OpenTrade()
    {
        if (Host.Get(TradePopup) is { } trade) Host.Open(trade);
        else GameLog.Error("Stage screens: no coin trade to open");
    }

}
