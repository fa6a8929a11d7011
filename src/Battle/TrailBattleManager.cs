using GameData;

namespace Game.Battle;

/// <summary>
/// The battle controller: places the party and the rounds' enemies, has the board built, and runs the
/// battle as a state machine stepped once per frame. It waits for everything that takes time through
/// one counter of pending actions. Plain C#: the scene draws it and feeds it touches.
/// </summary>
public sealed partial class TrailBattleManager : ITrailOwner
{
    public enum BattleState : byte
    {
        StartSetting = 0, EnemySetting = 1, ElementSetting = 2, Drawing = 3, FamiliarAttack = 4, EnemyAttack = 5, SceneChange = 6,
    }

    public const float ProjectileSeconds = 0.1f;
    public const float EnemyEntranceStagger = 0.5f;
    public const float ResultDelay = 0.5f;
    public static readonly int CutSceneWaitSteps = BattleClock.Steps(2.05f);
    /// <summary>Most steps one frame may take; a longer stall slows the battle instead of racing it.</summary>
    public const int MaxStepsPerFrame = 8;

    public readonly BattleSetup setup;
    private readonly IBattleTables _tables;
    public readonly IBattleTutorial? tutorial;
    public readonly BattleRandom random;
    public readonly BattleTimers timers = new();
    public readonly BattleEventQueue events = new();
    public readonly EffectManager effects = new();
    public readonly EulerianTrailManager trail_manager;
    public readonly TrailAutoManager auto_manager;
    public readonly BattleLog log;

    public readonly List<Stage_Data> stage = new();
    public Stage_Data? round;
    public byte playing_round;
    public int trailcount;
    public readonly List<TrailElement> lasttarget = new(EulerianTrailManager.Cells);
    public readonly List<TrailEnemy_Battle> Enemies = new(8);
    public readonly List<TrailFamiliar_Battle> Familiars = new(3);
    public byte enemies_count;
    public byte familiars_count;
    public BattleState battle_state = BattleState.StartSetting;
    public bool usingSkill;
    public bool AfterAnimateCharacterCutScene;
    /// <summary>Steps since the active skill's cut scene started.</summary>
    public int timer;
    /// <summary>Steps the cut scene runs before the active skill takes effect (2.05 s).</summary>
    public int waitingTime = CutSceneWaitSteps;
    public TrailFamiliar_Battle? familiarClick;
    public BattleObject? EnemyTarget;
    public BattleObject? FamiliarTarget;
    public bool auto_drawing;
    /// <summary>Steps between two enemies' actions (0.1 s).</summary>
    public int enemies_atk_term = BattleClock.Steps(0.1f);
    public int enemies_atk_timer;
    public byte enemies_atk_count;
    public bool enemies_turnpass;
    public sbyte action_count;
    public bool win_game;
    public bool pause;
    public float time_scale = 1f;
    public bool tutorial_playing;
    public bool tutorial_drawing = true;
    public int tutorialcount;
    public bool has_boss;
    /// <summary>"01 / 03" while a round enters, " Round 01" while it is fought.</summary>
    public string round_text = "";
    /// <summary>The battle is over and the result scene should load (0.5 s after the last blow).</summary>
    public bool finished;
    /// <summary>Player turns completed (a line or an active skill).</summary>
    public int turn_number;
    /// <summary>The enemies hit by the latest skill-1 cast, for its strike marks.</summary>
    public readonly List<BattleObject> Skill1Targets = new(8);
    public string skill1_name = "";
    /// <summary>Called with the new setting when auto mode is switched (the store keeps it for later battles).</summary>
    public Action<bool>? AutoChanged;
    /// <summary>Called once when the battle has ended and the result scene is due.</summary>
    public Action<TrailBattleManager>? ChangeRewardScene;

    public TrailBattleManager(BattleSetup setup, IBattleTables tables, IBattleTutorial? tutorial = null)
    {
        this.setup = setup;
        _tables = tables;
        this.tutorial = tutorial;
        random = new BattleRandom(setup.Seed);
        log = new BattleLog(setup.Seed, setup.StageName, setup.Party);
        tutorial_playing = setup.Tutorial;
        trail_manager = new EulerianTrailManager(random, timers, events, effects, setup.Tutorial, setup.TutorialLayout);
        auto_manager = new TrailAutoManager(this, trail_manager, setup.AutoSpeedUp);
        auto_drawing = setup.Auto;
        effects.Visuals = setup.Visuals;
        trail_manager.Visuals = setup.Visuals;
    }

    public int RoundsCount => stage.Count;
    public IBattleTables Tables => _tables;

