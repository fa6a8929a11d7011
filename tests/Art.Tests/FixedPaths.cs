/*
 * Lists the picture paths that PictureTests draws one by one and Sheets tiles into contact sheets,
 * grouped by kind. Most groups are literals or short numeric ranges, while Skin and
 * FamiliarScreens are read from the art classes, so they follow whatever those classes declare.
 * Named joins groups into one sequence for the theory data.
 */
using Art.Pictures;

namespace Art.Tests;

/// <summary>Every fixed picture path the screens name, spelled as they spell them.</summary>
internal static class FixedPaths
{
    public static readonly string[] Frames =
    [
        "UI/battle/UI_battle_familiar_frame_01", "UI/battle/UI_battle_familiar_frame_02",
        "UI/battle/UI_battle_familiar_frame_03", "UI/battle/UI_battle_familiar_frame_04",
        "UI/Icon/UI_public_familiar_frame",
    ];

    public static readonly string[] Taming = Enumerable.Range(1, 4).Select(i => $"UI/Icon/UI_Taming_familiar_base_04_{i}").ToArray();

    public static readonly string[] TeamAndGear =
    [
        "UI/Icon/UI_lobby_button_team_on", "UI/Icon/UI_lobby_button_team_off",
        "UI/Icon/UI_familiarinfo_gear_icon_01", "UI/Icon/UI_familiarinfo_gear_icon_02", "UI/Icon/UI_familiarinfo_gear_icon_03",
    ];

    /// <summary>
    /// The whole star sheet comes first, then its single frames with suffixes _1 to _4.
    /// </summary>
    public static readonly string[] Stars = ["UI/Icon/UI_public_icon_stars", .. Enumerable.Range(1, 4).Select(i => $"UI/Icon/UI_public_icon_stars_{i}")];

    public static readonly string[] Currency = ["UI/Icon/UI_lobby_icon_money", "UI/Icon/UI_lobby_icon_gem", "UI/Icon/UI_lobby_icon_Key"];

    public static readonly string[] Buffs =
    [
        "UI/battle/Skill_Icon/Atk_Up_Arrow", "UI/battle/Skill_Icon/Atk_Down_Arrow", "UI/battle/Skill_Icon/Def_Up_Arrow",
        "UI/battle/Skill_Icon/Def_Down_Arrow", "UI/battle/Skill_Icon/Dot_Heal", "UI/battle/Skill_Icon/Dot_Dmg",
        "UI/battle/Skill_Icon/Aggro_Up", "UI/battle/Skill_Icon/Hit_Rate",
    ];

    /// <summary>
    /// The second argument of Range is a count, not an end, so this yields Projectile_101 to
    /// Projectile_104.
    /// </summary>
    public static readonly string[] Particles =
    [
        "Particle/TouchParticle", "Particle/TouchParticle_Circle", "Particle/Burst", "Particle/Spark", "Particle/Hit",
        .. Enumerable.Range(101, 4).Select(e => $"Particle/Projectile_{e}"),
    ];

    public static readonly string[] Map = ["Map/10", "Map/11", "Map/12", "Map/13", "Map/14", "Map/normal", "Map/Boss_1", "Map/Boss_2"];

    /// <summary>
    /// Gives 101 to 104 plain, the same four with _E, then 111 to 114, which have no _E form:
    /// PictureTests expects Element/111_E to be refused.
    /// </summary>
    public static readonly string[] Elements =
    [
        .. Enumerable.Range(101, 4).Select(e => $"Element/{e}"),
        .. Enumerable.Range(101, 4).Select(e => $"Element/{e}_E"),
        .. Enumerable.Range(111, 4).Select(e => $"Element/{e}"),
    ];

    /// <summary>
    /// Ordinal sorting keeps the order the same under any culture and whatever order Paths yields.
    /// </summary>
    public static readonly string[] Skin = new SkinArt().Paths.Order(StringComparer.Ordinal).ToArray();

    public static readonly string[] Services =
    [
        "Shop/Package/Preparing_Package", "Shop/Package/Starter", "Shop/Package/Adventurer",
        ServiceArt.AdMark, ServiceArt.StoreMark, ServiceArt.Mail, ServiceArt.Coupon,
        ServiceArt.DayCard, ServiceArt.DayCard + "@110x134", ServiceArt.DayCheck, ServiceArt.TodayStand,
    ];

    public static readonly string[] FamiliarScreens = new FamiliarScreenArt().Paths.Order(StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Rebuilt on each read. The literal with a capital B in Battle repeats the first frame in
    /// another spelling, so both spellings must resolve.
    /// </summary>
    public static IEnumerable<string> Named =>
    [
        .. FamiliarScreens,
        .. Frames, "UI/Battle/UI_battle_familiar_frame_01", .. Taming, .. TeamAndGear, .. Stars, .. Currency, .. Buffs,
        .. Particles, .. Map, .. Elements, .. Services,
    ];
}
