/*
 * Plays stages against a test server holding the shipped tables and checks what a posted battle
 * record and reward claim change in the stored account. Most tests raise a new player's familiars,
 * enter a stage to get a seed, let BattlePlay play that seed into a record and a claim, and then
 * post both. The entry has to come first, because the battle is built from the seed it returns.
 * State, read before and after a post, shows whether anything was granted. xunit makes a new class
 * instance per test, so no test sees another's server or account, and the derived class at the end
 * repeats them on PostgreSQL.
 */
using GameData;
using InvenItemData = Protocol.InvenItemData;
using Protocol;
using Server.Rules;
using Server.Storage;
using Game.Battle;

namespace Server.Tests;

/// <summary>The test server on the tables that ship with the game, for real stages, drops and levels.</summary>
public static class ShippedTables
{
    public static Task<TestServer> StartAsync(StorageKind storage = StorageKind.Sqlite) => TestServer.StartAsync(content =>
    {
        var data = Path.Combine(content, "Data");
        // Deleted before the copy, so that no table of the earlier folder stays beside the shipped
        // ones. Directory.Delete throws when the folder is missing, so the callback relies on Data
        // being there already.
        Directory.Delete(data, true);
        TestServer.CopyDir(Path.Combine(Repo.ContentDir, "Data"), data);
    }, storage: storage);

    /// <summary>Writes straight into the database file, to set up a state no request gives quickly.</summary>
    public static void Exec(TestServer s, string sql, params (string, object)[] args)
    {
        // PostgreSQL has no database file to open, so this branch goes through the server's own
        // Database. It blocks until the write has finished, so that the caller's next request
        // already meets the new state.
        if (s.Storage == StorageKind.Postgres)
        {
            s.Server.Database.WriteAsync(d => d.Exec(sql, args.Select(a => (a.Item1, (object?)a.Item2)).ToArray())).GetAwaiter().GetResult();
            return;
        }
        // A second connection beside the server's own. With Pooling=False, disposing it really
        // closes the file instead of parking an open handle in a pool.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={s.Server.DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Names are passed with their $ prefix, just as they stand in the SQL, so one argument
        // list serves both branches.
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        cmd.ExecuteNonQuery();
    }
}

