using Game.Data;
using GameData;
using Protocol;

namespace Game.Inventory;

/// <summary>How a piece of equipment reads on every inventory screen: stars, grade, name and stat line.</summary>
public static class EquipmentLook
{
    public const string StarSheet = "UI/Icon/UI_public_icon_stars";

    /// <summary>The frame of the star sheet for a class (class 1 is frame 0); classes below 1 show frame 0.</summary>
    public static int StarFrame(Equipment_Data kind) => Math.Max(0, kind.Item_Class - 1);

    /// <summary>"+N" for a reinforced piece; null (hidden) at level 0.</summary>
    public static string? Grade(uint level) => level > 0 ? "+" + level : null;

    /// <summary>The localised stat name of an option, or null for an option that is not a stat line.</summary>
    public static string? StatKey(Status option) => option switch
    {
        Status.Hp => "STR_HP",
        Status.Def => "STR_DEF",
        Status.Atk => "STR_ATK",
        _ => null,
    };

    /// <summary>"Name : value" with the option at the piece's level; empty for other options.</summary>
    public static string StatLine(DataManager store, Equipment_Data kind, uint level)
    {
        var key = StatKey(kind.OptionType);
        if (key is null) return "";
        return string.Format("{0} : {1}", store.GetString(key), EquipmentFormulas.OptionValue(kind.BaseOptionValue, kind.RankUpValue, level));
    }

    /// <summary>The description followed by two line breaks and the stat line.</summary>
    public static string Description(DataManager store, Equipment_Data kind, uint level) =>
        string.Format("{0}\n\n{1}", store.GetString(kind.String_Sub_ID), StatLine(store, kind, level));

    /// <summary>The localised name, with "+N" when reinforced.</summary>
    public static string Name(DataManager store, Equipment_Data kind, uint level) =>
        store.GetString(kind.String_ID) + (level != 0 ? "+" + level : "");
}
