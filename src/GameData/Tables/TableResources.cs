/*
 * Pairs each table path with the XMLLoader method that reads it, so that a caller can load the
 * tables by walking one list. The delegates receive the loader and the path as arguments and
 * capture neither, so this one static list serves different loader instances. They are typed to
 * return object because the record types differ from table to table. Nothing is opened until Read
 * is invoked, and a table that cannot be read then surfaces as a TableLoadException.
 */
namespace GameData;

/// <summary>A table resource and the loader operation that reads it.</summary>
public sealed record TableResource(string Path, Func<XMLLoader, string, object> Read);

/// <summary>
/// Resource paths of the shipped tables, in the order the game loads them. The cut-scene pivots
/// ("Data/CutScenePivot") are a saved-record file, not a table of this form, and are not listed.
/// </summary>
public static class TableResources
{
    /// <summary>
    /// Paths carry no file extension: XMLLoader passes them to ResourcePath.TableFile when it opens
    /// the table, and repeats them unchanged as Resource in a TableLoadException.
    /// </summary>
    public const string Buff = "Data/Buff";
    public const string Drop = "Data/Drop_Data";
    public const string FamiliarUpgrade = "Data/Advance_character";
    public const string Element = "Data/Element";
    public const string Equipment = "Data/Equipment_Data";
    /// <summary>
    /// Levels read into User_Level_Data; UserLevel below is a separate table with its own record
    /// type, UserLevelData.
    /// </summary>
    public const string Exp = "Data/EXP";
    public const string Familiar = "Data/Familiar";
    public const string FamiliarBook = "Data/Familiar_Book";
    public const string Force = "Data/Force";
    public const string Item = "Data/Item";
    public const string Monster = "Data/Monster";
    public const string Stage = "Data/Stage";
    public const string StageSet = "Data/Stage_Set";
    public const string StringScript = "Data/String_Script";
    public const string Skill = "Data/Skill";
    public const string Potency = "Data/Potency";
    public const string Upgrade = "Data/Upgrade";
    public const string CutScenePivot = "Data/CutScenePivot";
    public const string UserLevel = "Data/User_Level_Data";
    public const string Chapter = "Data/Chapter";
    public const string TutorialText = "Data/Tutorial_Text";
    /// <summary>
    /// Its reader returns a single TutorialElementData, not a list, so code that casts the result
    /// of Read must treat this entry differently.
    /// </summary>
    public const string TutorialBoard = "Data/Element_list_tutorial";
    public const string EquipmentDecomposition = "Data/Equipment_Decomposition";
    public const string Attendance = "Data/Attendance";
    public const string EventChapter = "Data/Event_Chapter";
    public const string EventStageSet = "Data/Event_Stage_Set";
    /// <summary>
    /// Has the same row layout as Stage: both paths are paired with LoadStage_Data, so a change to
    /// that method affects both tables.
    /// </summary>
    public const string EventStage = "Data/Event_Stage";
    public const string CoinTrade = "Data/Coin_Trade";

    /// <summary>Every table read by <see cref="XMLLoader"/>, in loading order.</summary>
    public static IReadOnlyList<TableResource> All { get; } =
    [
        new(Buff, (l, p) => l.LoadBuff_Data(p)),
        new(Drop, (l, p) => l.LoadDrop_Data(p)),
        new(FamiliarUpgrade, (l, p) => l.LoadFamiliar_Upgrade_Data(p)),
        new(Element, (l, p) => l.LoadElement_Data(p)),
        new(Equipment, (l, p) => l.LoadEquipment_Data(p)),
        new(Exp, (l, p) => l.LoadEXP_Data(p)),
        new(Familiar, (l, p) => l.LoadFamiliar_Data(p)),
        new(FamiliarBook, (l, p) => l.LoadFamiliar_Book_Data(p)),
        new(Force, (l, p) => l.LoadForce_Data(p)),
        new(Item, (l, p) => l.LoadItem_Data(p)),
        new(Monster, (l, p) => l.LoadMonster_Data(p)),
        new(Stage, (l, p) => l.LoadStage_Data(p)),
        new(StageSet, (l, p) => l.LoadStageSet_Data(p)),
        new(StringScript, (l, p) => l.LoadString_Script_Data(p)),
        new(Skill, (l, p) => l.LoadSkill_Data(p)),
        new(Potency, (l, p) => l.LoadPotency_Data(p)),
        new(Upgrade, (l, p) => l.LoadUpgrade_Data(p)),
        new(UserLevel, (l, p) => l.LoadUserLevelData(p)),
        new(Chapter, (l, p) => l.LoadChapter_Data(p)),
        new(TutorialText, (l, p) => l.LoadTutorialData(p)),
        new(TutorialBoard, (l, p) => l.LoadTutorialElenemtData(p)),
        new(EquipmentDecomposition, (l, p) => l.LoadEquipment_Decomposition(p)),
        new(Attendance, (l, p) => l.LoadAttendance_Data(p)),
        new(EventChapter, (l, p) => l.LoadEventChapter_Data(p)),
        new(EventStageSet, (l, p) => l.LoadEventStageSet_Data(p)),
        new(EventStage, (l, p) => l.LoadStage_Data(p)),
        new(CoinTrade, (l, p) => l.LoadCoinTrade_Data(p)),
    ];
}
