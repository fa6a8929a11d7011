using Engine.Platform;
using Game.Data;
using GameData;
using Protocol;

namespace Game.Battle;

/// <summary>The data store answering the battle's and the party's table queries.</summary>
public sealed class StoreBattleTables : IBattleTables, IPartyTables
{
    private readonly DataManager _data;
    public StoreBattleTables(DataManager data) => _data = data;

    public Familiar_Data? GetFamiliarByID(uint id) => _data.GetFamiliarByID(id);
    public Force_Data? GetForceByID(byte id) => _data.GetForceByID(id);
    public Element_Data? GetElementByID(byte id) => _data.GetElementByID(id);
    public Equipment_Data? GetEquipmentDataByID(uint id) => _data.GetEquipmentDataByID(id);
    public Buff_Data? GetBonus(byte first, byte second, byte third) => _data.GetBuffDataByElementsList([first, second, third]);

    public Monster_Data? GetMonsterByID(uint id) => _data.GetMonsterByID(id);
    public Basic_Status GetCalcMonsterStatus(uint monsterId, int lv, int vari) => _data.GetCalcMonsterStatus(monsterId, lv, vari);
    public Skill_Data? GetSkillByID(uint id) => _data.GetSkillByID(id);
    public Potency_Data? GetPotencyByID(byte id) => _data.potencies.Find(p => p.Potency_ID == id);
    public string GetString(uint id) => _data.GetString(id);
}

/// <summary>
/// How a battle starts from the store's choices. The stage entry screen sets the chosen stage
/// (<c>SetChoiceStage</c>), the party (<c>choice_familiar</c>, three owned records in party order) and the
/// team bonus (<c>choice_buff</c>), then loads "BattleScene_2"; the scene calls <see cref="FromStore"/>.
/// </summary>
public static class BattleEntry
{
    /// <summary>The tutorial battle's party when none was chosen.</summary>
    public static readonly uint[] TutorialParty = [10008, 10068, 10148];

    /// <summary>The rounds of the chosen stage: the main stage if one is chosen, otherwise the event stage.</summary>
    public static List<Stage_Data> ChosenRounds(DataManager data) =>
        data.choice_stage is { } s ? data.GetRoundsByStageSet(s)
        : data.choice_event_stage is { } e ? data.GetRoundsByStageSet(e)
        : new List<Stage_Data>();

    public static string ChosenStageName(DataManager data) =>
        data.choice_stage is { } s ? $"{s.Chapter_No}-{s.Stage_No}"
        : data.choice_event_stage is { } e ? $"event {e.Chapter_ID}-{e.Stage_No}" : "none";

    /// <summary>The party as owned records: the chosen three, or the tutorial's familiars.</summary>
    public static List<Own_Familiar_Data> ChosenParty(DataManager data)
    {
        if (data.choice_familiar.Count > 0) return data.choice_familiar.ToList();
        var party = new List<Own_Familiar_Data>();
        foreach (var id in TutorialParty)
            if (data.GetOwnFamiliarByID(id) is { } own) party.Add(own);
        return party;
    }

    /// <summary>An owned record with what its slots wear, as the party rule reads it.</summary>
    public static PartyFamiliar Owned(DataManager data, Own_Familiar_Data own)
    {
        WornPiece Piece(uint index) => index != 0 && data.GetInvenEquipmentByIndex(index) is { } p ? new WornPiece(p.ItemID, p.level) : default;
        return new PartyFamiliar(own.index, own.Familiar_ID, own.Lv, own.Exp, Piece(own.neckindex), Piece(own.braceletindex), Piece(own.earringindex));
    }

    /// <summary>
    /// Builds the battle's setup from the store. The seed is the one the server dealt with the entry;
    /// a fresh one is drawn only where no server deals one (the tutorial, debug runs).
    /// </summary>
    public static BattleSetup FromStore(DataManager data, int? seed = null, bool autoSpeedUp = false)
    {
        // The server builds the same party from its own records with the same rule.
        var party = BattleParty.Build(new StoreBattleTables(data), ChosenParty(data).Select(o => Owned(data, o)).ToList());
        if (party.Count == 0) GameLog.Error("Battle has no party");
        var t = data.tutorial_element_data;
        return new BattleSetup
        {
            Seed = seed ?? BattleRandom.NewSeed(),
            Rounds = ChosenRounds(data),
            Party = party,
            Tutorial = data.IsTutorial(),
            TutorialLayout = new TutorialLayout { Top = t.top_line, Middle = t.middle_line, Bottom = t.bottom_line },
            Auto = data.getauto(),
            AutoSpeedUp = autoSpeedUp,
            StageName = ChosenStageName(data),
        };
    }

    public static TrailBattleManager Create(DataManager data, int? seed = null, bool autoSpeedUp = false, IBattleTutorial? tutorial = null) =>
        new(FromStore(data, seed, autoSpeedUp), new StoreBattleTables(data), tutorial);
}
