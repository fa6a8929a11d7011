/*
 * Pays out battle rewards and registers event entries, tying each payout to energy already spent.
 * ChangeEnergy books the entry energy, EventEnter adds a ticket if the battle belongs to an event,
 * and StageReward checks the claim, compares energy spent with energy already rewarded, uses up
 * the ticket, grants the reward and records it. The two tables behind this are created on demand,
 * so RewardSchemaReady must be awaited before a write that touches them. CurrentLevelState also
 * supplies the energy figure in inventory replies.
 */
using GameData;
using Protocol;
using Server.Rules;
using Server.Storage;

namespace Server.Endpoints;

public sealed partial class GameService
{
    /// <summary>
    /// The reward record alone does not say which stage was fought, so the reward post also names
    /// it: "Chapter_No" and "Stage_No" for a chapter stage, "Event_ID" and "Stage_No" for an event stage.
    /// </summary>
    public const string RewardChapterField = "Chapter_No";
    public const string RewardEventField = "Event_ID";
    public const string RewardStageField = "Stage_No";
    /// <summary>
    /// Applies to the equipment list and the item list separately.
    /// </summary>
    private const int MaxRewardLines = 64;

    // Rewards paid, kept to pair each one with the entry energy spent on a battle; and the event
    // entries not yet rewarded, so an event battle is paid only for an entry the day's limit allowed.
    private const string RewardSchemaSql = """
        CREATE TABLE IF NOT EXISTS stage_rewards (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            event_id INTEGER NOT NULL,
            chapter_no INTEGER NOT NULL,
            stage_no INTEGER NOT NULL,
            energy INTEGER NOT NULL,
            at_utc INTEGER NOT NULL
        );
        CREATE INDEX IF NOT EXISTS stage_rewards_user ON stage_rewards(user_id);
        CREATE TABLE IF NOT EXISTS event_tickets (
            user_id TEXT NOT NULL REFERENCES accounts(user_id),
            event_id INTEGER NOT NULL,
            open INTEGER NOT NULL CHECK (open >= 0),
            PRIMARY KEY (user_id, event_id)
        );
        """;

    /// <summary>
    /// Null until the first reward or event entry; afterwards it holds the task that creates the
    /// tables, which later callers await again at no cost.
    /// </summary>
    private Task? _rewardSchema;

    private Task RewardSchemaReady()
    {
        var ready = _rewardSchema;
        // A faulted attempt is not kept: the next caller starts a new one, so a passing database
        // error does not block rewards until a restart.
        if (ready is null || ready.IsFaulted)
        {
            var created = _db.WriteAsync(d => d.Exec(RewardSchemaSql));
            // Two callers may both get here and both run the script, which IF NOT EXISTS makes
            // harmless. The one that finds the field unchanged stores its task and returns it; the
            // other returns the task that won.
            ready = Interlocked.CompareExchange(ref _rewardSchema, created, ready) == ready ? created : _rewardSchema!;
        }
        return ready;
    }

    private static StageKey RewardStage(RequestContext r)
    {
        var stage = r.Int(RewardStageField, 1, 255);
        // Without an Event_ID the post means a chapter stage, and Chapter_No is read from 1 to
        // 255.
        if (r.Raw(RewardEventField) is null) return StageKey.ForChapter(r.Int(RewardChapterField, 1, 255), stage);
        // Naming both is refused, so a post can never be read as two different stages.
        RequestContext.Check(r.Raw(RewardChapterField) is null, "both a chapter and an event");
        return StageKey.ForEvent(r.Int(RewardEventField, 1, int.MaxValue), stage);
    }

