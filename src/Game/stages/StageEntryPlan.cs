using System.Globalization;
using System.Text;
using Game.Data;
using GameData;

namespace Game.Stages;

/// <summary>One monster of the entry screen: a monster in one of its variants, with the picture to show.</summary>
public sealed record StageMonsterEntry(Monster_Data Monster, byte Variant, string Picture);

/// <summary>One row of the slide-out drop list: an item or a piece of equipment.</summary>
public sealed record StageDropRow(uint Id, Item_Data? Item, Equipment_Data? Equipment)
{
    public string Icon => Item?.Icon_Path ?? Equipment!.IconPath;
    public uint NameId => Item?.String_ID ?? Equipment!.String_ID;
}

/// <summary>The stage entry screen's contents, worked out from the tables.</summary>
public static class StageEntryPlan
{
    public const uint GoldId = 10000;
    public const uint FirstEquipmentId = 30000;
    public const float MonsterCell = 150f;
    public const float MonsterRowBase = 200f;

    /// <summary>
    /// The reward row's pitch and icon side for <paramref name="count"/> icons in <paramref name="width"/>:
    /// 104 apart at 92 when they fit, closer together down to 76 apart; a longer row keeps 96 apart
    /// at 88 and scrolls.
    /// </summary>
    public static (float Step, float Side) RewardLayout(int count, float width)
    {
        const float step = 104f, side = 92f, tightest = 76f;
        if (count <= 1 || (count - 1) * step + side <= width) return (step, side);
        float s = (width - side) / (count - 1);
        return s >= tightest ? (s, side) : (96f, 88f);
    }

    /// <summary>"Chapter 1 - 2" for a main stage or an event stage.</summary>
    public static string StageName(long chapter, int stage) =>
        string.Format(CultureInfo.InvariantCulture, "Chapter {0} - {1}", chapter, stage);

    /// <summary>
    /// Every monster of every round, once per (monster, variant), by class then identifier.
    /// Monsters missing from the table are left out.
    /// </summary>
    public static List<StageMonsterEntry> Monsters(DataManager store, IEnumerable<Stage_Data> rounds)
    {
        var seen = new HashSet<(uint, byte)>();
        var list = new List<StageMonsterEntry>();
        foreach (var round in rounds)
        {
            int n = Math.Min(round.Monster_ID.Length, round.VariType.Length);
            for (int i = 0; i < n; i++)
            {
                var key = (round.Monster_ID[i], round.VariType[i]);
                if (!seen.Add(key)) continue;
                var m = store.GetMonsterByID(key.Item1);
                if (m is null) continue;
                list.Add(new StageMonsterEntry(m, key.Item2, MonsterPicture(m, key.Item2)));
            }
        }
        // A stable sort keeps the first-seen order between variants of one monster.
        return list.OrderBy(e => e.Monster.Class_ID).ThenBy(e => e.Monster.Monster_ID).ToList();
    }

    /// <summary>Variants 0..3 have their own full picture; later variants use the icon.</summary>
    public static string MonsterPicture(Monster_Data m, byte variant) =>
        variant < 4 ? m.Character_path + "_" + variant.ToString(CultureInfo.InvariantCulture) : m.Icon_Path;

    /// <summary>Width of the monster row: one cell per monster up to four, then it scrolls.</summary>
    public static float MonsterRowWidth(int count) => Math.Min(Math.Max(count, 1) - 1, 3) * MonsterCell + MonsterRowBase;

    /// <summary>The reward icons: every drop but gold, in table order.</summary>
    public static List<string> RewardIcons(DataManager store, Drop_Data? drop)
    {
        var icons = new List<string>();
        if (drop is null) return icons;
        foreach (var id in drop.Item_ID)
        {
            if (id == GoldId) continue;
            var row = Lookup(store, id);
            if (row is not null) icons.Add(row.Icon);
        }
        return icons;
    }

    /// <summary>The drop list: identifiers highest first, gold left out.</summary>
    public static List<StageDropRow> DropRows(DataManager store, Drop_Data? drop)
    {
        var rows = new List<StageDropRow>();
        if (drop is null) return rows;
        foreach (var id in drop.Item_ID.OrderByDescending(i => i))
        {
            if (id == GoldId) continue;
            var row = Lookup(store, id);
            if (row is not null) rows.Add(row);
        }
        return rows;
    }

    // Equipment identifiers start above 30000; an identifier missing from its own table is tried in
    // the other one before it is dropped, so a stray boundary value still shows.
    private static StageDropRow? Lookup(DataManager store, uint id)
    {
        if (id >= FirstEquipmentId)
        {
            var e = store.GetEquipmentDataByID(id);
            if (e is not null) return new StageDropRow(id, null, e);
            var i = store.GetItemDataByID(id);
            return i is null ? null : new StageDropRow(id, i, null);
        }
        var item = store.GetItemDataByID(id);
        if (item is not null) return new StageDropRow(id, item, null);
        var eq = store.GetEquipmentDataByID(id);
        return eq is null ? null : new StageDropRow(id, null, eq);
    }

    /// <summary>The bonus of three elements in slot order: the team screen's rule, leader first.</summary>
    public static Buff_Data? CombineBuff(DataManager store, IEnumerable<byte> elements) =>
        TeamBonus.Find(store, elements);

    /// <summary>A status as the player reads it ("공격력" / "ATK"); the enumeration's name where the table has none.</summary>
    public static string StatusName(DataManager store, Status status) => TeamBonus.StatusName(store, status);

    /// <summary>The bonus name, a line break, then " 공격력 +2" for each factor in use.</summary>
    public static string BuffText(DataManager store, Buff_Data? buff) => TeamBonus.BuffText(store, buff);
}
