using Game.Battle;
using GameData;
using Protocol;
using Server.Rules;
using Server.Storage;

namespace Server.Tests;

/// <summary>
/// Plays real battles for the reward tests as a client would: the stage entry deals the seed, the party
/// is the account's own familiars built by the shared rule, the lines are drawn through the touch rules,
/// and the claim is what the result screen would build from the battle it played.
/// </summary>
public static class BattlePlay
{
    public static readonly GameTables Tables = GameTables.Load(Repo.ContentDir);

    public static (string, string)[] Stage(int chapter, int stage) => [("Chapter_No", chapter.ToString()), ("Stage_No", stage.ToString())];
    public static (string, string)[] EventStage(int ev, int stage) => [("Event_ID", ev.ToString()), ("Stage_No", stage.ToString())];

    public static StageKey Key((string, string)[] stage) =>
        stage[0].Item1 == "Event_ID" ? StageKey.ForEvent(int.Parse(stage[0].Item2), int.Parse(stage[1].Item2))
        : StageKey.ForChapter(int.Parse(stage[0].Item2), int.Parse(stage[1].Item2));

    public static IReadOnlyList<Stage_Data> Rounds(StageKey key) =>
        key.IsEvent ? Tables.Battles.EventRounds(key.EventId, key.Stage) : Tables.Battles.Rounds(key.Chapter, key.Stage);

    public static uint EntryEnergy(StageKey key) => Tables.Stages.TryGetStage(key, out var f) ? f.EnterEnergy : 0;

    /// <summary>Enters a stage; the reply's code and, when entered, the seed.</summary>
    public static async Task<(int Code, int Seed, uint Energy)> Enter(GameClient c, (string, string)[] stage, uint? energy = null)
    {
        var spend = -(long)(energy ?? EntryEnergy(Key(stage)));
        var r = await c.Post<Energy_Response_Data>(ServerName.ChangeEnergy, stage.Prepend(("Energy", spend.ToString())).ToArray());
        return (r.returncode, r.json.battle_seed, r.json.energy);
    }

    /// <summary>A battle played to its end, with what the result screen would claim for it.</summary>
    public sealed record Played(BattleRecord Record, TrailBattleManager Battle, Stage_Reward_Send Claim, IReadOnlyList<(uint Index, byte Lv, uint Exp)> Familiars);

    /// <summary>
    /// Plays the stage with the seed and the account's team (own indexes), drawing the longest line
    /// (or <paramref name="shortLines"/>: only two tiles) and using charged skills.
    /// </summary>
    public static Played Play(IStoredView s, GameClient c, (string, string)[] stage, int seed, uint[] team, bool shortLines = false)
    {
        var key = Key(stage);
        var owned = s.Query(d => FamiliarStore.PartyFamiliars(d, c.UserId));
        var party = BattleParty.Build(Tables.Battles, team.Select(i => owned[i]).ToList());
        var b = new TrailBattleManager(new BattleSetup { Seed = seed, Rounds = Rounds(key), Party = party, StageName = key.ToString() }, Tables.Battles);
        b.Start();
        var search = new TrailPathSearch();
        while (!b.finished && b.timers.Step < 2_000_000)
        {
            b.Tick();
            if (b.battle_state != TrailBattleManager.BattleState.Drawing || b.trail_manager.line_count > 0) continue;
            if (!shortLines && b.Familiars.Find(f => f.isAlive() && f.isAvailable()) is { } charged)
            {
                b.TouchDown(BattleHit.Familiar(charged.slot));
                b.TouchUp(BattleHit.Familiar(charged.slot));
                continue;
            }
            int length = search.Search(b.trail_manager.GetElementsSet());
            if (shortLines) length = 2;
            b.TouchDown(BattleHit.Tile(search.BestCell(0).Column, search.BestCell(0).Row));
            for (int i = 1; i < length; i++) b.TouchHeld(BattleHit.Tile(search.BestCell(i).Column, search.BestCell(i).Row));
            b.TouchUp(BattleHit.Tile(search.BestCell(length - 1).Column, search.BestCell(length - 1).Row));
        }
        Assert.True(b.finished, "the test battle never ended");

        // What the result screen builds: the player's level after the stage's experience, then the drops in table order.
        var account = s.Query(d => d.List("SELECT level,exp,energy FROM accounts WHERE user_id=$u",
            x => new PlayerLevelFormulas.LevelState((uint)x.GetInt64(0), (uint)x.GetInt64(1), (uint)x.GetInt64(2)), ("$u", c.UserId)).Single());
        Tables.Stages.TryGetStage(key, out var facts);
        var after = PlayerLevelFormulas.AddBattleExp(account, facts.GetExp, Tables.Stages.Levels);
        var claim = new Stage_Reward_Send { player_level = after.Level, player_exp = after.Exp };
        foreach (var drop in RewardRules.DrawDrops(facts.Drops, RewardRules.DropRandom(seed, key.EventId, key.Chapter, key.Stage), tutorial: false))
        {
            if (drop.Kind == DropKind.Equipment) claim.equips.Add(drop.ItemId);
            else if (drop.Kind == DropKind.Gold) claim.gold = (uint)drop.Amount;
            else claim.items.Add(new Protocol.InvenItemData { ItemID = drop.ItemId, amount = (uint)drop.Amount });
        }
        uint gain = RewardRules.ExperienceFor(Rounds(key));
        var familiars = party.Select(m =>
        {
            var (lv, exp) = RewardRules.FamiliarAfter(m.Lv, m.Familiar.Max_Lv, m.Exp, gain, Tables.Battles.FamiliarExpToLeave);
            return (m.OwnIndex, lv, exp);
        }).ToList();
        return new Played(b.log.Record, b, claim, familiars);
    }

    public static Task<StageReward_Response_Data> PostReward(GameClient c, Stage_Reward_Send claim, BattleRecord? record, (string, string)[] stage)
    {
        var fields = stage.Prepend(("Data", ProtocolJson.Serialize(claim))).ToList();
        if (record is not null) fields.Add((BattleRecord.FormField, record.ToText()));
        return c.Post<StageReward_Response_Data>(ServerName.StageReward, fields.ToArray());
    }

    /// <summary>Marks stages as won before (rewards the server verified), to reach later stages quickly.</summary>
    public static void Won(TestServer s, GameClient c, params StageKey[] stages)
    {
        foreach (var k in stages)
            ShippedTables.Exec(s, "INSERT INTO stage_rewards(user_id,event_id,chapter_no,stage_no,energy,at_utc) VALUES($u,$e,$c,$s,0,0)",
                ("$u", c.UserId), ("$e", k.EventId), ("$c", k.Chapter), ("$s", k.Stage));
    }

    public static StageKey[] ChapterUpTo(int chapter, int stage) =>
        Enumerable.Range(1, stage - 1).Select(st => StageKey.ForChapter(chapter, st)).ToArray();
}
