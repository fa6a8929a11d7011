/*
 * Measures single ticks of the battle rules with no engine around them. BenchTables answers table
 * lookups with fixed data, and its Battle method builds a seeded battle and ticks it towards the
 * Drawing state, where a line can be drawn. The steady benchmark keeps ticking one battle for the
 * whole run. The busy one gets a new battle before each iteration, because merging a line uses up
 * the situation it measures.
 */
using BenchmarkDotNet.Attributes;
using Game.Battle;
using GameData;

namespace Benchmarks;

/// <summary>Small tables for the battle benchmarks: one sturdy monster kind, a damaging skill 1.</summary>
internal sealed class BenchTables : IBattleTables
{
    private readonly Skill_Data _skill = new() { Skill_ID = 1, String_ID = 1, Potency_ID = [1, 0, 0], Potency_Factor = [1f, 0, 0] };
    private readonly Potency_Data _potency = new() { Potency_ID = 1, Skill_Type = SkillType.Dmg, Target_Type = TargetType.Every };

    public Monster_Data? GetMonsterByID(uint id) => new() { Monster_ID = id, Element_ID = 104, Character_path = "Monster/" + id };
    public Basic_Status GetCalcMonsterStatus(uint monsterId, int lv, int vari) => new() { Max_Hp = 1_000_000, Atk = 10, Def = 20 };
    public Skill_Data? GetSkillByID(uint id) => id == 1 ? _skill : null;
    public Potency_Data? GetPotencyByID(byte id) => id == 1 ? _potency : null;
    public string GetString(uint id) => "Skill";

    public static TrailBattleManager Battle()
    {
        BattleMember Member(uint id, byte element) => new()
        {
            Familiar = new Familiar_Data { Familiar_ID = id, Element_ID = element, Class_ID = 1, Max_Lv = 30, Skill_ID = [0, 1, 0] },
            Status = new Basic_Status { Max_Hp = 1000, Atk = 50, Def = 20 }, HitRate = 10,
        };
        var setup = new BattleSetup
        {
            Seed = 5,
            Party = [Member(1, 101), Member(2, 102), Member(3, 103)],
            Rounds = [new Stage_Data
            {
                // Three copies of monster 500. The arrays run in parallel, one entry per monster,
                // so a change to Monster_Count must be made in all of them.
                Round_No = 1, Monster_Type = StageType.Normal, Monster_Count = 3,
                Monster_ID = [500, 500, 500], Monster_Lv = [1, 1, 1], VariType = [1, 1, 1], Turn = [99, 99, 99],
            }],
        };
        var b = new TrailBattleManager(setup, new BenchTables());
        b.Start();
        // The cap of 600 ticks keeps a battle that does not reach Drawing from looping forever;
        // the battle is returned either way.
        for (int i = 0; i < 600 && b.battle_state != TrailBattleManager.BattleState.Drawing; i++) b.Tick();
        return b;
    }

    public static readonly byte[,] WaterBoard = Layout("WWWWWW", "FFFWWW", "GGGGFF");

    /// <summary>
    /// Turns three strings of six letters, one string per row, into a board indexed [column, row].
    /// In WaterBoard the fourth letter of the second string is W, so g[3, 1] becomes 101. A letter
    /// other than W or F becomes 103.
    /// </summary>
    private static byte[,] Layout(params string[] rows)
    {
        var g = new byte[6, 3];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 6; c++)
                g[c, r] = rows[r][c] switch { 'W' => 101, 'F' => 102, _ => 103 };
        return g;
    }
}

/// <summary>A steady frame: board settled, enemies idle, the player not touching. Must allocate nothing.</summary>
[MemoryDiagnoser]
public class BattleSteadyFrameBenchmarks
{
    private TrailBattleManager _battle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _battle = BenchTables.Battle();
        // Let every entrance, number and burst finish.
        for (int i = 0; i < 300; i++) _battle.Tick();
    }

    [Benchmark]
    public void SteadyFrame() => _battle.Tick();
}

/// <summary>
/// Busy frames: a nine-tile line merging (skill 1 on three enemies, the high-element effect) with ten
/// damage numbers flying. One operation is one frame of the rules' update, averaged over 40 frames.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BattleBusyFrameBenchmarks
{
    private const int Frames = 40;
    private TrailBattleManager _battle = null!;

    [IterationSetup]
    public void Setup()
    {
        _battle = BenchTables.Battle();
        _battle.trail_manager.PlaceLayout(BenchTables.WaterBoard);
        // Runs along the top row, then back through (5,1), (4,1) and (3,1): nine neighbouring
        // cells that are all 101 in WaterBoard. Changing either the board or the path means
        // checking the other.
        var path = new[] { (0, 0), (1, 0), (2, 0), (3, 0), (4, 0), (5, 0), (5, 1), (4, 1), (3, 1) };
        _battle.TouchDown(BattleHit.Tile(0, 0));
        foreach (var (c, r) in path.Skip(1)) _battle.TouchHeld(BattleHit.Tile(c, r));
        _battle.TouchUp(BattleHit.Tile(3, 1));
        for (int i = 0; i < 10; i++)
        {
            // Ten hits over three enemies give 4, 3 and 3. Even 4 x 12,000 = 48,000 is small
            // beside the 1,000,000 Max_Hp in BenchTables.
            var e = _battle.Enemies[i % 3];
            e.DamageTextReset();
            e.SufferDamage(12000, false);
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void MergingFrame()
    {
        for (int i = 0; i < Frames; i++) _battle.Tick();
    }
}
