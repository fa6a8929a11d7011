namespace Engine.Hosting;

/// <summary>
/// The one-per-run parts of an application (its store, message layer, sound, state stack, ...), each
/// found by its type. The scope is ambient per async flow: the window's main thread enters the game's
/// scope at start and every task and continuation started from it sees the same one, while tests
/// running side by side each enter their own, so nothing process-wide is shared or reset.
/// </summary>
public sealed class AppScope
{
    private static readonly AsyncLocal<AppScope?> ambient = new();

    private readonly Dictionary<Type, object> _parts = new();
    private readonly Lock _gate = new();

    /// <summary>The scope of this flow, or null outside any.</summary>
    public static AppScope? Current => ambient.Value;

    /// <summary>The scope of this flow; a part reached outside any is a wiring fault.</summary>
    public static AppScope Require() =>
        ambient.Value ?? throw new InvalidOperationException("no application scope has been entered on this flow");

    /// <summary>Makes this the scope of the calling flow until the returned handle is disposed (which restores the one before).</summary>
    public Entered Enter()
    {
        var previous = ambient.Value;
        ambient.Value = this;
        return new Entered(this, previous);
    }

    /// <summary>Makes the scope this flow's without a handle (an engine's frames run in the scope it was made in).</summary>
    internal static void Use(AppScope scope) => ambient.Value = scope;

    public T? Find<T>() where T : class
    {
        lock (_gate) return _parts.TryGetValue(typeof(T), out var part) ? (T)part : null;
    }

    /// <summary>Records the part; a part of the same type recorded before is replaced.</summary>
    public T Set<T>(T part) where T : class
    {
        lock (_gate) _parts[typeof(T)] = part;
        return part;
    }

    /// <summary>The part of that type, made and recorded on first use (made outside the lock, first recorded wins).</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (Find<T>() is { } found) return found;
        var made = make();
        lock (_gate)
        {
            if (_parts.TryGetValue(typeof(T), out var first)) return (T)first;
            _parts[typeof(T)] = made;
            return made;
        }
    }

    public sealed class Entered : IDisposable
    {
        private readonly AppScope _scope;
        private readonly AppScope? _previous;
        private bool _done;

        internal Entered(AppScope scope, AppScope? previous) { _scope = scope; _previous = previous; }

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (ambient.Value == _scope) ambient.Value = _previous;
        }
    }
}
