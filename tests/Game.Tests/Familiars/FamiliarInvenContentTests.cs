/*
 * Builds a FamiliarInvenContent over the fixture's store without calling the fixture's Build, so
 * the entry is driven by direct calls and no clicks are routed. One test gives the entry a record,
 * initializes it and then filters it by element, reading the result from Visible. The other
 * presses the entry in three states and reads the captured log and the opened records.
 */
using Game.Familiars;
using Game.Tests.Support;
using Protocol;

namespace Game.Tests.Familiars;

/// <summary>The inventory's familiar entry: its element filter and where its click goes.</summary>
public class FamiliarInvenContentTests
{
    [Theory]
    // 10008 water, 10068 fire: 1 fire, 2 water, 3 ground, 4 wind, anything else all
    [InlineData(10008u, 2, true)]
    [InlineData(10008u, 1, false)]
    [InlineData(10068u, 1, true)]
    [InlineData(10068u, 3, false)]
    [InlineData(10068u, 4, false)]
    [InlineData(10068u, 0, true)]
    [InlineData(10068u, 9, true)]
    public void Element_filter_shows_only_its_element(uint species, int sort, bool shown)
    {
        var f = new FamiliarScreensFixture().Own((species, 4));
        var entry = new FamiliarInvenContent(f.Store);
        entry.SetOwnFamiliarData(f.Store.own_familiar[0]);
        entry.Initialize();
        entry.SetActiveWithSortValue(sort);
        Assert.Equal(shown, entry.Visible);
    }

    [Fact]
    public void A_click_opens_the_information_through_the_inventory_and_a_missing_record_is_logged()
    {
        // Three presses: with no record, with a record but no Opener, and with both. Setting null
        // in between is logged but keeps the former record, so the last press still opens it.
        var f = new FamiliarScreensFixture().Own((10008, 4));
        var entry = new FamiliarInvenContent(f.Store);
        using var log = new LogCapture();
        entry.OnBtnFrame();
        entry.SetOwnFamiliarData(f.Store.own_familiar[0]);
        entry.OnBtnFrame();
        var opened = new List<Own_Familiar_Data>();
        entry.Opener = opened.Add;
        entry.SetOwnFamiliarData(null);
        entry.OnBtnFrame();
        Assert.Equal([f.Store.own_familiar[0]], opened);
        Assert.Equal(["Error: OnBtnFrame : Data is null", "Error: OnBtnFrame : InvenManager is null", "Error: SetOwnFamiliarData : Data is null"],
            log.Lines.Where(l => l.Contains(" : ")).Select(l => l.Trim()).ToList());
    }
}
