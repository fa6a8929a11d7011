using Engine.UI;

namespace Game.App.Screens;

/// <summary>
/// A screen or popup that owns its lifecycle: its state on the stack while it is open, open with
/// arguments, close, the opened and closed hooks, and the back key while it is on top. The panel
/// host opens and closes it; the panel never pushes or pops the stack itself.
/// A panel draws nothing of its own unless it asks to (a sheet or a dimmer sets DrawBackground).
/// </summary>
public abstract class Panel : Image
{
    protected Panel(string name, GameContext context) : base(name)
    {
        Context = context ?? throw new ArgumentNullException(nameof(context));
        Size = new System.Numerics.Vector2(720, 1280);
        Visible = false;
        HitTestable = false;
        DrawBackground = false;
    }

    protected GameContext Context { get; }

    /// <summary>The state pushed while the panel is open; <see cref="GameState.none"/> pushes nothing.</summary>
    public abstract GameState State { get; }

    /// <summary>A lobby panel replaces the open one (the stack keeps one panel over Main); a popup stacks.</summary>
    public virtual PanelKind Kind => PanelKind.Popup;

    private PanelHost? _host;

    /// <summary>The host this panel was registered with; a panel added later inside a registered one joins its host.</summary>
    public PanelHost Host
    {
        get
        {
            if (_host != null) return _host;
            for (var n = Parent; n != null; n = n.Parent)
                if (n is Panel { _host: { } host }) { host.Adopt(this); return host; }
            throw new InvalidOperationException(Name + " is not in any panel host");
        }
        internal set => _host = value;
    }

    internal bool HasHost => _host != null;

    public bool IsOpen { get; internal set; }

    public void Open(object? args = null) => Host.Open(this, args);

    public void Close() => Host.Close(this);

    /// <summary>Called after the panel is shown and its state pushed.</summary>
    protected internal virtual void OnOpened(object? args) { }

    /// <summary>Called after the panel is hidden and its state popped.</summary>
    protected internal virtual void OnClosed() { }

    /// <summary>Whether the current state is this panel's (or one of its inner screens'): only then it gets the back key.</summary>
    protected internal virtual bool Owns(GameState current) => current == State;

    /// <summary>The back key while this panel is on top; true when it took it. Closes by default.</summary>
    protected internal virtual bool OnBackKey()
    {
        Close();
        return true;
    }

    /// <summary>Enter while this panel is on top (its default button); true when it took it. Nothing by default.</summary>
    protected internal virtual bool OnConfirmKey() => false;
}

public enum PanelKind
{
    /// <summary>Stacks on whatever is open.</summary>
    Popup,
    /// <summary>One of the lobby's panels, of which at most one is shown.</summary>
    LobbyPanel,
}
