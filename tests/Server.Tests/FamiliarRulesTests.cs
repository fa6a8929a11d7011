/*
 * Exercises the static checks in FamiliarRules with plain values, so no server or database takes
 * part. A check returns null when it accepts a claim and a refusal text when it does not; the
 * theories compare that exact text, so a case refused by the wrong rule fails. Stored state goes
 * in as its own argument beside the client's claim, because the rules compare the two. The tables
 * and teams the checks need are built here by small helpers.
 */
using Protocol;
using Server.Rules;

namespace Server.Tests;

/// <summary>The familiar endpoints' checks as plain functions, case by case.</summary>
public class FamiliarRulesTests
{
    private static readonly DateTime Day = new(2026, 3, 10);

    /// <summary>
    /// The rule goes by calendar day, not by 24 hours. With -1 the last deal was on 9 March at
    /// 23:00 and now is 10 March at 08:00: nine hours apart, yet allowed. With 0 both times fall on
    /// 10 March, so it is refused.
    /// </summary>
    [Theory]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    [InlineData(-30, true)]
    public void Daily_deal_once_per_server_day(int daysSinceLast, bool allowed) =>
        Assert.Equal(allowed, FamiliarRules.CheckDailyShuffle(Day.AddDays(daysSinceLast).AddHours(23), Day.AddHours(8)) is null);

    [Fact]
    public void Deal_takes_distinct_species_from_the_pool()
    {
        // Six entries but five species, as 2 is there twice; a deal that only drew distinct rows
        // could return it twice.
        var pool = new[] { 1u, 2u, 2u, 3u, 4u, 5u }.Select(id => new PrisonerEntry { Familiar_ID = id, MaxLike = 10 }).ToList();
        var set = FamiliarRules.Deal(pool, 4, new Random(7));
        Assert.Equal(4, set.Count);
        Assert.Equal(4, set.Select(p => p.Familiar_ID).Distinct().Count());
        // A pool of two species gives two entries: a short pool shortens the deal and neither
        // fails nor repeats.
        Assert.Equal(2, FamiliarRules.Deal(pool.Take(2).ToList(), 4, new Random(1)).Count);
    }

    // Each refusal is checked for its reason: a case refused for another one would hide the rule it names.
    [Theory]
    [InlineData(119u, 3u, 7u, 10u, null)]
    [InlineData(119u, 4u, 7u, 10u, "more hearts than the prisoner needs")]   // one item more than hearts missing
    [InlineData(120u, 2u, 9u, 10u, "more hearts than the prisoner needs")]   // the second jewel adds nothing needed
    [InlineData(120u, 1u, 9u, 10u, null)]
    [InlineData(118u, 1u, 0u, 10u, "not a taming item")]
    [InlineData(119u, 1u, 10u, 10u, "prisoner already full")]
    public void Feeding_must_fit_the_gauge(uint item, uint items, uint now, uint max, string? refusal) =>
        Assert.Equal(refusal, FamiliarRules.CheckFeeding(item, items, now, max));

    private const string NotGranted = "level or experience not granted";

    /// <summary>
    /// Each claim is set against a stored familiar 1 of species 10008, level 7, experience 40.
    /// Lowering the level is refused like raising it, so the level has to be equal, not just within
    /// a maximum.
    /// </summary>
    public static TheoryData<string, Own_Familiar_Data, string?> Updates => new()
    {
        { "as stored", new() { index = 1, Familiar_ID = 10008, Lv = 7, Exp = 40 }, null },
        { "level raised", new() { index = 1, Familiar_ID = 10008, Lv = 8, Exp = 40 }, NotGranted },
        { "experience raised", new() { index = 1, Familiar_ID = 10008, Lv = 7, Exp = 41 }, NotGranted },
        { "level lowered", new() { index = 1, Familiar_ID = 10008, Lv = 6, Exp = 40 }, NotGranted },
        { "species changed", new() { index = 1, Familiar_ID = 10009, Lv = 7, Exp = 40 }, "species of a familiar never changes here" },
    };

    [Theory, MemberData(nameof(Updates))]
    public void Update_keeps_species_level_and_experience(string _, Own_Familiar_Data claim, string? refusal) =>
        Assert.Equal(refusal, FamiliarRules.CheckUpdate(new OwnedFamiliar(1, 10008, 7, 40), claim));

    private static GameTables Upgrades()
    {
        var t = new GameTables();
        // Only 10008 has an entry, leading to 10009, so 10009 is the end of this line.
        t.Upgrades[10008] = new UpgradeFacts(10008, 10009, [(131, 3), (101, 5)]);
        return t;
    }

    private const string NotTheTables = "materials are not the table's";

