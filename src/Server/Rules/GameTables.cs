using GameData;

namespace Server.Rules;

public readonly record struct FamiliarFacts(uint Id, byte MaxLv, byte Element);
public readonly record struct EquipmentFacts(uint Id, byte Slot, uint MaxUpgrade);
/// <summary>An advancement: the next form of a line and the materials it takes, in table order.</summary>
public sealed record UpgradeFacts(uint OriginId, uint TargetId, IReadOnlyList<(uint ItemId, uint Amount)> Materials);

/// <summary>
/// The facts of the game tables that the server checks requests against, read from the shipped
/// tables (content/Data) with the game's own table loader. A table that is absent leaves its facts
/// empty, and the checks that need it refuse rather than guess; a table that is present but broken
/// stops the server at start.
/// </summary>
public sealed class GameTables
{
    public Dictionary<uint, FamiliarFacts> Familiars { get; } = new();
    public HashSet<uint> Items { get; } = new();
    public Dictionary<uint, EquipmentFacts> Equipments { get; } = new();
    /// <summary>Energy cap by player level.</summary>
    public Dictionary<uint, uint> EnergyCaps { get; } = new();
    public StageRewardTables Stages { get; private set; } = new();
    /// <summary>What battles are replayed against: monsters, skills, the party's stat rows, rounds.</summary>
    public Game.Battle.BattleTableSet Battles { get; private set; } = new();
    public InventoryTables Inventory { get; private set; } = new();
    /// <summary>Element stones (item type 1), in table order: the pool of the shop's random element offer.</summary>
    public List<uint> ElementItems { get; } = new();
    public List<Attendance_Data> Attendance { get; private set; } = new();
    public List<Coin_Trade_Data> CoinTrades { get; private set; } = new();
    /// <summary>Advancements by the form they start from.</summary>
    public Dictionary<uint, UpgradeFacts> Upgrades { get; } = new();

    public bool HasFamiliarTable { get; private set; }
    public bool HasEquipmentTable { get; private set; }
    public bool HasItemTable { get; private set; }

    /// <param name="contentDir">The content folder holding Data/*.xml.</param>
    public static GameTables Load(string contentDir)
    {
        var t = new GameTables();
        var source = new FolderResourceSource(contentDir);
        var loader = new XMLLoader(source);
        bool Has(string path) => source.Exists(ResourcePath.TableFile(path));

        if (t.HasFamiliarTable = Has(TableResources.Familiar))
            foreach (var f in loader.LoadFamiliar_Data(TableResources.Familiar))
                t.Familiars.TryAdd(f.Familiar_ID, new FamiliarFacts(f.Familiar_ID, f.Max_Lv, f.Element_ID));
        if (t.HasItemTable = Has(TableResources.Item))
            foreach (var i in loader.LoadItem_Data(TableResources.Item))
            {
                t.Items.Add(i.Item_ID);
                if (i.Item_Type == ItemType.Element && !t.ElementItems.Contains(i.Item_ID)) t.ElementItems.Add(i.Item_ID);
            }
        if (t.HasEquipmentTable = Has(TableResources.Equipment))
            foreach (var e in loader.LoadEquipment_Data(TableResources.Equipment))
                t.Equipments.TryAdd(e.Equip_ID, new EquipmentFacts(e.Equip_ID, (byte)e.type, e.MaxUpgrade));
        if (Has(TableResources.UserLevel))
            foreach (var l in loader.LoadUserLevelData(TableResources.UserLevel)) t.EnergyCaps.TryAdd(l.LV, l.MaxEnergy);
        if (Has(TableResources.FamiliarUpgrade))
            foreach (var u in loader.LoadFamiliar_Upgrade_Data(TableResources.FamiliarUpgrade))
                t.Upgrades.TryAdd(u.originID, new UpgradeFacts(u.originID, u.targetID, u.itemdata.Select(m => (m.ItemID, m.amount)).ToArray()));
        t.Stages = StageRewardTables.Load(loader, Has);
        t.Battles = Game.Battle.BattleTableSet.Load(loader, Has);
        t.Inventory = InventoryTables.Load(loader, Has);
        if (Has(TableResources.Attendance)) t.Attendance = loader.LoadAttendance_Data(TableResources.Attendance);
        if (Has(TableResources.CoinTrade)) t.CoinTrades = loader.LoadCoinTrade_Data(TableResources.CoinTrade);
        return t;
    }

    public bool IsItem(uint id) => Items.Contains(id);

    /// <summary>The first trade row with this id (table order), or null.</summary>
    public Coin_Trade_Data? CoinTrade(int id) => CoinTrades.FirstOrDefault(t => t.ID == id);
}
