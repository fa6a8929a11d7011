using GameData;

namespace Game.Battle;

/// <summary>
/// Plays a battle again from its setup (seed included) and its record, without any screen: every action
/// is applied as soon as the battle next waits for the player, through the same touch rules as in the
/// game, and must be taken whole. The outcome is the original's whatever frame rate it was played at;
/// the server verifies rewards with it.
/// </summary>
public static class BattleReplay
{
    public enum Fault : byte
    {
        None = 0,
        /// <summary>The record ended while the battle still waited for the player.</summary>
        Unfinished,
        /// <summary>An action came after the battle was over.</summary>
        ActionAfterEnd,
        /// <summary>A line the drawing rules refuse (element, adjacency, a tile twice, too short).</summary>
        IllegalLine,
        /// <summary>An active skill that was not charged, or of a fallen or missing familiar.</summary>
        IllegalSkill,
        /// <summary>A mark on a slot with no enemy.</summary>
        IllegalMark,
        /// <summary>The battle took longer than any real one could.</summary>
        TooLong,
    }

    public sealed record Result(bool Finished, bool Won, int Turns, int ActionsApplied, Fault Fault, string Detail, TrailBattleManager Battle)
    {
        /// <summary>Every action was taken and the battle ended with the last one.</summary>
        public bool Valid => Fault == Fault.None && Finished;
    }

    /// <summary>
    /// Steps allowed per action and for the rest of the battle: far above any real turn (the longest
    /// line with its high-element effect, a refill and a round's entrance take under ten seconds), and
    /// low enough that a forged record cannot make the server replay for long.
    /// </summary>
    public const int StepsPerAction = 20 * BattleClock.StepsPerSecond;
    public const int BaseSteps = 120 * BattleClock.StepsPerSecond;

    /// <summary>Replays a record with its own seed against the given rounds and party.</summary>
    public static Result Run(BattleRecord record, IReadOnlyList<Stage_Data> rounds, IReadOnlyList<BattleMember> party, IBattleTables tables,
        Action<TrailBattleManager>? started = null, string stageName = "replay") =>
        Run(new BattleSetup { Seed = record.Seed, Rounds = rounds, Party = party, StageName = stageName }, tables, record.Actions, started);

    public static Result Run(BattleSetup setup, IBattleTables tables, IReadOnlyList<BattleAction> actions, Action<TrailBattleManager>? started = null)
    {
        setup.Auto = false;
        setup.Tutorial = false;
        setup.Visuals = false;
        var battle = new TrailBattleManager(setup, tables);
        started?.Invoke(battle);
        battle.Start();
        long budget = BaseSteps + (long)StepsPerAction * actions.Count;
        int applied = 0;

        for (int i = 0; i < actions.Count; i++)
        {
            var waited = WaitForInput(battle, ref budget);
            if (waited != Fault.None) return Done(waited, $"before action {i} ({actions[i]})");
            var fault = Apply(battle, actions[i]);
            if (fault != Fault.None) return Done(fault, $"action {i} ({actions[i]})");
            applied++;
        }
        while (!battle.finished)
        {
            if (battle.battle_state == TrailBattleManager.BattleState.Drawing && battle.trail_manager.line_count == 0)
                return Done(Fault.Unfinished, $"after {applied} actions");
            if (--budget < 0) return Done(Fault.TooLong, "");
            battle.Tick();
        }
        return Done(Fault.None, "");

        Result Done(Fault fault, string detail) =>
            new(battle.finished, battle.finished && battle.win_game, battle.turn_number, applied, fault, detail, battle);
    }

    private static Fault WaitForInput(TrailBattleManager battle, ref long budget)
    {
        while (battle.battle_state != TrailBattleManager.BattleState.Drawing || battle.trail_manager.line_count > 0)
        {
            if (battle.battle_state == TrailBattleManager.BattleState.SceneChange || battle.finished) return Fault.ActionAfterEnd;
            if (--budget < 0) return Fault.TooLong;
            battle.Tick();
        }
        return Fault.None;
    }

    private static Fault Apply(TrailBattleManager battle, BattleAction action)
    {
        switch (action.Kind)
        {
            case BattleActionKind.Line:
            case BattleActionKind.AutoLine:
            {
                var cells = action.Cells;
                if (cells.Length < 2) return Fault.IllegalLine;
                var (c0, r0) = action.Cell(0);
                battle.TouchDown(BattleHit.Tile(c0, r0));
                if (battle.lasttarget.Count != 1) return Fault.IllegalLine;
                for (int i = 1; i < cells.Length; i++)
                {
                    var (c, r) = action.Cell(i);
                    battle.TouchHeld(BattleHit.Tile(c, r));
                    if (battle.lasttarget.Count != i + 1) return Fault.IllegalLine;
                }
                var (cl, rl) = action.Cell(cells.Length - 1);
                battle.TouchUp(BattleHit.Tile(cl, rl));
                return battle.battle_state == TrailBattleManager.BattleState.FamiliarAttack ? Fault.None : Fault.IllegalLine;
            }
            case BattleActionKind.Skill:
            {
                var f = battle.FamiliarAtSlot(action.Slot);
                if (f is null || !f.isAlive() || !f.isAvailable()) return Fault.IllegalSkill;
                battle.TouchDown(BattleHit.Familiar(action.Slot));
                battle.TouchUp(BattleHit.Familiar(action.Slot));
                return battle.battle_state == TrailBattleManager.BattleState.FamiliarAttack ? Fault.None : Fault.IllegalSkill;
            }
            case BattleActionKind.Mark:
                if (battle.EnemyAtSlot(action.Slot) is null) return Fault.IllegalMark;
                battle.TouchDown(BattleHit.Enemy(action.Slot));
                return Fault.None;
            default:
                return Fault.IllegalLine;
        }
    }
}
