namespace Game.Battle;

public sealed class TrailEnemy_Battle : BattleObject
{
    public bool appear;
    /// <summary>Steps left before the enemy is shown.</summary>
    public int appear_timer;
    public bool boss;
    /// <summary>Resource path of the picture: the monster's picture + "_" + variant.</summary>
    public string sprite = "";
    /// <summary>Picture multiplied by black (hit points gone).</summary>
    public bool darkened;
    /// <summary>Text of the turn counter; empty once the enemy died.</summary>
    public string turn_text = "";

    public void SetAppearTime(float seconds)
    {
        appear_timer = BattleClock.Steps(seconds);
        appear = appear_timer <= 0;
    }

    public void SetMonsterSprite(string path) => sprite = path;

    public int GetTurnCount() => cur_status.Turn;

    public void RestartWait()
    {
        if (cur_status.Turn == 0 && alive) cur_status.Turn = base_status.Turn;
        ShowTurn();
    }

    public new void PassTurn()
    {
        base.PassTurn();
        ShowTurn();
    }

    /// <summary>
    /// Moves the turn counter. Kept within 0..255 instead of wrapping, so pulling an enemy's action
    /// closer by more than its remaining turns makes it act next rather than wait some 250 turns.
    /// </summary>
    public void AddRemainingTurn(int value)
    {
        cur_status.Turn = (byte)Math.Clamp(cur_status.Turn + value, 0, 255);
        ShowTurn();
    }

    public override uint SufferDamage(int damage, bool base_atk)
    {
        uint dmg = base.SufferDamage(damage, base_atk);
        if (cur_status.Hp <= 0) darkened = true;
        t_battle_manager?.events.Add(new BattleEvent { Kind = BattleEventKind.EnemyHit, Who = this, Value = base_atk ? 1 : 0 });
        return dmg;
    }

    public override bool CheckDie()
    {
        if (cur_status.Hp > 0) return false;
        bool first = !grey;
        turn_text = "";
        bool died = base.CheckDie();
        if (first) t_battle_manager?.events.Add(new BattleEvent { Kind = BattleEventKind.Died, Who = this });
        return died;
    }

    internal void StepAppear()
    {
        if (appear) return;
        appear_timer--;
        if (appear_timer <= 0) appear = true;
    }

    private void ShowTurn()
    {
        if (alive) turn_text = TurnTexts[cur_status.Turn];
    }

    // Turn counters change every turn; cached texts keep those frames free of garbage.
    private static readonly string[] TurnTexts = Enumerable.Range(0, 256).Select(i => i.ToString()).ToArray();
}
