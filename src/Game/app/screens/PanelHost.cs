using Engine.Hosting;
using Engine.Platform;
using Engine.Scenes;

namespace Game.App.Screens;

/// <summary>
/// Opens and closes the panels of one scene: the only one that pushes and pops their states. Lobby
/// panels replace one another; popups stack. Once per frame it hands the back key to the panel on
/// top, after the tutorial has had the chance to refuse it; with no panel open the scene's own
/// handler gets it.
/// </summary>
public sealed class PanelHost
{
    private readonly GameContext _context;
    private readonly List<Panel> _panels = new();
    private readonly List<Panel> _open = new();
    private long _backFrame = -1;
    private long _confirmFrame = -1;

    // A panel asked for by the scene that loaded this one; taken when this host is made, so the old scene never opens it.
    private GameState? _reopen;

    public PanelHost(GameContext context)
    {
        _context = context ?? throw new ArgumentNullException(nameof(context));
        _reopen = context.ReopenAfterLoad;
        context.ReopenAfterLoad = null;
    }

    /// <summary>The back key with no panel open (the lobby's quit question); true when taken.</summary>
    public Func<bool>? OnBackKeyWithoutPanel { get; set; }

    /// <summary>Raised when a panel has come to the front, before its opened hook.</summary>
    public event Action<Panel>? Shown;

    public IReadOnlyList<Panel> Panels => _panels;
    /// <summary>Open panels, the first opened first.</summary>
    public IReadOnlyList<Panel> OpenPanels => _open;
    public Panel? Top => _open.Count > 0 ? _open[^1] : null;

    /// <summary>Registers the panel and every panel inside it, and puts it under <paramref name="parent"/> when given.</summary>
    public T Add<T>(T panel, Node? parent = null) where T : Panel
    {
        parent?.Add(panel);
        Register(panel);
        return panel;
    }

    private void Register(Node node)
    {
        if (node is Panel p && !_panels.Contains(p))
        {
            if (p.HasHost && p.Host != this) throw new InvalidOperationException(p.Name + " belongs to another panel host");
            p.Host = this;
            _panels.Add(p);
        }
        foreach (var child in node.Children) Register(child);
    }

    /// <summary>A panel added inside one of ours after it was registered.</summary>
    internal void Adopt(Panel panel) => Register(panel);

    public T? Get<T>() where T : Panel => _panels.OfType<T>().FirstOrDefault();

    public Panel? Get(string name) => _panels.FirstOrDefault(p => p.Name == name);

    /// <summary>The panel that owns <paramref name="state"/>: a lobby panel before a popup; two of one kind are a fault.</summary>
    public Panel? Find(GameState state)
    {
        foreach (var kind in new[] { PanelKind.LobbyPanel, PanelKind.Popup })
        {
            var owners = _panels.Where(p => p.State == state && p.Kind == kind).ToList();
            if (owners.Count > 1)
                throw new InvalidOperationException($"{owners.Count} panels own {state}; open one of them by itself");
            if (owners.Count == 1) return owners[0];
        }
        return null;
    }

    /// <summary>Opens the panel that owns <paramref name="state"/>; false when none does.</summary>
    public bool Open(GameState state, object? args = null)
    {
        var panel = Find(state);
        if (panel == null)
        {
            GameLog.Error("No panel for " + state);
            return false;
        }
        Open(panel, args);
        return true;
    }

    public void Open(Panel panel, object? args = null)
    {
        if (panel.Host != this) throw new InvalidOperationException(panel.Name + " is not a panel of this host");
        if (panel.Kind == PanelKind.LobbyPanel) CloseLobbyPanelsExcept(panel);
        if (!panel.IsOpen)
        {
            if (panel.State != GameState.none) _context.States.ChangeState(panel.State);
            panel.IsOpen = true;
            _open.Add(panel);
        }
        panel.Visible = true;
        panel.BringToFront();
        Shown?.Invoke(panel);
        panel.OnOpened(args);
    }

    /// <summary>Closes the panel and every panel opened after it (they stand on it).</summary>
    public void Close(Panel panel)
    {
        int at = _open.IndexOf(panel);
        if (at < 0) return;
        for (int i = _open.Count - 1; i >= at; i--) CloseOne(_open[i]);
    }

    /// <summary>Closes everything open, top first (back to the plain scene).</summary>
    public void CloseAll()
    {
        for (int i = _open.Count - 1; i >= 0; i--) CloseOne(_open[i]);
    }

    /// <summary>The stack becomes [Main] again, with the states of the panels still open on it in their order.</summary>
    public void ResetToMain()
    {
        _context.States.ResetToMainState();
        foreach (var p in _open)
            if (p.State != GameState.none) _context.States.ChangeState(p.State);
    }

    private void CloseLobbyPanelsExcept(Panel keep)
    {
        int first = _open.FindIndex(p => p.Kind == PanelKind.LobbyPanel && p != keep);
        if (first < 0) return;
        for (int i = _open.Count - 1; i >= first; i--)
            if (_open[i] != keep) CloseOne(_open[i]);
    }

    private void CloseOne(Panel panel)
    {
        _open.Remove(panel);
        panel.IsOpen = false;
        panel.Visible = false;
        if (panel.State != GameState.none) _context.States.BackStack();
        panel.OnClosed();
    }

    /// <summary>Call every frame: hands a released back key (Escape) or Enter to whoever owns the top of the stack.</summary>
    public void Update(EngineCore engine)
    {
        if (_reopen is { } reopen)
        {
            _reopen = null;
            if (Find(reopen) is { } again) Open(again);
        }
        if (engine.Input.BackPressed) BackKey(engine.Clock.FrameCount);
        if (engine.Input.ConfirmPressed) ConfirmKey(engine.Clock.FrameCount);
    }

    /// <summary>
    /// Enter in frame <paramref name="frame"/>: the default button of the dialog on top (a desktop
    /// player's habit beside the back key), under the same rules as the back key. True when taken.
    /// </summary>
    public bool ConfirmKey(long frame)
    {
        if (frame == _confirmFrame) return false;
        _confirmFrame = frame;
        // A platform screen in front (store dialog, sponsor clip) keeps the key; nothing beneath it answers.
        if (_context.Targets.OverlayConfirm?.Invoke() == true) return true;
        var current = _context.States.GetState();
        if (_context.Tutorial.RefusesBackKey(current)) return true;
        // The system's message popup has one button: Enter presses it.
        if (current == GameState.NormalPopup && _context.Messages.CloseByBackKey()) return true;
        var top = Top;
        if (top == null) return false;
        if (top.State != GameState.none && !top.Owns(current)) return false;
        return top.OnConfirmKey();
    }

    /// <summary>The back key in frame <paramref name="frame"/>; a second call in the same frame does nothing. True when taken.</summary>
    public bool BackKey(long frame)
    {
        if (frame == _backFrame) return false;
        _backFrame = frame;
        // The store's dialog or a sponsor clip in front answers it first, as the platform's own screen would.
        if (_context.Targets.Overlay?.Invoke() == true) return true;
        var current = _context.States.GetState();
        if (_context.Tutorial.RefusesBackKey(current)) return true;
        // The system's message popup sits over every panel; the key closes it first.
        if (current == GameState.NormalPopup && _context.Messages.CloseByBackKey()) return true;
        var top = Top;
        if (top == null) return OnBackKeyWithoutPanel?.Invoke() ?? false;
        // A state pushed over the panel by something else (a system popup) keeps the key from it.
        if (top.State != GameState.none && !top.Owns(current)) return false;
        return top.OnBackKey();
    }
}
