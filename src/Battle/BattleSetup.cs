using GameData;

namespace Game.Battle;

/// <summary>Table queries the battle makes. The game's data store answers them; tests give small fixtures.</summary>
public interface IBattleTables
{
    Monster_Data? GetMonsterByID(uint id);
    Basic_Status GetCalcMonsterStatus(uint monsterId, int lv, int vari);
    Skill_Data? GetSkillByID(uint id);
    Potency_Data? GetPotencyByID(byte id);
    string GetString(uint id);
}

/// <summary>One member of the party as the stage entry screen chose it, with its battle status worked out.</summary>
public sealed class BattleMember
{
    public required Familiar_Data Familiar;
    /// <summary>Level status with equipment and the team's element bonus.</summary>
    public required Basic_Status Status;
    public int HitRate;
    public byte Lv = 1;
    public uint Exp;
    public uint OwnIndex;
}

/// <summary>Everything a battle starts from. With the same setup and seed a battle replays exactly.</summary>
public sealed class BattleSetup
{
    public int Seed = BattleRandom.NewSeed();
    /// <summary>The rounds of the chosen stage set, in table order.</summary>
    public required IReadOnlyList<Stage_Data> Rounds;
    /// <summary>The three familiars in party order.</summary>
    public required IReadOnlyList<BattleMember> Party;
    public bool Tutorial;
    public TutorialLayout? TutorialLayout;
    public bool Auto;
    /// <summary>The auto speed-up was active when the scene started: automatic lines draw twice as fast.</summary>
    public bool AutoSpeedUp;
    /// <summary>Damage numbers and bursts are kept for drawing; a replay without a screen leaves them out.</summary>
    public bool Visuals = true;
    /// <summary>Label for the log ("1-3" or "event 2-1").</summary>
    public string StageName = "";
}

/// <summary>The tutorial script as the battle sees it.</summary>
public interface IBattleTutorial
{
    /// <summary>The tutorial's current step (its StringCount).</summary>
    int StringCount { get; }
    void InputReady();
    void InputBattleScene();
}
