using System.Globalization;
using System.Text;

namespace Game.Battle;

public enum BattleActionKind : byte
{
    /// <summary>A line drawn by hand.</summary>
    Line,
    /// <summary>A line the auto-drawing drew (replayed exactly as a hand line).</summary>
    AutoLine,
    /// <summary>The active skill of the familiar at party position <see cref="BattleAction.Slot"/>.</summary>
    Skill,
    /// <summary>The enemy at formation slot <see cref="BattleAction.Slot"/> marked as the target.</summary>
    Mark,
}

/// <summary>
/// One thing the player did. A line keeps its cells in drawing order as index row × 6 + column; in the
/// record's text each cell is one letter, 'a' for (0, 0) to 'r' for (5, 2).
/// </summary>
public readonly struct BattleAction : IEquatable<BattleAction>
{
    private readonly byte[]? _cells;

    public BattleActionKind Kind { get; }
    public byte Slot { get; }
    public ReadOnlySpan<byte> Cells => _cells;
    public bool IsLine => Kind is BattleActionKind.Line or BattleActionKind.AutoLine;

    private BattleAction(BattleActionKind kind, byte slot, byte[]? cells)
    {
        Kind = kind;
        Slot = slot;
        _cells = cells;
    }

    public static BattleAction Line(ReadOnlySpan<(int Column, int Row)> cells, bool auto = false)
    {
        var packed = new byte[cells.Length];
        for (int i = 0; i < cells.Length; i++) packed[i] = (byte)(cells[i].Row * EulerianTrailManager.Columns + cells[i].Column);
        return new BattleAction(auto ? BattleActionKind.AutoLine : BattleActionKind.Line, 0, packed);
    }

    public static BattleAction Skill(int slot) => new(BattleActionKind.Skill, (byte)slot, null);
    public static BattleAction Mark(int slot) => new(BattleActionKind.Mark, (byte)slot, null);

    public (int Column, int Row) Cell(int i) => (_cells![i] % EulerianTrailManager.Columns, _cells[i] / EulerianTrailManager.Columns);

    public void AppendTo(StringBuilder sb)
    {
        switch (Kind)
        {
            case BattleActionKind.Skill: sb.Append('S').Append(Slot); break;
            case BattleActionKind.Mark: sb.Append('M').Append(Slot); break;
            default:
                sb.Append(Kind == BattleActionKind.AutoLine ? 'A' : 'L');
                foreach (var c in Cells) sb.Append((char)('a' + c));
                break;
        }
    }

    public override string ToString()
    {
        var sb = new StringBuilder(20);
        AppendTo(sb);
        return sb.ToString();
    }

    /// <summary>Reads one action's text; false for anything malformed.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out BattleAction action)
    {
        action = default;
        if (text.Length < 2) return false;
        switch (text[0])
        {
            case 'S' or 'M':
                if (text.Length != 2 || text[1] is < '0' or > '9') return false;
                action = new BattleAction(text[0] == 'S' ? BattleActionKind.Skill : BattleActionKind.Mark, (byte)(text[1] - '0'), null);
                return true;
            case 'L' or 'A':
                if (text.Length - 1 > EulerianTrailManager.Cells) return false;
                var cells = new byte[text.Length - 1];
                for (int i = 1; i < text.Length; i++)
                {
                    int c = text[i] - 'a';
                    if (c is < 0 or >= EulerianTrailManager.Cells) return false;
                    cells[i - 1] = (byte)c;
                }
                action = new BattleAction(text[0] == 'A' ? BattleActionKind.AutoLine : BattleActionKind.Line, 0, cells);
                return true;
            default:
                return false;
        }
    }

    public bool Equals(BattleAction other) => Kind == other.Kind && Slot == other.Slot && Cells.SequenceEqual(other.Cells);
    public override bool Equals(object? obj) => obj is BattleAction a && Equals(a);
    public override int GetHashCode() => HashCode.Combine(Kind, Slot, _cells?.Length ?? 0);
}

