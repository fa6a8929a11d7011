/*
 * Supplies what a battle test needs to run the rules without a scene: tables held in dictionaries,
 * ready-made setups and a driver. Setups builds the party and rounds, FakeTables answers the
 * lookups the battle makes through IBattleTables, and BattleRun joins both in a TrailBattleManager
 * that it starts at once. From there time moves only when a test calls Tick, directly or through
 * Run, RunUntil and the waiting methods. A typical test waits for the drawing state, sets a
 * layout, draws cells and then runs until the state it wants appears.
 */
using Game.Battle;
using GameData;

namespace Game.Tests.Battle;

/// <summary>Small tables for battle tests: three familiars (water, fire, ground), one wind monster kind, a few skills.</summary>
public sealed class FakeTables : IBattleTables
{
    public readonly Dictionary<uint, Monster_Data> Monsters = new();
    public readonly Dictionary<uint, Basic_Status> MonsterStats = new();
    public readonly Dictionary<uint, Skill_Data> Skills = new();
    public readonly Dictionary<byte, Potency_Data> Potencies = new();

    public FakeTables()
    {
        // Setups.Basic names this id in its default round, so a battle built from the defaults
        // finds its monster without further table work.
        AddMonster(500, new Basic_Status { Max_Hp = 100000, Atk = 10, Def = 20 });
    }

    public void AddMonster(uint id, Basic_Status stat, byte element = ElementIds.Wind)
    {
        Monsters[id] = new Monster_Data { Monster_ID = id, Element_ID = element, Character_path = "Monster/" + id };
        MonsterStats[id] = stat;
    }

    /// <summary>A skill with one to three potencies (id, type, stat, target, side, factor, turns).</summary>
    public uint AddSkill(uint id, params (SkillType type, Status value, TargetType target, IFFType iff, float factor, byte turn)[] ps)
    {
        var s = new Skill_Data { Skill_ID = id, String_ID = id };
        for (int k = 0; k < ps.Length; k++)
        {
            // Ids run on across all skills and start at 1, so a potency slot left at 0 finds
            // nothing in GetPotencyByID. With two potencies stored, the next skill's first one
            // gets id 3. The byte limits the table to 255 entries.
            byte pid = (byte)(Potencies.Count + 1);
            var p = ps[k];
            Potencies[pid] = new Potency_Data { Potency_ID = pid, Skill_Type = p.type, Skill_Value = p.value, Target_Type = p.target, IFF = p.iff };
            s.Potency_ID[k] = pid;
            s.Potency_Factor[k] = p.factor;
            s.Potency_Turn[k] = p.turn;
        }
        Skills[id] = s;
        return id;
    }

    public Monster_Data? GetMonsterByID(uint id) => Monsters.GetValueOrDefault(id);
    /// <summary>
    /// Level and variation are ignored, so a test knows the exact numbers its monster fights with.
    /// A new object is built each time, which keeps damage done in a battle out of the table. An id
    /// that was not added throws here, while GetMonsterByID answers null.
    /// </summary>
    public Basic_Status GetCalcMonsterStatus(uint monsterId, int lv, int vari)
    {
        var s = MonsterStats[monsterId];
        return new Basic_Status { Max_Hp = s.Max_Hp, Atk = s.Atk, Def = s.Def };
    }
    public Skill_Data? GetSkillByID(uint id) => Skills.GetValueOrDefault(id);
    public Potency_Data? GetPotencyByID(byte id) => Potencies.GetValueOrDefault(id);
    public string GetString(uint id) => "Skill" + id;
}

/// <summary>Drives one battle step by step (the rules' fixed 1/60 s), with touches by cell.</summary>
public sealed class BattleRun
{
    public const float Frame = BattleClock.StepSeconds;
    public readonly TrailBattleManager B;
    public readonly FakeTables Tables;
    public float Elapsed;

    public BattleRun(FakeTables tables, BattleSetup setup, IBattleTutorial? tutorial = null)
    {
        Tables = tables;
        B = new TrailBattleManager(setup, tables, tutorial);
        // The battle is started but not yet ticked, so a test can look at the first deal before
        // any time has passed.
        B.Start();
    }

    public EulerianTrailManager Board => B.trail_manager;

    public void Tick()
    {
        B.Tick();
        Elapsed += Frame;
    }

    public void Run(float seconds)
    {
        // The small margin absorbs float rounding: a sum that ends a hair below the target would
        // otherwise buy one extra tick. Run(0.2f) makes 12 ticks.
        for (float t = 0; t < seconds - 1e-6f; t += Frame) Tick();
    }

    /// <summary>
    /// The condition is tested before each tick, so one that already holds costs no time, and once
    /// more after the last tick. Running out of time returns false instead of throwing, so callers
    /// must assert the result.
    /// </summary>
    public bool RunUntil(Func<bool> done, float maxSeconds = 60f)
    {
        for (float t = 0; t < maxSeconds; t += Frame)
        {
            if (done()) return true;
            Tick();
        }
        return done();
    }