public class StageRewardTests : IAsyncLifetime
{
    /// <summary>
    /// Read by InitializeAsync when the server starts, so overriding this one property moves the
    /// inherited tests to another storage.
    /// </summary>
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    // As shipped: stage 1-1 gives 22 experience for 4 energy (drop 11: gold 150-300 and items); player level 1
    // needs 60. A new account owns familiars 1, 2 and 3 (10008, 10068, 10148) and the pieces 1 to 3.
    private static readonly uint[] Team = [1, 2, 3];
    /// <summary>
    /// Set by InitializeAsync, which xunit awaits before the test body runs; it is still null in a
    /// constructor.
    /// </summary>
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync(OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// A record compares by value, so one Assert.Equal covers the whole account. The lists are
    /// folded into strings because a record would compare two list objects by reference and find
    /// them different.
    /// </summary>
    private sealed record Snapshot(long Level, long Exp, long Gold, long Energy, string Items, string Equips, string Familiars, long Ledger, long Rewards);

    /// <summary>
    /// Reads the account straight from storage rather than by requests, so the checks don't depend
    /// on what the server says it granted. The lists are ordered by their key, since otherwise
    /// equal contents could give unequal strings.
    /// </summary>
    private Snapshot State(GameClient c) => _s.Query(d =>
    {
        var u = ("$u", (object?)c.UserId);
        // Single throws unless exactly one account row matches, so a wrong user id fails here
        // instead of comparing empty states.
        var a = d.List("SELECT level,exp,gold,energy FROM accounts WHERE user_id=$u",
            x => (x.GetInt64(0), x.GetInt64(1), x.GetInt64(2), x.GetInt64(3)), u).Single();
        // Three of item 5 and one of item 9 give "5x3,9x1"; an account without items gives an
        // empty string.
        var items = string.Join(",", d.List("SELECT item_id,amount FROM items WHERE user_id=$u ORDER BY item_id", x => $"{x.GetInt64(0)}x{x.GetInt64(1)}", u));
        var equips = string.Join(",", d.List("SELECT idx,equip_id,level,exp,equipped FROM equipments WHERE user_id=$u ORDER BY idx",
            x => $"{x.GetInt64(0)}:{x.GetInt64(1)}/{x.GetInt64(2)}/{x.GetInt64(3)}/{x.GetInt64(4)}", u));
        var familiars = string.Join(",", d.List("SELECT idx,lv,exp FROM familiars WHERE user_id=$u ORDER BY idx", x => $"{x.GetInt64(0)}:{x.GetInt64(1)}/{x.GetInt64(2)}", u));
        // Counting rows catches a grant that was booked without moving a total, and a second
        // booking of the same reward.
        var ledger = d.Long("SELECT COUNT(*) FROM ledger WHERE user_id=$u", u) ?? 0;
        var rewards = d.Long("SELECT COUNT(*) FROM stage_rewards WHERE user_id=$u", u) ?? 0;
        return new Snapshot(a.Item1, a.Item2, a.Item3, a.Item4, items, equips, familiars, ledger, rewards);
    });

    /// <summary>A player whose starter team is strong enough to win the first stages.</summary>
    private async Task<GameClient> Player(int familiarLevel = 12)
    {
        var c = await _s.NewPlayerAsync();
        // Sets the level of all the account's familiars in storage and leaves their experience
        // alone. Level 12 is enough to win 1-1; callers that need a defeat pass 1.
        ShippedTables.Exec(_s, "UPDATE familiars SET lv=$l WHERE user_id=$u", ("$l", familiarLevel), ("$u", c.UserId));
        return c;
    }

    /// <summary>
    /// Pays for the entry and plays its seed but claims nothing, so the caller still holds an
    /// unpaid battle with its record and claim.
    /// </summary>
    private async Task<BattlePlay.Played> EnterAndWin(GameClient c, (string, string)[] stage)
    {
        var entry = await BattlePlay.Enter(c, stage);
        Assert.Equal(0, entry.Code);
        var played = BattlePlay.Play(_s, c, stage, entry.Seed, Team);
        // Checked here so that a lost battle shows up as such, not later as a puzzling refusal of
        // the reward.
        Assert.True(played.Battle.win_game, "the test party lost its battle");
        return played;
    }

    [SkippableFact]
    public async Task An_honest_battle_is_granted_exactly_its_replay_once()
    {
        var c = await Player();
        var stage = BattlePlay.Stage(1, 1);
        var played = await EnterAndWin(c, stage);
        // Taken after the entry, so the energy the entry cost is not part of the difference
        // measured below.
        var before = State(c);

        var reply = await BattlePlay.PostReward(c, played.Claim, played.Record, stage);
        Assert.Equal(0, reply.returncode);
        // Compared as JSON text, which takes in the lists by content.
        Assert.Equal(ProtocolJson.Serialize(played.Claim), ProtocolJson.Serialize(reply.json));
        var after = State(c);
        // The claim states level and experience as they stand after the battle, but gold as the
        // amount won. That is why these are compared directly and gold is added to the earlier
        // balance.
        Assert.Equal((played.Claim.player_level, played.Claim.player_exp), ((uint)after.Level, (uint)after.Exp));
        Assert.Equal(before.Gold + played.Claim.gold, after.Gold);
        Assert.Equal(before.Rewards + 1, after.Rewards);
        Assert.Equal(string.Join(",", played.Familiars.Select(f => $"{f.Index}:{f.Lv}/{f.Exp}")), after.Familiars);
        // The format +0 writes the sign, so a gain of 150 gold reads "gold+150". Ordering by id
        // makes the order of booking part of the check: gold, then items, then equipment.
        var granted = _s.Query(d => d.List("SELECT asset,delta FROM ledger WHERE user_id=$u AND reason='stage reward' ORDER BY id",
            x => $"{x.GetString(0)}{x.GetInt64(1):+0}", ("$u", c.UserId)));
        // A battle that dropped no gold must leave no gold row at all, so the first part is empty
        // in that case.
        var expected = (played.Claim.gold > 0 ? [$"gold+{played.Claim.gold}"] : Array.Empty<string>())
            .Concat(played.Claim.items.Select(i => $"item:{i.ItemID}+{i.amount}"))
            .Concat(played.Claim.equips.Select(e => $"equipment:{e}+1"));
        Assert.Equal(expected, granted);

        // The same battle pays once, however it is claimed again.
        Assert.Equal(ReturnCodes.Refused, (await BattlePlay.PostReward(c, played.Claim, played.Record, stage)).returncode);
        Assert.Equal(after, State(c));

        // The familiars' granted levels can be posted back, never raised.
        var (index, lv, exp) = played.Familiars[0];
        // The update names the familiar's species beside its index, so the stored species is
        // looked up first; a wrong one would blur why an update is refused.
        var species = _s.Query(d => FamiliarStore.Species(d, c.UserId, index))!.Value;
        Task<int> Update(byte l, uint e) => c.Code(ServerName.FamiliarUpdate,
            ("Data", ProtocolJson.Serialize(new Own_Familiar_Data { index = index, Familiar_ID = species, Lv = l, Exp = e })));
        // Posting the stored values is accepted, one more experience is not, and neither is the
        // next level at zero experience. A familiar at level 12 may thus repeat 12 but not claim
        // 13. The state check after them shows that even the accepted post changed nothing.
        Assert.Equal(0, await Update(lv, exp));
        Assert.Equal(ReturnCodes.Refused, await Update(lv, exp + 1));
        Assert.Equal(ReturnCodes.Refused, await Update((byte)(lv + 1), 0));
        Assert.Equal(after, State(c));
    }

    /// <summary>
    /// Names what the switch in the test below alters. Some values edit the battle record,
    /// DropNotRolled, ExtraExp and ExtraGold edit the claim, NoRecord leaves the record out, and
    /// Defeat alters nothing, since an honest loss must be refused too.
    /// </summary>
    public enum Forgery
    {
        LastRoundNotCleared, TwoElements, NotAdjacent, ExtraTurnAfterDefeat, Defeat, ChangedSeed, DropNotRolled,
        ExtraExp, ExtraGold, TeamNotOwned, TeamStatsRaised, NoRecord,
    }

    /// <summary>
    /// Starts from an honestly played battle and applies one forgery, so the refusal can be put
    /// down to that single change.
    /// </summary>
    [SkippableTheory]
    [InlineData(Forgery.LastRoundNotCleared)]
    [InlineData(Forgery.TwoElements)]
    [InlineData(Forgery.NotAdjacent)]
    [InlineData(Forgery.ExtraTurnAfterDefeat)]
    [InlineData(Forgery.Defeat)]
    [InlineData(Forgery.ChangedSeed)]
    [InlineData(Forgery.DropNotRolled)]
    [InlineData(Forgery.ExtraExp)]
    [InlineData(Forgery.ExtraGold)]
    [InlineData(Forgery.TeamNotOwned)]
    [InlineData(Forgery.TeamStatsRaised)]
    [InlineData(Forgery.NoRecord)]
    public async Task A_forged_battle_or_claim_is_refused_with_nothing_granted(Forgery forgery)
    {
        bool lost = forgery is Forgery.ExtraTurnAfterDefeat or Forgery.Defeat;
        // A defeat: level-one familiars drawing two-tile lines on the last stage of the last chapter.
        var c = await Player(lost ? 1 : 12);
        var stage = lost ? BattlePlay.Stage(5, 12) : BattlePlay.Stage(1, 1);
        // Stage 5-12 cannot be entered until it is reached, so the other stages are passed to Won
        // first. Of the 5 x 12 = 60 keys, the stage itself and those without a map stage in the
        // tables are left out.
        if (lost) BattlePlay.Won(_s, c, Enumerable.Range(1, 5).SelectMany(ch => Enumerable.Range(1, 12).Select(st => StageKey.ForChapter(ch, st)))
            .Where(k => k != BattlePlay.Key(stage) && BattlePlay.Tables.Stages.MapStage(k.Chapter, k.Stage) is not null).ToArray());
        var entry = await BattlePlay.Enter(c, stage);
        Assert.Equal(0, entry.Code);
        var played = BattlePlay.Play(_s, c, stage, entry.Seed, Team, shortLines: lost);
        // One check for both kinds of case: the defeat cases must have lost and the others must
        // have won, or the forgery would be tried on the wrong battle.
        Assert.Equal(!lost, played.Battle.win_game);

        // The forgeries work on copies, so that played.Claim stays honest for the comparison at
        // the end. The claim is copied through JSON, which gives it lists of its own.
        var record = Copy(played.Record);
        var claim = ProtocolJson.Deserialize<Stage_Reward_Send>(ProtocolJson.Serialize(played.Claim));
        var board = FirstBoard(played);
        switch (forgery)
        {
            // Without its last action the battle stops short of the win it claims.
            case Forgery.LastRoundNotCleared: record.Actions.RemoveAt(record.Actions.Count - 1); break;
            case Forgery.TwoElements:
            {
                // Finds two side by side tiles of different elements. The x < 5 test must come
                // first: x runs to 5, and board[6, y] would be out of range.
                var (col, row) = Find(board, (x, y) => x < 5 && board[x, y] != board[x + 1, y]);
                record.Actions[0] = BattleAction.Line([(col, row), (col + 1, row)]);
                break;
            }
            case Forgery.NotAdjacent:
            {
                // Some element holds at least four of the 18 tiles, and no four grid tiles all touch, so a pair is always there.
                var (a, b) = SameElementApart(board);
                record.Actions[0] = BattleAction.Line([a, b]);
                break;
            }
            // The battle was already lost at its last action, so repeating that action adds a turn
            // past the end.
            case Forgery.ExtraTurnAfterDefeat: record.Actions.Add(record.Actions[^1]); break;
            case Forgery.Defeat: break;
            // The record now names a seed other than the one this entry dealt.
            case Forgery.ChangedSeed: record.Seed = entry.Seed + 1; break;
            case Forgery.DropNotRolled: claim.equips.Add(30002); break;
            case Forgery.ExtraExp: claim.player_exp += 1; break;
            case Forgery.ExtraGold: claim.gold += 1; break;
            // A new account owns familiars 1 to 3, so index 99 belongs to nothing it has. The with
            // expression puts a changed copy in the slot.
            case Forgery.TeamNotOwned: record.Team[0] = record.Team[0] with { OwnIndex = 99 }; break;
            case Forgery.TeamStatsRaised: record.Team[1] = record.Team[1] with { Atk = record.Team[1].Atk + 50 }; break;
            case Forgery.NoRecord: record = null!; break;
        }

        var before = State(c);
        var reply = await BattlePlay.PostReward(c, claim, record, stage);
        Assert.Equal(ReturnCodes.Refused, reply.returncode);
        // Covers energy, lists, ledger and reward rows as well, so a partial grant behind a
        // refusal would be seen.
        Assert.Equal(before, State(c));
        // A claim that only differs from its honest replay is told the true reward.
        if (forgery is Forgery.DropNotRolled or Forgery.ExtraExp or Forgery.ExtraGold)
            Assert.Equal(ProtocolJson.Serialize(played.Claim), ProtocolJson.Serialize(reply.json));
    }

    /// <summary>
    /// Goes through the record's text form, so the copy shares no list with the original and can be
    /// edited freely. If the text does not parse, the test fails with the parser's message.
    /// </summary>
    private static BattleRecord Copy(BattleRecord r)
    {
        Assert.True(BattleRecord.TryParse(r.ToText(), out var copy, out var error), error);
        return copy;
    }

    /// <summary>The board the first line was drawn on, from the same seed and party.</summary>
    private static byte[,] FirstBoard(BattlePlay.Played played)
    {
        // A second battle from the same setup, because the played one already stands at its end.
        // Ticking stops at the first Drawing state, before any line has changed the tiles.
        var b = new TrailBattleManager(played.Battle.setup, BattlePlay.Tables.Battles);
        b.Start();
        while (b.battle_state != TrailBattleManager.BattleState.Drawing) b.Tick();
        // Indexed column first, then row: 6 x 3 = 18 tiles. The helpers below rely on that order.
        var board = new byte[6, 3];
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 3; y++) board[x, y] = b.trail_manager.TileAt(x, y)!.element;
        return board;
    }

