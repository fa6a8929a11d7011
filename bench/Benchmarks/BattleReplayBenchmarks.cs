/*
 * Measures what it costs to replay a recorded battle. ReplayStage supplies the tables, rounds and
 * party, and its Play method drives a live battle with touches to produce a BattleRecord.
 * BattleReplay.Run then takes that record with the same rounds, party and equivalent tables, so a
 * change to the stage affects both recording and replaying. The benchmark replays one record,
 * while PrintFigures does its own timing over eight.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Game.Battle;
using GameData;

namespace Benchmarks;

/// <summary>
/// A typical stage for the server's replay cost: three rounds (three, two and a boss) that a party
/// clears in about twenty turns of mixed lines, with enemies striking back.
/// </summary>
internal sealed class ReplayStage : IBattleTables
{
    private readonly Skill_Data _skill = new() { Skill_ID = 1, String_ID = 1, Potency_ID = [1, 0, 0], Potency_Factor = [0.5f, 0, 0] };
    private readonly Potency_Data _potency = new() { Potency_ID = 1, Skill_Type = SkillType.Dmg, Target_Type = TargetType.Every, IFF = IFFType.Enemy };

    public Monster_Data? GetMonsterByID(uint id) => new() { Monster_ID = id, Element_ID = 104, Character_path = "Monster/" + id };
    public Basic_Status GetCalcMonsterStatus(uint monsterId, int lv, int vari) =>
        monsterId == 2 ? new() { Max_Hp = 520, Atk = 45, Def = 10 } : new() { Max_Hp = 160, Atk = 30, Def = 5 };
    public Skill_Data? GetSkillByID(uint id) => id == 1 ? _skill : null;
    public Potency_Data? GetPotencyByID(byte id) => id == 1 ? _potency : null;
    public string GetString(uint id) => "Skill";

    public static readonly Stage_Data[] Rounds =
    [
        Round(1, StageType.Normal, 1, 1, 1),
        Round(2, StageType.Named, 1, 2),
        Round(3, StageType.Boss, 2),
    ];

    public static readonly BattleMember[] Party = [Member(1, 101), Member(2, 102), Member(3, 103)];

    /// <summary>
    /// Derives each array from ids, so their lengths match Monster_Count. Turn alternates between 2
    /// and 3 by position: three monsters get 2, 3, 2.
    /// </summary>
    private static Stage_Data Round(byte no, StageType type, params uint[] ids) => new()
    {
        Round_No = no, Monster_Type = type, Monster_Count = (byte)ids.Length, Monster_ID = ids,
        Monster_Lv = ids.Select(_ => (byte)1).ToArray(), VariType = ids.Select(_ => (byte)1).ToArray(),
        Turn = ids.Select((_, i) => (byte)(2 + i % 2)).ToArray(),
    };

    private static BattleMember Member(uint id, byte element) => new()
    {
        Familiar = new Familiar_Data { Familiar_ID = id, Element_ID = element, Class_ID = 1, Max_Lv = 30, Skill_ID = [0, 1, 1] },
        Status = new Basic_Status { Max_Hp = 2500, Atk = 80, Def = 20 }, HitRate = 10, Lv = 10, OwnIndex = id,
    };

    /// <summary>Plays the stage once as a player would (lines of two to five tiles, the longest now and then) and keeps its record.</summary>
    public static BattleRecord Play(int seed)
    {
        var b = new TrailBattleManager(new BattleSetup { Seed = seed, Rounds = Rounds, Party = Party }, new ReplayStage());
        b.Start();
        var search = new TrailPathSearch();
        int turn = 0;
        // The step limit ends a battle that makes no progress; the check after the loop then
        // reports it.
        while (!b.finished && b.timers.Step < 200_000)
        {
            b.Tick();
            // Touches are sent only in the Drawing state with no line pending; otherwise the loop
            // just goes on ticking.
            if (b.battle_state != TrailBattleManager.BattleState.Drawing || b.trail_manager.line_count > 0) continue;
            // Search returns the length of the best line and leaves its cells in BestCell, which
            // is read below before the next Search.
            int best = search.Search(b.trail_manager.GetElementsSet());
            // Turns cycle through lengths 2, 3, 4 and then the full best line. Min keeps the index
            // inside the found path: with a best of 3 on turn 2, the wanted 4 becomes 3.
            int length = turn % 4 == 3 ? best : Math.Min(best, 2 + turn % 4);
            turn++;
            b.TouchDown(BattleHit.Tile(search.BestCell(0).Column, search.BestCell(0).Row));
            for (int i = 1; i < length; i++) b.TouchHeld(BattleHit.Tile(search.BestCell(i).Column, search.BestCell(i).Row));
            b.TouchUp(BattleHit.Tile(search.BestCell(length - 1).Column, search.BestCell(length - 1).Row));
        }
        // A lost or unfinished battle would give a record that is not the full stage, so it stops
        // the run instead of skewing the figure.
        if (!b.finished || !b.win_game) throw new InvalidOperationException("the bench stage was not won");
        return b.log.Record;
    }
}

/// <summary>The server's cost of verifying one reward: a whole replay of the typical stage.</summary>
[MemoryDiagnoser]
public class BattleReplayBenchmarks
{
    private readonly ReplayStage _tables = new();
    private BattleRecord _record = null!;

    /// <summary>
    /// The battle is played here once, so the benchmark pays only for the replay.
    /// </summary>
    [GlobalSetup]
    public void Setup() => _record = ReplayStage.Play(77);

    [Benchmark]
    public bool ReplayTypicalStage() => BattleReplay.Run(_record, ReplayStage.Rounds, ReplayStage.Party, _tables).Valid;

    /// <summary>
    /// "replay" on the command line: replays per second on one core and bytes allocated per replay,
    /// printed plainly, over a few seeds of the typical stage.
    /// </summary>
    public static void PrintFigures()
    {
        // Mask 1 pins the process to the first processor, which makes the figure one of a single
        // core. Setting affinity is supported only on these two systems, hence the check.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsWindows()) Process.GetCurrentProcess().ProcessorAffinity = 1;
        var tables = new ReplayStage();
        var records = Enumerable.Range(1, 8).Select(ReplayStage.Play).ToArray();
        Console.WriteLine($"typical stage: 3 rounds, {records.Average(r => r.Actions.Count):0.0} turns on average, record text {records.Average(r => r.ToText().Length):0} characters");
        // Warm-up, 25 replays of each of the eight records, so that JIT compilation falls mostly
        // outside the timed passes.
        for (int i = 0; i < 200; i++) BattleReplay.Run(records[i % records.Length], ReplayStage.Rounds, ReplayStage.Party, tables);

        for (int pass = 0; pass < 3; pass++)
        {
            long steps = 0;
            int replays = 0;
            // Counts this thread's allocations only, so work moved to other threads would drop out
            // of the figure.
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            // The clock is read between replays, so a pass runs slightly past one second and the
            // real elapsed time is used for the rates.
            while (clock.ElapsedMilliseconds < 1000)
            {
                var result = BattleReplay.Run(records[replays % records.Length], ReplayStage.Rounds, ReplayStage.Party, tables);
                // A replay that fails could stop early and look fast, so it must not be counted.
                if (!result.Valid) throw new InvalidOperationException("a bench record did not replay: " + result.Fault);
                steps += result.Battle.timers.Step;
                replays++;
            }
            double seconds = clock.Elapsed.TotalSeconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // For example, 2000 replays in 1.0 s print as 500.0 us each. Bytes and steps per
            // replay are whole-number divisions and drop the remainder.
            Console.WriteLine($"pass {pass + 1}: {replays / seconds:0} replays/s on one core, {seconds * 1e6 / replays:0.0} us and {bytes / replays / 1024.0:0.0} KiB allocated per replay, {steps / replays} steps per replay");
        }
    }
}
