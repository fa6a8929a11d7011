/*
 * Checks the item, equipment, reinforcement, attendance and coin trade tables: required rows
 * exist, references lead to real rows, and numbers stay in usable ranges. All tests read the one
 * ShippedContent that xUnit passes in. The theory on named items asserts directly, while the
 * others collect their findings in a Problems object and fail together in AssertNone at the end.
 * Some rules join two tables, so a change to an equipment's maximum level, for example, needs a
 * matching change in the upgrade table.
 */
using GameData;

namespace Game.Tests.Content;

/// <summary>Items, equipment and its reinforcement, attendance and the coin trade.</summary>
public class ItemContentTests(ShippedContent c) : IClassFixture<ShippedContent>
{
    /// <summary>
    /// Each row gives an identifier, the type its item must have and a role that appears only in
    /// the failure message.
    /// </summary>
    public static TheoryData<uint, ItemType, string> NamedItems => new()
    {
        { 111, ItemType.UpgradeMaterial, "upgrade material used by the test commands" },
        { 113, ItemType.UpgradeMaterial, "upgrade material used by the test commands" },
        { 119, ItemType.Usable, "plain taming item (the cake offer)" },
        { 120, ItemType.Usable, "jewel taming item" },
        { 201, ItemType.ETC, "dungeon coin" },
    };

    [Theory]
    [MemberData(nameof(NamedItems))]
    public void ItemsTheGameNamesExist(uint id, ItemType type, string role)
    {
        var item = c.Item(id);
        Assert.True(item != null, $"Data/Item [{id}]: the {role} is missing");
        // The null assertion above has already thrown for a missing item, so item can be read
        // here.
        Assert.True(item!.Item_Type == type, $"Data/Item [{id}]: the {role} has type {item.Item_Type}, {type} expected");
    }

    [Fact]
    public void EveryItemKindAndUpgradeValueIsPresent()
    {
        var p = new Problems();
        foreach (var type in new[] { ItemType.Element, ItemType.ETC, ItemType.Usable, ItemType.UpgradeMaterial, ItemType.AdvanceMaterial })
            p.Check(c.Items.Any(i => i.Item_Type == type), "Data/Item", type, "no item of this kind");
        // Each of these values needs an upgrade material of its own with exactly that
        // Option_value; a larger one does not stand in for it.
        foreach (var v in new uint[] { 10, 30, 50, 70, 100 })
            p.Check(c.Items.Any(i => i.Item_Type == ItemType.UpgradeMaterial && i.Option_value == v), "Data/Item", v,
                "no upgrade material worth this much experience (it has a price of its own)");
        foreach (var i in c.Items)
        {
            p.Check(c.HasString(i.String_ID) && c.HasString(i.String_Sub_ID), "Data/Item", i.Item_ID, "name or description string is missing");
            p.Check(i.Icon_Path == $"Item/{i.Item_ID}", "Data/Item", i.Item_ID, $"icon path {i.Icon_Path}");
            // Items share one number space with other rewards: Gold is 10000, Jewels 20000 and
            // equipment starts at 30000. An item at 10000 or above could be taken for one of
            // those.
            p.Check(i.Item_ID < 10000, "Data/Item", i.Item_ID, "identifiers from 10000 mean gold, jewels or equipment");
            // An item may lack a price if its identifier is above 200 or its type is Usable. So
            // 201 passes by its number and 120 by its type, while upgrade material 111 needs a
            // price.
            p.Check(i.Item_ID > 200 || i.Item_Sell_Price > 0 || i.Item_Type == ItemType.Usable, "Data/Item", i.Item_ID,
                "sellable from the details popup (identifier up to 200) but has no price");
        }
        p.Check(c.Items.Select(i => i.Item_ID).Distinct().Count() == c.Items.Count, "Data/Item", "*", "duplicate Item_ID");
        p.AssertNone();
    }

