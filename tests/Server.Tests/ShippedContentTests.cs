/*
 * Checks the shipped server data in two steps: first on its own, for fixed ids and consistent
 * counts, then against the game tables that its ids refer to. Both tests load the real content
 * directory, so an edit to the data can fail them without any code change.
 */
using Server.Rules;

namespace Server.Tests;

public class ShippedContentTests
{
    [Fact]
    public void Server_data_parses_and_names_the_agreed_ids()
    {
        var c = ServerContent.Load(Path.Combine(Repo.ContentDir, "Server"));
        // The order counts too, since Assert.Equal compares sequences element by element.
        Assert.Equal(new uint[] { 10008, 10068, 10148 }, c.Starter.Familiars.Select(f => f.Familiar_ID));
        Assert.Contains(c.Starter.Items, i => i.ItemID == 119);
        Assert.All(c.Starter.Equipments, e => Assert.InRange(e, 30001u, 30012u));
        // The pool may hold more than Count prisoners, but the tutorial list must hold exactly
        // Count.
        Assert.True(c.Prisoners.Pool.Count >= c.Prisoners.Count && c.Prisoners.Tutorial.Count == c.Prisoners.Count);
        Assert.All(c.Shop.Articles, a => Assert.Contains(a.Buy_Type, new[] { "Gold", "ADS", "Cash", "IAP" }));
        // Equal counts mean that no Shop_ID appears twice.
        Assert.Equal(c.Shop.Articles.Count, c.Shop.Articles.Select(a => a.Shop_ID).Distinct().Count());
    }

    [Fact]
    public void Shipped_tables_cover_the_server_data()
    {
        // The tables ship with the game: missing ones are a fault of the checkout, not a reason to pass.
        var t = GameTables.Load(Repo.ContentDir);
        // Asserted before the lookups, so a missing table is reported as such and not as an
        // unknown id.
        Assert.True(t.HasFamiliarTable, "no familiar table in the shipped content");
        Assert.True(t.HasItemTable, "no item table in the shipped content");
        Assert.True(t.HasEquipmentTable, "no equipment table in the shipped content");
        var c = ServerContent.Load(Path.Combine(Repo.ContentDir, "Server"));
        // An empty list would let the Assert.All below pass without checking anything.
        Assert.NotEmpty(c.Starter.Familiars);
        Assert.All(c.Starter.Familiars, f => Assert.True(t.Familiars.ContainsKey(f.Familiar_ID), $"familiar {f.Familiar_ID}"));
        // Prisoners are looked up in the familiar table; they have no table of their own here.
        Assert.All(c.Prisoners.Pool.Concat(c.Prisoners.Tutorial), p => Assert.True(t.Familiars.ContainsKey(p.Familiar_ID), $"prisoner {p.Familiar_ID}"));
        Assert.All(c.Starter.Items, i => Assert.True(t.IsItem(i.ItemID), $"item {i.ItemID}"));
        Assert.All(c.Starter.Equipments, e => Assert.True(t.Equipments.ContainsKey(e), $"equipment {e}"));
    }
}
