/*
 * Answers creature lookups from a fixed table, so contact sheets can be drawn without loading game
 * data. Monsters share the familiar lookup, while items and equipment are refused.
 */
namespace Art.Tests;

/// <summary>A stand-in for the game's table catalog: twelve lines of four, with species codes.</summary>
internal sealed class RosterCatalog : IArtCatalog
{
    public static readonly (uint Base, int Element, string Code)[] Lines =
    [
        (10000, 101, "DRP"), (10008, 101, "OTR"), (10016, 101, "PNG"),
        (10060, 102, "LZD"), (10068, 102, "FOX"), (10076, 102, "DKB"),
        (10100, 103, "TRT"), (10108, 103, "MOL"), (10116, 103, "MSH"),
        (10140, 104, "BRD"), (10148, 104, "FRY"), (10156, 104, "SHP"),
    ];

    public bool TryGetFamiliar(uint id, out CreatureTraits traits)
    {
        // The offset from the base gives the class: id 10010 is 2 above 10008, so it is class 3
        // with code OTR. Ids between lines, such as 10012, match nothing and return false.
        foreach (var (b, e, code) in Lines)
            if (id >= b && id < b + 4) { traits = new(e, (int)(id - b) + 1, b, code); return true; }
        traits = default;
        return false;
    }

    public bool TryGetMonster(uint id, out CreatureTraits traits) => TryGetFamiliar(id, out traits);
    public bool TryGetItem(uint id, out ItemTraits traits) { traits = default; return false; }
    public bool TryGetEquipment(uint id, out EquipmentTraits traits) { traits = default; return false; }
}
