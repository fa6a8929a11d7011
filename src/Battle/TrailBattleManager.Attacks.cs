/*
 * Turns merged lines, enemy turns and active skills into damage, heals and buffs. FamiliarAction
 * chooses between BasicAttack, which shoots at one target, and ProcessSkill, which applies each
 * potency of a skill directly or through ApplyBuff. Targets come from the marks EnemyTarget and
 * FamiliarTarget first and from the battle's shared random source otherwise. The code relies on
 * both lists being sorted living first, so that indices below enemies_count and familiars_count
 * name living combatants.
 */
using GameData;

namespace Game.Battle;

public sealed partial class TrailBattleManager
{
    /// <summary>A line of n tiles has merged: 2-4 tiles make a basic attack, 5 or more cast skill 1.</summary>
    public void FamiliarAction(byte n, byte element, TrailFamiliar_Battle? attacker)
    {
        // Gives back the action counted when the line was accepted. It must come before the early
        // return, or a line without a living attacker would hold the battle in FamiliarAttack.
        AddActionEnd();
        if (attacker is null || !attacker.isAlive()) return;
        if (n > 4) ProcessSkill(attacker, 1, n - 5, null);
        else BasicAttack(attacker, attacker.Attack(), n - 2);
    }

    /// <summary>Outgoing basic-attack damage before defence, in single precision as the rule states.</summary>
    public static int BasicDamage(int attack, int line) => (int)((1f + 0.05f * line) * (attack * 100f));

    /// <summary>Outgoing skill damage before defence.</summary>
    public static int SkillDamage(int attack, int line, float factor) => (int)((1f + 0.05f * line) * (attack * 100f) * (factor + 1f));

    public void BasicAttack(BattleObject requester, int attack, int line)
    {
        BattleObject? target;
        if (requester.IsFamiliar)
        {
            if (enemies_count == 0) return;
            // A mark overrides the draw and uses no random number. If the marked enemy is no
            // longer alive, the check below ends the attack without choosing another.
            if (EnemyTarget is not null) target = EnemyTarget;
            else
            {
                int k = random.Range(0, enemies_count);
                target = k < Enemies.Count ? Enemies[k] : null;
            }
        }
        else
        {
            target = FamiliarTarget ?? PickFamiliarByHitRate();
        }
        if (target is null || !target.isAlive()) return;
        requester.ShootBasicAtk(target, BasicDamage(attack, line));
        // The shot counts as pending, so neither FamiliarAttack nor EnemyAttack moves on before it
        // is given back.
        AddAction();
    }

    /// <summary>
    /// Weighted draw among the living, each with a share equal to its HitRate. With rates 30, 50
    /// and 20, a draw of 45 passes the first (30) and falls to the second (running total 80).
    /// </summary>
    internal BattleObject? PickFamiliarByHitRate()
    {
        long sum = 0;
        foreach (var f in Familiars)
            if (f.alive) sum += f.cur_status.HitRate;
        int r = sum > 0 ? random.Range(0, (int)Math.Min(sum, int.MaxValue)) : 0;
        long running = 0;
        for (int i = 0; i < Familiars.Count && i < 3; i++)
        {
            var f = Familiars[i];
            if (!f.alive) continue;
            running += f.cur_status.HitRate;
            if (r < running) return f;
        }
        // Reached when no running total exceeds the draw, for example when the rates sum to zero.
        // The first entry may be a fallen familiar, which BasicAttack then rejects.
        return Familiars.Count > 0 ? Familiars[0] : null;
    }

