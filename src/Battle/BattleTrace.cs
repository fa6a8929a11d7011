using System.Globalization;
using System.Text;

namespace Game.Battle;

/// <summary>
/// What a battle showed, step by step, as text: every event the rules published (the touch feedback of
/// drawing aside: abandoned tries, taken-back tiles and refusals are not part of the record), with the hit points
/// of the combatants it names. Two runs of the same record must give the same trace.
/// </summary>
public sealed class BattleTrace
{
    public readonly List<string> Entries = new(512);
    private readonly TrailBattleManager _battle;

    private BattleTrace(TrailBattleManager battle) => _battle = battle;

    public static BattleTrace Attach(TrailBattleManager battle)
    {
        var trace = new BattleTrace(battle);
        var previous = battle.events.Listener;
        battle.events.Listener = events =>
        {
            previous?.Invoke(events);
            trace.OnStep(events);
        };
        return trace;
    }

    public static bool IsTouchFeedback(in BattleEvent e) =>
        e.Kind is BattleEventKind.TileLinked or BattleEventKind.TileUnlinked or BattleEventKind.Refused
        || (e.Kind == BattleEventKind.Sound && e.Name == "Element_Link_FX");

    private void OnStep(IReadOnlyList<BattleEvent> events)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (IsTouchFeedback(e)) continue;
            var sb = new StringBuilder(48);
            sb.Append(e.Kind);
            // The skill banner's name is a localised label, the one thing the server does not look up.
            if (e.Name is { Length: > 0 } && e.Kind != BattleEventKind.Skill1Banner) sb.Append(' ').Append(e.Name);
            if (e.Who is { } who) sb.Append(" who=").Append(Name(who));
            if (e.Target is { } target) sb.Append(" target=").Append(Name(target));
            sb.Append(" v=").Append(e.Value.ToString(CultureInfo.InvariantCulture));
            Entries.Add(sb.ToString());
        }
    }

    /// <summary>Adds the end state: outcome, turns, draws of the random source and every combatant's hit points.</summary>
    public void Finish()
    {
        var b = _battle;
        var sb = new StringBuilder(96);
        sb.Append(CultureInfo.InvariantCulture, $"end won={b.win_game} finished={b.finished} turns={b.turn_number} draws={b.random.Draws} round={b.playing_round}");
        foreach (var f in b.Familiars) sb.Append(' ').Append(Name(f));
        foreach (var e in b.Enemies) sb.Append(' ').Append(Name(e));
        Entries.Add(sb.ToString());
    }

    private string Name(BattleObject o) =>
        string.Create(CultureInfo.InvariantCulture, $"{(o.IsFamiliar ? "F" : "E" + _battle.playing_round + ".")}{o.slot}:{o.cur_status.Hp}");
}
