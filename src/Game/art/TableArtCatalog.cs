using Art;
using Game.Data;
using GameData;

namespace Game.Artwork;

/// <summary>
/// Tells the painters what each id is, from the loaded tables: element, class, species code and
/// advancement line of familiars and monsters, the kind of every item and the slot and grade of every
/// piece of equipment. The tables are read on the first question; ids they lack fall back to the guess.
/// </summary>
public sealed class TableArtCatalog : IArtCatalog
{
    private readonly Func<DataManager?> store;
    private readonly object gate = new();
    private Index? index;

    public TableArtCatalog(Func<DataManager?>? store = null) => this.store = store ?? (() => DataManager.GetInstance());

    private sealed record Index(
        Dictionary<uint, CreatureTraits> Familiars, Dictionary<uint, CreatureTraits> Monsters,
        Dictionary<uint, ItemTraits> Items, Dictionary<uint, EquipmentTraits> Equipment, IReadOnlyList<uint[]> Lines,
        Dictionary<uint, int> EventElements);

    /// <summary>Every advancement line, first form first, in the order of the familiar table.</summary>
    public IReadOnlyList<uint[]> Lines => Build().Lines;

    public bool TryGetFamiliar(uint id, out CreatureTraits traits) => Build().Familiars.TryGetValue(id, out traits);
    public bool TryGetMonster(uint id, out CreatureTraits traits) => Build().Monsters.TryGetValue(id, out traits);
    public bool TryGetItem(uint id, out ItemTraits traits) => Build().Items.TryGetValue(id, out traits);
    public bool TryGetEquipment(uint id, out EquipmentTraits traits) => Build().Equipment.TryGetValue(id, out traits);
    public bool TryGetEventElement(uint eventId, out int element) => Build().EventElements.TryGetValue(eventId, out element);

    private Index Build()
    {
        if (index != null) return index;
        lock (gate)
        {
            if (index != null) return index;
            DataManager? data = null;
            try { data = store(); }
            catch (Exception e) { Engine.Platform.GameLog.Warning("Art catalog: tables unavailable, pictures use their guesses: " + e.Message); }
            index = data == null ? Empty() : FromTables(data);
            return index;
        }
    }

    private static Index Empty() => new([], [], [], [], [], []);

    private static Index FromTables(DataManager data)
    {
        // A line is the chain of advancements; its key is the form nothing advances into.
        var parent = new Dictionary<uint, uint>();
        foreach (var up in data.familiar_upgrade_data) parent.TryAdd(up.targetID, up.originID);
        uint Root(uint id)
        {
            for (int guard = 0; guard < 16 && parent.TryGetValue(id, out var p); guard++) id = p;
            return id;
        }

        var familiars = new Dictionary<uint, CreatureTraits>();
        var lines = new Dictionary<uint, List<uint>>();
        foreach (var f in data.familiars)
        {
            uint root = Root(f.Familiar_ID);
            familiars.TryAdd(f.Familiar_ID, new CreatureTraits(f.Element_ID, f.Class_ID, root, f.Code));
            if (!lines.TryGetValue(root, out var forms)) lines[root] = forms = [];
            if (!forms.Contains(f.Familiar_ID)) forms.Add(f.Familiar_ID);
        }
        var monsters = new Dictionary<uint, CreatureTraits>();
        foreach (var m in data.monsters)
        {
            // A monster is the wild form of the familiar with its id: same line, same body.
            uint line = familiars.TryGetValue(m.Monster_ID, out var f) ? f.Line : m.Monster_ID - m.Monster_ID % 4;
            // The monster table writes its own codes ("MTRT1"); the species is the familiar's.
            string code = familiars.TryGetValue(m.Monster_ID, out var ff) && !string.IsNullOrEmpty(ff.Code) ? ff.Code : m.Code;
            monsters.TryAdd(m.Monster_ID, new CreatureTraits(m.Element_ID, m.Class_ID, line, code));
        }
        var upgradeRanks = data.items.Where(i => i.Item_Type == ItemType.UpgradeMaterial)
            .OrderBy(i => i.Option_value).ThenBy(i => i.Item_ID).Select(i => i.Item_ID).ToList();
        var items = new Dictionary<uint, ItemTraits>();
        foreach (var i in data.items) items.TryAdd(i.Item_ID, ItemFromTable(i, upgradeRanks));
        var equipment = new Dictionary<uint, EquipmentTraits>();
        foreach (var e in data.equipments)
        {
            var slot = e.@type is EquipmentType.Neck or EquipmentType.Bracelet or EquipmentType.EarRing
                ? (GearSlot)(byte)e.@type : EquipmentTraits.FromId(e.Equip_ID).Slot;
            equipment.TryAdd(e.Equip_ID, new EquipmentTraits(slot, Math.Clamp((int)e.Item_Class, 1, 3)));
        }
        return new Index(familiars, monsters, items, equipment, lines.Values.Select(l => l.ToArray()).ToList(),
            EventElements(data, monsters));
    }

