namespace Game.Battle;

/// <summary>
/// Plays a battle again from its setup (seed included) and its log, without any screen: every logged
/// line is drawn by hand when the battle next waits for the player, marks and active skills likewise.
/// Gives the same outcome as the original at any frame rate; a bug report or the server can use it.
/// </summary>
public static class BattleReplay
{
    public sealed record Result(bool Finished, bool Won, int Turns, int ActionsApplied, TrailBattleManager Battle);

    public static Result Run(BattleSetup setup, IBattleTables tables, IReadOnlyList<string> actions, float frame = 1f / 30f, float maxSeconds = 3600f)
    {
        setup.Auto = false;
        var battle = new TrailBattleManager(setup, tables);
        battle.Start();
        float time = 0f;
        int applied = 0;

        bool Step()
        {
            battle.Tick(frame);
            time += frame;
            return time < maxSeconds;
        }

        foreach (var action in actions)
        {
            while (battle.battle_state != TrailBattleManager.BattleState.Drawing || battle.trail_manager.line_count > 0)
            {
                if (battle.battle_state == TrailBattleManager.BattleState.SceneChange || !Step()) return Done();
            }
            if (!Apply(battle, action)) break;
            applied++;
        }
        while (!battle.finished && battle.battle_state != TrailBattleManager.BattleState.Drawing && Step()) { }
        while (!battle.finished && battle.battle_state == TrailBattleManager.BattleState.SceneChange && Step()) { }
        return Done();

        Result Done() => new(battle.finished, battle.finished && battle.win_game, battle.turn_number, applied, battle);
    }

    private static bool Apply(TrailBattleManager battle, string action)
    {
        if (BattleLog.ParseLine(action) is { Length: > 0 } cells)
        {
            battle.TouchDown(BattleHit.Tile(cells[0].Column, cells[0].Row));
            for (int i = 1; i < cells.Length; i++) battle.TouchHeld(BattleHit.Tile(cells[i].Column, cells[i].Row));
            battle.TouchUp(BattleHit.Tile(cells[^1].Column, cells[^1].Row));
            return battle.battle_state == TrailBattleManager.BattleState.FamiliarAttack;
        }
        if (action.Length > 1 && int.TryParse(action.AsSpan(1), out int slot))
        {
            if (action[0] == 'S')
            {
                battle.TouchDown(BattleHit.Familiar(slot));
                battle.TouchUp(BattleHit.Familiar(slot));
                return battle.battle_state == TrailBattleManager.BattleState.FamiliarAttack;
            }
            if (action[0] == 'M')
            {
                battle.TouchDown(BattleHit.Enemy(slot));
                return true;
            }
        }
        return false;
    }
}
