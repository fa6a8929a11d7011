using Engine.UI;
using Game.Tests.Familiars;
using Protocol;
using Xunit;

namespace Game.Tests.Bot;

/// <summary>
/// A feeding of several plain cakes that fills the gauge: the hearts land together, and whichever
/// lands last in the frame must see them all, or the working copy keeps one heart while the server
/// tames the prisoner and the familiar is never claimed (the bot found this against the server).
/// </summary>
public class TamingHeartsTests
{
    [Theory]
    [InlineData(0u, 10u, 10u)]
    [InlineData(0u, 12u, 12u)]
    [InlineData(3u, 10u, 7u)]
    [InlineData(1u, 30u, 29u)]
    public void Plain_cakes_that_fill_the_gauge_tame_and_claim_the_familiar(uint now, uint max, uint cakes)
    {
        var f = new FamiliarScreensFixture().Own((10008, 3)).Hold(119, 40).Hold(120, 0)
            .Prisoners((10016, now, max, false), (10060, 0, 10, false))
            .Answering(0).Build();
        f.Prison.Open();
        f.Run(1.2f);
        f.Click("PrisonPopup/Panel/prisoner0");
        f.Run(0.5f);
        f.Click("PrisonPopup/Panel/targetinfo/tamingleft");
        f.Run(0.3f);
        ((Slider)f.Find("PrisonPopup/UseTamingItemPopup/Box/UseTamingItemSlider")!).Value = cakes;
        f.Click("PrisonPopup/UseTamingItemPopup/Box/Use");
        f.Run(4f);
        var p = f.Store.PrisonerData[0];
        Assert.Equal((max, true), (p.now_like, p.isGet));
        Assert.Equal([ServerName.Prisoner, ServerName.FamiliarUpdate], f.Posts);
        Assert.Equal(10016u, f.Store.own_familiar[^1].Familiar_ID);
    }
}
