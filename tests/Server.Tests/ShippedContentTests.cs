/*
 * Loads the content files from the repository and checks that they agree with each other, so that
 * a wrong id in the data fails here and not in a running server.
 */
using Server.Rules;

namespace Server.Tests;

public class ShippedContentTests
{
    [Fact]
    public void Server_data_parses_and_names_the_agreed_ids()
    {
        var c = ServerContent.Load(Path.Combine(Repo.ContentDir, "Server"));
        // Assert.Equal compares in sequence, so reordering the starter familiars in the data fails
        // as well.
        Assert.Equal(new uint[] { 10008, 10068, 10148 }, c.Starter.Familiars.Select(f => f.Familiar_ID));
        Assert.Contains(c.Starter.Items, i => i.ItemID == 119);
        Assert.All(c.Starter.Equipments, e => Assert.InRange(e, 30001u, 30012u));
        Assert.True(c.Prisoners.Pool.Count >= c.Prisoners.Count && c.Prisoners.Tutorial.Count == c.Prisoners.Count);
        Assert.All(c.Shop.Articles, a => Assert.Contains(a.Buy_Type, new[] { "Gold", "ADS", "Cash", "IAP" }));
        // Equal counts before and after Distinct mean that no Shop_ID occurs twice.
        Assert.Equal(c.Shop.Articles.Count, c.Shop.Articles.Select(a => a.Shop_ID).Distinct().Count());
    }

    [Fact]
    public void Shipped_tables_cover_the_server_data_when_present()
    {
        // Returning early makes the test pass without checking anything, so a green result proves
        // the ids only where the tables exist.
        if (!File.Exists(Path.Combine(Repo.ContentDir, "Data", "Familiar.xml"))) return; // tables not generated yet
        var t = GameTables.Load(Repo.ContentDir);
        var c = ServerContent.Load(Path.Combine(Repo.ContentDir, "Server"));
        Assert.All(c.Starter.Familiars, f => Assert.True(t.Familiars.ContainsKey(f.Familiar_ID), $"familiar {f.Familiar_ID}"));
        Assert.All(c.Prisoners.Pool.Concat(c.Prisoners.Tutorial), p => Assert.True(t.Familiars.ContainsKey(p.Familiar_ID), $"prisoner {p.Familiar_ID}"));
        // The item and equipment tables are optional, and their ids are checked only when they
        // were loaded.
        if (t.HasItemTable) Assert.All(c.Starter.Items, i => Assert.True(t.IsItem(i.ItemID), $"item {i.ItemID}"));
        if (t.HasEquipmentTable) Assert.All(c.Starter.Equipments, e => Assert.True(t.Equipments.ContainsKey(e), $"equipment {e}"));
    }
}
