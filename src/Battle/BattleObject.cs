/*
 * Holds one combatant's state and applies damage, healing, buffs and death to it. base_status
 * keeps the unbuffed stats and cur_status the ones in force: RecalcStatus rebuilds attack, defence
 * and hit rate from the base and the buff list, while hit points are written to both. Taking
 * damage does not mark anyone dead; CheckDie has to be called afterwards to do that and tell the
 * manager. Sounds, projectiles and delayed work go through t_battle_manager, and most of the rules
 * also run without one.
 */
using GameData;

namespace Game.Battle;

/// <summary>What both sides share: stats, hit points, buffs, skills, death and the damage rule.</summary>
public class BattleObject
{
    public const float DamageTextStagger = 0.2f;

    public Status_Data base_status = new();
    public Status_Data cur_status = new();
    public byte Element;
    public byte Class;
    public bool alive;
    public TrailBattleManager? t_battle_manager;
    public readonly List<Skill_Battle> own_skills = new(3);
    public readonly List<BuffTime> buffs = new(8);
    public uint Object_ID;
    public int text_cnt;
    public bool Aggro;

    /// <summary>Place on the field: party position for familiars, formation slot for enemies.</summary>
    public int slot;
    /// <summary>Hit-point fraction the bar eases to (0.2 s).</summary>
    public float hp_bar = 1f;
    /// <summary>Drawn grey (fallen).</summary>
    public bool grey;

    public virtual bool IsFamiliar => false;

    public void SetStat(Basic_Status stat, byte turn, byte element, byte lv, int hitrate, uint exp, uint id, byte @class)
    {
        foreach (var s in new[] { base_status, cur_status })
        {
            s.Max_Hp = s.Hp = stat.Max_Hp;
            s.Atk = stat.Atk;
            s.Def = stat.Def;
            s.HitRate = hitrate;
            s.Turn = turn;
            s.Lv = lv;
            s.Exp = exp;
        }
        alive = cur_status.Hp > 0;
        Element = element;
        Class = @class;
        Object_ID = id;
        hp_bar = 1f;
    }

    public List<Skill_Battle> GetSkills() => own_skills;
    public Status_Data GetStatus() => cur_status;
    public uint GetObjectID() => Object_ID;
    public bool isAlive() => alive;
    public int Attack() => cur_status.Atk;
    public bool GetAggro() => Aggro;
    public void DamageTextReset() => text_cnt = 0;

    /// <summary>
    /// Integer division by defence plus 100 means the damage passed in is on a scale of 100 per hit
    /// point: 15000 against a defence of 50 takes 100. Hit points may go below 0 here, and the
    /// return value is the full amount taken off.
    /// </summary>
    public virtual uint SufferDamage(int damage, bool base_atk)
    {
        // A defence of exactly -100 would divide by zero; treat the divisor as 1 there.
        int divisor = cur_status.Def + 100;
        if (divisor == 0) divisor = 1;
        int dmg = damage / divisor;
        // Each hit costs at least 1, also when a defence below -100 makes the quotient negative.
        if (dmg <= 1) dmg = 1;
        cur_status.Hp -= dmg;
        base_status.Hp = cur_status.Hp;
        UpdateBar();
        ShowNumber((uint)dmg, false);
        if (Aggro)
        {
            // For this buff, turn counts hits, not turns: one set to 2 ends with the second hit.
            // If the flag is set but no buff is found, the flag is cleared.
            var aggro = buffs.Find(b => b.status == Status.Aggro);
            if (aggro is not null)
            {
                aggro.turn--;
                if (aggro.turn < 1) OffArrgo();
            }
            else OffArrgo();
        }
        t_battle_manager?.events.Sound("Hit_FX");
        return (uint)dmg;
    }

    public virtual void SufferHeal(int value)
    {
        // The inner Math.Max keeps the upper bound from dropping below 0, where Math.Clamp would
        // throw.
        cur_status.Hp = Math.Clamp(cur_status.Hp + value, 0, Math.Max(0, cur_status.Max_Hp));
        base_status.Hp = cur_status.Hp;
        UpdateBar();
        // A negative value is a loss and is shown as damage. The number is the amount asked for,
        // not the amount gained: healing 50 at 90 of 100 shows 50. Going through long lets
        // Math.Abs take int.MinValue.
        ShowNumber((uint)Math.Abs((long)value), value >= 0);
    }