    /// <summary>An event is fought in its boss's element; an event without a boss takes its most common monster's.</summary>
    internal static Dictionary<uint, int> EventElements(DataManager data, Dictionary<uint, CreatureTraits> monsters)
    {
        var result = new Dictionary<uint, int>();
        foreach (var ev in data.event_chapter_data)
        {
            var rounds = data.event_stage_data.Where(r => r.Chapter_No == ev.chapter_id).ToList();
            var boss = rounds.Where(r => r.Monster_Type == StageType.Boss)
                .OrderByDescending(r => r.Stage_No).ThenByDescending(r => r.Round_No).FirstOrDefault();
            IEnumerable<uint> ids = boss != null ? boss.Monster_ID.Take(1) : rounds.SelectMany(r => r.Monster_ID);
            var element = ids.Where(monsters.ContainsKey).Select(id => monsters[id].Element)
                .GroupBy(e => e).OrderByDescending(g => g.Count()).ThenBy(g => g.Key).Select(g => g.Key).FirstOrDefault();
            if (element != 0) result[(uint)ev.chapter_id] = element;
        }
        return result;
    }

    /// <summary>The id's guess when it agrees with the table's item type; otherwise a picture for the type.</summary>
    private static ItemTraits ItemFromTable(Item_Data item, List<uint> upgradeRanks)
    {
        var guess = ItemTraits.FromId(item.Item_ID);
        bool agrees = item.Item_Type switch
        {
            ItemType.Element => guess.Kind == ItemKind.ElementStone,
            ItemType.UpgradeMaterial => guess.Kind == ItemKind.UpgradeMaterial,
            ItemType.AdvanceMaterial => guess.Kind == ItemKind.AdvanceMaterial,
            ItemType.Usable => guess.Kind is ItemKind.TamingItem or ItemKind.JewelTamingItem or ItemKind.Usable,
            ItemType.ETC => guess.Kind is ItemKind.Loot or ItemKind.Coin or ItemKind.Misc or ItemKind.Gold or ItemKind.Gem,
            _ => true,
        };
        if (agrees) return guess;
        return item.Item_Type switch
        {
            ItemType.Element => new(ItemKind.ElementStone, 1, 101 + (int)(item.Item_ID % 4)),
            ItemType.UpgradeMaterial => new(ItemKind.UpgradeMaterial, Math.Min(5, upgradeRanks.IndexOf(item.Item_ID) + 1), 0),
            ItemType.AdvanceMaterial => new(ItemKind.AdvanceMaterial, 1 + (int)(item.Item_ID % 3), 0),
            ItemType.Usable => new(item.Option_value > 1 ? ItemKind.JewelTamingItem : ItemKind.TamingItem, 1, 0),
            _ => new(ItemKind.Loot, (int)(item.Item_ID % ItemTraits.LootKinds), 0),
        };
    }
}
