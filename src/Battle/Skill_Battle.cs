using GameData;

namespace Game.Battle;

/// <summary>One skill of one combatant: its record and its potencies in table order.</summary>
public sealed class Skill_Battle
{
    public BattleObject? battle_obje;
    public uint skill_id;
    public readonly List<Potency_Data> potencies = new(3);
    /// <summary>For each potency, the slot of the skill record it came from (its factor and turns).</summary>
    public readonly List<int> potency_slots = new(3);
    public Skill_Data? skill;

    public void SetSkillData(BattleObject caster, uint id, Skill_Data? record, Func<byte, Potency_Data?> potencyById)
    {
        battle_obje = caster;
        skill_id = id;
        skill = record;
        potencies.Clear();
        potency_slots.Clear();
        if (record is null) return;
        for (int k = 0; k < record.Potency_ID.Length; k++)
        {
            byte pid = record.Potency_ID[k];
            if (pid == 0) continue;
            var p = potencyById(pid);
            if (p is null) continue;
            potencies.Add(p);
            // The factor stays with its own slot: a gap in the list must not shift later factors.
            potency_slots.Add(k);
        }
    }

    public uint GetSkillID() => skill_id;
    public BattleObject? GetSkillUser() => battle_obje;
    public List<Potency_Data> GetSkillPotnecy() => potencies;
    public Skill_Data? GetSkill() => skill;

    public float FactorOf(int k) => skill is null ? 0f : At(skill.Potency_Factor, potency_slots[k]);
    public int TurnOf(int k) => skill is null ? 0 : At(skill.Potency_Turn, potency_slots[k]);

    private static T At<T>(T[] values, int i) where T : struct => i < values.Length ? values[i] : default;
}
