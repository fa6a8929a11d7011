/*
 * Loads the shipped tables once and offers them to the content tests, along with lookups by
 * identifier and a collector for problems. The constructor finds the content folder, lets the
 * game's DataManager load it with Korean strings, and then exposes the store's tables as
 * properties. The English strings come from a second loader over the same source. Tests use the
 * properties and lookups for table checks and Store where the game's own queries matter. Problems
 * is independent of the data: a test calls Check many times and AssertNone once, at the end.
 */
using Engine.Platform;
using Game.Data;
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
        // Without a content folder the fixture cannot be built, so the tests that depend on it
        // fail instead of passing on empty tables.
        Folder = FindRepositoryContent() ?? throw new InvalidOperationException("content/Data not found above the test folder");
        var source = new FolderResourceSource(Folder);
        // The game's own store loads every table, the pivots through the saved-record reader.
        var store = DataManager.CreateLoaded(source, new MemoryPreferences(), "Kr");
        Store = store;
        Buffs = store.buffs;
        Drops = store.drops;
        Advancements = store.familiar_upgrade_data;
        Elements = store.elements;
        Equipment = store.equipments;
        FamiliarExp = store.exps;
        Familiars = store.familiars;
        Books = store.familiar_books;
        Forces = store.forces;
        Items = store.items;
        Monsters = store.monsters;
        Rounds = store.stages;
        StageSets = store.stageset;
        KrStrings = store.scripts;
        // The store was loaded for "Kr" only, so the English table needs its own read.
        EnStrings = new XMLLoader(source, "En").LoadString_Script_Data(TableResources.StringScript);
        Skills = store.skills;
        Potencies = store.potencies;
        Upgrades = store.upgradedatas;
        PlayerLevels = store.userlevels;
        Chapters = store.chapterdata;
        Tutorial = store.tutorial_texts;
        TutorialBoard = store.tutorial_element_data;
        Decompositions = store.equipment_decompositions;
        Attendance = store.attandance_data;
        Events = store.event_chapter_data;
        EventStageSets = store.event_stage_set_data;
        EventRounds = store.event_stage_data;
        CoinTrades = store.coin_trade_data;
        Pivots = store.cutscenepivot;
    }

    /// <summary>The store loaded from the shipped content.</summary>
    public DataManager Store { get; }

    /// <summary>The repository's content folder (not a copy in the build output).</summary>
    public string Folder { get; }

    public List<Buff_Data> Buffs { get; }
    public List<Drop_Data> Drops { get; }
    public List<Familiar_Upgrade_Data> Advancements { get; }
    public List<Element_Data> Elements { get; }
    public List<Equipment_Data> Equipment { get; }
    /// <summary>
    /// Familiar experience uses User_Level_Data, while PlayerLevels below uses the similarly named
    /// UserLevelData; the two types are not interchangeable.
    /// </summary>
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

    /// <summary>
    /// These are identifiers that stand in reward and item columns, not amounts.
    /// </summary>
    public const uint Gold = 10000;
    public const uint Jewels = 20000;
    public const uint DungeonCoin = 201;
    /// <summary>
    /// These are the class 1 forms. The battle test reaches higher forms by adding class - 1, so
    /// 10008 at class 3 becomes 10010; the forms of each line must keep consecutive numbers.
    /// </summary>
    public static readonly uint[] TutorialParty = [10008, 10068, 10148];

    /// <summary>
    /// Returns null for an unknown identifier, and the first match if there are duplicates, which
    /// is why uniqueness has checks of its own.
    /// </summary>
    public Familiar_Data? Familiar(uint id) => Familiars.FirstOrDefault(f => f.Familiar_ID == id);
    public Item_Data? Item(uint id) => Items.FirstOrDefault(i => i.Item_ID == id);
    /// <summary>
    /// Looks only in the Korean table, so a string missing just from the English one still counts
    /// as present here.
    /// </summary>
    public bool HasString(uint id) => KrStrings.Any(s => s.String_ID == id);
    public bool HasKey(string key) => KrStrings.Any(s => s.String_key == key);

    /// <summary>Equipment starts at 30000 in drops and rewards; below it, 10000 is gold and the rest are items.</summary>
    public bool IsDroppable(uint id) => id == Gold || (id >= 30000 ? Equipment.Any(e => e.Equip_ID == id) : Item(id) != null);

    private static string? FindRepositoryContent()
    {
        // Climbs from the build output towards the drive root, where Parent becomes null and the
        // loop ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            // The solution file and content/Data must both be present, so a content folder copied
            // into the build output does not match on its own. The result is the content folder,
            // one level above Data.
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "content", "Data")))
                return Path.Combine(dir.FullName, "content");
        }
        // The loader's own search is the last resort; if it gives null too, the constructor
        // throws.
        return FolderResourceSource.FindContentFolder(AppContext.BaseDirectory, "Data");
    }
}

/// <summary>Collects every problem found, so one run names them all.</summary>
public sealed class Problems
{
    private readonly List<string> list = [];

    public void Add(string table, object row, string what) => list.Add($"{table} [{row}]: {what}");

    /// <summary>
    /// Arguments are evaluated before the call even when ok is true, so a message must not read a
    /// member of a row that may be null.
    /// </summary>
    public void Check(bool ok, string table, object row, string what)
    {
        if (!ok)
            Add(table, row, what);
    }

    /// <summary>
    /// Belongs at the end of a test, because problems added after it would go unnoticed.
    /// </summary>
    public void AssertNone() => Assert.True(list.Count == 0, $"{list.Count} content problem(s):\n" + string.Join("\n", list));
}