    /// <summary>Applies a skill's potencies in order. One enemy and one familiar are drawn for the whole cast.</summary>
    public void ProcessSkill(BattleObject caster, byte skillindex, int line, BattleObject? target)
    {
        if (skillindex >= caster.own_skills.Count) return;
        var skill = caster.own_skills[skillindex];
        // A slot without a skill still exists in own_skills with an empty potency list, so it ends
        // here, before a random number is used.
        if (skill.potencies.Count == 0 || skill.skill is null) return;
        int A = caster.cur_status.Atk, M = caster.cur_status.Max_Hp, C = caster.Class;
        string name = _tables.GetString(skill.skill.String_ID);
        // Both draws are made even if no potency needs them. The board shares this random source,
        // so adding, dropping or moving a draw changes later results for the same seed.
        int b = random.Range(0, enemies_count);
        int c = random.Range(0, familiars_count);
        var drawnEnemy = b < Enemies.Count && b < enemies_count ? Enemies[b] : null;
        var drawnFamiliar = c < Familiars.Count && c < familiars_count ? Familiars[c] : null;
        if (skillindex == 1) Skill1Targets.Clear();

        for (int k = 0; k < skill.potencies.Count; k++)
        {
            var p = skill.potencies[k];
            float F = skill.FactorOf(k);
            int T = skill.TurnOf(k);
            // Sign of the buff amounts: a D_Buf lowers the status by the same formula by which a
            // Buf raises it.
            float s = p.Skill_Type == SkillType.D_Buf ? -1f : 1f;
            bool single = p.Target_Type == TargetType.Single;
            switch (p.Skill_Type)
            {
                case SkillType.Dmg:
                {
                    events.Sound("Skill_FX");
                    if (skillindex == 1) events.Add(new BattleEvent { Kind = BattleEventKind.CameraShake });
                    int D = SkillDamage(A, line, F);
                    if (!single)
                    {
                        for (int i = 0; i < enemies_count && i < Enemies.Count; i++)
                            if (Enemies[i].alive) HitWithSkill(Enemies[i], D, skillindex);
                    }
                    else
                    {
                        var victim = SingleEnemy(drawnEnemy);
                        if (victim is not null) HitWithSkill(victim, D, skillindex);
                    }
                    break;
                }
                case SkillType.Heal:
                {
                    events.Sound("Skill2_FX");
                    // Heals scale with the caster's maximum HP, not with attack or line: a factor
                    // of 0.25 at 2000 HP heals 500. A group heal reaches the living familiars
                    // whatever the IFF says.
                    int H = (int)(F * M);
                    if (!single)
                    {
                        foreach (var f in LivingFamiliars()) f.SufferHeal(H);
                    }
                    else if (p.IFF == IFFType.Self) caster.SufferHeal(H);
                    else if (drawnFamiliar is { alive: true }) drawnFamiliar.SufferHeal(H);
                    break;
                }
                case SkillType.Buf:
                case SkillType.D_Buf:
                    ApplyBuff(caster, p, F, T, s, A, C, name, drawnEnemy, drawnFamiliar);
                    break;
            }
        }
        if (skillindex == 1)
        {
            skill1_name = name;
            events.Add(new BattleEvent { Kind = BattleEventKind.Skill1Banner, Who = caster, Name = name });
        }
    }

    private void ApplyBuff(BattleObject caster, Potency_Data p, float F, int T, float s, int A, int C, string name,
        BattleObject? drawnEnemy, BattleObject? drawnFamiliar)
    {
        var status = p.Skill_Value;
        bool single = p.Target_Type == TargetType.Single;
        // Affects only the icon, not the amount. For Status.Hp, Buff replaces it by the sign of
        // the factor.
        bool raising = p.Skill_Type == SkillType.Buf || (single && p.IFF == IFFType.Party);
        switch (p.IFF)
        {
            case IFFType.Party when !single:
                foreach (var f in LivingFamiliars())
                {
                    // HP over time scales with attack and is cut to a whole number before the sign
                    // is applied; other statuses scale with the caster's Class.
                    if (status == Status.Hp) Buff(f, Status.Hp, s * (int)(F * A), T, name, raising);
                    else Buff(f, status, F * s * C, T, name, raising);
                }
                break;
            case IFFType.Enemy when !single:
                for (int i = 0; i < enemies_count && i < Enemies.Count; i++)
                    if (Enemies[i].alive) BuffEnemy(Enemies[i], status, F, T, s, A, C, name, raising);
                break;
            case IFFType.Self when !single:
                break;
            case IFFType.Self:
                if (status == Status.Aggro)
                {
                    // OffArrgo runs on the whole party, the caster included, before the new buff
                    // is added below. FamiliarTarget then draws the enemies' basic attacks until
                    // the caster falls or the turn change finds no familiar with Aggro.
                    foreach (var f in Familiars) f.OffArrgo();
                    FamiliarTarget = caster;
                }
                // Hit_Rate takes the factor as it stands, without the Class multiplier.
                if (status == Status.Hit_Rate) Buff(caster, status, F * s, T, name, raising);
                else Buff(caster, status, F * s * C, T, name, raising);
                break;
            case IFFType.Enemy:
            {
                var victim = SingleEnemy(drawnEnemy);
                if (victim is not null) BuffEnemy(victim, status, F, T, s, A, C, name, raising);
                break;
            }
            case IFFType.Party:
                if (drawnFamiliar is { alive: true }) Buff(drawnFamiliar, status, F * s * C, T, name, raising);
                break;
        }
    }

