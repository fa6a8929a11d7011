/*
 * Advances the battle by one fixed step, called from Tick after the timers, the board and the
 * effects have moved. A turn runs from Drawing through FamiliarAttack and ElementSetting to
 * EnemyAttack and back to Drawing. When no enemy is left, ElementSetting leads to EnemySetting for
 * the next round or ends the battle in SceneChange. Most waiting is done by returning early while
 * actions are pending or the board is still setting.
 */
namespace Game.Battle;

public sealed partial class TrailBattleManager
{
    private void StepState()
    {
        switch (battle_state)
        {
            case BattleState.StartSetting:
                if (trail_manager.elementSetting || action_count > 0) return;
                foreach (var e in Enemies) e.RestartWait();
                // Raised again for the coming turn: ElementSetting later waits until it has been
                // cleared.
                trail_manager.elementSetting = true;
                trail_manager.ElementAlphaSet(false);
                RoundText(false);
                battle_state = BattleState.Drawing;
                tutorial?.InputReady();
                break;

            case BattleState.EnemySetting:
                if (action_count > 0) return;
                foreach (var e in Enemies) e.RestartWait();
                trail_manager.ElementAlphaSet(false);
                battle_state = BattleState.Drawing;
                tutorial?.InputReady();
                RoundText(false);
                break;

            case BattleState.Drawing:
                if (tutorial_playing && !tutorial_drawing) return;
                if (auto_drawing || auto_manager.drawing_line)
                {
                    // Starting and stepping take separate steps. Testing drawing_line as well lets
                    // a begun line finish after auto mode is switched off.
                    if (!auto_manager.drawing_line) auto_manager.StartDrawing();
                    else auto_manager.Step();
                }
                break;

            case BattleState.FamiliarAttack:
                if (AfterAnimateCharacterCutScene)
                {
                    timer++;
                    // Strictly greater, so a waitingTime of 3 would cast on the fourth step.
                    if (timer > waitingTime)
                    {
                        AfterAnimateCharacterCutScene = false;
                        var caster = familiarClick;
                        familiarClick = null;
                        if (caster is not null) ProcessSkill(caster, 2, 0, null);
                    }
                    // Returns on the casting step too, so pending actions are first looked at one
                    // step later.
                    return;
                }
                if (action_count != 0) return;
                foreach (var e in Enemies) e.DamageTextReset();
                foreach (var f in Familiars) f.PassTurn();
                trail_manager.ElementAlphaSet(true);
                battle_state = BattleState.ElementSetting;
                break;

            case BattleState.ElementSetting:
                if (trail_manager.elementSetting && !usingSkill) return;
                // This state takes two passes. The first passes the enemies' turn and removes the
                // fallen, and the next one, with enemies_turnpass set, decides where the battle
                // goes.
                if (!enemies_turnpass)
                {
                    foreach (var e in Enemies)
                    {
                        e.RestartWait();
                        e.PassTurn();
                    }
                    CheckEnemiesDie();
                    enemies_turnpass = true;
                    return;
                }
                // Cleared only in the second pass; cleared in the first, it would leave that pass
                // waiting for the board after a skill.
                usingSkill = false;
                trail_manager.elementSetting = true;
                enemies_turnpass = false;
                turn_number++;
                if (enemies_count > 0)
                {
                    battle_state = BattleState.EnemyAttack;
                    if (!AnyFamiliarAggro()) FamiliarTarget = null;
                    enemies_atk_timer = 0;
                }
                else if (playing_round < RoundsCount)
                {
                    // Must come before RoundText, as it raises playing_round, and it adds the
                    // entrance action that EnemySetting waits for.
                    StageSetting();
                    RoundText(true);
                    battle_state = BattleState.EnemySetting;
                }
                else
                {
                    EndBattle(true);
                }
                break;

            case BattleState.EnemyAttack:
                // Each living enemy takes one slot of enemies_atk_term steps, but only those whose
                // Turn is 0 attack. With three enemies the phase lasts three slots even if one
                // attacks.
                if (enemies_atk_count < enemies_count)
                {
                    enemies_atk_timer++;
                    if (enemies_atk_timer >= enemies_atk_term)
                    {
                        enemies_atk_timer = 0;
                        var enemy = Enemies[enemies_atk_count];
                        if (enemy.cur_status.Turn == 0)
                        {
                            BasicAttack(enemy, enemy.Attack(), 0);
                            enemy.RestartWait();
                        }
                        enemies_atk_count++;
                        foreach (var f in Familiars) f.DamageTextReset();
                    }
                    return;
                }
                if (action_count > 0) return;
                action_count = 0;
                trail_manager.ElementAlphaSet(false);
                battle_state = BattleState.Drawing;
                tutorial?.InputReady();
                CheckFamiliarsDie();
                // Comes after the change to Drawing so that EndBattle's SceneChange is the state
                // that remains.
                if (familiars_count == 0) EndBattle(false);
                enemies_atk_count = 0;
                break;

            case BattleState.SceneChange:
                // Nothing to step: the timer set by EndBattle finishes the battle.
                break;
        }
    }

    private bool AnyFamiliarAggro()
    {
        foreach (var f in Familiars)
            if (f.Aggro) return true;
        return false;
    }
}
