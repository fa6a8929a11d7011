using System.Globalization;
using System.Xml;

namespace Server.Rules;

public readonly record struct FamiliarFacts(uint Id, byte MaxLv, byte Element);
public readonly record struct EquipmentFacts(uint Id, byte Slot, uint MaxUpgrade);
public readonly record struct StageFacts(int Chapter, int Stage, bool IsBoss, sbyte[] Open);

/// <summary>
/// The facts of the game tables that the server checks requests against. Read from the shipped
/// XML tables (content/Data); a table that is absent leaves its facts empty, and the checks that
/// need it refuse rather than guess.
/// </summary>
public sealed class GameTables
{
    public Dictionary<uint, FamiliarFacts> Familiars { get; } = new();
    public HashSet<uint> Items { get; } = new();
    public Dictionary<uint, EquipmentFacts> Equipments { get; } = new();
    /// <summary>Energy cap by player level.</summary>
    public Dictionary<uint, uint> EnergyCaps { get; } = new();
    public List<StageFacts> Stages { get; } = new();

    public bool HasFamiliarTable { get; private set; }
    public bool HasEquipmentTable { get; private set; }
    public bool HasItemTable { get; private set; }

    public uint MaxLevel => EnergyCaps.Count == 0 ? 1 : EnergyCaps.Keys.Max();

    public static GameTables Load(string dataDir)
    {
        var t = new GameTables();
        t.HasFamiliarTable = Rows(dataDir, "Familiar", r =>
            t.Familiars.TryAdd(U(r, "Familiar_ID"), new FamiliarFacts(U(r, "Familiar_ID"), B(r, "Max_Lv"), B(r, "Element_ID"))));
        t.HasItemTable = Rows(dataDir, "Item", r => t.Items.Add(U(r, "Item_ID")));
        t.HasEquipmentTable = Rows(dataDir, "Equipment_Data", r =>
            t.Equipments.TryAdd(U(r, "Item_ID"), new EquipmentFacts(U(r, "Item_ID"), B(r, "Item_Type"), U(r, "Max_Upgrade"))));
        Rows(dataDir, "User_Level_Data", r => t.EnergyCaps.TryAdd(U(r, "Lv"), U(r, "Energy")));
        Rows(dataDir, "Stage_Set", r =>
        {
            var open = r.GetAttribute("Open") ?? "";
            var parts = open.Split(',');
            sbyte[] opens = parts[0].Trim() == "Null"
                ? new sbyte[] { -1 }
                : parts.Select(p => sbyte.Parse(p.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();
            t.Stages.Add(new StageFacts(B(r, "Chapter_No"), B(r, "Stage_No"), r.GetAttribute("St_Set") == "Boss", opens));
        });
        return t;
    }

    public bool IsItem(uint id) => Items.Contains(id);

    private static bool Rows(string dir, string table, Action<XmlElement> row)
    {
        var path = Path.Combine(dir, table + ".xml");
        if (!File.Exists(path)) return false;
        var doc = new XmlDocument { XmlResolver = null };
        using (var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit }))
            doc.Load(reader);
        foreach (XmlNode n in doc.DocumentElement!.ChildNodes)
            if (n is XmlElement e) row(e);
        return true;
    }

    private static uint U(XmlElement e, string name) =>
        uint.Parse(e.GetAttribute(name).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    private static byte B(XmlElement e, string name) =>
        byte.Parse(e.GetAttribute(name).Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture);
}