    public virtual void PassTurn()
    {
        if (!alive) return;
        cur_status.Turn = unchecked((byte)(cur_status.Turn - 1));
        bool changed = false;
        for (int i = 0; i < buffs.Count; i++)
        {
            var b = buffs[i];
            // Its count is used up by hits in SufferDamage, not by passing turns.
            if (b.status == Status.Aggro) continue;
            b.turn--;
            // Applied before the expiry test, so the buff still works on its last turn. A negative
            // value can bring hit points to 0; alive is cleared at once, and the rest of dying is
            // left to CheckDie.
            if (b.status == Status.Hp)
            {
                SufferHeal(b.value);
                if (cur_status.Hp <= 0) alive = false;
            }
            if (b.turn <= 0)
            {
                buffs.RemoveAt(i);
                // Removal moves the next buff into this index, so step back or it would miss its
                // turn.
                i--;
                changed = true;
            }
        }
        if (changed) RecalcStatus();
    }

    public virtual bool CheckDie()
    {
        if (cur_status.Hp > 0) return false;
        alive = false;
        grey = true;
        buffs.Clear();
        Aggro = false;
        // With the list emptied, this restores the base stats before the manager hears of the
        // death.
        RecalcStatus();
        t_battle_manager?.DieCall(this);
        return true;
    }

    /// <summary>
    /// Adds a buff. The same skill on the same status refreshes its buff rather than stacking it; buffs of
    /// different skills add up.
    /// </summary>
    public void AddBuff(Status value, float factor, int turn, string name, string icon)
    {
        int existing = buffs.FindIndex(b => b.skill_name == name && b.status == value);
        if (existing >= 0)
        {
            // Removed before the amount is taken, so a refreshed hit-rate buff is measured on the
            // unbuffed rate and does not compound on itself.
            buffs.RemoveAt(existing);
            RecalcStatus();
        }
        var buff = new BuffTime { turn = turn, status = value, skill_name = name, icon = icon };
        // Hit rate takes factor as a share of the current rate: 80 with 0.25 stores 20, and that
        // amount stays fixed. Other stats take factor as the amount itself, cut to a whole number.
        switch (value)
        {
            case Status.Turn: buff.value = 0; break;
            case Status.Hit_Rate: buff.value = (int)(cur_status.HitRate * factor); break;
            case Status.Aggro: buff.value = 0; Aggro = true; break;
            default: buff.value = (int)factor; break;
        }
        buffs.Add(buff);
        RecalcStatus();
    }

    /// <summary>Atk, Def and hit rate from the base plus buffs in order; a lowering buff stops at 0.</summary>
    public void RecalcStatus()
    {
        int atk = base_status.Atk, def = base_status.Def, hit = base_status.HitRate;
        foreach (var b in buffs)
        {
            switch (b.status)
            {
                case Status.Atk: atk = Apply(atk, b.value); break;
                case Status.Def: def = Apply(def, b.value); break;
                case Status.Hit_Rate: hit = Apply(hit, b.value); break;
            }
        }
        cur_status.Atk = atk;
        cur_status.Def = def;
        cur_status.HitRate = hit;

        // The stop at 0 makes buff order matter: from 10, -15 then +5 gives 5, but +5 then -15
        // gives 0.
        static int Apply(int stat, int value) => value < 0 && stat + value < 0 ? 0 : stat + value;
    }

    public void OffArrgo()
    {
        if (!Aggro) return;
        buffs.RemoveAll(b => b.status == Status.Aggro);
        Aggro = false;
    }

    /// <summary>
    /// Target and damage are fixed at launch, and the hit lands when the timer fires. ActionEnd
    /// comes after the damage, so the action is not reported as finished while the shot is in
    /// flight.
    /// </summary>
    public void ShootBasicAtk(BattleObject target, int damage)
    {
        var manager = t_battle_manager;
        if (manager is null) return;
        manager.events.Add(new BattleEvent { Kind = BattleEventKind.Projectile, Who = this, Target = target });
        manager.timers.After(TrailBattleManager.ProjectileSeconds, () =>
        {
            target.SufferDamage(damage, true);
            ActionEnd();
        });
    }

    public void ActionEnd() => t_battle_manager?.AddActionEnd();

    protected void UpdateBar() =>
        hp_bar = cur_status.Max_Hp > 0 ? Math.Clamp((float)cur_status.Hp / cur_status.Max_Hp, 0f, 1f) : 0f;

    protected void ShowNumber(uint value, bool heal)
    {
        var manager = t_battle_manager;
        // Counted even when nothing is drawn, until DamageTextReset. The third number since a
        // reset has index 2 and waits 0.4 s, so numbers do not cover each other.
        int index = text_cnt++;
        if (manager is null || !manager.effects.Visuals) return;
        manager.timers.After(index * DamageTextStagger, () => manager.effects.AnimateDamageText(value, this, heal));
    }
}
