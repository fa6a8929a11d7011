using System.Globalization;
using Engine.Platform;
using GameData;
using InvenItemData = Protocol.InvenItemData;

namespace Game.Data;

// The static tables and every read-only query over them.
public sealed partial class DataManager
{
    private const string NotFoundId = "No Item Found.\nID = ";

    // One list per table, in table order. Never changed after loading, except the shop list.
    public List<Buff_Data> buffs = new();
    public List<Drop_Data> drops = new();
    public List<Familiar_Upgrade_Data> familiar_upgrade_data = new();
    public List<Element_Data> elements = new();
    public List<Equipment_Data> equipments = new();
    public List<User_Level_Data> exps = new();
    public List<Familiar_Data> familiars = new();
    public List<Familiar_Book_Data> familiar_books = new();
    public List<Force_Data> forces = new();
    public List<Item_Data> items = new();
    public List<Monster_Data> monsters = new();
    public List<Stage_Data> stages = new();
    public List<Stage_Set_Data> stageset = new();
    public List<String_Script_Data> scripts = new();
    public List<Skill_Data> skills = new();
    public List<Potency_Data> potencies = new();
    public List<UpgradeData> upgradedatas = new();
    public List<CutScenePivot> cutscenepivot = new();
    public List<UserLevelData> userlevels = new();
    public List<Chapter_Data> chapterdata = new();
    public List<TutorialData> tutorial_texts = new();
    public TutorialElementData tutorial_element_data = new();
    public List<Equipment_Decomposition> equipment_decompositions = new();
    public List<Attendance_Data> attandance_data = new();
    public List<Event_Chapter_Data> event_chapter_data = new();
    public List<Event_Stage_Set_Data> event_stage_set_data = new();
    public List<Stage_Data> event_stage_data = new();
    public List<Coin_Trade_Data> coin_trade_data = new();
    /// <summary>The server's shop list; empty until it arrives.</summary>
    public List<Shop_Data> shops = new();

    /// <summary>Draws decomposition yields; replace it to make draws repeatable.</summary>
    public Random random = Random.Shared;

    // ---- records by identifier: the first row in table order ----

    public Familiar_Data? GetFamiliarByID(uint id) =>
        FirstOrLog(familiars, f => f.Familiar_ID == id, NotFoundId + id);

    public Monster_Data? GetMonsterByID(uint id) =>
        FirstOrLog(monsters, m => m.Monster_ID == id, NotFoundId + id);

    public Force_Data? GetForceByID(byte id) =>
        FirstOrLog(forces, f => f.Force_ID == id, NotFoundId + id);

    public Element_Data? GetElementByID(byte id) =>
        FirstOrLog(elements, e => e.Element_ID == id, NotFoundId + id);

    public Skill_Data? GetSkillByID(uint id) =>
        FirstOrLog(skills, s => s.Skill_ID == id, "Undefined_Skill");

    public Item_Data? GetItemDataByID(uint id) => items.Find(i => i.Item_ID == id);

    public Equipment_Data? GetEquipmentDataByID(uint id) => equipments.Find(e => e.Equip_ID == id);

    public Drop_Data? GetDropDataByID(int id) => drops.Find(d => d.Drop_ID == id);

    public Chapter_Data? GetChapterDataByNumber(int chapter) => chapterdata.Find(c => c.chapter == chapter);

    public Event_Chapter_Data? GetEventChapterDataByNumber(int chapterId) =>
        event_chapter_data.Find(c => c.chapter_id == chapterId);

    public Familiar_Upgrade_Data? GetFamiliarUpgradeDataByOriginID(uint originId) =>
        familiar_upgrade_data.Find(u => u.originID == originId);

    // ---- whole tables: the store's own lists, for reading only ----

    public List<Chapter_Data> GetChapterDatas() => chapterdata;
    public List<Event_Chapter_Data> GetEventDatas() => event_chapter_data;
    public List<Shop_Data> GetShopDatas() => shops;
    public List<Attendance_Data> GetSattandancedata() => attandance_data;

    // ---- filtered lists: new lists in table order ----

    public List<Stage_Set_Data> GetStageSet_DatasByChapter(byte chapter) =>
        stageset.FindAll(s => s.Chapter_No == chapter);

    public List<Stage_Data> GetStage_DatasByChapter(byte chapter) =>
        stages.FindAll(s => s.Chapter_No == chapter);

    /// <summary>The rounds of a main stage, in table order.</summary>
    public List<Stage_Data> GetRoundsByStageSet(Stage_Set_Data s) =>
        stages.FindAll(r => r.Chapter_No == s.Chapter_No && r.Stage_No == s.Stage_No);

