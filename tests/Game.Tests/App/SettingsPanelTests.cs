/*
 * Opens the settings panel and the sound popup in a test app with in-memory preferences and the
 * shipped string table, clicks their controls by node path, and checks captions, pictures, stored
 * values and the addresses given to a recording browser. Open does the shared setup and hands back
 * the app, which the calling test must dispose. A second class builds the panel without a usable
 * forum address and expects the forum button to be absent.
 */
using Engine.Platform;
using Game.App;
using Game.Tests.Data;

namespace Game.Tests.App;

/// <summary>The settings panel: captions from the string table, the sound popup's labelled sliders, the frame rate and the forum.</summary>
public sealed class SettingsPanelTests
{
    /// <summary>
    /// The preferences are filled before the app and the panel are built, because the panel decides
    /// from the stored address whether it has a forum button. The nation goes both into the
    /// preferences and into the table loader, so the two agree on the language.
    /// </summary>
    private static (AppFixture, SettingPannel, SoundPopup) Open(string nation)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("Nation", nation);
        prefs.SetString(SettingPannel.CafeUrlKey, "https://forum.example.org/trail");
        // The shipped string table: the captions are its rows.
        var app = new AppFixture(prefs, store: Game.Tests.Battle.ShippedTablesBattleTests.LoadStore(nation));
        app.States.ChangeState(GameState.Main);
        var sound = app.Scene.Root.Add(new SoundPopup());
        var settings = app.Panels.Add(new SettingPannel(app.Context), app.Scene.Root);
        settings.Init();
        app.Host.Run(0.25f);
        return (app, settings, sound);
    }

    /// <summary>
    /// Expects the button's label to be a child named "Text". A missing node throws here, so the
    /// test fails instead of comparing an empty caption.
    /// </summary>
    private static string Caption(Engine.Scenes.Node box, string button) =>
        ((Engine.UI.Label)box.Child(button)!.Child("Text")!).Text;

    [Theory]
    [InlineData("Kr", "설정", "사운드", "쿠폰", "공식 카페", "전체 음량", "언어")]
    [InlineData("En", "Settings", "Sound", "Coupon", "Community", "Master volume", "Language")]
    public void Every_caption_comes_from_the_string_table(string nation, string title, string sound, string coupon, string cafe, string master, string language)
    {
        var (app, settings, popup) = Open(nation);
        using (app)
        {
            Assert.Equal(title, ((Engine.UI.Label)settings.Box.Child("Title")!).Text);
            Assert.Equal(language, ((Engine.UI.Label)settings.Box.Child("LanguageLabel")!).Text);
            Assert.Equal((sound, coupon, cafe), (Caption(settings.Box, "SoundButton"), Caption(settings.Box, "CouponButton"), Caption(settings.Box, "CafeButton")));
            app.Host.Click("SettingPannel/Box/SoundButton");
            // The popup's title must equal the caption of the button that opened it, so one
            // expected value serves both.
            Assert.Equal(sound, popup.Title.Text);
            Assert.Equal(master, popup.Captions[0].Text);
            Assert.Equal(new[] { "100%", "100%", "100%" }, popup.Values.Select(v => v.Text));
            // The popup opens by scaling its box up from 0, so the slider's place on the canvas is
            // measured only after the opening is over.
            app.Host.Run(0.25f);
            var mid = AppFixture.Canvas(popup.sliders[1]);
            // Index 1 is the music slider. A tap at its middle sets 0.5, which has to reach both
            // the "50%" label and the sound manager.
            app.Host.Tap(mid.X, mid.Y);
            Assert.Equal("50%", popup.Values[1].Text);
            Assert.Equal(0.5f, SoundManager.GetInstance().BGM_vol, 2);
        }
    }

    [Fact]
    public void Volume_handles_are_the_skin_handle_picture_drawn_unstretched_not_plain_squares()
    {
        var (app, _, popup) = Open("En");
        using (app)
        {
            var resources = app.Host.Engine.Resources;
            resources.AddGenerator(new Art.ArtPictures(Game.Artwork.ArtSetup.Catalog)); // the art, as the game registers it
            app.Host.Click("SettingPannel/Box/SoundButton");
            foreach (var slider in popup.sliders)
            {
                var handle = (Engine.UI.Image)slider.Child("Handle")!;
                var picture = resources.GetPicture(handle.PicturePath ?? "");
                Assert.NotNull(picture);
                // The cast keeps the division from being a whole-number one. Equal width-to-height
                // ratios, to two decimals, mean that the handle is not stretched.
                Assert.Equal(picture.Width / (float)picture.Height, handle.Size.X / handle.Size.Y, 2);
                // A grip with rounded corners: clear in the corner, solid in the middle.
                Assert.Equal(0, Alpha(picture, 0, 0));
                Assert.Equal(255, Alpha(picture, picture.Width / 2, picture.Height / 2));
                // The handle must stand out above its track. The slider's name is the failure
                // message, so a failing run tells which one broke.
                Assert.True(handle.Size.Y > slider.Size.Y, slider.Name);
            }
        }
    }

    /// <summary>
    /// Pixels are stored row by row with four bytes each, alpha last. In a picture 10 wide, pixel
    /// (2, 1) has its alpha at (1 * 10 + 2) * 4 + 3 = 51.
    /// </summary>
    private static byte Alpha(Engine.Resources.Picture p, int x, int y) => p.Pixels[(y * p.Width + x) * 4 + 3];

    [Fact]
    public void Frame_rate_choice_is_stored_and_applied_at_once()
    {
        var (app, settings, _) = Open("Kr");
        using (app)
        {
            // Open stores no frame rate, so 60 is what the app runs at without a choice.
            Assert.Equal(60, app.Host.Engine.TargetFrameRate);
            app.Host.Click("SettingPannel/Box/Fps120");
            Assert.Equal(120, app.Host.Engine.TargetFrameRate);
            Assert.Equal(120, app.Preferences.GetInt("FRAME"));
            app.Host.Click("SettingPannel/Box/Fps30");
            Assert.Equal(30, app.Host.Engine.TargetFrameRate);
            // The chosen rate is blue and the others grey. Fps120 was chosen a moment ago, so its
            // grey picture shows that the earlier choice is cleared too.
            Assert.EndsWith("Button_Blue@150x80", settings.Box.Child("Fps30")!.PicturePathOrEmpty());
            Assert.EndsWith("Button_Grey@150x80", settings.Box.Child("Fps120")!.PicturePathOrEmpty());
        }
    }

    [Fact]
    public void Forum_opens_the_configured_address_or_shows_it_when_no_browser_opens()
    {
        var (app, settings, _) = Open("En");
        using (app)
        {
            // Set after Init, so the click has to read the property at that moment and not an
            // address kept from the setup.
            settings.CafeUrl = "https://forum.example.org/trail";
            app.Host.Click("SettingPannel/Box/CafeButton");
            Assert.Equal(new[] { "https://forum.example.org/trail" }, app.Browser.Opened);
            Assert.Equal(GameState.Option, app.States.GetState());

            // The recording browser refuses what is not a web address, as a desktop without a browser would fail.
            settings.CafeUrl = "forum.example.org/trail";
            app.Host.Click("SettingPannel/Box/CafeButton");
            // Still one address, the one from the first click. The refused one is shown in the
            // message popup instead, whose NormalPopup state now lies on top of Option.
            Assert.Single(app.Browser.Opened);
            Assert.Equal(GameState.NormalPopup, app.States.GetState());
            Assert.Contains("forum.example.org/trail", SystemTextManager.Peek()!.PopupText!.Text);
        }
    }
}