    /// <summary>Scene start: the first round, the party, the board.</summary>
    public void Start()
    {
        battle_state = BattleState.StartSetting;
        Enemies.Clear();
        stage.Clear();
        stage.AddRange(setup.Rounds);
        has_boss = stage.Exists(s => s.Monster_Type == StageType.Boss);
        StageSetting();
        FamiliarSetting();
        effects.LoadBattleEffects(this);
        trail_manager.SetBattleManager(this);
        StopDrawingLine();
        RoundText(true);
        timer = 0;
        waitingTime = CutSceneWaitSteps;
    }

    /// <summary>
    /// One fixed step (1/60 s), the only way battle time moves. Nothing moves while paused. The events
    /// of the step are published when it ends.
    /// </summary>
    public void Tick()
    {
        // Once over, the battle's state (its random source included) stays as the result found it.
        if (pause || finished) { events.Publish(); return; }
        timers.Advance();
        trail_manager.FixedStep();
        effects.Step();
        foreach (var e in Enemies) e.StepAppear();
        StepState();
        RefreshHint();
        events.Publish();
    }

    /// <summary>
    /// The tutorial's line to draw on a row that asks for one, as cells in drawing order; empty on other
    /// rows, while the board moves, and once the line is accepted.
    /// </summary>
    public readonly List<(int Column, int Row)> tutorial_hint = new(EulerianTrailManager.Cells);
    private (int Row, int Length, int Turn, int Round) _hintFor = (-1, 0, -1, -1);

    private void RefreshHint()
    {
        bool asks = tutorial_playing && tutorial_drawing && tutorialcount >= 2 && battle_state == BattleState.Drawing
            && !auto_drawing && !auto_manager.drawing_line && tutorial?.StringCount != TutorialMarkStep;
        if (!asks)
        {
            tutorial_hint.Clear();
            _hintFor = (-1, 0, -1, -1);
            return;
        }
        var key = (tutorial?.StringCount ?? 0, tutorialcount, turn_number, (int)playing_round);
        if (key == _hintFor) return;
        _hintFor = key;
        TutorialHint.Find(trail_manager, tutorialcount, tutorial_hint);
    }

    private float _frameTime;

    /// <summary>
    /// A drawn frame of <paramref name="seconds"/>: runs the whole steps it covers (the rest carries to
    /// the next frame) and publishes the events of all of them together. Returns the steps run.
    /// </summary>
    public int Advance(float seconds)
    {
        if (seconds > 0f) _frameTime += seconds;
        int steps = 0;
        events.BeginBatch();
        while (_frameTime >= BattleClock.StepSeconds && steps < MaxStepsPerFrame)
        {
            _frameTime -= BattleClock.StepSeconds;
            Tick();
            steps++;
        }
        if (steps == MaxStepsPerFrame && _frameTime > BattleClock.StepSeconds) _frameTime = 0f;
        if (steps == 0) events.Publish();
        events.EndBatch();
        return steps;
    }

    // ---- setting up ----

    private void StageSetting()
    {
        Enemies.Clear();
        if (EnemyTarget is TrailEnemy_Battle) { EnemyTarget = null; MarkerChanged(); }
        playing_round++;
        round = stage.Find(s => s.Round_No == playing_round) ?? (playing_round - 1 < stage.Count ? stage[playing_round - 1] : null);
        if (round is null) { enemies_count = 0; return; }
        int count = Math.Min(round.Monster_Count, Math.Min(round.Monster_ID.Length,
            Math.Min(round.Monster_Lv.Length, Math.Min(round.VariType.Length, round.Turn.Length))));
        enemies_count = (byte)count;
        AddAction();
        timers.After(count * EnemyEntranceStagger + 1.0f, AddActionEnd);
        bool boss = round.Monster_Type == StageType.Boss;
        for (int i = 0; i < count; i++)
        {
            var enemy = new TrailEnemy_Battle { t_battle_manager = this, slot = i, boss = boss };
            if (boss)
            {
                events.Sound("Boss_FX");
                events.Add(new BattleEvent { Kind = BattleEventKind.BossEntrance, Who = enemy });
            }
            uint id = round.Monster_ID[i];
            var monster = _tables.GetMonsterByID(id);
            var stat = _tables.GetCalcMonsterStatus(id, round.Monster_Lv[i], round.VariType[i]);
            enemy.SetStat(stat, round.Turn[i], monster?.Element_ID ?? 0, 0, 0, 0, 0, 1);
            enemy.SetAppearTime(i * EnemyEntranceStagger);
            enemy.SetMonsterSprite((monster?.Character_path ?? "Monster/" + id) + "_" + round.VariType[i]);
            enemy.RestartWait();
            Enemies.Add(enemy);
        }
    }