    /// <summary>
    /// Looks at each pair of tiles once, as j starts after i, and returns the first pair of one
    /// element that is more than one step apart.
    /// </summary>
    private static ((int, int), (int, int)) SameElementApart(byte[,] board)
    {
        for (int i = 0; i < 18; i++)
            for (int j = i + 1; j < 18; j++)
            {
                // Tiles are numbered along the rows, so 8 is column 2, row 1. Distance is counted
                // in columns plus rows: tiles 0 and 7, at (0,0) and (1,1), are 2 apart, so
                // diagonal neighbours count as not adjacent.
                var (ax, ay, bx, by) = (i % 6, i / 6, j % 6, j / 6);
                if (board[ax, ay] == board[bx, by] && Math.Abs(ax - bx) + Math.Abs(ay - by) > 1) return ((ax, ay), (bx, by));
            }
        throw new Xunit.Sdk.XunitException("no two tiles of one element apart on the first board");
    }

    /// <summary>
    /// Goes column by column and returns the first tile that fits. It throws when none does,
    /// because a default (0, 0) would quietly draw some other line than the forgery needs.
    /// </summary>
    private static (int, int) Find(byte[,] board, Func<int, int, bool> ok)
    {
        for (int x = 0; x < 6; x++)
            for (int y = 0; y < 3; y++)
                if (ok(x, y)) return (x, y);
        throw new Xunit.Sdk.XunitException("no such pair of tiles on the first board");
    }

