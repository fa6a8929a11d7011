using System.Numerics;

namespace Game.Battle;

/// <summary>
/// The reward of a line of nine or more: the element's big picture grows, waits, jumps onto the line's
/// familiar and charges its active skill; the board refills only when it ends.
/// </summary>
public sealed class HighElementEffect
{
    public const float GrowSeconds = 0.2f;
    public const float HoldSeconds = 1.3f;
    public const float JumpSeconds = 0.5f;
    public const float PopSeconds = 0.2f;
    public const float ShrinkSeconds = 0.2f;

    public byte element;
    public Vector2 start;
    public TrailFamiliar_Battle? familiar;
    /// <summary>Steps since the effect started.</summary>
    public int steps;
    /// <summary>Decided when the hold ends: the familiar was alive, so the picture jumps to it.</summary>
    public bool jumping;
    public bool finished;
    private bool _decided;
    private ITrailOwner? _owner;
    private EulerianTrailManager? _board;

    /// <summary>Resource path of the big picture: "Element/" + (element + 10).</summary>
    public string PicturePath => "Element/" + (element + 10);

    public float Duration => GrowSeconds + HoldSeconds + (jumping ? JumpSeconds + PopSeconds : 0f) + ShrinkSeconds;

    /// <summary>Seconds since the effect started, for drawing.</summary>
    public float elapsed => BattleClock.Seconds(steps);

    private static readonly int DecideSteps = BattleClock.Steps(GrowSeconds + HoldSeconds);
    private static readonly int ShortSteps = BattleClock.Steps(GrowSeconds + HoldSeconds + ShrinkSeconds);
    private static readonly int LongSteps = BattleClock.Steps(GrowSeconds + HoldSeconds + JumpSeconds + PopSeconds + ShrinkSeconds);

    public void SetHighElement(byte elementId, Vector2 at, TrailFamiliar_Battle? target, ITrailOwner? owner, EulerianTrailManager board)
    {
        element = elementId;
        start = at;
        familiar = target;
        _owner = owner;
        _board = board;
        steps = 0;
    }

    internal void Step()
    {
        if (finished) return;
        steps++;
        if (!_decided && steps >= DecideSteps)
        {
            _decided = true;
            jumping = familiar is not null && familiar.isAlive();
        }
        if (_decided && steps >= (jumping ? LongSteps : ShortSteps)) Finish();
    }

    private void Finish()
    {
        finished = true;
        if (familiar is not null && familiar.isAlive()) SetSkillToTarget();
        _board?.CheckEmpty();
        _owner?.AddActionEnd();
        _board?.EndHighElement(this);
    }

    public void SetSkillToTarget() => familiar?.AvailableSkill(true);
}
