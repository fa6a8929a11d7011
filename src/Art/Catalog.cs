namespace Art;

/// <summary>What the creature painter needs to know about one species.</summary>
/// <param name="Element">101 water, 102 fire, 103 ground, 104 wind.</param>
/// <param name="Class">Star grade 1..4; forms of a line grow grander with it.</param>
/// <param name="Line">Advancement line key (the first form's id); the forms of one line share body plan and markings.</param>
/// <param name="Code">The species code of the table; known codes pick a fitting body (an otter, a mushroom, a fairy...).</param>
public readonly record struct CreatureTraits(int Element, int Class, uint Line, string? Code = null)
{
    /// <summary>Guess from the id alone: ids run in lines of four (10008..10011, class = id % 4 + 1), water
    /// lines from 10000, fire from 10060, ground from 10100 and wind from 10140.</summary>
    public static CreatureTraits FromId(uint id)
    {
        uint line = id - id % 4;
        int cls = (int)(id % 4) + 1;
        int element = id switch
        {
            >= 10000 and < 10060 => 101,
            >= 10060 and < 10100 => 102,
            >= 10100 and < 10140 => 103,
            >= 10140 and < 10200 => 104,
            _ => 101 + (int)(Core.Seed.Mix(line * 2654435761u + 17) % 4),
        };
        return new CreatureTraits(element, cls, line);
    }
}

public enum ItemKind { Misc, Gold, Gem, Key, ElementStone, UpgradeMaterial, AdvanceMaterial, TamingItem, JewelTamingItem, Coin, Usable, Loot }

/// <summary>Icon recipe of an item: its kind, a grade (or, for loot, which trinket) and an element where it has one.</summary>
/// <param name="Grade">Element stones 1 plain, 2 radiant; forge stones 1..5; advance materials 1 seed, 2 bloom, 3 fruit;
/// loot 0..7 jelly, scale, feather, pebble, ember, spore, horn shard, star fragment.</param>
public readonly record struct ItemTraits(ItemKind Kind, int Grade, int Element)
{
    public const int LootKinds = 8;

    /// <summary>Guess from the id alone, following the shipped item list.</summary>
    public static ItemTraits FromId(uint id) => id switch
    {
        10000 => new(ItemKind.Gold, 1, 0),
        20000 => new(ItemKind.Gem, 1, 0),
        >= 101 and <= 104 => new(ItemKind.ElementStone, 1, (int)id),
        >= 105 and <= 108 => new(ItemKind.ElementStone, 2, (int)id - 4),
        >= 111 and <= 118 => new(ItemKind.UpgradeMaterial, 1 + (int)(id - 111) % 5, 0),
        119 => new(ItemKind.TamingItem, 1, 0),
        120 => new(ItemKind.JewelTamingItem, 2, 0),
        >= 121 and <= 128 => new(ItemKind.Loot, (int)(id - 121), 0),
        >= 131 and <= 133 => new(ItemKind.AdvanceMaterial, (int)(id - 130), 0),
        >= 201 and <= 209 => new(ItemKind.Coin, 1 + (int)(id - 201) % 3, 0),
        _ => new(ItemKind.Loot, (int)(Core.Seed.Mix(id) % LootKinds), 0),
    };
}

public enum GearSlot { Neck = 1, Bracelet = 2, EarRing = 3 }

/// <summary>Icon recipe of an equipment piece: slot and grade 1..3 (Normal, Expert, Master).</summary>
public readonly record struct EquipmentTraits(GearSlot Slot, int Grade)
{
    /// <summary>Guess from the id alone: slots cycle neck, bracelet, ear-ring; grades every three.</summary>
    public static EquipmentTraits FromId(uint id)
    {
        uint n = id >= 30001 ? id - 30001 : id;
        return new EquipmentTraits((GearSlot)(1 + (int)(n % 3)), 1 + (int)(n / 3 % 3));
    }
}

/// <summary>Filled by the game from its tables; any miss falls back to the id-derived guess.</summary>
public interface IArtCatalog
{
    bool TryGetFamiliar(uint id, out CreatureTraits traits);
    bool TryGetMonster(uint id, out CreatureTraits traits);
    bool TryGetItem(uint id, out ItemTraits traits);
    bool TryGetEquipment(uint id, out EquipmentTraits traits);

    /// <summary>The element an event dungeon is fought in, so its host creature and card agree with its stages.</summary>
    bool TryGetEventElement(uint eventId, out int element) { element = 0; return false; }
}

/// <summary>A catalog that knows nothing: every picture uses the id-derived guess.</summary>
public sealed class EmptyArtCatalog : IArtCatalog
{
    public static readonly EmptyArtCatalog Instance = new();
    public bool TryGetFamiliar(uint id, out CreatureTraits traits) { traits = default; return false; }
    public bool TryGetMonster(uint id, out CreatureTraits traits) { traits = default; return false; }
    public bool TryGetItem(uint id, out ItemTraits traits) { traits = default; return false; }
    public bool TryGetEquipment(uint id, out EquipmentTraits traits) { traits = default; return false; }
}
