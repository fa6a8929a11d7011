namespace Game.Battle;

/// <summary>
/// What the player did, in order, as a <see cref="BattleRecord"/>: with the seed and the party it replays
/// the battle exactly (<see cref="BattleReplay"/>), in the game for a bug report and on the server to
/// verify the reward.
/// </summary>
public sealed class BattleLog
{
    public readonly int Seed;
    public readonly string Stage;
    public readonly BattleRecord Record = new();
    public bool? Won;

    public BattleLog(int seed, string stage, IEnumerable<BattleMember> party)
    {
        Seed = seed;
        Stage = stage;
        Record.Seed = seed;
        foreach (var m in party.Take(3)) Record.Team.Add(RecordedMember.Of(m));
    }

    public List<BattleAction> Actions => Record.Actions;

    internal void Line(IReadOnlyList<TrailElement> tiles, EulerianTrailManager board, bool auto)
    {
        Span<(int, int)> cells = stackalloc (int, int)[tiles.Count];
        for (int i = 0; i < tiles.Count; i++) cells[i] = board.CellOf(tiles[i]);
        Actions.Add(BattleAction.Line(cells, auto));
    }

    internal void Skill(int slot) => Actions.Add(BattleAction.Skill(slot));
    internal void Mark(int slot) => Actions.Add(BattleAction.Mark(slot));
    internal void End(bool win) => Won = win;

    public override string ToString() => $"stage={Stage} {Record.ToText()}";
}
