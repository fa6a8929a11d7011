using System.Text;

namespace Game.Battle;

/// <summary>
/// One action as the game's log writes it for people and smoke runs: a hand line "L:" (auto "A:") with
/// its cells "column,row" joined by ";" in drawing order, "S1" for party position 1's skill, "M2" for a mark.
/// </summary>
public static class BattleActionText
{
    public static string Of(in BattleAction action)
    {
        if (!action.IsLine) return action.ToString();
        var sb = new StringBuilder(action.Kind == BattleActionKind.AutoLine ? "A:" : "L:", 2 + 4 * action.Cells.Length);
        for (int i = 0; i < action.Cells.Length; i++)
        {
            var (c, r) = action.Cell(i);
            if (i > 0) sb.Append(';');
            sb.Append(c).Append(',').Append(r);
        }
        return sb.ToString();
    }
}
