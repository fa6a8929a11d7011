using Art.Pictures;
using Game.Artwork;
using GameData;

namespace Art.Tests;

public partial class ShippedContentTests
{
    /// <summary>An event's host creature (its card and its backdrop character) is drawn in the element that
    /// most of the event's monsters have, so a fire festival never shows a water creature.</summary>
    [Fact]
    public void EveryEventIsDrawnInTheElementOfItsStages()
    {
        var data = Store.Value;
        var scenery = new SceneryArt(new TableArtCatalog(() => Store.Value));
        Assert.NotEmpty(data.event_chapter_data);
        foreach (var ev in data.event_chapter_data)
        {
            var elements = data.event_stage_data.Where(r => r.Chapter_No == ev.chapter_id)
                .SelectMany(r => r.Monster_ID).Select(id => data.GetMonsterByID(id)!.Element_ID).ToList();
            Assert.True(elements.Count > 0, $"event {ev.chapter_id} has no monsters");
            int dominant = (int)elements.GroupBy(e => e).OrderByDescending(g => g.Count()).First().Key;
            Assert.True(scenery.Host((uint)ev.chapter_id).Element == dominant,
                $"event {ev.chapter_id} is fought in element {dominant} but its host is drawn in {scenery.Host((uint)ev.chapter_id).Element}");
        }
    }
}
