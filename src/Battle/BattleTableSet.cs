using GameData;

namespace Game.Battle;

/// <summary>
/// The tables a battle and its party are built from, read with the game's own loader: what the server
/// replays a battle against. Lookups take the first row, as the game's own do; a table that is absent
/// is empty, so a battle on it does not replay rather than replay differently.
/// </summary>
public sealed class BattleTableSet : IBattleTables, IPartyTables
{
    private readonly Dictionary<uint, Familiar_Data> _familiars = new();
    private readonly Dictionary<uint, Monster_Data> _monsters = new();
    private readonly Dictionary<byte, Force_Data> _forces = new();
    private readonly Dictionary<byte, Element_Data> _elements = new();
    private readonly Dictionary<uint, Skill_Data> _skills = new();
    private readonly Dictionary<byte, Potency_Data> _potencies = new();
    private readonly Dictionary<uint, Equipment_Data> _equipments = new();
    private readonly Dictionary<(byte, byte, byte), Buff_Data> _bonuses = new();
    private readonly Dictionary<byte, uint> _familiarExp = new();
    private readonly Dictionary<(int, int), List<Stage_Data>> _rounds = new();
    private readonly Dictionary<(int, int), List<Stage_Data>> _eventRounds = new();

    public static BattleTableSet Load(XMLLoader loader, Func<string, bool> has)
    {
        var t = new BattleTableSet();
        if (has(TableResources.Familiar)) foreach (var x in loader.LoadFamiliar_Data(TableResources.Familiar)) t._familiars.TryAdd(x.Familiar_ID, x);
        if (has(TableResources.Monster)) foreach (var x in loader.LoadMonster_Data(TableResources.Monster)) t._monsters.TryAdd(x.Monster_ID, x);
        if (has(TableResources.Force)) foreach (var x in loader.LoadForce_Data(TableResources.Force)) t._forces.TryAdd(x.Force_ID, x);
        if (has(TableResources.Element)) foreach (var x in loader.LoadElement_Data(TableResources.Element)) t._elements.TryAdd(x.Element_ID, x);
        if (has(TableResources.Skill)) foreach (var x in loader.LoadSkill_Data(TableResources.Skill)) t._skills.TryAdd(x.Skill_ID, x);
        if (has(TableResources.Potency)) foreach (var x in loader.LoadPotency_Data(TableResources.Potency)) t._potencies.TryAdd(x.Potency_ID, x);
        if (has(TableResources.Equipment)) foreach (var x in loader.LoadEquipment_Data(TableResources.Equipment)) t._equipments.TryAdd(x.Equip_ID, x);
        if (has(TableResources.Buff))
            foreach (var x in loader.LoadBuff_Data(TableResources.Buff))
                if (x.Element_ID.Length >= 3) t._bonuses.TryAdd((x.Element_ID[0], x.Element_ID[1], x.Element_ID[2]), x);
        if (has(TableResources.Exp)) foreach (var x in loader.LoadEXP_Data(TableResources.Exp)) t._familiarExp.TryAdd(x.Lv, x.Max_Exp);
        if (has(TableResources.Stage)) Group(loader.LoadStage_Data(TableResources.Stage), t._rounds);
        if (has(TableResources.EventStage)) Group(loader.LoadStage_Data(TableResources.EventStage), t._eventRounds);
        return t;
    }

    private static void Group(List<Stage_Data> rows, Dictionary<(int, int), List<Stage_Data>> into)
    {
        foreach (var r in rows)
        {
            if (!into.TryGetValue((r.Chapter_No, r.Stage_No), out var list)) into[(r.Chapter_No, r.Stage_No)] = list = new List<Stage_Data>();
            list.Add(r);
        }
    }

    /// <summary>The rounds of a chapter stage, in table order (empty when the table lacks them).</summary>
    public IReadOnlyList<Stage_Data> Rounds(int chapter, int stage) => _rounds.GetValueOrDefault((chapter, stage)) ?? [];

    /// <summary>The rounds of an event stage, from the event round table.</summary>
    public IReadOnlyList<Stage_Data> EventRounds(int eventId, int stage) => _eventRounds.GetValueOrDefault((eventId, stage)) ?? [];

    /// <summary>Experience a familiar needs to leave a level; 0 (the climb stops) when the table lacks it.</summary>
    public uint FamiliarExpToLeave(byte lv) => _familiarExp.GetValueOrDefault(lv);

    public Familiar_Data? GetFamiliarByID(uint id) => _familiars.GetValueOrDefault(id);
    public Monster_Data? GetMonsterByID(uint id) => _monsters.GetValueOrDefault(id);
    public Force_Data? GetForceByID(byte id) => _forces.GetValueOrDefault(id);
    public Element_Data? GetElementByID(byte id) => _elements.GetValueOrDefault(id);
    public Skill_Data? GetSkillByID(uint id) => _skills.GetValueOrDefault(id);
    public Potency_Data? GetPotencyByID(byte id) => _potencies.GetValueOrDefault(id);
    public Equipment_Data? GetEquipmentDataByID(uint id) => _equipments.GetValueOrDefault(id);
    public Buff_Data? GetBonus(byte first, byte second, byte third) => _bonuses.GetValueOrDefault((first, second, third));

    public Basic_Status GetCalcMonsterStatus(uint monsterId, int lv, int vari)
    {
        var monster = GetMonsterByID(monsterId);
        if (monster is null) return new Basic_Status();
        var baseFamiliar = GetFamiliarByID(monster.Monster_ID);
        var force = GetForceByID(monster.Force_ID);
        var element = GetElementByID(monster.Element_ID);
        if (baseFamiliar is null || force is null || element is null) return new Basic_Status();
        return StatFormulas.MonsterStatus(monster, baseFamiliar, force, element, lv, vari);
    }

    /// <summary>Names only label the skill banner; the server shows nothing.</summary>
    public string GetString(uint id) => "";
}
