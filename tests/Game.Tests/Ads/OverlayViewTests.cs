/*
 * Drives the sponsor clip and the store dialog through a headless engine and checks what the
 * player sees and which callbacks fire. The constructor loads scene A and takes the engine's
 * overlay layer, on which the tests open a clip or dialog. They then advance time with Run or
 * Step, press nodes by path, and compare the collected events. Loading scene B is the way to test
 * what happens when the scene underneath goes away.
 */
using Engine.Hosting;
using Engine.Scenes;
using Game.Platform.Ads;
using Game.Platform.Store;
using Game.App.Ui;

namespace Game.Tests.Ads;

/// <summary>The sponsor clip and the store dialog in a headless engine, clicked through the real hit testing.</summary>
public sealed class OverlayViewTests
{
    private readonly HeadlessHost _host = new();
    private readonly OverlayLayer _overlay;

    public OverlayViewTests()
    {
        _host.Register("A", () => new ActionScene("A"));
        _host.Register("B", () => new ActionScene("B"));
        _host.Load("A");
        _overlay = OverlayLayer.Of(_host.Engine);
    }

    /// <summary>
    /// Fixed texts in place of the language tables. Unknown keys come back unchanged, and {0}
    /// receives the seconds left.
    /// </summary>
    private static string L(string key) => key switch
    {
        "STR_AD_REWARD_IN" => "Reward in {0}s",
        "STR_AD_REWARD_READY" => "Reward earned",
        _ => key,
    };

    /// <summary>
    /// Subscribes before the clip is shown, so no event can be missed, then steps once so the nodes
    /// are there for the first lookup.
    /// </summary>
    private (SponsorClip Clip, List<string> Events) Clip()
    {
        var clip = new SponsorClip("clip-1", 5);
        var events = new List<string>();
        clip.Completed += () => events.Add("completed");
        clip.Closed += f => events.Add("closed:" + f);
        clip.Destroyed += () => events.Add("destroyed");
        clip.Clicked += () => events.Add("clicked");
        new SponsorClipLayer(L, _overlay).Show(clip);
        _host.Step();
        return (clip, events);
    }

    [Fact]
    public void Clip_counts_down_and_closing_it_early_earns_nothing()
    {
        var (clip, events) = Clip();
        Assert.Equal("Reward in 5s", ((Engine.UI.Label)_host.Find("SponsorClip/Countdown/Text")!).Text);
        // After 2.1 of 5 seconds, 2.9 remain and the label reads 3: the rest is not cut down to 2.
        _host.Run(2.1f);
        Assert.Equal("Reward in 3s", ((Engine.UI.Label)_host.Find("SponsorClip/Countdown/Text")!).Text);
        _host.Click("SponsorClip/Product/Tap");
        _host.Click("SponsorClip/Close");
        // Tapping the product reports a click but leaves the clip open; the close that follows
        // carries False because the end was not reached.
        Assert.Equal(["clicked", "closed:False"], events);
        Assert.Null(_host.Find("SponsorClip"));
        // Runs past the clip's full length to show that a closed clip no longer counts towards its
        // end.
        _host.Run(5);
        Assert.False(clip.Finished);
    }

    [Fact]
    public void Clip_watched_to_the_end_says_so_and_closes_with_its_reward()
    {
        var (clip, events) = Clip();
        // Slightly more than the five seconds, so rounding in the frame steps cannot leave the
        // clip just short.
        _host.Run(5.1f);
        Assert.Equal("Reward earned", ((Engine.UI.Label)_host.Find("SponsorClip/Countdown/Text")!).Text);
        Assert.Equal(1f, ((Engine.UI.Image)_host.Find("SponsorClip/Bar/Fill")!).FillAmount);
        _host.Click("SponsorClip/Close");
        // Reaching the end does not close the clip; "closed:True" comes only from the click, after
        // "completed".
        Assert.Equal(["completed", "closed:True"], events);
    }

    [Fact]
    public void The_back_key_closes_a_clip_and_cancels_the_store_dialog()
    {
        var clips = new SponsorClipLayer(L, _overlay);
        var clip = new SponsorClip("clip-2", 5);
        // Starts as null, which Assert.False rejects, so the check below also proves that Closed
        // was raised.
        bool? closedFinished = null;
        clip.Closed += f => closedFinished = f;
        clips.Show(clip);
        _host.Run(1);
        // True means the key was used up here, false that it may go on to whatever lies beneath.
        Assert.True(clips.BackKey());
        Assert.False(closedFinished);
        Assert.False(clips.BackKey());   // nothing in front any more: the game's screens get it

        var dialog = new StoreDialogLayer(L, _overlay);
        var answers = new List<string>();
        dialog.Ask(Jewels(), () => answers.Add("confirm"), () => answers.Add("cancel"));
        Assert.True(dialog.BackKey());
        Assert.Equal(["cancel"], answers);
        Assert.False(dialog.BackKey());
    }

    [Fact]
    public void Leaving_the_scene_under_a_clip_abandons_it()
    {
        var (_, events) = Clip();
        // A scene change raises Destroyed alone, without Closed, so listeners must handle both
        // endings.
        _host.Load("B");
        _host.Step();
        Assert.Equal(["destroyed"], events);
    }

    private static Product Jewels() => new(new ProductDefinition("JEWEL_SMALL", ProductType.Consumable, new Dictionary<string, string>()),
        new ProductMetadata("60 Jewels", "₩1,200", 1200, "KRW"));

    /// <summary>
    /// A null press means leaving the scene instead of pressing a button, which has to count as
    /// cancel so that the purchase does not stay open.
    /// </summary>
    [Theory]
    [InlineData("StoreDialog/Sheet/Buy", "confirm")]
    [InlineData("StoreDialog/Sheet/Cancel", "cancel")]
    [InlineData(null, "cancel")]
    public void Store_dialog_shows_the_product_and_answers_once(string? press, string answer)
    {
        var answers = new List<string>();
        var layer = new StoreDialogLayer(L, _overlay);
        layer.Ask(Jewels(), () => answers.Add("confirm"), () => answers.Add("cancel"));
        _host.Step();
        Assert.Equal("60 Jewels", ((Engine.UI.Label)_host.Find("StoreDialog/Sheet/Title")!).Text);
        Assert.Equal("₩1,200", ((Engine.UI.Label)_host.Find("StoreDialog/Sheet/Price")!).Text);
        if (press is null) _host.Load("B"); else _host.Click(press);
        _host.Step();
        // Comparing the whole list also catches a second answer, for example a cancel sent when a
        // confirmed dialog is taken down.
        Assert.Equal([answer], answers);
        Assert.Null(layer.Open);
        Assert.Null(_host.Find("StoreDialog"));
    }

    /// <summary>
    /// Won prices get the sign in front and a thousands separator; the dollar price is the number
    /// followed by its code. The prices are doubles because attribute arguments cannot be decimals,
    /// hence the cast.
    /// </summary>
    [Theory]
    [InlineData(1200, "KRW", "₩1,200")]
    [InlineData(5900, "KRW", "₩5,900")]
    [InlineData(4.99, "USD", "4.99 USD")]
    public void Prices_are_written_as_the_store_writes_them(double price, string currency, string text) =>
        Assert.Equal(text, DesktopStore.PriceText((decimal)price, currency));
}
