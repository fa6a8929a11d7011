using System.Numerics;

namespace Game.Battle;

/// <summary>A pooled damage or heal number. Free again once its float-up has ended and it is parked off screen.</summary>
public sealed class DamageTextObj
{
    public static readonly Vector2 Parked = new(2000, 2000);
    public bool DoAnimate;
    public uint value;
    public bool heal;
    public BattleObject? owner;
    public Vector2 position = Parked;
    public int steps;
    public float elapsed => BattleClock.Seconds(steps);
}

/// <summary>A pooled element burst on the board.</summary>
public sealed class ElementExplode
{
    public static readonly Vector2 Parked = new(1000, 1000);
    public bool active;
    public byte element;
    public Vector2 position = Parked;
    public int steps;
    public float elapsed => BattleClock.Seconds(steps);
}

/// <summary>The active skill's full-screen cut scene.</summary>
public sealed class SecondSkillEffect
{
    public bool run;
    public uint familiarId;
    public int steps;
    public float elapsed => BattleClock.Seconds(steps);
}

/// <summary>
/// The battle's effect layer. The pools are fixed: a number or burst that finds no free slot is not
/// shown (the hit points change all the same). The cut scene ends the skill press's pending action.
/// One per battle, so a replay or a test never shares pools with another battle.
/// </summary>
public sealed class EffectManager
{
    public const int DamageTextCount = 10;
    public const int ExplodeCount = 18;
    public const float DamageTextSeconds = 1.0f;
    public const float ExplodeSeconds = 0.5f;
    public const float CutSceneSeconds = 2.05f;
    private static readonly int DamageTextSteps = BattleClock.Steps(DamageTextSeconds);
    private static readonly int ExplodeSteps = BattleClock.Steps(ExplodeSeconds);
    private static readonly int CutSceneSteps = BattleClock.Steps(CutSceneSeconds);

    public readonly List<DamageTextObj> damagetexts = new(DamageTextCount);
    public readonly List<ElementExplode> elementexplodeeffects = new(ExplodeCount);
    public readonly SecondSkillEffect skillcut = new();
    private ITrailOwner? _owner;

    /// <summary>Numbers that found no free slot (for tests and the frame benchmark).</summary>
    public int dropped_texts;

    public void LoadBattleEffects(ITrailOwner owner)
    {
        _owner = owner;
        damagetexts.Clear();
        elementexplodeeffects.Clear();
        _texts = _explodes = 0;
        skillcut.run = false;
        // A replay without a screen draws nothing, so it keeps no pools.
        if (!Visuals) return;
        for (int i = 0; i < DamageTextCount; i++) damagetexts.Add(new DamageTextObj());
        for (int i = 0; i < ExplodeCount; i++) elementexplodeeffects.Add(new ElementExplode());
    }

    /// <summary>Off for a replay without a screen: numbers and bursts are only ever drawn.</summary>
    public bool Visuals = true;

    public bool AnimateDamageText(uint value, BattleObject owner, bool heal)
    {
        if (!Visuals) return false;
        foreach (var t in damagetexts)
        {
            if (t.DoAnimate) continue;
            t.DoAnimate = true;
            _texts++;
            t.value = value;
            t.heal = heal;
            t.owner = owner;
            t.position = Vector2.Zero;
            t.steps = 0;
            return true;
        }
        dropped_texts++;
        return false;
    }

    public bool AnimateElementExplode(Vector2 at, byte element)
    {
        if (!Visuals) return false;
        foreach (var e in elementexplodeeffects)
        {
            if (e.active) continue;
            e.active = true;
            _explodes++;
            e.element = element;
            e.position = at;
            e.steps = 0;
            return true;
        }
        return false;
    }

    public void AnimateCharacterCutScene(uint familiarId)
    {
        skillcut.familiarId = familiarId;
        skillcut.steps = 0;
        skillcut.run = true;
    }

    public void FinishAnimate()
    {
        if (!skillcut.run) return;
        skillcut.run = false;
        _owner?.AddActionEnd();
    }

    private int _texts, _explodes;

    public void Step()
    {
        if (_texts > 0) StepTexts();
        if (_explodes > 0) StepExplodes();
        if (skillcut.run)
        {
            skillcut.steps++;
            if (skillcut.steps >= CutSceneSteps) FinishAnimate();
        }
    }

    private void StepTexts()
    {
        foreach (var t in damagetexts)
        {
            if (!t.DoAnimate) continue;
            t.steps++;
            if (t.steps >= DamageTextSteps) { GoToScreenOut(t); _texts--; }
        }
    }

    private void StepExplodes()
    {
        foreach (var e in elementexplodeeffects)
        {
            if (!e.active) continue;
            e.steps++;
            if (e.steps >= ExplodeSteps) { e.active = false; e.position = ElementExplode.Parked; _explodes--; }
        }
    }

    private static void GoToScreenOut(DamageTextObj t)
    {
        t.DoAnimate = false;
        t.owner = null;
        t.position = DamageTextObj.Parked;
    }
}
