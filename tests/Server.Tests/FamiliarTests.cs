/*
 * Drives feeding, familiar updates and equipping through the endpoints of a test server, with a
 * new player per test. Small helpers post a claim and return the server's code; the tests then
 * read the lists back, since a refusal must also leave the stored state as it was. Taming takes
 * two steps: feeding a prisoner until it is full, then an update that names an unused number.
 * Wearing does too: SetIsEquipped flags the piece, then FamiliarUpdate puts its number in a slot.
 */
using Protocol;

namespace Server.Tests;

public class FamiliarTests : IAsyncLifetime
{
    /// <summary>
    /// The one point the Postgres class changes; the tests themselves are inherited.
    /// </summary>
    protected virtual StorageKind OnStorage => StorageKind.Sqlite;
    private TestServer _s = null!;
    /// <summary>
    /// xUnit builds a new instance for each test, so no server is shared between tests.
    /// </summary>
    public async Task InitializeAsync() => _s = await TestServer.StartAsync(storage: OnStorage);
    public async Task DisposeAsync() => await _s.DisposeAsync();

    private static Task<int> Feed(GameClient c, uint species, uint item, uint amount) => c.Code(ServerName.Prisoner,
        ("Data", ProtocolJson.Serialize(new Prison_Familiar_Data { familiarID = species })),
        ("Bread", ProtocolJson.Serialize(new InvenItemData { ItemID = item, amount = amount })));

    private static Task<int> Update(GameClient c, Own_Familiar_Data f) => c.Code(ServerName.FamiliarUpdate, ("Data", ProtocolJson.Serialize(f)));

    private static async Task<List<Familiar_Response>> Familiars(GameClient c) => (await c.Post<Familiar_Response_List_Data>(ServerName.GetAllFamiliars)).json;

    [SkippableFact]
    public async Task Feeding_tames_a_prisoner_once_and_then_allows_one_new_familiar()
    {
        var c = await _s.NewPlayerAsync();
        var p = (await c.Post<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners)).json[0]; // the tutorial's, 30 hearts
        Assert.Equal((10000u, 30u), (p.familiar_id, p.max_like));

        // A new familiar of that species before taming is refused.
        Assert.Equal(ReturnCodes.Refused, await Update(c, new Own_Familiar_Data { index = 4, Familiar_ID = 10000, Lv = 1 }));