    private void BuffEnemy(BattleObject enemy, Status status, float F, int T, float s, int A, int C, string name, bool raising)
    {
        switch (status)
        {
            // HP over time on an enemy is harm even for a Buf, since s is not used: factor 0.5 at
            // attack 300 gives -150.
            case Status.Hp: Buff(enemy, Status.Hp, -(int)(F * A), T, name, false); break;
            // Changes the enemy's wait directly instead of adding a buff, so T plays no part; the
            // factor is cut to whole turns.
            case Status.Turn: (enemy as TrailEnemy_Battle)?.AddRemainingTurn((int)F); break;
            default: Buff(enemy, status, F * s * C, T, name, raising); break;
        }
    }

    private static void Buff(BattleObject who, Status status, float factor, int turn, string name, bool raising)
    {
        // A damage-over-time buff always shows the harm icon, a heal-over-time one the heal icon.
        if (status == Status.Hp) raising = factor >= 0;
        who.AddBuff(status, factor, turn, name, BuffIcons.GetIconSpriteByType(status, raising));
    }

    /// <summary>The marked target if there is one (nothing when it has fallen), otherwise the enemy drawn for the cast.</summary>
    private BattleObject? SingleEnemy(BattleObject? drawn)
    {
        if (EnemyTarget is not null) return EnemyTarget.isAlive() ? EnemyTarget : null;
        return drawn is { alive: true } ? drawn : null;
    }

    private void HitWithSkill(BattleObject enemy, int damage, byte skillindex)
    {
        enemy.SufferDamage(damage, false);
        // Added once per hit, so a skill with two damage potencies can list the same enemy twice.
        if (skillindex == 1) Skill1Targets.Add(enemy);
    }

    private IEnumerable<TrailFamiliar_Battle> LivingFamiliars()
    {
        // Walks by index and yields lazily, so both the count and the alive flag are read as the
        // caller's loop reaches each familiar.
        for (int i = 0; i < familiars_count && i < Familiars.Count; i++)
            if (Familiars[i].alive) yield return Familiars[i];
    }
}

/// <summary>Buff icon pictures by status and direction.</summary>
public static class BuffIcons
{
    /// <summary>
    /// The direction matters only for Atk, Def and Hp; Aggro and Hit_Rate have one picture each.
    /// </summary>
    public static string GetIconSpriteByType(Status status, bool raising) => status switch
    {
        Status.Atk => raising ? "UI/battle/Skill_Icon/Atk_Up_Arrow" : "UI/battle/Skill_Icon/Atk_Down_Arrow",
        Status.Def => raising ? "UI/battle/Skill_Icon/Def_Up_Arrow" : "UI/battle/Skill_Icon/Def_Down_Arrow",
        Status.Hp => raising ? "UI/battle/Skill_Icon/Dot_Heal" : "UI/battle/Skill_Icon/Dot_Dmg",
        Status.Aggro => "UI/battle/Skill_Icon/Aggro_Up",
        Status.Hit_Rate => "UI/battle/Skill_Icon/Hit_Rate",
        _ => "",
    };
}
