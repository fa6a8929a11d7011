/*
 * Calls a PanelHost directly and checks after each open, close, back key or reset that the state
 * stack, the panels' visibility and their recorded callbacks agree. xUnit builds the class anew
 * for each test, so the constructor gives each one its own host, stack and logs. It resets the
 * stack to Main before adding panels, which is why the expected stacks begin with Main. Some
 * popups are added to the shop panel and one to the host, so both ways of attaching a panel are
 * covered.
 */
using Engine.Scenes;
using Game.App;
using Game.App.Screens;
using Game.Tests.Support;
using static Game.App.GameState;

namespace Game.Tests.App;

/// <summary>The panel host keeps the stack and the shown panels in step, and hands out the back key once.</summary>
// A new engine makes itself the process's current one (and its tween manager), which a live game
// running beside this class would lose.
public sealed class PanelHostTests
{
    /// <summary>
    /// Logs its callbacks in order, so a test can tell that a callback ran, how often, and what
    /// came before it.
    /// </summary>
    private sealed class TestPanel(GameContext context, string name, GameState state, PanelKind kind, bool takesBack = true) : Panel(name, context)
    {
        public override GameState State => state;
        public override PanelKind Kind => kind;
        public List<string> Log { get; } = new();
        /// <summary>
        /// A null argument concatenates as nothing, so opening without arguments logs "opened "
        /// with the trailing space.
        /// </summary>
        protected internal override void OnOpened(object? args) => Log.Add("opened " + args);
        protected internal override void OnClosed() => Log.Add("closed");
        /// <summary>
        /// With takesBack the panel closes itself before it returns true, so one key press logs
        /// "back" and then "closed". Otherwise it stays open and returns false.
        /// </summary>
        protected internal override bool OnBackKey()
        {
            Log.Add("back");
            if (takesBack) Close();
            return takesBack;
        }
    }

    private readonly ContextFixture _c = new(TestTables.Store());
    private readonly PanelHost _host;
    private readonly Node _root = new("Root");
    private readonly TestPanel _shop, _prison, _item, _notice;

    public PanelHostTests()
    {
        _host = new PanelHost(_c.Context);
        _c.States.ResetToMainState();
        _shop = _host.Add(new TestPanel(_c.Context, "Shop", GameState.Shop, PanelKind.LobbyPanel), _root);
        _prison = _host.Add(new TestPanel(_c.Context, "Prison", Prison, PanelKind.LobbyPanel), _root);
        _item = _shop.Add(new TestPanel(_c.Context, "Item", ItemInfo, PanelKind.Popup));
        // With the state none, opening this popup adds nothing to the stack: Main, Shop and
        // ItemInfo stay three entries while it is shown.
        _notice = _shop.Add(new TestPanel(_c.Context, "Notice", none, PanelKind.Popup));
        // Shares ItemInfo with the shop's item popup, which makes that state ambiguous once both
        // belong to the host.
        _host.Add(new TestPanel(_c.Context, "OtherItem", ItemInfo, PanelKind.Popup), _root);
    }

    [Fact]
    public void A_lobby_panel_replaces_the_open_one_with_the_popups_on_it()
    {
        _host.Open(Prison);
        _host.Open(GameState.Shop, "first page");
        _item.Open();
        _notice.Open();
        Assert.Equal([Main, GameState.Shop, ItemInfo], _c.Stack);
        Assert.Equal(["opened first page"], _shop.Log);

        // One call has to undo three open panels: the stack drops Shop and ItemInfo together and
        // gains Prison.
        _host.Open(Prison);

        Assert.Equal([Main, Prison], _c.Stack);
        Assert.False(_shop.Visible || _item.Visible || _notice.Visible);
        Assert.True(_prison.Visible);
        Assert.Equal(["opened first page", "closed"], _shop.Log);
        Assert.Equal([_prison], _host.OpenPanels);
    }

    [Fact]
    public void Closing_a_panel_closes_what_was_opened_after_it_top_first()
    {
        _host.Open(GameState.Shop);
        _item.Open();
        _notice.Open();
        _shop.Close();
        Assert.Equal([Main], _c.Stack);
        Assert.Empty(_host.OpenPanels);
        Assert.Equal(["opened ", "closed"], _item.Log);
        _shop.Close(); // closing twice changes nothing
        Assert.Equal([Main], _c.Stack);
    }

    [Fact]
    public void The_back_key_goes_once_per_frame_to_the_top_panel_after_the_tutorial()
    {
        _host.Open(GameState.Shop);
        _item.Open();
        _notice.Open();
        Assert.True(_host.BackKey(frame: 7));
        // The notice has closed and the item popup is now on top, but frame 7 has already spent
        // its key, so one press cannot close two panels.
        Assert.False(_host.BackKey(frame: 7));
        Assert.Equal(["opened ", "back", "closed"], _notice.Log);
        Assert.Equal([Main, GameState.Shop, ItemInfo], _c.Stack);

        _c.Tutorial.Running = true;
        Assert.True(_host.BackKey(frame: 8)); // swallowed
        Assert.Equal(["opened "], _item.Log);

        _c.Tutorial.Running = false;
        _c.Messages.Popup("over it"); // the message popup takes the key and closes, the panel keeps its state
        Assert.True(_host.BackKey(frame: 9));
        Assert.Equal([Main, GameState.Shop, ItemInfo], _c.Stack);
        Assert.Equal(["opened "], _item.Log);

        _c.States.ChangeState(GameState.NormalPopup); // a state the panel does not own, pushed by something else
        // The top state is NormalPopup while the top panel's own state is ItemInfo, so the host
        // leaves the key unused and the stack alone.
        Assert.False(_host.BackKey(frame: 10));
        Assert.Equal([Main, GameState.Shop, ItemInfo, GameState.NormalPopup], _c.Stack);
    }

    [Fact]
    public void With_no_panel_open_the_scene_gets_the_key_and_a_state_of_two_popups_cannot_be_opened_by_state()
    {
        var scene = 0;
        _host.OnBackKeyWithoutPanel = () => { scene++; return true; };
        Assert.True(_host.BackKey(frame: 1));
        Assert.Equal(1, scene);
        _item.Open(); // joins the host
        _item.Close();
        // Opening the item popup made it known to the host beside OtherItem, so ItemInfo no longer
        // names one panel and the call throws. A state that no panel has, such as Daycheck, only
        // returns false.
        Assert.Throws<InvalidOperationException>(() => _host.Open(ItemInfo));
        Assert.False(_host.Open(Daycheck));
    }

    [Fact]
    public void Reset_to_main_keeps_the_states_of_the_panels_still_open()
    {
        _host.Open(GameState.Shop);
        _item.Open();
        _c.States.ChangeState(GameState.Battle);
        // Battle was pushed without a panel, so the reset drops it. Shop and ItemInfo survive
        // because their panels are still open.
        _host.ResetToMain();
        Assert.Equal([Main, GameState.Shop, ItemInfo], _c.Stack);
    }
}
