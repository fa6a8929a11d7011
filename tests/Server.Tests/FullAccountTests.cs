/*
 * Fills one account far beyond normal size with direct SQL and then checks that a series of write
 * endpoints still answers 0. FullPlayer seeds the rows, Rows reads the stages from the content
 * tables, and Flood repeats those stages into a post close to the size limit. The test posts
 * progress, teams, tutorial, equipment, familiar, prisoner and a battle reward, and ends with a
 * login. It relies on FullPlayer's numbering, where a row's index decides its species or kind.
 */
using System.Xml.Linq;
using Protocol;

namespace Server.Tests;

/// <summary>An account filled to every list's limit, and far past the size any player reaches, still takes every write.</summary>
public class FullAccountTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    /// <summary>
    /// The highest index, not the row count: seeding starts at 10, so 2991 familiars and as many
    /// pieces are added.
    /// </summary>
    private const int Pieces = 3000;
    private const int LedgerRows = 50_000;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await ShippedTables.StartAsync(OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    /// <summary>
    /// The chapter attribute is named differently in the two tables, so the caller passes it.
    /// Distinct matters because the result is later compared with the number of stored stages, and
    /// a stage repeated in the table must count once.
    /// </summary>
    private static List<(int Chapter, int Stage)> Rows(string table, string chapter) =>
        XDocument.Load(Path.Combine(Repo.ContentDir, "Data", table + ".xml")).Root!.Elements("Row")
            .Select(r => ((int)r.Attribute(chapter)!, (int)r.Attribute("Stage_No")!)).Distinct().ToList();

    /// <summary>Close to the longest list a post may carry (the form reader caps a value near 32 KiB), made of the tables' stages over and over.</summary>
    private static List<StageState> Flood(List<(int Chapter, int Stage)> stages, int state)
    {
        var list = new List<StageState>();
        // The size is tested before each addition, so the finished list may pass 30,000 characters
        // by one entry, still under the reader's cap. The escaped text is measured because a quote
        // or brace takes three characters in a form body.
        for (var i = 0; Fits(ProtocolJson.Serialize(new ClearStageData { Stage_State = list })); i++)
        {
            var (chapter, stage) = stages[i % stages.Count];
            list.Add(new StageState { Chapter_No = chapter, Stage_No = stage, Stage_State = state });
        }
        return list;

        static bool Fits(string json) => Uri.EscapeDataString(json).Length < 30_000;
    }

    private async Task<GameClient> FullPlayer()
    {
        var c = await _s.NewPlayerAsync();
        // The recursive queries count from 10, which keeps the new numbers clear of the starter's
        // 1 to 3. Even familiars are 10008 and odd ones 10068; a piece's kind is 30001 plus its
        // index modulo 3. The energy in stage_rewards equals the number of ledger rows of -1
        // energy.
        ShippedTables.Exec(_s, $"""
            WITH RECURSIVE n(i) AS (SELECT 10 UNION ALL SELECT i+1 FROM n WHERE i < {Pieces})
            INSERT INTO familiars(user_id,idx,familiar_id,lv,exp) SELECT $u, i, CASE i % 2 WHEN 0 THEN 10008 ELSE 10068 END, 1, 0 FROM n;
            WITH RECURSIVE n(i) AS (SELECT 10 UNION ALL SELECT i+1 FROM n WHERE i < {Pieces})
            INSERT INTO equipments(user_id,idx,equip_id) SELECT $u, i, 30001 + i % 3 FROM n;
            WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i+1 FROM n WHERE i < {LedgerRows})
            INSERT INTO ledger(user_id,asset,delta,balance,reason,at_utc) SELECT $u, 'energy', -1, 0, 'stage entry', 0 FROM n;
            INSERT INTO stage_rewards(user_id,event_id,chapter_no,stage_no,energy,at_utc) VALUES($u, 0, 1, 1, {LedgerRows}, 0);
            UPDATE accounts SET energy=100000 WHERE user_id=$u;
            """, ("$u", c.UserId));
        return c;
    }

    [SkippableFact]
    public async Task Every_write_commits_and_the_progress_lists_stay_the_size_of_the_tables()
    {
        var stages = Rows("Stage_Set", "Chapter_No");
        var events = Rows("Event_Stage_Set", "Chapter");
        var c = await FullPlayer();
        // Progress is what the server verified: every stage won once.
        BattlePlay.Won(_s, c, stages.Select(s => Server.Rules.StageKey.ForChapter(s.Chapter, s.Stage))
            .Concat(events.Select(e => Server.Rules.StageKey.ForEvent(e.Chapter, e.Stage))).ToArray());
        // Sending the same flood 20 times would expose a list that grows with each post; the
        // counts below must equal the tables' distinct stages.
        for (var i = 0; i < 20; i++)
        {
            Assert.Equal(0, await c.Code(ServerName.ClearStage, ("json", ProtocolJson.Serialize(new ClearStageData { OngoingChapter = 1, Stage_State = Flood(stages, 2) }))));
            Assert.Equal(0, await c.Code(ServerName.ClearEvent, ("json", ProtocolJson.Serialize(new ClearEventData { LastClearChapter = 1, Stage_State = Flood(events, 1) }))));
        }
        Assert.Equal(stages.Count, (await c.Post<ClearStage_Response_Data>(ServerName.GetClearStage)).json.Stage_State.Count);
        Assert.Equal(events.Count, (await c.Post<ClearEvent_Response_Data>(ServerName.GetClearEvent)).json.Stage_State.Count);

        var teams = new FamiliarSetData();
        // Even numbers are water (10008), odd ones fire (10068): two members of different elements per team.
        for (var t = 0; t < Server.Rules.FamiliarRules.MaxTeams; t++)
            teams.TeamInfo.Add(new TeamData { TeamName = "T" + t, leader_Element = 101, list = [(uint)(10 + 2 * t), (uint)(1001 + 2 * t), 0] });
        // The teams leave usable at false because a usable one needs three members and these have
        // two.
        Assert.Equal(0, await c.Code(ServerName.FamiliarTeam, ("json", ProtocolJson.Serialize(teams))));
        Assert.Equal(0, await c.Code(ServerName.TutorialIndex, ("Index", "4")));
        // Piece 2999 was seeded as 30003, since 2999 leaves 2 when divided by 3; another kind
        // would be refused.
        Assert.Equal(0, await c.Code(ServerName.SetIsEquipped, ("Data", ProtocolJson.Serialize(new List_IsEquipSend
        {
            list = [new IsEquipSend { Index = 2999, ItemID = 30001 + 2999 % 3, isEquipped = true }],
        }))));
        Assert.Equal(0, await c.Code(ServerName.FamiliarUpdate, ("Data", ProtocolJson.Serialize(new Own_Familiar_Data
        {
            index = 2000, Familiar_ID = 10008, Lv = 1,
        }))));
        var prisoner = (await c.Post<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners)).json[0];
        Assert.Equal(0, await c.Code(ServerName.Prisoner, ("Data", ProtocolJson.Serialize(new Prison_Familiar_Data { familiarID = prisoner.familiar_id })),
            ("Bread", ProtocolJson.Serialize(new InvenItemData { ItemID = 119, amount = 1 }))));
        // A real battle of the starter team, verified against this account's long lists.
        ShippedTables.Exec(_s, "UPDATE familiars SET lv=12 WHERE user_id=$u AND idx<=3", ("$u", c.UserId));
        var stage = BattlePlay.Stage(1, 1);
        var entry = await BattlePlay.Enter(c, stage);
        Assert.Equal(0, entry.Code);
        // The battle is played with the seed that Enter returned, and the reward post carries both
        // the claim and the record of that play. The levels were raised by SQL because an update
        // cannot raise them.
        var played = BattlePlay.Play(_s, c, stage, entry.Seed, [1, 2, 3]);
        Assert.True(played.Battle.win_game);
        Assert.Equal(0, (await BattlePlay.PostReward(c, played.Claim, played.Record, stage)).returncode);
        // Indexes 10 to 3000 make 3000 - 9 = 2991 seeded pieces; the three starter pieces and
        // those won in the battle come on top.
        Assert.Equal(Pieces - 9 + 3 + played.Claim.equips.Count, (await c.Post<Equipment_Response_List_Data>(ServerName.GetAllEquipments)).json.Count);
        Assert.Equal(0, (await c.LoginAsync()).returncode);
    }
}

public sealed class FullAccountTestsOnPostgres : FullAccountTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
