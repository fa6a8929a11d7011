using Game.Battle;
using GameData;
using Xunit.Abstractions;

namespace Game.Tests.Content;

/// <summary>
/// The progression curve replayed through the real battle in auto mode: the starter team wins
/// chapter 1 at its first levels, and every later chapter's boss asks for the levels, advancement
/// and equipment the chapter before gives (docs/content.md shows the same teams in the model).
/// </summary>
public class ProgressionBattleTests(ShippedContent c, ITestOutputHelper output) : IClassFixture<ShippedContent>
{
    private const int Seeds = 8;

    // The tutorial party's line (water otter, fire fox, wind fairy) at a level and form, with the
    // equipment bonus a player has then (hit points, attack, defence added to the base stats).
    private sealed record Team(string Name, int Level, int Class, int Hp, int Atk, int Def);

    private static readonly Dictionary<int, (Team Entry, Team Target)> Reference = new()
    {
        [1] = (new("entry", 1, 1, 0, 0, 0), new("target", 7, 1, 0, 0, 0)),
        [2] = (new("entry", 8, 1, 4, 4, 3), new("target", 18, 2, 7, 7, 6)),
        [3] = (new("entry", 18, 2, 9, 9, 8), new("target", 28, 2, 14, 14, 9)),
        [4] = (new("entry", 28, 3, 14, 14, 9), new("target", 36, 3, 24, 24, 14)),
        [5] = (new("entry", 36, 3, 24, 24, 14), new("target", 46, 4, 29, 29, 20)),
    };

    [Fact]
    public void TheStarterTeamWinsTheFirstStagesAtLevelOne()
    {
        var team = Reference[1].Entry;
        foreach (var stage in new byte[] { 1, 2, 3, 4 })
        {
            var wins = WinRate(1, stage, team);
            output.WriteLine($"1-{stage} {team}: {wins:0.00}");
            Assert.True(wins >= 0.75, $"Data/Stage [1-{stage}]: the level 1 starter team wins only {wins:0.00} of its battles");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EachChapterIsWonAfterWorkingThroughItButItsBossAsksForMoreThanTheEntryTeam(int chapter)
    {
        var (entry, target) = Reference[chapter];
        var boss = c.StageSets.Single(s => s.Chapter_No == chapter && s.SetType == StageSetType.Boss);
        foreach (var stage in c.StageSets.Where(s => s.Chapter_No == chapter))
        {
            var wins = WinRate(chapter, stage.Stage_No, target);
            output.WriteLine($"{chapter}-{stage.Stage_No} {target}: {wins:0.00}");
            Assert.True(wins >= 0.75, $"Data/Stage [{chapter}-{stage.Stage_No}]: the worked-through team wins only {wins:0.00}");
        }
        var entryWins = WinRate(chapter, boss.Stage_No, entry);
        output.WriteLine($"{chapter}-{boss.Stage_No} {entry}: {entryWins:0.00}");
        Assert.True(entryWins < 1, $"Data/Stage [{chapter}-{boss.Stage_No}]: the boss never stops the team that only just arrived");
    }

    private double WinRate(int chapter, byte stageNo, Team team)
    {
        var set = c.StageSets.Single(s => s.Chapter_No == chapter && s.Stage_No == stageNo);
        var rounds = c.Store.GetRoundsByStageSet(set);
        var wins = 0;
        for (var seed = 1; seed <= Seeds; seed++)
        {
            var battle = new TrailBattleManager(new BattleSetup
            {
                Seed = seed * 7919 + stageNo,
                Rounds = rounds,
                Party = ShippedContent.TutorialParty.Select(id => Member(id + (uint)team.Class - 1, team)).ToList(),
                Auto = true,
                StageName = $"{chapter}-{stageNo}",
            }, new StoreBattleTables(c.Store));
            battle.Start();
            for (var frame = 0; !battle.finished && frame < 60 * 60 * 30; frame++)
                battle.Tick();
            Assert.True(battle.finished, $"Data/Stage [{chapter}-{stageNo}]: the battle did not end");
            if (battle.win_game)
                wins++;
        }
        return wins / (double)Seeds;
    }

    private BattleMember Member(uint familiarId, Team team)
    {
        var species = c.Familiar(familiarId)!;
        var s = c.Store.GetCalcFamiliarStatus(familiarId, team.Level);
        // Equipment adds inside the stat step, so its hit points count ten times.
        return new BattleMember
        {
            Familiar = species,
            Status = new Basic_Status { Max_Hp = s.Max_Hp + 10 * team.Hp, Atk = s.Atk + team.Atk, Def = s.Def + team.Def },
            HitRate = c.Forces.First(f => f.Force_ID == species.Force_ID).HitRate,
            Lv = (byte)team.Level,
        };
    }
}
