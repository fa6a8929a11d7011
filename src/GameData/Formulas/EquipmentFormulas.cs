namespace GameData;

/// <summary>Where a reinforcement lands: the level reached and the experience left over.</summary>
public readonly record struct ReinforceResult(uint Level, uint Exp, bool AtMax);

/// <summary>
/// Equipment reinforcement, selling and decomposition arithmetic shared by the client's preview and
/// the server's check, so both reach the same level, experience and price from the same tables.
/// </summary>
public static class EquipmentFormulas
{
    public const int MaxMaterialKinds = 10;

    /// <summary>Gold per unit of an upgrade material by the experience it feeds; 0 for any other value.</summary>
    public static uint UnitPrice(uint optionValue) => optionValue switch
    {
        10 => 500,
        30 => 1200,
        50 => 1800,
        70 => 2300,
        100 => 3000,
        _ => 0,
    };

    /// <summary>
    /// The highest level a piece can reach: its own cap, lowered to the length of its class's
    /// experience column when the table stops short (a missing step counts as the cap).
    /// </summary>
    public static uint Cap(uint maxUpgrade, IReadOnlyList<uint>? needs) =>
        Math.Min(maxUpgrade, (uint)(needs?.Count ?? 0));

    /// <summary>
    /// Feeds <paramref name="gained"/> experience to a piece at <paramref name="level"/> with
    /// <paramref name="exp"/>: levels while the remainder covers the next step. At the cap the
    /// piece keeps no experience.
    /// </summary>
    public static ReinforceResult Feed(uint level, uint exp, ulong gained, uint maxUpgrade, IReadOnlyList<uint>? needs)
    {
        var cap = Cap(maxUpgrade, needs);
        ulong rest = gained + exp;
        var p = level;
        while (p < cap && rest >= needs![(int)p])
        {
            rest -= needs[(int)p];
            p++;
        }
        if (p >= cap) return new ReinforceResult(Math.Max(p, level), 0, true);
        return new ReinforceResult(p, (uint)Math.Min(rest, uint.MaxValue), false);
    }

    /// <summary>The experience a level needs to reach the next one; 0 at or past the end of the column.</summary>
    public static uint Need(IReadOnlyList<uint>? needs, uint level) =>
        needs is not null && level < needs.Count ? needs[(int)level] : 0;

    /// <summary>An option value at a level, in 64 bits so a large table cannot wrap.</summary>
    public static long OptionValue(uint baseValue, uint rankUp, uint level) => baseValue + (long)rankUp * level;

    /// <summary>One class's experience column: entries in table order up to the first 0; empty outside classes 1 to 4.</summary>
    public static List<uint> NeedColumn(IEnumerable<UpgradeData> rows, uint @class)
    {
        var list = new List<uint>();
        if (@class < 1 || @class > 4) return list;
        var column = (int)@class - 1;
        foreach (var row in rows)
        {
            var value = column < row.Value.Length ? row.Value[column] : 0;
            if (value == 0) break;
            list.Add(value);
        }
        return list;
    }

    /// <summary>One decomposition yield line: an item and the least and greatest amount, both included.</summary>
    public readonly record struct YieldRange(uint ItemId, uint Min, uint Max);

    /// <summary>
    /// The yield lines of one grade's decomposition row; a negative or reversed range is read as its
    /// nearest sound one (least at 0, greatest at least the least).
    /// </summary>
    public static List<YieldRange> Yields(Equipment_Decomposition row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var n = Math.Min(row.Item_Id.Count, Math.Min(row.Item_Min.Count, row.Item_Max.Count));
        var list = new List<YieldRange>(n);
        for (var k = 0; k < n; k++)
        {
            if (row.Item_Id[k] <= 0) continue;
            var min = (uint)Math.Max(0, row.Item_Min[k]);
            var max = (uint)Math.Max(min, Math.Max(0, row.Item_Max[k]));
            list.Add(new YieldRange((uint)row.Item_Id[k], min, max));
        }
        return list;
    }

    /// <summary>Rolls a yield line: a whole number in [Min, Max], both included.</summary>
    public static uint Roll(YieldRange line, Random random) =>
        line.Max == line.Min ? line.Min : (uint)random.NextInt64(line.Min, (long)line.Max + 1);
}
