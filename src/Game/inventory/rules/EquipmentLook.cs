using Game.Data;
using GameData;
using Protocol;
using System.Globalization;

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

    /// <summary>
    /// What the piece adds to the familiar wearing it, as the familiar's own stats read: hit points
    /// count ten to a point of the option (the stat formula multiplies them), the others one to one.
    /// </summary>
    public static long WearerValue(Equipment_Data kind, uint level)
    {
        long value = EquipmentFormulas.OptionValue(kind.BaseOptionValue, kind.RankUpValue, level);
        return kind.OptionType == Status.Hp ? value * 10 : value;
    }

    /// <summary>
    /// "When worn: HP +50": the option at the piece's level as the wearer's stats show it, so the
    /// piece and the familiar wearing it read the same figure; empty for other options.
    /// </summary>
    public static string StatLine(DataManager store, Equipment_Data kind, uint level)
    {
        var key = StatKey(kind.OptionType);
        if (key is null) return "";
        var format = App.Ui.UiKit.LabelText(store, "STR_UI_WEARER_BONUS");
        if (!format.Contains("{1}")) format = "{0} +{1}";
        return string.Format(CultureInfo.InvariantCulture, format, store.GetString(key), Amount(WearerValue(kind, level)));
    }

    /// <summary>The description followed by two line breaks and the stat line.</summary>
    public static string Description(DataManager store, Equipment_Data kind, uint level) =>
        string.Format("{0}\n\n{1}", store.GetString(kind.String_Sub_ID), StatLine(store, kind, level));

    /// <summary>The localised name, with " +N" when reinforced.</summary>
    public static string Name(DataManager store, Equipment_Data kind, uint level) =>
        store.GetString(kind.String_ID) + (level != 0 ? " +" + level : "");

    /// <summary>An amount as the top bar writes it: thousands grouped with ",".</summary>
    public static string Amount(long value) => value.ToString("#,0", CultureInfo.InvariantCulture);
}