        // Item 119 is worth one heart here, so 8 of 30 are filled and 22 are missing.
        Assert.Equal(0, await Feed(c, 10000, 119, 8));
        Assert.False((await c.Post<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners)).json[0].isget);
        Assert.Equal(0, await Feed(c, 10000, 120, 5));   // 25 hearts, 22 needed: the surplus is dropped
        var tamed = (await c.Post<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners)).json[0];
        Assert.Equal((true, 30u), (tamed.isget, tamed.now_like));
        // The player began with 10 and 6. All five jewels are taken, although 3 of their 25 hearts
        // were surplus.
        Assert.Equal((2u, 1u), (await c.ItemAmount(119), await c.ItemAmount(120)));
        Assert.Equal(ReturnCodes.Refused, await Feed(c, 10000, 119, 1));   // already tamed
        Assert.Equal(2u, await c.ItemAmount(119));

        // A new familiar starts at level 1. This refused claim does not use up the taming, so the
        // next one still succeeds.
        Assert.Equal(ReturnCodes.Refused, await Update(c, new Own_Familiar_Data { index = 4, Familiar_ID = 10000, Lv = 5 }));
        Assert.Equal(0, await Update(c, new Own_Familiar_Data { index = 4, Familiar_ID = 10000, Lv = 1 }));
        Assert.Equal(ReturnCodes.Refused, await Update(c, new Own_Familiar_Data { index = 5, Familiar_ID = 10000, Lv = 1 })); // only once
        Assert.Equal(new uint[] { 10008, 10068, 10148, 10000 }, (await Familiars(c)).Select(f => f.familiar_id));
    }

    [SkippableFact]
    public async Task Feeding_refuses_more_items_than_held()
    {
        var c = await _s.NewPlayerAsync();
        Assert.Equal(ReturnCodes.Refused, await Feed(c, 10000, 120, 7)); // 6 held
        // The whole request is refused; the six that are held are not fed instead.
        Assert.Equal(6u, await c.ItemAmount(120));
        Assert.Equal(0u, (await c.Post<Prisoner_Response_List_Data>(ServerName.GetAllPrisoners)).json[0].now_like);
    }

    [SkippableFact]
    public async Task Levels_and_species_never_change_through_an_update()
    {
        var c = await _s.NewPlayerAsync();
        var stored = (await Familiars(c))[0];
        // Repeating the stored level and experience is accepted, so an update can still change
        // other fields such as the slots.
        Assert.Equal(0, await Update(c, new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = stored.lv, Exp = stored.exp }));
        Assert.Equal(ReturnCodes.Refused, await Update(c, new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 30, Exp = 12 }));
        Assert.Equal(ReturnCodes.Refused, await Update(c, new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 31 }));
        Assert.Equal(ReturnCodes.Refused, await Update(c, new Own_Familiar_Data { index = 1, Familiar_ID = 10068, Lv = stored.lv }));
        // Read again to show that neither the accepted nor the refused updates moved anything.
        var f = (await Familiars(c))[0];
        Assert.Equal((10008u, stored.lv, stored.exp), (f.familiar_id, f.lv, f.exp));
    }

    private static Task<int> SetEquipped(GameClient c, params (uint Index, uint Kind, bool On)[] pieces) => c.Code(ServerName.SetIsEquipped,
        ("Data", ProtocolJson.Serialize(new List_IsEquipSend { list = pieces.Select(p => new IsEquipSend { Index = p.Index, ItemID = p.Kind, isEquipped = p.On }).ToList() })));

    [SkippableFact]
    public async Task Equipping_names_owned_unworn_pieces_one_per_slot()
    {
        var c = await _s.NewPlayerAsync();   // pieces 1: neck 30001, 2: bracelet 30002, 3: ear-ring 30003
        Assert.Equal(0, await SetEquipped(c));                                            // an empty body is fine
        Assert.Equal(ReturnCodes.Refused, await SetEquipped(c, (9, 30001, true)));       // not owned
        Assert.Equal(ReturnCodes.Refused, await SetEquipped(c, (1, 30002, true)));       // wrong kind
        Assert.Equal(0, await SetEquipped(c, (1, 30001, true)));
        Assert.Equal(ReturnCodes.Refused, await SetEquipped(c, (1, 30001, true)));       // already worn

        // The slot must fit the piece, and the piece must be worn.
        Assert.Equal(ReturnCodes.Refused, await Update(c, new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 1, braceletindex = 1 }));
        // Piece 2 does fit the bracelet slot but was never flagged worn, so this is refused for
        // the second reason; the claim before it put a neck piece in a bracelet slot.
        Assert.Equal(ReturnCodes.Refused, await Update(c, new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 1, braceletindex = 2 }));
        // Accepted because SetIsEquipped flagged piece 1 above; without that call first the slot
        // cannot be filled.
        Assert.Equal(0, await Update(c, new Own_Familiar_Data { index = 1, Familiar_ID = 10008, Lv = 1, neckindex = 1 }));
        Assert.Equal(ReturnCodes.Refused, await Update(c, new Own_Familiar_Data { index = 2, Familiar_ID = 10068, Lv = 1, neckindex = 1 })); // worn by familiar 1

        // Taking it off empties the slot.
        Assert.Equal(0, await SetEquipped(c, (1, 30001, false)));
        // Unequipping also clears the slot of the familiar that wore the piece, so the slot does
        // not keep naming an unworn piece.
        Assert.Equal(0u, (await Familiars(c))[0].neckindex);
        Assert.False((await c.Post<Equipment_Response_List_Data>(ServerName.GetAllEquipments)).json[0].isequipped);
    }

    [SkippableFact]
    public async Task Two_pieces_for_one_slot_in_one_body_are_refused_entirely()
    {
        var c = await _s.NewPlayerAsync();
        // Give the account a second neck piece.
        ShippedTables.Exec(_s, "INSERT INTO equipments(user_id,idx,equip_id) VALUES($u,4,30004)", ("$u", (object)c.UserId));
        Assert.Equal(ReturnCodes.Refused, await SetEquipped(c, (1, 30001, true), (4, 30004, true)));
        // Piece 1 would pass on its own, so finding it unworn proves that the list is applied
        // whole or not at all.
        Assert.All((await c.Post<Equipment_Response_List_Data>(ServerName.GetAllEquipments)).json, e => Assert.False(e.isequipped));
    }
}

/// <summary>
/// Runs the inherited tests again with Postgres as the store.
/// </summary>
public sealed class FamiliarTestsOnPostgres : FamiliarTests
{
    protected override StorageKind OnStorage => StorageKind.Postgres;
}