public sealed class SettingsWithoutForumTests
{
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("forum.example.org")] // not a web address: never shown to a player as one
    public void Without_a_configured_forum_address_the_settings_offer_no_forum(string? url)
    {
        var prefs = new MemoryPreferences();
        prefs.SetString("Nation", "En");
        // A null leaves the key unset, which is a different case from storing a text that is no
        // web address.
        if (url != null) prefs.SetString(SettingPannel.CafeUrlKey, url);
        using var app = new AppFixture(prefs, store: Game.Tests.Battle.ShippedTablesBattleTests.LoadStore("En"));
        app.States.ChangeState(GameState.Main);
        var settings = app.Panels.Add(new SettingPannel(app.Context), app.Scene.Root);
        settings.Init();
        app.Host.Run(0.25f);
        Assert.Null(settings.Box.Child("CafeButton"));
        Assert.NotNull(settings.Box.Child("SoundButton"));
        if (string.IsNullOrEmpty(url))
        {
            // There is no button to click, so the method is called directly. With nothing
            // configured it must neither open a browser nor push a message popup over Option.
            settings.OpenCafe();
            Assert.Empty(app.Browser.Opened);
            Assert.Equal(GameState.Option, app.States.GetState());
        }
    }
}

internal static class NodePictures
{
    /// <summary>
    /// Gives an empty text for a null node, a node that is no image, or an image without a picture,
    /// so a picture check fails with a readable comparison and not with an exception.
    /// </summary>
    public static string PicturePathOrEmpty(this Engine.Scenes.Node node) => (node as Engine.UI.Image)?.PicturePath ?? "";
}