    /// <summary>
    /// Materials are compared without regard to order, but kinds and amounts must both match. In
    /// the origin case the claim says 10068 while the stored familiar is 10008, and the expected
    /// text names that mismatch although 10069 is not the next form of 10008 either.
    /// </summary>
    public static TheoryData<string, uint, uint, (uint, uint)[], string?> UpgradeClaims => new()
    {
        { "the table's", 10008, 10009, [(131, 3), (101, 5)], null },
        { "materials in another order", 10008, 10009, [(101, 5), (131, 3)], null },
        { "fewer materials", 10008, 10009, [(131, 3)], NotTheTables },
        { "smaller amount", 10008, 10009, [(131, 2), (101, 5)], NotTheTables },
        { "off the line", 10008, 10010, [(131, 3), (101, 5)], "target is not the next form of the line" },
        { "claimed origin not stored", 10068, 10069, [(131, 3), (101, 5)], "familiar is not of the claimed form" },
        { "no materials at all", 10008, 10009, [], NotTheTables },
    };

    [Theory, MemberData(nameof(UpgradeClaims))]
    public void Upgrade_goes_to_the_next_form_for_the_tables_materials(string _, uint origin, uint target, (uint, uint)[] mats, string? refusal)
    {
        var claim = new Own_Familiar_Data { index = 1, Familiar_ID = origin, Lv = 3 };
        var list = mats.Select(m => new InvenItemData { ItemID = m.Item1, amount = m.Item2 }).ToList();
        Assert.Equal(refusal, FamiliarRules.CheckUpgrade(Upgrades(), new OwnedFamiliar(1, 10008, 3, 0), claim, target, list, out var u));
        // The out value is set exactly when the claim is accepted, so a caller can use it after a
        // null refusal.
        Assert.Equal(refusal is null, u is not null);
    }

    [Fact]
    public void The_last_form_has_no_upgrade() =>
        Assert.Equal("form has no advancement", FamiliarRules.CheckUpgrade(Upgrades(), new OwnedFamiliar(1, 10009, 3, 0),
            new Own_Familiar_Data { index = 1, Familiar_ID = 10009 }, 10010, [], out _));

    /// <summary>
    /// Familiar number to element. Numbers 1 and 4 share element 101, which the two-of-one-element
    /// case needs.
    /// </summary>
    private static readonly Dictionary<uint, byte> Owned = new() { [1] = 101, [2] = 102, [3] = 104, [4] = 101 };

    private static FamiliarSetData Teams(int last, params (string Name, byte Leader, bool Usable, uint[] List)[] teams) => new()
    {
        LastUseTeam = last,
        TeamInfo = teams.Select(t => new TeamData { TeamName = t.Name, leader_Element = t.Leader, usable = t.Usable, list = t.List }).ToList(),
    };

    /// <summary>
    /// The int is how many teams are already saved; fewer in the claim is refused, as with one
    /// against two. A 0 in a list is an empty place and may repeat, as in the empty team. Members
    /// [1, 1, 0] also share an element, yet the expected text is the one for a repeated familiar,
    /// so that rule has to win. LastUseTeam 2 with one team is out of range.
    /// </summary>
    public static TheoryData<string, FamiliarSetData, int, string?> TeamClaims => new()
    {
        { "a full team", Teams(0, ("A", 101, true, [1, 2, 3])), 1, null },
        { "named empty team beside", Teams(1, ("A", 101, true, [1, 2, 3]), ("B", 0, false, [0, 0, 0])), 1, null },
        { "not owned", Teams(0, ("A", 101, true, [1, 2, 9])), 1, "team names a familiar not owned" },
        { "same familiar twice", Teams(0, ("A", 101, false, [1, 1, 0])), 1, "familiar twice in a team" },
        { "two of one element", Teams(0, ("A", 101, true, [1, 2, 4])), 1, "two members of one element" },
        { "four teams", Teams(0, ("A", 0, false, [0, 0, 0]), ("B", 0, false, [0, 0, 0]), ("C", 0, false, [0, 0, 0]), ("D", 0, false, [0, 0, 0])), 1, "too many teams" },
        { "fewer than stored", Teams(0, ("A", 101, true, [1, 2, 3])), 2, "a saved team would be lost" },
        { "zero teams", Teams(0), 1, "a saved team would be lost" },
        { "name too long", Teams(0, (new string('x', 17), 101, true, [1, 2, 3])), 1, "bad team name" },
        { "control character in name", Teams(0, ("A\nB", 101, true, [1, 2, 3])), 1, "bad team name" },
        { "leader element not the leader's", Teams(0, ("A", 102, true, [1, 2, 3])), 1, "leader element is not the leader's" },
        { "usable with a gap", Teams(0, ("A", 101, true, [1, 0, 3])), 1, "a usable team needs three members" },
        { "last team out of range", Teams(2, ("A", 101, true, [1, 2, 3])), 1, "bad LastUseTeam" },
    };

    [Theory, MemberData(nameof(TeamClaims))]
    public void Teams_follow_the_team_rules(string _, FamiliarSetData data, int stored, string? refusal) =>
        Assert.Equal(refusal, FamiliarRules.CheckTeams(data, Owned, stored));
}