    [SkippableFact]
    public async Task One_entry_pays_the_same_drops_however_its_lines_are_drawn_and_a_loss_pays_none()
    {
        var c = await Player();
        var stage = BattlePlay.Stage(1, 1);
        var entry = await BattlePlay.Enter(c, stage);
        Assert.Equal(0, entry.Code);
        var longLines = BattlePlay.Play(_s, c, stage, entry.Seed, Team);
        var twoTiles = BattlePlay.Play(_s, c, stage, entry.Seed, Team, shortLines: true);
        Assert.True(longLines.Battle.win_game && twoTiles.Battle.win_game, "the test party lost a battle");
        // If both ways of drawing gave the same record, equal drops would prove nothing.
        Assert.NotEqual(longLines.Record.ToText(), twoTiles.Record.ToText());

        // The server's own reward for each record, told in the refusal of an empty claim (nothing granted).
        var before = State(c);
        // An empty claim differs from the true reward, so it is refused, yet the reply carries
        // that reward. The entry is not used up by this, as the accepted post further down shows.
        var byLong = await BattlePlay.PostReward(c, new Stage_Reward_Send(), longLines.Record, stage);
        var byTwo = await BattlePlay.PostReward(c, new Stage_Reward_Send(), twoTiles.Record, stage);
        Assert.Equal((ReturnCodes.Refused, ReturnCodes.Refused), (byLong.returncode, byTwo.returncode));
        Assert.Equal(before, State(c));
        Assert.Equal(ProtocolJson.Serialize(byLong.json), ProtocolJson.Serialize(byTwo.json));
        // Guards the comparison above from passing on two empty rewards.
        Assert.True(byLong.json.gold > 0 || byLong.json.items.Count > 0 || byLong.json.equips.Count > 0, "stage 1-1 dropped nothing");
        // The result screen shows the same: its drops come from the dealt seed and the stage alone.
        Assert.Equal(ProtocolJson.Serialize(longLines.Claim), ProtocolJson.Serialize(byLong.json));

        // What the long lines would have paid is paid for the two-tile record, once.
        Assert.Equal(0, (await BattlePlay.PostReward(c, byLong.json, twoTiles.Record, stage)).returncode);
        Assert.Equal(before.Gold + byLong.json.gold, State(c).Gold);

        // A loss pays nothing, drops included: level-one familiars drawing two-tile lines on the last stage.
        var weak = await Player(1);
        var last = BattlePlay.Stage(5, 12);
        BattlePlay.Won(_s, weak, Enumerable.Range(1, 5).SelectMany(ch => Enumerable.Range(1, 12).Select(st => StageKey.ForChapter(ch, st)))
            .Where(k => k != BattlePlay.Key(last) && BattlePlay.Tables.Stages.MapStage(k.Chapter, k.Stage) is not null).ToArray());
        var lostEntry = await BattlePlay.Enter(weak, last);
        Assert.Equal(0, lostEntry.Code);
        var lost = BattlePlay.Play(_s, weak, last, lostEntry.Seed, Team, shortLines: true);
        Assert.False(lost.Battle.win_game);
        var weakBefore = State(weak);
        // Posts the claim that came out of the lost battle unchanged, so the loss itself is the
        // only ground for refusing it.
        var refused = await BattlePlay.PostReward(weak, lost.Claim, lost.Record, last);
        Assert.Equal(ReturnCodes.Refused, refused.returncode);
        Assert.Equal((0u, 0, 0), (refused.json.gold, refused.json.items.Count, refused.json.equips.Count));
        Assert.Equal(weakBefore, State(weak));
    }

