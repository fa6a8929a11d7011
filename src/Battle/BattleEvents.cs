using System.Numerics;

namespace Game.Battle;

public enum BattleEventKind : byte
{
    /// <summary>Play the sound <see cref="BattleEvent.Name"/>.</summary>
    Sound,
    /// <summary>A tile was linked to or taken from the line (scale and highlight change on <see cref="BattleEvent.Tile"/>).</summary>
    TileLinked,
    TileUnlinked,
    /// <summary>A basic attack's projectile leaves <see cref="BattleEvent.Who"/> for <see cref="BattleEvent.Target"/> (0.1 s).</summary>
    Projectile,
    /// <summary>An enemy was hit; <see cref="BattleEvent.Value"/> is 1 when a basic attack landed (hit effect).</summary>
    EnemyHit,
    /// <summary>Shake the camera: 0.4 s, strength 1, vibrato 100, randomness 90.</summary>
    CameraShake,
    /// <summary>The skill-1 banner at the caster with the skill name; strike marks at the enemies hit (see <see cref="TrailBattleManager.Skill1Targets"/>).</summary>
    Skill1Banner,
    BossEntrance,
    /// <summary>The round text changed (<see cref="TrailBattleManager.round_text"/>).</summary>
    RoundText,
    /// <summary>The target marker moved (<see cref="TrailBattleManager.EnemyTarget"/>, hidden when none).</summary>
    TargetMarker,
    /// <summary>The skill explanation panel opens for <see cref="BattleEvent.Who"/> (Value 1) or closes (Value 0).</summary>
    SkillPanel,
    /// <summary>A combatant died (death animation, grey picture).</summary>
    Died,
    /// <summary>The battle asked for the result scene (<see cref="TrailBattleManager.win_game"/>).</summary>
    BattleOver,
    /// <summary>A touch or a line was not taken; <see cref="BattleEvent.Value"/> is the <see cref="TouchRefusal"/> that says why.</summary>
    Refused,
}

/// <summary>Why a touch or a line did nothing, so the screen can say it.</summary>
public enum TouchRefusal : byte
{
    /// <summary>The board is moving or the enemies play: no line until it is the player's turn again.</summary>
    Locked,
    /// <summary>Auto mode draws the lines.</summary>
    AutoOn,
    /// <summary>The tutorial does not ask for a line now.</summary>
    NotNow,
    /// <summary>The tutorial asks for an enemy to be marked, not for a line.</summary>
    MarkEnemy,
    /// <summary>The tutorial accepts only a line of its length (<see cref="TrailBattleManager.tutorialcount"/>).</summary>
    Length,
    /// <summary>A line of one tile: two or more are needed.</summary>
    TooShort,
    /// <summary>The line tried to take a tile of another element.</summary>
    OneColour,
    /// <summary>A tap on a tile that does not touch the line's last tile.</summary>
    NotNeighbour,
    /// <summary>A tap on a tile the line already holds (other than its last two).</summary>
    InLine,
    /// <summary>A skill key for a familiar whose active skill is not charged (or who has fallen).</summary>
    SkillNotReady,
}

/// <summary>One thing the scene should show or play. Plain struct so a busy frame allocates nothing.</summary>
public struct BattleEvent
{
    public BattleEventKind Kind;
    public string? Name;
    public BattleObject? Who;
    public BattleObject? Target;
    public TrailElement? Tile;
    public Vector2 Position;
    public int Value;
}

/// <summary>
/// Double-buffered event list: what happened since the previous step (input included) is readable after
/// <see cref="TrailBattleManager.Tick"/> until the next one. Inside a batch (one drawn frame of several
/// steps) the steps' events pile up, so a frame reads every one of them.
/// </summary>
public sealed class BattleEventQueue
{
    private List<BattleEvent> _collecting = new(16);
    private List<BattleEvent> _published = new(16);
    private bool _batch;
    private bool _batchStarted;

    public IReadOnlyList<BattleEvent> Published => _published;

    /// <summary>Called with each step's events as they are published (traces for replay checks).</summary>
    public Action<IReadOnlyList<BattleEvent>>? Listener;

    public void Add(in BattleEvent e) => _collecting.Add(e);

    public void Sound(string name) => _collecting.Add(new BattleEvent { Kind = BattleEventKind.Sound, Name = name });

    public void Publish()
    {
        Listener?.Invoke(_collecting);
        if (_batch && _batchStarted)
        {
            _published.AddRange(_collecting);
            _collecting.Clear();
            return;
        }
        (_published, _collecting) = (_collecting, _published);
        _collecting.Clear();
        _batchStarted = _batch;
    }

    public void BeginBatch()
    {
        _batch = true;
        _batchStarted = false;
    }

    public void EndBatch() => _batch = false;
}
