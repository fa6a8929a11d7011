using Engine.Platform;

namespace Game.App;

/// <summary>How large the game's text is drawn.</summary>
public enum TextSize { Normal, Large, Largest }

/// <summary>
/// The player's access choices, kept in the preferences: linking tiles by clicks and keys as well as by
/// dragging, a visible keyboard focus in panels, inspecting enemies by long press or right-click, the
/// text size and reduced motion. Screens read them through their context and listen for changes.
/// </summary>
public sealed class AccessSettings
{
    public const string TapToLinkKey = "ACCESS_TAP_LINK";
    public const string KeyboardFocusKey = "ACCESS_KEY_FOCUS";
    public const string EnemyInspectKey = "ACCESS_INSPECT";
    public const string TextSizeKey = "ACCESS_TEXT_SIZE";
    public const string ReducedMotionKey = "ACCESS_REDUCED_MOTION";

    private readonly IPreferences _preferences;

    public AccessSettings(IPreferences preferences) => _preferences = preferences;

    /// <summary>Raised after any choice changed and was saved.</summary>
    public event Action? Changed;

    /// <summary>Tiles link by clicking one after another and by the keyboard's board cursor, besides dragging.</summary>
    public bool TapToLink { get => Flag(TapToLinkKey, false); set => SetFlag(TapToLinkKey, value); }
    /// <summary>Tab and the arrow keys move a visible focus through a panel's controls.</summary>
    public bool KeyboardFocus { get => Flag(KeyboardFocusKey, true); set => SetFlag(KeyboardFocusKey, value); }
    /// <summary>A long press or right-click on an enemy shows its figures without targeting it.</summary>
    public bool EnemyInspect { get => Flag(EnemyInspectKey, true); set => SetFlag(EnemyInspectKey, value); }
    /// <summary>No screen shake or flashes, shorter flying numbers.</summary>
    public bool ReducedMotion { get => Flag(ReducedMotionKey, false); set => SetFlag(ReducedMotionKey, value); }

    public TextSize TextSize
    {
        get
        {
            var stored = _preferences.GetInt(TextSizeKey, (int)TextSize.Normal);
            return Enum.IsDefined(typeof(TextSize), stored) ? (TextSize)stored : TextSize.Normal;
        }
        set
        {
            if (value == TextSize) return;
            _preferences.SetInt(TextSizeKey, (int)value);
            Saved();
        }
    }

    private bool Flag(string key, bool fallback) => _preferences.GetInt(key, fallback ? 1 : 0) != 0;

    private void SetFlag(string key, bool value)
    {
        if (_preferences.HasKey(key) && Flag(key, !value) == value) return;
        _preferences.SetInt(key, value ? 1 : 0);
        Saved();
    }

    private void Saved()
    {
        _preferences.Save();
        Changed?.Invoke();
    }
}
