namespace Server.Rules;

/// <summary>What a test command gives: the test panel's commands that change an account, as grants.</summary>
public sealed record TestCommandPlan(IReadOnlyList<PlayerGrant> Grants, uint Exp);

public static class TestCommandRules
{
    /// <summary>The plan of a command (matched whole, in any case); null for one the server does not run.</summary>
    public static TestCommandPlan? Plan(string command) => command.ToUpperInvariant() switch
    {
        "SHOWMETHEMONEY" => new([PlayerGrant.Gold(100000000)], 0),
        "SHOWMETHEJEWEL" => new([PlayerGrant.FreeCash(1000)], 0),
        "GETEXP" => new([], 10000),
        "UPGRADECOMPLETE" => new([PlayerGrant.Item(111, 100), PlayerGrant.Item(113, 100)], 0),
        "STEAMSALE" => new(Enumerable.Range(30001, 12).Select(id => PlayerGrant.Equipment((uint)id, 1)).ToList(), 0),
        _ => null,
    };
}