    [Fact]
    public void EquipmentCoversEveryPartInEveryGradeAndCanBeReinforcedToItsMaximum()
    {
        var p = new Problems();
        const string t = "Data/Equipment_Data";
        for (uint id = 30001; id <= 30012; id++)
            p.Check(c.Equipment.Any(e => e.Equip_ID == id), t, id, "missing (the test commands hand out 30001 to 30012)");
        // Three grades with three parts each make 9 combinations that need at least one piece. The
        // grade is Item_Class in the equipment table and Rank in the decomposition table.
        foreach (var grade in new byte[] { 1, 2, 3 })
        {
            foreach (var part in new[] { EquipmentType.Neck, EquipmentType.Bracelet, EquipmentType.EarRing })
                p.Check(c.Equipment.Any(e => e.Item_Class == grade && e.@type == part), t, $"grade {grade}", $"no {part}");
            p.Check(c.Decompositions.Any(d => d.Rank == grade), "Data/Equipment_Decomposition", grade, "no decomposition row for this grade");
        }
        foreach (var e in c.Equipment)
        {
            var id = e.Equip_ID;
            p.Check(e.Item_Class is >= 1 and <= 3, t, id, $"grade {e.Item_Class}");
            p.Check(e.OptionType is Status.Atk or Status.Def or Status.Hp, t, id, $"option {e.OptionType} shows no stat line");
            p.Check(e.BaseOptionValue > 0 && e.RankUpValue > 0 && e.MaxUpgrade > 0, t, id, "option values and maximum level must be positive");
            p.Check(e.Sell_Price > 0 && e.Buy_Price >= e.Sell_Price, t, id, "prices");
            p.Check(c.HasString(e.String_ID) && c.HasString(e.String_Sub_ID), t, id, "name or description string is missing");
            p.Check(e.IconPath == $"Equipment/{id}", t, id, $"icon path {e.IconPath}");
            // A grade out of range has been reported above and is kept away from the store's
            // lookup.
            if (e.Item_Class is >= 1 and <= 3)
            {
                // A null column counts as empty, so it is reported as 0 levels. The column must be
                // exactly as long as MaxUpgrade, which means all equipment of one grade shares the
                // same maximum.
                var column = c.Store.GetUpgradeExpList(e.Item_Class) ?? [];
                p.Check(column.Count == e.MaxUpgrade, "Data/Upgrade", $"grade {e.Item_Class}",
                    $"{column.Count} levels in the column but {id} reinforces to +{e.MaxUpgrade}");
            }
        }
        // The position of a row must equal its rank, starting at 0, so rows cannot be reordered or
        // left out.
        for (var i = 0; i < c.Upgrades.Count; i++)
            p.Check(c.Upgrades[i].Rank == i, "Data/Upgrade", i, $"row {i} holds rank {c.Upgrades[i].Rank}; reinforcement reads rank = level from 0");
        foreach (var d in c.Decompositions)
            for (var k = 0; k < d.Item_Id.Count; k++)
            {
                // Item_Id, Item_Min and Item_Max run in parallel, and index k describes one result
                // in all three. A minimum of 0 is allowed, as is a minimum equal to the maximum.
                p.Check(c.Item((uint)d.Item_Id[k]) != null, "Data/Equipment_Decomposition", d.Rank, $"item {d.Item_Id[k]} is missing");
                p.Check(d.Item_Min[k] >= 0 && d.Item_Min[k] <= d.Item_Max[k], "Data/Equipment_Decomposition", d.Rank, $"amounts of {d.Item_Id[k]}");
            }
        p.AssertNone();
    }

    [Fact]
    public void AttendanceGivesRealRewardsForSevenDays()
    {
        var p = new Problems();
        p.Check(c.Attendance.Count >= 7, "Data/Attendance", "*", $"{c.Attendance.Count} days, at least 7 expected");
        foreach (var a in c.Attendance)
        {
            var id = (uint)a.Item_Use_ID;
            // Gold and jewels have fixed interface icons; any other reward takes the icon path of
            // its item, so 201 must show Item/201.
            var icon = id switch
            {
                ShippedContent.Gold => "UI/Icon/UI_lobby_icon_money",
                ShippedContent.Jewels => "UI/Icon/UI_lobby_icon_gem",
                _ => $"Item/{id}",
            };
            p.Check(id is ShippedContent.Gold or ShippedContent.Jewels || c.Item(id) != null, "Data/Attendance", a.Attendance_ID, $"reward {id} is missing");
            p.Check(a.Item_Ea > 0, "Data/Attendance", a.Attendance_ID, "amount 0");
            p.Check(a.Icon_Path == icon, "Data/Attendance", a.Attendance_ID, $"icon {a.Icon_Path}, {icon} expected");
        }
        p.AssertNone();
    }

    [Fact]
    public void CoinTradesOfferGoldJewelsAndFamiliars()
    {
        var p = new Problems();
        const string t = "Data/Coin_Trade";
        // Gold and jewels are told apart by their reserved identifiers, and any other reward is
        // read as a familiar.
        p.Check(c.CoinTrades.Any(x => x.Reward == ShippedContent.Gold), t, "*", "no gold offer");
        p.Check(c.CoinTrades.Any(x => x.Reward == ShippedContent.Jewels), t, "*", "no jewel offer");
        p.Check(c.CoinTrades.Any(x => x.Reward is not (int)ShippedContent.Gold and not (int)ShippedContent.Jewels), t, "*", "no familiar offer");
        // One single offer has to cover the whole span; two offers that follow each other do not
        // satisfy this.
        p.Check(c.CoinTrades.Any(x => x.Start_Time <= new DateTime(2026, 1, 1) && x.End_Time >= new DateTime(2030, 12, 31)), t, "*", "no offer open over 2026 to 2030");
        // This reads the clock of the machine that runs the test, so an offer counts as expired
        // only once its end has passed there.
        p.Check(c.CoinTrades.Any(x => x.End_Time < DateTime.Now), t, "*", "no expired offer");
        foreach (var x in c.CoinTrades)
        {
            p.Check(x.Reward is (int)ShippedContent.Gold or (int)ShippedContent.Jewels || c.Familiar((uint)x.Reward) != null, t, x.ID, $"reward {x.Reward} is not a familiar");
            p.Check(x.Price > 0 && x.Count > 0 && x.Limit > 0, t, x.ID, "price, count and limit must be positive");
            // The comparison is strict, so an offer that starts and ends at the same moment fails.
            p.Check(x.Start_Time < x.End_Time, t, x.ID, "period ends before it starts");
        }
        p.Check(c.CoinTrades.Select(x => x.ID).Distinct().Count() == c.CoinTrades.Count, t, "*", "duplicate Trade_ID");
        p.AssertNone();
    }
}
