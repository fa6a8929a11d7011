using System.Globalization;
using Engine.Platform;
using Game.App;
using Game.Tests.Lobby;
using static Game.App.GameState;

namespace Game.Tests.App;

/// <summary>The player's language: the first start's default from the system, the stored choice, and the switch in the settings.</summary>
public sealed class LanguageChoiceTests
{
    public static TheoryData<string, string?, string, string> Systems => new()
    {
        // UI culture, LANG when the culture is the invariant one, what is stored before, what the game speaks
        { "ko-KR", null, "", "Kr" },
        { "ko", null, "", "Kr" },
        { "en-US", null, "", "En" },
        { "ja-JP", null, "", "En" },
        { "de-DE", null, "", "En" },
        { "", "ko_KR.UTF-8", "", "Kr" },
        { "", "C.UTF-8", "", "En" },
        { "", null, "", "En" },
        // A stored choice wins over the system, whatever it is.
        { "ko-KR", null, "En", "En" },
        { "en-US", null, "Kr", "Kr" },
        // A value the game does not know is replaced by the system's.
        { "en-US", null, "Jp", "En" },
        { "ko-KR", null, "kr", "Kr" },
    };

    [Theory]
    [MemberData(nameof(Systems))]
    public void First_start_takes_the_system_language_and_keeps_a_stored_choice(string culture, string? lang, string stored, string expected)
    {
        var prefs = new MemoryPreferences();
        if (stored.Length > 0) prefs.SetString(LanguageChoice.Key, stored);
        var chosen = LanguageChoice.EnsureStored(prefs, () => LanguageChoice.FromSystem(
            culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture),
            name => name == "LANG" ? lang : null));
        Assert.Equal(expected, chosen);
        Assert.Equal(expected, prefs.GetString(LanguageChoice.Key));
    }

    [Fact]
    public void Choosing_english_in_the_settings_shows_the_lobby_and_the_settings_again_in_english()
    {
        using var f = new LobbyFixture();
        f.Preferences.SetString("Nation", "Kr");
        f.Preferences.SetString(SettingPannel.CafeUrlKey, "https://forum.example.org/trail");
        f.Click("Buttons/BtnOption");
        f.Host.Run(0.5f);
        var before = f.Lobby;
        f.Click("OptionPopup/Box/Lang_En");
        f.Host.Run(0.5f);

        Assert.Equal("En", f.Preferences.GetString("Nation"));
        Assert.Equal("En", f.Store.Language);
        var lobby = (Game.Lobby.MainSceneController)f.Host.Engine.Scenes.Current!;
        Assert.NotSame(before, lobby);
        Assert.Equal(new[] { Main, Option }, f.Stack);
        var settings = (SettingPannel)lobby.Panels.Find(Option)!;
        Assert.True(settings.Visible);
        Assert.Equal("Blue", SkinOf(settings.Box.Child("Lang_En")!));
        Assert.Equal("Grey", SkinOf(settings.Box.Child("Lang_Kr")!));
        Assert.Equal("Shop", ((Engine.UI.Label)lobby.Root.Find("Buttons/BtnShop/Text")!).Text);

        // Choosing the language already shown changes nothing.
        f.Click("OptionPopup/Box/Lang_En");
        f.Host.Run(0.2f);
        Assert.Same(lobby, f.Host.Engine.Scenes.Current);
    }

    private static string SkinOf(Engine.Scenes.Node button) =>
        ((Engine.UI.Image)button).PicturePath is { } p && p.Contains("Blue", StringComparison.Ordinal) ? "Blue" : "Grey";
}
