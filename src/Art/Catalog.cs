namespace Art;

/// <summary>What the creature painter needs to know about one species.</summary>
/// <param name="Element">101 water, 102 fire, 103 ground, 104 wind.</param>
/// <param name="Class">Star grade 1..4; forms of a line grow grander with it.</param>
/// <param name="Line">Advancement line key (the first form's id); the forms of one line share body plan and markings.</param>
public readonly record struct CreatureTraits(int Element, int Class, uint Line)
{
    /// <summary>Guess from the id alone: ids run in lines of four (10008, 10009, 10010, 10011).</summary>
    public static CreatureTraits FromId(uint id)
    {
        uint line = id >= 10000 ? (id - 10000) / 4 : id / 4;
        int cls = (int)(id % 4) + 1;
        int element = 101 + (int)(Core.Seed.Mix(line * 2654435761u + 17) % 4);
        return new CreatureTraits(element, cls, 10000 + line * 4);
    }
}

public enum ItemKind { Misc, Gold, Gem, Key, ElementStone, UpgradeMaterial, AdvanceMaterial, TamingItem, JewelTamingItem, Coin, Usable }

/// <summary>Icon recipe of an item: its kind, a grade 1..4 for materials and an element where it has one.</summary>
public readonly record struct ItemTraits(ItemKind Kind, int Grade, int Element)
{
    public static ItemTraits FromId(uint id) => id switch
    {
        10000 => new(ItemKind.Gold, 1, 0),
        20000 => new(ItemKind.Gem, 1, 0),
        >= 101 and <= 104 => new(ItemKind.ElementStone, 1, (int)id),
        >= 105 and <= 118 => new(ItemKind.UpgradeMaterial, 1 + (int)((id - 105) % 4), 0),
        119 => new(ItemKind.TamingItem, 1, 0),
        120 => new(ItemKind.JewelTamingItem, 2, 0),
        >= 201 and <= 209 => new(ItemKind.Coin, 1 + (int)(id - 201) % 3, 0),
        _ => new(ItemKind.Misc, 1 + (int)(Core.Seed.Mix(id) % 3), 0),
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