    private async Task<ServerResponseData> StageReward(RequestContext r)
    {
        var claim = r.Json<Stage_Reward_Send>("Data");
        var key = RewardStage(r);
        // Grant loops over both lists, so neither may be null.
        RequestContext.Check(claim.equips is not null && claim.items is not null
            && claim.equips.Count <= MaxRewardLines && claim.items.Count <= MaxRewardLines, "bad reward lists");
        if (!_tables.Stages.TryGetStage(key, out var stage)) throw new RefusedException(ReturnCodes.Refused, $"unknown {key}");
        // Awaited before the write opens, because creating the tables is a WriteAsync of its own.
        await RewardSchemaReady();

        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            // Includes energy refilled up to now, so the rules compute the state after the battle
            // from current figures.
            var before = CurrentLevelState(d, r.UserId, r.Utc);
            var check = StageRewardRules.Check(before, stage, _tables.Stages.Levels, claim, _tables.IsItem, _tables.Equipments.ContainsKey);
            if (!check.Ok) throw new RefusedException(ReturnCodes.Refused, $"{key}: {check.Verdict}");
            // With two entries of 5 energy spent and one reward of 5 recorded, 5 is left: one more
            // reward for a stage costing 5 passes and the next is refused.
            if (UnpaidEntryEnergy(d, r.UserId) < stage.EnterEnergy)
                throw new RefusedException(ReturnCodes.Refused, $"{key}: no battle paid for this reward");
            // One statement both tests for an open ticket and uses it up. The open>0 condition
            // turns a missing ticket into zero changed rows instead of a breach of the table's
            // CHECK. Chapter stages skip this through the short-circuit.
            if (key.IsEvent && d.Exec("UPDATE event_tickets SET open=open-1 WHERE user_id=$u AND event_id=$e AND open>0",
                    ("$u", r.UserId), ("$e", key.EventId)) == 0)
                throw new RefusedException(ReturnCodes.Refused, $"{key}: no entry registered for this battle");
            Grant(d, r.UserId, before, check.After, claim, r.Utc);
            // This row raises the paid sum in UnpaidEntryEnergy; without it the same entry energy
            // would cover a second reward.
            d.Exec("INSERT INTO stage_rewards(user_id,event_id,chapter_no,stage_no,energy,at_utc) VALUES($u,$ev,$c,$s,$en,$t)",
                ("$u", r.UserId), ("$ev", key.EventId), ("$c", key.Chapter), ("$s", key.Stage), ("$en", (long)stage.EnterEnergy), ("$t", r.Utc.Ticks));
            return new JustReturnCode();
        });
    }

    /// <summary>The account's level, experience and energy now (refilled energy written first).</summary>
    private PlayerLevelFormulas.LevelState CurrentLevelState(Db d, string userId, DateTime utc)
    {
        var cmd = d.Command("SELECT level,exp,energy,energy_at_utc FROM accounts WHERE user_id=$u", ("$u", userId));
        using var x = cmd.ExecuteReader();
        if (!x.Read()) throw new RefusedException(ReturnCodes.NoAccount, "no account");
        var level = (uint)x.GetInt64(0);
        var exp = (uint)x.GetInt64(1);
        var stored = (uint)x.GetInt64(2);
        var at = new DateTime(x.GetInt64(3), DateTimeKind.Utc);
        // Closed by hand because MaterializeEnergy works on the same Db while the using scope is
        // still open.
        x.Close();
        var (energy, _) = MaterializeEnergy(d, userId, stored, at, level, utc);
        return new PlayerLevelFormulas.LevelState(level, exp, energy);
    }

    /// <summary>
    /// Pays the claim as it stands, without checks, so call it only after StageRewardRules.Check
    /// has accepted that claim.
    /// </summary>
    private static void Grant(Db d, string userId, PlayerLevelFormulas.LevelState before, PlayerLevelFormulas.LevelState after,
        Stage_Reward_Send claim, DateTime utc)
    {
        // Level and experience are overwritten directly, while energy, gold and items below are
        // booked as changes in the ledger.
        d.Exec("UPDATE accounts SET level=$l, exp=$e WHERE user_id=$u", ("$l", (long)after.Level), ("$e", (long)after.Exp), ("$u", userId));
        // A level-up refills energy to at least the new level's cap.
        if (after.Energy > before.Energy) Ledger.Change(d, userId, Asset.Energy, after.Energy - before.Energy, "level up", utc);
        if (claim.gold > 0) Ledger.Change(d, userId, Asset.Gold, claim.gold, "stage reward", utc);
        foreach (var item in claim.items) Ledger.Change(d, userId, Asset.Item(item.ItemID), item.amount, "stage reward", utc);
        // Each insert works out its own number as the highest idx plus one. With 7 as the highest,
        // two pieces get 8 and 9; a user with none starts at 1. If the highest piece was deleted,
        // its number is given out again.
        foreach (var equip in claim.equips)
            d.Exec("INSERT INTO equipments(user_id,idx,equip_id) VALUES($u,(SELECT COALESCE(MAX(idx),0)+1 FROM equipments WHERE user_id=$u),$e)",
                ("$u", userId), ("$e", (long)equip));
    }

    /// <summary>Energy spent on entering battles that no reward has been paid for yet.</summary>
    private static long UnpaidEntryEnergy(Db d, string userId)
    {
        // Spending is stored as negative deltas, so the sum is negated: two entries of -5 give 10.
        // Asset and reason must match what ChangeEnergy books.
        var spent = -(d.Long("SELECT COALESCE(SUM(delta),0) FROM ledger WHERE user_id=$u AND asset='energy' AND reason='stage entry'",
            ("$u", userId)) ?? 0);
        var paid = d.Long("SELECT COALESCE(SUM(energy),0) FROM stage_rewards WHERE user_id=$u", ("$u", userId)) ?? 0;
        return spent - paid;
    }

    private async Task<ServerResponseData> EventEnter(RequestContext r)
    {
        var eventId = r.Int("Event_ID", 1, int.MaxValue);
        var ev = _tables.Stages.Event(eventId) ?? throw new RefusedException(ReturnCodes.Refused, $"unknown event {eventId}");
        if (!EventEntryRules.IsOpen(ev, r.Kst)) throw new RefusedException(ReturnCodes.Refused, $"event {eventId} is not open");
        // Must yield the same ticks as r.Kst.Date, which GetEnterEvent uses to look up today's
        // rows.
        var day = EventEntryRules.Day(r.Kst).Ticks;
        await RewardSchemaReady();
        return await _db.WriteAsync<ServerResponseData>(d =>
        {
            var today = d.List("SELECT amount,adsreward FROM event_entries WHERE user_id=$u AND day=$d AND event_id=$e",
                x => (Amount: (int)x.GetInt64(0), Ads: x.GetInt64(1) != 0), ("$u", r.UserId), ("$d", day), ("$e", eventId));
            // No row for today counts as zero entries and no ad reward, so a new day starts afresh
            // without a reset job.
            var (amount, ads) = today.Count == 0 ? (0, false) : today[0];
            if (!EventEntryRules.CanEnter(amount, ads)) throw new RefusedException(ReturnCodes.Refused, $"event {eventId}: no entries left today");
            // Past days no longer count for anything.
            d.Exec("DELETE FROM event_entries WHERE user_id=$u AND day<$d", ("$u", r.UserId), ("$d", day));
            // The first entry of the day inserts a row with amount 1 and later ones add 1 to it;
            // adsreward is left as it is.
            d.Exec("INSERT INTO event_entries(user_id,day,event_id,amount) VALUES($u,$d,$e,1) ON CONFLICT(user_id,day,event_id) DO UPDATE SET amount=amount+1",
                ("$u", r.UserId), ("$d", day), ("$e", eventId));
            // Tickets carry no day, so a battle entered shortly before midnight can still be
            // rewarded after it.
            d.Exec("INSERT INTO event_tickets(user_id,event_id,open) VALUES($u,$e,1) ON CONFLICT(user_id,event_id) DO UPDATE SET open=open+1",
                ("$u", r.UserId), ("$e", eventId));
            return new JustReturnCode();
        });
    }
}
