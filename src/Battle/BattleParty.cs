using GameData;

namespace Game.Battle;

/// <summary>Table lookups a party's battle status needs; each takes the first matching row, as every lookup does.</summary>
public interface IPartyTables
{
    Familiar_Data? GetFamiliarByID(uint id);
    Force_Data? GetForceByID(byte id);
    Element_Data? GetElementByID(byte id);
    Equipment_Data? GetEquipmentDataByID(uint id);
    /// <summary>The team bonus row for three elements: entry 0 by position, entries 1 and 2 sorted.</summary>
    Buff_Data? GetBonus(byte first, byte second, byte third);
}

/// <summary>A worn piece: its kind and reinforcement level (kind 0 when the slot is empty).</summary>
public readonly record struct WornPiece(uint Kind, uint Level);

/// <summary>An owned familiar as its owner's records hold it, with what its slots wear.</summary>
public readonly record struct PartyFamiliar(uint Index, uint FamiliarId, byte Lv, uint Exp, WornPiece Neck, WornPiece Bracelet, WornPiece Earring);

/// <summary>
/// How a party's battle status follows from the owned familiars and the tables: level status from the
/// species, equipment by slot (bracelet hit points, necklace defence, earring attack, whatever the
/// piece's own option says), and the team bonus of the three elements. The game and the server build
/// the party with this one rule, so the server replays with exactly the status the player fought with.
/// </summary>
public static class BattleParty
{
    /// <summary>The bonus of a team of three: its elements sorted ascending (as the stage entry shows it).</summary>
    public static Buff_Data? TeamBonus(IPartyTables tables, IReadOnlyList<byte> elements)
    {
        if (elements.Count != 3) return null;
        Span<byte> e = [elements[0], elements[1], elements[2]];
        e.Sort();
        return tables.GetBonus(e[0], e[1], e[2]);
    }

    public static Buff_Data? TeamBonus(IPartyTables tables, IReadOnlyList<PartyFamiliar> party)
    {
        if (party.Count != 3) return null;
        var elements = new byte[3];
        for (int i = 0; i < 3; i++)
        {
            var species = tables.GetFamiliarByID(party[i].FamiliarId);
            if (species is null) return null;
            elements[i] = species.Element_ID;
        }
        return TeamBonus(tables, elements);
    }

    /// <summary>A party member with its battle status, or null when its species or stat rows are missing.</summary>
    public static BattleMember? Member(IPartyTables tables, PartyFamiliar own, Buff_Data? bonus)
    {
        var species = tables.GetFamiliarByID(own.FamiliarId);
        if (species is null) return null;
        var force = tables.GetForceByID(species.Force_ID);
        var element = tables.GetElementByID(species.Element_ID);
        if (force is null || element is null) return null;
        var extra = new Basic_Status
        {
            Max_Hp = Slot(tables, own.Bracelet),
            Def = Slot(tables, own.Neck),
            Atk = Slot(tables, own.Earring),
        };
        if (bonus is not null)
        {
            for (int i = 0; i < 3; i++)
            {
                int value = i < bonus.Facter_Value.Length ? bonus.Facter_Value[i] : 0;
                switch (i < bonus.Facters_Type.Length ? bonus.Facters_Type[i] : Status.Non)
                {
                    case Status.Hp: extra.Max_Hp += value; break;
                    case Status.Def: extra.Def += value; break;
                    case Status.Atk: extra.Atk += value; break;
                    // Other stats are applied by the battle itself.
                }
            }
        }
        return new BattleMember
        {
            Familiar = species,
            Status = StatFormulas.FamiliarStatus(species, force, element, own.Lv, extra),
            HitRate = force.HitRate,
            Lv = own.Lv,
            Exp = own.Exp,
            OwnIndex = own.Index,
        };
    }

    /// <summary>The whole party in order; members whose rows are missing are left out.</summary>
    public static List<BattleMember> Build(IPartyTables tables, IReadOnlyList<PartyFamiliar> party)
    {
        var bonus = TeamBonus(tables, party);
        var members = new List<BattleMember>(party.Count);
        foreach (var own in party)
            if (Member(tables, own, bonus) is { } m) members.Add(m);
        return members;
    }

    private static int Slot(IPartyTables tables, WornPiece piece)
    {
        if (piece.Kind == 0) return 0;
        var kind = tables.GetEquipmentDataByID(piece.Kind);
        return kind is null ? 0 : StatFormulas.EquipmentOptionValue(kind, piece.Level);
    }
}