    private void FamiliarSetting()
    {
        Familiars.Clear();
        familiars_count = 3;
        for (int i = 0; i < setup.Party.Count && i < 3; i++)
        {
            var m = setup.Party[i];
            var f = new TrailFamiliar_Battle { t_battle_manager = this, slot = i, own_index = m.OwnIndex, max_lv = m.Familiar.Max_Lv };
            f.SetStat(m.Status, 0, m.Familiar.Element_ID, m.Lv, m.HitRate, m.Exp, m.Familiar.Familiar_ID, m.Familiar.Class_ID);
            SetSkills(f, m.Familiar.Skill_ID);
            f.main_icon = m.Familiar.Icon_Path;
            f.icon_frame = "UI/Battle/UI_battle_familiar_frame_0" + (m.Familiar.Element_ID - 100);
            Familiars.Add(f);
        }
        familiars_count = (byte)Familiars.Count(f => f.alive);
        SortLivingFirst(Familiars);
    }

    private void SetSkills(BattleObject who, uint[] ids)
    {
        who.own_skills.Clear();
        for (int i = 0; i < 3; i++)
        {
            uint id = i < ids.Length ? ids[i] : 0;
            var skill = new Skill_Battle();
            skill.SetSkillData(who, id, id == 0 ? null : _tables.GetSkillByID(id), _tables.GetPotencyByID);
            who.own_skills.Add(skill);
        }
    }

    // ---- queries and small operations ----

    public TrailFamiliar_Battle? GetFamiliarByElementID(byte element)
    {
        foreach (var f in Familiars)
            if (f.Element == element) return f;
        return null;
    }

    /// <summary>The party's elements in party order, fixed at setup (a fallen familiar's tiles keep coming).</summary>
    public byte[] GetElements()
    {
        var result = new byte[Familiars.Count];
        // Party order, not the living-first order the list takes later.
        foreach (var f in Familiars) result[f.slot] = f.Element;
        return result;
    }

    public void AddAction() => action_count++;
    public void AddActionEnd() => action_count--;

    public BattleState GetState() => battle_state;
    public void ChangeState(BattleState state) => battle_state = state;

    public void SetAuto(bool on)
    {
        if (on && lasttarget.Count > 0) AbandonLine();
        auto_drawing = on;
        AutoChanged?.Invoke(on);
    }

    /// <summary>A pause drops a hand line in progress: its release would come while paused and be lost, leaving its tiles lit.</summary>
    public void SetPause(bool on)
    {
        if (on && lasttarget.Count > 0) AbandonLine();
        pause = on;
    }

    public void RoundText(bool changing)
    {
        round_text = changing
            ? $"{playing_round:00} / {RoundsCount:00}"
            : $" Round {playing_round:00}";
        events.Add(new BattleEvent { Kind = BattleEventKind.RoundText, Name = round_text });
    }

    public void DieCall(BattleObject who)
    {
        if (who is TrailEnemy_Battle)
        {
            if (EnemyTarget == who) { EnemyTarget = null; MarkerChanged(); }
            return;
        }
        SortLivingFirst(Familiars);
        familiars_count = (byte)Familiars.Count(f => f.alive);
        if (FamiliarTarget == who) FamiliarTarget = null;
        events.Add(new BattleEvent { Kind = BattleEventKind.Died, Who = who });
    }

    public void CheckEnemiesDie()
    {
        foreach (var e in Enemies) e.CheckDie();
        SortLivingFirst(Enemies);
        enemies_count = (byte)Enemies.Count(e => e.alive);
    }

    public void CheckFamiliarsDie()
    {
        // A death re-sorts the list, so check a copy.
        _dying.Clear();
        _dying.AddRange(Familiars);
        foreach (var f in _dying) f.CheckDie();
        SortLivingFirst(Familiars);
        familiars_count = (byte)Familiars.Count(f => f.alive);
    }

    private readonly List<TrailFamiliar_Battle> _dying = new(3);

    /// <summary>Living first, each side keeping its order (so random indices below the count name the living).</summary>
    private static void SortLivingFirst<T>(List<T> list) where T : BattleObject
    {
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].alive) continue;
            if (i != kept)
            {
                var x = list[i];
                list.RemoveAt(i);
                list.Insert(kept, x);
            }
            kept++;
        }
    }

    private void MarkerChanged() =>
        events.Add(new BattleEvent { Kind = BattleEventKind.TargetMarker, Target = EnemyTarget });

    private void EndBattle(bool win)
    {
        win_game = win;
        battle_state = BattleState.SceneChange;
        log.End(win);
        timers.After(ResultDelay, () =>
        {
            finished = true;
            events.Add(new BattleEvent { Kind = BattleEventKind.BattleOver, Value = win ? 1 : 0 });
            ChangeRewardScene?.Invoke(this);
        });
    }
}
