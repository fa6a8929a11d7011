using Engine.Platform;
using Game.App;
using Server.Rules;

namespace Game.Host.Bot;

// After every step: the server's copy of the account beside the working copy, field by field.
public sealed partial class PlayBot
{
    private EnergyRules? _energy;

    /// <summary>The server's own refill rule, from the tables the embedded server reads.</summary>
    private EnergyRules Energy => _energy ??= LoadEnergyRules();

    private static EnergyRules LoadEnergyRules()
    {
        var content = new Server.GameServerOptions { DataDir = "" }.ContentDir;
        return new EnergyRules(GameTables.Load(content), ServerContent.Load(Path.Combine(content, "Server")).Settings);
    }

    private IEnumerable<BotAct> Check(string step)
    {
        yield return new Until(() => Quiet && Store.loadComplete, "the working copy to settle", 60);
        yield return new Settle(0.5f);
        yield return new Until(() => Quiet, "the working copy to settle", 60);
        var connection = FrameWiring.Connection ?? throw new BotFailure("no server connection");
        var server = connection.Embedded ?? throw new BotFailure("the bot compares against the game's own server only");
        var copy = ServerCopy.Start(Store, connection.MainURL, _engine.MainThread, _http);
        yield return new Until(() => copy.Done, "the server's copy of the account", 60);
        if (copy.Fatal is { } fatal) throw new BotFailure("the server's copy was refused: " + fatal);
        copy.TakeAccount(server.Database, Energy, DateTime.UtcNow);
        var diffs = AccountCopy.Compare(Store, copy.Store, field => OnlyLoadedOnDemand(field, step));
        if (diffs.Count == 0)
        {
            GameLog.Log($"Bot: step {_record.Steps} ({step}): the working copy agrees with the server");
            yield break;
        }
        foreach (var d in diffs) GameLog.Error($"Bot: step {_record.Steps} ({step}): {d}");
        throw new BotFailure($"the working copy differs from the server's in {diffs.Count} field(s), the first {diffs[0].Field}");
    }

    /// <summary>
    /// The mail and the day's event entries are not part of the load chain: the game asks for them when
    /// their screens open, so the working copy holds them only after the step that opened them.
    /// </summary>
    public static bool OnlyLoadedOnDemand(string field, string step) =>
        field.StartsWith("mail[", StringComparison.Ordinal) ? step != "mail"
        : field.StartsWith("event_enter[", StringComparison.Ordinal) && !(step.StartsWith("event", StringComparison.Ordinal) || step is "ad-event" or "trade");

    private void Finish()
    {
        _record.PlayedSeconds += _played.Elapsed.TotalSeconds;
        _played.Restart();
        var table = _record.ProgressTable();
        File.WriteAllText(Path.Combine(_folder, "bot-progress.tsv"), table);
        _record.Save(_folder);
        var s = Store;
        var a = s.Account;
        Console.Out.Write(table);
        Console.Out.WriteLine($"familiars: {string.Join(", ", s.own_familiar.OrderBy(f => f.index).Select(f => $"{f.Familiar_ID} Lv {f.Lv}"))}");
        int cleared = s.clearstagedata.Stage_State.Count(x => x.Stage_State == 2);
        GameLog.Log($"Bot: done after {_record.Steps} steps, {_record.Starts} starts ({_record.Restarts} restarts, killed {_record.Killed}): "
            + $"level {a.Level}, gold {a.Gold}, jewels {a.Cash + a.freeCash}, {s.own_familiar.Count} familiars, {cleared} stages and {s.Event_stage_State.Count} event stages cleared, "
            + $"{_record.PlayedSeconds / 60:0.0} minutes played, test jewels taken {_record.TestJewels} times");
        Console.Out.Flush();
    }
}
