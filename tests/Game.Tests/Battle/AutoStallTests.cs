using Game.Battle;
using static Game.Battle.TrailBattleManager;

namespace Game.Tests.Battle;

/// <summary>
/// Auto mode must always carry a battle on. Stage 1-4 on the shipped tables is played by a restless
/// hand: auto switched on and off at any frame (during lines, merges, enemy turns and cut scenes),
/// pauses, taps, drags and held familiars; then auto is left on and the battle must end.
/// </summary>
public sealed class AutoStallTests
{
    public static TheoryData<int> Seeds => new(Enumerable.Range(1, 24));

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Auto_toggled_at_any_moment_with_pauses_and_touches_still_ends_the_battle(int seed)
    {
        var data = ShippedTablesBattleTests.LoadStore();
        ShippedTablesBattleTests.ChooseParty(data, 6);
        data.SetChoiceStage(data.stageset.Find(s => s.Chapter_No == 1 && s.Stage_No == 4)!);
        data.setauto(false);
        // Every other battle draws its automatic lines twice as fast, as with the speed-up.
        var b = BattleEntry.Create(data, seed: 1000 + seed, autoSpeedUp: seed % 2 == 0);
        b.Start();
        var hand = new Random(seed);
        int steps = 0;
        const int ChaosSteps = BattleClock.StepsPerSecond * 90;
        for (; steps < ChaosSteps && !b.finished; steps++)
        {
            int roll = hand.Next(100);
            if (roll < 3) b.SetAuto(!b.auto_drawing);
            else if (roll < 4) b.SetPause(!b.pause);
            else if (roll < 12) Touch(b, hand);
            else if (roll < 14) PlayPair(b, hand);
            else if (roll < 15 && b.Familiars.Find(f => f.isAvailable()) is { } charged)
            {
                b.TouchDown(BattleHit.Familiar(charged.slot));
                b.TouchUp(BattleHit.Familiar(charged.slot));
            }
            b.Tick();
        }
        b.SetPause(false);
        b.SetAuto(true);
        string before = Describe(b);
        int limit = steps + BattleClock.StepsPerSecond * 60 * 15;
        int lastTurn = b.turn_number, stillSince = steps;
        for (; steps < limit && !b.finished; steps++)
        {
            b.Tick();
            if (b.turn_number != lastTurn) { lastTurn = b.turn_number; stillSince = steps; }
            // No turn may take a minute in auto mode: that is the stall once seen.
            Assert.True(steps - stillSince < BattleClock.StepsPerSecond * 60, "auto stalled: " + Describe(b) + " (after the chaos: " + before + ")");
        }
        Assert.True(b.finished, Describe(b));
        Console.WriteLine($"seed {seed}: {steps} steps, {b.turn_number} turns, {b.log.Actions.Count} actions, won {b.win_game}");
    }

    private static void Touch(TrailBattleManager b, Random hand)
    {
        BattleHit Hit() => hand.Next(4) switch
        {
            0 => BattleHit.Familiar(hand.Next(3)),
            1 => BattleHit.Enemy(hand.Next(3)),
            _ => BattleHit.Tile(hand.Next(EulerianTrailManager.Columns), hand.Next(EulerianTrailManager.Rows)),
        };
        switch (hand.Next(3))
        {
            case 0: b.TouchDown(Hit()); break;
            case 1: b.TouchHeld(Hit()); break;
            default: b.TouchUp(Hit()); break;
        }
    }

    /// <summary>A hand line of two equal neighbours, when the board shows one.</summary>
    private static void PlayPair(TrailBattleManager b, Random hand)
    {
        int c0 = hand.Next(EulerianTrailManager.Columns);
        for (int k = 0; k < EulerianTrailManager.Columns; k++)
            for (int r = 0; r < EulerianTrailManager.Rows; r++)
            {
                int c = (c0 + k) % EulerianTrailManager.Columns;
                if (b.trail_manager.TileAt(c, r) is not { } t || b.trail_manager.TileAt(c + 1, r) is not { } u || t.element != u.element) continue;
                b.TouchDown(BattleHit.Tile(c, r));
                b.TouchHeld(BattleHit.Tile(c + 1, r));
                b.TouchUp(BattleHit.Tile(c + 1, r));
                return;
            }
    }

    private static string Describe(TrailBattleManager b) =>
        $"state {b.battle_state}, pending {b.action_count}, auto {b.auto_drawing}, auto line {b.auto_manager.drawing_line} ({b.auto_manager.drawing_count}/{b.auto_manager.max_dist}), "
        + $"board settling {b.trail_manager.elementSetting}, dead board {b.trail_manager.wait_reset}, hand line {b.lasttarget.Count}, familiar pressed {b.familiarClick is not null}, "
        + $"cut scene {b.AfterAnimateCharacterCutScene}, round {b.playing_round}/{b.RoundsCount}, turn {b.turn_number}, paused {b.pause}";
}