    /// <summary>The rounds of an event stage, from the event round table.</summary>
    public List<Stage_Data> GetRoundsByStageSet(Event_Stage_Set_Data s) =>
        event_stage_data.FindAll(r => r.Chapter_No == s.Chapter_ID && r.Stage_No == s.Stage_No);

    // ---- other queries ----

    /// <summary>
    /// The team bonus for three elements. Entries 1 and 2 of <paramref name="list"/> are sorted in
    /// place (the caller sees it), the way the table rows are stored; entry 0 counts by position.
    /// </summary>
    public Buff_Data? GetBuffDataByElementsList(byte[] list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Length < 3) throw new ArgumentException("Three elements are needed.", nameof(list));
        if (list[1] > list[2]) (list[1], list[2]) = (list[2], list[1]);
        return buffs.Find(b => b.Element_ID[0] == list[0] && b.Element_ID[1] == list[1] && b.Element_ID[2] == list[2]);
    }

    /// <summary>
    /// The advancement line holding <paramref name="id"/>: its root, then three advancements.
    /// A line shorter than four members is padded with 0.
    /// </summary>
    public uint[] GetUpgradeTreeByID(uint id)
    {
        uint current = id;
        for (int step = 0; step < 4; step++)
        {
            var back = familiar_upgrade_data.Find(u => u.targetID == current);
            if (back is null) break;
            current = back.originID;
        }
        var tree = new uint[4];
        tree[0] = current;
        for (int k = 1; k < 4; k++)
        {
            var next = familiar_upgrade_data.Find(u => u.originID == tree[k - 1]);
            if (next is null) break;
            tree[k] = next.targetID;
        }
        return tree;
    }

    /// <summary>A random yield of decomposing equipment of grade <paramref name="rank"/>; empty for an unknown grade.</summary>
    public List<InvenItemData> GetInvenItemListByEquipRank(int rank)
    {
        var result = new List<InvenItemData>();
        var row = equipment_decompositions.Find(d => d.Rank == rank);
        if (row is null) return result;
        int count = Math.Min(row.Item_Id.Count, Math.Min(row.Item_Min.Count, row.Item_Max.Count));
        for (int i = 0; i < count; i++)
        {
            int min = row.Item_Min[i], max = Math.Max(row.Item_Min[i], row.Item_Max[i]);
            int amount = max == int.MaxValue ? random.Next(min, max) : random.Next(min, max + 1);
            result.Add(new InvenItemData { ItemID = unchecked((uint)row.Item_Id[i]), amount = unchecked((uint)Math.Max(0, amount)) });
        }
        return result;
    }

    public string GetString(uint id)
    {
        var row = scripts.Find(s => s.String_ID == id);
        if (row is not null) return row.value;
        GameLog.Error("No Item Found.\nStringID = " + id);
        return string.Format(CultureInfo.InvariantCulture, "No Item Found. StringID = {0}", id);
    }

    /// <summary>The string for a "STR_" key; the key itself when no row has it.</summary>
    public string GetString(string key)
    {
        var row = scripts.Find(s => string.Equals(s.String_key, key, StringComparison.Ordinal));
        if (row is not null) return row.value;
        GameLog.Error("No Item Found.\nStringkey = " + key);
        return key;
    }

    /// <summary>The full picture of a familiar; null when the species is unknown.</summary>
    public string? GetFamiliarImagepathByID(uint id) => GetFamiliarByID(id)?.Character_path;

    public float GetCutScenePivotX(uint id) => cutscenepivot.Find(p => p.ID == id)?.X ?? 0.5f;

    public float GetCutScenePivotY(uint id) => cutscenepivot.Find(p => p.ID == id)?.Y ?? 0.5f;

    /// <summary>
    /// A hexadecimal colour of 3, 4, 6 or 8 digits (RGB, RGBA, RRGGBB, RRGGBBAA), with or without "#".
    /// Anything else, colour names included, gives (0, 0, 0, 0).
    /// </summary>
    public GameColor ColorHex(string? text) => GameColor.FromHex(text);

    /// <summary>Display colour of an element: water blue, fire red, ground yellow, wind green, anything else white.</summary>
    public GameColor GetColorByElementID(byte id) => GameColor.OfElement(id);


    private static T? FirstOrLog<T>(List<T> table, Predicate<T> match, string missMessage) where T : class
    {
        var row = table.Find(match);
        if (row is null) GameLog.Error(missMessage);
        return row;
    }
}
