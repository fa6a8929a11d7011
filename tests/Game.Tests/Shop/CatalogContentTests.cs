using System.Text.RegularExpressions;
using Game.Data;
using GameData;
using Server.Rules;
using static Game.Tests.Shop.ServiceStores;

namespace Game.Tests.Shop;

/// <summary>
/// The shipped catalog against the shipped texts, in both languages: every offer gives something the
/// server can grant, its description names each good it gives, names no good it lacks, and states no
/// amount it does not give.
/// </summary>
public class CatalogContentTests
{
    private static readonly string Content = Path.Combine(Game.Tests.Title.LiveServer.ShippedContent);
    private static readonly ShopCatalog Catalog = ServerContent.Load(Path.Combine(Content, "Server")).Shop;
    private static readonly GameTables Tables = GameTables.Load(Content);

    private static bool ItemIn(ShopGood g, uint from, uint to) => g.Kind == ShopGoodKind.Item && g.Id >= from && g.Id <= to;

    /// <summary>Words that name a kind of good, and which goods they name.</summary>
    private static readonly (string Kr, string En, Func<ShopGood, bool> Names)[] Words =
    [
        ("골드", "gold", g => g.Kind == ShopGoodKind.Gold),
        ("보석", "jewel", g => g.Kind is ShopGoodKind.Jewels or ShopGoodKind.FreeJewels),
        ("열쇠", "key", g => g.Kind == ShopGoodKind.Keys),
        ("케이크", "cake", g => ItemIn(g, 119, 120)),
        ("강화석", "forge stone", g => ItemIn(g, 111, 115)),
        ("결정", "crystal", g => ItemIn(g, 101, 108) || g.Kind == ShopGoodKind.RandomCrystal),
        ("장비", "equipment", g => g.Kind is ShopGoodKind.Equipment or ShopGoodKind.RandomEquipment),
        ("씨앗", "seed", g => ItemIn(g, 131, 131)),
    ];

    /// <summary>How a description names one good: a currency by its word, an item or piece by its table name.</summary>
    private static string Name(DataManager store, ShopGood g) => g.Kind switch
    {
        ShopGoodKind.Gold => store.GetString("STR_GOLD"),
        ShopGoodKind.Jewels or ShopGoodKind.FreeJewels => store.GetString("STR_JEWEL"),
        ShopGoodKind.Keys => store.GetString("STR_ENERGY"),
        ShopGoodKind.RandomCrystal => store.Language == "En" ? "random element crystal" : "무작위 원소 결정",
        ShopGoodKind.RandomEquipment => store.Language == "En" ? "random piece of equipment" : "무작위 장비",
        _ => Game.Iap.ShopGoodsText.Name(store, g),
    };

    public static TheoryData<string, string> Offers()
    {
        var data = new TheoryData<string, string>();
        foreach (var a in Catalog.Articles)
            foreach (var language in new[] { "Kr", "En" })
                data.Add(a.Shop_ID, language);
        return data;
    }

    [Theory]
    [MemberData(nameof(Offers))]
    public void Every_offer_s_description_agrees_with_what_it_gives(string shopId, string language)
    {
        var store = Create(language);
        var offer = Catalog.Articles.Single(a => a.Shop_ID == shopId);
        var goods = ShopRules.Contents(offer);
        Assert.True(goods is { Count: > 0 }, shopId + " lists no goods the shop knows");
        Assert.NotNull(ShopRules.Grants(offer, Tables, n => 0)); // the server can give every one of them
        var description = store.GetString(offer.String_ID_Sub);
        Assert.DoesNotContain("No Item Found", description);

        var rest = description;
        foreach (var g in goods)
        {
            var name = Name(store, g);
            Assert.True(description.Contains(name, StringComparison.OrdinalIgnoreCase), $"{shopId} ({language}) gives {g} but its description \"{description}\" never names \"{name}\"");
            rest = Regex.Replace(rest, Regex.Escape(name), " ", RegexOptions.IgnoreCase);
        }
        foreach (var (kr, en, names) in Words)
        {
            var word = language == "En" ? en : kr;
            if (rest.Contains(word, StringComparison.OrdinalIgnoreCase))
                Assert.True(goods.Any(names), $"{shopId} ({language}): its description \"{description}\" promises \"{word}\", which it does not give");
        }
        // A number is a time ("8시간", "8 hours") or an amount the offer gives.
        foreach (Match m in Regex.Matches(rest, @"(\d[\d,]*)\s*(시간|분|hours?|minutes?)?"))
        {
            if (m.Groups[2].Success) continue;
            var n = uint.Parse(m.Groups[1].Value.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(goods.Any(g => g.Amount == n), $"{shopId} ({language}): \"{description}\" states {n}, which it does not give");
        }
    }

    [Fact]
    public void The_starter_package_gives_the_jewels_cakes_and_forge_stones_it_promises()
    {
        var starter = Catalog.Articles.Single(a => a.Shop_ID == "PACKAGE_STARTER");
        Assert.Equal(
            [new ShopGood(ShopGoodKind.Jewels, 0, 100), new ShopGood(ShopGoodKind.Item, 119, 5), new ShopGood(ShopGoodKind.Item, 111, 10)],
            ShopRules.Contents(starter));
        Assert.Equal([PlayerGrant.Cash(100), PlayerGrant.Item(119, 5), PlayerGrant.Item(111, 10)], ShopRules.StoreGoods(starter, Tables, n => 0));
    }

    [Fact]
    public void A_description_that_promises_what_the_offer_lacks_is_caught()
    {
        // The starter package as it once was: jewels only, under a description of jewels, cakes and forge stones.
        var store = Create("Kr");
        var goods = new List<ShopGood> { new(ShopGoodKind.Jewels, 0, 100) };
        const string description = "보석, 케이크, 강화석이 든 패키지예요.";
        var rest = description.Replace(Name(store, goods[0]), " ", StringComparison.Ordinal);
        Assert.Contains(Words, w => rest.Contains(w.Kr, StringComparison.Ordinal) && !goods.Any(w.Names));
    }
}
