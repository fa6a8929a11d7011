using Engine.Scenes;
using Game.Data;

namespace Game.Stages;

/// <summary>
/// What the chapter list and the event list share: the stage entry screen and the energy notice over
/// it, unfolding when the lobby shows the panel, and the back key closing the topmost screen first.
/// </summary>
public abstract class DungeonPanel : Node
{
    private long shownFrame = -10;

    protected DungeonPanel(string name, DataManager store, IStageHost host) : base(name)
    {
        this.store = store;
        this.host = host;
    }

    protected readonly DataManager store;
    protected readonly IStageHost host;

    public EnergyNotice Notice { get; private set; } = null!;
    /// <summary>The stage entry screen of this panel.</summary>
    public StageInfoManager Entry { get; private set; } = null!;

    /// <summary>The map or event panel between the list and the entry screen.</summary>
    protected abstract Node Inner { get; }
    protected abstract void CloseInner();
    protected abstract void Unfold();
    protected abstract void StopUnfolding();

    private static long FrameNow => Engine.Hosting.EngineCore.Current?.Clock.FrameCount ?? 0;

    /// <summary>Adds the entry screen and the notice above whatever the panel already holds.</summary>
    protected void AddEntryAndNotice()
    {
        Entry = Add(new StageInfoManager(store, host));
        Notice = Add(new EnergyNotice(store));
        Notice.Shop.Clicked += OnShopPopupBtn;
        Notice.Close.Clicked += OnCloseShopPopupBtn;
    }

    /// <summary>Builds the list, shows it and unfolds it.</summary>
    public void Show()
    {
        Visible = true;
        MarkShown();
        Unfold();
        host.ChangeState(StageUiState.Chapter);
    }

    protected void MarkShown() => shownFrame = FrameNow;

    public void OnTouchExit()
    {
        if (!Visible) return;
        StopUnfolding();
        Visible = false;
        host.BackStack();
    }

    public void ShowEnergyNotice()
    {
        Notice.BringToFront();
        Notice.Show();
    }

    public void OnShopPopupBtn()
    {
        Notice.Hide();
        host.OpenShop();
    }

    public void OnCloseShopPopupBtn() => Notice.Hide();

    protected override void Update(float deltaTime)
    {
        // The lobby shows its panels by making them visible: a panel that was hidden last frame unfolds.
        long frame = FrameNow;
        if (frame - shownFrame > 1 && !Inner.Visible && !Entry.Visible) Unfold();
        shownFrame = frame;
        if (host.IsTutorial) return;
        // The energy notice sits over the entry screen without a state of its own: the back key closes it first.
        if (Notice.Visible) { if (host.TakeBackKey()) Notice.Hide(); return; }
        if (Inner.Visible && host.IsCurrent(StageUiState.Stage) && host.TakeBackKey()) CloseInner();
        else if (host.IsCurrent(StageUiState.Chapter) && host.TakeBackKey()) OnTouchExit();
    }
}