    [SkippableFact]
    public async Task Only_the_last_battle_entered_can_be_claimed()
    {
        var c = await Player();
        var stage = BattlePlay.Stage(1, 1);
        var first = await EnterAndWin(c, stage);
        var second = await EnterAndWin(c, stage);
        // Read after both entries, so the energy they cost does not count as a change.
        var before = State(c);
        // Fishing: entering again abandons the first battle, however good its drops were.
        Assert.Equal(ReturnCodes.Refused, (await BattlePlay.PostReward(c, first.Claim, first.Record, stage)).returncode);
        Assert.Equal(before, State(c));
        // The refused claim for the first battle must not use up the second.
        Assert.Equal(0, (await BattlePlay.PostReward(c, second.Claim, second.Record, stage)).returncode);
    }

    [SkippableFact]
    public async Task One_battle_claimed_many_times_at_once_is_paid_once()
    {
        var c = await Player();
        var stage = BattlePlay.Stage(1, 1);
        var played = await EnterAndWin(c, stage);
        var gold = State(c).Gold;
        // WhenAll runs through the lazy Select at once, so all 20 posts are started before any is
        // awaited.
        var codes = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => BattlePlay.PostReward(c, played.Claim, played.Record, stage)));
        Assert.Equal(1, codes.Count(x => x.returncode == 0));
        // One accepted reply does not prove one payment, so the stored gold is checked too.
        Assert.Equal(gold + played.Claim.gold, State(c).Gold);
    }

    [SkippableFact]
    public async Task A_stage_not_reached_cannot_be_entered_or_rewarded()
    {
        var c = await Player();
        var before = State(c);
        // 1-1 is reached from the start and opens 1-2 once won.
        Assert.Equal(ReturnCodes.Refused, (await BattlePlay.Enter(c, BattlePlay.Stage(1, 2))).Code);
        Assert.Equal(ReturnCodes.Refused, (await BattlePlay.Enter(c, BattlePlay.Stage(2, 1))).Code);
        Assert.Equal(ReturnCodes.Refused, (await BattlePlay.Enter(c, BattlePlay.EventStage(1, 2))).Code);
        // The snapshot holds energy, so this also shows that the refused entries were not charged.
        Assert.Equal(before, State(c));

        // A reward for a stage not reached is refused even with a battle dealt for another stage.
        var played = await EnterAndWin(c, BattlePlay.Stage(1, 1));
        Assert.Equal(ReturnCodes.Refused, (await BattlePlay.PostReward(c, played.Claim, played.Record, BattlePlay.Stage(1, 2))).returncode);
        // The refusal for 1-2 left the battle payable for its own stage, and this payment is what
        // opens 1-2 for the next check.
        Assert.Equal(0, (await BattlePlay.PostReward(c, played.Claim, played.Record, BattlePlay.Stage(1, 1))).returncode);
        Assert.Equal(0, (await BattlePlay.Enter(c, BattlePlay.Stage(1, 2))).Code);   // now reached
    }

    /// <summary>
    /// The text both labels the case and picks its setup. The first two need none, since the
    /// event's own dates refuse the entry.
    /// </summary>
    [SkippableTheory]
    [InlineData(3, "closed")]            // ended last year
    [InlineData(4, "not yet open")]      // starts in June
    [InlineData(1, "no entries left")]
    [InlineData(1, "no energy")]
    public async Task An_event_entry_and_its_energy_happen_together_or_not_at_all(int eventId, string why)
    {
        var c = await Player();
        // The inserted row counts against the entry only if its day equals the one the server
        // works out, so it is taken from EventEntryRules too.
        var day = EventEntryRules.Day(TestServer.Start.AddHours(9)).Ticks;
        if (why == "no entries left")
            ShippedTables.Exec(_s, "INSERT INTO event_entries(user_id,day,event_id,amount) VALUES($u,$d,1,10)", ("$u", c.UserId), ("$d", day));
        if (why == "no energy") ShippedTables.Exec(_s, "UPDATE accounts SET energy=1 WHERE user_id=$u", ("$u", c.UserId));
        var before = State(c);
        // Summed over the events, so an entry booked under another event would also show. It is
        // compared separately because Snapshot does not hold event entries.
        var entries = (await c.Post<EventEnter_Response_Data>(ServerName.GetEnterEvent)).json.Sum(e => e.amount);
        var entry = await BattlePlay.Enter(c, BattlePlay.EventStage(eventId, 1));
        Assert.True(entry.Code == ReturnCodes.Refused, $"{why}: code {entry.Code}");
        Assert.Equal(before, State(c));
        Assert.Equal(entries, (await c.Post<EventEnter_Response_Data>(ServerName.GetEnterEvent)).json.Sum(e => e.amount));
    }

    [SkippableFact]
    public async Task An_event_battle_counts_its_entry_with_the_energy_and_pays_its_replay()
    {
        var c = await Player();
        var stage = BattlePlay.EventStage(1, 1);
        var energy = State(c).Energy;
        var played = await EnterAndWin(c, stage);
        Assert.Equal(energy - BattlePlay.EntryEnergy(BattlePlay.Key(stage)), State(c).Energy);
        // Single fails if event 1 is missing or listed twice; a new account must stand at exactly
        // one entry.
        Assert.Equal(1, (await c.Post<EventEnter_Response_Data>(ServerName.GetEnterEvent)).json.Single(e => e.event_id == 1).amount);
        Assert.Equal(0, (await BattlePlay.PostReward(c, played.Claim, played.Record, stage)).returncode);
        // The next stage of the event is reached by that win.
        Assert.Equal(0, (await BattlePlay.Enter(c, BattlePlay.EventStage(1, 2))).Code);
    }

    [SkippableTheory]
    [InlineData("Energy=-3")]    // not the stage's price
    [InlineData("Energy=0")]
    public async Task A_stage_entry_at_another_price_is_a_bad_request(string energy)
    {
        var c = await Player();
        var before = State(c);
        // "Energy=-3" yields the value "-3", put before the stage's own fields. Stage 1-1 costs 4,
        // so neither case matches its price.
        var fields = BattlePlay.Stage(1, 1).Prepend(("Energy", energy.Split('=')[1])).ToArray();
        Assert.Equal(ReturnCodes.BadRequest, await c.Code(ServerName.ChangeEnergy, fields));
        Assert.Equal(before, State(c));
    }

    [SkippableTheory]
    [InlineData("Stage_No=1")]                          // no chapter or event
    [InlineData("Chapter_No=1")]                        // no stage
    [InlineData("Chapter_No=1&Event_ID=1&Stage_No=1")]  // both
    [InlineData("Chapter_No=x&Stage_No=1")]
    [InlineData("Chapter_No=1&Stage_No=0")]
    public async Task A_reward_that_does_not_name_one_stage_is_a_bad_request(string fields)
    {
        var c = await Player();
        // The battle is won and its claim honest, so only the stage fields can be at fault in the
        // first post. The second turns this round: a well named stage with data that is not JSON.
        var played = await EnterAndWin(c, BattlePlay.Stage(1, 1));
        var stage = fields.Split('&').Select(f => f.Split('=')).Select(p => (p[0], p[1])).ToArray();
        Assert.Equal(ReturnCodes.BadRequest, (await BattlePlay.PostReward(c, played.Claim, played.Record, stage)).returncode);
        Assert.Equal(ReturnCodes.BadRequest, await c.Code(ServerName.StageReward, ("Data", "{not json"), ("Chapter_No", "1"), ("Stage_No", "1")));
        Assert.Equal(0L, State(c).Exp);
    }
}

/// <summary>
/// xunit also runs inherited test methods, so this class repeats the whole set and a new test in
/// the base is covered on both storages.
/// </summary>
public sealed class StageRewardTestsOnPostgres : StageRewardTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
