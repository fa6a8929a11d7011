using Game.Data;
using GameData;

namespace Game.Familiars;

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
}