    public void WaitForDrawing()
    {
        // The state alone is not enough: auto play may be in the middle of its own line while the
        // battle is in Drawing.
        Assert.True(RunUntil(() => B.battle_state == TrailBattleManager.BattleState.Drawing && !B.auto_manager.drawing_line),
            "battle never reached its drawing state: " + B.battle_state);
    }

    /// <summary>Sets a board layout, one string per row top to bottom, letters W F G N (water, fire, ground, wind).</summary>
    public void Layout(params string[] rows)
    {
        Board.PlaceLayout(ParseLayout(rows));
    }

    /// <summary>
    /// Text is read row first but the grid is column first: in "WWF" as the top row, the F lands in
    /// grid[2, 0]. At least three rows of six letters are needed; a shorter one throws on the
    /// index.
    /// </summary>
    public static byte[,] ParseLayout(params string[] rows)
    {
        var grid = new byte[6, 3];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 6; c++)
                grid[c, r] = rows[r][c] switch
                {
                    'W' => ElementIds.Water, 'F' => ElementIds.Fire, 'G' => ElementIds.Ground, 'N' => ElementIds.Wind,
                    _ => throw new ArgumentException("layout letter " + rows[r][c]),
                };
        return grid;
    }

    /// <summary>Touch down on the first cell, hold over the rest in order, release on the last.</summary>
    public void Draw(params (int c, int r)[] cells)
    {
        // All touches land without a tick between them. With one cell the loop is skipped and the
        // press is followed directly by its release.
        B.TouchDown(BattleHit.Tile(cells[0].c, cells[0].r));
        for (int i = 1; i < cells.Length; i++) B.TouchHeld(BattleHit.Tile(cells[i].c, cells[i].r));
        var last = cells[^1];
        B.TouchUp(BattleHit.Tile(last.c, last.r));
    }

    /// <summary>Draws a line and plays the turn out until the player may draw again (or the battle ends).</summary>
    public void PlayLine(params (int c, int r)[] cells)
    {
        Draw(cells);
        // A refused line would leave the state at Drawing and satisfy the wait below at once, so
        // acceptance is checked first.
        Assert.Equal(TrailBattleManager.BattleState.FamiliarAttack, B.battle_state);
        Assert.True(RunUntil(() => B.battle_state is TrailBattleManager.BattleState.Drawing or TrailBattleManager.BattleState.SceneChange));
    }

    /// <summary>
    /// Row(1, 2, 3) gives (2,1), (3,1), (4,1), in left to right drawing order.
    /// </summary>
    public static (int, int)[] Row(int row, int from, int length) =>
        Enumerable.Range(from, length).Select(c => (c, row)).ToArray();
}

public static class Setups
{
    public static Familiar_Data Familiar(uint id, byte element, byte @class = 1, uint skill1 = 0, uint skill2 = 0) => new()
    {
        Familiar_ID = id, Element_ID = element, Class_ID = @class, Max_Lv = 30, Icon_Path = "Familiar/Icon/" + id,
        Skill_ID = [0, skill1, skill2],
    };

    /// <summary>
    /// OwnIndex repeats the familiar's id, so members built from different ids can be told apart by
    /// it.
    /// </summary>
    public static BattleMember Member(Familiar_Data f, int hp = 1000, int atk = 50, int def = 20, int hitRate = 10) => new()
    {
        Familiar = f, Status = new Basic_Status { Max_Hp = hp, Atk = atk, Def = def }, HitRate = hitRate, Lv = 1, OwnIndex = f.Familiar_ID,
    };

    /// <summary>
    /// The four arrays are parallel: index k describes the same monster in each, and the count
    /// comes from the same tuples, so they cannot differ in length.
    /// </summary>
    public static Stage_Data Round(byte no, StageType type, params (uint id, byte lv, byte vari, byte turn)[] monsters) => new()
    {
        Chapter_No = 1, Stage_No = 1, Round_No = no, Monster_Type = type, Monster_Count = (byte)monsters.Length,
        Monster_ID = monsters.Select(m => m.id).ToArray(),
        Monster_Lv = monsters.Select(m => m.lv).ToArray(),
        VariType = monsters.Select(m => m.vari).ToArray(),
        Turn = monsters.Select(m => m.turn).ToArray(),
    };

    /// <summary>Water, fire and ground familiars against one round of one sturdy monster that acts every 99 turns.</summary>
    public static BattleSetup Basic(int seed = 7, IReadOnlyList<BattleMember>? party = null, IReadOnlyList<Stage_Data>? rounds = null) => new()
    {
        Seed = seed,
        StageName = "test",
        Party = party ??
        [
            Member(Familiar(1, ElementIds.Water)),
            Member(Familiar(2, ElementIds.Fire)),
            Member(Familiar(3, ElementIds.Ground)),
        ],
        Rounds = rounds ?? [Round(1, StageType.Normal, (500, 1, 1, 99))],
    };
}
