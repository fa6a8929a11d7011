using System.Xml.Serialization;
using GameData;

namespace Game.Tests.Content;

/// <summary>
/// The real content/Data tables, read once through the game's own loader (both languages of
/// the string table). Shared by every content check.
/// </summary>
public sealed class ShippedContent
{
    public ShippedContent()
    {
        Folder = FindRepositoryContent() ?? throw new InvalidOperationException("content/Data not found above the test folder");
        var source = new FolderResourceSource(Folder);
        var kr = new XMLLoader(source, "Kr");
        var en = new XMLLoader(source, "En");
        Buffs = kr.LoadBuff_Data(TableResources.Buff);
        Drops = kr.LoadDrop_Data(TableResources.Drop);
        Advancements = kr.LoadFamiliar_Upgrade_Data(TableResources.FamiliarUpgrade);
        Elements = kr.LoadElement_Data(TableResources.Element);
        Equipment = kr.LoadEquipment_Data(TableResources.Equipment);
        FamiliarExp = kr.LoadEXP_Data(TableResources.Exp);
        Familiars = kr.LoadFamiliar_Data(TableResources.Familiar);
        Books = kr.LoadFamiliar_Book_Data(TableResources.FamiliarBook);
        Forces = kr.LoadForce_Data(TableResources.Force);
        Items = kr.LoadItem_Data(TableResources.Item);
        Monsters = kr.LoadMonster_Data(TableResources.Monster);
        Rounds = kr.LoadStage_Data(TableResources.Stage);
        StageSets = kr.LoadStageSet_Data(TableResources.StageSet);
        KrStrings = kr.LoadString_Script_Data(TableResources.StringScript);
        EnStrings = en.LoadString_Script_Data(TableResources.StringScript);
        Skills = kr.LoadSkill_Data(TableResources.Skill);
        Potencies = kr.LoadPotency_Data(TableResources.Potency);
        Upgrades = kr.LoadUpgrade_Data(TableResources.Upgrade);
        PlayerLevels = kr.LoadUserLevelData(TableResources.UserLevel);
        Chapters = kr.LoadChapter_Data(TableResources.Chapter);
        Tutorial = kr.LoadTutorialData(TableResources.TutorialText);
        TutorialBoard = kr.LoadTutorialElenemtData(TableResources.TutorialBoard);
        Decompositions = kr.LoadEquipment_Decomposition(TableResources.EquipmentDecomposition);
        Attendance = kr.LoadAttendance_Data(TableResources.Attendance);
        Events = kr.LoadEventChapter_Data(TableResources.EventChapter);
        EventStageSets = kr.LoadEventStageSet_Data(TableResources.EventStageSet);
        EventRounds = kr.LoadStage_Data(TableResources.EventStage);
        CoinTrades = kr.LoadCoinTrade_Data(TableResources.CoinTrade);
        using var pivots = File.OpenRead(Path.Combine(Folder, "Data", "CutScenePivot.xml"));
        // The pivots ship in the standard saved-record form of a list of records.
        Pivots = (List<CutScenePivot>)new XmlSerializer(typeof(List<CutScenePivot>)).Deserialize(pivots)!;
    }

    /// <summary>The repository's content folder (not a copy in the build output).</summary>
    public string Folder { get; }

    public List<Buff_Data> Buffs { get; }
    public List<Drop_Data> Drops { get; }
    public List<Familiar_Upgrade_Data> Advancements { get; }
    public List<Element_Data> Elements { get; }
    public List<Equipment_Data> Equipment { get; }
    public List<User_Level_Data> FamiliarExp { get; }
    public List<Familiar_Data> Familiars { get; }
    public List<Familiar_Book_Data> Books { get; }
    public List<Force_Data> Forces { get; }
    public List<Item_Data> Items { get; }
    public List<Monster_Data> Monsters { get; }
    public List<Stage_Data> Rounds { get; }
    public List<Stage_Set_Data> StageSets { get; }
    public List<String_Script_Data> KrStrings { get; }
    public List<String_Script_Data> EnStrings { get; }
    public List<Skill_Data> Skills { get; }
    public List<Potency_Data> Potencies { get; }
    public List<UpgradeData> Upgrades { get; }
    public List<UserLevelData> PlayerLevels { get; }
    public List<Chapter_Data> Chapters { get; }
    public List<TutorialData> Tutorial { get; }
    public TutorialElementData TutorialBoard { get; }
    public List<Equipment_Decomposition> Decompositions { get; }
    public List<Attendance_Data> Attendance { get; }
    public List<Event_Chapter_Data> Events { get; }
    public List<Event_Stage_Set_Data> EventStageSets { get; }
    public List<Stage_Data> EventRounds { get; }
    public List<Coin_Trade_Data> CoinTrades { get; }
    public List<CutScenePivot> Pivots { get; }

    public const uint Gold = 10000;
    public const uint Jewels = 20000;
    public const uint DungeonCoin = 201;
    public static readonly uint[] TutorialParty = [10008, 10068, 10148];

    public Familiar_Data? Familiar(uint id) => Familiars.FirstOrDefault(f => f.Familiar_ID == id);
    public Item_Data? Item(uint id) => Items.FirstOrDefault(i => i.Item_ID == id);
    public bool HasString(uint id) => KrStrings.Any(s => s.String_ID == id);
    public bool HasKey(string key) => KrStrings.Any(s => s.String_key == key);

    /// <summary>Equipment starts at 30000 in drops and rewards; below it, 10000 is gold and the rest are items.</summary>
    public bool IsDroppable(uint id) => id == Gold || (id >= 30000 ? Equipment.Any(e => e.Equip_ID == id) : Item(id) != null);

    /// <summary>One column of the upgrade table, read as the reinforcement screen reads it.</summary>
    public List<uint> UpgradeColumn(int grade)
    {
        var list = new List<uint>();
        foreach (var row in Upgrades)
        {
            if (row.Value[grade - 1] == 0)
                break;
            list.Add(row.Value[grade - 1]);
        }
        return list;
    }

    private static string? FindRepositoryContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content", "Data")))
                return Path.Combine(dir.FullName, "content");
        }
        return FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data");
    }
}

/// <summary>Collects every problem found, so one run names them all.</summary>
public sealed class Problems
{
    private readonly List<string> list = [];

    public void Add(string table, object row, string what) => list.Add($"{table} [{row}]: {what}");

    public void Check(bool ok, string table, object row, string what)
    {
        if (!ok)
            Add(table, row, what);
    }

    public void AssertNone() => Assert.True(list.Count == 0, $"{list.Count} content problem(s):\n" + string.Join("\n", list));
}
