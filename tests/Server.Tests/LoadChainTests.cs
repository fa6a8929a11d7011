/*
 * Checks what a fresh account reads back from the load calls: familiars, items, equipment,
 * prisoners, stages, teams, shop, mail, ad times and event entries. xUnit builds a new instance
 * per test and awaits InitializeAsync before it, so a test has its own server and may move its
 * clock freely. Tests get a new player from _s and post to one service after another. The subclass
 * at the end inherits the tests and reruns them on Postgres by overriding OnStorage.
 */
using Protocol;

namespace Server.Tests;

public class LoadChainTests : IAsyncLifetime
{
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    [SkippableFact]
    public async Task A_new_account_loads_its_starter_kit()
    {
        var c = await _s.NewPlayerAsync();
        var familiars = (await c.Post<Familiar_Response_List_Data>(ServerName.GetAllFamiliars)).json;
        Assert.Equal(new uint[] { 10008, 10068, 10148 }, familiars.Select(f => f.familiar_id));
        Assert.Equal(new uint[] { 1, 2, 3 }, familiars.Select(f => f.idx));
        Assert.All(familiars, f => Assert.Equal(1, f.lv));

        var items = await c.Items();
        // Single also fails if item 119 came back in two rows.
        Assert.Equal(10u, items.Single(i => i.id == 119).amount);
        Assert.Contains(items, i => i.id == 201);

        var equips = (await c.Post<Equipment_Response_List_Data>(ServerName.GetAllEquipments)).json;
        Assert.Equal(new uint[] { 30001, 30002, 30003 }, equips.Select(e => e.id));
        Assert.All(equips, e => Assert.False(e.isequipped));

        var prisoners = (await c.Post<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners)).json;
        Assert.Equal(4, prisoners.Count);
        Assert.All(prisoners, p => Assert.True(!p.isget && p.now_like == 0 && p.max_like > 0));

        var stages = (await c.Post<ClearStage_Response_Data>(ServerName.GetClearStage)).json;
        Assert.Equal((1, 1, 0), (stages.Stage_State[0].Chapter_No, stages.Stage_State[0].Stage_No, stages.Stage_State[0].Stage_State));
        Assert.Empty((await c.Post<ClearEvent_Response_Data>(ServerName.GetClearEvent)).json.Stage_State);

        var teams = (await c.Post<FamiliarTeam_Response_Data>(ServerName.GetFamiliarTeam)).json;
        // The slots hold the familiars' idx values read above, not their familiar_id.
        Assert.Equal(new uint[] { 1, 2, 3 }, teams.TeamInfo[0].list);
        Assert.True(teams.TeamInfo[0].usable);
        Assert.Equal(101, teams.TeamInfo[0].leader_Element);

        var shop = (await c.Post<Shop_Response_List_Data>(ServerName.GetAllShopData)).json;
        Assert.Contains(shop, a => a.Buy_Type == "IAP");
        Assert.Contains(shop, a => a.Item_ID == 119 && a.Buy_Type == "ADS");

        var mail = (await c.Post<Post_Response_List_Data>(ServerName.GetAllPosts)).json;
        Assert.NotEmpty(mail);
        // Kept 30 days from the server time checked below: March has 31 days, so 10 March 12:00
        // becomes 9 April 12:00.
        Assert.Equal("2026-04-09 12:00:00", mail[0].limittime);

        var ads = (await c.Post<Reward_ADS_Response_Data>(ServerName.GetRewardAds)).json;
        // The second value is DateTime.MinValue as text, which is how a time that was never set
        // reads.
        Assert.Equal(("2026-03-10 12:00:00", "0001-01-01 00:00:00"), (ads.server_time, ads.prisoner_time));

        Assert.Empty((await c.Post<Trade_History_Response_Data>(ServerName.GetTradeHistory)).json);
        Assert.Empty((await c.Post<EventEnter_Response_Data>(ServerName.GetEnterEvent)).json);
    }

    [SkippableFact]
    public async Task Expired_mail_is_not_listed()
    {
        var c = await _s.NewPlayerAsync();
        // One day past the 30-day limit of the longest-kept welcome mail, so nothing may be left
        // in the list.
        _s.Clock.Advance(TimeSpan.FromDays(31));
        Assert.Empty((await c.Post<Post_Response_List_Data>(ServerName.GetAllPosts)).json);
    }

    [SkippableFact]
    public async Task Event_entries_count_per_server_day()
    {
        var c = await _s.NewPlayerAsync();
        // Entries are keyed by the ticks of midnight of the Korean date, nine hours ahead of UTC;
        // Date drops the time of day.
        var kstToday = TestServer.Start.AddHours(9).Date.Ticks;
        ShippedTables.Exec(_s, "INSERT INTO event_entries(user_id,day,event_id,amount,adsreward) VALUES($u,$d,7,2,1)", ("$u", (object)c.UserId), ("$d", (object)kstToday));
        var today = (await c.Post<EventEnter_Response_Data>(ServerName.GetEnterEvent)).json.Single();
        Assert.Equal((7, 2, 1), (today.event_id, today.amount, today.adsreward));
        _s.Clock.Advance(TimeSpan.FromHours(12)); // past midnight in Korea
        // Server time was noon, so twelve hours on it is 00:00 of the next day and the row keyed
        // to the day before must not be reported.
        Assert.Empty((await c.Post<EventEnter_Response_Data>(ServerName.GetEnterEvent)).json);
    }
}

public sealed class LoadChainTestsOnPostgres : LoadChainTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
