using System.Text;

namespace Game.Battle;

/// <summary>
/// What the player did, in order: with the seed this replays the battle exactly. Lines are cells
/// "c,r" joined by ";"; "S1" fires the active skill of party position 1; "M2" marks enemy slot 2.
/// </summary>
public sealed class BattleLog
{
    public readonly int Seed;
    public readonly string Stage;
    public readonly List<string> Actions = new();
    public bool? Won;

    public BattleLog(int seed, string stage)
    {
        Seed = seed;
        Stage = stage;
    }

    internal void Line(IReadOnlyList<TrailElement> tiles, EulerianTrailManager board, bool auto)
    {
        var sb = new StringBuilder(auto ? "A:" : "L:");
        for (int i = 0; i < tiles.Count; i++)
        {
            var (c, r) = board.CellOf(tiles[i]);
            if (i > 0) sb.Append(';');
            sb.Append(c).Append(',').Append(r);
        }
        Actions.Add(sb.ToString());
    }

    internal void Skill(int slot) => Actions.Add("S" + slot);
    internal void Mark(int slot) => Actions.Add("M" + slot);
    internal void Round(int round, int enemies) { }
    internal void End(bool win) => Won = win;

    public override string ToString() => $"seed={Seed} stage={Stage} " + string.Join(" ", Actions);

    /// <summary>The cells of a line action ("L:" or "A:"), or null for other actions.</summary>
    public static (int Column, int Row)[]? ParseLine(string action)
    {
        if (action.Length < 3 || action[1] != ':') return null;
        return action[2..].Split(';').Select(p =>
        {
            var xy = p.Split(',');
            return (int.Parse(xy[0]), int.Parse(xy[1]));
        }).ToArray();
    }
}
