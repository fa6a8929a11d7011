using System.Globalization;
using System.Text;
using Game.Data;
using GameData;

namespace Game.Data;

/// <summary>
/// The one element-combination rule, used by the team screen, the stage entry and the battle: the
/// leader's element (slot 0) must match the bonus record's first element, the other two match in
/// either order.
/// </summary>
public static class TeamBonus
{
    /// <param name="elements">the three members' elements in slot order, leader first</param>
    public static Buff_Data? Find(DataManager store, IEnumerable<byte> elements)
    {
        var list = elements.ToArray();
        return list.Length == 3 ? store.GetBuffDataByElementsList(list) : null;
    }

    /// <summary>The bonus's name, a line break, then " 공격력 +2" for each factor in use, as the team screen and the stage entry show it.</summary>
    public static string BuffText(DataManager store, Buff_Data? buff)
    {
        if (buff is null) return "";
        var text = new StringBuilder(store.GetString(buff.String_ID)).Append("\r\n");
        int n = Math.Min(buff.Facters_Type.Length, buff.Facter_Value.Length);
        for (int i = 0; i < n; i++)
        {
            if (buff.Facters_Type[i] == Status.Non) continue;
            text.Append(' ').Append(StatusName(store, buff.Facters_Type[i])).Append(" +")
                .Append(buff.Facter_Value[i].ToString(CultureInfo.InvariantCulture));
        }
        return text.ToString();
    }

    /// <summary>A status as the player reads it ("공격력" / "ATK"); the enumeration's name where the table has none.</summary>
    public static string StatusName(DataManager store, Status status)
    {
        var key = status switch
        {
            Status.Atk => "STR_ATK",
            Status.Def => "STR_DEF",
            Status.Hp => "STR_HP",
            Status.Spd => "STR_SPD",
            _ => null,
        };
        if (key is null) return status.ToString();
        // The table's text without a log line for a miss.
        return store.scripts.Find(s => s.String_key == key)?.value ?? status.ToString();
    }
}
