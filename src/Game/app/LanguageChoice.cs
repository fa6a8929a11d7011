using System.Globalization;
using Engine.Platform;

namespace Game.App;

/// <summary>
/// The player's language, kept in the preference "Nation" ("Kr" or "En"). A first start takes it from
/// the system's language (Korean for a Korean system, English for any other); the title and the
/// settings let the player change it, and the change shows on the screen at once.
/// </summary>
public static class LanguageChoice
{
    public const string Key = "Nation";
    public const string Korean = "Kr";
    public const string English = "En";

    /// <summary>The two choices, in the order the screens show them, each with its name in its own language.</summary>
    public static readonly IReadOnlyList<(string Nation, string Name)> Choices = new[] { (Korean, "한국어"), (English, "English") };

    /// <summary>The language a system culture asks for.</summary>
    public static string FromCulture(CultureInfo culture) =>
        culture.TwoLetterISOLanguageName == "ko" ? Korean : English;

    /// <summary>
    /// The system's language: the UI culture, or where it is the invariant one (a bare "C" locale), the
    /// locale variables the way a POSIX program reads them.
    /// </summary>
    public static string FromSystem(CultureInfo uiCulture, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(uiCulture.Name)) return FromCulture(uiCulture);
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (environment(name) is { Length: > 0 } value)
                return value.StartsWith("ko", StringComparison.OrdinalIgnoreCase) ? Korean : English;
        return English;
    }

    /// <summary>A stored choice is kept; without one (or with a value the game does not know) the system's language is stored.</summary>
    public static string EnsureStored(IPreferences preferences, Func<string> system)
    {
        var stored = preferences.GetString(Key, "");
        if (stored is Korean or English) return stored;
        var chosen = system();
        preferences.SetString(Key, chosen);
        preferences.Save();
        return chosen;
    }

    /// <summary>The game's start: the stored choice, or the running system's language stored as the first choice.</summary>
    public static string EnsureStored(IPreferences preferences) =>
        EnsureStored(preferences, () => FromSystem(CultureInfo.CurrentUICulture, Environment.GetEnvironmentVariable));

    /// <summary>Stores the player's choice and reads the strings again; the caller shows its screen anew. False when nothing changed.</summary>
    public static bool Switch(GameContext context, string nation)
    {
        if (nation is not (Korean or English) || nation == context.Nation && context.Store.Language == nation) return false;
        context.Preferences.SetString(Key, nation);
        context.Preferences.Save();
        context.Store.ChangeLanguage(nation);
        return true;
    }
}