/// <summary>One member of the party as the battle started: the owned record and the status it fought with.</summary>
public readonly record struct RecordedMember(uint OwnIndex, uint FamiliarId, byte Lv, uint Exp, int MaxHp, int Atk, int Def, int HitRate)
{
    public static RecordedMember Of(BattleMember m) =>
        new(m.OwnIndex, m.Familiar.Familiar_ID, m.Lv, m.Exp, m.Status.Max_Hp, m.Status.Atk, m.Status.Def, m.HitRate);
}

/// <summary>
/// Everything a battle's outcome follows from besides the tables: the seed, the party and the player's
/// actions in order. The rules only take input while they wait for the player, and nothing they decide
/// moves while they wait, so no step numbers are needed. Its text travels with the reward claim:
/// "1|seed|own,familiar,lv,exp,hp,atk,def,hit;...|action action ...".
/// </summary>
public sealed class BattleRecord
{
    public const int Version = 1;
    /// <summary>The field of the reward post that carries the record's text.</summary>
    public const string FormField = "Battle";
    public const int MaxActions = 400;
    public const int MaxTextLength = 24 * 1024;

    public int Seed;
    public readonly List<RecordedMember> Team = new(3);
    public readonly List<BattleAction> Actions = new();

    public string ToText()
    {
        var sb = new StringBuilder(64 + Actions.Count * 6);
        sb.Append(Version).Append('|').Append(Seed.ToString(CultureInfo.InvariantCulture)).Append('|');
        for (int i = 0; i < Team.Count; i++)
        {
            var m = Team[i];
            if (i > 0) sb.Append(';');
            sb.Append(CultureInfo.InvariantCulture, $"{m.OwnIndex},{m.FamiliarId},{m.Lv},{m.Exp},{m.MaxHp},{m.Atk},{m.Def},{m.HitRate}");
        }
        sb.Append('|');
        for (int i = 0; i < Actions.Count; i++)
        {
            if (i > 0) sb.Append(' ');
            Actions[i].AppendTo(sb);
        }
        return sb.ToString();
    }

    public override string ToString() => ToText();

    /// <summary>Reads a record's text (from outside: bounded, never throws); <paramref name="error"/> says what is wrong.</summary>
    public static bool TryParse(string? text, out BattleRecord record, out string error)
    {
        record = new BattleRecord();
        error = "";
        if (string.IsNullOrEmpty(text)) { error = "empty record"; return false; }
        if (text.Length > MaxTextLength) { error = "record too long"; return false; }
        var parts = text.Split('|');
        if (parts.Length != 4) { error = "record needs four parts"; return false; }
        if (parts[0] != "1") { error = "unknown record version " + parts[0]; return false; }
        if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out record.Seed)) { error = "bad seed"; return false; }

        var members = parts[2].Split(';');
        if (members.Length is < 1 or > 3) { error = "a team has one to three members"; return false; }
        foreach (var m in members)
        {
            var f = m.Split(',');
            if (f.Length != 8
                || !uint.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var own)
                || !uint.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var familiar)
                || !byte.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var lv)
                || !uint.TryParse(f[3], NumberStyles.None, CultureInfo.InvariantCulture, out var exp)
                || !int.TryParse(f[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var hp)
                || !int.TryParse(f[5], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var atk)
                || !int.TryParse(f[6], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var def)
                || !int.TryParse(f[7], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var hit))
            {
                error = "bad team member";
                return false;
            }
            record.Team.Add(new RecordedMember(own, familiar, lv, exp, hp, atk, def, hit));
        }

        if (parts[3].Length > 0)
        {
            foreach (var a in parts[3].Split(' '))
            {
                if (record.Actions.Count >= MaxActions) { error = "too many actions"; return false; }
                if (!BattleAction.TryParse(a, out var action)) { error = "bad action " + a; return false; }
                record.Actions.Add(action);
            }
        }
        return true;
    }
}
